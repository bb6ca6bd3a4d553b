/*
 * Feeds small pictures to SpriteAtlas.Downscale and checks the size and bytes that come back,
 * first against values worked out by hand, then against a slow reference sum in doubles. Pixels
 * are four bytes, row by row, with alpha last. Colour is weighted by alpha as well as by area, so
 * clear pixels cannot tint their neighbours.
 */
using SlotBingo.Host.Raylib;

namespace SlotBingo.Host.Tests;

/// <summary>Pictures stored at the window's scale: each texel the average of what it covers, by coverage.</summary>
public class DownscaleTests
{
    [Fact]
    public void A_transparent_pixel_lends_no_colour_and_only_its_share_of_coverage()
    {
        // red, clear green, red: two texels of one and a half pixels each
        var img = new RgbaImage(3, 1, [255, 0, 0, 255, 0, 255, 0, 0, 255, 0, 0, 255]);
        // Each texel covers one red pixel and half the clear one: alpha is 255 / 1.5 = 170, and
        // red stays 255 because the green has no weight.
        var small = SpriteAtlas.Downscale(img, 2 / 3f);
        Assert.Equal((2, 1), (small.width, small.height));
        Assert.Equal(new byte[] { 255, 0, 0, 170, 255, 0, 0, 170 }, small.pixels);
    }

    [Fact]
    public void Sizes_round_up_a_plain_colour_stays_plain_and_full_scale_is_the_picture_itself()
    {
        var img = new RgbaImage(5, 3);
        for (int i = 0; i < img.pixels.Length; i += 4) (img.pixels[i], img.pixels[i + 1], img.pixels[i + 2], img.pixels[i + 3]) = (10, 200, 30, 128);
        // 5 × 0.5 = 2.5 gives 3, and 3 × 0.5 = 1.5 gives 2.
        var half = SpriteAtlas.Downscale(img, 0.5f);
        Assert.Equal((3, 2), (half.width, half.height));
        for (int i = 0; i < half.pixels.Length; i += 4)
            Assert.Equal(new byte[] { 10, 200, 30, 128 }, half.pixels[i..(i + 4)]);
        // At full scale the same object comes back, so its pixels are shared with the caller.
        Assert.Same(img, SpriteAtlas.Downscale(img, 1));
    }

    [Theory]
    [InlineData(37, 23, 0.6875f)]
    [InlineData(64, 40, 0.5f)]
    [InlineData(50, 70, 0.0625f)] // many source rows to each output row
    [InlineData(9, 31, 0.34f)]
    public void Each_texel_is_the_coverage_weighted_average_of_the_pixels_it_covers(int width, int height, float scale)
    {
        var img = new RgbaImage(width, height);
        new Random(width * height).NextBytes(img.pixels);
        // Every seventh pixel (28 bytes) is made fully clear, keeping its random colour, which
        // must not show in the result. The seed comes from the size, so a failure repeats.
        for (int i = 3; i < img.pixels.Length; i += 28) img.pixels[i] = 0;
        var small = SpriteAtlas.Downscale(img, scale);
        int w = (int)MathF.Ceiling(width * scale), h = (int)MathF.Ceiling(height * scale);
        Assert.Equal((w, h), (small.width, small.height));
        // The step uses the rounded-up size, not 1 / scale: 37 × 0.6875 gives 26 texels, each 37 /
        // 26 ≈ 1.423 pixels wide.
        double sx = width / (double)w, sy = height / (double)h;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The area of the source the texel covers, each pixel by the part of it inside.
                var sum = new double[4];
                for (int j = (int)(y * sy); j < Math.Min(height, (y + 1) * sy); j++)
                    for (int i = (int)(x * sx); i < Math.Min(width, (x + 1) * sx); i++)
                    {
                        // Overlap width times overlap height, divided by the texel's area, so the
                        // shares of one texel add up to 1.
                        double cover = (Math.Min((x + 1) * sx, i + 1) - Math.Max(x * sx, i)) * (Math.Min((y + 1) * sy, j + 1) - Math.Max(y * sy, j)) / (sx * sy);
                        int p = (j * width + i) * 4;
                        double a = img.pixels[p + 3] * cover;
                        for (int c = 0; c < 3; c++) sum[c] += img.pixels[p + c] * a;
                        sum[3] += a;
                    }
                int d = (y * w + x) * 4;
                Assert.InRange(small.pixels[d + 3], sum[3] - 1, sum[3] + 1);
                // With almost no alpha the division below means nothing, so the colour is left
                // unchecked.
                if (sum[3] < 1) continue;
                for (int c = 0; c < 3; c++)
                    Assert.InRange(small.pixels[d + c], sum[c] / sum[3] - 1, sum[c] / sum[3] + 1);
            }
    }
}
