namespace SlotBingo.Rules;

/// <summary>
/// Statistics of one simulator engine beyond the engine's counters, for tuning the tables: line hits and
/// credits per prize id, the card pays of the bonuses by safes and balls, and the sums of every batch of
/// <see cref="BatchHands"/> hands that the confidence intervals need. Everything is a whole count, so
/// engines and shards add up exactly.
/// </summary>
public sealed class SimulationStats : ISimulatorObserver
{
    /// <summary>The card prizes a bonus can end with, credits per unit of bet.</summary>
    public static readonly int[] CardPrizes = [0, 50, 200, 300, 500, 1000];

    public const int PrizeIds = 27;

    /// <summary>Hands per batch. The intervals join batches further when their means are correlated.</summary>
    public const int BatchHands = 10000;

    /// <summary>Bonuses are counted by safes (4 or 5) and balls released (0 to 15).</summary>
    public const int BallCounts = 16;

    /// <summary>Paying lines per prize id.</summary>
    public readonly long[] lineHits = new long[PrizeIds];
    /// <summary>Credits paid by the lines of each prize id.</summary>
    public readonly long[] lineCredits = new long[PrizeIds];
    /// <summary>Bonuses paid, by <see cref="PayIndex"/> of safes, balls and card pay.</summary>
    public readonly long[] bonusPays = new long[2 * BallCounts * CardPrizes.Length];
    /// <summary>The sums of each complete batch, in the order played.</summary>
    public readonly List<Batch> batches = new();

    long batchStartIn, batchStartOut, batchHits, batchBonuses, batchCount;

    /// <summary>Hands, wagered, paid, hands that paid or opened a bonus, and bonuses, over one batch.</summary>
    public readonly record struct Batch(long Hands, long CreditIn, long CreditOut, long Hits, long Bonuses)
    {
        public Batch Plus(Batch b) => new(Hands + b.Hands, CreditIn + b.CreditIn, CreditOut + b.CreditOut, Hits + b.Hits, Bonuses + b.Bonuses);
    }

    /// <summary>Index into <see cref="bonusPays"/>: safes 4 or 5, balls 0 to 15, index into <see cref="CardPrizes"/>.</summary>
    public static int PayIndex(int safes, int balls, int pay) => ((safes - 4) * BallCounts + balls) * CardPrizes.Length + pay;

    public void HandPlayed(Slot slot)
    {
        var lines = slot.result.line;
        long bet = slot.data.bet;
        for (int rest = slot.payingLines; rest != 0; rest &= rest - 1)
        {
            var rl = lines[System.Numerics.BitOperations.TrailingZeroCount(rest)];
            lineHits[rl.prizeId]++;
            lineCredits[rl.prizeId] += rl.prizeValue * bet;
        }

        var d = slot.data;
        // A hit pays a line or opens a bonus, the complement of noPrizeHand.
        bool bonus = d.state == SlotState.BONUS1;
        if (d.slotPrize > 0 || bonus)
            batchHits++;
        if (bonus)
            batchBonuses++;
        if (++batchCount == BatchHands)
        {
            batches.Add(new Batch(BatchHands, d.creditIn - batchStartIn, d.creditOut - batchStartOut, batchHits, batchBonuses));
            batchStartIn = d.creditIn;
            batchStartOut = d.creditOut;
            batchHits = batchBonuses = batchCount = 0;
        }
    }

    public void BonusPaid(Slot slot)
    {
        int pay = Array.IndexOf(CardPrizes, slot.data.bingoData.prize);
        int safes = slot.result.safe;
        int balls = slot.data.bingoData.ballCount;
        if (pay >= 0 && safes is 4 or 5 && balls is >= 0 and < BallCounts)
            bonusPays[PayIndex(safes, balls, pay)]++;
    }

    /// <summary>Bonuses paid with the given card pay, over all safes and balls.</summary>
    public long BonusesPaying(int pay)
    {
        long n = 0;
        for (int safes = 4; safes <= 5; safes++)
            for (int balls = 0; balls < BallCounts; balls++)
                n += bonusPays[PayIndex(safes, balls, pay)];
        return n;
    }

    /// <summary>Copies the counts of <paramref name="from"/>, not its batches.</summary>
    public void CopyCountsFrom(SimulationStats from)
    {
        Array.Copy(from.lineHits, lineHits, PrizeIds);
        Array.Copy(from.lineCredits, lineCredits, PrizeIds);
        Array.Copy(from.bonusPays, bonusPays, bonusPays.Length);
    }

    /// <summary>Adds another engine's counts to these; batches are kept per engine by the caller.</summary>
    public void Add(SimulationStats other)
    {
        for (int i = 0; i < PrizeIds; i++)
        {
            lineHits[i] += other.lineHits[i];
            lineCredits[i] += other.lineCredits[i];
        }
        for (int i = 0; i < bonusPays.Length; i++)
            bonusPays[i] += other.bonusPays[i];
    }
}
