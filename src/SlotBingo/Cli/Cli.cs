using System.CommandLine;

namespace SlotBingo;

/// <summary>Runs a parsed command line: a parse error is one clear line on stderr and exit code 2.</summary>
public static class Cli
{
    public const int UsageError = 2;

    public static int Run(RootCommand root, string[] args, TextWriter? error = null)
    {
        error ??= Console.Error;
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"error: {result.Errors[0].Message}");
            return UsageError;
        }
        return result.Invoke();
    }
}
