namespace SlotBingo.Rules;

/// <summary>
/// When a run played until its return is known to ±P points may stop. Its interval comes from the hands it
/// played, and a run too short to have seen the jackpot's share of the spread measures an SD many times too
/// small (3.2 stakes a hand at twenty lines where the jackpot makes it 17) and stops long before its interval
/// is honest. So the run stops only when both its own 95% interval, settled, and the interval the jackpot alone
/// guarantees are within ±P: that floor is z × SD / √hands with the SD the jackpot alone gives, from its odds
/// (the weights and the acceptance rule, at a first start's safe table) and what it pays (its reset, and what the
/// pool gains from the wagers over the hands between two jackpots).
/// </summary>
public static class PrecisionRule
{
    /// <summary>The jackpot's part of the SD of the pay per hand, at least, in units of the stake: 0 below twenty lines, where no jackpot comes.</summary>
    public static double JackpotSdFloor(SlotModel model, int lines, int bet, double screensPerHand)
    {
        if (lines < SlotConf.LineMax || screensPerHand <= 0)
            return 0;
        double p = ScreenOdds.LinePrizeShownAndKept(model, ScreenOdds.TableFor(model, SlotConf.initialCredit), 0, lines) * screensPerHand;
        if (p <= 0)
            return 0;
        // A jackpot pays its reset a plus what the pool gained over the gap since the last, b stakes a hand; the
        // gaps are geometric with mean 1 / p, so the mean square of a pay is a² + 2ab / p + 2b² / p².
        double stake = (double)lines * bet;
        double a = model.JackpotResetCredits / stake, g = model.JackpotSharePercent / 100.0 / p;
        return Math.Sqrt(p * (a * a + 2 * a * g + 2 * g * g));
    }

    /// <summary>The half-width of the floor's 95% interval of the return after <paramref name="hands"/> hands.</summary>
    public static double FloorHalfWidth(double sdFloor, long hands) => hands <= 0 ? double.PositiveInfinity : 1.96 * sdFloor / Math.Sqrt(hands);

    /// <summary>The run may stop: its interval settled and within ±<paramref name="precision"/> points, and the floor's too.</summary>
    public static bool Enough(Estimate? interval, long hands, double sdFloor, double precision) =>
        interval is { Settled: true } e && e.HalfWidth * 100 <= precision && FloorHalfWidth(sdFloor, hands) * 100 <= precision;
}
