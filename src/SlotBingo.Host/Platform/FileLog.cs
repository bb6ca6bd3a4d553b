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
        return log;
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
