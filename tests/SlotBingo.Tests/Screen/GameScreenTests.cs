using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Rules;
using SlotBingo.Screen;
using SlotBingo.Simulator;
using SlotBingo.Tests.Platform;

namespace SlotBingo.Tests.Screen;

public sealed class GameScreenTests
{
    // Screens as "top middle bottom" rows of icons.
    const string Losing = "01234 56780 12348";
    /// <summary>
    /// The line pays 20 at bet 1, as much as the stake of twenty lines, so a hand on this screen
    /// ends with the credit it began with.
    /// </summary>
    const string OneLineOf20 = "01234 88856 12340";   // three 8s on line 1: 20 a credit of bet
    const string ThreeLines = "55555 33333 66666";    // lines 1, 2 and 3
    const string Jackpot = "00000 12345 23456";       // five 0s on line 2, with all lines a jackpot

    /// <summary>
    /// The screen is set before the first press, so the first hand draws it. With no screen given
    /// the rig's own random source decides, and a null credit starts at 6000.
    /// </summary>
    static GameRig Rig(string? screen = null, uint? credit = null, string lang = "en")
    {
        var rig = GameRig.Start(credit: credit, lang: lang);
        if (screen != null) rig.Random.Screen(screen);
        return rig;
    }

    /// <summary>
    /// The host's own list, oldest first, so [^1] is the latest cue and a count taken earlier can
    /// be subtracted from a later one.
    /// </summary>
    static List<string> Cues(GameRig rig) => rig.Host.Audio.events;

    /// <summary>
    /// The stake is 1 credit on 20 lines, so 6000 becomes 5980 as soon as play is pressed. The last
    /// check reads reel 0, row 1, which is the first icon of the middle row in Losing, a 5.
    /// </summary>
    [Fact]
    public void Losing_hand_shows_the_stake_taken_and_ends_at_rest()
    {
        using var rig = Rig(Losing);
        Assert.Equal("6000", rig.Text("txtCredit"));
        Assert.Equal("BET 1 TO 200\nCREDITS", rig.Text("txtMessage"));

        rig.Press("btnPlay");
        Assert.Equal("5980", rig.Text("txtCredit"));
        Assert.Equal("GOOD LUCK!", rig.Text("txtMessage"));
        Assert.Equal("STOP", rig.Text("btnPlayLabel"));
        Assert.All(new[] { "btnBet", "btnLine", "btnMax", "btnCard" }, b => Assert.False(rig.Button(b).interactable));
        Assert.True(rig.Shown("spin0"));
        Assert.False(rig.Game.CanButtonExit());

        rig.UntilIdle();
        Assert.Equal(0u, rig.Slot.data.slotPrize);
        Assert.Equal("5980", rig.Text("txtCredit"));
        Assert.Equal("", rig.Text("txtPay"));
        Assert.Equal("BET 1 TO 200\nCREDITS", rig.Text("txtMessage"));
        Assert.Equal("PLAY", rig.Text("btnPlayLabel"));
        Assert.All(new[] { "btnBet", "btnLine", "btnMax", "btnCard" }, b => Assert.True(rig.Button(b).interactable));
        // One stop cue for each of the five reels; the fast-stop cue would mean that the hand had
        // been cut short.
        Assert.Equal(5, Cues(rig).Count(e => e == "play sndStop"));
        Assert.DoesNotContain("play sndBtnFastStop", Cues(rig));
        // The reels show the screen the rules drew.
        Assert.Same(rig.Host.Scene.Sprites.Load("ic5_0"), rig.Host.Sprite("cell01"));
    }

    [Fact]
    public void Reels_stop_one_by_one_at_the_default_speed()
    {
        using var rig = Rig(Losing);
        rig.Press("btnPlay");
        // Speed 5: reel c stops at step 21 + 5c; a step of 0.05 s is three frames of 1/60 s.
        var stoppedAt = new long[5];
        // Taken after the press, so the frames are counted from the start of the spin: reel 0
        // stops at 21 * 3 = 63 and reel 4 at 41 * 3 = 123.
        long start = rig.Host.Scene.frameCount;
        while (rig.Game.IsSpinning)
        {
            rig.Host.Step();
            // A zero marks a reel that has not stopped yet, so the first frame in which it is
            // hidden is kept and later frames do not overwrite it.
            for (int c = 0; c < 5; c++)
                if (stoppedAt[c] == 0 && !rig.Shown("spin" + c)) stoppedAt[c] = rig.Host.Scene.frameCount - start;
        }
        Assert.Equal(new long[] { 63, 78, 93, 108, 123 }, stoppedAt);
    }

    [Fact]
    public void Fast_stop_plays_one_fast_stop_cue_and_no_reel_stops()
    {
        using var rig = Rig(ThreeLines);
        rig.Press("btnPlay");
        // Half a second is 30 frames, before the first reel would stop by itself at frame 63. The
        // second press therefore catches all five reels turning, and four frames cover the next
        // step of three.
        rig.Host.Seconds(0.5);
        rig.Press("btnPlay");
        rig.Host.Frames(4);
        Assert.All(Enumerable.Range(0, 5), c => Assert.False(rig.Shown("spin" + c)));
        Assert.Single(Cues(rig), e => e == "play sndBtnFastStop");
        Assert.DoesNotContain("play sndStop", Cues(rig));
        // The lines are still shown after a fast stop of the reels.
        rig.Until(() => rig.Text("txtMessage").StartsWith("LINE "), "a winning line shown");
    }

    [Fact]
    public void Winning_lines_are_shown_one_by_one_then_the_prize_is_counted()
    {
        using var rig = Rig(ThreeLines);
        rig.Press("btnPlay");
        var seen = new List<(string msg, string lines)>();
        while (rig.Game.IsSpinning)
        {
            rig.Host.Step();
            var shown = string.Join(",", Enumerable.Range(0, 20).Where(i => rig.Shown("lineDrawing" + i)));
            var msg = rig.Text("txtMessage");
            if (msg.StartsWith("LINE ") && (seen.Count == 0 || seen[^1].msg != msg)) seen.Add((msg, shown));
        }
        Assert.Equal(new[] { ("LINE 1 WINS\n400", "0"), ("LINE 2 WINS\n250", "1"), ("LINE 3 WINS\n200", "2") }, seen);
        Assert.Equal("6830", rig.Text("txtCredit")); // 6000 - 20 + 850
        // What the hand won stays until the next press: the whole amount and the three lines.
        Assert.Equal(("PAID 850", "850"), (rig.Text("txtMessage"), rig.Text("txtPay")));
        Assert.Equal("0,1,2", string.Join(",", Enumerable.Range(0, 20).Where(i => rig.Shown("lineDrawing" + i))));
        Assert.Contains("play sndPrize3", Cues(rig));
    }

    /// <summary>
    /// The hand is lost on purpose, so there is no prize message or card prize that could hide an
    /// empty line.
    /// </summary>
    [Theory]
    [InlineData("btnBet")]
    [InlineData("btnLine")]
    [InlineData("btnMax")]
    public void A_stake_change_at_rest_leaves_the_resting_message_not_an_empty_line(string button)
    {
        using var rig = Rig(Losing);
        rig.Press("btnPlay").UntilIdle();
        rig.Press(button);
        Assert.Equal("BET 1 TO 200\nCREDITS", rig.Text("txtMessage"));
        // The plate under the card names what it is for while it holds no prize.
        Assert.True(rig.Shown("cardPrizeHint"));
        Assert.Equal("", rig.Text("cardPrize"));
    }

    [Fact]
    public void Line_prize_is_counted_a_credit_a_step()
    {
        using var rig = Rig(OneLineOf20);
        rig.Press("btnPlay");
        rig.Until(() => rig.Game.IsPaying, "the count");
        var pays = new List<string>();
        var messages = new List<string>();
        while (rig.Game.IsPaying)
        {
            rig.Host.Step();
            if (pays.Count == 0 || pays[^1] != rig.Text("txtPay")) { pays.Add(rig.Text("txtPay")); messages.Add(rig.Text("txtMessage")); }
        }
        // The paid display keeps the amount once counted.
        Assert.Equal(Enumerable.Range(0, 21).Select(i => i.ToString()), pays);
        // The message keeps the whole payout while the paid display counts up to it.
        Assert.All(messages, m => Assert.Equal("TOTAL VALUE\n20", m));
        Assert.Equal("6000", rig.Text("txtCredit"));
    }

    [Fact]
    public void A_saved_credit_of_int_max_never_shows_negative_while_a_win_is_counted()
    {
        // int.MaxValue is mended to the most a player can hold; the 850 the hand wins stop there, and every
        // step of the count shows a whole positive credit (an int cast showed -2147482819).
        using var rig = Rig(ThreeLines, credit: int.MaxValue);
        Assert.Equal(SlotConf.CreditMax.ToString(), rig.Text("txtCredit"));
        rig.Press("btnPlay");
        var shown = new HashSet<string>();
        // The first frames are exempt from the exit test so that the loop cannot stop before the
        // hand is under way. The limit of 2000 frames ends the loop even if the hand does not.
        for (int frame = 0; frame < 2000 && !(frame > 10 && rig.Game.CanButtonExit()); frame++)
        {
            rig.Host.Step();
            shown.Add(rig.Text("txtCredit"));
        }
        Assert.All(shown, c => Assert.InRange(long.Parse(c), 0, SlotConf.CreditMax));
        // The stake of 20 is taken first, then the 850 would pass the maximum and is cut there, so
        // the data, the display and the saved credit end at CreditMax.
        Assert.Equal((SlotConf.CreditMax, SlotConf.CreditMax.ToString()), (rig.Slot.data.credit, rig.Text("txtCredit")));
        Assert.Equal((int)SlotConf.CreditMax, rig.Prefs.GetInt(PreferenceKeys.Credit, -1));
    }

    [Fact]
    public void Second_press_during_the_lines_skips_to_the_end_of_the_count()
    {
        using var rig = Rig(ThreeLines);
        rig.Press("btnPlay");
        rig.Until(() => rig.Text("txtMessage") == "LINE 1 WINS\n400", "the first line");
        rig.Press("btnPlay");
        rig.Until(() => !rig.Game.IsSpinning, "the end of the hand", dt: 0.125f);
        Assert.DoesNotContain("play sndPrize5", Cues(rig)); // the second line's cue
        Assert.Equal("6830", rig.Text("txtCredit"));
        // The count took one step before the carried-over press finished it.
        Assert.Single(Cues(rig), e => e == "play sndPay");
    }

    [Fact]
    public void Jackpot_is_counted_into_the_credit_then_the_new_pool_is_shown()
    {
        using var rig = Rig(Jackpot);
        // The stake must be raised before the pool is set: 20 lines at bet 10 cost 200, and a
        // jackpot needs all twenty lines.
        rig.Press("btnMax"); // 20 lines, bet 10
        // The pool is held in hundredths of a credit, so 200 units are 2 credits, one hundredth of
        // the stake of 200.
        rig.Slot.data.jackpot1 = SlotConf.JackpotMin - 200; // the hand's 200 raises it to a pool of exactly 100000 credits
        rig.Press("btnPlay");
        Assert.Equal(100000u, rig.Slot.result.jackpot);
        rig.Until(() => rig.Shown("jackpotWin"), "the jackpot banner");
        Assert.Equal("JACKPOT", rig.Text("txtMessage"));
        // Taken when the banner appears, so that the difference covers the jackpot's own steps: 60
        // + 12 * 10 + 3 = 183.
        int paysBefore = Cues(rig).Count(e => e == "play sndPay");
        rig.Until(() => rig.Text("txtJackpot") == "0", "the pool counted down");
        // 60 steps of 100, then 10 each of 200, 300 ... 1300 (96000 in all), then 1400, 1400 and the last 1200.
        Assert.Equal(183, Cues(rig).Count(e => e == "play sndPay") - paysBefore);
        // The jackpot goes into the credit first, giving 105800. The other 15000 of the hand is
        // counted after the banner has gone, giving 120800.
        Assert.Equal((6000 - 200 + 100000).ToString(), rig.Text("txtCredit"));
        rig.Until(() => !rig.Shown("jackpotWin"), "the banner hidden");
        Assert.Equal("100000", rig.Text("txtJackpot"));
        rig.UntilIdle();
        Assert.Equal((6000 - 200 + 100000 + 15000).ToString(), rig.Text("txtCredit"));
    }

    [Fact]
    public void Refused_hand_plays_the_no_credit_cue_and_moves_no_counter()
    {
        // A credit of 5 cannot pay the stake of 20. A refused press must not count as a played
        // hand, neither in the data nor towards the next interstitial.
        using var rig = Rig(credit: 5);
        rig.Ads.handsPlayedSinceInterstitial = 3;
        rig.Press("btnPlay");
        Assert.Equal("play sndNoCredit", Cues(rig)[^1]);
        Assert.Equal(0u, rig.Slot.data.hands);
        Assert.Equal(3, rig.Ads.handsPlayedSinceInterstitial);
        Assert.Equal("5", rig.Text("txtCredit"));
        Assert.False(rig.Game.IsSpinning);
        Assert.True(rig.Game.CanButtonExit());
    }

    [Fact]
    public void Bet_line_and_max_cycle_and_the_jackpot_dims_below_twenty_lines()
    {
        using var rig = Rig();
        // Nine presses raise the bet from 1 to 10, at a price of 10 * 20 = 200; the tenth wraps
        // round to 1.
        for (int i = 0; i < 9; i++) rig.Press("btnBet");
        Assert.Equal(("10", "200"), (rig.Text("txtBet"), rig.Text("txtPrice")));
        rig.Press("btnBet");
        Assert.Equal(("1", "20"), (rig.Text("txtBet"), rig.Text("txtPrice")));

        // The line count wraps in the same way, from 20 to 1. That dims the jackpot and covers the
        // card until btnMax brings back twenty lines.
        rig.Press("btnLine");
        Assert.Equal(1, rig.Slot.data.lines);
        Assert.Equal(0.5f, rig.Game.jackpotLabel.color.a);
        Assert.Equal(0.3f, rig.Host.Object("txtJackpot").GetComponent<Text>()!.color.a);
        Assert.True(rig.Shown("cardBack")); // the card needs twenty lines

        rig.Press("btnMax");
        Assert.Equal(("10", "200"), (rig.Text("txtBet"), rig.Text("txtPrice")));
        Assert.Equal(1f, rig.Game.jackpotLabel.color.a);
        Assert.Equal(0u, rig.Slot.data.hands);
        // Distinct keeps the order of first appearance, so repeated bet cues fold into one and no
        // play cue has slipped in.
        Assert.Equal(new[] { "play sndBtnBet", "play sndBtnLine", "play sndBtnBetMax" }, Cues(rig).Distinct());
    }

    [Fact]
    public void Bet_down_key_cycles_the_other_way_under_the_same_guards()
    {
        using var rig = Rig(Losing);
        // From bet 1 the key wraps down to 10 and then goes to 9. During the spin it is ignored,
        // so the bet of the running hand stays 9.
        rig.Game.OnClickBetDown();
        Assert.Equal("10", rig.Text("txtBet"));
        rig.Game.OnClickBetDown();
        Assert.Equal("9", rig.Text("txtBet"));
        rig.Press("btnPlay");
        rig.Game.OnClickBetDown();
        Assert.Equal(9, rig.Slot.data.bet);
    }

    [Fact]
    public void Previous_safe_mirrors_the_card_button_in_the_bonus()
    {
        using var rig = Rig("99199 12312 34534"); // safes on reels 0, 1, 3 and 4
        rig.Press("btnPlay");
        rig.Until(() => rig.Game.IsBonusStage && !rig.Game.IsSpinning, "the bonus waiting");
        Assert.Equal(0, rig.Game.SelectedSafe);
        rig.Press("btnCard");
        Assert.Equal(1, rig.Game.SelectedSafe);
        rig.Game.OnClickPrevSafe();
        Assert.Equal(0, rig.Game.SelectedSafe);
        // Going back from the first safe wraps round to the last one, on reel 4.
        rig.Game.OnClickPrevSafe();
        Assert.Equal(4, rig.Game.SelectedSafe);
        Assert.True(rig.Game.CanButtonExit()); // the player may leave while the bonus waits
    }

    [Theory]
    [InlineData("en", 100000u, "100000")]
    [InlineData("pt", 100000u, "100000")]
    [InlineData("es", 123456u, "123456")]
    [InlineData("en", 5u, "5")]
    public void Jackpot_display_shows_the_credits_a_jackpot_pays_in_every_language(string lang, uint credits, string shown)
    {
        using var rig = Rig(lang: lang);
        // The pool is kept in hundredths of a credit: 123456 credits are stored as 12345600 and
        // shown as 123456, without separators.
        rig.Slot.data.jackpot1 = credits * 100;
        rig.Game.Refresh();
        Assert.Equal(shown, rig.Text("txtJackpot"));
    }

    [Fact]
    public void Spanish_keeps_the_labels_of_a_row_at_one_size_and_the_stop_label_unsqueezed()
    {
        using var rig = Rig(Losing, lang: "es");
        Assert.Equal(1f, rig.Game.txtPaid.gameObject.localScale.X);
        Assert.Equal("PREMIO PAGADO", rig.Game.txtPaid.text);
        Assert.Equal("JUGAR", rig.Text("btnPlayLabel"));
        var metrics = new ApproximateTextMeasurer();
        var row = GameScreen.ButtonNames.Take(4).Select(n => rig.Host.Object(n + "Label").GetComponent<Text>()!.FittedSize(metrics)).Distinct();
        Assert.Single(row); // "CAMBIAR CARTÓN" no smaller than "APUESTA"
        rig.Press("btnPlay");
        Assert.Equal("DETENER", rig.Text("btnPlayLabel"));
        Assert.Equal(1f, rig.Host.Object("btnPlayLabel").localScale.X);
        Assert.Equal("¡BUENA SUERTE!", rig.Text("txtMessage"));
    }

    [Fact]
    public void Exit_is_refused_while_the_reels_spin_and_the_prize_is_counted()
    {
        using var rig = Rig(OneLineOf20);
        Assert.True(rig.Game.CanButtonExit());
        rig.Press("btnPlay");
        var phases = new List<(bool spinning, bool paying, bool exit)>();
        while (rig.Game.IsSpinning)
        {
            // The phase is read before the step, so the resting state after the last frame is not
            // noted. IsSpinning stays true during the count too, which is why the loop also sees
            // the paying phase.
            var phase = (rig.Game.IsSpinning, rig.Game.IsPaying, rig.Game.CanButtonExit());
            if (phases.Count == 0 || phases[^1] != phase) phases.Add(phase);
            rig.Host.Step();
        }
        Assert.Equal(new[] { (true, false, false), (true, true, false) }, phases);
        Assert.True(rig.Game.CanButtonExit());
    }

    [Fact]
    public void Presses_of_every_button_at_any_moment_leave_the_credit_to_the_rules()
    {
        using var rig = Rig();
        // Help and menu (buttons 5 and 6) leave the screen: the menu's tests press those.
        string[] buttons = [.. GameScreen.ButtonNames[..5], "cell00", "cell22", "prizeShareObj", "offerYes", "offerNo"];
        // A fixed seed repeats the same choices from run to run. About one frame in four tries a
        // button, and about one in three lasts 0.25 s, so presses land in different phases of a
        // hand.
        var rnd = new Random(5);
        for (int frame = 0; frame < 6000; frame++)
        {
            if (rnd.Next(4) == 0) rig.Host.TryPress(buttons[rnd.Next(buttons.Length)]);
            rig.Host.Step(rnd.Next(3) == 0 ? 0.25f : HeadlessHost.Frame60);
            var d = rig.Slot.data;
            // Checked in each frame, whatever the displays show: the credit equals the starting
            // 6000 less the stakes plus the prizes. The display is compared once the game is at
            // rest.
            Assert.Equal(6000 - d.creditIn + d.creditOut, d.credit);
        }
        rig.UntilIdle();
        Assert.Equal(rig.Slot.data.credit.ToString(), rig.Text("txtCredit"));
        // Guards the test itself, since the balance would also hold if the presses had started no
        // hands.
        Assert.True(rig.Slot.data.hands > 10);
    }
}

public sealed class SimulatorPanelTests
{
    [Fact]
    public void Simulator_plays_its_own_engine_and_leaves_the_players_credit_pool_and_saving_alone()
    {
        using var rig = GameRig.Start(credit: 7000);
        rig.Press("btnLine"); // 20 lines step round to 1: the run takes the table's stake
        var player = rig.Slot.data;
        var (credit, pool, writes) = (player.credit, player.jackpot1, rig.Prefs.Writes);
        rig.Host.Key(SlotBingo.Host.Input.Key.F9); // the designer's key
        Assert.True(rig.Shown("simulator"));

        rig.Press("btnPlay");
        var text = rig.Host.Object("simulatorText").GetComponent<SlotBingo.Host.Widgets.Text>()!;
        var engine = rig.Game.SimulatorEngine!;
        Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(GameCtrl.SimulatorNotice) + " Seed [0-9]+\\.\nWAIT 1000000 HANDS. L 1 B 1", text.text);
        // 5000 hands within the press, then 5000 a frame, so the window stays responsive.
        Assert.Equal(5000u, engine.data.hands);
        rig.Host.Step();
        Assert.Equal(10000u, engine.data.hands);
        rig.Until(() => engine.data.hands == 1000000 && text.text.EndsWith("\n" + PayoutSimulator.FormatLine(engine.data)), "the closing line", dt: 0.001f);
        var lines = text.text.Split('\n');
        Assert.StartsWith("1000000 E 1000000 ", lines[^1]);
        Assert.Equal(lines[^1], lines[^2]); // the millionth hand's progress line, then the closing line
        Assert.True(lines.Length >= 23); // the notice, the header, 20 progress lines (more when a bonus doubles one) and the closing line

        // The player's game is as it was: no hand, the same credit and pool, nothing written.
        Assert.Equal((0u, credit, pool), (player.hands, player.credit, player.jackpot1));
        Assert.Equal(writes, rig.Prefs.Writes);
        Assert.Equal("7000", rig.Text("txtCredit"));

        // The same seed at the same stake repeats the run on the command line.
        ulong seed = ulong.Parse(lines[0][(lines[0].LastIndexOf(' ') + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
        var o = new StringWriter();
        Assert.Equal(0, SimulateRunner.Run(new(1000000, 1, 1, seed, 1, Quiet: true, Report: false, Json: false), o, new StringWriter()));
        Assert.Equal(lines[^1], o.ToString().Trim().Split('\n')[^1]);

        // Saving is on: the next hand of the player is stored.
        rig.Host.Key(SlotBingo.Host.Input.Key.F9);
        rig.Press("btnPlay");
        rig.UntilIdle();
        Assert.Equal(1u, player.hands);
        Assert.True(rig.Prefs.Writes > writes);
        Assert.Equal((int)player.credit, rig.Prefs.GetInt(PreferenceKeys.Credit, 0));
    }
}
