using SlotBingo.Host;
using SlotBingo.Menu;
using SlotBingo.Platform;
using SlotBingo.Tests.Platform;

namespace SlotBingo.Tests.Menu;

public sealed class MenuButtonsTests
{
    [Theory]
    [InlineData(MenuScene.MoreGamesButton, "more_games")]
    [InlineData(MenuScene.SocialButton, "social_facebook")]
    public void Outside_links_come_from_the_settings_are_opened_and_said_on_screen(string button, string eventName)
    {
        using var rig = MenuRig.Start();
        var link = button == MenuScene.MoreGamesButton ? rig.Host.Scene.Settings().MORE_GAMES_LINK : rig.Host.Scene.Settings().SOCIAL_PAGE_LINK;
        rig.Press(button);
        Assert.Equal([link], rig.Device.openedLinks);
        Assert.Equal(1, rig.Clicks());
        Assert.True(rig.Shown("ShareToastBox"));
        Assert.Equal("OPENING IN YOUR BROWSER\n" + link, rig.Text("ShareToastText"));
        Assert.Contains(eventName, rig.Events());
    }

    /// <summary>A desktop with no browser: the link handler fails.</summary>
    sealed class NoBrowser(IDevice inner) : IDevice
    {
        public readonly List<string> tried = new();
        public string SystemLanguage => inner.SystemLanguage;
        public int ScreenWidth => inner.ScreenWidth;
        public int ScreenHeight => inner.ScreenHeight;
        public DateTime LocalNow => inner.LocalNow;
        public long UnixTime => inner.UnixTime;
        public string TemporaryCacheFolder => inner.TemporaryCacheFolder;
        public string DataFolder => inner.DataFolder;
        public bool OpenLink(string url)
        {
            tried.Add(url);
            return false;
        }
        public event Action<bool>? FocusChanged { add => inner.FocusChanged += value; remove => inner.FocusChanged -= value; }
    }

    [Fact]
    public void A_link_no_browser_could_open_is_said_on_screen_as_not_opened()
    {
        using var rig = MenuRig.Start();
        using var log = new MenuRig.LogLines();
        var device = new NoBrowser(rig.Device);
        rig.Host.Scene.Services.Set<IDevice>(device);
        rig.Press(MenuScene.SocialButton);
        var link = rig.Host.Scene.Settings().SOCIAL_PAGE_LINK;
        Assert.Equal([link], device.tried);
        Assert.Equal("NO BROWSER COULD OPEN THE LINK\n" + link, rig.Text("ShareToastText"));
        Assert.Contains(log.Lines, l => l.StartsWith("WARN!", StringComparison.Ordinal) && l.Contains(link, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://example.com/a\nb")]
    public void A_link_that_is_not_a_web_address_is_never_handed_to_the_system(string link)
    {
        using var rig = MenuRig.Start();
        using var log = new MenuRig.LogLines();
        rig.Host.Scene.Settings().MORE_GAMES_LINK = link;
        rig.Press(MenuScene.MoreGamesButton);
        Assert.Empty(rig.Device.openedLinks);
        Assert.Contains(log.Lines, l => l.StartsWith("WARN! not a web link", StringComparison.Ordinal));
    }

    [Fact]
    public void Sharing_the_game_writes_the_logo_and_records_it()
    {
        using var rig = MenuRig.Start();
        rig.MainCtrl().shareIcon = new SlotBingo.Host.Sprite("logo", new SlotBingo.Host.RgbaImage(4, 4, new byte[64]));
        rig.Press(MenuScene.ShareButton);
        Assert.True(File.Exists(Path.Combine(rig.Device.TemporaryCacheFolder, SocialShare.FileName)));
        Assert.Equal(1, rig.Clicks());
        Assert.Contains("share_app", rig.Events());
    }

    [Fact]
    public void Sharing_without_an_icon_only_logs()
    {
        using var rig = MenuRig.Start();
        using var log = new MenuRig.LogLines();
        rig.MainCtrl().shareIcon = null;
        rig.Press(MenuScene.ShareButton);
        Assert.Contains("No icon", log.Lines);
        Assert.Equal(0, rig.Clicks());
        Assert.False(Directory.Exists(rig.Device.TemporaryCacheFolder));
    }

    [Theory]
    [InlineData(0, "share_app")]
    [InlineData(-2, "share_app_fail")]
    [InlineData(-3, "share_app_fail")]
    public void A_share_result_records_its_outcome(int code, string eventName)
    {
        using var rig = MenuRig.Start();
        rig.MainCtrl().OnClickShareAppResult(code);
        Assert.Equal(["app_init", eventName], rig.Events());
    }
}
