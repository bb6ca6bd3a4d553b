using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Platform.Ads;

namespace SlotBingo.Tests.Platform;

/// <summary>A headless scene with the advertisement manager set up over the advertising layer on a clock the test moves.</summary>
public sealed class AdsRig : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly HeadlessDevice device = new();
    public readonly ManualAdScheduler sdkClock = new();
    public readonly LocalAdSdk sdk;
    public readonly MyAds ads;
    public readonly List<string> log = new();
    readonly IDisposable capture;

    public AdsRig(AdFillMode mode = AdFillMode.Normal)
    {
        capture = Log.Capture(line => { lock (log) log.Add(line); });
        sdk = new LocalAdSdk(new AdSdkOptions { Mode = mode, LoadDelay = TimeSpan.FromSeconds(0.5), InitDelay = TimeSpan.FromSeconds(0.25) },
            sdkClock, host.Scene);
        ads = new MyAds(host.Scene, device, sdk, new GameVersion(new PlatformSettings()));
        host.Scene.Services.Set(ads);
    }

    /// <summary>Lets the advertising layer's pending work complete on its worker, then runs one frame, which hands the reports over.</summary>
    public AdsRig Settle(double seconds = 1)
    {
        sdkClock.Advance(seconds);
        host.Step();
        return this;
    }

    /// <summary>Moves the device's local clock and Unix time together.</summary>
    public AdsRig Later(double seconds)
    {
        device.LocalNow = device.LocalNow.AddSeconds(seconds);
        device.UnixTime += (long)seconds;
        return this;
    }

    /// <summary>Frames of the overlay on the scene clock, then the reports they raised.</summary>
    public AdsRig Play(double seconds)
    {
        host.Seconds(seconds, 0.125f);
        return Settle(0);
    }

    public AdsRig PressClose()
    {
        host.Press("AdClose");
        return Settle(0);
    }

    public bool FullScreenShown => host.Scene.Find("AdFullScreen")?.activeInHierarchy == true;

    public void Dispose()
    {
        capture.Dispose();
        foreach (var folder in new[] { device.TemporaryCacheFolder, device.DataFolder })
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }
}
