using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Platform;
using SlotBingo.Platform.Share;
using SlotBingo.Presentation;
using SlotBingo.Rules;
using SlotBingo.Screen;

namespace SlotBingo.Menu;

/// <summary>
/// Owns the four screens of the scene and shows exactly one at a time: the menu, the game, the help pages
/// and the more-credits screen. At start it hands the advertisement manager its trace widget, starts it
/// after a short wait, starts the analytics and opens the menu. It decides when leaving a screen is a moment
/// for an interstitial, and carries the menu's own buttons (outside links, sharing the application, the
/// full-screen toggle) and the more-credits screen (MainCtrl.Credits.cs). Scene references are set by
/// <see cref="MenuScene"/> and <see cref="MoreCreditsScene"/>.
/// </summary>
public sealed partial class MainCtrl : Component
{
    /// <summary>Seconds after the last interstitial before leaving the more-credits screen shows another.</summary>
    public const float CreditExitInterstitialSeconds = 18;

    // Set in the scene.
    public AudioCtrl audioCtrl = null!;
    public SceneObject screenMenu = null!;
    public SceneObject screenMainGame = null!;
    public SceneObject screenHelp = null!;
    public SceneObject screenMoreCredit = null!;
    public HelpCtrl help = null!;
    public GameCtrl gameCtrl = null!;
    public ScreenRatio screenRatio = null!;
    /// <summary>First child: the face shown in ratio modes 0 and 1; second child: the face of mode 2.</summary>
    public SceneObject fullscreenButton = null!;
    /// <summary>The full-screen button's faces: [0] go to full screen, [1] back to a window; none when it has no faces.</summary>
    public SceneObject[] fullscreenFaces = [];
    /// <summary>The picture the share button shares; may be left unset.</summary>
    public Sprite? shareIcon;
    /// <summary>Optional on-screen trace of the advertisement manager.</summary>
    public Text? txtDebugAd;
    /// <summary>The player's credit on the menu; may be left unset.</summary>
    public Text? txtMenuCredit;
    /// <summary>The jackpot pool on the menu, written as the game screen writes it; may be left unset.</summary>
    public Text? txtMenuJackpot;
    /// <summary>The menu's round buttons in row order: more games, the social page, sharing, full screen.</summary>
    public SceneObject[] roundButtons = [];
    /// <summary>The screen shown at start: the menu, or another for development and bug reports (--screen).</summary>
    public StartScreen startScreen = StartScreen.Menu;

    /// <summary>The application's store listing: the link of every share request. A setting.</summary>
    public string APP_STORE_LINK => scene.Settings().APP_STORE_LINK;

    /// <summary>What the screen says after a link was handed to the system, and when no handler took it.
    /// "{0}" is the link, put in after translation.</summary>
    public static readonly LocalText LinkOpened = Texts.Of(TextId.MenuLinkOpened);
    public static readonly LocalText LinkNotOpened = Texts.Of(TextId.MenuLinkNotOpened);

    /// <summary>Shows one screen at a time and owns the advertising moments of changing screens.</summary>
    public ScreenSwitcher screens = null!;
    MenuLifecycle menuScreen = null!;
    GameLifecycle gameScreen = null!;
    HelpLifecycle helpScreen = null!;
    MoreCreditsLifecycle creditScreen = null!;

    /// <summary>Registers the four screens with the switcher; the scene's builder calls it once the roots exist.</summary>
    public void RegisterScreens(ScreenSwitcher switcher)
    {
        screens = switcher;
        menuScreen = switcher.Register(new MenuLifecycle(screenMenu, this));
        gameScreen = switcher.Register(new GameLifecycle(screenMainGame, gameCtrl));
        helpScreen = switcher.Register(new HelpLifecycle(screenHelp, help));
        creditScreen = switcher.Register(new MoreCreditsLifecycle(screenMoreCredit, this));
    }

    public override void Start()
    {
        scene.Ads().debugAds2 = txtDebugAd;
        scene.Services.Set<Platform.Ads.HouseGoalHandler>(OnHouseGoal);
        ShowLinkButtons();
        StartCoroutine(InitAd());
        UpdateFullscreenButton();
        scene.Analytics().Initialize(OnFirebaseInitialized);
        // A bonus the last run left waiting for its safes opens again at once, on the table.
        if (startScreen == StartScreen.Menu && EnsureSlot()?.bonusResumed == true)
            startScreen = StartScreen.Game;
        screens.Open(startScreen switch
        {
            StartScreen.Game => gameScreen,
            StartScreen.Help => helpScreen,
            StartScreen.MoreCredits => creditScreen,
            _ => menuScreen,
        });
    }

    public override void Update(float dt)
    {
        screens.Update();
        if (screenMoreCredit.activeSelf)
            UpdateMoreCredits(dt);
        // F11 and the window manager change the window's full screen too: the face follows it.
        if (screenMenu.activeSelf && Window() != null)
            UpdateFullscreenButton();
    }

    /// <summary>The advertisement manager starts a tenth of a second after the scene, then shows the banner.</summary>
    public IEnumerator<Wait> InitAd()
    {
        yield return Wait.Seconds(0.1f);
        scene.Ads().Init();
        scene.Ads().ShowBanner();
        // The banner belongs to the menu and the more-credits screen: a player who is already on the game
        // or the help (a quick press, or a start on another screen) keeps them clear.
        if (screenMainGame.activeSelf || screenHelp.activeSelf) scene.Ads().HideBanner();
    }

    /// <summary>Called by the analytics service when it is ready, possibly on a worker thread: it touches no screen.</summary>
    public void OnFirebaseInitialized()
    {
        Log.Debug("Firebase Initialized callback");
        scene.Analytics().General.AddAppInit();
        Log.Debug("FireBase ON");
    }

    // ---- switching screens: the switcher decides whether the change is allowed, and the advertisements

    /// <summary>A house advertisement's button: the table, the help or the more-credits screen, unless the
    /// screen shown cannot be left now (a hand still running), when the advertisement only closes.</summary>
    public bool OnHouseGoal(Platform.Ads.HouseGoal goal)
    {
        ScreenLifecycle target = goal switch
        {
            Platform.Ads.HouseGoal.Table => gameScreen,
            Platform.Ads.HouseGoal.Help => helpScreen,
            _ => creditScreen,
        };
        if (screens.Current == target) return true;
        if (screens.Current is { CanLeave: false }) return false;
        audioCtrl.PlayButton();
        return screens.Go(target);
    }

    public void OnClickMainMenu(bool sound)
    {
        if (sound) audioCtrl.PlayButton();
        screens.Go(menuScreen);
    }

    public void OnClickMainMenuFromGame()
    {
        if (!gameScreen.CanLeave) return;
        audioCtrl.PlayButton();
        screens.Go(menuScreen);
    }

    public void OnClickMainMenuFromCredit() => OnClickMainMenu(true);

    public void OnClickMainGame()
    {
        audioCtrl.PlayButton();
        screens.Go(gameScreen);
    }

    public void OnClickHelp(bool fromMainMenu)
    {
        if (!fromMainMenu && !gameScreen.CanLeave) return;
        audioCtrl.PlayButton();
        screens.Go(helpScreen);
    }

    public void OnClickHelpNextPage()
    {
        audioCtrl.PlayButton();
        if (!help.IsFinalPage())
        {
            help.NextPage();
            return;
        }
        LeaveHelp();
    }

    /// <summary>Esc on the help: leaves it at once for the screen it was opened from, as the last page's next
    /// button does (the same moment for an interstitial, so leaving early is no way round one).</summary>
    public void OnClickHelpBack()
    {
        if (!screenHelp.activeSelf) return;
        audioCtrl.PlayButton();
        LeaveHelp();
    }

    void LeaveHelp()
    {
        if (helpScreen.ReturnTo == null) OnClickMainMenu(false);
        else OnClickMainGame();
    }

    internal void UpdateMenuCredit()
    {
        if (EnsureSlot() is not { } slot) return;
        if (txtMenuCredit != null) txtMenuCredit.text = Numbers.Plain(slot.data.credit);
        if (txtMenuJackpot != null) txtMenuJackpot.text = JackpotText(slot.data.jackpot1);
    }

    /// <summary>The pool, kept in hundredths of a credit, as the whole credits a jackpot would pay now ("100000"),
    /// written as the credit is, as the game screen shows it.</summary>
    public static string JackpotText(uint pool) => Numbers.Plain(pool / 100);

    // ---- the menu's own buttons

    /// <summary>
    /// In a desktop window the button does what F11 does, the borderless full screen, and its face shows
    /// whether the window is full screen (the toggle takes effect before the next frame, when the face
    /// follows). Without a window to steer it cycles the layout's ratio modes, its job on a phone.
    /// </summary>
    public void OnClickFullScreen()
    {
        if (Window() is { } window)
        {
            window.ToggleFullScreen();
            return;
        }
        screenRatio.ChangeScreenRatio();
        UpdateFullscreenButton();
    }

    public void UpdateFullscreenButton()
    {
        if (fullscreenFaces.Length < 2) return;
        bool full = Window() is { } window ? window.FullScreen : screenRatio.GetRatioMode() == 2;
        fullscreenFaces[0].SetActive(!full);
        fullscreenFaces[1].SetActive(full);
    }

    /// <summary>
    /// Shows the more-games and social buttons only when the settings give them a web page: this edition has
    /// no store listing or social page of its own, and a button that opens a page that is not there is worse
    /// than none. The buttons shown are spaced evenly across the row.
    /// </summary>
    public void ShowLinkButtons()
    {
        var settings = scene.Settings();
        var shown = new List<SceneObject>();
        foreach (var o in roundButtons)
        {
            bool show = o.name switch
            {
                MenuScene.MoreGamesButton => PlatformSettings.IsWebLink(settings.MORE_GAMES_LINK),
                MenuScene.SocialButton => PlatformSettings.IsWebLink(settings.SOCIAL_PAGE_LINK),
                _ => true,
            };
            o.SetActive(show);
            if (show) shown.Add(o);
        }
        for (int i = 0; i < shown.Count; i++)
            shown[i].localPosition = new System.Numerics.Vector3(MenuScene.RoundButtonX(i, shown.Count), MenuScene.RoundButtonY, 0);
    }

    public void OnClickMoreGames()
    {
        audioCtrl.PlayButton();
        scene.Analytics().General.AddMoreGamesClick();
        OpenLink(scene.Settings().MORE_GAMES_LINK);
    }

    public void OnClickFacebook()
    {
        audioCtrl.PlayButton();
        scene.Analytics().General.AddSocialNetworkClick("facebook");
        OpenLink(scene.Settings().SOCIAL_PAGE_LINK);
    }

    /// <summary>
    /// Hands a link from the settings to the system's handler: only absolute http and https links, passed as
    /// one argument and never through a shell (the device's job). The player is told either way, since on a
    /// desktop the browser may open behind the window or not at all.
    /// </summary>
    void OpenLink(string url)
    {
        if (!PlatformSettings.IsWebLink(url))
        {
            Log.Warn("not a web link, not opened: " + url);
            return;
        }
        Log.Info("open link " + url);
        bool opened = scene.Services.Get<IDevice>()?.OpenLink(url) ?? false;
        if (!opened) Log.Warn("no handler opened " + url);
        // The address itself is the log's, not the player's.
        ShareToast.Show(scene, opened ? LinkOpened : LinkNotOpened, null);
    }

    public void OnClickShareApp()
    {
        if (shareIcon == null)
        {
            Log.Debug("No icon");
            return;
        }
        audioCtrl.PlayButton();
        var options = new SocialShareOptions { link = APP_STORE_LINK, OnResult = OnClickShareAppResult };
        SocialShare.ShareApp(scene, shareIcon, options);
    }

    public void OnClickShareAppResult(int code)
    {
        if (code == 0) scene.Analytics().General.AddShareAppTried();
        else scene.Analytics().General.AddShareAppFail();
    }

    IWindowControl? Window() => scene.Services.Get<IWindowControl>();

    /// <summary>The rules object of the game screen, initialised on first use; none when there is no game.</summary>
    Slot? EnsureSlot() => gameCtrl?.GetSlot();
}

/// <summary>Where the game opens.</summary>
public enum StartScreen
{
    Menu,
    Game,
    Help,
    MoreCredits,
}
