using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using SlotBingo.Host.Raylib;

namespace SlotBingo.Host.Tests;

/// <summary>
/// Once the window has rested, the large pictures of a screen no longer shown leave the graphics card (a while
/// after they were last drawn), and come back made again when the screen shows again; what the resting screen
/// shows stays. Runs in a child process, as every window test.
/// </summary>
[Collection("window")]
public class RestTests
{
    const string Variable = "SLOTBINGO_TEST_REST_CHILD", Keep = "SLOTBINGO_TEST_REST_KEEP";

#pragma warning disable CA2255 // the hidden entry of the window test must run before the runner's own Main
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunIfAsked()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") return;
        try
        {
            Console.Out.WriteLine(LeaveRestAndReturn(double.Parse(Environment.GetEnvironmentVariable(Keep)!, CultureInfo.InvariantCulture)));
            Environment.Exit(0);
        }
        catch (Exception e)
        {
            Console.Out.WriteLine(e.Message.ReplaceLineEndings(" "));
            Environment.Exit(1);
        }
    }

    // Made: the first screen's large picture, the second's, the first's small one (in an atlas, never freed).
    [WindowTheory]
    // the first screen's picture freed at rest and made again; the second's drawn through the rest, kept
    [InlineData(0, "made 2 1 1, shown again green")]
    // the first screen left for three seconds only: still there when it shows again
    [InlineData(10, "made 1 1 1, shown again green")]
    public void A_screen_left_loses_its_large_pictures_at_rest_and_shows_them_again(double keepSeconds, string expected)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(typeof(RestTests).Assembly.Location);
        start.Environment[Variable] = "1";
        start.Environment[Keep] = keepSeconds.ToString(CultureInfo.InvariantCulture);
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(60)), "the window child did not finish within 60 s");
        Assert.True(child.ExitCode == 0 && output.Result.Trim() == expected, $"window child exited {child.ExitCode}: {output.Result.Trim()}");
    }

    // A picture too large for an atlas shelf, made on demand as the game's painted pictures are, counting its makes.
    static Sprite Large(string name, byte g, int[] made, int i, int size = 600) => new(name, size, size, () =>
    {
        made[i]++;
        var img = new RgbaImage(size, size);
        for (int p = 0; p < img.pixels.Length; p += 4) { img.pixels[p + 1] = g; img.pixels[p + 3] = 255; }
        return img;
    });

    static string LeaveRestAndReturn(double keepSeconds)
    {
        var scene = new Scene();
        var made = new int[3];
        var first = scene.CreateRoot("first");
        first.size = new(1920, 1080);
        first.AddChild("back", 0, 0, 1200, 800).AddComponent<Image>().sprite = Large("first_back", 255, made, 0);
        first.AddChild("icon", 700, 300, 100, 100).AddComponent<Image>().sprite = Large("first_icon", 128, made, 2, size: 100);
        var second = scene.CreateRoot("second");
        second.size = new(1920, 1080);
        second.AddChild("back", 0, 0, 1200, 800).AddComponent<Image>().sprite = Large("second_back", 60, made, 1);
        second.SetActive(false);

        string seen = "";
        scene.StartSequence(Tour());
        IEnumerator<Wait> Tour()
        {
            yield return Wait.Seconds(0.2f);
            first.SetActive(false);
            second.SetActive(true);
            // Past the window's rest: the first screen's picture goes, the second's stays.
            yield return Wait.Seconds(3f);
            first.SetActive(true);
            second.SetActive(false);
            yield return Wait.Seconds(0.2f);
            first.SetActive(false);
            second.SetActive(true);
            yield return Wait.Seconds(0.2f);
            first.SetActive(true);
            second.SetActive(false);
            yield return Wait.NextFrame;
            yield return Wait.EndOfFrame;
            var frame = scene.Services.Require<IFrameCapture>().Capture();
            seen = frame?.GetPixel(960, 540) == Rgba.FromBytes(0, 255, 0) ? "green" : $"{frame?.GetPixel(960, 540)}";
            scene.Services.Require<IAppLifetime>().Quit();
        }

        var rc = RaylibHost.Run(scene, new WindowOptions(Audio: false) { Hidden = true, MaxFrames = 1200, KeepUnshownSeconds = keepSeconds });
        if (rc != 0) return $"exit {rc}";
        return $"made {made[0]} {made[1]} {made[2]}, shown again {seen}";
    }
}

/// <summary>A theory that needs an X display, skipped where there is none (see <see cref="WindowFactAttribute"/>).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!X11Display.CanOpen()) Skip = $"no X display '{X11Display.Name}': run the tests under xvfb-run";
    }
}
