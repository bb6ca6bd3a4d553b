using System.Globalization;
using System.Numerics;

namespace SlotBingo.Rules;

public sealed partial class SlotModel
{
    /// <summary>
    /// Most random draws a hand may take on average, at any lines and credit band: the screens it draws before the
    /// acceptance rule keeps one, times the draws of a screen (a reel's middle cell is drawn again while it equals
    /// the cell above or below it, so an icon with nearly all the weight makes every reel draw for long). The
    /// shipped tables take about 33 (1.2 screens of 27 draws), every threshold at 100 on them about 900. A hand at
    /// the limit takes well under a tenth of a millisecond, so even the payout simulator panel's thousands of
    /// hands a frame leave the window answering.
    /// </summary>
    public const double MaxDrawsPerHand = 20_000;

    /// <summary>Icon screens drawn to estimate how often the acceptance rule keeps a screen; each is tried with every
    /// safe count, weighed by each band's table.</summary>
    public const int HandTimeSample = 4096;

    // A hand takes the 500001st screen whatever the rule says.
    const int ScreenCap = 500_001;

    // The verdict for the tables as they were when it was reached, one reference so that engines on several threads
    // building on one model read a whole one.
    sealed record HandTimeVerdict(int Key, string? Fault);
    HandTimeVerdict? handTime;

    /// <summary>
    /// How long the model's hands take: the expected draws of a screen, exactly from the weights, times the
    /// expected screens a hand draws, from a fixed sample of screens whose chance of being kept is worked out in
    /// each credit band at every number of lines. Tables that would freeze the game for minutes on a hand
    /// (weights that almost always draw one icon, every threshold at 100) are refused naming the figure.
    /// </summary>
    string? HandTime()
    {
        // Remembered for the tables as they are now: every rules object built on a model checks it.
        int key = ContentKey();
        if (handTime is { } known && known.Key == key) return known.Fault;
        var verdict = new HandTimeVerdict(key, DrawsFault());
        handTime = verdict;
        return verdict.Fault;
    }

    /// <summary>Expected draws of one reel's middle cell: for a top icon t and a bottom icon b, one over the chance
    /// of an icon that is neither.</summary>
    public double MiddleCellDraws()
    {
        double sum = IconWeights.Sum(w => (double)w), draws = 0;
        for (int t = 0; t < Icons; t++)
            for (int b = 0; b < Icons; b++)
            {
                double pt = IconWeights[t] / sum, pb = IconWeights[b] / sum;
                if (pt > 0 && pb > 0) draws += pt * pb / (1 - (t == b ? pt : pt + pb));
            }
        return draws;
    }

    /// <summary>Expected random draws of one screen: five reels of a top, a bottom and a middle cell drawn until it
    /// differs from them, then the safe count, the five swaps that place the safes, their rows and the thresholds.</summary>
    public double DrawsPerScreen() => 5 * (2 + MiddleCellDraws()) + 10;

    /// <summary>Expected random draws of a hand where it takes longest, with the screens it draws there.</summary>
    public (double Draws, double Screens, int Lines, int Band) WorstDrawsPerHand()
    {
        double perScreen = DrawsPerScreen();
        // Past the limit on one screen, no sample is needed to know.
        if (perScreen > MaxDrawsPerHand) return (perScreen, 1, 1, 0);
        var (screens, lines, band) = WorstScreensPerHand();
        return (screens * perScreen, screens, lines, band);
    }

    string? DrawsFault()
    {
        var (draws, screens, lines, band) = WorstDrawsPerHand();
        if (draws <= MaxDrawsPerHand) return null;
        var inv = CultureInfo.InvariantCulture;
        // The field to change is the one that makes the hand long: many screens, or long screens.
        double middle = MiddleCellDraws();
        return screens >= DrawsPerScreen() / DrawsPerScreenOfOne
            ? string.Create(inv, $"acceptance: a hand draws {screens:0.#} screens on average before one is kept (at {lines} line{(lines == 1 ? "" : "s")}, the {BandNames[band]} safe table), {draws:0} random draws, above the limit of {MaxDrawsPerHand:0}: lower the thresholds")
            : string.Create(inv, $"iconWeights: a reel's middle cell takes {middle:0.#} draws on average to differ from the cells above and below it, {draws:0} random draws a hand, above the limit of {MaxDrawsPerHand:0}: no icon may hold nearly all the weight");
    }

    // The draws of a screen whose middle cells each differ at the first draw.
    const double DrawsPerScreenOfOne = 5 * 3 + 10;

    /// <summary>The most screens a hand draws on average, with the lines and the credit band where it happens.</summary>
    public (double Screens, int Lines, int Band) WorstScreensPerHand()
    {
        var kept = KeptShares();
        var worst = (Screens: 0.0, Lines: 1, Band: 0);
        for (int band = 0; band < BandNames.Length; band++)
            for (int lines = 1; lines <= SlotConf.LineMax; lines++)
            {
                double screens = Screens(kept[band][lines - 1]);
                if (screens > worst.Screens) worst = (screens, lines, band);
            }
        return worst;
    }

    /// <summary>The screens a hand draws on average at <paramref name="lines"/> lines with a credit in the band
    /// (0 easy, 1 med, 2 tuff), as the sample foresees it.</summary>
    public double ScreensPerHand(int lines, int band) => Screens(KeptShares()[band][lines - 1]);

    // Screens until one is kept, each kept with chance p, the cap taken whatever the rule says.
    static double Screens(double p) => p <= 0 ? ScreenCap : (1 - Math.Pow(1 - p, ScreenCap)) / p;

    // The share of screens the acceptance rule keeps, by band and at 1 to 20 lines, over a fixed sample. Each icon
    // screen is drawn as the hand draws it (the middle cell straight from the icons that differ from its
    // neighbours, which is what drawing it again gives), then tried with every count of safes, placed as the hand
    // places them and weighed by each band's table: the rare screens with four or five safes, which may be all a
    // picky rule keeps, count at their exact weight instead of by luck. Each try counts with its chance of passing
    // every threshold.
    // Optimised from the first call: it runs once per set of tables, where unoptimised code is ten times slower.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    double[][] KeptShares()
    {
        var rng = new Xoshiro256StarStar(0x5EED_7AB1E5UL);
        int iconSum = IconWeights.Sum();
        var kept = new double[BandNames.Length][];
        var bandShare = new double[BandNames.Length, SafeCounts];
        for (int band = 0; band < kept.Length; band++)
        {
            kept[band] = new double[SlotConf.LineMax];
            double sum = SafeWeights[band].Sum();
            for (int n = 0; n < SafeCounts; n++) bandShare[band, n] = SafeWeights[band][n] / sum / HandTimeSample;
        }
        Span<double> keep = stackalloc double[SlotConf.LineMax];
        for (int sample = 0; sample < HandTimeSample; sample++)
        {
            Slot.Screen icons = default;
            for (int c = 0; c < 15; c += 3)
            {
                int top = Weighted(rng.Next(iconSum)), bottom = Weighted(rng.Next(iconSum));
                int others = iconSum - IconWeights[top] - (bottom == top ? 0 : IconWeights[bottom]);
                int draw = rng.Next(others), middle = 0;
                for (; ; middle++)
                {
                    if (middle == top || middle == bottom) continue;
                    if ((draw -= IconWeights[middle]) < 0) break;
                }
                icons[c] = (byte)top;
                icons[c + 1] = (byte)middle;
                icons[c + 2] = (byte)bottom;
            }
            for (int n = 0; n < SafeCounts; n++)
            {
                if (SafeWeights[0][n] == 0 && SafeWeights[1][n] == 0 && SafeWeights[2][n] == 0) continue;
                var cells = icons;
                PlaceSafes(rng, ref cells, n);
                KeptAtEachLineCount(ref cells, n, keep);
                for (int band = 0; band < kept.Length; band++)
                    for (int i = 0; i < keep.Length; i++)
                        kept[band][i] += keep[i] * bandShare[band, n];
            }
        }
        return kept;
    }

    // The chance that the acceptance rule keeps this screen, at 1 to 20 lines.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void KeptAtEachLineCount(ref Slot.Screen cells, int safes, Span<double> keep)
    {
        Span<int> prizeId = stackalloc int[SlotConf.LineMax];
        int paying = Slot.PayingLines(ref cells, SlotConf.LineMax, out int four, out int five);
        for (int rest = paying; rest != 0; rest &= rest - 1)
        {
            int i = BitOperations.TrailingZeroCount(rest);
            int reel = SlotConf.lineDir[i] == 'l' ? 0 : 4;
            int count = 3 + ((four >> i) & 1) + ((five >> i) & 1);
            prizeId[i] = cells[reel * 3 + SlotConf.line[i, reel]] * 3 + 5 - count;
        }
        int mask = 0, prize = 0;
        bool jackpot = false;
        for (int i = 0; i < SlotConf.LineMax; i++)
        {
            if ((paying >> i & 1) != 0)
            {
                mask |= 1 << prizeId[i];
                prize += Pay(prizeId[i]);
                jackpot |= prizeId[i] == 0;
            }
            double k = jackpot && i + 1 < SlotConf.LineMax ? 0 : 1;
            for (int r = 0; r < Ranges; r++)
                if ((mask & RangeMasks[r]) != 0) k *= Passes(RangeThresholds[r]);
            if (prize == 0 && safes <= 3) k *= Passes(NoPrizeThreshold);
            keep[i] = k;
        }
    }

    // A threshold T keeps a screen when a draw from 0 to 99 is above it.
    static double Passes(int threshold) => Math.Max(0, 99 - threshold) / 100.0;

    int Weighted(int draw)
    {
        int icon = 0;
        while ((draw -= IconWeights[icon]) >= 0) icon++;
        return icon;
    }

    // As the hand places n safes: the flags of the first n reels swapped each with a random one, a random row on
    // each flagged reel.
    static void PlaceSafes(Xoshiro256StarStar rng, ref Slot.Screen cells, int n)
    {
        int flags = (1 << n) - 1;
        for (int j = 0; j < 5; j++)
        {
            int k = rng.Next(5);
            int differ = ((flags >> j) ^ (flags >> k)) & 1;
            flags ^= (differ << j) | (differ << k);
        }
        for (int rest = flags; rest != 0; rest &= rest - 1)
            cells[BitOperations.TrailingZeroCount(rest) * 3 + rng.Next(3)] = SlotConf.IconBonus;
    }

    int ContentKey()
    {
        var h = new HashCode();
        foreach (var w in IconWeights) h.Add(w);
        foreach (var t in SafeWeights) foreach (var w in t) h.Add(w);
        foreach (var m in RangeMasks) h.Add(m);
        foreach (var t in RangeThresholds) h.Add(t);
        h.Add(NoPrizeThreshold);
        foreach (var row in PayTable) foreach (var pay in row) h.Add(pay);
        return h.ToHashCode();
    }
}
