using System.Globalization;
using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo.Presentation;

/// <summary>
/// Reading a saved setting for sense, beside the store's own checksum: a value outside what the game can use
/// (a window wider than any screen, a volume step of 90) is mended to the nearest sound value, said in one
/// warning that names the key, the value read and the value used, and handed back to the store mended.
/// </summary>
public static class SavedValues
{
    /// <summary>The value under <paramref name="key"/> within [<paramref name="min"/>, <paramref name="max"/>];
    /// <paramref name="defaultValue"/> when the key is absent (nothing is written then).</summary>
    public static int ReadInRange(this IPreferences store, string key, int min, int max, int defaultValue)
    {
        if (!store.HasKey(key)) return defaultValue;
        int read = store.GetInt(key, defaultValue);
        int used = Math.Clamp(read, min, max);
        if (used != read)
        {
            Log.Warn(string.Create(CultureInfo.InvariantCulture, $"saved {key} {read} is outside {min} to {max}; {used} used"));
            store.SetInt(key, used);
        }
        return used;
    }

    /// <summary>A saved choice among <paramref name="count"/> (0 to count - 1) where no choice is nearer another,
    /// like a language: a value outside them is mended to <paramref name="defaultValue"/>.</summary>
    public static int ReadChoice(this IPreferences store, string key, int count, int defaultValue)
    {
        if (!store.HasKey(key)) return defaultValue;
        int read = store.GetInt(key, defaultValue);
        if (read >= 0 && read < count) return read;
        Log.Warn(string.Create(CultureInfo.InvariantCulture, $"saved {key} {read} is outside 0 to {count - 1}; {defaultValue} used"));
        store.SetInt(key, defaultValue);
        return defaultValue;
    }

    /// <summary>A saved on/off setting: 0 or 1, anything else mended to the nearer of them.</summary>
    public static bool ReadFlag(this IPreferences store, string key, bool defaultValue) =>
        store.ReadInRange(key, 0, 1, defaultValue ? 1 : 0) != 0;
}
