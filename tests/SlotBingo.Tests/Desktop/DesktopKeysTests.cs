/*
 * Plays the game by keyboard on a headless host and checks that each key does what its on-screen
 * button would, and is refused where the button would be. A test starts a `GameRig`, queues the
 * reels' outcome with `rig.Random.Screen`, sends keys through `rig.Host`, then reads the slot's
 * data, the texts and sprites shown, or the list of audio events. Time moves only as the test
 * steps it, so a hand must be run to its end with `UntilIdle` or `UntilChoice` before the next
 * check. The desktop extras are covered in the same way: sound, statistics, full screen and the
 * key legend.
 */
using SlotBingo.Composition;
using SlotBingo.Desktop;
using SlotBingo.Host;
using SlotBingo.Menu;
using SlotBingo.Platform;
using SlotBingo.Tests.Platform;
using SlotBingo.Tests.Screen;

namespace SlotBingo.Tests.Desktop;

public sealed class DesktopKeysTests
{
    /// <summary>
    /// Each constant fixes the outcome of one hand as three groups of five digits. Queued screens
    /// are used up in order, one for each hand played.
    /// </summary>
    const string Losing = "01234 56780 12348";
    const string OneLineOf20 = "01234 88856 12340"; // three 8s on line 1
    const string Jackpot = "00000 12345 23456";

    /// <summary>
    /// The desktop component sits on its own root object; the tests reach the session statistics
    /// and the key bindings through it.
    /// </summary>
    static DesktopCtrl Desktop(GameRig rig) => rig.Host.Object(DesktopScene.RootName).GetComponent<DesktopCtrl>()!;

    /// <summary>
    /// The card number stands last so that a test can leave it out by comparing only the start of
    /// the text.
    /// </summary>
    static string State(GameRig rig) =>
        $"hands {rig.Slot.data.hands} bet {rig.Slot.data.bet} lines {rig.Slot.data.lines} card {rig.Slot.data.cardNum[0]}";

    public static TheoryData<Key, KeyModifiers, string> KeysAtRest => new()
    {
        { Key.Space, KeyModifiers.None, "hands 1 bet 1 lines 20" },
        { Key.Enter, KeyModifiers.None, "hands 1 bet 1 lines 20" },
        { Key.Up, KeyModifiers.None, "hands 0 bet 2 lines 20" },
        { Key.Plus, KeyModifiers.Shift, "hands 0 bet 2 lines 20" },
        { Key.Down, KeyModifiers.None, "hands 0 bet 10 lines 20" },
        { Key.Minus, KeyModifiers.None, "hands 0 bet 10 lines 20" },
        { Key.L, KeyModifiers.None, "hands 0 bet 1 lines 1" },
        { Key.M, KeyModifiers.None, "hands 0 bet 10 lines 20" },
        // Ctrl+M is the mute, never the maximum bet; Alt combinations are the desktop's, not the game's
        { Key.M, KeyModifiers.Control, "hands 0 bet 1 lines 20" },
        { Key.Space, KeyModifiers.Alt, "hands 0 bet 1 lines 20" },
    };

    [Theory, MemberData(nameof(KeysAtRest))]
    public void Each_key_reaches_the_handler_of_its_button(Key key, KeyModifiers modifiers, string expected)
    {
        using var rig = GameRig.Start();
        rig.Random.Screen(Losing);
        rig.Host.Key(key, modifiers);
        // The state is read without stepping to the end of the hand: the hands counter goes up as
        // soon as the spin starts.
        Assert.StartsWith(expected, State(rig));
    }

    [Fact]
    public void C_changes_the_card_at_rest()
    {
        using var rig = GameRig.Start();
        // The copy is needed because the slot may change its array in place, and both sides would
        // then be the same object.
        var before = rig.Slot.data.cardNum.ToArray();
        rig.Host.Key(Key.C);
        Assert.NotEqual(before, rig.Slot.data.cardNum.ToArray());
        Assert.Equal("play sndChangeCard", rig.Host.Audio.events[^1]);
    }

    [Fact]
    public void Keys_are_refused_where_a_press_of_their_button_would_be()
    {
        using var rig = GameRig.Start();
        rig.Random.Screen(Losing);
        rig.Host.Key(Key.Space);
        Assert.True(rig.Game.IsSpinning);
        var card = rig.Slot.data.cardNum.ToArray();
        foreach (var k in new[] { Key.Up, Key.Down, Key.L, Key.M, Key.C, Key.Left, Key.Right })
            rig.Host.Key(k);
        Assert.Equal("hands 1 bet 1 lines 20", State(rig)[..22]);
        Assert.Equal(card, rig.Slot.data.cardNum);
        Assert.False(rig.Game.IsFastBreak);
        // Space while the reels spin is the stop button, as the play button is.
        rig.Host.Key(Key.Space);
        Assert.True(rig.Game.IsFastBreak);
        rig.UntilIdle();
        // Still one hand: the second Space stopped the reels early and did not queue another play.
        Assert.Equal(1u, rig.Slot.data.hands);

        // An open panel covers the table: keys reach nothing under it.
        rig.Host.Key(Key.S);
        Assert.True(rig.Shown("statsPanel"));
        rig.Host.Key(Key.Space);
        rig.Host.Key(Key.Up);
        rig.Host.Frames(10);
        Assert.Equal("hands 1 bet 1", State(rig)[..13]);
        // With a panel open, Escape closes the panel and does not leave for the menu.
        rig.Host.Key(Key.Escape);
        Assert.False(rig.Shown("statsPanel"));
    }

    [Fact]
    public void Keys_go_round_the_screens_and_help_and_menu_keys_are_refused_while_the_game_is_busy()
    {
        using var rig = GameRig.Start(screen: StartScreen.Menu);
        rig.Random.Screen(Losing);
        rig.Host.Frames(2);
        Assert.True(rig.Shown(MenuScene.ScreenName));
        rig.Host.Key(Key.Enter);
        Assert.True(rig.Shown(MainScene.GameScreenName));
        Assert.Equal(0u, rig.Slot.data.hands); // the key that opened the game plays no hand

        rig.Host.Key(Key.Space);
        Assert.True(rig.Game.IsSpinning);
        rig.Host.Key(Key.H);
        rig.Host.Key(Key.Escape);
        Assert.True(rig.Shown(MainScene.GameScreenName));
        // H and Escape were refused during the spin, so the game has to come to rest before the
        // same keys can work below.
        rig.UntilIdle();

        rig.Host.Key(Key.H);
        Assert.True(rig.Shown(MainScene.HelpScreenName));
        // Space, Right, Space: both keys turn pages, and three turns still stay within the help.
        // The Enter that follows leads back to the game.
        for (int page = 0; page < 3; page++) rig.Host.Key(page == 1 ? Key.Right : Key.Space);
        Assert.True(rig.Shown(MainScene.HelpScreenName));
        rig.Host.Key(Key.Enter);
        Assert.True(rig.Shown(MainScene.GameScreenName));

        rig.Host.Key(Key.Escape);
        Assert.True(rig.Shown(MenuScene.ScreenName));
        rig.Host.Key(Key.S); // the statistics belong to the game screen
        Assert.False(rig.Shown("statsPanel"));
    }

    [Fact]
    public void A_held_key_plays_one_hand()
    {
        using var rig = GameRig.Start();
        rig.Random.Screen(Losing);
        // Three seconds outlast the whole hand. If the repeats of a held key counted as presses,
        // the second would stop the reels early and a later one would start another hand; the
        // three checks below exclude both and show the hand is over.
        rig.Host.HoldKey(Key.Space, 3.0);
        Assert.Equal(1u, rig.Slot.data.hands);
        Assert.DoesNotContain("play sndBtnFastStop", rig.Host.Audio.events);
        Assert.True(rig.Game.CanButtonExit());
    }

    [Fact]
    public void Mute_key_silences_the_game_and_shows_it_on_the_speaker_and_the_store_keeps_it()
    {
        using var rig = GameRig.Start();
        rig.Random.Screen(Losing);
        Assert.Equal("button_sound_on", rig.Host.Sprite("btnSound")?.name);
        rig.Host.Key(Key.M, KeyModifiers.Control);
        Assert.True(rig.Host.Audio.Muted);
        // The default 0 is what an unwritten key would give, so reading 1 proves the mute was
        // stored.
        Assert.Equal(1, rig.Prefs.GetInt(StoredKeys.SoundMuted, 0));
        Assert.Equal("button_sound_off", rig.Host.Sprite("btnSound")?.name);
        Assert.True(rig.Shown("volumeToast"));
        Assert.Equal("SOUND OFF", rig.Text("volumeToastText"));

        rig.Host.Key(Key.Space);
        rig.UntilIdle();
        Assert.Empty(rig.Host.Audio.playing);
        Assert.DoesNotContain(rig.Host.Audio.events, e => e.StartsWith("play ", StringComparison.Ordinal));
        // The game goes on asking for its sounds while muted, and the channel records them as
        // "muted" in place of "play".
        Assert.Contains("muted sndSpin", rig.Host.Audio.events);

        // The speaker button turns it back on; the volume keys step it and say so.
        rig.Press("btnSound");
        Assert.False(rig.Host.Audio.Muted);
        Assert.Equal("button_sound_on", rig.Host.Sprite("btnSound")?.name);
        rig.Host.Key(Key.Down, KeyModifiers.Control);
        Assert.Equal(9, rig.Prefs.GetInt(StoredKeys.SoundVolume, -1));
        Assert.Equal("VOLUME 90%", rig.Text("volumeToastText"));
        // The volume sent to the channel is the square of the step over ten: step 9 gives 0.9 x
        // 0.9 = 0.81.
        Assert.Equal(0.81f, rig.Host.Audio.Volume, 3);
        Assert.Equal(1, rig.Slot.data.bet); // Ctrl+Down is the volume, not the bet
        rig.Host.Seconds(DesktopCtrl.ToastSeconds + 0.1);
        Assert.False(rig.Shown("volumeToast"));
    }

    [Fact]
    public void Saved_mute_and_volume_are_applied_when_the_game_starts()
    {
        // `setUp` fills the store before the game starts, so the values can only arrive by being
        // read at start. Step 3 gives 0.3 x 0.3 = 0.09.
        using var rig = GameRig.Start(setUp: r =>
        {
            r.Prefs.SetInt(StoredKeys.SoundMuted, 1);
            r.Prefs.SetInt(StoredKeys.SoundVolume, 3);
        });
        Assert.True(rig.Host.Audio.Muted);
        Assert.Equal(0.09f, rig.Host.Audio.Volume, 3);
        Assert.Equal("button_sound_off", rig.Host.Sprite("btnSound")?.name);
    }

    [Fact]
    public void Statistics_after_a_loss_a_line_win_and_a_jackpot_match_the_rules_counters_and_leave_the_credit()
    {
        using var rig = GameRig.Start();
        rig.Random.Screen(Losing).Screen(OneLineOf20).Screen(Jackpot);
        for (int i = 0; i < 3; i++)
        {
            rig.Host.Key(Key.Space);
            rig.UntilIdle();
        }
        var d = rig.Slot.data;
        Assert.Equal(1u, d.jackpotCount);
        var credit = d.credit;
        rig.Press("btnStats");
        Assert.True(rig.Shown("statsPanel"));
        // In panel order: hands, credit in, credit out, net, biggest win, bonuses and jackpots.
        // The last hand holds the biggest win, so it is the jackpot plus that hand's line prize.
        // The fixed "+" holds because the jackpot puts the session ahead.
        string[] expected = [d.hands.ToString(), d.creditIn.ToString(), d.creditOut.ToString(), "+" + (d.creditOut - d.creditIn), (rig.Slot.result.jackpot + d.slotPrize).ToString(), "0", "1"];
        Assert.Equal(expected, Enumerable.Range(0, 7).Select(i => rig.Text("statsValue" + i)));
        // The newest hand comes first, so row 0 is the jackpot, row 1 the line win and row 2 the
        // loss.
        Assert.Equal(["#3", "#2", "#1"], new[] { 0, 1, 2 }.Select(k => rig.Text("statsHandNumber" + k)));
        Assert.Equal($"LINES {d.slotPrize}  JACKPOT {rig.Slot.result.jackpot}", rig.Text("statsHandDetail0"));
        Assert.Equal("LINES 20", rig.Text("statsHandDetail1"));
        Assert.Equal("NO WIN", rig.Text("statsHandDetail2"));
        // Three hands fill three rows, and the fourth must stay hidden, not appear empty.
        Assert.False(rig.Shown("statsHand3"));
        Assert.Same(rig.Host.Scene.Sprites.Load("ic0_0"), rig.Host.Sprite("statsCell0_00"));
        // Opening the panel only reads the counters; the credit must be the same as before it.
        Assert.Equal(credit, rig.Slot.data.credit);

        rig.SetLanguage("pt");
        // The panel is still open: the first S closes it and the second opens it again, now in
        // Portuguese.
        rig.Host.Key(Key.S);
        rig.Host.Key(Key.S);
        Assert.Equal("ESTATÍSTICAS DA SESSÃO", rig.Text("statsTitle"));
        Assert.Equal("LINHAS 20", rig.Text("statsHandDetail1"));
        Assert.Equal(credit, rig.Slot.data.credit);
    }

    [Fact]
    public void Safes_chosen_and_opened_with_keys_and_the_bonus_in_the_statistics()
    {
        using var rig = GameRig.Start();
        rig.Random.Screen(BonusPlay.FourSafes); // safes on reels 0, 1, 3 and 4
        rig.Host.Key(Key.Space);
        rig.UntilChoice();
        Assert.Equal(0, rig.Game.SelectedSafe);
        rig.Host.Key(Key.Right);
        Assert.Equal(1, rig.Game.SelectedSafe);
        // The selection moves only over reels that have a safe, and goes round: from 1 Left leads
        // to 0, and from 0 to 4.
        rig.Host.Key(Key.Left);
        rig.Host.Key(Key.Left);
        Assert.Equal(4, rig.Game.SelectedSafe);
        Assert.Equal(1, rig.Slot.data.bet); // in the bonus the arrows choose safes, never the bet
        rig.Host.Key(Key.Enter);
        // `bonusOpen` keeps one bit for each reel, so opening the safe on reel 4 alone gives 1 <<
        // 4 = 16.
        Assert.Equal(1 << 4, rig.Slot.data.bonusOpen);
        // While a safe opens the keys that would choose or open another are refused, as the presses are.
        rig.Host.Key(Key.Right);
        rig.Host.Key(Key.Space);
        Assert.Equal(1 << 4, rig.Slot.data.bonusOpen);
        // Opens whatever safe is selected each time until the bonus ends. `UntilChoice` must come
        // before each Space, since a key sent while a safe is still opening is refused.
        while (rig.Slot.data.state == Rules.SlotState.BONUS1)
        {
            rig.UntilChoice();
            rig.Host.Key(Key.Space);
        }
        rig.UntilIdle();

        var d = rig.Slot.data;
        var stats = Desktop(rig).Stats;
        Assert.Equal((1L, d.creditOut, (long)d.bonusPrize), (stats.Bonuses, stats.Won, stats.History.First().cardPrize));
        rig.Host.Key(Key.S);
        Assert.Equal("1", rig.Text("statsValue5"));
        Assert.Equal(d.bonusPrize > 0 ? "CARD " + d.bonusPrize : "CARD 0", rig.Text("statsHandDetail0"));
    }

    [Fact]
    public void Free_ball_won_by_a_video_adds_to_the_card_prize_of_its_hand()
    {
        using var rig = GameRig.Start(adsReady: true);
        rig.Random.Screen(BonusPlay.FourSafes);
        // Thirteen balls leave the frame one cell short: the ball offer follows the bonus.
        rig.ToSafes([4, 3, 0, 3, 3], [0, 1, 2, 3, 4, 5, 6, 8, 9, 10, 11, 13, 14, 12, 7]).OpenAll();
        var stats = Desktop(rig).Stats;
        // The hand is already in the history with 50 before the offer is answered; the video's
        // ball has to change that same entry.
        Assert.Equal(50, stats.History.First().cardPrize);
        Assert.True(rig.Shown("intersRewarededObj"));
        rig.Host.Key(Key.Y);
        rig.Until(() => rig.Shown("AdFullScreen"), "the video");
        // Runs a quarter of a second past the video's length, in steps of 0.125, so that the
        // reward is earned.
        rig.Host.Seconds(SlotBingo.Platform.Ads.AdOverlay.RewardedDuration + 0.25, 0.125f);
        rig.SettleAds(0);
        rig.Host.Step();
        Assert.Equal(500u, rig.Slot.data.bonusPrize);

        var hand = stats.History.First();
        // One hand, not two: the entry rises from 50 to 500, and the biggest win counts the full
        // 500, not just the part the ball added.
        Assert.Equal((500L, 1L, rig.Slot.data.creditOut), (hand.cardPrize, stats.Hands, stats.Won));
        Assert.Equal(500, stats.BiggestWin);
    }

    public static TheoryData<Key, bool> OfferAnswers => new() { { Key.Y, true }, { Key.N, false } };

    [Theory, MemberData(nameof(OfferAnswers))]
    public void Y_and_N_answer_the_offer_as_its_buttons_do_and_Esc_closes_the_video(Key key, bool video)
    {
        // With 1499 credits and a video ready, the play key brings up the offer instead of a hand,
        // which is why the hands stay at 0.
        using var rig = GameRig.Start(credit: 1499, adsReady: true);
        rig.Host.Key(Key.Space);
        Assert.True(rig.Shown("intersRewarededObj"));
        Assert.Equal(0u, rig.Slot.data.hands);
        rig.Host.Key(Key.Up); // the panel covers the table
        Assert.Equal(1, rig.Slot.data.bet);
        rig.Host.Frames(60);
        rig.Host.Key(key);
        rig.Until(() => !rig.Shown("intersRewarededObj"), "the offer closed");
        Assert.Equal(video, rig.Shown("AdFullScreen"));
        if (!video) return;
        // Esc closes the video when its close button would take a tap.
        rig.Until(() => rig.Host.Scene.CanPressButton(rig.Host.Object("AdClose"), out _), "the video's close button");
        rig.Host.Key(Key.Escape);
        rig.SettleAds(0);
        Assert.False(rig.Shown("AdFullScreen"));
        Assert.True(rig.Shown(MainScene.GameScreenName)); // the same Esc did not go on to the menu
    }

    [Fact]
    public void Losing_the_focus_stops_the_sound_but_the_hand_plays_on()
    {
        using var rig = GameRig.Start();
        rig.Random.Screen(OneLineOf20);
        rig.Host.Key(Key.Space);
        rig.Host.Seconds(0.3);
        Assert.Contains("loop sndSpin", rig.Host.Audio.events);
        rig.Device.RaiseFocus(false);
        // The last event must be the stop, so the looping spin sound does not go on in the
        // background while the reels still turn.
        Assert.Equal("stop", rig.Host.Audio.events[^1]);
        Assert.True(rig.Game.IsSpinning);
        rig.UntilIdle();
        // The session starts with 6000 credits and the hand costs 20 lines x bet 1 = 20, so the
        // text shows 5980 plus the line prize.
        Assert.Equal((6000 - 20 + rig.Slot.data.slotPrize).ToString(), rig.Text("txtCredit"));
        Assert.Contains("play sndPay", rig.Host.Audio.events);
    }

    /// <summary>
    /// Counts the toggles and derives the mode from them: an odd count means full screen. A double
    /// toggle therefore shows in the count even though the mode looks unchanged.
    /// </summary>
    sealed class Window : IWindowControl
    {
        public int toggles;
        public bool FullScreen => toggles % 2 == 1;
        public void ToggleFullScreen() => toggles++;
    }

    [Fact]
    public void F11_toggles_the_windows_full_screen_and_leaves_the_ratio_mode()
    {
        using var rig = GameRig.Start();
        var window = new Window();
        // The window is set after the scene is built, so the key has to find the service at that
        // later time.
        rig.Host.Scene.Services.Set<IWindowControl>(window);
        int mode = rig.Parts.menu.screenRatio.GetRatioMode();
        rig.Host.Key(Key.F11);
        rig.Host.Key(Key.F11, KeyModifiers.Control); // not F11 alone: nothing
        Assert.Equal(1, window.toggles);
        Assert.Equal(mode, rig.Parts.menu.screenRatio.GetRatioMode());
        // F11 belongs to the window: the game's own ratio mode must neither change nor be written
        // to the store.
        Assert.False(rig.Prefs.HasKey(StoredKeys.ScreenRatioMode));
    }

    [Fact]
    public void The_menus_full_screen_button_does_what_F11_does_and_its_face_follows_the_window()
    {
        using var rig = GameRig.Start(screen: StartScreen.Menu);
        var window = new Window();
        rig.Host.Scene.Services.Set<IWindowControl>(window);
        var faces = () => (rig.Shown("fullScreenFace0"), rig.Shown("fullScreenFace1"));
        // The face is brought up to date as frames run, so a step comes before each reading of the
        // two faces.
        rig.Host.Step();
        Assert.Equal((true, false), faces());

        rig.Press(MenuScene.FullScreenButton);
        rig.Host.Step();
        Assert.Equal(1, window.toggles);
        Assert.Equal((false, true), faces());
        // F11 and the button are one switch: F11 takes the window back, and the face follows.
        rig.Host.Key(Key.F11);
        rig.Host.Step();
        Assert.Equal(2, window.toggles);
        Assert.Equal((true, false), faces());
        Assert.False(rig.Prefs.HasKey(StoredKeys.ScreenRatioMode));
    }

    public static TheoryData<string, string, string> Legends => new()
    {
        { "en", "KEYS", "PLAY, STOP, TAKE BALLS, NEXT PAGE" },
        { "pt", "TECLAS", "JOGAR, PARAR, PEGAR BOLAS, PRÓXIMA PÁGINA" },
        { "es", "TECLAS", "JUGAR, DETENER, TOMAR BOLAS, PÁGINA SIGUIENTE" },
    };

    [Theory, MemberData(nameof(Legends))]
    public void F1_shows_the_key_legend_in_the_players_language(string lang, string title, string first)
    {
        using var rig = GameRig.Start(lang: lang);
        rig.Host.Key(Key.F1);
        Assert.Equal((title, first), (rig.Text("keyLegendTitle"), rig.Text("keyLegendDoes0")));
        // Every key the map acts on has its row: none is left without one, none is listed twice.
        int rows = Enumerable.Range(0, 2 * KeyLegend.Rows).Count(i => rig.Shown("keyLegendRow" + i));
        // The legend has two columns of `KeyLegend.Rows` places. The shown rows must equal the
        // bindings that have key caps plus the desktop's own keys, so a binding added without room
        // for its row fails here.
        Assert.Equal(Desktop(rig).Keys.Count(KeyLegend.HasCaps) + KeyMap.DesktopKeys.Length, rows);
        rig.Host.Key(Key.F1);
        Assert.False(rig.Shown("keyLegend"));
    }
}
