using SlotBingo.Host;
using SlotBingo.Menu;
using SlotBingo.Presentation;
using SlotBingo.Rules;
using SlotBingo.Screen;
using SlotBingo.Table;

namespace SlotBingo.Composition;

/// <summary>The screens of the one scene and the components other screens and the tests reach.</summary>
public sealed record MainSceneParts(AudioCtrl audioCtrl, GameScreenFragment game, HelpFragment help, SceneObject gameScreen, SceneObject helpScreen, MenuParts menu)
{
    public GameCtrl gameCtrl => game.gameCtrl;
    public HelpCtrl helpCtrl => help.helpCtrl;
    public MainCtrl mainCtrl => menu.mainCtrl;
}

/// <summary>
/// Builds the game's one scene from its services: the sound player, the game screen, the help screen, the
/// menu and the more-credits screen, each a root object of the whole work area, and the menu's controller.
/// The window and the test rig both build it here, so what the tests press is what the player presses.
/// </summary>
public static class MainScene
{
    public const string GameScreenName = "gameScreen";
    public const string HelpScreenName = "helpScreen";

    /// <summary>Builds the scene; needs every service of <see cref="SceneServices.Required"/> registered first.</summary>
    /// <exception cref="InvalidOperationException">A service is missing: the message names it.</exception>
    public static MainSceneParts Build(Scene scene)
    {
        SceneServices.Verify(scene);
        var audioObject = scene.FindOrCreate("audioCtrl");
        var audio = audioObject.AddComponent<AudioCtrl>();

        var helpScreen = scene.CreateRoot(HelpScreenName);
        helpScreen.size = new(Layout.WorkWidth, Layout.WorkHeight);
        // A designer's tables (play --model) reach the rules, the card's and the help's pays.
        var model = scene.Services.Get<SlotModel>();
        var help = HelpScene.Build(helpScreen, scene.Sprites, audio, model);
        help.helpCtrl.model = model ?? SlotModel.Shipped;

        var gameScreen = scene.CreateRoot(GameScreenName);
        gameScreen.size = new(Layout.WorkWidth, Layout.WorkHeight);
        var services = scene.Services;
        var game = GameScreen.Build(gameScreen, scene.Sprites, audio, help.helpCtrl,
            services.Require<IRandomSource>(), services.Require<IClock>(), services.Require<IPreferences>(), model, services.Get<SeededHands>());
        if (services.Get<IHandLog>() is { } history) game.gameCtrl.AttachHistory(history);

        helpScreen.SetActive(false);
        // The menu's controller shows one screen at a time from its start on.
        var menu = MenuScreens.Build(scene, audio, game, help, gameScreen, helpScreen);
        var parts = new MainSceneParts(audio, game, help, gameScreen, helpScreen, menu);
        Desktop.DesktopScene.Build(scene, audio, game.gameCtrl, help.helpCtrl, gameScreen, menu);
        return parts;
    }
}
