using System.Diagnostics;

namespace SlotBingo.Console;

/// <summary>
/// Runs the game program beside this one with the same arguments, sharing this console, and returns its exit
/// code. The arguments go over one by one (no shell), so nothing in them can run anything else.
/// </summary>
public static class Program
{
    public const string GameProgram = "SlotBingo.exe";

    public static int Main(string[] args)
    {
        var folder = Path.GetDirectoryName(Environment.ProcessPath) ?? AppContext.BaseDirectory;
        var game = Path.Combine(folder, OperatingSystem.IsWindows() ? GameProgram : "SlotBingo");
        if (!File.Exists(game))
        {
            System.Console.Error.WriteLine($"error: {game} is missing; reinstall SlotBingo");
            return 1;
        }
        var start = new ProcessStartInfo(game) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        // Ctrl+C reaches the game too, which stops cleanly; this one only waits for it.
        System.Console.CancelKeyPress += (_, e) => e.Cancel = true;
        using var process = Process.Start(start);
        if (process == null)
        {
            System.Console.Error.WriteLine($"error: cannot start {game}");
            return 1;
        }
        process.WaitForExit();
        return process.ExitCode;
    }
}
