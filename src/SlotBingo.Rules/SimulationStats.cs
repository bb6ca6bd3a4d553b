namespace SlotBingo.Rules;

/// <summary>
/// Statistics of one simulator engine beyond the engine's counters, for tuning the tables: line hits and
/// credits per prize id, the card pays of the bonuses by safes and balls, what each hand paid in all (its
/// sum, sum of squares, largest and the stake bands it fell in), and the sums of every batch of
/// <see cref="BatchHands"/> hands that the confidence intervals need. Everything is a whole count, so
/// engines and shards add up exactly.
/// </summary>
public sealed class SimulationStats : ISimulatorObserver
{
    /// <summary>The card prizes a bonus can end with, credits per unit of bet.</summary>
    public static readonly int[] CardPrizes = SlotModel.Shipped.CardPays;

    public const int PrizeIds = 27;

    /// <summary>Hands per batch. The intervals join batches further when their means are correlated.</summary>
    public const int BatchHands = 10000;

    /// <summary>Bonuses are counted by safes (4 or 5) and balls released (0 to 15).</summary>
    public const int BallCounts = 16;

    /// <summary>Paying lines per prize id.</summary>
    public readonly long[] lineHits;
    /// <summary>Credits paid by the lines of each prize id.</summary>
    public readonly long[] lineCredits;
    /// <summary>The card pays a bonus can end with under the tables played (<see cref="SlotModel.CardPays"/>).</summary>
    public readonly int[] cardPrizes;
    /// <summary>Bonuses paid, by <see cref="PayIndex"/> of safes, balls and card pay.</summary>
    public readonly long[] bonusPays;

    /// <param name="model">The tables played, for the card pays; null for the shipped ones.</param>
    public SimulationStats(SlotModel? model = null) : this(model, batchesOnly: false) { }

    SimulationStats(SlotModel? model, bool batchesOnly)
    {
        cardPrizes = (model ?? SlotModel.Shipped).CardPays;
        lineHits = batchesOnly ? [] : new long[PrizeIds];
        lineCredits = batchesOnly ? [] : new long[PrizeIds];
        bonusPays = batchesOnly ? [] : new long[2 * BallCounts * cardPrizes.Length];
        payBands = batchesOnly ? [] : new long[PayBandCount];
    }

    /// <summary>Statistics that keep an engine's batches and head only, for a merge that adds the counts up apart as it
    /// reads its documents: its count arrays are empty, so adding them anywhere fails at once.</summary>
    public static SimulationStats BatchesOnly(SlotModel? model = null) => new(model, batchesOnly: true);
    /// <summary>The sums of each complete batch, in the order played.</summary>
    public readonly List<Batch> batches = new();

    /// <summary>
    /// Upper ends of the pay bands in multiples of the stake (lines × bet), each band taking pays above the
    /// one before up to its end: 0; above 0 and below 1×; exactly 1×; to 2×; to 5× ... to 500×; above 500×.
    /// The second band ends just below the stake: a line win smaller than the stake is a loss to the player.
    /// </summary>
    public static readonly int[] PayBandEnds = [0, 1, 1, 2, 5, 10, 20, 50, 100, 500];
    public const int PayBandCount = 11;

    /// <summary>Hands by what they paid in all (lines, jackpot and the card of the bonus they opened), by pay band.</summary>
    public readonly long[] payBands;
    /// <summary>Credits the counted hands paid, and the sum of the squares of each hand's pay, for the standard deviation.</summary>
    public long paySum;
    public Int128 paySquares;
    /// <summary>The same two sums leaving out what the progressive jackpot paid, whose rare pool would swamp the spread of every other pay.</summary>
    public long paySumWithoutJackpot;
    public Int128 paySquaresWithoutJackpot;
    /// <summary>The most one hand paid, in credits.</summary>
    public long largestPay;

    long batchStartIn, batchStartOut, batchStartBonus, batchStartJackpot, batchHits, batchBonuses, batchCount;
    // The pay of a hand that opened a bonus, waiting for the card.
    long pendingPay = -1, pendingJackpot;

    /// <summary>Hands, wagered, paid, hands that paid or opened a bonus, bonuses, and what the card and the jackpot paid, over one batch;
    /// and the engine's state at its end, from which the next batch can be played again.</summary>
    public readonly record struct Batch(long Hands, long CreditIn, long CreditOut, long Hits, long Bonuses, long CreditOutBonus = 0, long CreditOutJackpot = 0,
        SimulatorCheckpoint End = default)
    {
        public Batch Plus(Batch b) => new(Hands + b.Hands, CreditIn + b.CreditIn, CreditOut + b.CreditOut, Hits + b.Hits, Bonuses + b.Bonuses,
            CreditOutBonus + b.CreditOutBonus, CreditOutJackpot + b.CreditOutJackpot, b.End);

        /// <summary>The same counts, the end state aside.</summary>
        public bool SameCounts(Batch b) => this with { End = default } == b with { End = default };
    }

    /// <summary>Hands of the head: the first hands of an engine, counted apart so a merge can play them again cheaply.</summary>
    public const int HeadHands = 100;
    /// <summary>The counts of the engine's first <see cref="HeadHands"/> hands (fewer if it played fewer) and its state after them.</summary>
    public Batch head;

    /// <summary>The band of a hand that paid <paramref name="pay"/> credits at the given stake.</summary>
    public static int PayBand(long pay, long stake)
    {
        if (pay <= 0)
            return 0;
        if (pay < stake)
            return 1;
        if (pay == stake)
            return 2;
        for (int b = 3; b < PayBandEnds.Length; b++)
        {
            if (pay <= PayBandEnds[b] * stake)
                return b;
        }
        return PayBandCount - 1;
    }

    /// <summary>Index into <see cref="bonusPays"/>: safes 4 or 5, balls 0 to 15, index into <see cref="cardPrizes"/>.</summary>
    public int PayIndex(int safes, int balls, int pay) => ((safes - 4) * BallCounts + balls) * cardPrizes.Length + pay;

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
        long jackpot = slot.result.jackpot;
        long pay = d.slotPrize + jackpot;
        if (bonus)
            (pendingPay, pendingJackpot) = (pay, jackpot);
        else
            CountPay(pay, jackpot, slot.GetPrice());
        if (d.slotPrize > 0 || bonus)
            batchHits++;
        if (bonus)
            batchBonuses++;
        ++batchCount;
        if (batches.Count == 0 && batchCount <= HeadHands)
            head = new Batch(batchCount, d.creditIn - batchStartIn, d.creditOut - batchStartOut, batchHits, batchBonuses,
                d.creditOutBonus - batchStartBonus, d.creditOutJackpot - batchStartJackpot, slot.Checkpoint() ?? default);
        if (batchCount == BatchHands)
        {
            batches.Add(new Batch(BatchHands, d.creditIn - batchStartIn, d.creditOut - batchStartOut, batchHits, batchBonuses,
                d.creditOutBonus - batchStartBonus, d.creditOutJackpot - batchStartJackpot, slot.Checkpoint() ?? default));
            batchStartIn = d.creditIn;
            batchStartOut = d.creditOut;
            batchStartBonus = d.creditOutBonus;
            batchStartJackpot = d.creditOutJackpot;
            batchHits = batchBonuses = batchCount = 0;
        }
    }

    void CountPay(long pay, long jackpot, long stake)
    {
        payBands[PayBand(pay, stake)]++;
        if (pay == 0)
            return;
        paySum += pay;
        paySquares += (Int128)pay * pay;
        long plain = pay - jackpot;
        paySumWithoutJackpot += plain;
        paySquaresWithoutJackpot += (Int128)plain * plain;
        if (pay > largestPay)
            largestPay = pay;
    }

    public void BonusPaid(Slot slot)
    {
        if (pendingPay >= 0)
        {
            CountPay(pendingPay + slot.data.bonusPrize, pendingJackpot, slot.GetPrice());
            pendingPay = -1;
        }
        int pay = Array.IndexOf(cardPrizes, slot.data.bingoData.prize);
        int safes = slot.result.safe;
        int balls = slot.data.bingoData.ballCount;
        if (pay >= 0 && safes is 4 or 5 && balls is >= 0 and < BallCounts)
            bonusPays[PayIndex(safes, balls, pay)]++;
    }

    /// <summary>Copies the counts of <paramref name="from"/>, not its batches.</summary>
    public void CopyCountsFrom(SimulationStats from)
    {
        Array.Copy(from.lineHits, lineHits, PrizeIds);
        Array.Copy(from.lineCredits, lineCredits, PrizeIds);
        Array.Copy(from.bonusPays, bonusPays, bonusPays.Length);
        Array.Copy(from.payBands, payBands, PayBandCount);
        paySum = from.paySum;
        paySquares = from.paySquares;
        paySumWithoutJackpot = from.paySumWithoutJackpot;
        paySquaresWithoutJackpot = from.paySquaresWithoutJackpot;
        largestPay = from.largestPay;
        head = from.head;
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
        for (int i = 0; i < PayBandCount; i++)
            payBands[i] += other.payBands[i];
        paySum += other.paySum;
        paySquares += other.paySquares;
        paySumWithoutJackpot += other.paySumWithoutJackpot;
        paySquaresWithoutJackpot += other.paySquaresWithoutJackpot;
        largestPay = Math.Max(largestPay, other.largestPay);
    }

    /// <summary>Hands whose pay is counted in the bands: every hand but one whose bonus is still open.</summary>
    public long PayHands => payBands.Sum();
}
