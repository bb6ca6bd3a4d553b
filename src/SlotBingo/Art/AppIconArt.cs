using System.Numerics;
using SlotBingo.Host;

namespace SlotBingo.Art;

/// <summary>
/// The game's icon: the red "7" ball of the menu's logo on a purple tile with a gold rim. It is painted
/// afresh at every size rather than scaled, and simplified as it shrinks (no rays or sparkle, a larger ball,
/// a heavier rim and figure), so it still reads as a numbered ball at 16 px. The window shows the
/// <see cref="WindowSizes"/>; the packages take every one of <see cref="Sizes"/>.
/// </summary>
public static class AppIconArt
{
    /// <summary>The sizes the desktops ask for (the Linux hicolor theme's, the Windows .ico's, the macOS .icns's).</summary>
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes handed to the window, which picks the one that fits its title bar or task switcher.</summary>
    public static readonly int[] WindowSizes = [16, 32, 48, 256];

    public static string SpriteName(int size) => "app_icon_" + size;

    public static void Register(ArtCatalog c)
    {
        foreach (var size in WindowSizes)
            c.Add(SpriteName(size), size, size, ctx => Paint(ctx, size));
    }

    public static Canvas Paint(ArtContext ctx, int size)
    {
        float s = size;
        bool small = size <= 32, large = size >= 64;
        var c = new Canvas(size, size);

        // The tile: the menu's purple, lit from the middle, in a gold frame.
        float inset = small ? 0 : s * 0.03f, radius = s * 0.22f;
        var tile = Shape.RoundRect(inset, inset, s - 2 * inset, s - 2 * inset, radius);
        c.Fill(tile, Colors.GoldPaint(inset, s - inset));
        float rim = small ? Math.Max(1, s * 0.07f) : s * 0.035f;
        var inner = tile.Grow(-rim);
        c.Fill(inner, SlotBingo.Art.Paint.Radial(s / 2, s * 0.45f, s * 0.72f, Colors.Hex(0xA02070), Colors.Hex(0x5A0C48), Colors.Hex(0x22041E)));
        if (large)
        {
            var rays = c.Layer();
            ArtKit.Rays(rays, s / 2, s * 0.5f, 16, 0.09f, 0, SlotBingo.Art.Paint.Radial(s / 2, s / 2, s * 0.6f, Colors.White.WithAlpha(0.22f), Colors.White.WithAlpha(0)));
            rays.MaskBy(InnerMask(size, inner));
            c.Draw(rays, 0, 0, 1, additive: true);
            ArtKit.Bevel(c, inner, s * 0.02f, 0.25f, 0.4f);
        }

        // The ball, with a soft shadow under it when there is room for one.
        float r = s * (small ? 0.4f : 0.35f), x = s / 2, y = s * (small ? 0.5f : 0.5f);
        var (light, mid, dark) = BallArt.Colour(7);
        var ball = c.Layer();
        ball.Fill(Shape.Circle(x, y, r + Math.Max(0.5f, s * 0.004f)), Colors.Darken(dark, 0.5f));
        ArtKit.Ball(ball, x, y, r, light, mid, dark);
        float disc = r * (small ? 0.64f : 0.58f);
        ball.Fill(Shape.Circle(x, y, disc), SlotBingo.Art.Paint.Radial(x - disc * 0.3f, y - disc * 0.35f, disc * 1.6f, Colors.White, Colors.Ivory, Colors.IvoryShade));
        if (!small) ball.Stroke(Shape.Circle(x, y, disc - r * 0.06f), Math.Max(1, r * 0.03f), mid.WithAlpha(0.8f));
        var ink = Colors.Hex(0x15151A);
        if (size >= 48)
            ball.DrawText(ctx.Text, "7", disc * 1.9f, true, x, y + disc * 0.02f, new TextStyle(SlotBingo.Art.Paint.Solid(ink)), font: TextFont.Display);
        else
            Seven(ball, x, y, disc * 1.28f, Math.Max(1.4f, disc * 0.34f), ink);
        if (size >= 24) ArtKit.BallShine(ball, x, y, r);
        if (large) c.DrawWithShadow(ball, 0, s * 0.015f, (int)Math.Max(1, s * 0.02f), Colors.Black.WithAlpha(0.55f));
        else c.Draw(ball);

        if (large) ArtKit.Sparkle(c, s * 0.78f, s * 0.22f, s * 0.07f);
        return c;
    }

    // A "7" drawn as two strokes, crisper than a font's glyph at a handful of pixels.
    static void Seven(Canvas c, float cx, float cy, float height, float stroke, Rgba ink)
    {
        float w = height * 0.72f, top = cy - height / 2 + stroke / 2, bottom = cy + height / 2 - stroke / 2;
        float left = cx - w / 2 + stroke / 2, right = cx + w / 2 - stroke / 2;
        c.Fill(Shape.Polyline([new Vector2(left, top), new Vector2(right, top), new Vector2(cx - w * 0.12f, bottom)], stroke), ink);
    }

    static Canvas InnerMask(int size, Shape inner)
    {
        var m = new Canvas(size, size);
        m.Fill(inner, Colors.White);
        return m;
    }
}
