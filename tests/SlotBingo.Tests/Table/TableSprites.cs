/*
 * Builds an in-memory SpriteLibrary filled with blank sprites under the names the components ask
 * for. All registers single sprites through Add and multi-frame sheets through Sheet, and both
 * skip names the caller lists, which lets a test run with chosen art absent. Names must match the
 * loaders' spelling exactly, including zero padding.
 */
using SlotBingo.Host;

namespace SlotBingo.Tests.Table;

/// <summary>Stand-in art: every sprite the table and help components load, by name, without pixels.</summary>
static class TableSprites
{
    public static SpriteLibrary All(params string[] without)
    {
        var skip = new HashSet<string>(without);
        var lib = new SpriteLibrary();
        void Add(string name, int w = 10, int h = 10)
        {
            if (!skip.Contains(name)) lib.Add(new Sprite(name, w, h));
        }
        // A sheet is skipped as a whole by its own name: "m01a" drops both frames, while "m01a_0"
        // has no effect.
        void Sheet(string name, int frames)
        {
            if (!skip.Contains(name))
                lib.AddSheet(name, Enumerable.Range(0, frames).Select(f => new Sprite(name + "_" + f, 10, 10)));
        }

        for (int m = 1; m <= 5; m++)
        {
            Sheet($"m{m:00}a", 2);
            Add($"m{m:00}b");
        }
        for (int j = 1; j <= 9; j++) Add($"cl{j:00}");
        Add("mini_mark");
        Add("card_cover");
        Add("card_panel");
        for (int f = 0; f <= 40; f++) Add($"01/anima{f:00}");
        // These frame numbers are unpadded, unlike the two-digit ones above, and run from 0 to 10
        // inclusive.
        foreach (var prefix in new[] { "02/ani_contorno_", "03/ani_h_", "04/ani_linha_dupla_", "05/ani_linha_" })
            for (int f = 0; f <= 10; f++) Add(prefix + f);

        for (int i = 1; i <= 20; i++)
        {
            Add("line_icon_" + i, 64, 40);
            Add("diagram_line_" + i);
        }
        for (int f = 0; f < 3; f++) Add("line_icon_open_" + f, 64, 40);

        for (int p = 0; p < 4; p++) Add("help_page_" + p, 1920, 1080);
        Sheet("change_speed", 10);
        for (int i = 1; i <= 9; i++) Add("diagram_pattern_" + i);
        // Frame counts differ by id: 19 for ic9, 10 for ic10 and 4 for the others.
        for (int id = 0; id <= 10; id++) Sheet("ic" + id, id == 9 ? 19 : id == 10 ? 10 : 4);
        for (int n = 1; n <= 90; n++) Add(n.ToString("00"), 96, 96);
        Add("ball_free", 96, 96);
        return lib;
    }
}
