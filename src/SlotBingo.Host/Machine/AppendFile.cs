using Microsoft.Win32.SafeHandles;

namespace SlotBingo.Host;

/// <summary>
/// A file of the game's own that only grows, one line at a time (the player's hand record). Opened without
/// following a link and refused unless what was opened is a regular file; every line goes to the end of the
/// file in one write and is on the disk before <see cref="AppendLine"/> returns, so a kill or a power cut keeps
/// every line written before it. A line a power cut left half written is cut off when the file is opened.
/// </summary>
public sealed class AppendFile : IDisposable
{
    readonly SafeFileHandle? handle;
    readonly FileStream? stream; // where the system has no calls of ours

    AppendFile(string path, SafeFileHandle? handle, FileStream? stream)
    {
        FilePath = path;
        this.handle = handle;
        this.stream = stream;
    }

    public string FilePath { get; }

    /// <summary>The file's length in bytes.</summary>
    public long Length => handle != null ? RandomAccess.GetLength(handle) : stream!.Length;

    /// <summary>Opens (creating it for this user only) <paramref name="path"/>; a last line without its end is cut off.</summary>
    /// <exception cref="FileRefusedException">A link, a FIFO, a device or a folder stands there.</exception>
    /// <exception cref="IOException">Any other failure.</exception>
    public static AppendFile Open(string path)
    {
        path = Path.GetFullPath(path);
        AppendFile file;
        if (Posix.Available)
        {
            var h = Posix.OpenOwnForAppending(path, out int errno);
            if (h.IsInvalid)
            {
                h.Dispose();
                throw errno == Posix.ELOOP
                    ? new FileRefusedException(path, FileRefusal.Link, $"{path} is a link, not a file of its own")
                    : Posix.Error(path, errno);
            }
            if (Posix.Stat(h).Kind != FileKind.Regular)
            {
                h.Dispose();
                throw new FileRefusedException(path, FileRefusal.NotRegular, $"{path} is not a regular file");
            }
            file = new AppendFile(path, h, null);
        }
        else
        {
            if (new FileInfo(path).LinkTarget != null)
                throw new FileRefusedException(path, FileRefusal.Link, $"{path} is a link, not a file of its own");
            file = new AppendFile(path, null, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read));
        }
        try
        {
            file.CutTornLine();
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    // Lines end with '\n': anything after the last one is a line whose write never finished.
    void CutTornLine()
    {
        long length = Length;
        if (length == 0) return;
        var tail = new byte[(int)Math.Min(length, 64 * 1024)];
        long at = length - tail.Length;
        Read(tail, at);
        if (tail[^1] == '\n') return;
        int last = Array.LastIndexOf(tail, (byte)'\n');
        long keep = last >= 0 ? at + last + 1 : at;
        // A torn line longer than the tail read: keep everything before the tail rather than guess.
        if (last < 0 && at > 0) return;
        if (handle != null) Posix.Truncate(handle, FilePath, keep);
        else stream!.SetLength(keep);
    }

    void Read(byte[] into, long offset)
    {
        if (handle != null)
        {
            int total = 0;
            while (total < into.Length)
            {
                int n = RandomAccess.Read(handle, into.AsSpan(total), offset + total);
                if (n == 0) break;
                total += n;
            }
        }
        else
        {
            stream!.Seek(offset, SeekOrigin.Begin);
            stream.ReadExactly(into);
        }
    }

    /// <summary>The last <paramref name="maxBytes"/> bytes of the file (fewer when it is shorter).</summary>
    public byte[] ReadTail(int maxBytes)
    {
        long length = Length;
        var tail = new byte[(int)Math.Min(length, maxBytes)];
        Read(tail, length - tail.Length);
        return tail;
    }

    /// <summary>Appends <paramref name="line"/> (which ends with '\n') in one write and waits for the disk.</summary>
    public void AppendLine(byte[] line)
    {
        if (handle != null)
        {
            Posix.WriteAll(handle, line, FilePath);
            Posix.Sync(handle, FilePath);
        }
        else
        {
            stream!.Seek(0, SeekOrigin.End);
            stream.Write(line);
            stream.Flush(flushToDisk: true);
        }
    }

    public void Dispose()
    {
        handle?.Dispose();
        stream?.Dispose();
    }
}
