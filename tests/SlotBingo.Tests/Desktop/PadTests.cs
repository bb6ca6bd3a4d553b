using SlotBingo.Composition;
using SlotBingo.Desktop;
using SlotBingo.Host;
using SlotBingo.Menu;
using SlotBingo.Platform;

namespace SlotBingo.Tests.Desktop;

/// <summary>The game played with a pad on the headless rig: the pad's state goes in as the window reads it.</summary>
public sealed class PadTests
{
    [Fact]
    public void A_pad_plays_a_round_trip_menu_table_bet_lines_help_and_back_and_quits()
    {
        using var rig = GameRig.Start(screen: StartScreen.Menu);
        var pad = rig.Host;
        pad.PadPress(PadButtons.A); // the menu's play
        Assert.True(rig.Shown("btnPlay"));
        pad.PadPress(PadButtons.DpadUp);
        Assert.Equal(2, rig.Slot.data.bet);
        pad.PadPress(PadButtons.DpadDown);
        pad.PadPress(PadButtons.LeftShoulder); // lines step on from 20
        Assert.Equal((1, 1), (rig.Slot.data.bet, rig.Slot.data.lines));
        pad.PadPress(PadButtons.RightShoulder); // max: the bet to the top
        Assert.Equal(10, rig.Slot.data.bet);
        pad.PadPress(PadButtons.A);
        Assert.Equal(1u, rig.Slot.data.hands);
        rig.UntilIdle();
        pad.PadPress(PadButtons.Y); // help
        Assert.True(rig.Shown(MainScene.HelpScreenName));
        pad.PadPress(PadButtons.DpadRight);
        pad.PadPress(PadButtons.B); // Esc leaves the help for the game
        Assert.True(rig.Shown("btnPlay"));
        pad.PadPress(PadButtons.B); // back to the menu
        Assert.True(rig.Shown(MenuScene.ScreenName));
        pad.PadPress(PadButtons.B); // the question
        Assert.True(rig.Shown(QuitDialog.Name));
        pad.PadPress(PadButtons.A); // yes
        Assert.True(rig.Lifetime.QuitRequested);
    }

    [Theory]
    [InlineData(PadButtons.A, true)]
    [InlineData(PadButtons.B, false)]
    public void A_and_b_answer_the_low_credit_offer(PadButtons answer, bool video)
    {
        using var rig = GameRig.Start(credit: 1499, adsReady: true);
        rig.Press("btnPlay");
        Assert.True(rig.Shown("intersRewarededObj"));
        rig.Host.PadPress(answer);
        rig.Until(() => !rig.Shown("intersRewarededObj"), "the offer answered");
        Assert.Equal(video, rig.Shown("AdFullScreen"));
        Assert.Equal(0u, rig.Slot.data.hands); // the answer played no hand
    }

    [Fact]
    public void Start_opens_the_settings_and_the_dpad_changes_them()
    {
        using var rig = GameRig.Start(screen: StartScreen.Menu);
        rig.Host.PadPress(PadButtons.Start);
        Assert.True(rig.Shown(SettingsPanel.Name));
        rig.Host.PadPress(PadButtons.DpadRight); // language: English
        Assert.Equal(1, rig.Prefs.GetInt(StoredKeys.Language, 0));
        rig.Host.PadPress(PadButtons.A); // A steps the row too: Portuguese
        Assert.Equal("JOGAR", rig.Text("menuPlayLabel"));
        rig.Host.PadPress(PadButtons.B);
        Assert.False(rig.Shown(SettingsPanel.Name));
    }

    [Fact]
    public void The_legend_shows_the_pads_buttons_while_one_is_connected()
    {
        using var rig = GameRig.Start();
        rig.Host.Key(Key.F1);
        Assert.Equal("KEYS", rig.Text("keyLegendTitle"));
        rig.Host.Scene.PadFrame(new PadState(true)); // plugged in while the legend is open
        Assert.Equal(("PAD BUTTONS", "A"), (rig.Text("keyLegendTitle"), rig.Text("keyLegendCaps0")));
        var shown = Enumerable.Range(0, 2 * KeyLegend.Rows).Where(i => rig.Shown("keyLegendRow" + i)).Select(i => rig.Text("keyLegendCaps" + i)).ToList();
        // Every action of the table has a button: play, bet, lines, max, card, safes, help, back and the answers.
        Assert.Equal(["A", "\u2191", "\u2193", "LB", "RB", "X", "\u2190  \u2192", "\u2191", "A  B", "Y", "B", "BACK", "START"], shown);
        rig.Host.Scene.PadFrame(PadState.None);
        Assert.Equal("KEYS", rig.Text("keyLegendTitle"));
    }
}
