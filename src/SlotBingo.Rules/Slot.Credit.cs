namespace SlotBingo.Rules;

public sealed partial class Slot
{
    /// <summary>Seconds between two free top-ups.</summary>
    public const long FreeCreditInterval = 86400;

    /// <summary>
    /// Seconds until the free credits may be taken, 0 when they may be taken now. A player who never
    /// took them may take them at once: an unset time becomes now (not saved).
    /// </summary>
    public long FreeCreditWait()
    {
        long now = clock.UnixSeconds();
        if (data.lastFreeCreditCan == 0)
            data.lastFreeCreditCan = now;
        return data.lastFreeCreditCan < now ? 0 : data.lastFreeCreditCan - now;
    }

    /// <summary>
    /// The credit the player holds once a waiting bonus has paid its card (its balls are all drawn when its hand
    /// is played, so what it pays is settled); the credit itself outside a bonus. The free and video credits are
    /// judged on it, so opening the safes first or last gives the same answer.
    /// </summary>
    public uint HeldCredit => CreditToStore();

    /// <summary>The free and video credits may be given: the credit held is below <see cref="SlotConf.minCreditToFreeAdd"/>.</summary>
    public bool TopUpAllowed => HeldCredit < SlotConf.minCreditToFreeAdd;

    /// <summary>
    /// Adds the free credits, starts the wait for the next ones and saves. False, changing nothing, while the
    /// credit held is <see cref="SlotConf.minCreditToFreeAdd"/> or more or the wait is not over.
    /// </summary>
    public bool AddFreeCredit()
    {
        if (!TopUpAllowed || FreeCreditWait() > 0)
            return false;
        uint before = CreditToStore();
        AddCredit(SlotConf.freeCreditToAdd);
        data.lastFreeCreditCan = clock.UnixSeconds() + FreeCreditInterval;
        Save();
        Record(HistoryRecord.KindDaily, before, SlotConf.freeCreditToAdd);
        return true;
    }

    /// <summary>
    /// Adds the credits of a rewarded video watched on the more-credits screen and saves. False, changing nothing,
    /// while the credit held is <see cref="SlotConf.minCreditToFreeAdd"/> or more.
    /// </summary>
    public bool AddRewardCredit()
    {
        if (!TopUpAllowed)
            return false;
        AddRewardCredit(SlotConf.rewardCreditToAdd);
        return true;
    }

    /// <summary>Adds <paramref name="value"/> credits and saves.</summary>
    public void AddRewardCredit(uint value)
    {
        uint before = CreditToStore();
        AddCredit(value);
        Save();
        Record(HistoryRecord.KindVideo, before, value);
    }
}
