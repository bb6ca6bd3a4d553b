namespace SlotBingo.Host.Resources;

/// <summary>
/// A picture's rows read once, from the top: what the window needs to store a picture at a smaller scale,
/// without the whole picture at full size in memory first.
/// </summary>
public interface IPictureRows : IDisposable
{
    int Width { get; }
    int Height { get; }

    /// <summary>The next row, <see cref="Width"/> RGBA pixels, valid until the next call; false when the rows
    /// cannot be read (a fault in memory: they were checked when read).</summary>
    bool Next(out ReadOnlySpan<byte> row);
}

/// <summary>The rows of pixels in memory.</summary>
public sealed class ImageRows(RgbaImage image) : IPictureRows
{
    int next;

    public int Width => image.width;
    public int Height => image.height;

    public bool Next(out ReadOnlySpan<byte> row)
    {
        int stride = image.width * 4;
        row = next < image.height ? image.pixels.AsSpan(next++ * stride, stride) : default;
        return row.Length > 0;
    }

    public void Dispose() { }
}

/// <summary>Where a picture made on demand comes from: whole, or a row at a time.</summary>
public interface IPictureSource
{
    /// <summary>The pixels, made afresh; none when they cannot be made.</summary>
    RgbaImage? Unpack();

    /// <summary>The pixels a row at a time, made as they are read; none when they cannot be made.</summary>
    IPictureRows? OpenRows();
}
