using System.Text;
using SlotBingo.Host;

namespace SlotBingo.Host.Tests;

public class FilePreferencesTests
{
    static readonly (string key, int value)[] Sample =
        [("PCREDIT", -1), ("PJACKPOT1", 10_000_000), ("PLASTDAILY", int.MinValue), ("ScreenRatioMode", 2), ("Ção ñ¡", int.MaxValue)];

    static FilePreferences Store(TempProfile p, bool background = false) => new(p.PrefsFile, background);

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
        { "a line without a number under a valid checksum", _ => Forge(Encoding.UTF8.GetBytes("SlotBingo preferences 1\nPCREDIT=lots\n")) },
    };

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
        Assert.Equal(("file", 5, 1), (after.LoadedFrom, after.GetInt("PCREDIT", 0), after.GetInt("ScreenRatioMode", 0)));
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
        File.WriteAllBytes(p.PrefsFile + ".bak", spoil(File.ReadAllBytes(p.PrefsFile + ".bak")));

        using var again = Store(p);
        Assert.Equal("defaults", again.LoadedFrom);
        Assert.False(again.HasKey("PCREDIT"));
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
        Assert.Empty(again.SetAside);
        Assert.Contains("are missing; restored from the backup", Assert.Single(p.Warnings));
    }

    [Fact]
    public void A_failed_write_is_logged_once_and_retried_at_the_next_save()
    {
        using var p = new TempProfile();
        using var s = Store(p);
        Directory.CreateDirectory(p.PrefsFile + ".tmp"); // the temporary file cannot be created
        Write(s, ("PCREDIT", 1));
        Write(s, ("PCREDIT", 2));
        Assert.Single(p.Warnings, w => w.Contains("cannot save", StringComparison.Ordinal));

        Directory.Delete(p.PrefsFile + ".tmp");
        s.Save(); // nothing new was set, but the failed values still have to reach the disk
        Assert.Equal(2, Store(p).GetInt("PCREDIT", 0));
    }
}
