using System.CommandLine;
using SlotBingo.Host;

namespace SlotBingo.Cli;

/// <summary>Runs a parsed command line: a parse error is one clear line on stderr and exit code 2;
/// a failure inside a command is one line too (the details go to the log), exit code 1.</summary>
public static class CommandRunner
{
    public const int UsageError = 2;
    public const int Failure = 1;

    public static int Run(RootCommand root, string[] args, TextWriter? error = null)
    {
        error ??= Console.Error;
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"error: {result.Errors[0].Message}");
            return UsageError;
        }
        // The command's services close the log file as the error leaves them; it stays open until the
        // details below are in it.
        using var logs = FileLog.HoldOpen();
        try
        {
            return result.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (CommandError e)
        {
            // The command could not do what it was asked, for a reason the player can act on: one line, its own code.
            FileLog.WriteToFiles("failed: " + e.Message);
            error.WriteLine($"error: {OneLine(e.Message)}");
            return e.ExitCode;
        }
        catch (Exception e)
        {
            // The stack trace is for the log file only; the console gets one line.
            var files = FileLog.WriteToFiles("failed: " + e);
            var where = files.Count > 0 ? $" (details in {files[0]})" : "";
            error.WriteLine($"error: {e.GetType().Name}: {OneLine(e.Message)}{where}");
            return Failure;
        }
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
