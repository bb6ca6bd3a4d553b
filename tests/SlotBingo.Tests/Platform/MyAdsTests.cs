/*
 * Drives the advertisement manager through a rig with a headless scene and checks what it shows,
 * counts, traces and loads. Three clocks move apart from each other: Settle advances the
 * advertising layer and runs a frame that hands over its reports, Later moves only the device's
 * time, and Play runs scene frames for the overlay before handing reports over. Each test
 * therefore acts, moves the clock its case depends on, and then asserts. The fail mode stands for
 * a layer with no ads to give.
 */
using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Platform.Ads;

namespace SlotBingo.Tests.Platform;

public sealed class MyAdsTests
{
    /// <summary>
    /// Gives a rig past start-up. The default second of Settle covers the 0.25 s start delay and
    /// the 0.5 s load delay, so in normal mode an ad of each format is held on return. The device's
    /// clock has not moved, so device time still equals the moment of Init. The caller disposes the
    /// rig.
    /// </summary>
    static AdsRig Started(AdFillMode mode = AdFillMode.Normal, Text? trace = null)
    {
        var rig = new AdsRig(mode);
        rig.ads.debugAds2 = trace;
        rig.ads.Init();
        return rig.Settle();
    }

    [Fact]
    public void Init_twice_starts_one_set_of_loads_and_writes_the_start_up_trace()
    {
        using var rig = new AdsRig();
        var trace = new SceneObject("trace").AddComponent(new Text());
        rig.ads.debugAds2 = trace;

        rig.ads.Init();
        rig.ads.Init();

        // No clock has moved yet, so the loads are started but not finished, and the OK lines can
        // only follow the Settle below. The run from >5> to >9> stands once for two calls of Init.
        Assert.Equal("MyAds.Init\nMyAds.Init 2\n>5>\na1\na2\na3\n>6>\n>7>\n>8>\n>9>\n", trace.text);
        foreach (var f in Enum.GetValues<AdFormat>())
            Assert.Equal(1, rig.sdk.LoadsStarted(f));

        rig.Settle();
        Assert.EndsWith(">9>\nOK OK OK\nOK to load the ad\n", trace.text);
        Assert.True(rig.ads.HasInterstitial());
        Assert.True(rig.ads.HasVideoRewarded());
        Assert.True(rig.ads.HasInterstitialRewarded());
        Assert.True(rig.ads.HasAppOpenAd());
    }

    [Fact]
    public void Banner_before_Init_does_nothing_and_after_Init_shows_without_being_asked()
    {
        using var rig = new AdsRig();
        rig.ads.ShowBanner();
        rig.Settle();
        Assert.False(rig.ads.IsBannerShown());
        Assert.False(rig.host.IsShown("AdBanner"));
        // The call still logs its first two steps and stops there. With a banner to show, the same
        // call logs four, as the end of this test checks.
        Assert.Equal(["show banner 1", "show banner 2"], rig.log);

        rig.ads.Init();
        rig.Settle();
        Assert.True(rig.ads.IsBannerShown());
        Assert.True(rig.host.IsShown("AdBanner"));

        rig.ads.HideBanner();
        Assert.False(rig.host.IsShown("AdBanner"));
        // Start-up has logged lines of its own, so the list is emptied to let the exact comparison
        // see one call alone.
        rig.log.Clear();
        rig.ads.ShowBanner();
        Assert.True(rig.host.IsShown("AdBanner"));
        Assert.Equal(["show banner 1", "show banner 2", "show banner 3", "show banner 4"], rig.log);
    }

    public static TheoryData<bool, int, int> ShownInterstitials => new()
    {
        // reset: counter to 0
        { true, 20, 0 },
        // no reset: lowered to 15
        { false, 20, 15 },
        // no reset, already below 15: unchanged
        { false, 12, 12 },
    };

    [Theory]
    [MemberData(nameof(ShownInterstitials))]
    public void ShowInterstitial_with_one_ready_shows_it_and_moves_counter_and_time(bool reset, int before, int after)
    {
        using var rig = Started();
        // LastInterstitialTime gives seconds gone by on the device's clock. Without these 30 s it
        // could read 0 whether or not the showing restarted it.
        rig.Later(30);
        rig.ads.handsPlayedSinceInterstitial = before;

        Assert.True(rig.ads.ShowInterstitial(reset));

        Assert.Equal(after, rig.ads.handsPlayedSinceInterstitial);
        Assert.Equal(0f, rig.ads.LastInterstitialTime());
        Assert.True(rig.FullScreenShown);
    }

    [Fact]
    public void ShowInterstitial_with_none_ready_leaves_counter_and_time_and_starts_a_load()
    {
        using var rig = Started(AdFillMode.Fail);
        rig.Later(30);
        rig.ads.handsPlayedSinceInterstitial = 20;
        // Start-up has already tried to load in fail mode, so the test compares with a count taken
        // here instead of a fixed number.
        var loads = rig.sdk.LoadsStarted(AdFormat.Interstitial);

        Assert.False(rig.ads.ShowInterstitial(true));

        Assert.Equal(20, rig.ads.handsPlayedSinceInterstitial);
        Assert.Equal(30f, rig.ads.LastInterstitialTime());
        Assert.Equal(loads + 1, rig.sdk.LoadsStarted(AdFormat.Interstitial));
        Assert.False(rig.FullScreenShown);
        Assert.Contains(rig.log, l => l.StartsWith("WARN! interstitial ad failed to load an ad with error : ", StringComparison.Ordinal));
    }

    [Fact]
    public void Interstitial_covers_the_game_closes_after_its_delay_and_the_next_one_loads()
    {
        using var rig = Started();
        var game = rig.host.Scene.CreateRoot("game");
        var pressed = 0;
        // The button lies under the overlay, so whether it can be pressed tells whether the ad
        // covers the game.
        game.AddChild("PlayButton", 0, 0, 300, 120).AddComponent<Button>().AddListener(() => pressed++);

        rig.ads.ShowInterstitial(true);
        rig.Settle(0);
        Assert.False(rig.host.TryPress("PlayButton"));
        Assert.False(rig.host.TryPress("AdClose"));
        // An interstitial on screen still counts as held. It is given up on closing, which also
        // starts the next load.
        Assert.True(rig.ads.HasInterstitial());

        rig.Play(AdOverlay.InterstitialCloseDelay);
        rig.PressClose();
        Assert.False(rig.FullScreenShown);
        // One load from Init and one from the close. The second needs the Settle below to finish.
        Assert.Equal(2, rig.sdk.LoadsStarted(AdFormat.Interstitial));
        rig.Settle();
        Assert.True(rig.ads.HasInterstitial());
        rig.host.Press("PlayButton");
        Assert.Equal(1, pressed);
    }

    /// <summary>
    /// Each row is the counter before and after a showing: the lower of the old value and 14, so 27
    /// becomes 14 and 9 stays 9.
    /// </summary>
    public static TheoryData<int, int> RewardedInterstitialCounters => new()
    {
        { 27, 14 },
        { 9, 9 },
    };

    [Theory]
    [MemberData(nameof(RewardedInterstitialCounters))]
    public void ShowInterstitialRewarded_lowers_the_counter_to_14(int before, int after)
    {
        using var rig = Started();
        rig.ads.handsPlayedSinceInterstitial = before;
        rig.ads.ShowInterstitialRewarded(_ => { });
        Assert.Equal(after, rig.ads.handsPlayedSinceInterstitial);
        // Unlike a plain interstitial, this format is no longer held once it has been shown.
        Assert.False(rig.ads.HasInterstitialRewarded());
    }

    [Fact]
    public void ShowInterstitialRewarded_with_nothing_held_keeps_the_counter_and_never_calls_back()
    {
        using var rig = Started(AdFillMode.Fail);
        rig.ads.handsPlayedSinceInterstitial = 27;
        var calls = 0;
        rig.ads.ShowInterstitialRewarded(_ => calls++);
        // Ten seconds of frames give a late callback the chance to arrive before the count is
        // checked.
        rig.Play(10);
        Assert.Equal(27, rig.ads.handsPlayedSinceInterstitial);
        Assert.Equal(0, calls);
        Assert.False(rig.FullScreenShown);
    }

    [Fact]
    public void Rewarded_interstitial_watched_to_the_end_calls_back_true_on_the_main_thread_and_loads_the_next()
    {
        using var rig = Started();
        // The test's own thread steps the frames, so it is the main thread here.
        var main = Environment.CurrentManagedThreadId;
        var results = new List<(bool rewarded, int thread)>();
        rig.ads.ShowInterstitialRewarded(r => results.Add((r, Environment.CurrentManagedThreadId)));

        // Stops one second short of the end, where nothing may be paid yet. The next 1.25 s end
        // 0.25 s past it, two frames of 0.125 s.
        rig.Play(AdOverlay.RewardedDuration - 1);
        Assert.Empty(results);
        rig.Play(1.25);

        Assert.Equal([(true, main)], results);
        // The layer's work ran on other threads, so a result on the main thread must have been
        // handed over by a frame.
        Assert.DoesNotContain(main, rig.sdkClock.workerThreads);
        // The ad is still open here: the next load starts with the reward and does not wait for
        // the close.
        Assert.Equal(2, rig.sdk.LoadsStarted(AdFormat.RewardedInterstitial));
        rig.PressClose();
        Assert.False(rig.FullScreenShown);
    }

    [Fact]
    public void Rewarded_interstitial_closed_early_earns_nothing_and_loads_nothing()
    {
        using var rig = Started();
        var calls = 0;
        rig.ads.ShowInterstitialRewarded(_ => calls++);
        rig.Play(2);
        rig.PressClose();
        rig.Play(10);
        Assert.Equal(0, calls);
        // The one load is that of Init. The reward is what starts the next load, and closing after
        // 2 s never reaches it.
        Assert.Equal(1, rig.sdk.LoadsStarted(AdFormat.RewardedInterstitial));
    }

    [Fact]
    public void ShowVideoReward_with_nothing_ready_returns_0_shows_nothing_and_never_calls_back()
    {
        using var rig = Started(AdFillMode.Fail);
        var calls = 0;
        // The result is 0 here as it is when a video does show, so the callback count and the
        // overlay carry the proof.
        Assert.Equal(0, rig.ads.ShowVideoReward(_ => calls++));
        rig.Play(10);
        Assert.Equal(0, calls);
        Assert.False(rig.FullScreenShown);
        Assert.False(rig.ads.HasVideoRewarded());
    }

    [Fact]
    public void Rewarded_video_pays_only_when_played_to_the_end_on_the_main_thread()
    {
        using var rig = Started();
        var main = Environment.CurrentManagedThreadId;
        var results = new List<(bool rewarded, int thread)>();
        // Hidden first, so that the banner seen after the reward can only have been brought back
        // by it.
        rig.ads.HideBanner();

        // Closed early: nothing, and the next video loads.
        Assert.Equal(0, rig.ads.ShowVideoReward(r => results.Add((r, Environment.CurrentManagedThreadId))));
        Assert.False(rig.ads.HasVideoRewarded());
        // The last Settle gives the load started by the close its 0.5 s, so a second video is
        // ready.
        rig.Play(3).PressClose().Settle();
        Assert.Empty(results);
        Assert.True(rig.ads.HasVideoRewarded());

        // Watched to the end: one true, on the main thread, and the banner comes back.
        rig.ads.ShowVideoReward(r => results.Add((r, Environment.CurrentManagedThreadId)));
        rig.Play(AdOverlay.RewardedDuration + 0.25);
        Assert.Equal([(true, main)], results);
        Assert.True(rig.ads.IsBannerShown());
        rig.PressClose();
        // Closing after the reward must not pay a second time.
        Assert.Single(results);
    }

    [Fact]
    public void App_open_waits_10_s_after_Init_and_10_s_after_each_showing()
    {
        using var rig = Started();
        var trace = new SceneObject("trace").AddComponent(new Text());
        // Attached after Init, so the trace starts empty and holds only what the focus changes
        // write.
        rig.ads.debugAds2 = trace;

        rig.Later(9);
        rig.device.RaiseFocus(false);
        rig.device.RaiseFocus(true);
        rig.Settle(0);
        Assert.Equal("C1\nC2\nApp Fore\nB2\n", trace.text);
        Assert.False(rig.FullScreenShown);

        // Brings the wait to exactly 10 s, which is already enough.
        rig.Later(1);
        rig.device.RaiseFocus(true);
        rig.Settle(0);
        Assert.EndsWith("C3\nApp Fore\nT OK\nShow OpenAd\n", trace.text);
        Assert.True(rig.FullScreenShown);

        rig.PressClose().Settle();
        Assert.False(rig.FullScreenShown);
        Assert.Equal(2, rig.sdk.LoadsStarted(AdFormat.AppOpen));
        // The next ad is ready, so the refusal 9 s later comes from the wait and not from a
        // missing ad.
        Assert.True(rig.ads.HasAppOpenAd());

        rig.Later(9);
        rig.device.RaiseFocus(true);
        rig.Settle(0);
        Assert.EndsWith("App Fore\nB2\n", trace.text);
        Assert.False(rig.FullScreenShown);
    }

    [Fact]
    public void App_open_loaded_4_hours_ago_is_destroyed_and_never_replaced()
    {
        using var rig = Started();
        var trace = new SceneObject("trace").AddComponent(new Text());
        rig.ads.debugAds2 = trace;

        // Exactly 14,400 s, so an ad that has just reached 4 hours already counts as too old.
        rig.Later(4 * 3600);
        rig.device.RaiseFocus(true);
        rig.Settle();
        Assert.False(rig.FullScreenShown);
        Assert.Null(rig.ads.appOpenAd);
        // The 10 s wait is passed, then the age check turns the ad away.
        Assert.EndsWith("T OK\nB1\n", trace.text);

        rig.Later(60);
        rig.device.RaiseFocus(true);
        rig.Settle();
        Assert.False(rig.FullScreenShown);
        // Still only the load from Init: neither dropping the old ad nor a later return to the
        // game starts another.
        Assert.Equal(1, rig.sdk.LoadsStarted(AdFormat.AppOpen));
    }

    [Fact]
    public void A_second_full_screen_ad_fails_to_present_and_the_format_returns_to_none()
    {
        using var rig = Started();
        Assert.True(rig.ads.ShowInterstitial(true));
        rig.Settle(0);
        rig.ads.ShowVideoReward(_ => { });
        // The interstitial is still open. This frame delivers the report that the video could not
        // be presented, and with it the video stops being held.
        rig.Settle(0);
        Assert.False(rig.ads.HasVideoRewarded());
        Assert.Contains(rig.log, l => l.StartsWith("rewarded failed to present", StringComparison.Ordinal));
    }
}
