namespace SlotBingo.Rules;

/// <summary>The most one hand can pay, and a screen and card that pay it.</summary>
/// <param name="Lines">Credits paid by the lines.</param>
/// <param name="Jackpot">Credits of the jackpot the screen also wins at the pool's reset value, 0 if none: the
/// pool grows by 1% of every wager until it is won, so it is given apart.</param>
/// <param name="Card">Credits of the card: the full card when the screen opens a bonus.</param>
/// <param name="Screen">The screen, [reel, row], 9 for a safe.</param>
public sealed record MaxPay(long Lines, long Jackpot, long Card, byte[,] Screen)
{
    /// <summary>Lines and card: what the hand pays beside the jackpot pool.</summary>
    public long Total => Lines + Card;

    /// <summary>The screen as three rows of icon digits, top first: "01234 56780 12348".</summary>
    public string ScreenText => string.Join(' ', Enumerable.Range(0, 3).Select(row =>
        string.Concat(Enumerable.Range(0, 5).Select(reel => (char)('0' + Screen[reel, row])))));
}

/// <summary>
/// The largest pay of one hand from the tables: the screens the reels can show (each reel's middle cell
/// differs from its top and bottom, at most one safe per reel) are searched for the most the played lines
/// pay, by branch and bound; a screen of four or five safes with twenty lines adds the full card. The
/// search covers the screens of the <see cref="SearchedIcons"/> best-paying icons: on a pay table whose
/// pays fall from icon to icon, as the game's do, other icons pay less on the same lines (the full search
/// over all nine, some seconds on every core, agrees on the game's tables). A safe off the bonus only
/// breaks lines, so the search without a bonus leaves safes out. Only screens the game can keep count: below
/// twenty lines a jackpot screen is always thrown back, and so is a screen paying in a range whose threshold
/// keeps nothing.
/// </summary>
public static class MaxPayout
{
    const byte Safe = SlotConf.IconBonus;

    // Reels in search order: both ends first, so every line's first icon is known early and bounds it.
    static readonly int[] Order = [0, 4, 1, 3, 2];

    public const int SearchedIcons = 4;

    // The result depends on the lines and the pay table alone, and a report asks more than once; one search
    // per key even when a report and a warm-up ask at once.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Pays, int Lines, int MinSafes, int Icons, int NeverKept), Lazy<(long, byte[,], bool)>> found = new();

    /// <summary>The most the played lines pay (per unit of bet) on a screen with at least <paramref name="minSafes"/> safes, the screen, and whether it holds a jackpot line.</summary>
    internal static (long Pay, byte[,] Screen, bool Jackpot) Cached(int lines, int minSafes, int icons, SlotModel? model = null)
    {
        model ??= SlotModel.Shipped;
        var pays = model.PayTable;
        string key = string.Join(';', pays.Select(r => string.Join(',', r)));
        int neverKept = NeverKept(model, lines);
        return found.GetOrAdd((key, lines, minSafes, icons, neverKept),
            k => new Lazy<(long, byte[,], bool)>(() => Search(k.Lines, k.MinSafes, k.Icons, pays, k.NeverKept))).Value;
    }

    // The prize ids whose screens the acceptance rule always throws back at these lines.
    static int NeverKept(SlotModel model, int lines)
    {
        int mask = lines < SlotConf.LineMax ? 1 << 0 : 0; // five of icon 0: the jackpot, twenty lines only
        for (int r = 0; r < model.RangeMasks.Length; r++)
        {
            if (model.RangeThresholds[r] >= 99)
                mask |= model.RangeMasks[r];
        }
        return mask;
    }

    /// <summary>
    /// The most a hand at these lines and bet pays under the model's tables, and how. The <paramref name="icons"/>
    /// best-paying icons are searched when each of them pays at least what the next pays for every count;
    /// all nine otherwise, which takes seconds on every core.
    /// </summary>
    public static MaxPay Find(int lines, int bet, SlotModel? model = null, int icons = SearchedIcons)
    {
        model ??= SlotModel.Shipped;
        if (!FallsFromIconToIcon(model.PayTable))
            icons = Safe;
        var plain = Cached(lines, 0, icons, model);
        // The pool a jackpot pays: its reset value and this hand's share, in whole credits.
        long jackpot = ((long)model.JackpotReset + (long)lines * bet * model.JackpotSharePercent) / 100;
        MaxPay best = Pay(plain, lines, bet, jackpot, card: 0);
        if (lines == SlotConf.LineMax)
        {
            var bonus = Cached(lines, 4, icons, model);
            long card = (long)model.PatternValues.Max() * bet;
            var withCard = Pay(bonus, lines, bet, jackpot, card);
            if (withCard.Total > best.Total || withCard.Total == best.Total && best.Jackpot == 0 && withCard.Jackpot > 0)
                best = withCard;
        }
        return best;
    }

    // Ranked by their best pay, each icon pays at least what the next pays for five, four and three alike.
    static bool FallsFromIconToIcon(int[][] pays)
    {
        var ranked = Enumerable.Range(0, Safe).OrderByDescending(i => pays[i].Max()).ToArray();
        for (int k = 0; k + 1 < ranked.Length; k++)
        {
            for (int c = 0; c < 3; c++)
            {
                if (pays[ranked[k]][c] < pays[ranked[k + 1]][c])
                    return false;
            }
        }
        return true;
    }

    static MaxPay Pay((long Pay, byte[,] Screen, bool Jackpot) found, int lines, int bet, long jackpot, long card) =>
        new(found.Pay * bet, found.Jackpot && lines == SlotConf.LineMax ? jackpot : 0, card, found.Screen);

    // Each reel's possible columns: top, middle, bottom with the middle unlike the other two as drawn,
    // then at most one cell replaced by a safe.
    static List<byte[]> Columns(byte icons, bool safes)
    {
        var seen = new HashSet<int>();
        var columns = new List<byte[]>();
        void Add(byte t, byte m, byte b)
        {
            if (seen.Add(t * 100 + m * 10 + b))
                columns.Add([t, m, b]);
        }
        for (byte t = 0; t < icons; t++)
            for (byte b = 0; b < icons; b++)
                for (byte m = 0; m < icons; m++)
                {
                    if (m == t || m == b)
                        continue;
                    Add(t, m, b);
                    if (!safes)
                        continue;
                    Add(Safe, m, b);
                    Add(t, Safe, b);
                    Add(t, m, Safe);
                }
        // Columns with a good first icon first, so a high pay is found early and bounds the rest.
        return columns.OrderBy(c => c.Count(i => i == Safe)).ThenBy(c => c.Min()).ThenBy(c => c.Sum(i => i)).ToList();
    }

    sealed class State(int lines, int minSafes, int neverKept)
    {
        public readonly int Lines = lines, MinSafes = minSafes, NeverKept = neverKept;
        public readonly byte[,] Cells = new byte[5, 3];
        public readonly bool[] Set = new bool[5];
        public long Best = -1;
        public byte[,] BestScreen = new byte[5, 3];
        public bool BestJackpot;
        public List<byte[]> Columns = [];
        public int MaxPay;
        // PayUpTo[icon, k]: the most a line of that icon pays with at most k + 1 in a row.
        public readonly int[,] PayUpTo = new int[Safe, 5];
        public int[][] Pays = [];
    }

    static (long Pay, byte[,] Screen, bool Jackpot) Search(int lines, int minSafes, int icons, int[][] pays, int neverKept)
    {
        var st = new State(Math.Min(lines, SlotConf.LineMax), minSafes, neverKept) { Pays = pays };
        var topPay = Enumerable.Range(0, Safe).Select(icon => pays[icon].Max()).ToArray();
        st.MaxPay = topPay.Max();
        for (int icon = 0; icon < Safe; icon++)
            for (int k = 2; k < 5; k++)
                st.PayUpTo[icon, k] = Math.Max(st.PayUpTo[icon, k - 1], pays[icon][4 - k]);
        // First among the three best-paying icons, which is quick and gives a high pay to bound the wider
        // search by; then among the icons asked for, which only needs to look where more could be paid.
        var ranked = Enumerable.Range(0, Safe).OrderByDescending(i => topPay[i]).ToArray();
        List<byte[]> Among(int count) => Columns(Safe, minSafes > 0).Where(c => c.All(i => i == Safe || ranked.Take(count).Contains(i))).ToList();
        st.Columns = Among(3);
        Walk(st, 0, 0);
        // The wider search, split by the first reel's column over the cores. Each part is bounded by the
        // first pass's best only, and ties go to the earlier column, so the screen shown never depends on
        // which part finished first.
        var all = Among(Math.Clamp(icons, 3, (int)Safe));
        var parts = new (long Best, byte[,] Screen, bool Jackpot)[all.Count];
        long first = st.Best;
        Parallel.For(0, all.Count, k =>
        {
            var column = all[k];
            var part = new State(st.Lines, st.MinSafes, st.NeverKept) { Columns = all, MaxPay = st.MaxPay, Best = first, Pays = pays };
            Array.Copy(st.PayUpTo, part.PayUpTo, st.PayUpTo.Length);
            part.Set[Order[0]] = true;
            int safes = 0;
            for (int row = 0; row < 3; row++)
            {
                part.Cells[Order[0], row] = column[row];
                if (column[row] == Safe)
                    safes++;
            }
            if (Bound(part) > part.Best)
                Walk(part, 1, safes);
            parts[k] = (part.Best, part.BestScreen, part.BestJackpot);
        });
        foreach (var p in parts)
        {
            if (p.Best > st.Best)
                (st.Best, st.BestScreen, st.BestJackpot) = p;
        }
        return (st.Best, st.BestScreen, st.BestJackpot);
    }

    static void Walk(State st, int depth, int safes)
    {
        if (safes + (5 - depth) < st.MinSafes)
            return;
        if (depth == 5)
        {
            long pay = Evaluate(st, out bool jackpot, out int mask);
            if (pay > st.Best && (mask & st.NeverKept) == 0)
            {
                st.Best = pay;
                st.BestJackpot = jackpot;
                Array.Copy(st.Cells, st.BestScreen, st.Cells.Length);
            }
            return;
        }
        int reel = Order[depth];
        st.Set[reel] = true;
        foreach (var column in st.Columns)
        {
            int s = safes;
            for (int row = 0; row < 3; row++)
            {
                st.Cells[reel, row] = column[row];
                if (column[row] == Safe)
                    s++;
            }
            if (Bound(st) > st.Best)
                Walk(st, depth + 1, s);
        }
        st.Set[reel] = false;
    }

    // Reels of line i in reading order.
    static int ReelAt(int line, int k) => SlotConf.lineDir[line] == 'l' ? k : 4 - k;

    // The most the lines can pay given the reels set so far: each line runs on through unset reels.
    static long Bound(State st)
    {
        long total = 0;
        for (int i = 0; i < st.Lines; i++)
        {
            int first = ReelAt(i, 0);
            if (!st.Set[first])
            {
                total += st.MaxPay;
                continue;
            }
            byte icon = st.Cells[first, SlotConf.line[i, first]];
            if (icon == Safe)
                continue;
            int count = 1;
            while (count < 5)
            {
                int reel = ReelAt(i, count);
                if (st.Set[reel] && st.Cells[reel, SlotConf.line[i, reel]] != icon)
                    break;
                count++;
            }
            total += st.PayUpTo[icon, count - 1];
        }
        return total;
    }

    static long Evaluate(State st, out bool jackpot, out int mask)
    {
        long total = 0;
        jackpot = false;
        mask = 0;
        for (int i = 0; i < st.Lines; i++)
        {
            int first = ReelAt(i, 0);
            byte icon = st.Cells[first, SlotConf.line[i, first]];
            int count = 1;
            while (count < 5 && st.Cells[ReelAt(i, count), SlotConf.line[i, ReelAt(i, count)]] == icon)
                count++;
            if (count < 3 || icon == Safe)
                continue;
            total += st.Pays[icon][5 - count];
            mask |= 1 << (icon * 3 + 5 - count);
            if (count == 5 && icon == 0)
                jackpot = true;
        }
        return total;
    }
}
