using System.Diagnostics;
using System.Runtime.CompilerServices;
using SlotBingo.Host.Raylib;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Tests;

/// <summary>
/// The window keeps its picture in a layer and draws again only where something changed: frame after frame,
/// with objects moving under others, an object breathing in place with its caption (what lies still under it comes
/// back from the underlay), texts changing, objects going and lines appearing, going and changing their look, the
/// window must show exactly what a whole drawing of the scene shows. Runs in a child process, as every window test.
/// </summary>
[Collection("window")]
public class LayerTests
{
    const string Variable = "SLOTBINGO_TEST_LAYER_CHILD";

#pragma warning disable CA2255 // the hidden entry of the window test must run before the runner's own Main
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunIfAsked()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") return;
        try
        {
            Console.Out.WriteLine(DrawAndCompare());
            Environment.Exit(0);
        }
        catch (Exception e)
        {
            Console.Out.WriteLine(e.Message.ReplaceLineEndings(" "));
            Environment.Exit(1);
        }
    }

    [WindowFact]
    public void Frames_drawn_again_only_where_they_changed_match_whole_drawings()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(typeof(LayerTests).Assembly.Location);
        start.Environment[Variable] = "1";
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(60)), "the window child did not finish within 60 s");
        Assert.True(child.ExitCode == 0 && output.Result.Trim() == "8 frames alike", $"window child exited {child.ExitCode}: {output.Result.Trim()}");
    }

    // Pixels whose colour differs by more than a step (the window's own alpha is not compared).
    static unsafe int Differing(Raylib_cs.Image screen, RgbaImage whole)
    {
        var px = (byte*)screen.Data;
        int differ = 0;
        for (int i = 0; i < whole.width * whole.height; i++)
            for (int k = 0; k < 3; k++)
                if (Math.Abs(px[i * 4 + k] - whole.pixels[i * 4 + k]) > 1) { differ++; break; }
        return differ;
    }

    static string DrawAndCompare()
    {
        var scene = new Scene();
        var back = scene.CreateRoot("back");
        back.size = new(1920, 1080);
        back.AddComponent<Panel>().color = Rgba.FromBytes(30, 60, 40);
        var dot = new RgbaImage(8, 8);
        for (int i = 0; i < dot.pixels.Length; i += 4) { dot.pixels[i] = 250; dot.pixels[i + 1] = 200; dot.pixels[i + 3] = 200; }
        // Drawn before everything that moves, so that only the background lies still under it.
        var breather = back.AddChild("breather", 250, -120, 360, 140);
        breather.AddComponent<Image>().sprite = new Sprite("dot", dot);
        var caption = breather.AddChild("caption", 0, 0, 300, 90).AddComponent<Text>();
        caption.text = "PLAY";
        caption.fontSize = 64;
        var mover = back.AddChild("mover", -600, 0, 200, 200);
        mover.AddComponent<Image>().sprite = new Sprite("dot", dot);
        // Drawn after the mover and over its path: must stay whole as the mover passes under it.
        var cover = back.AddChild("cover", -300, 0, 150, 400);
        var panel = cover.AddComponent<Panel>();
        panel.color = Rgba.FromBytes(90, 20, 120).WithAlpha(0.7f);
        panel.cornerRadius = 30;
        var label = back.AddChild("label", 500, 300, 700, 120).AddComponent<Text>();
        label.fontSize = 70;
        var gone = back.AddChild("gone", 500, -300, 300, 100);
        gone.AddComponent<Panel>().color = Rgba.White;
        // A glowing line with jewels across the mover's path and the cover, and a thin translucent look.
        var red = Rgba.FromBytes(255, 59, 59);
        var glowing = new PolylineStyle([new(18, Rgba.FromBytes(115, 27, 27)), new(14, red), new(5, Rgba.FromBytes(255, 216, 216))],
            new LineGlow(red, 16, 10, 1.4f),
            new LineJewel(9, 11, Rgba.FromBytes(128, 30, 30), Rgba.White, Rgba.FromBytes(255, 137, 137), red, new(-3, 3), 12));
        var thin = new PolylineStyle([new(9, Rgba.FromBytes(100, 24, 24, 230)), new(6, red), new(2, Rgba.FromBytes(255, 196, 196))]);
        var lineObject = back.AddChild("line", -250, -50, 880, 480);
        var line = lineObject.AddComponent(new Polyline { points = [new(-440, 160), new(-352, 160), new(-176, 0), new(0, -160), new(176, 0), new(352, 160), new(440, 160)], style = glowing });

        var failures = new List<string>();
        int alike = 0;
        scene.StartSequence(Compare());
        IEnumerator<Wait> Compare()
        {
            for (int f = 0; f < 10; f++)
            {
                mover.localPosition += new System.Numerics.Vector3(70, 9, 0);
                var breath = 1 + 0.0137f * MathF.Sin(f * 0.9f);
                breather.localScale = new System.Numerics.Vector3(breath, breath, 1);
                label.text = "CREDIT " + (1000 + f * 37);
                if (f == 5) gone.SetActive(false);
                if (f == 3) lineObject.SetActive(false);
                if (f == 5) { line.style = thin; lineObject.SetActive(true); }
                if (f == 7) line.points = [new(-440, -160), new(-352, -160), new(-176, 0), new(0, 160), new(176, 0), new(352, -160), new(440, -160)];
                if (f == 8) line.style = glowing;
                yield return Wait.EndOfFrame;
                if (f < 2) continue; // the first frames draw everything
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                var screen = R.LoadImageFromScreen();
                var whole = scene.Services.Require<IFrameCapture>().Capture()!;
                try
                {
                    if (screen.Width != whole.width || screen.Height != whole.height)
                    {
                        failures.Add($"window {screen.Width}x{screen.Height}");
                        yield break;
                    }
                    var differ = Differing(screen, whole);
                    if (differ == 0) alike++;
                    else failures.Add($"frame {f}: {differ} pixels differ");
                }
                finally
                {
                    R.UnloadImage(screen);
                }
                yield return Wait.NextFrame;
            }
        }

        var rc = RaylibHost.Run(scene, new WindowOptions(Audio: false, Width: 1920, Height: 1080) { Hidden = true, MaxFrames = 14, TargetFps = 0 });
        if (rc != 0) return $"exit {rc}";
        return failures.Count > 0 ? string.Join("; ", failures) : $"{alike} frames alike";
    }
}
