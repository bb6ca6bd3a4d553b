using SlotBingo.Rules;

namespace SlotBingo.Simulator;

/// <summary>Shard <see cref="Index"/> of <see cref="Count"/>: stream Index of a run of Count streams.</summary>
public readonly record struct ShardSpec(int Index, int Count);

/// <summary>What one <c>simulate</c> run plays and prints.</summary>
/// <param name="Hands">Hands of the whole run (all threads or all shards); the cap with <paramref name="Precision"/>.</param>
/// <param name="Precision">Stop once the return's 95% interval is no wider than ± this many percentage points.</param>
/// <param name="BandHands">Hands of each of the three runs with the credit held in one safe table's band
/// (all streams together); 0 plays none. With <paramref name="Precision"/>, the hands the run needed.</param>
/// <param name="CsvDir">Folder for the CSV tables, or null.</param>
/// <param name="PlotDir">Folder for the charts, or null.</param>
public sealed record SimulateSettings(
    uint Hands, ushort Lines, ushort Bet, ulong Seed, int Threads, bool Quiet, bool Report, bool Json,
    ShardSpec? Shard = null, double? Precision = null, uint BandHands = 0, string? CsvDir = null, string? PlotDir = null)
{
    /// <summary>Random streams of the whole run: one per thread, or the shard count.</summary>
    public int Streams => Shard?.Count ?? (int)Math.Min((uint)Threads, Hands);

    /// <summary>The tables played: the shipped ones unless a designer's model was given.</summary>
    public SlotModel Model { get; init; } = SlotModel.Shipped;

    /// <summary>The PAR sheet's statistics are gathered.</summary>
    public bool Stats => Report || Json || Precision != null || CsvDir != null || PlotDir != null;
}

/// <summary>
/// A safe table's credit band, in which a band run holds the credit: before each hand a credit that would
/// leave the band once the price is taken (the credit the table is chosen by) is set back to
/// <see cref="Reset"/>, so every hand draws its safes from that table and the designer sees what the table
/// gives by itself.
/// </summary>
public sealed record CreditBand(int Index, string Name, uint Low, uint High, uint Reset)
{
    // The bounds the shipped rules pick the safe tables by.
    public static readonly CreditBand[] All = For(SlotModel.Shipped);

    /// <summary>The bands of a model's safe tables; the credit is reset to the middle of a band (twice the med band's top for tuff).</summary>
    public static CreditBand[] For(SlotModel model)
    {
        uint easy = model.BandUpTo[0], med = model.BandUpTo[1];
        return
        [
            new(0, "easy", 0, easy, easy / 2),
            new(1, "med", easy + 1, med, easy + 1 + (med - easy - 1) / 2),
            new(2, "tuff", med + 1, uint.MaxValue / 2, (uint)Math.Min(uint.MaxValue / 2, 2L * med)),
        ];
    }

    public static CreditBand? Named(string name) => All.FirstOrDefault(b => b.Name == name);

    public string Range => High >= uint.MaxValue / 2 ? $"{Low} and up" : $"{Low} to {High}";

    /// <summary>The seed of this band's streams: apart from the main run's and the other bands'.</summary>
    public ulong Seed(ulong runSeed) => runSeed ^ (0x9E3779B97F4A7C15UL * (ulong)(Index + 1));
}

/// <summary>
/// Runs the payout simulator headless. One engine runs the simulator's own sequence without its waits.
/// Several engines, each on its own thread and random stream, share the hands dealt out in turn; every
/// 50000 hands in all, each engine leaves a copy of its counters at its share of that point and goes on
/// without waiting, and the main thread prints the line of their sums once every copy is in.
/// </summary>
public static class SimulateRunner
{
    public const int Round = 50000;
    // Rounds an engine may run ahead of the printed lines; only then does it wait. Fewer with many
    // engines, whose copies of the counters would otherwise take a lot of memory.
    static int LeadFor(int engines) => Math.Clamp(1024 / engines, 4, 64);

    /// <summary>Plays the run and writes its lines; returns the exit code.</summary>
    public static int Run(SimulateSettings s, TextWriter output, TextWriter? error = null)
    {
        error ??= Console.Error;
        // A folder that cannot take the files is said before the hands are played, not after.
        if (OutputFolders.Refusal(s.CsvDir, s.PlotDir) is { } refusal)
        {
            error.WriteLine("error: " + refusal.Message);
            return refusal.ExitCode;
        }
        bool stats = s.Stats;
        bool lines = !s.Quiet && !s.Json;
        // The largest possible pay is searched from the tables while the hands play, on the cores they leave.
        if (stats && s.Shard == null)
            _ = Task.Run(() => MaxPayout.Find(s.Lines, s.Bet, s.Model));
        if (lines)
            output.WriteLine("seed " + s.Seed + (s.Shard is { } sh ? $"  shard {sh.Index}/{sh.Count}" : ""));

        RunResult run = s.Shard is { } shard
            ? RunSingle(s, shard.Index, Share(s.Hands, shard.Count, shard.Index), stats, lines, output)
            : s.Streams == 1
                ? RunSingle(s, 0, s.Hands, stats, lines, output)
                : RunParallel(s, stats, lines, output);

        if (s.Quiet && !s.Json)
            output.WriteLine(run.Closing);
        int code = 0;
        if (s.Precision is { } p)
        {
            var rtp = ParSheet.From(s, run.Engines).RtpInterval;
            string reached = rtp is { } e ? "±" + (e.HalfWidth * 100).ToString("0.000", ParSheet.Inv) + " points" : "no interval yet";
            long played = run.Engines.Sum(e => (long)e.Hands);
            if (run.Stopped)
            {
                if (!s.Json)
                    output.WriteLine($"precision ±{p.ToString("0.###", ParSheet.Inv)} points reached after {played} hands ({reached})");
            }
            else
            {
                error.WriteLine($"error: precision ±{p.ToString("0.###", ParSheet.Inv)} points not reached in {played} hands ({reached}); raise --hands");
                code = 1;
            }
        }
        if (stats && (s.Report || s.Json || s.CsvDir != null || s.PlotDir != null))
        {
            // With --precision the band runs play as many hands as the run needed.
            var played = run.Engines.Sum(e => (long)e.Hands);
            var settled = s.Precision != null ? s with { Hands = (uint)Math.Min(played, uint.MaxValue), BandHands = s.BandHands == 0 ? 0 : (uint)Math.Min(played, uint.MaxValue) } : s;
            var bands = RunBands(settled, played);
            var sheet = ParSheet.From(settled, run.Engines, bands);
            if (s.Json)
                sheet.WriteJson(output);
            else if (s.Report)
                sheet.WriteText(output);
            if (s.CsvDir != null)
                SimulateCsv.Write(sheet, s.CsvDir);
            if (s.PlotDir != null)
                SimulatePlot.Write(sheet, s.PlotDir);
        }
        output.Flush();
        return code;
    }

    /// <summary>The band runs of the streams this process plays, each band's hands shared out as the run's are.</summary>
    static List<EngineResult> RunBands(SimulateSettings s, long played)
    {
        if (s.BandHands == 0)
            return [];
        var streams = s.Shard is { } shard ? [shard.Index] : Enumerable.Range(0, s.Streams).ToArray();
        var jobs = CreditBand.For(s.Model).SelectMany(b => streams.Select(k => (Band: b, Stream: k))).ToArray();
        var results = new EngineResult[jobs.Length];
        Parallel.For(0, jobs.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, s.Threads) }, j =>
        {
            var (band, stream) = jobs[j];
            long hands = Share(s.BandHands, s.Streams, stream);
            var engine = new Engine(s, stream, hands, stats: true, band);
            engine.RunTo((uint)hands);
            results[j] = engine.Result();
        });
        return results.ToList();
    }

    sealed record RunResult(List<EngineResult> Engines, string Closing, bool Stopped);

    /// <summary>Plays the run without printing (no band runs) and returns its PAR sheet, for the tuner.</summary>
    internal static ParSheet Measure(SimulateSettings s)
    {
        var quiet = s with { Quiet = true, Report = true, Json = false, Shard = null, Precision = null, BandHands = 0, CsvDir = null, PlotDir = null };
        var run = quiet.Streams == 1
            ? RunSingle(quiet, 0, quiet.Hands, stats: true, lines: false, TextWriter.Null)
            : RunParallel(quiet, stats: true, lines: false, TextWriter.Null);
        return ParSheet.From(quiet, run.Engines);
    }

    static RunResult RunSingle(SimulateSettings s, int stream, long hands, bool stats, bool lines, TextWriter output)
    {
        var engine = new Engine(s, stream, hands, stats);
        string last = "";
        var simulator = new PayoutSimulator(engine.Slot, line =>
        {
            last = line;
            if (lines)
                output.WriteLine(line);
        }, (uint)hands)
        { observer = engine.Stats };

        bool stopped = false;
        uint checkedAt = 0;
        var d = engine.Slot.data;
        foreach (var _ in simulator.Run())
        {
            if (s.Precision is not { } p || d.hands % Round != 0 || d.hands == checkedAt)
                continue;
            checkedAt = d.hands;
            var result = engine.Result(withBatches: false);
            if (PreciseEnough(s, [engine.Stats!.batches], [result], p))
            {
                // The lines a run of exactly these hands ends with: the progress line and the closing line.
                stopped = true;
                last = simulator.simulatorLine();
                if (lines)
                {
                    output.WriteLine(last);
                    output.WriteLine(last);
                }
                break;
            }
        }
        return new RunResult([engine.Result()], last, stopped || s.Precision == null);
    }

    // The return's interval as the report computes it, from the batches and counters so far.
    static bool PreciseEnough(SimulateSettings s, IReadOnlyList<IReadOnlyList<SimulationStats.Batch>> batches, List<EngineResult> engines, double precision)
    {
        var totals = engines.Select(e => e.Total).ToList();
        var all = totals.Aggregate((a, b) => a.Plus(b));
        long screens = engines.Sum(e => e.Screens);
        double floor = PrecisionRule.JackpotSdFloor(s.Model, s.Lines, s.Bet, all.Hands == 0 ? 0 : (double)screens / all.Hands);
        return PrecisionRule.Enough(BatchMeans.Interval(batches, totals, BatchMeans.Return, BatchMeans.Return(all)), all.Hands, floor, precision);
    }

    // One engine's counters at one round, and the batches it completed since the round before.
    sealed class Posted(SlotModel model)
    {
        public readonly EngineResult Result = new(model);
        public readonly List<SimulationStats.Batch> NewBatches = new();
    }

    static RunResult RunParallel(SimulateSettings s, bool stats, bool lines, TextWriter output)
    {
        int threads = s.Streams;
        int lead = LeadFor(threads);
        if (lines)
            output.WriteLine("WAIT " + s.Hands + " HANDS. L " + s.Lines + " B " + s.Bet);

        int rounds = (int)((s.Hands + (long)Round - 1) / Round);
        var posted = new Posted[threads][];
        var published = new int[threads];
        int consumed = 0;
        int stopRound = int.MaxValue;
        using var signal = new SemaphoreSlim(0);
        Exception? failure = null;

        var workers = new Thread[threads];
        for (int k = 0; k < threads; k++)
        {
            int stream = k;
            posted[k] = Enumerable.Range(0, lead).Select(_ => new Posted(s.Model)).ToArray();
            workers[k] = new Thread(() =>
            {
                try
                {
                    // Each engine is made on its own thread, so engines do not share cache lines.
                    var engine = new Engine(s, stream, Share(s.Hands, threads, stream), stats);
                    int batchesPosted = 0;
                    for (int r = 1; r <= rounds && r <= Volatile.Read(ref stopRound); r++)
                    {
                        engine.RunTo((uint)Share(Math.Min((long)r * Round, s.Hands), threads, stream));
                        // The copy for round r overwrites the one for round r - lead: wait until it was printed.
                        var spin = new SpinWait();
                        while (Volatile.Read(ref consumed) < r - lead && r <= Volatile.Read(ref stopRound))
                            spin.SpinOnce(sleep1Threshold: 20);
                        if (r > Volatile.Read(ref stopRound))
                            break;
                        var slot = posted[stream][r % lead];
                        engine.CopyTo(slot.Result);
                        slot.NewBatches.Clear();
                        if (engine.Stats != null)
                        {
                            var batches = engine.Stats.batches;
                            for (; batchesPosted < batches.Count; batchesPosted++)
                                slot.NewBatches.Add(batches[batchesPosted]);
                        }
                        Volatile.Write(ref published[stream], r);
                        signal.Release();
                    }
                }
                catch (Exception e)
                {
                    failure = e;
                    Volatile.Write(ref published[stream], int.MaxValue);
                    signal.Release();
                }
            })
            { IsBackground = true, Name = "simulate " + k };
        }
        foreach (var w in workers)
            w.Start();

        var batchesSoFar = Enumerable.Range(0, threads).Select(_ => new List<SimulationStats.Batch>()).ToArray();
        List<EngineResult> final = [];
        bool stopped = false;
        string closing = "";
        for (int r = 1; r <= rounds; r++)
        {
            for (int k = 0; k < threads; k++)
            {
                while (Volatile.Read(ref published[k]) < r)
                    signal.Wait();
            }
            if (failure != null)
                break;
            var results = new List<EngineResult>(threads);
            for (int k = 0; k < threads; k++)
            {
                var slot = posted[k][r % lead];
                batchesSoFar[k].AddRange(slot.NewBatches);
                results.Add(slot.Result);
            }
            long target = Math.Min((long)r * Round, s.Hands);
            closing = PayoutSimulator.FormatLine(EngineResult.Sum(results));
            if (lines && target % Round == 0)
                output.WriteLine(closing);
            bool last = r == rounds;
            if (s.Precision is { } p && target % Round == 0 && !last)
            {
                if (PreciseEnough(s, batchesSoFar, results, p))
                {
                    Volatile.Write(ref stopRound, r);
                    stopped = true;
                    last = true;
                }
            }
            if (last)
            {
                final = results.Select((e, k) => e.WithBatches(batchesSoFar[k])).ToList();
                if (!stopped)
                    stopped = s.Precision == null || (s.Precision is { } q && PreciseEnough(s, batchesSoFar, results, q));
                break;
            }
            Volatile.Write(ref consumed, r);
        }
        Volatile.Write(ref stopRound, Math.Min(Volatile.Read(ref stopRound), rounds));
        foreach (var w in workers)
            w.Join();
        if (failure != null)
            throw new InvalidOperationException("a simulator engine failed: " + failure.Message, failure);
        if (lines)
            output.WriteLine(closing);
        return new RunResult(final, closing, stopped);
    }

    /// <summary>Hands of stream k when the k streams have played total hands together: hands dealt out in turn.</summary>
    public static long Share(long total, int engines, int k) => total / engines + (k < total % engines ? 1 : 0);

    /// <summary>One engine as a first start makes it: in-memory store, credit 6000, pool 10000000.</summary>
    internal sealed class Engine
    {
        public readonly int Stream;
        public readonly CreditBand? Band;
        public readonly Slot Slot;
        public readonly SimulationStats? Stats;
        readonly PayoutSimulator simulator;
        long steps;
        readonly long stepLimit;

        /// <param name="start">The stream's generator at its start, when the caller jumped to it already (a replay plays one stream many times).</param>
        public Engine(SimulateSettings s, int stream, long hands, bool stats, CreditBand? band = null, Xoshiro256StarStar? start = null)
        {
            Stream = stream;
            Band = band;
            var random = start?.Clone() ?? StreamStart(s, stream, band);
            Slot = new Slot(random, new SystemClock(), new InMemoryPreferences(), model: s.Model);
            Slot.Init();
            if (!Slot.SetStake(s.Lines, s.Bet))
                throw new ArgumentOutOfRangeException(nameof(s), $"lines {s.Lines} and bet {s.Bet} are not a stake of the game");
            Slot.SetSimulator(true);
            Stats = stats ? new SimulationStats(s.Model) : null;
            simulator = new PayoutSimulator(Slot, _ => { }, (uint)hands) { observer = Stats };
            stepLimit = 5 * hands;
        }

        /// <summary>The generator of a stream at its start: the seed's (or the band's) jumped ahead stream × 2^128 draws.</summary>
        public static Xoshiro256StarStar StreamStart(SimulateSettings s, int stream, CreditBand? band) =>
            Xoshiro256StarStar.ForStream(band?.Seed(s.Seed) ?? s.Seed, stream);

        /// <summary>Steps until the engine has played <paramref name="target"/> hands or passed its step limit.</summary>
        public void RunTo(uint target)
        {
            if (Band is { } band)
            {
                var d = Slot.data;
                uint price = (uint)Slot.GetPrice();
                while (d.hands < target && steps <= stepLimit)
                {
                    // The table is chosen by the credit after the price is taken: that credit is the one held in the band.
                    if (d.state == SlotState.BET && (d.credit < band.Low + price || d.credit - price > band.High))
                        Slot.SetSimulatorCredit(band.Reset);
                    simulator.Step();
                    steps++;
                }
                return;
            }
            while (Slot.data.hands < target && steps <= stepLimit)
            {
                simulator.Step();
                steps++;
            }
        }

        /// <summary>The engine's counters now (batches not included).</summary>
        public void CopyTo(EngineResult r)
        {
            var d = Slot.data;
            r.Stream = Stream;
            r.Band = Band?.Index;
            r.Hands = d.hands;
            r.CreditIn = d.creditIn;
            r.CreditOut = d.creditOut;
            r.CreditOutBonus = d.creditOutBonus;
            r.CreditOutJackpot = d.creditOutJackpot;
            r.NoPrizeHand = d.noPrizeHand;
            r.BonusCount = d.bonusCount;
            r.JackpotCount = d.jackpotCount;
            r.Screens = Slot.screenCount;
            if (Stats != null)
                r.Stats.CopyCountsFrom(Stats);
        }

        /// <summary>The engine's counters now, and its batches unless told not to copy them.</summary>
        public EngineResult Result(bool withBatches = true)
        {
            var r = new EngineResult(Slot.model);
            CopyTo(r);
            if (Stats != null && withBatches)
                r.Stats.batches.AddRange(Stats.batches);
            return r;
        }
    }
}

/// <summary>
/// What one engine (one random stream) played: the counters of its lines and its statistics. Whole
/// numbers only, so that engines, threads and shards add up exactly.
/// </summary>
internal sealed class EngineResult
{
    public int Stream;
    /// <summary>The credit band a band run held the credit in, or null for the run itself.</summary>
    public int? Band;
    public uint Hands, NoPrizeHand, BonusCount, JackpotCount;
    public long CreditIn, CreditOut, CreditOutBonus, CreditOutJackpot, Screens;
    public readonly SimulationStats Stats;
    /// <summary>The tables the engine played, for the card pays its statistics count.</summary>
    public readonly SlotModel Model;

    public EngineResult(SlotModel? model = null, SimulationStats? stats = null)
    {
        Model = model ?? SlotModel.Shipped;
        Stats = stats ?? new SimulationStats(Model);
    }

    /// <summary>These counters with only the batches and head of the statistics, whose counts the caller keeps summed.</summary>
    public EngineResult Light()
    {
        var r = new EngineResult(Model, SimulationStats.BatchesOnly(Model))
        {
            Stream = Stream, Band = Band, Hands = Hands, NoPrizeHand = NoPrizeHand, BonusCount = BonusCount, JackpotCount = JackpotCount,
            CreditIn = CreditIn, CreditOut = CreditOut, CreditOutBonus = CreditOutBonus, CreditOutJackpot = CreditOutJackpot,
            Screens = Screens,
        };
        r.Stats.head = Stats.head;
        r.Stats.batches.AddRange(Stats.batches);
        r.Stats.batches.TrimExcess();
        return r;
    }

    /// <summary>The counters over every hand, as one batch.</summary>
    public SimulationStats.Batch Total => new(Hands, CreditIn, CreditOut, Hands - NoPrizeHand, BonusCount, CreditOutBonus, CreditOutJackpot);

    /// <summary>A copy of these counters with the given batches.</summary>
    public EngineResult WithBatches(IEnumerable<SimulationStats.Batch> batches)
    {
        var r = new EngineResult(Model)
        {
            Stream = Stream, Band = Band, Hands = Hands, NoPrizeHand = NoPrizeHand, BonusCount = BonusCount, JackpotCount = JackpotCount,
            CreditIn = CreditIn, CreditOut = CreditOut, CreditOutBonus = CreditOutBonus, CreditOutJackpot = CreditOutJackpot,
            Screens = Screens,
        };
        r.Stats.CopyCountsFrom(Stats);
        r.Stats.batches.AddRange(batches);
        return r;
    }

    /// <summary>The engines' counters added together, as the summed lines and the report show them.</summary>
    public static SlotData Sum(IEnumerable<EngineResult> engines)
    {
        uint hands = 0, noPrize = 0, bonuses = 0, jackpots = 0;
        long creditIn = 0, creditOut = 0, creditOutBonus = 0, creditOutJackpot = 0;
        foreach (var e in engines)
        {
            hands += e.Hands;
            creditIn += e.CreditIn;
            creditOut += e.CreditOut;
            creditOutBonus += e.CreditOutBonus;
            creditOutJackpot += e.CreditOutJackpot;
            noPrize += e.NoPrizeHand;
            bonuses += e.BonusCount;
            jackpots += e.JackpotCount;
        }
        return SlotData.Counters(hands, creditIn, creditOut, creditOutBonus, creditOutJackpot, noPrize, bonuses, jackpots);
    }
}
