using Raylib_cs;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// A texture of one channel that draws as white with that channel's coverage: what a font's atlas needs (raylib
/// keeps it as grey and alpha, the grey always white, twice the bytes). The graphics library's texture swizzle
/// makes the one channel read as (1, 1, 1, coverage); where that call cannot be had, there is no such texture and
/// the caller keeps raylib's own.
/// </summary>
static unsafe class AlphaTexture
{
    const int GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_SWIZZLE_RGBA = 0x8E46, GL_ONE = 1, GL_RED = 0x1903;

    static readonly delegate* unmanaged<int, uint, void> bindTexture;
    static readonly delegate* unmanaged<int, int, int*, void> texParameteriv;

    static AlphaTexture()
    {
        nint bind = GlLibrary.Export("glBindTexture"), param = GlLibrary.Export("glTexParameteriv");
        if (bind == 0 || param == 0) return;
        bindTexture = (delegate* unmanaged<int, uint, void>)bind;
        texParameteriv = (delegate* unmanaged<int, int, int*, void>)param;
    }

    /// <summary>The grey-and-alpha picture's alpha as a texture of its own, when its grey is white throughout
    /// and the swizzle can be set; none otherwise. Needs an open window.</summary>
    public static Texture2D? FromGrayAlpha(Raylib_cs.Image image)
    {
        if (bindTexture == null || image.Format != PixelFormat.UncompressedGrayAlpha || image.Data == null) return null;
        int n = image.Width * image.Height;
        var src = (byte*)image.Data;
        var alpha = new byte[n];
        for (int i = 0; i < n; i++)
        {
            if (src[2 * i] != 255) return null;
            alpha[i] = src[2 * i + 1];
        }
        uint id;
        fixed (byte* a = alpha) id = Rlgl.LoadTexture(a, image.Width, image.Height, PixelFormat.UncompressedGrayscale, 1);
        if (id == 0) return null;
        int* swizzle = stackalloc int[] { GL_ONE, GL_ONE, GL_ONE, GL_RED };
        bindTexture(GL_TEXTURE_2D, id);
        texParameteriv(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_RGBA, swizzle);
        bindTexture(GL_TEXTURE_2D, 0);
        return new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }
}
