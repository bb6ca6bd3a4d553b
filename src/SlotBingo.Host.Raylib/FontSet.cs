using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// The game's fonts: DejaVu regular and bold for running text and the display face for titles and numbers,
/// each rasterised at a small and a large size with the explicit codepoints. A text is laid out with the
/// metrics of its size's full raster (64 or 128 pixels, whatever the window) and drawn from a raster at the
/// window's scale (see <see cref="Rescale"/>), so the layout is the same at every window size and a smaller
/// window holds fewer texels. Digits share one advance in every face (the widest digit's, each glyph centred in
/// it), so a counting credit or jackpot keeps its width and does not jitter. The faces are inside the program
/// (see <see cref="FontFiles"/>); a face that fails to load falls back to the body bold, then to raylib's default
/// font, which needs a window; without a window and without faces, nothing is drawn.
/// </summary>
public sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    // Below this font size (work-area units) the small raster is used, above it the large one.
    const float LargeFrom = 56;
    static readonly int[] Sizes = [64, 128];
    const int Regular = 0, Bold = 1, Display = 2, Faces = 3;
    // No raster smaller than this, however small the window: below it the glyphs lose their shapes.
    const int MinRaster = 16;

    readonly bool gpu;
    readonly Face?[,] faces = new Face?[Faces, 2]; // [face, size index]
    readonly bool[,] owned = new bool[Faces, 2];
    // The layout's metrics of each face and size, taken once from the full rasters.
    readonly Metrics?[,] metrics = new Metrics?[Faces, 2];

    /// <summary>A face's layout at one size, in pixels of its full raster: the pen's advance after each glyph
    /// and the advance every digit takes.</summary>
    internal sealed class Metrics
    {
        public readonly int baseSize;
        public readonly Dictionary<int, int> glyphs;
        public readonly float[] advances;
        public readonly float figureAdvance;

        /// <summary>raylib's own measure: each glyph's advance, or its bitmap's <paramref name="width"/> where it has none.</summary>
        public Metrics(GlyphInfo* glyph, int count, int baseSize, Func<int, float> width)
        {
            this.baseSize = baseSize;
            glyphs = new Dictionary<int, int>(count);
            advances = new float[count];
            for (int g = 0; g < count; g++)
            {
                glyphs.TryAdd(glyph[g].Value, g);
                advances[g] = glyph[g].AdvanceX != 0 ? glyph[g].AdvanceX : width(g);
            }
            for (int d = '0'; d <= '9'; d++) figureAdvance = MathF.Max(figureAdvance, Own(d));
        }

        public float Own(int codepoint) => advances[Index(glyphs, codepoint)];
    }

    /// <summary>One loaded raster of a face: the font, its glyph index by codepoint, and the layout it is drawn to.</summary>
    internal sealed class Face(Font font, Dictionary<int, int> glyphs, Metrics metrics)
    {
        public readonly Font font = font;
        public readonly Dictionary<int, int> glyphs = glyphs;
        public readonly Metrics metrics = metrics;
        /// <summary>Raster pixels per pixel of the full raster the layout is measured at.</summary>
        public readonly float toRaster = font.BaseSize / (float)metrics.baseSize;
    }

    /// <summary>Raster pixels per pixel of the full rasters (a sixteenth step, at most 1); 0 before the first raster.</summary>
    public float Scale { get; private set; }

    /// <summary>Keep the full rasters whatever the window's size (screenshots of the work area).</summary>
    public bool FullScale { get; }

    /// <summary>Loads the fonts. With <paramref name="gpu"/> the atlases go to textures with mipmaps (a window
    /// must be open); without, glyphs are loaded on the CPU only (measuring works headless). The rasters are made
    /// at <paramref name="scale"/> of their full size (see <see cref="Rescale"/>), or full with
    /// <paramref name="fullScale"/>; the metrics are the full ones.</summary>
    public FontSet(bool gpu, float scale = 1, bool fullScale = false)
    {
        this.gpu = gpu;
        FullScale = fullScale;
        Raster(RasterScale(scale, FullScale));
    }

    /// <summary>The raster scale for a window showing a work-area unit at <paramref name="texelScale"/> pixels:
    /// rounded up to a sixteenth (no fewer texels than the window draws, and few sizes), at most 1.</summary>
    public static float RasterScale(float texelScale, bool fullScale = false) =>
        fullScale ? 1 : Math.Clamp(MathF.Ceiling(texelScale * 16 - 0.01f) / 16, 1f / 16, 1);

    /// <summary>The pixel size of the raster of full size <paramref name="full"/> at <paramref name="scale"/>.</summary>
    public static int RasterSize(int full, float scale) => Math.Max(Math.Min(full, MinRaster), (int)MathF.Round(full * scale));

    /// <summary>Whether rasters at <paramref name="stored"/> are made again at <paramref name="wanted"/>: when the
    /// window grew past them, or shrank so far that they hold many more texels than it shows.</summary>
    public static bool NeedsRaster(float stored, float wanted) => stored <= 0 || wanted > stored || wanted < stored * 0.75f;

    /// <summary>Makes the rasters again at the window's <paramref name="texelScale"/> when <see cref="NeedsRaster"/>
    /// says so; the metrics do not change, so nothing laid out moves. True when it rastered.</summary>
    public bool Rescale(float texelScale)
    {
        var scale = RasterScale(texelScale, FullScale);
        if (!NeedsRaster(Scale, scale)) return false;
        Unload();
        Raster(scale);
        return true;
    }

    void Raster(float scale)
    {
        Scale = scale;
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
                int size = RasterSize(Sizes[i], scale);
                Font f = default;
                if (data != null)
                {
                    f = gpu ? LoadTrimmed(data, size, FontFiles.Codepoints) : R.LoadFontFromMemory(type, data, size, FontFiles.Codepoints, FontFiles.Codepoints.Length);
                    owned[b, i] = f.GlyphCount > 0;
                }
                if (f.GlyphCount <= 0)
                {
                    if (!gpu) continue;
                    f = R.GetFontDefault();
                    Log.Warn("font file missing: using the built-in font");
                }
                // The layout's metrics come from the full raster: this one when it is full, else one made for them alone.
                metrics[b, i] ??= !owned[b, i] || size == Sizes[i] ? new Metrics(f.Glyphs, f.GlyphCount, f.BaseSize, g => f.Recs[g].Width)
                    : FullMetrics(data!, Sizes[i]) ?? new Metrics(f.Glyphs, f.GlyphCount, f.BaseSize, g => f.Recs[g].Width);
                if (gpu && owned[b, i] && f.Texture.Id != 0)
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
                faces[b, i] = new Face(f, map, metrics[b, i]!);
            }
    }

    // The glyphs of a full raster for their metrics alone: no atlas, and their bitmaps go at once.
    static Metrics? FullMetrics(byte[] data, int size)
    {
        var codepoints = FontFiles.Codepoints;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = R.LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        try
        {
            // The atlas's rectangle of a glyph is its bitmap's size.
            return new Metrics(glyphs, codepoints.Length, size, g => glyphs[g].Image.Width);
        }
        finally
        {
            R.UnloadFontData(glyphs, codepoints.Length);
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
    public string Describe() => $"at {Scale:0.###}: " + string.Join(", ", Enumerable.Range(0, Faces * Sizes.Length)
        .Select(k => faces[k / Sizes.Length, k % Sizes.Length]?.font is { } f ? $"{f.BaseSize}px {f.Texture.Width}x{f.Texture.Height}/{f.Texture.Mipmaps}/{f.Texture.Format}" : "-"));

    /// <summary>Bytes of the rasters' textures, mipmaps included.</summary>
    public long TextureBytes
    {
        get
        {
            long bytes = 0;
            for (int b = 0; b < Faces; b++)
                for (int i = 0; i < Sizes.Length; i++)
                    if (owned[b, i] && faces[b, i]?.font.Texture is { Id: not 0 } t)
                        for (int level = 0, w = t.Width, h = t.Height; level < Math.Max(1, t.Mipmaps); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
                            bytes += (long)w * h * (t.Format == PixelFormat.UncompressedGrayscale ? 1 : 2);
            return bytes;
        }
    }

    internal Face? Pick(float fontSize, bool bold, TextFont font = TextFont.Body)
    {
        int b = font == TextFont.Display ? Display : bold ? Bold : Regular, i = fontSize >= LargeFrom ? 1 : 0;
        return faces[b, i];
    }

    public Vector2 Measure(string line, float fontSize, bool bold) => Measure(line, fontSize, bold, TextFont.Body);

    public Vector2 Measure(string line, float fontSize, bool bold, TextFont font)
    {
        if (Pick(fontSize, bold, font) is not { } face) return new Vector2(line.Length * fontSize * 0.56f, fontSize);
        var m = face.metrics;
        float scale = fontSize / m.baseSize, width = 0;
        foreach (var rune in line.EnumerateRunes())
            width += Advance(m, rune.Value) * scale;
        return new Vector2(width, fontSize);
    }

    internal static int Index(Dictionary<int, int> glyphs, int codepoint) =>
        glyphs.TryGetValue(codepoint, out var g) ? g : glyphs.GetValueOrDefault('?', 0);

    static bool IsFigure(int codepoint) => codepoint is >= '0' and <= '9';

    static float Advance(Metrics m, int codepoint) => IsFigure(codepoint) ? m.figureAdvance : m.Own(codepoint);

    /// <summary>The pen's advance after <paramref name="codepoint"/>, in raster pixels: the shared figure width for digits.</summary>
    internal static float Advance(Face face, int codepoint) => Advance(face.metrics, codepoint) * face.toRaster;

    /// <summary>How far a glyph sits right of the pen, in raster pixels: a narrow digit is centred in the figure width.</summary>
    internal static float Inset(Face face, int codepoint) =>
        IsFigure(codepoint) ? (face.metrics.figureAdvance - face.metrics.Own(codepoint)) / 2 * face.toRaster : 0;

    void Unload()
    {
        for (int b = 0; b < Faces; b++)
            for (int i = 0; i < Sizes.Length; i++)
                if (owned[b, i] && faces[b, i] is { } f) R.UnloadFont(f.font);
        Array.Clear(faces);
        Array.Clear(owned);
    }

    public void Dispose() => Unload();
}
