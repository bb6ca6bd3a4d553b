using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Raylib;

/// <summary>Sends raylib's own messages to the game's log instead of stdout: warnings and errors
/// always, the information lines only when verbose.</summary>
public static unsafe class RaylibLog
{
    static int installed;

    public static void Install(bool verbose)
    {
        if (Interlocked.Exchange(ref installed, 1) == 0)
            R.SetTraceLogCallback(&OnMessage);
        R.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
    }

    /// <summary>Routes and quiets raylib's messages unless a mode has already chosen how (tools that use
    /// raylib without a window, like the gallery export, would otherwise print its information lines).</summary>
    public static void EnsureInstalled()
    {
        if (Volatile.Read(ref installed) == 0) Install(verbose: false);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var line = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning: Log.Warn("raylib: " + line); break;
                case >= TraceLogLevel.Error: Log.Error("raylib: " + line); break;
                default: Log.Debug("raylib: " + line); break;
            }
        }
        catch
        {
            // an exception must never unwind into native code
        }
    }
}

/// <summary>Console output for the game's log: plain lines on stderr, so command output on stdout stays clean.
/// A normal start shows only warnings and errors; verbose shows every line, the debug chatter included.</summary>
public static class ConsoleLog
{
    static int installed;

    public static void Install(bool verbose = false)
    {
        if (Interlocked.Exchange(ref installed, 1) == 0)
            // As in the log file: a control character from outside text never reaches the terminal as one.
            Log.AddSink(line => Console.Error.WriteLine(LogText.ForFile(line)), verbose ? LogLevel.Debug : LogLevel.Warning);
    }
}
