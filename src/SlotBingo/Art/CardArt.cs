using System.Globalization;
using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo.Art;

/// <summary>
/// The bingo card: its backdrop ("card_panel"), a cell ("card_cell": a cream face with a thin rule), a drawn
/// cell with its dauber stamp ("mini_mark"), the lit face of a cell one ball from a prize ("card_cell_good"),
/// the locked cover ("card_cover"), the prize-level markers ("m01a".."m05a" sheets of two blink
/// frames, "m01b".."m05b" won), the nine pattern overlays ("cl01".."cl09", exactly the pattern's cells lit) and
/// the five win animations over the card area.
/// </summary>
public static class CardArt
{
    public const int CardW = Layout.CardCellWidth * 5, CardH = Layout.CardCellHeight * 3;
    const int CellW = Layout.CardCellWidth, CellH = Layout.CardCellHeight;
    /// <summary>The backdrop's size: the card with its marker rail above and its prize plaque below, as the table lays them out.</summary>
    public const int PanelW = Layout.CardCellWidth * 5 + 40, PanelH = 450;
    // Where the cells, the markers and the prize text sit on the backdrop (pixels from its top left).
    const float CellsLeft = 20, CellsTop = 124, RailTop = 10, RailBottom = 106, PlaqueTop = 388, PlaqueBottom = 434;

    /// <summary>The pattern that stands for each prize level on its marker, level 1 to 5.</summary>
    static readonly int[] LevelMask = [0, 0x03E0, 0x7C1F, 0x47F1, 0x7E3F, 0x7FFF];

    /// <summary>Marker colours by prize level (1 bronze, 2 emerald, 3 sapphire, 4 amethyst, 5 ruby).</summary>
    static readonly (Rgba light, Rgba mid, Rgba dark)[] LevelColour =
    [
        default,
        (Colors.Hex(0xFFC98A), Colors.Hex(0xC8742A), Colors.Hex(0x5A2A08)),
        (Colors.EmeraldLight, Colors.Emerald, Colors.EmeraldDark),
        (Colors.SapphireLight, Colors.Sapphire, Colors.SapphireDark),
        (Colors.AmethystLight, Colors.Amethyst, Colors.AmethystDark),
        (Colors.RubyLight, Colors.Ruby, Colors.RubyDark),
    ];

    public static void Register(ArtCatalog c)
    {
        c.Add("card_panel", PanelW, PanelH, _ => Panel());
        c.Add("card_cell", CellW, CellH, _ => Cell(false));
        c.Add("mini_mark", CellW, CellH, _ => Cell(true));
        c.Add("card_cell_good", CellW, CellH, _ => GoodCell());
        c.Add("card_cover", CardW, CardH, ctx => Cover(ctx));
        for (int level = 1; level <= 5; level++)
        {
            var l = level;
            var nn = l.ToString("00", CultureInfo.InvariantCulture);
            c.AddSheet("m" + nn + "a", 2, Layout.MiniMarkerWidth, Layout.MiniMarkerHeight, (_, f) => Marker(l, f == 1 ? 1 : 0));
            c.Add("m" + nn + "b", Layout.MiniMarkerWidth, Layout.MiniMarkerHeight, _ => Marker(l, 2));
        }
        for (int j = 0; j < 9; j++)
        {
            var row = j;
            c.Add("cl" + (j + 1).ToString("00", CultureInfo.InvariantCulture), CardW, CardH, _ => Overlay(SlotConf.bingoPrize[row, 0], SlotConf.bingoPrize[row, 2]));
        }
        for (int f = 0; f <= 40; f++)
        {
            var frame = f;
            c.Add("01/anima" + f.ToString("00", CultureInfo.InvariantCulture), CardW, CardH, ctx => FullCard(ctx, frame));
        }
        for (int f = 0; f <= 10; f++)
        {
            var frame = f;
            c.Add("02/ani_contorno_" + f, CardW, CardH, _ => Contour(frame));
            c.Add("03/ani_h_" + f, CardW, CardH, _ => HShape(frame));
            c.Add("04/ani_linha_dupla_" + f, CardW, CardH, _ => Sweep(frame, true));
            c.Add("05/ani_linha_" + f, CardW, CardH, _ => Sweep(frame, false));
        }
    }

    public static Vector2 CellCentre(int j) => new(j % 5 * CellW + CellW / 2f, j / 5 * CellH + CellH / 2f);

    static Canvas Panel()
    {
        var c = new Canvas(PanelW, PanelH);
        var outer = Shape.RoundRect(4, 3, PanelW - 8, PanelH - 9, 24);
        var layer = c.Layer();
        layer.Fill(outer, Colors.GoldPaint(3, PanelH - 6));
        var inner = outer.Grow(-6);
        // Plum lacquer lit from the upper left, as every panel of the table.
        layer.Fill(inner, Paint.Oval(PanelW * 0.35f, PanelH * 0.25f, PanelW * 0.9f, PanelH * 0.95f, Colors.Hex(0x6A1A4A), Colors.Hex(0x3A0A2E), Colors.Hex(0x1C0418)));
        ArtKit.Bevel(layer, inner, 4, 0.3f, 0.5f);
        // The marker rail: a darker band with a gold rule under it.
        var rail = Shape.RoundRect(14, RailTop + 4, PanelW - 28, RailBottom - RailTop - 4, 14);
        layer.Fill(rail, Paint.Vertical(RailTop, RailBottom, Colors.Black.WithAlpha(0.35f), Colors.Black.WithAlpha(0.2f)));
        layer.Fill(Shape.Rect(24, RailBottom + 4, PanelW - 48, 2), Colors.GoldMid.WithAlpha(0.7f));
        // The well the fifteen cells sit in.
        var well = Shape.RoundRect(CellsLeft - 5, CellsTop - 5, CardW + 10, CardH + 10, 10);
        layer.Fill(well, Paint.Vertical(CellsTop, CellsTop + CardH, Colors.Hex(0x2A1606), Colors.Hex(0x140A02)));
        layer.Stroke(well, 2.5f, Colors.GoldPaint(well.Bounds.y0, well.Bounds.y1));
        // The card prize plaque.
        var plaque = Shape.RoundRect(PanelW * 0.22f, PlaqueTop, PanelW * 0.56f, PlaqueBottom - PlaqueTop, (PlaqueBottom - PlaqueTop) / 2);
        layer.Fill(plaque, Paint.Vertical(PlaqueTop, PlaqueBottom, Colors.Hex(0x12040E), Colors.Hex(0x2A0A22)));
        layer.Stroke(plaque, 2, Colors.GoldPaint(PlaqueTop, PlaqueBottom));
        c.DrawWithShadow(layer, 0, 2, 1, Colors.Black.WithAlpha(0.6f));
        return c;
    }

    static Shape CellShape() => Shape.RoundRect(3, 3, CellW - 6, CellH - 6, 8);

    /// <summary>The cream face of a bingo cell: a thin warm rule, a soft bevel, lit from the upper left.</summary>
    static void CellFace(Canvas c)
    {
        var cell = CellShape();
        c.Fill(cell.Grow(1.5f), Colors.Hex(0x9C7A48));
        c.Fill(cell, Paint.Linear(3, 3, CellW * 0.6f, CellH - 3, Colors.White, Colors.Ivory, Colors.IvoryShade));
        c.Stroke(cell.Grow(-4), 1, Colors.Hex(0xC9A86A, 0.55f));
        ArtKit.Bevel(c, cell, 2.5f, 0.7f, 0.2f);
    }

    static Canvas Cell(bool marked)
    {
        var c = new Canvas(CellW, CellH);
        CellFace(c);
        if (marked)
        {
            // A dauber stamp: a ring of ink, denser at its rim, translucent in the middle so the number reads through.
            float x = CellW / 2f, y = CellH / 2f, r = 32;
            var ink = c.Layer();
            ink.Fill(Shape.Circle(x, y, r), Paint.RadialStops(x, y, r, (0, Colors.Hex(0xE0306A, 0.30f)), (0.72f, Colors.Hex(0xD01E5A, 0.42f)), (0.92f, Colors.Hex(0xB0124A, 0.75f)), (1, Colors.Hex(0x8A0A3A, 0.85f))));
            // The rim of a stamp is never quite round: a few blots where the ink pooled.
            var rnd = ArtKit.Scatter(7);
            for (int i = 0; i < 7; i++)
            {
                var a = i * MathF.Tau / 7 + rnd.NextSingle() * 0.6f;
                var d = r - 3 + rnd.NextSingle() * 2;
                ink.Fill(Shape.Ellipse(x + MathF.Cos(a) * d, y + MathF.Sin(a) * d, 4 + rnd.NextSingle() * 3, 2.5f).Transform(x + MathF.Cos(a) * d, y + MathF.Sin(a) * d, 1, a * 180 / MathF.PI + 90), Colors.Hex(0x9A0C40, 0.35f));
            }
            c.Draw(ink);
            c.Fill(Shape.Ellipse(x - 13, y - 17, 10, 5).Transform(x - 13, y - 17, 1, -25), Colors.White.WithAlpha(0.35f));
        }
        return c;
    }

    /// <summary>A cell one ball from a prize, in its lit phase: a ruby face whose gold rim glows inward; white numbers read on it.</summary>
    static Canvas GoodCell()
    {
        var c = new Canvas(CellW, CellH);
        var cell = CellShape();
        c.Fill(cell.Grow(1.5f), Colors.GoldDark);
        c.Fill(cell, Paint.Oval(CellW * 0.4f, CellH * 0.35f, CellW * 0.75f, CellH * 0.8f, Colors.Hex(0xF0405A), Colors.Ruby, Colors.RubyDark));
        var rim = c.Layer();
        rim.Stroke(cell.Grow(-2), 3, Colors.GoldPaint(3, CellH - 3));
        var glow = rim.Silhouette(Colors.GoldLight);
        glow.Blur(5);
        var inside = c.Layer();
        inside.Fill(cell, Colors.White);
        glow.MaskBy(inside);
        c.Draw(glow, 0, 0, 1.3f, additive: true);
        c.Draw(rim);
        ArtKit.Gloss(c, cell.Grow(-3), 0.3f, 0.45f);
        return c;
    }

    static Canvas Cover(ArtContext ctx)
    {
        var c = new Canvas(CardW, CardH);
        var glass = Shape.RoundRect(0, 0, CardW, CardH, 10);
        c.Fill(glass, Paint.Vertical(0, CardH, Colors.Hex(0x1A0A26, 0.9f), Colors.Hex(0x0A0410, 0.93f)));
        for (int i = -4; i < 12; i++)
            c.Fill(Shape.Polygon(new Vector2(i * 60, 0), new Vector2(i * 60 + 24, 0), new Vector2(i * 60 - 60, CardH), new Vector2(i * 60 - 84, CardH)).Intersect(glass), Colors.White.WithAlpha(0.035f));
        c.Stroke(glass.Grow(-2), 3, Colors.GoldMid.WithAlpha(0.8f));
        // Padlock.
        float x = CardW / 2f - 70, y = CardH / 2f;
        var lockLayer = c.Layer();
        lockLayer.Fill(Shape.Outline(Shape.RoundRect(x - 24, y - 58, 48, 70, 24), 10).Intersect(Shape.Rect(x - 40, y - 70, 80, 60)), Colors.SteelPaint(y - 60, y));
        var bodyShape = Shape.RoundRect(x - 38, y - 20, 76, 64, 10);
        lockLayer.Fill(bodyShape, Colors.GoldPaint(y - 20, y + 44));
        ArtKit.Bevel(lockLayer, bodyShape, 3);
        lockLayer.Fill(Shape.Circle(x, y + 6, 8), Colors.GoldDeep);
        lockLayer.Fill(Shape.Polygon(new Vector2(x - 4, y + 8), new Vector2(x + 4, y + 8), new Vector2(x + 6, y + 30), new Vector2(x - 6, y + 30)), Colors.GoldDeep);
        c.DrawWithShadow(lockLayer, 2, 4, 4, Colors.Black.WithAlpha(0.6f));
        // "20" lines badge: the card plays only with all twenty lines.
        c.DrawText(ctx.Text, "20", 104, true, CardW / 2f + 60, y + 2, new TextStyle(Colors.GoldPaint(y - 44, y + 44), Colors.GoldDeep, 3, Colors.Black.WithAlpha(0.7f), 4, 4), font: TextFont.Display);
        for (int i = 0; i < 3; i++)
        {
            var ly = y - 30 + i * 30;
            c.Fill(Shape.Line(new Vector2(CardW / 2f + 126, ly), new Vector2(CardW / 2f + 176, ly + (i - 1) * 12), 6), new[] { Colors.Ruby, Colors.Emerald, Colors.Sapphire }[i]);
        }
        return c;
    }

    /// <summary>A prize-level marker: dim (state 0), lit (blink frame 1) or won (2), showing its pattern in miniature.</summary>
    static Canvas Marker(int level, int state)
    {
        const int w = Layout.MiniMarkerWidth, h = Layout.MiniMarkerHeight;
        var c = new Canvas(w, h);
        var (light, mid, dark) = LevelColour[level];
        // Inset so that the won marker's glow and the shadow die out inside the sprite.
        var plate = Shape.RoundRect(7, 6, w - 14, h - 14, 11);
        var layer = c.Layer();
        if (state == 0)
        {
            layer.Fill(plate.Grow(2), Colors.GoldDark);
            layer.Fill(plate, Paint.Vertical(4, h - 4, Colors.Darken(mid, 0.45f), Colors.Darken(dark, 0.5f)));
        }
        else
        {
            layer.Fill(plate.Grow(2), Colors.GoldPaint(2, h - 2));
            layer.Fill(plate, Paint.Vertical(4, h - 4, state == 2 ? Colors.Lighten(light, 0.3f) : light, mid, dark));
            ArtKit.Gloss(layer, plate, 0.45f, 0.5f);
        }
        // The pattern on a 5 x 3 grid.
        const float gw = 13, gh = 9, gap = 3;
        float gx = (w - (5 * gw + 4 * gap)) / 2, gy = (h - (3 * gh + 2 * gap)) / 2;
        for (int j = 0; j < 15; j++)
        {
            var on = (LevelMask[level] >> j & 1) == 1;
            var cell = Shape.RoundRect(gx + j % 5 * (gw + gap), gy + j / 5 * (gh + gap), gw, gh, 2.5f);
            Rgba col = !on ? Colors.Black.WithAlpha(0.35f)
                : state == 0 ? Colors.Lighten(mid, 0.1f).WithAlpha(0.7f)
                : state == 1 ? Colors.White
                : Colors.GoldLight;
            layer.Fill(cell, col);
        }
        if (state == 2)
        {
            var glow = layer.Silhouette(Colors.Gold);
            glow.Blur(3);
            glow.FadeToBorder(5);
            c.Draw(glow, 0, 0, 1.2f, additive: true);
        }
        c.DrawWithShadow(layer, 0, 2, 1, Colors.Black.WithAlpha(0.5f));
        if (state == 2)
        {
            ArtKit.Sparkle(c, 14, 12, 9);
            ArtKit.Sparkle(c, w - 12, h - 12, 7);
        }
        else if (state == 1) ArtKit.Sparkle(c, w - 14, 12, 7, 0.8f);
        return c;
    }

    /// <summary>The overlay of one pattern: a glowing gold frame inside each of its cells and clear centres, so the
    /// numbers of a won pattern stay as readable as the others; nothing on the other cells.</summary>
    static Canvas Overlay(int mask, int level)
    {
        var c = new Canvas(CardW, CardH);
        var (light, _, _) = LevelColour[level];
        var lit = c.Layer();
        var inside = c.Layer();
        for (int j = 0; j < 15; j++)
        {
            if ((mask >> j & 1) == 0) continue;
            var cell = Shape.RoundRect(j % 5 * CellW + 6, j / 5 * CellH + 6, CellW - 12, CellH - 12, 8);
            lit.Stroke(cell, 4, Colors.GoldPaint(j / 5 * CellH, (j / 5 + 1) * CellH));
            inside.Fill(Shape.RoundRect(j % 5 * CellW + 4, j / 5 * CellH + 4, CellW - 8, CellH - 8, 9), Colors.White);
        }
        // The glow spreads from the frame into the cell's edge and dies out before its middle and before the card's border.
        var glow = lit.Silhouette(Colors.Mix(Colors.Gold, light, 0.3f));
        glow.Blur(4);
        glow.MaskBy(inside);
        c.Draw(glow, 0, 0, 1.1f, additive: true);
        c.Draw(lit);
        // Corner twinkles on each lit cell keep it festive without covering the number.
        for (int j = 0; j < 15; j++)
            if ((mask >> j & 1) == 1) ArtKit.Sparkle(c, j % 5 * CellW + CellW - 14, j / 5 * CellH + 14, 7, 0.9f);
        c.FadeToBorder(2);
        return c;
    }

    static float Envelope(float t, float fadeIn = 0.08f, float fadeOut = 0.15f) =>
        Math.Clamp(MathF.Min(t / fadeIn, (1 - t) / fadeOut), 0, 1);

    /// <summary>The full-card celebration: rays, fireworks, confetti and a bouncing "BINGO!".</summary>
    static Canvas FullCard(ArtContext ctx, int f)
    {
        var c = new Canvas(CardW, CardH);
        // Frames sample the middle of their time slot, so the first and last are already (still) showing.
        var t = (f + 0.5f) / 41f;
        var env = Envelope(t, 0.05f, 0.12f);
        float cx = CardW / 2f, cy = CardH / 2f;
        // Turning rays, gold and ruby in turn.
        ArtKit.Rays(c, cx, cy, 9, 0.09f, t * 120, Paint.Radial(cx, cy, 300, Colors.GoldLight.WithAlpha(0.45f), Colors.Gold.WithAlpha(0)), env);
        ArtKit.Rays(c, cx, cy, 9, 0.09f, t * 120 + 20, Paint.Radial(cx, cy, 300, Colors.RubyLight.WithAlpha(0.45f), Colors.Ruby.WithAlpha(0)), env);
        // Fireworks.
        var rnd = ArtKit.Scatter(11);
        float[] starts = [0.0f, 0.18f, 0.36f, 0.55f, 0.72f];
        for (int b = 0; b < starts.Length; b++)
        {
            float bx = 60 + rnd.NextSingle() * (CardW - 120), by = 40 + rnd.NextSingle() * (CardH - 80);
            var hue = rnd.NextSingle() * 360;
            var age = (t - starts[b]) / 0.3f;
            if (age <= 0 || age >= 1) continue;
            var radius = 20 + 110 * MathF.Sqrt(age);
            var fade = 1 - age;
            for (int s = 0; s < 16; s++)
            {
                var a = s * MathF.Tau / 16;
                var p = new Vector2(bx + radius * MathF.Cos(a), by + radius * MathF.Sin(a) + age * age * 30);
                var q = new Vector2(bx + radius * 0.75f * MathF.Cos(a), by + radius * 0.75f * MathF.Sin(a) + age * age * 24);
                c.Fill(Shape.Line(q, p, 3.5f), Colors.Hsv(hue + s * 4, 0.6f, 1, fade), 1);
                c.Fill(Shape.Circle(p.X, p.Y, 3.5f), Colors.White.WithAlpha(fade), 1);
            }
            c.Fill(Shape.Circle(bx, by, 40 * (1 - age)), Paint.Radial(bx, by, 40, Colors.White.WithAlpha(fade), Colors.Hsv(hue, 0.5f, 1, 0)), 1, additive: true);
        }
        // Confetti falling through.
        var conf = ArtKit.Scatter(5);
        for (int i = 0; i < 110; i++)
        {
            float x0 = conf.NextSingle() * CardW, y0 = -20 - conf.NextSingle() * 260, speed = 220 + conf.NextSingle() * 200;
            var spin = conf.NextSingle() * 720 - 360;
            var hue = new[] { 0f, 45, 140, 210, 285, 330 }[i % 6];
            var y = y0 + speed * t * 1.3f;
            var x = x0 + 14 * MathF.Sin(t * 9 + i);
            if (y < -10 || y > CardH + 10) continue;
            var flip = MathF.Abs(MathF.Cos(t * 8 + i * 0.7f)) * 0.8f + 0.2f;
            var piece = Shape.Rect(x - 5, y - 3, 10, 6).Stretch(x, y, 1, flip).Transform(x, y, 1, spin * t + i * 37);
            c.Fill(piece, Colors.Hsv(hue, 0.75f, 1, env));
        }
        // The word, bouncing in and then breathing.
        float s0 = Math.Clamp(t * 4, 0, 1);
        var scale = s0 < 1 ? EaseOutBack(s0) : 1 + 0.05f * MathF.Sin((t - 0.25f) * 24);
        var word = ctx.Shared("bingo_word", () =>
        {
            var w = new Canvas(CardW, 150);
            w.DrawText(ctx.Text, "BINGO!", 136, true, CardW / 2f, 75, new TextStyle(Paint.Vertical(16, 134, Colors.White, Colors.GoldLight, Colors.Gold, Colors.GoldDark), Colors.RubyDark, 6, Colors.Black.WithAlpha(0.8f), 6, 6), maxWidth: CardW - 40, font: TextFont.Display);
            return w;
        });
        var halo = word.Silhouette(Colors.Gold);
        halo.Blur(10);
        c.DrawTransformed(halo, cx, cy, scale * 1.05f, 0, 0.9f * env);
        c.DrawTransformed(word, cx, cy, scale, 0, env);
        for (int k = 0; k < 6; k++)
        {
            var a = k * MathF.Tau / 6 + t * 5;
            ArtKit.Sparkle(c, cx + 215 * MathF.Cos(a) * scale, cy + 70 * MathF.Sin(a) * scale, 10 + 5 * MathF.Sin(t * 20 + k), env);
        }
        return c;
    }

    static float EaseOutBack(float x)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        return 1 + c3 * MathF.Pow(x - 1, 3) + c1 * MathF.Pow(x - 1, 2);
    }

    /// <summary>Marquee lights chasing round the card's border cells (the frame pattern).</summary>
    static Canvas Contour(int f)
    {
        var c = new Canvas(CardW, CardH);
        var t = f / 11f;
        var border = Shape.RoundRect(6, 6, CardW - 12, CardH - 12, 14);
        var hole = Shape.RoundRect(CellW + 6, CellH + 6, CellW * 3 - 12, CellH - 12, 10);
        var ring = c.Layer();
        var pulse = 0.6f + 0.4f * MathF.Sin(t * MathF.Tau);
        ring.Stroke(border, 6, Colors.GoldPaint(0, CardH));
        ring.Stroke(hole, 5, Colors.GoldPaint(CellH, CellH * 2));
        var glow = ring.Silhouette(Colors.Amethyst);
        glow.Blur(7);
        c.Draw(glow, 0, 0, 1.4f * pulse, additive: true);
        c.Draw(ring);
        // Bulbs along the outer edge, a bright wave running round.
        var pts = Perimeter(6, 6, CardW - 12, CardH - 12, 44);
        for (int i = 0; i < pts.Count; i++)
        {
            var phase = (i / (float)pts.Count - t + 1) % 1;
            var bright = MathF.Max(0, 1 - phase * 5) + 0.25f;
            var (x, y) = pts[i];
            c.Fill(Shape.Circle(x, y, 14), Paint.Radial(x, y, 14, Colors.GoldLight.WithAlpha(MathF.Min(1, bright)), Colors.Gold.WithAlpha(0)), 1, additive: true);
            c.Fill(Shape.Circle(x, y, 4), Colors.Mix(Colors.GoldMid, Colors.White, MathF.Min(1, bright)));
        }
        return c;
    }

    static List<(float x, float y)> Perimeter(float x, float y, float w, float h, int n)
    {
        var per = 2 * (w + h);
        var list = new List<(float, float)>();
        for (int i = 0; i < n; i++)
        {
            var d = i * per / n;
            if (d < w) list.Add((x + d, y));
            else if (d < w + h) list.Add((x + w, y + d - w));
            else if (d < 2 * w + h) list.Add((x + w - (d - w - h), y + h));
            else list.Add((x, y + h - (d - 2 * w - h)));
        }
        return list;
    }

    /// <summary>The middle row with the corners: a comet along the middle row, the corners flashing in turn.</summary>
    static Canvas HShape(int f)
    {
        var c = new Canvas(CardW, CardH);
        var t = (f + 0.5f) / 11f;
        float cy = CellH * 1.5f;
        var hx = -40 + t * (CardW + 80);
        var beam = c.Layer();
        beam.Fill(Shape.RoundRect(0, cy - 30, CardW, 60, 28), Paint.LinearStops(hx - 260, 0, hx + 30, 0, (0, Colors.Sapphire.WithAlpha(0)), (0.6f, Colors.SapphireLight.WithAlpha(0.45f)), (0.9f, Colors.White.WithAlpha(0.8f)), (1, Colors.White.WithAlpha(0))));
        beam.Fill(Shape.Rect(0, 0, CardW, CardH).Intersect(Shape.Circle(hx, cy, 60)), Paint.Radial(hx, cy, 60, Colors.White.WithAlpha(0.9f), Colors.SapphireLight.WithAlpha(0)));
        c.Draw(beam, 0, 0, 1, additive: true);
        for (int k = 0; k < 4; k++)
        {
            var j = new[] { 0, 4, 10, 14 }[k];
            var p = CellCentre(j);
            var on = (f + k) % 4 < 2;
            var r = on ? 46 : 30;
            c.Fill(Shape.Circle(p.X, p.Y, r), Paint.Radial(p.X, p.Y, r, Colors.GoldLight.WithAlpha(on ? 0.8f : 0.35f), Colors.Gold.WithAlpha(0)), 1, additive: true);
            ArtKit.Sparkle(c, p.X + 30, p.Y - 24, on ? 14 : 8, on ? 1 : 0.5f);
        }
        ArtKit.Sparkle(c, hx, cy, 22);
        return c;
    }

    /// <summary>Light beams sweeping across the card: one for a line, two passing each other for two lines.</summary>
    static Canvas Sweep(int f, bool twin)
    {
        var c = new Canvas(CardW, CardH);
        var t = (f + 0.5f) / 11f;
        var tint = twin ? Colors.Emerald : Colors.Hex(0xE08A3A);
        // A glowing rim that breathes under the beams, so every frame shows the win.
        var rim = c.Layer();
        rim.Stroke(Shape.RoundRect(5, 5, CardW - 10, CardH - 10, 14), 5, Colors.GoldPaint(0, CardH));
        var halo = rim.Silhouette(tint);
        halo.Blur(8);
        var breath = 0.75f + 0.25f * MathF.Sin(t * MathF.Tau * 2);
        c.Draw(halo, 0, 0, 1.6f * breath, additive: true);
        c.Draw(rim, 0, 0, breath);
        void Beam(float x, float yc, float hh)
        {
            var l = c.Layer();
            l.Fill(Shape.Polygon(new Vector2(x - 40, yc - hh), new Vector2(x + 40, yc - hh), new Vector2(x + 10, yc + hh), new Vector2(x - 70, yc + hh)),
                Paint.Linear(x - 70, 0, x + 40, 0, tint.WithAlpha(0), Colors.White.WithAlpha(0.85f), tint.WithAlpha(0)));
            l.Blur(3);
            c.Draw(l, 0, 0, 1, additive: true);
            ArtKit.Sparkle(c, x - 15, yc, 18);
        }
        var x0 = -20 + t * (CardW + 40);
        if (twin)
        {
            Beam(x0, CardH * 0.3f, CardH * 0.3f);
            Beam(CardW - x0, CardH * 0.7f, CardH * 0.3f);
        }
        else Beam(x0, CardH / 2f, CardH / 2f);
        var rnd = ArtKit.Scatter(twin ? 3 : 9);
        for (int i = 0; i < 14; i++)
        {
            float x = rnd.NextSingle() * CardW, y = rnd.NextSingle() * CardH;
            var tw = MathF.Max(0, MathF.Sin(t * MathF.PI * 3 + i));
            if (x < x0) ArtKit.Sparkle(c, x, y, 6 + 6 * tw, tw, Colors.Gold);
        }
        return c;
    }
}
