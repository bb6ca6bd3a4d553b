using System.Globalization;

namespace SlotBingo.Presentation;

/// <summary>
/// The device language as the game's language id: 0 English (and every other language), 1 Portuguese,
/// 2 Spanish. Read on every call, never stored.
/// </summary>
public static class Language
{
    /// <summary>Where the system language comes from (an ISO 639 name such as "pt" or "es-MX");
    /// the application sets it from the desktop's locale settings or its --lang option, tests set it directly.</summary>
    public static Func<string> SystemLanguage = () => CultureInfo.CurrentUICulture.Name;

    public static int GetLanguageId()
    {
        var name = SystemLanguage() ?? "";
        if (IsLanguage(name, "pt")) return 1;
        if (IsLanguage(name, "es")) return 2;
        return 0;
    }

    /// <summary>"," for Portuguese and Spanish, "." otherwise.</summary>
    public static string GetDecimalChar() => GetLanguageId() is 1 or 2 ? "," : ".";

    // Every regional variant counts: pt, pt-BR, pt_PT.UTF-8, es-419, es_MX ...
    static bool IsLanguage(string name, string code) =>
        name.StartsWith(code, StringComparison.OrdinalIgnoreCase)
        && (name.Length == code.Length || name[code.Length] is '-' or '_' or '.' or '@');
}
