using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace SlotBingo.Rules;

public sealed partial class Slot
{
    byte[]? iconByDraw;

    /// <summary>The acceptance rule of the model: the prize ids of each range and the thresholds.</summary>
    sealed class Acceptance(SlotModel m)
    {
        public readonly int MaskH = m.RangeMasks[0], MaskM = m.RangeMasks[1], MaskL = m.RangeMasks[2];
        public readonly int ThresholdH = m.RangeThresholds[0], ThresholdM = m.RangeThresholds[1], ThresholdL = m.RangeThresholds[2];
        public readonly int ThresholdNone = m.NoPrizeThreshold;
    }
    byte[]? safeByDrawEasy, safeByDrawMed, safeByDrawTuff;

    /// <summary>Price of a hand: lines × bet.</summary>
    public int GetPrice() => data.lines * data.bet;

    /// <summary>
    /// Plays one hand: takes the price, draws an accepted screen, pays lines and jackpot, opens the bonus
    /// with four or more safes on twenty lines, and saves. 0 when played; -1, changing nothing, during a
    /// bonus or when the credit is below the price. From here until <see cref="HandShown"/> the stake and
    /// the card are the hand's and refuse every change.
    /// </summary>
    public int Play()
    {
        var d = data;
        if (d.state != SlotState.BET)
            return -1;
        int price = GetPrice();
        if (d.credit < (uint)price)
            return -1;

        var before = handLog != null && !isSimulator ? Before() : default;
        alreadyPickFree = false;
        // The stake and the card are this hand's until the screen has shown it to its end.
        handShowing = true;
        d.handBet = d.bet;
        d.credit -= (uint)price;
        d.creditIn += price;
        creditBefore = d.credit;

        NextHand();

        d.state = result.safe >= 4 && d.lines == 20 ? SlotState.BONUS1 : SlotState.BET;
        d.bonusOpen = 0;
        d.bonusPrize = 0;

        // The pool counts hundredths of a credit, so adding the price puts 1% of the wager in it.
        d.jackpot1 += (uint)(price * model.JackpotSharePercent);

        uint win = (uint)(result.prize * d.bet);
        AddCredit(win);
        d.slotPrize = win;
        d.creditOut += win;
        d.hands++;

        if (result.jackpot != 0)
        {
            uint paid = d.jackpot1 / 100;
            result.jackpot = paid;
            d.jackpot1 = model.JackpotReset;
            AddCredit(paid);
            d.creditOut += paid;
            d.creditOutJackpot += paid;
            d.jackpotCount++;
        }

        bonusHand = d.state == SlotState.BONUS1;
        if (bonusHand)
        {
            d.bonusCount++;
            InitBonus();
        }
        else if (win == 0)
        {
            d.noPrizeHand++;
        }

        Save();
        if (before.Kept) RecordHand(before, price);
        return 0;
    }

    /// <summary>
    /// Draws screens until the acceptance rule keeps one, which thins out screens paying in the prize
    /// ranges and screens paying nothing. The 500001st screen of a call is taken whatever the rule says.
    /// </summary>
    internal void NextHand()
    {
        if (fastRandom != null)
        {
            // A local copy of the generator's state stays in registers through the whole draw loop.
            var state = fastRandom.state;
            NextHand(ref state);
            fastRandom.state = state;
        }
        else
        {
            var draws = new SourceDraws(random);
            NextHand(ref draws);
        }
    }

    void NextHand<T>(ref T draws) where T : struct, IDraws
    {
        var rng = draws;
        var r = result;
        bool allLines = data.lines == 20;
        int played = PlayedLines();
        ref byte icons = ref IconTable(out int iconSum);
        ref byte safes = ref SafeTable(data.credit, out int safeSum);
        Screen cells = default;
        var lines = r.lines;
        for (int i = 0; i < lines.Length; i++)
            lines[i].hasPrize = false;
        int paying = 0;

        int drawn = 0;
        int prize, mask, safeRows;
        bool jackpot;
        while (true)
        {
            DrawIcons(ref rng, ref cells, ref icons, iconSum);
            safeRows = PlaceSafes(ref rng, ref cells, ref safes, safeSum);
            // Only the lines the previous screen paid still have their flag set.
            for (; paying != 0; paying &= paying - 1)
                lines[BitOperations.TrailingZeroCount(paying)].hasPrize = false;
            paying = PayingLines(ref cells, played, out int fourMask, out int fiveMask);
            prize = 0;
            mask = 0;
            jackpot = false;
            if (paying != 0)
                WriteLines(ref cells, paying, fourMask, fiveMask, out prize, out mask, out jackpot);
            drawn++;

            // Random icons are never the safe icon, so the screen holds exactly the safes just placed.
            int safe = SafeCount(safeRows);
            bool keep = !jackpot || allLines;
            // Every test draws its own number whenever its condition holds, even after an earlier test threw the screen back.
            // The model's ranges and thresholds are read only for a screen that pays: held in registers
            // through the whole loop they would push the generator's state out of them.
            if (mask != 0)
            {
                var accept = acceptance;
                if ((mask & accept.MaskH) != 0 && rng.Next(100) <= accept.ThresholdH)
                    keep = false;
                if ((mask & accept.MaskM) != 0 && rng.Next(100) <= accept.ThresholdM)
                    keep = false;
                if ((mask & accept.MaskL) != 0 && rng.Next(100) <= accept.ThresholdL)
                    keep = false;
            }
            if (prize == 0 && safe <= 3 && rng.Next(100) <= acceptance.ThresholdNone)
                keep = false;

            if (keep || drawn == 500001)
                break;
        }
        draws = rng;
        screenCount += drawn;

        ((ReadOnlySpan<byte>)cells)[..15].CopyTo(Cells());
        var safeColumn = r.safeRows;
        for (int c = 0; c < 5; c++)
            safeColumn[c] = ((safeRows >> (2 * c)) & 3) - 1;
        payingLines = paying;
        r.prize = prize;
        r.prizeMask1 = mask;
        r.safe = SafeCount(safeRows);
        r.jackpot = jackpot ? 1u : 0u;
    }

    /// <summary>Draws one random screen: weighted icons, a middle cell unlike its neighbours, then the safes.</summary>
    internal void ShuffleSlot()
    {
        ref byte icons = ref IconTable(out int iconSum);
        ref byte safes = ref SafeTable(data.credit, out int safeSum);
        Screen cells = default;
        if (fastRandom != null)
        {
            var state = fastRandom.state;
            DrawIcons(ref state, ref cells, ref icons, iconSum);
            PlaceSafes(ref state, ref cells, ref safes, safeSum);
            fastRandom.state = state;
        }
        else
        {
            var draws = new SourceDraws(random);
            DrawIcons(ref draws, ref cells, ref icons, iconSum);
            PlaceSafes(ref draws, ref cells, ref safes, safeSum);
        }
        ((ReadOnlySpan<byte>)cells)[..15].CopyTo(Cells());
    }

    // Reel by reel: top, bottom, then a middle cell drawn again while it equals either.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void DrawIcons<T>(ref T rng, ref Screen cells, ref byte icons, int iconSum) where T : struct, IDraws
    {
        for (int c = 0; c < 15; c += 3)
        {
            byte top = Unsafe.Add(ref icons, rng.Next(iconSum));
            byte bottom = Unsafe.Add(ref icons, rng.Next(iconSum));
            byte middle;
            do
                middle = Unsafe.Add(ref icons, rng.Next(iconSum));
            while (middle == top || middle == bottom);
            cells[c] = top;
            cells[c + 1] = middle;
            cells[c + 2] = bottom;
        }
    }

    // The safe count from the credit's table, shuffled onto reels, each in a random row. Returns the rows
    // as two bits per reel (row + 1, 0 for no safe), reel 0 lowest.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int PlaceSafes<T>(ref T rng, ref Screen cells, ref byte safeCounts, int safeSum) where T : struct, IDraws
    {
        int n = Unsafe.Add(ref safeCounts, rng.Next(safeSum));
        // The flags of positions 0 to n - 1 set, then each position swapped with a random one.
        int flags = (1 << n) - 1;
        for (int j = 0; j < 5; j++)
        {
            int k = rng.Next(5);
            int differ = ((flags >> j) ^ (flags >> k)) & 1;
            flags ^= (differ << j) | (differ << k);
        }
        int rows = 0;
        // The flagged reels in reel order, one unpredictable loop exit instead of five branches.
        for (; flags != 0; flags &= flags - 1)
        {
            int c = BitOperations.TrailingZeroCount(flags);
            int row = rng.Next(3);
            cells[c * 3 + row] = SlotConf.IconBonus;
            rows |= (row + 1) << (2 * c);
        }
        return rows;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int SafeCount(int rows) => BitOperations.PopCount((uint)((rows | (rows >> 1)) & 0x155));

    // Icon for each draw in [0, iconFrequenceSum): the same icon the walk over the weights gives, in one step.
    ref byte IconTable(out int sum)
    {
        if (iconFrequenceSum == 0)
        {
            iconFrequenceSum = Sum(iconFrequence);
            var table = new byte[iconFrequenceSum];
            int r = 0;
            for (int icon = 0; icon < iconFrequence.Length; icon++)
                for (int w = 0; w < iconFrequence[icon]; w++)
                    table[r++] = (byte)icon;
            iconByDraw = table;
        }
        sum = iconFrequenceSum;
        return ref MemoryMarshal.GetArrayDataReference(iconByDraw!);
    }

    // Safe count for each draw in [0, safeFrequenceSum) from the table the credit selects (the price of
    // the hand being drawn already taken): the first count whose running total exceeds the draw.
    ref byte SafeTable(uint credit, out int sum)
    {
        if (safeFrequenceSum == 0)
        {
            safeFrequenceSum = Sum(safeFrequenceMed);
            if (Sum(safeFrequenceEasy) != safeFrequenceSum || Sum(safeFrequenceTuff) != safeFrequenceSum)
            {
                for (int i = 0; i < 4; i++)
                    debugLog?.Invoke("WARN!");
            }
            safeByDrawEasy = SafeCounts(safeFrequenceEasy, safeFrequenceSum);
            safeByDrawMed = SafeCounts(safeFrequenceMed, safeFrequenceSum);
            safeByDrawTuff = SafeCounts(safeFrequenceTuff, safeFrequenceSum);
        }
        sum = safeFrequenceSum;
        var upTo = model.BandUpTo;
        var table = credit > upTo[1] ? safeByDrawTuff : credit > upTo[0] ? safeByDrawMed : safeByDrawEasy;
        return ref MemoryMarshal.GetArrayDataReference(table!);
    }

    static byte[] SafeCounts(int[] table, int draws)
    {
        var counts = new byte[draws];
        for (int draw = 0; draw < draws; draw++)
        {
            int n = 0, total = 0;
            for (; n < table.Length - 1; n++)
            {
                total += table[n];
                if (total > draw)
                    break;
            }
            counts[draw] = (byte)n;
        }
        return counts;
    }

    /// <summary>Deals a new card: column c holds three distinct numbers from 18c + 1 to 18c + 18, increasing downwards.</summary>
    internal void ShuffleCard()
    {
        var card = data.cardCells;
        for (int c = 0; c < 5; c++)
        {
            int t0 = 1 + Next(18);
            int t1;
            do
                t1 = 1 + Next(18);
            while (t1 == t0);
            int t2;
            do
                t2 = 1 + Next(18);
            while (t2 == t0 || t2 == t1);

            for (int pass = 0; pass < 2; pass++)
            {
                if (t0 > t1)
                    (t0, t1) = (t1, t0);
                if (t1 > t2)
                    (t1, t2) = (t2, t1);
            }
            card[c] = (byte)(t0 + 18 * c);
            card[c + 5] = (byte)(t1 + 18 * c);
            card[c + 10] = (byte)(t2 + 18 * c);
        }
    }

    /// <summary>Prepares the bonus that <see cref="Play"/> opened: the ball order and the balls of each safe.</summary>
    internal void InitBonus()
    {
        var d = data;
        d.bingoData = new BingoData();
        var balls = d.ballOrder;
        Array.Copy(d.cardCells, balls, 15);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int j = 0; j < 15; j++)
            {
                int k = Next(15);
                (balls[j], balls[k]) = (balls[k], balls[j]);
            }
        }

        int a = Next(100);
        // Five safes take the five-safe table; any other count the four-safe one.
        int n = (result.safe == 5 ? ballsByDraw5 : ballsByDraw4)[a];

        var safeBalls = d.safeBallCounts;
        var safeColumn = result.safeRows;
        for (int c = 0; c < 5; c++)
        {
            if (safeColumn[c] >= 0)
            {
                safeBalls[c] = 2;
                n -= 2;
            }
            else
            {
                safeBalls[c] = 0;
            }
        }

        if (n > 0 && getFreeBall)
        {
            n--;
            getFreeBall = false;
        }

        // Balls still left when the attempts run out are not given.
        for (int attempts = 0; n > 0 && attempts < 1001; attempts++)
        {
            int c = Next(5);
            if (safeColumn[c] >= 0 && safeBalls[c] <= 4)
            {
                safeBalls[c]++;
                n--;
            }
        }
    }

    static int Sum(int[] values)
    {
        int sum = 0;
        foreach (int v in values)
            sum += v;
        return sum;
    }
}
