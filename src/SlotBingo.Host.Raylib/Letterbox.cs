using System.Numerics;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// Where the 1920 x 1080 work area sits in a window of any size: scaled uniformly to fit, centred,
/// with bars on the two longer sides, so the layout is never cut off or squeezed.
/// </summary>
public readonly record struct Letterbox(float scale, float left, float top)
{
    public const int WorkWidth = 1920;
    public const int WorkHeight = 1080;

    public static Letterbox For(int windowWidth, int windowHeight)
    {
        var s = MathF.Min(windowWidth / (float)WorkWidth, windowHeight / (float)WorkHeight);
        if (s <= 0) s = 1e-6f;
        return new Letterbox(s, (windowWidth - WorkWidth * s) / 2, (windowHeight - WorkHeight * s) / 2);
    }

    public float Width => WorkWidth * scale;
    public float Height => WorkHeight * scale;

    /// <summary>A window pixel (origin top-left, y down) as a work-area point (origin at the centre, y up);
    /// none when it falls on a bar, outside the work area.</summary>
    public Vector2? ToWork(Vector2 windowPoint)
    {
        var x = (windowPoint.X - left) / scale;
        var y = (windowPoint.Y - top) / scale;
        if (x < 0 || y < 0 || x > WorkWidth || y > WorkHeight) return null;
        return new Vector2(x - WorkWidth / 2f, WorkHeight / 2f - y);
    }

    /// <summary>A work-area point as a window pixel.</summary>
    public Vector2 ToWindow(Vector2 workPoint) =>
        new(left + (workPoint.X + WorkWidth / 2f) * scale, top + (WorkHeight / 2f - workPoint.Y) * scale);
}
