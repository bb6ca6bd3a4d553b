using System.Diagnostics;
using SlotBingo.Host;
using SlotBingo.Host.Tests;
using SlotBingo.Rules;
using Xunit.Abstractions;

namespace SlotBingo.Tests.Platform;

/// <summary>
/// The built game, playing hands by itself, ended by the signals a desktop and a terminal send: it must save
/// and end by itself, shown or minimised. Minimised it used to wait for a window event and never answer, so a
/// logout killed it without its save.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class SignalTests(ITestOutputHelper output)
{
    // The signal, and whether the window is minimised (on a display of the test's own with a window manager).
    public static TheoryData<string, bool> Cases => new()
    {
        { "TERM", false }, { "INT", false }, { "HUP", false },
        { "TERM", true }, { "INT", true }, { "HUP", true },
    };

    [GameWindowTheory]
    [MemberData(nameof(Cases))]
    public void A_signal_in_the_middle_of_play_saves_and_ends_the_game_shown_or_minimised(string signal, bool minimised)
    {
        using var desktop = minimised ? PrivateDesktop.TryStart() : null;
        if (minimised && desktop == null)
        {
            output.WriteLine("not run: minimising needs Xvfb and openbox here");
            return;
        }
        using var p = new TempProfile();
        using (var s = new FilePreferences(p.PrefsFile, backgroundWrites: false))
        {
            s.SetInt(PreferenceKeys.Credit, 2468);
            s.SetInt(PreferenceKeys.Jackpot, 20_000_000);
            s.Save();
        }
        using var game = Start(p.Folder, desktop?.Display);
        try
        {
            // Hands are played and saved.
            Wait(() => SavedCredit(p) != 2468, 90, "a hand saved", game);
            if (desktop != null)
            {
                var window = Run(desktop.Display, "xdotool", "search", "--sync", "--pid", game.Id.ToString()).Split('\n')[0].Trim();
                Run(desktop.Display, "xdotool", "windowminimize", window);
                Wait(() => Run(desktop.Display, "xprop", "-id", window, "WM_STATE").Contains("Iconic", StringComparison.Ordinal), 10, "the window minimised", game);
                // The game goes on minimised.
                int before = SavedCredit(p);
                Wait(() => SavedCredit(p) != before, 30, "a hand saved while minimised", game);
            }
            using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString()]))
                kill.WaitForExit();
            // Generous: it takes about 0.1 s; a game that does not answer never ends.
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), $"the game did not end on SIG{signal}");
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
        output.WriteLine(game.StandardError.ReadToEnd());
        Assert.Equal(0, game.ExitCode);
        // What it had is what it left: the log's last word on the credit is the one on the disk.
        var log = File.ReadAllLines(Path.Combine(p.Folder, "slotbingo.log"));
        var atExit = Assert.Single(log, l => l.Contains("saved at exit: credit ", StringComparison.Ordinal));
        Assert.EndsWith($"saved at exit: credit {SavedCredit(p)}", atExit);
    }

    static int SavedCredit(TempProfile p)
    {
        using var s = new FilePreferences(p.PrefsFile, backgroundWrites: false);
        return s.GetInt(PreferenceKeys.Credit, -1);
    }

    // The game with the default action for each signal whatever the test runner ignores (a job started in the
    // background of a shell ignores SIGINT), so that what is tested is the game's own answer.
    static Process Start(string profile, string? display)
    {
        var start = new ProcessStartInfo("env")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in (string[])["--default-signal=INT,HUP,TERM", Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            Path.Combine(AppContext.BaseDirectory, "SlotBingo.dll"), "play", "--no-audio", "--profile", profile, "--screen", "game", "--autoplay"])
            start.ArgumentList.Add(a);
        foreach (var v in LibraryCaches.Variables) start.Environment.Remove(v);
        start.Environment["SLOTBINGO_ADS"] = "fail";
        if (display != null) start.Environment["DISPLAY"] = display;
        var game = Process.Start(start)!;
        game.OutputDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        return game;
    }

    static void Wait(Func<bool> condition, double seconds, string what, Process game)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.False(game.HasExited, $"the game ended before {what}");
            Assert.True(DateTime.UtcNow < end, $"not within {seconds} s: {what}");
            Thread.Sleep(200);
        }
    }

    static string Run(string display, string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }
}

/// <summary>A display of the test's own (Xvfb) with a window manager (openbox), which a window needs to be
/// minimised; null where either is missing.</summary>
sealed class PrivateDesktop : IDisposable
{
    readonly Process server, manager;

    PrivateDesktop(string display, Process server, Process manager)
    {
        Display = display;
        this.server = server;
        this.manager = manager;
    }

    public string Display { get; }

    public static PrivateDesktop? TryStart()
    {
        if (!OnPath("Xvfb") || !OnPath("openbox") || !OnPath("xprop")) return null;
        for (int n = 150 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var server = Process.Start(new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp"])
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            })!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var end = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !server.HasExited && DateTime.UtcNow < end) Thread.Sleep(50);
            if (server.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!server.HasExited) server.Kill();
                server.Dispose();
                continue; // another server took that number first
            }
            var wm = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            wm.Environment["DISPLAY"] = $":{n}";
            var manager = Process.Start(wm)!;
            manager.ErrorDataReceived += (_, _) => { };
            manager.BeginErrorReadLine();
            Thread.Sleep(500); // the manager takes the screen before the window opens
            return new PrivateDesktop($":{n}", server, manager);
        }
        return null;
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    public void Dispose()
    {
        foreach (var p in new[] { manager, server })
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            p.Dispose();
        }
    }
}
