namespace SlotBingo.Platform;

/// <summary>The advertising placements of the five formats and the advertising account, from the settings.</summary>
public sealed class GameVersion(PlatformSettings settings)
{
    public readonly string admobBannerId = settings.admobBannerId;
    public readonly string admobInterstitialId = settings.admobInterstitialId;
    public readonly string admobVideoRewardedId = settings.admobVideoRewardedId;
    public readonly string admobIntersRewardedId = settings.admobIntersRewardedId;
    public readonly string admobAppOpenAdId = settings.admobAppOpenAdId;

    /// <summary>The advertising account's application identifier; kept for the account's records, read by nothing.</summary>
    public readonly string keyAdmobVarlo = settings.keyAdmobVarlo;
}
