using SlotBingo.Host;
using SlotBingo.Host.Raylib;

namespace SlotBingo.Host.Tests;

public class TextRasterizerTests
{
    [Theory]
    [InlineData(TextFont.Body)]
    [InlineData(TextFont.Display)]
    public void Renders_accented_text_without_a_window(TextFont face)
    {
        using var r = new RaylibTextRasterizer();
        var img = r.Render("¡BOA SORTE! Ç É ¿", 40, bold: true, Rgba.White, face);
        Assert.NotNull(img);
        Assert.True(img!.width > 100 && img.height >= 30);
        int lit = 0;
        // Pixels are four bytes each with alpha last, so starting at 3 and stepping by 4 visits
        // only alpha. An image of the right size with nothing painted on it would fail here.
        for (int i = 3; i < img.pixels.Length; i += 4) if (img.pixels[i] > 128) lit++;
        Assert.True(lit > 200, $"only {lit} pixels painted");
        Assert.Null(r.Render("", 40, false, Rgba.White, face));
    }

    [Fact]
    public void The_display_face_is_its_own_condensed_face_not_the_body_bold()
    {
        using var r = new RaylibTextRasterizer();
        var body = r.Render("JACKPOT 1234", 60, true, Rgba.White, TextFont.Body)!;
        var display = r.Render("JACKPOT 1234", 60, true, Rgba.White, TextFont.Display)!;
        Assert.True(display.width < body.width * 0.85f, $"display {display.width} px against body bold {body.width} px");
    }
}

public class FontSetTests
{
    /// <summary>
    /// In many faces 1111 is narrower than 8888; equal widths keep a running number from shifting
    /// as its digits change. Widths are compared to three decimals with the first one.
    /// </summary>
    [Theory]
    [InlineData(TextFont.Body, false, 40)]
    [InlineData(TextFont.Body, true, 80)]
    [InlineData(TextFont.Display, false, 40)]
    [InlineData(TextFont.Display, false, 120)]
    public void Every_number_of_the_same_length_takes_the_same_width(TextFont face, bool bold, float size)
    {
        using var fonts = new FontSet(gpu: false);
        var widths = new[] { "1111", "8888", "1000", "0471", "7253" }.Select(n => fonts.Measure(n, size, bold, face).X).ToArray();
        Assert.All(widths, w => Assert.Equal(widths[0], w, 3));
    }
}

/// <summary>Fonts rastered at the window's scale: fewer texels, and the layout of the full rasters.</summary>
public class FontScaleTests
{
    [Theory]
    [InlineData(2 / 3f)] // a 1280 x 720 window
    [InlineData(0.34f)]
    [InlineData(1 / 16f)] // the smallest window: the rasters at their floor
    public void A_raster_at_the_windows_scale_lays_text_out_exactly_as_the_full_one(float scale)
    {
        using var full = new FontSet(gpu: false);
        using var small = new FontSet(gpu: false, scale);
        Assert.Contains($"{FontSet.RasterSize(64, small.Scale)}px", small.Describe());
        Assert.DoesNotContain("128px", small.Describe());
        string[] lines = ["Aposte de 1 a 200 créditos", "¡BOA SORTE! ÇÉ¿ “Œ” — 1000", "JACKPOT 0471 W.i.l.l", "MÃOS COM SEMENTE: 7253"];
        foreach (var face in new[] { TextFont.Body, TextFont.Display })
            foreach (var bold in new[] { false, true })
                foreach (var size in new[] { 10f, 22f, 55.5f, 56f, 90f, 200f })
                    foreach (var line in lines)
                        Assert.Equal(full.Measure(line, size, bold, face), small.Measure(line, size, bold, face));
    }

    public static TheoryData<float, bool, int, int> Rasters => new()
    {
        // two thirds rounds up to eleven sixteenths: never drawn larger than at full scale
        { 2 / 3f, false, 44, 88 },
        { 0.5f, false, 32, 64 },
        // a screen of twice the density, and a full-size window, keep the full rasters
        { 1.5f, false, 64, 128 },
        { 1f, false, 64, 128 },
        // a tiny window: the floor keeps the glyphs' shapes
        { 0.1f, false, 16, 16 },
        // screenshots of the work area
        { 2 / 3f, true, 64, 128 },
    };

    [Theory]
    [MemberData(nameof(Rasters))]
    public void Rasters_follow_the_window_rounded_up_within_their_floor_and_full_size(float texelScale, bool fullScale, int small, int large)
    {
        var scale = FontSet.RasterScale(texelScale, fullScale);
        Assert.Equal((small, large), (FontSet.RasterSize(64, scale), FontSet.RasterSize(128, scale)));
    }

    [Theory]
    [InlineData(0f, 0.6875f, true)] // the first raster
    [InlineData(0.6875f, 0.6875f, false)]
    [InlineData(0.6875f, 0.75f, true)] // the window grew
    [InlineData(0.6875f, 0.5625f, false)] // a little smaller: the rasters stay
    [InlineData(0.6875f, 0.5f, true)] // much smaller: texels go
    public void Rasters_are_made_again_when_the_window_grows_or_shrinks_a_lot(float stored, float wanted, bool again) =>
        Assert.Equal(again, FontSet.NeedsRaster(stored, wanted));
}
