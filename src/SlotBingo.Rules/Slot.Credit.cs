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
    /// Adds the free credits, starts the wait for the next ones and saves. False, changing nothing, while the
    /// credit is <see cref="SlotConf.minCreditToFreeAdd"/> or more or the wait is not over.
    /// </summary>
    public bool AddFreeCredit()
    {
        if (data.credit >= SlotConf.minCreditToFreeAdd || FreeCreditWait() > 0)
            return false;
        AddCredit(SlotConf.freeCreditToAdd);
        data.lastFreeCreditCan = clock.UnixSeconds() + FreeCreditInterval;
        Save();
        return true;
    }

    /// <summary>Adds the credits of a watched rewarded video and saves.</summary>
    public void AddRewardCredit() => AddRewardCredit(SlotConf.rewardCreditToAdd);

    /// <summary>Adds <paramref name="value"/> credits and saves.</summary>
    public void AddRewardCredit(uint value)
    {
        AddCredit(value);
        Save();
    }
}
