/*
 * Runs the real preferences store over a file that has been damaged or replaced, using a temporary
 * profile per test. Each test first saves twice to get a good file and a good backup, then spoils
 * the file or locks its folder, and compares the store's report, the warnings and the bytes on
 * disk. The damage is done either before the store opens or while it is already open, because
 * loading and saving must each cope with it.
 */
using SlotBingo.Host;
using Xunit.Abstractions;

namespace SlotBingo.Host.Tests;

/// <summary>The saved state against damaged and hostile files, opened by the real store.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class DamagedStateTests(ITestOutputHelper output)
{
    public static TheoryData<string> Damages => new(Hostile.Damages);

    /// <summary>
    /// Background writes are off because the tests read the files straight after Save.
    /// </summary>
    static FilePreferences Store(TempProfile p) => new(p.PrefsFile, backgroundWrites: false);

    static void Write(FilePreferences s, int credit)
    {
        s.SetInt("PCREDIT", credit);
        s.Save();
    }

    // The file holds credit 2, the backup credit 1.
    static byte[] SaveTwice(TempProfile p)
    {
        using (var s = Store(p))
        {
            Write(s, 1);
            Write(s, 2);
        }
        return File.ReadAllBytes(p.PrefsFile + ".bak");
    }

    static byte[]? OtherFile(TempProfile p) => File.Exists(Hostile.Other(p.PrefsFile)) ? File.ReadAllBytes(Hostile.Other(p.PrefsFile)) : null;

    /// <summary>
    /// A link must be moved as a link, not followed, and a folder must keep its content. For the
    /// other kinds only existence is checked, and a FIFO passes even without that.
    /// </summary>
    static void AssertAsideIsTheDamage(string damage, string aside)
    {
        if (damage.StartsWith("link", StringComparison.Ordinal)) Assert.NotNull(new FileInfo(aside).LinkTarget);
        else if (damage == "folder in its place") Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        else Assert.True(File.Exists(aside) || damage == "FIFO", aside);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_at_start_is_set_aside_with_one_warning_and_the_good_backup_is_kept(string damage)
    {
        using var p = new TempProfile();
        var backup = SaveTwice(p);
        Hostile.Damage(damage, p.PrefsFile);
        var other = OtherFile(p);

        // The time bound turns a read that blocks on a FIFO or runs on through /dev/zero into a
        // failure. The store is disposed inside it, before the files are examined.
        Hostile.Within(() =>
        {
            using var s = Store(p);
            Assert.Equal(("backup", 1), (s.LoadedFrom, s.GetInt("PCREDIT", 0)));
            AssertAsideIsTheDamage(damage, Assert.Single(s.SetAside));
            Write(s, 5);
            return 0;
        });

        var warning = Assert.Single(p.Warnings);
        Assert.Contains("restored from the backup", warning);
        Assert.True(SafeFile.IsPlainFile(p.PrefsFile));
        Assert.Equal(5, Store(p).GetInt("PCREDIT", 0));
        // The save of 5 must not rotate the damaged file into the backup, so the backup still
        // holds credit 1 byte for byte.
        Assert.Equal(backup, File.ReadAllBytes(p.PrefsFile + ".bak"));
        Assert.Equal(other, OtherFile(p)); // nothing was written through the link
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_file_damaged_while_the_game_runs_never_becomes_the_backup(string damage)
    {
        using var p = new TempProfile();
        var backup = SaveTwice(p);
        using var s = Store(p);
        Hostile.Damage(damage, p.PrefsFile);
        var other = OtherFile(p);

        // The store already has credit 2 in memory, so the damage is first met by this save.
        Hostile.Within(() => { Write(s, 5); return 0; });

        Assert.Null(s.SaveProblem);
        AssertAsideIsTheDamage(damage, Assert.Single(s.SetAside));
        Assert.Contains("replaced by something else", Assert.Single(p.Warnings));
        Assert.Equal(5, Store(p).GetInt("PCREDIT", 0));
        Assert.Equal(backup, File.ReadAllBytes(p.PrefsFile + ".bak"));
        Assert.Equal(other, OtherFile(p));
    }

    [Fact]
    public void A_read_only_folder_keeps_the_saved_state_and_reports_one_save_problem()
    {
        using var p = new TempProfile();
        var backup = SaveTwice(p);
        var file = File.ReadAllBytes(p.PrefsFile);
        using var s = Store(p);
        using (var readOnly = Hostile.ReadOnlyFolder(p.Folder))
        {
            if (readOnly == null)
            {
                output.WriteLine("not run: this machine cannot make a folder read-only");
                return;
            }
            Assert.Equal(("file", 2), (s.LoadedFrom, s.GetInt("PCREDIT", 0)));
            Write(s, 7);
            Write(s, 8);
            Assert.Single(p.Warnings, w => w.Contains("cannot save", StringComparison.Ordinal));
            // Detail is copied from the actual problem, so only the kind and the folder are really
            // compared.
            Assert.Equal(new SaveProblem(SaveProblemKind.NoPermission, p.Folder, s.SaveProblem!.Detail), s.SaveProblem);
            Assert.Equal(file, File.ReadAllBytes(p.PrefsFile));
            Assert.Equal(backup, File.ReadAllBytes(p.PrefsFile + ".bak"));
        }
        // Once the folder can be written again, the values kept in memory reach the disk.
        s.Save();
        Assert.Null(s.SaveProblem);
        Assert.Equal(8, Store(p).GetInt("PCREDIT", 0));
        // Still the one warning from the failed saves: neither the second failure nor the recovery
        // adds another.
        Assert.Single(p.Warnings);
    }
}
