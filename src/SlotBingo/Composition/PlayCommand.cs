using System.CommandLine;
using SlotBingo.Host;
using SlotBingo.Host.Raylib;

namespace SlotBingo;

/// <summary>The `play` command, also what runs with no command: the game in its window.</summary>
public static class PlayCommand
{
    static readonly Option<string> ScreenOption = new("--screen")
    {
        Description = "Open on this screen (for development and bug reports).",
        HelpName = "game",
        DefaultValueFactory = _ => "game",
    };

    static readonly Option<ulong?> Seed = new("--seed") { Description = "Make the hands repeatable: the same presses give the same hands.", HelpName = "N" };
    static readonly Option<string?> Assets = Art.GalleryCommand.AssetsOption();

    public static Command Create()
    {
        var cmd = new Command("play", "Open the game window (the default).");
        AddTo(cmd);
        return cmd;
    }

    /// <summary>Lets the root command with no sub-command play.</summary>
    public static void UseAsDefault(RootCommand root) => AddTo(root);

    static void AddTo(Command cmd)
    {
        ScreenOption.AcceptOnlyFromAmong("game");
        cmd.Options.Add(ScreenOption);
        cmd.Options.Add(Seed);
        cmd.Options.Add(Assets);
        WindowCommandOptions.AddTo(cmd);
        cmd.SetAction(Run);
    }

    static int Run(ParseResult parsed)
    {
        ConsoleLog.Install();
        if (!RaylibHost.CanOpenWindow())
        {
            Console.Error.WriteLine(RaylibHost.NoDisplayMessage);
            return RaylibHost.NoDisplay;
        }
        using var app = GameApp.Create(parsed, parsed.GetValue(Seed), parsed.GetValue(Assets));
        var parts = MainScene.Build(app.Scene);
        parts.gameScreen.SetActive(true);
        var window = WindowCommandOptions.Read(parsed, "SlotBingo");
        if (WindowCommandOptions.ScreenshotPath(parsed) is { } path) app.ScreenshotAt(window.MaxFrames, path);
        return app.Run(window, WindowCommandOptions.WantsFrameStats(parsed));
    }
}

/// <summary>The options every window command takes: smoke runs, screenshots, sound, library messages, frame figures.</summary>
public static class WindowCommandOptions
{
    public static readonly Option<int> Frames = new("--frames") { Description = "Stop after this many frames (smoke runs).", HelpName = "N" };
    public static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write the frame numbered by --frames (or the first) to this PNG file.", HelpName = "FILE" };
    public static readonly Option<bool> NoAudio = new("--no-audio") { Description = "Run without sound." };
    public static readonly Option<bool> Verbose = new("--verbose") { Description = "Show the graphics library's information lines." };
    public static readonly Option<bool> FrameStatsOption = new("--frame-stats") { Description = "Print the frame-time median and percentiles at exit." };

    static WindowCommandOptions()
    {
        Frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 0) r.AddError("--frames must be 0 or more");
        });
    }

    public static void AddTo(Command cmd)
    {
        foreach (var o in new Option[] { Frames, Screenshot, NoAudio, Verbose, FrameStatsOption })
            if (!cmd.Options.Contains(o)) cmd.Options.Add(o);
    }

    public static WindowOptions Read(ParseResult parsed, string title)
    {
        var verbose = parsed.GetValue(Verbose);
        return new WindowOptions(title, Audio: !parsed.GetValue(NoAudio), Verbose: verbose)
        {
            MaxFrames = parsed.GetValue(Frames),
            FirstFrame = ms => { if (verbose) Log.Debug($"first frame on screen {ms:0} ms after start"); },
        };
    }

    public static string? ScreenshotPath(ParseResult parsed) => parsed.GetValue(Screenshot);

    public static bool WantsFrameStats(ParseResult parsed) => parsed.GetValue(FrameStatsOption);
}
