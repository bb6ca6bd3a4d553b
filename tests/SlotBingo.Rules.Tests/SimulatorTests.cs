using System.Globalization;
using SlotBingo.Rules;

namespace SlotBingo.Rules.Tests;

public class SimulatorTests
{
    [Fact]
    public void Line_shows_the_counters_in_fixed_columns()
    {
        var d = new SlotData
        {
            hands = 50000, creditIn = 1000000, creditOut = 980580, creditOutBonus = 275500,
            noPrizeHand = 33645, bonusCount = 980, jackpotCount = 1, creditOutJackpot = 100002,
        };
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal("0050000 E 1000000 S 980580 (275500) 1.94     P 32.71 B 1.96    JACK 1 100002", PayoutSimulator.FormatLine(d));
            // Nothing played: every rate is 0.00, the hold included.
            Assert.Equal("0000000 E 0 S 0 (0) 0.00     P 0.00 B 0.00    JACK 0 0", PayoutSimulator.FormatLine(new SlotData()));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Run_already_at_its_hands_prints_one_line_and_plays_nothing()
    {
        var slot = Rig.Seeded(1);
        slot.data.hands = 1000000;
        var lines = new List<string>();
        var sim = new PayoutSimulator(slot, lines.Add);
        Assert.Empty(sim.Run());
        Assert.Equal(2, lines.Count);
        Assert.Equal("WAIT 1000000 HANDS. L 20 B 1", lines[0]);
        Assert.Equal(0, slot.data.creditIn);
    }

    [Theory]
    [InlineData(999u, 1979u)]
    [InlineData(1000u, 980u)]
    public void Low_credit_is_topped_up_before_the_step(uint credit, uint before)
    {
        var slot = Rig.Seeded(1);
        slot.data.credit = credit;
        new PayoutSimulator(slot, _ => { }, iteration: 1).RunToEnd();
        Assert.Equal(before, slot.creditBefore);
        Assert.Equal(20, slot.data.creditIn); // the top-up is counted nowhere
    }

    [Fact]
    public void Run_waits_every_5000_hands_prints_every_50000_and_repeats_around_a_bonus()
    {
        var prefs = new InMemoryPreferences();
        var slot = Rig.Seeded(2, prefs);
        int writes = prefs.Writes;
        var lines = new List<string>();
        var sim = new PayoutSimulator(slot, lines.Add, iteration: 200000);
        var waitsAt = new List<uint>();
        foreach (var wait in sim.Run())
        {
            Assert.Equal(0.001, wait.Seconds);
            waitsAt.Add(slot.data.hands);
        }

        Assert.All(waitsAt, h => Assert.Equal(0u, h % 5000));
        Assert.Equal(Enumerable.Range(1, 40).Select(i => (uint)(i * 5000)), waitsAt.Distinct());
        var hands = lines.Skip(1).Select(l => l[..7]).ToList();
        Assert.Equal(new[] { "0050000", "0100000", "0150000", "0200000" }, hands.Distinct());
        // A multiple followed by a bonus step repeats its line; the million-style end repeats the last line.
        Assert.Equal(waitsAt.Count(h => h % 50000 == 0) + 1, hands.Count);
        Assert.Equal(lines[^1], lines[^2]);
        Assert.Equal(writes, prefs.Writes);
        Assert.Equal(200000u, slot.data.hands);
    }
}
