namespace SlotBingo.Rules;

/// <summary>
/// Statistics of a simulator run beyond the engine's counters, for tuning the tables: line hits and
/// credits per prize id, the card prizes of the bonuses, and batch totals for confidence intervals.
/// One per engine; <see cref="Merge"/> adds up parallel engines.
/// </summary>
public sealed class SimulationStats : ISimulatorObserver
{
    /// <summary>The card prizes a bonus can end with, credits per unit of bet.</summary>
    public static readonly int[] CardPrizes = [0, 50, 200, 300, 500, 1000];

    public const int PrizeIds = 27;

    /// <summary>Paying lines per prize id.</summary>
    public readonly long[] lineHits = new long[PrizeIds];
    /// <summary>Credits paid by the lines of each prize id.</summary>
    public readonly long[] lineCredits = new long[PrizeIds];
    /// <summary>Bonuses paid, by index into <see cref="CardPrizes"/>.</summary>
    public readonly long[] cardPrizeCounts = new long[CardPrizes.Length];
    /// <summary>Wagered, paid and hits of each complete batch of <see cref="batchHands"/> hands.</summary>
    public readonly List<Batch> batches = new();
    public readonly int batchHands;

    long batchStartIn, batchStartOut, batchHits, batchCount;

    public readonly record struct Batch(long CreditIn, long CreditOut, long Hits, long Hands);

    /// <param name="batchHands">Hands per batch of the batch-means confidence intervals.</param>
    public SimulationStats(int batchHands) => this.batchHands = Math.Max(1, batchHands);

    public void HandPlayed(Slot slot)
    {
        var lines = slot.result.line;
        for (int i = 0; i < lines.Length; i++)
        {
            var rl = lines[i];
            if (rl.hasPrize)
            {
                lineHits[rl.prizeId]++;
                lineCredits[rl.prizeId] += (long)rl.prizeValue * slot.data.bet;
            }
        }

        var d = slot.data;
        // A hit pays a line or opens a bonus, the complement of noPrizeHand.
        if (d.slotPrize > 0 || d.state == SlotState.BONUS1)
            batchHits++;
        if (++batchCount == batchHands)
        {
            batches.Add(new Batch(d.creditIn - batchStartIn, d.creditOut - batchStartOut, batchHits, batchCount));
            batchStartIn = d.creditIn;
            batchStartOut = d.creditOut;
            batchHits = 0;
            batchCount = 0;
        }
    }

    public void BonusPaid(Slot slot)
    {
        int i = Array.IndexOf(CardPrizes, slot.data.bingoData.prize);
        if (i >= 0)
            cardPrizeCounts[i]++;
    }

    /// <summary>Adds another engine's statistics (same batch size) to these.</summary>
    public void Merge(SimulationStats other)
    {
        for (int i = 0; i < PrizeIds; i++)
        {
            lineHits[i] += other.lineHits[i];
            lineCredits[i] += other.lineCredits[i];
        }
        for (int i = 0; i < cardPrizeCounts.Length; i++)
            cardPrizeCounts[i] += other.cardPrizeCounts[i];
        batches.AddRange(other.batches);
    }
}
