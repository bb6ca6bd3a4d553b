/*
 * Checks the simulate and tune commands with game models: loading, printing, refusing and tuning
 * them. Some tests go through Command, which parses real arguments and captures the console, while
 * others call the runner, tuner or merger directly with a Settings value and read the text they
 * write. Two pieces of state outlive a call and must be put back, the console writers and the
 * current culture; Command and Under do that in finally blocks. Model and shard files go into a
 * temporary folder that is removed after each test.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.RegularExpressions;
using SlotBingo.Cli;
using SlotBingo.Rules;
using SlotBingo.Simulator;

namespace SlotBingo.Tests.CommandLine;

public sealed class ModelCommandTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("model-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The run is fixed at 20 lines and a bet of 1. The thread count also sets the number of
    /// streams, so changing it changes the hands that are played, not just the speed.
    /// </summary>
    static SimulateSettings Settings(uint hands, int threads, bool report, bool json, ulong seed = 9) =>
        new(hands, 20, 1, seed, threads, Quiet: false, Report: report, Json: json);

    /// <summary>
    /// The culture is restored even when an assertion inside the delegate throws; otherwise later
    /// tests on the same thread would format numbers with a decimal comma.
    /// </summary>
    static string Under(string culture, Func<string> run)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            return run();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    static string Simulate(SimulateSettings s)
    {
        var o = new StringWriter();
        Assert.Equal(0, SimulateRunner.Run(s, o, new StringWriter()));
        return o.ToString();
    }

    static (int Code, string Out, string Error) Command(params string[] args)
    {
        // A new command tree is built for each call, so no parsed option carries over to the next.
        var root = new RootCommand { SimulateCommand.Create() };
        var error = new StringWriter();
        var (savedOut, savedError) = (Console.Out, Console.Error);
        var o = new StringWriter();
        // The commands write to the console; this class's tests are the only ones that read it back.
        lock (ConsoleLock)
        {
            Console.SetOut(o);
            // The same writer serves as Console.Error and as the runner's error argument, so
            // messages from both ways end up in one text, in the order they were written.
            Console.SetError(error);
            try
            {
                int code = CommandRunner.Run(root, args, error);
                return (code, o.ToString(), error.ToString());
            }
            finally
            {
                Console.SetOut(savedOut);
                Console.SetError(savedError);
            }
        }
    }

    /// <summary>
    /// Static because xUnit makes an instance per test while the console belongs to the whole
    /// process; a lock held per instance would keep nobody out.
    /// </summary>
    static readonly object ConsoleLock = new();

    [Theory]
    [InlineData("pt-BR")]
    [InlineData("es-ES")]
    public void Lines_report_and_json_use_a_point_whatever_the_culture(string culture)
    {
        // One stream, several streams and JSON are each tried, since each prints its figures in
        // another form.
        foreach (var s in new[] { Settings(120000, 1, report: true, json: false), Settings(120000, 3, report: true, json: false), Settings(60000, 2, report: false, json: true) })
        {
            string invariant = Under("", () => Simulate(s));
            string local = Under(culture, () => Simulate(s));
            Assert.Equal(invariant, local);
            Assert.Matches(@"\d\.\d\d ", local);
            // Catches a decimal comma such as "96,35%" but lets a thousands separator pass: in
            // "1,408 " the two digits after the comma are followed by a third, not by a space or a
            // percent sign.
            Assert.DoesNotMatch(@"\d,\d\d[\s%]", local);
        }
    }

    [Theory]
    [InlineData(1UL, 1)]
    [InlineData(7UL, 1)]
    [InlineData(2026UL, 4)]
    public void Print_model_then_model_gives_the_same_closing_line_and_counters_as_no_model(ulong seed, int threads)
    {
        var (code, printed, _) = Command("simulate", "--print-model");
        Assert.Equal(0, code);
        string file = Path.Combine(dir, "shipped.json");
        // The printed model makes the full round trip through text, file and loader, so a value
        // that was rounded or dropped on the way would show up as a different game below.
        File.WriteAllText(file, printed);
        var model = SimulateCommand.LoadModel(file);

        var s = Settings(150000, threads, report: false, json: true, seed: seed);
        string plain = Simulate(s);
        string withModel = Simulate(s with { Model = model });
        Assert.Equal(plain, withModel); // closing line, counters, engines and batches
        var lines = Settings(150000, threads, report: false, json: false, seed: seed);
        // The plain lines are compared too, because the JSON run does not show what a player of
        // the normal output sees.
        Assert.Equal(Simulate(lines), Simulate(lines with { Model = model }));
    }

    [Fact]
    public void A_model_file_that_breaks_a_rule_is_one_line_and_exit_2_for_simulate_and_tune()
    {
        string file = Path.Combine(dir, "bad.json");
        // The replacement relies on the exact text the writer produces. If that spacing or the
        // shipped value of 18 changes, nothing is replaced, the model stays valid and the exit
        // code check fails.
        File.WriteAllText(file, SlotModelJson.Write(SlotModel.Shipped).Replace("\"noPrizeThreshold\": 18", "\"noPrizeThreshold\": 180"));
        // Tune gets a valid target and parameter, so the model file is the only thing left to
        // refuse.
        foreach (var args in new[] { new[] { "simulate", "--model", file }, ["simulate", "tune", "--target-rtp", "96", "--vary", "payTable.scale", "--model", file] })
        {
            var (code, _, error) = Command(args);
            Assert.Equal(2, code);
            Assert.Equal($"error: {file}: acceptance.noPrizeThreshold must be from 0 to 100 (a draw from 0 to 99 above it keeps the screen), not 180", error.TrimEnd());
        }
        var (c, _, e) = Command("simulate", "tune", "--target-rtp", "96", "--vary", "iconWeights[0]");
        Assert.Equal(2, c);
        Assert.StartsWith("error: --vary 'iconWeights[0]' is not a parameter that can be tuned", e);
    }

    [Fact]
    public void Files_that_are_not_a_small_regular_file_are_refused_before_reading()
    {
        // This local folder hides the field of the same name and is deleted by the finally block
        // below.
        var dir = Directory.CreateTempSubdirectory("model-").FullName;
        try
        {
            string big = Path.Combine(dir, "big.json");
            using (var f = File.Create(big))
                f.SetLength(100L * 1024 * 1024); // sparse: refused by its size, never read
            // 100 x 1024 x 1024 = 104857600, the size the message must quote.
            Assert.Contains("104857600 bytes; a model file is at most", Assert.Throws<ModelException>(() => SimulateCommand.LoadModel(big)).Message);
            Assert.Contains("is a folder", Assert.Throws<ModelException>(() => SimulateCommand.LoadModel(dir)).Message);
            Assert.Contains("no such file", Assert.Throws<ModelException>(() => SimulateCommand.LoadModel(Path.Combine(dir, "none.json"))).Message);
            if (OperatingSystem.IsLinux())
            {
                Assert.Contains("not a regular file", Assert.Throws<ModelException>(() => SimulateCommand.LoadModel("/dev/zero")).Message);
                string fifo = Path.Combine(dir, "pipe.json");
                // The order of the conditions matters: ExitCode may be read only after the process
                // has ended, so WaitForExit comes first. If mkfifo fails or takes over five
                // seconds, this case is skipped.
                if (System.Diagnostics.Process.Start("mkfifo", fifo) is { } p && p.WaitForExit(5000) && p.ExitCode == 0)
                    Assert.Contains("not a regular file", Assert.Throws<ModelException>(() => SimulateCommand.LoadModel(fifo)).Message);
            }
            string good = Path.Combine(dir, "mine.json");
            File.WriteAllText(good, SlotModelJson.Write(SlotModel.Shipped).Replace("\"shipped\"", "\"mine\""));
            // The changed name proves that the values came from the file and not from the built-in
            // model.
            Assert.Equal("mine", SimulateCommand.LoadModel(good).Name);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_designers_model_changes_the_return_and_a_merge_refuses_shards_of_another_model()
    {
        // A draw from 0 to 99 above the threshold keeps the screen. At the shipped 18 that is 81
        // draws in 100, at 40 only 59, so the return has to move.
        var generous = SlotModel.Shipped.With(m => { m.Name = "generous"; m.NoPrizeThreshold = 40; });
        var s = Settings(100000, 1, report: false, json: false);
        string closing(string text) => text.TrimEnd().Split('\n')[^1];
        Assert.NotEqual(closing(Simulate(s)), closing(Simulate(s with { Model = generous })));

        // Both shards share the seed and together make a complete run of two, so only the model
        // can set them apart.
        var shard = s with { Json = true, Seed = 3 };
        string a = Path.Combine(dir, "a.json"), b = Path.Combine(dir, "b.json");
        File.WriteAllText(a, Simulate(shard with { Shard = new ShardSpec(0, 2) }));
        File.WriteAllText(b, Simulate(shard with { Shard = new ShardSpec(1, 2), Model = generous }));
        var error = new StringWriter();
        Assert.Equal(2, SimulateMerge.Run([a, b], report: false, json: false, new StringWriter(), error));
        Assert.Contains("model", error.ToString());
    }

    [Fact]
    public void Tune_finds_a_threshold_on_common_seeds_prints_each_step_and_writes_a_playable_model()
    {
        string tuned = Path.Combine(dir, "tuned.json");
        var s = Settings(200000, 10, report: true, json: false, seed: 5);
        var o = new StringWriter();
        var e = new StringWriter();
        var p = TuneParameterFor("acceptance.noPrizeThreshold");
        int code = 0;
        // Under expects a function that returns text, so the exit code leaves through the captured
        // variable and the returned string is ignored.
        Under("pt-BR", () =>
        {
            // The target is a fraction: 1.048 stands for a return of 104.8%.
            code = SimulateTune.Run(s, SlotModel.Shipped, p, 1.048, tuned, o, e);
            return "";
        });
        string text = o.ToString();
        var steps = text.Split('\n').Where(l => l.StartsWith("step ")).ToList();
        Assert.True(steps.Count >= 3, text);
        // The search ran under pt-BR, so the points in this pattern also show that the tuner
        // ignores the culture.
        Assert.All(steps, l => Assert.Matches(@"return \d+\.\d{3}%  95% CI \[\d+\.\d{3}%, \d+\.\d{3}%\]", l));
        Assert.Equal(0, code);
        Assert.Matches(new Regex(@"^tuned: acceptance\.noPrizeThreshold = \d+ ", RegexOptions.Multiline), text);
        var model = SimulateCommand.LoadModel(tuned);
        Assert.NotEqual(18, model.NoPrizeThreshold);
        // Shipped with only the tuned threshold and name put in must equal the written model,
        // which proves that no other value was touched.
        Assert.Equal(SlotModelJson.Write(SlotModel.Shipped.With(m => { m.NoPrizeThreshold = model.NoPrizeThreshold; m.Name = model.Name; })), SlotModelJson.Write(model));
    }

    // 40% lies below the scale's first range (0.5 to 1.5): the search widens it downwards, then confirms on the next seed.
    [Fact]
    public void Tune_searches_the_scale_below_its_first_range_and_confirms_on_another_seed()
    {
        string tuned = Path.Combine(dir, "tuned-40.json");
        var o = new StringWriter();
        int code = SimulateTune.Run(Settings(500000, 10, report: true, json: false, seed: 3), SlotModel.Shipped, TuneParameterFor("payTable.scale"),
            0.40, tuned, o, new StringWriter());
        string text = o.ToString();
        Assert.True(code == 0, text);
        // 0.2500 lies under the first lower bound of 0.5, so this step can appear only once the
        // range has been widened.
        Assert.Contains("payTable.scale = 0.2500 ", text);
        // Confirmation uses the next seed, 3 + 1 = 4, and four times the hands, 4 x 500000 =
        // 2000000. The value found begins with 0.1, below even the 0.25 step.
        Assert.Matches(new Regex(@"^confirm payTable\.scale = 0\.1\d{3} on seed 4 at 2000000 hands: return \d+\.\d{3}%.*\(target 40\.000% inside\)", RegexOptions.Multiline), text);
        Assert.Matches(new Regex(@"^returns: \d+\.\d{3}% on seed 3, \d+\.\d{3}% on seed 4$", RegexOptions.Multiline), text);
        Assert.Matches(new Regex(@"^each run of 500000 hands on 10 streams gives the return within ±\d\.\d{3} points \(95%\)$", RegexOptions.Multiline), text);
    }

    [Fact]
    public void Tuned_values_keep_the_model_playable()
    {
        var safe = TuneParameterFor("safeTables.med.weights[4]");
        var moved = safe.Apply(SlotModel.Shipped, 20);
        // Weight 4 goes from 6 to 20 and the 14 come off entry 0, from 66 to 52, so the total
        // stays at 463.
        Assert.Equal([52, 146, 137, 106, 20, 2], moved.SafeWeights[1]); // 14 more bonus weight taken from no safes
        Assert.Null(moved.Validate());
        // The upper end is the weight's own 6 plus the 66 it can take from entry 0; anything
        // beyond 72 would push that entry below zero.
        Assert.Equal((0.0, 72.0), (safe.Low, safe.High));
        var first = TuneParameterFor("safeTables.tuff.weights[0]").Apply(SlotModel.Shipped, 0);
        Assert.Equal([0, 170, 155, 130, 6, 2], first.SafeWeights[2]);

        var scaled = TuneParameterFor("payTable.scale").Apply(SlotModel.Shipped, 0.9389);
        // Pays are rounded to the nearest whole number: 1500 x 0.9389 = 1408.35 gives 1408, 750
        // gives 704.175 and so 704, and 300 gives 281.67 and so 282.
        Assert.Equal([1408, 704, 282], scaled.PayTable[0]);
        Assert.Equal([94, 38, 19], scaled.PayTable[8]);
        Assert.Equal([1500, 750, 300], SlotModel.Shipped.PayTable[0]); // the start model is not touched
    }

    static TuneParameter TuneParameterFor(string name)
    {
        // The parser's own reason becomes the assertion message, so a name it does not accept
        // explains itself.
        Assert.True(TuneParameter.TryParse(name, SlotModel.Shipped, out var p, out var why), why);
        return p;
    }
}
