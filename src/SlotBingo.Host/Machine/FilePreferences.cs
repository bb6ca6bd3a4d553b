using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace SlotBingo.Host.Machine;

/// <summary>
/// The player's saved state: integers by case-sensitive string key, kept in a small text file
/// ("key=value" lines under a header, closed by a SHA-256 line over everything before it).
/// <para>
/// <see cref="SetInt"/> changes the values in memory; <see cref="Save"/> takes a snapshot and writes it.
/// A write goes to a temporary file in the same folder, is flushed to the disk, the current file becomes
/// the backup, and the temporary file is renamed over it. A process killed at any instant therefore leaves
/// the old values or the new ones: a missing or broken file falls back to the backup, then to the defaults.
/// A file that fails its checks is renamed aside with a timestamp for inspection and one warning is logged.
/// In a whole file, a line that is not key=integer, a key repeated or a key the game does not know is set aside,
/// a whole number beyond 32 bits is read as the nearest one that fits (all named in one warning), and the other
/// values are kept. A whole file without a single value was not written by us and is damaged. Only a regular
/// file is read, never through a link, and never more than a small cap. The backup is replaced only by a file
/// that reads whole with every line used. Temporary files have names of their own per process.
/// </para>
/// <para>
/// With background writes (the game's choice) Save only copies the values and wakes a writer thread, so
/// the flush to disk never stalls a frame; the newest snapshot wins. <see cref="Flush"/> and
/// <see cref="Dispose"/> wait for the disk.
/// </para>
/// </summary>
public sealed class FilePreferences : IDisposable
{
    const string Header = "SlotBingo preferences 1";
    const string HashPrefix = "sha256=";
    // Far more than the game's few keys: a larger file is not ours, and is not read.
    const int MaxFileBytes = 1 << 20;

    readonly object gate = new();
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly bool background;
    readonly Thread? writer;
    byte[]? pending;          // the newest snapshot not yet on disk
    long savedVersion, writtenVersion;
    bool dirty, stopping, failing;
    SaveProblem? saveProblem;
    bool warnedUnmovable;     // writer side only
    readonly IReadOnlyCollection<string>? knownKeys;

    /// <param name="path">The preferences file; its folder is created if needed.</param>
    /// <param name="backgroundWrites">Write on a worker thread (the game) or inside <see cref="Save"/> (tools, tests).</param>
    /// <param name="knownKeys">The keys the game stores; a saved key outside them is set aside. Null keeps every key.</param>
    public FilePreferences(string path, bool backgroundWrites = true, IReadOnlyCollection<string>? knownKeys = null)
    {
        FilePath = Path.GetFullPath(path);
        BackupPath = FilePath + ".bak";
        background = backgroundWrites;
        this.knownKeys = knownKeys;
        Load();
        if (background)
        {
            writer = new Thread(WriterLoop) { IsBackground = true, Name = "preferences writer" };
            writer.Start();
        }
    }

    public string FilePath { get; }
    public string BackupPath { get; }

    /// <summary>Where the values came from at start: "file", "backup" or "defaults".</summary>
    public string LoadedFrom { get; private set; } = "defaults";

    /// <summary>Files that failed their checks at start and were renamed aside.</summary>
    public IReadOnlyList<string> SetAside { get { lock (gate) return setAside.ToList(); } }
    readonly List<string> setAside = new();

    /// <summary>Why the values cannot reach the disk, from the first failed write until a write succeeds
    /// again; null while saving works. Read from any thread.</summary>
    public SaveProblem? SaveProblem { get { lock (gate) return saveProblem; } }

    /// <summary>Told on the writing thread as each snapshot starts to be written (false) and once it is in place
    /// (true), with its "key=value" pairs; the crash tests log it to judge what a killed process left behind.</summary>
    public event Action<bool, string>? Writing;

    /// <summary>True when values were set since the last <see cref="Save"/>.</summary>
    public bool IsDirty { get { lock (gate) return dirty; } }

    public int GetInt(string key, int defaultValue)
    {
        lock (gate) return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    /// <exception cref="ArgumentException">The key cannot be stored (<see cref="IsValidKey"/>).</exception>
    public void SetInt(string key, int value)
    {
        if (!IsValidKey(key))
            throw new ArgumentException($"preference key {Quote(key)} cannot be stored", nameof(key));
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            dirty = true;
        }
    }

    /// <summary>Writes the values set so far (on the writer thread when writes are in the background).
    /// Nothing is written when nothing changed, unless the last write failed.</summary>
    public void Save()
    {
        byte[] snapshot;
        lock (gate)
        {
            if (!dirty && !failing) return;
            dirty = false;
            snapshot = Serialize(values);
            savedVersion++;
            if (background && !stopping)
            {
                pending = snapshot;
                Monitor.PulseAll(gate);
                return;
            }
        }
        Write(snapshot);
        lock (gate) writtenVersion = savedVersion;
    }

    /// <summary>Blocks until every snapshot taken by <see cref="Save"/> has reached the disk (or failed).</summary>
    public void Flush()
    {
        lock (gate)
            while (writtenVersion < savedVersion) Monitor.Wait(gate);
    }

    /// <summary>Saves what is left, waits for the disk and stops the writer. The store must not be used afterwards.</summary>
    public void Dispose()
    {
        Save();
        Flush();
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        writer?.Join();
    }

    /// <summary>A key fits on one "key=value" line and reads back the same: not empty, no '=', no control
    /// characters or broken surrogates.</summary>
    public static bool IsValidKey(string key) =>
        key.Length > 0
        && !key.Any(c => c == '=' || char.IsControl(c))
        && Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(key)) == key;

    void WriterLoop()
    {
        while (true)
        {
            byte[]? snapshot;
            long version;
            lock (gate)
            {
                while (pending == null && !stopping) Monitor.Wait(gate);
                if (pending == null) return;
                snapshot = pending;
                pending = null;
                version = savedVersion;
            }
            Write(snapshot);
            lock (gate)
            {
                writtenVersion = Math.Max(writtenVersion, version);
                Monitor.PulseAll(gate);
            }
        }
    }

    // Temporary file, flushed to the disk; then the current file becomes the backup and the temporary
    // file takes its name. Between the two renames only the backup exists, which the loader accepts.
    // The folder itself is not flushed (.NET cannot open one): after a power cut a rename may be undone,
    // which again leaves the old values.
    void Write(byte[] bytes)
    {
        var traced = Writing;
        var pairs = traced == null ? "" : Pairs(bytes);
        try
        {
            traced?.Invoke(false, pairs);
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            SafeFile.WriteAtomic(FilePath, bytes, CurrentFileIsGood() ? BackupPath : null);
            traced?.Invoke(true, pairs);
            lock (gate)
            {
                if (failing) Log.Info($"preferences saved again to {FilePath}");
                failing = false;
                saveProblem = null;
            }
        }
        catch (Exception e)
        {
            // Whatever the disk does, the game goes on with its values in memory.
            bool first;
            lock (gate)
            {
                first = !failing;
                failing = true;   // the next Save tries again even without a change
                saveProblem ??= new SaveProblem(ProblemKind(e), Path.GetDirectoryName(FilePath)!, e.Message);
            }
            if (first) Log.Warn($"cannot save preferences to {FilePath}: {e.Message}");
        }
    }

    // Only a whole file of ours, every line of it used, may become the backup. Something else in its place (a
    // link, a folder, a damaged file put there while the game ran) is set aside, so it never replaces a good
    // backup; a whole file with lines that were set aside or mended is simply replaced.
    bool CurrentFileIsGood()
    {
        var problem = Check(FilePath, out var read, out var unused);
        if (problem == null) return unused.Count == 0 && (knownKeys == null || read.Keys.All(knownKeys.Contains));
        if (problem == Missing) return false;
        var aside = KeepAside(FilePath);
        // Said once when it cannot even be moved: every later save would find it again.
        if (aside != null || !warnedUnmovable)
            Log.Warn($"preferences {FilePath} were replaced by something else ({problem}); {Kept(aside)}");
        warnedUnmovable |= aside == null;
        return false;
    }

    void Load()
    {
        RemoveLeftovers();
        var fileProblem = Check(FilePath, out var fromFile, out var fileLines);
        if (fileProblem == null)
        {
            Use(fromFile, fileLines, "file");
            return;
        }
        var report = new List<string>();
        report.Add(fileProblem == Missing
            ? $"preferences {FilePath} are missing"
            : $"preferences {FilePath} are damaged ({fileProblem}); {Kept(KeepAside(FilePath))}");

        var backupProblem = Check(BackupPath, out var fromBackup, out var backupLines);
        if (backupProblem == null)
        {
            // The good backup must survive the next save: the broken file was moved out of its way.
            report.Add($"restored from the backup {BackupPath}");
            Use(fromBackup, backupLines, "backup");
        }
        else
        {
            if (backupProblem != Missing)
                report.Add($"the backup {BackupPath} is damaged too ({backupProblem}); {Kept(KeepAside(BackupPath))}");
            report.Add("reset to the defaults");
        }
        // One warning for the whole story, the way the player's support would want to read it.
        if (fileProblem != Missing || backupProblem != Missing) Log.Warn(string.Join("; ", report));
    }

    void Use(Dictionary<string, int> read, List<string> lines, string source)
    {
        foreach (var (k, v) in read)
        {
            if (knownKeys != null && !knownKeys.Contains(k)) lines.Add($"set aside {Quote(Shorten($"{k}={v.ToString(CultureInfo.InvariantCulture)}"))} (not a key of the game)");
            else values[k] = v;
        }
        LoadedFrom = source;
        if (lines.Count == 0) return;
        // Set aside: the values are not used and the next save leaves them out; the line itself is kept here.
        const int shown = 5;
        var list = string.Join("; ", lines.Take(shown)) + (lines.Count > shown ? $"; and {lines.Count - shown} more" : "");
        Log.Warn($"preferences {(source == "file" ? FilePath : BackupPath)}: {list}; the other values kept as saved");
        dirty = true;
    }

    // Temporary files of writers that were killed before their rename: anything older than a minute is no
    // writer's any more.
    void RemoveLeftovers()
    {
        try
        {
            var folder = Path.GetDirectoryName(FilePath)!;
            if (!Directory.Exists(folder)) return;
            foreach (var f in Directory.EnumerateFiles(folder, Path.GetFileName(FilePath) + ".*.tmp"))
                if (SafeFile.IsPlainFile(f) && File.GetLastWriteTimeUtc(f) < DateTime.UtcNow.AddMinutes(-1)) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"cannot remove left-over temporary files of {FilePath}: {e.Message}");
        }
    }

    static string Shorten(string line) => line.Length > 60 ? line[..60] + "..." : line;

    const string Missing = "missing";

    // Null for a whole file of ours; "missing" when there is nothing of that name; otherwise what is wrong.
    // The saved state is never read through a link: a link is as foreign as a damaged file.
    static string? Check(string path, out Dictionary<string, int> read, out List<string> setAsideLines)
    {
        read = new Dictionary<string, int>(StringComparer.Ordinal);
        setAsideLines = new List<string>();
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, MaxFileBytes, followLinks: false);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Missing;
        }
        catch (FileRefusedException e)
        {
            return e.Reason switch
            {
                FileRefusal.TooLarge => "too large",
                FileRefusal.Link => "a link, not a file of its own",
                _ => e.Message,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot read: " + e.Message;
        }
        var problem = Parse(bytes, read, setAsideLines);
        // The game always saves its values: a whole file without one is not what it wrote (an edit, a forgery).
        if (problem == null && read.Count == 0) problem = setAsideLines.Count == 0 ? "no values" : "no usable values";
        if (problem != null) { read.Clear(); setAsideLines.Clear(); }
        return problem;
    }

    string? KeepAside(string path)
    {
        var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}";
        try
        {
            // A rename moves a link itself, never what it points to.
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null) Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: false);
            lock (gate) setAside.Add(aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"cannot move {path} aside: {e.Message}");
            return null;
        }
    }

    static string Kept(string? aside) => aside == null ? "it could not be moved aside" : $"kept as {aside}";

    static SaveProblemKind ProblemKind(Exception e) => e switch
    {
        UnauthorizedAccessException => SaveProblemKind.NoPermission,
        // ENOSPC and EDQUOT: no room left for this user.
        IOException io when (io.HResult & 0xFFFF) is 28 or 122 => SaveProblemKind.DiskFull,
        _ => SaveProblemKind.CannotWrite,
    };

    internal static byte[] Serialize(IReadOnlyDictionary<string, int> values)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append(k).Append('=').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
        var body = Encoding.UTF8.GetBytes(sb.ToString());
        var hash = Encoding.ASCII.GetBytes(HashPrefix + Convert.ToHexStringLower(SHA256.HashData(body)) + "\n");
        return [.. body, .. hash];
    }

    static string Pairs(byte[] snapshot)
    {
        var lines = Encoding.UTF8.GetString(snapshot).Split('\n');
        return string.Join(' ', lines.Skip(1).Where(l => l.Length > 0 && !l.StartsWith(HashPrefix, StringComparison.Ordinal)));
    }

    /// <summary>Null when the bytes are a whole, unchanged file; otherwise what is wrong.</summary>
    /// <param name="setAsideLines">Receives the lines of a whole file that cannot be used as written, said for the log.</param>
    internal static string? Parse(byte[] bytes, Dictionary<string, int> into, List<string>? setAsideLines = null)
    {
        if (bytes.Length == 0) return "empty";
        if (bytes.Length > MaxFileBytes) return "too large";
        // The hash line is the last line: everything before it is what was hashed.
        int end = bytes.Length;
        if (end < 2 || bytes[end - 1] != (byte)'\n') return "truncated";
        int lineStart = Array.LastIndexOf(bytes, (byte)'\n', end - 2) + 1;
        var last = Encoding.ASCII.GetString(bytes, lineStart, end - 1 - lineStart);
        if (!last.StartsWith(HashPrefix, StringComparison.Ordinal)) return "no checksum";
        var body = bytes.AsSpan(0, lineStart);
        if (!string.Equals(last[HashPrefix.Length..], Convert.ToHexStringLower(SHA256.HashData(body)), StringComparison.Ordinal))
            return "checksum mismatch";

        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(body); }
        catch (DecoderFallbackException) { return "not UTF-8"; }
        var lines = text.Split('\n');
        if (lines[0] != Header) return "unknown header";
        for (int i = 1; i < lines.Length - 1; i++)
        {
            var line = lines[i];
            int eq = line.IndexOf('=');
            string? aside = null;
            bool beyond = false;
            if (eq <= 0 || !TryReadInt(line.AsSpan(eq + 1), out var v, out beyond))
                aside = $"set aside line {i + 1} {Quote(Shorten(line))} (not key=integer)";
            else if (into.ContainsKey(line[..eq]))
                aside = $"set aside line {i + 1} {Quote(Shorten(line))} (a repeated key; the first kept)";
            else
            {
                into[line[..eq]] = v;
                if (beyond) aside = $"read line {i + 1} {Quote(Shorten(line))} as {v.ToString(CultureInfo.InvariantCulture)} (beyond a 32-bit integer)";
            }
            if (aside != null) setAsideLines?.Add(aside);
        }
        return null;
    }

    // A whole number that does not fit 32 bits is read as the nearest one that does: a credit written too
    // large is mended by the game to its cap rather than lost.
    static bool TryReadInt(ReadOnlySpan<char> text, out int value, out bool beyond)
    {
        beyond = false;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        var digits = text.Length > 0 && text[0] is '-' or '+' ? text[1..] : text;
        if (digits.Length == 0 || digits.ContainsAnyExceptInRange('0', '9')) return false;
        beyond = true;
        value = text[0] == '-' ? int.MinValue : int.MaxValue;
        return true;
    }

    static string Quote(string s) => LogText.Quote(s);
}

/// <summary>What kind of failure keeps the saved state from the disk, for a message to the player.</summary>
public enum SaveProblemKind
{
    /// <summary>The folder or the file may not be written by this user (a read-only folder, for one).</summary>
    NoPermission,
    /// <summary>The disk, or this user's share of it, is full.</summary>
    DiskFull,
    /// <summary>Anything else: something in the way, a disk error.</summary>
    CannotWrite,
}

/// <summary>Why the saved state cannot be written: the kind, the folder and the system's message.</summary>
public sealed record SaveProblem(SaveProblemKind Kind, string Folder, string Detail);
