using System.Diagnostics;
using SlotBingo.Host;
using SlotBingo.Host.Raylib;
using SlotBingo.Host.Tests;
using SlotBingo.Platform;
using SlotBingo.Rules;
using Xunit.Abstractions;

namespace SlotBingo.Tests.Desktop;

/// <summary>A test that drives the game's real window with keys typed by xdotool; skipped without a display or xdotool.</summary>
public sealed class KeyboardWindowFactAttribute : FactAttribute
{
    public KeyboardWindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the keys are typed with xdotool";
        else if (!X11Display.CanOpen()) Skip = $"no X display '{X11Display.Name}': run the tests under xvfb-run";
        else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed";
    }
}

/// <summary>Runs alone: a machine busy with the other tests' windows draws this one's frames too slowly for
/// the keys' time limits.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KeyboardWindowCollection
{
    public const string Name = "keyboard window";
}

/// <summary>The built game in its window, played from the keyboard as a player would: the keys reach the
/// window through the X server, and the game's log and saved credit tell what they did.</summary>
[Collection(KeyboardWindowCollection.Name)]
public class KeyboardWindowTests(ITestOutputHelper output)
{
    [KeyboardWindowFact]
    public void Keys_typed_into_the_window_play_a_hand_open_help_and_return()
    {
        using var p = new TempProfile();
        var log = Path.Combine(p.Folder, "slotbingo.log");
        var (game, stdout, stderr) = StartGame(p.Folder);
        try
        {
            var window = WaitForMenu(game, log);
            // Types keys until the log's last key line is the one expected: a key the screen refuses leaves no
            // line, or (the help button while a hand is counted) a line but no help, and the next try comes later.
            void Until(string expected, params string[] keys)
            {
                var end = DateTime.UtcNow.AddSeconds(120);
                int before = KeyLines(log).Count;
                while (true)
                {
                    foreach (var key in keys)
                    {
                        Xdotool("key", "--window", window, key);
                        Thread.Sleep(300);
                    }
                    // The line may come late on a loaded machine: typing again too soon would press a second button.
                    var retry = DateTime.UtcNow.AddSeconds(3);
                    do
                    {
                        if (KeyLines(log) is [.., var last] lines && lines.Count > before && last == expected) return;
                        Thread.Sleep(200);
                    }
                    while (DateTime.UtcNow < retry);
                    if (DateTime.UtcNow > end) throw new TimeoutException($"{string.Join(", ", keys)} never gave '{expected}'; the keys so far: {string.Join("; ", KeyLines(log))}");
                }
            }
            Until("key Enter: btnMenuPlay", "Return");
            Until("key Space: btnPlay", "space");
            // The help key is refused while the hand is counted; the arrow turns a page only once help is shown.
            Until("key Right: btnHelpNext", "h", "Right");
            for (int page = 0; page < 3; page++) Until("key Space: btnHelpNext", "space"); // the last leaves help for the game
            Until("key Escape: btnMenu", "Escape"); // only the game screen has the button that goes to the menu
            Until("key Enter: btnMenuPlay", "Return"); // and only the menu has this one
        }
        finally
        {
            Stop(game);
        }
        output.WriteLine(stdout.Result + stderr.Result);
        Assert.Equal(0, game.ExitCode);

        // Each key pressed one button once, the help key aside, which was tried until the hand had been counted.
        var lines = KeyLines(log);
        lines = lines.Where((l, i) => !(l == "key H: btnHelp" && i + 1 < lines.Count && lines[i + 1] == l)).ToList();
        Assert.Equal(["key Enter: btnMenuPlay", "key Space: btnPlay", "key H: btnHelp", "key Right: btnHelpNext",
            "key Space: btnHelpNext", "key Space: btnHelpNext", "key Space: btnHelpNext", "key Escape: btnMenu", "key Enter: btnMenuPlay"], lines);
        var saved = new FilePreferences(SeededStore(p.Folder), backgroundWrites: false);
        Assert.NotEqual(6000, saved.GetInt(PreferenceKeys.Credit, 6000)); // the hand took its stake
    }

    [KeyboardWindowFact]
    public void Esc_and_Enter_on_the_menu_leave_the_game_by_itself_with_the_hand_saved()
    {
        using var p = new TempProfile();
        var log = Path.Combine(p.Folder, "slotbingo.log");
        var (game, stdout, stderr) = StartGame(p.Folder);
        try
        {
            var window = WaitForMenu(game, log);
            // A key is pressed again only when its line has not come within a few seconds, and the line counts
            // wherever it stands after the previous step's: on a loaded machine the log can lag behind the presses,
            // and a repeated Enter on the table logs btnPlay after the btnMenuPlay looked for.
            int seen = 0;
            void Until(string expected, string key)
            {
                var end = DateTime.UtcNow.AddSeconds(120);
                while (true)
                {
                    Xdotool("key", "--window", window, key);
                    var retry = DateTime.UtcNow.AddSeconds(3);
                    while (DateTime.UtcNow < retry)
                    {
                        int at = KeyLines(log).FindIndex(seen, l => l == expected);
                        if (at >= 0)
                        {
                            seen = at + 1;
                            return;
                        }
                        Thread.Sleep(200);
                    }
                    if (DateTime.UtcNow > end) throw new TimeoutException($"{key} never gave '{expected}'; the keys so far: {string.Join("; ", KeyLines(log))}");
                }
            }
            Until("key Enter: btnMenuPlay", "Return");
            Until("key Space: btnPlay", "space");
            Until("key Escape: btnMenu", "Escape"); // refused until the hand is counted
            // On the menu Esc asks, and asked, stays: an Esc typed while the log caught up may have done either.
            string? Asked()
            {
                using var read = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var text = new StreamReader(read);
                string? last = null;
                while (text.ReadLine() is { } l)
                    if (l.Contains(" quit: ", StringComparison.Ordinal)) last = l;
                return last;
            }
            Thread.Sleep(1000);
            while (Asked()?.EndsWith("quit: asked", StringComparison.Ordinal) != true)
            {
                Xdotool("key", "--window", window, "Escape");
                Thread.Sleep(1000);
            }
            Xdotool("key", "--window", window, "Return"); // yes
            WaitFor(() => game.HasExited, "the game ending by itself", 60);
        }
        finally
        {
            Stop(game);
        }
        output.WriteLine(stdout.Result + stderr.Result);
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("quit from the menu", File.ReadAllText(log));
        var saved = new FilePreferences(SeededStore(p.Folder), backgroundWrites: false);
        Assert.NotEqual(6000, saved.GetInt(PreferenceKeys.Credit, 6000)); // the hand's stake and prize are on the disk
    }

    [KeyboardWindowFact]
    public void A_saved_place_off_every_monitor_opens_centred_and_F11_full_screen_is_kept_for_the_next_start()
    {
        using var p = new TempProfile();
        var prefs = SeededStore(p.Folder);
        using (var s = new FilePreferences(prefs, backgroundWrites: false))
        {
            // Left on a second monitor that is not there any more.
            s.SetInt(StoredKeys.WindowX, 5000);
            s.SetInt(StoredKeys.WindowY, 100);
            s.SetInt(StoredKeys.WindowWidth, 1000);
            s.SetInt(StoredKeys.WindowHeight, 600);
            s.Save();
        }
        var screen = Xdotool("getdisplaygeometry").Split(' ', StringSplitOptions.TrimEntries).Select(int.Parse).ToArray();
        var log = Path.Combine(p.Folder, "slotbingo.log");
        var (game, stdout, stderr) = StartGame(p.Folder);
        string opened, full;
        try
        {
            var window = WaitForMenu(game, log);
            opened = Geometry(window);
            Xdotool("key", "--window", window, "F11");
            WaitFor(() => Geometry(window) == $"0,0 {screen[0]}x{screen[1]}", "the full screen", 30);
            full = Geometry(window);
            Thread.Sleep(1000); // the placement is kept once it has settled
        }
        finally
        {
            Stop(game);
        }
        output.WriteLine(stdout.Result + stderr.Result);
        Assert.Equal(0, game.ExitCode);
        Assert.Equal($"{(screen[0] - 1000) / 2},{(screen[1] - 600) / 2} 1000x600", opened);
        var saved = new FilePreferences(prefs, backgroundWrites: false);
        // Full screen is kept, and the window it leaves for is the centred one, not the lost place.
        Assert.Equal((1, (screen[0] - 1000) / 2, 1000), (saved.GetInt(StoredKeys.WindowFullScreen, 0), saved.GetInt(StoredKeys.WindowX, 0), saved.GetInt(StoredKeys.WindowWidth, 0)));
    }

    [KeyboardWindowFact]
    public void A_click_pressed_and_released_between_two_frames_presses_its_button()
    {
        using var p = new TempProfile();
        var log = Path.Combine(p.Folder, "slotbingo.log");
        var events = Path.Combine(p.Folder, "events.jsonl");
        var (game, stdout, stderr) = StartGame(p.Folder);
        try
        {
            var window = WaitForMenu(game, log);
            var size = Geometry(window).Split(' ')[1].Split('x').Select(int.Parse).ToArray();
            // The more-credits button (work area 240, -120 from the centre, y up), letterboxed into the window.
            float s = Math.Min(size[0] / 1920f, size[1] / 1080f);
            int x = (int)MathF.Round((size[0] - 1920 * s) / 2 + (960 + 240) * s), y = (int)MathF.Round((size[1] - 1080 * s) / 2 + (540 + 120) * s);
            // xdotool's click sends the press and the release at once: no frame sees the button down.
            Xdotool("mousemove", "--window", window, x.ToString(), y.ToString(), "click", "1");
            WaitFor(() => File.Exists(events) && Read(events).Contains("\"screen\"", StringComparison.Ordinal), "the more-credits screen", 60);
        }
        finally
        {
            Stop(game);
        }
        output.WriteLine(stdout.Result + stderr.Result);
        Assert.Equal(0, game.ExitCode);
    }

    static string Read(string path)
    {
        using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(read).ReadToEnd();
    }

    // The game is seeded (its hands are the same every run), so its store is apart from the player's.
    static string SeededStore(string profile) => Path.Combine(profile, "seeded", "preferences.txt");

    /// <summary>The built game on a profile of its own, without advertisements: an interstitial would cover the
    /// screens at the moments the keys leave them, and the keys would rightly be refused under it.</summary>
    static (Process game, Task<string> stdout, Task<string> stderr) StartGame(string profile)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "SlotBingo.dll"), "play", "--no-audio", "--verbose", "--seed", "5", "--profile", profile })
            start.ArgumentList.Add(a);
        start.Environment["SLOTBINGO_ADS"] = "fail";
        var game = Process.Start(start)!;
        return (game, game.StandardOutput.ReadToEndAsync(), game.StandardError.ReadToEndAsync());
    }

    /// <summary>The game's window once the menu is on screen (the game has started its advertisement manager).</summary>
    static string WaitForMenu(Process game, string log)
    {
        var window = Xdotool("search", "--sync", "--pid", game.Id.ToString()).Split('\n')[0].Trim();
        WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("show banner", StringComparison.Ordinal), "the menu", 90);
        return window;
    }

    /// <summary>Closes the game as the desktop closes a program at log-out, and waits for it.</summary>
    static void Stop(Process game)
    {
        if (!game.HasExited)
        {
            using var term = Process.Start("kill", ["-TERM", game.Id.ToString()]);
            term.WaitForExit();
        }
        if (!game.WaitForExit(TimeSpan.FromSeconds(30))) game.Kill(entireProcessTree: true);
    }

    /// <summary>"x,y wxh" of the window as the X server has it.</summary>
    static string Geometry(string window)
    {
        var lines = Xdotool("getwindowgeometry", window).Split('\n', StringSplitOptions.TrimEntries);
        var at = lines.First(l => l.StartsWith("Position:", StringComparison.Ordinal))["Position:".Length..].Split('(')[0].Trim();
        var size = lines.First(l => l.StartsWith("Geometry:", StringComparison.Ordinal))["Geometry:".Length..].Trim();
        return at + " " + size;
    }

    static List<string> KeyLines(string log)
    {
        using var read = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var text = new StreamReader(read);
        var lines = new List<string>();
        while (text.ReadLine() is { } l)
            if (l.IndexOf(" key ", StringComparison.Ordinal) is var at and >= 0) lines.Add(l[(at + 1)..]);
        return lines;
    }

    static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var x = Process.Start(start)!;
        var text = x.StandardOutput.ReadToEnd();
        if (!x.WaitForExit(TimeSpan.FromSeconds(60))) x.Kill();
        return text;
    }

    static void WaitFor(Func<bool> condition, string what, int seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException($"{what} did not come within {seconds} s");
            Thread.Sleep(200);
        }
    }
}
