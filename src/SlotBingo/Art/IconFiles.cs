using System.Buffers.Binary;

namespace SlotBingo.Art;

/// <summary>
/// The icon containers the other desktops want, made from PNG pictures of the icon: a Windows .ico (PNG
/// entries, which Windows reads since Vista) and a macOS .icns (PNG entries of the sizes Finder and the Dock use).
/// Both are a short header and a table of entries, simple enough to write here rather than need a tool.
/// </summary>
public static class IconFiles
{
    /// <summary>Writes a .ico of the given PNG pictures, by size (at most 256).</summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngBySize)
    {
        var sizes = pngBySize.Keys.Where(s => s <= 256).Order().ToArray();
        using var ms = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)sizes.Length);
        ms.Write(header);
        int offset = 6 + 16 * sizes.Length;
        Span<byte> entry = stackalloc byte[16];
        foreach (var size in sizes)
        {
            entry.Clear();
            entry[0] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)pngBySize[size].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            ms.Write(entry);
            offset += pngBySize[size].Length;
        }
        foreach (var size in sizes) ms.Write(pngBySize[size]);
        return ms.ToArray();
    }

    // The PNG entry types of an .icns by pixel size; Retina entries (ic11 to ic14) reuse the doubled size.
    static readonly (string type, int pixels)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>Writes a .icns of the given PNG pictures; sizes it has no picture for are left out.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngBySize)
    {
        var entries = IcnsEntries.Where(e => pngBySize.ContainsKey(e.pixels)).ToArray();
        using var ms = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        "icns"u8.CopyTo(head);
        BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + entries.Sum(e => 8 + pngBySize[e.pixels].Length)));
        ms.Write(head);
        foreach (var (type, pixels) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head);
            BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + pngBySize[pixels].Length));
            ms.Write(head);
            ms.Write(pngBySize[pixels]);
        }
        return ms.ToArray();
    }
}
