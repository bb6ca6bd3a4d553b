using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace SlotBingo.Host.Machine;

/// <summary>Another game holds the profile: the first one is left alone.</summary>
public sealed class ProfileInUseException(string folder, int? holder)
    : IOException($"SlotBingo is already running on {folder}{(holder is { } pid ? $" (process {pid.ToString(CultureInfo.InvariantCulture)})" : "")}; close it first")
{
    public string Folder { get; } = folder;
    /// <summary>The process that holds it, when it could be read.</summary>
    public int? Holder { get; } = holder;
}

/// <summary>
/// One game per profile: an operating-system lock on "slotbingo.lock" in the folder of the saved state, held
/// for as long as the game runs. The kernel drops it when the process ends, however it ends, so a crash never
/// leaves a stale lock. The file holds the holder's process id, for the message the second game gives.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "slotbingo.lock";

    readonly SafeFileHandle? handle;
    readonly FileStream? stream;

    ProfileLock(string path, SafeFileHandle? handle, FileStream? stream)
    {
        FilePath = path;
        this.handle = handle;
        this.stream = stream;
    }

    public string FilePath { get; }

    /// <summary>True when the folder is read-only: no lock file could be made and nothing can be saved there;
    /// the lock is then held on a lock file already there, or on none.</summary>
    public bool ReadOnly { get; private init; }

    /// <summary>What stood at the lock file's name and was set aside, for the caller's warning; or null.</summary>
    public string? SetAside { get; private init; }

    /// <summary>Takes the lock of <paramref name="folder"/>. A link, FIFO, device or folder at the lock file's name
    /// is set aside and a new lock file made.</summary>
    /// <exception cref="ProfileInUseException">Another process holds it.</exception>
    /// <exception cref="IOException">The lock cannot be taken for another reason: the caller refuses the game.</exception>
    /// <exception cref="UnauthorizedAccessException">Likewise.</exception>
    public static ProfileLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var mine = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        if (!Posix.Available) return TakePortable(folder, path, mine);

        string? setAside = null;
        for (int attempt = 0; ; attempt++)
        {
            // A name that is not a regular file is never opened: a device could do something on open.
            var kind = SafeFile.KindOf(path);
            SafeFileHandle? h = null;
            if (kind is FileKind.Missing or FileKind.Regular)
            {
                h = Posix.OpenForLocking(path, out int errno);
                if (h.IsInvalid)
                {
                    h.Dispose();
                    h = null;
                    switch (errno)
                    {
                        case Posix.ELOOP: kind = FileKind.Link; break;
                        case Posix.EISDIR: kind = FileKind.Directory; break;
                        case Posix.ENXIO: kind = FileKind.Other; break;
                        case Posix.EROFS: return TakeReadOnly(folder, path);
                        // A lock file this user may not open (another user's, left by a game run as root) is set
                        // aside when the folder takes new files; a folder that takes none is read-only.
                        case Posix.EACCES or Posix.EPERM when attempt > 0 || !TakesNewFiles(folder): return TakeReadOnly(folder, path);
                        case Posix.EACCES or Posix.EPERM: kind = FileKind.Other; break;
                        default: throw Posix.Error(path, errno);
                    }
                }
                else if ((kind = Posix.Stat(h).Kind) != FileKind.Regular)
                {
                    // A FIFO opened at once (it never waits, and a lock on one would not be ours alone).
                    h.Dispose();
                    h = null;
                }
            }
            if (h == null)
            {
                if (attempt > 0) throw new IOException($"{path} is {SafeFile.Describe(kind)}, not a regular file, and cannot be set aside");
                setAside = SetAsideAlone(folder, path) ?? setAside;
                continue;
            }
            try
            {
                if (!Posix.TryLockExclusive(h, out int errno))
                {
                    if (errno == Posix.EWOULDBLOCK) throw new ProfileInUseException(folder, ReadHolder(h));
                    throw Posix.Error(path, errno);
                }
                Posix.Truncate(h, path);
                RandomAccess.Write(h, mine, 0);
                return new ProfileLock(path, h, null) { SetAside = setAside };
            }
            catch
            {
                h.Dispose();
                throw;
            }
        }
    }

    static bool TakesNewFiles(string folder)
    {
        try
        {
            SafeFile.ProbeFolder(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // Two games may find the same FIFO at once: the one that sets it aside must not then set aside the lock file
    // the other has just made and locked. So the folder is locked while the name is looked at again and moved;
    // a regular file is never moved. The wait is short: a folder lock held longer is someone else's doing.
    static string? SetAsideAlone(string folder, string path)
    {
        using var dir = Posix.OpenFolder(folder, out int errno);
        if (dir.IsInvalid) throw Posix.Error(folder, errno);
        for (int tries = 0; !Posix.TryLockExclusive(dir, out errno); tries++)
        {
            if (errno != Posix.EWOULDBLOCK || tries == 40) throw new IOException($"cannot lock the folder {folder} to set {FileName} aside");
            Thread.Sleep(25);
        }
        var kind = SafeFile.KindOf(path);
        if (kind == FileKind.Missing || kind == FileKind.Regular && !Unopenable(path)) return null;
        var aside = SafeFile.SetAside(path) ?? throw new IOException($"{path} is {SafeFile.Describe(kind)}, not a regular file, and cannot be set aside");
        return $"{LogText.Quote(path)} was {(kind == FileKind.Regular ? "a file this user may not open" : SafeFile.Describe(kind))}, not the game's lock file; set aside as {LogText.Quote(aside)}";
    }

    static bool Unopenable(string path)
    {
        using var h = Posix.OpenForLocking(path, out int errno);
        return h.IsInvalid && errno is Posix.EACCES or Posix.EPERM;
    }

    // Nothing can be made in the folder: nothing will be saved either. A lock file already there still keeps a
    // second game out; without one the game runs alone as far as it can tell.
    static ProfileLock TakeReadOnly(string folder, string path)
    {
        var h = Posix.OpenForLocking(path, out _, readOnly: true);
        if (h.IsInvalid || Posix.Stat(h).Kind != FileKind.Regular)
        {
            h.Dispose();
            return new ProfileLock(path, null, null) { ReadOnly = true };
        }
        if (Posix.TryLockExclusive(h, out int errno)) return new ProfileLock(path, h, null) { ReadOnly = true };
        int? holder = ReadHolder(h);
        h.Dispose();
        if (errno == Posix.EWOULDBLOCK) throw new ProfileInUseException(folder, holder);
        throw Posix.Error(path, errno);
    }

    // Elsewhere a file opened without sharing is the lock; the system drops it with the process.
    static ProfileLock TakePortable(string folder, string path, byte[] mine)
    {
        string? setAside = null;
        var kind = SafeFile.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            var aside = SafeFile.SetAside(path) ?? throw new IOException($"{path} is {SafeFile.Describe(kind)}, not a regular file, and cannot be set aside");
            setAside = $"{LogText.Quote(path)} was {SafeFile.Describe(kind)}, not the game's lock file; set aside as {LogText.Quote(aside)}";
        }
        FileStream f;
        try { f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (UnauthorizedAccessException) when (!File.Exists(path))
        {
            return new ProfileLock(path, null, null) { ReadOnly = true };
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(path))
        {
            throw new ProfileInUseException(folder, null);
        }
        f.SetLength(0);
        f.Write(mine);
        f.Flush();
        return new ProfileLock(path, null, f) { SetAside = setAside };
    }

    static int? ReadHolder(SafeFileHandle h)
    {
        try
        {
            var buffer = new byte[32];
            int n = RandomAccess.Read(h, buffer, 0);
            return int.TryParse(Encoding.ASCII.GetString(buffer, 0, n).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Lets the profile go (the file stays: removing it could race with the next game's lock).</summary>
    public void Dispose()
    {
        handle?.Dispose();
        stream?.Dispose();
    }
}
