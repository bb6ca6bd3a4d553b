/*
 * Checks when the rules accept a change of stake or card, and how the stake steps through its
 * range. At builds a fresh slot at a named moment of play, using PlayToBonus and OpenEverySafe for
 * the bonus moments. A hand runs through Play, then PickSafe for its safes if a bonus opened, then
 * HandShown, which tells the rules that the screen has finished. Changes are open only before a
 * hand or after that last call, and CanChangeStake must say the same as the operations do.
 */
using SlotBingo.Rules;

namespace SlotBingo.Rules.Tests;

/// <summary>The stake and the card change only through the rules, and only between hands.</summary>
public class StakeTests
{
    /// <summary>
    /// Plays with a fixed seed until a hand opens a bonus; the large credit keeps the loop from
    /// running dry. HandShown also follows the hand that opened the bonus, and the state must still
    /// be BONUS1 afterwards. The bet stays at its starting value of 1.
    /// </summary>
    static Slot PlayToBonus()
    {
        var slot = Rig.Seeded(3);
        slot.data.credit = 1_000_000;
        while (slot.data.state != SlotState.BONUS1)
        {
            Assert.Equal(0, slot.Play());
            slot.HandShown();
        }
        return slot;
    }

    /// <summary>
    /// Picks on all five reels, with no check for which of them hold a safe, and requires that the
    /// state is then back to BET.
    /// </summary>
    static void OpenEverySafe(Slot slot)
    {
        for (int c = 0; c < 5; c++)
            slot.PickSafe(c);
        Assert.Equal(SlotState.BET, slot.data.state);
    }

    /// <summary>
    /// Moments are named by the same text that labels the test cases, so a renamed case must be
    /// renamed here too, or the default arm throws.
    /// </summary>
    static Slot At(string moment)
    {
        switch (moment)
        {
            case "at rest":
                return Rig.Seeded(3);
            case "hand played, reels still turning":
                var played = Rig.Seeded(3);
                Assert.Equal(0, played.Play());
                return played;
            case "hand shown to its end":
                var shown = Rig.Seeded(3);
                shown.Play();
                shown.HandShown();
                return shown;
            case "bonus waiting for its safes":
                return PlayToBonus();
            case "bonus waiting, told it was shown":
                var early = PlayToBonus();
                early.HandShown();
                return early;
            case "last safe opened, its balls dropping":
                var dropping = PlayToBonus();
                // The state is BET again here, yet changes stay refused until HandShown. The state
                // alone therefore does not tell whether the stake may change.
                OpenEverySafe(dropping);
                return dropping;
            case "bonus shown to its end":
                var ended = PlayToBonus();
                OpenEverySafe(ended);
                ended.HandShown();
                return ended;
            default:
                throw new ArgumentException(moment);
        }
    }

    public static TheoryData<string, bool> Moments => new()
    {
        { "at rest", true },
        { "hand played, reels still turning", false },
        { "hand shown to its end", true },
        { "bonus waiting for its safes", false },
        // the screen cannot end a bonus that still has closed safes
        { "bonus waiting, told it was shown", false },
        // the fault a player found: bet, max and card accepted during the last safe's drop
        { "last safe opened, its balls dropping", false },
        { "bonus shown to its end", true },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Stake_and_card_change_only_between_hands_and_a_refusal_changes_nothing(string moment, bool accepted)
    {
        var ops = new (string name, Func<Slot, bool> op)[]
        {
            ("bet up", s => s.StepBet()),
            ("bet down", s => s.StepBetDown()),
            ("lines", s => s.StepLines()),
            ("max bet", s => s.MaxBet()),
            ("new card", s => s.NewCard()),
            ("stake", s => s.SetStake(20, 5)),
            ("card", s => s.SetCard(s.data.cardNum, s.data.cardNum)),
        };
        foreach (var (name, op) in ops)
        {
            // A new slot for each operation, so that an accepted change cannot carry over into the
            // next one.
            var slot = At(moment);
            var before = ReplayTests.Fingerprint(slot);
            Assert.True(accepted == op(slot), $"{name} at {moment}");
            // Read after the operation, so an accepted change must also leave the stake open to
            // further changes.
            Assert.Equal(accepted, slot.CanChangeStake);
            if (!accepted)
                Assert.True(before == ReplayTests.Fingerprint(slot), $"a refused {name} changed the rules' state");
        }
    }

    // steps from a stake → the stake after
    public static TheoryData<string, ushort, ushort, ushort, ushort> Steps => new()
    {
        { "bet up", 20, 9, 20, 10 },
        { "bet up", 20, 10, 20, 1 },
        { "bet down", 20, 1, 20, 10 },
        { "bet down", 7, 5, 7, 4 },
        { "lines", 19, 3, 20, 3 },
        { "lines", 20, 3, 1, 3 },
        { "max bet", 1, 1, 20, 10 },
    };

    /// <summary>
    /// Bets cycle through 1 to 10 and lines through 1 to 20: bet 10 steps up to 1, bet 1 steps down
    /// to 10, and 20 lines step to 1. Max bet goes straight to 20 and 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void Stake_steps_cycle_through_their_range(string step, ushort lines, ushort bet, ushort linesAfter, ushort betAfter)
    {
        var slot = Rig.Seeded(1);
        Assert.True(slot.SetStake(lines, bet));
        bool done = step switch
        {
            "bet up" => slot.StepBet(),
            "bet down" => slot.StepBetDown(),
            "lines" => slot.StepLines(),
            _ => slot.MaxBet(),
        };
        Assert.True(done);
        Assert.Equal((linesAfter, betAfter), (slot.data.lines, slot.data.bet));
    }

    /// <summary>
    /// Each case puts one value just past an end of its range and keeps the other valid, so neither
    /// check can hide behind the other.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(21, 1)]
    [InlineData(20, 0)]
    [InlineData(20, 11)]
    public void A_stake_outside_the_game_is_refused(int lines, int bet)
    {
        var slot = Rig.Seeded(1);
        Assert.False(slot.SetStake(lines, bet));
        Assert.Equal((20, 1), (slot.data.lines, slot.data.bet));
    }

    [Fact]
    public void The_card_changes_only_with_twenty_lines()
    {
        var slot = Rig.Seeded(1);
        slot.SetStake(19, 1);
        // A copy, so the comparison still holds if the rules write the new numbers into the same
        // storage.
        var card = slot.data.cardNum.ToArray();
        Assert.False(slot.NewCard());
        Assert.Equal(card, slot.data.cardNum.ToArray());
        // One step from 19 reaches 20 lines, and the same slot must now accept the card.
        slot.StepLines();
        Assert.True(slot.NewCard());
        Assert.NotEqual(card, slot.data.cardNum.ToArray());
    }

    [Fact]
    public void The_bonus_pays_at_the_hands_bet_and_keeps_it_for_the_free_ball()
    {
        var slot = PlayToBonus();
        Assert.False(slot.StepBet());
        uint credit = slot.data.credit;
        OpenEverySafe(slot);
        // The card's prize is multiplied by the bet of the hand that opened the bonus: a prize of
        // 100 at bet 1 adds 100.
        Assert.Equal(credit + (uint)(slot.data.bingoData.prize * slot.data.handBet), slot.data.credit);
        Assert.Equal(1, slot.data.handBet);
        slot.HandShown();
        Assert.True(slot.MaxBet());
        // MaxBet has raised the current bet to 10, but handBet must stay at 1, the bet the bonus
        // was won with.
        Assert.Equal(1, slot.data.handBet);
    }
}
