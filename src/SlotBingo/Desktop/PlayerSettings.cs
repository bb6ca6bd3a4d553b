using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Presentation;
using SlotBingo.Rules;

namespace SlotBingo.Desktop;

/// <summary>
/// The player's display choices from the settings, kept in the store under the desktop's own keys (never
/// beside the game's): the language, reduced flashing and larger text. A stored value out of range reads as
/// the default. Components find it in <c>scene.Services</c>; <see cref="Changed"/> tells them to show it.
/// </summary>
public sealed class PlayerSettings : Presentation.IDisplayComfort
{
    /// <summary>The language choices in the settings' order: the system's (null), then the languages the game
    /// speaks in their ids' order. Stored as the index, so a new language goes at the end.</summary>
    public static readonly string?[] LanguageCodes = [null, .. Localisation.Languages.Codes];

    readonly IPreferences store;
    readonly string? runLanguage;

    // Read from the store when first asked for: the store may still be filled after the scene is built (a test's
    // saved values), never after the first frame.
    /// <param name="runLanguage">The language the command line asked for: it wins over the stored choice for this
    /// run, without replacing it, until the player picks one in the settings.</param>
    public PlayerSettings(IPreferences store, string? runLanguage = null)
    {
        this.store = store;
        this.runLanguage = runLanguage;
    }

    bool read;
    int language;
    bool reducedFlashing, largerText;

    void Read()
    {
        if (read) return;
        read = true;
        language = store.ReadChoice(StoredKeys.Language, LanguageCodes.Length, 0);
        if (runLanguage != null && Array.FindIndex(LanguageCodes, c => c != null && runLanguage.StartsWith(c, StringComparison.OrdinalIgnoreCase)) is >= 0 and var asked)
            language = asked;
        // An edited value that is no choice is the default, said in the log.
        reducedFlashing = store.ReadChoice(StoredKeys.ReducedFlashing, 2, 0) == 1;
        largerText = store.ReadChoice(StoredKeys.LargerText, 2, 0) == 1;
    }

    /// <summary>Index into <see cref="LanguageCodes"/>: 0 follows the system.</summary>
    public int Language { get { Read(); return language; } }

    /// <summary>The chosen language's code, or null to follow the system.</summary>
    public string? LanguageCode => LanguageCodes[Language];

    /// <summary>Celebrations hold a steady picture instead of strobing and flashing.</summary>
    public bool ReducedFlashing { get { Read(); return reducedFlashing; } }

    /// <summary>The table's small labels are drawn larger where their boxes allow.</summary>
    public bool LargerText { get { Read(); return largerText; } }

    public event Action? Changed;

    public void SetLanguage(int choice)
    {
        if (choice < 0 || choice >= LanguageCodes.Length || choice == Language) return;
        language = choice;
        Keep(StoredKeys.Language, choice);
    }

    public void SetReducedFlashing(bool on)
    {
        if (on == ReducedFlashing) return;
        reducedFlashing = on;
        Keep(StoredKeys.ReducedFlashing, on ? 1 : 0);
    }

    public void SetLargerText(bool on)
    {
        if (on == LargerText) return;
        largerText = on;
        Keep(StoredKeys.LargerText, on ? 1 : 0);
    }

    void Keep(string key, int value)
    {
        store.SetInt(key, value);
        store.Save();
        Log.Debug($"setting {key} = {value}");
        Changed?.Invoke();
    }
}
