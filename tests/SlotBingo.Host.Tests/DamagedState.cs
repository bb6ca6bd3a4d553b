using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace SlotBingo.Host.Tests;

/// <summary>
/// Things that can stand where the game expects a small file of its own: damaged copies of the file and
/// hostile replacements. Shared by the store's tests and the tests that start the real game.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
static class Hostile
{
    /// <summary>What a player's disk or another program can leave in place of the saved state.</summary>
    public static readonly string[] Damages =
    [
        "truncated", "zero-filled", "random bytes", "valid text with a wrong checksum", "100 MB file",
        "link to another file", "folder in its place", "FIFO", "link to /dev/zero", "only the header under a valid checksum",
    ];

    /// <summary>The file beside <paramref name="path"/> that a link case points to; it must never change.</summary>
    public static string Other(string path) => path + ".other";

    /// <summary>Replaces the good file at <paramref name="path"/> with the named damage.</summary>
    public static void Damage(string kind, string path)
    {
        var good = File.ReadAllBytes(path);
        File.Delete(path);
        switch (kind)
        {
            case "truncated": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
            case "zero-filled": File.WriteAllBytes(path, new byte[good.Length]); break;
            case "random bytes":
                var noise = new byte[4096];
                new Random(15).NextBytes(noise);
                File.WriteAllBytes(path, noise);
                break;
            case "valid text with a wrong checksum":
                var text = Encoding.UTF8.GetString(good);
                var body = text[..text.IndexOf("sha256=", StringComparison.Ordinal)];
                File.WriteAllText(path, body.Replace("PCREDIT=", "PCREDIT=9") + "sha256=" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body))) + "\n");
                break;
            case "100 MB file":
                using (var f = File.Create(path))
                {
                    f.Write(good);
                    f.SetLength(100L << 20);
                }
                break;
            case "link to another file":
                // A whole, valid file of someone else's: still not ours to read or to write.
                File.WriteAllBytes(Other(path), good);
                File.CreateSymbolicLink(path, Other(path));
                break;
            case "folder in its place": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "FIFO": Fifo(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "only the header under a valid checksum":
                // It reset the credit, then became the backup over the good one.
                var header = Encoding.UTF8.GetBytes("SlotBingo preferences 1\n");
                File.WriteAllBytes(path, [.. header, .. Encoding.ASCII.GetBytes("sha256=" + Convert.ToHexStringLower(SHA256.HashData(header)) + "\n")]);
                break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>Non-damaging things that are not regular files, for the reader's own tests.</summary>
    public static void Make(string kind, string path)
    {
        var other = Other(path);
        switch (kind)
        {
            case "fifo": Fifo(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to a FIFO": Fifo(other); File.CreateSymbolicLink(path, other); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link to a folder": Directory.CreateDirectory(other); File.CreateSymbolicLink(path, other); break;
            default: throw new ArgumentException(kind);
        }
    }

    public static void Fifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("mkfifo failed");
    }

    /// <summary>Runs <paramref name="work"/> with a bound, so a read that would hang fails instead.</summary>
    public static T Within<T>(Func<T> work, int seconds = 20)
    {
        var task = Task.Run(work);
        if (!task.Wait(TimeSpan.FromSeconds(seconds))) throw new TimeoutException($"still running after {seconds} s: it hangs");
        return task.Result;
    }

    /// <summary>
    /// Makes <paramref name="folder"/> unwritable until disposed: by its mode for a user, by the immutable
    /// attribute for root (whom a mode does not stop). Null where neither works.
    /// </summary>
    public static IDisposable? ReadOnlyFolder(string folder)
    {
        if (SafeFile.EffectiveUserId is not 0 && !OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(folder);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new Undo(() => File.SetUnixFileMode(folder, mode));
        }
        if (Run("chattr", "+i", folder) != 0) return null;
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "");
        }
        catch (UnauthorizedAccessException)
        {
            return new Undo(() => Run("chattr", "-i", folder));
        }
        File.Delete(Path.Combine(folder, "probe"));
        Run("chattr", "-i", folder);
        return null;
    }

    static int Run(string tool, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { UseShellExecute = false, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
