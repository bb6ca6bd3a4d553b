using System.Numerics;
using SlotBingo.Host;

namespace SlotBingo.Art;

/// <summary>The finishing touches every subject uses: gloss, bevels, sparkles, gem and button bodies.</summary>
public static class ArtKit
{
    /// <summary>A soft white sheen over the upper part of a shape, as on polished plastic or glass.</summary>
    public static void Gloss(Canvas c, Shape shape, float strength = 0.55f, float depth = 0.5f)
    {
        var b = shape.Bounds;
        float w = b.x1 - b.x0, h = b.y1 - b.y0;
        var sheen = Shape.Ellipse(b.x0 + w / 2, b.y0 + h * depth * 0.45f, w * 0.46f, h * depth * 0.5f).Intersect(shape.Grow(-Math.Max(1.5f, h * 0.04f)));
        c.Fill(sheen, Paint.Vertical(b.y0, b.y0 + h * depth, Colors.White.WithAlpha(strength), Colors.White.WithAlpha(0.02f)));
    }

    /// <summary>A lit top edge and shaded bottom edge just inside the shape's outline.</summary>
    public static void Bevel(Canvas c, Shape shape, float width, float light = 0.6f, float dark = 0.45f)
    {
        var b = shape.Bounds;
        var ring = Shape.Outline(shape.Grow(-width / 2), width);
        c.Fill(ring, Paint.Vertical(b.y0, b.y1, Colors.White.WithAlpha(light), Colors.White.WithAlpha(0), Colors.Black.WithAlpha(0), Colors.Black.WithAlpha(dark)));
    }

    /// <summary>A four-pointed twinkle with a small halo, added as light.</summary>
    public static void Sparkle(Canvas c, float x, float y, float r, float opacity = 1f, Rgba? tint = null)
    {
        var col = tint ?? Colors.White;
        c.Fill(Shape.Circle(x, y, r * 0.7f), Paint.Radial(x, y, r * 0.7f, col.WithAlpha(0.55f * opacity), col.WithAlpha(0)), 1, additive: true);
        c.Fill(Shape.Star(x, y, r, r * 0.14f, 4), Paint.Radial(x, y, r, Colors.White.WithAlpha(opacity), col.WithAlpha(0.4f * opacity)), 1, additive: true);
        c.Fill(Shape.Star(x, y, r * 0.5f, r * 0.1f, 4, 45), Colors.White.WithAlpha(0.8f * opacity), 1);
    }

    /// <summary>A glossy pill or rounded button body in one hue, with rim, bevel and sheen.</summary>
    /// <summary>The round purple button of the table and the menu (96 x 96) with a glyph painted on it.</summary>
    public static Canvas RoundButton(Action<Canvas> glyph)
    {
        var c = new Canvas(96, 96);
        ButtonBody(c, 6, 4, 84, 84, 42, Colors.Hex(0x7A4AB0), Colors.Hex(0x3E1A6E), Colors.Hex(0x1A0830));
        var g = c.Layer();
        glyph(g);
        c.DrawWithShadow(g, 0, 2, 2, Colors.Black.WithAlpha(0.6f));
        return c;
    }

    public static void ButtonBody(Canvas c, float x, float y, float w, float h, float radius, Rgba light, Rgba mid, Rgba dark, bool goldRim = true)
    {
        var outer = Shape.RoundRect(x, y, w, h, radius);
        var layer = c.Layer();
        if (goldRim) layer.Fill(outer, Colors.GoldPaint(y, y + h));
        else layer.Fill(outer, Paint.Vertical(y, y + h, Colors.Lighten(dark, 0.3f), Colors.Darken(dark, 0.5f)));
        var rim = Math.Max(3, h * 0.07f);
        var inner = Shape.RoundRect(x + rim, y + rim, w - 2 * rim, h - 2 * rim, Math.Max(1, radius - rim));
        layer.Fill(inner, Paint.LinearStops(0, y + rim, 0, y + h - rim, (0, light), (0.5f, mid), (1, dark)));
        layer.Fill(Shape.Ellipse(x + w / 2, y + h - rim, w * 0.42f, h * 0.18f).Intersect(inner), Paint.Radial(x + w / 2, y + h - rim, w * 0.42f, Colors.Lighten(mid, 0.35f).WithAlpha(0.7f), mid.WithAlpha(0)));
        Bevel(layer, inner, Math.Max(2, h * 0.05f), 0.5f, 0.35f);
        Gloss(layer, inner, 0.5f, 0.55f);
        c.DrawWithShadow(layer, 0, Math.Max(2, h * 0.06f), (int)Math.Max(2, h * 0.06f), Colors.Black.WithAlpha(0.6f));
    }

    /// <summary>A faceted round gem (ruby, emerald, sapphire) with a sparkle.</summary>
    public static void Gem(Canvas c, float x, float y, float r, Rgba light, Rgba mid, Rgba dark)
    {
        c.Fill(Shape.Circle(x, y, r), Paint.Radial(x - r * 0.3f, y - r * 0.3f, r * 1.5f, light, mid, dark));
        c.Fill(Shape.Regular(x, y, r * 0.55f, 8, 22.5f), Paint.Radial(x - r * 0.2f, y - r * 0.2f, r, Colors.Lighten(light, 0.4f), mid), 0.8f);
        c.Stroke(Shape.Circle(x, y, r), Math.Max(1, r * 0.12f), Colors.GoldDark.WithAlpha(0.9f));
        c.Fill(Shape.Ellipse(x - r * 0.35f, y - r * 0.4f, r * 0.3f, r * 0.18f), Colors.White.WithAlpha(0.85f));
    }

    /// <summary>A glossy sphere ball in a colour, its label disc left for a number or star.</summary>
    public static void Ball(Canvas c, float x, float y, float r, Rgba light, Rgba mid, Rgba dark)
    {
        var ball = Shape.Circle(x, y, r);
        c.Fill(ball, Paint.RadialStops(x - r * 0.35f, y - r * 0.4f, r * 1.75f, (0, Colors.Lighten(light, 0.4f)), (0.3f, light), (0.65f, mid), (1, dark)));
        // Light bounced from the table, low on the ball.
        c.Fill(Shape.Ellipse(x + r * 0.1f, y + r * 0.62f, r * 0.6f, r * 0.25f).Intersect(ball), Paint.Radial(x + r * 0.1f, y + r * 0.62f, r * 0.6f, Colors.Lighten(mid, 0.3f).WithAlpha(0.5f), mid.WithAlpha(0)));
    }

    /// <summary>The specular highlight of a glossy ball, painted last.</summary>
    public static void BallShine(Canvas c, float x, float y, float r)
    {
        c.Fill(Shape.Ellipse(x - r * 0.32f, y - r * 0.5f, r * 0.42f, r * 0.24f).Transform(x - r * 0.32f, y - r * 0.5f, 1, -30),
            Paint.Radial(x - r * 0.32f, y - r * 0.5f, r * 0.42f, Colors.White.WithAlpha(0.95f), Colors.White.WithAlpha(0.1f)));
        c.Fill(Shape.Circle(x + r * 0.42f, y + r * 0.38f, r * 0.07f), Colors.White.WithAlpha(0.35f));
    }

    /// <summary>
    /// A gold coin with a reeded rim, a stamped star and a shine: face on (tilt and flat 1), turned about its
    /// upright axis (tilt below 1) or lying down (flat below 1, its edge showing beneath).
    /// </summary>
    public static void Coin(Canvas c, float x, float y, float r, float tilt = 1f, float flat = 1f)
    {
        float rx = r * tilt, ry = r * flat;
        // The coin's thickness shows as a darker band beside (turned) or under (lying) the face.
        float ex = r * 0.16f * MathF.Sqrt(1 - tilt * tilt) + r * 0.04f, ey = r * 0.2f * MathF.Sqrt(1 - flat * flat) + r * 0.04f;
        c.Fill(Shape.Ellipse(x + ex, y + ey, rx, ry), Paint.Linear(x - rx, 0, x + rx + ex, 0, Colors.GoldDark, Colors.GoldMid, Colors.GoldDeep));
        var rim = Shape.Ellipse(x, y, rx, ry);
        c.Fill(rim, Paint.LinearStops(x - rx, y - ry, x + rx, y + ry, (0, Colors.GoldLight), (0.4f, Colors.Gold), (0.7f, Colors.GoldMid), (1, Colors.GoldDark)));
        for (int i = 0; i < 40; i++)
        {
            var a = i * MathF.Tau / 40;
            float ca = MathF.Cos(a), sa = MathF.Sin(a);
            c.Fill(Shape.Line(new Vector2(x + ca * rx * 0.86f, y + sa * ry * 0.86f), new Vector2(x + ca * rx * 0.97f, y + sa * ry * 0.97f), MathF.Max(0.8f, r * 0.035f)), Colors.GoldDark.WithAlpha(0.55f));
        }
        var face = Shape.Ellipse(x, y, rx * 0.8f, ry * 0.8f);
        c.Fill(face.Grow(1), Colors.GoldDark.WithAlpha(0.8f));
        c.Fill(face, Paint.LinearStops(x - rx, y - ry, x + rx, y + ry, (0, Colors.GoldMid), (0.45f, Colors.Gold), (1, Colors.GoldLight)));
        var star = Shape.Star(x, y, r * 0.55f, r * 0.24f, 5).Stretch(x, y, MathF.Max(0.05f, tilt), MathF.Max(0.05f, flat));
        c.Fill(star.Move(r * 0.03f, r * 0.04f), Colors.GoldDeep.WithAlpha(0.7f));
        c.Fill(star, Paint.LinearStops(x - rx, y - ry * 0.5f, x + rx, y + ry * 0.5f, (0, Colors.GoldLight), (0.5f, Colors.Gold), (1, Colors.GoldMid)));
        c.Fill(Shape.Ellipse(x - rx * 0.35f, y - ry * 0.45f, rx * 0.35f, ry * 0.18f).Intersect(rim), Colors.White.WithAlpha(0.45f));
    }

    /// <summary>A dark felt background with a soft spotlight and a darker rim.</summary>
    public static void Felt(Canvas c, Rgba centre, Rgba edge, float spotX = 0.5f, float spotY = 0.42f)
    {
        c.FillAll(Paint.Oval(c.Width * spotX, c.Height * spotY, c.Width * 0.75f, c.Height * 0.85f, centre, Colors.Mix(centre, edge, 0.6f), edge));
    }

    /// <summary>
    /// Light rays from (cx, cy): <paramref name="count"/> wedges of half-width <paramref name="halfWidth"/> radians,
    /// turned by <paramref name="rotationDeg"/>, coloured by <paramref name="paint"/> (usually a radial fade), added as light.
    /// </summary>
    public static void Rays(Canvas c, float cx, float cy, int count, float halfWidth, float rotationDeg, Paint paint, float opacity = 1f)
    {
        var rot = rotationDeg * MathF.PI / 180;
        var sector = MathF.Tau / count;
        var layer = c.Layer();
        layer.Shade((x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var a = MathF.Atan2(dy, dx) - rot;
            var phase = a / sector;
            phase -= MathF.Floor(phase);
            var delta = MathF.Min(phase, 1 - phase) * sector;
            var cov = Math.Clamp((halfWidth - delta) * r + 0.5f, 0, 1);
            if (cov <= 0) return Colors.Clear;
            var col = paint.At(x, y);
            return col.WithAlpha(col.a * cov * opacity);
        });
        c.Draw(layer, 0, 0, 1, additive: true);
    }

    /// <summary>A deterministic random source for scatterings (confetti, sparkles), never the game's.</summary>
    public static Random Scatter(int seed) => new(seed);
}
