using System.CommandLine;
using SlotBingo.Host;

namespace SlotBingo;

/// <summary>Runs a parsed command line: a parse error is one clear line on stderr and exit code 2;
/// a failure inside a command is one line too (the details go to the log), exit code 1.</summary>
public static class Cli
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
        try
        {
            return result.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (Exception e)
        {
            Log.Debug("failed: " + e);
            error.WriteLine($"error: {e.GetType().Name}: {e.Message}");
            return Failure;
        }
    }
}
