using System.Diagnostics.CodeAnalysis;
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
}

/// <summary>Called on the main thread when the player earned the reward of a rewarded advertisement; never for a dismissal.</summary>
public delegate void RewardCallBack(bool rewared);

/// <summary>
/// The game's one contact with the advertising layer: keeps one advertisement of each format loaded,
/// shows them when a screen asks, and owns the interstitial policy's counter, threshold and last time.
/// One per game, made by the composition root and found in the scene's services; its state is owned by
/// the main thread. Every report of the advertising layer (loads, events,
/// rewards, focus changes) arrives on a worker thread and is handed over with <see cref="Scene.Post"/>
/// before it runs, so reward callbacks always run on the main thread, at the start of a frame.
/// The menu calls <see cref="Init"/> when it starts.
/// </summary>
public sealed class MyAds
{
    public int handsPlayedSinceInterstitial = 10;
    internal readonly int handsNeedToInterstitial = 28;
    public Text? debugAds2;
    internal BannerView? bannerView;
    internal InterstitialAd? interstitial;
    internal RewardedAd? rewardedAd;
    internal RewardedInterstitialAd? interstitialRewarded;
    internal AppOpenAd? appOpenAd;
    internal DateTime lastInterstitiaTime;
    internal DateTime appOpenAdExpires;
    internal bool initied;
    internal AdNetworkUsing bannerUsing = AdNetworkUsing.None;
    internal AdNetworkUsing interstitialUsing = AdNetworkUsing.None;
    internal AdNetworkUsing rewardedUsing = AdNetworkUsing.None;
    internal RewardCallBack? onIntersRewarded;
    internal RewardCallBack? onVideoRewarded;
    internal long waitToShowAppOpen;
    internal bool bannerAdShown;
    public int stateChangeCount;

    readonly LocalAdSdk? sdk;
    readonly Scene scene;
    readonly IDevice? device;
    readonly GameVersion version;

    /// <summary>The advertising layer in use, once set up.</summary>
    public LocalAdSdk? Sdk => sdk;

    /// <summary>A manager over its scene (the main thread's hand-over queue), the device (clock, screen width,
    /// focus changes), the advertising layer and the placements; without a layer it shows nothing.</summary>
    public MyAds(Scene mainScene, IDevice? dev, LocalAdSdk? adSdk, GameVersion placements)
    {
        scene = mainScene;
        device = dev;
        sdk = adSdk;
        version = placements;
        if (adSdk != null && dev != null) adSdk.AttachDevice(dev);
    }

    /// <summary>A manager with the real advertising layer (worker threads, house advertisements drawn in
    /// <paramref name="mainScene"/>) under <paramref name="settings"/>.</summary>
    public static MyAds Create(Scene mainScene, IDevice dev, PlatformSettings settings) =>
        new(mainScene, dev, new LocalAdSdk(AdSdkOptions.From(settings), new ThreadPoolAdScheduler(), mainScene), new GameVersion(settings));

    DateTime Now => device?.LocalNow ?? default;
    long UnixNow => device?.UnixTime ?? 0;

    /// <summary>Hands a report of the advertising layer over to the main thread.</summary>
    void OnMain(Action handler) => scene.Post(handler);

    public void AddDebug(string text)
    {
        if (debugAds2 != null) debugAds2.text = debugAds2.text + text;
    }

    public void Init()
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

    internal void RequestBanner() => RequestBannerAdmob();

    internal void RequestBannerAdmob()
    {
        if (sdk == null) return;
        bannerUsing = AdNetworkUsing.Admob;
        var size = sdk.GetAdaptiveBannerSize(device?.ScreenWidth ?? 1920);
        bannerView = sdk.CreateBannerView(version.admobBannerId, size, AdPosition.Bottom);
        bannerView.LoadAd(new AdRequest());
        bannerAdShown = true;
    }

    public void ShowBanner()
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

    public void HideBanner()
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

    public bool IsBannerShown() => bannerAdShown;

    // ---- interstitial

    public void RequestInterstitial() => RequestInterstitialAdmob();

    internal void RequestInterstitialAdmob()
    {
        if (sdk == null) return;
        if (interstitial != null && interstitial.CanShowAd()) return;
        if (interstitial != null)
        {
            interstitial.Destroy();
            interstitial = null;
        }
        interstitialUsing = AdNetworkUsing.None;
        sdk.LoadInterstitial(version.admobInterstitialId, new AdRequest(),
            (ad, error) => OnMain(() => OnInterstitialLoadCompleted(ad, error)));
    }

    /// <summary>Whether a load came back without an advertisement; says why in the log, after <paramref name="what"/>.</summary>
    static bool LoadFailed<T>([NotNullWhen(false)] T? ad, LoadAdError? error, string what) where T : class
    {
        if (error == null && ad != null) return false;
        Log.Warn(what + " : " + (error?.ToString() ?? "no ad"));
        return true;
    }

    void OnInterstitialLoadCompleted(InterstitialAd? ad, LoadAdError? error)
    {
        if (LoadFailed(ad, error, "interstitial ad failed to load an ad with error")) return;
        Log.Debug("Interstitial ad loaded with response : " + ad.GetResponseInfo());
        interstitial = ad;
        interstitialUsing = AdNetworkUsing.Admob;
        ad.OnAdFullScreenContentClosed += () => OnMain(OnAdmobInterstitialClosed);
        ad.OnAdFullScreenContentOpened += () => OnMain(OnAdmobInterstitialLoaded);
        ad.OnAdFullScreenContentFailed += e => OnMain(() => OnAdmobInterstitialLoadFail(e));
    }

    internal void OnAdmobInterstitialClosed() => RequestInterstitial();

    internal void OnAdmobInterstitialLoaded() => interstitialUsing = AdNetworkUsing.Admob;

    internal void OnAdmobInterstitialLoadFail(AdError error)
    {
        Log.Debug("interstitial failed to present: " + error.Message);
        interstitialUsing = AdNetworkUsing.None;
    }

    public bool HasInterstitial() => interstitialUsing != AdNetworkUsing.None;

    /// <summary>Shows the interstitial if one is ready (true); otherwise asks for one and leaves the counter and time alone.</summary>
    public bool ShowInterstitial(bool reset)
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
    public float LastInterstitialTime() => (float)(Now - lastInterstitiaTime).TotalSeconds;

    public int GetHandsNeedToInterstitial() => handsNeedToInterstitial;

    // ---- rewarded video

    public void RequestRewarded() => RequestRewardedAdmob();

    internal void RequestRewardedAdmob()
    {
        if (sdk == null) return;
        if (rewardedUsing != AdNetworkUsing.None) return;
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        rewardedUsing = AdNetworkUsing.None;
        sdk.LoadRewarded(version.admobVideoRewardedId, new AdRequest(),
            (ad, error) => OnMain(() => OnRewardedLoadCompleted(ad, error)));
    }

    void OnRewardedLoadCompleted(RewardedAd? ad, LoadAdError? error)
    {
        if (LoadFailed(ad, error, "Rewarded ad failed to load an ad with error")) return;
        Log.Debug("Rewarded ad loaded with response : " + ad.GetResponseInfo());
        rewardedAd = ad;
        rewardedUsing = AdNetworkUsing.Admob;
        ad.OnAdFullScreenContentFailed += e => OnMain(() => OnAdmobRewardedLoadFail(e));
        ad.OnAdFullScreenContentClosed += () => OnMain(OnAdmobRewardedClosed);
    }

    internal void OnAdmobRewardedLoadFail(AdError error)
    {
        Log.Debug("rewarded failed to present: " + error.Message);
        rewardedUsing = AdNetworkUsing.None;
    }

    internal void OnAdmobRewardedClosed() => RequestRewarded();

    public bool HasVideoRewarded() => rewardedUsing != AdNetworkUsing.None;

    /// <summary>Shows the rewarded video if ready. The callback is kept in any case and called with true
    /// only when the video played to its end; always 0.</summary>
    public int ShowVideoReward(RewardCallBack onRawared)
    {
        onVideoRewarded = onRawared;
        if (rewardedUsing != AdNetworkUsing.Admob || rewardedAd == null) return 0;
        rewardedUsing = AdNetworkUsing.None;
        rewardedAd.Show(reward => OnMain(() => OnAdmobEarnedReward(reward)));
        return 0;
    }

    internal void OnAdmobEarnedReward(Reward reward)
    {
        ShowBanner();
        onVideoRewarded?.Invoke(true);
    }

    // ---- rewarded interstitial

    internal void RequestIntersRewarded()
    {
        if (sdk == null) return;
        sdk.LoadRewardedInterstitial(version.admobIntersRewardedId, new AdRequest(),
            (ad, error) => OnMain(() => adLoadCallback(ad, error)));
    }

    internal void adLoadCallback(RewardedInterstitialAd? ad, LoadAdError? error)
    {
        if (LoadFailed(ad, error, "rewarded interstitial ad failed to load with error")) return;
        interstitialRewarded = ad;
    }

    public bool HasInterstitialRewarded() => interstitialRewarded != null && interstitialRewarded.CanShowAd();

    /// <summary>Shows the held rewarded interstitial; the callback comes only if the reward is earned.</summary>
    public void ShowInterstitialRewarded(RewardCallBack callBack, Ads.AdPromise promise = Ads.AdPromise.Credits)
    {
        if (interstitialRewarded == null) return;
        if (handsPlayedSinceInterstitial > 14) handsPlayedSinceInterstitial = 14;
        onIntersRewarded = callBack;
        interstitialRewarded.Show(reward => OnMain(() => userEarnedRewardCallback(reward)), promise);
        interstitialRewarded = null;
    }

    internal void userEarnedRewardCallback(Reward? reward)
    {
        RequestIntersRewarded();
        onIntersRewarded?.Invoke(reward != null);
    }

    // ---- app open

    internal int RequestAppOpenAd()
    {
        AddDebug("a1\n");
        if (appOpenAd != null) return 1;
        Log.Debug("Loading the app open ad.");
        var request = new AdRequest();
        AddDebug("a2\n");
        try
        {
            sdk?.LoadAppOpen(version.admobAppOpenAdId, request, (ad, error) => OnMain(() => OnAppOpenLoadCompleted(ad, error)));
        }
        catch (Exception e)
        {
            Log.Warn("RequestAppOpenAd: " + e.Message);
            AddDebug(e.Message + "\n");
        }
        AddDebug("a3\n");
        return 0;
    }

    void OnAppOpenLoadCompleted(AppOpenAd? ad, LoadAdError? error)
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

    internal bool HasAppOpenAd()
    {
        if (appOpenAd == null) return false;
        if (Now < appOpenAdExpires) return true;
        appOpenAd.Destroy();
        appOpenAd = null;
        return false;
    }

    internal int ShowAppOpenAd()
    {
        if (!HasAppOpenAd()) return -1;
        var ad = appOpenAd!;
        ad.OnAdFullScreenContentClosed += () => OnMain(OnDismissFullScreenContent);
        ad.OnAdFullScreenContentFailed += e => OnMain(() => OnFailPresentFullScreenContent(e));
        ad.OnAdFullScreenContentOpened += () => OnMain(OnPresentFullScreenContent);
        ad.Show();
        return 0;
    }

    internal void OnDismissFullScreenContent()
    {
        Log.Debug("Closed app open ad");
        appOpenAd = null;
        RequestAppOpenAd();
    }

    internal void OnFailPresentFullScreenContent(AdError error)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", error.GetMessage()));
        appOpenAd = null;
        RequestAppOpenAd();
    }

    internal void OnPresentFullScreenContent() => Log.Debug("Displayed app open ad");

    internal void OnAppStateChanged(AppState state)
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
