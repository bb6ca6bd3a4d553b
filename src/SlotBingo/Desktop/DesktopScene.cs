using SlotBingo.Host;
using SlotBingo.Menu;
using SlotBingo.Platform;
using SlotBingo.Presentation;
using SlotBingo.Screen;

namespace SlotBingo.Desktop;

/// <summary>The desktop controller with the objects the tests reach.</summary>
public sealed record DesktopParts(DesktopCtrl desktopCtrl, SceneObject root, StatsPanel statsPanel, KeyLegend keyLegend, SceneObject soundButton, SceneObject statsButton,
    QuitDialog quitDialog, SettingsPanel settingsPanel);

/// <summary>
/// Builds desktop play into the scene: a root over the screens (under the advertisements) for the statistics
/// panel, the key legend and the volume message, and on the game screen, right of the jackpot and the card,
/// the speaker and statistics buttons.
/// </summary>
public static class DesktopScene
{
    public const string RootName = "desktop";
    public const int SortOrder = 4000;
    public const string SoundButton = "btnSound";
    public const string StatsButton = "btnStats";
    const float ButtonX = 907;

    /// <param name="menu">The menu's parts: its screen (quit and settings buttons) and its controller (the help's Esc, the switcher's panels).</param>
    public static DesktopParts Build(Scene scene, AudioCtrl audioCtrl, GameCtrl gameCtrl, HelpCtrl helpCtrl, SceneObject gameScreen, MenuParts menu)
    {
        var sprites = scene.Sprites;
        var root = scene.FindOrCreate(RootName);
        root.sortOrder = SortOrder;
        var ctrl = new DesktopCtrl { audioCtrl = audioCtrl, gameCtrl = gameCtrl };
        var player = new PlayerSettings(scene.Services.Require<Rules.IPreferences>(),
            (scene.Services.Get<IDevice>() as DesktopDevice)?.LanguageOverride);
        scene.Services.Set(player);
        scene.Services.Set<Presentation.IDisplayComfort>(player);
        ctrl.UsePlayerSettings(scene, player);

        var game = gameScreen;
        var sound = game.AddChild(SoundButton, ButtonX, 428, 96, 96);
        ctrl.speakerImage = sound.AddComponent(new Image { sprite = sprites.Load("button_sound_on") });
        ctrl.speakerSprites = [sprites.Load("button_sound_on"), sprites.Load("button_sound_off")];
        sound.AddComponent<Button>().AddListener(ctrl.OnClickSound);
        var statsButton = game.AddChild(StatsButton, ButtonX, 310, 96, 96);
        statsButton.AddComponent(new Image { sprite = sprites.Load("button_stats") });
        statsButton.AddComponent<Button>().AddListener(ctrl.OnClickStats);

        ctrl.statsPanel = StatsPanel.Build(root, sprites, audioCtrl);
        if (scene.Services.Get<Rules.IHandLog>() is HandHistory history) ctrl.statsPanel.history = history.Records;
        ctrl.keyLegend = KeyLegend.Build(root, sprites);
        ctrl.quitDialog = QuitDialog.Build(root, sprites, audioCtrl);
        ctrl.settingsPanel = SettingsPanel.Build(root, sprites, ctrl, helpCtrl);
        ctrl.gameScreen = gameScreen;
        // The desktop's panels lie over whichever screen is shown: the screens are told when they are covered.
        foreach (var covering in new[] { ctrl.statsPanel.gameObject, ctrl.keyLegend.gameObject, ctrl.quitDialog.gameObject, ctrl.settingsPanel.gameObject })
            menu.mainCtrl.screens.AddPanel(covering);
        var menuScreen = menu.menuScreen;
        menuScreen.OnPress(Menu.MenuScene.QuitButton, ctrl.OnClickQuit);
        menuScreen.OnPress(Menu.MenuScene.SettingsButton, ctrl.OnClickSettings);

        // The sound's message, over the top row of the reels, on the plate of the game's message line.
        ctrl.toast = root.AddChild("volumeToast", Layout.ReelsCentre.X, 290, 640, 88);
        ctrl.toast.AddComponent(new Image { sprite = sprites.Load("message_bar"), fillWhenEmpty = true, color = Rgba.White });
        ctrl.toastText = ctrl.toast.AddChild("volumeToastText", 0, 0, 560, 60)
            .AddComponent(new Text { fontSize = 44, bold = true, color = Rgba.FromBytes(255, 214, 96), shadowColor = Rgba.Black.WithAlpha(0.7f) });

        var g = gameCtrl;
        var panel = ctrl.statsPanel.gameObject;
        g.interstitialHeld = () => panel.activeSelf;
        // The player's own keys from settings.json, where the composition root found any.
        ctrl.SetKeyMap(KeyRemap.Apply(KeyMap.Build(() => g.IsBonusStage, g.OnClickBetDown, g.OnClickPrevSafe, g.ToggleSimulator, menu.mainCtrl.OnClickHelpBack), scene.Services.Get<KeySettings>()));
        root.AddComponent(ctrl);
        return new DesktopParts(ctrl, root, ctrl.statsPanel, ctrl.keyLegend, sound, statsButton, ctrl.quitDialog, ctrl.settingsPanel);
    }
}
