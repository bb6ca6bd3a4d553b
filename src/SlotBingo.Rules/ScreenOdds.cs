namespace SlotBingo.Rules;

/// <summary>
/// Exact chances of what one drawn screen shows, from the icon weights, the way each reel's column is drawn
/// (top and bottom free, the middle drawn again until it differs from both), and the safe table's count of
/// safes with their shuffle onto the reels; and the chance that the acceptance rule keeps a screen. A hand is
/// the first screen kept, so the chance a hand shows a pattern is the chance a screen shows it and is kept,
/// times the screens drawn per hand (which the run measures).
/// </summary>
public static class ScreenOdds
{
    const int Icons = SlotConf.IconBonus;
    const byte Safe = SlotConf.IconBonus;

    /// <summary>
    /// The chance that one drawn screen shows the pattern: <paramref name="need"/>[reel * 3 + row] is the icon
    /// the cell must hold (9 a safe) or -1 for any; <paramref name="forbid"/>, if given, an icon the cell must not
    /// hold or -1.
    /// </summary>
    /// <param name="table">The safe table: 0 easy, 1 med, 2 tuff.</param>
    public static double Pattern(SlotModel model, int table, ReadOnlySpan<int> need, ReadOnlySpan<int> forbid = default)
    {
        var weights = model.IconWeights;
        // Per reel, the chance of its column without a safe and with the safe in each row.
        Span<double> plain = stackalloc double[5];
        Span<double> withSafe = stackalloc double[5];
        for (int reel = 0; reel < 5; reel++)
        {
            plain[reel] = Column(weights, reel, -1, need, forbid);
            double s = 0;
            for (int row = 0; row < 3; row++)
                s += Column(weights, reel, row, need, forbid) / 3;
            withSafe[reel] = s;
        }
        var counts = model.SafeWeights[table];
        double total = counts.Sum();
        double p = 0;
        for (int n = 0; n < counts.Length; n++)
        {
            if (counts[n] == 0)
                continue;
            var placed = Placements(n);
            for (int flags = 0; flags < 32; flags++)
            {
                if (placed[flags] == 0)
                    continue;
                double q = placed[flags];
                for (int reel = 0; reel < 5 && q > 0; reel++)
                    q *= (flags & (1 << reel)) != 0 ? withSafe[reel] : plain[reel];
                p += counts[n] / total * q;
            }
        }
        return p;
    }

    // The chance of the reel's three cells meeting the pattern, the safe (if any) replacing the cell in safeRow.
    static double Column(int[] w, int reel, int safeRow, ReadOnlySpan<int> need, ReadOnlySpan<int> forbid)
    {
        double sum = w.Sum();
        double p = 0;
        Span<int> cell = stackalloc int[3];
        for (int t = 0; t < Icons; t++)
            for (int b = 0; b < Icons; b++)
            {
                double rest = sum - w[t] - (b != t ? w[b] : 0);
                for (int m = 0; m < Icons; m++)
                {
                    if (m == t || m == b)
                        continue;
                    (cell[0], cell[1], cell[2]) = (t, m, b);
                    if (safeRow >= 0)
                        cell[safeRow] = Safe;
                    bool fits = true;
                    for (int row = 0; row < 3 && fits; row++)
                    {
                        int k = reel * 3 + row;
                        fits = (need[k] < 0 || need[k] == cell[row]) && (forbid.IsEmpty || forbid[k] != cell[row]);
                    }
                    if (fits)
                        p += w[t] / sum * (w[b] / sum) * (w[m] / rest);
                }
            }
        return p;
    }

    // The chance of each set of reels holding the n safes: positions 0 to n - 1 flagged, then each position
    // swapped with one of the five drawn at random, as the screen is drawn.
    static double[] Placements(int n)
    {
        var p = new double[32];
        int start = (1 << n) - 1;
        for (int seq = 0; seq < 3125; seq++)
        {
            int flags = start, rest = seq;
            for (int j = 0; j < 5; j++)
            {
                int k = rest % 5;
                rest /= 5;
                int differ = ((flags >> j) ^ (flags >> k)) & 1;
                flags ^= (differ << j) | (differ << k);
            }
            p[flags] += 1.0 / 3125;
        }
        return p;
    }

    /// <summary>The prize ids of the lines the screen pays at these lines, as a mask, and whether one is a jackpot line.</summary>
    public static (int Mask, bool Jackpot) Prizes(byte[,] screen, int lines)
    {
        int mask = 0;
        bool jackpot = false;
        for (int i = 0; i < lines; i++)
        {
            int Reel(int k) => SlotConf.lineDir[i] == 'l' ? k : 4 - k;
            byte icon = screen[Reel(0), SlotConf.line[i, Reel(0)]];
            int count = 1;
            while (count < 5 && screen[Reel(count), SlotConf.line[i, Reel(count)]] == icon)
                count++;
            if (count < 3 || icon == Safe)
                continue;
            mask |= 1 << (icon * 3 + 5 - count);
            jackpot |= count == 5 && icon == 0;
        }
        return (mask, jackpot);
    }

    /// <summary>
    /// The chance the acceptance rule keeps a screen that pays in the ranges of <paramref name="mask"/> (and
    /// nothing, when the mask is 0, with <paramref name="safes"/> safes): each range it pays in draws its own
    /// number from 0 to 99, which must be above the range's threshold; a jackpot screen is thrown back below
    /// twenty lines. (The 500001st screen of a hand is kept whatever the rule says; 500000 screens thrown back
    /// in a row never come, so it is left out.)
    /// </summary>
    public static double Kept(SlotModel model, int mask, bool jackpot, int lines, int safes)
    {
        if (jackpot && lines < SlotConf.LineMax)
            return 0;
        double keep = 1;
        for (int r = 0; r < model.RangeMasks.Length; r++)
        {
            if ((mask & model.RangeMasks[r]) != 0)
                keep *= Above(model.RangeThresholds[r]);
        }
        if (mask == 0 && safes <= 3)
            keep *= Above(model.NoPrizeThreshold);
        return keep;
    }

    static double Above(int threshold) => Math.Clamp((99 - threshold) / 100.0, 0, 1);

    /// <summary>The safe table a credit draws from: 0 easy, 1 med, 2 tuff.</summary>
    public static int TableFor(SlotModel model, uint credit) => credit <= model.BandUpTo[0] ? 0 : credit <= model.BandUpTo[1] ? 1 : 2;

    /// <summary>
    /// The chance that one screen shows <paramref name="screen"/> on the cells of the played lines (the other
    /// cells any) and is kept. Safes in the screen stand where they are; a cell on no played line may hold one.
    /// </summary>
    public static double ShownAndKept(SlotModel model, int table, byte[,] screen, int lines)
    {
        Span<int> need = stackalloc int[15];
        need.Fill(-1);
        int safes = 0;
        for (int reel = 0; reel < 5; reel++)
            for (int row = 0; row < 3; row++)
            {
                if (screen[reel, row] == Safe)
                {
                    need[reel * 3 + row] = Safe;
                    safes++;
                }
            }
        for (int i = 0; i < lines; i++)
            for (int reel = 0; reel < 5; reel++)
                need[reel * 3 + SlotConf.line[i, reel]] = screen[reel, SlotConf.line[i, reel]];
        var (mask, jackpot) = Prizes(screen, lines);
        return Pattern(model, table, need) * Kept(model, mask, jackpot, lines, safes);
    }

    /// <summary>
    /// About the chance that one screen shows the line prize <paramref name="prizeId"/> on one of the played
    /// lines and is kept: the chances of each line summed (two lines of such a rare prize at once are rarer by
    /// far), kept by the prize's own range (other lines of the same screen may thin it out further).
    /// </summary>
    public static double LinePrizeShownAndKept(SlotModel model, int table, int prizeId, int lines)
    {
        int icon = prizeId / 3, count = 5 - prizeId % 3;
        Span<int> need = stackalloc int[15];
        Span<int> forbid = stackalloc int[15];
        double p = 0;
        for (int i = 0; i < lines; i++)
        {
            need.Fill(-1);
            forbid.Fill(-1);
            for (int k = 0; k < 5; k++)
            {
                int reel = SlotConf.lineDir[i] == 'l' ? k : 4 - k;
                int cell = reel * 3 + SlotConf.line[i, reel];
                if (k < count)
                    need[cell] = icon;
                else if (k == count)
                    forbid[cell] = icon;
            }
            p += Pattern(model, table, need, forbid);
        }
        return p * Kept(model, 1 << prizeId, icon == 0 && count == 5, lines, 0);
    }
}
