using SlotBingo.Host;

namespace SlotBingo.Art;

/// <summary>
/// The reels: the window behind the icons ("reels_background", 880x480), the twenty pictures of a moving,
/// motion-blurred reel strip ("spin_all_0".."spin_all_19", one reel column each, successive positions half
/// a cell apart), the pictures of 2 to 5 balls over an opened safe ("safe_balls_2".."safe_balls_5") and the
/// selected safe's frame in two blink phases ("safe_select_0", "safe_select_1").
/// </summary>
public static class ReelArt
{
    const int CellW = Layout.ReelCellWidth, CellH = Layout.ReelCellHeight;
    const int StripStep = CellH / 2;
    // The icons along the strip, commoner icons more often, as a player expects of a real reel.
    static readonly int[] StripIcons = [7, 3, 8, 0, 6, 5, 1, 8, 4, 2];

    public static void Register(ArtCatalog c)
    {
        c.Add("reels_background", Layout.ReelsWidth, Layout.ReelsHeight, _ =>
        {
            var canvas = new Canvas(Layout.ReelsWidth, Layout.ReelsHeight);
            for (int col = 0; col < 5; col++) ReelColumn(canvas, col * CellW);
            return canvas;
        });
        for (int t = 0; t < 20; t++)
        {
            var step = t;
            c.Add("spin_all_" + step, CellW, Layout.ReelsHeight, ctx => SpinPicture(ctx, step));
        }
        for (int n = 2; n <= 5; n++)
        {
            var count = n;
            c.Add("safe_balls_" + count, CellW, CellH, ctx => SafeBalls(ctx, count));
        }
        for (int p = 0; p < 2; p++)
        {
            var phase = p;
            c.Add("safe_select_" + phase, CellW, CellH, ctx => Selection(ctx, phase));
        }
    }

    /// <summary>One reel column's background: a dark drum, lit in the middle, with gold edges.</summary>
    static void ReelColumn(Canvas c, float x)
    {
        c.Fill(Shape.Rect(x, 0, CellW, c.Height), Paint.Vertical(0, c.Height,
            Colors.Hex(0x07040E), Colors.Hex(0x1E1236), Colors.Hex(0x2E1D50), Colors.Hex(0x1E1236), Colors.Hex(0x07040E)));
        c.Fill(Shape.Rect(x, 0, CellW, c.Height), Paint.Linear(x, 0, x + CellW, 0, Colors.Black.WithAlpha(0.35f), Colors.Black.WithAlpha(0), Colors.Black.WithAlpha(0), Colors.Black.WithAlpha(0.35f)));
        c.Fill(Shape.Rect(x, 0, 2, c.Height), Colors.GoldDark.WithAlpha(0.9f));
        c.Fill(Shape.Rect(x + CellW - 2, 0, 2, c.Height), Colors.GoldDark.WithAlpha(0.9f));
    }

    static Canvas SpinPicture(ArtContext ctx, int t)
    {
        var strip = ctx.Shared("reel_strip", () => Strip(ctx));
        var c = new Canvas(CellW, Layout.ReelsHeight);
        ReelColumn(c, 0);
        c.Draw(strip, 0, -(t * StripStep % (StripIcons.Length * CellH)));
        // Drum shading over the moving icons.
        c.Fill(Shape.Rect(0, 0, CellW, c.Height), Paint.LinearStops(0, 0, 0, c.Height,
            (0, Colors.Black.WithAlpha(0.75f)), (0.22f, Colors.Black.WithAlpha(0)), (0.78f, Colors.Black.WithAlpha(0)), (1, Colors.Black.WithAlpha(0.75f))));
        c.Fill(Shape.Rect(0, 0, 2, c.Height), Colors.GoldDark);
        c.Fill(Shape.Rect(CellW - 2, 0, 2, c.Height), Colors.GoldDark);
        return c;
    }

    /// <summary>The strip of icons with vertical motion blur, long enough to crop any of the twenty windows.</summary>
    static Canvas Strip(ArtContext ctx)
    {
        int n = StripIcons.Length;
        var s = new Canvas(CellW, n * CellH + Layout.ReelsHeight);
        for (int k = 0; k * CellH < s.Height; k++)
            s.Draw(IconArt.Moving(ctx, StripIcons[k % n]), 0, k * CellH);
        s.Blur(0, 14, 3);
        return s;
    }

    static Canvas SafeBalls(ArtContext ctx, int count)
    {
        var c = new Canvas(CellW, CellH);
        var layer = new Canvas(CellW, CellH);
        (float x, float y)[] spots = count switch
        {
            2 => [(62, 84), (114, 84)],
            3 => [(58, 100), (118, 100), (88, 54)],
            4 => [(60, 54), (116, 54), (60, 108), (116, 108)],
            _ => [(50, 56), (126, 56), (88, 82), (50, 112), (126, 112)],
        };
        var r = count <= 3 ? 30 : 26;
        // Stars, not numbers: the balls' real numbers appear as they drop onto the card.
        int[] columns = [0, 2, 4, 6, 5];
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, y) = spots[i];
            BallArt.Paint(layer, ctx, x, y, r, 0, columns[i]);
        }
        c.DrawWithShadow(layer, 2, 4, 4, Colors.Black.WithAlpha(0.6f));
        // A gold count badge.
        c.Fill(Shape.Circle(150, 26, 20), Colors.GoldDeep);
        c.Fill(Shape.Circle(150, 26, 18), Colors.GoldPaint(8, 44));
        c.Fill(Shape.Circle(150, 26, 14), Paint.Vertical(12, 40, Colors.RubyLight, Colors.Ruby, Colors.RubyDark));
        c.DrawText(ctx.Text, "×" + count, 17, true, 150, 26, new TextStyle(SlotBingo.Art.Paint.Solid(Colors.White), Colors.RubyDark, 1.5f), maxWidth: 26);
        return c;
    }

    static Canvas Selection(ArtContext ctx, int phase)
    {
        var c = new Canvas(CellW, CellH);
        // The selected safe replaces the safe's picture in its cell, drawn larger: the safe goes inside the
        // frame at the size the other safes show.
        c.DrawTransformed(IconArt.SafeFrame(ctx, 0), CellW / 2f, CellH / 2f, 0.87f / 1.0918f, 0.81f / 1.2402f, 0, 1);
        var frame = Shape.RoundRect(8, 8, CellW - 16, CellH - 16, 18);
        var ring = new Canvas(CellW, CellH);
        ring.Stroke(frame, 7, Colors.GoldPaint(4, CellH - 4));
        var glow = ring.Silhouette(phase == 0 ? Colors.Gold : Colors.Ruby);
        glow.Blur(6);
        glow.FadeToBorder(8);
        c.Draw(glow, 0, 0, phase == 0 ? 1.6f : 1.1f, additive: true);
        c.Draw(ring);
        c.Stroke(frame.Grow(-3), 1.5f, Colors.White.WithAlpha(0.5f));
        // Marquee bulbs around the frame, alternate ones lit in each phase.
        var bulbs = new List<(float x, float y)>();
        for (int i = 0; i < 5; i++) { bulbs.Add((26 + i * 31, 8)); bulbs.Add((26 + i * 31, CellH - 8)); }
        for (int i = 0; i < 3; i++) { bulbs.Add((8, 44 + i * 36)); bulbs.Add((CellW - 8, 44 + i * 36)); }
        for (int i = 0; i < bulbs.Count; i++)
        {
            var (x, y) = bulbs[i];
            var lit = (i / 2 + phase) % 2 == 0;
            c.Fill(Shape.Circle(x, y, 5.5f), Colors.GoldDeep);
            if (lit)
            {
                c.Fill(Shape.Circle(x, y, 12), Paint.Radial(x, y, 12, Colors.GoldLight.WithAlpha(0.8f), Colors.Gold.WithAlpha(0)), 1, additive: true);
                c.Fill(Shape.Circle(x, y, 4.5f), Paint.Radial(x - 1, y - 1, 5, Colors.White, Colors.GoldLight));
            }
            else c.Fill(Shape.Circle(x, y, 4.5f), Paint.Radial(x - 1, y - 1, 5, Colors.GoldMid, Colors.GoldDark));
        }
        // The bulbs' light fades before the cell's edge rather than stopping at it.
        c.FadeToBorder(3);
        return c;
    }
}
