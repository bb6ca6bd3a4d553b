using System.Text.Json;
using SlotBingo.Host;

namespace SlotBingo.Desktop;

/// <summary>The "keys" object of settings.json, as the composition root found it: the player's own keys.</summary>
public sealed record KeySettings(string Json, string Where);

/// <summary>
/// The player's keys from settings.json: <c>"keys": { "play": ["Space", "Enter"], "lines": "L" }</c>, an action's
/// name with one key or a list. An unknown action or key name, or a value of the wrong kind, is warned in the log
/// with the nearest valid name, and that action keeps its default keys.
/// </summary>
public static class KeyRemap
{
    public const string Section = "keys";

    // Keys the window never hands over as presses of their own, or that the desktop keeps for itself.
    static readonly Key[] NotBindable = [Key.None, Key.Control, Key.Shift, Key.Alt, Key.F1, Key.F2, Key.F11];

    static IEnumerable<string> KeyNames => Enum.GetValues<Key>().Except(NotBindable).Select(k => k.ToString());

    public static IReadOnlyList<KeyBinding> Apply(IReadOnlyList<KeyBinding> map, KeySettings? settings)
    {
        if (settings == null) return map;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(settings.Json); }
        catch (JsonException) { return map; } // the settings' own reader says so
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(Section, out var keys)) return map;
            if (keys.ValueKind != JsonValueKind.Object)
            {
                Log.Warn($"{settings.Where}: \"{Section}\" must be an object of action names and keys; the default keys stay");
                return map;
            }
            var actions = map.Select(b => b.Action).OfType<string>().Distinct().ToList();
            var result = map.ToList();
            foreach (var p in keys.EnumerateObject())
            {
                if (!actions.Contains(p.Name))
                {
                    Log.Warn($"{settings.Where}: keys: unknown action '{p.Name}'{NearestName.Hint(p.Name, actions)}; the known ones are {string.Join(", ", actions)}");
                    continue;
                }
                if (Keys(p, settings.Where) is not { } chosen) continue;
                for (int i = 0; i < result.Count; i++)
                    if (result[i].Action == p.Name)
                        result[i] = result[i] with { Keys = chosen, Caps = KeyLegend.HasCaps(result[i]) ? Caps(chosen) : "" };
                Log.Debug($"keys: {p.Name} = {string.Join(", ", chosen)}");
            }
            return result;
        }
    }

    static Key[]? Keys(JsonProperty p, string where)
    {
        var names = p.Value.ValueKind switch
        {
            JsonValueKind.String => [p.Value.GetString()!],
            JsonValueKind.Array when p.Value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String) => p.Value.EnumerateArray().Select(e => e.GetString()!).ToArray(),
            _ => null,
        };
        if (names == null || names.Length == 0)
        {
            Log.Warn($"{where}: keys: '{p.Name}' needs a key name or a list of them, like \"Space\" or [\"Space\", \"Enter\"]; its default keys stay");
            return null;
        }
        var keys = new List<Key>();
        foreach (var name in names)
        {
            if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || int.TryParse(name, out _) || NotBindable.Contains(key))
            {
                Log.Warn($"{where}: keys: '{p.Name}': unknown key '{name}'{NearestName.Hint(name, KeyNames)}; its default keys stay");
                return null;
            }
            keys.Add(key);
        }
        return keys.Distinct().ToArray();
    }

    /// <summary>The keys as the legend prints them on a cap.</summary>
    public static string Caps(IEnumerable<Key> keys) => string.Join("  ", keys.Select(k => k switch
    {
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Plus => "+",
        Key.Minus => "\u2212",
        >= Key.D0 and <= Key.D9 => ((int)(k - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "ESC",
        _ => k.ToString().ToUpperInvariant(),
    }));
}

/// <summary>Finds the settings file the platform settings read (the same places, first found wins) for its keys.</summary>
public static class KeySettingsFile
{
    public static KeySettings? Find(string configFolder)
    {
        var file = Platform.PlatformSettings.DefaultLocations(configFolder).FirstOrDefault(File.Exists);
        if (file == null) return null;
        try { return new KeySettings(SafeFile.ReadAllText(file, Platform.PlatformSettings.MaxFileBytes), file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; } // the settings' own reader says so
    }
}
