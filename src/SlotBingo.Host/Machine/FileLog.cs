using System.Text;

namespace SlotBingo.Host.Machine;

/// <summary>
/// A log sink that appends plain, timestamped lines to a file (debug lines marked "debug"). It is bounded:
/// past <see cref="MaxBytes"/> the file becomes "name.1" (replacing the older one) and a new file starts.
/// Every line is appended at the end of the file as it is at that moment (O_APPEND), so two writers never
/// write over each other's lines. The file is opened only as a regular file of its own (<see cref="AppendFile"/>):
/// a link, FIFO or folder at its name is set aside with a warning. A line break inside a line starts an
/// indented continuation, so no text can pass for a line of its own. Safe to call from any thread; it never
/// throws. A write that fails (a full disk) is tried again with the next line, which first says how many were lost.
/// </summary>
public sealed class FileLog : IDisposable
{
    public const long DefaultMaxBytes = 1_000_000;

    readonly object gate = new();
    readonly Action<LogLevel, string> sink;
    AppendFile? file;
    bool failing, disposed, busy;
    int lost;
    // Lines logged while a line is being written (a warning about the file itself): written after it.
    readonly List<(LogLevel Level, string Line)> deferred = new();

    FileLog(string path, long maxBytes)
    {
        FilePath = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        sink = Write;
    }

    public string FilePath { get; }
    public long MaxBytes { get; }
    public string OldFilePath => FilePath + ".1";

    /// <summary>Adds a file sink to <see cref="Log"/> for the lines at <paramref name="minimum"/> or above;
    /// dispose it to remove it and close the file.</summary>
    public static FileLog Install(string path, long maxBytes = DefaultMaxBytes, LogLevel minimum = LogLevel.Info)
    {
        var log = new FileLog(path, maxBytes);
        Log.AddSink(log.sink, minimum);
        lock (registry) installed.Add(log);
        return log;
    }

    static readonly object registry = new();
    static readonly List<FileLog> installed = new();
    static int holds;
    bool closeWhenReleased;

    /// <summary>
    /// Keeps every log file open until the returned object is disposed, even past its own Dispose: a
    /// command's services are disposed as its error leaves them, and the command line's error handler
    /// still has to write the details of that error to the file.
    /// </summary>
    public static IDisposable HoldOpen()
    {
        lock (registry) holds++;
        return new Hold();
    }

    /// <summary>Writes <paramref name="line"/> to the log files only (not to the other sinks, the console
    /// among them); returns the files written to.</summary>
    public static IReadOnlyList<string> WriteToFiles(string line)
    {
        FileLog[] logs;
        lock (registry) logs = installed.ToArray();
        foreach (var l in logs) l.Write(line);
        return logs.Where(l => !l.failing).Select(l => l.FilePath).ToList();
    }

    sealed class Hold : IDisposable
    {
        int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) != 0) return;
            FileLog[] closing;
            lock (registry)
            {
                if (--holds > 0) return;
                closing = installed.Where(l => l.closeWhenReleased).ToArray();
            }
            foreach (var l in closing) l.Close();
        }
    }

    /// <summary>Writes one line as it stands (an information line).</summary>
    public void Write(string line) => Write(LogLevel.Info, line);

    void Write(LogLevel level, string line)
    {
        var now = DateTime.Now;
        lock (gate)
        {
            if (disposed) return;
            if (busy)
            {
                deferred.Add((level, line));
                return;
            }
            busy = true;
            try
            {
                WriteNow(now, level, line);
                for (int i = 0; i < deferred.Count; i++) WriteNow(now, deferred[i].Level, deferred[i].Line);
            }
            finally
            {
                deferred.Clear();
                busy = false;
            }
        }
    }

    void WriteNow(DateTime now, LogLevel level, string line)
    {
        try
        {
            if (file == null) Open();
            if (failing)
            {
                // Back after a failure: the gap is said where it is.
                Append(Encode(now, LogLevel.Warning, $"WARN! log: {lost} line{(lost == 1 ? "" : "s")} could not be written before this one"));
                failing = false;
                lost = 0;
            }
            Append(Encode(now, level, line));
        }
        catch (Exception)
        {
            // No log is worth stopping the game for: the console sink still has the lines, and the next
            // line tries the file again.
            failing = true;
            lost++;
            Close(ref file);
        }
    }

    static byte[] Encode(DateTime when, LogLevel level, string line) =>
        Encoding.UTF8.GetBytes($"{when:yyyy-MM-dd HH:mm:ss.fff} {(level == LogLevel.Debug ? "debug " : "")}{LogText.ForFile(line)}\n");

    void Append(byte[] bytes)
    {
        if (file!.Length > 0 && file.Length + bytes.Length > MaxBytes)
        {
            Close(ref file);
            Rotate(FilePath, OldFilePath);
            Open();
        }
        file!.Append(bytes);
    }

    /// <summary>Renames a full file to its older name (replacing the older file): a rename moves names only, so
    /// a link at either name is replaced, never written through; a folder in the way is set aside first.</summary>
    public static void Rotate(string path, string olderPath)
    {
        if (SafeFile.KindOf(olderPath) is not (FileKind.Missing or FileKind.Regular or FileKind.Link)) SafeFile.SetAside(olderPath);
        if (SafeFile.KindOf(path) == FileKind.Missing) return;
        if (Posix.Available) Posix.Rename(path, olderPath);
        else File.Move(path, olderPath, overwrite: true);
    }

    void Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        file = AppendFile.Open(FilePath, out var setAside);
        if (setAside != null) Log.Warn("log: " + setAside);
    }

    static void Close(ref AppendFile? file)
    {
        try { file?.Dispose(); }
        catch (Exception) { /* closing a broken file is not worth an error */ }
        file = null;
    }

    public void Dispose()
    {
        lock (registry)
        {
            if (holds > 0)
            {
                closeWhenReleased = true;
                return;
            }
        }
        Close();
    }

    void Close()
    {
        lock (registry) installed.Remove(this);
        Log.RemoveSink(sink);
        lock (gate)
        {
            disposed = true;
            Close(ref file);
        }
    }
}
