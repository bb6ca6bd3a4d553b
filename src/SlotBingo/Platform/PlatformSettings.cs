using System.Text.Json;
using SlotBingo.Host;

namespace SlotBingo.Platform;

/// <summary>How the local advertising layer fills its loads.</summary>
public enum AdFillMode
{
    /// <summary>Loads fill at <see cref="PlatformSettings.adFillRate"/> after <see cref="PlatformSettings.adLoadDelaySeconds"/>.</summary>
    Normal,
    /// <summary>Every load fails (a player without a network, or a test of the no-advertisement paths).</summary>
    Fail,
    /// <summary>Every load fills at once.</summary>
    Instant,
}

/// <summary>
/// The platform layer's settings: advertisement placements, the advertising account, the three outside
/// links, and how the local advertising layer fills. None of them is a secret. They come from one file,
/// "settings.json" beside the executable or in the user's config folder, with flat keys of the same
/// names; anything missing or invalid keeps its default. Nothing is ignored without a word: an unknown key is
/// warned with the nearest known name, a key given twice and a value of the wrong kind are warned by name.
/// </summary>
public sealed class PlatformSettings
{
    public const string FileName = "settings.json";

    /// <summary>A few dozen short keys fit many times over; anything larger is not a settings file.</summary>
    public const int MaxFileBytes = 256 * 1024;

    public string admobBannerId = "house-banner-bottom";
    public string admobInterstitialId = "house-interstitial";
    public string admobVideoRewardedId = "house-rewarded-video";
    public string admobIntersRewardedId = "house-rewarded-interstitial";
    public string admobAppOpenAdId = "house-app-open";
    public string keyAdmobVarlo = "house-app-slotbingo";

    // This desktop edition is not in a store and has no social page: the links are empty, so the menu leaves out
    // the buttons that would open them and a share carries no link. An edition that has the pages sets them here.
    /// <summary>The store listing of the game: the link of every share; empty for none.</summary>
    public string APP_STORE_LINK = "";
    /// <summary>The store's page of the game's developer (the menu's more-games button, shown only when set).</summary>
    public string MORE_GAMES_LINK = "";
    /// <summary>The game's page on a social network (the menu's social button, shown only when set).</summary>
    public string SOCIAL_PAGE_LINK = "";

    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double adFillRate = 1.0;
    /// <summary>Seconds from a load request to its completion.</summary>
    public double adLoadDelaySeconds = 0.7;
    public AdFillMode adFillMode = AdFillMode.Normal;

    /// <summary>The keys of this class in the file.</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        nameof(admobBannerId), nameof(admobInterstitialId), nameof(admobVideoRewardedId), nameof(admobIntersRewardedId),
        nameof(admobAppOpenAdId), nameof(keyAdmobVarlo), nameof(APP_STORE_LINK), nameof(MORE_GAMES_LINK), nameof(SOCIAL_PAGE_LINK),
        nameof(adFillRate), nameof(adLoadDelaySeconds), nameof(adFillMode),
    ];

    /// <summary>Top-level keys of the same file that other parts of the game read (add yours here): they are not
    /// warned as unknown.</summary>
    public static readonly IReadOnlyList<string> SharedKeys = [Desktop.KeyRemap.Section];

    /// <summary>Where the settings file is looked for, first found wins: the configuration folder (the profile
    /// folder when one is used, so a profile carries its own settings), then beside the executable.</summary>
    public static IEnumerable<string> DefaultLocations(string? configFolder = null)
    {
        yield return Path.Combine(configFolder ?? GamePaths.Resolve().ConfigFolder, FileName);
        yield return Path.Combine(AppContext.BaseDirectory, FileName);
    }

    /// <summary>Reads <paramref name="path"/>, or the first settings file of <see cref="DefaultLocations"/>, then the
    /// SLOTBINGO_ADS variable (fail or instant). A missing file gives the defaults; a broken one the defaults and a log line.</summary>
    public static PlatformSettings Load(string? path = null, string? adsMode = null, string? configFolder = null)
    {
        var s = new PlatformSettings();
        var file = path ?? DefaultLocations(configFolder).FirstOrDefault(File.Exists);
        if (file != null && Path.Exists(file))
        {
            // Only a regular file, and only as much as a settings file can need: a FIFO or a link to a device
            // in its place must not hold up or exhaust the start.
            try { s.Apply(SafeFile.ReadAllText(file, MaxFileBytes)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"settings: cannot read {file}: {e.Message}");
            }
        }
        s.ApplyAdsMode(adsMode ?? Environment.GetEnvironmentVariable("SLOTBINGO_ADS"));
        return s;
    }

    /// <summary>Applies the keys of a settings document; unknown keys are warned and ignored.</summary>
    public void Apply(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            Log.Warn($"settings: not valid JSON, defaults kept ({e.Message})");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warn("settings: the file is not a JSON object, defaults kept");
                return;
            }
            foreach (var p in JsonSettings.KnownMembers(doc.RootElement, [.. Keys, .. SharedKeys]))
                if (Keys.Contains(p.Name)) Set(p.Name, p.Value);
        }
    }

    void Set(string key, JsonElement value)
    {
        switch (key)
        {
            case nameof(admobBannerId): admobBannerId = Identifier(key, value, admobBannerId); break;
            case nameof(admobInterstitialId): admobInterstitialId = Identifier(key, value, admobInterstitialId); break;
            case nameof(admobVideoRewardedId): admobVideoRewardedId = Identifier(key, value, admobVideoRewardedId); break;
            case nameof(admobIntersRewardedId): admobIntersRewardedId = Identifier(key, value, admobIntersRewardedId); break;
            case nameof(admobAppOpenAdId): admobAppOpenAdId = Identifier(key, value, admobAppOpenAdId); break;
            case nameof(keyAdmobVarlo): keyAdmobVarlo = Identifier(key, value, keyAdmobVarlo); break;
            case nameof(APP_STORE_LINK): APP_STORE_LINK = Link(key, value, APP_STORE_LINK); break;
            case nameof(MORE_GAMES_LINK): MORE_GAMES_LINK = Link(key, value, MORE_GAMES_LINK); break;
            case nameof(SOCIAL_PAGE_LINK): SOCIAL_PAGE_LINK = Link(key, value, SOCIAL_PAGE_LINK); break;
            case nameof(adFillRate):
                if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var rate) && rate is >= 0 and <= 1) adFillRate = rate;
                else Invalid(key, value, "a number from 0 to 1");
                break;
            case nameof(adLoadDelaySeconds):
                if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var delay) && delay is >= 0 and <= 60) adLoadDelaySeconds = delay;
                else Invalid(key, value, "a number of seconds from 0 to 60");
                break;
            case nameof(adFillMode):
                if (value.ValueKind != JsonValueKind.String || !TryMode(value.GetString(), out adFillMode)) Invalid(key, value, "\"normal\", \"fail\" or \"instant\"");
                break;
        }
    }

    /// <summary>SLOTBINGO_ADS=fail or instant makes every load fail or fill at once; anything else changes nothing.</summary>
    public void ApplyAdsMode(string? mode)
    {
        if (string.IsNullOrEmpty(mode)) return;
        if (!TryMode(mode, out var m)) Log.Warn($"settings: SLOTBINGO_ADS '{mode}' is not fail or instant, ignored");
        else adFillMode = m;
    }

    static bool TryMode(string? text, out AdFillMode mode)
    {
        mode = AdFillMode.Normal;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "normal": return true;
            case "fail": mode = AdFillMode.Fail; return true;
            case "instant": mode = AdFillMode.Instant; return true;
            default: return false;
        }
    }

    // Placement identifiers are opaque names: printable, short, no spaces.
    static string Identifier(string key, JsonElement value, string fallback)
    {
        var text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (!string.IsNullOrEmpty(text) && text.Length <= 200 && text.All(c => c > ' ' && c < 127)) return text;
        Invalid(key, value, "a name of printable characters without spaces");
        return fallback;
    }

    /// <summary>Only absolute http and https links are opened or shared; anything else keeps the default.</summary>
    public static bool IsWebLink(string? text) =>
        !string.IsNullOrEmpty(text)
        && text.Length <= 2000
        && Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host)
        && !text.Any(char.IsControl);

    static string Link(string key, JsonElement value, string fallback)
    {
        var text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (IsWebLink(text)) return text!;
        Invalid(key, value, "an http or https link");
        return fallback;
    }

    static void Invalid(string key, JsonElement value, string expected) => JsonSettings.Invalid("settings", key, expected, value);
}
