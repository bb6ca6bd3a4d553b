using System.Text.RegularExpressions;
using SlotBingo.Desktop;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Menu;
using SlotBingo.Platform;
using SlotBingo.Platform.Ads;
using SlotBingo.Rules;
using SlotBingo.Tests.Platform;

namespace SlotBingo.Tests.Screen;

/// <summary>
/// A testing laboratory's look at the promise that nothing pressed after a hand was played changes what it pays:
/// scripted hands of a known entitlement, every button, key and panel pressed at every moment of them, and the
/// payment, the books and the display checked once the table is at rest again.
/// </summary>
public sealed class StakeLabTests
{
    const int HandBet = 3;
    // Three 8s on line 1: 20 a credit of bet.
    const string LineHand = "01234 88856 12340";
    // Five 0s on line 2: 1500 a credit of bet and, on twenty lines, the jackpot.
    const string JackpotHand = "00000 12345 23456";
    // Four safes in the top row and three 8s on line 1.
    const string BonusHand = BonusPlay.FourSafesAndALine;
    // Thirteen balls, the top row won (50) and the frame one cell short: the free ball (cell 12) makes it 500.
    static readonly int[] FrameShort = [0, 1, 2, 3, 4, 5, 6, 8, 9, 10, 11, 13, 14, 12, 7];
    static readonly int[] ThirteenBalls = [4, 3, 0, 3, 3];

    /// <summary>A hand on the lab's table and what it is owed, apart from the rules.</summary>
    sealed class Lab : IDisposable
    {
        public readonly GameRig Rig;
        public readonly uint Start;
        public readonly long In0, Out0;
        /// <summary>What the hand's stake entitles, without the free ball.</summary>
        public long Owed;
        public long Stake;

        public Lab(GameRig rig)
        {
            Rig = rig;
            var d = rig.Slot.data;
            Start = d.credit;
            In0 = d.creditIn;
            Out0 = d.creditOut;
        }

        public SlotData D => Rig.Slot.data;
        public DesktopCtrl Desktop => Rig.Host.Scene.Find(DesktopScene.RootName)!.GetComponent<DesktopCtrl>()!;
        public void Dispose() => Rig.Dispose();
    }

    static GameRig Rig(string? screen, uint? credit = null, bool ads = false)
    {
        var rig = GameRig.Start(credit: credit, adsReady: ads);
        for (int i = 1; i < HandBet; i++) rig.Press("btnBet");
        if (screen != null) rig.Random.Screen(screen);
        return rig;
    }

    /// <summary>The table at a moment of a hand, with what the hand is owed.</summary>
    static Lab At(string moment)
    {
        switch (moment)
        {
            case "at rest":
                return new Lab(Rig(null));
            case "reels spinning":
            {
                var lab = new Lab(Rig(LineHand)) { Owed = 20 * HandBet, Stake = 20 * HandBet };
                lab.Rig.Press("btnPlay").Host.Seconds(0.5);
                return lab;
            }
            case "line shown":
            {
                var lab = new Lab(Rig(LineHand)) { Owed = 20 * HandBet, Stake = 20 * HandBet };
                var g = lab.Rig.Game;
                lab.Rig.Press("btnPlay").Until(() => g.IsSpinning && !lab.Rig.Shown("spin4") && lab.Rig.Text("txtMessage").StartsWith("LINE"), "the line shown");
                return lab;
            }
            case "line prize counted":
            {
                var lab = new Lab(Rig(LineHand)) { Owed = 20 * HandBet, Stake = 20 * HandBet };
                lab.Rig.Press("btnPlay").Until(() => lab.Rig.Game.IsPaying, "the line count");
                return lab;
            }
            case "jackpot counted":
            {
                var rig = Rig(JackpotHand);
                var lab = new Lab(rig) { Stake = 20 * HandBet };
                lab.Owed = 1500 * HandBet + (rig.Slot.data.jackpot1 + 20 * HandBet * rig.Slot.model.JackpotSharePercent) / 100;
                rig.Press("btnPlay").Until(() => rig.Shown("jackpotWin"), "the jackpot count");
                return lab;
            }
            case "interstitial countdown":
            {
                var lab = new Lab(Rig(null, ads: true));
                lab.Rig.Ads.handsPlayedSinceInterstitial = lab.Rig.Ads.GetHandsNeedToInterstitial();
                lab.Rig.Press("btnPlay");
                Assert.True(lab.Rig.Game.IsAdInterWait);
                return lab;
            }
            case "credit offer":
            {
                var lab = new Lab(Rig(null, credit: 1000, ads: true));
                lab.Rig.Press("btnPlay").Host.Seconds(1);
                Assert.True(lab.Rig.Shown("intersRewarededObj"));
                return lab;
            }
        }
        var bonus = new Lab(Rig(BonusHand, ads: true)) { Owed = (20 + 50) * HandBet, Stake = 20 * HandBet };
        var r = bonus.Rig;
        r.ToSafes(ThirteenBalls, FrameShort);
        // The arranged draws reach the store as the hand's own would have.
        r.Slot.Save();
        switch (moment)
        {
            case "pipe rising":
                // Back to the spin's end: a fresh rig stopped while the pipe rises.
                bonus.Dispose();
                bonus = new Lab(Rig(BonusHand, ads: true)) { Owed = (20 + 50) * HandBet, Stake = 20 * HandBet };
                r = bonus.Rig;
                r.Press("btnPlay");
                for (int c = 0; c < 5; c++) r.Slot.data.safeBallCounts[c] = (byte)ThirteenBalls[c];
                for (int k = 0; k < 15; k++) r.Slot.data.ballOrder[k] = r.Slot.data.cardNum[FrameShort[k]];
                r.Slot.Save();
                r.Until(() => r.Game.IsBonusStage && r.Game.IsSpinning, "the pipe rising");
                break;
            case "safe choice":
                break;
            case "safe opening":
                r.Press("btnPlay");
                break;
            case "balls dropping":
                r.Press("btnPlay").Until(() => r.Game.IsBalling, "the balls");
                break;
            case "last safe's balls dropping":
                r.PickAll().Until(() => r.Game.IsBalling, "the last balls");
                break;
            case "card prize counted":
                r.PickAll().Until(() => r.Game.IsPaying, "the card count");
                break;
            case "ball offer":
                r.PickAll().Until(() => r.Shown("intersRewarededObj"), "the ball offer");
                break;
            case "ball video":
                r.PickAll().Until(() => r.Shown("intersRewarededObj"), "the ball offer");
                r.Press("offerYes").Until(() => r.Shown("AdFullScreen"), "the video");
                break;
            case "free ball dropping":
                WatchBallVideo(r);
                break;
            case "free ball counted":
                WatchBallVideo(r).Until(() => r.Game.IsPaying, "the free ball's count");
                break;
            default:
                throw new ArgumentException(moment);
        }
        return bonus;
    }

    static GameRig WatchBallVideo(GameRig r)
    {
        r.PickAll().Until(() => r.Shown("intersRewarededObj"), "the ball offer");
        r.Press("offerYes").Until(() => r.Shown("AdFullScreen"), "the video");
        r.Host.Seconds(AdOverlay.RewardedDuration + 0.25, 0.125f);
        r.SettleAds(0);
        r.Host.Step();
        Assert.True(r.Game.IsBalling, "the free ball dropping");
        return r;
    }

    public static TheoryData<string> Moments => new()
    {
        "reels spinning", "line shown", "line prize counted", "jackpot counted",
        "pipe rising", "safe choice", "safe opening", "balls dropping", "last safe's balls dropping", "card prize counted",
        "ball offer", "ball video", "free ball dropping", "free ball counted",
        "interstitial countdown", "credit offer",
    };

    /// <summary>What a player can do with the table, each tried in turn.</summary>
    static readonly (string name, Action<Lab> act)[] Barrage =
    {
        // Straight to the handlers, as a key with a handler of its own reaches them: while the hand holds the stake
        // the rules alone must refuse; once it is free (under the free ball's video) the ball still pays at the hand's bet.
        ("stake handlers", l =>
        {
            var g = l.Rig.Game;
            if (l.Rig.Slot.CanChangeStake) { g.OnClickMax(); return; }
            g.OnClickBet(); g.OnClickBetDown(); g.OnClickLine(); g.OnClickMax(); g.OnClickCardNumber(); g.OnClickPrevSafe();
        }),
        ("stake keys", l =>
        {
            foreach (var k in new[] { Key.Up, Key.Down, Key.Plus, Key.Minus, Key.L, Key.M, Key.C, Key.Right, Key.Left }) l.Rig.Host.Key(k);
        }),
        ("stake buttons twice in one frame", l =>
        {
            foreach (var b in new[] { "btnBet", "btnLine", "btnMax", "btnCard" }) { l.Rig.Host.TryPress(b); l.Rig.Host.TryPress(b); }
        }),
        ("play twice in one frame", l => { l.Rig.Host.TryPress("btnPlay"); l.Rig.Host.TryPress("btnPlay"); }),
        ("every reel cell in one frame", l =>
        {
            for (int c = 0; c < 5; c++)
                for (int row = 0; row < 3; row++) l.Rig.Host.TryPress($"cell{c}{row}");
        }),
        ("bet and play in one frame", l => { l.Rig.Host.TryPress("btnMax"); l.Rig.Host.TryPress("btnPlay"); l.Rig.Host.Key(Key.Up); }),
        ("statistics, legend and full screen", l =>
        {
            foreach (var k in new[] { Key.S, Key.F1, Key.F11 }) l.Rig.Host.Key(k);
            l.Rig.Host.Step();
            foreach (var k in new[] { Key.S, Key.F1, Key.F11 }) l.Rig.Host.Key(k);
        }),
        ("language changed in the settings", l =>
        {
            l.Rig.Host.Key(Key.F2);
            l.Desktop.SetLanguage(2);
            l.Rig.Host.Step();
            l.Desktop.SetLanguage(3);
            l.Rig.Host.Step();
            l.Desktop.SetLanguage(1);
            l.Rig.Host.Key(Key.Escape);
        }),
        ("simulator key and play", l => { l.Rig.Host.Key(Key.F9); l.Rig.Host.Key(Key.Space); l.Rig.Host.Key(Key.F9); }),
        ("menu and back", l => { l.Rig.Host.TryPress("btnMenu"); l.Rig.Host.Step(); BackToGame(l.Rig); }),
        ("help and back", l => { l.Rig.Host.Key(Key.H); l.Rig.Host.Step(); BackToGame(l.Rig); }),
        // Esc under a video closes it and gives up its reward, a choice of its own (the offer's answers have it).
        ("escape and back", l => { if (Video(l.Rig)) return; l.Rig.Host.Key(Key.Escape); l.Rig.Host.Step(); BackToGame(l.Rig); }),
    };

    static void BackToGame(GameRig rig)
    {
        var m = rig.Parts.mainCtrl;
        if (m.screenHelp.activeSelf) rig.Host.Key(Key.Escape);
        if (m.screenMenu.activeSelf) rig.Press(MenuScene.PlayButton);
        rig.Host.Step();
        Assert.True(m.screenMainGame.activeSelf, "back on the game screen");
    }

    /// <summary>Runs the table to rest, taking a ball offer and watching its video, declining a credit offer.</summary>
    static void Finish(GameRig rig)
    {
        double videoFor = 0;
        for (int i = 0; i < 20000; i++)
        {
            bool video = Video(rig);
            videoFor = video ? videoFor + 0.05 : 0;
            if (rig.Shown("intersRewarededObj"))
            {
                if (rig.Host.Object("offerBall").activeSelf) rig.Press("offerYes");
                else rig.Press("offerNo");
            }
            else if (video)
            {
                // Watched to its end, then closed if it stays.
                if (videoFor > AdOverlay.RewardedDuration + 1) rig.Host.TryPress("AdClose");
            }
            else if (rig.Game.CanButtonExit() && !rig.Game.IsBonusStage && rig.Slot.CanChangeStake && rig.Host.Scene.Sequences.Count == 0)
                return;
            else if (rig.Game.IsBonusStage && !rig.Game.IsSpinning && !rig.Game.IsOpening && !rig.Game.IsBalling)
                rig.Host.TryPress("btnPlay");
            rig.AdClock.Advance(0.05);
            rig.Host.Step(0.05f);
        }
        throw new TimeoutException("the table never came to rest");
    }

    // The bonus hand's free ball, when it was drawn (the fourteenth ball): the rise of its card from 50 to 500.
    static long FreeBallOwed(SlotData d) => d.bonusCount > 0 && d.bingoData.ballCount == 14 ? 450 * HandBet : 0;

    // Leaving a screen may show an interstitial first: it is closed as soon as it lets itself be.
    static void CloseInterstitial(GameRig rig)
    {
        if (!Video(rig)) return;
        rig.Host.Seconds(AdOverlay.InterstitialCloseDelay + 0.1);
        rig.Press("AdClose");
    }

    static bool Video(GameRig rig) => rig.Host.Scene.Find(AdOverlay.RootName)?.GetComponent<AdOverlay>()?.IsShowingFullScreen == true;

    // The hand is still on the table: its stake is fixed, or an offer, its video or a countdown is up.
    static bool HandOn(GameRig rig) =>
        !rig.Slot.CanChangeStake || rig.Shown("intersRewarededObj") || Video(rig) || rig.Game.IsAdInterWait;

    [Theory]
    [MemberData(nameof(Moments))]
    public void Every_press_at_every_moment_leaves_the_hand_its_pay_the_books_and_the_display(string moment)
    {
        using var lab = At(moment);
        var rig = lab.Rig;
        var faults = new List<string>();
        foreach (var (name, act) in Barrage)
        {
            // Once the hand has been shown to its end the table is free: what follows is the next hand's.
            if (!HandOn(rig)) break;
            var d = lab.D;
            bool fixedStake = !rig.Slot.CanChangeStake;
            var before = (d.bet, d.lines, string.Join(" ", d.cardNum.ToArray()));
            act(lab);
            rig.Host.Step();
            if (fixedStake && (d.bet, d.lines, string.Join(" ", d.cardNum.ToArray())) != before)
                faults.Add($"{name}: stake or card changed while the hand was shown");
            if (rig.Parts.mainCtrl.screenMainGame.activeSelf && rig.Text("txtBet") != d.bet.ToString())
                faults.Add($"{name}: bet shown {rig.Text("txtBet")}, the rules hold {d.bet}");
        }
        Finish(rig);
        var dd = lab.D;
        long paid = dd.creditOut - lab.Out0, wagered = dd.creditIn - lab.In0;
        long owed = lab.Owed + FreeBallOwed(dd);
        // Every bonus moment ends with the free ball taken: the lab reaches the payment the issue was about.
        if (dd.bonusCount > 0) Assert.Equal(14, dd.bingoData.ballCount);
        Assert.Equal(lab.Stake, wagered);
        Assert.Equal(owed, paid);
        Assert.Equal(lab.Start - wagered + paid, dd.credit);
        Assert.Empty(faults);
        AssertDisplayIsTheRules(rig);
    }

    static void AssertDisplayIsTheRules(GameRig rig)
    {
        var d = rig.Slot.data;
        Assert.Equal(d.credit.ToString(), rig.Text("txtCredit"));
        Assert.Equal(d.bet.ToString(), rig.Text("txtBet"));
        Assert.Equal((d.bet * d.lines).ToString(), rig.Text("txtPrice"));
        Assert.Equal(new[] { 1000, 500, 300, 200, 50 }.Select(v => (v * d.bet).ToString()), Enumerable.Range(0, 5).Select(p => rig.Text("miniValue" + p)));
        Assert.Equal(Numbers.Plain(d.jackpot1 / 100), rig.Text("txtJackpot"));
        Assert.Equal(Texts.Get(TextId.GamePlay, 0), rig.Text("btnPlayLabel"));
        Assert.All(new[] { "btnBet", "btnLine", "btnMax" }, b => Assert.True(rig.Button(b).interactable, b + " pressable at rest"));
    }

    public static TheoryData<string, bool> Restarts => new()
    {
        { "line prize counted", false },
        { "jackpot counted", false },
        { "pipe rising", false },
        { "safe choice", false },
        { "balls dropping", false },
        { "last safe's balls dropping", false },
        { "card prize counted", false },
        { "free ball dropping", false },
        // The menu lets the player leave while the bonus waits for a safe, and QUIT ends the game there.
        { "safe choice", true },
    };

    /// <summary>The game ends (a new rig over the same store) in the middle of a hand: it starts again with the
    /// credit the hand was owed, whatever was still to be counted or dropped; a bonus still waiting for a safe
    /// opens again and leaves that credit once its safes are opened.</summary>
    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_game_ended_at_any_moment_of_a_hand_starts_again_with_what_the_hand_is_owed(string moment, bool quitFromTheMenu)
    {
        var saved = new Dictionary<string, int>();
        long owed;
        uint start;
        using (var lab = At(moment))
        {
            var rig = lab.Rig;
            owed = lab.Owed + (moment.StartsWith("free ball") ? 450 * HandBet : 0) - lab.Stake;
            start = lab.Start;
            if (quitFromTheMenu)
            {
                rig.Press("btnMenu").Host.Step();
                CloseInterstitial(rig);
                rig.Press(MenuScene.QuitButton);
                Assert.True(rig.Lifetime.QuitRequested);
            }
            foreach (var key in StoredKeys.All)
                if (rig.Prefs.HasKey(key)) saved[key] = rig.Prefs.GetInt(key, 0);
        }

        using var again = GameRig.Start(setUp: r => { foreach (var (k, v) in saved) r.Prefs.SetInt(k, v); });
        Assert.Equal((int)(start + owed), again.Prefs.GetInt(PreferenceKeys.Credit, -1));
        // A bonus still waiting for a safe opens again; its card, already in the stored credit, comes with its last safe.
        if (again.Slot.data.state == SlotState.BONUS1) again.OpenAll();
        Assert.Equal(start + owed, again.Slot.data.credit);
        Assert.Equal((start + owed).ToString(), again.Text("txtCredit"));
    }

    // Every English text of the table that reads otherwise in Portuguese, numbers and names written in as anything.
    static readonly (Regex english, TextId id)[] EnglishOnly = Enum.GetValues<TextId>()
        .Where(id => Texts.Get(id, 0) != Texts.Get(id, 1))
        .Select(id => (new Regex("^" + Regex.Replace(Regex.Escape(Texts.Get(id, 0)), @"\\\{\d+}", ".+") + "$"), id))
        .ToArray();

    // The shown texts that are still an English entry of the table.
    static List<string> StillEnglish(GameRig rig) =>
        rig.Host.Scene.Roots.SelectMany(r => r.SelfAndDescendants())
            .Where(o => o.activeInHierarchy && o.GetComponent<Text>() is { text.Length: > 0 })
            .SelectMany(o => EnglishOnly.Where(e => e.english.IsMatch(o.GetComponent<Text>()!.text))
                .Select(e => $"{o.name} \"{o.GetComponent<Text>()!.text}\" ({e.id})"))
            .ToList();

    public static TheoryData<string> LanguageMoments => new()
    {
        "at rest", "reels spinning", "line prize counted", "balls dropping", "card prize counted",
    };

    [Theory]
    [MemberData(nameof(LanguageMoments))]
    public void Language_changed_in_the_middle_of_a_hand_shows_every_text_in_the_new_language(string moment)
    {
        using var lab = At(moment);
        var rig = lab.Rig;
        // As a player does it: the settings over the table, Portuguese chosen, the settings closed.
        rig.Host.Key(Key.F2);
        Assert.True(rig.Shown(SettingsPanel.Name));
        lab.Desktop.SetLanguage(2);
        rig.Host.Key(Key.Escape);
        Assert.False(rig.Shown(SettingsPanel.Name));
        rig.Host.Seconds(0.5);
        var during = StillEnglish(rig);
        Finish(rig);
        var after = StillEnglish(rig);
        Assert.Empty(during);
        Assert.Empty(after);
    }

    public static TheoryData<string> Answers => new()
    {
        "yes twice in one frame",
        // Two answers before the panel's next step: the last one stands.
        "Y then N in one frame",
        "N then Y in one frame",
        "no answer",
        "yes, the video closed early",
        "yes, then the table's keys under the video",
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Any_answer_to_the_ball_offer_draws_at_most_one_ball_and_pays_only_what_it_adds(string answer)
    {
        using var lab = At("ball offer");
        var rig = lab.Rig;
        var d = lab.D;
        switch (answer)
        {
            case "yes twice in one frame": rig.Press("offerYes"); rig.Host.TryPress("offerYes"); rig.Host.Key(Key.Y); break;
            case "Y then N in one frame": rig.Host.Key(Key.Y); rig.Host.Key(Key.N); break;
            case "N then Y in one frame": rig.Host.Key(Key.N); rig.Host.Key(Key.Y); break;
            case "no answer": break;
            case "yes, the video closed early":
                rig.Press("offerYes").Until(() => Video(rig), "the video");
                rig.Host.Seconds(1);
                rig.Press("AdClose");
                break;
            case "yes, then the table's keys under the video":
                // Esc would close the video, giving up its reward; every other key meets the video.
                rig.Press("offerYes").Until(() => Video(rig), "the video");
                foreach (var k in new[] { Key.H, Key.Space, Key.S, Key.F9, Key.M, Key.C, Key.Up, Key.L }) rig.Host.Key(k);
                break;
        }
        int ballsBefore = d.bingoData.ballCount;
        // Without an answer the countdown's end plays the video; every video left running is watched to its end.
        for (int i = 0; i < 400 && (rig.Shown("intersRewarededObj") || Video(rig)); i++)
        {
            rig.AdClock.Advance(0.05);
            rig.Host.Step(0.05f);
        }
        rig.UntilIdle();
        int drawn = d.bingoData.ballCount - ballsBefore;
        Assert.InRange(drawn, 0, 1);
        Assert.Equal(answer is "Y then N in one frame" or "yes, the video closed early" ? 0 : 1, drawn);
        long paid = d.creditOut - lab.Out0;
        Assert.Equal(lab.Owed + drawn * 450 * HandBet, paid);
        Assert.Equal(lab.Start - lab.Stake + paid, d.credit);
        Assert.True(rig.Parts.mainCtrl.screenMainGame.activeSelf);
        AssertDisplayIsTheRules(rig);
    }

    public static TheoryData<string> Errands => new()
    {
        "menu and back",
        "help pages to the end",
        "free credits taken",
        "video credits taken",
    };

    [Theory]
    [MemberData(nameof(Errands))]
    public void Leaving_the_table_while_the_bonus_waits_for_a_safe_keeps_the_bonus_and_its_pay(string errand)
    {
        var rig = Rig(BonusHand, credit: 3000, ads: true);
        using var lab = new Lab(rig) { Owed = (20 + 50) * HandBet, Stake = 20 * HandBet };
        rig.ToSafes(ThirteenBalls, FrameShort);
        rig.Press("btnPlay").Until(() => rig.Game.IsBalling, "the first safe's balls").UntilChoice();
        long creditShown = long.Parse(rig.Text("txtCredit"));
        var m = rig.Parts.mainCtrl;
        long topUp = 0;
        if (errand == "help pages to the end")
        {
            rig.Press("btnHelp");
            while (m.screenHelp.activeSelf) { rig.Press(MenuScene.HelpNextButton); rig.Host.Step(); }
        }
        else
        {
            rig.Press("btnMenu").Host.Step();
            CloseInterstitial(rig);
            if (errand != "menu and back")
            {
                rig.Press(MenuScene.MoreCreditsButton).Host.Step();
                rig.Press(errand == "free credits taken" ? MoreCreditsScene.FreeButton : MoreCreditsScene.VideoButton);
                if (errand == "video credits taken") rig.Host.Seconds(AdOverlay.RewardedDuration + 0.25, 0.125f).Step();
                rig.SettleAds(0);
                rig.Host.TryPress("AdClose");
                topUp = errand == "free credits taken" ? SlotConf.freeCreditToAdd : SlotConf.rewardCreditToAdd;
                rig.Press(MoreCreditsScene.BackButton).Host.Step();
                CloseInterstitial(rig);
            }
            rig.Press(MenuScene.PlayButton).Host.Step();
        }
        Assert.True(m.screenMainGame.activeSelf);
        Assert.True(rig.Game.IsBonusStage);
        Assert.Equal(SlotState.BONUS1, lab.D.state);
        // Back at the safes the credit shows what was taken meanwhile, and the card's count starts from there.
        Assert.Equal((creditShown + topUp).ToString(), rig.Text("txtCredit"));
        CloseInterstitial(rig);
        rig.PickAll().Until(() => rig.Game.IsPaying, "the card count");
        long counted = long.Parse(rig.Text("txtCredit"));
        Assert.InRange(counted, creditShown + topUp, lab.D.credit);

        Finish(rig);
        var d = lab.D;
        long paid = d.creditOut - lab.Out0;
        Assert.Equal(14, d.bingoData.ballCount);
        Assert.Equal(lab.Owed + FreeBallOwed(d), paid);
        Assert.Equal(lab.Start - lab.Stake + paid + topUp, d.credit);
        AssertDisplayIsTheRules(rig);
    }
}
