using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// Makes a CPU-readable copy of a sprite through the graphics card: the sprite's texture is drawn into a
/// temporary target of its size and the pixels are read back. In <c>scene.Services</c> while the window
/// runs (main thread only); the sharing code adapts it to its own copier interface.
/// </summary>
public sealed unsafe class RaylibSpriteCopier : ITextureCopier
{
    readonly SpriteAtlas atlas;
    internal bool windowOpen = true;

    internal RaylibSpriteCopier(SpriteAtlas atlas) => this.atlas = atlas;

    /// <summary>The sprite's pixels as drawn, rows from the top; none for a sprite without pixels or without a window.</summary>
    public RgbaImage? Copy(Sprite source)
    {
        // A picture that can be made again is copied from its own pixels, at full size (its texture may be smaller).
        if (source.CanRemake && source.image is { } own) return own;
        if (!windowOpen || atlas.Get(source) is not { } e) return null;
        int w = source.width, h = source.height;
        // the texture may hold only the visible part of the picture: it goes back to its place in the whole
        var part = new Rectangle(e.left * w, e.top * h, (e.right - e.left) * w, (e.bottom - e.top) * h);
        var target = R.LoadRenderTexture(w, h);
        try
        {
            R.BeginTextureMode(target);
            R.ClearBackground(new Color(0, 0, 0, 0));
            Rlgl.SetBlendFactors(1, 0, 0x8006); // GL_ONE, GL_ZERO, GL_FUNC_ADD: copy the texels as they are, alpha included
            R.BeginBlendMode(BlendMode.Custom);
            R.DrawTexturePro(e.texture, e.source, part, Vector2.Zero, 0, Color.White);
            R.EndBlendMode();
            R.EndTextureMode();
            var img = R.LoadImageFromTexture(target.Texture);
            try
            {
                if (img.Format != PixelFormat.UncompressedR8G8B8A8) R.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                var copy = new RgbaImage(w, h);
                // render targets come back bottom row first
                for (int y = 0; y < h; y++)
                    Marshal.Copy((IntPtr)((byte*)img.Data + (h - 1 - y) * w * 4), copy.pixels, y * w * 4, w * 4);
                return copy;
            }
            finally
            {
                R.UnloadImage(img);
            }
        }
        finally
        {
            R.UnloadRenderTexture(target);
        }
    }
}
