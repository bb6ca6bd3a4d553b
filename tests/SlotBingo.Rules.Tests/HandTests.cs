/*
 * Checks how a hand is drawn, accepted, paid and saved. Most tests script the random draws:
 * Rig.Scripted initialises the engine on other draws, then the script must match each request in
 * order and range, so a missing, extra or reordered draw fails the test. NextHand covers only
 * drawing and accepting a screen, while Play also takes the price, feeds the jackpot pool, pays
 * and stores. The remaining tests use a seeded engine to check refusals, dealt cards and memory
 * use over many rounds.
 */
using SlotBingo.Rules;

namespace SlotBingo.Rules.Tests;

public class HandTests
{
    // Screens for the acceptance rule; each middle cell differs from the cells above and below it.
    const string Blank = "12121 34343 56565";       // no line prize
    const string HighRange = "12121 00003 56565";    // four of icon 0 on line 1: range H
    const string OnlyThree = "12121 66634 34343";    // three of icon 6: in no range
    const string Jackpot = "12121 00000 34343";      // five of icon 0 on line 1

    [Fact]
    public void Range_test_throws_back_with_33_in_100_kept()
    {
        // The values 67 to 99 keep the screen, which is 33 of 100. The draw of 66 forces a second
        // screen, and 67 ends the hand.
        var random = new ScriptedRandom()
            .Screen(HighRange).Add(100, 66)  // u must be above 66
            .Screen(HighRange).Add(100, 67);
        var slot = Rig.Scripted(random);
        slot.NextHand();
        Assert.Equal(0, random.Remaining);
        Assert.Equal(SlotConf.Prize0_4, slot.result.prizeMask1);
    }

    [Fact]
    public void Every_test_draws_its_number_even_after_a_rejection()
    {
        // Line 2 pays five of icon 2 (range H) and line 1 four of icon 0 (range H): one draw for H;
        // line 3 five of icon 5 (range M) adds a second draw although the first threw the screen back.
        const string twoRanges = "22222 00003 55555";
        // Range H is drawn before M, and both must pass. Screen one fails H with 0 yet still draws
        // 99 for M; screen two passes H but fails M with 58; screen three passes with 67 and 59,
        // the lowest values kept.
        var random = new ScriptedRandom()
            .Screen(twoRanges).Add(100, 0).Add(100, 99)
            .Screen(twoRanges).Add(100, 99).Add(100, 58)
            .Screen(twoRanges).Add(100, 67).Add(100, 59);
        var slot = Rig.Scripted(random);
        slot.NextHand();
        Assert.Equal(0, random.Remaining);
        // The count includes the screens thrown back.
        Assert.Equal(3, slot.screenCount);
    }

    [Fact]
    public void Blank_screen_is_kept_81_in_100_and_out_of_range_prizes_without_a_draw()
    {
        // The values 19 to 99 keep a blank screen, which is 81 of 100.
        var random = new ScriptedRandom()
            .Screen(Blank).Add(100, 18)
            .Screen(Blank).Add(100, 19);
        var slot = Rig.Scripted(random);
        slot.NextHand();
        Assert.Equal(0, random.Remaining);

        // The emptied script is refilled with a screen and no range-100 draw, so an acceptance
        // draw here would fail as unscripted.
        random.Screen(OnlyThree);
        slot.NextHand();
        Assert.Equal(0, random.Remaining);
        Assert.Equal(30, slot.result.prize);
    }

    [Fact]
    public void Jackpot_screen_is_thrown_back_below_twenty_lines()
    {
        var random = new ScriptedRandom()
            .Screen(Jackpot)                     // refused without a draw
            .Screen(OnlyThree);
        var slot = Rig.Scripted(random);
        // With 19 lines, five of icon 0 is refused outright. A range-100 draw would meet the next
        // screen's 224 in the script and fail.
        slot.data.lines = 19;
        slot.NextHand();
        Assert.Equal(0, random.Remaining);
        Assert.Equal(0u, slot.result.jackpot);
    }

    [Fact]
    public void The_500001st_screen_is_taken_whatever_the_tests_say()
    {
        // Always the blank screen, always thrown back.
        int icon = 0;
        // Icons come in draw order, top, bottom, middle for each reel: 1, 5, 3 is reel 0 of the
        // Blank screen.
        int[] blank = [1, 5, 3, 2, 6, 4, 1, 5, 3, 2, 6, 4, 1, 5, 3];
        int[] start = [0, 8, 17, 28, 41, 61, 89, 133, 178];
        // Draws of range 224 pick icons, and fifteen per screen keep the counter in step. Other
        // draws give 0, which means no safe icon and an acceptance number below the 19 a blank
        // screen needs.
        var slot = Rig.Scripted(new FuncRandom(n => n == 224 ? start[blank[icon++ % 15]] : 0));
        slot.NextHand();
        Assert.Equal(500001, slot.screenCount);
        Assert.Equal(0, slot.result.prize);
    }

    [Fact]
    public void Jackpot_pays_the_pool_with_this_hands_price_and_resets_it()
    {
        var random = new ScriptedRandom().Screen(Jackpot);
        var slot = Rig.Scripted(random);
        slot.data.bet = 10;
        uint credit = slot.data.credit;
        Assert.Equal(0, slot.Play());

        // The pool counts hundredths of a credit. The price of 20 lines at bet 10 joins it before
        // the payout, so this hand's own share is won too.
        Assert.Equal(100002u, slot.result.jackpot);           // (10000000 + 200) / 100
        Assert.Equal((uint)SlotConf.JackpotMin, slot.data.jackpot1);
        // Five of icon 0 pays 1500 times the bet of 10.
        Assert.Equal(15000u, slot.data.slotPrize);             // the line prize, jackpot apart
        // creditBefore is read between taking the price and paying the win.
        Assert.Equal(credit - 200, slot.creditBefore);
        Assert.Equal(credit - 200 + 15000 + 100002, slot.data.credit);
        Assert.Equal(15000 + 100002, slot.data.creditOut);
        Assert.Equal(100002, slot.data.creditOutJackpot);
        Assert.Equal(1u, slot.data.jackpotCount);
        Assert.Equal(0u, slot.data.noPrizeHand);
    }

    [Fact]
    public void Play_takes_the_price_feeds_the_pool_and_saves()
    {
        var prefs = new InMemoryPreferences();
        // The 50 lies above the blank screen's limit of 18, so the first screen is kept.
        var random = new ScriptedRandom().Screen(Blank).Add(100, 50);
        var slot = Rig.Scripted(random, prefs);
        slot.data.lines = 7;
        slot.data.bet = 3;
        slot.data.credit = 21; // exactly the price
        Assert.Equal(0, slot.Play());
        Assert.Equal(0u, slot.data.credit);
        Assert.Equal(0u, slot.creditBefore);
        Assert.Equal(21, slot.data.creditIn);
        // A price of 21 credits adds 21 hundredths, one percent, to the pool of 10000000.
        Assert.Equal(10000021u, slot.data.jackpot1);
        Assert.Equal(1u, slot.data.hands);
        Assert.Equal(1u, slot.data.noPrizeHand);
        // The key names are written out, so a renamed key would read back as -1 and fail here.
        Assert.Equal(0, prefs.GetInt("PCREDIT", -1));
        Assert.Equal(10000021, prefs.GetInt("PJACKPOT1", -1));
    }

    public static TheoryData<string, Action<Slot>> Refusals => new()
    {
        { "credit one below the price", s => s.data.credit = (uint)s.GetPrice() - 1 },
        { "bonus open", s => s.data.state = SlotState.BONUS1 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_hand_changes_nothing(string why, Action<Slot> setup)
    {
        _ = why;
        var prefs = new InMemoryPreferences();
        var slot = Rig.Seeded(3, prefs);
        // The bet is set before setup runs, because the first refusal works out its credit from
        // GetPrice.
        slot.data.bet = 5;
        setup(slot);
        int writes = prefs.Writes;
        var before = Snapshot(slot);
        Assert.Equal(-1, slot.Play());
        Assert.Equal(before, Snapshot(slot));
        Assert.Equal(writes, prefs.Writes);
    }

    /// <summary>
    /// Flattens the state to a string because Play changes the same data object in place; a kept
    /// reference would always equal itself.
    /// </summary>
    static string Snapshot(Slot s)
    {
        var d = s.data;
        return string.Join(',', d.credit, d.jackpot1, d.hands, d.creditIn, d.creditOut, d.noPrizeHand, d.state, s.creditBefore,
            string.Concat(d.screen.Cast<byte>()), s.screenCount);
    }

    [Fact]
    public void Five_safes_with_19_lines_open_no_bonus()
    {
        // Each reel lists top, bottom, middle. The 462 is the highest of 463 values and gives five
        // safes, and each row draw of 1 is the middle row. No acceptance draw is scripted, so
        // asking for one would fail.
        var slot = Rig.Scripted(new ScriptedRandom()
            .Add(224, 0).Add(224, 0).Add(224, 8)            // reel 0: 0 / 1 / 0 (top, bottom, middle)
            .Add(224, 17).Add(224, 17).Add(224, 28)         // reel 1: 2 / 3 / 2
            .Add(224, 41).Add(224, 41).Add(224, 61)         // reel 2: 4 / 5 / 4
            .Add(224, 89).Add(224, 89).Add(224, 133)        // reel 3: 6 / 7 / 6
            .Add(224, 178).Add(224, 178).Add(224, 0)        // reel 4: 8 / 0 / 8
            .Add(463, 462)                                  // five safes
            .Add(5, 0).Add(5, 1).Add(5, 2).Add(5, 3).Add(5, 4)
            .Add(3, 1).Add(3, 1).Add(3, 1).Add(3, 1).Add(3, 1)); // all on the middle row
        slot.data.lines = 19;
        Assert.Equal(0, slot.Play());
        Assert.Equal(5, slot.result.safe);
        Assert.Equal(SlotState.BET, slot.data.state);
        Assert.Equal(0u, slot.data.bonusCount);
        // Safes that open no bonus still count as a hand without a prize.
        Assert.Equal(1u, slot.data.noPrizeHand);
    }

    [Fact]
    public void Dealt_cards_hold_distinct_increasing_numbers_in_their_column_ranges()
    {
        var slot = Rig.Seeded(11);
        for (int n = 0; n < 2000; n++)
        {
            slot.ShuffleCard();
            var card = slot.data.cardNum.ToArray();
            Assert.Equal(15, card.Distinct().Count());
            for (int c = 0; c < 5; c++)
            {
                // Column 0 holds 1 to 18 and column 4 holds 73 to 90. The card is stored row by
                // row, so c, c + 5 and c + 10 run down one column, and the middle number is
                // bounded by the increasing order.
                Assert.InRange(card[c], 18 * c + 1, 18 * c + 18);
                Assert.True(card[c] < card[c + 5] && card[c + 5] < card[c + 10], $"column {c} not increasing");
                Assert.InRange(card[c + 10], 18 * c + 1, 18 * c + 18);
            }
        }
    }

    [Fact]
    public void Drawing_and_evaluating_screens_allocates_nothing()
    {
        var slot = Rig.Seeded(5);
        // Warms up first, so that one-time allocations fall outside the measured part.
        for (int i = 0; i < 10000; i++)
            slot.NextHand();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100000; i++)
            slot.NextHand();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
