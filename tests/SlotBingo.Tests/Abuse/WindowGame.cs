using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Host.Raylib;
using SlotBingo.Platform;
using SlotBingo.Platform.Ads;
using Xunit.Abstractions;

namespace SlotBingo.Tests.Abuse;

/// <summary>A test of the built game in its window, driven from outside; skipped (with the reason) where
/// there is no X display or no xdotool.</summary>
public sealed class WindowGameFactAttribute : FactAttribute
{
    public WindowGameFactAttribute()
    {
        if (WindowGame.Unavailable() is { } why) Skip = why;
    }
}

/// <summary>
/// The built game started as a player starts it, in a real window on the X display, and driven the way a
/// player drives it: keys sent to the window and mouse presses at the buttons' places (pressed, held 50 ms,
/// released). Where a button sits comes from the same scene builders the window uses, laid out on the headless
/// host, mapped through the window's letterbox. Screenshots of the window are taken at named checkpoints when
/// ImageMagick's import is there. It reads the profile's files as they are on the disk.
/// </summary>
public sealed class WindowGame : IDisposable
{
    static readonly Lazy<Dictionary<string, Vector2>> Places = new(LayOut);

    readonly Process game;
    readonly ITestOutputHelper output;
    readonly string shots;
    readonly string wid;
    Letterbox box;

    WindowGame(Process game, string profile, string shots, ITestOutputHelper output, bool seeded)
    {
        this.game = game;
        Profile = profile;
        PreferencesFile = StoreFile(profile, seeded);
        this.shots = shots;
        this.output = output;
        wid = Until(() => Run("xdotool", "search", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0] is { Length: > 0 } w ? w : null,
            TimeSpan.FromSeconds(60), "the game's window")!;
        var size = Run("xdotool", "getwindowgeometry", "--shell", wid).Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        box = Letterbox.For(int.Parse(size["WIDTH"], CultureInfo.InvariantCulture), int.Parse(size["HEIGHT"], CultureInfo.InvariantCulture));
    }

    public string Profile { get; }
    /// <summary>The store the game plays on: a seeded game keeps its own, apart from the player's.</summary>
    public string PreferencesFile { get; }

    public static string StoreFile(string profile, bool seeded) =>
        seeded ? Path.Combine(profile, "seeded", "preferences.txt") : Path.Combine(profile, "preferences.txt");
    public string EventsFile => Path.Combine(Profile, "events.jsonl");
    public string LogFile => Path.Combine(Profile, "slotbingo.log");

    /// <summary>Why the window tests cannot run here, or null.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "the window tests drive X with xdotool";
        if (!X11Display.CanOpen()) return $"no X display '{X11Display.Name}': run the tests under xvfb-run";
        if (!OnPath("xdotool")) return "no xdotool: apt-get install xdotool";
        return null;
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>Starts the game on <paramref name="profile"/> with the given extra arguments and waits for its window.</summary>
    public static WindowGame Start(string profile, string shots, ITestOutputHelper output, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "SlotBingo.dll"), "play", "--no-audio", "--profile", profile, .. args])
            start.ArgumentList.Add(a);
        // The pictures painted by the first start serve the later ones; the game's log says what it loaded.
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(Path.GetTempPath(), "slotbingo-window-tests-cache");
        start.Environment[GameServices.TraceSavesVariable] = "1";
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (p) output.WriteLine("game: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            return new WindowGame(p, profile, shots, output, args.Contains("--seed"));
        }
        catch
        {
            p.Kill();
            throw;
        }
    }

    /// <summary>A key, by its X name ("space", "Escape", "Right").</summary>
    public WindowGame Key(string key)
    {
        Run("xdotool", "key", "--window", wid, key);
        return this;
    }

    /// <summary>A press at the centre of the named button, as a player's mouse makes it.</summary>
    public WindowGame Click(string button) => ClickAt(Place(button));

    /// <summary>The close button of a full-screen advertisement. Nothing on the menu, the game or the more-credits
    /// screen takes a press there, so it is harmless when no advertisement is up.</summary>
    public WindowGame CloseAdvertisement() => Click(AdClose);

    /// <summary>The full-screen advertisement's close button.</summary>
    public const string AdClose = "AdClose";

    /// <summary>Where the named button sits in the work area.</summary>
    public static Vector2 Place(string button) =>
        Places.Value.TryGetValue(button, out var work) ? work : throw new KeyNotFoundException($"no button '{button}' in the scene");

    WindowGame ClickAt(Vector2 work)
    {
        var at = box.ToWindow(work);
        // Other tests' windows may open over this one (there is no window manager): a press goes to the top one.
        Run("xdotool", "windowraise", wid);
        Run("xdotool", "mousemove", "--window", wid, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture), "mousedown", "1");
        Thread.Sleep(50);
        Run("xdotool", "mouseup", "1");
        return this;
    }

    public WindowGame Wait(double seconds)
    {
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return this;
    }

    /// <summary>A screenshot of the window as CHECKPOINT.png in the shots folder, where ImageMagick's import is installed.</summary>
    public WindowGame Shot(string checkpoint)
    {
        if (!OnPath("import"))
        {
            output.WriteLine($"checkpoint {checkpoint}: no screenshot (ImageMagick's import is not installed)");
            return this;
        }
        var path = Path.Combine(shots, checkpoint + ".png");
        Run("import", "-window", wid, path);
        output.WriteLine($"checkpoint {checkpoint}: {path}");
        return this;
    }

    /// <summary>The saved values as they are on the disk now, or null between the two renames of a save.</summary>
    public Dictionary<string, int>? Saved() => SavedIn(PreferencesFile);

    /// <summary>The saved values in <paramref name="preferencesFile"/>, or null between the two renames of a save.</summary>
    public static Dictionary<string, int>? SavedIn(string preferencesFile)
    {
        try
        {
            var lines = File.ReadAllLines(preferencesFile);
            if (lines.Length < 2 || !lines[^1].StartsWith("sha256=", StringComparison.Ordinal)) return null;
            return lines.Skip(1).SkipLast(1).Select(l => l.Split('=', 2))
                .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        }
        catch (IOException)
        {
            return null;
        }
    }

    public int SavedCredit => Until(() => Saved() is { } s && s.TryGetValue("PCREDIT", out var c) ? (int?)c : null, TimeSpan.FromSeconds(10), "a saved credit")!.Value;

    /// <summary>The events recorded so far, by name ("spin_count", "more_credits/daily_free").</summary>
    public List<string> Events() => EventsIn(EventsFile);

    public static List<string> EventsIn(string file) =>
        !File.Exists(file) ? new() : File.ReadAllLines(file).Select(l =>
        {
            using var doc = System.Text.Json.JsonDocument.Parse(l);
            var name = doc.RootElement.GetProperty("event").GetString()!;
            return doc.RootElement.TryGetProperty("params", out var p) && p.TryGetProperty("event_name", out var e) ? name + "/" + e.GetString() : name;
        }).ToList();

    /// <summary>Polls until <paramref name="probe"/> gives a value, failing with <paramref name="what"/> after the timeout.</summary>
    public T Until<T>(Func<T?> probe, TimeSpan timeout, string what)
    {
        var end = DateTime.UtcNow + timeout;
        while (true)
        {
            if (probe() is { } v && (v is not bool b || b)) return v;
            if (game.HasExited) throw new InvalidOperationException($"the game ended ({game.ExitCode}) while waiting for {what}");
            if (DateTime.UtcNow > end) throw new TimeoutException($"{what} did not come within {timeout.TotalSeconds:0} s");
            Thread.Sleep(100);
        }
    }

    /// <summary>Presses <paramref name="key"/> every <paramref name="every"/> seconds until the condition holds.</summary>
    public void PressUntil(string key, Func<bool> condition, double every, TimeSpan timeout, string what) =>
        RepeatUntil(() => Key(key), key + " presses", condition, every, timeout, what);

    /// <summary>Presses the named button every <paramref name="every"/> seconds until the condition holds.</summary>
    public void ClickUntil(string button, Func<bool> condition, double every, TimeSpan timeout, string what) =>
        RepeatUntil(() => Click(button), "presses on " + button, condition, every, timeout, what);

    /// <summary>Runs <paramref name="press"/> every <paramref name="every"/> seconds until the condition holds.</summary>
    public void RepeatUntil(Action press, string presses, Func<bool> condition, double every, TimeSpan timeout, string what)
    {
        var end = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException($"{what} did not come within {timeout.TotalSeconds:0} s of {presses}");
            if (game.HasExited) throw new InvalidOperationException($"the game ended ({game.ExitCode}) while waiting for {what}");
            press();
            var next = DateTime.UtcNow.AddSeconds(every);
            while (DateTime.UtcNow < next && !condition()) Thread.Sleep(50);
        }
    }

    /// <summary>Ends the game as the system does at log-out (SIGTERM) and returns its exit code.</summary>
    public int Close()
    {
        Run("kill", "-TERM", game.Id.ToString(CultureInfo.InvariantCulture));
        if (!game.WaitForExit(TimeSpan.FromSeconds(30))) throw new TimeoutException("the game did not end within 30 s of SIGTERM");
        game.WaitForExit();
        return game.ExitCode;
    }

    public void Dispose()
    {
        if (!game.HasExited) game.Kill();
        game.Dispose();
    }

    static string Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20))) { p.Kill(); throw new TimeoutException($"{tool} did not end"); }
        return stdout.Result.Trim();
    }

    // Where every button sits in the work area: the scene as the window builds it, laid out on the headless host.
    static Dictionary<string, Vector2> LayOut()
    {
        using var rig = GameRig.Start();
        var places = new Dictionary<string, Vector2>();
        foreach (var o in rig.Host.Scene.Roots.SelectMany(r => r.SelfAndDescendants()))
            if (o.GetComponent<Button>() != null) places.TryAdd(o.name, o.WorldPosition);
        return places;
    }
}
