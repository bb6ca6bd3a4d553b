using System.Text;
using Microsoft.Win32.SafeHandles;

namespace SlotBingo.Host;

/// <summary>Why <see cref="SafeFile"/> would not read a file.</summary>
public enum FileRefusal
{
    /// <summary>A FIFO, a device, a socket or a folder stands where a file should be.</summary>
    NotRegular,
    /// <summary>The file is larger than what the caller can use.</summary>
    TooLarge,
    /// <summary>A link stands where the caller accepts only a file of its own.</summary>
    Link,
}

/// <summary>A file that <see cref="SafeFile"/> refused to read. An <see cref="IOException"/>, so callers that
/// already treat an unreadable file as absent or damaged treat this one the same way.</summary>
public sealed class FileRefusedException(string path, FileRefusal reason, string message) : IOException(message)
{
    public string FilePath { get; } = path;
    public FileRefusal Reason { get; } = reason;
}

/// <summary>
/// Reading and writing the files that the player or the system can replace (the saved state, the
/// settings, replacement pictures and sounds, shared pictures).
/// <para>
/// A read opens the name, checks that what was OPENED is a regular file (so a FIFO, /dev/zero or a folder
/// swapped in after a check of the name is still refused), and reads at most the caller's cap: a device
/// that reports a length of 0 cannot make it read without end. The open never blocks on a FIFO.
/// </para>
/// <para>
/// A write goes to a new temporary file created with create-new semantics, which never follow a link nor
/// reuse a file that is there, is flushed to the disk and renamed over the target. A rename replaces the
/// name itself, so a link planted at the target is replaced, never written through.
/// </para>
/// </summary>
public static class SafeFile
{
    /// <summary>The whole file at <paramref name="path"/>, at most <paramref name="maxBytes"/> long.</summary>
    /// <param name="followLinks">False for files the game owns (its saved state): a link there is refused.</param>
    /// <exception cref="FileNotFoundException">Nothing of that name.</exception>
    /// <exception cref="FileRefusedException">Not a regular file, larger than the cap, or a refused link.</exception>
    /// <exception cref="IOException">Any other failure to read.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes, bool followLinks = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(maxBytes, (long)Array.MaxLength);
        CheckName(path);
        if (!Posix.Available)
        {
            using var stream = OpenPortable(path, followLinks);
            return ReadCapped(stream.SafeFileHandle, path, maxBytes);
        }
        using var handle = Open(path, followLinks);
        return ReadCapped(handle, path, maxBytes);
    }

    /// <summary>The file as text (UTF-8 unless a byte-order mark says otherwise); see <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes, bool followLinks = true)
    {
        var bytes = ReadAllBytes(path, maxBytes, followLinks);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>What stands at <paramref name="path"/> (the link itself unless <paramref name="followLinks"/>);
    /// null where the system cannot tell (not Linux).</summary>
    public static FileFacts? Inspect(string path, bool followLinks = false)
    {
        CheckName(path);
        return Posix.Available ? Posix.Stat(path, followLinks) : null;
    }

    // The system calls end a name at its first NUL, which would make it name another file; .NET's own
    // file calls refuse such a name the same way.
    static void CheckName(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (path.Contains('\0')) throw new ArgumentException("a file name cannot hold a NUL character", nameof(path));
    }

    /// <summary>This process's user on Unix systems that can tell; null elsewhere.</summary>
    public static uint? EffectiveUserId => Posix.Available ? Posix.EffectiveUserId : null;

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> through a temporary file in the same folder:
    /// created new (a link or file already of that name makes the write fail, it is never followed),
    /// written, flushed to the disk, then renamed over <paramref name="path"/>. With a
    /// <paramref name="backupPath"/>, the current file is first renamed to it (a crash between the two
    /// renames leaves the backup, never half a file).
    /// </summary>
    /// <param name="tempPath">The temporary file: by default a name of this process's own, so writers in
    /// several processes never share one. A fixed name is removed first if something is left there.</param>
    /// <exception cref="IOException">The write failed; the temporary file is removed and the target is untouched.</exception>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, string? backupPath = null, string? tempPath = null)
    {
        var temp = tempPath ?? UniqueTempName(path);
        // Removing a name never touches what a link there points to.
        if (tempPath != null) File.Delete(temp);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var f = new FileStream(temp, options))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            // Only a file of our own becomes the backup: a link or a folder there is replaced, not kept.
            if (backupPath != null && IsPlainFile(path))
            {
                // Another writer may have moved it since: then there is no current file to keep.
                try { File.Move(path, backupPath, overwrite: true); }
                catch (FileNotFoundException) { }
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>A regular file, not a link (on systems that can tell links apart from files).</summary>
    public static bool IsPlainFile(string path) =>
        Inspect(path) is { } facts ? facts.Kind == FileKind.Regular : File.Exists(path) && new FileInfo(path).LinkTarget == null;

    static long tempCounter;
    static readonly string processTag = $"{Environment.ProcessId}-{Random.Shared.NextInt64():x16}";

    /// <summary>"name.PID-RANDOM-N.tmp": the random part keeps two processes apart even where their ids
    /// repeat (containers sharing one temporary folder, or a left-over file of a killed process).</summary>
    public static string UniqueTempName(string path) =>
        $"{path}.{processTag}-{Interlocked.Increment(ref tempCounter)}.tmp";

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static SafeFileHandle Open(string path, bool followLinks)
    {
        // Look at the name first, so a device is not even opened; then at what was opened, which is what counts.
        Refuse(path, Posix.Stat(path, followLinks), followLinks);
        var handle = Posix.OpenForReading(path, followLinks, out int errno);
        if (handle.IsInvalid)
        {
            handle.Dispose();
            throw errno switch
            {
                Posix.ELOOP when !followLinks => new FileRefusedException(path, FileRefusal.Link, $"{path} is a link, not a file of its own"),
                Posix.ENXIO => new FileRefusedException(path, FileRefusal.NotRegular, $"{path} is not a regular file"),
                _ => Posix.Error(path, errno),
            };
        }
        try
        {
            Refuse(path, Posix.Stat(handle), followLinks);
            // Honour a .NET writer that opened the file for itself, as .NET's own readers do.
            if (!Posix.TryLockShared(handle)) throw new IOException($"{path} is in use by another process");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    static void Refuse(string path, FileFacts facts, bool followLinks)
    {
        switch (facts.Kind)
        {
            case FileKind.Regular: return;
            case FileKind.Missing: throw new FileNotFoundException($"{path}: no such file", path);
            case FileKind.Link when !followLinks:
                throw new FileRefusedException(path, FileRefusal.Link, $"{path} is a link, not a file of its own");
            default:
                throw new FileRefusedException(path, FileRefusal.NotRegular, $"{path} is {Describe(facts.Kind)}, not a regular file");
        }
    }

    static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO",
        FileKind.Socket => "a socket",
        FileKind.CharacterDevice or FileKind.BlockDevice => "a device",
        FileKind.Link => "a link",
        _ => "something else",
    };

    // Where there is no statx: the name is checked, and the handle must at least be a seekable non-folder.
    static FileStream OpenPortable(string path, bool followLinks)
    {
        if (!followLinks && new FileInfo(path).LinkTarget != null)
            throw new FileRefusedException(path, FileRefusal.Link, $"{path} is a link, not a file of its own");
        if (Directory.Exists(path))
            throw new FileRefusedException(path, FileRefusal.NotRegular, $"{path} is a folder, not a regular file");
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        if (stream.CanSeek) return stream;
        stream.Dispose();
        throw new FileRefusedException(path, FileRefusal.NotRegular, $"{path} is not a regular file");
    }

    // Reads until the end of the file, never more than the cap: the length a file reports is only a hint
    // (it can grow while read, and some files report 0).
    static byte[] ReadCapped(SafeFileHandle handle, string path, long maxBytes)
    {
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes) throw TooLarge(path, maxBytes);
        var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(length + 1, 4096))];
        long total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw TooLarge(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L));
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan((int)total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw TooLarge(path, maxBytes);
        return total == buffer.Length ? buffer : buffer[..(int)total];
    }

    static FileRefusedException TooLarge(string path, long maxBytes) =>
        new(path, FileRefusal.TooLarge, $"{path} is larger than {maxBytes} bytes");
}
