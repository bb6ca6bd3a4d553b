using System.Runtime.CompilerServices;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// Sprite pixels on the GPU, uploaded the first time a sprite is drawn. Small sprites share large
/// atlas textures (each texture switch ends a draw batch, which costs under the software renderer);
/// a sprite too large for an atlas shelf gets a texture of its own. Each packed sprite carries a
/// one-pixel copy of its edges so bilinear filtering never picks up a neighbour.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    public const int AtlasSize = 2048;
    const int MaxPacked = 512;

    /// <summary>A sprite's place: the texture and its source rectangle in texels.</summary>
    public readonly record struct Entry(Texture2D texture, Rectangle source);

    sealed class Page
    {
        public Texture2D texture;
        public int x, y, shelfHeight;
    }

    static readonly object NoPixels = new();
    readonly ConditionalWeakTable<Sprite, object> entries = new();
    readonly List<Page> pages = new();
    readonly List<Texture2D> own = new();

    /// <summary>Use one texture per sprite instead of atlases (for measuring the difference).</summary>
    public bool Separate { get; init; }

    public int Uploaded { get; private set; }

    /// <summary>The sprite's texture, uploading it now if needed; none for a sprite without pixels.</summary>
    public Entry? Get(Sprite sprite)
    {
        if (entries.TryGetValue(sprite, out var e)) return e as Entry?;
        var img = sprite.image;
        Entry? made = img == null ? null : Upload(img);
        entries.AddOrUpdate(sprite, made.HasValue ? made.Value : NoPixels);
        return made;
    }

    Entry Upload(RgbaImage img)
    {
        Uploaded++;
        if (Separate || img.width > MaxPacked || img.height > MaxPacked)
        {
            var t = ToTexture(img.pixels, img.width, img.height);
            own.Add(t);
            return new Entry(t, new Rectangle(0, 0, img.width, img.height));
        }
        int w = img.width + 2, h = img.height + 2;
        var page = pages.Count > 0 ? pages[^1] : null;
        if (page != null && page.x + w > AtlasSize) { page.x = 0; page.y += page.shelfHeight; page.shelfHeight = 0; }
        if (page == null || page.y + h > AtlasSize)
        {
            page = new Page { texture = NewAtlas() };
            pages.Add(page);
        }
        var padded = Extrude(img);
        R.UpdateTextureRec(page.texture, new Rectangle(page.x, page.y, w, h), padded);
        var entry = new Entry(page.texture, new Rectangle(page.x + 1, page.y + 1, img.width, img.height));
        page.x += w;
        page.shelfHeight = Math.Max(page.shelfHeight, h);
        return entry;
    }

    static Texture2D NewAtlas() => ToTexture(new byte[AtlasSize * AtlasSize * 4], AtlasSize, AtlasSize);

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

    /// <summary>The image with a one-pixel border repeating its edge pixels.</summary>
    internal static byte[] Extrude(RgbaImage img)
    {
        int w = img.width, h = img.height, pw = w + 2;
        var o = new byte[pw * (h + 2) * 4];
        for (int y = -1; y <= h; y++)
        {
            int sy = Math.Clamp(y, 0, h - 1);
            Buffer.BlockCopy(img.pixels, sy * w * 4, o, ((y + 1) * pw + 1) * 4, w * 4);
            Buffer.BlockCopy(img.pixels, sy * w * 4, o, (y + 1) * pw * 4, 4);
            Buffer.BlockCopy(img.pixels, (sy * w + w - 1) * 4, o, ((y + 1) * pw + w + 1) * 4, 4);
        }
        return o;
    }

    public void Dispose()
    {
        foreach (var p in pages) R.UnloadTexture(p.texture);
        foreach (var t in own) R.UnloadTexture(t);
        pages.Clear();
        own.Clear();
        entries.Clear();
    }
}
