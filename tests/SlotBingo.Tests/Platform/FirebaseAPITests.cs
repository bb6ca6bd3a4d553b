/*
 * Tests the analytics recorders through FirebaseAPI down to the JSON lines that LocalAnalytics
 * writes in a temporary folder. Started builds the two, WaitReady waits for the background
 * initialisation, the test calls a recorder, and Events reads the file back. Recorders called
 * before that initialisation has finished write nothing, so a test that expects a line must wait
 * first. The remaining tests cover a failed check, the size bound of the file and folders that
 * cannot be created.
 */
using System.Text.Json;
using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Platform.Analytics;

namespace SlotBingo.Tests.Platform;

public sealed class FirebaseAPITests : IDisposable
{
    /// <summary>
    /// The clock handed to the analytics layer always returns this moment, so the time in a written
    /// line can be compared exactly.
    /// </summary>
    static readonly DateTimeOffset When = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// The name is unique for each test instance, so tests do not read each other's events. Only
    /// the path is made here: two tests put a plain file at it to make the folder impossible.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "SlotBingo-tests", "events-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Holds an API without a layer until a test replaces it. WaitReady and the recorder calls read
    /// this field, so a replacement must be assigned before they are used.
    /// </summary>
    FirebaseAPI api = new(null);

    public void Dispose()
    {
        // A test that wrote no event, or that removed its own blocking file, may leave no folder
        // behind, and that is not an error.
        try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Returns the layer so that the test can find its files, and leaves the API in the field.
    /// Initialisation may still be running on return. The default bound of 1 &lt;&lt; 20 is
    /// 1,048,576 bytes, far more than a single event needs, so only a test that passes a smaller
    /// one meets rotation.
    /// </summary>
    LocalAnalytics Started(Func<Task>? check = null, long maxBytes = 1 << 20)
    {
        var layer = new LocalAnalytics(folder, () => When, check, maxBytes);
        api = new FirebaseAPI(layer);
        api.Initialize(null);
        return layer;
    }

    /// <summary>
    /// Readiness is reached on another thread, so it is polled for up to ten seconds. The message
    /// tells a start that never finished from a wrong event.
    /// </summary>
    void WaitReady() => Assert.True(SpinWait.SpinUntil(() => api.initialized, TimeSpan.FromSeconds(10)), "analytics never became ready");

    /// <summary>
    /// A missing file counts as no events. Each root element is cloned so that it does not depend
    /// on the JsonDocument it was parsed from.
    /// </summary>
    static List<JsonElement> Events(LocalAnalytics layer) =>
        File.Exists(layer.EventsPath)
            ? File.ReadAllLines(layer.EventsPath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : new();

    /// <summary>
    /// Maps the names used in Strings to calls, so the theory's rows hold plain strings and each
    /// case can be recognised by name in the test results. A key missing here makes its row fail at
    /// the lookup.
    /// </summary>
    static readonly Dictionary<string, Action<FirebaseAPI>> Recorders = new()
    {
        ["MoreCredit.AddMoreCreditScreen"] = a => a.MoreCredit.AddMoreCreditScreen(),
        ["MoreCredit.AddDailyFree"] = a => a.MoreCredit.AddDailyFree(),
        ["MoreCredit.AddVideoRewaredClick"] = a => a.MoreCredit.AddVideoRewaredClick(),
        ["MoreCredit.AddVideoRewaredGot"] = a => a.MoreCredit.AddVideoRewaredGot(),
        ["MoreCredit.AddVideoRewaredFail"] = a => a.MoreCredit.AddVideoRewaredFail(),
        ["MoreCredit.AddInterstitialRewardedAsk"] = a => a.MoreCredit.AddInterstitialRewardedAsk(),
        ["MoreCredit.AddInterstitialRewardedAccepted(true)"] = a => a.MoreCredit.AddInterstitialRewardedAccepted(true),
        ["MoreCredit.AddInterstitialRewardedAccepted(false)"] = a => a.MoreCredit.AddInterstitialRewardedAccepted(false),
        ["MoreCredit.AddInterstitialRewardedGot(true)"] = a => a.MoreCredit.AddInterstitialRewardedGot(true),
        ["MoreCredit.AddInterstitialRewardedGot(false)"] = a => a.MoreCredit.AddInterstitialRewardedGot(false),
        ["General.AddAppInit"] = a => a.General.AddAppInit(),
        ["General.AddMoreGamesClick"] = a => a.General.AddMoreGamesClick(),
        ["General.AddSocialNetworkClick(facebook)"] = a => a.General.AddSocialNetworkClick("facebook"),
        ["General.AddShareAppTried"] = a => a.General.AddShareAppTried(),
        ["General.AddShareAppFail"] = a => a.General.AddShareAppFail(),
        ["General.AddSharePrizeTried(varlo, jackpot)"] = a => a.General.AddSharePrizeTried("varlo", "jackpot"),
        ["General.AddSharePrizeFail"] = a => a.General.AddSharePrizeFail(),
        ["General.AddInAppRatingTried"] = a => a.General.AddInAppRatingTried(),
        ["General.AddInAppRatingTriedError"] = a => a.General.AddInAppRatingTriedError(),
        ["Games.AddSpinCount(varlo)"] = a => a.Games.AddSpinCount("varlo"),
        ["Games.AddBonusCount(varlo, cofre)"] = a => a.Games.AddBonusCount("varlo", "cofre"),
        ["Games.AddJackpotCount(varlo, 1)"] = a => a.Games.AddJackpotCount("varlo", 1),
        ["Games.AddGameRewardedAsk(varlo, ball)"] = a => a.Games.AddGameRewardedAsk("varlo", "ball"),
        ["Games.AddGameRewardedAccepted(varlo, ball, false)"] = a => a.Games.AddGameRewardedAccepted("varlo", "ball", false),
        ["Games.AddGameRewardedAccepted(varlo, ball, true)"] = a => a.Games.AddGameRewardedAccepted("varlo", "ball", true),
        ["Games.AddGameRewardedGot(varlo, ball, false)"] = a => a.Games.AddGameRewardedGot("varlo", "ball", false),
        ["Games.AddGameRewardedGot(varlo, ball, true)"] = a => a.Games.AddGameRewardedGot("varlo", "ball", true),
    };

    /// <summary>
    /// Columns are the key in Recorders, the event's name, its only parameter and that parameter's
    /// value. The flag of the rewarded calls picks the ending: true gives "click" and false
    /// "timer", and the Got calls add "_got". So varlo, ball, true gives varlo_ball_click when
    /// accepted and varlo_ball_click_got when received.
    /// </summary>
    public static TheoryData<string, string, string, string> Strings => new()
    {
        { "MoreCredit.AddMoreCreditScreen", "more_credits", "event_name", "screen" },
        { "MoreCredit.AddDailyFree", "more_credits", "event_name", "daily_free" },
        { "MoreCredit.AddVideoRewaredClick", "more_credits", "event_name", "video_reward_click" },
        { "MoreCredit.AddVideoRewaredGot", "more_credits", "event_name", "video_reward_got" },
        { "MoreCredit.AddVideoRewaredFail", "more_credits", "event_name", "video_reward_fail" },
        { "MoreCredit.AddInterstitialRewardedAsk", "more_credits", "event_name", "inters_credit_ask" },
        { "MoreCredit.AddInterstitialRewardedAccepted(true)", "more_credits", "event_name", "inters_credit_click" },
        { "MoreCredit.AddInterstitialRewardedAccepted(false)", "more_credits", "event_name", "inters_credit_timer" },
        { "MoreCredit.AddInterstitialRewardedGot(true)", "more_credits", "event_name", "inters_credit_click_got" },
        { "MoreCredit.AddInterstitialRewardedGot(false)", "more_credits", "event_name", "inters_credit_timer_got" },
        { "General.AddAppInit", "app_event", "event_name", "app_init" },
        { "General.AddMoreGamesClick", "app_event", "event_name", "more_games" },
        { "General.AddSocialNetworkClick(facebook)", "app_event", "event_name", "social_facebook" },
        { "General.AddShareAppTried", "app_event", "event_name", "share_app" },
        { "General.AddShareAppFail", "app_event", "event_name", "share_app_fail" },
        { "General.AddSharePrizeTried(varlo, jackpot)", "app_event", "event_name", "share_varlo_jackpot" },
        { "General.AddSharePrizeFail", "app_event", "event_name", "share_prize_fail" },
        { "General.AddInAppRatingTried", "app_event", "event_name", "rating_try" },
        { "General.AddInAppRatingTriedError", "app_event", "event_name", "rating_error" },
        { "Games.AddSpinCount(varlo)", "spin_count", "game_name", "varlo" },
        { "Games.AddBonusCount(varlo, cofre)", "bonus_count", "bonus_name", "varlo_cofre" },
        { "Games.AddJackpotCount(varlo, 1)", "bonus_count", "bonus_name", "varlo_J1" },
        { "Games.AddGameRewardedAsk(varlo, ball)", "game_rewarded", "reward_event", "varlo_ball_ask" },
        { "Games.AddGameRewardedAccepted(varlo, ball, false)", "game_rewarded", "reward_event", "varlo_ball_timer" },
        { "Games.AddGameRewardedAccepted(varlo, ball, true)", "game_rewarded", "reward_event", "varlo_ball_click" },
        { "Games.AddGameRewardedGot(varlo, ball, false)", "game_rewarded", "reward_event", "varlo_ball_timer_got" },
        { "Games.AddGameRewardedGot(varlo, ball, true)", "game_rewarded", "reward_event", "varlo_ball_click_got" },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Each_recorder_writes_its_event_line(string recorder, string eventName, string parameter, string value)
    {
        var layer = Started();
        WaitReady();
        Recorders[recorder](api);

        // Single fails on no line as well as on two, so a recorder that wrote its event twice
        // would be caught. The same holds for the parameters below.
        var e = Assert.Single(Events(layer));
        Assert.Equal(eventName, e.GetProperty("event").GetString());
        var p = Assert.Single(e.GetProperty("params").EnumerateObject());
        Assert.Equal(parameter, p.Name);
        Assert.Equal(value, p.Value.GetString());
        Assert.Equal(When, e.GetProperty("time").GetDateTimeOffset());
    }

    [Fact]
    public void Nothing_is_recorded_before_the_dependency_check_completes_and_onInit_runs_on_a_worker()
    {
        // The test completes this task itself, which keeps the layer in its unready state for as
        // long as the checks below need.
        var check = new TaskCompletionSource();
        var layer = new LocalAnalytics(folder, () => When, () => check.Task);
        api = new FirebaseAPI(layer);
        var main = Environment.CurrentManagedThreadId;
        int initThread = 0, inits = 0;

        // Initialize returns 0 while the check is still pending, so its result does not mean that
        // recording has begun.
        Assert.Equal(0, api.Initialize(() => { initThread = Environment.CurrentManagedThreadId; inits++; }));
        // This event is dropped and not kept for later: after the check completes and the same
        // recorder is called again, the file holds one line, not two.
        api.Games.AddSpinCount("varlo");
        Assert.False(api.initialized);
        Assert.Empty(Events(layer));

        check.SetResult();
        WaitReady();
        // The callback is waited for separately, since the initialized flag alone does not show
        // that it has run. It stores its thread id before it raises the count, so the id is
        // compared only after the count reads 1.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref inits) == 1, TimeSpan.FromSeconds(10)));
        Assert.NotEqual(main, initThread);
        api.Games.AddSpinCount("varlo");
        Assert.Single(Events(layer));
    }

    [Fact]
    public void A_failed_dependency_check_still_counts_as_ready()
    {
        // The check ends with an exception, yet the API must become ready and write, so a failed
        // check does not silence the events.
        var layer = Started(() => Task.FromException(new InvalidOperationException("no services")));
        WaitReady();
        api.General.AddAppInit();
        Assert.Single(Events(layer));
    }

    [Fact]
    public void The_events_file_rotates_at_its_bound_keeping_one_old_file_of_whole_lines()
    {
        var layer = Started(maxBytes: 400);
        WaitReady();
        // The words spin_count, game_name and varlo alone take 24 bytes a line, so twenty lines
        // need at least 480 bytes and must pass the bound of 400.
        for (int i = 0; i < 20; i++) api.Games.AddSpinCount("varlo");

        Assert.True(new FileInfo(layer.EventsPath).Length <= 400);
        Assert.True(File.Exists(layer.OldEventsPath));
        var kept = File.ReadAllLines(layer.OldEventsPath).Concat(File.ReadAllLines(layer.EventsPath)).ToList();
        // Each kept line must parse as a whole event, which a line cut in two by the rotation
        // would not.
        Assert.All(kept, l => Assert.Equal("spin_count", JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        // Only the current file and one old file may exist, however often the bound was reached.
        Assert.Equal(2, Directory.GetFiles(folder).Length);
    }

    [Fact]
    public void A_recorder_over_an_unwritable_folder_never_throws()
    {
        // The parent has to exist before a plain file can be put where the analytics folder would
        // go.
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        File.WriteAllText(folder, "a file where the folder should be");
        try
        {
            // The test has no assertion on the events: it passes when becoming ready and recording
            // raise no exception.
            Started();
            WaitReady();
            api.General.AddShareAppTried();
            api.Games.AddSpinCount("varlo");
        }
        finally
        {
            // The path holds a file here, not a folder, so it is removed by the test. Dispose then
            // finds nothing and ignores that.
            File.Delete(folder);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_leaves_the_game_running_without_events()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        File.WriteAllText(folder, "a file where the folder should be");
        // The data and cache paths lie below a plain file, so neither folder can be created.
        var device = new DesktopDevice(new GamePaths(folder, Path.Combine(folder, "data"), Path.Combine(folder, "cache")));
        var host = new HeadlessHost();
        try
        {
            PlatformServices.Attach(host.Scene, device, new PlatformSettings());
            api = host.Scene.Analytics();
            Assert.Equal(0, api.Initialize(null));
            api.Games.AddSpinCount("varlo");
            // Here the services supply an API with no layer at all, unlike the test above, where a
            // layer exists but cannot write. Initialize still returns 0 and the recorder call does
            // nothing.
            Assert.Null(api.Analytics);
        }
        finally
        {
            File.Delete(folder);
        }
    }

    [Fact]
    public void Recorders_before_Initialize_do_nothing()
    {
        api = new FirebaseAPI(new LocalAnalytics(folder, () => When));
        api.Games.AddSpinCount("varlo");
        api.MoreCredit.AddDailyFree();
        // The path is built from FileName because this test keeps no reference to the layer whose
        // EventsPath it could ask.
        Assert.False(File.Exists(Path.Combine(folder, LocalAnalytics.FileName)));
    }
}
