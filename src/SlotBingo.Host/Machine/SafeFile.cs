using System.Text;
using Microsoft.Win32.SafeHandles;

namespace SlotBingo.Host.Machine;

/// <summary>What a write does with something other than a regular file where the file belongs.</summary>
public enum ForeignFile
{
    /// <summary>Renames it aside as "NAME.damaged-TIME" (with a warning) and writes the file: the game's own files.</summary>
    SetAside,
    /// <summary>Refuses the write, naming it: a file the user named, which is the user's to move.</summary>
    Refuse,
}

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
    /// <param name="foreign">What to do with a link, FIFO, device or folder at <paramref name="path"/>: set it
    /// aside (the game's own files) or refuse the write (a file the user named).</param>
    /// <exception cref="FileRefusedException">Something other than a regular file is at the name and is not set aside.</exception>
    /// <exception cref="IOException">The write failed; the temporary file is removed and the target is untouched.</exception>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, string? backupPath = null, string? tempPath = null,
        ForeignFile foreign = ForeignFile.SetAside)
    {
        using var file = Create(path, backupPath, tempPath, foreign);
        file.Stream.Write(bytes);
        file.Commit();
    }

    /// <summary>As <see cref="WriteAtomic(string, ReadOnlySpan{byte}, string?, string?, ForeignFile)"/>, for a
    /// writer that streams: <paramref name="write"/> fills the temporary file, which takes the name only if it returns.</summary>
    public static void WriteAtomic(string path, Action<Stream> write, ForeignFile foreign = ForeignFile.SetAside)
    {
        using var file = Create(path, foreign: foreign);
        write(file.Stream);
        file.Commit();
    }

    /// <summary>A new file for <paramref name="path"/>, open under a temporary name: <see cref="AtomicFile.Commit"/>
    /// puts it in place; disposing it uncommitted removes it and leaves the target as it was.</summary>
    public static AtomicFile Create(string path, string? backupPath = null, string? tempPath = null, ForeignFile foreign = ForeignFile.SetAside)
    {
        CheckName(path);
        // Said before anything is written, so a refused name costs no work.
        MakeRoom(path, foreign);
        if (backupPath != null) MakeRoom(backupPath, ForeignFile.SetAside);
        var temp = tempPath ?? UniqueTempName(path);
        // Removing a name never touches what a link there points to.
        if (tempPath != null) File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new AtomicFile(path, temp, backupPath, foreign, new FileStream(temp, options));
    }

    /// <summary>A file being written under a temporary name; see <see cref="Create"/>.</summary>
    public sealed class AtomicFile : IDisposable
    {
        readonly string path, temp;
        readonly string? backupPath;
        readonly ForeignFile foreign;
        readonly FileStream stream;
        bool done;

        internal AtomicFile(string path, string temp, string? backupPath, ForeignFile foreign, FileStream stream)
        {
            this.path = path;
            this.temp = temp;
            this.backupPath = backupPath;
            this.foreign = foreign;
            this.stream = stream;
        }

        public Stream Stream => stream;

        /// <summary>Flushes the file to the disk and renames it over the target (after the backup, if any).</summary>
        public void Commit()
        {
            ObjectDisposedException.ThrowIf(done, this);
            try
            {
                stream.Flush(flushToDisk: true);
                stream.Dispose();
                // Again at the last moment: what was checked at the start may have been replaced since.
                MakeRoom(path, foreign);
                // Only a file of our own becomes the backup: a link or a folder there is replaced, not kept.
                if (backupPath != null && IsPlainFile(path))
                {
                    // Another writer may have moved it since: then there is no current file to keep.
                    try { File.Move(path, backupPath, overwrite: true); }
                    catch (FileNotFoundException) { }
                }
                File.Move(temp, path, overwrite: true);
                done = true;
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            if (done) return;
            done = true;
            stream.Dispose();
            TryDelete(temp);
        }
    }

    // A name where a regular file belongs: nothing, or a regular file, may stay; anything else is set aside
    // or refused. A rename of what stands there moves the name only, never what a link points to, and never
    // opens a FIFO or a device.
    static void MakeRoom(string path, ForeignFile foreign)
    {
        var kind = KindOf(path);
        if (kind is FileKind.Missing or FileKind.Regular) return;
        var refusal = Refusal(path, kind);
        if (foreign == ForeignFile.Refuse) throw refusal;
        var aside = SetAside(path) ?? throw new FileRefusedException(path, refusal.Reason, refusal.Message + " and cannot be set aside");
        Log.Warn($"{LogText.Quote(path)} was {Describe(kind)}, not a file of the game's own; set aside as {LogText.Quote(aside)}");
    }

    static FileRefusedException Refusal(string path, FileKind kind) => kind == FileKind.Link
        ? new FileRefusedException(path, FileRefusal.Link, $"{path} is a link, not a file of its own")
        : new FileRefusedException(path, FileRefusal.NotRegular, $"{path} is {Describe(kind)}, not a regular file");

    /// <summary>What stands at <paramref name="path"/> itself (a link is a link). Where the system cannot tell
    /// more, a FIFO or a device reads as a regular file.</summary>
    public static FileKind KindOf(string path)
    {
        CheckName(path);
        if (Posix.Available) return Posix.Stat(path, followLinks: false).Kind;
        var info = new FileInfo(path);
        if (info.LinkTarget != null || (info.Exists || Directory.Exists(path)) && info.Attributes.HasFlag(FileAttributes.ReparsePoint))
            return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>Renames what stands at <paramref name="path"/> (a file, a link, a FIFO, a folder) to
    /// "NAME.damaged-TIME" beside it, for inspection; the new name, or null when it could not be moved.</summary>
    public static string? SetAside(string path)
    {
        var stem = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}";
        var aside = stem;
        for (int i = 2; KindOf(aside) != FileKind.Missing; i++) aside = $"{stem}-{i}";
        try
        {
            if (Posix.Available) Posix.Rename(path, aside);
            else if (KindOf(path) == FileKind.Directory) Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"cannot move {LogText.Quote(path)} aside: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Why the game must not keep its files in <paramref name="folder"/>, or null when it may. Another user
    /// could replace them there (a link to a file of this user's, which a write would then reach): a folder
    /// owned by someone else (root included, when this user is not root), or writable by every user without
    /// the sticky bit. Every folder above it must belong to this user or root and be as closed, so none of them
    /// can be swapped either. Links on the way are resolved first, as the kernel will.
    /// </summary>
    /// <param name="ownFolder">False for the folder of a single file the user named (--out): a folder of
    /// root's, such as /tmp, may hold it too.</param>
    public static string? FolderRefusal(string folder, bool ownFolder = true)
    {
        if (!Posix.Available) return null;
        CheckName(folder);
        var full = Path.GetFullPath(folder);
        // A folder still to be made is checked where it will be made.
        var existing = full;
        while (Posix.Stat(existing, followLinks: true).Kind == FileKind.Missing && Path.GetDirectoryName(existing) is { } up)
        {
            existing = up;
            ownFolder = false;
        }
        if (Posix.RealPath(existing, out _) is not { } real) return null;   // the write itself will say what is wrong
        uint me = Posix.EffectiveUserId;
        for (string? dir = real; dir != null; dir = Path.GetDirectoryName(dir), ownFolder = false)
        {
            var f = Posix.Stat(dir, followLinks: false);
            if (f.Kind != FileKind.Directory) return $"{LogText.Quote(full)} is {Describe(f.Kind)}, not a folder";
            var shown = dir == full ? LogText.Quote(dir) : $"{LogText.Quote(dir)} (holding {LogText.Quote(full)})";
            if (f.OwnerId != me && (ownFolder || f.OwnerId != 0))
                return $"the folder {shown} belongs to user {f.OwnerId}, not to this user ({me}); another user's folder is not used, as its owner could replace the files in it";
            if (f.Mode.HasFlag(UnixFileMode.OtherWrite) && !f.Mode.HasFlag(UnixFileMode.StickyBit))
                return $"the folder {shown} can be written by every user (mode {Convert.ToString((int)f.Mode, 8)}, no sticky bit); it is not used, as anyone could replace the files in it";
        }
        return null;
    }

    /// <summary>Proves that <paramref name="folder"/> takes a new file: one of a name of this process's own is
    /// created (never an existing name opened) and removed.</summary>
    /// <exception cref="IOException">It does not.</exception>
    /// <exception cref="UnauthorizedAccessException">This user may not write there.</exception>
    public static void ProbeFolder(string folder)
    {
        var probe = Path.Combine(folder, $".write-test-{processTag}-{Interlocked.Increment(ref tempCounter)}");
        new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
        File.Delete(probe);
    }

    /// <summary>Why a file the user named cannot be written at <paramref name="path"/>, or null when it can:
    /// something other than a regular file there, a folder that is missing or another user's, or a folder that
    /// takes no new file. Said before the work that would fill it.</summary>
    public static string? OutputRefusal(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var kind = KindOf(full);
            if (kind is not (FileKind.Missing or FileKind.Regular)) return Refusal(full, kind).Message;
            var folder = Path.GetDirectoryName(full)!;
            if (!Directory.Exists(folder)) return $"there is no folder {folder}";
            if (FolderRefusal(folder, ownFolder: false) is { } why) return why;
            try { ProbeFolder(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"the folder {folder} takes no new file ({e.Message})";
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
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

    /// <summary>"a folder", "a FIFO", "a device"...: for a message.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO",
        FileKind.Socket => "a socket",
        FileKind.CharacterDevice or FileKind.BlockDevice => "a device",
        FileKind.Link => "a link",
        FileKind.Regular => "a file",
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
