using SlotBingo.Rules;

namespace SlotBingo;

/// <summary>Every key of the player's saved state: the rules' three and the screen ratio mode.</summary>
public static class StoredKeys
{
    // These names are stored on players' disks: never rename them.
    public const string Credit = PreferenceKeys.Credit;
    public const string Jackpot = PreferenceKeys.Jackpot;
    public const string LastDaily = PreferenceKeys.LastDaily;
    public const string ScreenRatioMode = "ScreenRatioMode";

    public static IReadOnlyList<string> All { get; } = [Credit, Jackpot, LastDaily, ScreenRatioMode];
}
