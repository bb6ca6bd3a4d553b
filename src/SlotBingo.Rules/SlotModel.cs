using System.Numerics;

namespace SlotBingo.Rules;

/// <summary>
/// Every table a game designer tunes: the icon weights, the three safe tables and the credit bands that
/// choose them, the acceptance ranges and thresholds, the pay table, the card prizes, the ball tables of
/// the bonus and the jackpot's reset and share. <see cref="Shipped"/> holds the game's own; a designer's
/// comes from a JSON file (<see cref="SlotModelJson"/>). Never changed once a rules object plays it
/// (<see cref="With"/> makes a changed copy), so engines on several threads share one.
/// </summary>
public sealed partial class SlotModel
{
    public const int Icons = 9;
    public const int SafeCounts = 6;
    public const int Levels = 5;
    public const int Ranges = 3;
    public const int MaxBalls = 15;

    /// <summary>Names of the card prize levels 1 to 5, as the model file writes them.</summary>
    public static readonly string[] LevelNames = ["oneRow", "twoRows", "middleAndCorners", "frame", "fullCard"];
    /// <summary>Names of the three acceptance ranges, as the model file writes them.</summary>
    public static readonly string[] RangeNames = ["high", "medium", "low"];
    /// <summary>Names of the three safe tables, lowest credit band first.</summary>
    public static readonly string[] BandNames = ["easy", "med", "tuff"];

    /// <summary>A name for the reports and the screen's mark; not part of the rules.</summary>
    public string Name { get; set; } = "shipped";

    /// <summary>Weight of each paying icon 0 to 8.</summary>
    public required int[] IconWeights { get; set; }
    /// <summary>Weights of 0 to 5 safe icons, for the easy, med and tuff bands.</summary>
    public required int[][] SafeWeights { get; set; }
    /// <summary>Highest credit (after the price is taken) that draws from the easy table, then the med table.</summary>
    public required uint[] BandUpTo { get; set; }
    /// <summary>The prize ids of each acceptance range, as a mask by prize id.</summary>
    public required int[] RangeMasks { get; set; }
    /// <summary>A screen paying in range i is kept only when a draw from 0 to 99 is above RangeThresholds[i].</summary>
    public required int[] RangeThresholds { get; set; }
    /// <summary>A screen paying nothing with 3 safes or fewer is kept only when a draw from 0 to 99 is above this.</summary>
    public required int NoPrizeThreshold { get; set; }
    /// <summary>Credits per unit of bet of icons 0 to 8 for five, four and three of a kind.</summary>
    public required int[][] PayTable { get; set; }
    /// <summary>Credits per unit of bet of the card patterns of levels 1 to 5.</summary>
    public required int[] CardPrizes { get; set; }
    /// <summary>Chances in 100 of each total of balls (index 0 to 15), with four and with five safes.</summary>
    public required int[] FourSafeBalls { get; set; }
    public required int[] FiveSafeBalls { get; set; }
    /// <summary>The jackpot pool after each win, in whole credits.</summary>
    public required int JackpotResetCredits { get; set; }
    /// <summary>Percent of every wager that goes into the jackpot pool.</summary>
    public required int JackpotSharePercent { get; set; }

    /// <summary>The game's own tables.</summary>
    public static SlotModel Shipped { get; } = BuildShipped();

    static SlotModel BuildShipped()
    {
        var four = new int[MaxBalls + 1];
        four[15] = 7; four[14] = 31; four[13] = 36; four[12] = 26;
        var five = new int[MaxBalls + 1];
        five[15] = 18; five[14] = 36; five[13] = 46;
        return new SlotModel
        {
            IconWeights = [8, 9, 11, 13, 20, 28, 44, 45, 46],
            SafeWeights = [[87, 145, 125, 98, 6, 2], [66, 146, 137, 106, 6, 2], [5, 165, 155, 130, 6, 2]],
            BandUpTo = [2000, 50000],
            RangeMasks = [SlotConf.PrizeGamaH, SlotConf.PrizeGamaM, SlotConf.PrizeGamaL],
            RangeThresholds = [66, 58, 55],
            NoPrizeThreshold = 18,
            PayTable = Enumerable.Range(0, Icons).Select(i => new[] { SlotConf.prizeTable[i, 0], SlotConf.prizeTable[i, 1], SlotConf.prizeTable[i, 2] }).ToArray(),
            CardPrizes = [50, 200, 300, 500, 1000],
            FourSafeBalls = four,
            FiveSafeBalls = five,
            JackpotResetCredits = SlotConf.JackpotMin / 100,
            JackpotSharePercent = 1,
        };
    }

    /// <summary>The jackpot pool after a win, in hundredths of a credit.</summary>
    public uint JackpotReset => (uint)JackpotResetCredits * 100;

    /// <summary>Pay per unit of bet of a prize id (icon × 3 + 5 − count); the safe icon's ids pay nothing.</summary>
    public int Pay(int prizeId) => prizeId < Icons * 3 ? PayTable[prizeId / 3][prizeId % 3] : 0;

    /// <summary>The card pattern's value per unit of bet, by its row in the pattern table.</summary>
    public int PatternValue(int row) => CardPrizes[SlotConf.bingoPrize[row, 2] - 1];

    /// <summary>Chances in 100 of each ball total (index 0 to 15) of a bonus with the given safes.</summary>
    public int[] BallChances(int safes) => safes == 5 ? FiveSafeBalls : FourSafeBalls;

    int[]? patternValues;

    /// <summary>The value of each card pattern row, per unit of bet.</summary>
    public int[] PatternValues => patternValues ??= Enumerable.Range(0, SlotConf.bingoPrize.GetLength(0)).Select(PatternValue).ToArray();

    int[]? cardPays;

    /// <summary>Every card pay per unit of bet that some set of marked cells gives, ascending, 0 first.</summary>
    public int[] CardPays => cardPays ??= ComputeCardPays();

    int[] ComputeCardPays()
    {
        var pays = new SortedSet<int>();
        var bd = new BingoData();
        for (int marks = 0; marks < 1 << 15; marks++)
        {
            bd.maskMark = marks;
            bd.maskPrize = bd.prize = bd.maskPrizeIdx = bd.maskPrizeId = bd.biggerPrizeId = bd.maskGood = bd.maskGoodId = 0;
            Slot.ScorePatterns(bd, this);
            pays.Add(bd.prize);
        }
        return pays.ToArray();
    }

    /// <summary>
    /// A copy with the fields that <paramref name="change"/> sets: the arrays are copied first, so the
    /// change may write into them. The copy is not checked; call <see cref="Validate"/>.
    /// </summary>
    public SlotModel With(Action<SlotModel> change)
    {
        var copy = new SlotModel
        {
            Name = Name,
            IconWeights = (int[])IconWeights.Clone(),
            SafeWeights = SafeWeights.Select(t => (int[])t.Clone()).ToArray(),
            BandUpTo = (uint[])BandUpTo.Clone(),
            RangeMasks = (int[])RangeMasks.Clone(),
            RangeThresholds = (int[])RangeThresholds.Clone(),
            NoPrizeThreshold = NoPrizeThreshold,
            PayTable = PayTable.Select(r => (int[])r.Clone()).ToArray(),
            CardPrizes = (int[])CardPrizes.Clone(),
            FourSafeBalls = (int[])FourSafeBalls.Clone(),
            FiveSafeBalls = (int[])FiveSafeBalls.Clone(),
            JackpotResetCredits = JackpotResetCredits,
            JackpotSharePercent = JackpotSharePercent,
        };
        change(copy);
        return copy;
    }

    /// <summary>Largest weight of one entry and largest sum of a weight table.</summary>
    public const int MaxWeightSum = 1_000_000;
    /// <summary>Largest pay of one line or card pattern per unit of bet: twenty lines at bet 10 stay far inside the credit's range.</summary>
    public const int MaxPay = 1_000_000;

    /// <summary>
    /// The first rule the model breaks, as one line naming the field (as the model file writes it), or
    /// null when the model can be played. The rules rely on what this checks: a middle cell that can
    /// differ from its neighbours, one sum for the three safe tables, chances that add up to 100.
    /// </summary>
    public string? Validate()
    {
        if (IconWeights.Length != Icons)
            return $"iconWeights must have {Icons} entries (icons 0 to 8), not {IconWeights.Length}";
        if (Weights("iconWeights", IconWeights) is { } w)
            return w;
        if (IconWeights.Count(x => x > 0) < 3)
            return "iconWeights needs at least 3 icons with a weight above 0: a reel's middle cell must differ from the cells above and below it";

        if (SafeWeights.Length != BandNames.Length)
            return $"safeTables must have the {BandNames.Length} tables easy, med and tuff";
        for (int b = 0; b < BandNames.Length; b++)
        {
            string field = $"safeTables.{BandNames[b]}.weights";
            if (SafeWeights[b].Length != SafeCounts)
                return $"{field} must have {SafeCounts} entries (0 to 5 safes), not {SafeWeights[b].Length}";
            if (Weights(field, SafeWeights[b]) is { } e)
                return e;
        }
        long[] sums = SafeWeights.Select(t => t.Sum(x => (long)x)).ToArray();
        if (sums[0] != sums[1] || sums[1] != sums[2])
            return $"safeTables: the three tables must have the same sum, not easy {sums[0]}, med {sums[1]}, tuff {sums[2]}";
        if (BandUpTo.Length != 2)
            return "safeTables: easy and med need their upToCredit";
        if (BandUpTo[0] >= BandUpTo[1])
            return $"safeTables.easy.upToCredit ({BandUpTo[0]}) must be below safeTables.med.upToCredit ({BandUpTo[1]})";

        if (RangeMasks.Length != Ranges || RangeThresholds.Length != Ranges)
            return "acceptance must have the three ranges high, medium and low";
        for (int i = 0; i < Ranges; i++)
        {
            if (RangeMasks[i] < 0 || RangeMasks[i] >= 1 << (Icons * 3))
                return $"acceptance.{RangeNames[i]}.prizeIds must be prize ids from 0 to {Icons * 3 - 1}";
            if (Threshold($"acceptance.{RangeNames[i]}.threshold", RangeThresholds[i]) is { } t)
                return t;
        }
        if (Threshold("acceptance.noPrizeThreshold", NoPrizeThreshold) is { } n)
            return n;

        if (PayTable.Length != Icons)
            return $"payTable must have {Icons} rows (icons 0 to 8), not {PayTable.Length}";
        for (int i = 0; i < Icons; i++)
        {
            if (PayTable[i].Length != 3)
                return $"payTable[{i}] must have 3 entries (five, four and three of a kind), not {PayTable[i].Length}";
            for (int k = 0; k < 3; k++)
            {
                if (PayTable[i][k] < 0 || PayTable[i][k] > MaxPay)
                    return $"payTable[{i}][{k}] must be from 0 to {MaxPay}, not {PayTable[i][k]}";
            }
        }

        if (CardPrizes.Length != Levels)
            return $"cardPrizes must have the {Levels} levels {string.Join(", ", LevelNames)}";
        for (int l = 0; l < Levels; l++)
        {
            if (CardPrizes[l] < 0 || CardPrizes[l] > MaxPay)
                return $"cardPrizes.{LevelNames[l]} must be from 0 to {MaxPay}, not {CardPrizes[l]}";
        }

        if (Balls("balls.fourSafes", FourSafeBalls, 4) is { } fb)
            return fb;
        if (Balls("balls.fiveSafes", FiveSafeBalls, 5) is { } fv)
            return fv;

        if (JackpotResetCredits < 1 || JackpotResetCredits > SlotConf.JackpotMax / 100)
            return $"jackpot.resetCredits must be from 1 to {SlotConf.JackpotMax / 100}, not {JackpotResetCredits}";
        if (JackpotSharePercent < 0 || JackpotSharePercent > 100)
            return $"jackpot.sharePercent must be from 0 to 100, not {JackpotSharePercent}";
        return HandTime();
    }

    static string? Weights(string field, int[] weights)
    {
        long sum = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] < 0 || weights[i] > MaxWeightSum)
                return $"{field}[{i}] must be from 0 to {MaxWeightSum}, not {weights[i]}";
            sum += weights[i];
        }
        if (sum < 1)
            return $"{field} must have a sum above 0";
        if (sum > MaxWeightSum)
            return $"{field} must have a sum of at most {MaxWeightSum}, not {sum}";
        return null;
    }

    static string? Threshold(string field, int value) =>
        value is < 0 or > 100 ? $"{field} must be from 0 to 100 (a draw from 0 to 99 above it keeps the screen), not {value}" : null;

    // A safe holds 2 to 5 balls and the card has 15 numbers: four safes give 8 to 15 balls, five 10 to 15.
    static string? Balls(string field, int[] chances, int safes)
    {
        if (chances.Length != MaxBalls + 1)
            return $"{field} must give chances for ball totals up to {MaxBalls}";
        int sum = 0;
        for (int n = 0; n <= MaxBalls; n++)
        {
            if (chances[n] == 0)
                continue;
            if (n < 2 * safes)
                return $"{field}: {n} balls is below the {2 * safes} that {safes} safes hold at least (2 each)";
            if (chances[n] < 0 || chances[n] > 100)
                return $"{field}.{n} must be a chance from 0 to 100, not {chances[n]}";
            sum += chances[n];
        }
        return sum != 100 ? $"{field}: the chances must add up to 100, not {sum}" : null;
    }

    /// <summary>Prize ids of a range mask, ascending.</summary>
    public static IEnumerable<int> PrizeIds(int mask)
    {
        for (int rest = mask; rest != 0; rest &= rest - 1)
            yield return BitOperations.TrailingZeroCount(rest);
    }
}
