/*
 * Tests how pictures and sounds reach the libraries through GameArt.Load, from replacement files,
 * the cache, shipped art or fresh painting, and then the canvases and packed pictures beneath it.
 * The classes share the one ArtFixture of the "art" collection, whose libraries serve as the
 * expected values. Tests that write files do so in their own subfolders of the fixture's cache
 * folder and load into new libraries, so the shared ones stay as they were. Damaged inputs are
 * built by small helpers at the byte level, and BoxBlur is a slow, plain reference for
 * Canvas.Blur.
 */
using System.Buffers.Binary;
using System.Collections;
using SlotBingo.Art;
using SlotBingo.Host;
using SlotBingo.Host.Raylib;

namespace SlotBingo.Tests.Art;

/// <summary>
/// Classes in one collection get the same fixture and do not run in parallel with each other, so
/// the slow painting happens once.
/// </summary>
[Collection("art")]
public sealed class ArtPipelineTests(ArtFixture art)
{
    /// <summary>
    /// Puts six files in an assets folder, four unusable and two usable, and checks both what was
    /// loaded and what was logged.
    /// </summary>
    [Fact]
    public void Bad_replacements_keep_the_generated_art_with_one_warning_each()
    {
        var folder = Path.Combine(art.CacheFolder, "bad-assets");
        Directory.CreateDirectory(folder);
        // The claimed size is 15 below int.MaxValue, so adding even the 44 bytes of the header to
        // it would overflow an int. The file really holds 12 bytes of samples.
        File.WriteAllBytes(Path.Combine(folder, "sndPay.wav"), WavWithChunkSize("data", 0x7FFFFFF0));
        File.WriteAllBytes(Path.Combine(folder, "sndSpin.wav"), WavWithChunkSize("fmt ", 0x7FFFFFF0));
        Png.Write(new RgbaImage(3000, 3000), Path.Combine(folder, "ic0_1.png")); // for a 176 x 160 icon
        // 33 bytes that announce 400 million pixels, or 1.6 billion bytes once unpacked; the size
        // has to be refused from the header.
        File.WriteAllBytes(Path.Combine(folder, "ic1_0.png"), PngHeaderOnly(20000, 20000));
        File.WriteAllText(Path.Combine(folder, "logo.png"), "not a picture");
        Png.Write(new RgbaImage(352, 320), Path.Combine(folder, "ic2_0.png")); // twice the icon: taken
        var warnings = new List<string>();
        // The log is shared by the whole process, so only warnings that mention this test's folder
        // count. The lock keeps the list intact if lines arrive on several threads.
        void Sink(string line) { lock (warnings) if (line.StartsWith("WARN!") && line.Contains(folder)) warnings.Add(line); }
        Log.AddSink(Sink);
        try
        {
            var sprites = new SpriteLibrary();
            var sounds = new SoundLibrary();
            var report = GameArt.Load(sprites, sounds, art.Text, folder, art.CacheFolder);

            // A data chunk that claims more than the file holds is read as far as it goes, as players do.
            Assert.Equal(["ic2_0", "sndPay"], report.Overridden);
            Assert.Equal(new short[] { 0, 1000, -1000, 0, 500, -500 }, sounds.Load("sndPay")!.samples);
            // The same huge size on the format chunk is not forgiven: the generated cue stays.
            Assert.Equal(art.Sounds.Load("sndSpin")!.samples, sounds.Load("sndSpin")!.samples);
            foreach (var name in new[] { "ic0_1", "ic1_0", "logo" })
                Assert.Equal(art.Sprites.Load(name)!.image!.pixels, sprites.Load(name)!.image!.pixels);
        }
        finally
        {
            // Runs even when an assertion fails; otherwise the sink would go on listening during
            // later tests.
            Log.RemoveSink(Sink);
        }
        foreach (var file in new[] { "sndSpin.wav", "ic0_1.png", "ic1_0.png", "logo.png" })
            Assert.Single(warnings, w => w.Contains(file));
        Assert.Contains(warnings, w => w.Contains("ic0_1.png") && w.Contains("3000x3000"));
        // Four refused files and four warnings: together with the single match per file this also
        // rules out a warning about the two accepted ones.
        Assert.Equal(4, warnings.Count);
    }

    /// <summary>
    /// Copies the fixture's cache, damages two pictures in the copy, and loads from it twice. The
    /// first load must repaint just those two, the second none.
    /// </summary>
    [Fact]
    public void A_second_start_reads_every_picture_from_the_cache_and_a_damaged_file_is_painted_again()
    {
        var cache = Path.Combine(art.CacheFolder, "copy");
        // Looks at the top level only and fails unless the fixture's cache holds exactly one art
        // folder, so other tests must keep their copies inside subfolders with different names.
        var source = Directory.GetDirectories(art.CacheFolder, "art-v*").Single();
        var key = Path.Combine(cache, Path.GetFileName(source));
        Directory.CreateDirectory(key);
        foreach (var f in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(key, Path.GetRelativePath(source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var flipped = Path.Combine(key, "game_background" + PackedPicture.Extension);
        var bytes = File.ReadAllBytes(flipped);
        // Flips one bit and keeps the length, so only a check of the contents can notice the
        // damage.
        bytes[bytes.Length / 2] ^= 0x40;
        File.WriteAllBytes(flipped, bytes);
        var cut = Path.Combine(key, "01", "anima07" + PackedPicture.Extension);
        // Keeps the first 100 bytes, the case of a write that was broken off.
        File.WriteAllBytes(cut, File.ReadAllBytes(cut)[..100]);

        var sprites = new SpriteLibrary();
        var report = GameArt.Load(sprites, new SoundLibrary(), art.Text, null, cache);

        // The two damaged pictures are painted, the rest are read.
        Assert.Equal(report.Sprites - 2, report.FromCache);
        foreach (var name in new[] { "game_background", "01/anima07", "ic0_0" })
            Assert.Equal(art.Sprites.Load(name)!.image!.pixels, sprites.Load(name)!.image!.pixels);
        // All pictures now come from the cache, which shows that the two painted again were also
        // written back.
        Assert.Equal(report.Sprites, GameArt.Load(new SpriteLibrary(), new SoundLibrary(), art.Text, null, cache).FromCache);
    }

    [Fact]
    public void A_picture_shown_once_is_made_again_from_its_file_and_one_whose_file_vanished_says_so()
    {
        // The packed copy serves the first upload only: memory does not keep what the disk already holds.
        var cache = Path.Combine(art.CacheFolder, "reread");
        var sprites = new SpriteLibrary();
        GameArt.Load(sprites, new SoundLibrary(), art.Text, null, cache);
        var expected = art.Sprites.Load("game_background")!.image!.pixels;
        var background = sprites.Load("game_background")!;
        // The repeated line is deliberate: the first read uses up the packed copy in memory, the
        // second has to go to the file.
        Assert.Equal(expected, background.image!.pixels);
        Assert.Equal(expected, background.image!.pixels);

        var file = Directory.GetFiles(cache, "game_background" + PackedPicture.Extension, SearchOption.AllDirectories).Single();
        File.Delete(file);
        var warnings = new List<string>();
        using (Log.Capture(line => { if (line.StartsWith("WARN!") && line.Contains(file)) warnings.Add(line); }))
        {
            // Read twice to show that a missing file gives null each time but is logged once.
            Assert.Null(background.image);
            Assert.Null(background.image);
        }
        Assert.Single(warnings);
    }

    /// <summary>
    /// Builds a release folder from the fixture's own art, spoils one picture and one sound in it,
    /// and starts with an empty player cache.
    /// </summary>
    [Fact]
    public void Shipped_pictures_are_read_before_painting_and_leave_the_players_cache_empty()
    {
        // The fixture's cache has the layout of the folder a release ships; one damaged picture is painted afresh.
        var shipped = Path.Combine(art.CacheFolder, "shipped");
        var source = Path.Combine(art.CacheFolder, GameArt.CacheKey);
        var key = Path.Combine(shipped, GameArt.CacheKey);
        foreach (var f in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(key, Path.GetRelativePath(source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        // Three bytes cannot be a packed picture, so this one has to be painted.
        File.WriteAllBytes(Path.Combine(key, "coin" + PackedPicture.Extension), [1, 2, 3]);
        // The sounds as the release ships them; one stands out, to tell it was read, one is damaged and made again.
        Assert.Equal(art.Sounds.Names.Count(), GameArt.PackSounds(art.Sounds, shipped));
        // The first and last names serve as two different cues; the test needs the library to hold
        // more than one.
        var (marked, damaged) = (art.Sounds.Names.First(), art.Sounds.Names.Last());
        // Samples 1, 2, 3 match no generated cue, so finding them after loading proves the shipped
        // file was read.
        File.WriteAllBytes(Path.Combine(shipped, GameArt.SoundKey, marked + ".wav"), Wav.Encode(new SoundClip(marked, [1, 2, 3])));
        File.WriteAllBytes(Path.Combine(shipped, GameArt.SoundKey, damaged + ".wav"), [9, 9]);
        var cache = Path.Combine(art.CacheFolder, "player-cache");

        var sprites = new SpriteLibrary();
        var sounds = new SoundLibrary();
        var report = GameArt.Load(sprites, sounds, art.Text, null, cache, shipped);

        Assert.Equal(new short[] { 1, 2, 3 }, sounds.Load(marked)!.samples);
        Assert.Equal(art.Sounds.Load(damaged)!.samples, sounds.Load(damaged)!.samples);
        // Pictures read from the shipped folder count as read from the cache; the damaged coin is
        // the one exception.
        Assert.Equal(report.Sprites - 1, report.FromCache);
        Assert.Equal(art.Sprites.Load("coin")!.image!.pixels, sprites.Load("coin")!.image!.pixels);
        // Only what had to be painted is written to the player's cache, so the coin is its sole
        // file.
        Assert.Equal(["coin" + PackedPicture.Extension], Directory.GetFiles(cache, "*", SearchOption.AllDirectories).Select(Path.GetFileName));
    }

    /// <summary>
    /// Prepares four older art folders and one unrelated folder, then checks which are left after a
    /// load.
    /// </summary>
    [Fact]
    public void Cache_folders_of_older_versions_go_and_of_other_sources_only_beyond_the_last_few()
    {
        var cache = Path.Combine(art.CacheFolder, "prune");
        string[] others = ["art-v1-aaaa", $"art-v{GameArt.GeneratorVersion}-old1", $"art-v{GameArt.GeneratorVersion}-old2", $"art-v{GameArt.GeneratorVersion}-old3"];
        for (int i = 0; i < others.Length; i++)
        {
            Directory.CreateDirectory(Path.Combine(cache, others[i]));
            // Sets the ages by hand: with i from 0 to 3 the folders were last written 10, 9, 8 and
            // 7 hours ago. The time is set after the folder is made, since creating it would stamp
            // the present.
            Directory.SetLastWriteTimeUtc(Path.Combine(cache, others[i]), DateTime.UtcNow.AddHours(-10 + i)); // old3 used last
        }
        // Does not follow the naming of art folders, so pruning must leave it alone.
        Directory.CreateDirectory(Path.Combine(cache, "elsewhere"));

        GameArt.Load(new SpriteLibrary(), new SoundLibrary(), art.Text, null, cache);

        // Besides the current key the two most recently written folders of this version stay, old3
        // and old2, while old1 goes. Both sides are sorted because the order of a directory
        // listing is not guaranteed.
        Assert.Equal(new[] { "elsewhere", $"art-v{GameArt.GeneratorVersion}-old3", GameArt.CacheKey, $"art-v{GameArt.GeneratorVersion}-old2" }.Order(),
            Directory.GetDirectories(cache).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void The_cache_key_comes_from_the_painters_sources_so_every_build_of_them_shares_it()
    {
        // Built into the assembly from the sources: a build whose key fell back to something else would serve
        // the pictures of older painters.
        Assert.Matches("^art-v[0-9]+-[0-9a-f]{16}$", GameArt.CacheKey);
        // The module version id belongs to a build of the assembly, not to the painters' sources;
        // finding its digits in the key would mean the key follows the build.
        Assert.DoesNotContain(typeof(GameArt).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12], GameArt.CacheKey);
    }

    [Fact]
    public void The_art_cache_lives_in_the_profile_when_there_is_one_and_in_the_users_cache_folder_otherwise()
    {
        // The environment is passed in as a table, so the test changes no variables of the
        // process. It is empty here: a profile folder alone settles the path.
        Assert.Equal(Path.Combine("/tmp/some-profile", "cache", "art"), GamePaths.Resolve("/tmp/some-profile", new Hashtable()).ArtCacheFolder);
        // The expected path follows a Linux convention; XDG_CACHE_HOME takes precedence over a
        // folder under HOME.
        if (OperatingSystem.IsLinux())
            Assert.Equal("/home/p/.cache-x/SlotBingo", GamePaths.Resolve(null, new Hashtable { ["XDG_CACHE_HOME"] = "/home/p/.cache-x", ["HOME"] = "/home/p" }).ArtCacheFolder);
    }

    /// <summary>A WAV file of 16-bit mono samples whose <paramref name="chunk"/> chunk declares <paramref name="size"/> bytes.</summary>
    internal static byte[] WavWithChunkSize(string chunk, int size)
    {
        var bytes = Wav.Encode(new SoundClip("x", [0, 1000, -1000, 0, 500, -500]));
        // In a plain 44-byte header the format chunk's size is at offset 16 and the data chunk's
        // at 40, both little-endian. Any chunk name other than "fmt " selects the data chunk.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(chunk == "fmt " ? 16 : 40), size);
        return bytes;
    }

    /// <summary>A PNG that says it is <paramref name="width"/> x <paramref name="height"/> but holds no pixels.</summary>
    static byte[] PngHeaderOnly(int width, int height)
    {
        var png = Png.Encode(new RgbaImage(1, 1));
        // The signature takes 8 bytes and the chunk's length and type 8 more, so the width starts
        // at 16 and the height at 20, both big-endian.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        // the header's checksum covers its type and fields
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32(png.AsSpan(12, 17)));
        // Signature 8, length and type 8, fields 13, checksum 4: the 33 bytes up to the end of the
        // header chunk.
        return png[..33];
    }

    /// <summary>
    /// The CRC-32 that PNG uses, a bit at a time. The header's checksum must be right, or a reader
    /// could refuse the file for that and never get to its size.
    /// </summary>
    static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            // Negating the low bit gives a mask of all ones or all zeros, so the polynomial is
            // mixed in only when the bit shifted out is 1.
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320 & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }
}

/// <summary>The painter's reuse of layers between pictures, and the packed form pictures are held in.</summary>
[Collection("art")]
public sealed class PainterMemoryTests(ArtFixture art)
{
    [Theory]
    [InlineData(40, 30, 1)]
    [InlineData(40, 30, 6)]
    [InlineData(12, 9, 20)]    // a radius beyond the picture
    [InlineData(420, 300, 9)]  // large enough to be blurred in parallel bands
    public void Blur_matches_a_plain_box_blur(int width, int height, int radius)
    {
        var c = new Canvas(width, height);
        // A seed made from the case's own numbers gives the same picture on every run, so a
        // failure can be repeated.
        var random = new Random(width * 31 + radius);
        for (int i = 0; i < c.Px.Length; i++) c.Px[i] = (float)random.NextDouble();
        // Blur works in place, so the reference starts from a copy taken before it.
        var expected = (float[])c.Px.Clone();
        // The blur is expected to equal three rounds of a box average, each across and then down.
        for (int pass = 0; pass < 3; pass++)
        {
            expected = BoxBlur(expected, width, height, radius, 1, 0);
            expected = BoxBlur(expected, width, height, radius, 0, 1);
        }

        c.Blur(radius);

        // The reference sums in double and rounds in its own order, so values may differ slightly
        // without being wrong.
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(expected[i] - c.Px[i]) < 1e-4, $"value {i}: {c.Px[i]}, expected {expected[i]}");
    }

    /// <summary>
    /// Paints two pictures and a text mask, then paints others over them, and checks that nothing
    /// handed out or kept has changed.
    /// </summary>
    [Fact]
    public void Pictures_kept_between_paintings_survive_the_reuse_of_layers()
    {
        var ctx = new ArtContext(new TextPainter(art.Text));
        Canvas Keep() => ctx.Shared("kept", () =>
        {
            var k = new Canvas(64, 48);
            k.Fill(Shape.Circle(32, 24, 20), Colors.Gold);
            return k;
        });
        // The risky case: if the returned canvas were given back for reuse after painting, the
        // kept one would be overwritten.
        var direct = new ArtItem("direct", 64, 48, _ => Keep()); // a picture that is the kept canvas itself
        var user = new ArtItem("user", 64, 48, c =>
        {
            var canvas = new Canvas(64, 48);
            var layer = canvas.Layer();
            layer.Draw(Keep());
            layer.Draw(c.Text.Mask("77", 30, true)!);
            canvas.DrawWithShadow(layer, 2, 2, 3, Colors.Black.WithAlpha(0.5f));
            return canvas;
        });
        var first = GameArt.Paint(direct, ctx).pixels;
        var used = GameArt.Paint(user, ctx).pixels;
        // A copy is needed: if the painter hands out the same array again, comparing it with
        // itself would always succeed.
        var mask = (float[])ctx.Text.Mask("77", 30, true)!.Px.Clone();
        // Other pictures of the same size paint over every reused layer.
        var noise = new ArtItem("noise", 64, 48, _ =>
        {
            var canvas = new Canvas(64, 48);
            canvas.Layer().Clear(Colors.Ruby);
            canvas.Clear(Colors.Emerald);
            return canvas;
        });
        // Repeated so that layers released by the earlier paintings get a chance to be taken and
        // filled with solid colour.
        for (int i = 0; i < 20; i++) GameArt.Paint(noise, ctx);

        Assert.Equal(first, GameArt.Paint(direct, ctx).pixels);
        Assert.Equal(used, GameArt.Paint(user, ctx).pixels);
        Assert.Equal(mask, ctx.Text.Mask("77", 30, true)!.Px);
    }

    [Fact]
    public void A_packed_picture_unpacks_to_the_same_pixels_whole_or_a_row_at_a_time()
    {
        // Odd, unequal sides and random bytes show up swapped dimensions, and leave little for any
        // compression to gain.
        var img = new RgbaImage(37, 23);
        new Random(5).NextBytes(img.pixels);
        var copy = (byte[])img.pixels.Clone();

        var packed = PackedPicture.Pack(img);

        Assert.Equal(copy, img.pixels); // packing leaves the picture as it was
        Assert.Equal(copy, packed.Unpack()!.pixels);
        // Goes through plain bytes as a file would; the size is given separately, since the caller
        // must know it.
        Assert.Equal(copy, PackedPicture.FromBytes(packed.Bytes.ToArray(), 37, 23)!.Unpack()!.pixels);
        var rows = new List<byte>();
        using (var reader = packed.OpenRows())
            while (reader.Next(out var row)) rows.AddRange(row.ToArray());
        Assert.Equal(copy, rows);
        // The window stores it smaller straight from the rows, texel for texel as from the whole picture.
        using var again = packed.OpenRows();
        Assert.Equal(SpriteAtlas.Downscale(img, 2 / 3f).pixels, SpriteAtlas.Downscale(again, 2 / 3f)!.pixels);
    }

    /// <summary>
    /// Each case names the damage, the size asked for and how the bytes are spoiled. The picture is
    /// 37 x 23, so "another size" leaves the bytes whole and asks for 38 x 23.
    /// </summary>
    public static TheoryData<string, int, int, Func<byte[], byte[]>> Damaged() => new()
    {
        { "cut short", 37, 23, b => b[..(b.Length - 9)] },
        { "a byte changed", 37, 23, b => { b[^5] ^= 1; return b; } },
        { "another size", 38, 23, b => b },
        { "not ours", 37, 23, b => { b[0] = (byte)'P'; return b; } },
        { "empty", 37, 23, _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_packed_picture_is_refused(string damage, int width, int height, Func<byte[], byte[]> spoil)
    {
        var img = new RgbaImage(37, 23);
        new Random(6).NextBytes(img.pixels);
        var bytes = spoil(PackedPicture.Pack(img).Bytes.ToArray());
        // Refusal means null, not an exception; the damage's name is the failure message.
        Assert.True(PackedPicture.FromBytes(bytes, width, height) == null, damage);
    }

    // One pass of a box blur of radius r along (dx, dy), pixels outside the picture transparent.
    static float[] BoxBlur(float[] src, int w, int h, int r, int dx, int dy)
    {
        // Written to a new array, because each sum must read values this pass has not yet changed.
        var o = new float[src.Length];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int ch = 0; ch < 4; ch++)
                {
                    double sum = 0;
                    for (int k = -r; k <= r; k++)
                    {
                        int sx = x + k * dx, sy = y + k * dy;
                        if (sx >= 0 && sy >= 0 && sx < w && sy < h) sum += src[(sy * w + sx) * 4 + ch];
                    }
                    // Divides by the full window even at the edge: with radius 1, the end of a row
                    // of ones gets 2/3.
                    o[(y * w + x) * 4 + ch] = (float)(sum / (2 * r + 1));
                }
        return o;
    }
}
