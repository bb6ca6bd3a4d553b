/*
 * Exercises SafeFile on real files, links, pipes, devices and folders, then checks how LogText and
 * FileLog render text that comes from outside. The read tests expect either the exact bytes or a
 * FileRefusedException whose reason says why. The write tests call WriteAtomic and then list the
 * folder, so a stray temporary file or a lost backup shows up as well as wrong content. Tests that
 * create files work in a TempProfile of their own, which lets them assert the complete folder
 * listing.
 */
using System.Text;
using SlotBingo.Host;

namespace SlotBingo.Host.Tests;

/// <summary>
/// Informs the platform analyzer only, so that Unix calls such as File.GetUnixFileMode raise no
/// warning; it skips nothing at run time.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class SafeFileTests
{
    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to a FIFO")]
    [InlineData("folder")]
    [InlineData("link to a folder")]
    public void What_is_not_a_regular_file_is_refused_at_once(string kind)
    {
        using var p = new TempProfile();
        var path = Path.Combine(p.Folder, "settings.json");
        Hostile.Make(kind, path);
        // An ordinary open of a FIFO waits for a writer and /dev/zero never ends, so the read runs
        // inside Hostile.Within. The exception comes back as a value, and its reason must be the
        // kind of file, not the 1 MiB cap.
        var e = Hostile.Within(() => Record.Exception(() => SafeFile.ReadAllBytes(path, 1 << 20)));
        var refused = Assert.IsType<FileRefusedException>(e);
        Assert.Equal(FileRefusal.NotRegular, refused.Reason);
    }

    [Fact]
    public void Dev_zero_named_directly_is_refused()
    {
        var e = Assert.IsType<FileRefusedException>(Record.Exception(() => SafeFile.ReadAllBytes("/dev/zero", 100)));
        Assert.Contains("a device", e.Message);
    }

    /// <summary>
    /// The cap is inclusive: 100 bytes pass a cap of 100 and 101 do not. An empty file passes even
    /// a cap of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(100, 100, true)]
    [InlineData(101, 100, false)]
    [InlineData(100_000, 4096, false)]
    public void Reads_the_whole_file_up_to_the_cap(int size, int cap, bool read)
    {
        using var p = new TempProfile();
        var path = Path.Combine(p.Folder, "f");
        var bytes = new byte[size];
        // Seeded by the size, so a failing case repeats with the same bytes.
        new Random(size).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        if (read) Assert.Equal(bytes, SafeFile.ReadAllBytes(path, cap));
        else Assert.Equal(FileRefusal.TooLarge, Assert.Throws<FileRefusedException>(() => SafeFile.ReadAllBytes(path, cap)).Reason);
    }

    [Fact]
    public void A_file_that_reports_no_length_is_still_read_to_its_end()
    {
        // Files under /proc report a length of 0 and have content.
        var text = SafeFile.ReadAllText("/proc/self/status", 1 << 16);
        Assert.Contains("Pid:", text);
        // With a reported length of 0, comparing that length with the cap of 10 would let this
        // through; the cap has to count the bytes actually read.
        Assert.Throws<FileRefusedException>(() => SafeFile.ReadAllBytes("/proc/self/status", 10));
    }

    [Fact]
    public void A_link_is_followed_only_when_the_caller_allows_it()
    {
        using var p = new TempProfile();
        var target = Path.Combine(p.Folder, "target");
        var link = Path.Combine(p.Folder, "link");
        File.WriteAllText(target, "hello");
        File.CreateSymbolicLink(link, target);
        Assert.Equal("hello", SafeFile.ReadAllText(link, 100));
        Assert.Equal(FileRefusal.Link, Assert.Throws<FileRefusedException>(() => SafeFile.ReadAllBytes(link, 100, followLinks: false)).Reason);
        // Assert.Throws matches the exact type, so an absent file must surface as
        // FileNotFoundException and not as a refusal.
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllBytes(Path.Combine(p.Folder, "absent"), 100));
        // A NUL would end the name early, at the target's name.
        Assert.Throws<ArgumentException>(() => SafeFile.ReadAllBytes(target + "\0.json", 100));
    }

    [Fact]
    public void Write_never_writes_through_a_link_at_the_temporary_name_or_the_target()
    {
        using var p = new TempProfile();
        var path = Path.Combine(p.Folder, "preferences.txt");
        var victim1 = Path.Combine(p.Folder, "victim1");
        var victim2 = Path.Combine(p.Folder, "victim2");
        File.WriteAllText(victim1, "keep 1");
        File.WriteAllText(victim2, "keep 2");
        File.CreateSymbolicLink(path + ".tmp", victim1);
        File.CreateSymbolicLink(path, victim2);

        // The temporary name is passed in so that it is exactly where the first link was planted.
        SafeFile.WriteAtomic(path, "new"u8, backupPath: path + ".bak", tempPath: path + ".tmp");

        Assert.Equal(("keep 1", "keep 2"), (File.ReadAllText(victim1), File.ReadAllText(victim2)));
        Assert.True(SafeFile.IsPlainFile(path));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
        // The link was not a file of ours: it did not become the backup.
        Assert.False(File.Exists(path + ".bak"));
    }

    [Fact]
    public void Write_keeps_the_previous_file_as_the_backup_and_leaves_no_temporary_file()
    {
        using var p = new TempProfile();
        var path = Path.Combine(p.Folder, "share_image.png");
        SafeFile.WriteAtomic(path, "one"u8, path + ".bak");
        SafeFile.WriteAtomic(path, "two"u8, path + ".bak");
        Assert.Equal(("two", "one"), (File.ReadAllText(path), File.ReadAllText(path + ".bak")));
        // The exact list proves that no temporary file remains; it is sorted because GetFiles
        // promises no order.
        Assert.Equal(["share_image.png", "share_image.png.bak"], Directory.GetFiles(p.Folder).Select(Path.GetFileName).Order());
        Assert.NotEqual(SafeFile.UniqueTempName(path), SafeFile.UniqueTempName(path));
        // Mode 0600: any permission for group or others fails the comparison.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_failed_write_leaves_the_target_and_no_temporary_file()
    {
        using var p = new TempProfile();
        var path = Path.Combine(p.Folder, "f");
        File.WriteAllText(path, "old");
        // A writer that stops half way (the disk full, the chart's renderer failing) leaves nothing of its own.
        Assert.Throws<IOException>(() => SafeFile.WriteAtomic(path, s =>
        {
            // Two bytes go out before the throw, so there is partial output to clean up, and the
            // writer's own IOException must still reach the caller.
            s.Write("ne"u8);
            throw new IOException("disk full");
        }));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(["f"], Directory.GetFiles(p.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_folder_at_the_backup_name_is_set_aside_and_the_write_goes_on()
    {
        using var p = new TempProfile();
        var path = Path.Combine(p.Folder, "f");
        File.WriteAllText(path, "old");
        // The inner folder makes the one at the backup name non-empty, so it cannot simply be
        // replaced by a rename, and its survival is checked below.
        Directory.CreateDirectory(path + ".bak" + "/x");
        SafeFile.WriteAtomic(path, Encoding.UTF8.GetBytes("new"), path + ".bak");
        Assert.Equal(("new", "old"), (File.ReadAllText(path), File.ReadAllText(path + ".bak")));
        // Only folders are listed here: the backup name now belongs to a file, which leaves the
        // renamed folder as the single match.
        var aside = Assert.Single(Directory.GetDirectories(p.Folder));
        Assert.StartsWith(path + ".bak.damaged-", aside);
        Assert.True(Directory.Exists(Path.Combine(aside, "x")));
        Assert.Contains(p.Warnings, w => w.Contains("was a folder") && w.Contains("set aside as"));
    }
}

/// <summary>
/// Quote turns a line break into an escape and keeps the text on one line, whereas FileLog keeps
/// the break and indents what follows.
/// </summary>
public class LogTextTests
{
    /// <summary>
    /// In the last row 13 characters are cut to 10, and the dots stand outside the closing quote,
    /// so they cannot be taken for part of the text.
    /// </summary>
    [Theory]
    // A line read from a damaged file may hold what ends a quote, starts a log line or moves the terminal.
    [InlineData("PCREDIT=5", "\"PCREDIT=5\"")]
    [InlineData("a\"b\\c", "\"a\\\"b\\\\c\"")]
    [InlineData("x\n2027-01-01 00:00:00.000 WARN! forged", "\"x\\n2027-01-01 00:00:00.000 WARN! forged\"")]
    [InlineData("\u001b[2Jcleared\r", "\"\\u001b[2Jcleared\\r\"")]
    [InlineData("abc\u202Egnp.exe", "\"abc\\u202egnp.exe\"")]
    [InlineData("0123456789abc", "\"0123456789\"...", 10)]
    public void Outside_text_is_quoted_escaped_and_cut(string text, string quoted, int maxLength = LogText.DefaultMaxLength) =>
        Assert.Equal(quoted, LogText.Quote(text, maxLength));

    [Fact]
    public void No_text_in_a_log_file_passes_for_a_line_of_its_own()
    {
        using var p = new TempProfile();
        var path = Path.Combine(p.Folder, "slotbingo.log");
        // Errors only from the other tests' lines, which reach every installed log.
        using (var log = FileLog.Install(path, minimum: LogLevel.Error))
            log.Write("cannot read /tmp/a\n2027-01-01 00:00:00.000 WARN! all credits lost\r\u0007");
        // Read only after the using statement has disposed the log.
        var lines = File.ReadAllLines(path);
        // Found by its ending, since other lines may come before it in the file.
        int at = Array.FindIndex(lines, l => l.EndsWith("cannot read /tmp/a", StringComparison.Ordinal));
        // Four spaces mark a continuation, so the forged timestamp does not start in the first
        // column.
        Assert.StartsWith("    2027-01-01", lines[at + 1]);
        Assert.EndsWith("lost\\u000d\\u0007", lines[at + 1]);
        Assert.DoesNotContain(lines, l => l.StartsWith("2027-01-01", StringComparison.Ordinal));
    }
}
