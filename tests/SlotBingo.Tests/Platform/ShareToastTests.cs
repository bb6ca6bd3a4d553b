using SlotBingo.Platform.Share;

namespace SlotBingo.Tests.Platform;

public class ShareToastTests
{
    [Theory]
    // under the home folder: "~"
    [InlineData("/home/ana/.cache/SlotBingo/share_image.png", "/home/ana", "~/.cache/SlotBingo/share_image.png")]
    [InlineData("/home/ana", "/home/ana/", "~")]
    // a folder that merely starts like the home folder is not under it
    [InlineData("/home/anabel/share_image.png", "/home/ana", "/home/anabel/share_image.png")]
    // a long temporary folder, cut to its first folder and its last folder and file
    [InlineData("/tmp/SlotBingo-tests/0123456789abcdef0123456789abcdef/cache/share_image.png", "/home/ana", "/tmp/…/cache/share_image.png")]
    [InlineData("/home/ana/.local/share/a-very-long-folder-name-indeed/SlotBingo/cache/share_image.png", "/home/ana", "~/.local/…/cache/share_image.png")]
    // links and texts that are not paths are left alone, however long
    [InlineData("https://example.org/a/very/long/link/that/the/menu/opens/in/the/browser/today", "/home/ana", "https://example.org/a/very/long/link/that/the/menu/opens/in/the/browser/today")]
    [InlineData("share_image.png", null, "share_image.png")]
    public void Paths_are_shown_the_short_way_a_player_reads_them(string path, string? home, string shown) =>
        Assert.Equal(shown, ShareToast.FriendlyPath(path, home));
}
