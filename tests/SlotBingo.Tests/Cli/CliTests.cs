/*
 * Sends command lines through CommandRunner.Run and checks what reaches the user: the exit code
 * and a single line of error text. Arguments that cannot be accepted must end with 2, and an
 * exception thrown by a command's action with 1. Each test builds its own root command and error
 * writer, so no parsed state passes from one to the next. One test also starts the real services,
 * to check that the details go to the log file and not to the console.
 */
using System.CommandLine;
using SlotBingo.Cli;
using SlotBingo.Composition;
using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Presentation;

namespace SlotBingo.Tests.CommandLine;

/// <summary>
/// Tests in one xunit collection do not run in parallel with each other, which matters here because
/// Log is static and one test captures its lines.
/// </summary>
[Collection(ProcessOutput.Name)]
public class CliTests
{
    static (int code, string error) Run(params string[] args)
    {
        var root = new RootCommand { SimulateCommand.Create() };
        var broken = new Command("broken");
        // The cast gives the action an int result, as an exit code needs; it is never reached,
        // because Fail throws first.
        broken.SetAction((ParseResult _) => (int)Fail());
        root.Subcommands.Add(broken);
        var error = new StringWriter();
        int code = CommandRunner.Run(root, args, error);
        return (code, error.ToString());
    }

    static object Fail() => throw new InvalidOperationException("the reels are jammed");

    /// <summary>
    /// Numeric rows sit just outside the range or are no number at all. For the unknown option only
    /// its name is expected, not the wording of the message.
    /// </summary>
    [Theory]
    [InlineData("--lines", "0", "--lines accepts a whole number from 1 to 20")]
    [InlineData("--bet", "11", "--bet accepts a whole number from 1 to 10")]
    [InlineData("--hands", "-5", "--hands accepts a whole number from 1")]
    [InlineData("--hands", "abc", "--hands accepts a whole number from 1")]
    [InlineData("--threads", "0", "--threads accepts a whole number from 1 to 1024")]
    [InlineData("--bogus", "1", "--bogus")]
    public void Bad_simulate_options_print_one_line_naming_the_option_and_exit_2(string option, string value, string expected)
    {
        var (code, error) = Run("simulate", option, value);
        Assert.Equal(2, code);
        Assert.Contains(expected, error);
        // The closing line break is trimmed first; otherwise Split would return an empty second
        // entry.
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    // A count that is not a whole number from 1 up crashed the parser (exit 134) or, as 0, ran for ever.
    [Theory]
    [InlineData("play", "abc")]
    [InlineData("play", "99999999999")]
    [InlineData("play", "0")]
    [InlineData("play", "1.5")]
    [InlineData("demo", "-19431")]
    [InlineData("demo", "0")]
    [InlineData("gallery", "abc")]
    [InlineData("gallery", "0")]
    public async Task A_frame_count_out_of_range_is_one_line_and_exit_2_before_any_window(string command, string frames)
    {
        var root = new RootCommand { PlayCommand.Create(), Demo.DemoCommand.Create(), GalleryCommand.Create() };
        var error = new StringWriter();
        // A command that wrongly accepted the count would start and might not return. Running it
        // on another thread and racing it against 20 seconds turns that into a failed test instead
        // of a hanging one.
        var run = Task.Run(() => CommandRunner.Run(root, [command, "--frames", frames], error));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))) == run, "the command started and runs without end");
        Assert.Equal(2, await run);
        // The refused value is quoted as typed, so 99999999999, which is beyond an int, appears in
        // full.
        Assert.Equal($"error: --frames needs a whole number of frames from 1 to 2147483647, not '{frames}'", error.ToString().TrimEnd());
    }

    [Fact]
    public void A_failing_command_prints_one_line_not_a_stack_trace()
    {
        var (code, error) = Run("broken");
        Assert.Equal(1, code);
        Assert.Equal("error: InvalidOperationException: the reels are jammed", error.TrimEnd());
    }

    [Fact]
    public void A_command_failing_inside_its_services_leaves_the_details_in_the_log_file_and_one_line_on_the_console()
    {
        var profile = Directory.CreateTempSubdirectory("slotbingo-test-").FullName;
        var console = new List<string>(); // stands for the console's sink
        using var capture = Log.Capture(line => { lock (console) console.Add(line); });
        try
        {
            var root = new RootCommand();
            GlobalOptions.AddTo(root);
            var start = new Command("start");
            start.SetAction(int (ParseResult parsed) =>
            {
                // The using disposes the services as the exception leaves the action, so they are
                // gone by the time the test reads the log and deletes the profile.
                using var services = GameServices.Create(parsed);
                Log.Warn("loading the cues");
                // The message contains a line break, and the console line expected below has a
                // space in its place, so even such a message stays on one line.
                throw new InvalidDataException("a chunk of 2147483632 bytes\nruns past the end");
            });
            root.Subcommands.Add(start);
            var error = new StringWriter();

            Assert.Equal(1, CommandRunner.Run(root, ["start", "--profile", profile], error));

            var logFile = Path.Combine(profile, "slotbingo.log");
            Assert.Equal($"error: InvalidDataException: a chunk of 2147483632 bytes runs past the end (details in {logFile})", error.ToString().TrimEnd());
            var log = File.ReadAllText(logFile);
            // Only the part of the first line before " on " is compared, and only its end, which
            // leaves room for a prefix ahead of the banner.
            Assert.EndsWith(" " + AppVersion.Banner, File.ReadLines(logFile).First().Split(" on ")[0]); // what wrote the log comes first
            Assert.Matches(@"^SlotBingo \d+\.\d+\.\d+", AppVersion.Banner);
            Assert.Contains("WARN! loading the cues", log);
            Assert.Contains("failed: System.IO.InvalidDataException", log);
            Assert.Contains(" at ", log); // the stack trace
            // The capture callback may run on another thread, so the list is read under the same
            // lock that guards its writes.
            lock (console) Assert.DoesNotContain(console, l => l.Contains("failed:", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }
}
