/*
 * Opens a window on the review pages, or measures frame times when a bench length is given. Run
 * reads the options once, then either hands them to Bench, which builds its own scene, or creates
 * the game's scene and puts a DemoShell around the sorted pages. The shell owns one root object
 * per page and switches between them by activating one and deactivating the last. Bench fills its
 * scene with moving pictures and texts, lets the window collect frame intervals and prints the
 * figures after it closes.
 */
using System.CommandLine;
using SlotBingo.Art;
using SlotBingo.Composition;
using SlotBingo.Host;
using SlotBingo.Host.Raylib;

namespace SlotBingo.Demo;

/// <summary>
/// The `demo` command: the window with a menu of review pages, the ones in <see cref="Pages"/> in order,
/// switched with the arrows or from the page list.
/// </summary>
public static class DemoCommand
{
    static readonly Option<int> Page = new("--page") { Description = "Open on this page (1 is the first).", HelpName = "N", DefaultValueFactory = _ => 1 };
    static readonly Option<int> BenchFrame = new("--bench-frame") { Description = "Measure frame times over N frames of a scene of 300 pictures and 50 texts.", HelpName = "N", Hidden = true };
    static readonly Option<bool> ViaTexture = new("--via-texture") { Description = "Draw through a full-size render target (to compare).", Hidden = true };

    static readonly Option<bool> SeparateTextures = new("--separate-textures") { Description = "One texture per picture instead of atlases (to compare).", Hidden = true };

    static readonly Option<string?> Assets = GalleryCommand.AssetsOption();
    static readonly Option[] All = [Assets, Page, BenchFrame, ViaTexture, SeparateTextures];

    public static Command Create()
    {
        var cmd = new Command("demo", "Open the window with review pages of the game's parts.");
        AddTo(cmd);
        return cmd;
    }

    static void AddTo(Command cmd)
    {
        foreach (var o in All) cmd.Options.Add(o);
        WindowCommandOptions.AddTo(cmd); // --frames, --screenshot, --no-audio, --verbose, --frame-stats
        cmd.SetAction(Run);
    }

    static int Run(ParseResult parsed)
    {
        ConsoleLog.Install(WindowCommandOptions.IsVerbose(parsed));
        var options = WindowCommandOptions.Read(parsed, "SlotBingo demo") with
        {
            ViaRenderTexture = parsed.GetValue(ViaTexture),
            SeparateTextures = parsed.GetValue(SeparateTextures),
        };
        // Without the option the value is 0, which falls through to the pages.
        if (parsed.GetValue(BenchFrame) is > 0 and var n) return Bench.Run(options, n);

        // Checked before the scene is created, so a machine without a display gets the message
        // without loading any art.
        if (!RaylibHost.CanOpenWindow())
        {
            Console.Error.WriteLine(RaylibHost.NoDisplayMessage);
            return RaylibHost.NoDisplay;
        }

        // Every page shows the game's own pictures and sounds, painted (or read from the cache) before the first frame.
        using var app = GameApp.Create(parsed, assets: parsed.GetValue(Assets));
        var shell = new DemoShell(app.Scene, FindPages());
        // Turns the page number, counted from 1, into an index: with seven pages, 99 gives 6 and 0
        // gives 0. The inner Max keeps the upper bound at 1 or more, since Clamp throws when it
        // lies below the lower one.
        shell.Show(Math.Clamp(parsed.GetValue(Page), 1, Math.Max(1, shell.PageCount)) - 1);
        if (WindowCommandOptions.ScreenshotPath(parsed) is { } path) app.ScreenshotAt(options.MaxFrames, path);
        return app.Run(options, WindowCommandOptions.WantsFrameStats(parsed));
    }

    /// <summary>
    /// Every page, by order then title. A written list rather than a search of the assembly, so the
    /// trimmed native build keeps them all; a test checks that no page is left out of it.
    /// </summary>
    public static List<IDemoPage> FindPages() =>
        Pages()
            .OrderBy(p => p.Order).ThenBy(p => p.Title, StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// The order written here has no effect on the menu, as FindPages sorts by Order and Title. A
    /// new page must be added here to be shown.
    /// </summary>
    static IEnumerable<IDemoPage> Pages() =>
    [
        new DemoHostPage(),
        new TableBallTrackDemoPage(),
        new TableCardDemoPage(),
        new TableLinesDemoPage(),
        new HelpPagesDemoPage(),
        new ArtDemoPage(),
        new PlatformDemoPage(),
    ];
}

/// <summary>
/// The frame around the pages: the felt, a top bar with the page's title, arrows and a page list.
/// Pages are built the first time they are shown; a page that fails to build shows its error instead.
/// </summary>
sealed class DemoShell
{
    static readonly Rgba Gold = Rgba.FromBytes(242, 196, 80);
    static readonly Rgba Ink = Rgba.FromBytes(50, 28, 0);

    readonly Scene scene;
    readonly List<IDemoPage> pages;
    /// <summary>
    /// Runs parallel to pages; a slot stays null until its page is first shown.
    /// </summary>
    readonly SceneObject?[] roots;
    readonly Text title, counter;
    readonly SceneObject list;
    /// <summary>
    /// Index of the page on screen, or -1 before the first Show, when there is nothing to hide.
    /// </summary>
    int current = -1;

    public DemoShell(Scene scene, List<IDemoPage> pages)
    {
        this.scene = scene;
        this.pages = pages;
        roots = new SceneObject?[pages.Count];

        var felt = scene.CreateRoot("demo_felt");
        felt.sortOrder = -100;
        felt.size = new(1920, 1080);
        felt.AddComponent<Image>().sprite = DemoArt.Felt("demo_felt", 960, 540);

        var bar = scene.CreateRoot("demo_bar");
        bar.sortOrder = 1000;
        // Positions count from the centre with y upwards, so a bar 96 high centred on 492 spans
        // 444 to 540, the top edge of the 1080 high area.
        bar.localPosition = new(0, 492, 0);
        bar.size = new(1920, 96);
        var back = bar.AddChild("back", 0, 0, 1920, 96).AddComponent<Panel>();
        back.color = Rgba.FromBytes(6, 26, 16, 235);
        var rule = bar.AddChild("rule", 0, -47, 1920, 3).AddComponent<Panel>();
        rule.color = Gold.WithAlpha(0.9f);
        DemoText.Add(bar, "brand", "SLOTBINGO", -800, 0, 280, 60, 44, Gold, bold: true).alignment = TextAlign.Left;
        title = DemoText.Add(bar, "title", "", 0, 0, 1000, 64, 44, Rgba.FromBytes(250, 240, 214), bold: true);
        counter = DemoText.Add(bar, "counter", "", 560, 0, 120, 50, 32, Gold.WithAlpha(0.85f));
        DemoButton.Style(bar.AddChild("prev", 680, 0, 84, 68), "<", Gold, Ink).AddListener(() => Show(current - 1));
        DemoButton.Style(bar.AddChild("next", 780, 0, 84, 68), ">", Gold, Ink).AddListener(() => Show(current + 1));
        // The list is created further down; the handler reads the field when pressed, by which
        // time the constructor has set it.
        DemoButton.Style(bar.AddChild("pages", -540, 0, 170, 64), "PAGES", Gold, Ink).AddListener(() => list!.SetActive(!list.activeSelf));

        list = scene.CreateRoot("demo_list");
        list.sortOrder = 1001;
        list.size = new(1920, 1080);
        list.AddComponent<PressBlocker>();
        list.AddChild("dim", 0, 0, 1920, 1080).AddComponent<Panel>().color = Rgba.Black.WithAlpha(0.6f);
        // Rows shrink once more than eight pages share the 800 units: seven pages get 90 each, ten
        // get 80. The sheet therefore stays at most 880 high.
        float h = Math.Min(90, 800f / Math.Max(1, pages.Count));
        var sheet = list.AddChild("sheet", 0, 0, 900, pages.Count * h + 80).AddComponent<Panel>();
        sheet.color = Rgba.FromBytes(10, 48, 30, 245);
        sheet.cornerRadius = 26;
        sheet.outlineColor = Gold;
        sheet.outlineWidth = 3;
        for (int i = 0; i < pages.Count; i++)
        {
            // A copy per turn, because the handlers would otherwise share the loop variable and
            // see its final value.
            int index = i;
            // Centres the rows on the sheet: with seven pages of 90 the first lies at 270 and the
            // last at -270. The 14 taken off the height is the gap between buttons.
            var b = list.AddChild("page" + i, 0, (pages.Count - 1) / 2f * h - i * h, 820, h - 14);
            DemoButton.Style(b, $"{i + 1}. {pages[i].Title}", Gold, Ink).AddListener(() => { list.SetActive(false); Show(index); });
        }
        list.SetActive(false);
    }

    public int PageCount => pages.Count;

    public void Show(int index)
    {
        if (pages.Count == 0)
        {
            title.text = "No pages";
            return;
        }
        // Wraps both ways, so the arrows need no bounds of their own. The remainder keeps its sign
        // in C#: with seven pages, -1 stays -1, plus 7 is 6, while 7 becomes 0.
        index = ((index % pages.Count) + pages.Count) % pages.Count;
        if (current >= 0) roots[current]?.SetActive(false);
        current = index;
        // Built once and kept, an error page included, so a page that failed is not tried again
        // when shown later.
        roots[index] ??= Build(index);
        roots[index]!.SetActive(true);
        title.text = pages[index].Title;
        counter.text = $"{index + 1} / {pages.Count}";
    }

    /// <summary>
    /// Returns a root even when the page throws; whatever the page had added before failing stays
    /// under it, beside the error text.
    /// </summary>
    SceneObject Build(int index)
    {
        var root = scene.CreateRoot("page_" + index);
        root.size = new(1920, 1080);
        try
        {
            pages[index].Build(scene, root);
        }
        catch (Exception e)
        {
            Log.Warn($"demo page '{pages[index].Title}' failed: {e.Message}");
            DemoText.Add(root, "error", "This page failed to build:\n" + e.GetType().Name + ": " + e.Message, 0, 0, 1600, 300, 40, Rgba.FromBytes(255, 120, 100));
        }
        return root;
    }
}

/// <summary>The frame-time measurement: 300 moving pictures from the atlas and 50 texts, no frame cap.</summary>
static class Bench
{
    public static int Run(WindowOptions options, int frames)
    {
        var scene = new Scene();
        var felt = scene.CreateRoot("felt");
        felt.size = new(1920, 1080);
        felt.AddComponent<Image>().sprite = DemoArt.Felt("bench_felt", 960, 540);
        Rgba[] colours = [Rgba.FromBytes(220, 40, 40), Rgba.FromBytes(40, 110, 220), Rgba.FromBytes(240, 190, 40), Rgba.FromBytes(40, 170, 80)];
        var sprites = Enumerable.Range(0, 20).Select(i => DemoArt.Ball("bench_ball" + i, 150, colours[i % 4])).ToArray();
        // A fixed seed gives the same layout on each run, so figures can be compared between
        // drawing options.
        var rnd = new Random(1);
        var holder = scene.CreateRoot("items");
        for (int i = 0; i < 300; i++)
        {
            var o = holder.AddChild("img" + i, rnd.Next(-880, 880), rnd.Next(-480, 480));
            var img = o.AddComponent<Image>();
            img.sprite = sprites[i % sprites.Length];
            img.color = Rgba.White.WithAlpha(0.85f);
            o.AddComponent<Drift>().phase = i;
        }
        for (int i = 0; i < 50; i++)
            DemoText.Add(holder, "txt" + i, $"BOA SORTE {i:00} ¡olé!", rnd.Next(-700, 700), rnd.Next(-500, 500), 0, 0, 36, Rgba.White);

        var captureMs = new List<double>();
        // The sequence fills captureMs while the window runs; the list is read only after Run
        // returns.
        scene.StartSequence(TimeCaptures(scene, captureMs));
        var times = new List<double>(frames);
        double startup = 0;
        // Asks for 30 frames beyond the requested count to make up for the 30 skipped below.
        var o2 = options with { MaxFrames = frames + 30, TargetFps = 0, Audio = false, FirstFrame = ms => startup = ms, FrameTime = p => times.Add(p.IntervalMs) };
        var rc = RaylibHost.Run(scene, o2);
        if (rc != 0) return rc;
        var steady = times.Skip(30).OrderBy(t => t).ToArray(); // the first frames upload textures and warm up
        // Happens when the window closes within the first 30 frames; the indexing below would
        // throw on an empty array.
        if (steady.Length == 0) return 0;
        // The sorted times are indexed directly: with 300 frames the median is element 150 and p95
        // element 285.
        Console.WriteLine($"frames {steady.Length}: median {steady[steady.Length / 2]:0.00} ms, p95 {steady[(int)(steady.Length * 0.95)]:0.00} ms" +
                          $"; frame capture {(captureMs.Count > 0 ? captureMs.Order().ElementAt(captureMs.Count / 2) : 0):0.0} ms" +
                          $" ({(options.ViaRenderTexture ? "via render target" : "direct")}, {(options.SeparateTextures ? "separate textures" : "atlas")}); first frame {startup:0} ms after start");
        return 0;
    }

    // A few full-frame read-backs in the middle of the run (their frames are left out of the figures).
    static IEnumerator<Wait> TimeCaptures(Scene scene, List<double> ms)
    {
        while (scene.frameCount < 20) yield return Wait.NextFrame;
        // Starting at frame 20 and taking about a frame each, the five captures fall within the 30
        // frames that Run discards.
        for (int i = 0; i < 5; i++)
        {
            // Waits until the frame is drawn, so the capture has a finished picture to read.
            yield return Wait.EndOfFrame;
            var sw = System.Diagnostics.Stopwatch.StartNew();
            scene.Services.Get<IFrameCapture>()?.Capture();
            ms.Add(sw.Elapsed.TotalMilliseconds);
            yield return Wait.NextFrame;
        }
    }

    sealed class Drift : Component
    {
        public float phase;

        public override void Update(float dt)
        {
            // Each picture starts at its own index as phase, which keeps them out of step; the
            // direction of drift comes round about every 6.3 seconds.
            phase += dt;
            gameObject.localAngle += dt * 20;
            gameObject.localPosition += new System.Numerics.Vector3(MathF.Sin(phase) * 0.5f, MathF.Cos(phase) * 0.5f, 0);
        }
    }
}
