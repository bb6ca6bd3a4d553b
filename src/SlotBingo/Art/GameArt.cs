using System.Diagnostics;
using SlotBingo.Art.Sound;
using SlotBingo.Host;

namespace SlotBingo.Art;

/// <summary>What one load did: counts, replaced names and the time it took.</summary>
public sealed record ArtLoadReport(int Sprites, int Cues, IReadOnlyList<string> Overridden, int FromCache, TimeSpan Elapsed)
{
    /// <summary>The part of <see cref="Elapsed"/> spent on the sounds.</summary>
    public TimeSpan SoundTime { get; init; }

    /// <summary>Writing newly painted pictures to the cache. Done by the time the load returns (kept for callers that wait on it).</summary>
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
    /// <summary>Bump when something outside the painters' own code changes the pictures (the painters, the tables
    /// and the fonts are already part of the cache key), so cached pictures of the old kind are not reused.</summary>
    public const int GeneratorVersion = 2;

    /// <summary>A replacement picture may be at most this many times the sprite's own width and height: a larger
    /// one costs memory for nothing (it is drawn at the sprite's size) and is refused.</summary>
    public const int MaxReplacementScale = 4;

    /// <summary>Largest replacement file read, picture or sound.</summary>
    public const long MaxReplacementBytes = 64L << 20;

    /// <summary>
    /// Painting keeps the pictures being painted within this many bytes of canvas (each painted pixel is
    /// 16 bytes, and a painter holds a few layers at once): large pictures are painted one or two at a time,
    /// each spread over the cores, small ones many at once.
    /// </summary>
    const long PaintBudgetBytes = 100L << 20;

    /// <summary>Canvases a painter is counted to hold at once, for the budget above.</summary>
    const int LayersPerPicture = 4;

    /// <summary>A full collection after every so many bytes allocated by the painters (see <see cref="CollectEvery"/>).</summary>
    internal const long CollectEveryBytes = 48L << 20;

    /// <summary>
    /// Where painted pictures are kept between starts when no profile says otherwise: $XDG_CACHE_HOME/SlotBingo
    /// (~/.cache/SlotBingo) on Linux, the local application data folder elsewhere (<see cref="GamePaths.ArtCacheFolder"/>).
    /// Only our own generated pictures live there; deleting it is harmless.
    /// </summary>
    public static string DefaultCacheFolder => GamePaths.Resolve(profile: null).ArtCacheFolder;

    /// <summary>
    /// The pictures a release ships, painted when it was built (`gallery --pack`), laid out as the cache is:
    /// assets/packed beside the program. Read before the player's cache and never written, so an installed
    /// game's first start paints nothing and its install folder stays as the package left it.
    /// </summary>
    public static string ShippedFolder => Path.Combine(InstallFolders.Assets, "packed");

    /// <summary>The assets folder beside the program: assets/art.</summary>
    public static string DefaultAssetsFolder => Path.Combine(InstallFolders.Assets, "art");

    /// <summary>
    /// Paints every sprite and synthesises every cue, in parallel, and registers them: single sprites with
    /// <see cref="SpriteLibrary.Add"/>, sheets with <see cref="SpriteLibrary.AddSheet"/> (frames named sheet + "_" + i),
    /// cues with <see cref="SoundLibrary.Add"/>. Files in <paramref name="assetsFolder"/> (default: none) override by name;
    /// a file that cannot be used (unreadable, damaged, far larger than the sprite) is logged once and the generated
    /// one kept. With <paramref name="cacheFolder"/> each painted picture is stored there (the art cache) under
    /// a key of what paints them, as soon as it is painted, and read back on later starts. A picture found in
    /// <paramref name="shippedFolder"/> (the release's own, <see cref="ShippedFolder"/>) is neither painted nor cached.
    /// </summary>
    public static ArtLoadReport Load(SpriteLibrary sprites, SoundLibrary sounds, ITextRasterizer text, string? assetsFolder = null, string? cacheFolder = null,
        string? shippedFolder = null)
    {
        var watch = Stopwatch.StartNew();
        var catalog = ArtCatalog.Build();
        var ctx = new ArtContext(new TextPainter(text));
        var items = catalog.All.ToArray();
        // Each picture is held packed (a seventh of its pixels) until the window asks for it; an artist's replacement as it is.
        var packed = new PackedPicture?[items.Length];
        // Where each packed picture also lies whole on disk, so memory need not keep it once it is on screen.
        var files = new string?[items.Length];
        var replacements = new RgbaImage?[items.Length];
        var overridden = new System.Collections.Concurrent.ConcurrentBag<string>();
        int fromCache = 0;
        var cache = cacheFolder == null ? null : PrepareCache(cacheFolder);
        var shipped = shippedFolder == null ? null : Path.Combine(shippedFolder, CacheKey);
        if (shipped != null && !Directory.Exists(shipped)) shipped = null;
        var shippedSounds = shippedFolder == null ? null : Path.Combine(shippedFolder, SoundKey);
        if (shippedSounds != null && !Directory.Exists(shippedSounds)) shippedSounds = null;

        // Sounds are made alongside the pictures.
        var soundWatch = Stopwatch.StartNew();
        var soundTask = Task.Run(() =>
        {
            var cues = GameSounds.All();
            var clips = new SoundClip[cues.Count];
            Parallel.For(0, cues.Count, i =>
            {
                var (name, synth) = cues[i];
                if (ReplacementCue(assetsFolder, name) is { } replaced)
                {
                    clips[i] = replaced;
                    overridden.Add(name);
                }
                else
                {
                    // Synthesising takes most of a start that reads its pictures: a release ships the cues made.
                    clips[i] = ShippedCue(shippedSounds, name) ?? new SoundClip(name, synth());
                }
            });
            soundWatch.Stop();
            return clips;
        });

        var cacheWriter = new CacheWriter();
        var collector = new CollectEvery(CollectEveryBytes);
        var queue = new PaintQueue(items, PaintBudgetBytes);
        void Make(int i)
        {
            var item = items[i];
            if (ReplacementPicture(assetsFolder, item) is { } replaced)
            {
                replacements[i] = replaced;
                overridden.Add(item.Name);
                return;
            }
            if (shipped != null && PackedPicture.Read(Path.Combine(shipped, item.Name + PackedPicture.Extension), item.Width, item.Height) is { } s)
            {
                packed[i] = s;
                files[i] = Path.Combine(shipped, item.Name + PackedPicture.Extension);
                Interlocked.Increment(ref fromCache);
                return;
            }
            var cached = cache == null ? null : Path.Combine(cache, item.Name + PackedPicture.Extension);
            if (cached != null && PackedPicture.Read(cached, item.Width, item.Height) is { } c)
            {
                packed[i] = c;
                files[i] = cached;
                Interlocked.Increment(ref fromCache);
                return;
            }
            packed[i] = PackedPicture.Pack(Paint(item, ctx));
            collector.Painted();
            // Written at once by the painter that made it: the load ends with the cache complete.
            if (cached != null && cacheWriter.TryWrite(packed[i]!, cached)) files[i] = cached;
        }
        queue.Run(Make);

        int k = 0;
        Sprite Made(ArtItem item, int i) => replacements[i] is { } r ? new Sprite(item.Name, r) : new Sprite(item.Name, item.Width, item.Height, new PictureSource(item.Name, packed[i]!, files[i]));
        foreach (var item in catalog.Singles) sprites.Add(Made(item, k++));
        foreach (var sheet in catalog.Sheets)
        {
            var frames = new List<Sprite>();
            foreach (var f in sheet.Frames) frames.Add(Made(f, k++));
            sprites.AddSheet(sheet.Name, frames);
        }

        var clips = soundTask.GetAwaiter().GetResult();
        foreach (var clip in clips) sounds.Add(clip);

        Canvas.ReleasePooledBuffers();
        // The painters' layers are garbage now: give their memory back before the window opens.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

        return new ArtLoadReport(items.Length, clips.Length, overridden.OrderBy(n => n, StringComparer.Ordinal).ToArray(), fromCache, watch.Elapsed)
        {
            SoundTime = soundWatch.Elapsed,
        };
    }

    /// <summary>Paints one item at its declared size.</summary>
    public static RgbaImage Paint(ArtItem item, ArtContext ctx)
    {
        using var picture = Canvas.BeginPicture();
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
    /// The artist's picture for <paramref name="item"/>, or none (with one warning when there is a file that
    /// cannot be used). The size is read from the file's header first: a picture far larger than the sprite is
    /// refused before it is decoded.
    /// </summary>
    static RgbaImage? ReplacementPicture(string? folder, ArtItem item)
    {
        var file = AssetPath(folder, item.Name, ".png");
        if (file == null) return null;
        try
        {
            var bytes = SafeFile.ReadAllBytes(file, MaxReplacementBytes);
            if (Png.ReadSize(bytes) is not var (w, h))
                Log.Warn($"art: {file} is not a readable picture; the generated {item.Name} is kept");
            else if (w > item.Width * MaxReplacementScale || h > item.Height * MaxReplacementScale)
                Log.Warn($"art: {file} is {w}x{h}, far larger than {item.Name} ({item.Width}x{item.Height}, at most " +
                         $"{item.Width * MaxReplacementScale}x{item.Height * MaxReplacementScale}); the generated one is kept");
            else if (Png.Decode(bytes) is { } img)
                return img;
            else
                Log.Warn($"art: {file} is not a readable picture; the generated {item.Name} is kept");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever is wrong with an artist's file, the game starts with its own picture.
            Log.Warn($"art: {file} cannot be used ({e.Message}); the generated {item.Name} is kept");
        }
        return null;
    }

    /// <summary>The cue as the release made it, or none when it is not there or not whole (it is then synthesised).</summary>
    static SoundClip? ShippedCue(string? folder, string name)
    {
        var file = folder == null ? null : Path.Combine(folder, name + ".wav");
        if (file == null || !File.Exists(file)) return null;
        try
        {
            return Wav.Decode(name, SafeFile.ReadAllBytes(file, MaxReplacementBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Writes every cue of <paramref name="sounds"/> as the release ships them, under <see cref="SoundKey"/> in <paramref name="folder"/>.</summary>
    public static int PackSounds(SoundLibrary sounds, string folder)
    {
        var dir = Path.Combine(folder, SoundKey);
        Directory.CreateDirectory(dir);
        int n = 0;
        foreach (var name in sounds.Names)
        {
            SafeFile.WriteAtomic(Path.Combine(dir, name + ".wav"), Wav.Encode(sounds.Load(name)!));
            n++;
        }
        return n;
    }

    /// <summary>The artist's sound for cue <paramref name="name"/>, or none (with one warning when the file cannot be used).</summary>
    static SoundClip? ReplacementCue(string? folder, string name)
    {
        var file = AssetPath(folder, name, ".wav");
        if (file == null) return null;
        try
        {
            return Wav.Decode(name, SafeFile.ReadAllBytes(file, MaxReplacementBytes));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warn($"art: {file} is not a readable WAV ({e.Message}); the generated {name} is kept");
            return null;
        }
    }

    /// <summary>
    /// The key of the cached pictures: the generator version and a hash of the painters' code, the tables and the
    /// fonts they read, taken at build time. The build itself (Debug, Release, another machine) is not part of it,
    /// so every build of the same sources shares one cache.
    /// </summary>
    public static string CacheKey
    {
        get
        {
            var inputs = typeof(GameArt).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
                .Cast<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "ArtInputs")?.Value;
            return $"art-v{GeneratorVersion}-" + (string.IsNullOrEmpty(inputs) ? "unhashed" : inputs[..Math.Min(16, inputs.Length)].ToLowerInvariant());
        }
    }

    /// <summary>The key of the shipped sounds: a hash of the synthesiser's code, taken at build time.</summary>
    public static string SoundKey => "sound-" + Metadata("SoundInputs");

    static string Metadata(string key)
    {
        var value = typeof(GameArt).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value;
        return string.IsNullOrEmpty(value) ? "unhashed" : value[..Math.Min(16, value.Length)].ToLowerInvariant();
    }

    /// <summary>Cache folders of other keys kept (other checkouts or versions used lately), the oldest removed.</summary>
    const int KeptCacheKeys = 3;

    /// <summary>The cache folder for this key. Folders of older generator versions are removed, and of other keys
    /// all but the few used last (another checkout of other sources may still use them).</summary>
    static string? PrepareCache(string root)
    {
        var key = CacheKey;
        var folder = Path.Combine(root, key);
        try
        {
            if (Directory.Exists(folder)) Directory.SetLastWriteTimeUtc(folder, DateTime.UtcNow); // marks it as used
            if (Directory.Exists(root))
            {
                var others = new DirectoryInfo(root).GetDirectories("art-v*").Where(d => d.Name != key).OrderByDescending(d => d.LastWriteTimeUtc).ToList();
                foreach (var old in others.Where((d, i) => i >= KeptCacheKeys - 1 || VersionOf(d.Name) < GeneratorVersion))
                    old.Delete(true);
            }
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"art: cache folder {root} unusable ({e.Message}); painting without it");
            return null;
        }
    }

    // "art-v2-..." is version 2; a name of another form counts as current (kept by the rule of the few used last).
    static int VersionOf(string name)
    {
        var end = name.IndexOf('-', 5);
        return end > 5 && int.TryParse(name.AsSpan(5, end - 5), out var v) ? v : GeneratorVersion;
    }

    /// <summary>Writes pictures to the cache; a folder that cannot be written is reported once, not once a picture.</summary>
    /// <summary>
    /// A picture's pixels on demand. The packed copy read or painted at start serves the first request (the
    /// window's upload); after that a picture stored whole on disk is read back from there, so the large
    /// pictures the window may free and make again cost no memory while they are on screen. One without a file
    /// keeps its packed copy.
    /// </summary>
    internal sealed class PictureSource(string name, PackedPicture packed, string? file) : IPictureSource
    {
        // A picture that lies whole on disk is read from there when the window asks: memory holds no second copy.
        PackedPicture? held = file == null ? packed : null;
        readonly int width = packed.Width, height = packed.Height;
        int warned;

        public RgbaImage? Unpack() => Packed()?.Unpack() ?? Gone();

        public IPictureRows? OpenRows() => Packed()?.OpenRows() ?? Gone<IPictureRows>();

        PackedPicture? Packed()
        {
            var first = file == null ? held : Interlocked.Exchange(ref held, null);
            return first ?? PackedPicture.Read(file!, width, height);
        }

        // Only a file removed or damaged while the game runs gets here: the picture stays blank until the next start.
        T? Gone<T>() where T : class
        {
            if (Interlocked.Exchange(ref warned, 1) == 0) Log.Warn($"art: {file} is gone or damaged; {name} cannot be shown again until the game restarts");
            return null;
        }

        RgbaImage? Gone() => Gone<RgbaImage>();
    }

    sealed class CacheWriter
    {
        int failed;

        /// <summary>Stores the picture; false when it could not (then it is held in memory only).</summary>
        public bool TryWrite(PackedPicture picture, string path)
        {
            if (Volatile.Read(ref failed) != 0) return false;
            try
            {
                picture.Write(path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (Interlocked.Exchange(ref failed, 1) == 0) Log.Warn($"art: cannot cache the pictures in {Path.GetDirectoryName(path)}: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>
    /// Hands the pictures to one worker per core, largest first, as many at once as the canvases they are counted
    /// to hold fit the budget (one always gets in): while a full-screen picture is painted, the workers that it
    /// leaves out take the small ones. The workers are threads of their own: the painters spread each large
    /// picture over the thread pool, which must not be held up by workers waiting for the budget.
    /// </summary>
    sealed class PaintQueue
    {
        readonly object gate = new();
        readonly int[] order;
        readonly long[] cost;
        readonly bool[] taken;
        readonly long limit;
        int head, left;
        long inUse;

        public PaintQueue(ArtItem[] items, long limit)
        {
            this.limit = limit;
            cost = items.Select(i => (long)i.Width * i.Height * 16 * LayersPerPicture).ToArray();
            order = Enumerable.Range(0, items.Length).OrderByDescending(i => cost[i]).ToArray();
            taken = new bool[order.Length];
            left = order.Length;
        }

        public void Run(Action<int> make)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
            var workers = Enumerable.Range(0, Environment.ProcessorCount).Select(n => new Thread(() =>
            {
                try
                {
                    while (Next() is var (index, c) && index >= 0)
                    {
                        try { make(index); }
                        finally { Done(c); }
                    }
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e), null);
                    lock (gate) { left = 0; Monitor.PulseAll(gate); }
                }
            })
            { IsBackground = true, Name = "art painter " + n }).ToList();
            foreach (var w in workers) w.Start();
            foreach (var w in workers) w.Join();
            failure?.Throw();
        }

        (int index, long cost) Next()
        {
            lock (gate)
            {
                while (left > 0)
                {
                    while (head < order.Length && taken[head]) head++;
                    // The largest that fits: the list runs from large to small.
                    for (int k = head; k < order.Length; k++)
                    {
                        if (taken[k]) continue;
                        var c = cost[order[k]];
                        if (inUse > 0 && inUse + c > limit) continue;
                        taken[k] = true;
                        left--;
                        inUse += c;
                        return (order[k], c);
                    }
                    Monitor.Wait(gate);
                }
                return (-1, 0);
            }
        }

        void Done(long c)
        {
            lock (gate)
            {
                inUse -= c;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>
    /// Collects after every so many bytes allocated while painting. The painters' layers are large arrays of
    /// floats, which the collector would otherwise leave to pile up to gigabytes before a full collection; a
    /// collection of them is cheap (they hold no references to trace).
    /// </summary>
    internal sealed class CollectEvery(long bytes)
    {
        long last = GC.GetTotalAllocatedBytes();
        int collecting;

        public void Painted()
        {
            var now = GC.GetTotalAllocatedBytes();
            if (now - Volatile.Read(ref last) < bytes || Interlocked.Exchange(ref collecting, 1) == 1) return;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
            Volatile.Write(ref last, GC.GetTotalAllocatedBytes());
            Volatile.Write(ref collecting, 0);
        }
    }
}
