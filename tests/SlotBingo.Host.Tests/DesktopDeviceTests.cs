/*
 * Checks how the host answers the game's questions about the machine: the language, web links,
 * clock and focus, where its folders lie, and how the log writes. Environment variables go in as a
 * Hashtable and the browser launcher and clock as replacements, so these tests neither change the
 * process environment nor open a browser. Tests that need real files work in a TempProfile folder.
 * Log lines written through the static Log reach the installed FileLogs, so the log tests pick out
 * their own lines by a marker in the text.
 */
using System.Collections;
using System.Diagnostics;
using SlotBingo.Host;

namespace SlotBingo.Host.Tests;

public class DesktopDeviceTests
{
    /// <summary>
    /// Takes names and values in turn, so the count must be even: an odd one runs past the end at
    /// pairs[i + 1]. A name given twice keeps its last value. GamePathsTests builds its
    /// environments here too.
    /// </summary>
    internal static Hashtable Env(params string[] pairs)
    {
        var env = new Hashtable();
        for (int i = 0; i < pairs.Length; i += 2) env[pairs[i]] = pairs[i + 1];
        return env;
    }

    /// <summary>
    /// Each row is the expected locale, then the variables as name and value pairs. LANGUAGE comes
    /// first and gives the first entry of its colon list, so "pt_BR:en" gives pt_BR even with
    /// LC_ALL set. An empty LANGUAGE is passed over, then LC_ALL, LC_MESSAGES and LANG are tried in
    /// that order, and "C" is the answer when none is set. A suffix such as .UTF-8 is kept.
    /// </summary>
    public static TheoryData<string, string[]> Locales => new()
    {
        { "pt_BR", ["LANGUAGE", "pt_BR:en", "LC_ALL", "es_ES.UTF-8", "LANG", "en_US.UTF-8"] },
        { "es_MX.UTF-8", ["LANGUAGE", "", "LC_ALL", "es_MX.UTF-8", "LC_MESSAGES", "pt_PT", "LANG", "en_US"] },
        { "pt_PT", ["LC_MESSAGES", "pt_PT", "LANG", "en_US"] },
        { "fr_FR.UTF-8", ["LANG", "fr_FR.UTF-8"] },
        { "C", [] },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void System_language_follows_the_posix_order(string expected, string[] environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return; // the UI culture there
        Assert.Equal(expected, DesktopDevice.SystemLocale(Env(environment)));
    }

    [Fact]
    public void Lang_option_replaces_the_system_language()
    {
        var device = new DesktopDevice(GamePaths.Resolve("/tmp/unused"), "pt");
        Assert.Equal("pt", device.SystemLanguage);
    }

    /// <summary>
    /// Only absolute http and https addresses may reach the launcher. The other rows each name
    /// something a desktop handler could take differently: a script, a local file, a bare name, a
    /// command-line option, and nothing at all.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/game?id=1&x=2", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("example.org/no-scheme", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_web_links_are_opened_and_as_one_argument(string url, bool opened)
    {
        var launched = new List<ProcessStartInfo>();
        // The launcher records the start request and reports success, so OpenLink's result depends
        // on the address alone and no program runs.
        var device = new DesktopDevice(GamePaths.Resolve("/tmp/unused"), launcher: s => { launched.Add(s); return true; });
        Assert.Equal(opened, device.OpenLink(url));
        Assert.Equal(opened ? 1 : 0, launched.Count);
        if (opened && !OperatingSystem.IsWindows())
        {
            // With no shell and a single ArgumentList entry, the "&" in "?id=1&x=2" stays part of
            // the address instead of ending a command.
            Assert.False(launched[0].UseShellExecute);
            Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(launched[0].ArgumentList));
        }
    }

    [Fact]
    public void A_handler_that_cannot_start_gives_false()
    {
        // Win32Exception is what Process.Start throws when the program is missing. OpenLink has to
        // turn it into false, since the address itself is a good one.
        var device = new DesktopDevice(GamePaths.Resolve("/tmp/unused"),
            launcher: _ => throw new System.ComponentModel.Win32Exception("no such program"));
        Assert.False(device.OpenLink("https://example.org/"));
    }

    [Fact]
    public void Clock_and_focus_come_from_their_owners()
    {
        // Noon UTC on this day is 1,798,027,200 seconds after 1970, the number expected below. A
        // fixed clock makes that comparison exact.
        var clock = new FixedTime(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));
        var device = new DesktopDevice(GamePaths.Resolve("/tmp/unused"), time: clock) { ScreenSize = () => (2400, 1080) };
        var focus = new List<bool>();
        // The list's own Add is the handler, so the list holds the events in the order they were
        // raised.
        device.FocusChanged += focus.Add;
        device.RaiseFocusChanged(false);
        device.RaiseFocusChanged(true);
        Assert.Equal((1_798_027_200L, 2400, 1080), (device.UnixTime, device.ScreenWidth, device.ScreenHeight));
        Assert.Equal([false, true], focus);
    }

    sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}

public class GamePathsTests
{
    static Hashtable Env(params string[] pairs) => DesktopDeviceTests.Env(pairs);

    [Fact]
    public void Profile_option_wins_over_the_variable_and_holds_everything()
    {
        // Both sources are set at once so that the order shows: the option wins, and the variable
        // counts only when the option is null, as in the last assertion.
        var env = new Hashtable { ["SLOTBINGO_PROFILE"] = "/tmp/from-variable", ["HOME"] = "/home/p" };
        var paths = GamePaths.Resolve("/tmp/from-option", env);
        Assert.True(paths.IsProfile);
        Assert.Equal("/tmp/from-option/preferences.txt", paths.PreferencesFile);
        Assert.Equal("/tmp/from-option/slotbingo.log", paths.LogFile);
        Assert.Equal("/tmp/from-variable", GamePaths.Resolve(null, env).ConfigFolder);
    }

    /// <summary>
    /// Rows give XDG_CONFIG_HOME and XDG_DATA_HOME, then the folders expected. Empty and relative
    /// values count as unset and fall back to the places under HOME.
    /// </summary>
    [Theory]
    [InlineData("/x/config", "/x/data", "/x/config/SlotBingo", "/x/data/SlotBingo")]
    [InlineData("", "", "/home/p/.config/SlotBingo", "/home/p/.local/share/SlotBingo")]
    [InlineData("relative/ignored", "also/relative", "/home/p/.config/SlotBingo", "/home/p/.local/share/SlotBingo")]
    public void Linux_folders_follow_xdg(string configHome, string dataHome, string config, string data)
    {
        if (!OperatingSystem.IsLinux()) return;
        var paths = GamePaths.Resolve(null, new Hashtable { ["XDG_CONFIG_HOME"] = configHome, ["XDG_DATA_HOME"] = dataHome, ["HOME"] = "/home/p" });
        Assert.Equal((config, data), (paths.ConfigFolder, paths.DataFolder));
        Assert.Equal("/home/p/.local/state/SlotBingo/slotbingo.log", paths.LogFile); // the log is state, not data
    }

    /// <summary>
    /// UserDir takes the text of the file, not its path, and null text gives null. Comments, other
    /// keys and spaces around the line are passed over. A value counts only in quotes and when it
    /// is absolute or starts with $HOME.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Imagens\"\n", "/home/p/Imagens")]
    [InlineData("# comment\nXDG_MUSIC_DIR=\"$HOME/Music\"\n  XDG_PICTURES_DIR=\"/data/fotos\"  \n", "/data/fotos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"\n", null)]        // the home folder itself: the desktop has none
    [InlineData("XDG_PICTURES_DIR=\"relative/x\"\n", null)]
    [InlineData("XDG_PICTURES_DIR=$HOME/unquoted\n", null)]
    [InlineData("XDG_PICTURESX=\"$HOME/No\"\n", null)]
    [InlineData(null, null)]
    public void The_pictures_folder_is_read_from_the_desktops_user_dirs(string? file, string? expected) =>
        Assert.Equal(expected, GamePaths.UserDir(file, "XDG_PICTURES_DIR", "/home/p"));

    [Fact]
    public void A_shared_picture_goes_to_the_pictures_folder_by_its_own_name_and_a_profile_keeps_it()
    {
        // Runs before the Linux check because it holds on each system: with a profile there is no
        // pictures folder.
        Assert.Null(GamePaths.Resolve("/tmp/a-profile", new Hashtable()).PicturesFolder);
        if (!OperatingSystem.IsLinux()) return;
        using var p = new TempProfile();
        File.WriteAllText(Path.Combine(p.Folder, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Imagens\"\n");
        // Three sources in falling order: the XDG_PICTURES_DIR variable, the user-dirs.dirs file
        // in the config folder, then Pictures under HOME. The last call names a config folder that
        // does not exist, so only the fallback is left. SlotBingo is added to whichever is found.
        Assert.Equal("/home/p/Imagens/SlotBingo", GamePaths.Resolve(null, Env("HOME", "/home/p", "XDG_CONFIG_HOME", p.Folder)).PicturesFolder);
        Assert.Equal("/srv/pics/SlotBingo", GamePaths.Resolve(null, Env("HOME", "/home/p", "XDG_CONFIG_HOME", p.Folder, "XDG_PICTURES_DIR", "/srv/pics")).PicturesFolder);
        Assert.Equal("/home/p/Pictures/SlotBingo", GamePaths.Resolve(null, Env("HOME", "/home/p", "XDG_CONFIG_HOME", Path.Combine(p.Folder, "none"))).PicturesFolder);
    }

    [Fact]
    public void Cache_folder_is_the_users_own()
    {
        using var p = new TempProfile();
        var paths = new GamePaths(p.Folder, p.Folder, Path.Combine(p.Folder, "cache"));
        var cache = paths.EnsureCacheFolder();
        Assert.Equal(Path.Combine(p.Folder, "cache"), cache);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(cache));
    }

    [Fact]
    public void A_planted_link_is_not_used_as_the_cache_folder()
    {
        if (OperatingSystem.IsWindows()) return;
        using var p = new TempProfile();
        var elsewhere = Directory.CreateDirectory(Path.Combine(p.Folder, "elsewhere")).FullName;
        var planted = Path.Combine(p.Folder, "cache");
        // The link leads to a real, writable folder, so a check that only asks whether the folder
        // exists would accept it.
        Directory.CreateSymbolicLink(planted, elsewhere);
        var cache = new GamePaths(p.Folder, p.Folder, planted).EnsureCacheFolder();
        Assert.NotEqual(planted, cache);
        Assert.True(Directory.Exists(cache));
        // The replacement can lie outside the temporary profile, so it is removed here. This
        // Delete is not recursive and throws if the folder holds anything.
        Directory.Delete(cache);
    }
}

public class FileLogTests
{
    [Fact]
    public void Lines_go_to_the_file_which_rotates_at_its_bound()
    {
        using var p = new TempProfile();
        var path = Path.Combine(p.Folder, "logs", "slotbingo.log");
        // The inner block closes the log before its files are read.
        using (var log = FileLog.Install(path, maxBytes: 2000))
        {
            // A line takes at least 31 bytes: 24 for the time stamp and its space, 6 for "mine 0",
            // and the line end. 200 lines need over 6,200 bytes while the two files may hold
            // 4,000, so some lines must be gone and the test cannot ask for all 200.
            Parallel.For(0, 200, i => log.Write($"mine {i}"));
        }
        var lines = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).ToList();
        Assert.True(new FileInfo(path).Length <= 2000 && new FileInfo(path + ".1").Length <= 2000);
        // Other tests log at the same time: every line is whole, ours included.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", l));
        var mine = lines.Where(l => l.Contains(" mine ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(mine);
        Assert.All(mine, l => Assert.Matches(@" mine \d+$", l));
    }

    [Fact]
    public void Two_writers_of_one_log_never_write_over_each_other()
    {
        // Two logs on one file stand for two games: each appends at the end as it is when it writes, so no line
        // is lost or cut (a log that seeks to the end once overwrote the other's lines).
        using var p = new TempProfile();
        var path = Path.Combine(p.Folder, "slotbingo.log");
        using (var a = FileLog.Install(path))
        using (var b = FileLog.Install(path))
            Parallel.For(0, 400, i => (i % 2 == 0 ? a : b).Write($"writer {i % 2} line {i}"));
        // All 400 must be found in the one file, so the default bound has to leave room for them
        // without rotating: about 17 kB at 42 bytes a line.
        var mine = File.ReadAllLines(path).Where(l => l.Contains(" writer ", StringComparison.Ordinal)).ToList();
        Assert.Equal(400, mine.Count);
        Assert.All(mine, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} writer [01] line \d+$", l));
    }

    [Fact]
    public void A_log_that_failed_to_write_takes_up_again_and_says_what_was_lost()
    {
        using var p = new TempProfile();
        var folder = Path.Combine(p.Folder, "state");
        File.WriteAllText(folder, ""); // a file where the log's folder should be: every write fails
        using var log = FileLog.Install(Path.Combine(folder, "slotbingo.log"));
        log.Write("lost 1");
        log.Write("lost 2");
        log.Write("lost 3");
        File.Delete(folder); // room again
        log.Write("back");
        // Read while the log is still open, so a line has to be in the file by the time Write
        // returns.
        var lines = File.ReadAllLines(log.FilePath);
        Assert.EndsWith("WARN! log: 3 lines could not be written before this one", lines[0]);
        Assert.EndsWith(" back", lines[1]);
    }

    [Fact]
    public void Debug_lines_reach_the_file_only_when_asked_for()
    {
        using var p = new TempProfile();
        var quiet = Path.Combine(p.Folder, "quiet.log");
        var verbose = Path.Combine(p.Folder, "verbose.log");
        // Both logs are installed together and get the same three calls; only their minimum level
        // differs.
        using (FileLog.Install(quiet))
        using (FileLog.Install(verbose, minimum: LogLevel.Debug))
        {
            Log.Debug($"chatter {p.Folder}");
            Log.Info($"loaded {p.Folder}");
            Log.Warn($"mended {p.Folder}");
        }
        // The profile's folder name marks this test's lines. The cut at 24 drops the time stamp,
        // 23 characters and a space, which leaves the level label and the text. Info lines carry
        // no label.
        string[] Mine(string f) => File.ReadAllLines(f).Where(l => l.Contains(p.Folder, StringComparison.Ordinal)).Select(l => l[24..]).ToArray();
        Assert.Equal([$"loaded {p.Folder}", $"WARN! mended {p.Folder}"], Mine(quiet));
        Assert.Equal([$"debug chatter {p.Folder}", $"loaded {p.Folder}", $"WARN! mended {p.Folder}"], Mine(verbose));
    }

    [Fact]
    public void An_unwritable_log_never_throws()
    {
        using var p = new TempProfile();
        var blocker = Path.Combine(p.Folder, "file");
        File.WriteAllText(blocker, "");
        // There is no assertion: the test passes when neither Install, a direct Write nor a call
        // through the static Log throws.
        using var log = FileLog.Install(Path.Combine(blocker, "slotbingo.log")); // a folder that is a file
        log.Write("nowhere to go");
        Log.Debug("nor this");
    }
}
