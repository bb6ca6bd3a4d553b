using SlotBingo.Composition;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Menu;
using SlotBingo.Platform;
using SlotBingo.Platform.Ads;
using SlotBingo.Platform.Analytics;
using SlotBingo.Presentation;
using SlotBingo.Rules;
using SlotBingo.Screen;
using SlotBingo.Tests.Table;

namespace SlotBingo.Tests;

/// <summary>
/// The game's scene on the headless host, built as the window builds it, with a test's services: an
/// in-memory store, a device and clocks the test moves, scripted screens for the rules, the advertising
/// layer on a manual scheduler, and its own advertisement
/// manager, analytics front, sharing component and language in the scene's services, so rigs run side by side.
/// </summary>
public sealed class GameRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly HeadlessDevice Device = new();
    public readonly InMemoryPreferences Prefs = new();
    /// <summary>Records the game ending itself (the menu's QUIT), which the window would turn into a close.</summary>
    public readonly RecordingLifetime Lifetime = new();
    public readonly ManualAdScheduler AdClock = new();
    public readonly ScreenScript Random;
    public readonly LocalAdSdk AdSdk;
    public readonly MyAds Ads;
    public readonly FirebaseAPI Analytics;
    public readonly SocialShare Share;
    public readonly MainSceneParts Parts;

    GameRig(ulong seed, uint? credit, string lang, AdFillMode ads, SlotModel? model, SeededHands? seeded)
    {
        Random = new ScreenScript(seed);
        SetLanguage(lang);
        if (credit is { } c)
        {
            Prefs.SetInt(PreferenceKeys.Credit, unchecked((int)c));
            Prefs.SetInt(PreferenceKeys.Jackpot, SlotConf.JackpotMin);
        }

        var scene = Host.Scene;
        scene.Sprites = GameSprites();
        foreach (var cue in AudioCtrl.CueNames) scene.Sounds.Add(new SoundClip(cue, new short[1]));
        AdSdk = new LocalAdSdk(new AdSdkOptions { Mode = ads, LoadDelay = TimeSpan.FromSeconds(0.5), InitDelay = TimeSpan.FromSeconds(0.25) }, AdClock, scene);
        SceneServices.Register(scene, new SceneServiceSet
        {
            Store = Prefs,
            Device = Device,
            Rules = Random,
            Clock = new DeviceClock(Device),
            Platform = new PlatformSettings(),
            AdSdk = AdSdk,
            Lifetime = Lifetime,
            Model = model,
            Seeded = seeded,
        });
        Ads = scene.Ads();
        Analytics = scene.Analytics();
        Share = SocialShare.GetSocialShareInstance(scene)!;
        Parts = MainScene.Build(scene);
    }

    /// <param name="seed">Seed of the rules' draws after the scripted screens.</param>
    /// <param name="credit">The saved credit the game starts with; null for a first start (6000).</param>
    /// <param name="lang">"en", "pt" or "es".</param>
    /// <param name="adsReady">Start the advertisement manager and let every advertisement load.</param>
    /// <param name="screen">The screen the game opens on: the game screen for its own tests, the menu as a player sees it.</param>
    /// <param name="setUp">Runs before the first frame: saved values the components read when they start.</param>
    /// <param name="model">A designer's tables, as play --model gives them; null for the shipped game.</param>
    /// <param name="seeded">The mark of play --seed; null for a game that does not show it.</param>
    public static GameRig Start(ulong seed = 1, uint? credit = null, string lang = "en", bool adsReady = false, AdFillMode ads = AdFillMode.Normal,
        StartScreen screen = StartScreen.Game, Action<GameRig>? setUp = null, SlotModel? model = null, SeededHands? seeded = null)
    {
        var rig = new GameRig(seed, credit, lang, ads, model, seeded);
        rig.Parts.mainCtrl.startScreen = screen;
        setUp?.Invoke(rig);
        if (adsReady)
        {
            rig.Ads.Init();
            rig.SettleAds();
        }
        rig.Host.Step(); // the first frame starts the components
        return rig;
    }

    public GameCtrl Game => Parts.gameCtrl;
    public Slot Slot => Game.GetSlot();

    public void SetLanguage(string lang) => Device.SystemLanguage = lang;

    /// <summary>Lets the advertising layer finish its pending work, then hands its reports over in one frame.</summary>
    public GameRig SettleAds(double seconds = 2)
    {
        AdClock.Advance(seconds);
        Host.Step();
        return this;
    }

    public GameRig Press(string name)
    {
        Host.Press(name);
        return this;
    }

    /// <summary>Steps frames of <paramref name="dt"/> until the condition holds (failing with its name after a bound).</summary>
    public GameRig Until(Func<bool> condition, string what, float dt = HeadlessHost.Frame60)
    {
        Host.Until(condition, what, dt: dt);
        return this;
    }

    /// <summary>Steps until the screen is at rest: no spin, count, opening or drop.</summary>
    public GameRig UntilIdle(float dt = HeadlessHost.Frame60) => Until(() => Game.CanButtonExit(), "the screen at rest", dt);

    public string Text(string name) => Host.Text(name);

    public bool Shown(string name) => Host.IsShown(name);

    public Button Button(string name) => Host.Object(name).GetComponent<Button>()!;

    /// <summary>Stand-in pictures for every name the screens load, without pixels.</summary>
    public static SpriteLibrary GameSprites()
    {
        var lib = TableSprites.All();
        foreach (var name in new[] { "game_background", "reels_background", "pipe", "panel", "message_bar", "credit_display",
                     "jackpot_banner", "button_play", "button_bet", "button_line", "button_max", "button_card", "button_round",
                     "button_menu", "button_help", "button_share", "button_close", "coin", "safe_select_0", "safe_select_1",
                     "button_sound_on", "button_sound_off", "button_stats", "stats_tile", "stats_tile_win" })
            lib.Add(new Sprite(name, 10, 10));
        for (int k = 0; k < 20; k++) lib.Add(new Sprite("spin_all_" + k, 176, 480));
        for (int b = 2; b <= 5; b++) lib.Add(new Sprite("safe_balls_" + b, 176, 160));
        return lib;
    }

    public void Dispose()
    {
        foreach (var folder in new[] { Device.TemporaryCacheFolder, Device.DataFolder })
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }
}
