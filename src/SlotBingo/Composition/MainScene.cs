using SlotBingo.Host;
using SlotBingo.Presentation;
using SlotBingo.Rules;
using SlotBingo.Screen;
using SlotBingo.Table;

namespace SlotBingo;

/// <summary>The screens of the one scene and the components other screens and the tests reach.</summary>
public sealed record MainSceneParts(AudioCtrl audioCtrl, GameScreenFragment game, HelpFragment help, SceneObject gameScreen, SceneObject helpScreen)
{
    public GameCtrl gameCtrl => game.gameCtrl;
    public HelpCtrl helpCtrl => help.helpCtrl;
}

/// <summary>
/// Builds the game's one scene from its services: the sound player, the game screen and the help screen,
/// each a root object of the whole work area. The window and the test rig both build it here, so what the
/// tests press is what the player presses.
/// </summary>
public static class MainScene
{
    public const string GameScreenName = "gameScreen";
    public const string HelpScreenName = "helpScreen";

    /// <summary>Builds the scene; needs the rules' services (<see cref="IRandomSource"/>, <see cref="IClock"/>,
    /// <see cref="IPreferences"/>) registered first.</summary>
    public static MainSceneParts Build(Scene scene)
    {
        var audioObject = scene.FindOrCreate("audioCtrl");
        var audio = audioObject.AddComponent<AudioCtrl>();

        var helpScreen = scene.CreateRoot(HelpScreenName);
        helpScreen.size = new(Layout.WorkWidth, Layout.WorkHeight);
        var help = HelpScene.Build(helpScreen, scene.Sprites, audio);

        var gameScreen = scene.CreateRoot(GameScreenName);
        gameScreen.size = new(Layout.WorkWidth, Layout.WorkHeight);
        var services = scene.Services;
        var game = GameScreen.Build(gameScreen, scene.Sprites, audio, help.helpCtrl,
            services.Require<IRandomSource>(), services.Require<IClock>(), services.Require<IPreferences>());

        helpScreen.SetActive(false);
        var parts = new MainSceneParts(audio, game, help, gameScreen, helpScreen);
        Desktop.DesktopScene.Build(scene, parts);
        return parts;
    }
}
