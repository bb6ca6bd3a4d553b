using SlotBingo.Host;
using SlotBingo.Host.Raylib;

namespace SlotBingo.Host.Tests;

public class TextRasterizerTests
{
    [Fact]
    public void Renders_accented_text_without_a_window()
    {
        using var r = new RaylibTextRasterizer();
        var img = r.Render("¡BOA SORTE! Ç É", 40, bold: true, Rgba.White);
        Assert.NotNull(img);
        Assert.True(img!.width > 100 && img.height >= 30);
        int lit = 0;
        for (int i = 3; i < img.pixels.Length; i += 4) if (img.pixels[i] > 128) lit++;
        Assert.True(lit > 200, $"only {lit} pixels painted");
        Assert.Null(r.Render("", 40, false, Rgba.White));
    }
}
