namespace SlotBingo.Platform;

/// <summary>The advertising placements of the five formats and the advertising account, from the settings.</summary>
public sealed class GameVersion
{
    public static string admobBannerId = PlatformSettings.Current.admobBannerId;
    public static string admobInterstitialId = PlatformSettings.Current.admobInterstitialId;
    public static string admobVideoRewardedId = PlatformSettings.Current.admobVideoRewardedId;
    public static string admobIntersRewardedId = PlatformSettings.Current.admobIntersRewardedId;
    public static string admobAppOpenAdId = PlatformSettings.Current.admobAppOpenAdId;

    /// <summary>The advertising account's application identifier; kept for the account's records, read by nothing.</summary>
    public string keyAdmobVarlo = PlatformSettings.Current.keyAdmobVarlo;

    /// <summary>Takes the placements from loaded settings.</summary>
    public static void Apply(PlatformSettings s)
    {
        admobBannerId = s.admobBannerId;
        admobInterstitialId = s.admobInterstitialId;
        admobVideoRewardedId = s.admobVideoRewardedId;
        admobIntersRewardedId = s.admobIntersRewardedId;
        admobAppOpenAdId = s.admobAppOpenAdId;
    }
}
