using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SlotBingo.Host;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// Text into pixels with raylib's CPU font path (glyph images, no texture), which works without a window.
/// Fonts are loaded once per pixel size bucket; without a font file it renders nothing rather than touch
/// raylib's default font, which needs a window.
/// </summary>
public sealed class RaylibTextRasterizer : ITextRasterizer, IDisposable
{
    readonly Dictionary<(int size, bool bold, TextFont face), Font> fonts = new();
    // raylib is one global library: calls from several rasterizers or threads go one at a time.
    static readonly object gate = new();

    public RaylibTextRasterizer() => RaylibLog.EnsureInstalled();

    public RgbaImage? Render(string text, float fontSize, bool bold, Rgba color) => Render(text, fontSize, bold, color, TextFont.Body);

    public RgbaImage? Render(string text, float fontSize, bool bold, Rgba color, TextFont face)
    {
        if (string.IsNullOrEmpty(text)) return null;
        lock (gate)
        {
            var size = Math.Clamp((int)MathF.Round(fontSize), 8, 400);
            if (!TryFont(size, bold, face, out var font)) return null;
            var measured = R.MeasureTextEx(font, text, size, 0);
            int w = Math.Max(1, (int)MathF.Ceiling(measured.X)), h = Math.Max(1, (int)MathF.Ceiling(measured.Y));
            var img = R.GenImageColor(w, h, new Color(0, 0, 0, 0));
            try
            {
                var tint = new Color((byte)(color.r * 255), (byte)(color.g * 255), (byte)(color.b * 255), (byte)(color.a * 255));
                R.ImageDrawTextEx(ref img, font, text, Vector2.Zero, size, 0, tint);
                var pixels = new byte[w * h * 4];
                unsafe { Marshal.Copy((IntPtr)img.Data, pixels, 0, pixels.Length); }
                return new RgbaImage(w, h, pixels);
            }
            finally
            {
                R.UnloadImage(img);
            }
        }
    }

    bool TryFont(int size, bool bold, TextFont face, out Font font)
    {
        if (fonts.TryGetValue((size, bold, face), out font)) return true;
        var display = face == TextFont.Display ? FontFiles.Display : null;
        var data = display ?? (bold || face == TextFont.Display ? FontFiles.Bold ?? FontFiles.Regular : FontFiles.Regular);
        if (data == null) return false;
        font = R.LoadFontFromMemory(display != null ? ".otf" : ".ttf", data, size, FontFiles.Codepoints, FontFiles.Codepoints.Length);
        if (font.GlyphCount <= 0) return false;
        fonts[(size, bold, face)] = font;
        return true;
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var f in fonts.Values) R.UnloadFont(f);
            fonts.Clear();
        }
    }
}
