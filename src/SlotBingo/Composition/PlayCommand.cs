using System.CommandLine;
using System.Globalization;
using SlotBingo.Cli;
using SlotBingo.Desktop;
using SlotBingo.Host;
using SlotBingo.Host.Raylib;
using SlotBingo.Rules;

namespace SlotBingo.Composition;

/// <summary>The `play` command, also what runs with no command: the game in its window.</summary>
public static class PlayCommand
{
    static readonly Option<string> ScreenOption = new("--screen")
    {
        Description = "Open on this screen instead of the menu (for development and bug reports).",
        HelpName = "menu|game|help|credits",
        DefaultValueFactory = _ => "menu",
    };

    static readonly Option<ulong?> Seed = new("--seed") { Description = "Make the hands repeatable: the same presses give the same hands.", HelpName = "N" };
    static readonly Option<string?> Assets = GalleryCommand.AssetsOption();
    static readonly Option<string?> Model = SimulateCommand.ModelOption();
    /// <summary>Development only, for the README's pictures: a seed reaches the same bonus and offer in every language,
    /// and the pictures show the table without the plaque a tester needs.</summary>
    public static readonly Option<bool> NoSeedMark = new("--no-seed-mark") { Description = "With --seed, leave the seeded hands' plaque off the table (documentation pictures).", Hidden = true };
    static readonly Option<bool> AutoPlay = new("--autoplay") { Description = "Press PLAY whenever the screen waits (measurements, soak runs).", Hidden = true };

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
        ScreenOption.AcceptOnlyFromAmong("menu", "game", "help", "credits");
        cmd.Options.Add(ScreenOption);
        cmd.Options.Add(Seed);
        cmd.Options.Add(Assets);
        cmd.Options.Add(AutoPlay);
        cmd.Options.Add(NoSeedMark);
        if (!cmd.Options.Contains(Model))
        {
            Model.Description = "Play a designer's tables from a model file (as simulate --print-model writes it), marked on the screen and saved apart from your credits.";
            cmd.Options.Add(Model);
        }
        WindowCommandOptions.AddTo(cmd);
        cmd.SetAction(Run);
    }

    static int Run(ParseResult parsed)
    {
        ConsoleLog.Install(WindowCommandOptions.IsVerbose(parsed));
        // A model that cannot be played is refused before any window opens.
        if (!SimulateCommand.TryLoadModel(parsed.GetValue(Model), Console.Error, out var model))
            return CommandRunner.UsageError;
        var designer = parsed.GetValue(Model) != null ? model : null;
        if (!RaylibHost.CanOpenWindow())
        {
            Console.Error.WriteLine(RaylibHost.NoDisplayMessage);
            return RaylibHost.NoDisplay;
        }
        using var app = GameApp.Create(parsed, parsed.GetValue(Seed), parsed.GetValue(Assets), model: designer, seedMark: !parsed.GetValue(NoSeedMark));
        var parts = MainScene.Build(app.Scene);
        bool autoPlay = parsed.GetValue(AutoPlay);
        parts.mainCtrl.startScreen = parsed.GetValue(ScreenOption) switch
        {
            "game" => Menu.StartScreen.Game,
            "help" => Menu.StartScreen.Help,
            "credits" => Menu.StartScreen.MoreCredits,
            // Pressing play by itself needs the game screen up.
            _ => autoPlay ? Menu.StartScreen.Game : Menu.StartScreen.Menu,
        };
        var title = designer == null ? "SlotBingo" : "SlotBingo - designer's tables: " + designer.Name;
        if (parsed.GetValue(Seed) is { } seed) title += $" - seeded hands (seed {seed})";
        var window = AttachWindowMemory(WindowCommandOptions.Read(parsed, title), app.Scene.Services.Require<Rules.IPreferences>());
        if (autoPlay) app.Scene.StartSequence(PressPlayWhenIdle(parts.gameCtrl));
        if (WindowCommandOptions.ScreenshotPath(parsed) is { } path)
        {
            app.ScreenshotAt(window.MaxFrames, path);
            if (parsed.GetValue(WindowCommandOptions.ScreenshotEvery) is > 0 and var every)
                for (int f = every; f < window.MaxFrames; f += every)
                    app.ScreenshotAt(f, Path.ChangeExtension(path, null) + "-" + f.ToString("00000", CultureInfo.InvariantCulture) + ".png");
        }
        return app.Run(window, WindowCommandOptions.WantsFrameStats(parsed));
    }

    static IEnumerator<Wait> PressPlayWhenIdle(Screen.GameCtrl game)
    {
        while (true)
        {
            yield return Wait.Seconds(0.4f);
            // Only where a player's press could reach PLAY: not behind an offer's panel.
            if (!game.IsSpinning && !game.IsPaying && !game.IsBalling && !game.IsOpening && !game.IsOffering) game.OnClickPlay();
        }
    }

    /// <summary>The window options with the saved placement to open at and the store to remember it in.</summary>
    static WindowOptions AttachWindowMemory(WindowOptions options, IPreferences store) => options with
    {
        Placement = WindowMemory.Load(store),
        PlacementChanged = p => WindowMemory.Save(store, p),
    };
}

/// <summary>The options every window command takes: smoke runs, screenshots, sound, library messages, frame figures.</summary>
public static class WindowCommandOptions
{
    public static readonly Option<int> Frames = FramesOption("Stop after this many frames (smoke runs).");
    public static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write the frame numbered by --frames (or the first) to this PNG file.", HelpName = "FILE" };
    public static readonly Option<bool> NoAudio = new("--no-audio") { Description = "Run without sound." };
    public static readonly Option<bool> Verbose = new("--verbose") { Description = "Show the debug lines on the console and keep them in the log, the graphics library's included." };
    public static readonly Option<bool> FrameStatsOption = new("--frame-stats") { Description = "Print the frame-time median and percentiles at exit." };
    public static readonly Option<int> ScreenshotEvery = new("--screenshot-every") { Description = "With --screenshot FILE.png, also write FILE-<frame>.png every N frames.", HelpName = "N", Hidden = true };
    public static readonly Option<int?> Fps = new("--fps") { Description = "Frame rate cap (0 draws as fast as it can, for measuring).", HelpName = "N", Hidden = true };

    /// <summary>A --frames option: a whole number from 1 up, or one line and exit 2. Without it the window runs
    /// until it is closed; 0 or a negative count would mean the same, so they are refused rather than read so.</summary>
    public static Option<int> FramesOption(string description) => new("--frames")
    {
        Description = description,
        HelpName = "N",
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1) return n;
            r.AddError($"--frames needs a whole number of frames from 1 to {int.MaxValue}, not '{text}'");
            return 0;
        },
    };

    /// <summary>
    /// The same option objects go to each command, which lets Read and the other helpers look up
    /// values in any command's parse result. One that the command already has is skipped.
    /// </summary>
    public static void AddTo(Command cmd)
    {
        foreach (var o in new Option[] { Frames, Screenshot, NoAudio, Verbose, FrameStatsOption, Fps, ScreenshotEvery })
            if (!cmd.Options.Contains(o)) cmd.Options.Add(o);
    }

    /// <summary>
    /// Needs a result from a command that went through AddTo. The verbose flag is read once and
    /// kept by the first-frame callback, which runs later, when the window is up.
    /// </summary>
    public static WindowOptions Read(ParseResult parsed, string title)
    {
        var verbose = parsed.GetValue(Verbose);
        return new WindowOptions(title, Audio: !parsed.GetValue(NoAudio), Verbose: verbose)
        {
            MaxFrames = parsed.GetValue(Frames),
            IconSprites = [.. Art.AppIconArt.WindowSizes.Select(Art.AppIconArt.SpriteName)],
            TargetFps = parsed.GetValue(Fps) is { } fps and >= 0 ? fps : 60,
            FirstFrame = ms => { if (verbose) Log.Debug($"first frame on screen {ms:0} ms after start"); },
        };
    }

    public static string? ScreenshotPath(ParseResult parsed) => parsed.GetValue(Screenshot);

    /// <summary>Whether --verbose was given (false for a command that does not take it).</summary>
    public static bool IsVerbose(ParseResult parsed) => parsed.GetResult(Verbose) is { } r && r.GetValueOrDefault<bool>();

    public static bool WantsFrameStats(ParseResult parsed) => parsed.GetValue(FrameStatsOption);
}
