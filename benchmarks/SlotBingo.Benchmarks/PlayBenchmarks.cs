using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using SlotBingo.Rules;

namespace SlotBingo.Benchmarks;

/// <summary>
/// Hands per second of <see cref="Slot.Play"/> at 20 lines and bet 1, on one core and on every core
/// (one engine per core). Run with: dotnet run -c Release --project benchmarks/SlotBingo.Benchmarks
/// (add "-- quick" for a plain stopwatch run).
/// </summary>
[MemoryDiagnoser]
public class PlayBenchmarks
{
    const int HandsOneCore = 1_000_000;
    // Enough hands that every engine plays a million or so per call, whatever the number of cores.
    const int HandsAllCores = 16_000_000;
    Slot[] engines = [];

    [GlobalSetup]
    public void Setup()
    {
        engines = Enumerable.Range(0, Environment.ProcessorCount).Select(NewEngine).ToArray();
    }

    internal static Slot NewEngine(int stream)
    {
        var slot = new Slot(Xoshiro256StarStar.ForStream(42, stream), new SystemClock(), new InMemoryPreferences());
        slot.Init();
        slot.SetSimulator(true);
        return slot;
    }

    // Open bonuses are paid at once and a low credit topped up, as the simulator does.
    internal static void PlayHands(Slot slot, int hands)
    {
        var d = slot.data;
        for (int i = 0; i < hands; i++)
        {
            if (d.credit < 1000)
                d.credit += 1000;
            if (d.state == SlotState.BONUS1)
                slot.PickSafeDebug();
            slot.Play();
        }
    }

    [Benchmark(OperationsPerInvoke = HandsOneCore)]
    public void OneCore() => PlayHands(engines[0], HandsOneCore);

    // Time per hand of all engines together: hands per second = 1e9 / this.
    [Benchmark(OperationsPerInvoke = HandsAllCores)]
    public void AllCores() => Parallel.For(0, engines.Length, new ParallelOptions { MaxDegreeOfParallelism = engines.Length },
        k => PlayHands(engines[k], HandsAllCores / engines.Length));
}

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "parts")
        {
            Parts();
            return;
        }
        if (args.Length > 0 && args[0] == "quick")
        {
            Quick();
            return;
        }
        if (args.Length > 0 && args[0] == "coverage")
        {
            Coverage.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "precision")
        {
            Coverage.Precision(args[1..]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    // Nanoseconds per call of the pieces of a hand, to see where the time goes.
    static void Parts()
    {
        var slot = PlayBenchmarks.NewEngine(0);
        var rng = new Xoshiro256StarStar(3);
        const int n = 20_000_000;
        for (int round = 0; round < 3; round++)
        {
            long sink = 0;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) sink += rng.Next(224);
            double tRng = sw.Elapsed.TotalNanoseconds / n;
            sw.Restart();
            for (int i = 0; i < n / 10; i++) slot.ShuffleSlot();
            double tShuffle = sw.Elapsed.TotalNanoseconds / (n / 10);
            sw.Restart();
            for (int i = 0; i < n / 10; i++) slot.CheckPrizes();
            double tCheck = sw.Elapsed.TotalNanoseconds / (n / 10);
            sw.Restart();
            for (int i = 0; i < n / 10; i++) slot.NextHand();
            double tNext = sw.Elapsed.TotalNanoseconds / (n / 10);
            Console.WriteLine($"Next(224) {tRng:0.0} ns  ShuffleSlot {tShuffle:0.0} ns  CheckPrizes {tCheck:0.0} ns  NextHand {tNext:0.0} ns  ({sink % 2})");
        }
    }

    // A stopwatch run for quick comparisons while profiling.
    static void Quick()
    {
        var slot = PlayBenchmarks.NewEngine(0);
        PlayBenchmarks.PlayHands(slot, 2_000_000);
        for (int round = 0; round < 5; round++)
        {
            var sw = Stopwatch.StartNew();
            PlayBenchmarks.PlayHands(slot, 5_000_000);
            Console.WriteLine($"one core: {5_000_000 / sw.Elapsed.TotalSeconds / 1e6:0.00} M hands/s");
        }
        int cores = Environment.ProcessorCount;
        var engines = Enumerable.Range(0, cores).Select(PlayBenchmarks.NewEngine).ToArray();
        Parallel.For(0, cores, k => PlayBenchmarks.PlayHands(engines[k], 1_000_000));
        for (int round = 0; round < 3; round++)
        {
            var sw = Stopwatch.StartNew();
            Parallel.For(0, cores, new ParallelOptions { MaxDegreeOfParallelism = cores }, k => PlayBenchmarks.PlayHands(engines[k], 5_000_000));
            Console.WriteLine($"{cores} cores: {5_000_000.0 * cores / sw.Elapsed.TotalSeconds / 1e6:0.00} M hands/s");
        }
    }
}
