using System.CommandLine;
using System.Text.Json;
using SlotBingo.Rules;

namespace SlotBingo;

/// <summary>
/// <c>simulate merge FILES...</c>: adds the JSON documents of shards (or of whole runs, or of earlier
/// merges) of one run into the closing line and PAR sheet that one process playing the same streams
/// prints. Every count is a whole number, so the merge is exact. Documents of different settings, and a
/// stream given twice, are refused with one line and exit code 2.
/// </summary>
public static class SimulateMerge
{
    /// <summary>A document that cannot be merged: the message names the file and the reason.</summary>
    public sealed class MergeException(string message) : Exception(message);

    public static Command Create()
    {
        var files = new Argument<string[]>("files") { Description = "JSON documents written by simulate --json.", Arity = ArgumentArity.OneOrMore };
        var report = new Option<bool>("--report") { Description = "Add the PAR sheet after the closing line." };
        var json = new Option<bool>("--json") { Description = "Write the merged JSON document instead." };
        var command = new Command("merge", "Add up the shards of a sharded run.") { files, report, json };
        command.SetAction(parse => Run(parse.GetValue(files)!, parse.GetValue(report), parse.GetValue(json), Console.Out, Console.Error));
        return command;
    }

    public static int Run(string[] files, bool report, bool json, TextWriter output, TextWriter error)
    {
        (SimulateSettings Settings, List<EngineResult> Engines) merged;
        try
        {
            merged = Merge(files.Select(f => (f, Read(f))).ToList());
        }
        catch (MergeException e)
        {
            error.WriteLine("error: " + e.Message);
            return Cli.UsageError;
        }
        var (settings, engines) = merged;
        var sheet = ParSheet.From(settings with { Json = json, Report = report }, engines);
        if (json)
        {
            sheet.WriteJson(output);
        }
        else
        {
            output.WriteLine(PayoutSimulator.FormatLine(EngineResult.Sum(engines)));
            if (report)
                sheet.WriteText(output);
        }
        output.Flush();
        return 0;
    }

    static JsonElement Read(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists)
                throw new MergeException($"{file}: no such file");
            // A shard of 4 billion hands holds about 20 MB of batches; anything far larger is not ours.
            if (info.Length > 512L * 1024 * 1024)
                throw new MergeException($"{file}: {info.Length} bytes is too large for a simulator document");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new MergeException($"{file}: not a simulator document ({e.Message.Split('.')[0]})");
        }
        catch (IOException e)
        {
            throw new MergeException($"{file}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            throw new MergeException($"{file}: {e.Message}");
        }
    }

    /// <summary>The settings the documents share and their engines by stream; throws when they do not fit together.</summary>
    internal static (SimulateSettings, List<EngineResult>) Merge(List<(string File, JsonElement Doc)> docs)
    {
        SimulateSettings? first = null;
        string firstFile = "";
        var byStream = new SortedDictionary<int, (string File, EngineResult Engine)>();
        foreach (var (file, doc) in docs)
        {
            var s = Settings(file, doc);
            if (first == null)
            {
                first = s;
                firstFile = file;
            }
            else
            {
                foreach (var (name, a, b) in new[]
                {
                    ("lines", (object)s.Lines, (object)first.Lines), ("bet", s.Bet, first.Bet), ("seed", s.Seed, first.Seed),
                    ("streams", s.Streams, first.Streams), ("hands of the run", s.Hands, first.Hands),
                })
                {
                    if (!a.Equals(b))
                        throw new MergeException($"{file}: {name} {a} differs from {b} in {firstFile}; shards of different runs cannot be merged");
                }
            }
            foreach (var e in Get(file, doc, "engines").EnumerateArray())
            {
                var engine = Engine(file, e);
                if (engine.Stream < 0 || engine.Stream >= s.Streams)
                    throw new MergeException($"{file}: stream {engine.Stream} is outside the run's {s.Streams} streams");
                if (byStream.TryGetValue(engine.Stream, out var seen))
                    throw new MergeException($"{file}: stream {engine.Stream} is already in {seen.File}; a shard cannot be merged twice");
                byStream[engine.Stream] = (file, engine);
            }
        }
        var settings = first! with { Shard = null, Threads = first.Streams };
        return (settings, byStream.Values.Select(v => v.Engine).ToList());
    }

    static SimulateSettings Settings(string file, JsonElement doc)
    {
        if (doc.ValueKind != JsonValueKind.Object || !doc.TryGetProperty("format", out var f) || f.GetString() != ParSheet.Format)
            throw new MergeException($"{file}: not a document of simulate --json ({ParSheet.Format})");
        if (Long(file, doc, "handsPerBatch") != SimulationStats.BatchHands)
            throw new MergeException($"{file}: batches of {Long(file, doc, "handsPerBatch")} hands, not {SimulationStats.BatchHands}");
        if (!ulong.TryParse(Get(file, doc, "seed").GetString(), out ulong seed))
            throw new MergeException($"{file}: the seed is not a whole number");
        int streams = (int)Long(file, doc, "streams");
        if (streams < 1)
            throw new MergeException($"{file}: {streams} streams");
        return new SimulateSettings((uint)Long(file, doc, "runHands"), (ushort)Long(file, doc, "lines"), (ushort)Long(file, doc, "bet"),
            seed, streams, Quiet: false, Report: false, Json: false, Shard: new ShardSpec(0, streams));
    }

    static EngineResult Engine(string file, JsonElement e)
    {
        var r = new EngineResult
        {
            Stream = (int)Long(file, e, "stream"),
            Hands = (uint)Long(file, e, "hands"),
            CreditIn = Long(file, e, "creditIn"),
            CreditOut = Long(file, e, "creditOut"),
            CreditOutBonus = Long(file, e, "creditOutBonus"),
            CreditOutJackpot = Long(file, e, "creditOutJackpot"),
            NoPrizeHand = (uint)Long(file, e, "noPrizeHand"),
            BonusCount = (uint)Long(file, e, "bonusCount"),
            JackpotCount = (uint)Long(file, e, "jackpotCount"),
            Screens = Long(file, e, "screens"),
        };
        Longs(file, e, "lineHits", r.Stats.lineHits);
        Longs(file, e, "lineCredits", r.Stats.lineCredits);
        Longs(file, e, "bonusPays", r.Stats.bonusPays);
        foreach (var b in Get(file, e, "batches").EnumerateArray())
        {
            if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4)
                throw new MergeException($"{file}: a batch is not [wagered, paid, hits, bonuses]");
            r.Stats.batches.Add(new SimulationStats.Batch(SimulationStats.BatchHands,
                Whole(file, b[0], "batches"), Whole(file, b[1], "batches"), Whole(file, b[2], "batches"), Whole(file, b[3], "batches")));
        }
        return r;
    }

    static JsonElement Get(string file, JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) ? v : throw new MergeException($"{file}: \"{name}\" is missing");

    static long Long(string file, JsonElement e, string name) => Whole(file, Get(file, e, name), name);

    static long Whole(string file, JsonElement v, string name) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long x) && x >= 0 ? x : throw new MergeException($"{file}: \"{name}\" is not a whole count");

    static void Longs(string file, JsonElement e, string name, long[] into)
    {
        var a = Get(file, e, name);
        if (a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != into.Length)
            throw new MergeException($"{file}: \"{name}\" does not hold {into.Length} counts");
        int i = 0;
        foreach (var v in a.EnumerateArray())
            into[i++] = Whole(file, v, name);
    }
}
