using System.Diagnostics;
using SlotBingo.Art.Sound;
using SlotBingo.Host;

namespace SlotBingo.Art;

/// <summary>What one load did: counts, replaced names and the time it took.</summary>
public sealed record ArtLoadReport(int Sprites, int Cues, IReadOnlyList<string> Overridden, int FromCache, TimeSpan Elapsed)
{
    /// <summary>The part of <see cref="Elapsed"/> spent on the sounds.</summary>
    public TimeSpan SoundTime { get; init; }

    /// <summary>Writing newly painted pictures to the cache, which goes on after the load returns.</summary>
    public Task CacheWrite { get; init; } = Task.CompletedTask;
}

/// <summary>
/// The game's pictures and sounds. Everything is painted and synthesised in code; a PNG or WAV in the
/// assets folder whose name matches a sprite or cue replaces it, so an artist can reskin the game without
/// touching code: "ic0_2.png" replaces frame 2 of sheet "ic0", "01/anima00.png" (a subfolder) the first
/// frame of the full-card animation, "sndSpin.wav" the spin loop.
/// </summary>
public static class GameArt
{
    /// <summary>Bump when any painter or synthesiser changes, so cached pictures from an older build are not reused.</summary>
    public const int GeneratorVersion = 1;

    /// <summary>
    /// Where painted pictures are kept between starts: $XDG_CACHE_HOME/SlotBingo (~/.cache/SlotBingo) on Linux,
    /// the local application data folder elsewhere. Only our own generated pictures live there; deleting it is harmless.
    /// </summary>
    public static string DefaultCacheFolder
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (OperatingSystem.IsLinux())
            {
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "SlotBingo");
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".cache", "SlotBingo");
            }
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return Path.Combine(string.IsNullOrEmpty(local) ? Path.GetTempPath() : local, "SlotBingo", "cache");
        }
    }

    /// <summary>The assets folder beside the program: assets/art.</summary>
    public static string DefaultAssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets", "art");

    /// <summary>
    /// Paints every sprite and synthesises every cue, in parallel, and registers them: single sprites with
    /// <see cref="SpriteLibrary.Add"/>, sheets with <see cref="SpriteLibrary.AddSheet"/> (frames named sheet + "_" + i),
    /// cues with <see cref="SoundLibrary.Add"/>. Files in <paramref name="assetsFolder"/> (default: none) override by name;
    /// an unreadable file is logged and the generated one kept. With <paramref name="cacheFolder"/> the painted
    /// pictures are stored there as PNG under the generator version and read back on later starts; the writing
    /// goes on in the background after this returns (<see cref="ArtLoadReport.CacheWrite"/>).
    /// </summary>
    public static ArtLoadReport Load(SpriteLibrary sprites, SoundLibrary sounds, ITextRasterizer text, string? assetsFolder = null, string? cacheFolder = null)
    {
        var watch = Stopwatch.StartNew();
        var catalog = ArtCatalog.Build();
        var ctx = new ArtContext(new TextPainter(text));
        var items = catalog.All.ToArray();
        var images = new RgbaImage[items.Length];
        var overridden = new System.Collections.Concurrent.ConcurrentBag<string>();
        int fromCache = 0;
        var cache = cacheFolder == null ? null : PrepareCache(cacheFolder);

        // Sounds are made alongside the pictures.
        var soundWatch = Stopwatch.StartNew();
        var soundTask = Task.Run(() =>
        {
            var cues = GameSounds.All();
            var clips = new SoundClip[cues.Count];
            Parallel.For(0, cues.Count, i =>
            {
                var (name, synth) = cues[i];
                var file = AssetPath(assetsFolder, name, ".wav");
                if (file != null)
                {
                    try
                    {
                        clips[i] = Wav.Decode(name, File.ReadAllBytes(file));
                        overridden.Add(name);
                        return;
                    }
                    catch (Exception e) when (e is InvalidDataException or IOException)
                    {
                        Log.Warn($"art: {file} is not a readable WAV ({e.Message}); the generated {name} is kept");
                    }
                }
                clips[i] = new SoundClip(name, synth());
            });
            soundWatch.Stop();
            return clips;
        });

        var toCache = new System.Collections.Concurrent.ConcurrentBag<(RgbaImage image, string path)>();
        // Largest first, one at a time per worker: the few full-screen pictures must not queue behind each other.
        var order = Enumerable.Range(0, items.Length).OrderByDescending(i => items[i].Width * items[i].Height).ToArray();
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(order, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering), i =>
        {
            var item = items[i];
            var file = AssetPath(assetsFolder, item.Name, ".png");
            if (file != null)
            {
                var img = Png.Read(file);
                if (img != null)
                {
                    images[i] = img;
                    overridden.Add(item.Name);
                    return;
                }
                Log.Warn($"art: {file} is not a readable picture; the generated {item.Name} is kept");
            }
            var cached = cache == null ? null : Path.Combine(cache, item.Name + ".png");
            if (cached != null && File.Exists(cached) && Png.Read(cached) is { } c && c.width == item.Width && c.height == item.Height)
            {
                images[i] = c;
                Interlocked.Increment(ref fromCache);
                return;
            }
            images[i] = Paint(item, ctx);
            if (cached != null) toCache.Add((images[i], cached));
        });

        int k = 0;
        foreach (var item in catalog.Singles) sprites.Add(new Sprite(item.Name, images[k++]));
        foreach (var sheet in catalog.Sheets)
        {
            var frames = new List<Sprite>();
            foreach (var f in sheet.Frames) frames.Add(new Sprite(f.Name, images[k++]));
            sprites.AddSheet(sheet.Name, frames);
        }

        var clips = soundTask.GetAwaiter().GetResult();
        foreach (var clip in clips) sounds.Add(clip);

        // Encoding PNGs costs more than painting: the cache is written after the start, off the main thread.
        // An interrupted write leaves no half file (each is written aside and renamed).
        var cacheWrite = toCache.IsEmpty ? Task.CompletedTask : Task.Run(() => Parallel.ForEach(toCache, e => TryWrite(e.image, e.path)));
        return new ArtLoadReport(items.Length, clips.Length, overridden.OrderBy(n => n, StringComparer.Ordinal).ToArray(), fromCache, watch.Elapsed)
        {
            SoundTime = soundWatch.Elapsed,
            CacheWrite = cacheWrite,
        };
    }

    /// <summary>Paints one item at its declared size.</summary>
    public static RgbaImage Paint(ArtItem item, ArtContext ctx)
    {
        var canvas = item.Paint(ctx);
        if (canvas.Width != item.Width || canvas.Height != item.Height)
            throw new InvalidOperationException($"{item.Name} painted at {canvas.Width}x{canvas.Height}, declared {item.Width}x{item.Height}");
        return canvas.ToImage();
    }

    /// <summary>The file that would override <paramref name="name"/>, if it exists; "/" in a name is a subfolder.</summary>
    public static string? AssetPath(string? folder, string name, string extension)
    {
        if (string.IsNullOrEmpty(folder)) return null;
        var parts = name.Split('/');
        // Names are ours, never outside input, but keep a stray ".." from leaving the folder anyway.
        if (parts.Any(p => p is "" or "." or "..")) return null;
        var path = Path.Combine([folder, .. parts[..^1], parts[^1] + extension]);
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// The cache folder for this generator: keyed by <see cref="GeneratorVersion"/> and by this build of the
    /// painters (the assembly's module id, which a deterministic build changes only when the code does), so a
    /// changed painter never serves stale pictures. Folders of other versions are removed.
    /// </summary>
    static string? PrepareCache(string root)
    {
        var key = $"art-v{GeneratorVersion}-{typeof(GameArt).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12]}";
        try
        {
            if (Directory.Exists(root))
                foreach (var old in Directory.GetDirectories(root, "art-v*").Where(d => Path.GetFileName(d) != key))
                    Directory.Delete(old, true);
            return Path.Combine(root, key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"art: cache folder {root} unusable ({e.Message}); painting without it");
            return null;
        }
    }

    static void TryWrite(RgbaImage image, string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            Png.Write(image, tmp);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"art: cannot cache {path}: {e.Message}");
        }
    }
}
