using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace SlotBingo;

/// <summary>
/// <c>simulate</c>: plays hands on fresh in-memory engines (never the player's saved state) and prints
/// the payout simulator's lines; <c>--report</c> and <c>--json</c> add a PAR sheet for tuning the tables.
/// </summary>
public static class SimulateCommand
{
    public static Command Create()
    {
        var hands = RangeOption("--hands", 1, uint.MaxValue, 1000000, "Hands to play in all.");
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
        var json = new Option<bool>("--json") { Description = "Write the closing line and the PAR sheet as one JSON document instead." };

        var command = new Command("simulate", "Play hands headless and report the return.")
        {
            hands, lines, bet, seed, threads, quiet, report, json,
        };
        command.SetAction(parse =>
        {
            var settings = new SimulateSettings(
                Hands: (uint)parse.GetValue(hands),
                Lines: (ushort)parse.GetValue(lines),
                Bet: (ushort)parse.GetValue(bet),
                Seed: parse.GetValue(seed) ?? (ulong)Random.Shared.NextInt64(long.MinValue, long.MaxValue),
                Threads: (int)parse.GetValue(threads),
                Quiet: parse.GetValue(quiet),
                Report: parse.GetValue(report),
                Json: parse.GetValue(json));
            return SimulateRunner.Run(settings, Console.Out);
        });
        return command;
    }

    static Option<long> RangeOption(string name, long min, long max, long defaultValue, string description) => new(name)
    {
        Description = description,
        DefaultValueFactory = _ => defaultValue,
        CustomParser = r => (long)ParseWhole(r, min, max),
    };

    // One message for a value that is not a whole number or out of range, naming the option and what it takes.
    static decimal ParseWhole(ArgumentResult r, decimal min, decimal max)
    {
        string name = r.Parent is OptionResult o ? o.Option.Name : r.Argument.Name;
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (!decimal.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            || value < min || value > max)
        {
            r.AddError($"{name} accepts a whole number from {min} to {max}, not '{text}'.");
            return min;
        }
        return value;
    }
}
