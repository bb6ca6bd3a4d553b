using System.Diagnostics;
using System.Runtime.InteropServices;
using SlotBingo.Host;
using SlotBingo.Host.Tests;
using SlotBingo.Platform;
using SlotBingo.Platform.Analytics;
using Xunit.Abstractions;

namespace SlotBingo.Tests.Abuse;

/// <summary>Runs only as root, which can give a scratch folder and the things in it to another user.</summary>
public sealed class RootTheoryAttribute : TheoryAttribute
{
    public RootTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || SafeFile.EffectiveUserId != 0)
            Skip = "needs root on Linux: it gives a scratch folder and planted links to another user (uid 65534)";
    }
}

/// <summary>
/// Another user (uid 65534) has planted links, FIFOs, devices and folders at the names the game and the
/// simulator write, or owns the folder they write in; the game runs as root, as an operator would run it with
/// --profile in a shared folder. Nothing may write through a link, wait on a FIFO, or take a folder another user
/// can change: the game's own files are set aside and made anew, the files the user named are refused in one line.
/// </summary>
[Collection(ProcessOutput.Name)]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PlantedFilesTests(ITestOutputHelper output) : IDisposable
{
    const uint Nobody = 65534;
    const string Precious = "root's own file\n";

    // The scratch folder and the file of root's that a planted link points to, outside the folder written in.
    readonly string scratch = Directory.CreateTempSubdirectory("slotbingo-planted-").FullName;
    string Victim => Path.Combine(scratch, "victim");
    string Folder => Path.Combine(scratch, "profile");

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [DllImport("libc", SetLastError = true)]
    static extern int lchown(string path, uint owner, uint group);

    [DllImport("libc", SetLastError = true)]
    static extern int mknod(string path, uint mode, ulong dev);

    // What another user leaves at a name; each is owned by them.
    void Plant(string kind, string path)
    {
        switch (kind)
        {
            case "link to root's file": File.CreateSymbolicLink(path, Victim); break;
            case "link to a FIFO": Hostile.Fifo(path + ".fifo"); File.CreateSymbolicLink(path, path + ".fifo"); break;
            case "FIFO": Hostile.Fifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            // A character device like /dev/null (1, 3): whatever reaches it is lost without a trace.
            case "device":
                // A container without the right to make devices gets a FIFO instead, said in the output.
                if (mknod(path, 0x2000 | 0b110_110_110, (1 << 8) | 3) != 0)
                {
                    output.WriteLine($"cannot make a device here (errno {Marshal.GetLastPInvokeError()}): a FIFO stands in for it");
                    Hostile.Fifo(path);
                }
                break;
            default: throw new ArgumentException(kind);
        }
        Assert.Equal(0, lchown(path, Nobody, Nobody));
    }

    public static readonly string[] Kinds = ["link to root's file", "link to a FIFO", "FIFO", "folder", "device"];

    // Writer → the name it writes in the folder; the game's own files are set aside, the others refused.
    static readonly Dictionary<string, (string Name, bool Own)> Writers = new()
    {
        ["log"] = ("slotbingo.log", true),
        ["events"] = (LocalAnalytics.FileName, true),
        ["lock"] = (ProfileLock.FileName, true),
        ["preferences"] = ("preferences.txt", true),
        ["simulate --csv"] = ("summary.csv", false),
        ["simulate --plot"] = ("convergence.png", false),
        ["simulate tune --out"] = ("tuned.json", false),
        ["--screenshot"] = ("shot.png", false),
    };

    public static TheoryData<string, string> Planted()
    {
        var data = new TheoryData<string, string>();
        foreach (var writer in Writers.Keys)
            foreach (var kind in Kinds)
                data.Add(writer, kind);
        return data;
    }

    [RootTheory]
    [MemberData(nameof(Planted))]
    public void A_planted_name_is_set_aside_or_refused_and_never_written_through_or_waited_on(string writer, string kind)
    {
        File.WriteAllText(Victim, Precious);
        Directory.CreateDirectory(Folder);
        File.SetUnixFileMode(Folder, (UnixFileMode)0b111_101_101);
        var (name, own) = Writers[writer];
        var path = Path.Combine(Folder, name);
        Plant(kind, path);

        var (code, said) = Hostile.Within(() => Write(writer), seconds: 60);
        output.WriteLine($"{writer} over a {kind}: exit {code}: {said}");

        Assert.Equal(Precious, File.ReadAllText(Victim));
        var now = SafeFile.KindOf(path);
        if (own)
        {
            Assert.True(code == 0, $"{writer} failed: {said}");
            Assert.Equal(FileKind.Regular, now);
            var aside = Assert.Single(Directory.GetFileSystemEntries(Folder, name + ".damaged-*"));
            Assert.NotEqual(FileKind.Regular, SafeFile.KindOf(aside));
        }
        else
        {
            Assert.NotEqual(0, code);
            Assert.Contains(path, said);
            Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.NotEqual(FileKind.Regular, now);
            Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
        }
    }

    // Runs one writer on the folder: its exit code (0 for the game's own files) and what it said.
    (int Code, string Said) Write(string writer)
    {
        var path = Path.Combine(Folder, Writers[writer].Name);
        var lines = new List<string>();
        using var capture = Log.Capture(lines.Add);
        switch (writer)
        {
            case "log":
                using (var log = FileLog.Install(path)) log.Write("a line");
                Assert.Contains("a line", File.ReadAllText(path));
                break;
            case "events":
                var events = new LocalAnalytics(Folder, () => DateTimeOffset.UnixEpoch);
                events.SetAnalyticsCollectionEnabled(true);
                events.LogEvent("spin");
                Assert.Contains("spin", File.ReadAllText(path));
                break;
            case "lock":
                using (ProfileLock.Take(Folder))
                    // Whatever stood there, the profile is still one game's.
                    Assert.Throws<ProfileInUseException>(() => ProfileLock.Take(Folder));
                break;
            case "preferences":
                using (var store = new FilePreferences(path, backgroundWrites: false))
                {
                    store.SetInt("PCREDIT", 1234);
                    store.Save();
                }
                Assert.Equal(1234, new FilePreferences(path, backgroundWrites: false).GetInt("PCREDIT", 0));
                break;
            case "--screenshot":
                try { Png.Write(new RgbaImage(2, 2, new byte[16]), path); }
                catch (IOException e) { return (1, e.Message); }
                break;
            default:
                return Simulate(writer switch
                {
                    "simulate --csv" => ["--hands", "1000", "--quiet", "--csv", Folder],
                    "simulate --plot" => ["--hands", "1000", "--quiet", "--plot", Folder],
                    _ => ["tune", "--target-rtp", "96", "--vary", "acceptance.noPrizeThreshold", "--hands", "100000", "--out", path],
                });
        }
        return (0, string.Join("\n", lines));
    }

    // A folder another user could change things in: every writer refuses it before writing anything.
    public static TheoryData<string, string> Foreign => new()
    {
        { "the game", "owned by uid 65534" },
        { "the game", "root's, writable by all without the sticky bit" },
        { "simulate --csv", "owned by uid 65534" },
        { "simulate --plot", "root's, writable by all without the sticky bit" },
        { "simulate tune --out", "owned by uid 65534" },
        { "simulate tune --out", "root's, writable by all without the sticky bit" },
    };

    [RootTheory]
    [MemberData(nameof(Foreign))]
    public void A_folder_another_user_can_change_is_refused_in_one_line_with_exit_1(string writer, string folder)
    {
        Directory.CreateDirectory(Folder);
        if (folder.StartsWith("owned", StringComparison.Ordinal))
        {
            File.SetUnixFileMode(Folder, (UnixFileMode)0b111_101_101);
            Assert.Equal(0, lchown(Folder, Nobody, Nobody));
        }
        else File.SetUnixFileMode(Folder, (UnixFileMode)0b111_111_111);
        // The link another user would have planted, had the game gone on.
        File.WriteAllText(Victim, Precious);
        File.CreateSymbolicLink(Path.Combine(Folder, "slotbingo.log"), Victim);

        var (code, said) = writer == "the game" ? Game() : Simulate(writer switch
        {
            "simulate --csv" => ["--hands", "1000", "--quiet", "--csv", Folder],
            "simulate --plot" => ["--hands", "1000", "--quiet", "--plot", Folder],
            _ => ["tune", "--target-rtp", "96", "--vary", "acceptance.noPrizeThreshold", "--hands", "100000", "--out", Path.Combine(Folder, "tuned.json")],
        });
        output.WriteLine($"{writer} in a folder {folder}: exit {code}: {said}");

        Assert.Equal(1, code);
        var line = Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"the folder \"{Folder}\"", line);
        Assert.Contains(folder.StartsWith("owned", StringComparison.Ordinal) ? "belongs to user 65534" : "can be written by every user", line);
        Assert.Equal(["slotbingo.log"], Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName));
        Assert.Equal(Precious, File.ReadAllText(Victim));
    }

    (int Code, string Said) Game()
    {
        try
        {
            GameServices.Create(Folder, null).Dispose();
            return (0, "");
        }
        catch (CommandError e)
        {
            return (e.ExitCode, e.Message);
        }
    }

    // The simulator as the user runs it: its own process, its console.
    static (int Code, string Said) Simulate(string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "SlotBingo.dll"), "simulate", .. args])
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(50)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "still running after 50 s: " + stderr.Result);
        }
        // The simulator's progress lines are not what it said about the files.
        return (p.ExitCode, stderr.Result.Trim());
    }
}
