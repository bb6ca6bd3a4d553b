using SlotBingo.Host;
using SlotBingo.Menu;
using SlotBingo.Platform;
using SlotBingo.Tests.Platform;

namespace SlotBingo.Tests.Desktop;

/// <summary>A screen left alone settles: after its idle motions calm down, frame after frame draws the same
/// picture, so the window presents nothing and the machine stays cool.</summary>
public sealed class RestTests
{
    [Theory]
    [InlineData(StartScreen.Menu)]
    [InlineData(StartScreen.Game)]
    [InlineData(StartScreen.MoreCredits)]
    public void A_screen_left_alone_stops_changing(StartScreen screen)
    {
        using var rig = GameRig.Start(screen: screen, adsReady: true);
        rig.Host.Seconds(30);
        var before = Signatures(rig.Host.Scene);
        rig.Host.Seconds(5);
        var after = Signatures(rig.Host.Scene);
        var changed = before.Keys.Where(o => !after.TryGetValue(o, out var s) || s != before[o]).Select(o => o.name).ToList();
        Assert.True(changed.Count == 0, "still changing at rest: " + string.Join(", ", changed.Take(20)));
        Assert.Equal(SceneSignature.Of(rig.Host.Scene), SceneSignature.Of(rig.Host.Step().Scene));
    }

    [Fact]
    public void A_press_wakes_the_idle_motion_and_a_frame_is_drawn_again()
    {
        using var rig = GameRig.Start(screen: StartScreen.Menu, ads: AdFillMode.Fail);
        rig.Host.Seconds(30);
        var rest = SceneSignature.Of(rig.Host.Scene);
        rig.Host.Key(Key.Tab); // a key no screen uses still shows the player is there
        rig.Host.Seconds(0.5);
        Assert.NotEqual(rest, SceneSignature.Of(rig.Host.Scene));
    }

    // The leaves' signatures: a change shows on the innermost object that changed.
    static Dictionary<SceneObject, int> Signatures(Scene scene) =>
        scene.DrawOrder().Where(o => o.childCount == 0).ToDictionary(o => o, SceneSignature.Of);
}
