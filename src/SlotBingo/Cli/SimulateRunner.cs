using SlotBingo.Rules;

namespace SlotBingo;

/// <summary>What one <c>simulate</c> run plays and prints.</summary>
public sealed record SimulateSettings(
    uint Hands, ushort Lines, ushort Bet, ulong Seed, int Threads, bool Quiet, bool Report, bool Json);

/// <summary>
/// Runs the payout simulator headless. One engine runs the simulator's own sequence without its waits;
/// several engines share the hands in rounds of 50000, each on its own thread and random stream, and
/// the lines show their summed counters.
/// </summary>
public static class SimulateRunner
{
    const int Round = 50000;

    /// <summary>Plays the run and writes its lines; returns the exit code.</summary>
    public static int Run(SimulateSettings s, TextWriter output)
    {
        bool stats = s.Report || s.Json;
        bool lines = !s.Quiet && !s.Json;
        if (lines)
            output.WriteLine("seed " + s.Seed);

        int threads = (int)Math.Min((uint)s.Threads, s.Hands);
        // About a hundred batches in all, whatever the number of engines.
        int batchHands = (int)Math.Max(1, s.Hands / 100);
        var engines = new Engine[threads];
        string closing;
        if (threads == 1)
        {
            var engine = engines[0] = new Engine(s, 0, s.Hands, stats ? batchHands : 0);
            string last = "";
            var simulator = new PayoutSimulator(engine.Slot, line =>
            {
                last = line;
                if (lines)
                    output.WriteLine(line);
            }, s.Hands) { observer = engine.Stats };
            simulator.RunToEnd();
            closing = last;
        }
        else
        {
            closing = RunParallel(s, engines, batchHands, stats, lines, output);
        }

        if (s.Quiet && !s.Json)
            output.WriteLine(closing);
        if (stats)
        {
            var sheet = ParSheet.From(s, engines, closing, batchHands);
            if (s.Json)
                sheet.WriteJson(output);
            else
                sheet.WriteText(output);
        }
        output.Flush();
        return 0;
    }

    static string RunParallel(SimulateSettings s, Engine[] engines, int batchHands, bool stats, bool lines, TextWriter output)
    {
        int threads = engines.Length;
        if (lines)
            output.WriteLine("WAIT " + s.Hands + " HANDS. L " + s.Lines + " B " + s.Bet);

        long roundTarget = Math.Min(Round, s.Hands);
        bool ready = false, finished = false;
        var barrier = new Barrier(threads, _ =>
        {
            // Runs on one thread while the others wait. The first phase only makes the engines.
            if (!ready)
            {
                ready = true;
                return;
            }
            if (lines && roundTarget % Round == 0)
                output.WriteLine(PayoutSimulator.FormatLine(Sum(engines)));
            if (roundTarget >= s.Hands)
                finished = true;
            else
                roundTarget = Math.Min(roundTarget + Round, s.Hands);
        });

        var workers = new Thread[threads];
        for (int k = 0; k < threads; k++)
        {
            int stream = k;
            workers[k] = new Thread(() =>
            {
                // Each engine is made on its own thread, so engines do not share cache lines.
                var engine = engines[stream] = new Engine(s, stream, Share(s.Hands, threads, stream), stats ? batchHands : 0);
                barrier.SignalAndWait();
                while (!finished)
                {
                    engine.RunTo((uint)Share(roundTarget, threads, stream));
                    barrier.SignalAndWait();
                }
            }) { IsBackground = true, Name = "simulate " + k };
        }
        foreach (var w in workers)
            w.Start();
        foreach (var w in workers)
            w.Join();
        string closing = PayoutSimulator.FormatLine(Sum(engines));
        if (lines)
            output.WriteLine(closing);
        return closing;
    }

    // Hands of engine k when the engines have played total hands together: hands dealt out in turn.
    static long Share(long total, int engines, int k) => total / engines + (k < total % engines ? 1 : 0);

    /// <summary>The engines' counters added together, as the summed lines and the report show them.</summary>
    internal static SlotData Sum(Engine[] engines)
    {
        var sum = new SlotData();
        foreach (var e in engines)
        {
            var d = e.Slot.data;
            sum.hands += d.hands;
            sum.creditIn += d.creditIn;
            sum.creditOut += d.creditOut;
            sum.creditOutBonus += d.creditOutBonus;
            sum.creditOutJackpot += d.creditOutJackpot;
            sum.noPrizeHand += d.noPrizeHand;
            sum.bonusCount += d.bonusCount;
            sum.jackpotCount += d.jackpotCount;
        }
        return sum;
    }

    /// <summary>One engine as a first start makes it: in-memory store, credit 6000, pool 10000000.</summary>
    internal sealed class Engine
    {
        public readonly Slot Slot;
        public readonly SimulationStats? Stats;
        readonly PayoutSimulator simulator;
        long steps;
        readonly long stepLimit;

        public Engine(SimulateSettings s, int stream, long hands, int batchHands)
        {
            Slot = new Slot(Xoshiro256StarStar.ForStream(s.Seed, stream), new SystemClock(), new InMemoryPreferences());
            Slot.Init();
            Slot.data.lines = s.Lines;
            Slot.data.bet = s.Bet;
            Slot.SetSimulator(true);
            Stats = batchHands > 0 ? new SimulationStats(batchHands) : null;
            simulator = new PayoutSimulator(Slot, _ => { }, (uint)hands) { observer = Stats };
            stepLimit = 5 * hands;
        }

        /// <summary>Steps until the engine has played <paramref name="target"/> hands or passed its step limit.</summary>
        public void RunTo(uint target)
        {
            while (Slot.data.hands < target && steps <= stepLimit)
            {
                simulator.Step();
                steps++;
            }
        }
    }
}
