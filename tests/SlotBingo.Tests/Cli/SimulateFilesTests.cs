/*
 * Runs one fixed simulation with JSON, CSV or chart output switched on and reads the results back
 * as an outside tool would. Run plays it under a Portuguese culture and returns the printed text,
 * while the CSV and chart files land in folders below a temporary one. Check walks the JSON and
 * its schema side by side and gathers the faults; Read turns a CSV table into rows keyed by column
 * name. The last tests cover the font measurements behind the SVG layout and the refusal of an
 * unusable folder.
 */
using System.Globalization;
using System.Text.Json;
using System.Xml.Linq;
using nietras.SeparatedValues;
using SlotBingo.Simulator;

namespace SlotBingo.Tests.CommandLine;

/// <summary>The files a designer's tools read: the JSON against its published schema, the CSV tables and the charts.</summary>
public sealed class SimulateFilesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("simulate-files-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The compiler fills in the path of this source file when the argument is left out, so callers
    /// must not pass one. From tests/SlotBingo.Tests/Cli three steps up lead to the repository
    /// root, and the sources must still be there when the tests run.
    /// </summary>
    static string Repo([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    // Run under a culture with a decimal comma: every file must still use the invariant format.
    static string Run(SimulateSettings s)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("pt-BR");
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

    static SimulateSettings Settings(bool json = false, string? csv = null, string? plot = null) =>
        new(120000, 20, 2, 21, 3, Quiet: true, Report: false, Json: json, BandHands: 30000, CsvDir: csv, PlotDir: plot);

    [Fact]
    public void The_json_document_declares_only_what_the_schema_describes_and_all_it_requires()
    {
        var schema = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo(), "docs", "simulate.schema.json"))).RootElement;
        var doc = JsonDocument.Parse(Run(Settings(json: true))).RootElement;
        var faults = new List<string>();
        // Faults are collected instead of thrown, so one failing run lists each mismatch with its
        // path.
        Check(schema, schema, doc, "", faults);
        Assert.Empty(faults);
        Assert.Equal(3, doc.GetProperty("formatVersion").GetInt32());
        // Three credit bands, each played on three streams, make nine band engines.
        Assert.Equal(3, doc.GetProperty("bandEngines").GetArrayLength() / 3);
    }

    // The subset of JSON Schema the document's schema uses: type, properties, required, additionalProperties, items, $ref.
    static void Check(JsonElement root, JsonElement schema, JsonElement value, string path, List<string> faults)
    {
        // Follows a reference inside the same schema: "#/$defs/engine" becomes the steps "$defs"
        // and "engine", taken from the root. The root is therefore passed down unchanged through
        // every call. Keywords standing beside a $ref are not looked at.
        if (schema.TryGetProperty("$ref", out var reference))
        {
            var target = root;
            foreach (var part in reference.GetString()!.TrimStart('#', '/').Split('/'))
                target = target.GetProperty(part);
            Check(root, target, value, path, faults);
            return;
        }
        if (schema.TryGetProperty("type", out var type))
        {
            // A type may be a single name or a list of them, as for a value that can also be null;
            // fitting one is enough.
            var types = type.ValueKind == JsonValueKind.Array ? type.EnumerateArray().Select(t => t.GetString()!).ToList() : [type.GetString()!];
            // Whole numbers too large for a long are tried as Int128, so big sums still count as
            // integers while 2.5 fails both. The kind is tested first because TryGetInt64 throws
            // on anything but a number. A type name not listed here fits nothing and so shows up
            // as a fault.
            bool fits = types.Any(t => t switch
            {
                "object" => value.ValueKind == JsonValueKind.Object,
                "array" => value.ValueKind == JsonValueKind.Array,
                "string" => value.ValueKind == JsonValueKind.String,
                "integer" => value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out _) || value.ValueKind == JsonValueKind.Number && Int128.TryParse(value.GetRawText(), out _),
                "number" => value.ValueKind == JsonValueKind.Number,
                "boolean" => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
                "null" => value.ValueKind == JsonValueKind.Null,
                _ => false,
            });
            if (!fits)
                faults.Add($"{path}: {value.ValueKind} is not {string.Join(" or ", types)}");
        }
        if (value.ValueKind == JsonValueKind.Object && schema.TryGetProperty("properties", out var properties))
        {
            if (schema.TryGetProperty("required", out var required))
            {
                foreach (var name in required.EnumerateArray())
                    if (!value.TryGetProperty(name.GetString()!, out _))
                        faults.Add($"{path}/{name.GetString()}: required, missing");
            }
            // A member the schema does not name is a fault, whatever additionalProperties says, so
            // a new field in the document has to be described in the schema too.
            foreach (var p in value.EnumerateObject())
            {
                if (properties.TryGetProperty(p.Name, out var sub))
                    Check(root, sub, p.Value, path + "/" + p.Name, faults);
                else
                    faults.Add($"{path}/{p.Name}: not in the schema");
            }
        }
        if (value.ValueKind == JsonValueKind.Array && schema.TryGetProperty("items", out var items))
        {
            // The index goes into the path, so a fault deep inside reads like
            // "/engines[0]/counters".
            int i = 0;
            foreach (var item in value.EnumerateArray())
                Check(root, items, item, $"{path}[{i++}]", faults);
        }
    }

    [Fact]
    public void Csv_tables_hold_the_sheet_in_the_invariant_format()
    {
        string csv = Path.Combine(dir, "csv");
        var doc = JsonDocument.Parse(Run(Settings(json: true, csv: csv))).RootElement;
        // Both sides are sorted because a folder listing has no promised order. Equality means no
        // table is missing and no stray file is left behind.
        Assert.Equal(SimulateCsv.Files.Order(), Directory.GetFiles(csv).Select(Path.GetFileName).Order());

        var rows = Read(Path.Combine(csv, "prizes.csv"));
        Assert.Equal(27, rows.Count);
        // The same prize is compared by position, so the table must keep the order of the JSON
        // array.
        Assert.Equal(doc.GetProperty("prizes")[17].GetProperty("hits").GetInt64().ToString(CultureInfo.InvariantCulture), rows[17]["hits"]);

        var bands = Read(Path.Combine(csv, "pay-bands.csv"));
        Assert.Equal(11, bands.Count);
        // The comma in a band's name is quoted, not a column of its own.
        Assert.Equal("above 0, below 1x", bands[1]["band"]);
        // The bands must share out the hands without gap or overlap: their sum is the total number
        // of hands.
        Assert.Equal(doc.GetProperty("parSheet").GetProperty("payPerHand").GetProperty("hands").GetInt64(), bands.Sum(r => long.Parse(r["hands"], CultureInfo.InvariantCulture)));

        // ToDictionary throws on a repeated key, so this also checks that each figure has one row
        // only.
        var summary = Read(Path.Combine(csv, "summary.csv")).ToDictionary(r => r["figure"]);
        double rtp = doc.GetProperty("parSheet").GetProperty("returnToPlayer").GetProperty("value").GetDouble();
        // The comparison is exact, so the CSV has to carry enough digits to give back the same
        // double.
        Assert.Equal(rtp, double.Parse(summary["returnToPlayer"]["value"], CultureInfo.InvariantCulture));
        Assert.DoesNotContain(',', summary["returnToPlayer"]["ci95Low"]);
        Assert.Equal(3, Read(Path.Combine(csv, "credit-bands.csv")).Count);
    }

    static List<Dictionary<string, string>> Read(string file)
    {
        // Unescape strips the quotes around a quoted field; without it the band name would come
        // back with them.
        using var reader = Sep.Reader(o => o with { Unescape = true }).FromFile(file);
        var names = reader.Header.ColNames;
        var rows = new List<Dictionary<string, string>>();
        foreach (var row in reader)
        {
            var values = new Dictionary<string, string>();
            // The text is copied out at once, because a Sep row is a view on the reader's buffer
            // and does not outlive the next step of the loop.
            foreach (var n in names)
                values[n] = row[n].ToString();
            rows.Add(values);
        }
        return rows;
    }

    [Fact]
    public void Charts_are_written_as_png_and_svg_of_the_chart_size()
    {
        string plot = Path.Combine(dir, "plot");
        Run(Settings(plot: plot));
        foreach (var name in SimulatePlot.Charts)
        {
            var png = File.ReadAllBytes(Path.Combine(plot, name + ".png"));
            // The first four of the eight signature bytes are enough to tell a PNG.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
            // IHDR: width and height, big-endian, right after the signature and the chunk header.
            Assert.Equal(SimulatePlot.Width, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            // Offset 16 is 8 bytes of signature, 4 of chunk length and 4 of chunk type; the width
            // takes 4 bytes, which puts the height at 20.
            Assert.Equal(SimulatePlot.Height, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
            var svg = XDocument.Load(Path.Combine(plot, name + ".svg"));
            Assert.Equal("svg", svg.Root!.Name.LocalName);
            // A longer text element shows that the labels were written as text and not as drawn
            // outlines.
            Assert.Contains(svg.Descendants(), e => e.Name.LocalName == "text" && e.Value.Length > 10);
        }
    }

    // An SVG's font-size is the font's em: ten digits of DejaVu Sans at 100 px are 10 × 1303 / 2048 em = 636 px wide
    // wherever the SVG is drawn. Measured at the rasterizer's size (ascent to descent) they came out 16% narrower,
    // and librsvg cut the legends' last letters off.
    [Fact]
    public void The_svg_is_laid_out_with_the_font_s_own_widths()
    {
        using var measurer = PngChartRenderer.Measurer();
        // The range is 636 plus or minus 10. A width 16% smaller, about 534, falls well outside
        // it.
        Assert.InRange(measurer.MeasureText("0000000000", "DejaVu Sans", 100).Width, 626, 646);
    }

    // A folder that cannot be written is said at once, before a long run is played for nothing.
    [Fact]
    public void A_folder_that_cannot_be_written_is_refused_before_the_run()
    {
        // A plain file stands where the folder should be, so creating the folder fails whatever
        // rights the user has.
        string file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        // The with applies to the second settings only. At 4294967295 hands that run would take
        // very long, so a refusal that came after it would be noticed.
        foreach (var s in new[] { Settings(csv: file), Settings(plot: file) with { Hands = uint.MaxValue } })
        {
            var o = new StringWriter();
            var e = new StringWriter();
            Assert.Equal(2, SimulateRunner.Run(s, o, e));
            Assert.Equal("", o.ToString());
            Assert.StartsWith($"error: cannot write into the folder {file}", e.ToString());
        }
    }
}
