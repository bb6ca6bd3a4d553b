/*
 * Collects log lines through a sink on the shared Log, keeping only those that name this folder,
 * so tests running at the same time do not see each other's warnings. The list is locked because
 * lines may come from other threads.
 */
using SlotBingo.Host;

namespace SlotBingo.Host.Tests;

/// <summary>A fresh folder for one test, removed afterwards, and the log lines that mention it.</summary>
sealed class TempProfile : IDisposable
{
    readonly Action<string> sink;
    readonly List<string> lines = new();

    public TempProfile()
    {
        Folder = Directory.CreateTempSubdirectory("slotbingo-test-").FullName;
        sink = line =>
        {
            if (line.Contains(Folder, StringComparison.Ordinal)) lock (lines) lines.Add(line);
        };
        Log.AddSink(sink);
    }

    public string Folder { get; }
    public string PrefsFile => Path.Combine(Folder, "preferences.txt");

    public IReadOnlyList<string> Warnings
    {
        // ToList runs the query inside the lock, so the caller gets a copy that later log lines
        // cannot change.
        get { lock (lines) return lines.Where(l => l.StartsWith("WARN!", StringComparison.Ordinal)).ToList(); }
    }

    public void Dispose()
    {
        // Removal needs the same delegate that was added, which is why the constructor keeps it in
        // a field.
        Log.RemoveSink(sink);
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
