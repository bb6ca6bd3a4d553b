/*
 * Measures by repeated seeded play how often an interval holds the long-run value it estimates.
 * Both entry points spread independent runs over the processors. Each run builds its own engines
 * and writes only to array places chosen by its run index, so the parallel part needs no lock. Run
 * plays a fixed number of hands and judges three rates, while Precision plays in rounds until a
 * stopping rule is met and judges the return alone. Counting and printing wait until the parallel
 * loop has finished.
 */
using System.Globalization;
using SlotBingo.Rules;

namespace SlotBingo.Benchmarks;

/// <summary>
/// How often the simulator's 95% intervals hold the long-run mean, over many seeded runs on the real
/// engine: <c>coverage RUNS HANDS ENGINES [BET]</c>. Each run plays ENGINES engines of HANDS hands on
/// streams of its own; the long-run means come from the run of all of them together, or from the
/// environment (RTP, HIT, BONUS) when measured by a longer run.
/// </summary>
static class Coverage
{
    public static void Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        int runs = int.Parse(args[0], inv);
        uint hands = uint.Parse(args[1], inv);
        int engines = int.Parse(args[2], inv);
        ushort bet = args.Length > 3 ? ushort.Parse(args[3], inv) : (ushort)1;
        // The order here fixes the index m used below: names, given and the columns of estimates
        // must list the rates in the same order.
        Func<SimulationStats.Batch, double>[] rates = [BatchMeans.Return, BatchMeans.HitRate, BatchMeans.BonusRate];
        string[] names = ["return", "hit rate", "bonus rate"];
        var estimates = new Estimate?[runs, 3];
        var totals = new SimulationStats.Batch[runs];
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, run =>
        {
            var series = new List<IReadOnlyList<SimulationStats.Batch>>();
            var whole = new List<SimulationStats.Batch>();
            for (int k = 0; k < engines; k++)
            {
                // Numbering streams by run * engines + k keeps them distinct across runs: with 4
                // engines, run 2 takes streams 8 to 11.
                var slot = new Slot(Xoshiro256StarStar.ForStream(777, run * engines + k), new SystemClock(), new InMemoryPreferences());
                slot.Init();
                slot.data.bet = bet;
                var stats = new SimulationStats();
                new PayoutSimulator(slot, _ => { }, hands) { observer = stats }.RunToEnd();
                var d = slot.data;
                series.Add(stats.batches);
                // Taken from the engine's own counters once RunToEnd has returned, so it covers
                // the engine's whole play. Hands with a prize are derived as hands minus hands
                // without one.
                whole.Add(new SimulationStats.Batch(d.hands, d.creditIn, d.creditOut, d.hands - d.noPrizeHand, d.bonusCount));
            }
            // Aggregate has no starting value here, so ENGINES must be at least 1: an empty list
            // throws.
            var sum = whole.Aggregate((a, b) => a.Plus(b));
            totals[run] = sum;
            // The value passed with the batches is the rate of the pooled totals, not an average
            // of the engines' rates.
            for (int m = 0; m < 3; m++)
                estimates[run, m] = BatchMeans.Interval(series, whole, rates[m], rates[m](sum));
        });
        var all = totals.Aggregate((a, b) => a.Plus(b));
        string?[] given = [Environment.GetEnvironmentVariable("RTP"), Environment.GetEnvironmentVariable("HIT"), Environment.GetEnvironmentVariable("BONUS")];
        Console.WriteLine($"{runs} runs of {engines} engine(s) x {hands} hands at bet {bet}");
        for (int m = 0; m < 3; m++)
        {
            // A given value must be in the unit the rates use, a fraction such as 0.99398 rather
            // than 99.398.
            double truth = given[m] != null ? double.Parse(given[m]!, inv) : rates[m](all);
            int covered = 0, unsettled = 0;
            double half = 0, sq = 0;
            for (int r = 0; r < runs; r++)
            {
                var e = estimates[r, m];
                // A run with no interval fails this pattern, so it counts as not held yet stays in
                // the divisor.
                if (e is { } x && x.Low <= truth && truth <= x.High)
                    covered++;
                if (e is { Settled: false })
                    unsettled++;
                // A missing interval adds 0 and still counts in the division by runs.
                half += e?.HalfWidth ?? 0;
                // Deviations are taken from the long-run value, not from the mean of the runs, so
                // the printed spread is a root mean square error. The factor 100 turns fractions
                // into points: 0.0123 prints as 1.23.
                sq += Math.Pow(rates[m](totals[r]) - truth, 2);
            }
            Console.WriteLine(string.Format(inv, "{0,-10}  long-run {1:0.000000} ({2})  held in {3}/{4} = {5:0.0}%  mean half-width {6:0.0000} points  spread of runs {7:0.0000} points  unsettled {8}",
                names[m], truth, given[m] != null ? "given" : "all runs", covered, runs, 100.0 * covered / runs, half / runs * 100,
                Math.Sqrt(sq / runs) * 100, unsettled));
        }
    }

    /// <summary>
    /// <c>precision RUNS P ENGINES [MAXHANDS]</c>: runs played as <c>simulate --precision P --threads ENGINES</c> plays them
    /// (rounds of 50000 hands over all engines, stopping by <see cref="PrecisionRule"/>; FLOOR=0 in the environment
    /// stops on the run's own interval alone, as before the rule), and how often the interval each stopped with holds
    /// the long-run return (RTP, default the 10^9-hand run's 0.99398).
    /// </summary>
    public static void Precision(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        int runs = int.Parse(args[0], inv);
        double precision = double.Parse(args[1], inv);
        int engines = int.Parse(args[2], inv);
        long most = args.Length > 3 ? long.Parse(args[3], inv) : 400_000_000;
        // Only the exact value 0 turns the floor off; an unset variable leaves it on.
        bool floorOn = Environment.GetEnvironmentVariable("FLOOR") != "0";
        double truth = double.Parse(Environment.GetEnvironmentVariable("RTP") ?? "0.99398", inv);
        const int round = 50000;
        var results = new (Estimate? Ci, long Hands, long Jackpots, bool Stopped)[runs];
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, run =>
        {
            var slots = new Slot[engines];
            var stats = new SimulationStats[engines];
            var sims = new PayoutSimulator[engines];
            for (int k = 0; k < engines; k++)
            {
                // Here the run picks the seed and the engine picks the stream, so a run's play
                // does not depend on how many runs are asked for.
                slots[k] = new Slot(Xoshiro256StarStar.ForStream(9000 + (ulong)run, k), new SystemClock(), new InMemoryPreferences());
                slots[k].Init();
                slots[k].SetSimulator(true);
                stats[k] = new SimulationStats();
                // The hand limit is set as high as it goes because the loop below decides when to
                // stop, through Step.
                sims[k] = new PayoutSimulator(slots[k], _ => { }, uint.MaxValue) { observer = stats[k] };
            }
            // total is the cumulative target over all engines, not the size of one round.
            for (long total = round; total <= most; total += round)
            {
                for (int k = 0; k < engines; k++)
                {
                    // The first engines take the remainder, so the shares add up to total: 50000
                    // hands on 3 engines give 16667, 16667 and 16666.
                    long share = total / engines + (k < total % engines ? 1 : 0);
                    // Loops on hands played rather than on a number of steps, continuing from
                    // where the previous round left the engine.
                    while (slots[k].data.hands < share)
                        sims[k].Step();
                }
                var whole = slots.Select(x => new SimulationStats.Batch(x.data.hands, x.data.creditIn, x.data.creditOut,
                    x.data.hands - x.data.noPrizeHand, x.data.bonusCount, x.data.creditOutBonus, x.data.creditOutJackpot)).ToList();
                var sum = whole.Aggregate((a, b) => a.Plus(b));
                var ci = BatchMeans.Interval(stats.Select(x => (IReadOnlyList<SimulationStats.Batch>)x.batches).ToList(), whole, BatchMeans.Return, BatchMeans.Return(sum));
                // Screens per hand over all engines together, which the jackpot floor takes as an
                // input.
                double screens = slots.Sum(x => (double)x.screenCount) / sum.Hands;
                double floor = floorOn ? PrecisionRule.JackpotSdFloor(SlotModel.Shipped, 20, 1, screens) : 0;
                bool stop = PrecisionRule.Enough(ci, sum.Hands, floor, precision);
                // The last round that fits is recorded even when the rule is not met, with Stopped
                // false. With a limit of 120000, that is the round ending at 100000, since 150000
                // would pass it.
                if (stop || total + round > most)
                {
                    results[run] = (ci, sum.Hands, slots.Sum(x => (long)x.data.jackpotCount), stop);
                    break;
                }
            }
        });
        // Runs that reached the limit without stopping count here too, and one without an interval
        // counts as not held.
        int held = results.Count(r => r.Ci is { } c && c.Low <= truth && truth <= c.High);
        // Sorted ascending so that index 0 is the least and runs / 2 the median; for an even count
        // that is the upper middle one, such as the third of 4.
        var hands = results.Select(r => r.Hands).Order().ToArray();
        Console.WriteLine(string.Format(inv, "{0} runs to ±{1} points on {2} engines ({3}): held {4}/{0} = {5:0.0}%; stopped {6}; hands median {7}, least {8}; "
            + "runs stopped before any jackpot {9}", runs, precision, engines, floorOn ? "with the jackpot's floor" : "own interval only", held,
            100.0 * held / runs, results.Count(r => r.Stopped), hands[runs / 2], hands[0], results.Count(r => r.Jackpots == 0)));
    }
}
