using SlotBingo.Host;

namespace SlotBingo.Platform.Ads;

public enum AdFormat { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen }

public enum AdPosition { Top, Bottom }

public enum AppState { Background, Foreground }

/// <summary>A load request. House advertisements take no targeting and no extras.</summary>
public sealed class AdRequest
{
}

/// <summary>Why a load or a presentation failed, with a printable text.</summary>
public class AdError
{
    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }

    public string GetMessage() => Message;

    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

public sealed class LoadAdError : AdError
{
    public LoadAdError(int code, string message) : base(code, message) { }
}

/// <summary>A printable description of where a loaded advertisement came from, for log lines.</summary>
public sealed class ResponseInfo
{
    internal ResponseInfo(string responseId, string adUnitId, AdFormat format)
    {
        ResponseId = responseId;
        AdUnitId = adUnitId;
        Format = format;
    }

    public string ResponseId { get; }
    public string AdUnitId { get; }
    public AdFormat Format { get; }

    public override string ToString() => $"{{ ResponseId: {ResponseId}, AdUnitId: {AdUnitId}, Format: {Format}, Network: house }}";
}

/// <summary>What a rewarded advertisement grants when watched to its end.</summary>
public sealed class Reward
{
    public string Type { get; init; } = "credits";
    public double Amount { get; init; } = 1;
}

public sealed class InitializationStatus
{
    public bool Ready { get; init; } = true;
}

public readonly record struct AdSize(int Width, int Height);

/// <summary>Fill and timing of the local advertising layer.</summary>
public sealed record AdSdkOptions
{
    public AdFillMode Mode { get; init; } = AdFillMode.Normal;
    public double FillRate { get; init; } = 1.0;
    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromSeconds(0.7);
    public TimeSpan InitDelay { get; init; } = TimeSpan.FromSeconds(0.2);
    /// <summary>Seed of the fill draw, so a fill rate below 1 repeats from run to run of a test.</summary>
    public int Seed { get; init; } = 20261223;

    public static AdSdkOptions From(PlatformSettings s) => new()
    {
        Mode = s.adFillMode,
        FillRate = s.adFillRate,
        LoadDelay = TimeSpan.FromSeconds(s.adLoadDelaySeconds),
        InitDelay = TimeSpan.FromSeconds(Math.Min(0.2, s.adLoadDelaySeconds)),
    };
}

/// <summary>
/// The game's own advertising layer: house advertisements for the game, loaded by placement identifier
/// and drawn in the window. Loads, initialisation, events and the application state notification are
/// reported on a worker thread of <see cref="IAdScheduler"/>, as a network SDK reports them: callers hand
/// them over to the main thread. Show, hide and destroy are called on the main thread.
/// </summary>
public sealed class LocalAdSdk
{
    readonly IAdScheduler scheduler;
    readonly Random fill;
    readonly object fillGate = new();
    long responses;
    IDevice? device;

    public LocalAdSdk(AdSdkOptions options, IAdScheduler scheduler, Scene? scene)
    {
        Options = options;
        this.scheduler = scheduler;
        fill = new Random(options.Seed);
        Scene = scene;
        if (scene != null) Overlay = AdOverlay.Create(scene);
    }

    public AdSdkOptions Options { get; }
    public Scene? Scene { get; }

    /// <summary>Where the advertisements are drawn; none without a scene, and then nothing can be presented.</summary>
    internal AdOverlay? Overlay { get; }

    /// <summary>Loads started, by format, for tests that count them.</summary>
    public int LoadsStarted(AdFormat format)
    {
        lock (fillGate) return loads.TryGetValue(format, out var n) ? n : 0;
    }

    readonly Dictionary<AdFormat, int> loads = new();

    /// <summary>Raised on a worker thread at every move between background and foreground.</summary>
    public event Action<AppState>? AppStateChanged;

    public void Initialize(Action<InitializationStatus> onComplete) =>
        scheduler.Schedule(Options.InitDelay, () => onComplete(new InitializationStatus()));

    /// <summary>Follows the window's focus from now on.</summary>
    public void AttachDevice(IDevice d)
    {
        if (device != null) device.FocusChanged -= OnFocus;
        device = d;
        d.FocusChanged += OnFocus;
    }

    void OnFocus(bool foreground) => NotifyAppState(foreground ? AppState.Foreground : AppState.Background);

    /// <summary>The application moved between background and foreground.</summary>
    public void NotifyAppState(AppState state) => Raise(() => AppStateChanged?.Invoke(state));

    /// <summary>A banner size across the whole width, anchored at an edge.</summary>
    public AdSize GetAdaptiveBannerSize(int width) => new(width, AdOverlay.BannerHeight);

    public BannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new(this, adUnitId, size, position);

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> onLoaded) =>
        Load(AdFormat.Interstitial, adUnitId, request, info => new InterstitialAd(this, info), onLoaded);

    public void LoadRewarded(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> onLoaded) =>
        Load(AdFormat.Rewarded, adUnitId, request, info => new RewardedAd(this, info), onLoaded);

    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> onLoaded) =>
        Load(AdFormat.RewardedInterstitial, adUnitId, request, info => new RewardedInterstitialAd(this, info), onLoaded);

    public void LoadAppOpen(string adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> onLoaded) =>
        Load(AdFormat.AppOpen, adUnitId, request, info => new AppOpenAd(this, info), onLoaded);

    internal void Load<T>(AdFormat format, string adUnitId, AdRequest request, Func<ResponseInfo, T> make, Action<T?, LoadAdError?> onLoaded)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(request);
        var error = Decide(format, adUnitId, out var info);
        var delay = Options.Mode == AdFillMode.Instant ? TimeSpan.Zero : Options.LoadDelay;
        scheduler.Schedule(delay, () =>
        {
            if (error != null) onLoaded(null, error);
            else onLoaded(make(info!), null);
        });
    }

    LoadAdError? Decide(AdFormat format, string adUnitId, out ResponseInfo? info)
    {
        info = null;
        lock (fillGate)
        {
            loads[format] = LoadsStarted(format) + 1;
            if (string.IsNullOrWhiteSpace(adUnitId)) return new LoadAdError(1, "Invalid ad unit id: empty");
            if (Options.Mode == AdFillMode.Fail) return new LoadAdError(3, "No fill.");
            if (Options.Mode == AdFillMode.Normal && Options.FillRate < 1 && fill.NextDouble() >= Options.FillRate)
                return new LoadAdError(3, "No fill.");
            info = new ResponseInfo($"house-{++responses}", adUnitId, format);
            return null;
        }
    }

    /// <summary>Reports something to a caller from a worker thread, as the network layer would.</summary>
    internal void Raise(Action report) => scheduler.Schedule(TimeSpan.Zero, report);

    /// <summary>Runs presentation work on the main thread (a load completed on a worker).</summary>
    internal void OnMainThread(Action work) => Scene?.Post(work);
}

/// <summary>The banner strip along the bottom of the window. It shows once loaded, unless hidden.</summary>
public sealed class BannerView
{
    readonly LocalAdSdk sdk;
    bool loaded, hidden, destroyed;

    internal BannerView(LocalAdSdk sdk, string adUnitId, AdSize size, AdPosition position)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    /// <summary>The strip is on screen: loaded, not hidden, not destroyed.</summary>
    public bool IsVisible => loaded && !hidden && !destroyed;

    public void LoadAd(AdRequest request) =>
        sdk.Load<object>(AdFormat.Banner, AdUnitId, request, info => info, (ok, error) =>
        {
            if (error != null) OnBannerAdLoadFailed?.Invoke(error);
            else
            {
                sdk.OnMainThread(() =>
                {
                    loaded = true;
                    Refresh();
                });
                OnBannerAdLoaded?.Invoke();
            }
        });

    public void Show()
    {
        hidden = false;
        Refresh();
    }

    public void Hide()
    {
        hidden = true;
        Refresh();
    }

    public void Destroy()
    {
        destroyed = true;
        Refresh();
    }

    void Refresh() => sdk.Overlay?.SetBanner(IsVisible);
}

/// <summary>A loaded full-screen advertisement: shown once, then spent. Its events are raised on a worker thread.</summary>
public abstract class FullScreenAd
{
    readonly LocalAdSdk sdk;
    readonly ResponseInfo info;
    bool shown, destroyed;

    private protected FullScreenAd(LocalAdSdk sdk, ResponseInfo info)
    {
        this.sdk = sdk;
        this.info = info;
    }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public AdFormat Format => info.Format;

    public ResponseInfo GetResponseInfo() => info;

    /// <summary>False once shown or destroyed.</summary>
    public bool CanShowAd() => !shown && !destroyed;

    public void Destroy() => destroyed = true;

    private protected void Present(Action<Reward?>? earned, AdPromise promise = AdPromise.Credits)
    {
        AdError? error = null;
        if (destroyed) error = new AdError(4, "The ad was destroyed.");
        else if (shown) error = new AdError(5, "The ad has already been shown.");
        else if (sdk.Overlay == null) error = new AdError(6, "There is no window to show the ad in.");
        else if (sdk.Overlay.IsShowingFullScreen) error = new AdError(7, "Another ad is being shown.");
        if (error != null)
        {
            sdk.Raise(() => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        shown = true;
        sdk.Overlay!.Present(info.Format, promise: promise,
            opened: () => sdk.Raise(() => OnAdFullScreenContentOpened?.Invoke()),
            rewarded: earned == null ? null : reward => sdk.Raise(() => earned(reward)),
            closed: () => sdk.Raise(() => OnAdFullScreenContentClosed?.Invoke()));
    }
}

/// <summary>What a rewarded house promotion shows that the player will get.</summary>
public enum AdPromise { Credits, FreeBall }

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(LocalAdSdk sdk, ResponseInfo info) : base(sdk, info) { }

    public void Show() => Present(null);
}

public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(LocalAdSdk sdk, ResponseInfo info) : base(sdk, info) { }

    /// <summary>Shows the video; <paramref name="userRewardEarned"/> is called only when it played to its end.</summary>
    public void Show(Action<Reward> userRewardEarned) => Present(r => userRewardEarned(r ?? new Reward()));
}

public sealed class RewardedInterstitialAd : FullScreenAd
{
    internal RewardedInterstitialAd(LocalAdSdk sdk, ResponseInfo info) : base(sdk, info) { }

    /// <summary>Shows it; the handler receives the reward (which a network may leave absent) when it played to its end.
    /// The house's own promotion shows what it promises: credits, or the free ball.</summary>
    public void Show(Action<Reward?> userRewardEarned, AdPromise promise = AdPromise.Credits) => Present(userRewardEarned, promise);
}

public sealed class AppOpenAd : FullScreenAd
{
    internal AppOpenAd(LocalAdSdk sdk, ResponseInfo info) : base(sdk, info) { }

    public void Show() => Present(null);
}
