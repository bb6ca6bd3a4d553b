/*
 * Collects texts from the source tree and tests them against both the codepoint list of FontFiles
 * and the character maps of its font bytes. SourceTexts feeds the main test: CSharpStrings scans
 * C# sources for literals, of which those with a bar are kept, and resource values are added.
 * Uncovered then yields the codepoints of a text that are not loaded or that either of two Cmaps
 * lacks. Cmap.Load must pick a subtable before Has can look up a glyph, and works directly on the
 * font bytes.
 */
using System.Buffers.Binary;
using System.Text;
using SlotBingo.Host.Raylib;

namespace SlotBingo.Host.Tests;

/// <summary>
/// Every text of the game (the text tables, Texts*.resx, and any "EN|PT|ES" literal left in the sources) must be drawable:
/// each letter among the codepoints the window loads, and present in the fonts the program carries (body regular,
/// body bold and the display face, since any label may be set in either), or it shows as "?" on screen.
/// </summary>
public class GlyphCoverageTests
{
    [Fact]
    public void Every_three_language_text_in_the_sources_has_its_glyphs()
    {
        var texts = SourceTexts().ToList();
        Assert.Contains(texts, t => t.text.Contains("BOA SORTE!")); // the scan sees the sources at all
        var regular = Cmap.Load(FontFiles.Regular!, "regular");
        var bold = Cmap.Load(FontFiles.Bold!, "bold");
        var display = Cmap.Load(FontFiles.Display!, "display");
        var missing = new List<string>();
        // The display face is passed twice because Uncovered takes two maps, and its findings are
        // filtered so that symbols meant for the body face alone don't fail it. Distinct keeps a
        // letter missing from both checks, or repeated in a text, to one line per text.
        foreach (var (file, text) in texts)
            foreach (var c in Uncovered(text, regular, bold).Concat(Uncovered(text, display, display).Where(InDisplayFace)).Distinct())
                missing.Add($"{file}: U+{c:X4} '{char.ConvertFromUtf32(c)}' in \"{text}\"");
        Assert.True(missing.Count == 0, "texts with letters the fonts cannot draw:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_loaded_codepoint_is_in_both_body_font_files()
    {
        foreach (var (data, name) in new[] { (FontFiles.Regular!, "the regular face"), (FontFiles.Bold!, "the bold face") })
        {
            var cmap = Cmap.Load(data, name);
            var absent = FontFiles.Codepoints.Where(c => !cmap.Has(c)).Select(c => $"U+{c:X4}").ToList();
            Assert.True(absent.Count == 0, $"{name} lacks {string.Join(" ", absent)}");
        }
    }

    [Fact]
    public void The_display_face_has_every_latin_letter_and_mark_of_the_three_languages()
    {
        var data = FontFiles.Display;
        Assert.True(data != null, "the display face is not inside the program");
        var cmap = Cmap.Load(data, "the display face");
        // Only the loaded codepoints that InDisplayFace accepts are required, so a new loaded
        // symbol outside Latin-1 must be added to DisplayMarks before this test demands it.
        var absent = FontFiles.Codepoints.Where(c => InDisplayFace(c) && !cmap.Has(c)).Select(c => $"U+{c:X4}").ToList();
        Assert.True(absent.Count == 0, $"the display face lacks {string.Join(" ", absent)}");
    }

    [Theory]
    [InlineData("GOOD LUCK!|BOA SORTE!|¡BUENA SUERTE!", "")]
    [InlineData("WIN|GANHOU ✓|GANÓ", "2713")]     // a tick: not among the loaded codepoints
    [InlineData("OK|OK|OK \u4E2D", "4E2D")]       // a CJK letter: neither loaded nor in the font
    public void The_check_reports_exactly_the_letters_that_would_show_as_question_marks(string text, string expected)
    {
        var regular = Cmap.Load(FontFiles.Regular!, "regular");
        var found = string.Join(" ", Uncovered(text, regular, regular).Select(c => c.ToString("X4")));
        Assert.Equal(expected, found);
    }

    // The display face carries Latin-1 and the marks of titles; symbols such as the arrows are set in the body face only.
    static readonly int[] DisplayMarks = [0x20AC, 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x2022];

    static bool InDisplayFace(int c) => c <= 0xFF || DisplayMarks.Contains(c);

    /// <summary>
    /// Yields in text order and repeats a codepoint as often as it occurs; callers remove
    /// duplicates where they matter. Runes are walked instead of chars, so a surrogate pair is
    /// looked up as one codepoint.
    /// </summary>
    static IEnumerable<int> Uncovered(string text, Cmap regular, Cmap bold)
    {
        var loaded = FontFiles.Codepoints.ToHashSet();
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c < 32) continue; // line breaks and tabs are layout, not glyphs
            if (!loaded.Contains(c) || !regular.Has(c) || !bold.Has(c)) yield return c;
        }
    }

    static IEnumerable<(string file, string text)> SourceTexts()
    {
        var src = Path.Combine(RepoRoot(), "src");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            // The bar is the only sign of a three-language text, so any other literal containing
            // one is checked as well.
            foreach (var literal in CSharpStrings.Literals(File.ReadAllText(file)))
                if (literal.Contains('|')) yield return (Path.GetRelativePath(src, file), literal);
        }
        foreach (var file in Directory.EnumerateFiles(src, "Texts*.resx", SearchOption.AllDirectories))
            foreach (var value in System.Xml.Linq.XDocument.Load(file).Root!.Elements("data").Select(d => (string?)d.Element("value") ?? ""))
                yield return (Path.GetRelativePath(src, file), value);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the nearest parent holding the solution file,
    /// so the tests need the source tree around them.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SlotBingo.sln"))) return d.FullName;
        throw new InvalidOperationException("the tests run outside the source tree");
    }
}

/// <summary>The string literals of a C# source, decoded, skipping comments and character literals.</summary>
static class CSharpStrings
{
    /// <summary>
    /// A single forward scan in which the order of the checks matters: comments and character
    /// literals go first, so that a quote inside them does not open a string.
    /// </summary>
    public static IEnumerable<string> Literals(string s)
    {
        int i = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '/') { i = s.IndexOf('\n', i) is var n and >= 0 ? n : s.Length; continue; }
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '*') { i = s.IndexOf("*/", i + 2, StringComparison.Ordinal) is var n and >= 0 ? n + 2 : s.Length; continue; }
            if (c == '\'') { i = SkipChar(s, i); continue; }
            // Must come before the plain quote case, which would read the first two quotes as an
            // empty string. The content is yielded as written, without decoding escapes.
            if (c == '"' && string.CompareOrdinal(s, i, "\"\"\"", 0, 3) == 0)
            {
                int end = s.IndexOf("\"\"\"", i + 3, StringComparison.Ordinal);
                if (end < 0) yield break;
                yield return s[(i + 3)..end];
                i = end + 3;
                continue;
            }
            if (c == '"')
            {
                // The second test catches @$"...", where the dollar sign stands between the @ and
                // the quote.
                bool verbatim = i > 0 && s[i - 1] == '@' || i > 1 && s[i - 2] == '@';
                var sb = new StringBuilder();
                i++;
                while (i < s.Length)
                {
                    // Tested before the closing quote: in a verbatim string a doubled quote is one
                    // quote of the text, so @"a""b" gives a"b.
                    if (verbatim && s[i] == '"' && i + 1 < s.Length && s[i + 1] == '"') { sb.Append('"'); i += 2; continue; }
                    if (s[i] == '"') { i++; break; }
                    if (!verbatim && s[i] == '\\' && i + 1 < s.Length) { i = Escape(s, i, sb); continue; }
                    // A regular literal cannot span lines, so stopping here keeps a misread quote
                    // from swallowing the rest of the source.
                    if (!verbatim && s[i] == '\n') break;
                    sb.Append(s[i++]);
                }
                yield return sb.ToString();
                continue;
            }
            i++;
        }
    }

    /// <summary>
    /// Returns the index after the closing quote. An escaped character is stepped over first, or
    /// the middle quote of '\'' would count as the end.
    /// </summary>
    static int SkipChar(string s, int i)
    {
        int j = i + 1;
        if (j < s.Length && s[j] == '\\') j += 2;
        else j++;
        while (j < s.Length && s[j] != '\'' && s[j] != '\n') j++;
        return j + 1;
    }

    /// <summary>
    /// Expects i on a backslash with a character after it, appends the decoded text and returns the
    /// index after the sequence.
    /// </summary>
    static int Escape(string s, int i, StringBuilder sb)
    {
        char e = s[i + 1];
        switch (e)
        {
            case 'n': sb.Append('\n'); return i + 2;
            case 't': sb.Append('\t'); return i + 2;
            case 'r': sb.Append('\r'); return i + 2;
            case '0': sb.Append('\0'); return i + 2;
            // Appends one UTF-16 unit, so a pair of surrogates written as two escapes joins up in
            // the builder.
            case 'u' when i + 6 <= s.Length: sb.Append((char)Convert.ToInt32(s.Substring(i + 2, 4), 16)); return i + 6;
            case 'U' when i + 10 <= s.Length: sb.Append(char.ConvertFromUtf32(Convert.ToInt32(s.Substring(i + 2, 8), 16))); return i + 10;
            case 'x':
                // Takes up to four hex digits and stops at the first other character: \x41G gives
                // A and leaves the G to the caller.
                int j = i + 2;
                while (j < s.Length && j < i + 6 && Uri.IsHexDigit(s[j])) j++;
                sb.Append((char)Convert.ToInt32(s[(i + 2)..j], 16));
                return j;
            default: sb.Append(e); return i + 2;
        }
    }
}

/// <summary>Which characters a TrueType file maps to a glyph: its Unicode character map (format 4 or 12).</summary>
sealed class Cmap
{
    readonly byte[] font;
    /// <summary>
    /// The absolute offset in the file of the chosen subtable, and its format, which decides how
    /// Glyph reads it.
    /// </summary>
    readonly int table, format;

    Cmap(byte[] font, int table, int format)
    {
        this.font = font;
        this.table = table;
        this.format = format;
    }

    /// <summary>
    /// The path serves only to name the face in error messages.
    /// </summary>
    public static Cmap Load(byte[] f, string path)
    {
        int numTables = U16(f, 4), cmap = -1;
        // Directory records are 16 bytes each from byte 12, with the tag first and the table
        // offset 8 bytes in: record 2 starts at 44 and its offset is at 52.
        for (int t = 0; t < numTables; t++)
            if (Encoding.ASCII.GetString(f, 12 + 16 * t, 4) == "cmap") cmap = (int)U32(f, 12 + 16 * t + 8);
        if (cmap < 0) throw new InvalidDataException(path + " has no character map");
        int best = -1, bestFormat = 0;
        for (int r = 0, n = U16(f, cmap + 2); r < n; r++)
        {
            int platform = U16(f, cmap + 4 + 8 * r), encoding = U16(f, cmap + 6 + 8 * r);
            // Subtable offsets count from the start of the character map, not of the file.
            int sub = cmap + (int)U32(f, cmap + 8 + 8 * r), fmt = U16(f, sub);
            bool unicode = platform == 0 || platform == 3 && encoding is 1 or 10;
            // Format 12 wins over format 4 in whichever order they are listed, since format 4
            // cannot reach beyond U+FFFF.
            if (unicode && (fmt == 12 || fmt == 4 && bestFormat != 12)) { best = sub; bestFormat = fmt; }
        }
        if (best < 0) throw new InvalidDataException(path + " has no Unicode character map");
        return new Cmap(f, best, bestFormat);
    }

    /// <summary>
    /// Glyph 0 is the font's missing-glyph shape, so it counts as absent.
    /// </summary>
    public bool Has(int c) => Glyph(c) != 0;

    int Glyph(int c)
    {
        if (format == 12)
        {
            for (uint g = 0, n = U32(font, table + 12); g < n; g++)
            {
                int at = table + 16 + 12 * (int)g;
                uint start = U32(font, at), end = U32(font, at + 4);
                // Glyphs run in step with the codepoints of a group: with start 0x41 and first
                // glyph 36, 0x43 gives 38.
                if (c >= start && c <= end) return (int)(U32(font, at + 8) + (c - start));
            }
            return 0;
        }
        if (c > 0xFFFF) return 0;
        int segs = U16(font, table + 6) / 2;
        // Four parallel arrays of 2-byte entries; the extra 2 skips a padding word after the end
        // codes. With 3 segments they start at 14, 22, 28 and 34 from the subtable.
        int ends = table + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        for (int i = 0; i < segs; i++)
        {
            // Segments are sorted by end code, so the first one ending at or after c is the only
            // one that can hold it; if it starts later, c lies in a gap.
            if (U16(font, ends + 2 * i) < c) continue;
            int start = U16(font, starts + 2 * i);
            if (start > c) return 0;
            int delta = (short)U16(font, deltas + 2 * i), range = U16(font, ranges + 2 * i);
            // The sum wraps at 16 bits: c = 65 with delta -29 gives glyph 36.
            if (range == 0) return (c + delta) & 0xFFFF;
            // The range offset is in bytes and counts from the position of its own entry, hence
            // the address of that entry in the sum.
            int g = U16(font, ranges + 2 * i + range + 2 * (c - start));
            // Zero must stay zero: adding delta would make a missing glyph look present.
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>
    /// TrueType stores its numbers big-endian, whatever the machine.
    /// </summary>
    static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
    static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
}
