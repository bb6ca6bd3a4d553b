namespace SlotBingo.Host.Resources;

/// <summary>Pixels in memory, 8-bit RGBA, rows from the top: what the art generator paints and the window uploads.</summary>
public sealed class RgbaImage
{
    public RgbaImage(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs a positive size");
        this.width = width;
        this.height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
        if (this.pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
    }

    public readonly int width;
    public readonly int height;
    public readonly byte[] pixels;

    public Rgba GetPixel(int x, int y)
    {
        var i = (y * width + x) * 4;
        return Rgba.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }
}
