namespace SlotBingo.Host.Raylib;

/// <summary>
/// Finds the game's fonts, shipped beside the program under free licences, with every accented letter and
/// "¡ ¿" the three languages use: DejaVu for running text (else the system's DejaVu folder) and Bebas Neue,
/// a condensed display face for titles, numbers and buttons (else the system's copy, else the body bold).
/// </summary>
public static class FontFiles
{
    /// <summary>Printable ASCII, Latin-1 and the typographic marks the texts may use. raylib loads only
    /// ASCII unless told otherwise, which would turn "É" and "¡" into "?".</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    public static string? Regular => Find("DejaVuSans.ttf");
    public static string? Bold => Find("DejaVuSans-Bold.ttf");
    public static string? Display => Find("BebasNeue-Bold.otf");

    static string? Find(string file)
    {
        string[] folders =
        [
            Path.Combine(InstallFolders.Assets, "fonts"),
            "/usr/share/fonts/truetype/dejavu",
            "/usr/share/fonts/dejavu",
            "/usr/share/fonts/opentype/bebas-neue",
        ];
        foreach (var f in folders)
        {
            var path = Path.Combine(f, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    static int[] BuildCodepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c <= 126; c++) cps.Add(c);
        for (int c = 160; c <= 255; c++) cps.Add(c);
        cps.AddRange([0x20AC, 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x2022, 0x2605]);
        cps.AddRange([0x2190, 0x2191, 0x2192, 0x2193, 0x2212]); // arrows and minus of the key legend
        return cps.ToArray();
    }
}
