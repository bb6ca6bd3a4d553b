using System.CommandLine;
using SlotBingo.Art;
using SlotBingo.Cli;
using SlotBingo.Host;
using SlotBingo.Host.Raylib;
using SlotBingo.Platform;
using SlotBingo.Rules;
using SlotBingo.Screen;

namespace SlotBingo.Composition;

/// <summary>
/// The window's side of the composition root: from the parsed options it builds the player's services
/// (folders with the profile rule, log, store, device), the art and sounds, and the scene with every service
/// registered through <see cref="SceneServices.Register"/> (the store, the device, the rules' random source and
/// clock, the platform services with settings.json found through the same profile rule). The command then builds its screens on <see cref="Scene"/> and calls <see cref="Run"/>.
/// </summary>
public sealed class GameApp : IDisposable
{
    GameApp(GameServices services, Scene scene, HandHistory? history)
    {
        Services = services;
        Scene = scene;
        this.history = history;
    }

    readonly HandHistory? history;

    public GameServices Services { get; }
    public Scene Scene { get; }

    /// <param name="seed">Makes the rules' random source repeatable (bug reports, screenshots), with the saved state in a
    /// folder of its own (a seed that pays its first hand would otherwise pay it into the player's credit at every start);
    /// null seeds it afresh.</param>
    /// <param name="assets">Folder of replacement pictures and sounds, or null for the one beside the program.</param>
    /// <param name="model">A designer's tables: played instead of the shipped ones, with the saved state in a folder of its own.</param>
    /// <param name="seedMark">False leaves the seeded hands' plaque off the table (the README's pictures).</param>
    public static GameApp Create(ParseResult parsed, ulong? seed = null, string? assets = null, bool platform = true, SlotModel? model = null, bool seedMark = true)
    {
        var profile = parsed.GetValue(GlobalOptions.Profile);
        var lang = parsed.GetValue(GlobalOptions.Lang);
        var verbose = WindowCommandOptions.IsVerbose(parsed);
        var services = GameServices.Create(profile, lang, storeFolder: StoreFolder(GamePaths.Resolve(profile), model, seed), verbose: verbose);
        try
        {
            var scene = new Scene();
            if (model != null)
                Log.Info($"designer's tables '{model.Name}' ({SlotModelJson.Fingerprint(model)}), saved in {Path.GetDirectoryName(services.Preferences.FilePath)}");
            if (seed != null)
                Log.Info($"seeded hands (seed {seed}), saved in {Path.GetDirectoryName(services.Preferences.FilePath)}");
            // The pictures first: the advertising layer builds its overlay from them.
            using (var text = new RaylibTextRasterizer())
            {
                var art = GameArt.Load(scene.Sprites, scene.Sounds, text, assets ?? GameArt.DefaultAssetsFolder, services.Paths.ArtCacheFolder, GameArt.ShippedFolder);
                Log.Info($"art: {art.Sprites} pictures ({art.FromCache} from the cache), {art.Cues} sounds in {art.Elapsed.TotalMilliseconds:0} ms");
            }
            // The player's record keeps the player's own hands: not a designer's tables, nor repeatable hands.
            var history = model == null && seed == null ? HandHistory.Open(services.Paths.DataFolder) : null;
            SceneServices.Register(scene, new SceneServiceSet
            {
                History = history,
                Store = new StorePreferences(services.Preferences),
                Device = services.Device,
                Rules = SceneServices.RulesRandom(seed),
                Clock = new DeviceClock(services.Device),
                Platform = platform ? PlatformSettings.Load(configFolder: services.Paths.ConfigFolder) : null,
                Model = model,
                Keys = Desktop.KeySettingsFile.Find(services.Paths.ConfigFolder),
                Seeded = seed is { } s ? new SeededHands(s, seedMark) : null,
            });
            services.SaveAtEndOfFrames(scene);
            // A store that cannot write says so on screen, once, instead of losing the session silently.
            SaveWarning.Attach(scene, services.Preferences);
            return new GameApp(services, scene, history);
        }
        catch
        {
            services.Dispose();
            throw;
        }
    }

    /// <summary>Where the game's credit and pool are kept: null for the player's own store; a folder of its own for
    /// a designer's tables (<see cref="ModelStoreFolder"/>) and, within the data folder or the tables' folder,
    /// "seeded" for repeatable hands.</summary>
    public static string? StoreFolder(GamePaths paths, SlotModel? model, ulong? seed)
    {
        var tables = model == null ? null : ModelStoreFolder(paths, model);
        return seed == null ? tables : Path.Combine(tables ?? paths.DataFolder, "seeded");
    }

    /// <summary>
    /// Where a designer's game keeps its credit and pool: beside the player's data, one folder per set of
    /// tables (by their fingerprint), so that neither the player's credits nor another model's are touched.
    /// </summary>
    public static string ModelStoreFolder(GamePaths paths, SlotModel model)
    {
        var safe = new string(model.Name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').Take(40).ToArray());
        return Path.Combine(paths.DataFolder, "models", safe + "-" + SlotModelJson.Fingerprint(model));
    }

    /// <summary>Runs the window until it closes; the frame-time figures are printed at exit when asked for.</summary>
    /// <exception cref="CommandError">A screenshot asked for was not written.</exception>
    public int Run(WindowOptions options, bool frameStats = false)
    {
        // A screenshot shows the whole work area at 1920 x 1080: its pictures are kept at full size.
        if (screenshots.Count > 0) options = options with { FullScaleArt = true };
        int rc = RunWindow(options, frameStats);
        // The window closed as asked, but without what it was asked to leave behind: the command failed.
        if (rc == 0 && screenshots.FirstOrDefault(s => !s.Written) is { } missing)
            throw new CommandError(missing.Failure ?? $"no screenshot '{missing.Path}': the window closed before frame {missing.Frame}");
        return rc;
    }

    int RunWindow(WindowOptions options, bool frameStats)
    {
        // Another start on this profile asks this window forward (see GameServices).
        if (Services.HoldsProfile)
        {
            var folder = Services.Paths.ConfigFolder;
            options = options with { ForwardRequested = () => ComeForward.Taken(folder) };
        }
        if (!frameStats) return RaylibHost.Run(Scene, options);
        var passes = new List<FramePass>();
        double first = 0;
        string? memory = null;
        var previous = options.FirstFrame;
        var rc = RaylibHost.Run(Scene, options with
        {
            FrameTime = p => { passes.Add(p); options.FrameTime?.Invoke(p); },
            FirstFrame = ms => { first = ms; previous?.Invoke(ms); },
            MemoryAtExit = m => { memory = m; options.MemoryAtExit?.Invoke(m); },
        });
        Console.WriteLine(FrameStats.Describe(passes, first));
        if (memory != null) Console.WriteLine(memory);
        return rc;
    }

    sealed class Screenshot(int frame, string path)
    {
        public int Frame { get; } = Math.Max(1, frame);
        public string Path { get; } = path;
        public bool Written { get; set; }
        public string? Failure { get; set; }
    }

    readonly List<Screenshot> screenshots = new();

    /// <summary>Writes the frame numbered <paramref name="frame"/> (or the first) to a PNG file, once drawn.</summary>
    /// <exception cref="CommandError">The file's folder does not exist: said before any window opens.</exception>
    public void ScreenshotAt(int frame, string path)
    {
        if (SafeFile.OutputRefusal(path) is { } why)
            throw new CommandError($"cannot write the screenshot '{path}': {why}");
        var shot = new Screenshot(frame, path);
        screenshots.Add(shot);
        Scene.StartSequence(CaptureAt(Scene, shot));
    }

    static IEnumerator<Wait> CaptureAt(Scene scene, Screenshot shot)
    {
        while (scene.frameCount < shot.Frame) yield return Wait.NextFrame;
        yield return Wait.EndOfFrame;
        if (scene.Services.Get<IFrameCapture>()?.Capture() is not { } img)
        {
            shot.Failure = $"no screenshot '{shot.Path}': this window cannot read its frames back";
            yield break;
        }
        try
        {
            Png.Write(img, shot.Path);
            shot.Written = true;
            Log.Info("screenshot: " + shot.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            shot.Failure = $"cannot write the screenshot '{shot.Path}': {e.Message}";
        }
    }

    public void Dispose()
    {
        history?.Dispose();
        Services.Dispose();
    }
}

/// <summary>
/// Frame-time figures, leaving out the first passes, which upload the textures: the drawn frames apart from the
/// passes that drew nothing (at rest the loop only reads input and steps the scene). For drawn frames, how far
/// apart they came (median and upper percentiles: what the eye sees) and what each cost the loop, without its
/// wait for the next beat (with --fps 0 the two agree).
/// </summary>
public static class FrameStats
{
    public const int WarmUpFrames = 30;

    public static string Describe(IReadOnlyList<FramePass> passes, double firstFrameMs)
    {
        var steady = passes.Skip(WarmUpFrames).ToArray();
        var drawn = steady.Where(p => p.Drawn).ToArray();
        var idle = steady.Length - drawn.Length;
        var first = $"first frame {firstFrameMs:0} ms after start";
        if (drawn.Length == 0) return $"frames: none drawn to measure ({idle} idle passes); {first}";
        var apart = drawn.Select(p => p.IntervalMs).Order().ToArray();
        var cost = drawn.Select(p => p.WorkMs).Order().ToArray();
        var idleCost = steady.Where(p => !p.Drawn).Select(p => p.WorkMs).Order().ToArray();
        static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
        return $"frames {drawn.Length} drawn: median {At(apart, 0.5):0.00} ms, p95 {At(apart, 0.95):0.00} ms, p99 {At(apart, 0.99):0.00} ms, max {apart[^1]:0.00} ms apart; " +
               $"each took median {At(cost, 0.5):0.00} ms, p95 {At(cost, 0.95):0.00} ms, p99 {At(cost, 0.99):0.00} ms; " +
               $"{idle} idle passes" + (idleCost.Length > 0 ? $" (median {At(idleCost, 0.5):0.00} ms each)" : "") + $"; {first}";
    }
}

/// <summary>The player's services from a parsed command line: the command line belongs to the composition, not to the platform.</summary>
public static class CommandLineServices
{
    extension(GameServices)
    {
        /// <summary>Builds the services from a parsed command line's global options.</summary>
        public static GameServices Create(ParseResult parsed) =>
            GameServices.Create(parsed.GetValue(GlobalOptions.Profile), parsed.GetValue(GlobalOptions.Lang), verbose: WindowCommandOptions.IsVerbose(parsed));
    }
}
