/*
 * Simulates small shards of a three-stream run, spoils one in a chosen way and checks how the
 * merge answers. A case goes from the Edits table to Edited, which copies shard 1, lets Apply
 * change the JSON, renews the digests if asked and writes a new file; Merge then runs the merger
 * and hands back exit code, output and error text. Other tests merge sound shards as a control,
 * swap batches, leave a stream out or pass paths that hold no document. The constructor must write
 * shards 0 and 1 first, since the tests and Edited read them from the temporary folder.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using SlotBingo.Cli;
using SlotBingo.Simulator;

namespace SlotBingo.Tests.CommandLine;

/// <summary>
/// Shards that say something impossible, or are not shards at all: each is refused with one line naming
/// the file and the field, exit code 2, and nothing on the output.
/// </summary>
public sealed class MergeHostileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("merge-hostile-").FullName;
    // Two of a run's three streams, with their band runs; shard 2 is made where a case needs it.
    readonly string shard0, shard1;

    /// <summary>
    /// xUnit builds a new instance for each test case, so both shards are simulated again every
    /// time and no case sees files left by another.
    /// </summary>
    public MergeHostileTests()
    {
        shard0 = Shard(0);
        shard1 = Shard(1);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    const int Streams = 3;

    // The engines of another document, labelled as shard 1's.
    static void CopyEngines(JsonObject doc, string from)
    {
        // Only the engine arrays are taken over. The receiving document keeps its own run header,
        // so its seed and shard label no longer match where the engines came from.
        var other = JsonNode.Parse(File.ReadAllText(from))!;
        foreach (var array in new[] { "engines", "bandEngines" })
        {
            // A JsonNode can have one parent only; putting the other document's array straight
            // into this one would throw, hence the clone.
            var copy = other[array]!.DeepClone().AsArray();
            foreach (var e in copy)
                e!["stream"] = 1;
            doc[array] = copy;
        }
    }

    /// <summary>
    /// The seed is part of the file name, so shard 1 of seed 10 lands beside shard 1 of seed 9
    /// instead of overwriting it. The 75001 hands do not divide by three: shard 1 gets 25000 of
    /// them, the bound that the expected messages quote.
    /// </summary>
    string Shard(int i, ulong seed = 9)
    {
        string file = Path.Combine(dir, $"shard-{i}-{seed}.json");
        var s = new SimulateSettings(75001, 20, 2, seed, 1, Quiet: false, Report: false, Json: true,
            Shard: new ShardSpec(i, Streams), BandHands: 30000);
        var o = new StringWriter();
        // A failed simulation stops the test here, before its output could be taken for a shard.
        Assert.Equal(0, SimulateRunner.Run(s, o, new StringWriter()));
        File.WriteAllText(file, o.ToString());
        return file;
    }

    static (int Code, string Out, string Error) Merge(bool partial, params string[] files)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = SimulateMerge.Run(files, report: false, json: false, o, e, partial);
        return (code, o.ToString(), e.ToString());
    }

    // An edited copy of shard 1; "resign" recomputes the engines' digests as a forger would, so the sums
    // themselves must give the fault away.
    string Edited(string name, Action<JsonObject> edit, bool resign)
    {
        // The text is parsed afresh for each call and saved under another name, so shard 1 on disk
        // stays sound.
        var doc = JsonNode.Parse(File.ReadAllText(shard1))!.AsObject();
        edit(doc);
        if (resign)
        {
            // The settings are read after the edit, because the digest is computed from the
            // settings and the engine together; a digest made from the old header would not fit an
            // edited one. An edit used with resign must therefore still be readable by Settings
            // and ParseEngine, which is why the out-of-range and wrong-type cases leave it off.
            var settings = SimulateMerge.Settings(name, JsonDocument.Parse(doc.ToJsonString()).RootElement);
            foreach (var (array, band) in new[] { ("engines", false), ("bandEngines", true) })
            {
                foreach (var engine in doc[array]!.AsArray())
                {
                    var element = JsonDocument.Parse(engine!.ToJsonString()).RootElement;
                    var parsed = SimulateMerge.ParseEngine(name, element, settings, band);
                    // The engine is parsed into its own element before this write, so the new
                    // digest replaces the old one without disturbing what was read.
                    engine["digest"] = SimulateDocument.Digest(settings, parsed);
                }
            }
        }
        string file = Path.Combine(dir, name);
        File.WriteAllText(file, doc.ToJsonString());
        return file;
    }

    static JsonObject Engine(JsonObject doc) => doc["engines"]![0]!.AsObject();
    static JsonObject Counters(JsonObject doc) => Engine(doc)["counters"]!.AsObject();
    /// <summary>
    /// The key must exist already and hold a whole number: a missing one fails on the null instead
    /// of starting from 0.
    /// </summary>
    static void Add(JsonObject o, string key, long by) => o[key] = o[key]!.GetValue<long>() + by;

    /// <summary>
    /// Each row holds the name of an edit, whether to renew the digests, and a piece of the
    /// expected message. The same edit may stand twice: creditOut raised without new digests is
    /// caught by the digest, and with them by the line credits that no longer add up.
    /// </summary>
    public static TheoryData<string, bool, string> Edits => new()
    {
        // The faults a hand-edited shard showed: each merged and printed as a normal run before.
        { "creditOut raised by 5000000", false, "\"digest\" does not fit the content" },
        { "creditOut raised by 5000000", true, "\"lineCredits\" do not add up" },
        { "hands set to 4000000000", false, "\"hands\" is 4000000000, outside 0 to 25000" },
        { "creditIn set to 1", true, "\"creditIn\" 1 is not hands x lines x bet" },
        { "batches emptied", true, "\"batches\" hold 0 batches; 25000 hands make 2" },
        { "stream 1 relabelled 2", false, "\"digest\" does not fit the content" },
        // Re-signed as a forger would: the replay from the run's seed, stream and model gives them away.
        { "stream 1 relabelled 2", true, "(stream 2): its first hands played again from the run's seed 9, stream 2 and model count otherwise" },
        { "a shard of seed 10 labelled seed 9", true, "(stream 1): its first hands played again from the run's seed 9, stream 1 and model count otherwise" },
        { "stream 2's engine copied as stream 1", true, "(stream 1): its first hands played again from the run's seed 9, stream 1" },
        // Numbers beyond their type: never cast down.
        { "lines 65556", false, "\"lines\" is 65556, outside 1 to 20" },
        { "stream 4294967297", false, "\"stream\" is 4294967297, outside 0 to 2147483647" },
        { "bet 2.5", false, "\"bet\" is 2.5, not a whole number" },
        { "hands a string", false, "\"hands\" is a string, not a whole number" },
        { "noPrizeHand above hands", false, "\"noPrizeHand\" is 25001, outside 0 to 25000" },
        { "bonuses that paid nothing added", true, "\"bonusPays\" count" },
        { "largest pay beyond the tables", true, "\"pays\" largest is more than a hand can pay" },
        { "a band run's band unknown", false, "\"band\" is not one of easy, med, tuff" },
        { "format version 1", false, "format version 1; this build reads version 3 only" },
        { "format version 2", false, "format version 2; this build reads version 3 only" },
        { "format version 4", false, "format version 4; this build reads version 3 only" },
    };

    void Apply(string what, JsonObject doc)
    {
        // The names must match those in Edits letter for letter. There is no default case, so a
        // misspelt name leaves the shard as it was and the test fails on the expected message.
        switch (what)
        {
            case "creditOut raised by 5000000": Add(Counters(doc), "creditOut", 5_000_000); break;
            // This still fits an unsigned 32-bit number, so it is the shard's own share of 25000
            // hands that rules it out, not the type.
            case "hands set to 4000000000": Counters(doc)["hands"] = 4_000_000_000L; break;
            case "creditIn set to 1": Counters(doc)["creditIn"] = 1; break;
            case "batches emptied": Engine(doc)["batches"] = new JsonArray(); break;
            case "stream 1 relabelled 2":
                // The band engines are relabelled along with the main one, so the labels agree
                // with each other and only the digest or the replay can tell.
                Engine(doc)["stream"] = 2;
                foreach (var e in doc["bandEngines"]!.AsArray())
                    e!["stream"] = 2;
                break;
            // 65556 is 65536 + 20: cut down to 16 bits it would become 20, a valid number of
            // lines.
            case "lines 65556": doc["run"]!["lines"] = 65556; break;
            // 4294967297 is 2^32 + 1: cut down to 32 bits it would become 1, the very stream this
            // shard holds.
            case "stream 4294967297": Engine(doc)["stream"] = 4294967297L; break;
            case "bet 2.5": doc["run"]!["bet"] = 2.5; break;
            // The digits are the right ones; only the JSON type is wrong.
            case "hands a string": Counters(doc)["hands"] = "25000"; break;
            case "noPrizeHand above hands": Counters(doc)["noPrizeHand"] = 25001; break;
            case "bonuses that paid nothing added": AddBonuses(doc); break;
            // With the largest pay equal to the sum, a comparison of the two would find nothing
            // odd, so the limit has to come from what one hand can pay.
            case "largest pay beyond the tables": Engine(doc)["pays"]!["largest"] = Engine(doc)["pays"]!["sum"]!.GetValue<long>(); break;
            case "a band run's band unknown": doc["bandEngines"]![0]!["band"] = "hard"; break;
            case "a shard of seed 10 labelled seed 9": CopyEngines(doc, Shard(1, seed: 10)); break;
            case "stream 2's engine copied as stream 1": CopyEngines(doc, Shard(2)); break;
            // Version 1 is recognised by this "format" text alone; the "formatVersion" member
            // stays as the shard wrote it.
            case "format version 1": doc["format"] = "slotbingo-simulate/1"; break;
            case "format version 2": doc["formatVersion"] = 2; break;
            case "format version 4": doc["formatVersion"] = 4; break;
        }
    }

    // Two more bonuses paid with a card of 0, for four safes and 13 balls (one could be the bonus a run ends in).
    static void AddBonuses(JsonObject doc)
    {
        var pays = Engine(doc)["bonusPays"]!.AsArray();
        // The simulator's own class gives the position, so the test does not depend on how the
        // array is laid out.
        int index = new SlotBingo.Rules.SimulationStats().PayIndex(4, 13, 0);
        pays[index] = pays[index]!.GetValue<long>() + 2;
    }

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edited_shard_is_refused_naming_the_file_and_the_field(string what, bool resign, string expected)
    {
        string file = Edited("edited.json", doc => Apply(what, doc), resign);
        // Shard 2 is left out and partial is off, so the merge has a missing stream to complain of
        // as well. The fault in the edited file must be the one reported, and the only one.
        var (code, output, error) = Merge(false, shard0, file);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.StartsWith("error: " + file, error);
        Assert.Contains(expected, error);
    }

    // Two batches swapped keep every sum; the sample may miss them, the full replay never does.
    [Fact]
    public void Verify_all_finds_batches_out_of_their_place()
    {
        string file = Edited("swapped.json", doc =>
        {
            var batches = Engine(doc)["batches"]!.AsArray();
            var first = batches[0]!.DeepClone();
            // The node in slot 1 still belongs to the array, so a clone goes into slot 0; the
            // first batch was saved beforehand because this line overwrites it.
            batches[0] = batches[1]!.DeepClone();
            batches[1] = first;
        }, resign: true);
        var o = new StringWriter();
        var e = new StringWriter();
        // All three streams are given, so nothing but the swapped batches can cause the refusal.
        Assert.Equal(2, SimulateMerge.Run([shard0, file, Shard(2)], report: false, json: false, o, e, verifyAll: true));
        Assert.Contains($"error: {file}: engines[0] (stream 1): batch 0 played again from the run's seed 9", e.ToString());
        Assert.Equal("", o.ToString());
    }

    [Fact]
    public void The_untouched_shards_still_merge()
    {
        var (code, output, error) = Merge(false, shard0, shard1, Shard(2));
        Assert.True(code == 0, error);
        // The E figure is hands x lines x bet: 75001 x 20 x 2 = 3000040.
        Assert.Matches(@"^0075001 E 3000040 S \d+", output);
        var o = new StringWriter();
        Assert.Equal(0, SimulateMerge.Run([shard0, shard1, Shard(2)], report: false, json: false, o, new StringWriter(), verifyAll: true));
        // The full replay only checks; it must not change a character of the output.
        Assert.Equal(output, o.ToString());
    }

    [Fact]
    public void Some_of_a_run_s_shards_merge_only_with_partial_which_says_what_is_missing()
    {
        var (code, output, error) = Merge(false, shard0, shard1);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The 1 counts the missing streams, while the 2 in brackets is the number of the stream
        // itself, counted from 0.
        Assert.Contains("1 of the run's 3 streams are missing (2); give every shard, or --partial", error);

        (code, output, error) = Merge(true, shard0, shard1);
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.StartsWith("PARTIAL: 1 of 3 streams missing (2); not the run's closing line", output);
    }

    [Fact]
    public void What_is_not_a_regular_file_or_is_too_large_is_refused_before_it_is_read()
    {
        string huge = Path.Combine(dir, "huge.json");
        // The file is closed before the merge opens it. One byte over the limit is the smallest
        // size that has to be refused.
        using (var f = File.Create(huge))
            f.SetLength(SimulateMerge.MaxDocumentBytes + 1); // sparse: no disk taken
        var cases = new List<(string File, string Expected)>
        {
            (huge, "too large for a simulator document"),
            (dir, "not a regular file"),
            (Path.Combine(dir, "missing.json"), "no such file"),
            (Truncated(), "not a simulator document"),
        };
        // Reading /dev/zero never reaches an end, and opening a FIFO for reading waits for a
        // writer, so both must be recognised by their kind and not by trying to read them.
        if (OperatingSystem.IsLinux())
        {
            cases.Add(("/dev/zero", "/dev/zero is a device, not a regular file"));
            cases.Add((Fifo(), "is a FIFO, not a regular file"));
        }
        foreach (var (file, expected) in cases)
        {
            var watch = Stopwatch.StartNew();
            // Shard 0 is sound, so the refusal has to come from the second file.
            var (code, output, error) = Merge(false, shard0, file);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"{file} held the merge up");
            Assert.Equal(2, code);
            Assert.Equal("", output);
            Assert.Single(error.TrimEnd().Split('\n'));
            Assert.Contains(expected, error);
        }
    }

    string Truncated()
    {
        string file = Path.Combine(dir, "truncated.json");
        var text = File.ReadAllText(shard1);
        // Half of a real shard starts like a good document and breaks off inside the JSON, so the
        // parser must be the one to fail.
        File.WriteAllText(file, text[..(text.Length / 2)]);
        return file;
    }

    string Fifo()
    {
        string file = Path.Combine(dir, "fifo.json");
        // The path goes in as an argument of its own, so it needs no quoting. The exit code is
        // checked because without a FIFO the case would end as a missing file.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [file]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return file;
    }

    [Fact]
    public void A_shard_of_another_run_is_told_apart_from_a_damaged_one()
    {
        // Another seed: a sound file of another run, refused as such, not as damaged.
        var other = new SimulateSettings(75001, 20, 2, 10, 1, Quiet: false, Report: false, Json: true,
            Shard: new ShardSpec(2, Streams), BandHands: 30000);
        var o = new StringWriter();
        SimulateRunner.Run(other, o, new StringWriter());
        string file = Path.Combine(dir, "other-run.json");
        File.WriteAllText(file, o.ToString());
        // Streams 0, 1 and 2 are all present and the digests of the third file are its own, which
        // leaves the seed as the only difference.
        var (code, _, error) = Merge(false, shard0, shard1, file);
        Assert.Equal(2, code);
        Assert.Contains("seed 10 differs from 9", error);
        Assert.DoesNotContain("digest", error);
    }
}
