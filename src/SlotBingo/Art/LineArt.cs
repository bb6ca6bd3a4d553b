using System.Globalization;
using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo.Art;

/// <summary>
/// The twenty pay lines over the reels (the reels area, 880x480), drawn by the window as geometry: the winning
/// look <see cref="Winning"/> (bold, glowing, white-hot core, a jewel on each reel) and the in-play look
/// <see cref="InPlay"/> (thinner, outlined), each through the rows the line crosses on reels 0 to 4; and the
/// pictures of the line icons beside the reels "line_icon_1".."line_icon_20" (number on the line's colour) with
/// the shared intermediate frames "line_icon_open_0".."line_icon_open_2" (0 out of play, dim).
/// </summary>
public static class LineArt
{
    const int W = Layout.ReelsWidth, H = Layout.ReelsHeight;
    const int IconW = Layout.LineIconWidth, IconH = Layout.LineIconHeight;

    /// <summary>Each line's colour, neighbours far apart in hue so crossing lines stay apart.</summary>
    public static readonly Rgba[] LineColours =
    [
        Colors.Hex(0xFF3B3B), Colors.Hex(0x3BA7FF), Colors.Hex(0x3BFF6E), Colors.Hex(0xFFD23B), Colors.Hex(0xD43BFF),
        Colors.Hex(0xFF8A1F), Colors.Hex(0x1FFFE0), Colors.Hex(0xFF3BB4), Colors.Hex(0xA6FF1F), Colors.Hex(0x6E5BFF),
        Colors.Hex(0xFF6E6E), Colors.Hex(0x1FC8FF), Colors.Hex(0xF5FF6E), Colors.Hex(0xFF5BF0), Colors.Hex(0x5BFFB0),
        Colors.Hex(0xFFB46E), Colors.Hex(0x8AB4FF), Colors.Hex(0xC8FF8A), Colors.Hex(0xFF1F6E), Colors.Hex(0xB48AFF),
    ];

    static readonly PolylineStyle[] WinningLooks = LineColours.Select(WinningLook).ToArray();
    static readonly PolylineStyle[] InPlayLooks = LineColours.Select(InPlayLook).ToArray();

    /// <summary>Line i (0-based) as it shows when it wins.</summary>
    public static PolylineStyle Winning(int line) => WinningLooks[line];

    /// <summary>Line i (0-based) as it shows in play after a change of lines.</summary>
    public static PolylineStyle InPlay(int line) => InPlayLooks[line];

    // A glow (the core's silhouette blurred, strengthened), a dark rim, the core, a white-hot middle, and a jewel
    // lit from the top left where the line meets each reel's cell.
    static PolylineStyle WinningLook(Rgba col) => new(
        [new(18, Colors.Darken(col, 0.55f)), new(14, col), new(5, Colors.Lighten(col, 0.8f))],
        new LineGlow(col, 16, 10, 1.4f),
        new LineJewel(9, 11, Colors.Darken(col, 0.5f), Colors.White, Colors.Lighten(col, 0.4f), col, new Vector2(-3, 3), 12));

    static PolylineStyle InPlayLook(Rgba col) =>
        new([new(9, Colors.Darken(col, 0.6f).WithAlpha(0.9f)), new(6, col), new(2, Colors.Lighten(col, 0.6f))]);

    public static void Register(ArtCatalog c)
    {
        for (int i = 0; i < 20; i++)
        {
            var line = i;
            c.Add("line_icon_" + (i + 1), IconW, IconH, ctx => Icon(ctx, line));
        }
        for (int f = 0; f < 3; f++)
        {
            var frame = f;
            c.Add("line_icon_open_" + f, IconW, IconH, _ => OpenFrame(frame));
        }
    }

    /// <summary>The points of line i (0-based) in a box of the given size: from the left edge through each reel's row to the right edge.</summary>
    public static Vector2[] Points(int line, float width, float height)
    {
        float cw = width / 5, ch = height / 3;
        var p = new List<Vector2> { new(0, (SlotConf.line[line, 0] + 0.5f) * ch) };
        for (int col = 0; col < 5; col++) p.Add(new Vector2((col + 0.5f) * cw, (SlotConf.line[line, col] + 0.5f) * ch));
        p.Add(new Vector2(width, (SlotConf.line[line, 4] + 0.5f) * ch));
        return p.ToArray();
    }

    /// <summary>The points of line i (0-based) in the reels area's own units (from its centre, y up): a polyline over it.</summary>
    public static Vector2[] ReelsPoints(int line) => Points(line, W, H).Select(p => new Vector2(p.X - W / 2f, H / 2f - p.Y)).ToArray();

    static void Pill(Canvas c, Rgba light, Rgba mid, Rgba dark, bool goldRim)
    {
        var body = Shape.RoundRect(2, 2, IconW - 4, IconH - 4, (IconH - 4) / 2f);
        c.Fill(body, goldRim ? Colors.GoldPaint(2, IconH - 2) : Paint.Vertical(2, IconH - 2, Colors.Hex(0x5A5A66), Colors.Hex(0x22222A)));
        var inner = body.Grow(-3);
        c.Fill(inner, Paint.Vertical(5, IconH - 5, light, mid, dark));
        ArtKit.Gloss(c, inner, 0.45f, 0.5f);
    }

    static Canvas Icon(ArtContext ctx, int line)
    {
        var c = new Canvas(IconW, IconH);
        var col = LineColours[line];
        Pill(c, Colors.Lighten(col, 0.35f), col, Colors.Darken(col, 0.55f), true);
        c.DrawText(ctx.Text, (line + 1).ToString(CultureInfo.InvariantCulture), 22, true, IconW / 2f, IconH / 2f, new TextStyle(Paint.Solid(Colors.White), Colors.Darken(col, 0.7f), 2.2f), maxWidth: IconW - 16);
        return c;
    }

    static Canvas OpenFrame(int f)
    {
        var c = new Canvas(IconW, IconH);
        var lit = f / 2f;
        var grey = Colors.Hex(0x3A3A44);
        var mid = Colors.Mix(grey, Colors.GoldMid, lit * 0.8f);
        Pill(c, Colors.Lighten(mid, 0.25f), mid, Colors.Darken(mid, 0.6f), f > 0);
        c.Fill(Shape.RoundRect(IconW / 2f - 10, IconH / 2f - 2, 20, 4, 2), Colors.White.WithAlpha(0.25f + 0.3f * lit));
        return c;
    }
}
