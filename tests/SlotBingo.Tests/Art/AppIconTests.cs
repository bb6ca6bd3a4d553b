/*
 * Checks the painted program icon and the search for the assets folder. The icon is painted anew
 * at each size and judged by its pixels, by contrast in the middle and transparency in a corner;
 * the window sizes are then looked up among the sprites the fixture has already loaded. The search
 * runs on real folders below a temporary directory.
 */
using SlotBingo.Art;
using SlotBingo.Host;

namespace SlotBingo.Tests.Art;

[Collection("art")]
public sealed class AppIconTests(ArtFixture art)
{
    [Fact]
    public void The_icon_reads_at_every_size_a_dark_figure_on_a_light_disc_inside_a_rounded_tile()
    {
        var ctx = new ArtContext(new TextPainter(art.Text));
        foreach (var size in AppIconArt.Sizes)
        {
            var img = GameArt.Paint(new ArtItem("icon", size, size, c => AppIconArt.Paint(c, size)), ctx);
            float Luma(int x, int y)
            {
                var i = (y * size + x) * 4;
                return 0.3f * img.pixels[i] + 0.59f * img.pixels[i + 1] + 0.11f * img.pixels[i + 2];
            }
            // The middle fifth of the picture holds the figure and its disc: both must be there, far apart in light.
            int lo = size * 2 / 5, hi = Math.Max(lo + 2, size * 3 / 5);
            // Both coordinates run from lo up to but not including hi: a size of 16 gives 6 and 9,
            // so nine pixels are read.
            var middle = Enumerable.Range(lo, hi - lo).SelectMany(y => Enumerable.Range(lo, hi - lo).Select(x => Luma(x, y))).ToArray();
            Assert.True(middle.Min() < 80 && middle.Max() > 200, $"{size} px: the figure does not stand out ({middle.Min():0} to {middle.Max():0})");
            // Byte 3 is the alpha of the top left pixel, which the rounding must leave mostly
            // transparent.
            Assert.True(img.pixels[3] < 128, $"{size} px: the tile's corner is not rounded off");
        }
        Assert.All(AppIconArt.WindowSizes, s => Assert.Equal(s, art.Sprites.Load(AppIconArt.SpriteName(s))!.width));
    }

    [Theory]
    [InlineData("SlotBingo.app/Contents/MacOS", true, "SlotBingo.app/Contents/Resources/assets")]
    [InlineData("SlotBingo.app/Contents/MacOS", false, "SlotBingo.app/Contents/MacOS/assets")]
    [InlineData("opt/slotbingo", false, "opt/slotbingo/assets")]
    public void The_assets_are_beside_the_program_or_in_a_bundles_resources(string program, bool resources, string expected)
    {
        var root = Directory.CreateTempSubdirectory("slotbingo-install-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, program));
            if (resources) Directory.CreateDirectory(Path.Combine(root, "SlotBingo.app/Contents/Resources/assets"));
            // The program folder is passed with a trailing separator, the form
            // AppContext.BaseDirectory has; GetFullPath on both sides evens out the separators.
            Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)), Path.GetFullPath(InstallFolders.FindAssets(Path.Combine(root, program) + Path.DirectorySeparatorChar)));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
