/*
 * Plays seeded slot hands into a HandHistory in a temporary folder, then reads the record back
 * through HistoryCommand and HandHistory. Session writes and History reads the same folder, so a
 * test calls Session first. The rule under test is a chain: record numbers rise by one, and each
 * record starts with the credit the previous one ended with. Other tests edit, shorten, rotate or
 * replace the file to see that damage is reported and that numbering carries on.
 */
using System.CommandLine;
using System.Text.Json;
using SlotBingo.Cli;
using SlotBingo.Platform;
using SlotBingo.Rules;

namespace SlotBingo.Tests.CommandLine;

public sealed class HistoryCommandTests : IDisposable
{
    /// <summary>
    /// A new name for each instance, and xunit makes an instance per test case, so no case sees the
    /// records of another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "sb-history-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test of bad arguments never creates the folder, and deleting a missing one throws.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    sealed class Clock : IClock
    {
        /// <summary>
        /// Time stands still until Session moves it on; with the seeded generator this makes a
        /// session repeatable.
        /// </summary>
        public long Now = 1_798_000_000;
        public long UnixSeconds() => Now;
    }

    // Hands with their bonuses opened, top-ups when the credit runs low and a video now and then, kept in the folder.
    Slot Session(int hands, long maxBytes = HandHistory.MaxBytes, ulong seed = 31)
    {
        // Disposed when Session returns, so the file can be read or edited afterwards. The
        // returned slot is used only for its credit.
        using var history = HandHistory.Open(folder, maxBytes)!;
        var clock = new Clock();
        var slot = new Slot(new Xoshiro256StarStar(seed), clock, new InMemoryPreferences()) { handLog = history };
        slot.Init();
        for (int n = 0; n < hands; n++)
        {
            clock.Now += 5;
            // The bet runs through 1 to 10 and starts again: n = 0 gives 1, n = 9 gives 10, n = 10
            // gives 1.
            slot.SetStake(20, 1 + n % 10);
            // 200 is twenty lines at bet 10, so the credit is topped up before a hand could cost
            // more than is left. The clock jumps a whole interval to make free credit due; if that
            // is still refused, reward credit takes its place.
            if (slot.data.credit < 200)
            {
                clock.Now += Slot.FreeCreditInterval;
                if (!slot.AddFreeCredit()) slot.AddRewardCredit();
            }
            Assert.Equal(0, slot.Play());
            for (int c = 0; c < 5; c++) slot.PickSafe(c);
            if (slot.CanPickFree()) slot.PickFree();
            // In 300 hands this happens for n = 0, 40, up to 280, eight times, which is why the
            // record holds more entries than hands.
            if (n % 40 == 0) slot.AddRewardCredit();
            slot.HandShown();
        }
        return slot;
    }

    (int Code, string Output, string Error) History(params string[] args)
    {
        bool json = args.Contains("--json"), verify = args.Contains("--verify");
        // IndexOf gives -1 when --last is absent, and the pattern then falls through to 20. The
        // value must follow the option, because args[i + 1] is read unchecked.
        int last = Array.IndexOf(args, "--last") is >= 0 and var i ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : 20;
        var output = new StringWriter();
        var error = new StringWriter();
        int code = HistoryCommand.Run(folder, last, json, verify, output, error);
        return (code, output.ToString(), error.ToString());
    }

    string FilePath => Path.Combine(folder, HandHistory.FileName);

    [Fact]
    public void After_a_session_the_json_credit_chain_ends_at_the_credit_and_verify_passes()
    {
        var slot = Session(300);
        var (code, output, _) = History("--json");
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output);
        var hands = doc.RootElement.GetProperty("hands").EnumerateArray().ToList();
        Assert.True(hands.Count > 300);
        Assert.Equal(6000u, hands[0].GetProperty("creditBefore").GetUInt32());
        for (int i = 1; i < hands.Count; i++)
            Assert.Equal(hands[i - 1].GetProperty("creditAfter").GetUInt32(), hands[i].GetProperty("creditBefore").GetUInt32());
        // For a hand the balance must also add up within the record: 6000 before, a stake of 20
        // and 50 paid give 6030 after.
        foreach (var h in hands.Where(h => h.GetProperty("kind").GetString() == "hand"))
            Assert.Equal(h.GetProperty("creditBefore").GetUInt32() - h.GetProperty("stake").GetUInt32() + h.GetProperty("paid").GetUInt32(),
                h.GetProperty("creditAfter").GetUInt32());
        Assert.Equal(slot.data.credit, hands[^1].GetProperty("creditAfter").GetUInt32());
        // The property is present only on some records. This seed and length have to produce one,
        // so changing either may break the check.
        Assert.Contains(hands, h => h.TryGetProperty("bonus", out _));

        (code, output, _) = History("--verify");
        Assert.Equal(0, code);
        Assert.StartsWith($"{hands.Count} records verified", output);

        (code, output, _) = History("--last", "5");
        Assert.Equal(0, code);
        // Five records and one further line.
        Assert.Equal(6, output.TrimEnd().Split('\n').Length);
    }

    public static TheoryData<string, string, string> Edits => new()
    {
        // record 10's pay raised by hand: its own check fails
        { "\"paid\":", "\"paid\":1", "record " },
        // a whole record taken out: the numbers and the credits no longer follow
        { "", "", "does not follow" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_record_edited_by_hand_makes_verify_exit_1_naming_it(string find, string replace, string expected)
    {
        Session(60);
        var lines = File.ReadAllLines(FilePath).ToList();
        // The search starts at index 20, so records precede the target, and takes the first hand
        // that paid something.
        int target = lines.FindIndex(20, l => l.Contains("\"kind\":\"hand\"", StringComparison.Ordinal) && l.Contains("\"paid\":0,", StringComparison.Ordinal) is false);
        if (find.Length == 0) lines.RemoveAt(target);
        else
        {
            // Inserts the extra character of replace right after the colon, so "paid":40 becomes
            // "paid":140 while the rest of the record stays as written.
            int at = lines[target].IndexOf(find, StringComparison.Ordinal) + find.Length;
            lines[target] = lines[target][..at] + replace[find.Length..] + lines[target][at..];
        }
        File.WriteAllLines(FilePath, lines);
        var (code, _, error) = History("--verify");
        Assert.Equal(1, code);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void The_record_rotates_by_size_keeps_its_numbers_and_still_verifies()
    {
        Session(200, maxBytes: 40_000);
        // The older file shows that 200 hands really passed the 40,000 byte limit; without it the
        // checks below would prove nothing about rotation.
        Assert.True(File.Exists(Path.Combine(folder, HandHistory.OldFileName)));
        Assert.True(new FileInfo(FilePath).Length <= 40_000);
        var (code, output, error) = History("--verify");
        Assert.True(code == 0, error);
        // Another game on the same record goes on from the last number.
        Session(3, maxBytes: 40_000, seed: 32);
        var all = HandHistory.ReadAll(folder).Select(r => r.Record!.N).ToList();
        // Asks for a run without gaps from whatever number comes first, not from 1.
        Assert.Equal(Enumerable.Range((int)all[0], all.Count).Select(n => (long)n), all);
    }

    [Fact]
    public void A_line_cut_short_by_a_power_cut_is_dropped_and_the_numbers_go_on()
    {
        Session(5);
        var whole = File.ReadAllText(FilePath);
        // Half a record with no line break at its end, carrying a number far ahead of the
        // session's.
        File.AppendAllText(FilePath, "{\"n\":99,\"kind\":\"ha");
        using (var history = HandHistory.Open(folder)!)
            history.Write(new HistoryRecord { Kind = HistoryRecord.KindVideo, CreditBefore = 1, Paid = 4000, CreditAfter = 4001 });
        var text = File.ReadAllText(FilePath);
        Assert.StartsWith(whole, text);
        var last = HandHistory.Parse(text.TrimEnd().Split('\n')[^1])!;
        // The new record continues from the last whole one, not from the 99 in the dropped line.
        // Its credits do not continue the session's, which does not matter here, as only the
        // numbering is compared.
        Assert.Equal(HandHistory.ReadAll(folder)[^2].Record!.N + 1, last.N);
    }

    [Fact]
    public void A_link_in_place_of_the_record_is_refused_and_what_it_points_to_is_untouched()
    {
        // Creating symbolic links on Windows can need special rights, so the test ends there
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(folder);
        var target = Path.Combine(folder, "elsewhere.txt");
        File.WriteAllText(target, "keep me");
        File.CreateSymbolicLink(FilePath, target);
        // Open reports the refusal by returning null, while the command, asked to read through the
        // same link, throws CommandError.
        Assert.Null(HandHistory.Open(folder));
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Throws<CommandError>(() => HistoryCommand.Run(folder, 20, false, true, TextWriter.Null, TextWriter.Null));
    }

    /// <summary>
    /// --json and --verify are each valid alone and refused only together. These rows go through
    /// the real parser, which the History helper bypasses.
    /// </summary>
    [Theory]
    [InlineData("--last", "0")]
    [InlineData("--last", "x")]
    [InlineData("--json", "--verify")]
    [InlineData("--bogus")]
    public void Bad_arguments_print_one_line_and_exit_2(params string[] args)
    {
        var root = new RootCommand { HistoryCommand.Create() };
        var error = new StringWriter();
        Assert.Equal(2, CommandRunner.Run(root, ["history", .. args], error));
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
    }
}
