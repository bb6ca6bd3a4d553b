using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using SlotBingo.Host;

namespace SlotBingo.Art;

/// <summary>
/// Text for the painter: glyphs come from an <see cref="ITextRasterizer"/> once per text and size, cropped
/// to their ink so numbers centre optically, and are kept as coverage masks that any paint can fill.
/// Thread-safe: sprites are painted in parallel.
/// </summary>
public sealed class TextPainter
{
    readonly ITextRasterizer rasterizer;
    readonly ConcurrentDictionary<(string, int, bool, TextFont), Lazy<Canvas?>> masks = new();

    public TextPainter(ITextRasterizer rasterizer) => this.rasterizer = rasterizer;

    /// <summary>White text cropped to its ink; none for empty text or when no font is available.</summary>
    public Canvas? Mask(string text, float size, bool bold, TextFont font = TextFont.Body)
    {
        var key = (text, (int)MathF.Round(size), bold, font);
        return masks.GetOrAdd(key, k => new Lazy<Canvas?>(() =>
        {
            using (Canvas.KeepAlive()) return Render(k.Item1, k.Item2, k.Item3, k.Item4);
        })).Value;
    }

    Canvas? Render(string text, int size, bool bold, TextFont font)
    {
        var img = rasterizer.Render(text, size, bold, Rgba.White, font);
        if (img == null) return null;
        int x0 = img.width, y0 = img.height, x1 = -1, y1 = -1;
        for (int y = 0; y < img.height; y++)
            for (int x = 0; x < img.width; x++)
                if (img.pixels[(y * img.width + x) * 4 + 3] > 8)
                {
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                }
        if (x1 < 0) return null;
        var c = new Canvas(x1 - x0 + 1, y1 - y0 + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var a = img.pixels[(y * img.width + x) * 4 + 3] / 255f;
                var i = ((y - y0) * c.Width + (x - x0)) * 4;
                c.Px[i] = c.Px[i + 1] = c.Px[i + 2] = c.Px[i + 3] = a;
            }
        return c;
    }
}

/// <summary>How a text sits on its anchor point.</summary>
public enum TextAnchor { Center, Left, Right }

/// <summary>Style of a painted text: fill, optional outline, optional soft shadow.</summary>
public sealed record TextStyle(Paint Fill, Rgba Outline = default, float OutlineWidth = 0, Rgba Shadow = default, float ShadowOffset = 0, int ShadowBlur = 0);

public sealed partial class Canvas
{
    /// <summary>
    /// Paints <paramref name="text"/> with its ink centred vertically on <paramref name="y"/> and placed on
    /// <paramref name="x"/> by <paramref name="anchor"/>; shrinks to <paramref name="maxWidth"/> when wider.
    /// Returns the ink box drawn.
    /// </summary>
    public Box DrawText(TextPainter painter, string text, float size, bool bold, float x, float y, TextStyle style,
        TextAnchor anchor = TextAnchor.Center, float maxWidth = 0, TextFont font = TextFont.Body)
    {
        var mask = painter.Mask(text, size, bold, font);
        if (mask == null) return default;
        if (maxWidth > 0 && mask.Width > maxWidth)
        {
            var smaller = painter.Mask(text, MathF.Max(8, size * maxWidth / mask.Width), bold, font);
            if (smaller != null) mask = smaller;
        }
        var ox = anchor switch { TextAnchor.Left => x, TextAnchor.Right => x - mask.Width, _ => x - mask.Width / 2f };
        int dx = (int)MathF.Round(ox), dy = (int)MathF.Round(y - mask.Height / 2f);

        if (style.Shadow.a > 0)
        {
            var layer = new Canvas(mask.Width + style.ShadowBlur * 6 + (int)style.OutlineWidth * 2 + 4, mask.Height + style.ShadowBlur * 6 + (int)style.OutlineWidth * 2 + 4);
            int pad = style.ShadowBlur * 3 + (int)style.OutlineWidth + 2;
            var grown = style.OutlineWidth > 0 ? Dilate(mask, style.OutlineWidth) : mask;
            int g = (grown.Width - mask.Width) / 2;
            layer.FillMask(grown, pad - g, pad - g, Paint.Solid(style.Shadow));
            layer.Blur(style.ShadowBlur);
            Draw(layer, dx - pad + (int)style.ShadowOffset, dy - pad + (int)style.ShadowOffset);
        }
        if (style.OutlineWidth > 0 && style.Outline.a > 0)
        {
            var grown = Dilate(mask, style.OutlineWidth);
            int g = (grown.Width - mask.Width) / 2;
            FillMask(grown, dx - g, dy - g, Paint.Solid(style.Outline));
        }
        FillMask(mask, dx, dy, style.Fill);
        return new Box(dx, dy, dx + mask.Width, dy + mask.Height);
    }

    public Box DrawText(TextPainter painter, string text, float size, bool bold, float x, float y, Rgba color,
        TextAnchor anchor = TextAnchor.Center, float maxWidth = 0, TextFont font = TextFont.Body) =>
        DrawText(painter, text, size, bold, x, y, new TextStyle(Paint.Solid(color)), anchor, maxWidth, font);

    /// <summary>Fills with <paramref name="paint"/> where the mask is opaque; paint coordinates are this canvas's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillMask(Canvas mask, int dx, int dy, Paint paint, float opacity = 1f)
    {
        int x0 = Math.Max(0, dx), y0 = Math.Max(0, dy);
        int x1 = Math.Min(Width, dx + mask.Width), y1 = Math.Min(Height, dy + mask.Height);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var m = mask.Px[((y - dy) * mask.Width + (x - dx)) * 4 + 3];
                if (m > 0) Blend(x, y, paint.At(x + 0.5f, y + 0.5f), m * opacity);
            }
    }

    /// <summary>The mask grown by a round brush of the given radius (text outlines), with a margin of that radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Canvas Dilate(Canvas mask, float radius)
    {
        int r = (int)MathF.Ceiling(radius);
        var o = new Canvas(mask.Width + 2 * r, mask.Height + 2 * r);
        var offsets = new List<(int dx, int dy, float w)>();
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                var d = MathF.Sqrt(dx * dx + dy * dy);
                if (d <= radius + 0.5f) offsets.Add((dx, dy, Math.Clamp(radius + 0.5f - d, 0, 1)));
            }
        for (int y = 0; y < mask.Height; y++)
            for (int x = 0; x < mask.Width; x++)
            {
                var m = mask.Px[(y * mask.Width + x) * 4 + 3];
                if (m <= 0) continue;
                foreach (var (dx, dy, w) in offsets)
                {
                    var i = ((y + r + dy) * o.Width + (x + r + dx)) * 4 + 3;
                    var v = m * w;
                    if (v > o.Px[i]) o.Px[i] = v;
                }
            }
        for (int i = 0; i < o.Px.Length; i += 4) o.Px[i] = o.Px[i + 1] = o.Px[i + 2] = o.Px[i + 3];
        return o;
    }
}
