using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SlotBingo.Host.Machine;

/// <summary>What kind of thing a name or an open file is.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Link,
    Fifo,
    Socket,
    CharacterDevice,
    BlockDevice,
    Other,
}

/// <summary>The facts about a file that .NET does not give: its kind, its owner and its size.</summary>
public readonly record struct FileFacts(FileKind Kind, uint OwnerId, UnixFileMode Mode, long Size);

/// <summary>
/// The few Linux calls the safe file reader needs: an open that never blocks on a FIFO and can refuse a
/// link, and statx (whose record is the same on every architecture, unlike stat's).
/// </summary>
static class Posix
{
    public static bool Available { get; } = OperatingSystem.IsLinux();

    const int ORdOnly = 0, ONoCtty = 0x100, ONonBlock = 0x800, OCloExec = 0x80000;
    // The one flag here whose value differs by architecture.
    static readonly int ONoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64
        or Architecture.Ppc64le ? 0x8000 : 0x20000;

    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    const uint StatxType = 0x1, StatxMode = 0x2, StatxUid = 0x8, StatxSize = 0x200;
    const int StatxBufferSize = 256, StatxUidOffset = 20, StatxModeOffset = 28, StatxSizeOffset = 40;

    public const int ENOENT = 2, ENXIO = 6, EACCES = 13, EPERM = 1, ENOTDIR = 20, EISDIR = 21, EROFS = 30, ELOOP = 40;

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern int statxFd(SafeFileHandle dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true, EntryPoint = "flock")]
    static extern int flock(SafeFileHandle fd, int operation);

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    static extern int openMode([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true, EntryPoint = "write")]
    static extern nint write(SafeFileHandle fd, byte[] buffer, nint count);

    [DllImport("libc", SetLastError = true, EntryPoint = "setenv")]
    static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>Sets a variable in the process's own environment, the one native libraries read (.NET keeps a
    /// copy of its own that they never see).</summary>
    public static void SetNativeVariable(string name, string value)
    {
        if (setenv(name, value, 1) != 0) throw Error(name, Marshal.GetLastPInvokeError());
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "ftruncate")]
    static extern int ftruncate(SafeFileHandle fd, long length);

    [DllImport("libc", EntryPoint = "geteuid")]
    static extern uint geteuid();

    public static uint EffectiveUserId => geteuid();

    /// <summary>Opens for reading without blocking (a FIFO with no writer opens at once) and, unless
    /// <paramref name="followLinks"/>, refuses a link in the last component (errno ELOOP).</summary>
    public static SafeFileHandle OpenForReading(string path, bool followLinks, out int errno)
    {
        int flags = ORdOnly | ONonBlock | ONoCtty | OCloExec | (followLinks ? 0 : ONoFollow);
        int fd = open(path, flags);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return new SafeFileHandle(fd, ownsHandle: fd >= 0);
    }

    const int LockShared = 1, LockExclusive = 2, LockNoWait = 4;
    const int OWrOnly = 1, ORdWr = 2, OCreat = 0x40, OAppend = 0x400;
    public const int EWOULDBLOCK = 11, EINTR = 4;

    /// <summary>Opens (creating it for this user only) a file for reading and writing without following a link,
    /// without waiting on a FIFO and without the lock .NET's own opens take; invalid with <paramref name="errno"/>
    /// on failure. With <paramref name="readOnly"/>, opens an existing file for reading only (a read-only folder).</summary>
    public static SafeFileHandle OpenForLocking(string path, out int errno, bool readOnly = false)
    {
        int flags = (readOnly ? ORdOnly : ORdWr | OCreat) | OCloExec | ONoFollow | ONonBlock | ONoCtty;
        int fd = openMode(path, flags, 0b110_000_000);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return new SafeFileHandle(fd, ownsHandle: fd >= 0);
    }

    /// <summary>Opens a file of the game's own for appending, creating it for this user only, and refusing a link in
    /// the last component (errno ELOOP); a FIFO opens without blocking and is refused by the caller's check.</summary>
    public static SafeFileHandle OpenOwnForAppending(string path, out int errno)
    {
        int fd = openMode(path, ORdWr | OAppend | OCreat | OCloExec | ONoFollow | ONonBlock | ONoCtty, 0b110_000_000);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return new SafeFileHandle(fd, ownsHandle: fd >= 0);
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "fsync")]
    static extern int fsync(SafeFileHandle fd);

    /// <summary>Waits until what was written to the file is on the disk.</summary>
    public static void Sync(SafeFileHandle handle, string path)
    {
        if (fsync(handle) != 0) throw Error(path, Marshal.GetLastPInvokeError());
    }

    /// <summary>Cuts an open file to <paramref name="length"/> bytes.</summary>
    public static void Truncate(SafeFileHandle handle, string path, long length)
    {
        if (ftruncate(handle, length) != 0) throw Error(path, Marshal.GetLastPInvokeError());
    }

    /// <summary>Takes the exclusive lock that the kernel drops when the file is closed or the process ends;
    /// false when another open file holds it (or a shared one).</summary>
    public static bool TryLockExclusive(SafeFileHandle handle, out int errno)
    {
        int rc;
        do rc = flock(handle, LockExclusive | LockNoWait); while (rc != 0 && Marshal.GetLastPInvokeError() == EINTR);
        errno = rc == 0 ? 0 : Marshal.GetLastPInvokeError();
        return rc == 0;
    }

    /// <summary>Writes all of <paramref name="bytes"/> with write(2), which on a file opened for appending places
    /// them at its end in one piece.</summary>
    public static void WriteAll(SafeFileHandle handle, byte[] bytes, string path)
    {
        nint n = write(handle, bytes, bytes.Length);
        if (n < 0) throw Error(path, Marshal.GetLastPInvokeError());
        if (n != bytes.Length) throw new IOException($"{path}: only {n} of {bytes.Length} bytes written");
    }

    /// <summary>Empties an open file.</summary>
    public static void Truncate(SafeFileHandle handle, string path)
    {
        if (ftruncate(handle, 0) != 0) throw Error(path, Marshal.GetLastPInvokeError());
    }

    const int ODirectory = 0x10000;

    /// <summary>Opens a folder for reading (to lock it); invalid with <paramref name="errno"/> on failure.</summary>
    public static SafeFileHandle OpenFolder(string path, out int errno)
    {
        int fd = open(path, ORdOnly | ODirectory | OCloExec);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return new SafeFileHandle(fd, ownsHandle: fd >= 0);
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "realpath")]
    static extern nint realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, nint resolved);

    [DllImport("libc", SetLastError = true, EntryPoint = "rename")]
    static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    /// <summary>rename(2): moves the name itself, whatever it names (a link is moved, not followed).</summary>
    public static void Rename(string from, string to)
    {
        if (rename(from, to) != 0) throw Error(from, Marshal.GetLastPInvokeError());
    }

    [DllImport("libc", EntryPoint = "free")]
    static extern void free(nint p);

    /// <summary>The name with every link resolved, as the kernel will reach it; null with <paramref name="errno"/>
    /// when some part of it is missing or cannot be read.</summary>
    public static string? RealPath(string path, out int errno)
    {
        nint p = realpath(path, 0);
        if (p == 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return null;
        }
        errno = 0;
        try { return Marshal.PtrToStringUTF8(p); }
        finally { free(p); }
    }

    /// <summary>Takes the shared lock that .NET's own readers take (FileShare.Read): false when another
    /// process holds the file for itself.</summary>
    public static bool TryLockShared(SafeFileHandle handle) => flock(handle, LockShared | LockNoWait) == 0;

    /// <summary>The facts about a name (the link itself unless <paramref name="followLinks"/>);
    /// kind Missing when there is nothing of that name.</summary>
    public static FileFacts Stat(string path, bool followLinks)
    {
        var buffer = new byte[StatxBufferSize];
        if (statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxMode | StatxUid | StatxSize, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return new FileFacts(FileKind.Missing, 0, 0, 0);
            throw Error(path, errno);
        }
        return Facts(buffer);
    }

    /// <summary>The facts about an open file: what was opened, whatever its name points to now.</summary>
    public static FileFacts Stat(SafeFileHandle handle)
    {
        var buffer = new byte[StatxBufferSize];
        if (statxFd(handle, "", AtEmptyPath, StatxType | StatxMode | StatxUid | StatxSize, buffer) != 0)
            throw Error("an open file", Marshal.GetLastPInvokeError());
        return Facts(buffer);
    }

    static FileFacts Facts(byte[] b)
    {
        uint uid = BitConverter.ToUInt32(b, StatxUidOffset);
        int mode = BitConverter.ToUInt16(b, StatxModeOffset);
        long size = (long)BitConverter.ToUInt64(b, StatxSizeOffset);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Fifo,
            0xC000 => FileKind.Socket,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            _ => FileKind.Other,
        };
        return new FileFacts(kind, uid, (UnixFileMode)(mode & 0xFFF), size);
    }

    /// <summary>The .NET exception a failed call stands for, with the system's message.</summary>
    public static Exception Error(string path, int errno)
    {
        var message = $"{path}: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno switch
        {
            ENOENT => new FileNotFoundException(message, path),
            ENOTDIR => new DirectoryNotFoundException(message),
            EACCES or EPERM => new UnauthorizedAccessException(message),
            _ => new IOException(message),
        };
    }
}
