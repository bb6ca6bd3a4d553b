using System.Globalization;
using System.Resources;

[assembly: System.Resources.NeutralResourcesLanguage("en")]

namespace SlotBingo.Localisation;

/// <summary>
/// The one table of player-facing texts: Texts.resx (English) with Texts.pt.resx and Texts.es.resx beside it,
/// looked up by <see cref="TextId"/> for a language id (0 English, 1 Portuguese, 2 Spanish). Numbers written into a
/// text use <see cref="Numbers"/>, the same rule on every screen.
/// </summary>
public static class Texts
{
    static readonly ResourceManager table = new("SlotBingo.Localisation.Texts", typeof(Texts).Assembly);

    /// <summary>The culture of each table, by language id.</summary>
    public static readonly IReadOnlyList<CultureInfo> Cultures =
        [CultureInfo.GetCultureInfo("en"), CultureInfo.GetCultureInfo("pt"), CultureInfo.GetCultureInfo("es")];

    /// <summary>The text in language <paramref name="lang"/>; any id out of range reads the English table.</summary>
    public static string Get(TextId id, int lang) =>
        table.GetString(id.ToString(), Cultures[lang is >= 0 and <= 2 ? lang : 0]) ?? id.ToString();

    /// <summary>The text with its numbers (or other values) written in for "{0}", "{1}"...; without values the
    /// placeholders stay, for a caller that writes a path or a link in later.</summary>
    public static string Get(TextId id, int lang, params object[] args) =>
        args.Length == 0 ? Get(id, lang) : string.Format(Numbers.Culture, Get(id, lang), args);

    /// <summary>The text in all three languages as one "English|Português|Español" string, for a label that a
    /// <see cref="Localisation.TextLang"/> translates when it is shown.</summary>
    public static string AllLanguages(TextId id, params object[] args) => AllLanguages(lang => Get(id, lang, args));

    /// <summary>A text made of several table entries, put together once per language and joined with "|".</summary>
    public static string AllLanguages(Func<int, string> inLanguage) =>
        string.Join('|', inLanguage(0), inLanguage(1), inLanguage(2));

    /// <summary>The entries of one language's own table, without falling back to English: for the check that
    /// every key is translated.</summary>
    public static IReadOnlyDictionary<string, string> Table(int lang)
    {
        var set = table.GetResourceSet(Cultures[lang], createIfNotExists: true, tryParents: false);
        var entries = new Dictionary<string, string>();
        if (set == null) return entries;
        foreach (System.Collections.DictionaryEntry e in set)
            if (e.Value is string s) entries[(string)e.Key] = s;
        return entries;
    }
}

/// <summary>
/// Numbers on screen: whole numbers in plain digits without group separators on every screen and in every
/// language, so a count never changes its shape with the machine's regional settings; the cents of the
/// jackpot after the language's decimal character.
/// </summary>
public static class Numbers
{
    /// <summary>The culture every number on screen is written with.</summary>
    public static CultureInfo Culture => CultureInfo.InvariantCulture;

    public static string Plain(long n) => n.ToString(Culture);

    /// <summary>An amount in hundredths as whole units, the decimal character of <paramref name="lang"/> and two digits ("1234,05").</summary>
    public static string Cents(long hundredths, int lang) =>
        (hundredths / 100).ToString(Culture) + (lang is 1 or 2 ? "," : ".") + (Math.Abs(hundredths) % 100).ToString("00", Culture);
}
