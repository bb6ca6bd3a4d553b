using System.Globalization;
using SlotBingo.Host;
using SlotBingo.Platform.Analytics;

namespace SlotBingo.Platform;

/// <summary>Called once when the analytics service is ready, on the worker thread that completed its start.</summary>
public delegate void OnFirebaseInitialized();

/// <summary>
/// The game's analytics front: starts the analytics layer once and records named events, each with one
/// string parameter. The names and texts are what the reports count: never change them. Until the
/// layer's dependency check completes every recorder does nothing; no recorder ever throws.
/// One per game, made by the composition root over the analytics layer (none: events are off) and found in
/// the scene's services; the menu calls <see cref="Initialize"/> when it starts.
/// </summary>
public sealed class FirebaseAPI
{
    // Created up front as well, so a recorder called before Initialize does nothing instead of failing.
    public FirebaseAPIMoreCredits MoreCredit;
    public FirebaseAPIGeneral General;
    public FirebaseAPIGames Games;

    /// <summary>True once the analytics service is ready. Set on a worker thread: volatile, so the write
    /// is a release and every read an acquire, and a recorder that sees true sees the enabled collection.</summary>
    public volatile bool initialized;

    readonly LocalAnalytics? analytics;

    public FirebaseAPI(LocalAnalytics? layer)
    {
        analytics = layer;
        MoreCredit = new(this);
        General = new(this);
        Games = new(this);
    }

    public LocalAnalytics? Analytics => analytics;

    /// <summary>Creates the groups and starts the service; returns at once (always 0). <paramref name="onInit"/>
    /// runs later, on a worker thread, when the service is ready.</summary>
    public int Initialize(OnFirebaseInitialized? onInit)
    {
        MoreCredit = new FirebaseAPIMoreCredits(this);
        General = new FirebaseAPIGeneral(this);
        Games = new FirebaseAPIGames(this);
        var layer = analytics;
        if (layer == null)
        {
            Log.Warn("FirebaseAPI.Initialize: no analytics layer was set up, events are off");
            return 0;
        }
        layer.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            // The check's status is not examined: the service counts as ready either way.
            layer.SetAnalyticsCollectionEnabled(true);
            _ = layer.DefaultInstance;
            initialized = true;
            try { onInit?.Invoke(); }
            catch (Exception e) { Log.Warn("analytics: start callback failed: " + e.Message); }
        }, TaskScheduler.Default);
        return 0;
    }

    internal void Record(string eventName, string parameterName, string value)
    {
        if (!initialized) return;
        try
        {
            analytics?.LogEvent(eventName, new Parameter(parameterName, value));
        }
        catch (Exception e)
        {
            Log.Warn("analytics: " + eventName + " not recorded: " + e.Message);
        }
    }
}

/// <summary>Events of the credit flows: "more_credits" with "event_name".</summary>
public sealed class FirebaseAPIMoreCredits(FirebaseAPI api)
{
    void Add(string value) => api.Record("more_credits", "event_name", value);

    public void AddMoreCreditScreen() => Add("screen");
    public void AddDailyFree() => Add("daily_free");
    public void AddVideoRewaredClick() => Add("video_reward_click");
    public void AddVideoRewaredGot() => Add("video_reward_got");
    public void AddVideoRewaredFail() => Add("video_reward_fail");
    public void AddInterstitialRewardedAsk() => Add("inters_credit_ask");
    public void AddInterstitialRewardedAccepted(bool clicked) => Add("inters_credit" + (clicked ? "_click" : "_timer"));
    public void AddInterstitialRewardedGot(bool clicked) => Add("inters_credit" + (clicked ? "_click_got" : "_timer_got"));
}

/// <summary>Events of the application and its outside links: "app_event" with "event_name".</summary>
public sealed class FirebaseAPIGeneral(FirebaseAPI api)
{
    void Add(string value) => api.Record("app_event", "event_name", value);

    public void AddAppInit() => Add("app_init");
    public void AddMoreGamesClick() => Add("more_games");
    public void AddSocialNetworkClick(string socialNetwork) => Add("social_" + socialNetwork);
    public void AddShareAppTried() => Add("share_app");
    public void AddShareAppFail() => Add("share_app_fail");
    public void AddSharePrizeTried(string gameName, string prizeName) => Add("share_" + gameName + "_" + prizeName);
    public void AddSharePrizeFail() => Add("share_prize_fail");
    public void AddInAppRatingTried() => Add("rating_try");
    public void AddInAppRatingTriedError() => Add("rating_error");
}

/// <summary>Events of the game: hands, bonuses and jackpots, and the extra-ball offer.</summary>
public sealed class FirebaseAPIGames(FirebaseAPI api)
{
    public void AddSpinCount(string gameName) => api.Record("spin_count", "game_name", gameName);

    public void AddBonusCount(string gameName, string bonusName) => api.Record("bonus_count", "bonus_name", gameName + "_" + bonusName);

    /// <summary>The bonus event with the bonus name "J" and the jackpot's id.</summary>
    public void AddJackpotCount(string gameName, int jack_id) => AddBonusCount(gameName, "J" + jack_id.ToString(CultureInfo.InvariantCulture));

    public void AddGameRewardedAsk(string gameName, string bonusName) =>
        api.Record("game_rewarded", "reward_event", gameName + "_" + bonusName + "_ask");

    public void AddGameRewardedAccepted(string gameName, string bonusName, bool clicked) =>
        api.Record("game_rewarded", "reward_event", gameName + "_" + bonusName + (clicked ? "_click" : "_timer"));

    public void AddGameRewardedGot(string gameName, string bonusName, bool clicked) =>
        api.Record("game_rewarded", "reward_event", gameName + "_" + bonusName + (clicked ? "_click_got" : "_timer_got"));
}
