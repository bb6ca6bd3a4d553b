namespace SlotBingo.Host.Diagnostics;

/// <summary>How much a log line matters: sinks keep the lines at or above their own level.</summary>
public enum LogLevel
{
    /// <summary>Chatter for developers: the stand-in advertising and analytics layers, the graphics library's notes.</summary>
    Debug,
    /// <summary>What a bug report needs: what was loaded, saved, written, which key pressed what.</summary>
    Info,
    /// <summary>Something went wrong and the game went on (a damaged file, a value mended).</summary>
    Warning,
    /// <summary>Something failed outright.</summary>
    Error,
}

/// <summary>
/// The game's log: plain lines with a level to whatever sinks the application adds (console, log file, a test's
/// list). Warnings read "WARN! ...", errors "ERROR ...". With no sink it drops everything, so libraries and tests
/// stay quiet.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static (Action<LogLevel, string> Sink, LogLevel Minimum, object Key)[] sinks = [];
    // A test's own sink: it follows the test's flow of work (its calls, tasks and continuations), so tests that
    // run side by side each see their own lines.
    static readonly AsyncLocal<Action<string>?> flowSink = new();

    /// <summary>Adds a sink that takes every line at <paramref name="minimum"/> or above.</summary>
    public static void AddSink(Action<string> sink, LogLevel minimum = LogLevel.Debug) =>
        Add((_, line) => sink(line), minimum, sink);

    /// <summary>Adds a sink that is told each line's level.</summary>
    public static void AddSink(Action<LogLevel, string> sink, LogLevel minimum = LogLevel.Debug) => Add(sink, minimum, sink);

    static void Add(Action<LogLevel, string> sink, LogLevel minimum, object key)
    {
        lock (gate) sinks = [.. sinks, (sink, minimum, key)];
    }

    public static void RemoveSink(Action<string> sink) => Remove(sink);

    public static void RemoveSink(Action<LogLevel, string> sink) => Remove(sink);

    static void Remove(object key)
    {
        lock (gate) sinks = sinks.Where(s => s.Key != key).ToArray();
    }

    /// <summary>Sends the lines written from the current flow of work (and the tasks it starts) to
    /// <paramref name="sink"/> as well, every level, until the result is disposed.</summary>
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
    public static void Write(LogLevel level, string line)
    {
        foreach (var (sink, minimum, _) in Volatile.Read(ref sinks))
        {
            if (level < minimum) continue;
            try { sink(level, line); }
            catch { /* a log that cannot be written must not break the game */ }
        }
        if (flowSink.Value is { } own)
        {
            try { own(line); }
            catch { /* likewise */ }
        }
    }

    public static void Debug(string line) => Write(LogLevel.Debug, line);

    public static void Info(string line) => Write(LogLevel.Info, line);

    public static void Warn(string line) => Write(LogLevel.Warning, "WARN! " + line);

    public static void Error(string line) => Write(LogLevel.Error, "ERROR " + line);
}
