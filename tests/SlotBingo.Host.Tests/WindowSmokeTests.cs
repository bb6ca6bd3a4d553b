using System.Diagnostics;
using System.Runtime.CompilerServices;
using SlotBingo.Host.Raylib;

namespace SlotBingo.Host.Tests;

/// <summary>raylib is one global window: tests that open it run alone.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>A test that needs an X display; skipped (with the reason) where there is none, since opening
/// a window without one crashes the test process.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!X11Display.CanOpen()) Skip = $"no X display '{X11Display.Name}': run the tests under xvfb-run";
    }
}

/// <summary>
/// raylib keeps one window, one GL context and its audio threads per process, so window tests run in a
/// child process of their own: whatever other tests did to the library in this process cannot touch
/// them, and a native crash fails the test instead of aborting the whole run.
/// </summary>
static class WindowChild
{
    public const string Variable = "SLOTBINGO_TEST_WINDOW_CHILD";

#pragma warning disable CA2255 // the hidden entry of the window test must run before the runner's own Main
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunIfAsked()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") return;
        try
        {
            WindowSmokeTests.DrawAndReadBack();
            Console.Out.WriteLine("ok");
            Environment.Exit(0);
        }
        catch (Exception e)
        {
            Console.Out.WriteLine(e.Message.ReplaceLineEndings(" "));
            Environment.Exit(1);
        }
    }

    /// <summary>Runs the window test in a fresh process; returns its exit code and what it printed.</summary>
    public static (int code, string output) Run()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(typeof(WindowChild).Assembly.Location);
        start.Environment[Variable] = "1";
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            child.Kill();
            return (-1, "the window child did not finish within 60 s");
        }
        return (child.ExitCode, output.Result.Trim());
    }
}

[Collection("window")]
public class WindowSmokeTests
{
    [WindowFact]
    public void A_hidden_window_draws_the_scene_and_reads_the_frame_back_at_full_size()
    {
        var (code, output) = WindowChild.Run();
        Assert.True(code == 0 && output == "ok", $"window child exited {code}: {output}");
    }

    internal static void DrawAndReadBack()
    {
        var scene = new Scene();
        var back = scene.CreateRoot("back");
        back.size = new(1920, 1080);
        back.AddComponent<Panel>().color = Rgba.FromBytes(200, 0, 0);
        var blue = new RgbaImage(10, 10);
        for (int i = 0; i < blue.pixels.Length; i += 4) { blue.pixels[i + 2] = 255; blue.pixels[i + 3] = 255; }
        blue.pixels[0] = 10; blue.pixels[3] = 128; // a half-transparent corner the copy must keep
        // a 10x10 picture stretched to 300x200, its centre at (-660, 340): pixels (150..450, 100..300) in the frame
        var pic = back.AddChild("pic", -660, 340, 300, 200);
        pic.AddComponent<Image>().sprite = new Sprite("blue", blue);
        var label = back.AddChild("label", 0, 0, 600, 100).AddComponent<Text>();
        label.text = "¡BOA SORTE!";
        label.fontSize = 80;

        RgbaImage? frame = null, corner = null, copy = null;
        ITextMeasurer? metrics = null;
        scene.StartSequence(Capture());
        IEnumerator<Wait> Capture()
        {
            yield return Wait.NextFrame;
            yield return Wait.EndOfFrame;
            var capture = scene.Services.Require<IFrameCapture>();
            frame = capture.Capture();
            corner = capture.Capture(new PixelRect(1900, 1060, 100, 100));
            metrics = scene.TextMetrics;
            copy = scene.Services.Require<RaylibSpriteCopier>().Copy(pic.GetComponent<Image>()!.sprite!);
        }

        var rc = RaylibHost.Run(scene, new WindowOptions(Audio: false) { Hidden = true, MaxFrames = 4, TargetFps = 0 });

        Assert.Equal(0, rc);
        Assert.NotNull(frame);
        Assert.Equal((1920, 1080), (frame!.width, frame.height));
        Assert.Equal(Rgba.FromBytes(200, 0, 0), frame.GetPixel(100, 900));
        Assert.Equal(Rgba.FromBytes(0, 0, 255), frame.GetPixel(350, 200));
        Assert.Equal(Rgba.FromBytes(0, 0, 255), frame.GetPixel(152, 298)); // near the picture's corners
        Assert.Equal(Rgba.FromBytes(0, 0, 255), frame.GetPixel(447, 102));
        Assert.Equal(Rgba.FromBytes(200, 0, 0), frame.GetPixel(453, 200)); // just right of it
        Assert.Equal(Rgba.FromBytes(200, 0, 0), frame.GetPixel(350, 320)); // below the picture
        Assert.Equal((20, 20), (corner!.width, corner.height)); // clipped to the frame
        Assert.Equal(blue.pixels, copy!.pixels); // the copy through the graphics card is exact
        Assert.IsType<FontSet>(metrics); // real font metrics while the window runs
        Assert.IsNotType<FontSet>(scene.TextMetrics); // and the headless ones back afterwards
        int lit = 0;
        for (int y = 500; y < 580; y++)
            for (int x = 700; x < 1220; x++)
                if (frame.GetPixel(x, y).g > 0.9f) lit++;
        Assert.True(lit > 1000, $"the text left only {lit} white pixels");
    }
}
