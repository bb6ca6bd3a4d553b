namespace SlotBingo.Host.Diagnostics;

/// <summary>A command that cannot do what it was asked, for a reason said in one line to the player (a profile in
/// use, a screenshot that cannot be written); the command line prints it, and ends with its exit code (1 unless said) without a type or a trace.</summary>
public sealed class CommandError(string message, int exitCode = 1) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
