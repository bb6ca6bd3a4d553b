using SlotBingo.Host;
using SlotBingo.Platform.Ads;
using Xunit.Abstractions;

namespace SlotBingo.Tests.Screen;

/// <summary>
/// While the table moves, a frame leaves next to no garbage: what a frame allocates, sixty times a second,
/// keeps the collector busy and its heap above the window's own. Allocation counts are exact on one thread,
/// so the bounds hold to the byte run after run; they leave room only for the words that change (a new
/// message, a count going up) and what a hand must make (its record, its events).
/// </summary>
public sealed class FrameAllocationTests(ITestOutputHelper output)
{
    // A frame as the window runs it: the step, then what the drawing reads, the scene's signature and every
    // drawn text's size and lines.
    sealed class WindowFrame(Scene scene)
    {
        readonly List<SceneObject> order = new();

        public long Run(HeadlessHost host)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            SceneSignature.Of(scene);
            scene.DrawOrder(order);
            foreach (var o in order)
                for (int i = 0; i < o.Components.Count; i++)
                    if (o.Components[i] is Text t && t.text.Length > 0)
                        t.LinesAt(scene.TextMetrics, t.FittedSize(scene.TextMetrics));
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    [Fact]
    public void Frames_of_spinning_reels_and_dropping_balls_allocate_nothing_but_the_words_that_change()
    {
        using var rig = GameRig.Start(seed: 1, credit: 1_000_000);
        var frame = new WindowFrame(rig.Host.Scene);
        var game = rig.Game;
        // Presses play whenever the table waits, as the autoplay does; returns the bytes of the press.
        int sincePress = 0;
        long AutoPlay()
        {
            if (++sincePress < 24 || game.IsSpinning || game.IsPaying || game.IsBalling || game.IsOpening) return 0;
            sincePress = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.OnClickPlay();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first hands take the paths met for the first time (caches filled, lists grown): no frame's garbage.
        for (int i = 0; i < 1200; i++)
        {
            frame.Run(rig.Host);
            AutoPlay();
        }

        uint handsBefore = rig.Slot.data.hands;
        long all = 0, moving = 0;
        int movingFrames = 0, clean = 0;
        for (int i = 0; i < 3600; i++)
        {
            long bytes = frame.Run(rig.Host);
            if (game.IsSpinning || game.IsBalling)
            {
                movingFrames++;
                moving += bytes;
                if (bytes == 0) clean++;
            }
            all += bytes + AutoPlay();
        }
        uint hands = rig.Slot.data.hands - handsBefore;
        output.WriteLine($"{hands} hands, {movingFrames} moving frames: {clean} allocate nothing, {moving / movingFrames} B a moving frame; {all / hands} B a hand");

        Assert.True(hands >= 8 && movingFrames >= 1800, $"the table played {hands} hands in {movingFrames} moving frames");
        Assert.True(clean >= movingFrames * 4 / 5, $"{movingFrames - clean} of {movingFrames} moving frames allocated");
        Assert.True(moving / movingFrames <= 96, $"{moving / movingFrames} B a moving frame");
        Assert.True(all / hands <= 24 << 10, $"{all / hands} B a hand");
    }

    [Fact]
    public void A_playing_rewarded_video_writes_its_countdown_only_when_the_second_changes()
    {
        using var rig = GameRig.Start(seed: 1);
        var frame = new WindowFrame(rig.Host.Scene);
        AdOverlay.Create(rig.Host.Scene).Present(AdFormat.Rewarded, () => { }, null, () => { });
        frame.Run(rig.Host);
        frame.Run(rig.Host);

        // Ten seconds of video, one second of words each: the frames that allocate are the ones that change them.
        int frames = (int)(AdOverlay.RewardedDuration * 60) - 10, dirty = 0;
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long b = frame.Run(rig.Host);
            bytes += b;
            if (b > 0) dirty++;
        }
        output.WriteLine($"{frames} frames: {dirty} allocate, {bytes} B");
        Assert.True(rig.Shown("AdFullScreen"));
        Assert.True(dirty <= (int)AdOverlay.RewardedDuration + 1, $"{dirty} of {frames} frames allocated");
    }
}
