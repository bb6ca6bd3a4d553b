using SlotBingo.Rules;

namespace SlotBingo.Rules.Tests;

public class CardTests
{
    /// <summary>An engine whose card numbers cell j as j + 1 and whose ball order marks the given cells first.</summary>
    static Slot WithMarks(int cells, out int count)
    {
        var slot = Rig.Seeded(1);
        var d = slot.data;
        for (int j = 0; j < 15; j++)
            d.cardCells[j] = (byte)(j + 1);
        var order = Enumerable.Range(0, 15).OrderBy(j => (cells & (1 << j)) == 0 ? 1 : 0).ToArray();
        for (int k = 0; k < 15; k++)
            d.ballOrder[k] = (byte)(order[k] + 1);
        count = System.Numerics.BitOperations.PopCount((uint)cells);
        // As after a hand that opened a bonus on this card.
        slot.bonusHand = true;
        return slot;
    }

    // marks → prize, maskPrize, maskPrizeIdx, maskPrizeId, biggerPrizeId, maskGood, maskGoodId
    public static TheoryData<string, int, int, int, int, int, int, int, int> Marks => new()
    {
        { "nothing", 0, 0, 0, 0, 0, 0, 0, 0 },
        { "full card pays once", 0x7FFF, 1000, 0x7FFF, 1, 16, 5, 0, 0 },
        { "top row", 0x001F, 50, 0x1F, 64, 1, 1, 0, 0 },
        // top-and-middle one short on cell 7 shadows the middle row, one short on the same cell
        { "top row, middle row without cell 7", 0x001F | (0x03E0 & ~(1 << 7)), 50, 0x1F, 64, 1, 1, 1 << 7, 2 },
        // the frame one short on cell 12 shadows the bottom row and top-and-bottom
        { "frame without cell 12", 0x7E3F & ~(1 << 12), 50, 0x1F, 64, 1, 1, 1 << 12, 8 },
        { "middle row, corners and top row", 0x47F1 | 0x001F, 500, 0x47F1 | 0x03FF, 20, 6, 3, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void CardMask_pays_patterns_largest_first(string why, int cells, int prize, int maskPrize, int idx, int id, int bigger, int good, int goodId)
    {
        _ = why;
        var slot = WithMarks(cells, out int count);
        var bd = slot.CardMask(count);
        Assert.Equal(
            (cells, prize, maskPrize, idx, id, bigger, good, goodId, count),
            (bd.maskMark, bd.prize, bd.maskPrize, bd.maskPrizeIdx, bd.maskPrizeId, bd.biggerPrizeId, bd.maskGood, bd.maskGoodId, bd.ballCount));
    }

    [Fact]
    public void Free_ball_is_offered_once_up_to_13_balls_and_pays_the_difference()
    {
        int frameShort = 0x7E3F & ~(1 << 12); // 11 cells
        var slot = WithMarks(frameShort | (1 << 6) | (1 << 7), out int count); // 13 balls, cell 12 comes next
        Assert.Equal(13, count);
        slot.data.handBet = 2;
        slot.data.bingoData = slot.CardMask(count);
        slot.data.bonusPrize = (uint)(slot.data.bingoData.prize * 2);
        Assert.True(slot.CanPickFree());

        uint credit = slot.data.credit;
        uint old = slot.data.bonusPrize;
        Assert.Equal(0, slot.PickFree());
        Assert.Equal(14, slot.data.bingoData.ballCount);
        Assert.Equal(500, slot.data.bingoData.prize); // the frame; the top row it covers adds nothing
        Assert.Equal(900u, slot.data.bonusPrize - old);
        Assert.Equal(credit + slot.data.bonusPrize - old, slot.data.credit);
        Assert.Equal(slot.data.bonusPrize - old, (uint)slot.data.creditOutBonus);
        Assert.False(slot.CanPickFree());
        Assert.True(slot.getFreeBall);
    }

    [Fact]
    public void Free_ball_credit_reaches_the_store_at_once()
    {
        var prefs = new InMemoryPreferences();
        var slot = Rig.Seeded(1, prefs);
        int frameShort = 0x7E3F & ~(1 << 12);
        var marked = WithMarks(frameShort | (1 << 6) | (1 << 7), out int count);
        Array.Copy(marked.data.cardCells, slot.data.cardCells, 15);
        Array.Copy(marked.data.ballOrder, slot.data.ballOrder, 15);
        slot.data.bingoData = slot.CardMask(count);
        slot.data.bonusPrize = (uint)slot.data.bingoData.prize;
        (slot.bonusHand, slot.data.handBet) = (true, 1); // as the bonus's hand left them
        uint credit = slot.data.credit;

        Assert.Equal(0, slot.PickFree());

        Assert.Equal(credit + 450, slot.data.credit);
        Assert.Equal((int)slot.data.credit, prefs.GetInt(PreferenceKeys.Credit, -1));
    }

    // marks → the free ball is offered
    public static TheoryData<string, int, bool> Offers => new()
    {
        { "frame one short", 0x7E3F & ~(1 << 12), true },
        { "middle row and corners one short, the frame six short", 0x47F1 & ~(1 << 7), true },
        { "middle row and corners two short", 0x47F1 & ~(1 << 7) & ~(1 << 8), false },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void Free_ball_is_offered_when_a_big_pattern_is_one_short(string why, int cells, bool offered)
    {
        _ = why;
        var slot = WithMarks(cells, out int count);
        slot.data.bingoData = slot.CardMask(count);
        Assert.Equal(offered, slot.CanPickFree());
    }

    [Fact]
    public void A_second_free_ball_is_refused_though_the_frame_is_still_one_short()
    {
        // Eleven balls, the frame short of cell 12; the free ball is cell 6, so the frame is still one short at 12 balls.
        var slot = WithMarks(0x7E3F & ~(1 << 12), out int count);
        slot.data.bingoData = slot.CardMask(count);
        slot.data.handBet = 1;
        Assert.Equal(0, slot.PickFree());
        slot.HandShown();
        Assert.Equal(12, slot.data.bingoData.ballCount);
        uint credit = slot.data.credit;

        Assert.False(slot.CanPickFree());
        Assert.Equal(-1, slot.PickFree());
        Assert.Equal((credit, 12), (slot.data.credit, slot.data.bingoData.ballCount));
    }

    // hand's bet, bet now → what the free ball pays
    public static TheoryData<string, ushort, ushort, uint> FreeBallBets => new()
    {
        // the fault a player found: bet raised during the drop, the whole card paid again at the new bet
        { "bet raised since the hand", 1, 10, 450 },
        { "bet lowered since the hand", 10, 1, 4500 },
        { "bet unchanged", 4, 4, 1800 },
    };

    [Theory]
    [MemberData(nameof(FreeBallBets))]
    public void Free_ball_pays_the_rise_of_the_card_at_the_hands_bet(string why, ushort handBet, ushort betNow, uint paid)
    {
        _ = why;
        // The frame without cell 12, and cells 6 and 7: the top row paid 50, the frame one short on cell 12, which comes next.
        var slot = WithMarks(0x7E3F & ~(1 << 12) | (1 << 6) | (1 << 7), out int count);
        slot.data.handBet = handBet;
        slot.data.bingoData = slot.CardMask(count);
        slot.data.bonusPrize = 50u * handBet;
        slot.data.bet = betNow;
        uint credit = slot.data.credit;

        Assert.Equal(0, slot.PickFree());

        Assert.Equal(500, slot.data.bingoData.prize);
        Assert.Equal(credit + paid, slot.data.credit);
        Assert.Equal(paid, (uint)slot.data.creditOutBonus);
        Assert.Equal(500u * handBet, slot.data.bonusPrize);
    }

    [Fact]
    public void New_card_withdraws_a_free_ball_still_due()
    {
        var slot = WithMarks(0x7C1F | (1 << 5), out int count);
        slot.data.bingoData = slot.CardMask(count);
        Assert.True(slot.CanPickFree());
        uint credit = slot.data.credit;

        Assert.True(slot.NewCard());

        Assert.False(slot.CanPickFree());
        Assert.Equal(-1, slot.PickFree());
        Assert.Equal(credit, slot.data.credit);
        Assert.Equal(0, slot.data.bingoData.ballCount);
    }

    [Fact]
    public void Free_ball_is_refused_after_a_later_hand()
    {
        // Offered for the bonus's card, answered only after another hand was played on the same card.
        var slot = WithMarks(0x7C1F | (1 << 5), out int count);
        slot.data.bingoData = slot.CardMask(count);
        Assert.True(slot.CanPickFree());
        slot.HandShown();
        Assert.Equal(0, slot.Play());
        Assert.Equal(SlotState.BET, slot.data.state); // the later hand opened no bonus of its own
        slot.HandShown();
        var (credit, paid, marks) = (slot.data.credit, slot.data.creditOutBonus, slot.data.bingoData.ballCount);

        Assert.False(slot.CanPickFree());
        Assert.Equal(-1, slot.PickFree());
        Assert.Equal((credit, paid, marks, false), (slot.data.credit, slot.data.creditOutBonus, slot.data.bingoData.ballCount, slot.getFreeBall));
    }

    [Fact]
    public void Free_ball_is_not_offered_after_14_balls()
    {
        int frameShort = 0x7E3F & ~(1 << 12);
        var slot = WithMarks(frameShort | (1 << 6) | (1 << 7) | (1 << 8), out int count);
        slot.data.bingoData = slot.CardMask(count);
        Assert.Equal(14, count);
        Assert.False(slot.CanPickFree());
    }
}
