using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Rules;
using SlotBingo.Tests.Platform;

namespace SlotBingo.Tests.Screen;

/// <summary>
/// Presses of bet, lines, maximum bet and card at every moment a hand is still being shown: the rules refuse
/// them, the screen sounds the refusal or nothing, and nothing the hand pays or shows changes.
/// </summary>
public sealed class StakeDuringHandTests
{
    // Thirteen balls: the top row won and the frame one cell (12) short; the free ball is cell 12.
    static readonly int[] FrameShort = [0, 1, 2, 3, 4, 5, 6, 8, 9, 10, 11, 13, 14, 12, 7];
    static readonly int[] ThirteenBalls = [4, 3, 0, 3, 3];

    static readonly string[] StakeCues = ["sndBtnBet", "sndBtnLine", "sndBtnBetMax", "sndChangeCard"];

    /// <summary>Each moment, reached on a fresh rig: a hand on its way that a stake press must not touch.</summary>
    public static TheoryData<string> Moments => new()
    {
        "reels stopping",
        "line prize counted",
        "safe opening",
        "balls dropping",
        "card win celebrated",
        "last safe's balls dropping",
        "card prize counted",
        "interstitial countdown",
        "credit offer counting down",
    };

    static GameRig At(string moment)
    {
        GameRig rig;
        switch (moment)
        {
            case "reels stopping":
                rig = GameRig.Start();
                rig.Press("btnPlay").Host.Seconds(0.5);
                Assert.True(rig.Game.IsSpinning);
                return rig;
            case "line prize counted":
                rig = GameRig.Start();
                rig.Random.Screen("12312 88845 45656");
                rig.Press("btnPlay").Until(() => rig.Game.IsPaying, "the line count");
                return rig;
            case "interstitial countdown":
                rig = GameRig.Start(adsReady: true);
                rig.Ads.handsPlayedSinceInterstitial = rig.Ads.GetHandsNeedToInterstitial();
                rig.Press("btnPlay");
                Assert.True(rig.Game.IsAdInterWait);
                return rig;
            case "credit offer counting down":
                rig = GameRig.Start(credit: 1000, adsReady: true);
                rig.Press("btnPlay").Host.Seconds(1);
                Assert.True(rig.Shown("intersRewarededObj"));
                return rig;
        }
        rig = BonusPlay.Start().ToSafes(ThirteenBalls, FrameShort);
        switch (moment)
        {
            case "safe opening":
                rig.Press("btnPlay");
                Assert.True(rig.Game.IsOpening);
                break;
            case "balls dropping":
                rig.Press("btnPlay").Until(() => rig.Game.IsBalling, "the balls");
                break;
            case "card win celebrated":
                // The first safe's four balls and the second's first complete the top row.
                rig.Press("btnPlay").Until(() => rig.Game.IsBalling, "the balls");
                rig.Until(() => !rig.Game.IsBalling, "the next safe").UntilChoice().Press("btnPlay");
                rig.Until(() => rig.Shown("cardAnime"), "the top row's celebration");
                break;
            case "last safe's balls dropping":
                rig.PickAll().Until(() => rig.Game.IsBalling, "the last balls");
                break;
            case "card prize counted":
                rig.PickAll().Until(() => rig.Game.IsPaying, "the card count");
                break;
        }
        return rig;
    }

    static (ushort bet, ushort lines, string card, string betText, string price, string cardPrizes, uint credit) Shown(GameRig rig) =>
        (rig.Slot.data.bet, rig.Slot.data.lines, string.Join(" ", rig.Slot.data.cardNum.ToArray()),
         rig.Text("txtBet"), rig.Text("txtPrice"), string.Join(" ", Enumerable.Range(0, 5).Select(p => rig.Text("miniValue" + p))),
         rig.Slot.data.credit);

    [Theory]
    [MemberData(nameof(Moments))]
    public void Stake_presses_while_a_hand_is_shown_change_nothing(string moment)
    {
        using var rig = At(moment);
        var before = Shown(rig);
        int refusals = rig.Count("sndNoCredit");
        var cues = StakeCues.Select(rig.Count).ToArray();

        // Straight to the handlers, as a key would reach them whatever the buttons show.
        rig.Game.OnClickBet();
        rig.Game.OnClickBetDown();
        rig.Game.OnClickLine();
        rig.Game.OnClickMax();
        if (rig.Slot.data.state == SlotState.BET) rig.Game.OnClickCardNumber();
        // And through the buttons, which show they are refused: disabled and dimmed while the rules hold the stake.
        foreach (var b in new[] { "btnBet", "btnLine", "btnMax" })
        {
            if (!rig.Slot.CanChangeStake)
            {
                Assert.False(rig.Button(b).interactable, $"{b} pressable at {moment}");
                Assert.NotEqual(Rgba.White, rig.Host.Object(b).GetComponent<Image>()!.color);
            }
            rig.Host.TryPress(b);
        }

        Assert.Equal(before, Shown(rig));
        Assert.Equal(cues, StakeCues.Select(rig.Count).ToArray());
        Assert.True(rig.Count("sndNoCredit") >= refusals, "a refusal sounds or says nothing");
    }

    [Fact]
    public void Bet_raised_during_the_last_drop_leaves_the_free_ball_at_the_hands_bet()
    {
        using var rig = BonusPlay.Start(adsReady: true).ToSafes(ThirteenBalls, FrameShort);
        rig.PickAll().Until(() => rig.Game.IsBalling, "the last balls");
        for (int i = 0; i < 9; i++) rig.Game.OnClickBet();
        rig.Game.OnClickMax();
        rig.Game.OnClickCardNumber();
        Assert.Equal(1, rig.Slot.data.bet);
        rig.UntilIdle();
        Assert.True(rig.Shown("intersRewarededObj"));
        Assert.Equal(50u, rig.Slot.data.bonusPrize);
        Assert.True(rig.Button("btnBet").interactable);

        // The offer's panel takes the stake's presses too.
        rig.Game.OnClickMax();
        Assert.Equal(1, rig.Slot.data.bet);
        uint credit = rig.Slot.data.credit;
        rig.Press("offerYes");
        rig.Until(() => rig.Shown("AdFullScreen"), "the video");
        // The drop is over: the stake is free again (a key under the video), but the free ball belongs to the hand that won it.
        rig.Game.OnClickMax();
        Assert.Equal((20, 10), (rig.Slot.data.lines, rig.Slot.data.bet));
        rig.Host.Seconds(SlotBingo.Platform.Ads.AdOverlay.RewardedDuration + 0.25, 0.125f);
        rig.SettleAds(0);
        rig.Host.Step();
        Assert.True(rig.Game.IsBalling);
        Assert.False(rig.Button("btnBet").interactable);
        // While the ball drops the card shows its values at the hand's bet, and the credit what was counted so far.
        Assert.Equal(("1000", credit.ToString()), (rig.Text("miniValue0"), rig.Text("txtCredit")));
        rig.Until(() => !rig.Game.IsBalling, "the free ball's end");

        // 50 to 500 at the hand's bet of 1, not the 4500 of the bet now.
        Assert.Equal(credit + 450, rig.Slot.data.credit);
        Assert.Equal(500u, rig.Slot.data.bonusPrize);
        Assert.Equal("500", rig.Text("cardPrize"));
        Assert.Equal("200", rig.Text("txtPrice"));
        Assert.Equal("10000", rig.Text("miniValue0"));
        Assert.True(rig.Button("btnBet").interactable);
    }

    [Fact]
    public void New_card_after_the_drop_withdraws_the_free_ball()
    {
        using var rig = BonusPlay.Start(adsReady: true).ToSafes(ThirteenBalls, FrameShort);
        rig.OpenAll();
        Assert.True(rig.Shown("intersRewarededObj"));
        uint credit = rig.Slot.data.credit;
        rig.Press("offerYes");
        rig.Until(() => rig.Shown("AdFullScreen"), "the video");
        rig.Game.OnClickCardNumber();
        Assert.Equal(1, rig.Count("sndChangeCard"));
        rig.Host.Seconds(SlotBingo.Platform.Ads.AdOverlay.RewardedDuration + 0.25, 0.125f);
        rig.SettleAds(0);
        rig.Host.Step();

        // The card it was offered for is gone: no ball, no payment, the bonus prize as it was.
        Assert.False(rig.Game.IsBalling);
        Assert.Equal(credit, rig.Slot.data.credit);
        Assert.Equal(50u, rig.Slot.data.bonusPrize);
    }

    [Fact]
    public void Restart_in_the_middle_of_a_bonus_starts_at_rest_with_the_saved_credit()
    {
        var saved = new Dictionary<string, int>();
        using (var rig = BonusPlay.Start().ToSafes(ThirteenBalls, FrameShort))
        {
            rig.Press("btnPlay").Until(() => rig.Game.IsBalling, "the first safe's balls");
            foreach (var key in new[] { PreferenceKeys.Credit, PreferenceKeys.Jackpot, PreferenceKeys.LastDaily })
                saved[key] = rig.Prefs.GetInt(key, 0);
            // The store has the card this bonus will pay (the top row, 50 at bet 1): its balls were drawn with the hand.
            Assert.Equal((int)rig.Slot.data.credit + 50, saved[PreferenceKeys.Credit]);
        }

        using var again = GameRig.Start(setUp: r => { foreach (var (k, v) in saved) r.Prefs.SetInt(k, v); });
        var d = again.Slot.data;
        Assert.Equal((uint)saved[PreferenceKeys.Credit], d.credit);
        Assert.Equal(SlotState.BET, d.state);
        Assert.True(again.Slot.CanChangeStake);
        Assert.False(again.Slot.CanPickFree());
        Assert.Equal((20, 1), (d.lines, d.bet));
        Assert.True(again.Button("btnBet").interactable);
        again.Press("btnMax");
        Assert.Equal("200", again.Text("txtPrice"));
        again.Press("btnPlay").UntilIdle();
        Assert.Equal(1u, d.hands);
    }
}
