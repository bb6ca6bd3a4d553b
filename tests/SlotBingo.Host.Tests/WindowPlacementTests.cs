/*
 * Checks WindowPlacement.Fit, which takes a saved window rectangle and the present monitors and
 * returns where to open the window. A placement that can still be reached is kept, and any other
 * is centred on the first monitor, with the full screen flag carried over in both cases.
 */
using SlotBingo.Host;

namespace SlotBingo.Host.Tests;

public class WindowPlacementTests
{
    static readonly ScreenRect Left = new(0, 0, 1920, 1080);
    static readonly ScreenRect Right = new(1920, 0, 2560, 1440);

    /// <summary>
    /// Centring 1280 by 720 on 1920 by 1080 gives x (1920 - 1280) / 2 = 320 and y (1080 - 720) / 2
    /// = 180; the minimum of 320 by 180 lands at (800, 450). At x 1900 only 20 pixels remain on
    /// screen, too few to keep, while x 1600 leaves 320 and is kept.
    /// </summary>
    public static TheoryData<string, WindowPlacement, ScreenRect[], WindowPlacement> Cases => new()
    {
        { "kept where it was", new(100, 80, 1280, 720, false), [Left], new(100, 80, 1280, 720, false) },
        { "kept on the second monitor", new(2500, 300, 1280, 720, true), [Left, Right], new(2500, 300, 1280, 720, true) },
        { "second monitor unplugged: centred on the first", new(2500, 300, 1280, 720, false), [Left], new(320, 180, 1280, 720, false) },
        { "far off every monitor: centred, full screen kept", new(-40000, 90000, 1280, 720, true), [Left, Right], new(320, 180, 1280, 720, true) },
        { "only the title bar's last pixels on screen: centred", new(1900, 100, 1280, 720, false), [Left], new(320, 180, 1280, 720, false) },
        { "above the top edge: centred", new(200, -500, 1280, 720, false), [Left], new(320, 180, 1280, 720, false) },
        { "partly past the right edge but grabbable: kept", new(1600, 200, 1280, 720, false), [Left], new(1600, 200, 1280, 720, false) },
        { "bigger than the monitor: shrunk", new(0, 0, 3000, 2000, false), [Left], new(0, 0, 1920, 1080, false) },
        { "too small or nonsense size: the minimum, centred when off", new(-9999, -9999, 0, -5, false), [Left], new(800, 450, 320, 180, false) },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Saved_placement_is_restored_or_falls_back_to_the_centre(string why, WindowPlacement saved, ScreenRect[] monitors, WindowPlacement expected)
    {
        // Assert.True is used so that a failure names the row and shows the placement that came
        // back.
        Assert.True(expected == WindowPlacement.Fit(saved, monitors), why + ": " + WindowPlacement.Fit(saved, monitors));
    }

    [Fact]
    public void No_monitor_reported_keeps_the_saved_placement()
    {
        var saved = new WindowPlacement(5, 6, 700, 500, false);
        // With no monitors there is nothing to centre on or shrink to, so the saved values come
        // back unchanged.
        Assert.Equal(saved, WindowPlacement.Fit(saved, []));
    }
}
