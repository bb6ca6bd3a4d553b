using System.Runtime.InteropServices;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// Reads the frame back at the work area's full 1920 x 1080, whatever the window's size: the scene is
/// drawn once more into an off-screen target of that size and its pixels are read. Called at the end of a
/// frame (after drawing), the scene is unchanged since it was drawn, so the picture is the frame shown.
/// Main thread only, like all drawing; after the window has closed it captures nothing.
/// </summary>
public sealed unsafe class RaylibFrameCapture : IFrameCapture, IDisposable
{
    readonly Scene scene;
    readonly SceneRenderer renderer;
    readonly Rgba background;
    RenderTexture2D target;
    internal bool windowOpen = true;

    /// <summary>Keep the target between captures (the window draws through it every frame); otherwise its 16 MB
    /// go back after each capture, which comes seldom (a shared picture, a screenshot).</summary>
    internal bool keepTarget;

    internal RaylibFrameCapture(Scene scene, SceneRenderer renderer, Rgba background)
    {
        this.scene = scene;
        this.renderer = renderer;
        this.background = background;
    }

    public int Width => Letterbox.WorkWidth;
    public int Height => Letterbox.WorkHeight;

    /// <summary>Draws the scene into the 1920 x 1080 target (kept for the next capture).</summary>
    internal RenderTexture2D Render()
    {
        if (target.Id == 0)
        {
            target = R.LoadRenderTexture(Width, Height);
            R.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        R.BeginTextureMode(target);
        R.ClearBackground(RaylibHost.ToColor(background));
        renderer.Draw(scene, new Letterbox(1, 0, 0), clip: false);
        R.EndTextureMode();
        return target;
    }

    public RgbaImage? Capture(PixelRect? area = null)
    {
        if (!windowOpen) return null;
        var r = area ?? new PixelRect(0, 0, Width, Height);
        int x0 = Math.Max(0, r.x), y0 = Math.Max(0, r.y);
        int x1 = Math.Min(Width, r.x + r.width), y1 = Math.Min(Height, r.y + r.height);
        if (x1 <= x0 || y1 <= y0) return null;

        var rt = Render();
        var img = R.LoadImageFromTexture(rt.Texture);
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) R.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            // render targets come back bottom row first
            var result = new RgbaImage(x1 - x0, y1 - y0);
            var src = (byte*)img.Data;
            int rowBytes = (x1 - x0) * 4;
            for (int y = y0; y < y1; y++)
            {
                var from = src + ((Height - 1 - y) * Width + x0) * 4;
                Marshal.Copy((IntPtr)from, result.pixels, (y - y0) * rowBytes, rowBytes);
            }
            // the shown frame is opaque; blending leaves partial alpha in the target's own alpha channel
            for (int i = 3; i < result.pixels.Length; i += 4) result.pixels[i] = 255;
            return result;
        }
        finally
        {
            R.UnloadImage(img);
            if (!keepTarget)
            {
                R.UnloadRenderTexture(target);
                target = default;
            }
        }
    }

    public void Dispose()
    {
        if (target.Id != 0 && windowOpen) R.UnloadRenderTexture(target);
        target = default;
        windowOpen = false;
    }
}
