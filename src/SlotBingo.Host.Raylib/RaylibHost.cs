using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Raylib;

/// <summary>Options of the native window.</summary>
public sealed record WindowOptions(string Title = "SlotBingo", int Width = 1280, int Height = 720, bool Audio = true, bool Verbose = false)
{
    /// <summary>Stop after this many frames (0 runs until the window closes): for smoke runs and measurements.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Frame rate cap; 0 draws as fast as the machine can (for measuring): frames that draw follow each
    /// other at once, while passes with nothing to draw keep the pace of 60 a second, so a run of so many
    /// frames lasts long enough for the game to get going.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Open the window hidden (tests: the frame is still drawn and can be captured).</summary>
    public bool Hidden { get; init; }

    /// <summary>Draw every frame into a 1920 x 1080 target and scale that to the window, instead of drawing
    /// straight into the window. Slower under a software renderer; kept for comparing the two.</summary>
    public bool ViaRenderTexture { get; init; }

    /// <summary>Draw every frame whole, straight into the window, instead of drawing again only the parts that
    /// changed into a kept layer (for comparing the two).</summary>
    public bool NoLayer { get; init; }

    /// <summary>Keep the pictures at their full size on the graphics card whatever the window's size, instead of
    /// at the window's own scale (for screenshots of the whole work area, which show them at full size).</summary>
    public bool FullScaleArt { get; init; }

    /// <summary>How long the large pictures of what the window no longer shows stay on the graphics card, once it
    /// rests, after they were last drawn: a screen left for a moment shows again at once, one left for longer is
    /// made again from its files.</summary>
    public double KeepUnshownSeconds { get; init; } = 10;

    /// <summary>Give every sprite its own texture instead of packing them into atlases (for comparing the two).</summary>
    public bool SeparateTextures { get; init; }

    /// <summary>Colour of the letterbox bars and of the work area behind the scene.</summary>
    public Rgba Background { get; init; } = Rgba.FromBytes(8, 22, 14);

    /// <summary>Called once the first frame is on screen, with the milliseconds since the process started.</summary>
    public Action<double>? FirstFrame { get; init; }

    /// <summary>Called after every pass of the frame loop, drawn or not, with its times.</summary>
    public Action<FramePass>? FrameTime { get; init; }

    /// <summary>Called once the frame loop ends, before the window closes, with the memory line (also in the log).</summary>
    public Action<string>? MemoryAtExit { get; init; }

    /// <summary>Sprites of the scene that make the window's icon, one per size.</summary>
    public IReadOnlyList<string> IconSprites { get; init; } = [];

    /// <summary>Where the window was left last time; it opens there (or centred, when that is off every monitor).
    /// Null opens a centred window of <see cref="Width"/> x <see cref="Height"/>.</summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>Called on the main thread when the window's placement has settled after a move, a resize or a
    /// full-screen toggle, and at close when it changed since: for remembering it.</summary>
    public Action<WindowPlacement>? PlacementChanged { get; init; }

    /// <summary>Asked a few times a second, on the main thread: true when another start of the game wants this
    /// window forward (restored if minimised, raised and focused).</summary>
    public Func<bool>? ForwardRequested { get; init; }
}

/// <summary>One pass of the frame loop: whether it drew and presented a frame (a pass at rest only reads input
/// and steps the scene), the milliseconds since the previous pass ended, and the milliseconds the pass worked
/// (input, step, drawing, presenting), without its wait for the next beat.</summary>
public readonly record struct FramePass(bool Drawn, double IntervalMs, double WorkMs);

/// <summary>Runs a scene in a native window: draws it on the 1920 x 1080 work area, feeds it pointer input and frame time.</summary>
public static class RaylibHost
{
    public const int NoDisplay = 3;

    public static string NoDisplayMessage => $"cannot open X display '{X11Display.Name}' (run under xvfb-run)";

    /// <summary>Whether a window could open here: a mode with slow preparations asks first, so that a
    /// machine without a display hears so at once.</summary>
    public static bool CanOpenWindow() => X11Display.CanOpen();

    // A frame never advances the game by more than this, so a stall (window dragged, machine busy)
    // does not make timed sequences jump.
    const float MaxFrameTime = 0.1f;

    // A scene at rest is presented again this often all the same: a window uncovered on a desktop without a
    // compositor may have lost its picture, and the window library says nothing of it.
    const double IdleRefreshSeconds = 1.0;

    // How long the screen stays unchanged before the garbage of its uploads is collected, and how much garbage is worth it.
    const double SettledSeconds = 2.0;

    // How long the window keeps one size before its pictures are stored again at its scale.
    const double SizeSettledSeconds = 0.3;
    const long CollectAfterBytes = 4L << 20;
    // While the screen never settles: how often it lets go of what it no longer shows.
    const double MovingTrimSeconds = 10;

    /// <summary>The size to open the window at: the saved or asked size, within the minimum, the largest size any
    /// window may have and the screen (when known).</summary>
    public static (int Width, int Height) InitialSize(WindowOptions options, (int Width, int Height)? screen)
    {
        var wanted = options.Placement ?? new WindowPlacement(0, 0, options.Width, options.Height, false);
        var monitor = screen is var (w, h) ? new ScreenRect(0, 0, w, h) : new ScreenRect(0, 0, WindowPlacement.MaxSide, WindowPlacement.MaxSide);
        var fit = WindowPlacement.Fit(wanted with { Width = Math.Min(wanted.Width, WindowPlacement.MaxSide), Height = Math.Min(wanted.Height, WindowPlacement.MaxSide) }, [monitor]);
        return (fit.Width, fit.Height);
    }

    /// <summary>Runs until the window is closed (or SIGTERM, or the frame limit); returns the process exit
    /// code: 0 on a clean close, 3 without a display (checked before raylib is touched, as it would crash).</summary>
    public static int Run(Scene scene, WindowOptions options)
    {
        var display = X11Display.Hold();
        if (display == null)
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return NoDisplay;
        }

        RaylibLog.Install(options.Verbose);
        // On a screen of twice the density the window is twice the pixels and raylib scales the drawing up to
        // them: the layout keeps its size and text and pictures are drawn at the screen's own resolution.
        // Without AlwaysRunWindow raylib waits in PollInputEvents (glfwWaitEvents, a poll without a timeout) for as
        // long as the window is minimised: the game stopped, and a SIGTERM at logout was never answered, so the
        // session's last values were lost. The game goes on minimised, and draws nothing then.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        R.SetConfigFlags(flags);
        // Answered from here on: a signal during the window's opening ends the game at its first frame.
        var lifetime = new Lifetime();
        using var term = QuitOn(PosixSignal.SIGTERM, lifetime);
        using var interrupt = QuitOn(PosixSignal.SIGINT, lifetime);
        using var hangUp = QuitOn(PosixSignal.SIGHUP, lifetime);
        // Our connection stays open until the window has its own: a busy server may refuse a connect that
        // follows a close, and raylib does not survive a refused one.
        // The size is fitted to the screen before the window opens: a window larger than the screen is refused
        // or crashes the window system. The placement is fitted again to the monitors once they can be asked.
        var (width, height) = InitialSize(options, X11Display.ScreenSize(display));
        using (display)
            R.InitWindow(width, height, options.Title);
        if (!R.IsWindowReady())
        {
            Console.Error.WriteLine("cannot open the game window");
            return NoDisplay;
        }


        WindowIcon.Set(scene, options.IconSprites);
        R.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (it closes panels), not to the window
        R.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        // The loop keeps its own pace (raylib's waits end in a busy loop, which keeps a core warm at rest).
        R.SetTargetFPS(0);
        var placement = new RaylibWindowControl(options.PlacementChanged);
        placement.Restore(options.Placement);

        var window = new WindowEvents();
        window.SetSize(R.GetScreenWidth(), R.GetScreenHeight());
        var dpi = R.GetWindowScaleDPI();
        Log.Debug($"window: {R.GetScreenWidth()}x{R.GetScreenHeight()}, drawn at {R.GetRenderWidth()}x{R.GetRenderHeight()} pixels (scale {dpi.X:0.##})");
        // The game's pictures and the fonts' rasters go to the graphics card at the window's scale, and leave memory.
        var texels = TexelScale(Letterbox.For(window.Width, window.Height), window);
        var fonts = new FontSet(gpu: true, texels, fullScale: options.FullScaleArt);
        var atlas = new SpriteAtlas { Separate = options.SeparateTextures, FullScale = options.FullScaleArt };
        atlas.Rescale(texels, scene.Sprites.All);
        var renderer = new SceneRenderer(fonts, atlas);
        var capture = new RaylibFrameCapture(scene, renderer, options.Background) { keepTarget = options.ViaRenderTexture };
        var copier = new RaylibSpriteCopier(atlas);
        RaylibAudioChannel? audio = options.Audio ? new RaylibAudioChannel(options.Verbose) : null;

        var previousMetrics = scene.TextMetrics;
        var previousAudio = scene.Audio;
        scene.TextMetrics = fonts;
        if (audio != null) scene.Audio = audio;
        scene.Services.Set(window);
        scene.Services.Set<IWindowControl>(placement);
        var previousLifetime = scene.Services.Get<IAppLifetime>();
        scene.Services.Set<IAppLifetime>(lifetime);
        scene.Services.Set<IFrameCapture>(capture);
        scene.Services.Set(copier);
        scene.Services.Set<ITextureCopier>(copier);
        switch (scene.Services.Get<IDevice>())
        {
            case null:
                scene.Services.Set<IDevice>(new FallbackDevice(window));
                break;
            case DesktopDevice desktop: // the application's device reports the window's size and focus
                desktop.ScreenSize = () => (window.Width, window.Height);
                window.FocusChanged += desktop.RaiseFocusChanged;
                break;
        }

        try
        {
            Loop(scene, options, window, placement, renderer, capture, audio, lifetime);
            var memory = MemoryLine(renderer);
            Log.Info(memory);
            options.MemoryAtExit?.Invoke(memory);
            placement.Close();
        }
        finally
        {
            scene.TextMetrics = previousMetrics;
            scene.Audio = previousAudio;
            if (previousLifetime != null) scene.Services.Set(previousLifetime);
            audio?.Dispose();
            capture.Dispose();
            copier.windowOpen = false;
            atlas.Dispose();
            fonts.Dispose();
            R.CloseWindow();
        }
        return 0;
    }

    /// <summary>An empty window of the options' size, cleared every frame and nothing else: what the window
    /// library and the runtime cost by themselves, to measure the game against. Same exit codes as <see cref="Run"/>.</summary>
    public static int RunEmpty(WindowOptions options)
    {
        var display = X11Display.Hold();
        if (display == null)
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return NoDisplay;
        }
        RaylibLog.Install(options.Verbose);
        R.SetConfigFlags(ConfigFlags.ResizableWindow);
        using (display)
            R.InitWindow(options.Width, options.Height, options.Title);
        if (!R.IsWindowReady()) return NoDisplay;
        bool quit = false;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Volatile.Write(ref quit, true); });
        R.SetTargetFPS(options.TargetFps);
        var bars = ToColor(options.Background);
        for (long frames = 0; !Volatile.Read(ref quit) && !R.WindowShouldClose();)
        {
            R.BeginDrawing();
            R.ClearBackground(bars);
            R.EndDrawing();
            if (options.MaxFrames > 0 && ++frames >= options.MaxFrames) break;
        }
        R.CloseWindow();
        return 0;
    }

    /// <summary>
    /// The frame loop. Every frame reads the input and steps the scene (timers, sequences, motion), but a frame
    /// is drawn and presented only when it would look different from the one on screen (see
    /// <see cref="SceneSignature"/>), when the window changed, and once a second at rest: a game left on its
    /// menu leaves the machine idle, and anything that moves is drawn at the full rate.
    /// </summary>
    static void Loop(Scene scene, WindowOptions options, WindowEvents window, RaylibWindowControl placement,
        SceneRenderer renderer, RaylibFrameCapture capture, RaylibAudioChannel? audio, Lifetime lifetime)
    {
        var clock = Stopwatch.StartNew();
        var sizedBox = default(Letterbox);
        double trimmedAt = -1, lastMovingTrim = 0;
        double sizedAt = 0;
        double lastEnd = 0, lastStart = 0, lastPresent = double.NegativeInfinity, nextFrame = 0;
        double period = options.TargetFps > 0 ? 1.0 / options.TargetFps : 0;
        // Uncapped, a pass with nothing to draw still waits for this beat: it costs next to nothing, and
        // without a wait a run of N frames would be over before anything on screen had moved.
        const double IdleBeat = 1.0 / 60;
        double lastChange = 0, nextForwardLook = 0;
        long uploadedAtCollect = 0;
        int shown = 0, lastLook = 0;
        // The window's picture is kept in a layer and drawn again only where it changed, where the layer maps
        // one to one onto the window's pixels (not on a screen of twice the density, where raylib scales).
        bool layered = !options.ViaRenderTexture && !options.NoLayer;
        bool everFocused = false, firstFrame = true;
        long frames = 0;
        var bars = ToColor(options.Background);
        var keys = new RaylibKeys();
        using var rawButtons = X11RawButtons.TryOpen();
        using var windowClicks = rawButtons == null ? WindowsMouseMessages.TryOpen(WindowHandle()) : null;
        Log.Debug(rawButtons != null ? "quick clicks: the display server's raw button events"
            : windowClicks != null ? "quick clicks: the window's mouse messages" : "quick clicks: not available on this display");
        var lostClicks = new LostClicks();

        // The frame's own values that the drawing reads: the drawing is one delegate made once, not a closure
        // made anew for every frame.
        var box = default(Letterbox);
        bool minimised = false, presented = false;
        double start = 0;
        Action draw = () =>
        {
            // Nothing to see: a minimised window is drawn again when it is restored (its look changes then).
            if (minimised) return;
            var look = HashCode.Combine(SceneSignature.Of(scene), box, minimised);
            if (look == shown && start - lastPresent < IdleRefreshSeconds) return;
            if (look != shown) lastChange = start;
            shown = look;
            lastPresent = start;
            presented = true;
            R.BeginDrawing();
            bool cached = layered && !options.ViaRenderTexture && R.GetRenderWidth() == window.Width && R.GetRenderHeight() == window.Height
                && !(look == lastLook && !renderer.HasLayer);
            // The layer covers every pixel of the window, bars included: clearing under it is work for nothing.
            if (!cached) R.ClearBackground(bars);
            if (options.ViaRenderTexture)
            {
                var rt = capture.Render();
                R.DrawTexturePro(rt.Texture, new Rectangle(0, 0, Letterbox.WorkWidth, -Letterbox.WorkHeight),
                    new Rectangle(box.left, box.top, box.Width, box.Height), Vector2.Zero, 0, Color.White);
            }
            else if (cached)
            {
                renderer.DrawCached(scene, box, R.GetRenderWidth(), R.GetRenderHeight(), bars, full: false);
            }
            else
            {
                // Presented again unchanged after the layer was let go: drawn straight, no layer made for it.
                renderer.Draw(scene, box, clip: true);
            }
            lastLook = look;
        };

        while (!lifetime.QuitRequested && !R.WindowShouldClose())
        {
            var passStart = clock.Elapsed.TotalMilliseconds;
            placement.Frame(clock.Elapsed.TotalSeconds);
            if (options.ForwardRequested is { } forward && clock.Elapsed.TotalSeconds >= nextForwardLook)
            {
                nextForwardLook = clock.Elapsed.TotalSeconds + ForwardLookSeconds;
                if (forward()) ComeForward();
            }
            window.SetSize(R.GetScreenWidth(), R.GetScreenHeight());
            box = Letterbox.For(window.Width, window.Height);

            // Without a window manager the window may never get focus: only a focus once had can be lost.
            bool focused = R.IsWindowFocused();
            minimised = R.IsWindowMinimized();

            // A larger window stores its pictures and rasters its fonts again at its own scale (and a much smaller
            // one lets texels go), once its size has settled: a window dragged larger is not repainted at every
            // step, nor a minimised one.
            if (box != sizedBox)
            {
                sizedBox = box;
                sizedAt = clock.Elapsed.TotalSeconds;
            }
            if (!minimised && window.Width >= WindowPlacement.MinWidth && window.Height >= WindowPlacement.MinHeight
                && clock.Elapsed.TotalSeconds - sizedAt > SizeSettledSeconds)
            {
                var texels = TexelScale(box, window);
                bool art = renderer.Atlas.Rescale(texels, scene.Sprites.All), type = renderer.Fonts.Rescale(texels);
                if (art || type)
                {
                    renderer.ReleaseLayer();
                    Log.Debug($"pictures stored at {renderer.Atlas.Scale:0.###} of their size: {renderer.Atlas.Describe()}; fonts {renderer.Fonts.Describe()}");
                }
            }
            everFocused |= focused;
            window.SetForeground(!minimised && (focused || !everFocused));

            var mouse = R.GetMousePosition();
            bool pressed = R.IsMouseButtonPressed(MouseButton.Left);
            if (pressed && box.ToWork(mouse) is { } down) scene.PointerDown(down);
            // a release over a bar still ends the press (away from every button, so it clicks nothing)
            if (R.IsMouseButtonReleased(MouseButton.Left)) scene.PointerUp(box.ToWork(mouse) ?? new Vector2(float.MaxValue));
            // A click pressed and released between two frames never shows in the button's state: the display
            // server's own count of presses finds it, and it lands where the pointer is, over this window.
            var (devicePresses, deviceDown) = rawButtons?.Read() ?? windowClicks?.Read() ?? (0, false);
            int lost = lostClicks.Next(pressed ? 1 : 0, devicePresses, deviceDown);
            if (lost > 0 && R.IsCursorOnScreen() && box.ToWork(mouse) is { } at)
                for (int i = 0; i < lost; i++)
                {
                    scene.PointerDown(at);
                    scene.PointerUp(at);
                }
            var presses = keys.ReadFrame();
            for (int i = 0; i < presses.Count; i++) scene.KeyDown(presses[i]);
            scene.PadFrame(RaylibPads.Read());

            start = clock.Elapsed.TotalSeconds;
            var dt = firstFrame ? 1f / 60 : (float)Math.Clamp(start - lastStart, 0, MaxFrameTime);
            lastStart = start;

            presented = false;
            scene.Step(dt, draw);
            // Presenting also reads the window's events; a frame that presents nothing reads them itself.
            if (presented) R.EndDrawing();
            else R.PollInputEvents();
            audio?.Update();
            var worked = clock.Elapsed.TotalMilliseconds - passStart;

            // Pictures uploaded since the screen last settled left their pixels behind as garbage, and a game at
            // rest allocates nothing that would collect them: once the screen has been still a while, give that
            // memory back to the system. Nothing moves then, so the pause shows nowhere.
            // A screen at rest needs no layer to redraw parts of: its memory goes back until something moves.
            // The large pictures of what the screen no longer shows go too, a while after they were last drawn.
            if (!presented && start - lastChange > SettledSeconds)
            {
                var freed = renderer.Atlas.FreeUndrawn(options.KeepUnshownSeconds);
                if (freed > 0) Log.Debug($"at rest: {freed >> 10} KB of pictures not shown freed: {renderer.Atlas.Describe()}");
                if (lastChange != trimmedAt) renderer.ReleaseLayer();
                if (lastChange != trimmedAt || freed > 0) NativeHeap.GiveBack();
                trimmedAt = lastChange;
            }
            // A game that never rests (autoplay, a player pressing on hand after hand) lets go of the same things
            // now and then, in the wait before the next frame: what it has not shown for as long as a rest would
            // keep it, and the heap's free pages.
            else if (start - lastMovingTrim > MovingTrimSeconds)
            {
                lastMovingTrim = start;
                var freed = renderer.Atlas.FreeUndrawn(options.KeepUnshownSeconds);
                if (freed > 0) Log.Debug($"while moving: {freed >> 10} KB of pictures not shown freed: {renderer.Atlas.Describe()}");
                NativeHeap.GiveBack(); // about half a millisecond
            }
            if (!presented && start - lastChange > SettledSeconds && renderer.Atlas.UploadedBytes - uploadedAtCollect > CollectAfterBytes)
            {
                uploadedAtCollect = renderer.Atlas.UploadedBytes;
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }

            // Frames start on a steady beat; a frame that ran late starts the next one at once, and a long stall
            // starts a new beat rather than rushing frames to catch up.
            var beat = period > 0 ? period : presented ? 0 : IdleBeat;
            if (beat > 0)
            {
                nextFrame = Math.Max(nextFrame + beat, clock.Elapsed.TotalSeconds - beat);
                var wait = nextFrame - clock.Elapsed.TotalSeconds;
                if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            else
            {
                nextFrame = clock.Elapsed.TotalSeconds;
            }

            var now = clock.Elapsed.TotalMilliseconds;
            if (firstFrame)
            {
                firstFrame = false;
                options.FirstFrame?.Invoke((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
            }
            else
            {
                options.FrameTime?.Invoke(new FramePass(presented, now - lastEnd, worked));
            }
            lastEnd = now;
            if (options.MaxFrames > 0 && ++frames >= options.MaxFrames) break;
            if (frames == MemoryReportFrame) Log.Debug(MemoryLine(renderer));
        }
    }

    // SIGTERM (a logout, a service manager), SIGINT (Ctrl+C) and SIGHUP (its terminal closed) end the loop after the
    // frame, as the close button does, and the game saves on its way out instead of being killed mid-session.
    static PosixSignalRegistration QuitOn(PosixSignal signal, Lifetime lifetime) =>
        PosixSignalRegistration.Create(signal, c => { c.Cancel = true; lifetime.Quit(); });

    // The game's own Quit, the signals above and the close button all end the loop after the frame.
    sealed class Lifetime : IAppLifetime
    {
        volatile bool quit;

        public void Quit() => quit = true;

        public bool QuitRequested => quit;
    }

    // How often the loop looks for another start's request to come forward: soon enough that the player sees
    // the window answer the double-click, seldom enough to cost nothing at rest.
    const double ForwardLookSeconds = 0.25;

    static void ComeForward()
    {
        Log.Debug("another start of the game: the window comes forward");
        if (R.IsWindowMinimized()) R.RestoreWindow();
        R.SetWindowFocused();
    }

    // Ten seconds in: the start-up's garbage is gone and the screen has settled.
    const long MemoryReportFrame = 600;

    static string MemoryLine(SceneRenderer renderer)
    {
        var gc = GC.GetGCMemoryInfo();
        using var self = Process.GetCurrentProcess();
        return $"memory: resident {self.WorkingSet64 >> 20} MB; managed heap {gc.HeapSizeBytes >> 20} MB, committed {gc.TotalCommittedBytes >> 20} MB, {GC.GetTotalAllocatedBytes() >> 20} MB allocated since start; textures: {renderer.Atlas.Describe()}; fonts {renderer.Fonts.TextureBytes >> 20} MB {renderer.Fonts.Describe()}";
    }

    static unsafe nint WindowHandle() => (nint)R.GetWindowHandle();

    // Window pixels per work-area unit: raylib draws a screen of twice the density at twice the pixels.
    static float TexelScale(Letterbox box, WindowEvents window) =>
        box.scale * Math.Max(1f, R.GetRenderWidth() / (float)Math.Max(1, window.Width));

    internal static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));
}
