/*
 * Drives the more-credits screen from a real menu start and checks its free and video offers, the
 * countdown text, the pack labels and the credit paid. Each test opens the screen at a chosen
 * credit, then presses buttons or calls the controller directly, and reads labels, cues and events
 * back from the rig. Two clocks matter: Host.Seconds runs the frames that bring the label refresh,
 * while Device.UnixTime measures the daily wait and stands still unless a test moves it. After
 * changing the credit or the device clock, a test must run just over a second of frames, or reopen
 * the screen, before it reads a label.
 */
using SlotBingo.Menu;
using SlotBingo.Platform;
using SlotBingo.Platform.Ads;
using SlotBingo.Tests.Platform;

namespace SlotBingo.Tests.Menu;

public sealed class MoreCreditsTests
{
    /// <summary>
    /// These name the label objects, read for their text; presses and the enabled state go through
    /// MoreCreditsScene.FreeButton and VideoButton.
    /// </summary>
    const string Free = "btFreeObjLabel", Video = "btVideoObjLabel";

    /// <summary>
    /// Goes in through the menu's own button, so the labels are already written when the caller
    /// gets the rig. The caller disposes it.
    /// </summary>
    static GameRig Open(uint credit, string lang = "en", bool adsReady = false)
    {
        var rig = MenuRig.Start(credit: credit, lang: lang, adsReady: adsReady);
        rig.Press(MenuScene.MoreCreditsButton);
        return rig;
    }

    static bool Enabled(GameRig rig, string button) => rig.Button(button).interactable;

    [Fact]
    public void At_the_threshold_both_offers_are_closed_and_a_stale_press_only_clicks()
    {
        // The offers need a credit strictly below 4000, so 4000 is the first refused value. An ad
        // is ready, which leaves the credit rule as the only thing closing the video offer.
        using var rig = Open(4000, adsReady: true);
        Assert.Equal("4000", rig.Text(MoreCreditsScene.CreditText));
        Assert.Equal("ONLY WHEN LESS\nTHAN 4000", rig.Text(Free));
        Assert.Equal("ONLY WHEN LESS\nTHAN 4000", rig.Text(Video));
        Assert.False(Enabled(rig, MoreCreditsScene.FreeButton));
        Assert.False(Enabled(rig, MoreCreditsScene.VideoButton));

        // A press on a label up to a second old is tested again.
        int clicks = rig.Clicks();
        // The handlers are called directly because both buttons are disabled. Each still plays its
        // click, hence plus 2, then checks the credit again and pays nothing.
        rig.MainCtrl().OnFreeCredits();
        rig.MainCtrl().OnVideoReward();
        Assert.Equal(clicks + 2, rig.Clicks());
        Assert.Equal(4000u, rig.Slot.data.credit);
        Assert.Equal(0, rig.Cues("sndMenuCredit2"));
        // The exact list shows that the refused free press records nothing, while the refused
        // video press records a miss.
        Assert.Equal(["app_init", "screen", "video_reward_fail"], rig.Events());
    }

    [Fact]
    public void Free_credits_are_taken_once_then_wait_a_day_counting_down_each_second()
    {
        using var rig = Open(3999);
        Assert.Equal("TAKE 4000\nFREE CREDITS", rig.Text(Free));
        Assert.True(Enabled(rig, MoreCreditsScene.FreeButton));

        rig.Press(MoreCreditsScene.FreeButton);
        // The take adds 4000 to the credit, 3999 + 4000 = 7999; it does not top it up to 4000.
        Assert.Equal(7999u, rig.Slot.data.credit);
        Assert.Equal(1, rig.Cues("sndMenuCredit2"));
        Assert.Contains("daily_free", rig.Events());
        // The labels follow at the next refresh, within a second.
        Assert.Equal("TAKE 4000\nFREE CREDITS", rig.Text(Free));
        rig.Host.Seconds(1.05);
        Assert.Equal("7999", rig.Text(MoreCreditsScene.CreditText));
        // Above the threshold after a take, the button says when the next credits come, not the credit rule.
        Assert.Equal("NEXT FREE CREDITS\nIN 24h00m00s", rig.Text(Free));
        Assert.False(Enabled(rig, MoreCreditsScene.FreeButton));
        // No ad is ready in this test, yet the label gives the credit rule: from 4000 up that rule
        // comes ahead of NO VIDEO AVAILABLE.
        Assert.Equal("ONLY WHEN LESS\nTHAN 4000", rig.Text(Video));

        // A minute later the credit has fallen below the threshold again: the wait shows, one second less each refresh.
        rig.Slot.data.credit = 3000;
        // 86400 - 60 = 86340 seconds are left, written as 23h59m00s.
        rig.Device.UnixTime += 60;
        rig.Host.Seconds(1.05);
        Assert.Equal("NEXT FREE CREDITS\nIN 23h59m00s", rig.Text(Free));
        Assert.False(Enabled(rig, MoreCreditsScene.FreeButton));
        rig.Device.UnixTime += 1;
        rig.Host.Seconds(1.05);
        Assert.Equal("NEXT FREE CREDITS\nIN 23h58m59s", rig.Text(Free));

        // Before the day is over a stale press takes nothing; once it is, the credits are there again.
        rig.MainCtrl().OnFreeCredits();
        Assert.Equal(3000u, rig.Slot.data.credit);
        // 61 seconds have already passed since the take, so this makes exactly 86400, where the
        // wait is zero and the offer returns.
        rig.Device.UnixTime += 86400 - 61;
        rig.Host.Seconds(1.05);
        Assert.Equal("TAKE 4000\nFREE CREDITS", rig.Text(Free));
        rig.Press(MoreCreditsScene.FreeButton);
        Assert.Equal(7000u, rig.Slot.data.credit);
    }

    [Fact]
    public void The_screen_refreshes_only_while_shown_and_at_once_when_opened()
    {
        using var rig = Open(3000);
        // The take shows at the next refresh, which never comes while the screen is hidden.
        rig.Press(MoreCreditsScene.FreeButton).Press(MoreCreditsScene.BackButton);
        rig.Slot.data.credit = 100;
        rig.Host.Seconds(3);
        // Still the value from the opening: neither the take, which made it 7000, nor the direct
        // change to 100 reached the hidden label.
        Assert.Equal("3000", rig.Text(MoreCreditsScene.CreditText));
        rig.Press(MenuScene.MoreCreditsButton);
        // Read straight after the press with no seconds run in between, so the text comes from the
        // entry and not from the timed refresh.
        Assert.Equal("100", rig.Text(MoreCreditsScene.CreditText));
        Assert.Equal("NEXT FREE CREDITS\nIN 24h00m00s", rig.Text(Free)); // the device clock stood still
    }

    /// <summary>
    /// The cases sit on both sides of the hour: 3599 has no hours part, 3600 gives 1h00m00s. Hours
    /// get no leading zero, and a full day stays 24h.
    /// </summary>
    public static TheoryData<long, string> Countdowns => new()
    {
        { 1, "00m01s" },
        { 59, "00m59s" },
        { 3599, "59m59s" },
        { 3600, "1h00m00s" },
        { 86340, "23h59m00s" },
        { 86400, "24h00m00s" },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void Countdown_writes_hours_only_from_one_hour_on(long seconds, string shown) =>
        Assert.Equal(shown, MainCtrl.Countdown(seconds));

    [Fact]
    public void A_free_credit_wait_of_zero_offers_the_credits()
    {
        using var rig = Open(100);
        rig.Press(MoreCreditsScene.FreeButton);
        // The take raised the credit to 4100, which would close the offer by the credit rule and
        // hide what the wait does.
        rig.Slot.data.credit = 100;
        rig.Device.UnixTime += 86400;
        rig.Host.Seconds(1.05);
        Assert.Equal("TAKE 4000\nFREE CREDITS", rig.Text(Free));
    }

    [Fact]
    public void Portuguese_offers_and_packs()
    {
        using var rig = Open(3999, lang: "pt");
        Assert.Equal("PEGUE 4000\nCRÉDITOS GRÁTIS", rig.Text(Free));
        Assert.Equal("100000", rig.Text("menuJackpotText"));
        // 3999 is under the threshold, so the label gets past the credit rule and reports the
        // missing video.
        Assert.Equal("NENHUM VÍDEO\nDISPONÍVEL", rig.Text(Video));
        Assert.Equal(["50000\nCRÉDITOS", "100000\nCRÉDITOS", "150000\nCRÉDITOS", "300000\nCRÉDITOS", "500000\nCRÉDITOS"],
            Enumerable.Range(0, 5).Select(i => rig.Text(MoreCreditsScene.BuyButton(i) + "Label")));
    }

    [Fact]
    public void Spanish_wait_and_no_video()
    {
        using var rig = Open(100, lang: "es");
        rig.Press(MoreCreditsScene.FreeButton);
        // Back under 4000, or the video label would show the credit rule instead of the missing
        // video.
        rig.Slot.data.credit = 100;
        rig.Host.Seconds(1.05);
        Assert.Equal("PRÓXIMOS CRÉDITOS GRATIS\nEN 24h00m00s", rig.Text(Free));
        Assert.Equal("NO HAY VÍDEO\nDISPONIBLE", rig.Text(Video));
    }

    [Fact]
    public void Pack_labels_are_written_on_entry_only_and_the_unsold_packs_are_plates_with_no_button()
    {
        using var rig = Open(3000);
        var label = rig.MainCtrl().btBuyText[3];
        // A marker: 2.5 seconds cover at least two refreshes, and either would overwrite it if the
        // pack labels were refreshed too.
        label.text = "changed";
        rig.Host.Seconds(2.5);
        Assert.Equal("changed", label.text);
        Assert.All(Enumerable.Range(0, 5), i => Assert.Null(rig.Host.Object(MoreCreditsScene.BuyButton(i)).GetComponent<Button>()));
    }

    [Fact]
    public void A_watched_video_pays_its_credits_and_the_button_follows_the_advertisement()
    {
        using var rig = Open(1000, adsReady: true);
        Assert.Equal("WATCH A VIDEO FOR\n4000 FREE CREDITS", rig.Text(Video));
        rig.Press(MoreCreditsScene.VideoButton);
        Assert.True(rig.Shown("AdFullScreen"));
        Assert.Contains("video_reward_click", rig.Events());

        // The video is used: within a second the button says so, and it pays when it has played to its end.
        rig.Host.Seconds(1.05, 0.125f);
        Assert.Equal("NO VIDEO\nAVAILABLE", rig.Text(Video));
        rig.Host.Seconds(AdOverlay.RewardedDuration, 0.125f);
        rig.SettleAds(0);
        // 1000 + 4000 = 5000, and the single cue below shows that the video paid once.
        Assert.Equal(5000u, rig.Slot.data.credit);
        Assert.Equal(1, rig.Cues("sndMenuCredit2"));
        Assert.Contains("video_reward_got", rig.Events());
    }

    [Fact]
    public void No_video_ready_asks_for_one_and_records_the_miss()
    {
        // Open has no parameter for the ad fill mode, so this test starts the rig itself.
        using var rig = MenuRig.Start(credit: 1000, adsReady: true, ads: AdFillMode.Fail);
        rig.Press(MenuScene.MoreCreditsButton);
        Assert.Equal("NO VIDEO\nAVAILABLE", rig.Text(Video));
        // Counted after the opening, because loads may have started by then; the press alone must
        // add exactly one.
        int loads = rig.AdSdk.LoadsStarted(AdFormat.Rewarded);
        rig.MainCtrl().OnVideoReward();
        Assert.Equal(loads + 1, rig.AdSdk.LoadsStarted(AdFormat.Rewarded));
        Assert.Equal(1000u, rig.Slot.data.credit);
        Assert.Contains("video_reward_fail", rig.Events());
    }

    [Fact]
    public void More_credits_opened_before_the_game_reads_the_saved_credit()
    {
        using var rig = Open(2500);
        Assert.Equal("2500", rig.Text(MoreCreditsScene.CreditText));
        rig.Press(MoreCreditsScene.FreeButton).Press(MoreCreditsScene.BackButton).Press(MenuScene.PlayButton);
        rig.Host.Step();
        // 2500 + 4000 = 6500: credits taken before the game screen is first entered are carried
        // into it.
        Assert.Equal("6500", rig.Text("txtCredit"));
    }
}
