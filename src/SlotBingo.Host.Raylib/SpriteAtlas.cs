using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// Sprite pixels on the GPU. Small pictures are uploaded together when the window opens (<see cref="Preload"/>)
/// and share large atlas textures (each texture switch ends a draw batch, which costs under the software
/// renderer). A picture too large for an atlas shelf gets a texture of its own the first time it is drawn. Once
/// uploaded, pixels a sprite holds are let go, so each picture is held once, on the graphics card; a sprite that
/// makes its pixels on demand (the game's painted pictures) keeps only its compact copy, and the large textures
/// of such sprites not drawn lately are freed when they pass a budget, to be made again if drawn again. Large
/// textures of other sprites met after the preload are freed when the sprite is no longer used. Only the part of
/// a picture with something in it is stored: transparent margins are cut off and the quad drawn over the part
/// that remains. Each stored part carries a one-pixel copy of its edges so bilinear filtering never picks up a
/// neighbour.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    public const int AtlasSize = 2048;
    const int MaxPacked = 512;

    /// <summary>Sprites met after the preload at least this large (in pixels) get a texture of their own, freed with them:
    /// the atlas never gives space back, and pictures made while the game runs (shared screenshots) come and go.</summary>
    const int TransientOwnTexture = 256 * 256;

    /// <summary>
    /// A sprite's place: the texture, the source rectangle in texels, and the part of the sprite's rectangle that
    /// the source covers, as fractions from its top-left corner (0, 0, 1, 1 when nothing was cut off).
    /// </summary>
    public readonly record struct Entry(Texture2D texture, Rectangle source, float left = 0, float top = 0, float right = 1, float bottom = 1)
    {
        /// <summary>Stored at the window's scale (a picture that can be made again), so uploaded afresh when that grows.</summary>
        public bool scaled { get; init; }
    }

    sealed class Page
    {
        public Texture2D texture;
        public int x, y, shelfHeight;
        public bool scaled;
    }

    /// <summary>
    /// Texels per picture pixel of the pictures that can be made again (the game's painted art): the window's own
    /// scale, at most 1. A 1280 x 720 window shows the 1920 x 1080 work area at two thirds, so its pictures hold
    /// under half the texels, and look as they would drawn from the whole picture (each texel the average of the
    /// pixels it covers, rather than the few that bilinear filtering picks). 0 until the first <see cref="Rescale"/>.
    /// </summary>
    public float Scale { get; private set; }

    /// <summary>Keep every picture at its full size whatever the window's (screenshots of the work area).</summary>
    public bool FullScale { get; init; }

    /// <summary>
    /// Stores the pictures at <paramref name="scale"/> (rounded up to a sixteenth, at most 1): the first call
    /// uploads <paramref name="sprites"/> as <see cref="Preload"/> does; later, when the scale grew, or fell below
    /// three quarters of the one stored, every picture stored at the old scale leaves the graphics card and these
    /// are uploaded again at the new one (the rest as they are drawn). True when it uploaded.
    /// </summary>
    public bool Rescale(float scale, IEnumerable<Sprite> sprites)
    {
        scale = FullScale ? 1 : Math.Clamp(MathF.Ceiling(scale * 16 - 0.01f) / 16, 1f / 16, 1);
        if (Scale > 0 && scale <= Scale && scale >= Scale * 0.75f) return false;
        var first = Scale == 0;
        Scale = scale;
        if (!first)
        {
            foreach (var p in pages.Where(p => p.scaled).ToList())
            {
                R.UnloadTexture(p.texture);
                pages.Remove(p);
            }
            foreach (var r in remakeable)
            {
                entries.Remove(r.sprite);
                if (own.Remove(r.entry.texture.Id, out var t)) R.UnloadTexture(t);
            }
            remakeable.Clear();
            remakeableBytes = 0;
            var drop = new List<Sprite>();
            foreach (var (sprite, e) in entries)
                if (e is Entry { scaled: true }) drop.Add(sprite);
            foreach (var sprite in drop) entries.Remove(sprite);
            preloaded = false;
        }
        Preload(sprites);
        return true;
    }

    /// <summary>Bytes of large textures of sprites that can remake their pixels kept on the GPU at most (those drawn
    /// in the current frame stay whatever the total).</summary>
    public long RemakeBudget { get; init; } = 16L << 20;

    // A texture of one sprite's own; when the sprite is collected so is this, and its texture is queued for unloading
    // on the window's thread (graphics calls belong there).
    sealed class OwnTexture(SpriteAtlas atlas, Entry entry)
    {
        public readonly Entry entry = entry;
        ~OwnTexture() => atlas.orphans.Enqueue(entry.texture.Id);
    }

    // A large texture of a sprite that can make its pixels again: freed first when it was drawn longest ago.
    sealed class Remakeable(Sprite sprite, Entry entry, long bytes)
    {
        public readonly Sprite sprite = sprite;
        public readonly Entry entry = entry;
        public readonly long bytes = bytes;
        public long lastFrame;
        /// <summary>Seconds on the atlas's clock when last drawn.</summary>
        public double lastSeen;
    }

    readonly List<Remakeable> remakeable = new();
    long remakeableBytes, frame;

    /// <summary>Marks the start of a frame: textures drawn from now on count as drawn in it.</summary>
    public void NextFrame()
    {
        frame++;
        frameTime = clock.Elapsed.TotalSeconds;
    }

    readonly Stopwatch clock = Stopwatch.StartNew();
    double frameTime;

    static readonly object NoPixels = new();
    readonly ConditionalWeakTable<Sprite, object> entries = new();
    readonly List<Page> pages = new();
    readonly Dictionary<uint, Texture2D> own = new();
    readonly ConcurrentQueue<uint> orphans = new();
    bool preloaded;

    /// <summary>Use one texture per sprite instead of atlases (for measuring the difference).</summary>
    public bool Separate { get; init; }

    public int Uploaded { get; private set; }

    /// <summary>Bytes of pixels uploaded so far: each upload leaves its memory copy behind as garbage.</summary>
    public long UploadedBytes { get; private set; }

    /// <summary>What the textures hold, for the log: atlas pages, textures of their own, and the part of those a
    /// sprite can make again.</summary>
    public string Describe() =>
        $"{pages.Count} atlas pages of {AtlasSize} (rows used: {string.Join(", ", pages.Select(p => p.y + p.shelfHeight))}), {own.Count} own textures, {TextureBytes >> 20} MB in all ({remakeableBytes >> 20} MB remakeable)";

    /// <summary>Bytes of pixels on the GPU (atlas pages count whole).</summary>
    public long TextureBytes => (pages.Count * (long)AtlasSize * AtlasSize + own.Values.Sum(t => (long)t.Width * t.Height)) * 4;

    /// <summary>
    /// Uploads these sprites now, tallest first so the atlas shelves waste little, and lets go of their memory
    /// copies; then gives the freed memory back to the system.
    /// </summary>
    public void Preload(IEnumerable<Sprite> sprites)
    {
        // Large pictures that can be made again wait until drawn; everything else goes up now.
        var list = sprites.Where(s => !entries.TryGetValue(s, out _) && (!s.CanRemake || s.width <= MaxPacked && s.height <= MaxPacked)).ToList();
        long released = 0;
        foreach (var s in list.OrderByDescending(s => s.height).ThenByDescending(s => s.width))
        {
            released += 4L * s.width * s.height;
            Get(s);
            // Memory copies go as their textures come, so the two are never all held at once.
            if (released > ReleaseStep)
            {
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
                released = 0;
            }
        }
        preloaded = true;
        scratch = null;
        if (list.Count > 0) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    const long ReleaseStep = 48L << 20;

    // Pixels on their way to the graphics card: one buffer reused, rather than a copy of every picture.
    byte[]? scratch;

    byte[] Scratch(int bytes)
    {
        if (scratch == null || scratch.Length < bytes) scratch = new byte[Math.Max(bytes, scratch?.Length * 2 ?? 0)];
        return scratch;
    }

    /// <summary>The sprite's texture, uploading it now if needed; none for a sprite without pixels.</summary>
    public Entry? Get(Sprite sprite)
    {
        if (entries.TryGetValue(sprite, out var e))
        {
            switch (e)
            {
                case Remakeable r:
                    r.lastFrame = frame;
                    r.lastSeen = frameTime;
                    return r.entry;
                case OwnTexture o:
                    return o.entry;
                default:
                    return e as Entry?;
            }
        }
        while (orphans.TryDequeue(out var id))
            if (own.Remove(id, out var t)) R.UnloadTexture(t);
        bool scaled = sprite.CanRemake && Scale is > 0 and < 1;
        int width = sprite.width, height = sprite.height;
        RgbaImage? img;
        if (scaled)
        {
            // Made smaller a row at a time as the rows are unpacked: the picture is never whole at full size.
            using var rows = sprite.OpenRows();
            img = rows == null ? null : Downscale(rows, Scale);
            if (rows != null) (width, height) = (rows.Width, rows.Height);
        }
        else
        {
            img = sprite.image;
            if (img != null) (width, height) = (img.width, img.height);
        }
        if (img == null)
        {
            entries.AddOrUpdate(sprite, NoPixels);
            return null;
        }
        bool large = Separate || width > MaxPacked || height > MaxPacked;
        bool remake = large && sprite.CanRemake;
        var transient = !remake && preloaded && width * height >= TransientOwnTexture;
        var made = Upload(img, transient || remake, scaled);
        if (remake)
        {
            var r = new Remakeable(sprite, made, 4L * (long)made.source.Width * (long)made.source.Height) { lastFrame = frame, lastSeen = frameTime };
            remakeable.Add(r);
            remakeableBytes += r.bytes;
            entries.AddOrUpdate(sprite, r);
            FreeOverBudget();
        }
        else
        {
            // A picture that can be made again keeps the way to make it (the file it is read from), for a larger window.
            entries.AddOrUpdate(sprite, transient ? new OwnTexture(this, made) : made);
        }
        sprite.ReleasePixels();
        return made;
    }

    /// <summary>
    /// Frees the large textures of pictures that can be made again, were not drawn in the last frame and have not
    /// been drawn for <paramref name="keepSeconds"/>: once the screen has come to rest, what it does not show (the
    /// screen left, a panel closed) leaves the graphics card, and a picture shown again is made again as after the
    /// budget. A screen looked at for a moment and left again keeps its pictures. Returns the bytes freed.
    /// </summary>
    public long FreeUndrawn(double keepSeconds)
    {
        long freed = 0;
        var now = clock.Elapsed.TotalSeconds;
        for (int i = remakeable.Count - 1; i >= 0; i--)
        {
            var r = remakeable[i];
            if (r.lastFrame >= frame || now - r.lastSeen < keepSeconds) continue;
            remakeable.RemoveAt(i);
            Free(r);
            freed += r.bytes;
        }
        return freed;
    }

    void Free(Remakeable r)
    {
        remakeableBytes -= r.bytes;
        entries.Remove(r.sprite);
        if (own.Remove(r.entry.texture.Id, out var t)) R.UnloadTexture(t);
    }

    // Frees the textures drawn longest ago (not in this frame) until the remakeable ones fit their budget.
    void FreeOverBudget()
    {
        if (remakeableBytes <= RemakeBudget) return;
        foreach (var r in remakeable.Where(r => r.lastFrame < frame).OrderBy(r => r.lastFrame).ToList())
        {
            if (remakeableBytes <= RemakeBudget) break;
            remakeable.Remove(r);
            Free(r);
        }
    }

    Entry Upload(RgbaImage img, bool transient, bool scaled)
    {
        Uploaded++;
        UploadedBytes += 4L * img.width * img.height;
        var (x0, y0, w, h) = Used(img);
        float left = x0 / (float)img.width, top = y0 / (float)img.height;
        float right = (x0 + w) / (float)img.width, bottom = (y0 + h) / (float)img.height;
        if (Separate || transient || w > MaxPacked || h > MaxPacked)
        {
            var t = ToTexture(Crop(img, x0, y0, w, h, 0, Scratch(w * h * 4)), w, h);
            own[t.Id] = t;
            return new Entry(t, new Rectangle(0, 0, w, h), left, top, right, bottom) { scaled = scaled };
        }
        int pw = w + 2, ph = h + 2;
        var page = pages.LastOrDefault(p => p.scaled == scaled);
        if (page != null && page.x + pw > AtlasSize) { page.x = 0; page.y += page.shelfHeight; page.shelfHeight = 0; }
        if (page == null || page.y + ph > AtlasSize)
        {
            page = new Page { texture = NewAtlas(), scaled = scaled };
            pages.Add(page);
        }
        UpdatePart(page.texture, page.x, page.y, pw, ph, Crop(img, x0, y0, w, h, 1, Scratch(pw * ph * 4)));
        var entry = new Entry(page.texture, new Rectangle(page.x + 1, page.y + 1, w, h), left, top, right, bottom) { scaled = scaled };
        page.x += pw;
        page.shelfHeight = Math.Max(page.shelfHeight, ph);
        return entry;
    }

    /// <summary>
    /// The picture at <paramref name="scale"/> of its size (rounded up), each pixel the average of the pixels it
    /// covers, weighted by their coverage so transparent pixels lend no colour to the edges.
    /// </summary>
    public static RgbaImage Downscale(RgbaImage img, float scale)
    {
        int w = Math.Max(1, (int)MathF.Ceiling(img.width * scale)), h = Math.Max(1, (int)MathF.Ceiling(img.height * scale));
        if (w >= img.width && h >= img.height) return img;
        return Downscale(new ImageRows(img), scale)!;
    }

    /// <summary>The picture whose rows these are at <paramref name="scale"/>, as <see cref="Downscale(RgbaImage, float)"/>
    /// makes it, read a row at a time; none when the rows cannot be read.</summary>
    public static RgbaImage? Downscale(IPictureRows rows, float scale)
    {
        int sw = rows.Width, sh = rows.Height;
        int w = Math.Min(sw, Math.Max(1, (int)MathF.Ceiling(sw * scale))), h = Math.Min(sh, Math.Max(1, (int)MathF.Ceiling(sh * scale)));
        if (w >= sw && h >= sh) return Whole(rows);
        var xs = Spans(sw, w);
        var ys = Spans(sh, h);
        // Row by row: each source row into w premultiplied pixels, added into the output row it falls in. Two
        // rows of w pixels are all the scratch, rather than every source row at once (several times the
        // picture's own size, for every picture met).
        var row = ArrayPool<float>.Shared.Rent(w * 4);
        var sum = ArrayPool<float>.Shared.Rent(w * 4);
        try
        {
            var o = new RgbaImage(w, h);
            var dst = o.pixels;
            int rowIn = -1;
            for (int y = 0; y < h; y++)
            {
                Array.Clear(sum, 0, w * 4);
                foreach (var (k, wt) in ys[y])
                {
                    // A source row on the border of two output rows is read once, for both.
                    for (; rowIn < k; rowIn++)
                    {
                        if (!rows.Next(out var src)) return null;
                        if (rowIn + 1 == k) SpreadRow(src, xs, row);
                    }
                    for (int i = 0; i < w * 4; i++) sum[i] += row[i] * wt;
                }
                Write(sum, dst, y, w);
            }
            return o;
        }
        finally
        {
            ArrayPool<float>.Shared.Return(row);
            ArrayPool<float>.Shared.Return(sum);
        }
    }

    static RgbaImage? Whole(IPictureRows rows)
    {
        var o = new RgbaImage(rows.Width, rows.Height);
        int stride = rows.Width * 4;
        for (int y = 0; y < rows.Height; y++)
        {
            if (!rows.Next(out var src)) return null;
            src.CopyTo(o.pixels.AsSpan(y * stride, stride));
        }
        return o;
    }

    // One output row from its premultiplied sums: each pixel's colour back from its coverage.
    static void Write(float[] sum, byte[] dst, int y, int w)
    {
        for (int x = 0; x < w; x++)
        {
            int p = x * 4, d = (y * w + x) * 4;
            float r = sum[p], g = sum[p + 1], b = sum[p + 2], a = sum[p + 3];
            if (a > 0)
            {
                dst[d] = (byte)Math.Min(255, r / a + 0.5f);
                dst[d + 1] = (byte)Math.Min(255, g / a + 0.5f);
                dst[d + 2] = (byte)Math.Min(255, b / a + 0.5f);
            }
            dst[d + 3] = (byte)Math.Min(255, a + 0.5f);
        }
    }

    // One source row into the output's premultiplied pixels across.
    static void SpreadRow(ReadOnlySpan<byte> src, (int index, float weight)[][] xs, float[] row)
    {
        for (int x = 0; x < xs.Length; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            foreach (var (k, wt) in xs[x])
            {
                int p = k * 4;
                float aw = src[p + 3] * wt;
                r += src[p] * aw; g += src[p + 1] * aw; b += src[p + 2] * aw; a += aw;
            }
            row[x * 4] = r; row[x * 4 + 1] = g; row[x * 4 + 2] = b; row[x * 4 + 3] = a;
        }
    }

    // For each of n output pixels, the source pixels of a row of m it covers and how much of each (summing to 1).
    static (int index, float weight)[][] Spans(int m, int n)
    {
        var spans = new (int, float)[n][];
        float step = m / (float)n;
        var list = new List<(int, float)>();
        for (int i = 0; i < n; i++)
        {
            float a = i * step, b = Math.Min(m, (i + 1) * step);
            list.Clear();
            for (int k = (int)a; k < b && k < m; k++)
            {
                float cover = Math.Min(b, k + 1) - Math.Max(a, k);
                if (cover > 0) list.Add((k, cover / (b - a)));
            }
            spans[i] = list.ToArray();
        }
        return spans;
    }

    /// <summary>
    /// The rectangle of the picture that holds anything visible, grown by one transparent pixel on each side
    /// where there is room (so the cut edge filters into nothing, as the whole picture did); the whole picture
    /// when it has nothing visible.
    /// </summary>
    internal static (int x, int y, int w, int h) Used(RgbaImage img)
    {
        int w = img.width, h = img.height;
        var p = img.pixels;
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
        {
            int row = y * w * 4;
            int first = -1, last = -1;
            for (int x = 0; x < w; x++)
                if (p[row + x * 4 + 3] != 0) { first = x; break; }
            if (first < 0) continue;
            for (int x = w - 1; x >= first; x--)
                if (p[row + x * 4 + 3] != 0) { last = x; break; }
            x0 = Math.Min(x0, first); x1 = Math.Max(x1, last);
            y0 = Math.Min(y0, y); y1 = y;
        }
        if (x1 < 0) return (0, 0, w, h);
        x0 = Math.Max(0, x0 - 1); y0 = Math.Max(0, y0 - 1);
        x1 = Math.Min(w - 1, x1 + 1); y1 = Math.Min(h - 1, y1 + 1);
        return (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    static unsafe Texture2D NewAtlas()
    {
        // No pixels sent: the page is filled part by part, and what is never filled is never sampled.
        var id = Rlgl.LoadTexture(null, AtlasSize, AtlasSize, PixelFormat.UncompressedR8G8B8A8, 1);
        var t = new Texture2D { Id = id, Width = AtlasSize, Height = AtlasSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        R.SetTextureFilter(t, TextureFilter.Bilinear);
        R.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    static unsafe Texture2D ToTexture(byte[] pixels, int w, int h)
    {
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = R.LoadTextureFromImage(image); // copies the pixels: the managed buffer stays ours
            R.SetTextureFilter(t, TextureFilter.Bilinear);
            R.SetTextureWrap(t, TextureWrap.Clamp);
            return t;
        }
    }

    static unsafe void UpdatePart(Texture2D texture, int x, int y, int w, int h, byte[] pixels)
    {
        fixed (byte* p = pixels) R.UpdateTextureRec(texture, new Rectangle(x, y, w, h), p);
    }

    /// <summary>The rectangle (x0, y0, w, h) of the image with a border of <paramref name="pad"/> pixels repeating its
    /// edge pixels, in <paramref name="into"/> (a new buffer by default); the image's own pixels when that is all of it.</summary>
    internal static byte[] Crop(RgbaImage img, int x0, int y0, int w, int h, int pad, byte[]? into = null)
    {
        if (pad == 0 && x0 == 0 && y0 == 0 && w == img.width && h == img.height) return img.pixels;
        int pw = w + 2 * pad, stride = img.width * 4;
        var o = into ?? new byte[pw * (h + 2 * pad) * 4];
        for (int y = -pad; y < h + pad; y++)
        {
            int sy = y0 + Math.Clamp(y, 0, h - 1), dst = (y + pad) * pw * 4;
            Buffer.BlockCopy(img.pixels, sy * stride + x0 * 4, o, dst + pad * 4, w * 4);
            for (int k = 0; k < pad; k++)
            {
                Buffer.BlockCopy(img.pixels, sy * stride + x0 * 4, o, dst + k * 4, 4);
                Buffer.BlockCopy(img.pixels, sy * stride + (x0 + w - 1) * 4, o, dst + (pad + w + k) * 4, 4);
            }
        }
        return o;
    }

    public void Dispose()
    {
        foreach (var p in pages) R.UnloadTexture(p.texture);
        foreach (var t in own.Values) R.UnloadTexture(t);
        pages.Clear();
        own.Clear();
        entries.Clear();
        remakeable.Clear();
        remakeableBytes = 0;
    }
}
