namespace SlotBingo.Rules;

public sealed partial class Slot
{
    /// <summary>True when some reel of the last screen holds a safe icon.</summary>
    public bool HasSafe()
    {
        foreach (int row in result.safeColumn)
        {
            if (row >= 0)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Opens the safe on reel <paramref name="pos"/>, releasing its balls onto the card; the last safe pays
    /// the card prize × bet and ends the bonus. 0 when opened; -1, changing nothing, outside a bonus or for
    /// a reel outside 0 to 4, without a safe, or already open.
    /// </summary>
    public int PickSafe(int pos)
    {
        var d = data;
        var safeColumn = result.safeColumn;
        // Outside a bonus a safe on the reels holds no balls: opening it would pay a card that was never drawn.
        if (d.state != SlotState.BONUS1 || pos < 0 || pos > 4 || safeColumn[pos] < 0 || (d.bonusOpen & (1 << pos)) != 0)
            return -1;

        d.bonusOpen |= (byte)(1 << pos);
        d.bingoData = CardMask(d.bingoData.ballCount + d.safeBalls[pos]);

        bool allOpen = true;
        for (int c = 0; c < 5; c++)
        {
            if (safeColumn[c] >= 0 && (d.bonusOpen & (1 << c)) == 0)
                allOpen = false;
        }
        if (allOpen)
            PayBonus();

        Save();
        return 0;
    }

    // The bonus ends: the card prize of all its balls, times the hand's bet, is paid.
    void PayBonus()
    {
        var d = data;
        d.state = SlotState.BET;
        d.bonusPrize = (uint)(d.bingoData.prize * d.handBet);
        AddCredit(d.bonusPrize);
        d.creditOut += d.bonusPrize;
        d.creditOutBonus += d.bonusPrize;
    }

    /// <summary>
    /// Opens every safe not yet open, in reel order, and pays the bonus: the state it leaves is the one
    /// opening them one by one leaves. The card is evaluated once, for all the balls, since nobody sees
    /// the evaluations between the safes; this spares the simulator four records per bonus.
    /// </summary>
    public void PickSafeDebug()
    {
        var d = data;
        var safeColumn = result.safeColumn;
        int balls = d.bingoData.ballCount;
        bool opened = false;
        for (int c = 0; c < 5; c++)
        {
            if (safeColumn[c] >= 0 && (d.bonusOpen & (1 << c)) == 0)
            {
                d.bonusOpen |= (byte)(1 << c);
                balls += d.safeBalls[c];
                opened = true;
            }
        }
        if (!opened)
            return;
        d.bingoData = CardMask(balls);
        PayBonus();
        // Nobody watches these balls drop: the hand is over at once.
        handShowing = false;
        Save();
    }
}
