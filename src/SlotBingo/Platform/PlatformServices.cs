using SlotBingo.Host;
using SlotBingo.Platform.Analytics;

namespace SlotBingo.Platform;

/// <summary>
/// The platform services of a scene: <see cref="Attach"/> makes them (the settings, the advertisement
/// manager with its placements, the analytics front with its events file in the device's data folder,
/// the sharing component) and puts them in the scene's services, where components find them with
/// <c>scene.Ads()</c>, <c>scene.Analytics()</c>, <c>scene.Settings()</c>. Call it once the scene has its
/// device, before the menu starts. A scene that was given none (a tool, a test of one screen) gets inert
/// ones at the first use, as the game without its advertising and analytics layers: nothing shown,
/// nothing recorded.
/// </summary>
public static class PlatformServices
{
    public static void Attach(Scene scene, IDevice device, PlatformSettings? settings = null)
    {
        settings ??= PlatformSettings.Load();
        scene.Services.Set(settings);
        scene.Services.Set(MyAds.Create(scene, device, settings));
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

    /// <summary>The scene's advertisement manager.</summary>
    public static MyAds Ads(this Scene scene) =>
        scene.Services.Get<MyAds>() ?? Keep(scene, new MyAds(scene, scene.Services.Get<IDevice>(), null, new GameVersion(scene.Settings())));

    /// <summary>The scene's analytics front.</summary>
    public static FirebaseAPI Analytics(this Scene scene) => scene.Services.Get<FirebaseAPI>() ?? Keep(scene, new FirebaseAPI(null));

    /// <summary>The scene's platform settings (links, placements).</summary>
    public static PlatformSettings Settings(this Scene scene) => scene.Services.Get<PlatformSettings>() ?? Keep(scene, new PlatformSettings());

    static T Keep<T>(Scene scene, T service) where T : class
    {
        scene.Services.Set(service);
        return service;
    }
}
