using SlotBingo.Host;
using SlotBingo.Presentation;
using SlotBingo.Screen;
using SlotBingo.Table;

namespace SlotBingo.Menu;

/// <summary>The menu's controller and the roots of the two screens it adds to the scene.</summary>
public sealed record MenuParts(MainCtrl mainCtrl, SceneObject menuScreen, SceneObject moreCreditsScreen, ScreenRatio screenRatio);

/// <summary>
/// Adds the menu and the more-credits screen to a scene that already holds the game and help screens, and
/// the controller that switches between the four: the menu and more-credits roots, the ratio modes, then
/// the controller's own root, in that order, so the ratio mode is read before the controller shows the
/// full-screen button's face. Binds the game screen's help and menu buttons and the help screen's next button.
/// </summary>
public static class MenuScreens
{
    public const string MainCtrlName = "mainCtrl";
    public const string ScreenRatioName = "screenRatio";

    public static MenuParts Build(Scene scene, AudioCtrl audio, GameScreenFragment game, HelpFragment help,
        SceneObject gameScreen, SceneObject helpScreen)
    {
        var menuScreen = Screen(scene, MenuScene.ScreenName);
        var creditScreen = Screen(scene, MoreCreditsScene.ScreenName);
        creditScreen.SetActive(false);
        // The window shows the 16:9 work area whole, with bars: the ratio modes are kept and cycled by the
        // menu, but the layout is not stretched by the window's shape (that would cut off its sides).
        var ratio = scene.CreateRoot(ScreenRatioName).AddComponent<ScreenRatio>();

        var ctrl = scene.CreateRoot(MainCtrlName).AddComponent(new MainCtrl
        {
            audioCtrl = audio,
            screenMenu = menuScreen,
            screenMainGame = gameScreen,
            screenHelp = helpScreen,
            screenMoreCredit = creditScreen,
            help = help.helpCtrl,
            gameCtrl = game.gameCtrl,
            screenRatio = ratio,
        });
        ctrl.RegisterScreens(new ScreenSwitcher(scene));
        MenuScene.Build(menuScreen, scene.Sprites, ctrl);
        MoreCreditsScene.Build(creditScreen, scene.Sprites, ctrl);
        MenuScene.AddHelpNext(helpScreen, scene.Sprites, ctrl);

        gameScreen.OnPress(GameScreen.HelpButton, () => ctrl.OnClickHelp(false));
        gameScreen.OnPress(GameScreen.MenuButton, ctrl.OnClickMainMenuFromGame);
        return new MenuParts(ctrl, menuScreen, creditScreen, ratio);
    }

    static SceneObject Screen(Scene scene, string name)
    {
        var root = scene.CreateRoot(name);
        root.size = new(Layout.WorkWidth, Layout.WorkHeight);
        return root;
    }
}
