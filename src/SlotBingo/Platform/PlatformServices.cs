using SlotBingo.Host;
using SlotBingo.Platform.Ads;
using SlotBingo.Platform.Analytics;

namespace SlotBingo.Platform;

/// <summary>
/// The platform services of a scene: <see cref="Attach"/> makes them (the settings, the advertisement
/// manager with its placements, the analytics front with its events file in the device's data folder,
/// the sharing component) and puts them in the scene's services, where components find them with
/// <c>scene.Ads()</c>, <c>scene.Analytics()</c>, <c>scene.Settings()</c>. The composition root calls it
/// (SceneServices.Register); a tool asks for <see cref="AttachInert"/> instead. A scene given neither
/// fails where a component first asks, naming the service.
/// </summary>
public static class PlatformServices
{
    /// <param name="adSdk">The advertising layer; null for the one <paramref name="settings"/> describe.</param>
    public static void Attach(Scene scene, IDevice device, PlatformSettings? settings = null, LocalAdSdk? adSdk = null)
    {
        settings ??= PlatformSettings.Load();
        scene.Services.Set(settings);
        scene.Services.Set(adSdk == null ? MyAds.Create(scene, device, settings) : new MyAds(scene, device, adSdk, new GameVersion(settings)));
        // The device makes the data folder on demand; when it cannot, the game runs without events.
        string? dataFolder = null;
        try { dataFolder = device.DataFolder; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("analytics: no data folder, events are off: " + e.Message);
        }
        scene.Services.Set(new FirebaseAPI(dataFolder == null ? null : new LocalAnalytics(dataFolder, () => new DateTimeOffset(device.LocalNow))));
        SocialShare.Attach(scene);
    }

    /// <summary>The platform services of a tool or a review page: the default settings, an advertisement manager
    /// with no advertising layer (nothing shown), an analytics front that records nothing, and no sharing.</summary>
    public static void AttachInert(Scene scene, IDevice? device = null)
    {
        var settings = new PlatformSettings();
        scene.Services.Set(settings);
        scene.Services.Set(new MyAds(scene, device, null, new GameVersion(settings)));
        scene.Services.Set(new FirebaseAPI(null));
    }

    /// <summary>The scene's advertisement manager.</summary>
    public static MyAds Ads(this Scene scene) => scene.Services.Require<MyAds>();

    /// <summary>The scene's analytics front.</summary>
    public static FirebaseAPI Analytics(this Scene scene) => scene.Services.Require<FirebaseAPI>();

    /// <summary>The scene's platform settings (links, placements).</summary>
    public static PlatformSettings Settings(this Scene scene) => scene.Services.Require<PlatformSettings>();
}
