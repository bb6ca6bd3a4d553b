using System.Numerics;
using SlotBingo.Art;
using SlotBingo.Host;

namespace SlotBingo.Tests.Art;

/// <summary>
/// The winning line's glow is worked out at the vertices of its geometry; it must match what painting it gave: the
/// core's silhouette blurred and strengthened, with the picture's edges cutting the blur at the line's ends.
/// </summary>
public sealed class LineGlowTests
{
    const int W = Layout.ReelsWidth, H = Layout.ReelsHeight;

    // line (0-based): the middle row straight, a V over two rows, a zigzag over three rows with sharp turns
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(18)]
    public void Glow_opacity_matches_the_painted_blur_of_the_lines_core(int line)
    {
        var col = LineArt.LineColours[line];
        var painted = new Canvas(W, H);
        var core = painted.Layer();
        core.Fill(Shape.Polyline(LineArt.Points(line, W, H), 16), col);
        var glow = core.Silhouette(col);
        glow.Blur(10);
        painted.Draw(glow, 0, 0, 1.4f, additive: true);

        var style = LineArt.Winning(line);
        var points = LineArt.ReelsPoints(line);
        float worst = 0;
        var at = "";
        for (int y = 1; y < H; y += 6)
            for (int x = 1; x < W; x += 6)
            {
                var q = new Vector2(x + 0.5f - W / 2f, H / 2f - (y + 0.5f));
                // Under the rim (9 from the middle) the glow never shows.
                if (Distance(q, points) < 9) continue;
                var e = MathF.Abs(style.GlowAt(q, points) - painted.AlphaAt(x, y));
                if (e > worst) (worst, at) = (e, $"({x}, {y})");
            }
        Assert.True(worst < 0.03f, $"line {line + 1}: the glow is {worst:0.000} off the painted one at {at}");
    }

    static float Distance(Vector2 q, Vector2[] points)
    {
        var d = float.MaxValue;
        for (int i = 1; i < points.Length; i++)
        {
            var e = points[i] - points[i - 1];
            var t = Math.Clamp(Vector2.Dot(q - points[i - 1], e) / e.LengthSquared(), 0, 1);
            d = MathF.Min(d, Vector2.Distance(q, points[i - 1] + e * t));
        }
        return d;
    }
}
