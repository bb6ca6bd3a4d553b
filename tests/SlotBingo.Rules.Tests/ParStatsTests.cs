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
    [InlineData(20, 1, 0)]
    [InlineData(7, 3, 0)]
    [InlineData(20, 2, 150)] // icon 0 drawn often: jackpots among the hands
    public void Pay_statistics_equal_each_hand_s_pay_from_the_counters(ushort lines, ushort bet, int topIconWeight)
    {
        var model = topIconWeight == 0 ? null : SlotModel.Shipped.With(m => m.IconWeights[0] = topIconWeight);
        var slot = new Slot(new Xoshiro256StarStar(77), new FixedClock(1_700_000_000), new InMemoryPreferences(), model: model);
        slot.Init();
        slot.SetSimulator(true);
        slot.data.lines = lines;
        slot.data.bet = bet;
        var stats = new SimulationStats(model);
        var pays = new List<long>();
        var plain = new List<long>();
        for (int hand = 0; hand < 60000; hand++)
        {
            if (slot.data.credit <= 999)
                slot.data.credit += 1000;
            long before = slot.data.creditOut, jackpotBefore = slot.data.creditOutJackpot;
            Assert.Equal(0, slot.Play());
            stats.HandPlayed(slot);
            if (slot.data.state == SlotState.BONUS1)
            {
                slot.PickSafeDebug();
                stats.BonusPaid(slot);
            }
            pays.Add(slot.data.creditOut - before);
            plain.Add(slot.data.creditOut - before - (slot.data.creditOutJackpot - jackpotBefore));
        }
        Assert.Equal(topIconWeight > 0, slot.data.jackpotCount > 0);
        Assert.Equal(plain.Sum(), stats.paySumWithoutJackpot);
        Assert.Equal(plain.Aggregate(Int128.Zero, (sum, p) => sum + (Int128)p * p), stats.paySquaresWithoutJackpot);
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

    // Below twenty lines a jackpot screen is always thrown back, so five of icon 0 is no pay a hand can show there.
    [Theory]
    [InlineData(1, 1000)]
    [InlineData(5, 2750)]
    [InlineData(10, 3250)]
    [InlineData(19, 6500)]
    [InlineData(20, 9500)]
    public void The_largest_pay_counts_only_screens_the_game_keeps_at_those_lines(int lines, long most)
    {
        var best = MaxPayout.Find(lines, 1);
        Assert.Equal(most, best.Total);
        var (_, jackpot) = ScreenOdds.Prizes(best.Screen, lines);
        Assert.Equal(lines == 20, jackpot);
        Assert.True(ScreenOdds.ShownAndKept(SlotModel.Shipped, 1, best.Screen, lines) > 0);
    }

    // The exact chance of a line prize at one line, times the screens a hand draws, is the hands that show it, as
    // played: prizes in no acceptance range (kept whatever) and one in the low range (kept 44 in 100).
    [Theory]
    [InlineData(26)] // three of icon 8
    [InlineData(23)] // three of icon 7
    [InlineData(18)] // five of icon 6
    public void Line_prize_odds_from_the_tables_match_the_hands_played(int prizeId)
    {
        var slot = Rig.Seeded(31);
        slot.SetSimulator(true);
        Assert.True(slot.SetStake(1, 1));
        var stats = new SimulationStats();
        const int hands = 400000;
        for (int hand = 0; hand < hands; hand++)
        {
            slot.SetSimulatorCredit(26000); // the med table's band
            Assert.Equal(0, slot.Play());
            stats.HandPlayed(slot);
            slot.HandShown();
        }
        double expected = ScreenOdds.LinePrizeShownAndKept(SlotModel.Shipped, 1, prizeId, 1) * slot.screenCount / hands * hands;
        Assert.InRange(stats.lineHits[prizeId], expected - 4 * Math.Sqrt(expected), expected + 4 * Math.Sqrt(expected));
    }

    // A run that saw no jackpot measures an SD of about 3 stakes and would stop after a million hands at ±0.5 points;
    // the jackpot's floor (about 16.5 stakes at twenty lines) holds it until some 4 × 10^7.
    [Theory]
    [InlineData(20, 1_000_000, false)]
    [InlineData(20, 20_000_000, false)]
    [InlineData(20, 50_000_000, true)]
    [InlineData(19, 1_000_000, true)] // no jackpot below twenty lines: the run's own interval decides
    public void A_precision_run_stops_only_past_the_jackpot_s_floor(int lines, long hands, bool stops)
    {
        double floor = PrecisionRule.JackpotSdFloor(SlotModel.Shipped, lines, 1, 1.17);
        Assert.InRange(floor, lines == 20 ? 14 : 0, lines == 20 ? 18 : 0);
        var narrow = new Estimate(0.99, 0.988, 0.992, 20, 10000, 0, Settled: true, Replications: true);
        Assert.Equal(stops, PrecisionRule.Enough(narrow, hands, floor, 0.5));
        Assert.False(PrecisionRule.Enough(narrow with { Settled = false }, hands, floor, 0.5));
    }

    [Fact]
    public void A_cell_s_chances_over_every_icon_and_the_safe_add_up_to_one()
    {
        Span<int> need = stackalloc int[15];
        foreach (int cell in new[] { 0, 4, 13 })
            for (int table = 0; table < 3; table++)
            {
                double sum = 0;
                for (int icon = 0; icon <= SlotConf.IconBonus; icon++)
                {
                    need.Fill(-1);
                    need[cell] = icon;
                    sum += ScreenOdds.Pattern(SlotModel.Shipped, table, need);
                }
                Assert.Equal(1, sum, 12);
            }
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
