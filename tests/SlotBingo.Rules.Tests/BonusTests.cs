using SlotBingo.Rules;

namespace SlotBingo.Rules.Tests;

public class BonusTests
{
    /// <summary>An engine with an open bonus prepared by InitBonus on the given safe reels.</summary>
    static Slot OpenBonus(Slot slot, int safeReels)
    {
        var r = slot.result;
        r.safe = 0;
        for (int c = 0; c < 5; c++)
        {
            bool safe = (safeReels & (1 << c)) != 0;
            // The mask 0b11011 gives rows 0, 1, -1, 0, 1 and a safe count of 4.
            r.safeRows[c] = safe ? c % 3 : -1;
            r.safe += safe ? 1 : 0;
        }
        slot.data.state = SlotState.BONUS1;
        // Tests run many rounds on one engine, so the opened bits and prize of the last bonus are
        // cleared before InitBonus.
        slot.data.bonusOpen = 0;
        slot.data.bonusPrize = 0;
        slot.InitBonus();
        return slot;
    }

    [Fact]
    public void While_a_bonus_waits_for_its_safes_the_store_holds_the_credit_it_will_leave()
    {
        // A game ended in the middle of a bonus starts again with its card paid, whatever safes were still closed.
        var prefs = new InMemoryPreferences();
        var slot = Rig.Seeded(5, prefs);
        for (int n = 0; n < 300; n++)
        {
            OpenBonus(slot, n % 2 == 0 ? 0b11011 : 0b11111);
            // The bet runs from 1 to 10 and scales the prize, so Save must follow this change
            // before the store is read.
            slot.data.handBet = (ushort)(1 + n % 10);
            slot.Save();
            var stored = new List<int> { prefs.GetInt(PreferenceKeys.Credit, -1) };
            for (int c = 0; c < 5; c++)
            {
                // Reel 2 has no safe under 0b11011, so that pick is refused and adds no reading:
                // five readings in all, against six with 0b11111.
                if (slot.PickSafe(c) == 0)
                    stored.Add(prefs.GetInt(PreferenceKeys.Credit, -1));
            }
            Assert.Equal(SlotState.BET, slot.data.state);
            // The final credit is known only after the last pick, so the readings are collected
            // first and compared here.
            Assert.All(stored, s => Assert.Equal((int)slot.data.credit, s));
        }
    }

    // credit below the threshold by, safes opened before the top-ups → free and video credits given
    [Theory]
    [InlineData(1, false, false)]   // the card the bonus will pay lifts the credit to 4000 or more
    [InlineData(1, true, false)]
    [InlineData(1000, false, true)] // the card pays less than the gap
    [InlineData(1000, true, true)]
    public void Top_ups_are_judged_on_the_credit_held_once_the_waiting_bonus_pays(uint below, bool openFirst, bool given)
    {
        var slot = Rig.Seeded(8);
        uint credit = SlotConf.minCreditToFreeAdd - below;
        // The first of the seed's bonuses whose card pays something, at bet 1.
        do
        {
            OpenBonus(slot, 0b11111);
            slot.data.handBet = 1;
            slot.data.credit = credit;
        } while (slot.HeldCredit == credit);
        uint prize = slot.HeldCredit - credit;
        Assert.InRange(prize, 1u, 999u);

        Assert.Equal(given, slot.TopUpAllowed);
        if (openFirst) slot.PickSafeDebug();
        Assert.Equal(given, slot.AddFreeCredit());
        Assert.False(slot.AddRewardCredit()); // held at 4000 or more: by the card, or by the free credits just given
        if (!openFirst) slot.PickSafeDebug();
        Assert.Equal(credit + prize + (given ? SlotConf.freeCreditToAdd : 0), slot.data.credit);
    }

    [Fact]
    public void A_safe_outside_a_bonus_is_refused_and_changes_nothing()
    {
        var slot = Rig.Seeded(3);
        slot.result.safeRows[2] = 1; // a lone safe on the reels of a hand that opened no bonus
        var credit = slot.data.credit;
        // The row alone would allow this pick; it is the BET state that must refuse it.
        Assert.Equal(-1, slot.PickSafe(2));
        Assert.Equal((credit, (byte)0, SlotState.BET), (slot.data.credit, slot.data.bonusOpen, slot.data.state));
    }

    // safe reels, free ball carried → lowest and highest total of balls
    [Theory]
    [InlineData(0b01111, false, 12, 15)]
    [InlineData(0b10111, true, 11, 14)]
    [InlineData(0b11111, false, 13, 15)]
    [InlineData(0b11111, true, 12, 14)]
    public void Safes_hold_2_to_5_balls_summing_to_the_drawn_total(int safeReels, bool freeBall, int min, int max)
    {
        var slot = Rig.Seeded(21);
        var seen = new HashSet<int>();
        for (int n = 0; n < 4000; n++)
        {
            // InitBonus uses the flag up, so it is set again each round. A carried ball lowers the
            // total by one: 12 to 15 becomes 11 to 14 with four safes.
            slot.getFreeBall = freeBall;
            OpenBonus(slot, safeReels);
            Assert.False(slot.getFreeBall);
            int total = 0;
            for (int c = 0; c < 5; c++)
            {
                if ((safeReels & (1 << c)) == 0)
                    Assert.Equal(0, slot.data.safeBalls[c]);
                else
                    Assert.InRange(slot.data.safeBalls[c], 2, 5);
                total += slot.data.safeBalls[c];
            }
            seen.Add(total);
            // Sorting both sides shows that the balls are the card's fifteen numbers in some
            // order, none lost or repeated.
            Assert.Equal(slot.data.cardNum.ToArray().Order(), slot.data.balls.ToArray().Order());
        }
        // Equality works both ways: no total falls outside the range, and each total inside it
        // turned up at least once in 4000 rounds.
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.Order());
    }

    [Fact]
    public void Opening_order_does_not_change_the_payment()
    {
        var a = OpenBonus(Rig.Seeded(4), 0b11011);
        var b = Rig.Seeded(4);
        // The payment is the card prize times handBet, so both engines need the same bet for their
        // payments to match.
        b.data.handBet = a.data.handBet = 3;
        // Same card, ball order and safes on both engines.
        OpenBonus(b, 0b11011);
        Array.Copy(a.data.cardCells, b.data.cardCells, 15);
        Array.Copy(a.data.ballOrder, b.data.ballOrder, 15);
        Array.Copy(a.data.safeBallCounts, b.data.safeBallCounts, 5);
        uint creditA = a.data.credit, creditB = b.data.credit;

        foreach (int pos in new[] { 0, 1, 3, 4 })
            Assert.Equal(0, a.PickSafe(pos));
        // Engine b opens reel 3 last instead of reel 4, and its bonus must stay open through the
        // first three picks.
        foreach (int pos in new[] { 4, 1, 0 })
        {
            Assert.Equal(0, b.PickSafe(pos));
            Assert.Equal(SlotState.BONUS1, b.data.state);
        }
        Assert.Equal(0, b.PickSafe(3));

        int balls = a.data.safeBallCounts.Sum(x => x);
        Assert.Equal(balls, a.data.bingoData.ballCount);
        Assert.Equal(a.data.bingoData.prize, b.data.bingoData.prize);
        Assert.Equal((uint)(a.data.bingoData.prize * 3), a.data.bonusPrize);
        Assert.Equal(creditA + a.data.bonusPrize, a.data.credit);
        Assert.Equal(creditB + b.data.bonusPrize, b.data.credit);
        Assert.Equal(SlotState.BET, a.data.state);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(2)]  // no safe on reel 2
    [InlineData(0)]  // opened already
    public void PickSafe_refusals_change_nothing(int pos)
    {
        var prefs = new InMemoryPreferences();
        var slot = OpenBonus(Rig.Seeded(8, prefs), 0b11011);
        Assert.Equal(0, slot.PickSafe(0));
        // Taken after the accepted pick. Assert.Same compares references, so even a fresh
        // evaluation with equal values would fail.
        var bingo = slot.data.bingoData;
        int writes = prefs.Writes;
        Assert.Equal(-1, slot.PickSafe(pos));
        Assert.Same(bingo, slot.data.bingoData);
        Assert.Equal((byte)1, slot.data.bonusOpen);
        Assert.Equal(writes, prefs.Writes);
    }

    [Fact]
    public void PickSafeDebug_opens_every_safe_and_ends_the_bonus()
    {
        var slot = OpenBonus(Rig.Seeded(9), 0b10111);
        slot.PickSafeDebug();
        // Bit 3 stays clear because reel 3 holds no safe.
        Assert.Equal((byte)0b10111, slot.data.bonusOpen);
        Assert.Equal(SlotState.BET, slot.data.state);
        Assert.Equal(slot.data.safeBallCounts.Sum(x => x), slot.data.bingoData.ballCount);
    }
}
