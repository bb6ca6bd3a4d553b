using SlotBingo.Composition;
using SlotBingo.Host;
using SlotBingo.Host.Raylib;
using SlotBingo.Host.Tests;
using Xunit.Abstractions;

namespace SlotBingo.Tests.Platform;

public sealed class GameWindowFactAttribute : FactAttribute
{
    public GameWindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the game is started as the Linux build";
        else if (!X11Display.CanOpen()) Skip = $"no X display '{X11Display.Name}': run the tests under xvfb-run";
    }
}

/// <summary>The frame figures tell drawn frames from passes at rest, and a measuring run gets to play.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class FrameFiguresTests(ITestOutputHelper output)
{
    [Fact]
    public void Passes_at_rest_stay_out_of_the_drawn_frames_figures()
    {
        var warmUp = Enumerable.Repeat(new FramePass(true, 500, 500), FrameStats.WarmUpFrames);
        // Ten drawn frames 16 ms apart, each 4 ms of work; a hundred idle passes that would pull the median down.
        var drawn = Enumerable.Range(0, 10).Select(i => new FramePass(true, 16, 4 + (i == 9 ? 20 : 0)));
        var idle = Enumerable.Repeat(new FramePass(false, 16, 0.1), 100);
        var line = FrameStats.Describe([.. warmUp, .. drawn, .. idle], 700);
        Assert.StartsWith("frames 10 drawn: median 16.00 ms", line);
        Assert.Contains("each took median 4.00 ms", line);
        Assert.Contains("100 idle passes (median 0.10 ms each)", line);

        Assert.Equal("frames: none drawn to measure (5 idle passes); first frame 700 ms after start",
            FrameStats.Describe([.. warmUp, .. Enumerable.Repeat(new FramePass(false, 16, 0.1), 5)], 700));
    }

    [GameWindowFact]
    public void An_uncapped_run_plays_hands_and_reports_frames_and_memory_at_exit()
    {
        using var p = new TempProfile();
        var (code, console) = Game.Run(p.Folder, ["--screen", "game", "--autoplay", "--seed", "1", "--fps", "0", "--frames", "400", "--frame-stats"],
            env => env["SLOTBINGO_ADS"] = "fail");
        output.WriteLine(console);
        Assert.Equal(0, code);
        Assert.Matches(@"frames [1-9]\d* drawn: ", console);
        Assert.Contains("memory: resident ", console);
        // Passes at rest keep their beat uncapped, so the run lasts long enough for the autoplay to press PLAY.
        Assert.Contains("\"spin_count\"", File.ReadAllText(Path.Combine(p.Folder, "events.jsonl")));
    }
}
