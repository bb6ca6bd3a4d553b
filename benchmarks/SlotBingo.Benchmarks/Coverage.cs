/*
 * Plays all runs in parallel first and judges them afterwards, because the long-run value may
 * itself be the pool of every run's totals. Each run collects a batch series and a whole total per
 * engine, from which BatchMeans makes one interval per rate. A sequential pass then compares the
 * stored intervals with the long-run value and prints a line per rate.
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
        // The index m ties this array to names, the second dimension of estimates and given, so
        // all four must keep the same order.
        Func<SimulationStats.Batch, double>[] rates = [BatchMeans.Return, BatchMeans.HitRate, BatchMeans.BonusRate];
        string[] names = ["return", "hit rate", "bonus rate"];
        var estimates = new Estimate?[runs, 3];
        var totals = new SimulationStats.Batch[runs];
        // Runs share no engine, and each writes only its own row of estimates and its own slot of
        // totals, so no lock is needed.
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, run =>
        {
            var series = new List<IReadOnlyList<SimulationStats.Batch>>();
            var whole = new List<SimulationStats.Batch>();
            for (int k = 0; k < engines; k++)
            {
                // Stream numbers never repeat across runs: with 4 engines, run 2 takes streams 8
                // to 11 and run 3 starts at 12.
                var slot = new Slot(Xoshiro256StarStar.ForStream(777, run * engines + k), new SystemClock(), new InMemoryPreferences());
                slot.Init();
                slot.data.bet = bet;
                var stats = new SimulationStats();
                new PayoutSimulator(slot, _ => { }, hands) { observer = stats }.RunToEnd();
                var d = slot.data;
                series.Add(stats.batches);
                // Hands with a prize are counted as the complement of those without one.
                whole.Add(new SimulationStats.Batch(d.hands, d.creditIn, d.creditOut, d.hands - d.noPrizeHand, d.bonusCount));
            }
            var sum = whole.Aggregate((a, b) => a.Plus(b));
            totals[run] = sum;
            for (int m = 0; m < 3; m++)
                estimates[run, m] = BatchMeans.Interval(series, whole, rates[m], rates[m](sum));
        });
        // Aggregate has no seed here, so zero runs throws; zero engines throws likewise inside the
        // run.
        var all = totals.Aggregate((a, b) => a.Plus(b));
        string?[] given = [Environment.GetEnvironmentVariable("RTP"), Environment.GetEnvironmentVariable("HIT"), Environment.GetEnvironmentVariable("BONUS")];
        Console.WriteLine($"{runs} runs of {engines} engine(s) x {hands} hands at bet {bet}");
        for (int m = 0; m < 3; m++)
        {
            // A given value must be in the same unit as the rate function's result, with a point
            // as decimal separator.
            double truth = given[m] != null ? double.Parse(given[m]!, inv) : rates[m](all);
            int covered = 0, unsettled = 0;
            double half = 0, sq = 0;
            for (int r = 0; r < runs; r++)
            {
                var e = estimates[r, m];
                // Both ends count as inside. A run without an interval is not covered, yet stays
                // in the denominator.
                if (e is { } x && x.Low <= truth && truth <= x.High)
                    covered++;
                if (e is { Settled: false })
                    unsettled++;
                half += e?.HalfWidth ?? 0;
                // Deviation is taken from the long-run value, not from the runs' own mean, so a
                // given value that differs from that mean widens the spread.
                sq += Math.Pow(rates[m](totals[r]) - truth, 2);
            }
            Console.WriteLine(string.Format(inv, "{0,-10}  long-run {1:0.000000} ({2})  held in {3}/{4} = {5:0.0}%  mean half-width {6:0.0000} points  spread of runs {7:0.0000} points  unsettled {8}",
                names[m], truth, given[m] != null ? "given" : "all runs", covered, runs, 100.0 * covered / runs, half / runs * 100,
                Math.Sqrt(sq / runs) * 100, unsettled));
        }
    }
}
