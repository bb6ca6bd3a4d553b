/*
 * Supplies the fixed colours the art is painted with, plus the arithmetic to derive others from
 * them. Hex turns packed 24-bit values into float channels and fills most of the static fields.
 * Mix is the one interpolation step, and Lighten and Darken are Mix towards White or Black. The
 * two paint factories spread palette entries over the span from y0 to y1, so callers pass the
 * vertical extent of the shape they fill.
 */
using SlotBingo.Host;

namespace SlotBingo.Art;

/// <summary>The house palette (gold, ruby, emerald, sapphire on dark felt) and colour arithmetic.</summary>
public static class Colors
{
    /// <summary>
    /// Reads the bits as 0xRRGGBB and ignores the top byte, so alpha comes only from the second
    /// argument. 0xF5C542 gives 245, 197 and 66 over 255, about 0.96, 0.77 and 0.26.
    /// </summary>
    public static Rgba Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    /// <summary>
    /// Interpolates alpha like the other channels and does not clamp t, so values outside 0 to 1
    /// overshoot the two colours.
    /// </summary>
    public static Rgba Mix(Rgba a, Rgba b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>
    /// The target takes c's own alpha, so mixing leaves transparency unchanged; plain White would
    /// make a translucent colour more opaque.
    /// </summary>
    public static Rgba Lighten(Rgba c, float t) => Mix(c, White.WithAlpha(c.a), t);
    public static Rgba Darken(Rgba c, float t) => Mix(c, Black.WithAlpha(c.a), t);

    /// <summary>Hue in degrees, saturation and value in 0 to 1.</summary>
    public static Rgba Hsv(float h, float s, float v, float a = 1f)
    {
        // The double modulo brings negative angles into the circle before dividing into six
        // 60-degree sectors: -30 becomes 330, then 5.5.
        h = ((h % 360) + 360) % 360 / 60;
        var i = (int)h;
        var f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        // The sector picks which channel holds v, which holds p, and which ramps through q or t.
        // Hue 90 at full s and v gives sector 1 and f 0.5, so the result is (0.5, 1, 0).
        return i switch
        {
            0 => new(v, t, p, a),
            1 => new(q, v, p, a),
            2 => new(p, v, t, a),
            3 => new(p, q, v, a),
            4 => new(t, p, v, a),
            _ => new(v, p, q, a),
        };
    }

    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    /// <summary>
    /// Its colour channels are black, so Mix from here also darkens: halfway to White is 0.5 in all
    /// four channels.
    /// </summary>
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static readonly Rgba GoldLight = Hex(0xFFF2B0);
    public static readonly Rgba Gold = Hex(0xF5C542);
    public static readonly Rgba GoldMid = Hex(0xD9A21B);
    public static readonly Rgba GoldDark = Hex(0x8A5A0B);
    public static readonly Rgba GoldDeep = Hex(0x4A2E05);

    public static readonly Rgba RubyLight = Hex(0xFF7A8A);
    public static readonly Rgba Ruby = Hex(0xD7193A);
    public static readonly Rgba RubyDark = Hex(0x6E0618);

    public static readonly Rgba EmeraldLight = Hex(0x7CF5B0);
    public static readonly Rgba Emerald = Hex(0x13A85A);
    public static readonly Rgba EmeraldDark = Hex(0x064A27);

    public static readonly Rgba SapphireLight = Hex(0x8CC8FF);
    public static readonly Rgba Sapphire = Hex(0x1F6FE0);
    public static readonly Rgba SapphireDark = Hex(0x0A2A66);

    public static readonly Rgba AmethystLight = Hex(0xD9A6FF);
    public static readonly Rgba Amethyst = Hex(0x8A2BE2);
    public static readonly Rgba AmethystDark = Hex(0x3A0C66);

    public static readonly Rgba Felt = Hex(0x0E4029);

    public static readonly Rgba Ivory = Hex(0xFFF8E7);
    public static readonly Rgba IvoryShade = Hex(0xE8DCC0);
    public static readonly Rgba Steel = Hex(0x9AA4B0);
    public static readonly Rgba SteelDark = Hex(0x3A424C);
    public static readonly Rgba SteelLight = Hex(0xE4EAF0);

    /// <summary>Polished gold, top-lit, over a vertical span.</summary>
    public static Paint GoldPaint(float y0, float y1) => Paint.LinearStops(0, y0, 0, y1,
        (0, GoldLight), (0.35f, Gold), (0.55f, GoldMid), (0.8f, GoldDark), (1, Gold));

    /// <summary>Chrome/steel, top-lit.</summary>
    public static Paint SteelPaint(float y0, float y1) => Paint.LinearStops(0, y0, 0, y1,
        (0, SteelLight), (0.45f, Steel), (0.55f, SteelDark), (1, Steel));
}
