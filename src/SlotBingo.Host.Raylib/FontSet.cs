using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// The game's fonts: DejaVu regular and bold for running text and the display face for titles and numbers,
/// each rasterised at a small and a large size with the explicit codepoints. A text is laid out and drawn
/// with the size chosen by its font size alone, so measuring and drawing agree at every window size.
/// Digits share one advance in every face (the widest digit's, each glyph centred in it), so a counting
/// credit or jackpot keeps its width and does not jitter. The faces are inside the program (see
/// <see cref="FontFiles"/>); a face that fails to load falls back to the body bold, then to raylib's default
/// font, which needs a window; without a window and without faces, nothing is drawn.
/// </summary>
public sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    // Below this font size (work-area units) the 64 px raster is used, above it the 128 px one.
    const float LargeFrom = 56;
    static readonly int[] Sizes = [64, 128];
    const int Regular = 0, Bold = 1, Display = 2, Faces = 3;

    readonly Face?[,] faces = new Face?[Faces, 2]; // [face, size index]
    readonly bool[,] owned = new bool[Faces, 2];

    /// <summary>One loaded raster of a face: the font, its glyph index by codepoint and its figure advance.</summary>
    internal sealed class Face(Font font, Dictionary<int, int> glyphs, float figureAdvance)
    {
        public readonly Font font = font;
        public readonly Dictionary<int, int> glyphs = glyphs;
        /// <summary>The advance every digit takes, in raster pixels.</summary>
        public readonly float figureAdvance = figureAdvance;
    }

    /// <summary>Loads the fonts. With <paramref name="gpu"/> the atlases go to textures with mipmaps (a
    /// window must be open); without, glyph metrics are loaded on the CPU only (measuring works headless).</summary>
    public FontSet(bool gpu)
    {
        var regular = FontFiles.Regular;
        var bold = FontFiles.Bold ?? regular;
        var display = FontFiles.Display;
        for (int b = 0; b < Faces; b++)
            for (int i = 0; i < Sizes.Length; i++)
            {
                var (data, type) = b switch
                {
                    Display when display != null => (display, ".otf"),
                    Regular => (regular, ".ttf"),
                    _ => (bold, ".ttf"),
                };
                Font f = default;
                if (data != null)
                {
                    f = gpu ? LoadTrimmed(data, Sizes[i], FontFiles.Codepoints) : R.LoadFontFromMemory(type, data, Sizes[i], FontFiles.Codepoints, FontFiles.Codepoints.Length);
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
                    // Drawing and measuring read the atlas and the metrics; each glyph's own bitmap is a second
                    // copy of the atlas in memory (megabytes at the large size).
                    for (int g = 0; g < f.GlyphCount; g++)
                    {
                        R.UnloadImage(f.Glyphs[g].Image);
                        f.Glyphs[g].Image = default;
                    }
                }
                var map = new Dictionary<int, int>(f.GlyphCount);
                for (int g = 0; g < f.GlyphCount; g++) map.TryAdd(f.Glyphs[g].Value, g);
                float figure = 0;
                for (int d = '0'; d <= '9'; d++) figure = MathF.Max(figure, OwnAdvance(f, map, d));
                faces[b, i] = new Face(f, map, figure);
            }
    }

    // raylib's own padding around each glyph in the atlas, as its font loading uses.
    const int GlyphPadding = 4;
    // Atlas rows kept come in steps of this many, so each mipmap level up to 1/128 halves the one above exactly.
    const int RowStep = 128;

    /// <summary>
    /// What raylib's font loading does (glyphs, their atlas with its padding, a texture), but the atlas is cut
    /// below its last row of glyphs before it goes to the graphics card: raylib makes it square, and the part
    /// never written would be held, with its mipmaps, for nothing. Texture coordinates are taken against the
    /// texture's own height, so the glyphs draw as before.
    /// </summary>
    static Font LoadTrimmed(byte[] data, int size, int[] codepoints)
    {
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding };
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            font.Glyphs = R.LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return default;
        Rectangle* recs = null;
        var atlas = R.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, size, GlyphPadding, 0);
        font.Recs = recs;
        float bottom = 0;
        for (int g = 0; g < font.GlyphCount; g++) bottom = MathF.Max(bottom, recs[g].Y + recs[g].Height + GlyphPadding);
        int rows = ((int)MathF.Ceiling(bottom) + RowStep - 1) / RowStep * RowStep;
        if (rows < atlas.Height) R.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, rows));
        // One byte a texel instead of two: the grey is white throughout, only the coverage tells.
        font.Texture = AlphaTexture.FromGrayAlpha(atlas) ?? R.LoadTextureFromImage(atlas);
        R.UnloadImage(atlas);
        return font;
    }

    /// <summary>The rasters' texture sizes, for the log.</summary>
    public string Describe() => string.Join(", ", Enumerable.Range(0, Faces * Sizes.Length)
        .Select(k => faces[k / Sizes.Length, k % Sizes.Length]?.font.Texture is { } t ? $"{t.Width}x{t.Height}/{t.Mipmaps}/{t.Format}" : "-"));

    internal Face? Pick(float fontSize, bool bold, TextFont font = TextFont.Body)
    {
        int b = font == TextFont.Display ? Display : bold ? Bold : Regular, i = fontSize >= LargeFrom ? 1 : 0;
        return faces[b, i];
    }

    public Vector2 Measure(string line, float fontSize, bool bold) => Measure(line, fontSize, bold, TextFont.Body);

    public Vector2 Measure(string line, float fontSize, bool bold, TextFont font)
    {
        if (Pick(fontSize, bold, font) is not { } face) return new Vector2(line.Length * fontSize * 0.56f, fontSize);
        float scale = fontSize / face.font.BaseSize, width = 0;
        foreach (var rune in line.EnumerateRunes())
            width += Advance(face, rune.Value) * scale;
        return new Vector2(width, fontSize);
    }

    internal static int Index(Dictionary<int, int> glyphs, int codepoint) =>
        glyphs.TryGetValue(codepoint, out var g) ? g : glyphs.GetValueOrDefault('?', 0);

    static bool IsFigure(int codepoint) => codepoint is >= '0' and <= '9';

    static float OwnAdvance(Font font, Dictionary<int, int> glyphs, int codepoint)
    {
        var g = Index(glyphs, codepoint);
        var adv = font.Glyphs[g].AdvanceX;
        return adv != 0 ? adv : font.Recs[g].Width;
    }

    /// <summary>The pen's advance after <paramref name="codepoint"/>, in raster pixels: the shared figure width for digits.</summary>
    internal static float Advance(Face face, int codepoint) =>
        IsFigure(codepoint) ? face.figureAdvance : OwnAdvance(face.font, face.glyphs, codepoint);

    /// <summary>How far a glyph sits right of the pen, in raster pixels: a narrow digit is centred in the figure width.</summary>
    internal static float Inset(Face face, int codepoint) =>
        IsFigure(codepoint) ? (face.figureAdvance - OwnAdvance(face.font, face.glyphs, codepoint)) / 2 : 0;

    public void Dispose()
    {
        for (int b = 0; b < Faces; b++)
            for (int i = 0; i < Sizes.Length; i++)
                if (owned[b, i] && faces[b, i] is { } f) R.UnloadFont(f.font);
        Array.Clear(faces);
        Array.Clear(owned);
    }
}
