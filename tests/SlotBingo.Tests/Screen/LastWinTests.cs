
namespace SlotBingo.Tests.Screen;

/// <summary>What the last hand won stays in view once counted, until the player presses again.</summary>
public sealed class LastWinTests
{
    // Three 8s on the middle row: line 1 pays.
    const string MiddleRowWin = "01234 88812 34567";

    static bool LineShown(GameRig rig, int line) => rig.Parts.game.lines.lineCtrl.lineList[line - 1].gameObject.activeSelf;

    static float NumberAlpha(GameRig rig, int line) => rig.Parts.game.lines.lineCtrl.betIcon[line - 1].color.a;

    [Fact]
    public void The_paid_amount_and_the_winning_line_stay_after_the_count_until_the_next_press()
    {
        using var rig = GameRig.Start();
        rig.Random.Screen(MiddleRowWin);
        rig.Press("btnPlay");
        rig.UntilIdle();
        var paid = rig.Slot.data.slotPrize;
        Assert.True(paid > 0);
        rig.Host.Seconds(10); // long after the count
        Assert.Equal(($"PAID {paid}", $"{paid}"), (rig.Text("txtMessage"), rig.Text("txtPay")));
        Assert.True(LineShown(rig, 1));
        Assert.Equal(Enumerable.Range(2, 19).Select(_ => false), Enumerable.Range(2, 19).Select(l => LineShown(rig, l)));
        Assert.Equal(1f, NumberAlpha(rig, 1));
        Assert.True(NumberAlpha(rig, 2) < 1f);

        rig.Press("btnBet"); // the next press: the bet's own display, every number lit again
        rig.Host.Step();
        Assert.NotEqual($"PAID {paid}", rig.Text("txtMessage"));
        Assert.Equal("", rig.Text("txtPay"));
        Assert.False(LineShown(rig, 1));
        Assert.All(Enumerable.Range(1, 20), l => Assert.Equal(1f, NumberAlpha(rig, l)));
    }

    [Fact]
    public void A_hand_that_won_nothing_shows_the_bet_range_and_no_line()
    {
        using var rig = GameRig.Start();
        rig.Random.Screen("01234 56701 23456");
        rig.Press("btnPlay");
        rig.UntilIdle();
        Assert.Equal(0u, rig.Slot.data.slotPrize);
        Assert.DoesNotContain("PAID", rig.Text("txtMessage"));
        Assert.All(Enumerable.Range(1, 20), l => Assert.False(LineShown(rig, l)));
    }
}
