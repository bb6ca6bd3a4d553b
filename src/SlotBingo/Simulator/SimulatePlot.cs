/*
 * Turns a finished ParSheet into chart models and writes them to disk. Write is the way in: it
 * calls one builder per chart and passes each model to Save, the only place that writes image
 * files. A builder starts from Model, gives its axes their look with Styled, adds series and
 * annotations, and returns the model. Convergence, WinSizes and BonusCard only read counts the
 * sheet already holds, while CreditPath plays a new session on a Slot of its own with the sheet's
 * settings. The builders share no changing state, so their order does not matter.
 */
using System.Globalization;
using OxyPlot;
using OxyPlot.Annotations;
using OxyPlot.Axes;
using OxyPlot.Legends;
using OxyPlot.Series;
using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo.Simulator;

/// <summary>
/// <c>--plot DIR</c>: the run's charts, each as PNG and SVG: convergence (the return as the hands grow,
/// inside the band RTP ± z·SD/√n), win-sizes (the pay per hand by multiple of the stake, log scale),
/// credit-path (the credit over one session from the first start, without top-ups) and bonus-card (the
/// card's pays as sampled beside their exact odds).
/// </summary>
internal static class SimulatePlot
{
    public const int Width = 1100, Height = 640;
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The charts' names; each is written as NAME.png and NAME.svg.</summary>
    public static readonly string[] Charts = ["convergence", "win-sizes", "credit-path", "bonus-card"];

    static readonly OxyColor Ink = OxyColor.FromRgb(0x26, 0x2B, 0x33);
    static readonly OxyColor Muted = OxyColor.FromRgb(0x6B, 0x72, 0x7D);
    static readonly OxyColor Grid = OxyColor.FromRgb(0xE3, 0xE6, 0xEA);
    static readonly OxyColor Navy = OxyColor.FromRgb(0x1F, 0x4E, 0x79);
    static readonly OxyColor Gold = OxyColor.FromRgb(0xD9, 0x9A, 0x1E);
    static readonly OxyColor Teal = OxyColor.FromRgb(0x2A, 0x9D, 0x8F);
    static readonly OxyColor Rose = OxyColor.FromRgb(0xC4, 0x4E, 0x52);

    /// <summary>
    /// The names passed here repeat the entries of Charts by hand, so a chart added or renamed must
    /// change in both places.
    /// </summary>
    public static void Write(ParSheet sheet, string dir)
    {
        Directory.CreateDirectory(dir);
        Save(Convergence(sheet), dir, "convergence");
        Save(WinSizes(sheet), dir, "win-sizes");
        Save(CreditPath(sheet), dir, "credit-path");
        Save(BonusCard(sheet), dir, "bonus-card");
    }

    /// <summary>
    /// Renders one model twice, first as PNG and then as SVG, at the same width and height so that
    /// both files have the same layout.
    /// </summary>
    static void Save(PlotModel model, string dir, string name)
    {
        PngChartRenderer.Export(model, Path.Combine(dir, name + ".png"), Width, Height);
        // The SVG exporter needs text sizes to lay out titles and labels, and takes them from the
        // PNG renderer's measurer. It is held until the method ends because the callback below
        // uses it.
        using var measurer = PngChartRenderer.Measurer();
        // Vertical alignment by offsets: many SVG viewers ignore dominant-baseline.
        SafeFile.WriteAtomic(Path.Combine(dir, name + ".svg"), svg =>
            new SvgExporter { Width = Width, Height = Height, TextMeasurer = measurer, UseVerticalTextAlignmentWorkaround = true }.Export(model, svg),
            ForeignFile.Refuse);
    }

    static string Run(ParSheet s) =>
        $"{s.Totals.hands.ToString("#,0", Inv)} hands, {s.Settings.Lines} lines, bet {s.Settings.Bet}, seed {s.Settings.Seed}";

    static PlotModel Model(string title, string subtitle)
    {
        var m = new PlotModel
        {
            Title = title,
            Subtitle = subtitle,
            DefaultFont = "DejaVu Sans",
            DefaultFontSize = 13,
            TitleFontSize = 19,
            TitleFontWeight = FontWeights.Bold,
            SubtitleFontSize = 13,
            TitleColor = Ink,
            SubtitleColor = Muted,
            TextColor = Ink,
            Background = OxyColors.White,
            PlotAreaBorderColor = OxyColors.Transparent,
            Padding = new OxyThickness(18, 14, 28, 14),
            TitleHorizontalAlignment = TitleHorizontalAlignment.CenteredWithinView,
        };
        return m;
    }

    /// <summary>
    /// Returns the same axis in its own type, so a caller can style it inline and still reach
    /// members such as CategoryAxis.Labels. It sets the major gridlines, so a caller that wants
    /// none must turn them off after this call.
    /// </summary>
    static T Styled<T>(T axis, string title) where T : Axis
    {
        axis.Title = title;
        axis.TitleColor = Muted;
        axis.TitleFontSize = 13;
        axis.TextColor = Ink;
        axis.TicklineColor = Muted;
        axis.AxislineColor = Muted;
        axis.AxislineStyle = LineStyle.Solid;
        axis.MajorGridlineStyle = LineStyle.Solid;
        axis.MajorGridlineColor = Grid;
        axis.MinorGridlineStyle = LineStyle.None;
        axis.AxisTitleDistance = 10;
        return axis;
    }

    static Legend Legend(LegendPosition where) => new()
    {
        LegendPosition = where,
        LegendPlacement = LegendPlacement.Inside,
        LegendBackground = OxyColor.FromArgb(230, 255, 255, 255),
        LegendBorder = Grid,
        LegendTextColor = Ink,
        LegendFontSize = 12,
        LegendPadding = 8,
    };

    // The cumulative return after each batch of every engine, engines side by side, at up to 400 points spread on a log scale.
    static PlotModel Convergence(ParSheet s)
    {
        var m = Model("Return to player as the hands grow",
            Run(s) + $"; bands: RTP ± z × SD / sqrt(hands), SD without the jackpot {s.PaySdWithoutJackpot.ToString("0.00", Inv)} stakes a hand");
        var x = Styled(new LogarithmicAxis { Position = AxisPosition.Bottom, LabelFormatter = Hands }, "hands played (log scale)");
        var y = Styled(new LinearAxis { Position = AxisPosition.Left, StringFormat = "0.0'%'" }, "return to player");
        m.Axes.Add(x);
        m.Axes.Add(y);
        // From here on the returns are in percent, not fractions: the line, the bands and the y
        // axis must all use the same scale.
        double rtp = s.Rtp * 100;
        // Engines without a full batch are dropped, or they would force the common count below to
        // zero.
        var engines = s.Engines.Where(e => e.Stats.batches.Count > 0).ToList();
        // The smallest count keeps index i valid in each engine. With engines of 12 and 10
        // batches, 10 are drawn and the last two of the longer one are left out, so the line can
        // end a little off the RTP, which comes from the totals.
        int count = engines.Count == 0 ? 0 : engines.Min(e => e.Stats.batches.Count);
        var line = new LineSeries { Title = "return so far", Color = Navy, StrokeThickness = 2 };
        // The jackpot's pool is left out of the bands' SD (it would widen them many times over): its wins are marked instead.
        var jackpots = new ScatterSeries { Title = "a jackpot won", MarkerType = MarkerType.Diamond, MarkerSize = 5, MarkerFill = Rose };
        if (count > 0)
        {
            // These sums are never reset inside the loop: each point is the return of all hands up
            // to that batch, not of the batch alone.
            long inSum = 0, outSum = 0;
            int next = 0;
            for (int i = 0; i < count; i++)
            {
                bool jackpot = false;
                foreach (var e in engines)
                {
                    inSum += e.Stats.batches[i].CreditIn;
                    outSum += e.Stats.batches[i].CreditOut;
                    jackpot |= e.Stats.batches[i].CreditOutJackpot > 0;
                }
                // Each step of i adds one batch from each engine: with 4 engines, i = 2 stands for
                // 12 batches of hands.
                double hands = (i + 1.0) * SimulationStats.BatchHands * engines.Count;
                // The marker sits at the cumulative return of its batch, even where the thinned
                // line has no point. The cap of 2000 keeps the file size bounded on long runs.
                if (jackpot && jackpots.Points.Count < 2000)
                    jackpots.Points.Add(new ScatterPoint(hands, outSum * 100.0 / inSum));
                // Points at about 1% steps of the hands, and the last.
                if (i == next || i == count - 1)
                {
                    line.Points.Add(new DataPoint(hands, outSum * 100.0 / inSum));
                    // Truncation makes the 1.2% step vanish for small i, so i + 1 takes over and
                    // keeps the index moving. Every batch is drawn up to i = 167, where 167 ×
                    // 1.012 = 169.004 gives the first step of 2; i = 1000 leads to 1012.
                    next = Math.Max(i + 1, (int)(i * 1.012));
                }
            }
        }
        double first = line.Points.Count > 0 ? line.Points[0].X : SimulationStats.BatchHands;
        // The axis covers at least one decade: a line from 40,000 to 100,000 hands gets an axis to
        // 400,000. This also keeps last above first when there is a single point or none.
        double last = Math.Max(line.Points.Count > 0 ? line.Points[^1].X : first * 10, first * 10);
        // The wider band goes in first and the narrower over it, so the overlap looks darker. Both
        // are added before the line, which stays on top.
        foreach (var (z, label, shade) in new[] { (ParSheet.Z95, "95% band", 40), (ParSheet.Z90, "90% band", 60) })
        {
            var band = new AreaSeries { Title = label, Color = OxyColors.Transparent, Fill = OxyColor.FromArgb((byte)shade, 0xD9, 0x9A, 0x1E), StrokeThickness = 0 };
            for (int k = 0; k <= 60; k++)
            {
                // Geometric steps are evenly spaced on the log axis: k = 0 gives first, k = 60
                // gives last, and k = 30 their geometric mean.
                double n = first * Math.Pow(last / first, k / 60.0);
                // The SD is in stakes per hand, so times 100 it becomes percentage points of
                // return. With SD 5 and n = 10,000, the 95% half-width is 1.96 × 5 / 100 × 100 =
                // 9.8 points.
                double half = z * s.PaySdWithoutJackpot / Math.Sqrt(n) * 100;
                band.Points.Add(new DataPoint(n, rtp + half));
                band.Points2.Add(new DataPoint(n, rtp - half));
            }
            m.Series.Add(band);
        }
        m.Series.Add(line);
        // Added only when there are markers, so that the legend does not list a jackpot that never
        // came.
        if (jackpots.Points.Count > 0)
            m.Series.Add(jackpots);
        m.Annotations.Add(new LineAnnotation
        {
            Type = LineAnnotationType.Horizontal, Y = rtp, Color = Gold, StrokeThickness = 1.5, LineStyle = LineStyle.Dash,
            Text = $"RTP {rtp.ToString("0.000", Inv)}%", TextColor = Ink, FontSize = 12, TextHorizontalAlignment = HorizontalAlignment.Left,
            TextLinePosition = 0.01, TextVerticalAlignment = VerticalAlignment.Bottom,
        });
        if (line.Points.Count > 0)
        {
            // The whole of the line, and the band where the line starts: the funnel narrowing to the right.
            double spread = Math.Max(line.Points.Max(p => Math.Abs(p.Y - rtp)), ParSheet.Z95 * s.PaySdWithoutJackpot / Math.Sqrt(first) * 100);
            // The limits lie equally far from the RTP, which keeps its line at mid-height, with
            // 10% to spare: RTP 95 and spread 10 give 84 to 106.
            y.Minimum = rtp - spread * 1.1;
            y.Maximum = rtp + spread * 1.1;
        }
        else
        {
            m.Subtitle += $" (fewer than {SimulationStats.BatchHands} hands an engine: no points)";
        }
        x.Minimum = first;
        x.Maximum = last;
        m.Legends.Add(Legend(LegendPosition.RightTop));
        return m;
    }

    // 1, 2 and 5 times the powers of ten, as 100k, 2M, 1B; the other ticks unlabelled.
    static string Hands(double v)
    {
        // The small addend guards against a logarithm that falls just short of a whole number:
        // 1000 taken as 2.9999999999 would give power 100 and lead 10, and the tick would lose its
        // label.
        double power = Math.Pow(10, Math.Floor(Math.Log10(v) + 1e-9));
        // Rounding removes floating-point noise so that the exact comparisons below hold. For
        // 2,000,000 the lead is 2 and the label "2M"; for 3,000 it is 3 and the label stays empty.
        double lead = Math.Round(v / power, 6);
        if (lead != 1 && lead != 2 && lead != 5)
            return "";
        v = lead * power;
        return v >= 1e9 ? (v / 1e9).ToString("0.#", Inv) + "B"
            : v >= 1e6 ? (v / 1e6).ToString("0.#", Inv) + "M"
            : v >= 1e3 ? (v / 1e3).ToString("0.#", Inv) + "k"
            : v.ToString("0", Inv);
    }

    /// <summary>
    /// Works in two passes, because the floor of the log axis depends on the smallest share seen,
    /// which is known only once all bands have been read.
    /// </summary>
    static PlotModel WinSizes(ParSheet s)
    {
        var m = Model("What a hand pays, in multiples of the stake",
            Run(s) + $"; stake {s.Settings.Lines * s.Settings.Bet} credits; lines, jackpot and the card of the bonus it opened");
        // Category 0 is at the bottom of a left axis, so the names are reversed to put the
        // zero-pay band at the top. The bars and their labels below must follow this same order.
        var names = ParSheet.PayBandNames.Reverse().ToArray();
        var category = Styled(new CategoryAxis { Position = AxisPosition.Left, GapWidth = 0.35 }, "pay of a hand");
        category.Labels.AddRange(names);
        category.MajorGridlineStyle = LineStyle.None;
        // Only whole powers of ten up to 100 get a label, with as many decimals as they need: 0.01
        // is printed with F2 as "0.01%", 10 with F0 as "10%". Ticks above 100 stay blank, since
        // the axis runs past it only to make room for text.
        var value = Styled(new LogarithmicAxis
        {
            Position = AxisPosition.Bottom, LabelFormatter = v => Math.Abs(Math.Log10(v) - Math.Round(Math.Log10(v))) < 1e-6 && v <= 100
            ? v.ToString("F" + Math.Max(0, -(int)Math.Round(Math.Log10(v))), Inv) + "%" : ""
        }, "share of hands (log scale)");
        m.Axes.Add(category);
        m.Axes.Add(value);
        var bars = new BarSeries
        {
            FillColor = Navy, StrokeThickness = 0, LabelFormatString = "{0}", LabelPlacement = LabelPlacement.Outside, TextColor = Ink,
            FontSize = 12, LabelMargin = 6,
        };
        long n = s.PayHands;
        // Starts at the largest possible share, so without any hands the floor is still a positive
        // number, 20, as a log axis requires.
        double smallest = 100;
        for (int k = SimulationStats.PayBandCount - 1; k >= 0; k--)
        {
            long c = s.Stats.payBands[k];
            double share = n == 0 ? 0 : c * 100.0 / n;
            if (c > 0)
                smallest = Math.Min(smallest, share);
            // A band never seen gets an empty bar (one left out would shift the others); its label says so.
            bars.Items.Add(new BarItem(share) { Color = k == 0 ? Muted : k <= 2 ? Teal : Navy });
        }
        // Clears the format set above, so that no bar prints its own value: the annotations below
        // write the labels.
        bars.LabelFormatString = null;
        foreach (var item in bars.Items)
        {
            // Zero has no place on a log axis. An empty band gets the base value instead, which
            // draws a bar of no length: with a smallest share of 0.01%, both are 0.002%.
            if (item.Value <= 0)
                item.Value = smallest / 5;
        }
        bars.BaseValue = smallest / 5;
        m.Series.Add(bars);
        // "1 in N" beside each bar, or "never".
        for (int k = SimulationStats.PayBandCount - 1; k >= 0; k--)
        {
            long c = s.Stats.payBands[k];
            double share = n == 0 ? 0 : c * 100.0 / n;
            // Turns the band index into the row of its bar, the reverse of the order used for the
            // names: the zero-pay band, k = 0, gets the last row.
            int row = SimulationStats.PayBandCount - 1 - k;
            // The text starts 8 units right of the bar's end, or of the axis start for a band
            // never seen. Shares under 0.1% go through ParSheet.Percent, which keeps three
            // significant digits where fixed decimals would show zero.
            m.Annotations.Add(new TextAnnotation
            {
                Text = c == 0 ? "never seen" : $"{(share >= 0.1 ? share.ToString("0.0##", Inv) + "%" : ParSheet.Percent(share))}  ({ParSheet.OneIn(c, n)})",
                TextPosition = new DataPoint(c == 0 ? smallest / 5 : share, row),
                TextHorizontalAlignment = HorizontalAlignment.Left,
                TextVerticalAlignment = VerticalAlignment.Middle,
                Offset = new ScreenVector(8, 0),
                Stroke = OxyColors.Transparent,
                Background = OxyColors.Transparent,
                TextColor = c == 0 ? Muted : Ink,
                FontSize = 12,
                XAxisKey = null,
            });
        }
        value.Minimum = smallest / 5;
        // Shares end at 100%; the rest of the axis, up to 3000, is room for the text beside the
        // longest bars.
        value.Maximum = 100 * 30;
        return m;
    }

    // One session as a player starts it: the first start's credit, no top-ups, until the credit cannot pay a hand.
    static PlotModel CreditPath(ParSheet s)
    {
        const int MaxHands = 5000;
        // The session draws from stream 0 of the run's seed and has its own preferences in memory,
        // so its credit is separate from the engines' totals in the sheet.
        var slot = new Slot(Xoshiro256StarStar.ForStream(s.Settings.Seed, 0), new SystemClock(), new InMemoryPreferences());
        slot.Init();
        slot.SetSimulator(true);
        slot.SetStake(s.Settings.Lines, s.Settings.Bet);
        var credit = new LineSeries { Title = "credit", Color = Navy, StrokeThickness = 1.6 };
        var bonuses = new ScatterSeries { Title = "bonus", MarkerType = MarkerType.Circle, MarkerSize = 3.2, MarkerFill = Gold };
        var jackpots = new ScatterSeries { Title = "jackpot", MarkerType = MarkerType.Diamond, MarkerSize = 6, MarkerFill = Rose };
        // The credit before the first hand. It also means the list is never empty, which the Max
        // below relies on.
        credit.Points.Add(new DataPoint(0, slot.data.credit));
        int hands = 0;
        // The limit is tested first, so no extra hand is played once it is reached. A nonzero
        // result from Play ends the session, and that hand is not counted.
        while (hands < MaxHands && slot.Play() == 0)
        {
            hands++;
            // Both flags are read before the bonus is resolved, since the pick below acts on the
            // same slot.
            bool bonus = slot.data.state == SlotState.BONUS1;
            bool jackpot = slot.result.jackpot != 0;
            if (bonus)
                slot.PickSafeDebug();
            // Recorded after the pick, so a bonus hand has one point and its marker lies on the
            // line.
            credit.Points.Add(new DataPoint(hands, slot.data.credit));
            if (bonus)
                bonuses.Points.Add(new ScatterPoint(hands, slot.data.credit));
            if (jackpot)
                jackpots.Points.Add(new ScatterPoint(hands, slot.data.credit));
        }
        // A loop that stops short of the limit can only have ended on a nonzero Play, reported
        // here as the credit having run out.
        string end = hands >= MaxHands ? $"still {slot.data.credit} credits after {MaxHands} hands" : $"the credit ran out after {hands} hands";
        var m = Model("The credit over one session", $"from the first start's {SlotConf.initialCredit} credits without top-ups, {s.Settings.Lines} lines, bet {s.Settings.Bet}, seed {s.Settings.Seed}: {end}");
        var x = Styled(new LinearAxis { Position = AxisPosition.Bottom, Minimum = 0, StringFormat = "#,0" }, "hands played");
        var y = Styled(new LinearAxis { Position = AxisPosition.Left, Minimum = 0, StringFormat = "#,0" }, "credit");
        m.Axes.Add(x);
        m.Axes.Add(y);
        double top = credit.Points.Max(p => p.Y);
        // Where the safe tables change: the credit picks Easy, Med or Tuff.
        foreach (var band in CreditBand.All.Skip(1))
        {
            // Leaves out thresholds more than 5% above the highest credit reached: with a top of
            // 1,000, one at 1,040 is drawn and one at 1,060 is not.
            if (band.Low > top * 1.05)
                continue;
            m.Annotations.Add(new LineAnnotation
            {
                Type = LineAnnotationType.Horizontal, Y = band.Low, Color = Muted, LineStyle = LineStyle.Dot, StrokeThickness = 1.2,
                Text = $"{band.Name} safe table from {band.Low.ToString("#,0", Inv)} credits", TextColor = Muted, FontSize = 11,
                TextHorizontalAlignment = HorizontalAlignment.Left, TextLinePosition = 0.01, TextVerticalAlignment = VerticalAlignment.Bottom,
            });
        }
        m.Series.Add(credit);
        m.Series.Add(bonuses);
        if (jackpots.Points.Count > 0)
            m.Series.Add(jackpots);
        m.Legends.Add(Legend(LegendPosition.RightTop));
        return m;
    }

    static PlotModel BonusCard(ParSheet s)
    {
        var m = Model("The bonus card's pays: sampled beside exact", Run(s) + "; share of bonuses by the card's pay (credits per unit of bet)");
        // This array sets the row order: index p means the same pay in the labels, the counts, the
        // exact odds and both bar series.
        var pays = s.Stats.cardPrizes;
        var category = Styled(new CategoryAxis { Position = AxisPosition.Left, GapWidth = 0.5 }, "card pays");
        category.Labels.AddRange(pays.Select(p => p == 0 ? "nothing" : p.ToString(Inv)));
        category.MajorGridlineStyle = LineStyle.None;
        var value = Styled(new LinearAxis { Position = AxisPosition.Bottom, Minimum = 0, MaximumPadding = 0.06, StringFormat = "0'%'" }, "share of bonuses");
        m.Axes.Add(category);
        m.Axes.Add(value);
        foreach (var (safes, sampledColor, exactColor) in new[] { (4, Navy, OxyColor.FromRgb(0x9D, 0xB8, 0xD3)), (5, Gold, OxyColor.FromRgb(0xEE, 0xD3, 0x9C)) })
        {
            // The sheet counts bonuses by safes, balls and pay; summing over the balls leaves the
            // count per pay for this number of safes.
            var counts = new long[pays.Length];
            for (int balls = 0; balls < SimulationStats.BallCounts; balls++)
                for (int p = 0; p < pays.Length; p++)
                    counts[p] += s.Stats.bonusPays[s.Stats.PayIndex(safes, balls, p)];
            long n = counts.Sum();
            var exact = BonusOdds.SafesOdds(safes, model: s.Settings.Model);
            var sampledBars = new BarSeries { Title = $"{safes} safes, sampled ({n.ToString("#,0", Inv)} bonuses)", FillColor = sampledColor, StrokeThickness = 0 };
            var exactBars = new BarSeries { Title = $"{safes} safes, exact", FillColor = exactColor, StrokeThickness = 0 };
            for (int p = 0; p < pays.Length; p++)
            {
                // Without any bonus of this kind the bars are zero, which avoids dividing by zero.
                // Otherwise 30 of 120 bonuses give 25, on the same percent scale as the exact
                // share times 100.
                sampledBars.Items.Add(new BarItem(n == 0 ? 0 : counts[p] * 100.0 / n));
                exactBars.Items.Add(new BarItem(exact[p] * 100));
            }
            m.Series.Add(sampledBars);
            m.Series.Add(exactBars);
        }
        m.Legends.Add(Legend(LegendPosition.RightBottom));
        return m;
    }
}
