using SlotBingo.Host;
using SlotBingo.Platform.Analytics;

namespace SlotBingo.Platform;

/// <summary>
/// Wires the static platform services to a scene in one call, for the scene builder: the advertisement
/// manager (house advertisements drawn in the scene, reports handed to its main thread), the analytics
/// front (events file in the device's data folder) and the sharing component. Call it once the scene
/// has its device, before the menu starts.
/// </summary>
public static class PlatformServices
{
    public static void Attach(Scene scene, IDevice device, PlatformSettings? settings = null)
    {
        settings ??= PlatformSettings.Load();
        PlatformSettings.Current = settings;
        MyAds.Setup(scene, device, settings);
        // The device makes the data folder on demand; when it cannot, the game runs without events.
        string? dataFolder = null;
        try { dataFolder = device.DataFolder; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("analytics: no data folder, events are off: " + e.Message);
        }
        if (dataFolder != null)
            FirebaseAPI.Setup(new LocalAnalytics(dataFolder, () => new DateTimeOffset(device.LocalNow)));
        SocialShare.Setup(scene);
    }

    /// <summary>Every static service back to the state of a fresh process (advertisements, events, sharing,
    /// language, settings), for tests that build scenes one after another.</summary>
    internal static void ResetStatics()
    {
        MyAds.Reset();
        FirebaseAPI.Reset();
        SocialShare.Reset();
        PlatformSettings.Current = new PlatformSettings();
        Presentation.Language.SystemLanguage = () => System.Globalization.CultureInfo.CurrentUICulture.Name;
    }
}
