namespace SlotBingo.Host.Machine;

/// <summary>An integer rectangle of the work area in pixels, from its top-left corner, y down (as images count).</summary>
public readonly record struct PixelRect(int x, int y, int width, int height);

/// <summary>Reads the drawn frame back into pixels. Only meaningful at the end of a frame, after drawing
/// (a sequence waiting for <see cref="Wait.EndOfFrame"/>).</summary>
public interface IFrameCapture
{
    /// <summary>Width and height of the captured frame: the 1920 x 1080 work area.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>The whole frame, or the part inside <paramref name="area"/> (clipped to the frame); none when nothing can be read.</summary>
    RgbaImage? Capture(PixelRect? area = null);
}

/// <summary>Headless stand-in: a frame of one colour, so sharing can be tested without a window.</summary>
public sealed class SolidFrameCapture : IFrameCapture
{
    public int Width { get; set; } = 1920;
    public int Height { get; set; } = 1080;
    public Rgba Colour { get; set; } = Rgba.FromBytes(20, 90, 40);

    public RgbaImage? Capture(PixelRect? area = null)
    {
        var r = area ?? new PixelRect(0, 0, Width, Height);
        int x0 = Math.Max(0, r.x), y0 = Math.Max(0, r.y);
        int x1 = Math.Min(Width, r.x + r.width), y1 = Math.Min(Height, r.y + r.height);
        if (x1 <= x0 || y1 <= y0) return null;
        var img = new RgbaImage(x1 - x0, y1 - y0);
        byte[] c = [(byte)(Colour.r * 255), (byte)(Colour.g * 255), (byte)(Colour.b * 255), (byte)(Colour.a * 255)];
        for (int i = 0; i < img.pixels.Length; i += 4) Buffer.BlockCopy(c, 0, img.pixels, i, 4);
        return img;
    }
}
