using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// The game's fonts: DejaVu regular and bold, each rasterised at a small and a large size with the
/// explicit codepoints. A text is laid out and drawn with the size chosen by its font size alone, so
/// measuring and drawing agree at every window size. Missing font files fall back to raylib's
/// default font, which needs a window; without a window and without files, nothing is drawn.
/// </summary>
public sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    // Below this font size (work-area units) the 64 px raster is used, above it the 128 px one.
    const float LargeFrom = 56;
    static readonly int[] Sizes = [64, 128];

    readonly Font[,] fonts = new Font[2, 2]; // [bold, size index]
    readonly Dictionary<int, int>[,] glyphIndex = new Dictionary<int, int>[2, 2];
    readonly bool[,] owned = new bool[2, 2];

    /// <summary>Loads the fonts. With <paramref name="gpu"/> the atlases go to textures with mipmaps (a
    /// window must be open); without, glyph metrics are loaded on the CPU only (measuring works headless).</summary>
    public FontSet(bool gpu)
    {
        var regular = Read(FontFiles.Regular);
        var bold = Read(FontFiles.Bold) ?? regular;
        for (int b = 0; b < 2; b++)
            for (int i = 0; i < Sizes.Length; i++)
            {
                var data = b == 1 ? bold : regular;
                Font f = default;
                if (data != null)
                {
                    f = R.LoadFontFromMemory(".ttf", data, Sizes[i], FontFiles.Codepoints, FontFiles.Codepoints.Length);
                    owned[b, i] = f.GlyphCount > 0;
                }
                if (f.GlyphCount <= 0)
                {
                    if (!gpu) continue;
                    f = R.GetFontDefault();
                    Log.Warn("font file missing: using the built-in font");
                }
                else if (gpu && f.Texture.Id != 0)
                {
                    R.GenTextureMipmaps(ref f.Texture);
                    R.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                }
                fonts[b, i] = f;
                var map = new Dictionary<int, int>(f.GlyphCount);
                for (int g = 0; g < f.GlyphCount; g++) map.TryAdd(f.Glyphs[g].Value, g);
                glyphIndex[b, i] = map;
            }
    }

    static byte[]? Read(string? path)
    {
        try { return path == null ? null : File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Whether a font with glyphs is loaded at all.</summary>
    public bool Loaded => fonts[0, 0].GlyphCount > 0;

    internal (Font font, Dictionary<int, int> glyphs)? Pick(float fontSize, bool bold)
    {
        int b = bold ? 1 : 0, i = fontSize >= LargeFrom ? 1 : 0;
        var f = fonts[b, i];
        if (f.GlyphCount <= 0) return null;
        return (f, glyphIndex[b, i]);
    }

    public Vector2 Measure(string line, float fontSize, bool bold)
    {
        if (Pick(fontSize, bold) is not var (font, glyphs)) return new Vector2(line.Length * fontSize * 0.56f, fontSize);
        float scale = fontSize / font.BaseSize, width = 0;
        foreach (var rune in line.EnumerateRunes())
            width += Advance(font, glyphs, rune.Value) * scale;
        return new Vector2(width, fontSize);
    }

    internal static int Index(Dictionary<int, int> glyphs, int codepoint) =>
        glyphs.TryGetValue(codepoint, out var g) ? g : glyphs.GetValueOrDefault('?', 0);

    internal static float Advance(Font font, Dictionary<int, int> glyphs, int codepoint)
    {
        var g = Index(glyphs, codepoint);
        var adv = font.Glyphs[g].AdvanceX;
        return adv != 0 ? adv : font.Recs[g].Width;
    }

    public void Dispose()
    {
        for (int b = 0; b < 2; b++)
            for (int i = 0; i < Sizes.Length; i++)
                if (owned[b, i]) R.UnloadFont(fonts[b, i]);
        Array.Clear(fonts);
        Array.Clear(owned);
    }
}
