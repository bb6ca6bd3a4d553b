/*
 * Drives the headless rig through the ways of leaving the game and reads back the quit request and
 * the objects on show. The menu's quit button requests the end directly, while Esc on the menu
 * puts a question in between that Enter or Y accepts and Esc or N declines. Esc on the table only
 * returns to the menu.
 */
using SlotBingo.Desktop;
using SlotBingo.Host;
using SlotBingo.Menu;
using SlotBingo.Tests.Platform;

namespace SlotBingo.Tests.Desktop;

public sealed class QuitTests
{
    [Fact]
    public void The_menus_quit_button_ends_the_game_at_once()
    {
        using var rig = GameRig.Start(screen: StartScreen.Menu);
        rig.Press(MenuScene.QuitButton);
        Assert.True(rig.Lifetime.QuitRequested);
        Assert.False(rig.Shown(QuitDialog.Name));
    }

    [Theory]
    [InlineData(Key.Escape, false)]
    [InlineData(Key.N, false)]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Y, true)]
    public void Esc_on_the_menu_asks_first_and_the_answer_decides(Key answer, bool quits)
    {
        using var rig = GameRig.Start(screen: StartScreen.Menu);
        Assert.True(rig.Host.Key(Key.Escape));
        Assert.True(rig.Shown(QuitDialog.Name));
        Assert.Equal("LEAVE THE GAME?", rig.Text("quitTitle"));
        // Nothing behind the question acts while it is asked.
        rig.Host.Key(Key.H);
        Assert.True(rig.Shown(MenuScene.ScreenName));
        rig.Host.Key(answer);
        // A quit is just a flag on the rig's lifetime, so even after a yes the scene can still be
        // checked below.
        Assert.Equal(quits, rig.Lifetime.QuitRequested);
        Assert.False(rig.Shown(QuitDialog.Name));
        Assert.True(rig.Shown(MenuScene.ScreenName));
    }

    [Fact]
    public void Esc_elsewhere_goes_back_rather_than_asking()
    {
        using var rig = GameRig.Start(screen: StartScreen.Game);
        rig.Host.Key(Key.Escape);
        Assert.True(rig.Shown(MenuScene.ScreenName));
        Assert.False(rig.Shown(QuitDialog.Name));
        Assert.False(rig.Lifetime.QuitRequested);
    }

    [Theory]
    [InlineData("pt", "SAIR DO JOGO?", "SAIR")]
    [InlineData("es", "¿SALIR DEL JUEGO?", "SALIR")]
    public void The_question_and_the_button_speak_the_players_language(string lang, string title, string quit)
    {
        using var rig = GameRig.Start(screen: StartScreen.Menu, lang: lang);
        rig.Host.Key(Key.Escape);
        Assert.Equal((title, quit), (rig.Text("quitTitle"), rig.Text("quitYesLabel")));
        // The button's caption is a separate object, named after the button plus "Label", and must
        // use the same word as the question's yes.
        Assert.Equal(quit, rig.Text(MenuScene.QuitButton + "Label"));
    }
}
