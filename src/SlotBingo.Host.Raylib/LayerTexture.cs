using System.Runtime.InteropServices;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// The window's layer (see <see cref="SceneRenderer.DrawCached"/>) as the graphics library copies it cheapest: its
/// pixels in the window's own byte order (blue, green, red, alpha) and its rows from the top, as the window keeps
/// them, so that putting it on the window is one framebuffer copy without a flip or a conversion. A software
/// renderer does that copy as a plain copy of memory instead of drawing a textured quad over every pixel (most of
/// what a frame of slow motion cost). Where the calls are missing the layer keeps raylib's own texture and quad.
/// </summary>
static unsafe class LayerTexture
{
    const int GL_TEXTURE_2D = 0x0DE1, GL_RGBA = 0x1908, GL_BGRA = 0x80E1, GL_UNSIGNED_BYTE = 0x1401;
    const uint GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9;
    const int GL_COLOR_BUFFER_BIT = 0x4000;

    static readonly delegate* unmanaged<int, uint, void> bindTexture;
    static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texImage2D;

    static LayerTexture()
    {
        nint bind = GlLibrary.Export("glBindTexture"), image = GlLibrary.Export("glTexImage2D");
        if (bind == 0 || image == 0) return;
        bindTexture = (delegate* unmanaged<int, uint, void>)bind;
        texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image;
    }

    // raylib's own entry point: the binding's declaration of it takes no arguments.
    [DllImport(R.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>Whether framebuffers can be copied to the window (OpenGL 3.3 and later); needs an open window.</summary>
    public static bool CanBlit => Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    /// <summary>A colour texture of <paramref name="width"/> x <paramref name="height"/> for the layer, stored in
    /// the window's byte order where that can be asked for.</summary>
    public static uint New(int width, int height)
    {
        var tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (tex != 0 && texImage2D != null && CanBlit)
        {
            // An unsized format with the data's order named lets the library keep that order.
            bindTexture(GL_TEXTURE_2D, tex);
            texImage2D(GL_TEXTURE_2D, 0, GL_RGBA, width, height, 0, GL_BGRA, GL_UNSIGNED_BYTE, null);
            bindTexture(GL_TEXTURE_2D, 0);
        }
        return tex;
    }

    /// <summary>Copies the part <paramref name="from"/> of framebuffer <paramref name="source"/> to the part
    /// <paramref name="to"/> of the same size of framebuffer <paramref name="target"/>, both with rows from the top,
    /// and leaves <paramref name="target"/> bound. The scissor must be off.</summary>
    public static void Copy(uint source, SceneRenderer.Bounds from, uint target, SceneRenderer.Bounds to)
    {
        Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, source);
        Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, target);
        BlitFramebuffer((int)from.x0, (int)from.y0, (int)from.x1, (int)from.y1, (int)to.x0, (int)to.y0, (int)to.x1, (int)to.y1, GL_COLOR_BUFFER_BIT);
        Rlgl.BindFramebuffer(GL_FRAMEBUFFER, target);
    }

    /// <summary>Copies the layer framebuffer <paramref name="fbo"/>, its rows from the top, onto the whole window
    /// as it is (no blending, no scissor).</summary>
    public static void ToWindow(uint fbo, int width, int height)
    {
        Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, fbo);
        Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        // Row 0 of the layer is the window's top row, the window's own row 0 its bottom: a flip in the library's
        // terms, which is none in the window's memory.
        BlitFramebuffer(0, 0, width, height, 0, height, width, 0, GL_COLOR_BUFFER_BIT);
        Rlgl.BindFramebuffer(GL_FRAMEBUFFER, 0);
    }
}
