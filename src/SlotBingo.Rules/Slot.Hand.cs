using System.Runtime.InteropServices;

namespace SlotBingo.Rules;

public sealed partial class Slot
{
    // Cells of each pay line in reading order, as flat indices reel * 3 + row into the reel table.
    static readonly byte[] lineCells = BuildLineCells();

    // Icon for each draw in [0, iconFrequenceSum): the same icon the walk over the weights gives, found in one step.
    byte[]? iconByDraw;

    static byte[] BuildLineCells()
    {
        var cells = new byte[SlotConf.LineMax * 5];
        for (int i = 0; i < SlotConf.LineMax; i++)
        {
            bool fromLeft = SlotConf.lineDir[i] == 'l';
            for (int k = 0; k < 5; k++)
            {
                int reel = fromLeft ? k : 4 - k;
                cells[i * 5 + k] = (byte)(reel * 3 + SlotConf.line[i, reel]);
            }
        }
        return cells;
    }

    /// <summary>Price of a hand: lines × bet.</summary>
    public int GetPrice() => data.lines * data.bet;

    /// <summary>
    /// Plays one hand: takes the price, draws an accepted screen, pays lines and jackpot, opens the bonus
    /// with four or more safes on twenty lines, and saves. 0 when played; -1, changing nothing, during a
    /// bonus or when the credit is below the price.
    /// </summary>
    public int Play()
    {
        var d = data;
        if (d.state != SlotState.BET)
            return -1;
        int price = GetPrice();
        if (d.credit < (uint)price)
            return -1;

        alreadyPickFree = false;
        d.credit -= (uint)price;
        d.creditIn += price;
        creditBefore = d.credit;

        NextHand();

        d.state = result.safe >= 4 && d.lines == 20 ? SlotState.BONUS1 : SlotState.BET;
        d.bonusOpen = 0;
        d.bonusPrize = 0;

        // The pool counts hundredths of a credit, so adding the price puts 1% of the wager in it.
        d.jackpot1 += (uint)price;

        uint win = (uint)(result.prize * d.bet);
        d.credit += win;
        d.slotPrize = win;
        d.creditOut += win;
        d.hands++;

        if (result.jackpot != 0)
        {
            uint paid = d.jackpot1 / 100;
            result.jackpot = paid;
            d.jackpot1 = SlotConf.JackpotMin;
            d.credit += paid;
            d.creditOut += paid;
            d.creditOutJackpot += paid;
            d.jackpotCount++;
        }

        if (d.state == SlotState.BONUS1)
        {
            d.bonusCount++;
            InitBonus();
        }
        else if (win == 0)
        {
            d.noPrizeHand++;
        }

        Save();
        return 0;
    }

    /// <summary>
    /// Draws screens until the acceptance rule keeps one, which thins out screens paying in the prize
    /// ranges and screens paying nothing. The 500001st screen of a call is taken whatever the rule says.
    /// </summary>
    public void NextHand()
    {
        var r = result;
        bool allLines = data.lines == 20;
        int drawn = 0;
        while (true)
        {
            ShuffleSlot();
            CheckPrizes();
            drawn++;

            bool keep = r.jackpot == 0 || allLines;
            int mask = r.prizeMask1;
            // Every test draws its own number whenever its condition holds, even after an earlier test threw the screen back.
            if ((mask & SlotConf.PrizeGamaH) != 0 && Next(100) <= 66)
                keep = false;
            if ((mask & SlotConf.PrizeGamaM) != 0 && Next(100) <= 58)
                keep = false;
            if ((mask & SlotConf.PrizeGamaL) != 0 && Next(100) <= 55)
                keep = false;
            if (r.prize == 0 && r.safe <= 3 && Next(100) <= 18)
                keep = false;

            if (keep || drawn == 500001)
                break;
        }
        screenCount += drawn;
    }

    /// <summary>Draws one random screen: weighted icons, a middle cell unlike its neighbours, then the safes.</summary>
    public void ShuffleSlot()
    {
        var cells = Cells();
        for (int c = 0; c < 5; c++)
        {
            int top = randomIcon();
            int bottom = randomIcon();
            int middle;
            do
                middle = randomIcon();
            while (middle == top || middle == bottom);
            cells[c * 3] = (byte)top;
            cells[c * 3 + 1] = (byte)middle;
            cells[c * 3 + 2] = (byte)bottom;
        }
        ShuffleSafeIcon();
    }

    /// <summary>Puts 0 to 5 safe icons on different reels, the count drawn from the table the credit selects.</summary>
    public void ShuffleSafeIcon()
    {
        if (safeFrequenceSum == 0)
        {
            safeFrequenceSum = Sum(safeFrequenceMed);
            if (Sum(safeFrequenceEasy) != safeFrequenceSum || Sum(safeFrequenceTuff) != safeFrequenceSum)
            {
                for (int i = 0; i < 4; i++)
                    debugLog?.Invoke("WARN!");
            }
        }

        uint credit = data.credit;
        int[] table = credit >= 50001 ? safeFrequenceTuff : credit >= 2001 ? safeFrequenceMed : safeFrequenceEasy;
        int draw = Next(safeFrequenceSum);
        int n = 0;
        int total = 0;
        for (; n < table.Length - 1; n++)
        {
            total += table[n];
            if (total > draw)
                break;
        }

        var flags = safeShuffleTemp;
        for (int j = 0; j < 5; j++)
            flags[j] = (byte)(j < n ? 1 : 0);
        for (int j = 0; j < 5; j++)
        {
            int k = Next(5);
            (flags[j], flags[k]) = (flags[k], flags[j]);
        }

        var cells = Cells();
        for (int c = 0; c < 5; c++)
        {
            if (flags[c] != 0)
                cells[c * 3 + Next(3)] = SlotConf.IconBonus;
        }
    }

    /// <summary>One paying icon 0 to 8, icon i with probability weight i / sum of weights.</summary>
    public byte randomIcon()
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
        return iconByDraw![Next(iconFrequenceSum)];
    }

    /// <summary>Evaluates the played lines of the screen and counts the safe icons on all reels.</summary>
    public void CheckPrizes()
    {
        var r = result;
        var lines = r.line;
        for (int i = 0; i < lines.Length; i++)
            lines[i].hasPrize = false;
        var safeColumn = r.safeColumn;
        for (int c = 0; c < 5; c++)
            safeColumn[c] = -1;
        int prize = 0, mask = 0, safe = 0;
        r.jackpot = 0;

        ReadOnlySpan<byte> cells = Cells();
        ReadOnlySpan<byte> path = lineCells;
        int played = Math.Min((int)data.lines, SlotConf.LineMax);
        for (int i = 0; i < played; i++)
        {
            var p = path.Slice(i * 5, 5);
            int icon = cells[p[0]];
            if (icon == SlotConf.IconBonus || cells[p[1]] != icon || cells[p[2]] != icon)
                continue;
            int count = cells[p[3]] != icon ? 3 : cells[p[4]] != icon ? 4 : 5;

            var rl = lines[i];
            rl.hasPrize = true;
            rl.icon = icon;
            rl.prizeValue = SlotConf.prizeTable[icon, 5 - count];
            rl.prizeId = icon * 3 + 5 - count;
            int run = (1 << count) - 1;
            rl.iconMask = SlotConf.lineDir[i] == 'l' ? run : (run << (5 - count)) & 0x1F;
            prize += rl.prizeValue;
            mask |= 1 << rl.prizeId;
            if (count == 5 && icon == 0)
                r.jackpot = 1;
        }

        for (int c = 0; c < 5; c++)
        {
            for (int row = 0; row < 3; row++)
            {
                if (cells[c * 3 + row] == SlotConf.IconBonus)
                {
                    safe++;
                    safeColumn[c] = row;
                }
            }
        }
        r.prize = prize;
        r.prizeMask1 = mask;
        r.safe = safe;
    }

    /// <summary>Deals a new card: column c holds three distinct numbers from 18c + 1 to 18c + 18, increasing downwards.</summary>
    public void ShuffleCard()
    {
        var card = data.cardNum;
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
    public void InitBonus()
    {
        var d = data;
        d.bingoData = new BingoData();
        var balls = d.balls;
        Array.Copy(d.cardNum, balls, 15);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int j = 0; j < 15; j++)
            {
                int k = Next(15);
                (balls[j], balls[k]) = (balls[k], balls[j]);
            }
        }

        int a = Next(100);
        int n;
        if (result.safe == 5)
            n = a < 18 ? 15 : a <= 53 ? 14 : 13;
        else
            n = a < 7 ? 15 : a <= 37 ? 14 : a <= 73 ? 13 : 12;

        var safeBalls = d.safeBalls;
        var safeColumn = result.safeColumn;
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

    Span<byte> Cells() => MemoryMarshal.CreateSpan(ref MemoryMarshal.GetArrayDataReference(data.slot), 15);

    static int Sum(int[] values)
    {
        int sum = 0;
        foreach (int v in values)
            sum += v;
        return sum;
    }
}
