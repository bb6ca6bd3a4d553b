/*
 * Searches for the parameter value that gives a wanted return, by playing the simulator once for
 * each candidate. Create reads the options and hands the starting model and a TuneParameter to
 * Run. Run measures both ends of the parameter's range, narrows the range around the target, plays
 * the best value again on another seed and writes the resulting model. TuneParameter keeps the
 * search free of model details: TryParse turns a name into a range and a setter, and Apply builds
 * each candidate from the starting model, never from the candidate before it.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using SlotBingo.Host;
using SlotBingo.Rules;
using SlotBingo.Simulator;

namespace SlotBingo.Cli;

/// <summary>
/// <c>simulate tune</c>: finds the value of one model parameter that brings the return to a target.
/// Every candidate plays the same seed (common random numbers), so two candidates differ by the tables
/// alone and the search is not thrown off by the luck of one run. Whole-number parameters are bisected;
/// the pay table's scale, which moves the return smoothly, by false position (Illinois), its range widened
/// downwards to 0.01 and upwards to 16 until the target lies inside. The search stops at the first candidate
/// whose return is within its own 95% interval of the target; since every candidate shares its seed's luck,
/// that value is then played again on the next seed at four times the hands, and only when that return's
/// interval holds the target too is the value taken (exit 0).
/// </summary>
public static class SimulateTune
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static Command Create()
    {
        var target = new Option<double>("--target-rtp")
        {
            Description = "The return to reach, in percent (such as 96 or 96.00).",
            Required = true,
            CustomParser = r =>
            {
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // The style allows digits and a decimal point only, so signs, exponents and spaces
                // are refused. The range test also turns away NaN and infinity, which no
                // comparison here lets through.
                if (double.TryParse(text, NumberStyles.AllowDecimalPoint, Inv, out double v) && v > 0 && v < 1000)
                    return v;
                r.AddError($"--target-rtp accepts a percentage above 0 and below 1000, such as 96.00, not '{text}'.");
                return 0;
            },
        };
        var vary = new Option<string>("--vary")
        {
            Description = "The parameter to change: " + string.Join(", ", TuneParameter.Examples) + ".",
            Required = true,
            HelpName = "NAME",
        };
        // The upper limit is uint.MaxValue because the action casts the value to uint; a higher
        // one would wrap without notice. The limits of --threads and --seed likewise keep their
        // casts exact.
        var hands = new Option<long>("--hands")
        {
            Description = "Hands each candidate plays (default 10000000).",
            DefaultValueFactory = _ => 10_000_000,
            CustomParser = r => ParseLong(r, 100_000, uint.MaxValue),
        };
        var threads = new Option<long>("--threads")
        {
            Description = "Engines per candidate, each on its own stream (default 10, the fewest that give independent replications).",
            DefaultValueFactory = _ => 10,
            CustomParser = r => ParseLong(r, 1, 1024),
        };
        var seed = new Option<long>("--seed")
        {
            Description = "Seed every candidate plays (default 1).",
            DefaultValueFactory = _ => 1,
            CustomParser = r => ParseLong(r, 0, long.MaxValue),
        };
        var model = SimulateCommand.ModelOption();
        model.Description = "Start from the tables of this model file instead of the shipped ones.";
        var output = new Option<string>("--out")
        {
            Description = "Where to write the tuned model (default tuned-model.json).",
            HelpName = "FILE",
            DefaultValueFactory = _ => "tuned-model.json",
        };
        var command = new Command("tune", "Find the value of one model parameter that gives a target return.")
        {
            target, vary, hands, threads, seed, model, output,
        };
        command.SetAction(parse =>
        {
            SimulateCommand.UseInvariantCulture();
            if (!SimulateCommand.TryLoadModel(parse.GetValue(model), Console.Error, out var start))
                return CommandRunner.UsageError;
            // The model is loaded first because a parameter's range can depend on it: the pool of
            // a safe-table entry comes from the weights in the model.
            if (!TuneParameter.TryParse(parse.GetValue(vary)!, start, out var parameter, out string? why))
            {
                Console.Error.WriteLine("error: --vary " + why);
                return CommandRunner.UsageError;
            }
            // Candidates play 20 lines at bet 1, so the return being tuned is the one for that
            // stake.
            var settings = new SimulateSettings((uint)parse.GetValue(hands), 20, 1, (ulong)parse.GetValue(seed),
                (int)parse.GetValue(threads), Quiet: true, Report: true, Json: false);
            // The option is in percent while Run compares fractions, so 96 becomes 0.96 here.
            return Run(settings, start, parameter, parse.GetValue(target) / 100, parse.GetValue(output)!, Console.Out, Console.Error);
        });
        return command;
    }

    /// <summary>
    /// Accepts plain digits only, so a sign, a space or a separator is an error. The message takes
    /// the option's name from the parse result, which lets several options share this parser. The
    /// min returned after an error is only there to return something.
    /// </summary>
    static long ParseLong(System.CommandLine.Parsing.ArgumentResult r, long min, long max)
    {
        string name = r.Parent is System.CommandLine.Parsing.OptionResult o ? o.Option.Name : r.Argument.Name;
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (long.TryParse(text, NumberStyles.None, Inv, out long v) && v >= min && v <= max)
            return v;
        r.AddError($"{name} accepts a whole number from {min} to {max}, not '{text}'.");
        return min;
    }

    /// <summary>One candidate's result.</summary>
    internal sealed record Step(double Value, double Rtp, Estimate? Interval)
    {
        public double HalfWidth => Interval?.HalfWidth ?? double.PositiveInfinity;
    }

    /// <summary>Runs the search, printing each step; writes the tuned model. Exit 0 when the target was reached within the interval.</summary>
    internal static int Run(SimulateSettings s, SlotModel start, TuneParameter p, double target, string outPath, TextWriter o, TextWriter error)
    {
        // Said before the search, which can take hours: not after it.
        if (OutputFolders.FileRefusal(outPath) is { } refusal)
        {
            error.WriteLine("error: " + refusal.Message);
            return refusal.ExitCode;
        }
        var clock = Stopwatch.StartNew();
        o.WriteLine($"tuning {p.Name} (now {p.Format(p.Current)}) to a return of {Pct(target)}: {s.Hands} hands a candidate on {s.Streams} streams, seed {s.Seed} for every candidate");
        int n = 0;
        // Plays one candidate and prints it straight away; the flush lets someone watching a long
        // search see each step even when the output is redirected. It also raises n, the number of
        // runs shown in the last line.
        Step Try(double value)
        {
            var model = p.Apply(start, value);
            var sheet = SimulateRunner.Measure(s with { Model = model });
            var step = new Step(value, sheet.Rtp, sheet.RtpInterval);
            n++;
            o.WriteLine($"step {n,2}  {p.Name} = {p.Format(value),-8}  return {Pct(step.Rtp)}  95% CI {Ci(step.Interval)}  ({clock.Elapsed.TotalSeconds.ToString("0.0", Inv)} s)");
            o.Flush();
            return step;
        }
        // The tolerance is the candidate's own half width, so more hands usually make the test
        // stricter: at ±0.002, a return of 0.9585 passes for a target of 0.96 and 0.9570 does not.
        bool Within(Step st) => Math.Abs(st.Rtp - target) <= st.HalfWidth;

        // Both ends are played before anything is decided, so even the shortest search costs two
        // runs.
        var lo = Try(p.Low);
        var hi = Try(p.High);
        // Widen a continuous range until the target lies between its ends, on the side the target lies.
        while (!p.Whole && (lo.Rtp - target) * (hi.Rtp - target) > 0)
        {
            bool up = Math.Abs(hi.Rtp - target) < Math.Abs(lo.Rtp - target);
            // The old end becomes the other bound, so the new range is only the stretch not yet
            // covered. Upwards from 1.5 the ends tried are 3, 6, 12 and 16; downwards from 0.5
            // they halve until Min stops them.
            if (up && hi.Value < p.Max)
                (lo, hi) = (hi, Try(Math.Min(p.Max, hi.Value * 2)));
            else if (!up && lo.Value > p.Min)
                (lo, hi) = (Try(Math.Max(p.Min, p.Round(lo.Value / 2))), lo);
            else
                break;
        }
        Step best = Math.Abs(lo.Rtp - target) <= Math.Abs(hi.Rtp - target) ? lo : hi;
        // Still on one side after widening, so there is nothing to search between; the run ends
        // here without writing a model.
        if ((lo.Rtp - target) * (hi.Rtp - target) > 0)
        {
            error.WriteLine($"error: the return stays between {Pct(Math.Min(lo.Rtp, hi.Rtp))} and {Pct(Math.Max(lo.Rtp, hi.Rtp))} for {p.Name} from {p.Format(lo.Value)} to {p.Format(hi.Value)}; {Pct(target)} cannot be reached by it");
            return CommandRunner.Failure;
        }

        // Illinois: the end kept twice in a row has its weight halved, so false position cannot stall on one side.
        double fLo = lo.Rtp - target, fHi = hi.Rtp - target;
        // Records which end was replaced last: 1 for the low end, -1 for the high end, 0 before
        // the first step.
        int kept = 0;
        // The limit of 40 steps ends the search even if the interval is never reached; the best
        // candidate so far is then used.
        for (int guard = 0; guard < 40 && !Within(best); guard++)
        {
            double next;
            if (p.Whole)
            {
                // Neighbouring whole numbers have nothing between them. Otherwise the middle is
                // rounded down, so 40 and 55 give 47, which always lies inside the range.
                if (hi.Value - lo.Value <= 1)
                    break;
                next = Math.Floor((lo.Value + hi.Value) / 2);
            }
            else
            {
                // Where a straight line between the ends crosses the target. With returns of 0.50
                // at 0.5 and 1.40 at 1.5 and a target of 0.96, the weights are -0.46 and 0.44, and
                // next is 0.5 + 0.46 / 0.90 = 1.0111. The weights have opposite signs here, so the
                // divisor is not zero.
                next = p.Round(lo.Value - fLo * (hi.Value - lo.Value) / (fHi - fLo));
                if (next <= lo.Value || next >= hi.Value)
                    break; // the range is down to the scale's resolution
            }
            var st = Try(next);
            double f = st.Rtp - target;
            // The newest candidate can be worse than an earlier one, so the best is kept apart
            // from the ends.
            if (Math.Abs(f) < Math.Abs(best.Rtp - target))
                best = st;
            // Replaces the end on the same side of the target as the new return, which keeps the
            // target between the ends. Comparing signs works whether the return rises or falls
            // with the parameter.
            if (f * (lo.Rtp - target) > 0)
            {
                lo = st;
                fLo = f;
                // With weights of -0.02 and 0.44 the next step goes about 4% into the range;
                // halving 0.44 to 0.22 takes it about 8% in, towards the end that has not moved.
                if (kept == 1)
                    fHi /= 2;
                kept = 1;
            }
            else
            {
                hi = st;
                fHi = f;
                if (kept == -1)
                    fLo /= 2;
                kept = -1;
            }
        }

        // Two flags, because the confirming run can clear reached while found still tells the
        // closing message that the search itself succeeded.
        bool found = Within(best), reached = found;
        o.WriteLine($"each run of {s.Hands} hands on {s.Streams} streams gives the return within ±{(best.HalfWidth * 100).ToString("0.000", Inv)} points (95%)");
        if (reached)
        {
            // Every candidate shared one seed's luck: the value must hold on another seed, at four times the hands.
            var check = s with { Seed = unchecked(s.Seed + 1), Hands = (uint)Math.Min(uint.MaxValue, 4L * s.Hands) };
            // Calls Measure directly and not Try, so n keeps counting only the runs at s.Hands.
            // The larger run is computed in long and capped: 10000000 hands become 40000000, while
            // 2000000000 become 4294967295.
            var sheet = SimulateRunner.Measure(check with { Model = p.Apply(start, best.Value) });
            var confirm = new Step(best.Value, sheet.Rtp, sheet.RtpInterval);
            reached = Within(confirm);
            o.WriteLine($"confirm {p.Name} = {p.Format(best.Value)} on seed {check.Seed} at {check.Hands} hands: return {Pct(confirm.Rtp)}  95% CI {Ci(confirm.Interval)}"
                + (reached ? $"  (target {Pct(target)} inside)" : $"  (target {Pct(target)} outside: run again with more --hands)"));
            o.WriteLine($"returns: {Pct(best.Rtp)} on seed {s.Seed}, {Pct(confirm.Rtp)} on seed {check.Seed}");
        }

        // Built and written whether or not the target was reached, so a failed search still leaves
        // its closest model; only the exit code and the message tell the two apart.
        var tuned = p.Apply(start, best.Value);
        tuned.Name = Truncate($"{start.Name}, {p.Name} {p.Format(best.Value)}", 80);
        try
        {
            SafeFile.WriteAtomic(outPath, Encoding.UTF8.GetBytes(SlotModelJson.Write(tuned)), foreign: ForeignFile.Refuse);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only file and access errors become a message and a failure code; other exceptions go
            // on to the caller.
            error.WriteLine($"error: cannot write {outPath}: {e.Message}");
            return CommandRunner.Failure;
        }
        o.WriteLine($"{(reached ? "tuned" : "closest")}: {p.Name} = {p.Format(best.Value)}  return {Pct(best.Rtp)}  95% CI {Ci(best.Interval)}"
            + (reached ? $"  (target {Pct(target)} inside)"
                : found ? $"  (target {Pct(target)} inside on seed {s.Seed}, not confirmed on the next seed)"
                : $"  (target {Pct(target)} outside: the parameter moves the return in steps larger than the interval)"));
        o.WriteLine($"{n} runs of {s.Hands} hands in {clock.Elapsed.TotalSeconds.ToString("0.0", Inv)} s; wrote {outPath}");
        return reached ? 0 : CommandRunner.Failure;
    }

    static string Truncate(string s, int n) => s.Length <= n ? s : s[..n];

    static string Pct(double x) => (x * 100).ToString("0.000", Inv) + "%";

    static string Ci(Estimate? ci) => ci is { } c
        ? $"[{Pct(c.Low)}, {Pct(c.High)}] (±{(c.HalfWidth * 100).ToString("0.000", Inv)} points)"
        : "[n/a]";
}

/// <summary>A parameter of the model that <c>simulate tune</c> can vary, and how a value is written into a copy.</summary>
internal sealed class TuneParameter
{
    /// <summary>
    /// Text for the help of --vary and for the error of TryParse. Some entries carry an
    /// explanation, so this is not the list that names are matched against.
    /// </summary>
    public static readonly string[] Examples =
    [
        "acceptance.high.threshold", "acceptance.medium.threshold", "acceptance.low.threshold", "acceptance.noPrizeThreshold",
        "safeTables.med.weights[4] (the difference goes to the entry for no safes; for entry 0, to one safe)",
        "payTable.scale (every pay multiplied, rounded to whole credits)",
    ];

    public required string Name;
    public required bool Whole;
    /// <summary>
    /// Low and High are the first two candidates, Max and Min bound the widening, and Current is
    /// only shown in the heading.
    /// </summary>
    public required double Low, High, Max, Current;
    /// <summary>The lowest value the search may widen its range to (a whole-number parameter starts there).</summary>
    public double Min { get; init; }
    /// <summary>
    /// Receives a model to change in place, which Apply supplies through With. It must give the
    /// same result for the same value each time, as the best value is applied again for the
    /// confirming run and for the file.
    /// </summary>
    public required Action<SlotModel, double> Set;

    public SlotModel Apply(SlotModel start, double value) => start.With(m => Set(m, value));

    public string Format(double v) => Whole ? v.ToString("0", CultureInfo.InvariantCulture) : v.ToString("0.0000", CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps four decimals, the same as Format prints, so the value shown is the value that was
    /// played.
    /// </summary>
    public double Round(double v) => Whole ? Math.Round(v) : Math.Round(v, 4);

    /// <summary>
    /// Names are matched exactly, including case. On failure p is null and why holds the message,
    /// so p may be used only after true is returned.
    /// </summary>
    public static bool TryParse(string name, SlotModel model, out TuneParameter p, out string? why)
    {
        p = null!;
        why = null;
        for (int i = 0; i < SlotModel.Ranges; i++)
        {
            if (name == $"acceptance.{SlotModel.RangeNames[i]}.threshold")
            {
                int range = i;
                p = Threshold(name, model.RangeThresholds[i], (m, v) => m.RangeThresholds[range] = (int)v);
                return true;
            }
        }
        if (name == "acceptance.noPrizeThreshold")
        {
            p = Threshold(name, model.NoPrizeThreshold, (m, v) => m.NoPrizeThreshold = (int)v);
            return true;
        }
        if (name == "payTable.scale")
        {
            // A copy of the starting pays, which Set multiplies each time, so rounding does not
            // build up from one candidate to the next. Halves round up: a pay of 5 at scale 0.5
            // becomes 3. MaxPay caps the result.
            var pays = model.PayTable.Select(r => (int[])r.Clone()).ToArray();
            p = new TuneParameter
            {
                Name = name, Whole = false, Low = 0.5, High = 1.5, Max = 16, Min = 0.01, Current = 1,
                Set = (m, v) =>
                {
                    for (int i = 0; i < pays.Length; i++)
                        for (int k = 0; k < pays[i].Length; k++)
                            m.PayTable[i][k] = (int)Math.Min(SlotModel.MaxPay, Math.Round(pays[i][k] * v, MidpointRounding.AwayFromZero));
                },
            };
            return true;
        }
        var safe = System.Text.RegularExpressions.Regex.Match(name, @"^safeTables\.(easy|med|tuff)\.weights\[([0-5])\]$");
        if (safe.Success)
        {
            // BandNames must contain the three names in the pattern, as IndexOf would otherwise
            // give -1 and the lookup below would throw.
            int band = Array.IndexOf(SlotModel.BandNames, safe.Groups[1].Value);
            int k = safe.Groups[2].Value[0] - '0';
            int partner = k == 0 ? 1 : 0;
            // The two entries share a fixed pool, so the sum of the table's weights stays the
            // same. With 10 at entry 4 and 30 at entry 0 the pool is 40, and setting entry 4 to 25
            // leaves 15. Using the pool as High keeps the partner from going below zero.
            int pool = model.SafeWeights[band][k] + model.SafeWeights[band][partner];
            p = new TuneParameter
            {
                Name = name, Whole = true, Low = 0, High = pool, Max = pool, Current = model.SafeWeights[band][k],
                Set = (m, v) =>
                {
                    m.SafeWeights[band][k] = (int)v;
                    m.SafeWeights[band][partner] = pool - (int)v;
                },
            };
            return true;
        }
        why = $"'{name}' is not a parameter that can be tuned; use one of: {string.Join("; ", Examples)}";
        return false;
    }

    /// <summary>
    /// Min stays at its default of 0, the same as Low. The setters' casts to int lose nothing,
    /// because the search gives whole-number parameters only whole values.
    /// </summary>
    static TuneParameter Threshold(string name, int current, Action<SlotModel, double> set) => new()
    {
        Name = name, Whole = true, Low = 0, High = 100, Max = 100, Current = current, Set = set,
    };
}
