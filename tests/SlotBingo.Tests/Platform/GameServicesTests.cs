/*
 * Checks the global command-line options and the services the game runs on, using a temporary
 * profile folder. Run builds a small root command whose probe notes the parsed options, and
 * returns them with the exit code and error text. The services test writes through the scene's
 * preferences and reads the files back with a separate FilePreferences, so it sees what really
 * reached the disk. xUnit makes a new instance for each test case, so each has its own folder,
 * which Dispose deletes.
 */
using System.CommandLine;
using SlotBingo.Cli;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Platform;
using SlotBingo.Presentation;
using SlotBingo.Rules;

namespace SlotBingo.Tests.Platform;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection(ProcessOutput.Name)]
public class GameServicesTests : IDisposable
{
    readonly string profile = Directory.CreateTempSubdirectory("slotbingo-test-").FullName;

    public void Dispose()
    {
        Directory.Delete(profile, recursive: true);
    }

    (int code, string error, string? profile, string? lang) Run(params string[] args)
    {
        var root = new RootCommand("test");
        GlobalOptions.AddTo(root);
        string? seenProfile = null, seenLang = null;
        var probe = new Command("probe");
        probe.SetAction(parsed =>
        {
            seenProfile = parsed.GetValue(GlobalOptions.Profile);
            seenLang = parsed.GetValue(GlobalOptions.Lang);
            return 0;
        });
        root.Subcommands.Add(probe);
        var error = new StringWriter();
        // Tuple elements are evaluated left to right, so the command has run before the error text
        // and the seen values are read.
        return (CommandRunner.Run(root, args, error), error.ToString(), seenProfile, seenLang);
    }

    [Theory]
    [InlineData("probe", "--profile", "/p", "--lang", "es")]
    [InlineData("--profile", "/p", "--lang", "es", "probe")]
    public void Global_options_are_taken_before_or_after_the_command(params string[] args)
    {
        Assert.Equal((0, "", "/p", "es"), Run(args));
    }

    [Theory]
    [InlineData("probe", "--lang", "xx")]
    [InlineData("probe", "--lang")]
    public void A_bad_language_is_one_line_and_exit_2(params string[] args)
    {
        var (code, error, _, _) = Run(args);
        Assert.Equal(2, code);
        Assert.StartsWith("error: ", error);
        // TrimEnd drops the final line break, which would otherwise count as a second, empty line.
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void Services_reach_the_scene_and_a_frames_changes_reach_the_disk()
    {
        using (var services = GameServices.Create(profile, "es"))
        {
            var host = new HeadlessHost();
            services.Register(host.Scene);
            Assert.Equal(2, host.Scene.Language().GetLanguageId());

            var prefs = host.Scene.Services.Require<IPreferences>();
            prefs.SetInt(PreferenceKeys.Credit, 4321);
            host.Step();
            // Brings the frame's change to disk before the second reader opens the file.
            services.Preferences.Flush();
            Assert.Equal(4321, new FilePreferences(Path.Combine(profile, "preferences.txt"), false).GetInt(PreferenceKeys.Credit, 0));

            // Set after the last frame: written when the services are disposed at exit.
            prefs.SetInt(StoredKeys.ScreenRatioMode, 2);
            Log.Warn("a line for the file");
        }
        Assert.Equal(2, new FilePreferences(Path.Combine(profile, "preferences.txt"), false).GetInt(StoredKeys.ScreenRatioMode, 0));
        var log = File.ReadAllText(Path.Combine(profile, "slotbingo.log"));
        Assert.Contains("WARN! a line for the file", log);
        // The credit line is written during disposal, so the log is read only after the using
        // block has ended.
        Assert.Contains("saved at exit: credit 4321", log);
    }
}
