namespace SlotBingo.Rules;

// What a player may change between hands: the bet, the lines and the card. Every change is asked of the rules,
// which refuse it while a hand is still being shown, so that nothing pressed after a hand was played can change
// what that hand pays or what the screen shows of it.
public sealed partial class Slot
{
    // Set when a hand is played (and when its free ball is drawn), cleared when the screen has shown it to its end.
    bool handShowing;

    /// <summary>
    /// True when the bet, the lines and the card may change: no bonus is open and the last hand, its balls and
    /// its counts have been shown to their end (<see cref="HandShown"/>).
    /// </summary>
    public bool CanChangeStake => data.state == SlotState.BET && !handShowing;

    /// <summary>
    /// The screen has shown the last hand to its end: the spin, the bonus's balls, the counts. The bet, the lines
    /// and the card may change again. Ignored while a bonus waits for its safes.
    /// </summary>
    public void HandShown()
    {
        if (data.state == SlotState.BET)
            handShowing = false;
    }

    /// <summary>The bet one step up, from 10 round to 1. False, changing nothing, while the stake is fixed.</summary>
    public bool StepBet()
    {
        if (!CanChangeStake)
            return false;
        data.bet = data.bet >= SlotConf.BetMax ? (ushort)1 : (ushort)(data.bet + 1);
        return true;
    }

    /// <summary>The bet one step down, from 1 round to 10. False, changing nothing, while the stake is fixed.</summary>
    public bool StepBetDown()
    {
        if (!CanChangeStake)
            return false;
        data.bet = data.bet <= 1 ? (ushort)SlotConf.BetMax : (ushort)(data.bet - 1);
        return true;
    }

    /// <summary>One more line, from 20 round to 1. False, changing nothing, while the stake is fixed.</summary>
    public bool StepLines()
    {
        if (!CanChangeStake)
            return false;
        data.lines = data.lines >= SlotConf.LineMax ? (ushort)1 : (ushort)(data.lines + 1);
        return true;
    }

    /// <summary>All twenty lines at the highest bet; no hand is played. False, changing nothing, while the stake is fixed.</summary>
    public bool MaxBet()
    {
        if (!CanChangeStake)
            return false;
        data.lines = SlotConf.LineMax;
        data.bet = SlotConf.BetMax;
        return true;
    }

    /// <summary>
    /// Deals a new card. Only with all twenty lines, the only stake that can bring its balls. A free ball still
    /// due for the old card is withdrawn with it: the card it would have marked is gone. False, changing nothing,
    /// with fewer lines or while the stake is fixed.
    /// </summary>
    public bool NewCard()
    {
        if (!CanChangeStake || data.lines != SlotConf.LineMax)
            return false;
        ShuffleCard();
        data.bingoData = new BingoData();
        bonusHand = false;
        return true;
    }

    /// <summary>
    /// Sets lines and bet at once, for the payout simulator and the review pages. False, changing nothing, for
    /// values outside 1 to 20 lines and 1 to 10 credits or while the stake is fixed.
    /// </summary>
    public bool SetStake(int lines, int bet)
    {
        if (!CanChangeStake || lines < 1 || lines > SlotConf.LineMax || bet < 1 || bet > SlotConf.BetMax)
            return false;
        data.lines = (ushort)lines;
        data.bet = (ushort)bet;
        return true;
    }

    /// <summary>
    /// A given card and ball order, for the review pages and the tests that show a chosen draw. The card is fifteen
    /// distinct numbers 1 to 90 and the order a permutation of them. False, changing nothing, for anything else or
    /// while the stake is fixed. The card's evaluation starts again and no free ball is due.
    /// </summary>
    public bool SetCard(ReadOnlySpan<byte> card, ReadOnlySpan<byte> ballOrder)
    {
        if (!CanChangeStake || card.Length != 15 || ballOrder.Length != 15)
            return false;
        Span<bool> seen = stackalloc bool[91];
        foreach (byte n in card)
        {
            if (n < 1 || n > 90 || seen[n])
                return false;
            seen[n] = true;
        }
        foreach (byte n in ballOrder)
        {
            if (n > 90 || !seen[n])
                return false;
            seen[n] = false;
        }
        card.CopyTo(data.cardCells);
        ballOrder.CopyTo(data.ballOrder);
        data.bingoData = new BingoData();
        bonusHand = false;
        return true;
    }
}
