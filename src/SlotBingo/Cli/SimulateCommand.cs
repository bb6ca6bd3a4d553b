using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using SlotBingo.Host;
using SlotBingo.Rules;
using SlotBingo.Simulator;

namespace SlotBingo.Cli;

/// <summary>
/// <c>simulate</c>: plays hands on fresh in-memory engines (never the player's saved state) and prints
/// the payout simulator's lines; <c>--report</c> and <c>--json</c> add a PAR sheet for tuning the tables,
/// <c>--shard</c> plays one stream of a run split over machines and <c>simulate merge</c> adds the shards
/// up, <c>--precision</c> plays until the return is known well enough, and <c>--exact-bonus</c> prints
/// the bonus card's odds without playing.
/// </summary>
public static class SimulateCommand
{
    public static Command Create()
    {
        var hands = new Option<long?>("--hands")
        {
            Description = "Hands to play in all (default 1000000; with --precision, the most to play).",
            CustomParser = r => (long)ParseWhole(r, 1, uint.MaxValue),
        };
        var lines = RangeOption("--lines", 1, 20, 20, "Pay lines played, 1 to 20.");
        var bet = RangeOption("--bet", 1, 10, 1, "Credits per line, 1 to 10.");
        var threads = RangeOption("--threads", 1, 1024, 1, "Engines running in parallel, each with its own random stream.");
        var seed = new Option<ulong?>("--seed")
        {
            Description = "Seed of the random streams (default: a random seed, printed).",
            CustomParser = r => (ulong)ParseWhole(r, 0, ulong.MaxValue),
        };
        var quiet = new Option<bool>("--quiet") { Description = "Print the closing line only." };
        var report = new Option<bool>("--report") { Description = "Add a PAR sheet after the closing line." };
        var json = new Option<bool>("--json") { Description = "Write the counters and the PAR sheet as one JSON document instead." };
        var shard = new Option<ShardSpec?>("--shard")
        {
            Description = "Play shard I of N (I from 0): stream I of a run of N streams, with its share of --hands.",
            CustomParser = ParseShard,
        };
        var precision = new Option<double?>("--precision")
        {
            Description = "Play until the return's 95% interval is no wider than ± P percentage points (checked every 50000 hands).",
            CustomParser = ParsePrecision,
        };
        var exact = new Option<bool>("--exact-bonus") { Description = "Print the exact odds of the bonus card's pays and stop." };
        var bandHands = new Option<long?>("--band-hands")
        {
            Description = "Hands of each run with the credit held in one safe table's band, for the PAR sheet (default: --hands; 0 plays none).",
            CustomParser = r => (long)ParseWhole(r, 0, uint.MaxValue),
        };
        var csv = new Option<string?>("--csv") { Description = "Also write the PAR sheet's tables as CSV files into DIR.", HelpName = "DIR" };
        var plot = new Option<string?>("--plot") { Description = "Also write the charts (PNG and SVG) into DIR.", HelpName = "DIR" };
        var model = ModelOption();
        var printModel = new Option<bool>("--print-model") { Description = "Write the model played (the shipped tables, or --model's) as JSON and stop." };

        var command = new Command("simulate", "Play hands headless and report the return.")
        {
            hands, lines, bet, seed, threads, quiet, report, json, shard, precision, exact, bandHands, csv, plot, model, printModel,
        };
        command.Validators.Add(r =>
        {
            ShardSpec? given;
            try
            {
                given = r.GetValue(shard);
            }
            catch (InvalidOperationException)
            {
                return; // a value that did not parse has its own message already
            }
            if (given is not null)
            {
                if (r.GetValue(seed) is null)
                    r.AddError("--shard needs --seed, so that the shards play the streams of one run.");
                else if (r.GetResult(threads) is { Implicit: false } t && t.GetValueOrDefault<long>() != 1)
                    r.AddError("--shard plays one stream: leave out --threads.");
                else if (r.GetValue(precision) is not null)
                    r.AddError("--precision applies to a whole run, not to one shard.");
            }
        });
        command.SetAction(parse =>
        {
            UseInvariantCulture();
            if (!TryLoadModel(parse.GetValue(model), Console.Error, out var tables))
                return CommandRunner.UsageError;
            if (parse.GetValue(printModel))
            {
                Console.Out.Write(SlotModelJson.Write(tables));
                return 0;
            }
            if (parse.GetValue(exact))
            {
                SimulateExact.Write(Console.Out, tables);
                return 0;
            }
            double? p = parse.GetValue(precision);
            uint handsValue = (uint)(parse.GetValue(hands) ?? (p != null ? uint.MaxValue : 1000000));
            var settings = new SimulateSettings(
                Hands: handsValue,
                Lines: (ushort)parse.GetValue(lines),
                Bet: (ushort)parse.GetValue(bet),
                Seed: parse.GetValue(seed) ?? (ulong)Random.Shared.NextInt64(long.MinValue, long.MaxValue),
                Threads: (int)parse.GetValue(threads),
                Quiet: parse.GetValue(quiet),
                Report: parse.GetValue(report),
                Json: parse.GetValue(json),
                Shard: parse.GetValue(shard),
                Precision: p,
                // With --precision the band runs play the hands the run needed; any value but 0 asks for them.
                BandHands: (uint)(parse.GetValue(bandHands) ?? handsValue),
                CsvDir: parse.GetValue(csv),
                PlotDir: parse.GetValue(plot))
            { Model = tables };
            return SimulateRunner.Run(settings, Console.Out);
        });
        command.Subcommands.Add(SimulateMerge.Create());
        command.Subcommands.Add(SimulateTune.Create());
        return command;
    }

    /// <summary>
    /// Every number the simulator prints or writes takes "." before its decimals, whatever LANG says, so
    /// that scripts read the lines and files alike on every machine (worker threads included).
    /// </summary>
    public static void UseInvariantCulture()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
    }

    /// <summary>The <c>--model FILE</c> option of the commands that play a designer's tables.</summary>
    public static Option<string?> ModelOption() => new("--model")
    {
        Description = "Play the tables of a model file (JSON, as --print-model writes it) instead of the shipped ones.",
        HelpName = "FILE",
    };

    /// <summary>The model of <c>--model</c>, or the shipped one; a file that cannot be played is one line on <paramref name="error"/>.</summary>
    public static bool TryLoadModel(string? path, TextWriter error, out SlotModel model)
    {
        model = SlotModel.Shipped;
        if (path == null)
            return true;
        try
        {
            model = LoadModel(path);
            return true;
        }
        catch (ModelException e)
        {
            error.WriteLine("error: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Reads and checks a model file. What stands at the path is checked before anything is read: a folder,
    /// a pipe or a device is refused, and so is a file over the size a model can have.
    /// </summary>
    public static SlotModel LoadModel(string path)
    {
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, SlotModelJson.MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            throw new ModelException($"{path}: no such file");
        }
        catch (DirectoryNotFoundException)
        {
            throw new ModelException($"{path}: no such file");
        }
        catch (FileRefusedException e) when (e.Reason == FileRefusal.TooLarge)
        {
            long size = Directory.Exists(path) ? 0 : new FileInfo(path).Length;
            throw new ModelException($"{path}: {size} bytes; a model file is at most {SlotModelJson.MaxFileBytes} bytes");
        }
        catch (FileRefusedException)
        {
            throw new ModelException(Directory.Exists(path) ? $"{path}: is a folder, not a model file" : $"{path}: not a regular file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ModelException($"{path}: {e.Message}");
        }
        return SlotModelJson.Parse(bytes, Path.GetFileNameWithoutExtension(path), path);
    }

    static Option<long> RangeOption(string name, long min, long max, long defaultValue, string description) => new(name)
    {
        Description = description,
        DefaultValueFactory = _ => defaultValue,
        CustomParser = r => (long)ParseWhole(r, min, max),
    };

    static string Name(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : r.Argument.Name;
    static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    // One message for a value that is not a whole number or out of range, naming the option and what it takes.
    static decimal ParseWhole(ArgumentResult r, decimal min, decimal max)
    {
        string text = Token(r);
        if (!decimal.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            || value < min || value > max)
        {
            r.AddError($"{Name(r)} accepts a whole number from {min} to {max}, not '{text}'.");
            return min;
        }
        return value;
    }

    static ShardSpec? ParseShard(ArgumentResult r)
    {
        string text = Token(r);
        var parts = text.Split('/');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int i)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            && n >= 1 && n <= 1_000_000 && i < n)
            return new ShardSpec(i, n);
        r.AddError($"--shard accepts I/N with 0 <= I < N <= 1000000, not '{text}'.");
        return null;
    }

    static double? ParsePrecision(ArgumentResult r)
    {
        string text = Token(r);
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double p) && p > 0 && p <= 100)
            return p;
        r.AddError($"--precision accepts percentage points above 0 and up to 100, such as 0.05, not '{text}'.");
        return null;
    }
}
