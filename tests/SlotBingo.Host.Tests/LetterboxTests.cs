using System.Numerics;
using SlotBingo.Host.Raylib;

namespace SlotBingo.Host.Tests;

public class LetterboxTests
{
    // window size, window point, expected work-area point (null: on a bar, outside the work area)
    public static TheoryData<int, int, float, float, float?, float?> Points => new()
    {
        // exact fit: corners and centre
        { 1920, 1080, 960, 540, 0, 0 },
        { 1920, 1080, 0, 0, -960, 540 },
        { 1920, 1080, 1920, 1080, 960, -540 },
        // the starting window: two thirds of the work area
        { 1280, 720, 640, 360, 0, 0 },
        { 1280, 720, 1073, 333, 649.5f, 40.5f },
        // taller window: bars above and below (scale 0.5, 180 px bars)
        { 960, 900, 480, 450, 0, 0 },
        { 960, 900, 0, 180, -960, 540 },
        { 960, 900, 480, 100, null, null },
        { 960, 900, 480, 800, null, null },
        // wider window: bars left and right (scale 1, 240 px bars)
        { 2400, 1080, 240, 540, -960, 0 },
        { 2400, 1080, 100, 540, null, null },
        { 2400, 1080, 2300, 10, null, null },
        // the measured case of the notes: (500, 400) in 1000x800
        { 1000, 800, 500, 400, 0, 0 },
    };

    [Theory, MemberData(nameof(Points))]
    public void Window_points_map_into_the_work_area_with_y_up(int w, int h, float px, float py, float? wx, float? wy)
    {
        var box = Letterbox.For(w, h);
        var work = box.ToWork(new Vector2(px, py));
        if (wx == null)
        {
            Assert.Null(work);
            return;
        }
        Assert.NotNull(work);
        Assert.Equal(wx.Value, work!.Value.X, 0.01f);
        Assert.Equal(wy!.Value, work.Value.Y, 0.01f);
        // and back again
        var back = box.ToWindow(work.Value);
        Assert.Equal(px, back.X, 0.01f);
        Assert.Equal(py, back.Y, 0.01f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(700, 1000)]
    [InlineData(3000, 900)]
    public void The_work_area_is_never_cut_or_squeezed(int w, int h)
    {
        var box = Letterbox.For(w, h);
        Assert.True(box.Width <= w + 0.01f && box.Height <= h + 0.01f);
        Assert.Equal(16f / 9f, box.Width / box.Height, 0.001f);
        Assert.True(MathF.Abs(box.Width - w) < 0.01f || MathF.Abs(box.Height - h) < 0.01f, "one side fills the window");
        Assert.Equal(box.left, w - box.left - box.Width, 0.01f);
        Assert.Equal(box.top, h - box.top - box.Height, 0.01f);
    }
}

public class HighDpiLetterboxTests
{
    // On a screen of scale 2 the window is laid out at its logical size and drawn at twice the pixels: the work
    // area must land where a letterbox of the physical size puts it, and a pointer read in logical units must hit
    // the point under it in physical ones.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1281, 721)]
    [InlineData(960, 900)]
    [InlineData(2400, 1080)]
    public void At_scale_2_the_logical_letterbox_scaled_up_is_the_physical_one(int w, int h)
    {
        var logical = Letterbox.For(w, h);
        var physical = Letterbox.For(2 * w, 2 * h);
        Assert.Equal(physical.scale, 2 * logical.scale, 5);
        Assert.Equal((physical.left, physical.top), (2 * logical.left, 2 * logical.top));
        foreach (var p in new[] { new Vector2(w / 2f, h / 2f), new Vector2(logical.left + 1, logical.top + 1), new Vector2(w * 0.8f, h * 0.3f) })
        {
            var a = logical.ToWork(p);
            var b = physical.ToWork(2 * p);
            Assert.Equal(a.HasValue, b.HasValue);
            if (a is { } x && b is { } y) Assert.True(Vector2.Distance(x, y) < 1e-3f, $"{p}: {x} vs {y}");
        }
        Assert.True(Vector2.Distance(2 * logical.ToWindow(new Vector2(-960, 540)), physical.ToWindow(new Vector2(-960, 540))) < 1e-3f);
    }
}
