namespace SlotBingo.Host.Raylib;

/// <summary>
/// The game's fonts, under free licences, with every accented letter and mark the game's languages use:
/// DejaVu for running text and Bebas Neue, a condensed display face for titles, numbers and buttons. They
/// travel inside the program, so a program copied out of its folder (as a zip's "Run" does) still draws its
/// own lettering, the same on every system.
/// </summary>
public static class FontFiles
{
    /// <summary>Printable ASCII, Latin-1 and the typographic marks the texts may use. raylib loads only
    /// ASCII unless told otherwise, which would turn "É" and "¡" into "?".</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>Each read returns a fresh copy: nothing holds the files between loads.</summary>
    public static byte[]? Regular => Read("DejaVuSans.ttf");
    public static byte[]? Bold => Read("DejaVuSans-Bold.ttf");
    public static byte[]? Display => Read("BebasNeue-Bold.otf");

    static byte[]? Read(string file)
    {
        using var s = typeof(FontFiles).Assembly.GetManifestResourceStream("fonts/" + file);
        if (s == null) return null;
        var data = new byte[s.Length];
        s.ReadExactly(data);
        return data;
    }

    static int[] BuildCodepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c <= 126; c++) cps.Add(c);
        for (int c = 160; c <= 255; c++) cps.Add(c);
        cps.AddRange([0x20AC, 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x2022, 0x2605]);
        cps.AddRange([0x0152, 0x0153, 0x0178, 0x201E]); // French Œ œ Ÿ, German „
        cps.AddRange([0x2190, 0x2191, 0x2192, 0x2193, 0x2212]); // arrows and minus of the key legend
        return cps.ToArray();
    }
}
