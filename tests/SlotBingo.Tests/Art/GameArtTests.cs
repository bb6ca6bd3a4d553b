/*
 * Checks the finished art against what the game expects of it: names, sizes, visible content,
 * movement between frames, card patterns, the ball tube and the sound levels, and then replacement
 * files, the gallery export and two scenes that show the art. Nearly all tests read the libraries
 * of the shared ArtFixture, so they must not change them; the replacement test loads into new
 * ones. Series builds runs of sprite names, Opaque catches empty pictures and
 * AssertConsecutiveDiffer catches animations that stand still.
 */
using SlotBingo.Art;
using SlotBingo.Art.Sound;
using SlotBingo.Host;
using SlotBingo.Presentation;
using SlotBingo.Rules;
using SlotBingo.Table;

namespace SlotBingo.Tests.Art;

[Collection("art")]
public sealed class GameArtTests(ArtFixture art)
{
    /// <summary>
    /// Both ends are included, and the format sets the padding: Series("cl", 1, 9, "00") runs from
    /// cl01 to cl09.
    /// </summary>
    static IEnumerable<string> Series(string prefix, int from, int to, string format = "0") =>
        Enumerable.Range(from, to - from + 1).Select(i => prefix + i.ToString(format));

    /// <summary>Every single sprite the screens load by name, with the size the layout expects (0 = any size).</summary>
    public static TheoryData<string, int, int> Singles()
    {
        var d = new TheoryData<string, int, int>();
        foreach (var n in Series("", 1, 90, "00")) d.Add(n, 96, 96);
        foreach (var n in Series("spin_all_", 0, 19)) d.Add(n, 176, 480);
        foreach (var n in Series("safe_balls_", 2, 5).Concat(Series("safe_select_", 0, 1))) d.Add(n, 176, 160);
        foreach (var n in new[] { "card_cell", "mini_mark" }) d.Add(n, 104, 84);
        d.Add("card_cover", 520, 252);
        d.Add("card_panel", 0, 0);
        // The letter follows the number, so it is added afterwards: m01b to m05b.
        foreach (var n in Series("m0", 1, 5).Select(m => m + "b")) d.Add(n, 104, 56);
        foreach (var n in Series("cl", 1, 9, "00").Concat(Series("01/anima", 0, 40, "00")).Concat(Series("02/ani_contorno_", 0, 10))
                     .Concat(Series("03/ani_h_", 0, 10)).Concat(Series("04/ani_linha_dupla_", 0, 10)).Concat(Series("05/ani_linha_", 0, 10)))
            d.Add(n, 520, 252);
        foreach (var n in Series("line_icon_", 1, 20).Concat(Series("line_icon_open_", 0, 2))) d.Add(n, 64, 40);
        foreach (var n in Series("help_page_", 0, 3).Concat(Series("diagram_line_", 1, 20)).Concat(Series("diagram_pattern_", 1, 9))) d.Add(n, 0, 0);
        foreach (var n in new[] { "pipe", "jackpot_banner", "panel", "button_play", "button_bet", "button_line", "button_max", "button_card",
                     "button_menu", "button_help", "button_next", "button_back", "button_share", "button_round", "menu_background",
                     "game_background", "logo", "more_credits_background", "ad_banner", "ad_video_0", "icon_share" })
            d.Add(n, 0, 0);
        return d;
    }

    [Theory]
    [MemberData(nameof(Singles))]
    public void Every_named_sprite_is_painted_at_its_size(string name, int width, int height)
    {
        var s = art.Sprites.Load(name);
        Assert.NotNull(s);
        Assert.NotNull(s.image);
        // Without a fixed size the area must still lie between 1,024 and 2,073,600 pixels, which
        // catches both a stub and a picture larger than a full screen.
        if (width > 0) Assert.Equal((width, height), (s.width, s.height));
        else Assert.InRange(s.width * s.height, 32 * 32, 1920 * 1080);
        // The sprite states its size apart from its image, and the two have to agree.
        Assert.Equal((s.width, s.height), (s.image.width, s.image.height));
        Assert.True(Opaque(s.image) > 0.02, $"{name} is nearly empty");
    }

    /// <summary>
    /// Sheet name, number of frames, and the size of a frame, where 0 again means any size.
    /// </summary>
    public static TheoryData<string, int, int, int> Sheets()
    {
        var d = new TheoryData<string, int, int, int>();
        for (int i = 0; i <= 8; i++) d.Add("ic" + i, 4, 176, 160);
        d.Add("ic9", 19, 176, 160);
        d.Add("ic10", 10, 176, 160);
        for (int i = 1; i <= 5; i++) d.Add($"m0{i}a", 2, 104, 56);
        d.Add("change_speed", 10, 0, 0);
        return d;
    }

    [Theory]
    [MemberData(nameof(Sheets))]
    public void Sheets_have_their_frames_and_every_frame_differs_from_the_next(string sheet, int frames, int width, int height)
    {
        var list = art.Sprites.LoadAll(sheet);
        Assert.Equal(frames, list.Length);
        // Compares the order too: sorted as text, ic9_10 would come before ic9_2 and the animation
        // would jump.
        Assert.Equal(Enumerable.Range(0, frames).Select(i => sheet + "_" + i), list.Select(s => s.name));
        if (width > 0) Assert.All(list, s => Assert.Equal((width, height), (s.width, s.height)));
        AssertConsecutiveDiffer(list);
    }

    /// <summary>
    /// The number is the last frame's index, not a count: 40 stands for 41 frames, from 00 to 40.
    /// </summary>
    [Theory]
    [InlineData("01/anima", 40, "00")]
    [InlineData("02/ani_contorno_", 10, "0")]
    [InlineData("03/ani_h_", 10, "0")]
    [InlineData("04/ani_linha_dupla_", 10, "0")]
    [InlineData("05/ani_linha_", 10, "0")]
    public void Card_win_animations_move_from_frame_to_frame(string prefix, int last, string format) =>
        AssertConsecutiveDiffer(Series(prefix, 0, last, format).Select(n => art.Sprites.Load(n)!).ToArray());

    /// <summary>
    /// The two series are joined into one list, so the pair where they meet is compared as well,
    /// over the length of the smaller picture.
    /// </summary>
    [Fact]
    public void Safe_selection_and_line_icon_frames_differ() =>
        AssertConsecutiveDiffer(Series("safe_select_", 0, 1).Concat(Series("line_icon_open_", 0, 2)).Select(n => art.Sprites.Load(n)!).ToArray());

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Pattern_overlay_lights_exactly_its_cells(int row)
    {
        var img = art.Sprites.Load("cl" + (row + 1).ToString("00"))!.image!;
        // One bit per cell, lowest first: a mask of binary 101 lights cells 0 and 2. Row 0 belongs
        // to cl01, hence the added 1 in the name.
        var mask = SlotConf.bingoPrize[row, 0];
        for (int j = 0; j < 15; j++)
        {
            // The frame runs just inside the cell's edge; its middle stays clear so the number reads.
            var c = CardArt.CellCentre(j);
            // Samples 6 pixels in from the cell's left edge, at mid height, where a lit cell has
            // its frame.
            var a = img.GetPixel((int)c.X - Layout.CardCellWidth / 2 + 6, (int)c.Y).a;
            var middle = img.GetPixel((int)c.X, (int)c.Y).a;
            // The shift binds tighter than the mask, so this tests bit j.
            if ((mask >> j & 1) == 1) Assert.True(a > 0.5f && middle < 0.3f, $"cell {j} of pattern {row}: frame alpha {a}, middle {middle}");
            else Assert.True(a < 0.02f && middle < 0.02f, $"cell {j} lit outside pattern {row} (alpha {a})");
        }
    }

    // The glass lies over the queued balls: its mouth, where they drop in from the bend, must sit above the
    // fifteenth ball's place, and nothing opaque may lie over any ball's number.
    [Fact]
    public void The_tubes_mouth_lies_over_the_last_balls_place_and_leaves_every_queued_ball_in_view()
    {
        var img = art.Sprites.Load("pipe")!.image!;
        // Takes the track from the code the table itself uses, so a change of the track moves the
        // places tested here with it.
        var track = TableScene.AddGameTrack(new BingoTrack()).track.Select(s => s!).ToArray();
        for (int k = 0; k < TableScene.BallCount; k++)
        {
            // The ball's place on the lower run, in the picture's pixels (the risen tube's middle is the run's line).
            var d = TableScene.QueueDistance(k) - track[..^1].Sum(s => s.Length);
            // The distance left after the earlier segments is measured along the last one. Its
            // start is counted from the middle, so half the work width turns it into a column of
            // the picture.
            float x = Layout.WorkWidth / 2f + track[^1].start.X + d, y = img.height / 2f;
            // Samples every 4 pixels in a square and skips points beyond radius 36, leaving the
            // ball's round face.
            for (float dy = -36; dy <= 36; dy += 4)
                for (float dx = -36; dx <= 36; dx += 4)
                    if (dx * dx + dy * dy <= 36 * 36)
                        Assert.True(img.GetPixel((int)(x + dx), (int)(y + dy)).a < 0.45f, $"ball {k}'s face is covered at ({x + dx}, {y + dy})");
            if (k == TableScene.BallCount - 1)
            {
                Assert.True(img.GetPixel((int)x, 10).a > 0.9f, "no mouth over the last ball's place");
                // Opaque 50 pixels to either side means a mouth at least 100 pixels wide, against
                // the 72 of the face tested above.
                Assert.True(img.GetPixel((int)x - 50, 10).a > 0.9f && img.GetPixel((int)x + 50, 10).a > 0.9f, "the mouth is narrower than a ball");
            }
        }
    }

    [Fact]
    public void Every_cue_is_a_clean_buffer_at_a_common_level()
    {
        // Sorted on both sides, so this asks for the same names, none missing and none extra, in
        // whatever order.
        Assert.Equal(AudioCtrl.CueNames.OrderBy(n => n), art.Sounds.Names.OrderBy(n => n));
        foreach (var name in AudioCtrl.CueNames)
        {
            var clip = art.Sounds.Load(name)!;
            Assert.True(clip.Seconds is > 0.05 and < 4, $"{name} lasts {clip.Seconds:0.00} s");
            Assert.Equal((44100, 1), (clip.sampleRate, clip.channels));
            // Widened to int first, because Math.Abs on a short throws for -32768.
            var peak = clip.samples.Max(s => Math.Abs((int)s));
            Assert.InRange(peak, 8000, 24000); // at most about -3 dBFS, never at full scale
            // Root mean square against full scale: a level of about 3,277, a tenth of 32768, gives
            // -20 dB.
            var rmsDb = 20 * Math.Log10(Math.Sqrt(clip.samples.Average(s => (double)s * s)) / 32768);
            // In sample values the range runs from about 1,640 to 5,500.
            Assert.InRange(rmsDb, -26, -15.5); // levels balanced: no cue much louder or quieter than the rest
            // Fades from silence: a jump at either end is heard as a click.
            int edge = 9; // 0.2 ms
            // The very first sample must be almost silent, and the first nine may rise only to
            // 2,000, so a quick attack is allowed but a jump is not.
            Assert.True(Math.Abs((int)clip.samples[0]) < 200 && clip.samples.Take(edge).All(s => Math.Abs((int)s) < 2000), $"{name} starts with a click");
            Assert.True(Math.Abs((int)clip.samples[^1]) < 200 && clip.samples.TakeLast(edge).All(s => Math.Abs((int)s) < 2000), $"{name} ends with a click");
        }
    }

    /// <summary>
    /// Replaces a frame of a sheet, a sprite in a subfolder and a sound, and adds one unreadable
    /// picture.
    /// </summary>
    [Fact]
    public void Files_in_the_assets_folder_replace_generated_art_by_name()
    {
        var folder = Path.Combine(art.CacheFolder, "assets");
        // The sprite's name contains a slash, so its replacement lies in a folder of that name.
        Directory.CreateDirectory(Path.Combine(folder, "01"));
        var red = new RgbaImage(10, 12);
        // Sets red and alpha and leaves green and blue at 0: solid red, which is told by its first
        // byte alone.
        for (int i = 0; i < red.pixels.Length; i += 4) { red.pixels[i] = 255; red.pixels[i + 3] = 255; }
        Png.Write(red, Path.Combine(folder, "ic0_2.png"));
        Png.Write(red, Path.Combine(folder, "01", "anima00.png"));
        File.WriteAllText(Path.Combine(folder, "logo.png"), "not a picture");
        File.WriteAllBytes(Path.Combine(folder, "sndPay.wav"), Wav.Encode(new SoundClip("x", [0, 1000, -1000, 0], 22050)));

        var sprites = new SpriteLibrary();
        var sounds = new SoundLibrary();
        var report = GameArt.Load(sprites, sounds, art.Text, folder, art.CacheFolder);

        // Pictures and sounds share one list of names without extensions; logo is absent because
        // its file could not be used.
        Assert.Equal(["01/anima00", "ic0_2", "sndPay"], report.Overridden);
        // The replacement keeps its own 10 x 12 and is not stretched to the icon's 176 x 160.
        Assert.Equal((10, 12), (sprites.Load("ic0_2")!.width, sprites.Load("ic0_2")!.height));
        // The library must offer the new sprite through the sheet as well, or an animation would
        // still show the old frame.
        Assert.Same(sprites.Load("ic0_2"), sprites.LoadAll("ic0")[2]);
        Assert.Equal(255, sprites.Load("01/anima00")!.image!.pixels[0]);
        Assert.Equal(art.Sprites.Load("logo")!.width, sprites.Load("logo")!.width); // unreadable file: generated kept
        Assert.Equal(new short[] { 0, 1000, -1000, 0 }, sounds.Load("sndPay")!.samples);
        // The sample rate comes from the file, not from the 44,100 of the generated cues.
        Assert.Equal(22050, sounds.Load("sndPay")!.sampleRate);
    }

    /// <summary>
    /// The share of pixels whose alpha is above 16 of 255, so faint haze does not count as content.
    /// Alpha is the fourth byte of each pixel, hence the start at 3.
    /// </summary>
    static double Opaque(RgbaImage img)
    {
        int n = 0;
        for (int i = 3; i < img.pixels.Length; i += 4) if (img.pixels[i] > 16) n++;
        return n / (double)(img.width * img.height);
    }

    /// <summary>
    /// Compares each frame with the one before it; a list of one or none passes without a check.
    /// </summary>
    static void AssertConsecutiveDiffer(Sprite[] frames)
    {
        for (int i = 1; i < frames.Length; i++)
        {
            var a = frames[i - 1].image!.pixels;
            var b = frames[i].image!.pixels;
            long diff = 0;
            for (int k = 0; k < Math.Min(a.Length, b.Length); k++) diff += Math.Abs(a[k] - b[k]);
            // The bar is an average difference of 1/50 per byte. A 176 x 160 frame has 112,640
            // bytes and needs more than 2,252, about three pixels going from clear black to solid
            // white.
            Assert.True(diff > a.Length / 50, $"{frames[i - 1].name} and {frames[i].name} look the same");
        }
    }
}

[Collection("art")]
public sealed class GalleryExportTests(ArtFixture art)
{
    /// <summary>
    /// Writes the whole gallery to disk and reads it back, so a file that exists but cannot be
    /// decoded fails too.
    /// </summary>
    [Fact]
    public void Export_writes_a_contact_sheet_per_page_and_every_cue_as_a_readable_wav()
    {
        var folder = Path.Combine(art.CacheFolder, "export");
        var catalog = ArtCatalog.Build();
        var files = ContactSheets.Export(folder, catalog, art.Sprites, art.Sounds, new TextPainter(art.Text));

        var pages = ContactSheets.Pages(catalog);
        Assert.Equal(pages.Count + 1, files.Count(f => f.EndsWith(".png"))); // and the cues' waveforms
        Assert.All(files.Where(f => f.EndsWith(".png")), f => Assert.NotNull(Png.Read(f)));
        // Every sprite is on some page.
        Assert.Empty(art.Sprites.SpriteNames.Except(pages.SelectMany(p => p.Names)));
        foreach (var name in AudioCtrl.CueNames)
        {
            var clip = Wav.Decode(name, File.ReadAllBytes(Path.Combine(folder, "sounds", name + ".wav")));
            // 16-bit samples pass through WAV without loss, so equality is exact.
            Assert.Equal(art.Sounds.Load(name)!.samples, clip.samples);
        }
    }
}

[Collection("art")]
public sealed class GallerySceneTests(ArtFixture art)
{
    [Fact]
    public void Gallery_pages_through_the_sprites_and_plays_a_cue_when_its_name_is_pressed()
    {
        var catalog = ArtCatalog.Build();
        var host = new HeadlessHost(GalleryScene.Build(catalog, art.Sprites, art.Sounds));
        host.Step();
        Assert.Same(art.Sprites.Load("ic0_0"), host.Sprite("ic0_0"));

        // Each press is followed by a step so that the scene handles it before the next look.
        host.Press("previous").Step(); // wraps round to the last page: the cues
        host.Press("cue sndPay").Step();
        Assert.Contains("play sndPay", host.Audio.events);

        // From the last page the first press wraps to the first page and the second reaches the
        // page after it, where sprite 01 is shown.
        host.Press("next").Press("next").Step();
        Assert.Same(art.Sprites.Load("01"), host.Sprite("01"));
    }
}

[Collection("art")]
public sealed class ArtDemoPageTests(ArtFixture art)
{
    [Fact]
    public void Demo_icons_cycle_through_their_win_frames()
    {
        var scene = new Scene { Sprites = art.Sprites, Sounds = art.Sounds };
        var root = scene.CreateRoot("page");
        new SlotBingo.Demo.ArtDemoPage().Build(scene, root);
        var host = new HeadlessHost(scene);
        var seen = new HashSet<string>();
        // Sixty steps of 1/30 second make two seconds, in which all four frames must turn up. The
        // set ignores repeats.
        for (int i = 0; i < 60; i++)
        {
            host.Step(1f / 30);
            seen.Add(host.Sprite("art ic0 0")!.name);
        }
        Assert.Equal(["ic0_0", "ic0_1", "ic0_2", "ic0_3"], seen.Order());
    }
}
