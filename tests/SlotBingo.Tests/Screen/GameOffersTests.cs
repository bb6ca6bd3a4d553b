/*
 * Plays the game's advertising offers, its share button and its review results through a test rig,
 * and checks what the player sees, what the slot data holds and which analytics events are
 * written. Tests begin at Start, which returns only once analytics has recorded app_init, then
 * press buttons and step frames by hand. Times are therefore exact: 60 frames make one second. For
 * bonus tests, ToSafes fixes the ball counts and the order of cells before the safes are opened.
 * WatchToTheEnd earns a reward but leaves the advertisement open, so CloseAd is a separate, later
 * step.
 */
using System.Text.Json;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Platform;
using SlotBingo.Platform.Ads;
using SlotBingo.Rules;
using SlotBingo.Tests.Platform;

namespace SlotBingo.Tests.Screen;

public sealed class GameOffersTests : IDisposable
{
    /// <summary>
    /// The 4000 promised here is the amount the reward test expects to be added, so the wording and
    /// that sum have to change together.
    /// </summary>
    const string CreditOffer = "YOUR CREDITS ARE RUNNING LOW. WATCH THIS AD AND GET 4000 FREE";
    const string BallOffer = "WOW! YOU ALMOST WON BIG! WATCH THIS VIDEO AND WIN ONE MORE BALL FOR FREE.";

    // Thirteen balls: the top row won and the frame one cell (12) short; the free ball is cell 12.
    static readonly int[] FrameShort = [0, 1, 2, 3, 4, 5, 6, 8, 9, 10, 11, 13, 14, 12, 7];
    /// <summary>
    /// Balls per safe: 4 + 3 + 0 + 3 + 3 = 13. The first thirteen entries of the cell order are
    /// therefore drawn, and the fourteenth is what a free ball would bring.
    /// </summary>
    static readonly int[] ThirteenBalls = [4, 3, 0, 3, 3];

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the list starts empty and
    /// holds that case's lines alone.
    /// </summary>
    readonly List<string> log = new();
    readonly IDisposable capture;

    /// <summary>
    /// List.Add is not thread-safe, so the lock keeps two lines logged at the same moment from
    /// damaging the list.
    /// </summary>
    public GameOffersTests() => capture = Log.Capture(line => { lock (log) log.Add(line); });

    public void Dispose() => capture.Dispose();

    /// <summary>
    /// A null credit or screen leaves the rig's own choice in place. A given screen is set after
    /// the rig has started but before a test presses play, so it decides the first hand.
    /// </summary>
    static GameRig Start(uint? credit = null, string? screen = null)
    {
        var rig = GameRig.Start(credit: credit, adsReady: true);
        if (screen != null) rig.Random.Screen(screen);
        // The menu starts the analytics with the scene and records the start of the game.
        Assert.True(SpinWait.SpinUntil(() => AllEvents(rig).Contains("app_init"), TimeSpan.FromSeconds(10)), "analytics never became ready");
        return rig;
    }

    /// <summary>
    /// Each line of the events file is one JSON object, and the value of the first property under
    /// its params stands for the event. A file not yet written gives an empty list, which lets
    /// Start poll before anything has been recorded.
    /// </summary>
    static List<string> AllEvents(GameRig rig)
    {
        var path = rig.Analytics.Analytics!.EventsPath;
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params").EnumerateObject().First().Value.GetString()!)
            .ToList();
    }

    /// <summary>The analytics events the game recorded after its start, each as its one parameter's value.</summary>
    static List<string> Events(GameRig rig) => AllEvents(rig).Where(e => e != "app_init").ToList();

    /// <summary>
    /// Rewarded videos and interstitials share this full-screen object, so a true result does not
    /// tell which of the two is running.
    /// </summary>
    static bool VideoShown(GameRig rig) => rig.Shown("AdFullScreen");

    static string Countdown(GameRig rig) => rig.Text("offerTimerText");

    /// <summary>Lets the rewarded video play to its end and hands its reward over.</summary>
    static void WatchToTheEnd(GameRig rig)
    {
        // Runs a quarter of a second beyond the video's length, so the end has been passed
        // whatever the rounding of the steps. The overlay is still open on return.
        rig.Host.Seconds(AdOverlay.RewardedDuration + 0.25, 0.125f);
        rig.SettleAds(0);
        rig.Host.Step();
    }

    /// <summary>Closes the advertisement and lets the next one load (the close is reported first, then the load runs).</summary>
    static void CloseAd(GameRig rig)
    {
        rig.Press("AdClose");
        rig.SettleAds();
        rig.SettleAds();
    }

    /// <summary>
    /// The run lengths add up to the delay: 30 + 60 + 60 + 54 + 6 = 210 frames, or 3.5 s. The first
    /// number stands for only half a second, and 0 for only the last tenth. The hand counter stays
    /// at 0 because the offer takes the place of the hand.
    /// </summary>
    [Fact]
    public void Low_credit_offer_counts_down_from_4_and_starts_the_video_by_itself_after_3_5_s()
    {
        using var rig = Start(credit: 1499);
        rig.Press("btnPlay");
        Assert.True(rig.Shown("intersRewarededObj"));
        Assert.Equal(CreditOffer, rig.Text("offerText"));
        Assert.Equal(0u, rig.Slot.data.hands);
        // The panel covers the screen: only its answers take presses.
        Assert.False(rig.Host.TryPress("btnPlay"));
        Assert.False(rig.Host.TryPress("btnBet"));

        var runs = rig.Runs(() => Countdown(rig), () => rig.Shown("intersRewarededObj"));
        Assert.Equal([("VIDEO STARTS IN 4", 30), ("VIDEO STARTS IN 3", 60), ("VIDEO STARTS IN 2", 60), ("VIDEO STARTS IN 1", 54), ("VIDEO STARTS IN 0", 6)], runs);
        Assert.True(VideoShown(rig));
        // The second event tells how the video began: the timer suffix when the countdown ran out,
        // the click suffix when the player pressed yes.
        Assert.Equal(["inters_credit_ask", "inters_credit_timer"], Events(rig));
    }

    /// <summary>
    /// Each row holds the button pressed, whether a video must follow, and the event expected after
    /// the ask; null means that the ask stays the only event.
    /// </summary>
    public static TheoryData<string, bool, string?> Answers => new()
    {
        // yes: the video starts with the press counted as a click
        { "offerYes", true, "inters_credit_click" },
        // no: the panel closes and nothing starts
        { "offerNo", false, null },
    };

    /// <summary>
    /// After 60 frames, 2.5 s of the countdown remain, so a panel that closes within 6 frames can
    /// only be obeying the press. The lower bound of 1 holds because the panel is still open right
    /// after the press.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void Answer_after_1_s_takes_effect_at_the_next_tenth_of_a_second(string answer, bool video, string? accepted)
    {
        using var rig = Start(credit: 1499);
        rig.Press("btnPlay");
        rig.Host.Frames(60);
        rig.Press(answer);
        Assert.True(rig.Shown("intersRewarededObj")); // the countdown closes it, not the press
        int frames = 0;
        while (rig.Shown("intersRewarededObj")) { rig.Host.Step(); frames++; }
        Assert.InRange(frames, 1, 6);
        Assert.Equal(video, VideoShown(rig));
        Assert.Equal(accepted == null ? ["inters_credit_ask"] : ["inters_credit_ask", accepted], Events(rig));
        Assert.Equal(!video, log.Contains("Show Canceled"));
    }

    /// <summary>
    /// Half a second is enough for the refusal to take effect at the next tenth. The credit is
    /// still 1499, so only the remembered refusal keeps the panel away, and the second press plays
    /// hand 1.
    /// </summary>
    [Fact]
    public void Declined_credit_offer_is_not_made_again_in_this_run()
    {
        using var rig = Start(credit: 1499);
        rig.Press("btnPlay");
        rig.Press("offerNo");
        rig.Host.Seconds(0.5);
        rig.Press("btnPlay");
        Assert.False(rig.Shown("intersRewarededObj"));
        Assert.Equal(1u, rig.Slot.data.hands);
    }

    /// <summary>
    /// 1499 + 4000 = 5499 must appear in the slot data, in the stored preferences and on the
    /// screen. The stored value matters because a later start reads it.
    /// </summary>
    [Fact]
    public void Rewarded_credit_offer_adds_4000_and_allows_the_offer_again()
    {
        using var rig = Start(credit: 1499);
        rig.Press("btnPlay");
        rig.Until(() => VideoShown(rig), "the video");
        WatchToTheEnd(rig);
        Assert.Equal(5499u, rig.Slot.data.credit);
        Assert.Equal(5499, rig.Prefs.GetInt(PreferenceKeys.Credit, 0));
        Assert.Equal("5499", rig.Text("txtCredit"));
        Assert.Equal("play sndMenuCredit2", rig.Host.Audio.events[^1]);
        Assert.Contains("Rewarded", log);
        Assert.Equal(["inters_credit_ask", "inters_credit_timer", "inters_credit_timer_got"], Events(rig));
        CloseAd(rig);

        // Low again: the offer comes back.
        rig.Slot.data.credit = 1000;
        rig.Press("btnPlay");
        Assert.True(rig.Shown("intersRewarededObj"));
    }

    [Fact]
    public void Video_closed_before_its_end_pays_nothing_and_blocks_the_offer()
    {
        using var rig = Start(credit: 1499);
        rig.Press("btnPlay");
        rig.Press("offerYes");
        rig.Until(() => VideoShown(rig), "the video");
        rig.Host.Seconds(2, 0.125f);
        CloseAd(rig);
        // Six more seconds and another settling give a late reward time to arrive, so the
        // unchanged credit below is not merely a matter of checking too early.
        rig.Host.Seconds(6, 0.125f);
        rig.SettleAds();
        Assert.Equal(1499u, rig.Slot.data.credit);
        Assert.DoesNotContain("Rewarded", log);

        rig.Press("btnPlay");
        Assert.False(rig.Shown("intersRewarededObj"));
        Assert.Equal(1u, rig.Slot.data.hands);
    }

    /// <summary>
    /// Six frames span one tick of the countdown, which is when it notices the hidden screen. The
    /// panel's own activeSelf is read because a hidden screen would conceal the panel whatever its
    /// own state.
    /// </summary>
    [Fact]
    public void Offer_withdrawn_when_the_menu_hides_the_screen_starts_no_video()
    {
        using var rig = Start(credit: 1499);
        rig.Press("btnPlay");
        rig.Host.Frames(30);
        rig.Parts.gameScreen.SetActive(false);
        rig.Host.Frames(6);
        Assert.False(rig.Host.Object("intersRewarededObj").activeSelf);
        Assert.False(VideoShown(rig));
        Assert.Contains("Show Canceled", log);

        // Four seconds outlast the 3 s that were left of the countdown, so showing the screen
        // again proves that it was cancelled and not just paused.
        rig.Host.Seconds(4);
        rig.Parts.gameScreen.SetActive(true);
        rig.Host.Step();
        Assert.False(rig.Shown("intersRewarededObj"));
        Assert.False(VideoShown(rig));
    }

    [Fact]
    public void Ball_offer_after_a_near_miss_blocks_the_credit_offer_when_declined()
    {
        using var rig = Start(screen: BonusPlay.FourSafes);
        rig.ToSafes(ThirteenBalls, FrameShort).OpenAll();
        Assert.True(rig.Shown("intersRewarededObj"));
        Assert.Equal(BallOffer, rig.Text("offerText"));
        // Shown by the drop in mid-frame, the panel's words are already in the player's language.
        Assert.Equal(("YES", "NO"), (rig.Text("offerYesLabel"), rig.Text("offerNoLabel")));
        Assert.True(rig.Shown("offerBall"));
        Assert.False(rig.Shown("offerCoin"));
        rig.Press("offerNo");
        rig.Until(() => !rig.Shown("intersRewarededObj"), "the panel closed");

        // A credit of 1000 is low enough to bring up the credit offer in a run without a refusal.
        // Here the press plays instead, making hand 2 after the bonus hand.
        rig.Slot.data.credit = 1000;
        rig.Press("btnPlay");
        Assert.False(rig.Shown("intersRewarededObj"));
        Assert.Equal(2u, rig.Slot.data.hands);
        Assert.Equal(["varlo_ball_ask"], Events(rig).Where(e => e.Contains("ball")));
    }

    /// <summary>
    /// The counts 4 + 3 + 0 + 4 + 3 make 14, and cell 12 comes last in the order. The near miss is
    /// the same as with thirteen balls, so the ball count alone rules the offer out.
    /// </summary>
    [Fact]
    public void A_bonus_of_14_balls_one_short_offers_no_ball_as_the_help_says()
    {
        // Fourteen balls, the frame short of cell 12 alone.
        using var rig = Start(screen: BonusPlay.FourSafes);
        rig.ToSafes([4, 3, 0, 4, 3], [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 14, 12]).OpenAll();
        Assert.Equal(14, rig.Slot.data.bingoData.ballCount);
        rig.Host.Seconds(2, 0.125f);
        Assert.False(rig.Shown("intersRewarededObj"));
        Assert.Contains("13", Texts.Get(TextId.HelpFreeBallText, 0));
    }

    [Fact]
    public void The_free_balls_video_shows_the_ball_it_earns_and_one_message_at_a_time()
    {
        using var rig = Start(screen: BonusPlay.FourSafes);
        rig.ToSafes(ThirteenBalls, FrameShort).OpenAll();
        Assert.Equal("ball_free", rig.SpriteName("offerBall"));
        rig.Press("offerYes");
        rig.Until(() => VideoShown(rig), "the video");
        // One ball, with no number on it, and none of the credits video.
        Assert.Equal(["AdBall2"], Enumerable.Range(0, 5).Select(i => "AdBall" + i).Where(rig.Shown));
        Assert.Equal("ball_free", rig.SpriteName("AdBall2"));
        Assert.False(rig.Shown("AdArt"));
        Assert.Equal("KEEP WATCHING FOR YOUR FREE BALL.", rig.Text("AdBody"));
        rig.Host.Seconds(AdOverlay.RewardedDuration + 0.25, 0.125f);
        Assert.StartsWith("REWARD EARNED!", rig.Text("AdStatus"));
        Assert.False(rig.Shown("AdBody"));
    }

    /// <summary>
    /// Columns are the balls per safe, the order of cells, and the bonus prize before and after the
    /// free ball. The frame's 500 replaces the row's 50 and is not added to it, so the credit grows
    /// by 500 - 50 = 450.
    /// </summary>
    public static TheoryData<int[], int[], int, int> FreeBalls => new()
    {
        // cell 12 closes the frame: 50 before, 500 after, 450 counted
        { ThirteenBalls, FrameShort, 50, 500 },
        // twelve drawn, cell 6 comes: nothing new, nothing counted
        { new[] { 3, 3, 0, 3, 3 }, new[] { 0, 1, 2, 3, 4, 5, 8, 9, 10, 11, 13, 14, 6, 12, 7 }, 50, 50 },
    };

    /// <summary>
    /// The slot data receives the whole difference as soon as the ball starts rolling, while the
    /// pay and credit texts keep their old values until the count. The paying stage is reached even
    /// when the difference is 0, but then without a pay sound.
    /// </summary>
    [Theory]
    [MemberData(nameof(FreeBalls))]
    public void Rewarded_ball_rolls_one_more_ball_and_counts_only_what_it_added(int[] safeBalls, int[] cells, int before, int after)
    {
        using var rig = Start(screen: BonusPlay.FourSafes);
        rig.ToSafes(safeBalls, cells).OpenAll();
        int n = rig.Slot.data.bingoData.ballCount;
        Assert.Equal(before, (int)rig.Slot.data.bonusPrize);
        uint credit = rig.Slot.data.credit;
        int balls = rig.Count("sndBall"), pays = rig.Count("sndPay");
        rig.Press("offerYes");
        rig.Until(() => VideoShown(rig), "the video");
        WatchToTheEnd(rig);

        Assert.True(rig.Game.IsBalling);
        Assert.Equal($"TOTAL BALLS\n{n + 1}", rig.Text("txtMessage"));
        Assert.Equal(balls + 1, rig.Count("sndBall"));
        Assert.Equal(credit + (uint)(after - before), rig.Slot.data.credit);
        rig.Until(() => rig.Game.IsPaying, "the count");
        Assert.Equal(before.ToString(), rig.Text("txtPay"));
        Assert.Equal(credit.ToString(), rig.Text("txtCredit"));
        rig.Until(() => !rig.Game.IsBalling, "the end of the drop");
        Assert.Equal(after.ToString(), rig.Text("txtPay"));
        Assert.Equal(rig.Slot.data.credit.ToString(), rig.Text("txtCredit"));
        Assert.Equal(after == before, rig.Count("sndPay") == pays);
        // Balls are indexed from 0, so index n is the extra one: with thirteen drawn before, it is
        // Ball(13), the fourteenth.
        Assert.NotNull(rig.Ball(n).bingoTrack);
        // One free ball a hand: no second offer.
        Assert.False(rig.Shown("intersRewarededObj"));
        Assert.Equal(["varlo_ball_ask", "varlo_ball_click", "varlo_ball_click_got"], Events(rig).Where(e => e.Contains("ball")));
    }

    [Fact]
    public void Ball_reward_that_arrives_after_another_hand_draws_no_ball()
    {
        using var rig = Start(screen: BonusPlay.FourSafes);
        rig.ToSafes(ThirteenBalls, FrameShort).OpenAll();
        rig.Press("offerYes");
        rig.Until(() => VideoShown(rig), "the video");
        // A key that reaches the play handler under the video plays the next hand.
        rig.Game.OnClickPlay();
        Assert.Equal(2u, rig.Slot.data.hands);
        int balls = rig.Count("sndBall");
        WatchToTheEnd(rig);
        CloseAd(rig);
        rig.UntilIdle();

        var d = rig.Slot.data;
        Assert.Equal(balls, rig.Count("sndBall"));
        // Starting from 6000, the credit must equal what was staked and won according to the
        // slot's own totals; a late ball that paid would upset this balance.
        Assert.Equal(6000 - d.creditIn + d.creditOut, d.credit);
        Assert.Contains(log, l => l.Contains("free ball no longer due"));
    }

    [Fact]
    public void Interstitial_countdown_shows_3_2_1_0_ignores_presses_and_shows_the_interstitial_instead_of_the_hand()
    {
        using var rig = Start();
        // Raising the counter to the required number of hands makes the interstitial due at the
        // very next press of play.
        rig.Ads.handsPlayedSinceInterstitial = rig.Ads.GetHandsNeedToInterstitial();
        var card = rig.Text("cardCellNumber0");
        rig.Press("btnPlay");
        Assert.True(rig.Game.IsAdInterWait);
        Assert.False(rig.Game.CanButtonExit());
        Assert.False(rig.Host.TryPress("btnBet"));
        // Whatever reaches the handlers meanwhile does nothing.
        rig.Game.OnClickBet();
        rig.Game.OnClickLine();
        rig.Game.OnClickMax();
        rig.Game.OnClickCardNumber();
        rig.Game.OnClickPlay();
        Assert.Equal((1, 20), (rig.Slot.data.bet, rig.Slot.data.lines));
        Assert.Equal(card, rig.Text("cardCellNumber0"));

        // Four numbers of 42 frames each make 168 frames, 2.8 s in all. The counter returns to 0
        // when the advertisement appears, and the press that started the countdown plays no hand.
        var first = rig.Runs(() => rig.Text("adInterText"), () => rig.Shown("adInter"));
        Assert.Equal([("3", 42), ("2", 42), ("1", 42), ("0", 42)], first);
        Assert.True(VideoShown(rig));
        Assert.Equal(0, rig.Ads.handsPlayedSinceInterstitial);
        Assert.Equal(0u, rig.Slot.data.hands);
        Assert.False(rig.Game.IsAdInterWait);

        // Later countdowns in the same run step every 0.65 s.
        rig.Host.Seconds(AdOverlay.InterstitialCloseDelay, 0.125f);
        CloseAd(rig);
        rig.Ads.handsPlayedSinceInterstitial = rig.Ads.GetHandsNeedToInterstitial();
        rig.Press("btnPlay");
        var second = rig.Runs(() => rig.Text("adInterText"), () => rig.Shown("adInter"));
        Assert.Equal([("3", 39), ("2", 39), ("1", 39), ("0", 39)], second);
    }

    /// <summary>
    /// Five seconds go well past the 2.8 s countdown, so by then only the open panel holds the
    /// advertisement back. The wait flag has to stay set meanwhile, since it also keeps the exit
    /// button blocked; one step after closing is enough to show the advertisement.
    /// </summary>
    [Fact]
    public void An_interstitial_due_while_the_statistics_are_open_waits_until_they_are_closed()
    {
        using var rig = Start();
        rig.Ads.handsPlayedSinceInterstitial = rig.Ads.GetHandsNeedToInterstitial();
        rig.Press("btnPlay");
        Assert.True(rig.Game.IsAdInterWait);
        // The player opens the statistics during the countdown and is still reading them when it ends.
        rig.Host.Key(Key.S);
        Assert.True(rig.Shown("statsPanel"));
        rig.Host.Seconds(5);
        Assert.False(VideoShown(rig));
        Assert.True(rig.Game.IsAdInterWait);
        Assert.False(rig.Game.CanButtonExit());

        rig.Host.Key(Key.Escape);
        Assert.False(rig.Shown("statsPanel"));
        rig.Host.Step();
        Assert.True(VideoShown(rig));
        Assert.False(rig.Game.IsAdInterWait);
        Assert.Equal(0u, rig.Slot.data.hands);
    }

    /// <summary>
    /// Columns are whether the prize is a jackpot, whether a screen capture service is installed,
    /// and the share event expected.
    /// </summary>
    public static TheoryData<bool, bool, string> Shares => new()
    {
        // a jackpot's picture written
        { true, true, "share_varlo_jackpot" },
        // a card prize's picture written
        { false, true, "share_varlo_cofre" },
        // nothing to capture the screen with: the file cannot be written
        { true, false, "share_prize_fail" },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void Share_button_hides_and_the_screenshot_goes_out_a_hundredth_of_a_second_later(bool jackpot, bool capture, string recorded)
    {
        using var rig = jackpot ? Start(screen: "00000 12345 23456") : Start(screen: BonusPlay.FourSafes);
        if (capture) rig.Host.Scene.Services.Set<IFrameCapture>(new SolidFrameCapture());
        if (jackpot) rig.Press("btnPlay");
        else rig.ToSafes([4, 4, 0, 2, 2], [0, 1, 2, 3, 4, 10, 14, 5, 6, 7, 8, 9, 11, 12, 13]).PickAll();
        rig.Until(() => rig.Shown("prizeShareObj"), "the share button");
        Assert.Equal("SHARE", rig.Text("prizeShareLabel"));

        rig.Press("prizeShareObj");
        Assert.False(rig.Shown("prizeShareObj"));
        // A single frame lasts about 0.017 s, longer than the hundredth of a second before the
        // picture is taken, so one step is enough. The button is already hidden by then and stays
        // out of the picture.
        rig.Host.Step();
        var file = Path.Combine(rig.Device.TemporaryCacheFolder, SocialShare.FileName);
        Assert.Equal(capture, File.Exists(file));
        Assert.Equal(recorded, Events(rig).Last(e => e.StartsWith("share_")));
        Assert.StartsWith(capture ? "PICTURE SAVED TO\n" : "THE PICTURE COULD NOT BE SAVED", rig.Text("ShareToastText"));
        // The button does not come back for this prize.
        rig.Host.Seconds(11, 0.25f);
        Assert.False(rig.Shown("prizeShareObj"));
    }

    /// <summary>
    /// The button's time has to run on while the game screen is off. Its own activeSelf is read,
    /// because the hidden screen would make it look gone in any case.
    /// </summary>
    [Fact]
    public void Share_button_goes_on_time_also_behind_another_screen()
    {
        using var rig = Start(screen: "00000 12345 23456");
        rig.Press("btnPlay");
        rig.Until(() => rig.Host.Object("prizeShareObj").activeSelf, "the share button");
        rig.Parts.gameScreen.SetActive(false);
        rig.Host.Seconds(10, 0.25f);
        Assert.False(rig.Host.Object("prizeShareObj").activeSelf);
    }

    /// <summary>
    /// The result code goes straight to the handler, so no review dialog is needed. Code -1 must
    /// leave no event at all, hence the empty list expected for null.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, "rating_try")]
    [InlineData(3, "rating_error")]
    public void In_app_review_result_records_its_outcome(int code, string? recorded)
    {
        using var rig = Start();
        rig.Game.OnInAppReviewResult(code);
        Assert.Equal(recorded == null ? [] : [recorded], Events(rig));
    }
}
