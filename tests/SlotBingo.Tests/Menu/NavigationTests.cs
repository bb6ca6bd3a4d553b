/*
 * Walks between the menu, game, help and more-credits screens and checks which moves are allowed,
 * where they lead, and what they do to the banner, the click sound, the interstitial and the shown
 * credit. Tests start on the menu through MenuRig.Start, or use GameRig.Start when another first
 * screen or a stored setting is needed. Reel results are queued on rig.Random before btnPlay is
 * pressed, so that order matters. A refused move is recognised by the screen staying and the click
 * count not rising. Reading rig.Screen also checks that just one of the four screens is up.
 */
using SlotBingo.Composition;
using SlotBingo.Host;
using SlotBingo.Menu;
using SlotBingo.Platform;
using SlotBingo.Platform.Ads;
using SlotBingo.Presentation;
using SlotBingo.Rules;
using SlotBingo.Tests.Platform;

namespace SlotBingo.Tests.Menu;

public sealed class NavigationTests
{
    /// <summary>
    /// Reel results to queue for a hand. Losing takes the bet and pays nothing: two such hands
    /// bring 3990 down to 3950, 20 credits each. ThreeLines wins, so its hand has a prize-counting
    /// stage after the spin.
    /// </summary>
    const string Losing = "01234 56780 12348";
    const string ThreeLines = "55555 33333 66666";

    [Fact]
    public void Start_shows_the_menu_without_a_sound_and_the_banner_after_the_start_wait()
    {
        using var rig = MenuRig.Start();
        Assert.Equal(MenuScene.ScreenName, rig.Screen());
        Assert.Equal(0, rig.Clicks());
        Assert.False(rig.Ads.IsBannerShown());

        // The start wait outlasts one step of 0.0625 s and is over by the second, so the checks
        // around these two steps pin it between them.
        rig.Host.Step(0.0625f);
        Assert.False(rig.Ads.IsBannerShown());
        rig.Host.Step(0.0625f);
        Assert.True(rig.Ads.IsBannerShown());
        Assert.Equal("6000", rig.Text("menuCreditText"));
        Assert.Equal("100000", rig.Text("menuJackpotText"));
        Assert.Contains("app_init", rig.Events());
    }

    [Theory]
    [InlineData(StartScreen.Game)]
    [InlineData(StartScreen.Help)]
    public void A_game_or_help_shown_before_the_start_wait_keeps_the_banner_hidden(StartScreen screen)
    {
        using var rig = GameRig.Start(screen: screen);
        // Half a second is well past the start wait, so a banner that was only late would be
        // caught here.
        rig.Host.Seconds(0.5);
        Assert.Equal(screen == StartScreen.Game ? MainScene.GameScreenName : MainScene.HelpScreenName, rig.Screen());
        Assert.False(rig.Ads.IsBannerShown());
    }

    /// <summary>The whole way round a player goes, by presses only.</summary>
    [Fact]
    public void Menu_game_help_menu_more_credits_and_back_keeps_the_speed_and_shows_the_free_credits()
    {
        // Chosen so that two losing hands leave 3950, below the 4000 threshold; otherwise the free
        // credits would not be on offer later in the walk.
        using var rig = MenuRig.Start(credit: 3990);
        rig.Press(MenuScene.PlayButton);
        Assert.Equal(MainScene.GameScreenName, rig.Screen());
        Assert.False(rig.Ads.IsBannerShown());

        // One queued screen for each of the two hands; UntilIdle lets the first hand finish before
        // the second press.
        rig.Random.Screen(Losing).Screen(Losing);
        rig.Press("btnPlay").UntilIdle().Press("btnPlay").UntilIdle();
        Assert.Equal("3950", rig.Text("txtCredit"));

        rig.Press("btnHelp");
        Assert.Equal(MainScene.HelpScreenName, rig.Screen());
        // The speed is on the last page.
        for (int page = 1; page < HelpCtrl.PageCount; page++) rig.Press(MenuScene.HelpNextButton);
        // Next on the last page closes the help and returns to the game, where it was opened.
        rig.Press("speedButton").Press(MenuScene.HelpNextButton);
        Assert.Equal(MainScene.GameScreenName, rig.Screen());
        Assert.Equal(HelpCtrl.DefaultSpeed + 1, rig.Parts.helpCtrl.GetSpeed());

        rig.Press("btnMenu");
        Assert.Equal(MenuScene.ScreenName, rig.Screen());
        Assert.Equal("3950", rig.Text("menuCreditText"));
        rig.Press(MenuScene.MoreCreditsButton);
        Assert.Equal(MoreCreditsScene.ScreenName, rig.Screen());
        Assert.Equal("TAKE 4000\nFREE CREDITS", rig.Text("btFreeObjLabel"));
        rig.Press(MoreCreditsScene.FreeButton);
        Assert.Equal(7950u, rig.Slot.data.credit);

        rig.Press(MoreCreditsScene.BackButton);
        // The menu writes its credit again on entry: 3950 + 4000 = 7950.
        Assert.Equal("7950", rig.Text("menuCreditText"));
        rig.Press(MenuScene.PlayButton);
        Assert.Equal(MainScene.GameScreenName, rig.Screen());
        Assert.Equal("7950", rig.Text("txtCredit"));
        Assert.Equal("BET 1 TO 200\nCREDITS", rig.Text("txtMessage"));

        rig.Random.Screen(Losing);
        rig.Press("btnPlay").UntilIdle();
        Assert.Equal("7930", rig.Text("txtCredit"));
        // The label alone would not show that the free credits and the last bet of 20 also reached
        // the preferences.
        Assert.Equal(7930, rig.Prefs.GetInt(PreferenceKeys.Credit, 0));
    }

    [Fact]
    public void Back_and_help_on_the_game_screen_are_refused_while_the_reels_spin_or_a_prize_is_counted()
    {
        using var rig = MenuRig.Start();
        rig.Press(MenuScene.PlayButton);
        rig.Random.Screen(ThreeLines);
        rig.Press("btnPlay");
        // Taken after the play press, so only the refused presses below could change the count.
        int clicks = rig.Clicks();
        var seen = new HashSet<string>();
        // Tries both buttons at each step until the game allows leaving. Step is what moves the
        // hand on; without it the loop would not end.
        while (!rig.Game.CanButtonExit())
        {
            seen.Add(rig.Game.IsPaying ? "paying" : "spinning");
            rig.Press("btnMenu").Press("btnHelp");
            Assert.Equal(MainScene.GameScreenName, rig.Screen());
            rig.Host.Step();
        }
        // Order puts "paying" before "spinning" and Reverse turns that round, so this checks that
        // both stages were seen, not which came first.
        Assert.Equal(["spinning", "paying"], seen.Order().Reverse());
        Assert.Equal(clicks, rig.Clicks());

        rig.Press("btnMenu");
        Assert.Equal(MenuScene.ScreenName, rig.Screen());
        Assert.True(rig.Ads.IsBannerShown());
    }

    [Fact]
    public void Back_is_refused_while_the_interstitial_counts_down()
    {
        using var rig = MenuRig.Start(adsReady: true);
        rig.Press(MenuScene.PlayButton);
        // Sets the counter to the number the ad manager asks for, so the very next play press
        // starts the countdown without playing real hands.
        rig.Ads.handsPlayedSinceInterstitial = rig.Ads.GetHandsNeedToInterstitial();
        rig.Press("btnPlay");
        Assert.True(rig.Game.IsAdInterWait);
        int clicks = rig.Clicks();
        // The countdown's panel swallows taps; the controller refuses the press itself too.
        Assert.False(rig.Host.TryPress("btnMenu"));
        rig.MainCtrl().OnClickMainMenuFromGame();
        rig.MainCtrl().OnClickHelp(false);
        Assert.Equal(MainScene.GameScreenName, rig.Screen());
        Assert.Equal(clicks, rig.Clicks());
    }

    [Fact]
    public void The_bonus_may_be_left_while_it_waits_for_a_safe_and_not_while_a_safe_opens_or_its_balls_drop()
    {
        using var rig = MenuRig.Start();
        rig.Press(MenuScene.PlayButton);
        rig.Random.Screen(SlotBingo.Tests.Screen.BonusPlay.FourSafes);
        rig.Press("btnPlay");
        SlotBingo.Tests.Screen.BonusPlay.UntilChoice(rig);
        // Kept for the comparison after the trip to the menu: the same message and IsBonusStage
        // show that the bonus was neither dropped nor restarted.
        var message = rig.Text("txtMessage");

        // Waiting for a choice: the player may go and finds the bonus as it was.
        rig.Press("btnMenu");
        Assert.Equal(MenuScene.ScreenName, rig.Screen());
        rig.Press(MenuScene.PlayButton);
        Assert.True(rig.Game.IsBonusStage);
        Assert.Equal(message, rig.Text("txtMessage"));

        // In the bonus this press opens a safe instead of spinning the reels, and leaving is
        // refused until its balls have dropped.
        rig.Press("btnPlay");
        var seen = new HashSet<string>();
        while (!rig.Game.CanButtonExit())
        {
            if (rig.Game.IsOpening) seen.Add("opening");
            if (rig.Game.IsBalling) seen.Add("balls");
            rig.Press("btnMenu").Press("btnHelp");
            Assert.Equal(MainScene.GameScreenName, rig.Screen());
            rig.Host.Step();
        }
        // The expected subset comes first: seen must hold both stages, which also proves that the
        // loop ran and covered each of them.
        Assert.Superset(new HashSet<string> { "opening", "balls" }, seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Help_returns_after_the_fourth_page_to_where_it_was_opened(bool fromMenu)
    {
        using var rig = MenuRig.Start();
        rig.Host.Seconds(0.2); // the advertisement manager has started: the banner can show
        if (!fromMenu) rig.Press(MenuScene.PlayButton);
        rig.Press(fromMenu ? MenuScene.HelpButton : "btnHelp");
        Assert.False(rig.Ads.IsBannerShown());

        // Page 0 is up on opening, so three presses reach helpPage1 to helpPage3 and only the
        // fourth, below, leaves the help.
        for (int press = 1; press <= 3; press++)
        {
            rig.Press(MenuScene.HelpNextButton);
            Assert.Equal(MainScene.HelpScreenName, rig.Screen());
            Assert.True(rig.Shown("helpPage" + press));
        }
        Assert.True(rig.Parts.helpCtrl.IsFinalPage());

        int clicks = rig.Clicks();
        rig.Press(MenuScene.HelpNextButton);
        Assert.Equal(fromMenu ? MenuScene.ScreenName : MainScene.GameScreenName, rig.Screen());
        // The banner goes with the menu: it returns there and stays hidden in the game.
        Assert.Equal(fromMenu, rig.Ads.IsBannerShown());
        // Back to the game plays the button sound a second time.
        Assert.Equal(clicks + (fromMenu ? 1 : 2), rig.Clicks());

        // Opened again, the help starts from its first page.
        rig.Press(fromMenu ? MenuScene.HelpButton : "btnHelp");
        Assert.True(rig.Shown("helpPage0"));
        Assert.False(rig.Parts.helpCtrl.IsFinalPage());
    }

    /// <summary>
    /// Three hands show nothing even with an ad ready. At four the ad is shown and the counter
    /// drops to 0; with none ready it stays at 4, so a later exit still qualifies.
    /// </summary>
    public static TheoryData<int, bool, bool, int> GameExits => new()
    {
        // hands since the last interstitial, one ready, shown, counter after
        { 3, true, false, 3 },
        { 4, true, true, 0 },
        { 4, false, false, 4 },
    };

    [Theory]
    [MemberData(nameof(GameExits))]
    public void Leaving_the_game_shows_an_interstitial_from_the_fourth_hand(int hands, bool ready, bool shown, int after)
    {
        using var rig = MenuRig.Start(adsReady: true, ads: ready ? AdFillMode.Normal : AdFillMode.Fail);
        rig.Press(MenuScene.PlayButton);
        rig.Ads.handsPlayedSinceInterstitial = hands;
        // Loads may have started before the exit, so only the difference from this count is
        // checked.
        int loads = rig.AdSdk.LoadsStarted(AdFormat.Interstitial);

        rig.Press("btnMenu");
        rig.SettleAds(0);
        // The menu is up in each case, also when an interstitial lies over it.
        Assert.Equal(MenuScene.ScreenName, rig.Screen());
        Assert.Equal(shown, rig.Shown("AdFullScreen"));
        Assert.Equal(after, rig.Ads.handsPlayedSinceInterstitial);
        // With none ready, the moment asks for one for later.
        Assert.Equal(loads + (hands > 3 && !ready ? 1 : 0), rig.AdSdk.LoadsStarted(AdFormat.Interstitial));
    }

    /// <summary>
    /// The limit is strict: exactly 18 seconds shows nothing, 18.5 does.
    /// </summary>
    [Theory]
    [InlineData(18, false)]
    [InlineData(18.5, true)]
    public void Leaving_more_credits_shows_an_interstitial_only_18_seconds_after_the_last(double seconds, bool shown)
    {
        using var rig = MenuRig.Start(adsReady: true);
        rig.Press(MenuScene.MoreCreditsButton);
        // No matching frames are run, so the gap is measured on the device's local clock and not
        // on played time.
        rig.Device.LocalNow = rig.Device.LocalNow.AddSeconds(seconds);
        rig.Press(MoreCreditsScene.BackButton);
        rig.SettleAds(0);
        Assert.Equal(MenuScene.ScreenName, rig.Screen());
        Assert.Equal(shown, rig.Shown("AdFullScreen"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_full_screen_button_starts_on_the_face_of_the_stored_mode(int mode, bool firstFace)
    {
        // The mode is stored in setUp so that it is there when the menu first picks the button's
        // face.
        using var rig = GameRig.Start(screen: StartScreen.Menu, setUp: r => r.Prefs.SetInt(StoredKeys.ScreenRatioMode, mode));
        Assert.Equal(mode, rig.Parts.menu.screenRatio.GetRatioMode());
        Assert.Equal((firstFace, !firstFace), (rig.Shown("fullScreenFace0"), rig.Shown("fullScreenFace1")));
    }

    [Fact]
    public void Full_screen_cycles_the_stored_ratio_mode_and_turns_its_face_in_mode_2()
    {
        using var rig = MenuRig.Start();
        var faces = () => (rig.Shown("fullScreenFace0"), rig.Shown("fullScreenFace1"));
        Assert.Equal((true, false), faces());
        // From mode 0 the presses give 1, 2 and 0 again. Modes 0 and 1 share a face, so the stored
        // number is checked as well.
        foreach (var (mode, face) in new[] { (1, (true, false)), (2, (false, true)), (0, (true, false)) })
        {
            rig.Press(MenuScene.FullScreenButton);
            // The default of -1 is no mode in this cycle, so a missing key fails instead of
            // passing for 0.
            Assert.Equal(mode, rig.Prefs.GetInt(StoredKeys.ScreenRatioMode, -1));
            Assert.Equal(face, faces());
        }
        // Three presses and no click: this button does not play the menu's button sound.
        Assert.Equal(0, rig.Clicks());
    }
}
