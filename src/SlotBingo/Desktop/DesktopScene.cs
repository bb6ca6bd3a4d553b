using SlotBingo.Host;
using SlotBingo.Presentation;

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

    public static DesktopParts Build(Scene scene, MainSceneParts parts)
    {
        var sprites = scene.Sprites;
        var root = scene.FindOrCreate(RootName);
        root.sortOrder = SortOrder;
        var ctrl = new DesktopCtrl { audioCtrl = parts.audioCtrl, gameCtrl = parts.gameCtrl };
        var player = new PlayerSettings(scene.Services.Require<Rules.IPreferences>(),
            (scene.Services.Get<IDevice>() as DesktopDevice)?.LanguageOverride);
        scene.Services.Set(player);
        scene.Services.Set<Presentation.IDisplayComfort>(player);
        ctrl.UsePlayerSettings(scene, player);

        var game = parts.gameScreen;
        var sound = game.AddChild(SoundButton, ButtonX, 428, 96, 96);
        ctrl.speakerImage = sound.AddComponent(new Image { sprite = sprites.Load("button_sound_on") });
        ctrl.speakerSprites = [sprites.Load("button_sound_on"), sprites.Load("button_sound_off")];
        sound.AddComponent<Button>().AddListener(ctrl.OnClickSound);
        var statsButton = game.AddChild(StatsButton, ButtonX, 310, 96, 96);
        statsButton.AddComponent(new Image { sprite = sprites.Load("button_stats") });
        statsButton.AddComponent<Button>().AddListener(ctrl.OnClickStats);

        ctrl.statsPanel = StatsPanel.Build(root, sprites, parts.audioCtrl);
        if (scene.Services.Get<Rules.IHandLog>() is HandHistory history) ctrl.statsPanel.history = history.Records;
        ctrl.keyLegend = KeyLegend.Build(root, sprites);
        ctrl.quitDialog = QuitDialog.Build(root, sprites, parts.audioCtrl);
        ctrl.settingsPanel = SettingsPanel.Build(root, sprites, ctrl, parts.helpCtrl);
        ctrl.gameScreen = parts.gameScreen;
        // The desktop's panels lie over whichever screen is shown: the screens are told when they are covered.
        foreach (var covering in new[] { ctrl.statsPanel.gameObject, ctrl.keyLegend.gameObject, ctrl.quitDialog.gameObject, ctrl.settingsPanel.gameObject })
            parts.mainCtrl.screens.AddPanel(covering);
        var menu = parts.menu.menuScreen;
        menu.OnPress(Menu.MenuScene.QuitButton, ctrl.OnClickQuit);
        menu.OnPress(Menu.MenuScene.SettingsButton, ctrl.OnClickSettings);

        // The sound's message, over the top row of the reels, on the plate of the game's message line.
        ctrl.toast = root.AddChild("volumeToast", Layout.ReelsCentre.X, 290, 640, 88);
        ctrl.toast.AddComponent(new Image { sprite = sprites.Load("message_bar"), fillWhenEmpty = true, color = Rgba.White });
        ctrl.toastText = ctrl.toast.AddChild("volumeToastText", 0, 0, 560, 60)
            .AddComponent(new Text { fontSize = 44, bold = true, color = Rgba.FromBytes(255, 214, 96), shadowColor = Rgba.Black.WithAlpha(0.7f) });

        var g = parts.gameCtrl;
        var panel = ctrl.statsPanel.gameObject;
        g.interstitialHeld = () => panel.activeSelf;
        // The player's own keys from settings.json, where the composition root found any.
        ctrl.SetKeyMap(KeyRemap.Apply(KeyMap.Build(() => g.IsBonusStage, g.OnClickBetDown, g.OnClickPrevSafe, g.ToggleSimulator, parts.mainCtrl.OnClickHelpBack), scene.Services.Get<KeySettings>()));
        root.AddComponent(ctrl);
        return new DesktopParts(ctrl, root, ctrl.statsPanel, ctrl.keyLegend, sound, statsButton, ctrl.quitDialog, ctrl.settingsPanel);
    }
}
