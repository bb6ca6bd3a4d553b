/*
 * Checks simulator documents and folds their engines into the result of one run. Run passes Merge
 * a lazy sequence, so a file is read, parsed and checked before the next is opened. Settings reads
 * a document's run parameters, which must equal the first document's; each engine then goes
 * through ParseEngine, the digest, CheckSums and ShardReplay.Check before it is kept under its
 * band and stream. A failed check throws MergeException, which Run turns into an error line and
 * the usage exit code, so the PAR sheet is built and written only from engines that passed.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using SlotBingo.Host;
using SlotBingo.Rules;
using SlotBingo.Simulator;

namespace SlotBingo.Cli;

/// <summary>
/// <c>simulate merge FILES...</c>: adds the JSON documents of shards (or of whole runs, or of earlier
/// merges) of one run into the closing line and PAR sheet that one process playing the same streams
/// prints. Every count is a whole number, so the merge is exact.
/// <para>Nothing in a document is taken on trust: a file is read only if it is a regular file within the
/// size limit; every number must be a whole number within its type and range (never cast down); each
/// engine's digest must fit its content (else the file was damaged or edited); and each engine must add
/// up (wagered = hands × lines × bet, the batches within the totals, each count within what its hands
/// allow). Documents of different runs, a stream given twice and a run with streams missing (unless
/// <c>--partial</c>) are refused too. Each refusal is one line naming the file and the field, exit code 2.</para>
/// </summary>
public static class SimulateMerge
{
    /// <summary>A document that cannot be merged: the message names the file and the reason.</summary>
    public sealed class MergeException(string message) : Exception(message);

    /// <summary>A shard of 4 billion hands with its band runs holds about 100 MB of batches; anything far larger is not ours.</summary>
    public const long MaxDocumentBytes = 512L * 1024 * 1024;

    public static Command Create()
    {
        var files = new Argument<string[]>("files") { Description = "JSON documents written by simulate --json.", Arity = ArgumentArity.OneOrMore };
        var report = new Option<bool>("--report") { Description = "Add the PAR sheet after the closing line." };
        var json = new Option<bool>("--json") { Description = "Write the merged JSON document instead." };
        var partial = new Option<bool>("--partial") { Description = "Merge even though some of the run's streams are missing; says how many." };
        var csv = new Option<string?>("--csv") { Description = "Also write the PAR sheet's tables as CSV files into DIR.", HelpName = "DIR" };
        var plot = new Option<string?>("--plot") { Description = "Also write the charts (PNG and SVG) into DIR.", HelpName = "DIR" };
        var verify = new Option<string>("--verify")
        {
            Description = "How much of each engine to play again from the run's seed, stream and model: sample (its first hands and "
                + "about 3% of its batches, chosen by its digest) or all.",
            DefaultValueFactory = _ => "sample",
        };
        // Any other word is refused at parsing, so the comparison with "all" in the action can
        // take the rest to mean a sample.
        verify.AcceptOnlyFromAmong("sample", "all");
        var command = new Command("merge", "Add up the shards of a sharded run.") { files, report, json, partial, csv, plot, verify };
        command.SetAction(parse =>
        {
            SimulateCommand.UseInvariantCulture();
            return Run(parse.GetValue(files)!, parse.GetValue(report), parse.GetValue(json), Console.Out, Console.Error,
                parse.GetValue(partial), parse.GetValue(csv), parse.GetValue(plot), parse.GetValue(verify) == "all");
        });
        return command;
    }

    /// <param name="verifyAll">Plays every batch of every engine again, not a sample.</param>
    public static int Run(string[] files, bool report, bool json, TextWriter output, TextWriter error,
        bool partial = false, string? csvDir = null, string? plotDir = null, bool verifyAll = false)
    {
        Merged merged;
        // The output folders are judged before any document is read, so a refused folder ends the
        // command without the reading and replaying of a long merge.
        if (OutputFolders.Refusal(csvDir, plotDir) is { } refusal)
        {
            error.WriteLine("error: " + refusal.Message);
            return refusal.ExitCode;
        }
        // The Select below is lazy: Read runs while Merge enumerates it, so its exceptions arise
        // inside this try as well.
        try
        {
            // One document at a time: a merge of many shards holds their engines' counts, never their files.
            merged = Merge(files.Select(f => (f, Read(f))), verifyAll, light: !json);
            // At most ten stream numbers are listed: with 12 missing the message gives the count
            // 12, the ten lowest numbers and ", ...".
            if (merged.Missing.Count > 0 && !partial)
                throw new MergeException($"{merged.Missing.Count} of the run's {merged.Settings.Streams} streams are missing ("
                    + string.Join(", ", merged.Missing.Take(10)) + (merged.Missing.Count > 10 ? ", ..." : "")
                    + "); give every shard, or --partial to merge these alone");
        }
        catch (MergeException e)
        {
            error.WriteLine("error: " + e.Message);
            return CommandRunner.UsageError;
        }
        // Settings taken from a document have Json and Report false, so this call's own flags must
        // go in before the sheet is built from them.
        var settings = merged.Settings with { Json = json, Report = report };
        var sheet = ParSheet.From(settings, merged.Engines, merged.BandEngines, merged.Stats, merged.BandStats);
        // With json set the document goes out alone: neither the closing line nor the text sheet
        // is printed, even when report is set too. The CSV files and charts below are written in
        // either case.
        if (json)
        {
            sheet.WriteJson(output);
        }
        else
        {
            // With streams missing, the usual closing line would pass for the whole run's, so the
            // sheet's partial line takes its place.
            output.WriteLine(merged.Missing.Count == 0 ? PayoutSimulator.FormatLine(EngineResult.Sum(merged.Engines)) : sheet.PartialLine);
            if (report)
                sheet.WriteText(output);
        }
        if (csvDir != null)
            SimulateCsv.Write(sheet, csvDir);
        if (plotDir != null)
            SimulatePlot.Write(sheet, plotDir);
        output.Flush();
        return 0;
    }

    static JsonElement Read(string file)
    {
        // FileNotFoundException is itself an IOException, so its catch has to stand before the
        // general one to give the shorter message. A missing folder in the path ends in the
        // general catch.
        try
        {
            // The kind of file is checked before anything is read: a device or a FIFO is refused, not read
            // without end or waited on.
            var bytes = SafeFile.ReadAllBytes(file, MaxDocumentBytes);
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            // The document's memory goes back to a pool when `using` ends. Clone copies the
            // element out; without it the caller would read from a disposed document and get an
            // exception.
            return doc.RootElement.Clone();
        }
        catch (FileNotFoundException)
        {
            throw new MergeException($"{file}: no such file");
        }
        catch (FileRefusedException e) when (e.Reason == FileRefusal.TooLarge)
        {
            throw new MergeException($"{file}: larger than {MaxDocumentBytes} bytes, too large for a simulator document");
        }
        catch (JsonException e)
        {
            // The parser's message goes on with the position after its first sentence; only the
            // text before the first period is kept.
            throw new MergeException($"{file}: not a simulator document ({e.Message.Split('.')[0]})");
        }
        catch (IOException e)
        {
            // Some system messages already begin with the path, and those are passed on as they
            // are so that the file is not named twice.
            throw new MergeException(e.Message.StartsWith(file, StringComparison.Ordinal) ? e.Message : $"{file}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            throw new MergeException($"{file}: {e.Message}");
        }
    }

    /// <param name="Stats">The engines' statistics added up, when the engines were kept light (their batches only); null when whole.</param>
    /// <param name="BandStats">The same for each band's runs, by band.</param>
    internal sealed record Merged(SimulateSettings Settings, List<EngineResult> Engines, List<EngineResult> BandEngines, List<int> Missing,
        SimulationStats? Stats = null, SimulationStats[]? BandStats = null);

    /// <summary>The settings the documents share and their engines by stream; throws when they do not fit together.</summary>
    /// <param name="light">Keeps of each engine its counters and batches only, adding its statistics' counts up as it goes,
    /// so many shards merge in little memory; a merge that writes the engines out again keeps them whole.</param>
    internal static Merged Merge(IEnumerable<(string File, JsonElement Doc)> docs, bool verifyAll = false, bool light = false)
    {
        SimulateSettings? first = null;
        SimulationStats? mainSum = null;
        SimulationStats[]? bandSums = null;
        string firstFile = "";
        // Main engines are filed under band -1 and band runs under their band's index, so a
        // stream's main engine and its band runs are separate entries. The sort makes the result
        // independent of the order of the files: main engines come first by stream, then each
        // band's by stream, so (-1, 5) stands before (2, 0).
        var byStream = new SortedDictionary<(int Band, int Stream), (string File, EngineResult Engine)>();
        foreach (var (file, doc) in docs)
        {
            var s = Settings(file, doc);
            if (first == null)
            {
                first = s;
                firstFile = file;
                if (light)
                {
                    mainSum = new SimulationStats(s.Model);
                    // There is one sum for each credit band, and an engine's band index picks its
                    // sum below, so the order of CreditBand.All has to match those indexes.
                    bandSums = CreditBand.All.Select(_ => new SimulationStats(s.Model)).ToArray();
                }
            }
            else
            {
                // The values are boxed so that one loop can compare them all. Boxed Equals needs
                // the same type on both sides, which holds because each pair comes from the same
                // property. Models are compared by fingerprint, since each document may carry
                // tables of its own, parsed into a separate object.
                foreach (var (name, a, b) in new[]
                {
                    ("lines", (object)s.Lines, (object)first.Lines), ("bet", s.Bet, first.Bet), ("seed", s.Seed, first.Seed),
                    ("streams", s.Streams, first.Streams), ("hands of the run", s.Hands, first.Hands), ("band hands", s.BandHands, first.BandHands),
                    ("model", SlotModelJson.Fingerprint(s.Model), SlotModelJson.Fingerprint(first.Model)),
                })
                {
                    if (!a.Equals(b))
                        throw new MergeException($"{file}: {name} {a} differs from {b} in {firstFile}; shards of different runs cannot be merged");
                }
                // The same tables: one copy of them for every engine.
                s = s with { Model = first.Model };
            }
            // Both lists must be present: a run without band runs needs an empty "bandEngines",
            // because Get refuses a document that leaves it out.
            foreach (var (array, band) in new[] { ("engines", false), ("bandEngines", true) })
            {
                var engines = Get(file, doc, array);
                if (engines.ValueKind != JsonValueKind.Array)
                    throw new MergeException($"{file}: \"{array}\" is not a list of engines");
                int index = 0;
                foreach (var e in engines.EnumerateArray())
                {
                    string where = $"{file}: {array}[{index++}]";
                    // Each check catches what the one before lets through. The digest is computed
                    // from the parsed engine and shows a change made after writing; the sums show
                    // content that contradicts itself; the replay shows content that is consistent
                    // but belongs to another stream or seed. The replay has to play hands, so it
                    // comes last and is not spent on an engine the others refuse.
                    var engine = ParseEngine(where, e, s, band);
                    string digest = Get(where, e, "digest") is { ValueKind: JsonValueKind.String } d ? d.GetString()! : "";
                    if (digest != SimulateDocument.Digest(s, engine))
                        throw new MergeException($"{where} (stream {engine.Stream}): \"digest\" does not fit the content: the file was damaged or edited after it was written");
                    CheckSums($"{where} (stream {engine.Stream})", engine, s);
                    if (ShardReplay.Check(s, engine, digest, verifyAll) is { } part)
                        throw new MergeException($"{where} (stream {engine.Stream}{BandName(engine)}): {part} played again from the run's seed {s.Seed}, "
                            + $"stream {engine.Stream} and model count otherwise: not this run's stream (relabelled, from another seed or copied)");
                    var key = (engine.Band ?? -1, engine.Stream);
                    if (byStream.TryGetValue(key, out var seen))
                        throw new MergeException($"{where}: stream {engine.Stream}{BandName(engine)} is already in {seen.File}; a shard cannot be merged twice");
                    if (light)
                    {
                        (engine.Band is { } bi ? bandSums![bi] : mainSum!).Add(engine.Stats);
                        // Light drops the counts that the digest, the sums, the replay and the
                        // adding up above all need, so it must stay the last step before the
                        // engine is stored.
                        engine = engine.Light();
                    }
                    byStream[key] = (file, engine);
                }
            }
        }
        // `first` is set only if there was at least one document, which the command's arity of one
        // or more provides. The shard is removed and the threads are set to the stream count, so
        // the settings describe one process that plays every stream.
        var settings = first! with { Shard = null, Threads = first.Streams };
        var main = byStream.Values.Where(v => v.Engine.Band == null).Select(v => v.Engine).ToList();
        var bands = byStream.Values.Where(v => v.Engine.Band != null).Select(v => v.Engine).ToList();
        var present = main.Select(e => e.Stream).ToHashSet();
        // Every stream present brings its three band runs, when the run played them.
        foreach (var e in main)
        {
            if (settings.BandHands > 0 && CreditBand.All.Any(b => !byStream.ContainsKey((b.Index, e.Stream))))
                throw new MergeException($"{byStream[(-1, e.Stream)].File}: stream {e.Stream} lacks some of its band runs (the run played {settings.BandHands} hands in each band)");
        }
        // This is the reverse of the check above: without it, band figures could cover streams
        // that the main figures lack.
        foreach (var e in bands)
        {
            if (!present.Contains(e.Stream))
                throw new MergeException($"{byStream[(e.Band!.Value, e.Stream)].File}: the band run of stream {e.Stream} comes without the stream's own engine");
        }
        // ParseEngine has refused streams outside the run, so what is absent from 0 to Streams - 1
        // is what is missing: of 4 streams with 0 and 2 present, the list is 1 and 3.
        var missing = Enumerable.Range(0, settings.Streams).Where(k => !present.Contains(k)).ToList();
        return new Merged(settings, main, bands, missing, mainSum, bandSums);
    }

    /// <summary>
    /// A main engine gives an empty text, so messages can append the result without asking which
    /// kind they have.
    /// </summary>
    static string BandName(EngineResult e) => e.Band is { } b ? $" (band {CreditBand.All[b].Name})" : "";

    /// <summary>The run's settings as a document gives them, every value checked for type and range.</summary>
    internal static SimulateSettings Settings(string file, JsonElement doc)
    {
        if (doc.ValueKind != JsonValueKind.Object || !doc.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String)
            throw new MergeException($"{file}: not a document of simulate --json ({SimulateDocument.FormatName})");
        string format = f.GetString()!;
        // The first version named its version in the format's name.
        if (format.StartsWith(SimulateDocument.FormatName + "/", StringComparison.Ordinal))
            throw new MergeException($"{file}: format version {format[(SimulateDocument.FormatName.Length + 1)..]}; this build reads version {SimulateDocument.FormatVersion} only, so play the run again with it");
        if (format != SimulateDocument.FormatName)
            throw new MergeException($"{file}: not a document of simulate --json ({SimulateDocument.FormatName})");
        // The version is settled before the run's fields are read, so a document of another
        // version is refused for that and not for some field it lacks.
        var version = Get(file, doc, "formatVersion");
        if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt64(out long v) || v != SimulateDocument.FormatVersion)
            throw new MergeException($"{file}: format version {version.GetRawText()}; this build reads version {SimulateDocument.FormatVersion} only, so play the run again with it");
        var run = Get(file, doc, "run");
        string at = file + ": run";
        if (Whole(at, run, "handsPerBatch", SimulationStats.BatchHands, SimulationStats.BatchHands) is var batch && batch != SimulationStats.BatchHands)
            throw new MergeException($"{at}: batches of {batch} hands, not {SimulationStats.BatchHands}");
        // The seed may use all 64 bits, while readers that hold JSON numbers as doubles are exact
        // only up to 2^53; as a string it keeps every digit. NumberStyles.None takes digits alone,
        // so "-1" and " 7" are refused.
        var seedText = Get(at, run, "seed");
        if (seedText.ValueKind != JsonValueKind.String || !ulong.TryParse(seedText.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
            throw new MergeException($"{at}: \"seed\" is not a whole number from 0 to {ulong.MaxValue} written as a string");
        // The limit is the one `--shard` sets for N, and it keeps the cast to int from cutting
        // anything off.
        int streams = (int)Whole(at, run, "streams", 1, 1_000_000);
        var model = SlotModel.Shipped;
        // A document without a model counts as played on the shipped tables. TryGetProperty throws
        // on anything but an object, but the reads above have already refused such a "run".
        if (run.TryGetProperty("model", out var m))
        {
            try
            {
                model = SlotModelJson.Parse(System.Text.Encoding.UTF8.GetBytes(m.GetRawText()), "model", "the model");
            }
            catch (ModelException e)
            {
                throw new MergeException($"{at}: {e.Message}");
            }
        }
        // Each number is held to its range before it is cast. The document's own shard index is
        // not read: documents are compared by run, and each engine names its stream itself.
        return new SimulateSettings((uint)Whole(at, run, "runHands", 1, uint.MaxValue), (ushort)Whole(at, run, "lines", 1, SlotConf.LineMax),
            (ushort)Whole(at, run, "bet", 1, SlotConf.BetMax), seed, streams, Quiet: false, Report: false, Json: false,
            Shard: new ShardSpec(0, streams), BandHands: (uint)Whole(at, run, "bandHands", 0, uint.MaxValue))
        { Model = model };
    }

    /// <summary>An engine as a document gives it, every value checked for type and range; its digest and sums are checked apart.</summary>
    internal static EngineResult ParseEngine(string where, JsonElement e, SimulateSettings s, bool band)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new MergeException($"{where}: not an engine object");
        var r = new EngineResult(s.Model) { Stream = (int)Whole(where, e, "stream", 0, int.MaxValue) };
        // The share of hands worked out below needs a stream inside the run. Once the stream is
        // known, later messages name it beside the engine's place in the list.
        if (r.Stream >= s.Streams)
            throw new MergeException($"{where}: \"stream\" {r.Stream} is outside the run's {s.Streams} streams");
        where = $"{where} (stream {r.Stream})";
        // Get refuses an engine without the field, so a main engine has to state its band as null
        // and cannot merely leave it out.
        var bandName = Get(where, e, "band");
        if (band)
        {
            r.Band = bandName.ValueKind == JsonValueKind.String && CreditBand.Named(bandName.GetString()!) is { } b
                ? b.Index
                : throw new MergeException($"{where}: \"band\" is not one of {string.Join(", ", CreditBand.All.Select(x => x.Name))}");
        }
        else if (bandName.ValueKind != JsonValueKind.Null)
            throw new MergeException($"{where}: \"band\" must be null in \"engines\"");
        // The stream's share of the run is the most hands its engine may claim; this range accepts
        // fewer. The accepted count then becomes the upper limit of the hand counts below, so it
        // has to be read before them.
        long ofRun = SimulateRunner.Share(band ? s.BandHands : s.Hands, s.Streams, r.Stream);

        var counters = Get(where, e, "counters");
        string c = where + ": counters";
        r.Hands = (uint)Whole(c, counters, "hands", 0, Math.Min(uint.MaxValue, ofRun));
        long hands = r.Hands;
        r.CreditIn = Whole(c, counters, "creditIn", 0, long.MaxValue);
        r.CreditOut = Whole(c, counters, "creditOut", 0, long.MaxValue);
        r.CreditOutBonus = Whole(c, counters, "creditOutBonus", 0, long.MaxValue);
        r.CreditOutJackpot = Whole(c, counters, "creditOutJackpot", 0, long.MaxValue);
        r.NoPrizeHand = (uint)Whole(c, counters, "noPrizeHand", 0, hands);
        r.BonusCount = (uint)Whole(c, counters, "bonusCount", 0, hands);
        r.JackpotCount = (uint)Whole(c, counters, "jackpotCount", 0, hands);
        // Here the hands are the lower limit, not the upper one: there cannot be fewer screens
        // than hands.
        r.Screens = Whole(c, counters, "screens", hands, long.MaxValue);

        var pays = Get(where, e, "pays");
        string p = where + ": pays";
        // The sum is read first because it limits both the largest pay and the sum without the
        // jackpot.
        r.Stats.paySum = Whole(p, pays, "sum", 0, long.MaxValue);
        r.Stats.paySquares = Huge(p, pays, "sumOfSquares");
        r.Stats.largestPay = Whole(p, pays, "largest", 0, r.Stats.paySum);
        r.Stats.paySumWithoutJackpot = Whole(p, pays, "sumWithoutJackpot", 0, r.Stats.paySum);
        r.Stats.paySquaresWithoutJackpot = Huge(p, pays, "sumOfSquaresWithoutJackpot");
        // Longs writes into the arrays that the EngineResult constructor made, and their lengths
        // decide how many counts the document must hold.
        Longs(p, pays, "bands", r.Stats.payBands, hands);
        Longs(where, e, "lineHits", r.Stats.lineHits, hands);
        Longs(where, e, "lineCredits", r.Stats.lineCredits, long.MaxValue);
        Longs(where, e, "bonusPays", r.Stats.bonusPays, r.BonusCount);

        var batches = Get(where, e, "batches");
        if (batches.ValueKind != JsonValueKind.Array)
            throw new MergeException($"{where}: \"batches\" is not a list");
        int k = 0;
        foreach (var b in batches.EnumerateArray())
            r.Stats.batches.Add(ParseBatch($"{where}: batches[{k++}]", b, SimulationStats.BatchHands, 0));
        r.Stats.head = ParseBatch($"{where}: head", Get(where, e, "head"), 0, 1);
        return r;
    }

    // [wagered, paid, hits, bonuses, card, jackpot, "state at the end"], the head with its hands first.
    static SimulationStats.Batch ParseBatch(string at, JsonElement b, long hands, int first)
    {
        // `first` is the number of items before the wager. A batch has 7 items and its hands come
        // from the caller; the head has 8, with its hands in b[0]. Item(0), the wager, is thus
        // b[0] in a batch and b[1] in the head, and the state is b[6] or b[7].
        if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 7 + first)
            throw new MergeException($"{at}: not [{(first == 1 ? "hands, " : "")}wagered, paid, hits, bonuses, card, jackpot, state]");
        long Item(int i) => Number(at, b[first + i], 0, long.MaxValue);
        if (first == 1)
            hands = Number(at, b[0], 0, SimulationStats.HeadHands);
        // A value that is no string and a string that does not parse both end as null and share
        // one message.
        var state = b[first + 6].ValueKind == JsonValueKind.String ? SimulatorCheckpoint.Parse(b[first + 6].GetString()!) : null;
        if (state == null)
            throw new MergeException($"{at}: the state is not an engine's state (64 hex digits, then credit, pool and pending card)");
        return new SimulationStats.Batch(hands, Item(0), Item(1), Item(2), Item(3), Item(4), Item(5), state.Value);
    }

    // What every engine the simulator writes satisfies, whatever its seed.
    static void CheckSums(string where, EngineResult r, SimulateSettings s)
    {
        // With 20 lines and a bet of 10 the stake is 200; even the most hands a uint holds then
        // wager about 8.6 x 10^11 credits, far inside a long.
        long stake = (long)s.Lines * s.Bet;
        void Require(bool ok, string field, string rule)
        {
            if (!ok)
                throw new MergeException($"{where}: \"{field}\" {rule}");
        }
        long hands = r.Hands;
        var st = r.Stats;
        Require(r.CreditIn == hands * stake, "creditIn", $"{r.CreditIn} is not hands x lines x bet = {hands} x {s.Lines} x {s.Bet}");
        // The rule is written as a subtraction because the card and the jackpot may each be as
        // large as a long allows: their sum could wrap to a negative number and pass, while the
        // difference of two numbers from 0 up cannot wrap.
        Require(r.CreditOutBonus <= r.CreditOut - r.CreditOutJackpot, "creditOut", "is less than the card and the jackpot paid");
        // A hand that opens a bonus counts as a winning hand, so there are at least as many
        // winning hands as bonuses.
        Require(hands - r.NoPrizeHand >= r.BonusCount, "noPrizeHand", "leaves fewer winning hands than bonuses");
        long jackpotFloor = s.Model.JackpotResetCredits;
        // Each jackpot pays at least the amount the pool is reset to, and with no jackpot counted
        // nothing may have been paid: at a floor of 500, 3 jackpots need 1500 credits or more.
        Require(r.CreditOutJackpot >= r.JackpotCount * jackpotFloor && (r.JackpotCount > 0 || r.CreditOutJackpot == 0),
            "creditOutJackpot", $"does not fit {r.JackpotCount} jackpots of at least {jackpotFloor} credits");
        long lineCredits = 0, lineHits = 0;
        for (int id = 0; id < SimulationStats.PrizeIds; id++)
        {
            // The credits of a prize follow from its hits: 5 hits of a prize that pays 10, at a
            // bet of 2, must show 100.
            Require(st.lineCredits[id] == st.lineHits[id] * s.Model.Pay(id) * s.Bet, "lineCredits",
                $"[{id}] is not its hits x the pay of prize {id} x bet");
            lineCredits += st.lineCredits[id];
            lineHits += st.lineHits[id];
        }
        Require(lineHits <= hands * s.Lines, "lineHits", "holds more paying lines than the hands played");
        Require(lineCredits == r.CreditOut - r.CreditOutBonus - r.CreditOutJackpot, "lineCredits", "do not add up to what the lines paid");
        long bonuses = 0, card = 0;
        for (int i = 0; i < st.bonusPays.Length; i++)
        {
            bonuses += st.bonusPays[i];
            // The counts lie in blocks as long as the prize table, and the remainder finds the
            // prize: with 8 prizes, entry 10 is prize 2 of the second block.
            card += st.bonusPays[i] * st.cardPrizes[i % st.cardPrizes.Length] * s.Bet;
        }
        // A run may end on the hand that opened a bonus, whose card is not paid yet.
        Require(bonuses == r.BonusCount || bonuses == r.BonusCount - 1L, "bonusPays", $"count {bonuses} bonuses paid of {r.BonusCount} opened");
        Require(card == r.CreditOutBonus, "bonusPays", "do not add up to what the card paid (creditOutBonus)");
        // The pay bands count a hand once it is finished, so a hand whose card is still open
        // leaves them one short. Of 1000 hands with 40 bonuses opened, 999 counted hands pass only
        // if 39 cards were paid.
        long counted = st.payBands.Sum();
        Require(counted == hands || counted == hands - 1 && bonuses == r.BonusCount - 1L, "pays", $"bands count {counted} hands of {hands}");
        // The lines of an unfinished hand may already be in creditOut while its pay is not yet in
        // the sum, so only then may the sum be smaller.
        Require(counted < hands ? st.paySum <= r.CreditOut : st.paySum == r.CreditOut, "pays", "sum is not what the hands paid (creditOut)");
        // The ceiling for one hand has every line on the dearest prize, the dearest card and all
        // the jackpot credits of the engine. The last card prize is taken as the dearest, so the
        // prize table has to be in ascending order.
        long linesMost = (long)s.Lines * s.Bet * Enumerable.Range(0, SlotConf.IconBonus * 3).Max(s.Model.Pay);
        long cardMost = (long)st.cardPrizes[^1] * s.Bet;
        Require(st.largestPay <= linesMost + cardMost + r.CreditOutJackpot, "pays", "largest is more than a hand can pay");
        // The squares are at least the largest pay squared and at most the sum times the largest
        // pay. Pays of 3, 5 and 2 have squares adding up to 38, between 25 and 50. The casts to
        // Int128 come before the products, which may outgrow a long.
        Require(st.paySquares >= (Int128)st.largestPay * st.largestPay && st.paySquares <= (Int128)st.paySum * st.largestPay,
            "pays", "sumOfSquares does not fit the sum and the largest pay");
        Require(st.paySum - st.paySumWithoutJackpot <= r.CreditOutJackpot && (counted < hands || st.paySum - st.paySumWithoutJackpot == r.CreditOutJackpot),
            "pays", "sumWithoutJackpot is not the sum less what the jackpot paid");
        Require(st.paySquaresWithoutJackpot <= st.paySquares && st.paySquaresWithoutJackpot <= (Int128)st.paySumWithoutJackpot * st.largestPay,
            "pays", "sumOfSquaresWithoutJackpot does not fit the sum without the jackpot");

        // An engine with fewer hands than HeadHands has a head that covers all of them.
        Require(st.head.Hands == Math.Min(SimulationStats.HeadHands, hands) && st.head.CreditIn == st.head.Hands * stake, "head",
            $"does not count the first {Math.Min(SimulationStats.HeadHands, hands)} hands at {stake} a hand");
        var batches = st.batches;
        // The division drops the remainder, as only full batches are listed: with batches of 1000
        // hands, 2500 hands make 2.
        Require(batches.Count == hands / SimulationStats.BatchHands, "batches", $"hold {batches.Count} batches; {hands} hands make {hands / SimulationStats.BatchHands}");
        long inSum = 0, outSum = 0, hitSum = 0, bonusSum = 0, cardSum = 0, jackpotSum = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            Require(b.CreditIn == SimulationStats.BatchHands * stake, "batches", $"[{i}] wagered {b.CreditIn}, not {SimulationStats.BatchHands} hands x {stake}");
            Require(b.Hits <= SimulationStats.BatchHands && b.Bonuses <= b.Hits, "batches", $"[{i}] counts more hits or bonuses than its hands allow");
            Require(b.CreditOutBonus + b.CreditOutJackpot <= b.CreditOut, "batches", $"[{i}] pays more by card and jackpot than in all");
            outSum += b.CreditOut;
            hitSum += b.Hits;
            bonusSum += b.Bonuses;
            cardSum += b.CreditOutBonus;
            jackpotSum += b.CreditOutJackpot;
            inSum += b.CreditIn;
        }
        // The tail is the hands after the last full batch, which count in the engine's totals but
        // in no batch. Each can add at most one win and one bonus, so those totals may exceed the
        // batches by up to the tail. Wagers are fixed per hand and must differ by exactly the tail
        // times the stake.
        long tail = hands % SimulationStats.BatchHands;
        Require(outSum <= r.CreditOut && cardSum <= r.CreditOutBonus && jackpotSum <= r.CreditOutJackpot, "batches", "pay more than the engine's totals");
        Require(hitSum <= hands - r.NoPrizeHand && hands - r.NoPrizeHand - hitSum <= tail, "batches", "do not add up to the engine's winning hands");
        Require(bonusSum <= r.BonusCount && r.BonusCount - bonusSum <= tail, "batches", "do not add up to the engine's bonuses");
        Require(r.CreditIn - inSum == tail * stake, "batches", "do not add up to the engine's wagers");
    }

    /// <summary>
    /// A list, a number or null where an object should be is also reported as the field missing,
    /// since TryGetProperty would throw on it. A field that holds null counts as present and is
    /// returned.
    /// </summary>
    static JsonElement Get(string where, JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) ? v : throw new MergeException($"{where}: \"{name}\" is missing");

    static long Whole(string where, JsonElement e, string name, long min, long max) => Number($"{where}: \"{name}\"", Get(where, e, name), min, max);

    // A whole number within [min, max], read as written: 65556 is refused where 20 is the most, never read as a
    // smaller type would wrap it.
    static long Number(string at, JsonElement v, long min, long max)
    {
        // The kind is tested first because TryGetInt64 throws on anything but a number. It returns
        // false for 1.5 and for a number beyond 64 bits, so neither is rounded or cut.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long x))
            throw new MergeException($"{at} is {Describe(v)}, not a whole number");
        if (x < min || x > max)
            throw new MergeException($"{at} is {x}, outside {min} to {max}");
        return x;
    }

    /// <summary>
    /// Text from the document is not repeated, and a number is shown only up to 24 characters,
    /// which keeps the refusal to one short line.
    /// </summary>
    static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => v.GetRawText().Length > 24 ? "a number too large" : v.GetRawText(),
        JsonValueKind.String => "a string",
        JsonValueKind.Null => "null",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };

    /// <summary>
    /// Squares can outgrow a long: 4 billion hands that pay 100000 each add up to 4 x 10^19, over
    /// its limit of about 9.2 x 10^18. The raw text is parsed as digits alone, so a sign, a
    /// fraction or an exponent is refused.
    /// </summary>
    static Int128 Huge(string where, JsonElement e, string name)
    {
        var v = Get(where, e, name);
        if (v.ValueKind != JsonValueKind.Number || !Int128.TryParse(v.GetRawText(), NumberStyles.None, CultureInfo.InvariantCulture, out var x))
            throw new MergeException($"{where}: \"{name}\" is {Describe(v)}, not a whole number from 0");
        return x;
    }

    /// <summary>
    /// Fills the caller's array in place after comparing the lengths, so the index cannot run past
    /// its end. A bad count throws with the array partly filled, and the engine that owns it is
    /// then discarded.
    /// </summary>
    static void Longs(string where, JsonElement e, string name, long[] into, long max)
    {
        var a = Get(where, e, name);
        if (a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != into.Length)
            throw new MergeException($"{where}: \"{name}\" does not hold {into.Length} counts");
        int i = 0;
        foreach (var v in a.EnumerateArray())
        {
            into[i] = Number($"{where}: \"{name}\"[{i}]", v, 0, max);
            i++;
        }
    }
}
