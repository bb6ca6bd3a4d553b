/*
 * Presses the menu's round buttons on a headless menu and checks what reaches the device, the
 * screen, the log and the analytics events. Links come from the scene's settings, so WithPages
 * fills them in and lays the buttons out again, and tests then press a button or call its handler
 * directly. Failure cases swap a service or a setting after the start, which works because the
 * menu looks them up when the button is used.
 */
using SlotBingo.Host;
using SlotBingo.Menu;
using SlotBingo.Platform;
using SlotBingo.Tests.Platform;

namespace SlotBingo.Tests.Menu;

public sealed class MenuButtonsTests
{
    /// <summary>An edition that has a games page and a social page gives them in its settings.</summary>
    static GameRig WithPages()
    {
        var rig = MenuRig.Start();
        rig.Host.Scene.Settings().MORE_GAMES_LINK = "https://games.test/slotbingo";
        rig.Host.Scene.Settings().SOCIAL_PAGE_LINK = "https://social.test/slotbingo";
        // The buttons were already laid out at the start, when there were no links. Without this
        // second call the new links would be set but their buttons would stay hidden.
        rig.MainCtrl().ShowLinkButtons();
        return rig;
    }

    [Fact]
    public void This_edition_has_no_pages_so_their_buttons_are_left_out_and_the_rest_are_centred()
    {
        using var rig = MenuRig.Start();
        Assert.False(rig.Shown(MenuScene.MoreGamesButton));
        Assert.False(rig.Shown(MenuScene.SocialButton));
        AssertEvenlySpacedAndCentred(rig);
        // A second rig beside the first shows the same layout rule with two more buttons. Each has
        // its own scene and settings, so the links do not reach the first.
        using var pages = WithPages();
        Assert.True(pages.Shown(MenuScene.MoreGamesButton) && pages.Shown(MenuScene.SocialButton));
        AssertEvenlySpacedAndCentred(pages);
    }

    /// <summary>
    /// Hidden buttons must leave no gap: the visible ones, in list order, take slots 0 to n - 1 of
    /// n. The sum catches a formula that is itself off centre, since positions such as -100, 0 and
    /// 100 add up to 0.
    /// </summary>
    static void AssertEvenlySpacedAndCentred(GameRig rig)
    {
        var shown = rig.MainCtrl().roundButtons.Where(o => o.activeSelf).Select(o => o.localPosition.X).ToList();
        Assert.Equal(Enumerable.Range(0, shown.Count).Select(i => MenuScene.RoundButtonX(i, shown.Count)), shown);
        Assert.Equal(0, shown.Sum(), 3);
    }

    [Theory]
    [InlineData(MenuScene.MoreGamesButton, "more_games")]
    [InlineData(MenuScene.SocialButton, "social_facebook")]
    public void Outside_links_come_from_the_settings_are_opened_and_said_on_screen_without_the_address(string button, string eventName)
    {
        using var rig = WithPages();
        var link = button == MenuScene.MoreGamesButton ? rig.Host.Scene.Settings().MORE_GAMES_LINK : rig.Host.Scene.Settings().SOCIAL_PAGE_LINK;
        rig.Press(button);
        // Comparing the whole list also proves that one press opens the page only once.
        Assert.Equal([link], rig.Device.openedLinks);
        Assert.Equal(1, rig.Clicks());
        Assert.True(rig.Shown("ShareToastBox"));
        Assert.Equal("OPENING THE PAGE IN YOUR WEB BROWSER", rig.Text("ShareToastText"));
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
            // Recorded before refusing, so the test can tell a link that was tried and failed from
            // one that was never tried.
            tried.Add(url);
            return false;
        }
        /// <summary>
        /// Subscriptions pass through to the wrapped device, so focus changes raised there still
        /// reach listeners that subscribed here.
        /// </summary>
        public event Action<bool>? FocusChanged { add => inner.FocusChanged += value; remove => inner.FocusChanged -= value; }
    }

    [Fact]
    public void A_link_no_browser_could_open_is_said_on_screen_as_not_opened()
    {
        using var rig = WithPages();
        using var log = new MenuRig.LogLines();
        var device = new NoBrowser(rig.Device);
        rig.Host.Scene.Services.Set<IDevice>(device);
        rig.Press(MenuScene.SocialButton);
        var link = rig.Host.Scene.Settings().SOCIAL_PAGE_LINK;
        Assert.Equal([link], device.tried);
        Assert.Equal("NO WEB BROWSER ON THIS COMPUTER COULD OPEN THE PAGE", rig.Text("ShareToastText"));
        // The address belongs in the log, for whoever looks into the failure, while the message on
        // screen leaves it out.
        Assert.Contains(log.Lines, l => l.StartsWith("WARN!", StringComparison.Ordinal) && l.Contains(link, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two have a scheme that is not a web one. The third starts with https but holds a
    /// line break, so checking the prefix alone would not be enough.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://example.com/a\nb")]
    public void A_link_that_is_not_a_web_address_is_never_handed_to_the_system(string link)
    {
        using var rig = WithPages();
        using var log = new MenuRig.LogLines();
        rig.Host.Scene.Settings().MORE_GAMES_LINK = link;
        // Calls the handler directly, so the refusal is shown to be its own and not merely the
        // effect of a hidden button.
        rig.MainCtrl().OnClickMoreGames();
        Assert.Empty(rig.Device.openedLinks);
        Assert.Contains(log.Lines, l => l.StartsWith("WARN! not a web link", StringComparison.Ordinal));
        // Nor is its button shown.
        rig.MainCtrl().ShowLinkButtons();
        Assert.False(rig.Shown(MenuScene.MoreGamesButton));
    }

    [Fact]
    public void Sharing_the_game_writes_the_logo_and_records_it()
    {
        using var rig = MenuRig.Start();
        // A 4 by 4 picture at four bytes a pixel needs exactly 64 bytes.
        rig.MainCtrl().shareIcon = new SlotBingo.Host.Resources.Sprite("logo", new SlotBingo.Host.Resources.RgbaImage(4, 4, new byte[64]));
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
        // With no icon the handler stops before the click is counted and before the cache folder
        // is created, so the log line is the only trace.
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
        // The whole list is compared: app_init comes from the start, and the result adds exactly
        // one event after it.
        Assert.Equal(["app_init", eventName], rig.Events());
    }
}
