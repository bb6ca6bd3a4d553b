using SlotBingo.Rules;

namespace SlotBingo.Platform;

/// <summary>Every key of the player's saved state, in <see cref="All"/>: the rules' own, declared beside the
/// rules that save them (<see cref="PreferenceKeys"/>), the screen ratio mode, and the desktop's own settings
/// (sound, window), which live under names of their own beside the game's.</summary>
public static class StoredKeys
{
    // These names are stored on players' disks: never rename them.
    public const string ScreenRatioMode = "ScreenRatioMode";

    // The desktop's settings; also stored on players' disks: never rename them either.
    /// <summary>1 when the player muted the sound.</summary>
    public const string SoundMuted = "DesktopSoundMuted";
    /// <summary>Volume step 0 to 10.</summary>
    public const string SoundVolume = "DesktopSoundVolume";
    /// <summary>The window's position and drawable size in screen pixels while windowed, and 1 when it was full screen.</summary>
    public const string WindowX = "DesktopWindowX";
    public const string WindowY = "DesktopWindowY";
    public const string WindowWidth = "DesktopWindowWidth";
    public const string WindowHeight = "DesktopWindowHeight";
    public const string WindowFullScreen = "DesktopWindowFullScreen";
    /// <summary>The spin speed 0 to 9 set on the help's last page.</summary>
    public const string SpinSpeed = "DesktopSpinSpeed";
    /// <summary>Music and effects volume steps 0 to 10, each on top of <see cref="SoundVolume"/>.</summary>
    public const string MusicVolume = "DesktopMusicVolume";
    public const string EffectsVolume = "DesktopEffectsVolume";
    /// <summary>The language chosen in the settings: 0 the system's, 1 English, 2 Portuguese, 3 Spanish.</summary>
    public const string Language = "DesktopLanguage";
    /// <summary>1 when celebrations hold still instead of flashing.</summary>
    public const string ReducedFlashing = "DesktopReducedFlashing";
    /// <summary>1 when the table's small labels are drawn larger.</summary>
    public const string LargerText = "DesktopLargerText";

    public static IReadOnlyList<string> All { get; } =
    [
        PreferenceKeys.Credit, PreferenceKeys.Jackpot, PreferenceKeys.LastDaily, PreferenceKeys.FreeBallDebt, ScreenRatioMode,
        SoundMuted, SoundVolume, WindowX, WindowY, WindowWidth, WindowHeight, WindowFullScreen, SpinSpeed,
        MusicVolume, EffectsVolume, Language, ReducedFlashing, LargerText, .. PreferenceKeys.Bonus,
    ];
}
