namespace SlotBingo.Host;

/// <summary>
/// The debug log: plain lines to whatever sinks the application adds (console, log file, a test's list).
/// With no sink it drops everything, so libraries and tests stay quiet.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static Action<string>[] sinks = Array.Empty<Action<string>>();

    public static void AddSink(Action<string> sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(Action<string> sink)
    {
        lock (gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Writes one line; a failing sink never stops the caller.</summary>
    public static void Debug(string line)
    {
        foreach (var s in Volatile.Read(ref sinks))
        {
            try { s(line); }
            catch { /* a log that cannot be written must not break the game */ }
        }
    }

    public static void Warn(string line) => Debug("WARN! " + line);
}
