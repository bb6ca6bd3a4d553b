using System.Numerics;

namespace SlotBingo.Rules;

public sealed partial class Slot
{
    const int FrameMask = 0x7E3F;
    const int MiddleAndCornersMask = 0x47F1;

    /// <summary>
    /// A new evaluation of the card after the first <paramref name="count"/> balls (0 to 15).
    /// Reads the card and the ball order and changes nothing.
    /// </summary>
    public BingoData CardMask(int count)
    {
        var bd = new BingoData { ballCount = count };
        var card = data.cardNum;
        var balls = data.balls;
        for (int b = 0; b < count; b++)
        {
            for (int j = 0; j < 15; j++)
            {
                if (card[j] == balls[b])
                    bd.maskMark |= 1 << j;
            }
        }

        ScorePatterns(bd, patternValues);
        return bd;
    }

    /// <summary>Fills the pattern fields of <paramref name="bd"/> from its marks, with the model's pattern values.</summary>
    internal static void ScorePatterns(BingoData bd, SlotModel model) => ScorePatterns(bd, model.PatternValues);

    static void ScorePatterns(BingoData bd, int[] values)
    {
        var patterns = SlotConf.bingoPrize;
        int rows = patterns.GetLength(0);
        for (int i = 0; i < rows; i++)
        {
            int m = patterns[i, 0];
            int value = values[i];
            int level = patterns[i, 2];
            int missing = m & ~bd.maskMark;
            if (missing == 0)
            {
                // A complete pattern inside the patterns already paid adds nothing: a full card pays once.
                if ((m & ~bd.maskPrize) != 0)
                {
                    bd.maskPrize |= m;
                    bd.prize += value;
                    bd.maskPrizeIdx |= 1 << i;
                    bd.maskPrizeId |= 1 << (level - 1);
                    if (level > bd.biggerPrizeId)
                        bd.biggerPrizeId = level;
                }
            }
            else if (BitOperations.PopCount((uint)missing) == 1 && !ShadowedOneShort(i, missing, bd.maskMark))
            {
                bd.maskGood |= missing;
                bd.maskGoodId |= 1 << (level - 1);
            }
        }
    }

    // An earlier pattern one ball short on the very same cell takes the hint.
    static bool ShadowedOneShort(int row, int missingCell, int marks)
    {
        for (int j = 0; j < row; j++)
        {
            int m = SlotConf.bingoPrize[j, 0];
            if ((m & ~marks) == missingCell)
                return true;
        }
        return false;
    }

    /// <summary>Number of 1 bits among the 32 bits of <paramref name="i"/>.</summary>
    public int bitCount(int i) => BitOperations.PopCount(unchecked((uint)i));

    /// <summary>
    /// True when the free ball may be offered: the last hand opened a bonus, its card is still dealt, the ball
    /// was not taken yet, at most 13 balls are drawn, and the frame or the middle row with the corners is one
    /// cell short.
    /// </summary>
    public bool CanPickFree()
    {
        if (alreadyPickFree || !bonusHand)
            return false;
        var bd = data.bingoData;
        if (bd.ballCount > 13)
            return false;
        return bitCount(FrameMask & ~bd.maskMark) == 1 || bitCount(MiddleAndCornersMask & ~bd.maskMark) == 1;
    }

    /// <summary>
    /// Draws the free ball (the next ball of the bonus order) and pays what it adds to the card prize, at the
    /// bet of the hand that won the bonus. 0 when drawn; -1, changing nothing, when <see cref="CanPickFree"/>
    /// is false (taken already, a new hand or a new card since the bonus, or no big pattern one cell short).
    /// Saved at once: the free ball is bought by watching an advertisement, and its credit must not be lost if
    /// the game ends before the next hand. Its ball is shown like a bonus's: the stake and the card stay fixed
    /// until <see cref="HandShown"/>.
    /// </summary>
    public int PickFree()
    {
        if (data.state != SlotState.BET || !CanPickFree())
            return -1;
        var d = data;
        uint creditBefore = d.credit;
        alreadyPickFree = true;
        getFreeBall = true;
        uint old = d.bonusPrize;
        d.bingoData = CardMask(d.bingoData.ballCount + 1);
        d.bonusPrize = (uint)(d.bingoData.prize * d.handBet);
        // The card prize never falls when a mark is added, and the bet is the hand's: the difference is never negative.
        uint diff = d.bonusPrize > old ? d.bonusPrize - old : 0;
        AddCredit(diff);
        d.creditOut += diff;
        d.creditOutBonus += diff;
        handShowing = true;
        Save();
        Record(HistoryRecord.KindFreeBall, creditBefore, diff, d.balls[d.bingoData.ballCount - 1]);
        return 0;
    }
}
