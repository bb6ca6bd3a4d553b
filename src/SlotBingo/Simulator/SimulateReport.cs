using System.Globalization;
using System.Text;
using System.Text.Json;
using SlotBingo.Rules;

namespace SlotBingo.Simulator;

/// <summary>
/// The PAR sheet of a simulator run: hits and share of the return of each paying combination, the return
/// by source (lines, card, jackpot, free ball) with intervals, how the bonus card pays beside its exact
/// odds, the standard deviation and volatility index of the pay per hand, the pay bands, the largest win
/// seen and possible, the hands between bonuses and jackpots, the return with the credit held in each
/// safe table's band, and the return, hit rate and bonus rate with 95% confidence intervals
/// (<see cref="BatchMeans"/>). Built from the engines' whole counts, so one process and a merge of its
/// shards print the same sheet.
/// </summary>
internal sealed class ParSheet
{
    public static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>z of the two-sided 90% and 95% normal intervals, for the volatility index.</summary>
    public const double Z90 = 1.645, Z95 = 1.96;

    public required SimulateSettings Settings;
    public required List<EngineResult> Engines;
    /// <summary>The band runs' engines, any band.</summary>
    public required List<EngineResult> BandEngines;
    public required SlotData Totals;
    public required SimulationStats Stats;
    public required long Screens;
    /// <summary>Streams of the run that are not in these engines (a partial merge).</summary>
    public IReadOnlyList<int> MissingStreams = [];

    /// <param name="summed">The engines' statistics added up already (a merge keeps only their batches); null adds them here.</param>
    /// <param name="bandSums">The same for each band's runs, by band.</param>
    public static ParSheet From(SimulateSettings s, List<EngineResult> engines, List<EngineResult>? bandEngines = null,
        SimulationStats? summed = null, SimulationStats[]? bandSums = null)
    {
        var stats = summed ?? new SimulationStats(s.Model);
        long screens = 0;
        foreach (var e in engines)
        {
            screens += e.Screens;
            if (summed == null)
                stats.Add(e.Stats);
        }
        var present = engines.Select(e => e.Stream).ToHashSet();
        return new ParSheet
        {
            Settings = s, Engines = engines, BandEngines = bandEngines ?? [], Totals = EngineResult.Sum(engines), Stats = stats, Screens = screens,
            MissingStreams = Enumerable.Range(0, s.Streams).Where(k => !present.Contains(k)).ToList(), bandStats = bandSums,
        };
    }

    SimulationStats[]? bandStats;

    /// <summary>The sheet of one band's runs, or null when the band was not played.</summary>
    public ParSheet? Band(CreditBand band)
    {
        var engines = BandEngines.Where(e => e.Band == band.Index).OrderBy(e => e.Stream).ToList();
        return engines.Count == 0 ? null : From(Settings with { Hands = Settings.BandHands }, engines, summed: bandStats?[band.Index]);
    }

    public string ClosingLine => PayoutSimulator.FormatLine(Totals);
    long Stake => (long)Settings.Lines * Settings.Bet;
    public long LineOut => Totals.creditOut - Totals.creditOutBonus - Totals.creditOutJackpot;
    public double Rtp => Totals.creditIn == 0 ? 0 : (double)Totals.creditOut / Totals.creditIn;
    public double HitRate => Totals.hands == 0 ? 0 : (double)(Totals.hands - Totals.noPrizeHand) / Totals.hands;
    public double BonusRate => Totals.hands == 0 ? 0 : (double)Totals.bonusCount / Totals.hands;
    public double ScreensPerHand => Totals.hands == 0 ? 0 : (double)Screens / Totals.hands;
    double OfOut(long credits) => Totals.creditOut == 0 ? 0 : (double)credits / Totals.creditOut;
    public double OfIn(long credits) => Totals.creditIn == 0 ? 0 : (double)credits / Totals.creditIn;

    /// <summary>Hands whose whole pay is known (all but a bonus still open at the end).</summary>
    public long PayHands => Stats.PayHands;
    /// <summary>Mean pay per hand in units of the stake.</summary>
    public double MeanPay => PayHands == 0 ? 0 : (double)Stats.paySum / PayHands / Stake;
    /// <summary>Standard deviation of the pay per hand in units of the stake (n − 1 in the denominator).</summary>
    public double PaySd => Sd(Stats.paySum, Stats.paySquares);
    public double Vi90 => Z90 * PaySd;
    public double Vi95 => Z95 * PaySd;
    /// <summary>The mean and standard deviation of the pay per hand leaving out the progressive jackpot: the spread of
    /// a session that wins none, which is nearly every session (the jackpot's pool alone makes most of the SD).</summary>
    public double MeanPayWithoutJackpot => PayHands == 0 ? 0 : (double)Stats.paySumWithoutJackpot / PayHands / Stake;
    public double PaySdWithoutJackpot => Sd(Stats.paySumWithoutJackpot, Stats.paySquaresWithoutJackpot);
    public double Vi90WithoutJackpot => Z90 * PaySdWithoutJackpot;
    public double Vi95WithoutJackpot => Z95 * PaySdWithoutJackpot;

    double Sd(long sum, Int128 squares)
    {
        long n = PayHands;
        if (n < 2)
            return 0;
        double mean = (double)sum / n;
        double variance = ((double)squares - n * mean * mean) / (n - 1);
        return Math.Sqrt(Math.Max(0, variance)) / Stake;
    }
    public double LargestSeen => (double)Stats.largestPay / Stake;
    /// <summary>Mean hands from one bonus to the next, or from one jackpot to the next; null when none came.</summary>
    public double? HandsPerBonus => Totals.bonusCount == 0 ? null : (double)Totals.hands / Totals.bonusCount;
    public double? HandsPerJackpot => Totals.jackpotCount == 0 ? null : (double)Totals.hands / Totals.jackpotCount;

    MaxPay? maxPay;
    /// <summary>The most one hand can pay at this run's lines and bet, from the tables.</summary>
    public MaxPay Largest => maxPay ??= MaxPayout.Find(Settings.Lines, Settings.Bet, Settings.Model);

    /// <summary>The safe table the odds are taken at: the one a first start's credit draws from.</summary>
    public int OddsTable => ScreenOdds.TableFor(Settings.Model, SlotConf.initialCredit);
    public string OddsTableName => CreditBand.For(Settings.Model)[OddsTable].Name;

    /// <summary>
    /// Hands per hand that shows <see cref="Largest"/>'s screen on the played lines (and, with a card, deals the full
    /// card), from the weights and the acceptance rule with this run's screens per hand; null before any hand.
    /// </summary>
    public double? LargestOneIn
    {
        get
        {
            if (ScreensPerHand == 0)
                return null;
            var m = Largest;
            double p = ScreenOdds.ShownAndKept(Settings.Model, OddsTable, m.Screen, Settings.Lines) * ScreensPerHand;
            if (m.Card > 0)
            {
                int safes = m.Screen.Cast<byte>().Count(c => c == SlotConf.IconBonus);
                var exact = BonusOdds.SafesOdds(Math.Min(safes, 5), model: Settings.Model);
                p *= exact[Array.IndexOf(Stats.cardPrizes, Stats.cardPrizes.Max())];
            }
            return p > 0 ? 1 / p : null;
        }
    }

    /// <summary>
    /// The line prize of the highest pay that a hand shows more often than once in 10^8 hands, with its hands per
    /// hit (about: the chances of each played line summed, kept by the prize's own range); null before any hand.
    /// </summary>
    public (int PrizeId, long Credits, double OneIn)? LargestLikely
    {
        get
        {
            if (ScreensPerHand == 0)
                return null;
            (int, long, double)? best = null;
            for (int id = 0; id < SimulationStats.PrizeIds; id++)
            {
                long credits = (long)Settings.Model.Pay(id) * Settings.Bet;
                if (credits == 0 || best is { } b && b.Item2 >= credits)
                    continue;
                double p = ScreenOdds.LinePrizeShownAndKept(Settings.Model, OddsTable, id, Settings.Lines) * ScreensPerHand;
                if (p > 1e-8)
                    best = (id, credits, 1 / p);
            }
            return best;
        }
    }

    /// <summary>"1 in N" for odds that may be far beyond a million: "1 in 3.1 x 10^22".</summary>
    public static string OneInFar(double n)
    {
        if (n < 1e7)
            return "1 in " + n.ToString(n >= 100 ? "#,0" : "0.00", Inv);
        int exponent = (int)Math.Floor(Math.Log10(n));
        return "1 in " + (n / Math.Pow(10, exponent)).ToString("0.0", Inv) + " x 10^" + exponent.ToString(Inv);
    }

    /// <summary>The pay bands' names, lowest first.</summary>
    public static readonly string[] PayBandNames =
        ["0", "above 0, below 1x", "1x", "above 1x to 2x", "2x to 5x", "5x to 10x", "10x to 20x", "20x to 50x", "50x to 100x", "100x to 500x", "above 500x"];

    Estimate? Interval(Func<SimulationStats.Batch, double> rate, double value) =>
        BatchMeans.Interval(Engines.Select(e => (IReadOnlyList<SimulationStats.Batch>)e.Stats.batches).ToList(),
            Engines.Select(e => e.Total).ToList(), rate, value);

    public Estimate? RtpInterval => Interval(BatchMeans.Return, Rtp);
    public Estimate? HitInterval => Interval(BatchMeans.HitRate, HitRate);
    public Estimate? BonusInterval => Interval(BatchMeans.BonusRate, BonusRate);

    /// <summary>The return by source: name, credits paid, its share of the wagers and its interval.</summary>
    public IEnumerable<(string Name, long Credits, double Return, Estimate? Ci)> Sources()
    {
        yield return ("lines", LineOut, OfIn(LineOut),
            Interval(b => (double)(b.CreditOut - b.CreditOutBonus - b.CreditOutJackpot) / b.CreditIn, OfIn(LineOut)));
        yield return ("card", Totals.creditOutBonus, OfIn(Totals.creditOutBonus),
            Interval(b => (double)b.CreditOutBonus / b.CreditIn, OfIn(Totals.creditOutBonus)));
        yield return ("jackpot", Totals.creditOutJackpot, OfIn(Totals.creditOutJackpot),
            Interval(b => (double)b.CreditOutJackpot / b.CreditIn, OfIn(Totals.creditOutJackpot)));
        // The free ball is a rewarded advertisement's prize, which the simulator never watches.
        yield return ("free ball", 0, 0, Interval(_ => 0, 0));
    }

    /// <summary>"1 in N" of a count among the hands, or "never" for none.</summary>
    public static string OneIn(long count, long hands) =>
        count == 0 ? "never" : "1 in " + ((double)hands / count).ToString(hands / count >= 100 ? "#,0" : "0.00", Inv);

    static string Pct(double x) => (x * 100).ToString("0.000", Inv) + "%";

    // A share that may be far below a thousandth of a percent: three significant digits there.
    static string Share(double x) => x == 0 || x >= 1e-5 ? Pct(x) : Percent(x * 100);

    /// <summary>A percentage with three significant digits however small: 0.000000500%.</summary>
    public static string Percent(double percent) =>
        percent <= 0 ? "0%" : percent.ToString("F" + Math.Max(0, 2 - (int)Math.Floor(Math.Log10(percent))), Inv) + "%";

    static string Ci(Estimate? ci) => ci is { } c
        ? "[" + Pct(c.Low) + ", " + Pct(c.High) + "]  (±" + (c.HalfWidth * 100).ToString("0.000", Inv) + " points"
            + (c.Settled ? "" : "; batches still correlated, run longer") + ")"
        : "[n/a: fewer than 2 batches]";

    static string Method(Estimate? ci) => ci switch
    {
        null => "none",
        { Replications: true } e => $"independent replications: {e.Batches} engines on their own streams, each one observation",
        { } e => $"batch means: {e.Batches} batches of {e.HandsPerBatch} hands, lag-1 autocorrelation {e.Lag1.ToString("0.000", Inv)}",
    };

    /// <summary>What a partial merge prints where the closing line would stand.</summary>
    public string PartialLine => $"PARTIAL: {MissingStreams.Count} of {Settings.Streams} streams missing ("
        + string.Join(", ", MissingStreams.Take(20)) + (MissingStreams.Count > 20 ? ", ..." : "") + "); not the run's closing line";

    public void WriteText(TextWriter o)
    {
        var s = Settings;
        long hands = Totals.hands;
        o.WriteLine();
        string streams = MissingStreams.Count == 0 ? $"streams {s.Streams}" : $"streams {s.Streams - MissingStreams.Count} of {s.Streams}";
        o.WriteLine($"PAR SHEET  hands {hands}  lines {s.Lines}  bet {s.Bet}  seed {s.Seed}  {streams}");
        o.WriteLine("prize id  icon  count   pays  hits/M hands  share of paid  share of wagered");
        for (int id = 0; id < SimulationStats.PrizeIds; id++)
        {
            int icon = id / 3, count = 5 - id % 3;
            double perM = hands == 0 ? 0 : Stats.lineHits[id] * 1e6 / hands;
            o.WriteLine(string.Format(Inv, "{0,8}  {1,4}  {2,5}  {3,5}  {4,12:0.00}  {5,13}  {6,16}",
                id, icon, count, Settings.Model.Pay(id), perM,
                Pct(OfOut(Stats.lineCredits[id])), Pct(OfIn(Stats.lineCredits[id]))));
        }
        o.WriteLine($"line prizes     {Pct(OfOut(LineOut)),9} of paid  {Pct(OfIn(LineOut)),9} of wagered");
        o.WriteLine($"bonus (card)    {Pct(OfOut(Totals.creditOutBonus)),9} of paid  {Pct(OfIn(Totals.creditOutBonus)),9} of wagered");
        o.WriteLine($"jackpot         {Pct(OfOut(Totals.creditOutJackpot)),9} of paid  {Pct(OfIn(Totals.creditOutJackpot)),9} of wagered");
        o.WriteLine("return by source (share of wagered, 95% CI):");
        foreach (var (name, _, ret, ci) in Sources())
            o.WriteLine($"  {name,-10} {Pct(ret),9}  {(name == "free ball" ? "(the simulator takes no free ball: it is a watched advertisement's prize)" : Ci(ci))}");
        WriteVolatility(o);
        WriteCardPays(o);
        o.WriteLine($"screens drawn per hand: {ScreensPerHand.ToString("0.0000", Inv)}");
        var rtp = RtpInterval;
        var hit = HitInterval;
        var bonus = BonusInterval;
        o.WriteLine($"return to player: {Pct(Rtp)}  95% CI {Ci(rtp)}");
        o.WriteLine($"hit rate:         {Pct(HitRate)}  95% CI {Ci(hit)}");
        o.WriteLine($"bonus rate:       {Pct(BonusRate)}  95% CI {Ci(bonus)}");
        WriteBands(o);
        o.WriteLine($"95% CI, return: {Method(rtp)}");
        o.WriteLine($"95% CI, hit rate: {Method(hit)}");
        o.WriteLine($"95% CI, bonus rate: {Method(bonus)}");
        o.WriteLine("95% CI = estimate +/- t(0.975, n-1) * sd / sqrt(n) over the n observations; batches of 10000 hands are");
        o.WriteLine("joined while their means stay correlated, and engines (threads, shards) are independent of each other.");
        if (Engines.Count < BatchMeans.MinReplications)
        {
            o.WriteLine($"Fewer than {BatchMeans.MinReplications} engines: a jackpot ties up to a million hands together at bet 1, which the batches");
            o.WriteLine("of one stream cannot hold; for intervals to tune by, run 10 or more threads or shards of 10^7 hands or more each.");
        }
    }

    void WriteVolatility(TextWriter o)
    {
        var s = Settings;
        long n = PayHands;
        o.WriteLine($"pay per hand (lines, jackpot and the card of the bonus it opened), in units of the stake ({Stake} credits):");
        o.WriteLine($"  mean {MeanPay.ToString("0.0000", Inv)}  standard deviation SD {PaySd.ToString("0.0000", Inv)}  over {n} hands");
        o.WriteLine($"  volatility index VI = z x SD: {Vi90.ToString("0.000", Inv)} at 90% (z = {Z90.ToString("0.000", Inv)}), "
            + $"{Vi95.ToString("0.000", Inv)} at 95% (z = {Z95.ToString("0.00", Inv)})");
        o.WriteLine("  (after n hands the return lies within RTP +/- VI / sqrt(n) with that confidence, for hands independent of each other)");
        o.WriteLine($"  without the progressive jackpot: mean {MeanPayWithoutJackpot.ToString("0.0000", Inv)}  standard deviation SD "
            + $"{PaySdWithoutJackpot.ToString("0.0000", Inv)}  volatility index VI {Vi90WithoutJackpot.ToString("0.000", Inv)} at 90%, "
            + $"{Vi95WithoutJackpot.ToString("0.000", Inv)} at 95%");
        o.WriteLine("  (the spread of a session that wins no jackpot; the jackpot's rare pool makes most of the SD above)");
        o.WriteLine("  pay of a hand         hands   share of hands          odds");
        for (int b = 0; b < SimulationStats.PayBandCount; b++)
        {
            long c = Stats.payBands[b];
            o.WriteLine($"  {PayBandNames[b],-17} {c,12}  {Share(n == 0 ? 0 : (double)c / n),14}  {OneIn(c, n),16}");
        }
        o.WriteLine($"  largest win seen: {Stats.largestPay} credits ({LargestSeen.ToString("0.##", Inv)}x the stake)");
        var m = Largest;
        string parts = $"lines {m.Lines}" + (m.Card > 0 ? $" + card {m.Card}" : "");
        o.WriteLine($"  largest a hand can pay: {m.Total} credits ({((double)m.Total / Stake).ToString("0.##", Inv)}x the stake) = {parts}"
            + (m.Jackpot > 0 ? $", and the jackpot pool besides ({m.Jackpot} at its reset, more as it grows)" : ""));
        o.WriteLine($"    screen {m.ScreenText} (rows top to bottom, reels left to right, 9 a safe"
            + (s.Lines < SlotConf.LineMax ? "; only the played lines' cells count" : "") + "); card: "
            + (m.Card > 0 ? "the full card (15 balls)" : "none (no bonus)"));
        string from = $"from the weights and the acceptance rule, with the {OddsTableName} table's safes (a first start's) and {ScreensPerHand.ToString("0.0000", Inv)} screens a hand";
        if (LargestOneIn is { } odds)
            o.WriteLine($"    odds {OneInFar(odds)} ({from})");
        if (LargestLikely is { } likely)
            o.WriteLine($"  largest line prize more often than 1 in 10^8 hands: {likely.Credits} credits, {5 - likely.PrizeId % 3} of icon {likely.PrizeId / 3} "
                + $"(prize id {likely.PrizeId}), about {OneInFar(likely.OneIn)}");
        o.WriteLine($"  hands between bonuses: {Mean(HandsPerBonus)}  between jackpots: {Mean(HandsPerJackpot)}");
    }

    static string Mean(double? x) => x is { } v ? v.ToString(v >= 1000 ? "#,0" : "0.00", Inv) : "none seen";

    void WriteBands(TextWriter o)
    {
        if (BandEngines.Count == 0)
        {
            o.WriteLine("credit bands: not played (--band-hands 0)");
            return;
        }
        o.WriteLine($"return with the credit held in each safe table's band ({Settings.BandHands} hands each; a credit leaving the band is set back):");
        foreach (var band in CreditBand.For(Settings.Model))
        {
            if (Band(band) is not { } sheet)
                continue;
            o.WriteLine($"  {band.Name,-5} credit {band.Range,-16} reset to {band.Reset,-7} return {Pct(sheet.Rtp)}  95% CI {Ci(sheet.RtpInterval)}");
            o.WriteLine($"        hit rate {Pct(sheet.HitRate)}  bonus rate {Pct(sheet.BonusRate)}  SD {sheet.PaySd.ToString("0.000", Inv)}");
        }
    }

    // Sampled shares of each card pay beside the exact odds, for four and for five safes.
    void WriteCardPays(TextWriter o)
    {
        o.WriteLine("bonus card pays (per unit of bet), sampled share of bonuses [exact]:");
        for (int safes = 4; safes <= 5; safes++)
        {
            long n = 0;
            var pays = Stats.cardPrizes;
            var counts = new long[pays.Length];
            for (int balls = 0; balls < SimulationStats.BallCounts; balls++)
                for (int pay = 0; pay < counts.Length; pay++)
                    counts[pay] += Stats.bonusPays[Stats.PayIndex(safes, balls, pay)];
            n = counts.Sum();
            var exact = BonusOdds.SafesOdds(safes, model: Settings.Model);
            var line = new StringBuilder($"  {safes} safes ({n} bonuses):");
            for (int pay = 0; pay < counts.Length; pay++)
                line.Append(CultureInfo.InvariantCulture, $"  {pays[pay]}: {Pct(n == 0 ? 0 : (double)counts[pay] / n)} [{Pct(exact[pay])}]");
            double mean = n == 0 ? 0 : counts.Select((c, i) => (double)c * pays[i]).Sum() / n;
            line.Append(CultureInfo.InvariantCulture, $"  mean {mean.ToString("0.000", Inv)} [{BonusOdds.MeanPay(exact, Settings.Model).ToString("0.000", Inv)}]");
            o.WriteLine(line.ToString());
        }
    }

    public void WriteJson(TextWriter o)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            WriteJson(w);
        o.WriteLine(Encoding.UTF8.GetString(stream.ToArray()));
    }

    void WriteJson(Utf8JsonWriter w)
    {
        var s = Settings;
        long hands = Totals.hands;
        w.WriteStartObject();
        w.WriteString("format", SimulateDocument.FormatName);
        w.WriteNumber("formatVersion", SimulateDocument.FormatVersion);
        w.WriteStartObject("run");
        w.WriteNumber("lines", s.Lines);
        w.WriteNumber("bet", s.Bet);
        w.WriteString("seed", s.Seed.ToString(Inv));
        w.WriteNumber("runHands", s.Hands);
        w.WriteNumber("bandHands", s.BandHands);
        w.WriteNumber("streams", s.Streams);
        w.WriteNumber("handsPerBatch", SimulationStats.BatchHands);
        // The tables played, whole, so that a merge counts the card pays of the same model and refuses shards of another.
        w.WriteString("modelFingerprint", SlotModelJson.Fingerprint(s.Model));
        w.WritePropertyName("model");
        w.WriteRawValue(SlotModelJson.Write(s.Model));
        w.WriteEndObject();

        w.WriteStartObject("summary");
        if (MissingStreams.Count == 0)
            w.WriteString("closingLine", ClosingLine);
        else
            w.WriteNull("closingLine");
        w.WritePropertyName("missingStreams");
        w.WriteRawValue("[" + string.Join(',', MissingStreams.Select(k => k.ToString(Inv))) + "]");
        w.WriteNumber("hands", hands);
        w.WriteNumber("creditIn", Totals.creditIn);
        w.WriteNumber("creditOut", Totals.creditOut);
        w.WriteNumber("creditOutBonus", Totals.creditOutBonus);
        w.WriteNumber("creditOutJackpot", Totals.creditOutJackpot);
        w.WriteNumber("noPrizeHand", Totals.noPrizeHand);
        w.WriteNumber("bonusCount", Totals.bonusCount);
        w.WriteNumber("jackpotCount", Totals.jackpotCount);
        w.WriteNumber("screens", Screens);
        w.WriteEndObject();

        // Rates for reading; the counts in "prizes", "bonusPays" and the engines are what a merge adds up.
        w.WriteStartObject("parSheet");
        w.WriteNumber("screensPerHand", ScreensPerHand);
        WriteEstimate(w, "returnToPlayer", Rtp, RtpInterval);
        WriteEstimate(w, "hitRate", HitRate, HitInterval);
        WriteEstimate(w, "bonusRate", BonusRate, BonusInterval);
        w.WriteStartObject("returnBySource");
        foreach (var (name, credits, ret, ci) in Sources())
        {
            WriteEstimate(w, name == "free ball" ? "freeBall" : name, ret, ci, credits);
        }
        w.WriteEndObject();
        w.WriteStartObject("payPerHand");
        w.WriteString("unit", "stake (lines x bet)");
        w.WriteNumber("stake", Stake);
        w.WriteNumber("hands", PayHands);
        w.WriteNumber("mean", MeanPay);
        w.WriteNumber("standardDeviation", PaySd);
        w.WriteStartObject("volatilityIndex");
        w.WriteString("definition", "VI = z * SD; after n hands the return lies within RTP +/- VI / sqrt(n)");
        w.WriteNumber("z90", Z90);
        w.WriteNumber("at90", Vi90);
        w.WriteNumber("z95", Z95);
        w.WriteNumber("at95", Vi95);
        w.WriteEndObject();
        w.WriteStartObject("withoutJackpot");
        w.WriteNumber("mean", MeanPayWithoutJackpot);
        w.WriteNumber("standardDeviation", PaySdWithoutJackpot);
        w.WriteStartObject("volatilityIndex");
        w.WriteNumber("at90", Vi90WithoutJackpot);
        w.WriteNumber("at95", Vi95WithoutJackpot);
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteStartArray("bands");
        for (int b = 0; b < SimulationStats.PayBandCount; b++)
        {
            long c = Stats.payBands[b];
            w.WriteStartObject();
            w.WriteString("name", PayBandNames[b]);
            w.WriteNumber("hands", c);
            w.WriteNumber("share", PayHands == 0 ? 0 : (double)c / PayHands);
            if (c == 0)
                w.WriteNull("oneIn");
            else
                w.WriteNumber("oneIn", (double)PayHands / c);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartObject("largestSeen");
        w.WriteNumber("credits", Stats.largestPay);
        w.WriteNumber("timesStake", LargestSeen);
        w.WriteEndObject();
        // Taken from the tables, not from the run: a shard leaves it to the merge, which may run on a larger machine.
        var m = s.Shard == null ? Largest : null;
        if (m == null)
            w.WriteNull("largestPossible");
        else
        {
            w.WriteStartObject("largestPossible");
            w.WriteNumber("credits", m.Total);
            w.WriteNumber("timesStake", (double)m.Total / Stake);
            w.WriteNumber("lines", m.Lines);
            w.WriteNumber("card", m.Card);
            w.WriteNumber("jackpotBesidesAtReset", m.Jackpot);
            w.WriteString("screen", m.ScreenText);
            w.WriteString("cardPattern", m.Card > 0 ? "full card" : "none");
            WriteMean(w, "oneIn", LargestOneIn);
            w.WriteString("oddsSafeTable", OddsTableName);
            w.WriteEndObject();
        }
        if (s.Shard != null || LargestLikely is not { } likely)
            w.WriteNull("largestLikely");
        else
        {
            w.WriteStartObject("largestLikely");
            w.WriteNumber("credits", likely.Credits);
            w.WriteNumber("prizeId", likely.PrizeId);
            w.WriteNumber("icon", likely.PrizeId / 3);
            w.WriteNumber("count", 5 - likely.PrizeId % 3);
            w.WriteNumber("oneIn", likely.OneIn);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        WriteMean(w, "handsPerBonus", HandsPerBonus);
        WriteMean(w, "handsPerJackpot", HandsPerJackpot);
        w.WriteStartArray("creditBands");
        foreach (var band in CreditBand.For(Settings.Model))
        {
            if (Band(band) is not { } sheet)
                continue;
            w.WriteStartObject();
            w.WriteString("band", band.Name);
            w.WriteNumber("creditLow", band.Low);
            w.WriteNumber("creditHigh", band.High);
            w.WriteNumber("reset", band.Reset);
            w.WriteNumber("hands", sheet.Totals.hands);
            WriteEstimate(w, "returnToPlayer", sheet.Rtp, sheet.RtpInterval);
            w.WriteNumber("hitRate", sheet.HitRate);
            w.WriteNumber("bonusRate", sheet.BonusRate);
            w.WriteNumber("standardDeviation", sheet.PaySd);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();

        w.WriteStartArray("prizes");
        for (int id = 0; id < SimulationStats.PrizeIds; id++)
        {
            int icon = id / 3;
            w.WriteStartObject();
            w.WriteNumber("prizeId", id);
            w.WriteNumber("icon", icon);
            w.WriteNumber("count", 5 - id % 3);
            w.WriteNumber("pays", Settings.Model.Pay(id));
            w.WriteNumber("hits", Stats.lineHits[id]);
            w.WriteNumber("credits", Stats.lineCredits[id]);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("bonusPays");
        for (int safes = 4; safes <= 5; safes++)
            for (int balls = 0; balls < SimulationStats.BallCounts; balls++)
                for (int pay = 0; pay < Stats.cardPrizes.Length; pay++)
                {
                    long n = Stats.bonusPays[Stats.PayIndex(safes, balls, pay)];
                    if (n == 0)
                        continue;
                    w.WriteStartObject();
                    w.WriteNumber("safes", safes);
                    w.WriteNumber("balls", balls);
                    w.WriteNumber("perUnitBet", Stats.cardPrizes[pay]);
                    w.WriteNumber("bonuses", n);
                    w.WriteEndObject();
                }
        w.WriteEndArray();
        w.WriteStartArray("engines");
        foreach (var e in Engines)
            SimulateDocument.WriteEngine(w, s, e);
        w.WriteEndArray();
        w.WriteStartArray("bandEngines");
        foreach (var e in BandEngines)
            SimulateDocument.WriteEngine(w, s, e);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static void WriteMean(Utf8JsonWriter w, string name, double? value)
    {
        if (value is { } v)
            w.WriteNumber(name, v);
        else
            w.WriteNull(name);
    }

    static void WriteEstimate(Utf8JsonWriter w, string name, double value, Estimate? ci, long? credits = null)
    {
        w.WriteStartObject(name);
        if (credits is { } c0)
            w.WriteNumber("credits", c0);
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
