/*
 * Prints fixed-width text tables of the bonus card's odds, which BonusOdds computes by counting,
 * so nothing here is random or depends on a run. Write goes through the ball counts, then the
 * numbers of safes, giving the exact odds with both mean pays, and then prints the uniform
 * shuffle's odds in full. The writer stays the caller's and is not closed.
 */
using SlotBingo.Rules;

namespace SlotBingo.Simulator;

/// <summary><c>simulate --exact-bonus</c>: the exact odds of each card pay, by balls and by safes, beside a uniform shuffle's.</summary>
public static class SimulateExact
{
    /// <param name="model">The tables whose card prizes and ball tables are counted; null for the shipped ones.</param>
    public static void Write(TextWriter o, SlotModel? model = null)
    {
        model ??= SlotModel.Shipped;
        var inv = ParSheet.Inv;
        // These pays are the column heads. The odds below are printed by position with no label,
        // so each odds array must follow the order of this one.
        var pays = model.CardPays;
        o.WriteLine("Exact odds of the bonus card's pay (credits per unit of bet), from the ball shuffle as the rules play it:");
        o.WriteLine("two passes of swapping each place with one of the fifteen, counted over all 15^30 draw sequences.");
        o.WriteLine("The last two columns give the mean pay if every set of k cells were equally likely (a uniform shuffle).");
        // Every table's row label fills 15 characters and every odds cell 16, which keeps the
        // columns of all the tables under this header; a change to one width must be made in all
        // of them.
        string header = "balls          " + string.Concat(pays.Select(p => $"{p,16}")) + "      mean pay   uniform mean";
        o.WriteLine(header);
        for (int balls = 11; balls <= 15; balls++)
        {
            var odds = BonusOdds.PayOdds(balls, model: model);
            // Used here for its mean alone; the odds themselves come in the later tables.
            var uniform = BonusOdds.PayOdds(balls, uniform: true, model: model);
            o.WriteLine($"{balls,5}          " + string.Concat(odds.Select(p => $"{p.ToString("0.000000000000", inv),16}"))
                + $"  {BonusOdds.MeanPay(odds, model).ToString("0.000000000", inv),12}  {BonusOdds.MeanPay(uniform, model).ToString("0.000000000", inv),13}");
        }
        o.WriteLine("(11 balls only after a free ball with four safes, 12 with four safes or after a free ball with five.)");
        for (int safes = 4; safes <= 5; safes++)
        {
            var odds = BonusOdds.SafesOdds(safes, model: model);
            var uniform = BonusOdds.SafesOdds(safes, uniform: true, model: model);
            var balls = BonusOdds.BallOdds(safes, model);
            // The array's index is the number of balls and its value the chance of that number.
            // Counts that cannot occur are skipped, and a chance of 0.25 prints as 25%, rounded to
            // a whole percent.
            string mix = string.Join(", ", Enumerable.Range(0, balls.Length).Where(k => balls[k] > 0)
                .Select(k => $"{k} balls {(balls[k] * 100).ToString("0", inv)}%"));
            o.WriteLine($"{safes} safes        " + string.Concat(odds.Select(p => $"{p.ToString("0.000000000000", inv),16}"))
                + $"  {BonusOdds.MeanPay(odds, model).ToString("0.000000000", inv),12}  {BonusOdds.MeanPay(uniform, model).ToString("0.000000000", inv),13}");
            o.WriteLine($"          ({mix}; no free ball before)");
        }
        o.WriteLine("With a uniform shuffle instead (every set of k cells equally likely), the odds would be:");
        // Stops at 13 because the shuffle makes no difference from 14 balls on, as the line after
        // these tables tells the reader.
        for (int balls = 11; balls <= 13; balls++)
        {
            var uniform = BonusOdds.PayOdds(balls, uniform: true, model: model);
            o.WriteLine($"{balls,5} uniform  " + string.Concat(uniform.Select(p => $"{p.ToString("0.000000000000", inv),16}")));
        }
        for (int safes = 4; safes <= 5; safes++)
        {
            var uniform = BonusOdds.SafesOdds(safes, uniform: true, model: model);
            o.WriteLine($"{safes} safes uniform" + string.Concat(uniform.Select(p => $"{p.ToString("0.000000000000", inv),16}")));
        }
        o.WriteLine("(14 and 15 balls are the same either way: one cell left out, or none.)");
        // An upper bound, printed with one decimal and an exponent, so 0.00000000123 would read
        // 1.2e-9.
        o.WriteLine($"The sharing out of the balls runs out of attempts with a probability below {BonusOdds.SharingFailureBound.ToString("0.0e0", inv)}, left out.");
    }
}
