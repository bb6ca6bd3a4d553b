using System.Globalization;
using SlotBingo.Host;
using SlotBingo.Platform.Ads;

namespace SlotBingo.Platform;

/// <summary>Readiness of the banner, the interstitial and the rewarded video.</summary>
public enum AdNetworkUsing : int
{
    /// <summary>Nothing loaded, or the loaded advertisement was used.</summary>
    None = 0,
    /// <summary>An advertisement of the advertising layer is loaded and can be shown.</summary>
    Admob = 1,
    /// <summary>A second network; nothing assigns it.</summary>
    Secondary = 2,
}

/// <summary>Called on the main thread when the player earned the reward of a rewarded advertisement; never for a dismissal.</summary>
public delegate void RewardCallBack(bool rewared);

/// <summary>
/// The game's one contact with the advertising layer: keeps one advertisement of each format loaded,
/// shows them when a screen asks, and owns the interstitial policy's counter, threshold and last time.
/// State is static and owned by the main thread. Every report of the advertising layer (loads, events,
/// rewards, focus changes) arrives on a worker thread and is handed over with <see cref="Scene.Post"/>
/// before it runs, so reward callbacks always run on the main thread, at the start of a frame.
/// The scene builder calls <see cref="Setup(Scene, IDevice, LocalAdSdk)"/> before the menu starts
/// (which calls <see cref="Init"/>); without it the manager shows nothing.
/// </summary>
public static class MyAds
{
    public static int handsPlayedSinceInterstitial = 10;
    internal static readonly int handsNeedToInterstitial = 28;
    public static Text? debugAds2;
    internal static BannerView? bannerView;
    internal static InterstitialAd? interstitial;
    internal static RewardedAd? rewardedAd;
    internal static RewardedInterstitialAd? interstitialRewarded;
    internal static AppOpenAd? appOpenAd;
    internal static DateTime lastInterstitiaTime;
    internal static DateTime appOpenAdExpires;
    internal static bool initied;
    internal static AdNetworkUsing bannerUsing = AdNetworkUsing.None;
    internal static AdNetworkUsing interstitialUsing = AdNetworkUsing.None;
    internal static AdNetworkUsing rewardedUsing = AdNetworkUsing.None;
    internal static RewardCallBack? onIntersRewarded;
    internal static RewardCallBack? onVideoRewarded;
    internal static long waitToShowAppOpen;
    internal static bool bannerAdShown;
    public static int stateChangeCount;

    static LocalAdSdk? sdk;
    static Scene? scene;
    static IDevice? device;
    // Reports queued before a Reset belong to a finished run and are dropped.
    static int generation;

    /// <summary>The advertising layer in use, once set up.</summary>
    public static LocalAdSdk? Sdk => sdk;

    /// <summary>Gives the manager its scene (the main thread's hand-over queue), the device (clock, screen
    /// width, focus changes) and the advertising layer.</summary>
    public static void Setup(Scene mainScene, IDevice dev, LocalAdSdk adSdk)
    {
        scene = mainScene;
        device = dev;
        sdk = adSdk;
        adSdk.AttachDevice(dev);
    }

    /// <summary>Sets up with the real advertising layer (worker threads, house advertisements drawn in
    /// <paramref name="mainScene"/>) under <paramref name="settings"/>.</summary>
    public static LocalAdSdk Setup(Scene mainScene, IDevice dev, PlatformSettings settings)
    {
        GameVersion.Apply(settings);
        var s = new LocalAdSdk(AdSdkOptions.From(settings), new ThreadPoolAdScheduler(), mainScene);
        Setup(mainScene, dev, s);
        return s;
    }

    /// <summary>Back to the state of a fresh process, for tests.</summary>
    internal static void Reset()
    {
        generation++;
        handsPlayedSinceInterstitial = 10;
        debugAds2 = null;
        bannerView = null;
        interstitial = null;
        rewardedAd = null;
        interstitialRewarded = null;
        appOpenAd = null;
        lastInterstitiaTime = default;
        appOpenAdExpires = default;
        initied = false;
        bannerUsing = interstitialUsing = rewardedUsing = AdNetworkUsing.None;
        onIntersRewarded = onVideoRewarded = null;
        waitToShowAppOpen = 0;
        bannerAdShown = false;
        stateChangeCount = 0;
        sdk = null;
        scene = null;
        device = null;
    }

    static DateTime Now => device?.LocalNow ?? default;
    static long UnixNow => device?.UnixTime ?? 0;

    /// <summary>Hands a report of the advertising layer over to the main thread.</summary>
    static void OnMain(Action handler)
    {
        var s = scene;
        if (s == null) return;
        var g = generation;
        s.Post(() =>
        {
            if (g == generation) handler();
        });
    }

    public static void AddDebug(string text)
    {
        if (debugAds2 != null) debugAds2.text = debugAds2.text + text;
    }

    public static void Init()
    {
        if (initied) return;
        initied = true;
        AddDebug("MyAds.Init\n");
        if (sdk == null)
        {
            Log.Warn("MyAds.Init: no advertising layer was set up, advertisements are off");
            return;
        }
        try
        {
            sdk.Initialize(status => OnMain(() => AddDebug("OK OK OK\n")));
        }
        catch (Exception e)
        {
            Log.Warn("MyAds.Init: " + e.Message);
            AddDebug(e.Message + "\n");
        }
        lastInterstitiaTime = Now;
        AddDebug("MyAds.Init 2\n");
        RequestBanner();
        RequestInterstitial();
        RequestRewarded();
        RequestIntersRewarded();
        AddDebug(">5>\n");
        RequestAppOpenAd();
        AddDebug(">6>\n");
        AddDebug(">7>\n");
        waitToShowAppOpen = UnixNow + 10;
        AddDebug(">8>\n");
        sdk.AppStateChanged += state => OnMain(() => OnAppStateChanged(state));
        AddDebug(">9>\n");
    }

    // ---- banner

    internal static void RequestBanner() => RequestBannerAdmob();

    internal static void RequestBannerAdmob()
    {
        if (sdk == null) return;
        bannerUsing = AdNetworkUsing.Admob;
        var size = sdk.GetAdaptiveBannerSize(device?.ScreenWidth ?? 1920);
        bannerView = sdk.CreateBannerView(GameVersion.admobBannerId, size, AdPosition.Bottom);
        bannerView.LoadAd(new AdRequest());
        bannerAdShown = true;
    }

    public static void ShowBanner()
    {
        Log.Debug("show banner 1");
        if (bannerAdShown) return;
        Log.Debug("show banner 2");
        if (bannerUsing == AdNetworkUsing.Admob)
        {
            Log.Debug("show banner 3");
            if (bannerView != null)
            {
                Log.Debug("show banner 4");
                bannerView.Show();
                bannerAdShown = true;
            }
        }
    }

    public static void HideBanner()
    {
        Log.Debug("hide banner 1");
        if (bannerUsing == AdNetworkUsing.Admob)
        {
            Log.Debug("hide banner 2");
            bannerView?.Hide();
            bannerAdShown = false;
            Log.Debug("Hide");
        }
    }

    public static bool IsBannerShown() => bannerAdShown;

    // ---- interstitial

    public static void RequestInterstitial() => RequestInterstitialAdmob();

    public static void PrepareInterstitial() => RequestInterstitial();

    internal static void RequestInterstitialAdmob()
    {
        if (sdk == null) return;
        if (interstitial != null && interstitial.CanShowAd()) return;
        if (interstitial != null)
        {
            interstitial.Destroy();
            interstitial = null;
        }
        interstitialUsing = AdNetworkUsing.None;
        sdk.LoadInterstitial(GameVersion.admobInterstitialId, new AdRequest(),
            (ad, error) => OnMain(() => OnInterstitialLoadCompleted(ad, error)));
    }

    static void OnInterstitialLoadCompleted(InterstitialAd? ad, LoadAdError? error)
    {
        if (error != null || ad == null)
        {
            Log.Warn("interstitial ad failed to load an ad with error : " + (error?.ToString() ?? "no ad"));
            return;
        }
        Log.Debug("Interstitial ad loaded with response : " + ad.GetResponseInfo());
        interstitial = ad;
        interstitialUsing = AdNetworkUsing.Admob;
        ad.OnAdFullScreenContentClosed += () => OnMain(OnAdmobInterstitialClosed);
        ad.OnAdFullScreenContentOpened += () => OnMain(OnAdmobInterstitialLoaded);
        ad.OnAdFullScreenContentFailed += e => OnMain(() => OnAdmobInterstitialLoadFail(e));
    }

    internal static void OnAdmobInterstitialClosed() => RequestInterstitial();

    internal static void OnAdmobInterstitialLoaded() => interstitialUsing = AdNetworkUsing.Admob;

    internal static void OnAdmobInterstitialLoadFail(AdError error)
    {
        Log.Debug("interstitial failed to present: " + error.Message);
        interstitialUsing = AdNetworkUsing.None;
    }

    public static bool HasInterstitial() => interstitialUsing != AdNetworkUsing.None;

    /// <summary>Shows the interstitial if one is ready (true); otherwise asks for one and leaves the counter and time alone.</summary>
    public static bool ShowInterstitial(bool reset)
    {
        if (interstitialUsing == AdNetworkUsing.Admob && interstitial != null)
        {
            lastInterstitiaTime = Now;
            if (reset) handsPlayedSinceInterstitial = 0;
            else if (handsPlayedSinceInterstitial > 15) handsPlayedSinceInterstitial = 15;
            interstitialUsing = AdNetworkUsing.None;
            interstitial.Show();
            return true;
        }
        RequestInterstitial();
        return false;
    }

    /// <summary>Seconds since an interstitial was last shown, or since <see cref="Init"/>.</summary>
    public static float LastInterstitialTime() => (float)(Now - lastInterstitiaTime).TotalSeconds;

    public static int GetHandsNeedToInterstitial() => handsNeedToInterstitial;

    public static void InterstitialAdd() => handsPlayedSinceInterstitial++;

    public static void InterstitialAdd(int add) => handsPlayedSinceInterstitial += add;

    public static bool CanShowInterstitial()
    {
        Log.Debug("handsPlayedSinceInterstitial " + handsPlayedSinceInterstitial.ToString(CultureInfo.InvariantCulture));
        if (!HasInterstitial()) return false;
        return handsPlayedSinceInterstitial >= handsNeedToInterstitial;
    }

    // ---- rewarded video

    public static void RequestRewarded() => RequestRewardedAdmob();

    internal static void RequestRewardedAdmob()
    {
        if (sdk == null) return;
        if (rewardedUsing != AdNetworkUsing.None) return;
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        rewardedUsing = AdNetworkUsing.None;
        sdk.LoadRewarded(GameVersion.admobVideoRewardedId, new AdRequest(),
            (ad, error) => OnMain(() => OnRewardedLoadCompleted(ad, error)));
    }

    static void OnRewardedLoadCompleted(RewardedAd? ad, LoadAdError? error)
    {
        if (error != null || ad == null)
        {
            Log.Warn("Rewarded ad failed to load an ad with error : " + (error?.ToString() ?? "no ad"));
            return;
        }
        Log.Debug("Rewarded ad loaded with response : " + ad.GetResponseInfo());
        rewardedAd = ad;
        rewardedUsing = AdNetworkUsing.Admob;
        ad.OnAdFullScreenContentFailed += e => OnMain(() => OnAdmobRewardedLoadFail(e));
        ad.OnAdFullScreenContentClosed += () => OnMain(OnAdmobRewardedClosed);
    }

    internal static void OnAdmobRewardedLoadFail(AdError error)
    {
        Log.Debug("rewarded failed to present: " + error.Message);
        rewardedUsing = AdNetworkUsing.None;
    }

    internal static void OnAdmobRewardedClosed() => RequestRewarded();

    public static bool HasVideoRewarded() => rewardedUsing != AdNetworkUsing.None;

    /// <summary>Shows the rewarded video if ready. The callback is kept in any case and called with true
    /// only when the video played to its end; always 0.</summary>
    public static int ShowVideoReward(RewardCallBack onRawared)
    {
        onVideoRewarded = onRawared;
        if (rewardedUsing != AdNetworkUsing.Admob || rewardedAd == null) return 0;
        rewardedUsing = AdNetworkUsing.None;
        rewardedAd.Show(reward => OnMain(() => OnAdmobEarnedReward(reward)));
        return 0;
    }

    internal static void OnAdmobEarnedReward(Reward reward)
    {
        ShowBanner();
        onVideoRewarded?.Invoke(true);
    }

    // ---- rewarded interstitial

    internal static void RequestIntersRewarded()
    {
        if (sdk == null) return;
        sdk.LoadRewardedInterstitial(GameVersion.admobIntersRewardedId, new AdRequest(),
            (ad, error) => OnMain(() => adLoadCallback(ad, error)));
    }

    internal static void adLoadCallback(RewardedInterstitialAd? ad, LoadAdError? error)
    {
        if (ad == null || error != null)
        {
            Log.Warn("rewarded interstitial ad failed to load with error : " + (error?.ToString() ?? "no ad"));
            return;
        }
        interstitialRewarded = ad;
    }

    public static bool HasInterstitialRewarded() => interstitialRewarded != null && interstitialRewarded.CanShowAd();

    /// <summary>Shows the held rewarded interstitial; the callback comes only if the reward is earned.</summary>
    public static void ShowInterstitialRewarded(RewardCallBack callBack)
    {
        if (interstitialRewarded == null) return;
        if (handsPlayedSinceInterstitial > 14) handsPlayedSinceInterstitial = 14;
        onIntersRewarded = callBack;
        interstitialRewarded.Show(reward => OnMain(() => userEarnedRewardCallback(reward)));
        interstitialRewarded = null;
    }

    internal static void userEarnedRewardCallback(Reward? reward)
    {
        RequestIntersRewarded();
        onIntersRewarded?.Invoke(reward != null);
    }

    // ---- app open

    internal static int RequestAppOpenAd()
    {
        AddDebug("a1\n");
        if (appOpenAd != null) return 1;
        Log.Debug("Loading the app open ad.");
        var request = new AdRequest();
        AddDebug("a2\n");
        try
        {
            sdk?.LoadAppOpen(GameVersion.admobAppOpenAdId, request, (ad, error) => OnMain(() => OnAppOpenLoadCompleted(ad, error)));
        }
        catch (Exception e)
        {
            Log.Warn("RequestAppOpenAd: " + e.Message);
            AddDebug(e.Message + "\n");
        }
        AddDebug("a3\n");
        return 0;
    }

    static void OnAppOpenLoadCompleted(AppOpenAd? ad, LoadAdError? error)
    {
        if (error != null || ad == null)
        {
            var message = error?.GetMessage() ?? "no ad";
            AddDebug("Failed to load the ad. (reason: " + message + ")\n");
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", message));
            return;
        }
        AddDebug("OK to load the ad\n");
        appOpenAd = ad;
        appOpenAdExpires = Now.AddHours(4);
    }

    internal static bool HasAppOpenAd()
    {
        if (appOpenAd == null) return false;
        if (Now < appOpenAdExpires) return true;
        appOpenAd.Destroy();
        appOpenAd = null;
        return false;
    }

    internal static int ShowAppOpenAd()
    {
        if (!HasAppOpenAd()) return -1;
        var ad = appOpenAd!;
        ad.OnAdFullScreenContentClosed += () => OnMain(OnDismissFullScreenContent);
        ad.OnAdFullScreenContentFailed += e => OnMain(() => OnFailPresentFullScreenContent(e));
        ad.OnAdFullScreenContentOpened += () => OnMain(OnPresentFullScreenContent);
        ad.Show();
        return 0;
    }

    internal static void OnDismissFullScreenContent()
    {
        Log.Debug("Closed app open ad");
        appOpenAd = null;
        RequestAppOpenAd();
    }

    internal static void OnFailPresentFullScreenContent(AdError error)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", error.GetMessage()));
        appOpenAd = null;
        RequestAppOpenAd();
    }

    internal static void OnPresentFullScreenContent() => Log.Debug("Displayed app open ad");

    internal static void OnAppStateChanged(AppState state)
    {
        Log.Debug("State Changed");
        stateChangeCount++;
        AddDebug("C" + stateChangeCount.ToString(CultureInfo.InvariantCulture) + "\n");
        var now = UnixNow;
        if (state != AppState.Foreground) return;
        Log.Debug("App Fore");
        AddDebug("App Fore\n");
        if (now < waitToShowAppOpen)
        {
            AddDebug("B2\n");
            Log.Debug("Voltou No Time");
            return;
        }
        Log.Debug("T OK");
        AddDebug("T OK\n");
        if (HasAppOpenAd())
        {
            Log.Debug("Show OpenAd");
            AddDebug("Show OpenAd\n");
            ShowAppOpenAd();
            waitToShowAppOpen = now + 10;
            return;
        }
        AddDebug("B1\n");
        Log.Debug("Voltou No Has");
    }
}
