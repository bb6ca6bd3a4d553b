using System.Globalization;
using SlotBingo.Host;

namespace SlotBingo.Localisation;

/// <summary>
/// The device language as the game's language id, its index in <see cref="Languages.All"/>: English (0) for
/// every language the game does not speak. Read from its source on every call, never stored. The composition root makes one from the
/// device (the desktop's locale settings or --lang) and puts it in the scene's services.
/// </summary>
public sealed class Language(Func<string> systemLanguage)
{
    /// <summary>The language of the process's own culture, for a scene that was given none (tools and tests
    /// that build a piece of a screen).</summary>
    public static readonly Language System = new(() => CultureInfo.CurrentUICulture.Name);

    /// <summary>Follows the device's language (an ISO 639 name such as "pt" or "es-MX").</summary>
    public Language(IDevice device) : this(() => device.SystemLanguage) { }

    /// <summary>A language that follows <paramref name="choice"/> (a locale name) where it has one, this one otherwise:
    /// the player's choice in the settings over the device's.</summary>
    public Language Overridden(Func<string?> choice) => new(() => choice() ?? systemLanguage());

    public int GetLanguageId() => Languages.IdOf(systemLanguage());

    /// <summary>The language's own decimal character: "." in English, "," in the others.</summary>
    public string GetDecimalChar() => Languages.Of(GetLanguageId()).DecimalSeparator;
}

/// <summary>Where a component finds the language: the scene's services.</summary>
public static class LanguageServices
{
    /// <summary>The scene's language, or the process's own when the scene was given none.</summary>
    public static Language Language(this Scene scene) => scene.Services.Get<Language>() ?? Localisation.Language.System;

    /// <summary>The language of the scene the object is in; the process's own before it is in one.</summary>
    public static Language Language(this SceneObject o) => o.scene?.Language() ?? Localisation.Language.System;
}
