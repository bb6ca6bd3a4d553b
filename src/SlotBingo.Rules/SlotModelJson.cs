/*
 * Parse turns JSON bytes into a checked SlotModel, and Write turns a model back into text with the
 * same field names. Parse hands the root element to Read, which wraps objects in Obj so that names
 * and paths are checked as they are opened, while Element converts the numbers. Read settles only
 * shape, types and integer range; the finished model must then pass its own Validate before Parse
 * returns it. Failures on the way surface as ModelException, prefixed with the caller's label.
 * Fingerprint hashes Write's text, so field names, order and spacing there affect fingerprints as
 * well as files.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace SlotBingo.Rules;

/// <summary>A model file that cannot be played: the message is one line naming the field and the rule it breaks.</summary>
public sealed class ModelException(string message) : Exception(message);

/// <summary>
/// Reads and writes a <see cref="SlotModel"/> as the JSON file a designer edits. Every field is required
/// and every unknown field is refused, so a typing slip never falls back silently on a shipped value.
/// The document is walked by hand rather than bound, so each error names the field as the file writes it.
/// </summary>
public static class SlotModelJson
{
    /// <summary>
    /// Read demands this exact text and Write emits it, so changing it makes files already written
    /// unreadable.
    /// </summary>
    public const string Format = "slotbingo-model/1";
    /// <summary>A model is a few kilobytes; anything past this is refused before it is read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Parses and checks a model document; <paramref name="where"/> starts each error line.</summary>
    public static SlotModel Parse(ReadOnlySpan<byte> json, string name, string where = "model")
    {
        JsonDocument doc;
        try
        {
            // JsonDocument needs memory that outlives the call, which a span can't promise, hence
            // the copy. Nesting deeper than 16 raises JsonException and is reported as invalid
            // JSON.
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new ModelException($"{where}: not valid JSON ({OneLine(e.Message)})");
        }
        // The elements Read walks are views into the document, so it must stay open until Read has
        // copied everything into arrays and strings.
        using (doc)
        {
            SlotModel model;
            try
            {
                model = Read(doc.RootElement, name);
            }
            catch (ModelException e)
            {
                // Read and its helpers know only the field's path, so the label is put in front
                // here, once for all of them.
                throw new ModelException($"{where}: {e.Message}");
            }
            // Validate returns null for a playable model and otherwise a description of the fault.
            // Rules that Read does not check, such as how many pay table rows there are, can only
            // be caught here.
            if (model.Validate() is { } fault)
                throw new ModelException($"{where}: {fault}");
            return model;
        }
    }

    static SlotModel Read(JsonElement root, string fallbackName)
    {
        // The empty path makes top-level fields appear in errors by their bare names. Unknown
        // fields are refused in this constructor, so they are reported before a wrong format is.
        var top = new Obj(root, "", "format", "name", "iconWeights", "safeTables", "acceptance", "payTable", "cardPrizes", "balls", "jackpot");
        string format = top.String("format");
        if (format != Format)
            throw new ModelException($"format must be \"{Format}\", not \"{format}\"");
        // The one optional field: without it the caller's name is used, and that name must meet
        // the same length and character rule.
        string name = top.Has("name") ? top.String("name") : fallbackName;
        if (name.Length is 0 or > 80 || name.Any(char.IsControl))
            throw new ModelException("name must be 1 to 80 characters without control characters");

        var safe = top.Object("safeTables", SlotModel.BandNames);
        var weights = new int[3][];
        var upTo = new uint[2];
        for (int b = 0; b < 3; b++)
        {
            string band = SlotModel.BandNames[b];
            // The last band has no upper credit limit, so an upToCredit there is refused as an
            // unknown field.
            var t = b < 2 ? safe.Object(band, "upToCredit", "weights") : safe.Object(band, "weights");
            weights[b] = t.Ints("weights");
            // The range, 0 to 4294967294, makes the cast to uint lossless.
            if (b < 2)
                upTo[b] = (uint)t.Whole("upToCredit", 0, uint.MaxValue - 1);
        }

        // noPrizeThreshold sits beside the ranges in the same object, so it has to be listed as
        // known along with their names.
        var acc = top.Object("acceptance", [.. SlotModel.RangeNames, "noPrizeThreshold"]);
        var masks = new int[SlotModel.Ranges];
        var thresholds = new int[SlotModel.Ranges];
        for (int i = 0; i < SlotModel.Ranges; i++)
        {
            var r = acc.Object(SlotModel.RangeNames[i], "prizeIds", "threshold");
            foreach (var (id, field) in r.IntsWithNames("prizeIds"))
            {
                // This must come before the shift below: C# uses only the low five bits of an
                // int's shift count, so id 32 would set bit 0. As an example of a valid id, icon 2
                // with count 4 gives 2 × 3 + 5 − 4 = 7, stored as bit 7.
                if (id < 0 || id >= SlotModel.Icons * 3)
                    throw new ModelException($"{field} must be a prize id from 0 to {SlotModel.Icons * 3 - 1} (icon × 3 + 5 − count), not {id}");
                // A mask can't hold the same id twice, so a repeat would otherwise vanish
                // unnoticed.
                if ((masks[i] & (1 << id)) != 0)
                    throw new ModelException($"{field}: prize id {id} is listed twice");
                masks[i] |= 1 << id;
            }
            thresholds[i] = (int)r.Whole("threshold", int.MinValue, int.MaxValue);
        }
        int noPrize = (int)acc.Whole("noPrizeThreshold", int.MinValue, int.MaxValue);

        var payRows = top.Array("payTable");
        var pay = new int[payRows.Count][];
        for (int i = 0; i < payRows.Count; i++)
            pay[i] = Element.Ints(payRows[i], $"payTable[{i}]");

        var card = top.Object("cardPrizes", SlotModel.LevelNames);
        // Values are stored by their level's position in LevelNames, not by their order in the
        // file; Write pairs them up by the same index.
        var cardPrizes = SlotModel.LevelNames.Select(l => (int)card.Whole(l, int.MinValue, int.MaxValue)).ToArray();

        var balls = top.Object("balls", "fourSafes", "fiveSafes");
        var jack = top.Object("jackpot", "resetCredits", "sharePercent");
        return new SlotModel
        {
            Name = name,
            IconWeights = top.Ints("iconWeights"),
            SafeWeights = weights,
            BandUpTo = upTo,
            RangeMasks = masks,
            RangeThresholds = thresholds,
            NoPrizeThreshold = noPrize,
            PayTable = pay,
            CardPrizes = cardPrizes,
            FourSafeBalls = BallChances(balls, "fourSafes"),
            FiveSafeBalls = BallChances(balls, "fiveSafes"),
            JackpotResetCredits = (int)jack.Whole("resetCredits", int.MinValue, int.MaxValue),
            JackpotSharePercent = (int)jack.Whole("sharePercent", int.MinValue, int.MaxValue),
        };
    }

    // { "15": 7, "14": 31, ... }: chances in 100 by ball total.
    static int[] BallChances(Obj balls, string key)
    {
        // The keys here are ball totals rather than fixed names, so the raw element is taken
        // instead of an Obj with a list of known fields.
        var e = balls.Get(key);
        string field = "balls." + key;
        if (e.ValueKind != JsonValueKind.Object)
            throw new ModelException($"{field} must be an object of ball totals and their chances, such as {{\"15\": 7, \"14\": 31}}");
        // The index is the ball total itself, so MaxBalls needs a slot of its own. Totals the file
        // leaves out keep a chance of 0.
        var chances = new int[SlotModel.MaxBalls + 1];
        foreach (var p in e.EnumerateObject())
        {
            // NumberStyles.None allows digits only, with no sign or spaces, so n can't be negative
            // and only the upper bound needs testing. Leading zeros pass: "015" is total 15.
            if (!int.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > SlotModel.MaxBalls)
                throw new ModelException($"{field}: \"{p.Name}\" is not a ball total from 0 to {SlotModel.MaxBalls}");
            if (chances[n] != 0)
                throw new ModelException($"{field}.{n} is given twice");
            chances[n] = (int)Element.Whole(p.Value, $"{field}.{n}", int.MinValue, int.MaxValue);
        }
        return chances;
    }

    /// <summary>
    /// Parser messages may span lines, while a ModelException promises a single one.
    /// </summary>
    static string OneLine(string s) => s.ReplaceLineEndings(" ");

    /// <summary>An object of the document with its known fields; any other field is refused.</summary>
    readonly struct Obj
    {
        readonly JsonElement e;
        readonly string path;

        /// <summary>
        /// Checks the element's kind and field names at once, so the accessors can look up
        /// properties without testing for an object. Missing fields are noticed only when Get asks
        /// for them.
        /// </summary>
        public Obj(JsonElement e, string path, params string[] known)
        {
            this.e = e;
            this.path = path;
            if (e.ValueKind != JsonValueKind.Object)
                throw new ModelException($"{(path == "" ? "the model" : path)} must be an object, not {Kind(e)}");
            foreach (var p in e.EnumerateObject())
            {
                if (!known.Contains(p.Name))
                    throw new ModelException($"{Field(p.Name)} is not a field of the model (known here: {string.Join(", ", known)})");
            }
        }

        string Field(string name) => path == "" ? name : path + "." + name;

        /// <summary>
        /// A field set to null counts as present, so a null name is reported as a wrong type and
        /// does not fall back.
        /// </summary>
        public bool Has(string name) => e.TryGetProperty(name, out _);

        public JsonElement Get(string name) =>
            e.TryGetProperty(name, out var v) ? v : throw new ModelException($"{Field(name)} is missing");

        public Obj Object(string name, params string[] known) => new(Get(name), Field(name), known);

        public string String(string name)
        {
            var v = Get(name);
            return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ModelException($"{Field(name)} must be a string, not {Kind(v)}");
        }

        public long Whole(string name, long min, long max) => Element.Whole(Get(name), Field(name), min, max);

        public int[] Ints(string name) => Element.Ints(Get(name), Field(name));

        /// <summary>
        /// Pairs each value with its own path, such as prizeIds[2] below its range, so the caller
        /// can blame the exact entry when it applies further rules.
        /// </summary>
        public IEnumerable<(int, string)> IntsWithNames(string name)
        {
            var field = Field(name);
            var values = Element.Ints(Get(name), field);
            return values.Select((v, i) => (v, $"{field}[{i}]"));
        }

        public List<JsonElement> Array(string name)
        {
            var v = Get(name);
            return v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().ToList() : throw new ModelException($"{Field(name)} must be an array, not {Kind(v)}");
        }
    }

    static class Element
    {
        public static long Whole(JsonElement v, string field, long min, long max)
        {
            if (v.ValueKind != JsonValueKind.Number)
                throw new ModelException($"{field} must be a whole number, not {Kind(v)}");
            // TryGetInt64 fails on fractions, exponents and values beyond 64 bits, so 7.5 and 1e2
            // are both refused and quoted as written.
            if (!v.TryGetInt64(out long x))
                throw new ModelException($"{field} must be a whole number, not {v.GetRawText()}");
            // Comparing as long before callers cast keeps an oversized value from wrapping into a
            // plausible int. A minimum of int.MinValue means the field has no narrower rule here,
            // so the message omits the bounds.
            if (x < min || x > max)
                throw new ModelException(min == int.MinValue ? $"{field} is out of range ({x})" : $"{field} must be from {min} to {max}, not {x}");
            return x;
        }

        public static int[] Ints(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.Array)
                throw new ModelException($"{field} must be an array of whole numbers, not {Kind(v)}");
            // Caps the work before any entry is converted; exact lengths are not checked here.
            if (v.GetArrayLength() > 64)
                throw new ModelException($"{field} has {v.GetArrayLength()} entries; no table of the model has more than 16");
            return v.EnumerateArray().Select((x, i) => (int)Whole(x, $"{field}[{i}]", int.MinValue, int.MaxValue)).ToArray();
        }
    }

    static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "the number " + v.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>The model as the file a designer edits: one table per line, in the order the rules use them.</summary>
    public static string Write(SlotModel m)
    {
        var inv = CultureInfo.InvariantCulture;
        string Ints(IEnumerable<int> xs) => "[" + string.Join(", ", xs.Select(x => x.ToString(inv))) + "]";
        string Str(string s) => JsonSerializerEscape(s);
        // Lists totals from highest to lowest and drops zero chances, which BallChances restores
        // as 0. With 7 at index 15 and 31 at index 14 it gives { "15": 7, "14": 31 }.
        string Chances(int[] c) => "{ " + string.Join(", ", Enumerable.Range(0, c.Length).Reverse().Where(n => c[n] != 0)
            .Select(n => $"\"{n.ToString(inv)}\": {c[n].ToString(inv)}")) + " }";

        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"format\": {Str(Format)},\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"name\": {Str(m.Name)},\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"iconWeights\": {Ints(m.IconWeights)},\n");
        sb.Append("  \"safeTables\": {\n");
        for (int b = 0; b < 3; b++)
        {
            string upTo = b < 2 ? $"\"upToCredit\": {m.BandUpTo[b].ToString(inv)}, " : "";
            sb.Append(CultureInfo.InvariantCulture, $"    \"{SlotModel.BandNames[b]}\": {{ {upTo}\"weights\": {Ints(m.SafeWeights[b])} }}{(b < 2 ? "," : "")}\n");
        }
        sb.Append("  },\n");
        sb.Append("  \"acceptance\": {\n");
        // Each range line ends in a comma, the last included, because noPrizeThreshold always
        // follows. PrizeIds turns the mask back into the list that Read packed.
        for (int i = 0; i < SlotModel.Ranges; i++)
            sb.Append(CultureInfo.InvariantCulture, $"    \"{SlotModel.RangeNames[i]}\": {{ \"prizeIds\": {Ints(SlotModel.PrizeIds(m.RangeMasks[i]))}, \"threshold\": {m.RangeThresholds[i].ToString(inv)} }},\n");
        sb.Append(CultureInfo.InvariantCulture, $"    \"noPrizeThreshold\": {m.NoPrizeThreshold.ToString(inv)}\n");
        sb.Append("  },\n");
        sb.Append("  \"payTable\": [\n");
        for (int i = 0; i < m.PayTable.Length; i++)
            sb.Append(CultureInfo.InvariantCulture, $"    {Ints(m.PayTable[i])}{(i < m.PayTable.Length - 1 ? "," : "")}\n");
        sb.Append("  ],\n");
        sb.Append("  \"cardPrizes\": { " + string.Join(", ", SlotModel.LevelNames.Select((l, i) => $"\"{l}\": {m.CardPrizes[i].ToString(inv)}")) + " },\n");
        sb.Append("  \"balls\": {\n");
        sb.Append(CultureInfo.InvariantCulture, $"    \"fourSafes\": {Chances(m.FourSafeBalls)},\n");
        sb.Append(CultureInfo.InvariantCulture, $"    \"fiveSafes\": {Chances(m.FiveSafeBalls)}\n");
        sb.Append("  },\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"jackpot\": {{ \"resetCredits\": {m.JackpotResetCredits.ToString(inv)}, \"sharePercent\": {m.JackpotSharePercent.ToString(inv)} }}\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Returns the text as a JSON literal, surrounding quotes included, so callers must not add
    /// their own.
    /// </summary>
    static string JsonSerializerEscape(string s)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffer into the stream; reading the stream before this
        // block ends could miss the text.
        using (var w = new Utf8JsonWriter(stream))
            w.WriteStringValue(s);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>A short fingerprint of the tables (not the name): equal for models that play alike.</summary>
    public static string Fingerprint(SlotModel m)
    {
        // A fixed name replaces the real one, so models differing only in name produce identical
        // text.
        var text = Write(m.With(c => c.Name = "-"));
        var hash = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text));
        // Only the first 8 bytes of the hash are kept, giving 16 lowercase hex digits.
        return Convert.ToHexString(hash, 0, 8).ToLowerInvariant();
    }
}
