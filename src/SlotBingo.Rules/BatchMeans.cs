namespace SlotBingo.Rules;

/// <summary>A rate with its 95% confidence interval and how the interval was found.</summary>
/// <param name="Batches">Batches the interval rests on, over all engines.</param>
/// <param name="HandsPerBatch">Hands in each of them.</param>
/// <param name="Lag1">Lag-1 autocorrelation of the batch means within engines (0 when each engine is one batch).</param>
/// <param name="Settled">False when the batches could not be made long enough to be uncorrelated: the interval is then too narrow or too wide.</param>
/// <param name="Replications">Each engine's whole run was one observation.</param>
public readonly record struct Estimate(double Value, double Low, double High, int Batches, long HandsPerBatch, double Lag1, bool Settled,
    bool Replications = false)
{
    public double HalfWidth => (High - Low) / 2;
}

/// <summary>
/// Confidence intervals for runs whose hands are tied together over a long span: the credit picks the
/// safe table, and a jackpot lifts the credit into the Tuff table, which then takes much of the jackpot
/// back over the next million hands or so at bet 1. Batches of ten thousand hands are therefore
/// correlated, positively for the hit rate and negatively for the return.
/// <para>With <see cref="MinReplications"/> or more engines (threads or shards, each on its own random
/// stream from a fresh start) the engines are independent replications: each engine's whole run is one
/// observation, which holds every dependence inside it. With fewer, each engine's batches are joined in
/// pairs while the lag-1 autocorrelation of their means, pooled over the engines, differs from 0
/// (|r1| above 1.5 / √pairs) or joining moves the variance of the mean by more than its sampling error,
/// as long as <see cref="MinBatches"/> batches remain; an interval whose batches stayed correlated is
/// marked unsettled. The interval is the estimate ± t(0.975, n − 1) × sd / √n over the n observations,
/// the variance raised by (1 + r1) / (1 − r1) for what positive lag-1 correlation is left.</para>
/// </summary>
public static class BatchMeans
{
    /// <summary>From this many engines on, each engine is one independent observation.</summary>
    public const int MinReplications = 10;

    /// <summary>Each engine's batches are first joined until it has at most this many.</summary>
    public const int MaxBatchesPerEngine = 2048;
    /// <summary>No joining below this many batches in all; the interval is then marked unsettled.</summary>
    public const int MinBatches = 10;
    // Joining goes on while |r1| exceeds this many standard errors: a lag-1 correlation that 2 standard
    // errors would let pass still narrows the interval visibly.
    const double LagLimit = 1.5;

    /// <summary>Hits per hand, the return, and bonuses per hand of a batch.</summary>
    public static double HitRate(SimulationStats.Batch b) => (double)b.Hits / b.Hands;
    public static double Return(SimulationStats.Batch b) => (double)b.CreditOut / b.CreditIn;
    public static double BonusRate(SimulationStats.Batch b) => (double)b.Bonuses / b.Hands;

    /// <summary>
    /// The interval around <paramref name="value"/> (the rate over every hand) from each engine's batches
    /// in order, or null with fewer than two batches in all.
    /// </summary>
    public static Estimate? Interval(IReadOnlyList<IReadOnlyList<SimulationStats.Batch>> engines,
        Func<SimulationStats.Batch, double> rate, double value) => Interval(engines, null, rate, value);

    /// <summary>
    /// As above; <paramref name="totals"/>, when given, are each engine's counts over all its hands, used
    /// as the replications when there are enough engines.
    /// </summary>
    public static Estimate? Interval(IReadOnlyList<IReadOnlyList<SimulationStats.Batch>> engines,
        IReadOnlyList<SimulationStats.Batch>? totals, Func<SimulationStats.Batch, double> rate, double value)
    {
        var played = (totals ?? engines.Select(e => e.Count == 0 ? default : Join(e, e.Count)[0]).ToList())
            .Where(t => t.Hands > 0).ToList();
        if (played.Count >= MinReplications)
        {
            var (n, _, v, _, _) = Moments([played], rate);
            double h = StudentT975(n - 1) * Math.Sqrt(v / n);
            return new Estimate(value, value - h, value + h, n, played.Max(t => t.Hands), 0, true, true);
        }

        int longest = 0;
        foreach (var e in engines)
            longest = Math.Max(longest, e.Count);
        int factor = 1;
        while (longest / factor > MaxBatchesPerEngine)
            factor *= 2;
        // The same joining for every engine, so merged shards and one process give the same interval.
        var series = engines.Select(e => Join(e, factor)).ToList();

        // Every level of joining in pairs, down to the last with at least MinBatches batches.
        var levels = new List<(List<List<SimulationStats.Batch>> Series, int Count, double Variance, double Lag1, int Pairs)>();
        while (true)
        {
            var (count, _, variance, lag1, pairs) = Moments(series, rate);
            if (count < 2 || double.IsNaN(variance))
                break;
            levels.Add((series, count, variance, lag1, pairs));
            var joined = series.Select(s => Join(s, 2)).ToList();
            if (joined.Sum(s => s.Count) < MinBatches)
                break;
            series = joined;
        }
        if (levels.Count == 0)
            return null;

        // The finest level whose batches look independent: no lag-1 correlation, and no coarser level
        // whose variance of the mean differs by more than that level's sampling error. Correlation spread
        // thinly over many lags (a jackpot that the Tuff table takes back over a million hands) escapes the
        // lag-1 test but shows as a variance that keeps moving as batches grow.
        int chosen = levels.Count - 1;
        bool settled = false;
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (level.Pairs > 0 && Math.Abs(level.Lag1) > LagLimit / Math.Sqrt(level.Pairs))
                continue;
            double v = level.Variance / level.Count;
            bool plateau = true;
            for (int j = i + 1; j < levels.Count && plateau; j++)
            {
                double vj = levels[j].Variance / levels[j].Count;
                plateau = Math.Abs(Math.Log(vj / v)) <= 2 * Math.Sqrt(2.0 / (levels[j].Count - 1));
            }
            if (plateau)
            {
                chosen = i;
                settled = true;
                break;
            }
        }
        var c = levels[chosen];
        // What correlation is left between neighbouring batches still adds to the variance of the mean,
        // by (1 + r1) / (1 - r1) if it decays as an AR(1) process does.
        double inflation = c.Lag1 > 0 ? (1 + c.Lag1) / (1 - c.Lag1) : 1;
        double half = StudentT975(c.Count - 1) * Math.Sqrt(c.Variance * inflation / c.Count);
        long handsPer = c.Series.First(s => s.Count > 0)[0].Hands;
        return new Estimate(value, value - half, value + half, c.Count, handsPer, c.Lag1, settled);
    }

    static (int Count, double Mean, double Variance, double Lag1, int Pairs) Moments(
        List<List<SimulationStats.Batch>> series, Func<SimulationStats.Batch, double> rate)
    {
        int count = 0;
        double sum = 0;
        foreach (var s in series)
        {
            foreach (var b in s)
                sum += rate(b);
            count += s.Count;
        }
        if (count < 2)
            return (count, 0, double.NaN, 0, 0);
        double mean = sum / count;
        double ss = 0, lagged = 0;
        int pairs = 0;
        foreach (var s in series)
        {
            for (int i = 0; i < s.Count; i++)
            {
                double dev = rate(s[i]) - mean;
                ss += dev * dev;
                if (i > 0)
                {
                    lagged += dev * (rate(s[i - 1]) - mean);
                    pairs++;
                }
            }
        }
        double lag1 = pairs == 0 || ss == 0 ? 0 : lagged / pairs / (ss / count);
        return (count, mean, ss / (count - 1), lag1, pairs);
    }

    /// <summary>Batches of <paramref name="factor"/> consecutive batches each; an incomplete group at the end is left out.</summary>
    public static List<SimulationStats.Batch> Join(IReadOnlyList<SimulationStats.Batch> batches, int factor)
    {
        var joined = new List<SimulationStats.Batch>(batches.Count / factor);
        for (int i = 0; i + factor <= batches.Count; i += factor)
        {
            var sum = batches[i];
            for (int k = 1; k < factor; k++)
                sum = sum.Plus(batches[i + k]);
            joined.Add(sum);
        }
        return joined;
    }

    // 97.5% quantile of Student's t by its Cornish-Fisher expansion around the normal; within 0.002 from 5
    // degrees of freedom, and exact values below that.
    static double StudentT975(int df)
    {
        ReadOnlySpan<double> small = [double.NaN, 12.706, 4.303, 3.182, 2.776];
        if (df < small.Length)
            return small[df];
        const double z = 1.959963984540054;
        double z3 = z * z * z, z5 = z3 * z * z, z7 = z5 * z * z;
        double n = df;
        return z + (z3 + z) / (4 * n) + (5 * z5 + 16 * z3 + 3 * z) / (96 * n * n)
            + (3 * z7 + 19 * z5 + 17 * z3 - 15 * z) / (384 * n * n * n);
    }
}
