/*
 * Registers the pictures of the desktop controls in the art catalogue as names, sizes and painting
 * delegates; nothing is painted until a delegate is called. The round buttons hand a glyph-drawing
 * method to ArtKit.RoundButton, which supplies the button, while panels, tiles, chips and the key
 * cap each create and return their own canvas. Glyph methods therefore draw in the coordinates of
 * a 96x96 button and share one gradient. The other painters work from the width and height they
 * are given, with fixed margins and corner radii.
 */
using System.Numerics;
using SlotBingo.Host;

namespace SlotBingo.Art;

/// <summary>Pictures of the desktop controls: the speaker and statistics buttons, the statistics panel with its
/// hand tiles, and the key legend's panel. Painted like the rest of the table's furniture.</summary>
public static class DesktopArt
{
    /// <summary>
    /// These sizes serve as both the declared size and the painted size of an entry, so the two
    /// change together.
    /// </summary>
    public const int PanelWidth = 1680, PanelHeight = 960;
    public const int TileWidth = 250, TileHeight = 128;
    public const int LegendWidth = 1420, LegendHeight = 820;
    public const int DialogWidth = 1000, DialogHeight = 520;
    public const int ChipWidth = 240, ChipHeight = 72;

    /// <summary>
    /// GameArt.Paint throws when a canvas differs from the size declared here, so a size must
    /// change on both sides of an entry. The name is also the file name of an artist's replacement
    /// and of the cached picture.
    /// </summary>
    public static void Register(ArtCatalog c)
    {
        c.Add("button_sound_on", 96, 96, _ => ArtKit.RoundButton(Speaker(waves: true)));
        c.Add("button_sound_off", 96, 96, _ => ArtKit.RoundButton(Speaker(waves: false)));
        c.Add("button_stats", 96, 96, _ => ArtKit.RoundButton(Bars));
        c.Add("stats_panel", PanelWidth, PanelHeight, _ => Panel(PanelWidth, PanelHeight, 150));
        c.Add("stats_tile", TileWidth, TileHeight, _ => Tile(TileWidth, TileHeight, win: false));
        c.Add("stats_tile_win", TileWidth, TileHeight, _ => Tile(TileWidth, TileHeight, win: true));
        c.Add("key_legend_panel", LegendWidth, LegendHeight, _ => Panel(LegendWidth, LegendHeight, 130));
        c.Add("key_cap", 150, 64, _ => KeyCap(150, 64));
        c.Add("button_settings", 96, 96, _ => ArtKit.RoundButton(Gear));
        c.Add("button_quit", 96, 96, _ => ArtKit.RoundButton(Power));
        c.Add("button_minus", 96, 96, _ => ArtKit.RoundButton(g => Sign(g, plus: false)));
        c.Add("button_plus", 96, 96, _ => ArtKit.RoundButton(g => Sign(g, plus: true)));
        c.Add("dialog_panel", DialogWidth, DialogHeight, _ => Panel(DialogWidth, DialogHeight, 130));
        c.Add("chip_on", ChipWidth, ChipHeight, _ => Chip(ChipWidth, ChipHeight, on: true));
        c.Add("chip_off", ChipWidth, ChipHeight, _ => Chip(ChipWidth, ChipHeight, on: false));
    }

    /// <summary>
    /// The gradient runs over canvas heights 22 to 72, not over each shape, so parts drawn at the
    /// same height match in colour across all glyphs.
    /// </summary>
    static readonly Paint GlyphPaint = Paint.Vertical(22, 72, Colors.White, Colors.GoldLight);


    /// <summary>
    /// Calling this only captures the choice of waves; the returned action does the drawing when
    /// the button painter runs it.
    /// </summary>
    static Action<Canvas> Speaker(bool waves) => g =>
    {
        g.Fill(Shape.RoundRect(24, 37, 14, 20, 2), GlyphPaint);
        g.Fill(Shape.Polygon(new Vector2(34, 38), new Vector2(50, 26), new Vector2(50, 68), new Vector2(34, 56)), GlyphPaint);
        if (waves)
        {
            for (int k = 0; k < 2; k++)
            {
                // Radii 12 and 22 give two rings around (50, 47). The clip starts at x = 54, so
                // only their right-hand arcs remain, clear of the cone that ends at x = 50.
                float r = 12 + k * 10;
                var arc = Shape.Outline(Shape.Circle(50, 47, r), 4.5f).Intersect(Shape.Rect(54, 47 - r - 4, r + 6, 2 * r + 8));
                g.Fill(arc, GlyphPaint);
            }
        }
        else
        {
            var red = Paint.Vertical(30, 64, Colors.RubyLight, Colors.Ruby);
            g.Fill(Shape.Line(new Vector2(57, 36), new Vector2(75, 58), 7), red);
            g.Fill(Shape.Line(new Vector2(75, 36), new Vector2(57, 58), 7), red);
        }
    };

    // A cog of eight teeth around a hole: the settings.
    static void Gear(Canvas g)
    {
        // Every tooth starts at the top, centred on x = 48, and is turned about the hub in steps
        // of 45 degrees. It spans y 20 to 34 and the disc's top is at 27, so 7 pixels stick out
        // and the rest overlaps without a seam.
        var teeth = Enumerable.Range(0, 8).Select(i =>
            Shape.RoundRect(44, 20, 8, 14, 2).Transform(48, 46, 1, i * 45)).ToArray();
        var cog = Shape.Union([Shape.Circle(48, 46, 19), .. teeth]).Minus(Shape.Circle(48, 46, 8));
        g.Fill(cog, GlyphPaint);
    }

    // The power sign: a ring open at the top with a bar through the gap.
    static void Power(Canvas g)
    {
        // The wedge starts at the ring's centre and ends beyond its outer edge. At radius 19 it is
        // about 18 wide, which leaves space on both sides of the 7 wide bar.
        var ring = Shape.Outline(Shape.Circle(48, 49, 19), 7).Minus(Shape.Polygon(new Vector2(48, 49), new Vector2(33, 18), new Vector2(63, 18)));
        g.Fill(ring, GlyphPaint);
        g.Fill(Shape.Line(new Vector2(48, 22), new Vector2(48, 46), 7), GlyphPaint);
    }

    /// <summary>
    /// Both signs share the horizontal stroke, so minus and plus line up when shown side by side.
    /// </summary>
    static void Sign(Canvas g, bool plus)
    {
        g.Fill(Shape.Line(new Vector2(30, 47), new Vector2(66, 47), 9), GlyphPaint);
        if (plus) g.Fill(Shape.Line(new Vector2(48, 29), new Vector2(48, 65), 9), GlyphPaint);
    }

    // A choice of the settings: a lit gold pill when chosen, a dark one with a thin gold rim when not.
    static Canvas Chip(int w, int h, bool on)
    {
        var c = new Canvas(w, h);
        if (on)
        {
            ArtKit.ButtonBody(c, 3, 2, w - 6, h - 8, (h - 8) / 2f, Colors.GoldLight, Colors.GoldMid, Colors.GoldDark);
            return c;
        }
        // A radius of half the height makes the ends full semicircles: 72 - 10 = 62, so 31.
        var outer = Shape.RoundRect(4, 4, w - 8, h - 10, (h - 10) / 2f);
        c.Fill(outer, Paint.Vertical(4, h - 6, Colors.Hex(0x2A1240), Colors.Hex(0x12061E)));
        c.Stroke(outer, 2.5f, Colors.GoldMid.WithAlpha(0.8f));
        return c;
    }

    static void Bars(Canvas g)
    {
        // Bars stand on y = 68, so each top is 68 minus its height: 52, 40, 46 and 30. A step of
        // 12 with a width of 9 leaves gaps of 3.
        float[] heights = [16, 28, 22, 38];
        for (int i = 0; i < heights.Length; i++)
            g.Fill(Shape.RoundRect(26 + i * 12, 68 - heights[i], 9, heights[i], 2), GlyphPaint);
        g.Fill(Shape.Rect(22, 69, 52, 3), GlyphPaint);
    }

    // A large panel: gold rim, deep purple inside, and a title band across the top.
    static Canvas Panel(int w, int h, int band)
    {
        var c = new Canvas(w, h);
        // The body is built on its own layer so that the shadow is cast once by the finished
        // shape, not by each part.
        var l = c.Layer();
        var outer = Shape.RoundRect(10, 10, w - 20, h - 20, 36);
        l.Fill(outer, Colors.GoldPaint(10, h - 10));
        // Shrinking by 9 leaves the gold rim visible and puts the inner edge at 19, where the
        // title band and its rule begin.
        var inner = outer.Grow(-9);
        l.Fill(inner, Paint.Oval(w / 2f, h * 0.25f, w * 0.8f, h * 1.1f, Colors.Hex(0x3A1656), Colors.Hex(0x1C0A2E), Colors.Hex(0x0C0414)));
        // Title band: ruby with a gold rule under it.
        var title = Shape.RoundRect(19, 19, w - 38, band - 19, 27).Intersect(inner);
        l.Fill(title, Paint.Vertical(19, band, Colors.Ruby, Colors.RubyDark));
        ArtKit.Gloss(l, title, 0.25f, 0.6f);
        // The rule straddles the band's lower edge, from 147 to 152 for a band of 150, and hides
        // the join.
        l.Fill(Shape.Rect(19, band - 3, w - 38, 5), Colors.GoldPaint(band - 3, band + 2));
        ArtKit.Bevel(l, inner, 4, 0.2f, 0.5f);
        l.Stroke(inner.Grow(-12), 1.5f, Colors.Gold.WithAlpha(0.35f));
        c.DrawWithShadow(l, 0, 10, 12, Colors.Black.WithAlpha(0.8f));
        // Gems go on after the body has been composited, so they lie over the rim and title band
        // and add nothing to the shadow.
        foreach (var (x, y) in new[] { (44f, 44f), (w - 44f, 44f), (44f, h - 44f), (w - 44f, h - 44f) })
            ArtKit.Gem(c, x, y, 11, Colors.EmeraldLight, Colors.Emerald, Colors.EmeraldDark);
        return c;
    }

    // A hand of the history; a winning hand's tile is lit, with a gold rim.
    static Canvas Tile(int w, int h, bool win)
    {
        var c = new Canvas(w, h);
        var outer = Shape.RoundRect(3, 3, w - 6, h - 6, 14);
        c.Fill(outer, win
            ? Paint.Oval(w * 0.7f, h * 0.4f, w * 0.6f, h, Colors.Hex(0x5A2A20), Colors.Hex(0x2A1240), Colors.Hex(0x12061E))
            : Paint.Vertical(3, h - 3, Colors.Hex(0x2A1240), Colors.Hex(0x12061E)));
        if (win) c.Stroke(outer, 4, Colors.GoldPaint(3, h - 3));
        else c.Stroke(outer, 2, Colors.GoldMid.WithAlpha(0.7f));
        c.Fill(Shape.RoundRect(10, 8, w - 20, h * 0.25f, 10), Colors.White.WithAlpha(0.05f));
        return c;
    }

    static Canvas KeyCap(int w, int h)
    {
        var c = new Canvas(w, h);
        // The height stops short to leave room for the shadow: at h = 64 the cap spans 3 to 59,
        // and its copy moved down by 4 ends at 63, inside the canvas. Only that lower strip shows
        // once the cap covers the rest.
        var outer = Shape.RoundRect(3, 3, w - 6, h - 8, 12);
        c.Fill(outer.Move(0, 4), Colors.Black.WithAlpha(0.6f));
        c.Fill(outer, Paint.Vertical(3, h - 5, Colors.Hex(0xF4EEDC), Colors.Hex(0xC9BFA4)));
        c.Stroke(outer, 2, Colors.GoldDark);
        c.Fill(Shape.RoundRect(9, 7, w - 18, (h - 8) * 0.35f, 8), Colors.White.WithAlpha(0.5f));
        return c;
    }
}
