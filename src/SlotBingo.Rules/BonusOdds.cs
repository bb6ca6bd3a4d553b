namespace SlotBingo.Rules;

/// <summary>
/// The exact distribution of the bonus card's pay. The balls of a bonus are the card's own numbers, so a
/// bonus of k balls marks the cells whose balls the shuffle put in the first k places. The shuffle swaps
/// each place j, in two passes, with a place drawn uniformly from all fifteen; that is not a uniform
/// shuffle (15^30 equally likely draw sequences cannot spread evenly over 15! orders), so the marked set
/// is not a uniform k-subset. The set is followed exactly instead: the marked cells are the first k places
/// carried back through the swaps in reverse order (each swap is its own inverse), and one swap moves a
/// set to another by looking only at whether its two places are in it, so the sets form a chain of
/// 2^15 states whose 30 steps are counted in whole numbers.
/// </summary>
public static class BonusOdds
{
    public const int Cells = 15;
    public const int Passes = 2;

    /// <summary>15^30, the number of equally likely draw sequences of the shuffle.</summary>
    public static readonly UInt128 Outcomes = Power(Cells, Passes * Cells);

    /// <summary>
    /// For each set of cells (a mask), how many of the <paramref name="cells"/>^(passes × cells) draw
    /// sequences mark exactly that set with the first <paramref name="balls"/> balls.
    /// </summary>
    public static UInt128[] MarkedSets(int balls, int cells = Cells, int passes = Passes)
    {
        var current = new UInt128[1 << cells];
        var next = new UInt128[1 << cells];
        current[(1 << balls) - 1] = 1;
        // The last swap acts first on the set of places.
        for (int step = passes * cells - 1; step >= 0; step--)
        {
            int j = step % cells;
            Array.Clear(next);
            for (int set = 0; set < current.Length; set++)
            {
                var n = current[set];
                if (n == UInt128.Zero)
                    continue;
                int inJ = (set >> j) & 1;
                for (int r = 0; r < cells; r++)
                {
                    // Swapping a place in the set with one outside moves the set; otherwise it stays.
                    int moved = ((set >> r) & 1) == inJ ? set : set ^ (1 << j) ^ (1 << r);
                    next[moved] += n;
                }
            }
            (current, next) = (next, current);
        }
        return current;
    }

    /// <summary>Card pay per unit of bet of a set of marked cells, with the model's card prizes (the shipped ones by default).</summary>
    public static int CardPay(int marks, SlotModel? model = null)
    {
        var bd = new BingoData { maskMark = marks };
        Slot.ScorePatterns(bd, model ?? SlotModel.Shipped);
        return bd.prize;
    }

    /// <summary>
    /// Probability of each card pay of the model's <see cref="SlotModel.CardPays"/> after <paramref name="balls"/>
    /// balls: from the shuffle as played, or with every k-subset equally likely when <paramref name="uniform"/>.
    /// </summary>
    public static double[] PayOdds(int balls, bool uniform = false, SlotModel? model = null)
    {
        model ??= SlotModel.Shipped;
        var odds = new double[model.CardPays.Length];
        if (uniform)
        {
            double subsets = Choose(Cells, balls);
            for (int set = 0; set < 1 << Cells; set++)
            {
                if (System.Numerics.BitOperations.PopCount((uint)set) == balls)
                    odds[PayIndex(model, CardPay(set, model))] += 1 / subsets;
            }
            return odds;
        }
        var counts = new UInt128[odds.Length];
        var sets = MarkedSets(balls);
        for (int set = 0; set < sets.Length; set++)
        {
            if (sets[set] != UInt128.Zero)
                counts[PayIndex(model, CardPay(set, model))] += sets[set];
        }
        for (int i = 0; i < odds.Length; i++)
            odds[i] = Ratio(counts[i], Outcomes);
        return odds;
    }

    /// <summary>
    /// Balls a bonus brings with four or five safes, as the rules draw them (no free ball taken before):
    /// the probability of each total 0 to 15 (12 to 15 with the shipped tables). The sharing out of the
    /// balls over the safes cannot run out of attempts but with a probability below
    /// <see cref="SharingFailureBound"/>, which is left out.
    /// </summary>
    public static double[] BallOdds(int safes, SlotModel? model = null) =>
        (model ?? SlotModel.Shipped).BallChances(safes).Select(c => c / 100.0).ToArray();

    /// <summary>
    /// A bound on the chance that the 1001 attempts of the sharing out leave a ball ungiven: while a
    /// ball is left some safe has room (four safes hold up to 20), so each attempt succeeds with at least
    /// 1/5, and at most 7 must succeed: P(Binomial(1001, 1/5) ≤ 6).
    /// </summary>
    public static double SharingFailureBound
    {
        get
        {
            double sum = 0;
            for (int k = 0; k <= 6; k++)
                sum += Math.Exp(LogChoose(1001, k) + k * Math.Log(0.2) + (1001 - k) * Math.Log(0.8));
            return sum;
        }
    }

    /// <summary>Mean card pay per unit of bet of a pay distribution over the model's card pays.</summary>
    public static double MeanPay(double[] odds, SlotModel? model = null)
    {
        var pays = (model ?? SlotModel.Shipped).CardPays;
        double mean = 0;
        for (int i = 0; i < odds.Length; i++)
            mean += odds[i] * pays[i];
        return mean;
    }

    /// <summary>Pay distribution of a bonus with the given safes, mixing the ball counts.</summary>
    public static double[] SafesOdds(int safes, bool uniform = false, SlotModel? model = null)
    {
        model ??= SlotModel.Shipped;
        var balls = BallOdds(safes, model);
        var odds = new double[model.CardPays.Length];
        for (int k = 0; k < balls.Length; k++)
        {
            if (balls[k] == 0)
                continue;
            var pay = PayOdds(k, uniform, model);
            for (int i = 0; i < odds.Length; i++)
                odds[i] += balls[k] * pay[i];
        }
        return odds;
    }

    static int PayIndex(SlotModel model, int pay) => Array.IndexOf(model.CardPays, pay);

    // The 128-bit counts carried into a double by their top bits: exact to the double's precision.
    static double Ratio(UInt128 a, UInt128 b) => (double)a / (double)b;

    static UInt128 Power(int b, int e)
    {
        UInt128 x = 1;
        for (int i = 0; i < e; i++)
            x *= (UInt128)b;
        return x;
    }

    static double Choose(int n, int k) => Math.Round(Math.Exp(LogChoose(n, k)));

    static double LogChoose(int n, int k)
    {
        double s = 0;
        for (int i = 0; i < k; i++)
            s += Math.Log(n - i) - Math.Log(i + 1);
        return s;
    }
}
