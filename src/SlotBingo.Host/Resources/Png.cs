using StbImageSharp;
using StbImageWriteSharp;

namespace SlotBingo.Host.Resources;

/// <summary>PNG files to and from <see cref="RgbaImage"/>, in managed code (no window needed).</summary>
public static class Png
{
    public static byte[] Encode(RgbaImage image)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(image.pixels, image.width, image.height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Writes a PNG file the user named, whole or not at all; a link, FIFO or folder at the name is refused.</summary>
    public static void Write(RgbaImage image, string path) => SafeFile.WriteAtomic(path, Encode(image), foreign: ForeignFile.Refuse);

    /// <summary>Decodes a PNG (or any format the decoder knows) to RGBA; none when the bytes are not an image.</summary>
    public static RgbaImage? Decode(byte[] data)
    {
        try
        {
            var r = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new RgbaImage(r.Width, r.Height, r.Data);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The picture's size from its header, without decoding it; none when the bytes are not a picture.</summary>
    public static (int width, int height)? ReadSize(byte[] data)
    {
        try
        {
            using var ms = new MemoryStream(data, writable: false);
            return ImageInfo.FromStream(ms) is { Width: > 0, Height: > 0 } info ? (info.Width, info.Height) : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static RgbaImage? Read(string path) => File.Exists(path) ? Decode(File.ReadAllBytes(path)) : null;
}
