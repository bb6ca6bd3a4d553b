using System.Globalization;
using System.Text.Json;

namespace SlotBingo.Host.Diagnostics;

/// <summary>
/// Checks a JSON object of settings as it is read, so that nothing a player writes is ignored without a word:
/// an unknown key is warned with the nearest known name, a key given twice is warned (the last one counts, as
/// in every JSON reader), and a value of the wrong kind is warned by its key with what it should be.
/// </summary>
public static class JsonSettings
{
    /// <summary>The members of <paramref name="obj"/> to apply, in order: the known ones, each key once (its last
    /// value). <paramref name="where"/> starts each warning ("settings", "settings: keys").</summary>
    public static IReadOnlyList<JsonProperty> KnownMembers(JsonElement obj, IReadOnlyCollection<string> known, string where = "settings")
    {
        var last = new Dictionary<string, JsonProperty>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var p in obj.EnumerateObject())
        {
            if (last.ContainsKey(p.Name))
            {
                Log.Warn($"{where}: '{p.Name}' is given twice; the last one, {Shown(p.Value)}, is used");
                order.Remove(p.Name);
            }
            else if (!known.Contains(p.Name))
            {
                Log.Warn($"{where}: unknown key '{p.Name}', ignored{NearestName.Hint(p.Name, known)}");
                continue;
            }
            last[p.Name] = p;
            order.Add(p.Name);
        }
        return order.Select(n => last[n]).ToList();
    }

    /// <summary>Warns that <paramref name="key"/> holds something it cannot: "should be EXPECTED, not VALUE".</summary>
    public static void Invalid(string where, string key, string expected, JsonElement value) =>
        Log.Warn(string.Create(CultureInfo.InvariantCulture, $"{where}: {key} should be {expected}, not {Shown(value)}; the default is kept"));

    /// <summary>A value as a warning quotes it: its JSON text, cut short.</summary>
    public static string Shown(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length > 60 ? text[..60] + "..." : text;
    }
}
