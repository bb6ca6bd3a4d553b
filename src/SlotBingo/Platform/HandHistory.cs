using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo.Platform;

/// <summary>The JSON shapes of the hand record, made at build time so the native build needs no reflection.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(HistoryRecord))]
[JsonSerializable(typeof(HistoryDocument))]
internal sealed partial class HistoryJson : JsonSerializerContext;

/// <summary>What <c>history --json</c> prints.</summary>
public sealed class HistoryDocument
{
    public HistoryRecord[] Hands { get; set; } = [];
}

/// <summary>
/// The player's record in the profile: one JSON line per hand, free ball and top-up, appended to
/// history.jsonl as the rules make them. Past <see cref="MaxBytes"/> the file becomes history.1.jsonl (replacing
/// the older one) and a new one starts, so the two hold at least the last <see cref="KeptHands"/> hands. A record
/// that cannot be written is said once in the log and the game goes on; nothing is ever read back into play.
/// </summary>
public sealed class HandHistory : IHandLog, IDisposable
{
    /// <summary>A hand's line is at most about 900 bytes: 16 MB hold more than 16000 of them.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;
    public const int KeptHands = 10_000;
    public const string FileName = "history.jsonl";
    public const string OldFileName = "history.1.jsonl";

    readonly long maxBytes;
    AppendFile? file;
    long next = 1;
    bool failing;

    HandHistory(string path, long maxBytes)
    {
        FilePath = path;
        OldFilePath = Path.Combine(Path.GetDirectoryName(path)!, OldFileName);
        this.maxBytes = maxBytes;
    }

    public string FilePath { get; }
    public string OldFilePath { get; }

    /// <summary>The record of the profile whose data folder is <paramref name="folder"/>; null, with a warning, when it cannot be opened.</summary>
    public static HandHistory? Open(string folder, long maxBytes = MaxBytes)
    {
        var history = new HandHistory(Path.Combine(folder, FileName), maxBytes);
        try
        {
            GamePaths.EnsureFolder(folder);
            history.file = AppendFile.Open(history.FilePath);
            history.next = (LastNumber(history.file.ReadTail(64 * 1024)) ?? LastNumberIn(history.OldFilePath) ?? 0) + 1;
            return history;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            history.Dispose();
            Log.Warn($"no hand history: {e.Message}");
            return null;
        }
    }

    static long? LastNumberIn(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var old = AppendFile.Open(path);
            return LastNumber(old.ReadTail(64 * 1024));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // The number of the last whole record in the tail of a file.
    static long? LastNumber(byte[] tail)
    {
        var lines = Encoding.UTF8.GetString(tail).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (int i = lines.Length - 1; i >= 0; i--)
        {
            if (Parse(lines[i]) is { } r) return r.N;
        }
        return null;
    }

    /// <summary>One line of the file as a record; null when it is no record.</summary>
    public static HistoryRecord? Parse(string line)
    {
        try
        {
            return JsonSerializer.Deserialize(line, HistoryJson.Default.HistoryRecord);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string ToJson(HistoryRecord record) => JsonSerializer.Serialize(record, HistoryJson.Default.HistoryRecord);

    public static string ToJson(HistoryDocument document) => JsonSerializer.Serialize(document, HistoryJson.Default.HistoryDocument);

    public void Write(HistoryRecord record)
    {
        record.N = next++;
        var line = Encoding.UTF8.GetBytes(ToJson(record) + "\n");
        try
        {
            if (file == null) file = AppendFile.Open(FilePath);
            else if (file.Length > 0 && file.Length + line.Length > maxBytes)
            {
                file.Dispose();
                file = null;
                File.Move(FilePath, OldFilePath, overwrite: true);
                file = AppendFile.Open(FilePath);
            }
            file.AppendLine(line);
            if (failing) Log.Info("hand history: written again from record " + record.N);
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The record goes on without this entry; the gap shows in its numbers and credits.
            if (!failing) Log.Warn($"hand history: record {record.N} not written: {e.Message}");
            failing = true;
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>
    /// The records kept in <paramref name="folder"/>, oldest first (history.1.jsonl, then history.jsonl), each with
    /// its file and line; a line that is no record comes with a null record.
    /// </summary>
    /// <exception cref="IOException">A file cannot be read (a link, not a regular file, larger than it can be).</exception>
    public static List<(HistoryRecord? Record, string File, int Line)> ReadAll(string folder)
    {
        var all = new List<(HistoryRecord?, string, int)>();
        foreach (var name in new[] { OldFileName, FileName })
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path) && SafeFile.Inspect(path) is null or { Kind: FileKind.Missing }) continue;
            var text = SafeFile.ReadAllText(path, 4 * MaxBytes, followLinks: false);
            var lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].Length == 0) continue;
                all.Add((Parse(lines[i]), name, i + 1));
            }
        }
        return all;
    }

    /// <summary>Every record kept, oldest first, for showing past hands; lines that are no record are left out.</summary>
    /// <exception cref="IOException">A file cannot be read.</exception>
    public IReadOnlyList<HistoryRecord> Records() =>
        ReadAll(Path.GetDirectoryName(FilePath)!).Where(r => r.Record != null).Select(r => r.Record!).ToList();

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
