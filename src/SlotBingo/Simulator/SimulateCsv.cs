/*
 * Turns one ParSheet into four CSV files. Write makes the directory, then gives
 * SafeFile.WriteAtomic one callback per file; the callback wraps the stream it receives with Open
 * and fills it row by row from the sheet. The callbacks share nothing but the sheet and the
 * culture, so none depends on another having run. Fractions go through Num as text, and a blank
 * value cell marks a figure that the sheet cannot give.
 */
using System.Globalization;
using nietras.SeparatedValues;
using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo.Simulator;

/// <summary>
/// <c>--csv DIR</c>: the PAR sheet's tables as CSV files for a spreadsheet or a script: prizes.csv (one row
/// per prize id), pay-bands.csv (the pay per hand by multiple of the stake), credit-bands.csv (the return
/// with the credit held in each safe table's band) and summary.csv (one row per figure: name, value, the
/// interval's ends where there is one). Numbers in the invariant culture, a header on every file.
/// </summary>
internal static class SimulateCsv
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The files this writes, in the order written.</summary>
    public static readonly string[] Files = ["summary.csv", "prizes.csv", "pay-bands.csv", "credit-bands.csv"];

    /// <summary>
    /// The files are written one after another, so an exception from one leaves the earlier files
    /// new and the later ones untouched: wholeness holds for each file, not for the set. The names
    /// here repeat those in Files, in the same order, and the two must change together.
    /// </summary>
    public static void Write(ParSheet sheet, string dir)
    {
        Directory.CreateDirectory(dir);
        // Each file whole or not at all, never through a link or into a FIFO at its name.
        SafeFile.WriteAtomic(Path.Combine(dir, "summary.csv"), f => WriteSummary(sheet, f), ForeignFile.Refuse);
        SafeFile.WriteAtomic(Path.Combine(dir, "prizes.csv"), f => WritePrizes(sheet, f), ForeignFile.Refuse);
        SafeFile.WriteAtomic(Path.Combine(dir, "pay-bands.csv"), f => WritePayBands(sheet, f), ForeignFile.Refuse);
        SafeFile.WriteAtomic(Path.Combine(dir, "credit-bands.csv"), f => WriteCreditBands(sheet, f), ForeignFile.Refuse);
    }

    /// <summary>
    /// Disposing the writer flushes its rows but leaves the stream open, since the stream belongs
    /// to the caller that passed it in. Escape puts quotes around a cell that holds a comma, a
    /// quote or a line break, so that free text such as a note cannot shift the columns.
    /// </summary>
    static SepWriter Open(Stream file) => Sep.New(',').Writer(o => o with { CultureInfo = Inv, Escape = true }).To(file, leaveOpen: true);

    /// <summary>
    /// The "R" format gives text that parses back to the same double, so a script loses no digits
    /// to rounding.
    /// </summary>
    static string Num(double x) => x.ToString("R", Inv);

    static void WriteSummary(ParSheet sheet, Stream file)
    {
        using var w = Open(file);
        // Sets all five columns on every call, with blanks for what is absent, because the first
        // row's columns become the header and later rows must fit it. The using ends the row when
        // the function returns, before the next one is begun. The two patterns test the same ci;
        // their variables need different names because both live in the function's scope.
        void Row(string name, string value, Estimate? ci = null, string? note = null)
        {
            using var row = w.NewRow();
            row["figure"].Set(name);
            row["value"].Set(value);
            row["ci95Low"].Set(ci is { } c ? Num(c.Low) : "");
            row["ci95High"].Set(ci is { } d ? Num(d.High) : "");
            row["note"].Set(note ?? "");
        }
        var s = sheet.Settings;
        var t = sheet.Totals;
        Row("lines", s.Lines.ToString(Inv));
        Row("bet", s.Bet.ToString(Inv));
        Row("seed", s.Seed.ToString(Inv));
        // The value is the stream count of the settings, not reduced by the missing streams, which
        // are told in the note alone.
        Row("streams", s.Streams.ToString(Inv), note: sheet.MissingStreams.Count == 0 ? null : $"{sheet.MissingStreams.Count} missing");
        Row("hands", t.hands.ToString(Inv));
        Row("creditIn", t.creditIn.ToString(Inv));
        Row("creditOut", t.creditOut.ToString(Inv));
        Row("returnToPlayer", Num(sheet.Rtp), sheet.RtpInterval);
        Row("hitRate", Num(sheet.HitRate), sheet.HitInterval);
        Row("bonusRate", Num(sheet.BonusRate), sheet.BonusInterval);
        // One row per source of pay, with spaces made underscores so that the figure's name is a
        // single word: "free ball" becomes return.free_ball.
        foreach (var (name, _, ret, ci) in sheet.Sources())
            Row("return." + name.Replace(' ', '_'), Num(ret), ci, name == "free ball" ? "the simulator takes no free ball" : null);
        Row("payPerHand.mean", Num(sheet.MeanPay), note: "units of the stake (lines x bet)");
        Row("payPerHand.standardDeviation", Num(sheet.PaySd), note: "units of the stake (lines x bet)");
        Row("volatilityIndex.90", Num(sheet.Vi90), note: "VI = 1.645 x SD");
        Row("volatilityIndex.95", Num(sheet.Vi95), note: "VI = 1.96 x SD");
        Row("payPerHand.withoutJackpot.mean", Num(sheet.MeanPayWithoutJackpot), note: "units of the stake; the progressive jackpot left out");
        Row("payPerHand.withoutJackpot.standardDeviation", Num(sheet.PaySdWithoutJackpot), note: "units of the stake; the progressive jackpot left out");
        Row("volatilityIndex.withoutJackpot.90", Num(sheet.Vi90WithoutJackpot), note: "VI = 1.645 x SD without the jackpot");
        Row("volatilityIndex.withoutJackpot.95", Num(sheet.Vi95WithoutJackpot), note: "VI = 1.96 x SD without the jackpot");
        Row("largestWinSeen.credits", sheet.Stats.largestPay.ToString(Inv));
        var m = sheet.Largest;
        Row("largestPossible.credits", m.Total.ToString(Inv), note: $"lines and card; screen {m.ScreenText}; card {(m.Card > 0 ? "full" : "none")}"
            + (m.Jackpot > 0 ? $"; and the jackpot pool besides ({m.Jackpot} at its reset)" : ""));
        Row("largestPossible.oneIn", sheet.LargestOneIn is { } odds ? Num(odds) : "", note: $"hands per such hand, with the {sheet.OddsTableName} table's safes");
        // This row is left out altogether when there is no such prize, while the figures around it
        // keep their row with a blank value. A reader should therefore find figures by name, not
        // by row number.
        if (sheet.LargestLikely is { } likely)
            Row("largestLikely.credits", likely.Credits.ToString(Inv), note: $"prize id {likely.PrizeId}; about 1 in {Num(likely.OneIn)} hands; the largest line prize more often than 1 in 10^8");
        Row("handsPerBonus", sheet.HandsPerBonus is { } hb ? Num(hb) : "");
        Row("handsPerJackpot", sheet.HandsPerJackpot is { } hj ? Num(hj) : "");
        Row("screensPerHand", Num(sheet.ScreensPerHand));
    }

    static void WritePrizes(ParSheet sheet, Stream file)
    {
        using var w = Open(file);
        var st = sheet.Stats;
        long hands = sheet.Totals.hands;
        for (int id = 0; id < SimulationStats.PrizeIds; id++)
        {
            // An id packs the icon and the run length, three ids to an icon, longest first: id 7
            // is icon 2 (7 / 3) with count 4 (5 - 7 % 3), and ids 6, 7 and 8 are counts 5, 4 and 3
            // of that icon.
            int icon = id / 3;
            using var row = w.NewRow();
            row["prizeId"].Format(id);
            row["icon"].Format(icon);
            row["count"].Format(5 - id % 3);
            row["pays"].Format(sheet.Settings.Model.Pay(id));
            row["hits"].Format(st.lineHits[id]);
            row["credits"].Format(st.lineCredits[id]);
            // The factor 1e6 makes the division a floating one: 3 hits in 2,000,000 hands give
            // 1.5. No hands gives 0, not NaN.
            row["hitsPerMillionHands"].Set(Num(hands == 0 ? 0 : st.lineHits[id] * 1e6 / hands));
            row["shareOfWagered"].Set(Num(sheet.OfIn(st.lineCredits[id])));
        }
    }

    static void WritePayBands(ParSheet sheet, Stream file)
    {
        using var w = Open(file);
        long n = sheet.PayHands;
        for (int b = 0; b < SimulationStats.PayBandCount; b++)
        {
            long c = sheet.Stats.payBands[b];
            using var row = w.NewRow();
            row["band"].Set(ParSheet.PayBandNames[b]);
            row["hands"].Format(c);
            // The cast keeps the fraction that long division would drop. With 5 of 200 hands,
            // share is 0.025 and oneIn is 40; an empty band has share 0 but a blank oneIn, as no
            // odds can be given for it.
            row["share"].Set(Num(n == 0 ? 0 : (double)c / n));
            row["oneIn"].Set(c == 0 ? "" : Num((double)n / c));
        }
    }

    static void WriteCreditBands(ParSheet sheet, Stream file)
    {
        using var w = Open(file);
        foreach (var band in CreditBand.For(sheet.Settings.Model))
        {
            // Null when the sheet holds nothing for this band. The row is still written, with its
            // limits, 0 hands and blank results, so that a band not played does not look like one
            // that returned nothing.
            var b = sheet.Band(band);
            using var row = w.NewRow();
            row["band"].Set(band.Name);
            row["creditLow"].Format(band.Low);
            row["creditHigh"].Format(band.High);
            row["reset"].Format(band.Reset);
            row["hands"].Format(b?.Totals.hands ?? 0);
            row["returnToPlayer"].Set(b == null ? "" : Num(b.Rtp));
            row["ci95Low"].Set(b?.RtpInterval is { } c ? Num(c.Low) : "");
            row["ci95High"].Set(b?.RtpInterval is { } d ? Num(d.High) : "");
            row["hitRate"].Set(b == null ? "" : Num(b.HitRate));
            row["bonusRate"].Set(b == null ? "" : Num(b.BonusRate));
            row["standardDeviation"].Set(b == null ? "" : Num(b.PaySd));
        }
    }
}
