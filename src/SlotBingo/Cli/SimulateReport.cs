/*
 * Turns the finished counts of a simulator run into a text sheet or a JSON document. From adds the
 * engines up once, and the rate properties and both writers read those sums, while the confidence
 * intervals go back to each engine's own batches. WriteText prints rates for a reader; WriteJson
 * also writes each engine's whole counts, because counts can be added across runs and rates
 * cannot. The writers only read the sheet, so they can run in either order, but the engines must
 * have finished before From is called.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using SlotBingo.Rules;

namespace SlotBingo;

/// <summary>
/// The PAR sheet of a simulator run: hits and share of the return of each paying combination, the
/// shares of lines, card and jackpot, how the bonus card pays beside its exact odds, screens drawn per
/// hand, and the return, hit rate and bonus rate with 95% confidence intervals (<see cref="BatchMeans"/>).
/// Built from the engines' whole counts, so one process and a merge of its shards print the same sheet.
/// </summary>
internal sealed class ParSheet
{
    /// <summary>
    /// Shared by the number formatting here, so that decimals keep a point whatever the machine's
    /// culture; the hand-built JSON arrays depend on it too.
    /// </summary>
    public static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    public const string Format = "slotbingo-simulate/1";

    public required SimulateSettings Settings;
    public required List<EngineResult> Engines;
    public required SlotData Totals;
    public required SimulationStats Stats;
    public required long Screens;

    /// <summary>
    /// Screens and the statistics are added up here while EngineResult.Sum adds the credit and hand
    /// counters, so all three must cover the same list of engines or the rates would mix different
    /// runs.
    /// </summary>
    public static ParSheet From(SimulateSettings s, List<EngineResult> engines)
    {
        var stats = new SimulationStats();
        long screens = 0;
        foreach (var e in engines)
        {
            screens += e.Screens;
            stats.Add(e.Stats);
        }
        return new ParSheet { Settings = s, Engines = engines, Totals = EngineResult.Sum(engines), Stats = stats, Screens = screens };
    }

    /// <summary>
    /// Formatted anew from the summed counters, not kept from a printed line, so it depends on the
    /// totals alone.
    /// </summary>
    string ClosingLine => PayoutSimulator.FormatLine(Totals);
    /// <summary>
    /// What is left of the credits paid once card and jackpot are taken off: 1000 paid with 200
    /// from the card and 50 from the jackpot leaves 750. The three shares printed from these values
    /// therefore add up to the whole.
    /// </summary>
    long LineOut => Totals.creditOut - Totals.creditOutBonus - Totals.creditOutJackpot;
    /// <summary>
    /// The zero tests in these rates matter beyond the look of an empty run: 0/0 would give NaN,
    /// which Utf8JsonWriter refuses to write as a number. The casts to double keep the division
    /// from being a whole-number one.
    /// </summary>
    double Rtp => Totals.creditIn == 0 ? 0 : (double)Totals.creditOut / Totals.creditIn;
    /// <summary>
    /// Counted from the other side, as the hands that were not without a prize: 100 hands with 70
    /// in noPrizeHand give 0.30.
    /// </summary>
    double HitRate => Totals.hands == 0 ? 0 : (double)(Totals.hands - Totals.noPrizeHand) / Totals.hands;
    double BonusRate => Totals.hands == 0 ? 0 : (double)Totals.bonusCount / Totals.hands;
    double ScreensPerHand => Totals.hands == 0 ? 0 : (double)Screens / Totals.hands;
    double OfOut(long credits) => Totals.creditOut == 0 ? 0 : (double)credits / Totals.creditOut;
    double OfIn(long credits) => Totals.creditIn == 0 ? 0 : (double)credits / Totals.creditIn;

    /// <summary>
    /// Hands BatchMeans two lists in the same engine order, the batches and the totals, so entry i
    /// of both belongs to one engine. The rate function picks the figure to take from a batch, and
    /// value is the estimate over the whole run that the interval goes with.
    /// </summary>
    Estimate? Interval(Func<SimulationStats.Batch, double> rate, double value) =>
        BatchMeans.Interval(Engines.Select(e => (IReadOnlyList<SimulationStats.Batch>)e.Stats.batches).ToList(),
            Engines.Select(e => e.Total).ToList(), rate, value);

    /// <summary>
    /// Worked out again at each read, which is why WriteText keeps the three intervals in locals
    /// before using each of them twice.
    /// </summary>
    public Estimate? RtpInterval => Interval(BatchMeans.Return, Rtp);
    Estimate? HitInterval => Interval(BatchMeans.HitRate, HitRate);
    Estimate? BonusInterval => Interval(BatchMeans.BonusRate, BonusRate);

    /// <summary>
    /// Takes a fraction, not a percentage: 0.9612 prints as 96.120%.
    /// </summary>
    static string Pct(double x) => (x * 100).ToString("0.000", Inv) + "%";

    /// <summary>
    /// The half width is a difference between two percentages, so it is given in points: 0.0025
    /// prints as ±0.250 points. Without an interval a note stands in its place, and the estimate
    /// before it is still printed.
    /// </summary>
    static string Ci(Estimate? ci) => ci is { } c
        ? "[" + Pct(c.Low) + ", " + Pct(c.High) + "]  (±" + (c.HalfWidth * 100).ToString("0.000", Inv) + " points"
            + (c.Settled ? "" : "; batches still correlated, run longer") + ")"
        : "[n/a: fewer than 2 batches]";

    /// <summary>
    /// The order of the arms counts: the last one matches any estimate, so the one for replications
    /// has to be tested before it.
    /// </summary>
    static string Method(Estimate? ci) => ci switch
    {
        null => "none",
        { Replications: true } e => $"independent replications: {e.Batches} engines on their own streams, each one observation",
        { } e => $"batch means: {e.Batches} batches of {e.HandsPerBatch} hands, lag-1 autocorrelation {e.Lag1.ToString("0.000", Inv)}",
    };

    public void WriteText(TextWriter o)
    {
        var s = Settings;
        long hands = Totals.hands;
        o.WriteLine();
        // A sheet holding only some of the run's engines says so: 3 engines of a run of 10 print
        // as "streams 3 of 10".
        string streams = Engines.Count == s.Streams ? $"streams {s.Streams}" : $"streams {Engines.Count} of {s.Streams}";
        o.WriteLine($"PAR SHEET  hands {hands}  lines {s.Lines}  bet {s.Bet}  seed {s.Seed}  {streams}");
        o.WriteLine("prize id  icon  count   pays  hits/M hands  share of paid  share of wagered");
        for (int id = 0; id < SimulationStats.PrizeIds; id++)
        {
            // A prize id packs icon and count, three ids to an icon, from five of a kind down to
            // three. Id 7 is icon 2 with count 4, and its pay is prizeTable[2, 1]. WriteJson
            // unpacks ids the same way, so the two must change together.
            int icon = id / 3, count = 5 - id % 3;
            // Multiplying by 1e6 moves the sum to double before the division: 250 hits in 10000000
            // hands give 25.00 per million.
            double perM = hands == 0 ? 0 : Stats.lineHits[id] * 1e6 / hands;
            o.WriteLine(string.Format(Inv, "{0,8}  {1,4}  {2,5}  {3,5}  {4,12:0.00}  {5,13}  {6,16}",
                id, icon, count, SlotConf.prizeTable[icon, id % 3], perM,
                Pct(OfOut(Stats.lineCredits[id])), Pct(OfIn(Stats.lineCredits[id]))));
        }
        o.WriteLine($"line prizes     {Pct(OfOut(LineOut)),9} of paid  {Pct(OfIn(LineOut)),9} of wagered");
        o.WriteLine($"bonus (card)    {Pct(OfOut(Totals.creditOutBonus)),9} of paid  {Pct(OfIn(Totals.creditOutBonus)),9} of wagered");
        o.WriteLine($"jackpot         {Pct(OfOut(Totals.creditOutJackpot)),9} of paid  {Pct(OfIn(Totals.creditOutJackpot)),9} of wagered");
        WriteCardPays(o);
        o.WriteLine($"screens drawn per hand: {ScreensPerHand.ToString("0.0000", Inv)}");
        var rtp = RtpInterval;
        var hit = HitInterval;
        var bonus = BonusInterval;
        o.WriteLine($"return to player: {Pct(Rtp)}  95% CI {Ci(rtp)}");
        o.WriteLine($"hit rate:         {Pct(HitRate)}  95% CI {Ci(hit)}");
        o.WriteLine($"bonus rate:       {Pct(BonusRate)}  95% CI {Ci(bonus)}");
        o.WriteLine($"95% CI, return: {Method(rtp)}");
        o.WriteLine($"95% CI, hit rate: {Method(hit)}");
        o.WriteLine($"95% CI, bonus rate: {Method(bonus)}");
        o.WriteLine("95% CI = estimate +/- t(0.975, n-1) * sd / sqrt(n) over the n observations; batches of 10000 hands are");
        o.WriteLine("joined while their means stay correlated, and engines (threads, shards) are independent of each other.");
        // Goes by the engines actually in the sheet, not by the number of streams in the settings,
        // since the intervals can only use the engines present.
        if (Engines.Count < BatchMeans.MinReplications)
        {
            o.WriteLine($"Fewer than {BatchMeans.MinReplications} engines: a jackpot ties up to a million hands together at bet 1, which the batches");
            o.WriteLine("of one stream cannot hold; for intervals to tune by, run 10 or more threads or shards of 10^7 hands or more each.");
        }
    }

    // Sampled shares of each card pay beside the exact odds, for four and for five safes.
    void WriteCardPays(TextWriter o)
    {
        o.WriteLine("bonus card pays (per unit of bet), sampled share of bonuses [exact]:");
        for (int safes = 4; safes <= 5; safes++)
        {
            long n = 0;
            var counts = new long[SimulationStats.CardPrizes.Length];
            // Adds the counts over the numbers of balls, which leaves one count for each card pay
            // at this number of safes.
            for (int balls = 0; balls < SimulationStats.BallCounts; balls++)
                for (int pay = 0; pay < counts.Length; pay++)
                    counts[pay] += Stats.bonusPays[SimulationStats.PayIndex(safes, balls, pay)];
            // Shares are taken within one number of safes, so the row for four and the row for
            // five each add up to 100% by themselves.
            n = counts.Sum();
            var exact = BonusOdds.SafesOdds(safes);
            var line = new StringBuilder($"  {safes} safes ({n} bonuses):");
            // The sampled counts, CardPrizes and the exact odds are read with the same index, so
            // all three must keep the same order of pays.
            for (int pay = 0; pay < counts.Length; pay++)
                line.Append($"  {SimulationStats.CardPrizes[pay]}: {Pct(n == 0 ? 0 : (double)counts[pay] / n)} [{Pct(exact[pay])}]");
            // Each pay weighted by its count: three bonuses paying 10 and one paying 50 would give
            // (30 + 50) / 4 = 20. A row without bonuses shows 0 beside the exact mean.
            double mean = n == 0 ? 0 : counts.Select((c, i) => (double)c * SimulationStats.CardPrizes[i]).Sum() / n;
            line.Append($"  mean {mean.ToString("0.000", Inv)} [{BonusOdds.MeanPay(exact).ToString("0.000", Inv)}]");
            o.WriteLine(line.ToString());
        }
    }

    /// <summary>
    /// Builds the document in memory and then hands it to the text writer in one piece, because
    /// Utf8JsonWriter writes bytes and not characters.
    /// </summary>
    public void WriteJson(TextWriter o)
    {
        using var stream = new MemoryStream();
        // The inner block must close before the stream is read: disposing the writer flushes what
        // it still buffers, and without that the end of the document would be missing.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            var s = Settings;
            long hands = Totals.hands;
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("lines", s.Lines);
            w.WriteNumber("bet", s.Bet);
            // Written as a string because a 64-bit seed can pass 2^53, above which readers that
            // hold numbers as doubles would change it.
            w.WriteString("seed", s.Seed.ToString(Inv));
            w.WriteNumber("runHands", s.Hands);
            w.WriteNumber("streams", s.Streams);
            w.WriteNumber("handsPerBatch", SimulationStats.BatchHands);
            w.WriteString("closingLine", ClosingLine);
            w.WriteNumber("hands", hands);
            w.WriteNumber("creditIn", Totals.creditIn);
            w.WriteNumber("creditOut", Totals.creditOut);
            w.WriteNumber("creditOutBonus", Totals.creditOutBonus);
            w.WriteNumber("creditOutJackpot", Totals.creditOutJackpot);
            w.WriteNumber("noPrizeHand", Totals.noPrizeHand);
            w.WriteNumber("bonusCount", Totals.bonusCount);
            w.WriteNumber("jackpotCount", Totals.jackpotCount);
            w.WriteNumber("screens", Screens);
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
                w.WriteNumber("credits", Stats.lineCredits[id]);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("bonusPays");
            for (int safes = 4; safes <= 5; safes++)
                for (int balls = 0; balls < SimulationStats.BallCounts; balls++)
                    for (int pay = 0; pay < SimulationStats.CardPrizes.Length; pay++)
                    {
                        long n = Stats.bonusPays[SimulationStats.PayIndex(safes, balls, pay)];
                        // Combinations that did not occur are left out, so a reader has to take a
                        // missing one as zero.
                        if (n == 0)
                            continue;
                        w.WriteStartObject();
                        w.WriteNumber("safes", safes);
                        w.WriteNumber("balls", balls);
                        w.WriteNumber("perUnitBet", SimulationStats.CardPrizes[pay]);
                        w.WriteNumber("bonuses", n);
                        w.WriteEndObject();
                    }
            w.WriteEndArray();
            // Rates for reading; the counts above and below are what a merge adds up.
            w.WriteStartObject("rates");
            w.WriteNumber("screensPerHand", ScreensPerHand);
            WriteEstimate(w, "returnToPlayer", Rtp, RtpInterval);
            WriteEstimate(w, "hitRate", HitRate, HitInterval);
            WriteEstimate(w, "bonusRate", BonusRate, BonusInterval);
            w.WriteEndObject();
            w.WriteStartArray("engines");
            foreach (var e in Engines)
                WriteEngine(w, e);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        o.WriteLine(Encoding.UTF8.GetString(stream.ToArray()));
    }

    static void WriteEngine(Utf8JsonWriter w, EngineResult e)
    {
        w.WriteStartObject();
        // The stream number tells engines apart, so each one's counts can still be recognised when
        // results are put together.
        w.WriteNumber("stream", e.Stream);
        w.WriteNumber("hands", e.Hands);
        w.WriteNumber("creditIn", e.CreditIn);
        w.WriteNumber("creditOut", e.CreditOut);
        w.WriteNumber("creditOutBonus", e.CreditOutBonus);
        w.WriteNumber("creditOutJackpot", e.CreditOutJackpot);
        w.WriteNumber("noPrizeHand", e.NoPrizeHand);
        w.WriteNumber("bonusCount", e.BonusCount);
        w.WriteNumber("jackpotCount", e.JackpotCount);
        w.WriteNumber("screens", e.Screens);
        WriteCompact(w, "lineHits", e.Stats.lineHits);
        WriteCompact(w, "lineCredits", e.Stats.lineCredits);
        WriteCompact(w, "bonusPays", e.Stats.bonusPays);
        // Each batch of handsPerBatch hands: wagered, paid, hits, bonuses.
        var sb = new StringBuilder("[");
        for (int i = 0; i < e.Stats.batches.Count; i++)
        {
            // The four numbers have no names in the output, so their order is part of the format
            // and a reader must follow the same one.
            var b = e.Stats.batches[i];
            sb.Append(i == 0 ? "" : ",").Append('[').Append(b.CreditIn.ToString(Inv)).Append(',').Append(b.CreditOut.ToString(Inv))
                .Append(',').Append(b.Hits.ToString(Inv)).Append(',').Append(b.Bonuses.ToString(Inv)).Append(']');
        }
        w.WritePropertyName("batches");
        w.WriteRawValue(sb.Append(']').ToString());
        w.WriteEndObject();
    }

    /// <summary>
    /// Raw values are written just as given, which keeps a long array on one line where the
    /// indented writer would give each number its own. An empty array comes out as [].
    /// </summary>
    static void WriteCompact(Utf8JsonWriter w, string name, long[] values)
    {
        w.WritePropertyName(name);
        w.WriteRawValue("[" + string.Join(',', values.Select(v => v.ToString(Inv))) + "]");
    }

    /// <summary>
    /// Without an interval both bounds are written as null, but observations, handsPerObservation
    /// and settled are absent altogether, so a reader must test for them.
    /// </summary>
    static void WriteEstimate(Utf8JsonWriter w, string name, double value, Estimate? ci)
    {
        w.WriteStartObject(name);
        w.WriteNumber("value", value);
        if (ci is { } c)
        {
            w.WriteNumber("ci95Low", c.Low);
            w.WriteNumber("ci95High", c.High);
            w.WriteNumber("observations", c.Batches);
            w.WriteNumber("handsPerObservation", c.HandsPerBatch);
            w.WriteBoolean("settled", c.Settled);
        }
        else
        {
            w.WriteNull("ci95Low");
            w.WriteNull("ci95High");
        }
        w.WriteEndObject();
    }
}
