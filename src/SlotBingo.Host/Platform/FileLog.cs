using System.Text;

namespace SlotBingo.Host;

/// <summary>
/// A log sink that appends plain, timestamped lines to a file. It is bounded: past
/// <see cref="MaxBytes"/> the file becomes "name.1" (replacing the older one) and a new file starts.
/// Safe to call from any thread; it never throws, and a file that cannot be written is given up quietly.
/// </summary>
public sealed class FileLog : IDisposable
{
    public const long DefaultMaxBytes = 1_000_000;

    readonly object gate = new();
    readonly Action<string> sink;
    FileStream? stream;
    bool broken, disposed;

    FileLog(string path, long maxBytes)
    {
        FilePath = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        sink = Write;
    }

    public string FilePath { get; }
    public long MaxBytes { get; }
    public string OldFilePath => FilePath + ".1";

    /// <summary>Adds a file sink to <see cref="Log"/>; dispose it to remove it and close the file.</summary>
    public static FileLog Install(string path, long maxBytes = DefaultMaxBytes)
    {
        var log = new FileLog(path, maxBytes);
        Log.AddSink(log.sink);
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
        return logs.Where(l => !l.broken).Select(l => l.FilePath).ToList();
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

    public void Write(string line)
    {
        var bytes = Encoding.UTF8.GetBytes($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}\n");
        lock (gate)
        {
            if (broken || disposed) return;
            try
            {
                stream ??= Open();
                if (stream.Length > 0 && stream.Length + bytes.Length > MaxBytes)
                {
                    stream.Dispose();
                    File.Move(FilePath, OldFilePath, overwrite: true);
                    stream = Open();
                }
                stream.Write(bytes);
                stream.Flush();
            }
            catch (Exception)
            {
                // No log is worth stopping the game for; the console sink still has the lines.
                broken = true;
                stream?.Dispose();
                stream = null;
            }
        }
    }

    FileStream Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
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
            try { stream?.Dispose(); }
            catch (Exception) { /* closing a broken file is not worth an error */ }
            stream = null;
        }
    }
}
