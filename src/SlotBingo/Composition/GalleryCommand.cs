/*
 * Builds the `gallery` command and carries out whichever job its options select. Create defines
 * the options and its action picks one path: packing, icon writing, or Run, which itself branches
 * into timing, file output or the window. Each path makes its own text rasterizer and disposes it
 * on the way out, and those that load the full art set do so through GameArt.Load into fresh
 * libraries. The int each path returns is the exit code: 0 for success, 1 for a failed write, or a
 * named code for bad usage or a missing display.
 */
using System.CommandLine;
using System.Diagnostics;
using SlotBingo.Art;
using SlotBingo.Cli;
using SlotBingo.Host;
using SlotBingo.Host.Raylib;

namespace SlotBingo.Composition;

/// <summary>
/// The `gallery` mode: every sprite with its name, sheet by sheet, and every cue, for review. In a window
/// by default (page buttons; a cue's name plays it); `--export DIR` writes PNG contact sheets and the cues
/// as WAV files without a window; `--names FILE` writes the names list; `--measure N` times the start-up load.
/// </summary>
public static class GalleryCommand
{
    /// <summary>The art override folder option, shared with any mode that loads the art.</summary>
    public static Option<string?> AssetsOption() => new("--assets")
    {
        Description = "Folder of PNG/WAV files replacing generated art by name (default: assets/art beside the program)",
    };

    /// <summary>
    /// The action closes over the local option objects and reads their values from the parse
    /// result, so an option has to be both added to the command and read in the action to have an
    /// effect.
    /// </summary>
    public static Command Create()
    {
        var export = new Option<string?>("--export") { Description = "Write contact sheets (PNG) and cues (WAV) into this folder, without a window" };
        var names = new Option<string?>("--names") { Description = "Write the list of every sprite, sheet and cue (Markdown) to this file" };
        var measure = new Option<int>("--measure") { Description = "Load the art this many times and report the median start-up time" };
        var assets = AssetsOption();
        var frames = WindowCommandOptions.FramesOption("Close the window after this many frames (smoke runs)");
        // Counted from 1 for the user; Run subtracts 1 before handing it to the scene, so the
        // default of 1 opens index 0.
        var page = new Option<int>("--page") { Description = "Open on this page (1 is the first)", DefaultValueFactory = _ => 1 };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame to this PNG file (with --frames)" };
        var noCache = new Option<bool>("--no-cache") { Description = "Paint everything afresh instead of reading the pictures cached by an earlier start" };
        var pack = new Option<string?>("--pack") { Description = "Paint every picture into this folder, packed as the release ships them (assets/packed beside the program)", HelpName = "DIR" };
        var icons = new Option<string?>("--icons") { Description = "Write the game's icon as slotbingo-N.png at every size a desktop asks for, slotbingo.ico and slotbingo.icns into this folder", HelpName = "DIR" };
        var command = new Command("gallery", "Show every sprite and sound of the game, or export them for review");
        command.Options.Add(export);
        command.Options.Add(names);
        command.Options.Add(measure);
        command.Options.Add(assets);
        command.Options.Add(noCache);
        command.Options.Add(pack);
        command.Options.Add(icons);
        command.Options.Add(frames);
        command.Options.Add(page);
        command.Options.Add(screenshot);
        // The order sets precedence: `--pack` wins over `--icons`, and either one leaves the
        // remaining options unread. `--no-cache` passes null for both the profile's cache folder
        // and the shipped pictures, since leaving either in place would still let ready-made
        // pictures be read.
        command.SetAction(parse => parse.GetValue(pack) is { } packDir ? Pack(packDir)
            : parse.GetValue(icons) is { } iconDir ? Icons(iconDir)
            : Run(parse.GetValue(export), parse.GetValue(names), parse.GetValue(measure), parse.GetValue(assets),
            parse.GetValue(noCache) ? null : GamePaths.Resolve(parse.GetValue(GlobalOptions.Profile)).ArtCacheFolder,
            parse.GetValue(noCache) ? null : GameArt.ShippedFolder,
            new Window(parse.GetValue(frames), parse.GetValue(page), parse.GetValue(screenshot))));
        return command;
    }

    /// <summary>
    /// Checks run from cheapest to dearest, so bad arguments or a missing display are reported
    /// before any art is loaded. A null cache or shipped folder means that source is not used.
    /// </summary>
    static int Run(string? export, string? namesFile, int measure, string? assets, string? cache, string? shipped, Window window)
    {
        assets ??= GameArt.DefaultAssetsFolder;
        // Only a folder the user named must exist; the default one may be absent, and loading goes
        // ahead without it.
        if (!Directory.Exists(assets) && assets != GameArt.DefaultAssetsFolder)
        {
            Console.Error.WriteLine($"error: assets folder not found: {assets}");
            return CommandRunner.UsageError;
        }
        // Zero is the value when `--measure` is not given, so it passes here and means "no timing"
        // below.
        if (measure < 0)
        {
            Console.Error.WriteLine("error: --measure needs a positive count");
            return CommandRunner.UsageError;
        }
        // A display is needed only for the window: exporting, listing names and timing all skip
        // this test and so work on a machine without one.
        if (export == null && namesFile == null && measure == 0 && !RaylibHost.CanOpenWindow())
        {
            Console.Error.WriteLine(RaylibHost.NoDisplayMessage);
            return RaylibHost.NoDisplay;
        }
        using var rasterizer = new RaylibTextRasterizer();
        // Timing returns here, so `--export` and `--names` do nothing when combined with it.
        if (measure > 0) return Measure(measure, rasterizer, assets, cache, shipped);

        var sprites = new SpriteLibrary();
        var sounds = new SoundLibrary();
        var report = GameArt.Load(sprites, sounds, rasterizer, assets, cache, shipped);
        Console.WriteLine($"art: {report.Sprites} sprites, {report.Cues} cues in {report.Elapsed.TotalMilliseconds:0} ms" +
                          (report.FromCache > 0 ? $" ({report.FromCache} from the cache)" : "") + (report.Overridden.Count > 0 ? $", {report.Overridden.Count} from {assets}" : ""));
        var catalog = ArtCatalog.Build();
        var text = new TextPainter(rasterizer);
        try
        {
            if (namesFile != null)
            {
                // The path is made absolute first so that a bare name such as "names.md" yields
                // the current directory rather than an empty string, which CreateDirectory
                // rejects. The result is null only when the path is a root.
                var dir = Path.GetDirectoryName(Path.GetFullPath(namesFile));
                if (dir != null) Directory.CreateDirectory(dir);
                SafeFile.WriteAtomic(namesFile, System.Text.Encoding.UTF8.GetBytes(ContactSheets.NamesMarkdown(catalog, sounds)), foreign: ForeignFile.Refuse);
                Console.WriteLine($"names: {namesFile}");
            }
            if (export != null)
            {
                var files = ContactSheets.Export(export, catalog, sprites, sounds, text);
                Console.WriteLine($"exported {files.Count(f => f.EndsWith(".png"))} contact sheets and {files.Count(f => f.EndsWith(".wav"))} cues to {export}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
        // Both outputs may be asked for in one call; either of them means no window opens.
        if (export != null || namesFile != null) return 0;

        var scene = GalleryScene.Build(catalog, sprites, sounds, window.Page - 1);
        // Started before the window runs, because RaylibHost.Run returns only once the window is
        // done.
        if (window.Screenshot is { } shot) scene.StartSequence(CaptureLast(scene, window.Frames, shot));
        try
        {
            return RaylibHost.Run(scene, new WindowOptions("SlotBingo gallery", 1600, 900) { MaxFrames = window.Frames, FullScaleArt = true });
        }
        catch (NotImplementedException)
        {
            Console.Error.WriteLine("error: this build has no window; use gallery --export DIR");
            return 1;
        }
    }

    sealed record Window(int Frames, int Page, string? Screenshot);

    /// <summary>Paints everything into <paramref name="folder"/> as the cache keeps it: the release ships this
    /// folder, so an installed game's first start reads its pictures instead of painting them.</summary>
    static int Pack(string folder)
    {
        try
        {
            using var rasterizer = new RaylibTextRasterizer();
            var sounds = new SoundLibrary();
            var report = GameArt.Load(new SpriteLibrary(), sounds, rasterizer, assetsFolder: null, cacheFolder: folder, shippedFolder: null);
            var cues = GameArt.PackSounds(sounds, folder);
            // Counts what is really on disk under the cache key's subfolder. If that subfolder was
            // never made, GetFiles throws DirectoryNotFoundException, an IOException, so the catch
            // below reports it.
            var files = Directory.GetFiles(Path.Combine(folder, GameArt.CacheKey), "*" + PackedPicture.Extension, SearchOption.AllDirectories);
            // The counts must match exactly: too few means a picture was not written, too many
            // means the folder holds files beyond this set. Either way the command fails, so a
            // release script can stop on it.
            if (files.Length != report.Sprites)
            {
                Console.Error.WriteLine($"error: {files.Length} of {report.Sprites} pictures were packed into {folder}");
                return 1;
            }
            // Whole-number division rounds the size down: 1,536 bytes print as 1 KiB.
            Console.WriteLine($"packed {files.Length} pictures ({files.Sum(f => new FileInfo(f).Length) / 1024} KiB) into {Path.Combine(folder, GameArt.CacheKey)} and {cues} sounds into {Path.Combine(folder, GameArt.SoundKey)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    static int Icons(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            using var rasterizer = new RaylibTextRasterizer();
            var ctx = new ArtContext(new TextPainter(rasterizer));
            // Encoded PNG bytes by pixel size, gathered over the loop because both icon containers
            // are built from the complete set.
            var pngs = new Dictionary<int, byte[]>();
            foreach (var size in AppIconArt.Sizes)
            {
                var item = new ArtItem(AppIconArt.SpriteName(size), size, size, c => AppIconArt.Paint(c, size));
                var path = Path.Combine(folder, $"slotbingo-{size}.png");
                Png.Write(GameArt.Paint(item, ctx), path);
                // Read back from the file just written, so the containers get the same encoded
                // bytes as the loose PNG.
                pngs[size] = File.ReadAllBytes(path);
            }
            SafeFile.WriteAtomic(Path.Combine(folder, "slotbingo.ico"), IconFiles.Ico(pngs), foreign: ForeignFile.Refuse);
            SafeFile.WriteAtomic(Path.Combine(folder, "slotbingo.icns"), IconFiles.Icns(pngs), foreign: ForeignFile.Refuse);
            Console.WriteLine($"icons: {string.Join(", ", AppIconArt.Sizes)} px, slotbingo.ico and slotbingo.icns in {folder}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Waits for the frame before the limit, then for its end so that drawing is complete. With 10
    /// frames it waits until frameCount reaches 9; with 0, 1 or 2 the Max holds the target at 1. If
    /// the window closes sooner, the sequence never reaches the capture and no file is written.
    /// </summary>
    static IEnumerator<Wait> CaptureLast(Scene scene, int frames, string path)
    {
        while (scene.frameCount < Math.Max(1, frames - 1)) yield return Wait.NextFrame;
        yield return Wait.EndOfFrame;
        if (scene.Services.Get<IFrameCapture>()?.Capture() is { } img)
        {
            Png.Write(img, path);
            Console.WriteLine("screenshot: " + path);
        }
    }

    /// <summary>
    /// Expects runs above zero, which Run checks; with none, the median lookup would index an empty
    /// list. The rasterizer is shared, so its set-up is not timed, while new libraries make each
    /// run load from the start.
    /// </summary>
    static int Measure(int runs, ITextRasterizer rasterizer, string assets, string? cache, string? shipped)
    {
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            var r = GameArt.Load(new SpriteLibrary(), new SoundLibrary(), rasterizer, assets, cache, shipped);
            // Read before printing, so console output does not count towards the run.
            times.Add(watch.Elapsed.TotalMilliseconds);
            Console.WriteLine($"run {i + 1}: {times[^1]:0} ms ({r.Sprites} sprites, {r.FromCache} of them from the cache; {r.Cues} cues in {r.SoundTime.TotalMilliseconds:0} ms)");
        }
        // Sorting makes the middle index the median: 5 runs take index 2, the third fastest; 4
        // runs also take index 2, the slower of the middle pair, with no averaging.
        times.Sort();
        Console.WriteLine($"median: {times[times.Count / 2]:0} ms over {runs} runs on {Environment.ProcessorCount} cores");
        return 0;
    }
}
