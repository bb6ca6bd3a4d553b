/*
 * Reads a profile's whole hand record into one list, then sends it down one of three exits: the
 * replay check, the JSON dump or the text table. The replay check branches off first and gets the
 * list with its unreadable lines still in it, because there such a line is a failure; the other
 * two drop those lines after one warning. Results go to the output writer and complaints to the
 * error writer, so a script can read standard output alone.
 */
using System.CommandLine;
using System.Globalization;
using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Rules;

namespace SlotBingo.Cli;

/// <summary>
/// The `history` command: the player's last hands as a table, all of them as JSON, or every one played again by
/// the rules and checked (<see cref="HandReplay"/>). It reads the profile's record and writes nothing, so it may
/// run beside a game on the same profile.
/// </summary>
public static class HistoryCommand
{
    static readonly Option<int> Last = new("--last") { Description = "How many of the last records the table shows.", HelpName = "N", DefaultValueFactory = _ => 20 };
    static readonly Option<bool> Json = new("--json") { Description = "Print every record kept as one JSON document {\"hands\": [...]}." };
    static readonly Option<bool> Verify = new("--verify") { Description = "Play every recorded hand again through the rules and check its screen, pays and credits; exit 1 at the first record that disagrees." };

    public static Command Create()
    {
        // Left out, the option has no token and its default of 20 passes by. `--last 0` and
        // `--last -3` parse as numbers and are refused here, while `--last abc` fails TryParse and
        // adds no second message.
        Last.Validators.Add(r =>
        {
            // A count that is no number at all is the parser's to report.
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n < 1)
                r.AddError("--last needs a count of 1 or more");
        });
        var cmd = new Command("history", "The hands played on this profile: a table of the last ones, --json, or --verify.");
        cmd.Options.Add(Last);
        cmd.Options.Add(Json);
        cmd.Options.Add(Verify);
        // Run looks at verify before json, so without this check `--json` would be dropped
        // silently when both are given.
        cmd.Validators.Add(r =>
        {
            if (r.GetValue(Json) && r.GetValue(Verify)) r.AddError("--json and --verify cannot be given together");
        });
        cmd.SetAction(parsed => Run(GamePaths.Resolve(parsed.GetValue(GlobalOptions.Profile)).DataFolder,
            parsed.GetValue(Last), parsed.GetValue(Json), parsed.GetValue(Verify), Console.Out, Console.Error));
        return cmd;
    }

    /// <summary>Runs the command on the record in <paramref name="folder"/>; the exit code.</summary>
    public static int Run(string folder, int last, bool json, bool verify, TextWriter output, TextWriter error)
    {
        List<(HistoryRecord? Record, string File, int Line)> all;
        try
        {
            all = HandHistory.ReadAll(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandError("cannot read the hand history: " + e.Message);
        }
        if (verify) return VerifyAll(all, output, error);
        // When no record is null, FirstOrDefault returns the tuple's default, whose File is null;
        // the pattern on File therefore tells a bad line from none found. Only the first bad line
        // is named, even if several are left out.
        if (all.FirstOrDefault(r => r.Record == null) is { File: not null } bad)
            error.WriteLine($"warning: {bad.File} line {bad.Line} is no record; left out");
        var records = all.Where(r => r.Record != null).Select(r => r.Record!).ToArray();
        // JSON is handled before the test for an empty record, so a script still gets a document
        // with an empty list and not the sentence below.
        if (json)
        {
            output.WriteLine(HandHistory.ToJson(new HistoryDocument { Hands = records }));
            return 0;
        }
        if (records.Length == 0)
        {
            output.WriteLine("no hands recorded");
            return 0;
        }
        // With 50 records and a count of 20 the first 30 are skipped; with 5 records Math.Max
        // turns -15 into 0 and all 5 are shown.
        output.WriteLine(Table(records.Skip(Math.Max(0, records.Length - last))));
        return 0;
    }

    static int VerifyAll(List<(HistoryRecord? Record, string File, int Line)> all, TextWriter output, TextWriter error)
    {
        // One replay takes the records in list order, and the loop stops at the first fault, so no
        // record after a faulty one is judged.
        var replay = new HandReplay();
        int hands = 0;
        foreach (var (record, file, line) in all)
        {
            if (record == null)
            {
                error.WriteLine($"{file} line {line}: not a record");
                return CommandRunner.Failure;
            }
            if (replay.Next(record) is { } fault)
            {
                error.WriteLine($"record {record.N} ({file} line {line}): {fault}");
                return CommandRunner.Failure;
            }
            if (record.Kind == HistoryRecord.KindHand) hands++;
        }
        // The loop has returned on any null record, so the last one can be read here. An empty
        // list has no last record and leaves the credit out.
        var ends = all.Count > 0 ? $", credit {all[^1].Record!.CreditAfter} at the end" : "";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{all.Count} records verified ({hands} hands){ends}"));
        return 0;
    }

    static string Table(IEnumerable<HistoryRecord> records)
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine("     #  time (UTC)           kind       lines bet  stake   paid  credit    screen             lines paid, bonus");
        foreach (var r in records)
        {
            var time = DateTimeOffset.FromUnixTimeSeconds(r.Time).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            string detail = "";
            // Only a hand fills the lines and bet columns; other kinds print nine blanks, the
            // width of `{Lines,5} {Bet,3}`, to keep the later columns in place.
            if (r.Kind == HistoryRecord.KindHand)
            {
                var parts = new List<string>();
                foreach (var w in r.LineWins ?? []) parts.Add($"L{w.Line} {w.Count}x{w.Icon} {w.Win}");
                if (r.Jackpot > 0) parts.Add($"jackpot {r.Jackpot}");
                if (r.Bonus is { } b) parts.Add($"bonus: {b.Balls.Length} balls, card {b.CardPrize}");
                detail = string.Join("; ", parts);
            }
            else if (r.Kind == HistoryRecord.KindFreeBall)
            {
                detail = $"ball {r.Ball}";
            }
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.N,6}  {time}  {r.Kind,-9}  {(r.Kind == HistoryRecord.KindHand ? $"{r.Lines,5} {r.Bet,3}" : "         ")}  {r.Stake,5}  {r.Paid,5}  {r.CreditAfter,6}    {r.Screen ?? "",-17}  {detail}"));
        }
        // The caller ends the text with WriteLine, so the last row's own line break is trimmed.
        return text.ToString().TrimEnd();
    }
}
