using System.Text;
using System.Text.Json;
using SlotBingo.Host;

namespace SlotBingo.Platform.Analytics;

public enum DependencyStatus { Available, UnavailableOther }

/// <summary>One named string parameter of an event.</summary>
public readonly record struct Parameter(string name, string value);

/// <summary>
/// The game's own analytics layer: events are appended as JSON lines to "events.jsonl" in the user's data
/// folder, one line per event, flushed as it is written (a crash loses at most the event being written).
/// At <see cref="MaxBytes"/> the file moves to "events.1.jsonl" (replacing the older one) and a new one starts.
/// Thread-safe.
/// </summary>
public sealed class LocalAnalytics
{
    public const string FileName = "events.jsonl";
    public const string OldFileName = "events.1.jsonl";

    readonly object gate = new();
    readonly Func<DateTimeOffset> clock;
    readonly Func<Task> dependencyCheck;
    bool collectionEnabled;
    bool warned;

    /// <param name="dataFolder">Where the events file lives (created when needed).</param>
    /// <param name="clock">The time written with each event.</param>
    /// <param name="dependencyCheck">What the dependency check waits for before it completes; none completes at once.</param>
    public LocalAnalytics(string dataFolder, Func<DateTimeOffset> clock, Func<Task>? dependencyCheck = null, long maxBytes = 1 << 20)
    {
        Folder = dataFolder;
        EventsPath = Path.Combine(dataFolder, FileName);
        OldEventsPath = Path.Combine(dataFolder, OldFileName);
        this.clock = clock;
        this.dependencyCheck = dependencyCheck ?? (() => Task.CompletedTask);
        MaxBytes = maxBytes;
    }

    public string Folder { get; }
    public string EventsPath { get; }
    public string OldEventsPath { get; }
    public long MaxBytes { get; }

    /// <summary>The default application instance: this layer, once the check has run.</summary>
    public LocalAnalytics? DefaultInstance { get; private set; }

    /// <summary>Checks that the layer can work; completes on a worker thread, once.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(async () =>
    {
        await dependencyCheck().ConfigureAwait(false);
        try
        {
            Directory.CreateDirectory(Folder);
            DefaultInstance = this;
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("analytics: cannot create " + Folder + ": " + e.Message);
            DefaultInstance = this;
            return DependencyStatus.UnavailableOther;
        }
    });

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (gate) collectionEnabled = enabled;
    }

    /// <summary>Appends one event. Never throws: a file that cannot be written costs the event and one log line.</summary>
    public void LogEvent(string name, params Parameter[] parameters)
    {
        var line = Line(clock(), name, parameters);
        lock (gate)
        {
            if (!collectionEnabled) return;
            try
            {
                Directory.CreateDirectory(Folder);
                var bytes = Encoding.UTF8.GetBytes(line);
                Rotate(bytes.Length);
                // Only as a regular file of the game's own: a link, FIFO or folder there is set aside.
                using var f = AppendFile.Open(EventsPath, out var setAside);
                if (setAside != null) Log.Warn("analytics: " + setAside);
                f.Append(bytes);
                warned = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!warned) Log.Warn("analytics: cannot write " + EventsPath + ": " + e.Message);
                warned = true;
            }
        }
    }

    void Rotate(int adding)
    {
        var info = new FileInfo(EventsPath);
        if (SafeFile.KindOf(EventsPath) != FileKind.Regular || info.Length + adding <= MaxBytes) return;
        FileLog.Rotate(EventsPath, OldEventsPath);
    }

    /// <summary>One event as a JSON line: {"time":..., "event":..., "params":{name: value}}.</summary>
    public static string Line(DateTimeOffset time, string name, IReadOnlyList<Parameter> parameters)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", time);
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var p in parameters) w.WriteString(p.name, p.value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }
}
