/*
 * Tests the payout simulator from three sides: running it in process, merging the JSON of separate
 * shards, and parsing its command line. `Run` and `Merge` wrap the simulator's entry points,
 * collect what they write in string writers, and hold the culture invariant meanwhile so the text
 * compares the same on any machine. `Shard` feeds a run's output into a file of the test's own
 * directory, which `Merge` then reads. Most checks rest on repeatability: the same seed, hands and
 * number of streams must give the same text, however the work is split.
 */
using System.CommandLine;
using System.Globalization;
using SlotBingo.Cli;
using SlotBingo.Rules;
using SlotBingo.Simulator;

namespace SlotBingo.Tests.CommandLine;

public sealed class SimulateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the directory belongs to one case alone
    /// and `Dispose` can delete it with all its files.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("simulate-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The seed is fixed so that two runs can be compared as text. JSON is the default here; tests
    /// that read the report or the progress lines pass `json: false`.
    /// </summary>
    static SimulateSettings Settings(uint hands, int threads = 1, ShardSpec? shard = null, ushort lines = 20, ushort bet = 1,
        ulong seed = 4, bool json = true, double? precision = null, uint bandHands = 0) =>
        new(hands, lines, bet, seed, threads, Quiet: false, Report: false, Json: json, Shard: shard, Precision: precision, BandHands: bandHands);

    /// <summary>
    /// Asserts exit code 0 itself, so a caller never compares the output of a failed run. A test
    /// that expects a failure has to call `SimulateRunner.Run` directly.
    /// </summary>
    static string Run(SimulateSettings s)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var o = new StringWriter();
            Assert.Equal(0, SimulateRunner.Run(s, o, new StringWriter()));
            return o.ToString();
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Plays stream i of n, with i counted from 0, and returns the path of its JSON. The settings
    /// that can vary are part of the file name, so shards that differ in just one of them lie side
    /// by side; equal arguments write the same file again.
    /// </summary>
    string Shard(int i, int n, uint hands = 130001, ushort lines = 20, ushort bet = 1, ulong seed = 4, uint bandHands = 0)
    {
        string file = Path.Combine(dir, $"shard-{i}-{n}-{lines}-{bet}-{seed}-{hands}-{bandHands}.json");
        File.WriteAllText(file, Run(Settings(hands, shard: new ShardSpec(i, n), lines: lines, bet: bet, seed: seed, bandHands: bandHands)));
        return file;
    }

    static (int Code, string Out, string Error) Merge(params string[] files) => Merge(false, files);

    /// <summary>
    /// Unlike `Run`, this asserts nothing about the exit code, so refusals can be examined too.
    /// With `partial` true the merge accepts a set in which streams are still absent, and its
    /// output can be merged again.
    /// </summary>
    static (int Code, string Out, string Error) Merge(bool partial, params string[] files)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var o = new StringWriter();
            var e = new StringWriter();
            int code = SimulateMerge.Run(files, report: false, json: true, o, e, partial);
            return (code, o.ToString(), e.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_sheet_at_one_line_gives_the_largest_pay_the_game_keeps_with_its_odds_and_the_spread_without_the_jackpot()
    {
        // `Settings` fixes Report to false, hence the `with`. One line at bet 1 makes the stake 1
        // credit, so a pay of 1000 credits is also 1000x the stake.
        string sheet = Run(Settings(20000, lines: 1, json: false) with { Report = true });
        Assert.Contains("largest a hand can pay: 1000 credits (1000x the stake) = lines 1000\n", sheet.ReplaceLineEndings("\n"));
        Assert.Matches(@"\n    odds 1 in [0-9.]+ x 10\^7 \(from the weights and the acceptance rule", sheet.ReplaceLineEndings("\n"));
        Assert.Contains("  without the progressive jackpot: mean ", sheet);
        Assert.Contains("  largest line prize more often than 1 in 10^8 hands: 1000 credits", sheet);
    }

    // The table is chosen by the credit after the price: at 200 credits a hand, a med-band run must never play a
    // hand from a credit of 2001 to 2200, which would draw its safes from the easy table.
    [Fact]
    public void A_band_run_holds_the_credit_after_the_price_in_its_band()
    {
        var band = CreditBand.All[1];
        var engine = new SimulateRunner.Engine(Settings(1, lines: 20, bet: 10), 0, 30000, stats: false, band);
        // The start lies 100 above the band's floor, less than the 200 credits a hand costs here.
        // Paying for the first hand without any correction would already leave the credit under
        // `band.Low`.
        engine.Slot.SetSimulatorCredit(band.Low + 100);
        for (uint hand = 1; hand <= 30000; hand++)
        {
            // `RunTo` takes the running total of hands, not a number to add, so each pass plays
            // one hand and the credit is checked after every one.
            engine.RunTo(hand);
            Assert.InRange(engine.Slot.creditBefore, band.Low, band.High);
        }
    }

    [Fact]
    public void Merged_shards_equal_one_process_running_the_same_streams()
    {
        // Neither 130001 nor 40001 divides by 3 (each leaves 2 over), so the streams get unequal
        // shares and a mistake in the split would show. Three threads here stand against three
        // shards below, because the number of streams is part of what decides the result.
        string whole = Run(Settings(130001, threads: 3, bandHands: 40001));
        // Shards in any order, merged in two steps: still the same document, counter for counter, band runs too.
        var (code, partial, _) = Merge(true, Shard(2, 3, bandHands: 40001), Shard(0, 3, bandHands: 40001));
        Assert.Equal(0, code);
        string partialFile = Path.Combine(dir, "partial.json");
        File.WriteAllText(partialFile, partial);
        // The partial document goes in as an ordinary input next to the one stream still absent.
        // All three streams are now there, so the merge runs without `partial`.
        var (code2, merged, error) = Merge(partialFile, Shard(1, 3, bandHands: 40001));
        Assert.Equal(0, code2);
        Assert.Equal("", error);
        Assert.Equal(whole, merged);
        Assert.Contains("\"hands\": 130001", merged);
    }

    [Fact]
    public void Shards_that_do_not_belong_together_are_refused_with_one_line()
    {
        string a = Shard(0, 3);
        var cases = new (string[] Files, string Expected)[]
        {
            ([a, Shard(1, 3, lines: 19)], "lines 19 differs from 20"),
            ([a, Shard(1, 3, bet: 2)], "bet 2 differs from 1"),
            ([a, Shard(1, 3, seed: 5)], "seed 5 differs from 4"),
            ([a, Shard(1, 4)], "streams 4 differs from 3"),
            ([a, Shard(1, 3, hands: 99999)], "hands of the run 99999 differs from 130001"),
            ([a, a], "stream 0 is already in"),
            ([a, Path.Combine(dir, "missing.json")], "no such file"),
            ([a, Write("broken.json", "{\"format\": ")], "not a simulator document"),
            ([a, Write("other.json", "{\"format\": \"something else\"}")], "not a document of simulate --json"),
        };
        foreach (var (files, expected) in cases)
        {
            var (code, output, error) = Merge(files);
            // A refusal must leave standard output empty, so that a caller redirecting it to a
            // file gets no half-made document.
            Assert.Equal(2, code);
            Assert.Equal("", output);
            Assert.Contains(expected, error);
            Assert.Single(error.TrimEnd().Split('\n'));
        }
    }

    /// <summary>
    /// Stores hand-made text, such as broken JSON, as a merge input and returns its path.
    /// </summary>
    string Write(string name, string text)
    {
        string file = Path.Combine(dir, name);
        File.WriteAllText(file, text);
        return file;
    }

    // The stopping rule ends where a run of exactly the hands it needed ends: the same counters and lines.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Precision_run_equals_a_run_of_the_hands_it_needed(int threads)
    {
        // The 5,000,000 hands are only a ceiling; the run is expected to stop earlier, once the
        // precision is reached.
        var text = Settings(5_000_000, threads: threads, lines: 19, json: false, precision: 0.5);
        string lines = Run(text);
        var needed = lines.Split('\n').Single(l => l.StartsWith("precision ±0.5 points reached after "));
        // Split at spaces, "precision ±0.5 points reached after N" has the hand count as its sixth
        // word, index 5.
        uint hands = uint.Parse(needed.Split(' ')[5], CultureInfo.InvariantCulture);
        Assert.Equal(0u, hands % 50000);
        // The upper bound is one step of 50000 below the ceiling, which proves that the precision
        // ended the run and not the hands running out.
        Assert.InRange(hands, 100000u, 4_950_000u);
        string fixedRun = Run(text with { Hands = hands, Precision = null });
        // The header names the hands allowed; everything after it is the same.
        Assert.Equal(fixedRun.Split('\n').Skip(2), lines.Replace(needed + "\n", "").Split('\n').Skip(2));
    }

    [Fact]
    public void A_precision_out_of_reach_fails_after_the_hands_allowed()
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // Missing the precision gives exit code 1, apart from the 2 used for bad options and
        // refused merges. The `Run` helper would fail here, as it demands 0.
        int code = SimulateRunner.Run(Settings(100000, json: false, precision: 0.001), o, e);
        Assert.Equal(1, code);
        Assert.Contains("precision ±0.001 points not reached in 100000 hands", e.ToString());
    }

    [Fact]
    public void Parallel_lines_are_the_sums_of_the_engines_at_each_50000()
    {
        var s = Settings(160000, threads: 3, json: false);
        // Rebuilds by hand what three threads do: engine k plays stream k and is created with its
        // share of the 160000 hands.
        var engines = Enumerable.Range(0, 3).Select(k => new SimulateRunner.Engine(s, k, SimulateRunner.Share(160000, 3, k), stats: false)).ToList();
        var expected = new List<string> { "seed 4", "WAIT 160000 HANDS. L 20 B 1" };
        // A line at each multiple of 50000; 160000 is not one, so only the closing line shows it.
        foreach (long total in new long[] { 50000, 100000, 150000, 160000 })
        {
            var sums = new List<EngineResult>();
            for (int k = 0; k < 3; k++)
            {
                // The engines keep their state from one checkpoint to the next, and the target is
                // each one's share of the running total. At 50000 the three stop at unequal
                // counts, since 50000 does not divide by 3, and their sum makes the printed line.
                engines[k].RunTo((uint)SimulateRunner.Share(total, 3, k));
                sums.Add(engines[k].Result());
            }
            expected.Add(PayoutSimulator.FormatLine(EngineResult.Sum(sums)));
        }
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var o = new StringWriter();
            SimulateRunner.Run(s, o);
            Assert.Equal(expected, o.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// These cases go through the real command, not the runner, because the combinations are judged
    /// among the parsed options. Shards count from 0, so 3/3 is out of range while 1/2 is a valid
    /// shard that fails only for what stands beside it or is absent.
    /// </summary>
    [Theory]
    [InlineData("--shard 3/3 --seed 1", "--shard accepts I/N")]
    [InlineData("--shard 1/2", "--shard needs --seed")]
    [InlineData("--shard 1/2 --seed 1 --threads 4", "--shard plays one stream")]
    [InlineData("--shard 1/2 --seed 1 --precision 0.1", "--precision applies to a whole run")]
    [InlineData("--precision 0", "--precision accepts percentage points")]
    public void Bad_shard_and_precision_options_print_one_line_and_exit_2(string args, string expected)
    {
        var root = new RootCommand { SimulateCommand.Create() };
        var error = new StringWriter();
        int code = CommandRunner.Run(root, ["simulate", .. args.Split(' ')], error);
        Assert.Equal(2, code);
        Assert.Contains(expected, error.ToString());
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
    }
}
