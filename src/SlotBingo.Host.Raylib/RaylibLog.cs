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
            var tag = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => "WARN! raylib: ",
                >= TraceLogLevel.Error => "ERROR raylib: ",
                _ => "raylib: ",
            };
            Log.Debug(tag + line);
        }
        catch
        {
            // an exception must never unwind into native code
        }
    }
}

/// <summary>Console output for the game's log: plain lines on stderr, so command output on stdout stays clean.</summary>
public static class ConsoleLog
{
    static int installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 0)
            Log.AddSink(line => Console.Error.WriteLine(line));
    }
}
