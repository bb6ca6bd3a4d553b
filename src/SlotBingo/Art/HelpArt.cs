/*
 * Registers painters with the art catalog under fixed names and sizes, then builds a picture when
 * one of them is called. Page, LineDiagram, PatternDiagram and Speed each paint a new canvas and
 * return it, so no picture depends on another having been painted first. The two diagram painters
 * share Grid, which draws the frame and cells and asks a callback which cells to light. The line
 * rows and pattern masks come from SlotConf, and the line colours and points from LineArt, so the
 * diagrams follow those tables.
 */
using System.Globalization;
using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo.Art;

/// <summary>
/// The help screen: four page backgrounds ("help_page_0".."help_page_3", 1600x900 panels; the scene writes the
/// texts and pay values over them), the pay-line diagrams "diagram_line_1".."20" and card-pattern diagrams
/// "diagram_pattern_1".."9" (small 5 x 3 grids), and the sheet "change_speed" of ten speed gauges, speed 0 to 9.
/// </summary>
public static class HelpArt
{
    public const int PageW = 1600, PageH = 900;
    public const int DiagramW = 200, DiagramH = 120;
    public const int SpeedW = 260, SpeedH = 160;

    /// <summary>
    /// Indexed by page number, so it needs an entry for each page that Register adds; a fifth page
    /// would also need a fifth dot in Page.
    /// </summary>
    static readonly (Rgba light, Rgba mid, Rgba dark)[] PageTint =
    [
        (Colors.AmethystLight, Colors.Amethyst, Colors.AmethystDark),
        (Colors.RubyLight, Colors.Ruby, Colors.RubyDark),
        (Colors.SapphireLight, Colors.Sapphire, Colors.SapphireDark),
        (Colors.EmeraldLight, Colors.Emerald, Colors.EmeraldDark),
    ];

    public static void Register(ArtCatalog c)
    {
        for (int p = 0; p < 4; p++)
        {
            // The lambda captures the variable, not its value, and a for loop has one variable for
            // all its rounds. Without this copy, a painter called after the loop would see 4 and
            // index past PageTint. The loops below copy theirs for the same reason.
            var page = p;
            c.Add("help_page_" + p, PageW, PageH, _ => Page(page));
        }
        for (int i = 0; i < 20; i++)
        {
            var line = i;
            c.Add("diagram_line_" + (i + 1), DiagramW, DiagramH, _ => LineDiagram(line));
        }
        for (int j = 0; j < 9; j++)
        {
            var row = j;
            // Column 0 of the prize table holds the pattern's cell mask, read when the painter
            // runs.
            c.Add("diagram_pattern_" + (j + 1), DiagramW, DiagramH, _ => PatternDiagram(SlotConf.bingoPrize[row, 0]));
        }
        c.AddSheet("change_speed", 10, SpeedW, SpeedH, (ctx, s) => Speed(ctx, s));
    }

    static Canvas Page(int page)
    {
        var c = new Canvas(PageW, PageH);
        var (light, mid, dark) = PageTint[page];
        var l = c.Layer();
        var outer = Shape.RoundRect(10, 10, PageW - 20, PageH - 20, 44);
        l.Fill(outer, Colors.GoldPaint(10, PageH - 10));
        var inner = outer.Grow(-10);
        l.Fill(inner, Paint.Oval(PageW / 2f, 120, PageW * 0.9f, PageH * 1.2f, Colors.Darken(mid, 0.35f), Colors.Darken(dark, 0.45f), Colors.Hex(0x06030A)));
        ArtKit.Bevel(l, inner, 5, 0.2f, 0.5f);
        // A faint diamond lattice inside, like the felt of the tables.
        l.Shade((x, y) =>
        {
            // Distance is negative inside the shape, so this leaves out the pixels outside the
            // panel and those within 16 units of its edge.
            if (inner.Distance(x, y) > -16) return Colors.Clear;
            // u and v run along the two diagonals and repeat every 56. In C# the remainder of a
            // negative number is negative, so 100000 is added to keep v from 0 to 56 where y
            // exceeds x. With x + y = 111, u is 55 and lies 1 from the nearest lattice line.
            float u = (x + y) % 56, v = (x - y + 100000) % 56;
            var d = MathF.Min(MathF.Min(u, 56 - u), MathF.Min(v, 56 - v));
            return d < 1.2f ? Colors.Gold.WithAlpha(0.06f * (1 - d / 1.2f)) : Colors.Clear;
        });
        l.Stroke(inner.Grow(-14), 2, Colors.Gold.WithAlpha(0.45f));
        l.Stroke(inner.Grow(-22), 1, Colors.Gold.WithAlpha(0.25f));
        // Gold rules under the title band, ending in small diamonds.
        foreach (var y in new[] { 150f, 158f })
            l.Fill(Shape.Rect(PageW / 2f - 600, y, 1200, y == 150 ? 2.5f : 1.2f), Paint.Linear(PageW / 2f - 600, 0, PageW / 2f + 600, 0, Colors.Gold.WithAlpha(0), Colors.GoldLight, Colors.Gold.WithAlpha(0)));
        foreach (var x in new[] { PageW / 2f - 470, PageW / 2f + 470 })
            l.Fill(Shape.Regular(x, 154, 9, 4), Colors.GoldPaint(145, 163));
        // Title band, where the page's heading sits.
        var band = Shape.RoundRect(PageW / 2f - 420, 36, 840, 92, 46);
        // Filled before the band and 4 larger all round, so what stays visible is a gold rim.
        l.Fill(band.Grow(4), Colors.GoldPaint(32, 132));
        l.Fill(band, Paint.Vertical(36, 128, light, mid, dark));
        ArtKit.Gloss(l, band, 0.4f, 0.5f);
        foreach (var x in new[] { PageW / 2f - 420, PageW / 2f + 420 })
        {
            l.Fill(Shape.Circle(x, 82, 30), Colors.GoldPaint(52, 112));
            ArtKit.Gem(l, x, 82, 22, light, mid, dark);
        }
        // Page dots at the bottom: this page lit.
        for (int i = 0; i < 4; i++)
        {
            // Steps of 36 starting at -54 put the four dots at -54, -18, 18 and 54, centred on the
            // page.
            var x = PageW / 2f - 54 + i * 36;
            l.Fill(Shape.Circle(x, PageH - 46, 10), Colors.GoldDeep);
            l.Fill(Shape.Circle(x, PageH - 46, 8), i == page ? Colors.GoldPaint(PageH - 54, PageH - 38) : Paint.Solid(Colors.Hex(0x2A2230)));
        }
        // Corner ornaments.
        foreach (var (x, y) in new[] { (54f, 54f), (PageW - 54f, 54f), (54f, PageH - 54f), (PageW - 54f, PageH - 54f) })
        {
            l.Fill(Shape.Regular(x, y, 16, 4), Colors.GoldPaint(y - 16, y + 16));
            l.Fill(Shape.Regular(x, y, 7, 4), Paint.Solid(mid));
        }
        // The panel is painted on its own layer so that one shadow falls from the finished whole.
        c.DrawWithShadow(l, 0, 10, 12, Colors.Black.WithAlpha(0.7f));
        return c;
    }

    /// <summary>
    /// Cells count from 0 to 14, left to right and then down. The out values give the grid's origin
    /// and cell size, for drawing over the cells.
    /// </summary>
    static void Grid(Canvas c, Func<int, bool> lit, Rgba on, out float gx, out float gy, out float cw, out float ch)
    {
        c.Fill(Shape.RoundRect(2, 2, DiagramW - 4, DiagramH - 4, 12), Colors.GoldPaint(2, DiagramH - 2));
        c.Fill(Shape.RoundRect(5, 5, DiagramW - 10, DiagramH - 10, 10), Paint.Vertical(5, DiagramH - 5, Colors.Hex(0x201430), Colors.Hex(0x0A0612)));
        gx = 12; gy = 12; cw = (DiagramW - 24) / 5f; ch = (DiagramH - 24) / 3f;
        for (int j = 0; j < 15; j++)
        {
            // j / 5 must stay a whole-number division, done before the multiplication, to give the
            // row. Cell 7 is column 2, row 1: with cells 35.2 by 32 its corner is at 84.4, 46.
            var cell = Shape.RoundRect(gx + j % 5 * cw + 2, gy + j / 5 * ch + 2, cw - 4, ch - 4, 5);
            if (lit(j)) c.Fill(cell, Paint.Vertical(gy + j / 5 * ch, gy + (j / 5 + 1) * ch, Colors.Lighten(on, 0.4f), on, Colors.Darken(on, 0.4f)));
            else c.Fill(cell, Colors.White.WithAlpha(0.1f));
        }
    }

    static Canvas LineDiagram(int line)
    {
        var c = new Canvas(DiagramW, DiagramH);
        var col = LineArt.LineColours[line];
        // Lights one cell per column, the one in the row where the line crosses that reel,
        // darkened so the bright line shows over it.
        Grid(c, j => SlotConf.line[line, j % 5] == j / 5, Colors.Mix(col, Colors.Black, 0.45f), out var gx, out var gy, out var cw, out var ch);
        // Points measures from the corner of its own box, so the grid's origin is added to make
        // the line run through the cell centres.
        var pts = LineArt.Points(line, cw * 5, ch * 3).Select(p => p + new Vector2(gx, gy)).ToArray();
        c.Fill(Shape.Polyline(pts, 7), Colors.Darken(col, 0.6f));
        c.Fill(Shape.Polyline(pts, 4.5f), col);
        return c;
    }

    static Canvas PatternDiagram(int mask)
    {
        var c = new Canvas(DiagramW, DiagramH);
        // Bit j of the mask stands for cell j, so a mask of 31 lights the whole top row.
        Grid(c, j => (mask >> j & 1) == 1, Colors.Gold, out _, out _, out _, out _);
        return c;
    }

    /// <summary>A speed gauge: the needle and lit segments rise with the speed, the number in the middle.</summary>
    static Canvas Speed(ArtContext ctx, int speed)
    {
        var c = new Canvas(SpeedW, SpeedH);
        float cx = SpeedW / 2f, cy = 128;
        var l = c.Layer();
        var plate = Shape.RoundRect(4, 4, SpeedW - 8, SpeedH - 8, 24);
        l.Fill(plate, Colors.GoldPaint(4, SpeedH - 4));
        l.Fill(plate.Grow(-5), Paint.Vertical(9, SpeedH - 9, Colors.Hex(0x241A30), Colors.Hex(0x0A0610)));
        for (int i = 0; i < 10; i++)
        {
            // Each segment takes 18 degrees less 1.5 at either end, so segment 0 runs from 181.5
            // to 196.5. With y growing downwards, angles from 180 to 360 arch over the centre from
            // left to right.
            float a0 = (180 + i * 18 + 1.5f) * MathF.PI / 180, a1 = (180 + (i + 1) * 18 - 1.5f) * MathF.PI / 180;
            var seg = new List<Vector2>();
            for (int k = 0; k <= 6; k++) { var a = a0 + (a1 - a0) * k / 6; seg.Add(new Vector2(cx + 104 * MathF.Cos(a), cy + 104 * MathF.Sin(a))); }
            // Goes back along the inner radius in reverse, so the outline closes without crossing
            // itself.
            for (int k = 6; k >= 0; k--) { var a = a0 + (a1 - a0) * k / 6; seg.Add(new Vector2(cx + 80 * MathF.Cos(a), cy + 80 * MathF.Sin(a))); }
            // Speed 0 still lights the first segment, and speed 9 lights all ten.
            var on = i <= speed;
            var hue = 120 - i * 12;
            l.Fill(Shape.Polygon(seg), on ? Colors.Hsv(hue, 0.85f, 1) : Colors.Hsv(hue, 0.4f, 0.25f));
        }
        // The pointer is a short blade at the arc, so the digit inside the arc stays clear of it at every speed.
        var na = (180 + speed * 18 + 9) * MathF.PI / 180;
        // The angle is the middle of the segment for this speed, 189 degrees at speed 0 and 351 at
        // speed 9.
        var dir = new Vector2(MathF.Cos(na), MathF.Sin(na));
        var side = new Vector2(-dir.Y, dir.X);
        var at = new Vector2(cx, cy);
        l.Fill(Shape.Polygon(at + dir * 110, at + dir * 70 + side * 6, at + dir * 70 - side * 6).Grow(0.5f), Colors.White);
        l.Fill(Shape.Circle(cx, cy, 9), Colors.GoldPaint(cy - 9, cy + 9));
        l.DrawText(ctx.Text, speed.ToString(CultureInfo.InvariantCulture), 60, true, cx, cy - 36, new TextStyle(Paint.Solid(Colors.White), Colors.Black, 2.5f), font: TextFont.Display);
        c.DrawWithShadow(l, 0, 3, 3, Colors.Black.WithAlpha(0.6f));
        return c;
    }
}
