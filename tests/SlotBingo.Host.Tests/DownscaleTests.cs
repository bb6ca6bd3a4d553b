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
        var small = SpriteAtlas.Downscale(img, 2 / 3f);
        Assert.Equal((2, 1), (small.width, small.height));
        Assert.Equal(new byte[] { 255, 0, 0, 170, 255, 0, 0, 170 }, small.pixels);
    }

    [Fact]
    public void Sizes_round_up_a_plain_colour_stays_plain_and_full_scale_is_the_picture_itself()
    {
        var img = new RgbaImage(5, 3);
        for (int i = 0; i < img.pixels.Length; i += 4) (img.pixels[i], img.pixels[i + 1], img.pixels[i + 2], img.pixels[i + 3]) = (10, 200, 30, 128);
        var half = SpriteAtlas.Downscale(img, 0.5f);
        Assert.Equal((3, 2), (half.width, half.height));
        for (int i = 0; i < half.pixels.Length; i += 4)
            Assert.Equal(new byte[] { 10, 200, 30, 128 }, half.pixels[i..(i + 4)]);
        Assert.Same(img, SpriteAtlas.Downscale(img, 1));
    }
}
