/*
 * Checks the payout simulator, the exact bonus odds and the confidence intervals drawn from batch
 * means. The simulator tests run a seeded slot through PayoutSimulator and compare its printed
 * lines, its waits and the slot's counters. The odds tests hold BonusOdds against two independent
 * counts: a full enumeration of the shuffle on small cards, and bonuses sampled from the rules.
 * The interval tests feed made-up batches whose true mean is known. The generators have fixed
 * seeds, so the statistical bounds are not met by luck on one run and missed on the next.
 */
using System.Globalization;
using SlotBingo.Rules;

namespace SlotBingo.Rules.Tests;

public class SimulatorTests
{
    [Fact]
    public void Line_shows_the_counters_in_fixed_columns()
    {
        // The rates in the expected text come from these counters: hold (1000000 - 980580) /
        // 1000000 = 1.94 %, P (50000 - 33645) / 50000 = 32.71 %, B 980 / 50000 = 1.96 %.
        var d = new SlotData
        {
            hands = 50000, creditIn = 1000000, creditOut = 980580, creditOutBonus = 275500,
            noPrizeHand = 33645, bonusCount = 980, jackpotCount = 1, creditOutJackpot = 100002,
        };
        var culture = CultureInfo.CurrentCulture;
        // The expected text has decimal points, which a culture with decimal commas would not
        // print. The finally block restores the old culture even when an assertion throws.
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
        // No iteration is passed, so the default of 1000000 hands applies and the slot already
        // stands at its end.
        slot.data.hands = 1000000;
        var lines = new List<string>();
        var sim = new PayoutSimulator(slot, lines.Add);
        Assert.Empty(sim.Run());
        Assert.Equal(2, lines.Count);
        Assert.Equal("WAIT 1000000 HANDS. L 20 B 1", lines[0]);
        Assert.Equal(0, slot.data.creditIn);
    }

    /// <summary>
    /// One credit either side of the top-up limit, with a stake of 20 × 1: 999 + 1000 - 20 = 1979,
    /// while 1000 gets no top-up and gives 1000 - 20 = 980. So creditBefore is the credit once the
    /// stake is taken.
    /// </summary>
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
        // Taken after the slot is set up, because a first start itself writes to the preferences.
        int writes = prefs.Writes;
        var lines = new List<string>();
        var sim = new PayoutSimulator(slot, lines.Add, iteration: 200000);
        var waitsAt = new List<uint>();
        // Enumerating the waits is what drives the run; the hand counter is read at each pause.
        foreach (var wait in sim.Run())
        {
            Assert.Equal(0.001, wait.Seconds);
            waitsAt.Add(slot.data.hands);
        }

        Assert.All(waitsAt, h => Assert.Equal(0u, h % 5000));
        // Distinct is needed because a bonus step leaves the hand count where it was, so the same
        // multiple of 5000 can be met twice.
        Assert.Equal(Enumerable.Range(1, 40).Select(i => (uint)(i * 5000)), waitsAt.Distinct());
        // Skips the heading and keeps the seven-digit hand count that opens each line.
        var hands = lines.Skip(1).Select(l => l[..7]).ToList();
        Assert.Equal(new[] { "0050000", "0100000", "0150000", "0200000" }, hands.Distinct());
        // A multiple followed by a bonus step repeats its line; the million-style end repeats the last line.
        Assert.Equal(waitsAt.Count(h => h % 50000 == 0) + 1, hands.Count);
        Assert.Equal(lines[^1], lines[^2]);
        // The test never switches simulator mode on itself, yet 200000 hands must leave the saved
        // state unwritten.
        Assert.Equal(writes, prefs.Writes);
        Assert.Equal(200000u, slot.data.hands);
    }
}

public class BonusOddsTests
{
    // Every draw sequence of the shuffle on a small card, played forwards: the chain must count the same sets.
    [Theory]
    [InlineData(4, 2, 1)]
    [InlineData(4, 2, 2)]
    [InlineData(5, 2, 3)]
    [InlineData(5, 1, 2)]
    public void Chain_counts_what_the_shuffle_does_on_a_small_card(int cells, int passes, int balls)
    {
        // Indexed by the set of marked cells as a bit mask, so cells 0 and 2 count at index 5.
        // Sets of another size than the ball count stay at zero, and the chain must give zero
        // there too.
        var counts = new long[1 << cells];
        int steps = passes * cells;
        var draws = new int[steps];
        while (true)
        {
            var order = Enumerable.Range(0, cells).ToArray();
            // Each step swaps the next position with one drawn from all the cells, not just the
            // remaining ones. Such a shuffle need not be uniform, which is why sets are counted
            // rather than assumed equally likely.
            for (int t = 0; t < steps; t++)
                (order[t % cells], order[draws[t]]) = (order[draws[t]], order[t % cells]);
            int set = 0;
            for (int p = 0; p < balls; p++)
                set |= 1 << order[p];
            counts[set]++;
            // Counts the draws up like an odometer with the first wheel fastest: a wheel that
            // reaches cells returns to 0 and carries. When the carry leaves the last wheel, all
            // cells^steps sequences are done, 4^8 = 65536 for four cells and two passes.
            int i = 0;
            while (i < steps && ++draws[i] == cells)
                draws[i++] = 0;
            if (i == steps)
                break;
        }
        var chain = BonusOdds.MarkedSets(balls, cells, passes);
        Assert.Equal(counts.Select(c => (UInt128)(ulong)c), chain);
    }

    [Fact]
    public void Odds_are_distributions_and_fifteen_balls_pay_the_full_card()
    {
        for (int balls = 11; balls <= 15; balls++)
            Assert.Equal(1.0, BonusOdds.PayOdds(balls).Sum(), 12);
        // Fifteen balls leave one outcome, the full card, so the mean is its pay of 1000.
        Assert.Equal(1000, BonusOdds.MeanPay(BonusOdds.PayOdds(15)), 9);
        var total = BonusOdds.MarkedSets(13).Aggregate(UInt128.Zero, (a, b) => a + b);
        Assert.Equal(BonusOdds.Outcomes, total);
    }

    // The rules' own bonus preparation, sampled: each pay's share lies within 4.5 standard deviations of
    // the exact odds (a false alarm about 1 in 10^5 per share), for every ball count.
    [Fact]
    public void Sampled_bonuses_agree_with_the_exact_odds()
    {
        var slot = Rig.Seeded(31);
        const int samples = 400000;
        var counts = new long[16, SimulationStats.CardPrizes.Length];
        var totals = new long[16];
        for (int i = 0; i < samples; i++)
        {
            // Alternates four and five safes. With four, reel 0 has row -1, meaning no safe there,
            // so the count and the rows agree as InitBonus expects.
            slot.result.safe = 4 + i % 2;
            for (int c = 0; c < 5; c++)
                slot.result.safeRows[c] = c == 0 && i % 2 == 0 ? -1 : 1;
            slot.InitBonus();
            int balls = slot.data.safeBallCounts.Sum(b => b);
            // A pay missing from CardPrizes would give -1 here, and the next line would then
            // throw.
            int pay = Array.IndexOf(SimulationStats.CardPrizes, slot.CardMask(balls).prize);
            counts[balls, pay]++;
            totals[balls]++;
        }
        for (int balls = 12; balls <= 15; balls++)
        {
            var exact = BonusOdds.PayOdds(balls);
            for (int pay = 0; pay < exact.Length; pay++)
            {
                double n = totals[balls], p = exact[pay];
                double sd = Math.Sqrt(n * p * (1 - p));
                // The tiny addend leaves room for rounding where a share is 0 or 1 and its
                // deviation is zero.
                Assert.True(Math.Abs(counts[balls, pay] - n * p) <= 4.5 * sd + 1e-9,
                    $"{balls} balls, pay {SimulationStats.CardPrizes[pay]}: {counts[balls, pay]} of {n}, exact {n * p:0.0} ± {sd:0.0}");
            }
        }
    }
}

public class BatchMeansTests
{
    // A series with the structure that fooled short batches: a level that persists for many batches
    // (a regime, as the credit's safe table is), plus noise. Over a few hundred series the 95% interval
    // must hold the true mean close to 95% of the time; plain batch means hold it far less often.
    [Fact]
    public void Interval_of_persistent_regimes_covers_the_mean()
    {
        const int series = 400, batches = 400;
        var rng = new Random(5);
        int covered = 0, coveredPlain = 0;
        for (int s = 0; s < series; s++)
        {
            var list = new List<SimulationStats.Batch>();
            double level = 0;
            long sum = 0;
            for (int b = 0; b < batches; b++)
            {
                // AR(1) regime with correlation 0.9 between neighbouring batches, and independent noise.
                level = 0.9 * level + Math.Sqrt(1 - 0.81) * Normal(rng);
                long hits = (long)Math.Round(5000 + 30 * level + 30 * Normal(rng));
                sum += hits;
                list.Add(new SimulationStats.Batch(10000, 10000, 0, hits, 0));
            }
            double value = (double)sum / (10000.0 * batches);
            var e = BatchMeans.Interval([list], BatchMeans.HitRate, value)!.Value;
            if (e.Low <= 0.5 && 0.5 <= e.High)
                covered++;
            // The plain interval treats batches as independent (1.966 is Student's t for 399
            // degrees of freedom). Correlation 0.9 multiplies the level's part of the mean's
            // variance by 1.9 / 0.1 = 19, so the true variance is about (19 + 1) / 2 = 10 times
            // what this assumes.
            double sd = Math.Sqrt(list.Sum(x => Math.Pow(BatchMeans.HitRate(x) - value, 2)) / (batches - 1));
            if (Math.Abs(value - 0.5) <= 1.966 * sd / Math.Sqrt(batches))
                coveredPlain++;
        }
        Assert.InRange(covered / (double)series, 0.92, 0.98);
        Assert.True(coveredPlain / (double)series < 0.75, $"plain batch means covered {coveredPlain} of {series}");
    }

    [Fact]
    public void Ten_engines_or_more_are_replications_and_fewer_than_two_batches_give_no_interval()
    {
        var one = new List<SimulationStats.Batch> { new(10000, 200000, 190000, 3300, 200) };
        Assert.Null(BatchMeans.Interval([one], BatchMeans.Return, 0.95));
        // Twelve engines of one batch each: too few batches within an engine, but enough engines
        // for each return, from 0.95 to 1.005, to serve as one observation.
        var engines = Enumerable.Range(0, 12).Select(k => (IReadOnlyList<SimulationStats.Batch>)
            [new SimulationStats.Batch(10000, 200000, 190000 + 1000 * k, 3300, 200)]).ToList();
        var e = BatchMeans.Interval(engines, BatchMeans.Return, 0.9775)!.Value;
        Assert.True(e.Replications);
        Assert.Equal(12, e.Batches);
        // sd of 0.95, 0.955, ... 1.005 is 0.01803; t(0.975, 11) = 2.201.
        Assert.Equal(0.9775 - 2.201 * 0.01803 / Math.Sqrt(12), e.Low, 4);
    }

    /// <summary>
    /// Box–Muller transform. NextDouble can return 0 but not 1, so 1 - NextDouble keeps the
    /// logarithm finite.
    /// </summary>
    static double Normal(Random rng) => Math.Sqrt(-2 * Math.Log(1 - rng.NextDouble())) * Math.Cos(2 * Math.PI * rng.NextDouble());
}
