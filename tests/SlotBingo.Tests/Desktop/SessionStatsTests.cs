/*
 * Checks that SessionStats, which learns of play only when Observe is called, agrees with the
 * counters the rules keep themselves. The tests play hands on a Slot built over a fixed clock,
 * in-memory preferences and a seeded random stream, and observe after the rules have acted.
 * Scripted draws put in front of that stream bring on the jackpot, so one run covers each kind of
 * hand. Other tests cover the history's limit and order, repeated looks and a simulator run.
 */
using SlotBingo.Desktop;
using SlotBingo.Rules;

namespace SlotBingo.Tests.Desktop;

public class SessionStatsTests
{
    sealed class Clock : IClock
    {
        public long UnixSeconds() => 1_700_000_000;
    }

    /// <summary>A seeded stream that can be told to draw one given screen: a jackpot is too rare to wait for.</summary>
    sealed class SteerableRandom(ulong seed) : IRandomSource
    {
        readonly Xoshiro256StarStar seeded = new(seed);
        readonly Queue<int> script = new();

        // Icon draws in [0, 224) that give icons 0, 5 and 6 (cumulative weights 8 9 11 13 20 28 44 ...).
        public void JackpotScreen()
        {
            for (int c = 0; c < 5; c++)
            {
                // The listed weights add up to 8, 17, 28, 41, 61, 89, 133, so 61 is the first draw
                // that gives icon 5 and 89 the first that gives icon 6.
                script.Enqueue(61); // top: icon 5
                script.Enqueue(89); // bottom: icon 6
                script.Enqueue(0);  // middle: icon 0, the jackpot icon, on line 1
            }
            script.Enqueue(0); // no safe icon
            for (int j = 0; j < 5; j++) script.Enqueue(0);
        }

        public int Next(int n)
        {
            // Scripted draws go out first, in order and without regard to n; the seeded stream
            // stands still until they run out.
            if (script.Count > 0) return script.Dequeue();
            return seeded.Next(n);
        }
    }

    static Slot NewSlot(ulong seed, IRandomSource? random = null)
    {
        var slot = new Slot(random ?? new Xoshiro256StarStar(seed), new Clock(), new InMemoryPreferences());
        slot.Init();
        return slot;
    }

    // Plays at 20 lines and bet 1 (bonuses and jackpots possible) until every kind of hand has happened,
    // opening each bonus's safes one at a time as the player would, and observing after every rules operation.
    static (Slot slot, SessionStats stats, List<HandRecord> all) PlayUntilEveryKind(ulong seed)
    {
        var random = new SteerableRandom(seed);
        var slot = NewSlot(seed, random);
        double now = 0;
        var stats = new SessionStats(() => now);
        var all = new List<HandRecord>();
        bool loss = false, lineWin = false, jackpot = false, bonus = false;
        for (int n = 0; n < 400_000 && !(loss && lineWin && jackpot && bonus); n++)
        {
            if (slot.data.credit < 200) slot.AddRewardCredit(10_000); // given, not won
            // Scripted only once the other three kinds have come from the seeded stream; the
            // jackpot then ends the loop.
            if (loss && lineWin && bonus) random.JackpotScreen();
            Assert.Equal(0, slot.Play());
            // Moved on before Observe, so each hand adds 2.5 seconds; opening safes adds none.
            now += 2.5;
            stats.Observe(slot);
            var hand = stats.History.First();
            all.Add(hand);
            // The record says what the rules paid for this hand.
            Assert.Equal((slot.data.slotPrize, slot.data.jackpotCount > (jackpot ? 1u : 0u) ? slot.result.jackpot : 0u),
                ((uint)hand.linePrize, (uint)hand.jackpot));
            // The flags change only after the check above, which needs jackpot as it was before
            // this hand: a count of 1 against 0 means this hand won it. A bonus hand is no loss,
            // as its safes may still pay.
            loss |= hand.Paid == 0 && !hand.bonus;
            lineWin |= hand.linePrize > 0;
            jackpot |= hand.jackpot > 0;
            bonus |= hand.bonus;
            for (int c = 0; c < 5 && slot.data.state == SlotState.BONUS1; c++)
            {
                if (slot.PickSafe(c) != 0) continue;
                stats.Observe(slot);
            }
            // The record was fetched before the safes were opened, so this also needs Observe to
            // update that same record.
            if (hand.bonus) Assert.Equal(slot.data.bonusPrize, (uint)hand.cardPrize);
        }
        Assert.True(loss && lineWin && jackpot && bonus, "seed never showed every kind of hand");
        return (slot, stats, all);
    }

    [Fact]
    public void Totals_after_a_loss_a_line_win_a_jackpot_and_a_bonus_match_the_rules_counters()
    {
        var (slot, stats, all) = PlayUntilEveryKind(5);
        var d = slot.data;
        Assert.Equal(((long)d.hands, d.creditIn, d.creditOut, d.creditOut - d.creditIn, (long)d.bonusCount, (long)d.jackpotCount),
            (stats.Hands, stats.Wagered, stats.Won, stats.Net, stats.Bonuses, stats.Jackpots));
        Assert.Equal(all.Sum(h => h.Paid), stats.Won);
        Assert.Equal(all.Sum(h => h.wager), stats.Wagered);
        Assert.Equal(all.Max(h => h.Paid), stats.BiggestWin);
        Assert.Equal(TimeSpan.FromSeconds(2.5 * all.Count), stats.TimePlayed);
    }

    [Fact]
    public void History_keeps_the_last_20_hands_newest_first()
    {
        var slot = NewSlot(11);
        var stats = new SessionStats(() => 0);
        var screens = new List<byte[,]>();
        for (int n = 0; n < 23; n++)
        {
            slot.data.lines = 10; // no bonus: every hand ends at once
            Assert.Equal(0, slot.Play());
            screens.Add(slot.data.slot.ToArray());
            stats.Observe(slot);
            stats.Observe(slot); // looking again changes nothing
        }
        Assert.Equal(SessionStats.HistorySize, stats.History.Count);
        // Of 23 hands the last 20 are numbers 23 down to 4, which sit at indexes 22 to 3 in
        // screens.
        Assert.Equal(Enumerable.Range(4, 20).Reverse(), stats.History.Select(h => h.number));
        Assert.Equal(screens[22], stats.History.First().screen);
        Assert.Equal(screens[3], stats.History.Last().screen);
        Assert.All(stats.History, h => Assert.Equal((10, 1, 10L), (h.lines, h.bet, h.wager)));
        Assert.Equal(23, stats.Hands);
    }

    [Fact]
    public void Observing_never_changes_the_rules_and_a_simulator_run_is_not_the_players()
    {
        var slot = NewSlot(3);
        var stats = new SessionStats(() => 0);
        slot.data.lines = 10;
        slot.Play();
        stats.Observe(slot);
        var credit = slot.data.credit;
        var wagered = stats.Wagered;

        new PayoutSimulator(slot, _ => { }, iteration: 2_000).RunToEnd();
        // Proves the simulator really played on this slot; credit is then read again so the next
        // check covers Observe alone.
        Assert.NotEqual(credit, slot.data.credit);
        credit = slot.data.credit;
        stats.Observe(slot);

        Assert.Equal(credit, slot.data.credit);
        Assert.Equal((1L, wagered), (stats.Hands, stats.Wagered));
        Assert.Single(stats.History);
    }
}
