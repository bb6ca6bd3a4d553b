using SlotBingo.Composition;
using SlotBingo.Desktop;
using SlotBingo.Host;
using SlotBingo.Menu;
using SlotBingo.Platform;
using SlotBingo.Presentation;
using SlotBingo.Tests.Platform;

namespace SlotBingo.Tests.Presentation;

/// <summary>The help screen as a desktop player uses it: Esc leaves it, a key sets the speed, the speed is kept.</summary>
public sealed class HelpSpeedTests
{
    static void ToLastPage(GameRig rig)
    {
        for (int page = 0; page < 3; page++) rig.Press(MenuScene.HelpNextButton);
        Assert.True(rig.Parts.helpCtrl.IsFinalPage());
    }

    [Theory]
    [InlineData(StartScreen.Menu, MenuScene.HelpButton, MenuScene.ScreenName)]
    [InlineData(StartScreen.Game, "btnHelp", MainScene.GameScreenName)]
    public void Esc_leaves_the_help_for_the_screen_it_was_opened_from_on_any_page(StartScreen start, string helpButton, string back)
    {
        using var rig = GameRig.Start(screen: start);
        rig.Press(helpButton);
        Assert.True(rig.Shown(MainScene.HelpScreenName));
        rig.Press(MenuScene.HelpNextButton);
        Assert.True(rig.Host.Key(Key.Escape));
        Assert.True(rig.Shown(back));
        Assert.False(rig.Shown(MainScene.HelpScreenName));
        // Esc elsewhere does what it did before: from the game, back to the menu.
        if (start == StartScreen.Game)
        {
            rig.Host.Key(Key.Escape);
            Assert.True(rig.Shown(MenuScene.ScreenName));
        }
    }

    [Fact]
    public void Up_on_the_last_help_page_steps_the_speed_and_the_legend_says_so()
    {
        using var rig = GameRig.Start(screen: StartScreen.Menu);
        rig.Press(MenuScene.HelpButton);
        // Before the last page the gauge is hidden: Up does nothing.
        rig.Host.Key(Key.Up);
        Assert.Equal(HelpCtrl.DefaultSpeed, rig.Parts.helpCtrl.GetSpeed());
        ToLastPage(rig);
        rig.Host.Key(Key.Up);
        rig.Host.Key(Key.Plus, KeyModifiers.Shift);
        Assert.Equal(HelpCtrl.DefaultSpeed + 2, rig.Parts.helpCtrl.GetSpeed());
        Assert.Equal(0u, rig.Slot.data.hands);

        rig.Host.Key(Key.F1);
        var rows = Enumerable.Range(0, 2 * KeyLegend.Rows).Where(i => rig.Shown("keyLegendRow" + i)).Select(i => rig.Text("keyLegendDoes" + i));
        Assert.Contains(rows, r => r.Contains("SPIN SPEED", StringComparison.Ordinal));
    }

    [Fact]
    public void The_speed_is_kept_for_the_next_start_under_a_desktop_key_and_read_before_the_help_was_ever_shown()
    {
        var store = new Rules.InMemoryPreferences();
        using (var rig = GameRig.Start(screen: StartScreen.Menu))
        {
            rig.Press(MenuScene.HelpButton);
            ToLastPage(rig);
            rig.Press(HelpScene.SpeedButton).Press(HelpScene.SpeedButton);
            Assert.Equal(7, rig.Prefs.GetInt(StoredKeys.SpinSpeed, -1));
            // Under the desktop's own names, beside the game's stored state, never in it.
            Assert.StartsWith("Desktop", StoredKeys.SpinSpeed, StringComparison.Ordinal);
            store.SetInt(StoredKeys.SpinSpeed, rig.Prefs.GetInt(StoredKeys.SpinSpeed, -1));
        }
        using var next = GameRig.Start(setUp: r => r.Prefs.SetInt(StoredKeys.SpinSpeed, store.GetInt(StoredKeys.SpinSpeed, -1)));
        // The game screen asks for the speed at its first spin; the help screen was never opened.
        Assert.Equal(7, next.Parts.helpCtrl.GetSpeed());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void A_stored_speed_out_of_range_is_the_default(int stored)
    {
        using var rig = GameRig.Start(setUp: r => r.Prefs.SetInt(StoredKeys.SpinSpeed, stored));
        Assert.Equal(HelpCtrl.DefaultSpeed, rig.Parts.helpCtrl.GetSpeed());
    }
}
