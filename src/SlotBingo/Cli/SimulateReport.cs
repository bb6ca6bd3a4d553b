using System.Globalization;
using System.Text.Json;
using SlotBingo.Rules;

namespace SlotBingo;

/// <summary>
/// The PAR sheet of a simulator run: hits and share of the return of each paying combination, the
/// shares of lines, card and jackpot, how the bonus card pays, screens drawn per hand, and the return
/// and hit rate with 95% confidence intervals.
/// </summary>
/// <remarks>
/// Confidence intervals come from batch means: the run is cut into batches of equal hands (about a
/// hundred in all), each batch gives its own return and hit rate, and the interval is the mean of the
/// batches ± t(0.975, batches − 1) × their standard deviation / √batches. Batches of many hands are
/// nearly independent and nearly normal even though single hands are not; a rare jackpot still widens
/// the return's interval, which is honest.
/// </remarks>
internal sealed class ParSheet
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public required SimulateSettings Settings;
    public required string ClosingLine;
    public required SlotData Totals;
    public required SimulationStats Stats;
    public required long Screens;
    public required int BatchHands;

    public static ParSheet From(SimulateSettings s, SimulateRunner.Engine[] engines, string closing, int batchHands)
    {
        var totals = SimulateRunner.Sum(engines);
        var stats = new SimulationStats(batchHands);
        long screens = 0;
        foreach (var e in engines)
        {
            screens += e.Slot.screenCount;
            if (e.Stats != null)
                stats.Merge(e.Stats);
        }
        return new ParSheet { Settings = s, ClosingLine = closing, Totals = totals, Stats = stats, Screens = screens, BatchHands = batchHands };
    }

    long LineOut => Totals.creditOut - Totals.creditOutBonus - Totals.creditOutJackpot;
    double Rtp => Totals.creditIn == 0 ? 0 : (double)Totals.creditOut / Totals.creditIn;
    double HitRate => Totals.hands == 0 ? 0 : (double)(Totals.hands - Totals.noPrizeHand) / Totals.hands;
    double ScreensPerHand => Totals.hands == 0 ? 0 : (double)Screens / Totals.hands;
    double OfOut(long credits) => Totals.creditOut == 0 ? 0 : (double)credits / Totals.creditOut;
    double OfIn(long credits) => Totals.creditIn == 0 ? 0 : (double)credits / Totals.creditIn;
    long BonusesPaid => Stats.cardPrizeCounts.Sum();

    (double Low, double High)? Interval(Func<SimulationStats.Batch, double> value)
    {
        var b = Stats.batches;
        if (b.Count < 2)
            return null;
        double mean = b.Average(value);
        double var = b.Sum(x => (value(x) - mean) * (value(x) - mean)) / (b.Count - 1);
        double half = StudentT975(b.Count - 1) * Math.Sqrt(var / b.Count);
        return (mean - half, mean + half);
    }

    (double Low, double High)? RtpInterval => Interval(x => (double)x.CreditOut / x.CreditIn);
    (double Low, double High)? HitInterval => Interval(x => (double)x.Hits / x.Hands);

    // 97.5% quantile of Student's t by its Cornish-Fisher expansion around the normal; within 0.002 from 5 degrees of freedom.
    static double StudentT975(int df)
    {
        const double z = 1.959963984540054;
        double z3 = z * z * z, z5 = z3 * z * z, z7 = z5 * z * z;
        double n = df;
        return z + (z3 + z) / (4 * n) + (5 * z5 + 16 * z3 + 3 * z) / (96 * n * n)
            + (3 * z7 + 19 * z5 + 17 * z3 - 15 * z) / (384 * n * n * n);
    }

    static string Pct(double x) => (x * 100).ToString("0.000", Inv) + "%";

    static string Ci((double Low, double High)? ci) =>
        ci is { } c ? "[" + Pct(c.Low) + ", " + Pct(c.High) + "]" : "[n/a: fewer than 2 batches]";

    public void WriteText(TextWriter o)
    {
        var s = Settings;
        long hands = Totals.hands;
        o.WriteLine();
        o.WriteLine($"PAR SHEET  hands {hands}  lines {s.Lines}  bet {s.Bet}  seed {s.Seed}  engines {Math.Min(s.Threads, (int)Math.Min(int.MaxValue, s.Hands))}");
        o.WriteLine("prize id  icon  count   pays  hits/M hands  share of paid  share of wagered");
        for (int id = 0; id < SimulationStats.PrizeIds; id++)
        {
            int icon = id / 3, count = 5 - id % 3;
            double perM = hands == 0 ? 0 : Stats.lineHits[id] * 1e6 / hands;
            o.WriteLine(string.Format(Inv, "{0,8}  {1,4}  {2,5}  {3,5}  {4,12:0.00}  {5,13}  {6,16}",
                id, icon, count, SlotConf.prizeTable[icon, id % 3], perM,
                Pct(OfOut(Stats.lineCredits[id])), Pct(OfIn(Stats.lineCredits[id]))));
        }
        o.WriteLine($"line prizes     {Pct(OfOut(LineOut)),9} of paid  {Pct(OfIn(LineOut)),9} of wagered");
        o.WriteLine($"bonus (card)    {Pct(OfOut(Totals.creditOutBonus)),9} of paid  {Pct(OfIn(Totals.creditOutBonus)),9} of wagered");
        o.WriteLine($"jackpot         {Pct(OfOut(Totals.creditOutJackpot)),9} of paid  {Pct(OfIn(Totals.creditOutJackpot)),9} of wagered");
        o.Write("bonus card pays (per unit of bet, share of bonuses):");
        long bonuses = BonusesPaid;
        for (int i = 0; i < SimulationStats.CardPrizes.Length; i++)
            o.Write($"  {SimulationStats.CardPrizes[i]}: {Pct(bonuses == 0 ? 0 : (double)Stats.cardPrizeCounts[i] / bonuses)}");
        o.WriteLine($"  ({bonuses} bonuses)");
        o.WriteLine($"screens drawn per hand: {ScreensPerHand.ToString("0.0000", Inv)}");
        o.WriteLine($"return to player: {Pct(Rtp)}  95% CI {Ci(RtpInterval)}");
        o.WriteLine($"hit rate:         {Pct(HitRate)}  95% CI {Ci(HitInterval)}");
        o.WriteLine($"95% CI by batch means: {Stats.batches.Count} batches of {BatchHands} hands, mean +/- t(0.975, batches-1) * sd / sqrt(batches)");
    }

    public void WriteJson(TextWriter o)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            var s = Settings;
            long hands = Totals.hands;
            w.WriteStartObject();
            w.WriteNumber("hands", hands);
            w.WriteNumber("lines", s.Lines);
            w.WriteNumber("bet", s.Bet);
            w.WriteString("seed", s.Seed.ToString(Inv));
            w.WriteNumber("threads", s.Threads);
            w.WriteString("closingLine", ClosingLine);
            w.WriteNumber("creditIn", Totals.creditIn);
            w.WriteNumber("creditOut", Totals.creditOut);
            w.WriteNumber("creditOutBonus", Totals.creditOutBonus);
            w.WriteNumber("creditOutJackpot", Totals.creditOutJackpot);
            w.WriteNumber("noPrizeHand", Totals.noPrizeHand);
            w.WriteNumber("bonusCount", Totals.bonusCount);
            w.WriteNumber("jackpotCount", Totals.jackpotCount);
            w.WriteStartArray("prizes");
            for (int id = 0; id < SimulationStats.PrizeIds; id++)
            {
                int icon = id / 3;
                w.WriteStartObject();
                w.WriteNumber("prizeId", id);
                w.WriteNumber("icon", icon);
                w.WriteNumber("count", 5 - id % 3);
                w.WriteNumber("pays", SlotConf.prizeTable[icon, id % 3]);
                w.WriteNumber("hits", Stats.lineHits[id]);
                w.WriteNumber("hitsPerMillionHands", hands == 0 ? 0 : Stats.lineHits[id] * 1e6 / hands);
                w.WriteNumber("credits", Stats.lineCredits[id]);
                w.WriteNumber("shareOfPaid", OfOut(Stats.lineCredits[id]));
                w.WriteNumber("shareOfWagered", OfIn(Stats.lineCredits[id]));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("shareOfPaid");
            w.WriteNumber("lines", OfOut(LineOut));
            w.WriteNumber("bonus", OfOut(Totals.creditOutBonus));
            w.WriteNumber("jackpot", OfOut(Totals.creditOutJackpot));
            w.WriteEndObject();
            w.WriteStartObject("shareOfWagered");
            w.WriteNumber("lines", OfIn(LineOut));
            w.WriteNumber("bonus", OfIn(Totals.creditOutBonus));
            w.WriteNumber("jackpot", OfIn(Totals.creditOutJackpot));
            w.WriteEndObject();
            w.WriteStartArray("bonusCardPays");
            long bonuses = BonusesPaid;
            for (int i = 0; i < SimulationStats.CardPrizes.Length; i++)
            {
                w.WriteStartObject();
                w.WriteNumber("perUnitBet", SimulationStats.CardPrizes[i]);
                w.WriteNumber("bonuses", Stats.cardPrizeCounts[i]);
                w.WriteNumber("share", bonuses == 0 ? 0 : (double)Stats.cardPrizeCounts[i] / bonuses);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("screensPerHand", ScreensPerHand);
            WriteEstimate(w, "returnToPlayer", Rtp, RtpInterval);
            WriteEstimate(w, "hitRate", HitRate, HitInterval);
            w.WriteStartObject("confidenceInterval");
            w.WriteString("method", "batch means: mean of batches +/- t(0.975, batches-1) * sd / sqrt(batches)");
            w.WriteNumber("level", 0.95);
            w.WriteNumber("batches", Stats.batches.Count);
            w.WriteNumber("handsPerBatch", BatchHands);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        o.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    static void WriteEstimate(Utf8JsonWriter w, string name, double value, (double Low, double High)? ci)
    {
        w.WriteStartObject(name);
        w.WriteNumber("value", value);
        if (ci is { } c)
        {
            w.WriteNumber("ci95Low", c.Low);
            w.WriteNumber("ci95High", c.High);
        }
        else
        {
            w.WriteNull("ci95Low");
            w.WriteNull("ci95High");
        }
        w.WriteEndObject();
    }
}
