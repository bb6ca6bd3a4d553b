using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Rules;
using SlotBingo.Screen;
using SlotBingo.Table;
using SlotBingo.Tests.Platform;

namespace SlotBingo.Tests.Screen;

/// <summary>
/// A bonus on the headless host: a scripted screen with four or five safes, then, if asked, the balls of
/// each safe and the order of the balls (as card cells) set in the rules' data right after the hand was
/// played, before anything reads them.
/// </summary>
static class BonusPlay
{
    // Safes on reels 0, 1, 3 and 4, in the top row; no line pays.
    public const string FourSafes = "99099 12312 45645";
    // The same safes with three 8s on line 1, which pays.
    public const string FourSafesAndALine = "99099 88812 45645";

    public static GameRig Start(string screen = FourSafes, bool adsReady = false, uint? credit = null)
    {
        var rig = GameRig.Start(credit: credit, adsReady: adsReady);
        rig.Random.Screen(screen);
        return rig;
    }

    /// <summary>Plays the hand and waits for the safes; <paramref name="cells"/> lists the card cells in the order the balls come.</summary>
    public static GameRig ToSafes(this GameRig rig, int[]? safeBalls = null, int[]? cells = null)
    {
        rig.Press("btnPlay");
        var d = rig.Slot.data;
        Assert.Equal(SlotState.BONUS1, d.state);
        if (safeBalls != null)
            for (int c = 0; c < 5; c++) d.safeBallCounts[c] = (byte)safeBalls[c];
        if (cells != null)
            for (int k = 0; k < 15; k++) d.ballOrder[k] = d.cardNum[cells[k]];
        return rig.UntilChoice();
    }

    /// <summary>Steps until the bonus waits for the player to choose a safe.</summary>
    public static GameRig UntilChoice(this GameRig rig) =>
        rig.Until(() => rig.Game.IsBonusStage && !rig.Game.IsSpinning && !rig.Game.IsOpening && !rig.Game.IsBalling, "the safes waiting");

    /// <summary>Opens every safe by play presses; returns as the last one is picked, its balls still to come.</summary>
    public static GameRig PickAll(this GameRig rig)
    {
        while (rig.Slot.data.state == SlotState.BONUS1)
        {
            rig.UntilChoice();
            rig.Press("btnPlay");
        }
        return rig;
    }

    /// <summary>Opens every safe by play presses and waits for the screen to rest.</summary>
    public static GameRig OpenAll(this GameRig rig) => rig.PickAll().UntilIdle();

    public static BingoBall Ball(this GameRig rig, int k) => rig.Host.Object("ball" + k).GetComponent<BingoBall>()!;

    public static string? SpriteName(this GameRig rig, string name) => rig.Host.Sprite(name)?.name;

    public static int Count(this GameRig rig, string cue) => rig.Host.Audio.events.Count(e => e == "play " + cue);

    /// <summary>Records each change of a value frame by frame while the condition holds: the values and the frames each lasted.</summary>
    public static List<(T value, int frames)> Runs<T>(this GameRig rig, Func<T> read, Func<bool> whileTrue, float dt = HeadlessHost.Frame60, int max = 20000)
    {
        var runs = new List<(T value, int frames)>();
        for (int i = 0; i < max && whileTrue(); i++)
        {
            var v = read();
            if (runs.Count > 0 && EqualityComparer<T>.Default.Equals(runs[^1].value, v)) runs[^1] = (v, runs[^1].frames + 1);
            else runs.Add((v, 1));
            rig.Host.Step(dt);
        }
        return runs;
    }
}

public sealed class GameBonusTests
{
    // Cells in the order the balls come: none of the first eight completes a pattern.
    static readonly int[] NoPatternFirst = [0, 1, 2, 3, 5, 6, 7, 8, 4, 9, 10, 11, 12, 13, 14];

    [Fact]
    public void Card_button_moves_the_selection_over_the_closed_safes_and_restarts_its_blink()
    {
        using var rig = BonusPlay.Start().ToSafes();
        Assert.Equal(0, rig.Game.SelectedSafe);
        Assert.Equal("NEXT SAFE", rig.Text("btnCardLabel"));
        Assert.Equal("TAKE\nBALLS", rig.Text("btnPlayLabel"));
        Assert.False(rig.Button("btnBet").interactable);

        var selected = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            int was = rig.Game.SelectedSafe;
            rig.Until(() => rig.SpriteName($"cell{was}0") == "safe_select_1", "the selection in its second phase");
            rig.Press("btnCard");
            rig.Host.Step();
            int now = rig.Game.SelectedSafe;
            selected.Add(now);
            Assert.Equal("safe_select_0", rig.SpriteName($"cell{now}0"));
            Assert.StartsWith("ic9_", rig.SpriteName($"cell{was}0"));
        }
        Assert.Equal([1, 3, 4, 0, 1], selected);
        Assert.Equal(5, rig.Count("sndChangeCard"));
    }

    [Fact]
    public void Closed_safes_turn_together_ten_frames_a_second()
    {
        using var rig = BonusPlay.Start().ToSafes();
        var frames = rig.Runs(() => rig.SpriteName("cell10"), () => true, dt: 0.125f, max: 40);
        // At 0.125 s a frame the turning safe moves on 1.25 pictures a frame: never standing still.
        Assert.All(frames, f => Assert.StartsWith("ic9_", f.value));
        Assert.All(frames, f => Assert.Equal(1, f.frames));
        // The other closed safes show the same picture.
        Assert.Equal(rig.SpriteName("cell10"), rig.SpriteName("cell30"));
        Assert.Equal(0.87f, rig.Host.Object("cell10").localScale.X);
        Assert.Equal(1.0918f, rig.Host.Object("cell00").localScale.X);
    }

    [Fact]
    public void Prompt_blinks_yellow_for_0_6_s_and_orange_for_0_3_s_but_not_while_the_pipe_rises_or_balls_roll()
    {
        using var rig = BonusPlay.Start();
        rig.Press("btnPlay");
        while (rig.Game.IsSpinning)
        {
            Assert.DoesNotContain("CHOOSE", rig.Text("txtMessage"));
            rig.Host.Step();
        }

        var msg = rig.Host.Object("txtMessage").GetComponent<Text>()!;
        // The prompt is first written when the first phase ends, 5 frames of 1/16 s after the pipe.
        var runs = rig.Runs(() => (msg.text, msg.color.g), () => true, dt: 0.0625f, max: 65);
        Assert.Equal(5, runs[0].frames);
        var prompt = runs.Skip(1).SkipLast(1).ToList();
        Assert.All(prompt, r => Assert.Equal("CHOOSE\nA SAFE", r.value.text));
        // Yellow (green 1) 10 frames, orange (green 0.5) 5 frames, yellow first.
        Assert.Equal([(1f, 10), (0.5f, 5), (1f, 10), (0.5f, 5), (1f, 10), (0.5f, 5)], prompt.Take(6).Select(r => (r.value.g, r.frames)));

        rig.Press("btnPlay");
        rig.Until(() => rig.Game.IsBalling, "the balls");
        while (rig.Game.IsBalling)
        {
            Assert.StartsWith("TOTAL BALLS", rig.Text("txtMessage"));
            rig.Host.Step();
        }
        rig.Until(() => rig.Text("txtMessage") == "CHOOSE\nA SAFE", "the prompt back");
    }

    [Fact]
    public void Tap_on_a_closed_safe_opens_it_at_once_and_the_selection_moves_on_from_it()
    {
        using var rig = BonusPlay.Start().ToSafes();
        rig.Press("cell22"); // not a safe
        Assert.False(rig.Game.IsOpening);

        rig.Press("cell40");
        Assert.True(rig.Game.IsOpening);
        Assert.Equal(1 << 4, rig.Slot.data.bonusOpen);
        Assert.Equal("play sndOpenChest", rig.Host.Audio.events[^1]);
        rig.Until(() => !rig.Game.IsOpening, "the opening");
        Assert.Equal(0, rig.Game.SelectedSafe);

        // An opened safe cannot be opened again, and a tap during the balls does nothing.
        rig.Press("cell40");
        rig.Press("cell10");
        Assert.Equal(1 << 4, rig.Slot.data.bonusOpen);
    }

    [Fact]
    public void Opening_the_selected_safe_moves_the_selection_to_the_next_at_the_end()
    {
        using var rig = BonusPlay.Start().ToSafes();
        rig.Press("btnCard");
        rig.Press("btnPlay");
        Assert.Equal(1, rig.Game.SelectedSafe);
        rig.Until(() => !rig.Game.IsOpening, "the opening");
        Assert.Equal(3, rig.Game.SelectedSafe);
        Assert.True(rig.Game.IsBalling);
    }

    [Theory]
    [InlineData(5, "safe_balls_5", "sndBallCount3")]
    [InlineData(2, "safe_balls_2", "sndBallCount0")]
    public void Opening_plays_the_door_then_pops_the_ball_picture_and_hands_over_to_the_balls(int balls, string picture, string cue)
    {
        using var rig = BonusPlay.Start().ToSafes(safeBalls: [balls, 3, 0, 3, 2]);
        var safeBalls0 = rig.Host.Object("safeBalls0");
        rig.Press("btnPlay");
        Assert.True(rig.Game.IsOpening);

        // The door: ten frames of 0.07 s, five frames of 1/60 s each.
        var door = rig.Runs(() => rig.SpriteName("cell00"), () => rig.Count(cue) == 0);
        Assert.Equal(Enumerable.Range(0, 10).Select(f => "ic10_" + f), door.Select(r => r.value));
        Assert.All(door, r => Assert.Equal(5, r.frames));
        Assert.Equal(0.98f, rig.Host.Object("cell00").localScale.Y);

        Assert.Equal(picture, rig.SpriteName("safeBalls0"));
        Assert.Equal(rig.Host.Object("cell00").localPosition, safeBalls0.localPosition);
        // The pop: eleven scales of 0.05 s, three frames each; the balls start on the last step.
        var pop = rig.Runs(() => MathF.Round(safeBalls0.localScale.X, 2), () => !rig.Game.IsBalling);
        Assert.Equal([0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f, 1.1f, 1.2f, 1.1f, 1f, 0.9f], pop.Select(r => r.value));
        Assert.All(pop, r => Assert.Equal(3, r.frames));
        Assert.False(rig.Game.IsOpening);
        Assert.Equal(1, rig.Count("sndBall"));
    }

    [Fact]
    public void Three_balls_after_five_drawn_roll_a_third_of_a_second_apart_to_their_places()
    {
        using var rig = BonusPlay.Start().ToSafes(safeBalls: [5, 3, 0, 4, 3], cells: NoPatternFirst);
        rig.Press("btnPlay");
        rig.UntilChoice();
        Assert.Equal(1, rig.Game.SelectedSafe);

        int cues = rig.Count("sndBall");
        rig.Press("btnPlay");
        var started = new List<int>();
        for (int frame = 0; !(started.Count > 0 && !rig.Game.IsBalling); frame++)
        {
            if (rig.Count("sndBall") > cues)
            {
                if (started.Count == 0) Assert.Equal("TOTAL BALLS\n8", rig.Text("txtMessage"));
                started.Add(frame);
                cues++;
            }
            rig.Host.Step();
        }
        started = started.Select(f => f - started[0]).ToList();
        // Nothing won: 0.1 s and 0.23 s between balls, 6 and 14 frames.
        Assert.Equal([0, 20, 40], started);
        Assert.Equal("", rig.Text("cardPrize"));
        Assert.False(rig.Shown("cardAnime"));

        rig.Until(() => Enumerable.Range(5, 3).All(k => rig.Ball(k).position == rig.Ball(k).distanceEnd), "the balls at their places");
        Assert.Equal([2056.5f, 1951f, 1845.5f], Enumerable.Range(5, 3).Select(k => rig.Ball(k).distanceEnd));
        Assert.All(Enumerable.Range(5, 3), k => Assert.Equal(Layout.TrackLowerY, rig.Ball(k).gameObject.localPosition.Y));
        Assert.Equal(105.5f, rig.Ball(5).gameObject.localPosition.X - rig.Ball(6).gameObject.localPosition.X, 3);
        Assert.Equal(8, rig.Game.miniCtrl.bingoData!.ballCount);
    }

    [Fact]
    public void Ball_winning_two_levels_at_once_plays_both_cues_and_animations_in_level_order()
    {
        // Top row first (level 1), then the corners and the middle row; cell 9 closes the top and
        // middle rows (level 2) and the middle row with the corners (level 3) at once.
        int[] cells = [0, 1, 2, 3, 4, 10, 14, 5, 6, 7, 8, 9, 11, 12, 13];
        using var rig = BonusPlay.Start().ToSafes(safeBalls: [5, 4, 0, 3, 3], cells: cells);
        rig.Press("btnPlay");
        rig.Until(() => rig.Count("sndCardWin0") == 1, "the top row's win");
        rig.UntilChoice();
        Assert.Equal("50", rig.Text("cardPrize"));
        rig.Press("btnPlay");
        rig.UntilChoice();
        Assert.Equal(1, rig.Count("sndCardWin0"));

        rig.Press("btnPlay");
        var anime = rig.Host.Object("cardAnime");
        rig.Until(() => rig.Count("sndCardWin1") == 1, "the two rows' win");
        Assert.Equal(0, rig.Count("sndCardWin2"));
        Assert.Equal("500", rig.Text("cardPrize"));
        var shown = rig.Runs(() => anime.activeSelf ? rig.SpriteName("cardAnime") : null, () => rig.Game.IsBalling);
        var frames = shown.Where(r => r.value != null).ToList();
        var expected = Enumerable.Range(0, 11).Select(f => "04/ani_linha_dupla_" + f).Concat(Enumerable.Range(0, 11).Select(f => "03/ani_h_" + f));
        Assert.Equal(expected, frames.Select(r => r.value));
        // 0.1 s a frame; the last frame of each stays 0.7 s.
        Assert.Equal([.. Enumerable.Repeat(6, 10), 42, .. Enumerable.Repeat(6, 10), 42], frames.Select(r => r.frames));
        Assert.Equal(1, rig.Count("sndCardWin2"));
        Assert.True(rig.Host.Audio.events.IndexOf("play sndCardWin1") < rig.Host.Audio.events.IndexOf("play sndCardWin2"));
    }

    [Fact]
    public void Whole_bonus_by_presses_counts_line_and_card_prize_from_the_credit_before_prizes()
    {
        using var rig = BonusPlay.Start(BonusPlay.FourSafesAndALine);
        var paid = new List<GameEvent>();
        rig.Game.Reported += (_, e) => paid.Add(e);
        rig.Press("btnBet"); // bet 2: the count steps by 2
        rig.ToSafes();
        var d = rig.Slot.data;
        uint before = rig.Slot.creditBefore;
        Assert.True(d.slotPrize > 0);
        Assert.Equal(before.ToString(), rig.Text("txtCredit"));

        rig.PickAll();
        Assert.Equal([GameEvent.HandPlayed, GameEvent.BonusPaid], paid);
        rig.Until(() => rig.Game.IsPaying, "the count");
        Assert.Equal(1, rig.Count("sndBonusOut"));
        var credits = rig.Runs(() => rig.Text("txtCredit"), () => rig.Game.IsBalling).Select(r => long.Parse(r.value)).ToList();

        long total = d.slotPrize + d.bonusPrize;
        Assert.Equal(before, credits[0]);
        Assert.Equal(before + 2, credits[1]);
        Assert.Equal(d.credit, credits[^1]);
        Assert.All(credits.Zip(credits.Skip(1)), p => Assert.True(p.Second > p.First));
        Assert.Equal(6000 - d.creditIn + d.creditOut, d.credit);
        Assert.Equal(total.ToString(), rig.Text("txtPay"));
        Assert.Equal($"PAID {total}", rig.Text("txtMessage"));
        Assert.True(rig.Game.CanButtonExit());
    }

    [Fact]
    public void Bonus_that_pays_nothing_pauses_once_on_a_count_of_0_with_no_paid_amount()
    {
        // Cells 0, 7 and 13 stay undrawn: one in each row, breaking every pattern.
        int[] cells = [1, 2, 3, 4, 5, 6, 8, 9, 10, 11, 12, 14, 0, 7, 13];
        using var rig = LastSafePicked([3, 3, 0, 3, 3], cells);
        rig.Until(() => rig.Game.IsPaying, "the count");
        var paying = rig.Runs(() => (rig.Text("txtMessage"), rig.Text("txtPay")), () => rig.Game.IsPaying);
        Assert.Equal([(("TOTAL VALUE\n0", ""), 6)], paying);
        rig.UntilIdle();
        Assert.Equal(0u, rig.Slot.data.bonusPrize);
        Assert.Equal(0, rig.Count("sndPay"));
        Assert.Equal("", rig.Text("txtPay"));
        Assert.Equal(rig.Slot.data.credit.ToString(), rig.Text("txtCredit"));
    }

    // Twelve balls: the middle row with the corners and the top and middle rows, 500 a unit of bet.
    static readonly int[] TwoPatterns = [0, 1, 2, 3, 4, 10, 14, 5, 6, 7, 8, 9, 11, 12, 13];
    static readonly int[] TwelveBalls = [4, 4, 0, 2, 2];

    static GameRig LastSafePicked(int[] safeBalls, int[] cells) => BonusPlay.Start().ToSafes(safeBalls, cells).PickAll();

    [Fact]
    public void Share_button_after_a_two_row_card_stays_4_s_while_the_count_goes_on()
    {
        using var rig = LastSafePicked(TwelveBalls, TwoPatterns);
        rig.Until(() => rig.Shown("prizeShareObj"), "the share button");
        Assert.Equal(3, rig.Slot.data.bingoData.biggerPrizeId);
        Assert.True(rig.Game.IsPaying);
        // 500 at bet 1 takes longer than the button's 4 s.
        var shown = rig.Runs(() => rig.Shown("prizeShareObj"), () => rig.Game.IsBalling);
        Assert.Equal((true, 240), shown[0]);
        Assert.Equal(2, shown.Count);
        Assert.Equal("500", rig.Text("txtPay"));
    }

    [Fact]
    public void Hurried_card_count_ends_at_once_and_takes_the_share_button_with_it()
    {
        using var rig = LastSafePicked(TwelveBalls, TwoPatterns);
        rig.Until(() => rig.Shown("prizeShareObj"), "the share button");
        rig.Host.Seconds(1);
        int pays = rig.Count("sndPay");
        rig.Press("btnPlay");
        // The step under way ends the count: a step of 0.03 s is two frames.
        rig.Host.Frames(2);
        Assert.False(rig.Game.IsPaying);
        Assert.False(rig.Game.IsBalling);
        Assert.False(rig.Shown("prizeShareObj"));
        Assert.Equal(pays, rig.Count("sndPay"));
        Assert.Equal(rig.Slot.data.credit.ToString(), rig.Text("txtCredit"));
        // The hurried count still leaves what the hand paid in view.
        long paid = rig.Slot.data.slotPrize + rig.Slot.data.bonusPrize;
        Assert.Equal((paid.ToString(), $"PAID {paid}"), (rig.Text("txtPay"), rig.Text("txtMessage")));
    }

    [Theory]
    [InlineData("btnBet")]
    [InlineData("btnLine")]
    [InlineData("btnMax")]
    [InlineData("btnCard")]
    [InlineData("btnPlay")]
    public void Ball_pictures_stay_over_the_opened_safes_until_a_change_or_the_next_hand(string button)
    {
        using var rig = BonusPlay.Start().ToSafes();
        rig.OpenAll();
        rig.Host.Seconds(2);
        Assert.All(new[] { 0, 1, 3, 4 }, c => Assert.Equal(rig.Host.Object($"cell{c}0").localPosition, rig.Host.Object("safeBalls" + c).localPosition));
        // Opened safes keep the last picture of their door.
        Assert.Equal("ic10_9", rig.SpriteName("cell30"));

        rig.Press(button);
        Assert.All(Enumerable.Range(0, 5), k => Assert.Equal(new System.Numerics.Vector3(1737, -427 - 10 * k, 0), rig.Host.Object("safeBalls" + k).localPosition));
    }
}
