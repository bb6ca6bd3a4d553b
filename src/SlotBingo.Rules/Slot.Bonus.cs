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
    /// the card prize × bet and ends the bonus. 0 when opened; -1, changing nothing, for a reel outside
    /// 0 to 4, without a safe, or already open. Call only during the bonus.
    /// </summary>
    public int PickSafe(int pos)
    {
        var d = data;
        var safeColumn = result.safeColumn;
        if (pos < 0 || pos > 4 || safeColumn[pos] < 0 || (d.bonusOpen & (1 << pos)) != 0)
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
        {
            d.state = SlotState.BET;
            d.bonusPrize = (uint)(d.bingoData.prize * d.bet);
            d.credit += d.bonusPrize;
            d.creditOut += d.bonusPrize;
            d.creditOutBonus += d.bonusPrize;
        }

        Save();
        return 0;
    }

    /// <summary>Opens every safe not yet open, in reel order.</summary>
    public void PickSafeDebug()
    {
        for (int c = 0; c < 5; c++)
        {
            if (result.safeColumn[c] >= 0 && (data.bonusOpen & (1 << c)) == 0)
                PickSafe(c);
        }
    }
}
