using System.Text;
using SlotBingo.Host;

namespace SlotBingo.Host.Tests;

public class FilePreferencesTests
{
    /// <summary>
    /// Covers both ends of the int range, a negative value, and a key with a space and non-ASCII
    /// letters, so a round trip fails if the parsing or the encoding is narrower than that.
    /// </summary>
    static readonly (string key, int value)[] Sample =
        [("PCREDIT", -1), ("PJACKPOT1", 10_000_000), ("PLASTDAILY", int.MinValue), ("ScreenRatioMode", 2), ("Ção ñ¡", int.MaxValue)];

    /// <summary>
    /// Every call opens a new store on the same path, which stands for a restart of the program.
    /// With background false, a test can read the file as soon as Save returns.
    /// </summary>
    static FilePreferences Store(TempProfile p, bool background = false) => new(p.PrefsFile, background);

    /// <summary>
    /// All values go into one save, so one call makes one generation of the file: the first call's
    /// values end up in the backup once a second call has saved.
    /// </summary>
    static void Write(FilePreferences s, params (string key, int value)[] values)
    {
        foreach (var (k, v) in values) s.SetInt(k, v);
        s.Save();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Values_survive_a_restart(bool background)
    {
        using var p = new TempProfile();
        using (var s = Store(p, background))
        {
            Write(s, Sample);
            s.SetInt("pcredit", 7); // keys are case-sensitive
            s.Flush();
        }
        using var again = Store(p);
        Assert.Equal("file", again.LoadedFrom);
        // 12345 is not among the sample values, so a lost key cannot pass for a stored one.
        foreach (var (k, v) in Sample) Assert.Equal(v, again.GetInt(k, 12345));
        // Dispose writes what was set after the last save.
        Assert.Equal(7, again.GetInt("pcredit", 0));
        Assert.False(again.HasKey("absent"));
        Assert.Equal(-5, again.GetInt("absent", -5));
        Assert.Empty(p.Warnings);
    }

    [Fact]
    public void Previous_file_is_kept_as_the_backup()
    {
        using var p = new TempProfile();
        using (var s = Store(p))
        {
            Write(s, ("PCREDIT", 1));
            Write(s, ("PCREDIT", 2));
        }
        // The backup has the same format as the file itself, so it can be opened as a store of its
        // own to read its values.
        using var backup = new FilePreferences(p.PrefsFile + ".bak", false);
        Assert.Equal(1, backup.GetInt("PCREDIT", 0));
        Assert.False(File.Exists(p.PrefsFile + ".tmp"));
    }

    // Not enumerated at discovery: a lone surrogate does not survive the runner's serialisation.
    public static TheoryData<string> BadKeys => ["", "a=b", "two\nlines", "cr\r", "tab\t", "broken \ud800 surrogate"];

    [Theory]
    [MemberData(nameof(BadKeys), DisableDiscoveryEnumeration = true)]
    public void Keys_that_cannot_be_stored_are_refused(string key)
    {
        using var p = new TempProfile();
        using var s = Store(p);
        Assert.Throws<ArgumentException>(() => s.SetInt(key, 1));
        // A refused key must leave no trace: a dirty store would have something to write at the
        // next save.
        Assert.False(s.IsDirty);
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "one byte changed", b => { var c = (byte[])b.Clone(); c[30] ^= 0x01; return c; } },
        { "value edited by hand", b => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(b).Replace("PCREDIT=", "PCREDIT=9")) },
        { "truncated in the middle", b => b[..(b.Length / 2)] },
        { "truncated before the checksum", b => b[..(Encoding.UTF8.GetString(b).IndexOf("sha256=", StringComparison.Ordinal))] },
        { "zero-filled", b => new byte[b.Length] },
        { "empty", _ => [] },
        { "a single newline", _ => [(byte)'\n'] },
        { "far too large", b => [.. b, .. new byte[2 << 20]] },
        { "garbage", _ => Encoding.UTF8.GetBytes("\u00ff\u00fe<xml>not ours</xml>\n") },
        { "not UTF-8 under a valid checksum", _ => Forge([0x53, 0xC3, 0x28, (byte)'\n']) },
        // Whole and checksummed, but nothing the game would ever write: its good backup is used.
        { "only the header under a valid checksum", _ => Forge(Encoding.UTF8.GetBytes("SlotBingo preferences 1\n")) },
        { "no line that can be used", _ => Forge(Encoding.UTF8.GetBytes("SlotBingo preferences 1\nPCREDIT=lots\n")) },
    };

    // Lines of a whole file (right header, right checksum) that cannot be used → what is kept of PCREDIT and
    // ScreenRatioMode, and what the one warning quotes. The rest of the file is kept, never the defaults.
    public static TheoryData<string, string, int, int, string> SetAsideLines => new()
    {
        { "a value that is not a number", "PCREDIT=12345\nLANG=xx\nScreenRatioMode=2", 12345, 2, "\"LANG=xx\" (not key=integer)" },
        // Read as the nearest 32-bit number, which the game then mends to its own bounds: never dropped.
        { "a number too large for the store", "PCREDIT=2147483648\nScreenRatioMode=1", int.MaxValue, 1, "\"PCREDIT=2147483648\" as 2147483647 (beyond a 32-bit integer)" },
        { "a number too small for the store", "PCREDIT=12345\nScreenRatioMode=-99999999999999999999", 12345, int.MinValue, "\"ScreenRatioMode=-99999999999999999999\" as -2147483648 (beyond" },
        { "a fraction", "PCREDIT=1.5\nScreenRatioMode=1", -1, 1, "\"PCREDIT=1.5\" (not key=integer)" },
        { "no key", "=5\nPCREDIT=7", 7, -1, "\"=5\" (not key=integer)" },
        { "no equals sign", "PCREDIT=7\njust words", 7, -1, "\"just words\" (not key=integer)" },
        { "a key twice: the first is kept", "PCREDIT=1\nPCREDIT=2", 1, -1, "\"PCREDIT=2\" (a repeated key; the first kept)" },
        { "a key the game does not know", "PCREDIT=7\nColour=3", 7, -1, "\"Colour=3\" (not a key of the game)" },
    };

    [Theory]
    [MemberData(nameof(SetAsideLines))]
    public void Lines_that_cannot_be_used_are_set_aside_and_the_rest_is_kept(string why, string lines, int credit, int mode, string warned)
    {
        using var p = new TempProfile();
        File.WriteAllBytes(p.PrefsFile, Forge(Encoding.UTF8.GetBytes("SlotBingo preferences 1\n" + lines + "\n")));
        using (var s = new FilePreferences(p.PrefsFile, backgroundWrites: false, knownKeys: ["PCREDIT", "ScreenRatioMode"]))
        {
            Assert.Equal(("file", credit, mode), (s.LoadedFrom, s.GetInt("PCREDIT", -1), s.GetInt("ScreenRatioMode", -1)));
            Assert.Empty(s.SetAside);
            var warning = Assert.Single(p.Warnings);
            Assert.Contains(warned, warning);
            Assert.EndsWith("the other values kept as saved", warning);
        }
        // The next save leaves the lines out: the start after it is quiet.
        using var again = new FilePreferences(p.PrefsFile, backgroundWrites: false, knownKeys: ["PCREDIT", "ScreenRatioMode"]);
        Assert.Equal((credit, mode), (again.GetInt("PCREDIT", -1), again.GetInt("ScreenRatioMode", -1)));
        Assert.Single(p.Warnings);
        _ = why;
    }

    [Fact]
    public void A_file_with_lines_set_aside_never_replaces_the_good_backup()
    {
        using var p = new TempProfile();
        using (var s = Store(p))
        {
            Write(s, ("PCREDIT", 1));
            Write(s, ("PCREDIT", 2));
        }
        var backup = File.ReadAllBytes(p.PrefsFile + ".bak");
        File.WriteAllBytes(p.PrefsFile, Forge(Encoding.UTF8.GetBytes("SlotBingo preferences 1\nPCREDIT=3\nPJACKPOT1=lots\n")));
        using (var s = Store(p))
        {
            Assert.Equal(3, s.GetInt("PCREDIT", 0));
            Write(s, ("PCREDIT", 4));
            Assert.Equal(backup, File.ReadAllBytes(p.PrefsFile + ".bak"));
            // Once the file is one the store wrote, saves keep the previous one as usual.
            Write(s, ("PCREDIT", 5));
        }
        Assert.Equal(4, new FilePreferences(p.PrefsFile + ".bak", false).GetInt("PCREDIT", 0));
    }

    // A file whose checksum is right but whose content is not ours.
    static byte[] Forge(byte[] body) =>
        [.. body, .. Encoding.ASCII.GetBytes("sha256=" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(body)) + "\n")];

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_file_falls_back_to_the_backup_and_is_kept_aside(string damage, Func<byte[], byte[]> spoil)
    {
        using var p = new TempProfile();
        using (var s = Store(p))
        {
            Write(s, ("PCREDIT", 1), ("ScreenRatioMode", 1));
            Write(s, ("PCREDIT", 2), ("ScreenRatioMode", 2));
        }
        // Kept in a variable because the file set aside is compared with these exact bytes further
        // down.
        var damaged = spoil(File.ReadAllBytes(p.PrefsFile));
        File.WriteAllBytes(p.PrefsFile, damaged);

        using (var s = Store(p))
        {
            Assert.Equal("backup", s.LoadedFrom);
            Assert.Equal(1, s.GetInt("PCREDIT", 0));
            var aside = Assert.Single(s.SetAside);
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            Assert.Contains(p.Warnings, w => w.Contains("damaged", StringComparison.Ordinal));
            // The next save starts a good file and leaves the good backup alone.
            Write(s, ("PCREDIT", 5));
        }
        using var after = Store(p);
        // PCREDIT is the 5 just written, while ScreenRatioMode is the 1 taken from the backup, not
        // the 2 of the damaged file: the save writes the restored values along with the new one.
        Assert.Equal(("file", 5, 1), (after.LoadedFrom, after.GetInt("PCREDIT", 0), after.GetInt("ScreenRatioMode", 0)));
        // The backup still holds 1. Had the save rotated as usual, the only good older copy would
        // have been replaced.
        Assert.Equal(1, new FilePreferences(p.PrefsFile + ".bak", false).GetInt("PCREDIT", 0));
        _ = damage;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_file_and_backup_fall_back_to_the_defaults(string damage, Func<byte[], byte[]> spoil)
    {
        using var p = new TempProfile();
        using (var s = Store(p))
        {
            Write(s, ("PCREDIT", 1));
            Write(s, ("PCREDIT", 2));
        }
        File.WriteAllBytes(p.PrefsFile, spoil(File.ReadAllBytes(p.PrefsFile)));
        // The backup is spoiled from its own bytes, so both files carry the same kind of damage
        // but different contents.
        File.WriteAllBytes(p.PrefsFile + ".bak", spoil(File.ReadAllBytes(p.PrefsFile + ".bak")));

        using var again = Store(p);
        Assert.Equal("defaults", again.LoadedFrom);
        Assert.False(again.HasKey("PCREDIT"));
        // One entry for the file and one for the backup, as both were damaged.
        Assert.Equal(2, again.SetAside.Count);
        Assert.Contains(p.Warnings, w => w.Contains("reset to the defaults", StringComparison.Ordinal));
        _ = damage;
    }

    [Fact]
    public void Unreadable_file_falls_back_to_the_backup()
    {
        using var p = new TempProfile();
        using (var s = Store(p))
        {
            Write(s, ("PCREDIT", 1));
            Write(s, ("PCREDIT", 2));
        }
        // Another process holding the file exclusively makes it unreadable, even for root.
        using (new FileStream(p.PrefsFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        using (var s = Store(p))
        {
            Assert.Equal(("backup", 1), (s.LoadedFrom, s.GetInt("PCREDIT", 0)));
            Assert.Contains(p.Warnings, w => w.Contains("cannot read", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Missing_file_with_a_backup_loads_the_backup()
    {
        // A process stopped between the two renames of a save leaves only the backup.
        using var p = new TempProfile();
        using (var s = Store(p))
        {
            Write(s, ("PCREDIT", 1));
            Write(s, ("PCREDIT", 2));
        }
        File.Delete(p.PrefsFile);
        using var again = Store(p);
        Assert.Equal(("backup", 1), (again.LoadedFrom, again.GetInt("PCREDIT", 0)));
        // Nothing was damaged, so there is no file to set aside.
        Assert.Empty(again.SetAside);
        Assert.Contains("are missing; restored from the backup", Assert.Single(p.Warnings));
    }

    [Fact]
    public void A_failed_write_is_logged_once_and_retried_at_the_next_save()
    {
        using var p = new TempProfile();
        var folder = Path.Combine(p.Folder, "state");
        var file = Path.Combine(folder, "preferences.txt");
        using var s = new FilePreferences(file, backgroundWrites: false);
        File.WriteAllText(folder, ""); // a file where the folder should be: nothing can be written
        Write(s, ("PCREDIT", 1));
        Write(s, ("PCREDIT", 2));
        // Both saves failed, yet there is one warning: a lasting failure must not fill the log.
        Assert.Single(p.Warnings, w => w.Contains("cannot save", StringComparison.Ordinal));

        // Removes the obstacle without creating the folder, so the next save has to create it as
        // well.
        File.Delete(folder);
        s.Save(); // nothing new was set, but the failed values still have to reach the disk
        Assert.Equal(2, new FilePreferences(file, backgroundWrites: false).GetInt("PCREDIT", 0));
    }

    [Fact]
    public void Two_stores_saving_into_one_folder_never_share_a_temporary_file()
    {
        // Eight writers at once on one file: each save completes (the last one wins), none fails for a lost
        // temporary file, and none is left behind.
        using var p = new TempProfile();
        // ToList builds the eight stores once. The lazy sequence would open new ones at each
        // enumeration.
        var stores = Enumerable.Range(0, 8).Select(_ => Store(p)).ToList();
        // Runs 200 saves; i % 8 picks the store, so 3 and 11 share one. The lock keeps two threads
        // out of the same store, while different stores still collide on the file, which is the
        // case under test.
        Parallel.For(0, 8 * 25, i => { var s = stores[i % 8]; lock (s) Write(s, ("PCREDIT", i)); });
        stores.ForEach(s => s.Dispose());
        Assert.True(!p.Warnings.Any(w => w.Contains("cannot save", StringComparison.Ordinal)), string.Join("\n", p.Warnings.Take(3)));
        Assert.Empty(Directory.GetFiles(p.Folder, "*.tmp"));
        // Which save comes last depends on scheduling, so any value from 0 to 199 will do. The
        // default -1 lies outside and fails if nothing was loaded.
        Assert.InRange(Store(p).GetInt("PCREDIT", -1), 0, 8 * 25 - 1);
    }
}
