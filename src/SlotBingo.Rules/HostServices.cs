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

    // A bonus waiting for its safes, so that it opens again at the next start. None of them, or BonusHead 0,
    // means no open bonus: stores written before they existed read as before. Never rename them either.
    /// <summary>The hand's bet (1 to 10) and, from bit 4, the safes already opened (bit c for reel c); 0 for none.</summary>
    public const string BonusHead = "PBONUS";
    /// <summary>The hand's screen, four bits a cell (reel × 3 + row): cells 0 to 7, then 8 to 14.</summary>
    public const string BonusScreen1 = "PBONUSSCREEN1";
    public const string BonusScreen2 = "PBONUSSCREEN2";
    /// <summary>The card, seven bits a number, four numbers a key (cells 0 to 3, 4 to 7, 8 to 11, 12 to 14).</summary>
    public const string BonusCard1 = "PBONUSCARD1";
    public const string BonusCard2 = "PBONUSCARD2";
    public const string BonusCard3 = "PBONUSCARD3";
    public const string BonusCard4 = "PBONUSCARD4";
    /// <summary>The ball order as the card cell of each ball, four bits a ball: balls 0 to 7, then 8 to 14.</summary>
    public const string BonusOrder1 = "PBONUSORDER1";
    public const string BonusOrder2 = "PBONUSORDER2";
    /// <summary>Balls in the safe of each reel, three bits a reel.</summary>
    public const string BonusSafes = "PBONUSSAFES";
    /// <summary>The hand's line prize in credits (the jackpot not included), counted with the card at the end.</summary>
    public const string BonusLinePrize = "PBONUSWIN";

    /// <summary>The keys of an open bonus.</summary>
    public static IReadOnlyList<string> Bonus { get; } =
    [
        BonusHead, BonusScreen1, BonusScreen2, BonusCard1, BonusCard2, BonusCard3, BonusCard4, BonusOrder1, BonusOrder2,
        BonusSafes, BonusLinePrize,
    ];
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
