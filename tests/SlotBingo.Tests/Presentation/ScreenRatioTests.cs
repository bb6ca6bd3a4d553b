/*
 * Checks how ScreenRatio stretches or squeezes a layout horizontally to fit the screen, and how
 * its mode is cycled and kept. The component takes its device and preferences from the scene's
 * services, so the constructor registers both before a test adds it. xUnit builds a new instance
 * for each case, so no stored mode leaks from one to the next.
 */
using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Presentation;
using SlotBingo.Rules;

namespace SlotBingo.Tests.Presentation;

public class ScreenRatioTests
{
    readonly HeadlessHost host = new();
    readonly HeadlessDevice device = new();
    readonly InMemoryPreferences prefs = new();

    public ScreenRatioTests()
    {
        host.Scene.Services.Set<IDevice>(device);
        host.Scene.Services.Set<IPreferences>(prefs);
    }

    /// <summary>
    /// Size and mode are set before the component exists, and the step then lets it start. A null
    /// mode leaves the key unwritten, which tests the default.
    /// </summary>
    ScreenRatio Start(int width, int height, int? storedMode)
    {
        device.ScreenWidth = width;
        device.ScreenHeight = height;
        if (storedMode is { } m) prefs.SetInt(StoredKeys.ScreenRatioMode, m);
        var ratio = host.Scene.CreateRoot("layout").AddComponent<ScreenRatio>();
        host.Step();
        return ratio;
    }

    /// <summary>
    /// The unclamped scale is the screen's ratio over 16:9: 2040/1080 is 1.889, over 1.778 gives
    /// 1.0625. 2160x1080 gives 1.125, held to 1.12 in mode 1; 1080x1080 gives 0.5625, held to 0.64.
    /// </summary>
    public static TheoryData<int, int, int?, float> Scales => new()
    {
        // wider screen: the mode decides
        { 2400, 1080, null, 1f },
        { 2400, 1080, 0, 1f },
        { 2400, 1080, 1, 1.12f },
        { 2400, 1080, 2, 1.25f },
        // a stored value outside 0..2 stretches fully
        { 2400, 1080, 7, 1.25f },
        { 2400, 1080, -1, 1.25f },
        // mode 1 caps at scaleMax only
        { 2160, 1080, 1, 1.12f },
        { 2040, 1080, 1, 1.0625f },
        { 1920, 1080, 0, 1f },
        { 1920, 1080, 1, 1f },
        { 1920, 1080, 2, 1f },
        // narrower screen: squeezed in every mode, down to scaleMin
        { 1024, 768, 0, 0.75f },
        { 1024, 768, 1, 0.75f },
        { 1024, 768, 2, 0.75f },
        { 1080, 1080, 0, 0.64f },
        { 1080, 1080, 2, 0.64f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void Horizontal_scale_follows_the_screen_and_the_mode(int width, int height, int? storedMode, float expected)
    {
        var ratio = Start(width, height, storedMode);
        Assert.Equal(new Vector3(expected, 1, 1), ratio.gameObject.localScale);
        // A mode outside 0..2 stretches fully, and is mended to 2.
        Assert.Equal(storedMode is < 0 or > 2 ? 2 : storedMode ?? 0, ratio.GetRatioMode());
    }

    [Fact]
    public void Full_screen_button_cycles_the_modes_and_stores_each_at_once()
    {
        var ratio = Start(2400, 1080, null);
        var seen = new List<(int mode, int stored, float scale)>();
        for (int press = 0; press < 3; press++)
        {
            ratio.ChangeScreenRatio();
            // The fallback of -99 is no mode, so a key never written can't pass for a stored 0.
            seen.Add((ratio.GetRatioMode(), prefs.GetInt(StoredKeys.ScreenRatioMode, -99), ratio.gameObject.localScale.X));
        }
        Assert.Equal([(1, 1, 1.12f), (2, 2, 1.25f), (0, 0, 1f)], seen);

        // A fourth press moves from 0 to 1, a mode the second host could not show by default; it
        // shares only the device and the preferences.
        ratio.ChangeScreenRatio();
        var next = new HeadlessHost();
        next.Scene.Services.Set<IDevice>(device);
        next.Scene.Services.Set<IPreferences>(prefs);
        var restarted = next.Scene.CreateRoot("layout").AddComponent<ScreenRatio>();
        next.Step();
        Assert.Equal(1, restarted.GetRatioMode());
    }

    [Theory]
    // Read as 2 (it stretched fully before too), so the next mode is 0; before, -5 went on to the mode -1.
    [InlineData(7, 0)]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    [InlineData(-5, 0)]
    public void Change_from_a_stored_value_outside_the_modes(int stored, int next)
    {
        var ratio = Start(2400, 1080, stored);
        ratio.ChangeScreenRatio();
        Assert.Equal((next, next), (ratio.GetRatioMode(), prefs.GetInt(StoredKeys.ScreenRatioMode, -99)));
    }

    [Fact]
    public void Scale_is_not_recomputed_when_the_screen_changes_later()
    {
        var ratio = Start(2400, 1080, 2);
        // 1920x1080 would give a scale of 1 if it were computed again.
        device.ScreenWidth = 1920;
        host.Frames(3);
        Assert.Equal(1.25f, ratio.gameObject.localScale.X);
    }
}
