using Microsoft.Win32.SafeHandles;

namespace SlotBingo.Host.Machine;

/// <summary>
/// A file of the game's own that only grows, one line at a time (the player's hand record, the log, the recorded
/// events). Opened only as a regular file: on Linux with O_NOFOLLOW, so a link planted at the name is refused by
/// the kernel itself (no check-then-open race), and without waiting, so a FIFO never holds the game; the name is
/// looked at first, so a device is never opened, and what was opened is checked again. Every line goes to the end
/// of the file as it is then (O_APPEND) in one write, so two writers never write over each other's lines;
/// <see cref="AppendLine"/> also waits for the disk, so a kill or a power cut keeps every line written before it.
/// A line a power cut left half written is cut off when the file is opened.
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
    public static AppendFile Open(string path) => Open(path, shared: false);

    /// <summary>
    /// Opens <paramref name="path"/> as <see cref="Open(string)"/> does, but a link, FIFO, device or folder at the
    /// name is renamed aside ("NAME.damaged-TIME") and a new file made; <paramref name="setAside"/> then says so, in
    /// a sentence for the caller's log (this may run inside the log itself, so it logs nothing). Other processes may
    /// keep the file open too.
    /// </summary>
    /// <exception cref="FileRefusedException">Something other than a regular file is there and cannot be moved.</exception>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    public static AppendFile Open(string path, out string? setAside)
    {
        setAside = null;
        for (int attempt = 0; ; attempt++)
        {
            FileKind kind;
            try
            {
                return Open(path, shared: true);
            }
            catch (FileRefusedException e) when (e.Reason != FileRefusal.TooLarge && attempt == 0)
            {
                kind = SafeFile.KindOf(path);
            }
            catch (UnauthorizedAccessException) when (attempt == 0 && SafeFile.KindOf(path) == FileKind.Regular)
            {
                // Another user's file in the game's folder (a game once run as root): moved out of the way like the rest.
                if (SafeFile.SetAside(path) is not { } moved) throw;
                setAside = $"{LogText.Quote(path)} was a file this user may not write; set aside as {LogText.Quote(moved)}";
                continue;
            }
            if (kind is FileKind.Missing or FileKind.Regular) kind = FileKind.Other;   // swapped back meanwhile: try again
            else if (SafeFile.SetAside(path) is { } aside)
                setAside = $"{LogText.Quote(path)} was {SafeFile.Describe(kind)}, not a file of the game's own; set aside as {LogText.Quote(aside)}";
            else
                throw new FileRefusedException(path, kind == FileKind.Link ? FileRefusal.Link : FileRefusal.NotRegular,
                    $"{path} is {SafeFile.Describe(kind)}, not a regular file, and cannot be set aside");
        }
    }

    static AppendFile Open(string path, bool shared)
    {
        path = Path.GetFullPath(path);
        // The name is looked at first, so a device is never even opened.
        var named = SafeFile.KindOf(path);
        if (named is not (FileKind.Missing or FileKind.Regular))
            throw new FileRefusedException(path, named == FileKind.Link ? FileRefusal.Link : FileRefusal.NotRegular,
                $"{path} is {SafeFile.Describe(named)}, not a regular file");
        AppendFile file;
        if (Posix.Available)
        {
            var h = Posix.OpenOwnForAppending(path, out int errno);
            if (h.IsInvalid)
            {
                h.Dispose();
                throw errno switch
                {
                    Posix.ELOOP => new FileRefusedException(path, FileRefusal.Link, $"{path} is a link, not a file of its own"),
                    Posix.EISDIR or Posix.ENXIO => new FileRefusedException(path, FileRefusal.NotRegular, $"{path} is not a regular file"),
                    _ => Posix.Error(path, errno),
                };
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
            file = new AppendFile(path, null, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite,
                shared ? FileShare.ReadWrite | FileShare.Delete : FileShare.Read));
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

    /// <summary>Appends <paramref name="bytes"/> at the end of the file in one write, without waiting for the
    /// disk (a log line).</summary>
    public void Append(byte[] bytes)
    {
        if (handle != null) Posix.WriteAll(handle, bytes, FilePath);
        else
        {
            stream!.Seek(0, SeekOrigin.End);
            stream.Write(bytes);
            stream.Flush();
        }
    }

    public void Dispose()
    {
        handle?.Dispose();
        stream?.Dispose();
    }
}
