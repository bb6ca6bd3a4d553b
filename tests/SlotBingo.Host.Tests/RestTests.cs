using System.Diagnostics;
using System.Runtime.CompilerServices;
using SlotBingo.Host.Raylib;

namespace SlotBingo.Host.Tests;

/// <summary>
/// Once the window has rested, the large pictures of a screen no longer shown leave the graphics card, and
/// come back made again when the screen shows again; what the resting screen shows stays. Runs in a child
/// process, as every window test.
/// </summary>
[Collection("window")]
public class RestTests
{
    const string Variable = "SLOTBINGO_TEST_REST_CHILD";

#pragma warning disable CA2255 // the hidden entry of the window test must run before the runner's own Main
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunIfAsked()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") return;
        try
        {
            Console.Out.WriteLine(LeaveRestAndReturn());
            Environment.Exit(0);
        }
        catch (Exception e)
        {
            Console.Out.WriteLine(e.Message.ReplaceLineEndings(" "));
            Environment.Exit(1);
        }
    }

    [WindowFact]
    public void A_screen_left_loses_its_large_pictures_at_rest_and_shows_them_again()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(typeof(RestTests).Assembly.Location);
        start.Environment[Variable] = "1";
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(60)), "the window child did not finish within 60 s");
        // Made: the first screen's picture twice (shown, freed at rest, shown again), the second's once (shown
        // through the rest); the first screen's own small picture once (in an atlas, never freed).
        Assert.True(child.ExitCode == 0 && output.Result.Trim() == "made 2 1 1, shown again green", $"window child exited {child.ExitCode}: {output.Result.Trim()}");
    }

    // A picture too large for an atlas shelf, made on demand as the game's painted pictures are, counting its makes.
    static Sprite Large(string name, byte g, int[] made, int i, int size = 600) => new(name, size, size, () =>
    {
        made[i]++;
        var img = new RgbaImage(size, size);
        for (int p = 0; p < img.pixels.Length; p += 4) { img.pixels[p + 1] = g; img.pixels[p + 3] = 255; }
        return img;
    });

    static string LeaveRestAndReturn()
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

        var rc = RaylibHost.Run(scene, new WindowOptions(Audio: false) { Hidden = true, MaxFrames = 1200 });
        if (rc != 0) return $"exit {rc}";
        return $"made {made[0]} {made[1]} {made[2]}, shown again {seen}";
    }
}
