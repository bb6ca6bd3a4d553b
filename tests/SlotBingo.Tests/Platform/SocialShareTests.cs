/*
 * Tests sharing a picture of the screen, of one object's box or of an icon, checking the result
 * codes, the file in the cache folder and the log. The constructor registers the device and the
 * frame capture in a headless scene and attaches the sharing component; the tests then pass
 * options whose callback appends each code to one list. A screen share reports only after a host
 * step, while ShareApp reports before it returns. The race test starts this assembly again as
 * child processes, where ShareRaceChild takes over before the runner's Main and sends its counts
 * back on standard output.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Platform.Share;

namespace SlotBingo.Tests.Platform;

public sealed class SocialShareTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly HeadlessDevice device = new();
    readonly SolidFrameCapture capture = new();
    readonly List<string> log = new();
    readonly IDisposable logCapture;
    /// <summary>
    /// Holds the codes in the order they were reported, so comparing the whole list also proves
    /// that no share reported twice.
    /// </summary>
    readonly List<int> results = new();

    /// <summary>
    /// The log capture starts last, so lines written while attaching are not in the list the tests
    /// search.
    /// </summary>
    public SocialShareTests()
    {
        host.Scene.Services.Set<IDevice>(device);
        host.Scene.Services.Set<IFrameCapture>(capture);
        SocialShare.Attach(host.Scene);
        // The lock keeps two threads that log at once from appending to the list together.
        logCapture = Log.Capture(line => { lock (log) log.Add(line); });
    }

    public void Dispose()
    {
        logCapture.Dispose();
        // Reads the folder the device has now. When a test has pointed it at a plain file,
        // Directory.Exists is false and nothing is deleted here.
        foreach (var f in new[] { device.TemporaryCacheFolder })
            if (Directory.Exists(f)) Directory.Delete(f, true);
    }

    /// <summary>
    /// Computed at each use, so it follows a test that changes the device's folder.
    /// </summary>
    string SharePath => Path.Combine(device.TemporaryCacheFolder, SocialShare.FileName);

    SocialShareOptions Options() => new() { link = "https://store.example.com/apps/slotbingo", OnResult = results.Add };

    [Fact]
    public void ShareScreen_reports_0_after_the_frame_and_writes_a_png_of_the_whole_screen()
    {
        capture.Colour = Rgba.FromBytes(200, 40, 10);
        SocialShare.ShareScreen(host.Scene, Options());
        // The call only asks for the share: the frame is captured during the next step, so no code
        // may have arrived yet.
        Assert.Empty(results);

        host.Step();

        Assert.Equal([0], results);
        var png = Png.Read(SharePath);
        Assert.NotNull(png);
        Assert.Equal((1920, 1080), (png.width, png.height));
        Assert.Equal(Rgba.FromBytes(200, 40, 10), png.GetPixel(960, 540));
        Assert.Contains(SharePath, log);
        Assert.True(host.IsShown("ShareToastBox"));
        // The toast shows the shortened path, so the expected text goes through the same
        // FriendlyPath call with this machine's home folder.
        Assert.Contains(ShareToast.FriendlyPath(SharePath, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)), host.Text("ShareToastText"));
        // The toast must be up straight after the share and gone 4.25 seconds later.
        host.Seconds(4.25);
        Assert.False(host.IsShown("ShareToastBox"));
    }

    [Fact]
    public void Two_shares_leave_one_file_holding_the_second_image()
    {
        SocialShare.ShareScreen(host.Scene, Options());
        host.Step();
        capture.Colour = Rgba.FromBytes(0, 0, 255);
        SocialShare.ShareScreen(host.Scene, Options());
        host.Step();

        Assert.Equal([0, 0], results);
        // Listing the whole folder proves two things: the second share replaced the first file,
        // and no temporary file stayed behind.
        Assert.Equal([SharePath], Directory.GetFiles(device.TemporaryCacheFolder));
        Assert.Equal(Rgba.FromBytes(0, 0, 255), Png.Read(SharePath)!.GetPixel(0, 0));
    }

    [Fact]
    public void An_unwritable_cache_folder_gives_minus_3()
    {
        // A plain file takes the folder's path, so neither the folder nor a picture inside it can
        // be created. The GUID keeps parallel runs apart.
        var blocked = Path.Combine(Path.GetTempPath(), "SlotBingo-tests", "blocked-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(blocked)!);
        File.WriteAllText(blocked, "a file where the folder should be");
        device.TemporaryCacheFolder = blocked;
        try
        {
            SocialShare.ShareScreen(host.Scene, Options());
            host.Step();
            SocialShare.ShareApp(host.Scene, new Sprite("icon", new RgbaImage(8, 8)), Options());
            Assert.Equal([-3, -3], results);
            // This line is logged although neither share succeeds, so the picture is duplicated
            // before the write fails.
            Assert.Contains("Duplicated", log);
        }
        finally { File.Delete(blocked); }
    }

    /// <summary>A device whose cache folder cannot be made, as when the folder's place is taken.</summary>
    sealed class NoCacheDevice : IDevice
    {
        /// <summary>
        /// Answers everything but the cache folder and links, so that folder is the only thing that
        /// throws.
        /// </summary>
        readonly HeadlessDevice d = new();
        public string SystemLanguage => d.SystemLanguage;
        public int ScreenWidth => d.ScreenWidth;
        public int ScreenHeight => d.ScreenHeight;
        public DateTime LocalNow => d.LocalNow;
        public long UnixTime => d.UnixTime;
        public string TemporaryCacheFolder => throw new IOException("cannot create the cache folder");
        public string DataFolder => d.DataFolder;
        public bool OpenLink(string url) => false;
        /// <summary>
        /// The empty accessors satisfy the interface and keep no handler; this device never raises
        /// the event.
        /// </summary>
        public event Action<bool>? FocusChanged { add { } remove { } }
    }

    [Fact]
    public void A_cache_folder_the_device_cannot_make_gives_minus_3_not_a_crash()
    {
        // Replaces the device after the component was attached, and the shares below still meet
        // it. Here reading the folder property throws, whereas in the blocked folder test the path
        // is returned and writing to it fails.
        host.Scene.Services.Set<IDevice>(new NoCacheDevice());
        SocialShare.ShareScreen(host.Scene, Options());
        host.Step();
        SocialShare.ShareApp(host.Scene, new Sprite("icon", new RgbaImage(8, 8)), Options());
        Assert.Equal([-3, -3], results);
    }

    /// <summary>
    /// Positions are offsets of the box's centre from the centre of a 1920 x 1080 frame, y upwards;
    /// the expected rectangle counts y downwards from the top. In the first row the box's upper
    /// edge is 350 above the bottom, so its top is 1080 - 350 = 730.
    /// </summary>
    public static TheoryData<float, float, float, float, float, PixelRect> Boxes => new()
    {
        // 200 x 100 centred at (500, 300) from the frame's bottom-left: x 400..600, y 250..350 from the bottom
        { 500 - 960, 300 - 540, 200, 100, 1, new PixelRect(400, 1080 - 350, 200, 100) },
        // the same box at scale 1.5 is 300 x 150
        { 500 - 960, 300 - 540, 200, 100, 1.5f, new PixelRect(350, 1080 - 375, 300, 150) },
        // fractions truncate toward zero: left 859.75, bottom 489.5
        { 0, 0, 200.5f, 101, 1, new PixelRect(859, 1080 - 489 - 101, 200, 101) },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_box_is_the_objects_scaled_rectangle_in_frame_pixels(float x, float y, float w, float h, float scale, PixelRect expected)
    {
        var parent = host.Scene.CreateRoot("holder");
        parent.localScale = new Vector3(scale, scale, 1);
        // The parent's scale multiplies the child's position as well as its size. Dividing the
        // position by the scale first keeps the centre in place, so only the size changes between
        // the first two rows.
        var box = parent.AddChild("prize", x / scale, y / scale, w, h);
        Assert.Equal(expected, SocialShare.BoxRect(box, 1920, 1080));
    }

    [Fact]
    public void ShareScreenBox_writes_the_boxes_size()
    {
        var box = host.Scene.CreateRoot("prize");
        // The centre and size of the first Boxes row, placed directly on a root object; here the
        // written file is measured instead of the computed rectangle.
        box.localPosition = new Vector3(-460, -240, 0);
        box.size = new Vector2(200, 100);
        SocialShare.ShareScreenBox(host.Scene, box, Options());
        host.Step();
        Assert.Equal([0], results);
        var png = Png.Read(SharePath)!;
        Assert.Equal((200, 100), (png.width, png.height));
    }

    /// <summary>
    /// OnResult is optional: leaving it null must not stop the file from being written, and no host
    /// step is needed.
    /// </summary>
    [Fact]
    public void ShareApp_without_OnResult_writes_the_file_and_reports_nothing()
    {
        var icon = new Sprite("icon", new RgbaImage(64, 48));
        SocialShare.ShareApp(host.Scene, icon, new SocialShareOptions());
        Assert.Equal((64, 48), (Png.Read(SharePath)!.width, Png.Read(SharePath)!.height));
        Assert.Empty(results);
    }

    sealed class Copier : ITextureCopier
    {
        /// <summary>
        /// Returns a blank image of the source's size, which is enough because the test compares
        /// only dimensions.
        /// </summary>
        public RgbaImage? Copy(Sprite source) => new(source.width, source.height);
    }

    [Fact]
    public void ShareApp_with_an_unreadable_picture_writes_a_copy_and_leaves_the_callers_picture_alone()
    {
        var shown = new SceneObject("debug").AddComponent(new Image());
        SocialShare.GetSocialShareInstance(host.Scene)!.DebugImage(shown);
        // A sprite made from a width and height alone has no image to read pixels from.
        var gpuOnly = new Sprite("icon", 32, 16);

        SocialShare.ShareApp(host.Scene, gpuOnly, Options());
        // With no copier registered the pixels cannot be had, so the share fails; the same call
        // succeeds once the service is set.
        Assert.Equal([-3], results);

        host.Scene.Services.Set<ITextureCopier>(new Copier());
        SocialShare.ShareApp(host.Scene, gpuOnly, Options());

        Assert.Equal([-3, 0], results);
        Assert.Contains("Duplicated", log);
        Assert.Equal((32, 16), (Png.Read(SharePath)!.width, Png.Read(SharePath)!.height));
        // The copy must not be stored in the caller's sprite. The debug image shows a different
        // sprite, 32 wide like the source.
        Assert.Null(gpuOnly.image);
        Assert.NotSame(gpuOnly, shown.sprite);
        Assert.Equal(32, shown.sprite!.width);
    }

    [Fact]
    public void Without_a_sharing_component_ShareApp_reports_minus_2_and_ShareScreen_nothing()
    {
        // SocialShare.Attach was not called for this host. The single -2 is ShareApp's;
        // ShareScreen adds nothing even after a step, and neither call creates the instance
        // object.
        var bare = new HeadlessHost();
        SocialShare.ShareApp(bare.Scene, new Sprite("icon", new RgbaImage(4, 4)), Options());
        SocialShare.ShareScreen(bare.Scene, Options());
        bare.Step();
        Assert.Equal([-2], results);
        Assert.Null(bare.Scene.Find(SocialShare.InstanceName));
    }

    [Fact]
    public void Every_share_uses_the_one_instance_object()
    {
        SocialShare.ShareApp(host.Scene, new Sprite("icon", new RgbaImage(4, 4)), Options());
        SocialShare.ShareScreen(host.Scene, Options());
        host.Step();
        // Both kinds of share must reuse the object that Attach made, not add another root with
        // the same name.
        Assert.Single(host.Scene.Roots, r => r.name == SocialShare.InstanceName);
        Assert.Same(SocialShare.GetSocialShareInstance(host.Scene), host.Scene.Find(SocialShare.InstanceName)!.GetComponent<SocialShare>());
    }

    [Fact]
    public void A_cache_folder_another_user_planted_is_not_written_into_even_by_root()
    {
        // Only root can make a folder that belongs to someone else, and root is who the mode check fooled.
        if (!OperatingSystem.IsLinux() || SafeFile.EffectiveUserId != 0) return;
        using var p = new SlotBingo.Host.Tests.TempProfile();
        var planted = Directory.CreateDirectory(Path.Combine(p.Folder, "SlotBingo-root")).FullName;
        var victim = Path.Combine(p.Folder, "victim");
        File.WriteAllText(victim, "not the game's");
        // Links at the file's name and at the name a fixed temporary file would have.
        File.CreateSymbolicLink(Path.Combine(planted, SocialShare.FileName), victim);
        File.CreateSymbolicLink(Path.Combine(planted, SocialShare.FileName + ".tmp"), victim);
        // 0x1FF is octal 777: everyone may read, write and enter the folder.
        File.SetUnixFileMode(planted, (UnixFileMode)0x1FF);
        // With -h the links themselves change owner; without it chown would follow them and change
        // the victim file instead.
        Run("chown", "-h", "65534:65534", planted, Path.Combine(planted, SocialShare.FileName), Path.Combine(planted, SocialShare.FileName + ".tmp"));

        var desktop = new DesktopDevice(new GamePaths(p.Folder, p.Folder, planted));
        host.Scene.Services.Set<IDevice>(desktop);
        SocialShare.ShareApp(host.Scene, new Sprite("icon", new RgbaImage(8, 8)), Options());

        // The share still succeeds, but in another folder that the device chose, and the file
        // behind the links keeps its text.
        Assert.Equal([0], results);
        Assert.Equal("not the game's", File.ReadAllText(victim));
        var used = desktop.TemporaryCacheFolder;
        Assert.NotEqual(planted, used);
        Assert.NotNull(Png.Read(Path.Combine(used, SocialShare.FileName)));
        // Dispose cleans up only the headless device's folder, so the one chosen by the desktop
        // device is deleted here.
        Directory.Delete(used, true);
    }

    /// <summary>
    /// Runs a tool and fails the test on a non-zero exit code, so a half-made setup is not mistaken
    /// for a pass.
    /// </summary>
    static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Ids 0 to 5 give pictures from 64 x 48 up to 144 x 88, each a different size.
    /// </summary>
    const int Sharers = 6;

    [Fact]
    public void Shares_from_several_processes_into_one_folder_always_leave_a_whole_picture()
    {
        using var p = new SlotBingo.Host.Tests.TempProfile();
        // ToList starts the children at once and only once; a lazy query would start new ones each
        // time it was enumerated.
        var children = Enumerable.Range(0, Sharers).Select(i => ShareRaceChild.Start(p.Folder, i)).ToList();
        foreach (var c in children) c.StandardInput.WriteLine("go"); // all start together
        var reports = children.Select(c =>
        {
            var line = c.StandardOutput.ReadLineAsync();
            Assert.True(line.Wait(TimeSpan.FromSeconds(120)), "a sharing child did not finish");
            c.WaitForExit();
            c.Dispose();
            // A child that ended without writing gives a null line, which becomes a text that
            // cannot match the expected counts.
            return line.Result ?? "no report";
        }).ToList();

        // "shares failed torn": every child shared every time and read back only whole pictures.
        Assert.All(reports, r => Assert.Equal($"{ShareRaceChild.ShareCount} 0 0", r));
        // Once all have exited, only the shared file may remain, with no child's temporary file
        // beside it.
        Assert.Equal([SocialShare.FileName], Directory.GetFiles(p.Folder).Select(Path.GetFileName));
    }
}

/// <summary>
/// The test assembly started as a program with <see cref="Variable"/> set becomes one of several
/// processes that share into one folder and read the file back after every share.
/// </summary>
static class ShareRaceChild
{
    /// <summary>
    /// The value is the folder and the child's number joined by '|', so the folder's path must not
    /// contain that character.
    /// </summary>
    public const string Variable = "SLOTBINGO_TEST_SHARE_RACE";

#pragma warning disable CA2255 // the hidden entry of the race test must run before the runner's own Main
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunIfAsked()
    {
        // In an ordinary test run the variable is unset or empty, and loading the assembly goes on
        // as usual.
        if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 } arg) return;
        var parts = arg.Split('|');
        var folder = parts[0];
        int me = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        var host = new HeadlessHost();
        host.Scene.Services.Set<IDevice>(new HeadlessDevice { TemporaryCacheFolder = folder });
        SocialShare.Attach(host.Scene);
        // Each process its own size and colour, so a read-back can tell whose picture it is and whether it is whole.
        var icon = new Sprite("icon", Solid(64 + me * 16, 48 + me * 8, me));
        int shared = 0, failed = 0, torn = 0;
        // Waits for the parent's "go" after the setup is done, so differences in start-up time do
        // not spread the shares out.
        Console.In.ReadLine();
        for (int i = 0; i < ShareCount; i++)
        {
            // Starts at a value that is not success, so a callback that never comes counts as a
            // failure.
            int code = 1;
            SocialShare.ShareApp(host.Scene, icon, new SocialShareOptions { OnResult = c => code = c });
            if (code == 0) shared++;
            else failed++;
            // The file may by now be another child's picture; Whole accepts any child's, provided
            // it is complete.
            if (!Whole(Path.Combine(folder, SocialShare.FileName))) torn++;
        }
        Console.Out.WriteLine($"{shared} {failed} {torn}");
        Console.Out.Flush();
        // Ends the process here, so the test runner's own Main does not run in a child.
        Environment.Exit(0);
    }

    public const int ShareCount = 300;

    /// <summary>
    /// Fills four bytes per pixel and leaves the third at 0; child 2 gets 80, 200, 0, 255.
    /// </summary>
    static RgbaImage Solid(int w, int h, int me)
    {
        var img = new RgbaImage(w, h);
        for (int i = 0; i < img.pixels.Length; i += 4)
        {
            img.pixels[i] = (byte)(40 * me);
            img.pixels[i + 1] = 200;
            img.pixels[i + 3] = 255;
        }
        return img;
    }

    static bool Whole(string path)
    {
        byte[] bytes;
        // A file that is missing or cannot be opened counts as torn, just like one that does not
        // decode.
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException) { return false; }
        if (Png.Decode(bytes) is not { } img) return false;
        // Works out the child's number from the width. Width 96 gives 2, so the height must be 64;
        // width 100 also divides to 2 but fails the check against 64 + 2 * 16.
        int me = (img.width - 64) / 16;
        if (me < 0 || img.width != 64 + me * 16 || img.height != 48 + me * 8) return false;
        var expected = Solid(img.width, img.height, me).pixels;
        return img.pixels.AsSpan().SequenceEqual(expected);
    }

    public static Process Start(string folder, int me)
    {
        // Uses the dotnet host named by the environment if there is one, otherwise the one on the
        // path. Redirected streams and a changed environment both need UseShellExecute off.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(typeof(ShareRaceChild).Assembly.Location);
        start.Environment[Variable] = $"{folder}|{me}";
        return Process.Start(start)!;
    }
}
