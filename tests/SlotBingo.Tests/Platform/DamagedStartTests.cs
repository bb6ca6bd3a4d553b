using System.Diagnostics;
using SlotBingo.Host;
using SlotBingo.Host.Raylib;
using SlotBingo.Host.Tests;
using Xunit.Abstractions;

namespace SlotBingo.Tests.Platform;

/// <summary>A test that starts the game's window; skipped (with the reason) where there is no X display.</summary>
public sealed class GameWindowTheoryAttribute : TheoryAttribute
{
    public GameWindowTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the hostile files are made with Linux tools";
        else if (!X11Display.CanOpen()) Skip = $"no X display '{X11Display.Name}': run the tests under xvfb-run";
    }
}

/// <summary>
/// The built game started for real on a profile whose saved state is damaged or hostile: it starts and
/// ends normally, logs one warning, keeps the bad file aside, leaves the good backup and whatever a
/// link points to as they were, and the credit it keeps is the backup's.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class DamagedStartTests(ITestOutputHelper output)
{
    const int BackupCredit = 1111, FileCredit = 2222;

    public static TheoryData<string> Cases => new([.. Hostile.Damages, "read-only folder"]);

    [GameWindowTheory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_on_damaged_saved_state_and_keeps_the_good_backup(string damage)
    {
        using var p = new TempProfile();
        using (var s = new FilePreferences(p.PrefsFile, backgroundWrites: false))
        {
            foreach (var credit in new[] { BackupCredit, FileCredit })
            {
                s.SetInt("PCREDIT", credit);
                s.SetInt("PJACKPOT1", 20_000_000);
                s.Save();
            }
        }
        var backup = File.ReadAllBytes(p.PrefsFile + ".bak");
        IDisposable? readOnly = null;
        if (damage == "read-only folder")
        {
            readOnly = Hostile.ReadOnlyFolder(p.Folder);
            if (readOnly == null)
            {
                output.WriteLine("not run: this machine cannot make a folder read-only");
                return;
            }
        }
        else Hostile.Damage(damage, p.PrefsFile);
        var other = File.Exists(Hostile.Other(p.PrefsFile)) ? File.ReadAllBytes(Hostile.Other(p.PrefsFile)) : null;

        int code;
        string console;
        using (readOnly)
            (code, console) = Play(p.Folder);

        output.WriteLine(console);
        Assert.True(code == 0, $"the game exited {code}: {console}");
        Assert.DoesNotContain("   at ", console);
        Assert.Equal(backup, File.ReadAllBytes(p.PrefsFile + ".bak"));
        Assert.Equal(other, File.Exists(Hostile.Other(p.PrefsFile)) ? File.ReadAllBytes(Hostile.Other(p.PrefsFile)) : null);
        var after = new FilePreferences(p.PrefsFile, backgroundWrites: false);
        if (damage == "read-only folder")
        {
            Assert.Equal(FileCredit, after.GetInt("PCREDIT", 0));
            return;
        }
        Assert.Equal(BackupCredit, after.GetInt("PCREDIT", 0));
        Assert.Empty(after.SetAside); // what the game left is a whole file of its own, or nothing
        var log = File.ReadAllLines(Path.Combine(p.Folder, "slotbingo.log"));
        var warning = Assert.Single(log, l => l.Contains("WARN!", StringComparison.Ordinal) && l.Contains("preferences", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFileSystemEntries(p.Folder, "preferences.txt.damaged-*"));
        Assert.Contains(aside, warning);
    }

    static (int code, string console) Play(string profile)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "SlotBingo.dll"), "play", "--no-audio", "--frames", "30", "--profile", profile })
            start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            game.Kill(entireProcessTree: true);
            return (-1, "the game did not end within 90 s: " + stderr.Result);
        }
        return (game.ExitCode, stdout.Result + stderr.Result);
    }
}
