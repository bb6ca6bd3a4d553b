using SlotBingo.Host;

namespace SlotBingo.Tests.Art;

/// <summary>
/// Statistics of pictures for visual checks that fail where the art is wrong, without comparing images pixel for
/// pixel: how bright a picture is, as painted or as a scene shows it, and how opaque its border is (a glow or
/// shadow that reaches the border ends in a hard edge on screen).
/// </summary>
public static class ArtChecks
{
    /// <summary>Mean brightness (Rec. 709 luma, 0 to 1) of the opaque part of the picture, each pixel weighted by its alpha.</summary>
    public static double MeanBrightness(RgbaImage img)
    {
        double sum = 0, weight = 0;
        var p = img.pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            double a = p[i + 3] / 255.0;
            sum += a * (0.2126 * p[i] + 0.7152 * p[i + 1] + 0.0722 * p[i + 2]) / 255.0;
            weight += a;
        }
        return weight == 0 ? 0 : sum / weight;
    }

    /// <summary>How bright the scene shows an image widget's picture: the picture's brightness times the widget's
    /// colour (the renderer multiplies the two) and alpha. Zero without a picture.</summary>
    public static double ShownBrightness(Image widget) =>
        widget.sprite?.image is { } img
            ? MeanBrightness(img) * (0.2126 * widget.color.r + 0.7152 * widget.color.g + 0.0722 * widget.color.b) * widget.color.a
            : 0;

    /// <summary>The highest alpha (0 to 1) among the pixels of the picture's outermost <paramref name="width"/> pixels.</summary>
    public static double BorderAlpha(RgbaImage img, int width = 1)
    {
        int max = 0;
        for (int y = 0; y < img.height; y++)
        {
            bool edgeRow = y < width || y >= img.height - width;
            for (int x = 0; x < img.width; x++)
            {
                if (!edgeRow && x >= width && x < img.width - width) { x = img.width - width - 1; continue; }
                max = Math.Max(max, img.pixels[(y * img.width + x) * 4 + 3]);
            }
        }
        return max / 255.0;
    }
}
