using SlotBingo.Rules;

namespace SlotBingo.Rules.Tests;

/// <summary>The PAR sheet's pay statistics and the largest pay searched from the tables.</summary>
public class ParStatsTests
{
    [Theory]
    // A pay below the stake is its own band; exactly the stake another; each band ends at its multiple.
    [InlineData(0, 20, 0)]
    [InlineData(1, 20, 1)]
    [InlineData(19, 20, 1)]
    [InlineData(20, 20, 2)]
    [InlineData(21, 20, 3)]
    [InlineData(40, 20, 3)]
    [InlineData(41, 20, 4)]
    [InlineData(100, 20, 4)]
    [InlineData(101, 20, 5)]
    [InlineData(2000, 20, 8)]
    [InlineData(2001, 20, 9)]
    [InlineData(10000, 20, 9)]
    [InlineData(10001, 20, 10)]
    [InlineData(1, 1, 2)]
    public void A_pay_falls_in_the_band_of_its_multiple_of_the_stake(long pay, long stake, int band) =>
        Assert.Equal(band, SimulationStats.PayBand(pay, stake));

    // The statistics seen through the simulator's calls equal each hand's pay taken from the counters
    // directly: what the hand and the bonus it opened added to creditOut.
    [Theory]
    [InlineData(20, 1)]
    [InlineData(7, 3)]
    public void Pay_statistics_equal_each_hand_s_pay_from_the_counters(ushort lines, ushort bet)
    {
        var slot = Rig.Seeded(77);
        slot.SetSimulator(true);
        slot.data.lines = lines;
        slot.data.bet = bet;
        var stats = new SimulationStats();
        var pays = new List<long>();
        for (int hand = 0; hand < 60000; hand++)
        {
            if (slot.data.credit <= 999)
                slot.data.credit += 1000;
            long before = slot.data.creditOut;
            Assert.Equal(0, slot.Play());
            stats.HandPlayed(slot);
            if (slot.data.state == SlotState.BONUS1)
            {
                slot.PickSafeDebug();
                stats.BonusPaid(slot);
            }
            pays.Add(slot.data.creditOut - before);
        }
        long stake = lines * bet;
        Assert.Equal(pays.Sum(), stats.paySum);
        Assert.Equal(pays.Aggregate(Int128.Zero, (sum, p) => sum + (Int128)p * p), stats.paySquares);
        Assert.Equal(pays.Max(), stats.largestPay);
        for (int b = 0; b < SimulationStats.PayBandCount; b++)
            Assert.Equal(pays.Count(p => SimulationStats.PayBand(p, stake) == b), stats.payBands[b]);
        Assert.Equal(pays.Count, stats.PayHands);
    }

    // The screen the search gives pays, by the rules' own evaluation, what the search says.
    [Theory]
    [InlineData(20, 0)]
    [InlineData(20, 4)]
    [InlineData(9, 0)]
    [InlineData(1, 0)]
    public void The_largest_pay_s_screen_pays_that_by_the_rules(int lines, int minSafes)
    {
        var (pay, screen, jackpot) = MaxPayout.Cached(lines, minSafes, MaxPayout.SearchedIcons);
        var slot = Rig.Seeded(1);
        slot.data.lines = (ushort)lines;
        for (int reel = 0; reel < 5; reel++)
        {
            // A screen the reels can show: the middle unlike the top and bottom, unless a safe took a place.
            bool safe = Enumerable.Range(0, 3).Any(row => screen[reel, row] == SlotConf.IconBonus);
            Assert.True(safe || screen[reel, 1] != screen[reel, 0] && screen[reel, 1] != screen[reel, 2]);
            for (int row = 0; row < 3; row++)
                slot.data.screen[reel, row] = screen[reel, row];
        }
        slot.CheckPrizes();
        Assert.Equal(pay, slot.result.prize);
        Assert.Equal(jackpot, slot.result.jackpot != 0);
        Assert.True(slot.result.safe >= minSafes);
        Assert.True(pay > 0);
    }

    // A designer's pay table: the search follows it, and the rules evaluate the screen it gives to that pay.
    [Fact]
    public void The_largest_pay_follows_a_designer_s_pay_table()
    {
        var model = SlotModel.Shipped.With(m => m.PayTable[8] = [3000, 900, 400]);
        var best = MaxPayout.Find(20, 1, model);
        var slot = new Slot(new Xoshiro256StarStar(1), new FixedClock(1_700_000_000), new InMemoryPreferences(), model: model);
        slot.Init();
        for (int reel = 0; reel < 5; reel++)
            for (int row = 0; row < 3; row++)
                slot.data.screen[reel, row] = best.Screen[reel, row];
        slot.CheckPrizes();
        Assert.Equal(best.Lines, slot.result.prize);
        Assert.True(best.Lines > 9500);
        Assert.Contains('8', best.ScreenText);
    }

    [Fact]
    public void Twenty_lines_pay_at_most_9500_a_unit_of_bet_and_the_jackpot_pool()
    {
        var best = MaxPayout.Find(20, 3);
        Assert.Equal(9500 * 3, best.Total);
        Assert.Equal(0, best.Card);
        Assert.Equal(100000, best.Jackpot);
        // The search over the four best icons finds what the search over all nine finds.
        Assert.Equal(best.Total, MaxPayout.Find(20, 3, icons: SlotConf.IconBonus).Total);
    }
}
