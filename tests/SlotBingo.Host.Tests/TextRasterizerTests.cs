/*
 * Renders and measures text with the real fonts but without a window, using RaylibTextRasterizer
 * for pixels and FontSet for widths. The checks use bounds and ratios instead of exact images, so
 * small changes in rasterising do not break them.
 */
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
