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
