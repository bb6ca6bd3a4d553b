using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace SlotBingo.Host;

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

    /// <summary>Takes the lock of <paramref name="folder"/> (created if needed).</summary>
    /// <exception cref="ProfileInUseException">Another process holds it.</exception>
    /// <exception cref="IOException">The lock file cannot be made (a read-only folder): the caller decides.</exception>
    /// <exception cref="UnauthorizedAccessException">Likewise.</exception>
    public static ProfileLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var mine = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        if (!Posix.Available)
        {
            // Elsewhere a file opened without sharing is the lock; the system drops it with the process.
            FileStream f;
            try { f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(path))
            {
                throw new ProfileInUseException(folder, null);
            }
            f.SetLength(0);
            f.Write(mine);
            f.Flush();
            return new ProfileLock(path, null, f);
        }

        var h = Posix.OpenForLocking(path, out int errno);
        if (h.IsInvalid)
        {
            h.Dispose();
            throw Posix.Error(path, errno);
        }
        try
        {
            if (!Posix.TryLockExclusive(h, out errno))
            {
                if (errno == Posix.EWOULDBLOCK) throw new ProfileInUseException(folder, ReadHolder(h));
                throw Posix.Error(path, errno);
            }
            Posix.Truncate(h, path);
            RandomAccess.Write(h, mine, 0);
            return new ProfileLock(path, h, null);
        }
        catch
        {
            h.Dispose();
            throw;
        }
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
