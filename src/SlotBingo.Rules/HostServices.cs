namespace SlotBingo.Rules;

/// <summary>Uniform random integers for the rules.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [0, n), each value equally likely. n is at least 1.</summary>
    int Next(int n);
}

/// <summary>The device clock.</summary>
public interface IClock
{
    /// <summary>Current Unix time in whole seconds (UTC).</summary>
    long UnixSeconds();
}

/// <summary>
/// Integer preference store by string key. <see cref="SetInt"/> hands a value to the store; when it
/// reaches the disk is the store's business (<see cref="Save"/> forces it). The rules never call Save.
/// </summary>
public interface IPreferences
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    bool HasKey(string key);
    /// <summary>Writes the values set so far to permanent storage.</summary>
    void Save();
}

/// <summary>The keys of the player's saved state.</summary>
public static class PreferenceKeys
{
    // These names are stored on players' disks: never rename them.
    public const string Credit = "PCREDIT";
    public const string Jackpot = "PJACKPOT1";
    public const string LastDaily = "PLASTDAILY";
    /// <summary>1 while a free ball taken is still to be given back by the next bonus (one ball fewer); written
    /// once a ball was taken, so a store without it reads as no debt.</summary>
    public const string FreeBallDebt = "PFREEBALLDEBT";
}

/// <summary>Wall clock of the machine.</summary>
public sealed class SystemClock : IClock
{
    public long UnixSeconds() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}

/// <summary>A preference store that lives in memory only: for the simulator and tests.</summary>
public sealed class InMemoryPreferences : IPreferences
{
    readonly Dictionary<string, int> values = new();

    /// <summary>Number of <see cref="SetInt"/> calls, so tests can tell whether anything was written.</summary>
    public int Writes { get; private set; }

    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Writes++;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void Save() { }
}
