using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo.Platform;

/// <summary>The player's store on disk as the rules and the screens ask for it: the host's store knows nothing of
/// the rules, so the game fits one to the other here.</summary>
public sealed class StorePreferences(FilePreferences store) : IPreferences
{
    public FilePreferences Store => store;

    public int GetInt(string key, int defaultValue) => store.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => store.SetInt(key, value);

    public bool HasKey(string key) => store.HasKey(key);

    public void Save() => store.Save();
}
