using System.CommandLine;
using SlotBingo.Cli;
using SlotBingo.Composition;

namespace SlotBingo;

/// <summary>Entry point: the window by default, and the tool modes (simulate, gallery, demo) as sub-commands.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        var root = new RootCommand("SlotBingo: a slot-and-bingo casino game.");
        GlobalOptions.AddTo(root);
        foreach (var command in Commands())
            root.Subcommands.Add(command);
        PlayCommand.UseAsDefault(root); // no command plays
        return CommandRunner.Run(root, args);
    }

    // Each mode lives in its own file and contributes one command here.
    static IEnumerable<Command> Commands()
    {
        yield return PlayCommand.Create();
        yield return SimulateCommand.Create();
        yield return HistoryCommand.Create();
        yield return Demo.DemoCommand.Create();
        yield return GalleryCommand.Create();
        yield return BlankWindowCommand.Create();
    }
}

/// <summary>
/// The Windows build is a window program, so a double-click opens no console. Started from a terminal (or by
/// SlotBingo.com, which waits for it), it joins that terminal's console so the commands that print still do.
/// </summary>
static class WindowsConsole
{
    const int AttachParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (GetConsoleWindow() == IntPtr.Zero)
            _ = AttachConsole(AttachParentProcess); // fails harmlessly when the parent has no console (Explorer)
        // Output sent to a file or a pipe is UTF-8, as on the other systems and in the files the simulator
        // writes; the console's code page (437, 850, 1252...) would turn "±" into some other letter there.
        if (Console.IsOutputRedirected) Console.SetOut(Utf8(Console.OpenStandardOutput()));
        if (Console.IsErrorRedirected) Console.SetError(Utf8(Console.OpenStandardError()));
    }

    /// <summary>Says <paramref name="message"/> in a message box when no console would show it (a double-click).</summary>
    public static void TellWithoutConsole(string message)
    {
        if (!OperatingSystem.IsWindows() || GetConsoleWindow() != IntPtr.Zero) return;
        const uint Information = 0x40;
        _ = MessageBoxW(IntPtr.Zero, message, "SlotBingo", Information);
    }

    static StreamWriter Utf8(Stream stream) => new(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };

    [System.Runtime.InteropServices.DllImport("kernel32.dll")]
    static extern int AttachConsole(int processId);

    [System.Runtime.InteropServices.DllImport("kernel32.dll")]
    static extern IntPtr GetConsoleWindow();

    [System.Runtime.InteropServices.DllImport("user32.dll", CharSet = System.Runtime.InteropServices.CharSet.Unicode)]
    static extern int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
