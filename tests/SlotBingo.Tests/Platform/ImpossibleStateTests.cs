using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using SlotBingo.Host;
using SlotBingo.Host.Tests;
using SlotBingo.Platform;
using Xunit.Abstractions;

namespace SlotBingo.Tests.Platform;

/// <summary>
/// The built game started for real on saved state that is whole (right header, right checksum) but says
/// something impossible, and on a profile another game is using. It must start, mend what makes no sense with
/// a warning for each value, keep the rest, keep its library caches in the profile, and never run twice.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class ImpossibleStateTests(ITestOutputHelper output)
{
    // Saved lines → what the game saves back (key=value, "<=N" for at most N) and the warnings' keys.
    public static TheoryData<string, string, string, string> Cases => new()
    {
        {
            "a window of 2147483647 pixels (it crashed every start with SIGSEGV)",
            "PCREDIT=4321 PJACKPOT1=20000000 DesktopWindowX=0 DesktopWindowY=0 DesktopWindowWidth=2147483647 DesktopWindowHeight=2147483647",
            "PCREDIT=4321 PJACKPOT1=20000000 DesktopWindowWidth=<=16384 DesktopWindowHeight=<=16384",
            "DesktopWindowWidth DesktopWindowHeight"
        },
        {
            "a pool of 0 beside a credit (it was taken for a first start: 6000 credits)",
            "PCREDIT=12345 PJACKPOT1=0",
            "PCREDIT=12345 PJACKPOT1=10000000",
            "PJACKPOT1"
        },
        {
            "a pool line set aside beside a credit (the credit went back to 6000)",
            "PCREDIT=12345 PJACKPOT1=lots",
            "PCREDIT=12345 PJACKPOT1=10000000",
            "PJACKPOT1"
        },
        {
            "a credit beyond 32 bits (it was dropped for 6000)",
            "PCREDIT=2147483648 PJACKPOT1=20000000",
            "PCREDIT=1000000000 PJACKPOT1=20000000",
            "PCREDIT"
        },
        {
            "every impossible value at once, and a line that is not ours",
            "PCREDIT=-1 PJACKPOT1=-5 PLASTDAILY=-1 LANG=xx ScreenRatioMode=1 DesktopWindowX=0 DesktopWindowY=0 DesktopWindowWidth=32768 DesktopWindowHeight=600",
            "PCREDIT=0 PJACKPOT1=10000000 PLASTDAILY=<=now+86400 ScreenRatioMode=1 DesktopWindowWidth=<=16384",
            "PJACKPOT1 PCREDIT PLASTDAILY DesktopWindowWidth"
        },
    };

    [GameWindowTheory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_on_impossible_saved_values_and_mends_each_with_a_warning(string why, string saved, string after, string warned)
    {
        using var p = new TempProfile();
        Forge(p.PrefsFile, saved.Split(' '));
        var outside = Directory.CreateTempSubdirectory("slotbingo-xdg-cache-").FullName;
        try
        {
            var (code, console) = Game.Run(p.Folder, ["--screen", "game", "--frames", "30"], env => env["XDG_CACHE_HOME"] = outside);
            output.WriteLine(console);
            Assert.True(code == 0, $"{why}: the game exited {code}: {console}");

            using var store = new FilePreferences(p.PrefsFile, backgroundWrites: false);
            long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            foreach (var kv in after.Split(' '))
            {
                var (key, want) = (kv.Split('=', 2)[0], kv.Split('=', 2)[1]);
                long got = key == "PLASTDAILY" ? (uint)store.GetInt(key, 0) : store.GetInt(key, int.MinValue);
                if (want.StartsWith("<=", StringComparison.Ordinal))
                    Assert.InRange(got, 1, want == "<=now+86400" ? now + 86400 : long.Parse(want[2..]));
                else Assert.Equal(long.Parse(want), got);
            }
            Assert.False(store.HasKey("LANG"));
            Assert.Empty(store.SetAside); // mended in place: nothing was thrown away

            var log = File.ReadAllLines(Path.Combine(p.Folder, "slotbingo.log"));
            foreach (var key in warned.Split(' '))
                Assert.Single(log, l => l.Contains($"WARN! saved {key} ", StringComparison.Ordinal));
            if (saved.Contains("LANG=xx", StringComparison.Ordinal))
                Assert.Single(log, l => l.Contains("set aside line", StringComparison.Ordinal) && l.Contains("\"LANG=xx\"", StringComparison.Ordinal));

            // Everything lives in the profile: the GL library's shader cache too.
            Assert.False(Directory.Exists(Path.Combine(outside, "mesa_shader_cache")), "the shader cache went outside the profile");
            Assert.True(Directory.Exists(Path.Combine(p.Folder, "cache", "libraries")), "no shader cache in the profile");
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [GameWindowTheory]
    [InlineData("kill", "nothing")]
    // What stands at the lock file's name is set aside by the first game: it never lets a second one in.
    [InlineData("kill", "a folder")]
    [InlineData("kill", "a FIFO")]
    public void A_second_game_on_a_profile_in_use_says_so_leaves_the_first_alone_and_a_killed_one_frees_it(string how, string atLock)
    {
        using var p = new TempProfile();
        Forge(p.PrefsFile, ["PCREDIT=2468", "PJACKPOT1=20000000"]);
        var lockFile = Path.Combine(p.Folder, ProfileLock.FileName);
        if (atLock == "a folder") Directory.CreateDirectory(Path.Combine(lockFile, "inside"));
        if (atLock == "a FIFO") Hostile.Fifo(lockFile);
        var prefs = File.ReadAllBytes(p.PrefsFile);
        var log = Path.Combine(p.Folder, "slotbingo.log");
        using var first = Game.Start(p.Folder, ["--frames", "100000"]);
        try
        {
            var end = DateTime.UtcNow.AddSeconds(90);
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("art: ", StringComparison.Ordinal)))
            {
                Assert.False(first.HasExited, "the first game ended");
                Assert.True(DateTime.UtcNow < end, "the first game never started");
                Thread.Sleep(200);
            }
            var logBefore = File.ReadAllText(log);

            var (code, console) = Game.Run(p.Folder, ["--frames", "30"]);
            output.WriteLine(console);
            Assert.Equal(GameServices.ProfileInUse, code);
            Assert.Equal($"error: SlotBingo is already running on {p.Folder} (process {first.Id}); close it first", console.Trim());
            Assert.False(first.HasExited);
            Assert.Equal(prefs, File.ReadAllBytes(p.PrefsFile));
            // The first game goes on logging; the second wrote nothing there, not even its first line.
            var logAfter = File.ReadAllText(log);
            Assert.StartsWith(logBefore, logAfter, StringComparison.Ordinal);
            Assert.Single(logAfter.Split('\n'), l => l.Contains(" SlotBingo ", StringComparison.Ordinal) && l.Contains("(commit", StringComparison.Ordinal));
            // It asked the first game forward, and the first game took the request.
            Assert.False(File.Exists(Path.Combine(p.Folder, ComeForward.FileName)));

            Assert.Equal("kill", how);
            first.Kill(); // SIGKILL: the first game never lets go by itself
            first.WaitForExit();
            (code, console) = Game.Run(p.Folder, ["--frames", "30"]);
            Assert.True(code == 0, $"after the kill the game exited {code}: {console}");
            Assert.Equal(2468, new FilePreferences(p.PrefsFile, backgroundWrites: false).GetInt("PCREDIT", 0));
        }
        finally
        {
            if (!first.HasExited) first.Kill();
        }
    }

    // What was asked → the exit code and the one line said (PROFILE stands for the test's profile folder).
    public static TheoryData<string, int, string> Refusals => new()
    {
        { "--screenshot /proc/shot.png", 1, "error: cannot write the screenshot '/proc/shot.png': " },
        { "--screenshot PROFILE/preferences.txt/shot.png", 1, "error: cannot write the screenshot 'PROFILE/preferences.txt/shot.png': there is no folder PROFILE/preferences.txt" },
        { "--profile PROFILE/preferences.txt", 1, "error: cannot use the profile folder PROFILE/preferences.txt: a file of that name is in the way" },
        { "--profile ", 2, "error: --profile needs a folder" },
    };

    [GameWindowTheory]
    [MemberData(nameof(Refusals))]
    public void A_command_that_cannot_do_what_it_was_asked_says_so_in_one_line_and_exits_non_zero(string asked, int exitCode, string said)
    {
        using var p = new TempProfile();
        Forge(p.PrefsFile, ["PCREDIT=2468", "PJACKPOT1=20000000"]);
        var args = asked.Replace("PROFILE", p.Folder).Split(' ');
        var (code, console) = Game.Run(p.Folder, ["--frames", "5", .. args]);
        output.WriteLine(console);
        Assert.Equal(exitCode, code);
        var line = Assert.Single(console.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(said.Replace("PROFILE", p.Folder), line);
    }

    // A whole file of ours with these lines, whatever they say.
    static void Forge(string path, string[] lines)
    {
        var body = Encoding.UTF8.GetBytes("SlotBingo preferences 1\n" + string.Concat(lines.Select(l => l + "\n")));
        File.WriteAllBytes(path, [.. body, .. Encoding.ASCII.GetBytes("sha256=" + Convert.ToHexStringLower(SHA256.HashData(body)) + "\n")]);
    }
}

/// <summary>The built game as a process on a profile.</summary>
static class Game
{
    /// <summary>
    /// Starts the game without sound and returns at once. The caller owns the process and must end
    /// and dispose of it.
    /// </summary>
    public static Process Start(string profile, string[] args, Action<IDictionary<string, string?>>? env = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // A command line that names its own profile keeps it.
        string[] where = args.Contains("--profile") ? [] : ["--profile", profile];
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "SlotBingo.dll"), "play", "--no-audio", .. where, .. args])
            start.ArgumentList.Add(a);
        // The test run may itself have these variables set, and the child would inherit them. They
        // are removed before env runs, so a value the caller sets there still reaches the game.
        foreach (var v in LibraryCaches.Variables) start.Environment.Remove(v);
        env?.Invoke(start.Environment);
        return Process.Start(start)!;
    }

    /// <summary>
    /// Runs the game to its end and returns its exit code with standard output followed by standard
    /// error, so the text is not in order of time. After 120 seconds the whole process tree is
    /// killed and the code is -1.
    /// </summary>
    public static (int Code, string Console) Run(string profile, string[] args, Action<IDictionary<string, string?>>? env = null)
    {
        using var game = Start(profile, args, env);
        // Both streams are read while the game runs. If they were read only after the wait, a full
        // pipe could block the game and the wait would time out.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            game.Kill(entireProcessTree: true);
            return (-1, "the game did not end within 120 s: " + stderr.Result);
        }
        return (game.ExitCode, stdout.Result + stderr.Result);
    }
}
