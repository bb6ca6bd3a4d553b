using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using SlotBingo.Host;

namespace SlotBingo.Art;

/// <summary>
/// A painted picture kept small: a header (size and a checksum) and the RGBA pixels, each byte stored as its
/// difference from the same byte of the pixel on its left, deflated (about a seventh of the pixels' size). The
/// game holds its pictures this way until the window needs them, and keeps the same bytes on disk between
/// starts. Only this program reads them, so they are made for speed: packing one costs a fraction of painting
/// it, checking one at start a fraction of unpacking it.
/// </summary>
public sealed class PackedPicture
{
    public const string Extension = ".art";

    static ReadOnlySpan<byte> Magic => "SBA2"u8;
    const int SumSize = 16;
    const int HeaderSize = 12 + SumSize;

    readonly byte[] bytes;

    PackedPicture(byte[] bytes, int width, int height)
    {
        this.bytes = bytes;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The packed bytes, as stored in a cache file.</summary>
    public ReadOnlySpan<byte> Bytes => bytes;

    /// <summary>Packs the picture. Its pixels are changed while this runs and restored before it returns.</summary>
    public static PackedPicture Pack(RgbaImage image)
    {
        using var ms = new MemoryStream(image.pixels.Length / 5 + HeaderSize);
        ms.Write(new byte[HeaderSize]);
        // The differences are made in the picture itself and undone after: no second copy of a large picture.
        var pixels = image.pixels;
        int stride = image.width * 4;
        for (int row = 0; row < pixels.Length; row += stride)
            for (int i = row + stride - 1; i >= row + 4; i--) pixels[i] -= pixels[i - 4];
        try
        {
            using var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true);
            z.Write(pixels);
        }
        finally
        {
            Undo(pixels, stride);
        }
        var bytes = ms.ToArray();
        Magic.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), image.width);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), image.height);
        SHA256.HashData(bytes.AsSpan(HeaderSize))[..SumSize].CopyTo(bytes.AsSpan(12));
        return new PackedPicture(bytes, image.width, image.height);
    }

    /// <summary>The picture in <paramref name="data"/> if it is one of exactly this size, whole; none otherwise.</summary>
    public static PackedPicture? FromBytes(byte[] data, int width, int height)
    {
        if (data.Length < HeaderSize || !data.AsSpan(0, 4).SequenceEqual(Magic)
            || BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4)) != width || BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(8)) != height
            || !SHA256.HashData(data.AsSpan(HeaderSize)).AsSpan()[..SumSize].SequenceEqual(data.AsSpan(12, SumSize)))
            return null;
        return new PackedPicture(data, width, height);
    }

    /// <summary>The pixels, unpacked afresh; none if the bytes do not unpack (they were checked when read, so
    /// only a fault in memory would do that).</summary>
    public RgbaImage? Unpack()
    {
        var image = new RgbaImage(Width, Height);
        var pixels = image.pixels;
        try
        {
            using var z = new ZLibStream(new MemoryStream(bytes, HeaderSize, bytes.Length - HeaderSize, writable: false), CompressionMode.Decompress);
            z.ReadExactly(pixels);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            return null;
        }
        Undo(pixels, Width * 4);
        return image;
    }

    /// <summary>The pixels a row at a time, unpacked as they are read: a picture stored smaller than it is painted
    /// never exists whole at full size.</summary>
    public IPictureRows OpenRows() => new Rows(this);

    sealed class Rows : IPictureRows
    {
        readonly ZLibStream z;
        readonly byte[] row;
        readonly int stride;
        int read;

        public Rows(PackedPicture picture)
        {
            Width = picture.Width;
            Height = picture.Height;
            stride = Width * 4;
            row = ArrayPool<byte>.Shared.Rent(stride);
            z = new ZLibStream(new MemoryStream(picture.bytes, HeaderSize, picture.bytes.Length - HeaderSize, writable: false), CompressionMode.Decompress);
        }

        public int Width { get; }
        public int Height { get; }

        public bool Next(out ReadOnlySpan<byte> next)
        {
            next = default;
            if (read >= Height) return false;
            var span = row.AsSpan(0, stride);
            try
            {
                z.ReadExactly(span);
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
            {
                return false;
            }
            for (int i = 4; i < stride; i++) span[i] += span[i - 4];
            read++;
            next = span;
            return true;
        }

        public void Dispose()
        {
            z.Dispose();
            ArrayPool<byte>.Shared.Return(row);
        }
    }

    static void Undo(byte[] pixels, int stride)
    {
        for (int row = 0; row < pixels.Length; row += stride)
            for (int i = row + 4; i < row + stride; i++) pixels[i] += pixels[i - 4];
    }

    /// <summary>The picture cached at <paramref name="path"/> if there is a whole one of this size; none when it is missing or damaged.</summary>
    public static PackedPicture? Read(string path, int width, int height)
    {
        if (!File.Exists(path)) return null;
        try
        {
            // Deflate never grows the pixels by more than a small fraction.
            return FromBytes(SafeFile.ReadAllBytes(path, HeaderSize + width * 4L * height * 11 / 10 + 4096), width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the picture through a temporary file, so an interrupted write leaves no half file.</summary>
    public void Write(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        SafeFile.WriteAtomic(path, bytes);
    }
}
