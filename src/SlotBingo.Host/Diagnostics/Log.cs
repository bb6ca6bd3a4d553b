namespace SlotBingo.Host;

/// <summary>
/// The debug log: plain lines to whatever sinks the application adds (console, log file, a test's list).
/// With no sink it drops everything, so libraries and tests stay quiet.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static Action<string>[] sinks = Array.Empty<Action<string>>();
    // A test's own sink: it follows the test's flow of work (its calls, tasks and continuations), so tests that
    // run side by side each see their own lines.
    static readonly AsyncLocal<Action<string>?> flowSink = new();

    public static void AddSink(Action<string> sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(Action<string> sink)
    {
        lock (gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Sends the lines written from the current flow of work (and the tasks it starts) to
    /// <paramref name="sink"/> as well, until the result is disposed.</summary>
    public static IDisposable Capture(Action<string> sink)
    {
        var before = flowSink.Value;
        flowSink.Value = before + sink;
        return new Restore(before);
    }

    sealed class Restore(Action<string>? before) : IDisposable
    {
        public void Dispose() => flowSink.Value = before;
    }

    /// <summary>Writes one line; a failing sink never stops the caller.</summary>
    public static void Debug(string line)
    {
        foreach (var s in Volatile.Read(ref sinks)) Write(s, line);
        if (flowSink.Value is { } own) Write(own, line);
    }

    static void Write(Action<string> sink, string line)
    {
        try { sink(line); }
        catch { /* a log that cannot be written must not break the game */ }
    }

    public static void Warn(string line) => Debug("WARN! " + line);
}
