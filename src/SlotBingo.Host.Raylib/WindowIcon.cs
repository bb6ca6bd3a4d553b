using System.Runtime.InteropServices;
using Raylib_cs;
using R = Raylib_cs.Raylib;
using RImage = Raylib_cs.Image;

namespace SlotBingo.Host.Raylib;

/// <summary>Gives the window the game's icon, at the sizes it has: the window system picks the one that fits.</summary>
static class WindowIcon
{
    public static void Set(Scene scene, IReadOnlyList<string> spriteNames)
    {
        var images = spriteNames.Select(n => scene.Sprites.Load(n)?.image).OfType<RgbaImage>().ToArray();
        if (images.Length == 0) return;
        // The pixels are pinned only for the call: the window system copies them.
        var handles = images.Select(i => GCHandle.Alloc(i.pixels, GCHandleType.Pinned)).ToArray();
        try
        {
            var icons = new RImage[images.Length];
            for (int i = 0; i < images.Length; i++)
                icons[i] = new RImage
                {
                    Width = images[i].width,
                    Height = images[i].height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            unsafe
            {
                for (int i = 0; i < icons.Length; i++) icons[i].Data = (void*)handles[i].AddrOfPinnedObject();
                fixed (RImage* p = icons) R.SetWindowIcons(p, icons.Length);
            }
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }
}
