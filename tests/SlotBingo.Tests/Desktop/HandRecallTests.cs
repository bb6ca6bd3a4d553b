using SlotBingo.Desktop;
using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo.Tests.Desktop;

public class HandRecallTests
{
    sealed class ListLog : IHandLog
    {
        public readonly List<HistoryRecord> Records = new();

        public void Write(HistoryRecord record)
        {
            record.N = Records.Count + 1;
            Records.Add(record);
        }
    }

    sealed class Clock : IClock
    {
        public long UnixSeconds() => 1_798_000_000;
    }

    // A record whose hands end with a bonus hand that also paid a line, then one more hand.
    static List<HistoryRecord> Record()
    {
        var log = new ListLog();
        var slot = new Slot(new Xoshiro256StarStar(8), new Clock(), new InMemoryPreferences()) { handLog = log };
        slot.Init();
        for (int n = 0; n < 5000; n++)
        {
            Assert.Equal(0, slot.Play());
            bool wanted = slot.data.state == SlotState.BONUS1 && slot.data.slotPrize > 0 && n > 3;
            if (slot.data.state == SlotState.BONUS1) slot.PickSafeDebug();
            slot.HandShown();
            if (!wanted) continue;
            Assert.Equal(0, slot.Play());
            return log.Records;
        }
        throw new InvalidOperationException("no bonus hand with a line in 5000 hands");
    }

    [Fact]
    public void A_bonus_hand_of_the_record_is_drawn_as_it_was_played_and_Left_and_Right_step_through_the_hands()
    {
        var records = Record();
        using var rig = GameRig.Start();
        var panel = rig.Host.Object("statsPanel").GetComponent<StatsPanel>()!;
        panel.history = () => records;
        rig.Host.Key(Key.S);
        Assert.True(rig.Shown("statsPanel"));

        // Left opens the newest hand, and steps back to the bonus hand before it.
        rig.Host.Key(Key.Left);
        Assert.True(panel.RecallOpen);
        Assert.Same(records[^1], panel.Recall.ShownHand);
        rig.Host.Key(Key.Left);
        var hand = records[^2];
        Assert.Same(hand, panel.Recall.ShownHand);
        Assert.NotNull(hand.Bonus);

        // The reels as they stood, the winning lines' cells lit.
        var rows = hand.Screen!.Split(' ');
        var lit = new HashSet<(int, int)>();
        foreach (var w in hand.LineWins!)
            for (int k = 0; k < w.Count; k++)
            {
                int reel = SlotConf.lineDir[w.Line - 1] == 'l' ? k : 4 - k;
                lit.Add((reel, SlotConf.line[w.Line - 1, reel]));
            }
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 5; c++)
            {
                Assert.Equal("ic" + rows[r][c] + "_0", rig.Host.Sprite($"recallIcon{c}{r}")?.name);
                Assert.Equal(lit.Contains((c, r)), rig.Shown($"recallGlow{c}{r}"));
            }
        // The card with its bonus's balls marked, the balls in order, and what the hand paid.
        for (int j = 0; j < 15; j++)
            Assert.Equal(hand.Card![j].ToString("00", System.Globalization.CultureInfo.InvariantCulture), rig.Text("recallCardNumber" + j));
        Assert.Equal(string.Join(" ", hand.Bonus!.Balls.Select(b => b.ToString("00", System.Globalization.CultureInfo.InvariantCulture))), rig.Text("recallBalls"));
        Assert.Contains(hand.Bonus.CardPrize.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Text("recallBonus"));
        Assert.Contains($"PAID {hand.Paid}", rig.Text("recallSummary"));
        Assert.Contains($"{hand.CreditBefore} \u2192 {hand.CreditAfter}", rig.Text("recallSummary"));
        Assert.Contains($"LINE {hand.LineWins![0].Line}:", rig.Text("recallLines"));

        // Right goes back to the newest and stops there; Esc returns to the statistics, a second Esc closes them.
        rig.Host.Key(Key.Right);
        rig.Host.Key(Key.Right);
        Assert.Same(records[^1], panel.Recall.ShownHand);
        rig.Host.Key(Key.Escape);
        Assert.False(panel.RecallOpen);
        Assert.True(rig.Shown("statsPanel"));
        rig.Host.Key(Key.Escape);
        Assert.False(rig.Shown("statsPanel"));
        // The game itself was never touched.
        Assert.Equal(0u, rig.Slot.data.hands);
    }

    [Fact]
    public void Without_a_record_the_past_hands_say_so()
    {
        using var rig = GameRig.Start();
        rig.Host.Key(Key.S);
        rig.Press(StatsPanel.PastHandsButton);
        Assert.True(rig.Shown("recallNone"));
        Assert.Equal("NO HANDS RECORDED ON THIS PROFILE", rig.Text("recallNone"));
    }
}
