using System.Globalization;
using System.Resources;

[assembly: System.Resources.NeutralResourcesLanguage("en")]

namespace SlotBingo.Localisation;

/// <summary>
/// The one table of player-facing texts: Texts.resx (English) with a Texts.xx.resx beside it for each other
/// language of <see cref="Languages.All"/>, looked up by <see cref="TextId"/> for a language id. Numbers written into a
/// text use <see cref="Numbers"/>, the same rule on every screen.
/// </summary>
public static class Texts
{
    static readonly ResourceManager table = new("SlotBingo.Localisation.Texts", typeof(Texts).Assembly);

    /// <summary>The text in language <paramref name="lang"/>; any id out of range reads the English table, and
    /// <see cref="Languages.PseudoId"/> the long accented stand-in made from it.</summary>
    public static string Get(TextId id, int lang)
    {
        var english = lang == Languages.PseudoId;
        var text = table.GetString(id.ToString(), Languages.Of(english ? 0 : lang).CultureInfo) ?? id.ToString();
        return english ? Languages.Pseudo(text) : text;
    }

    /// <summary>The text with its numbers (or other values) written in for "{0}", "{1}"...; without values the
    /// placeholders stay, for a caller that writes a path or a link in later.</summary>
    public static string Get(TextId id, int lang, params object[] args) =>
        args.Length == 0 ? Get(id, lang) : string.Format(Numbers.Culture, Get(id, lang), args);

    /// <summary>The text in every language as one "English|Português|Español|..." string, for a label that a
    /// <see cref="Localisation.TextLang"/> translates when it is shown.</summary>
    public static string AllLanguages(TextId id, params object[] args) => AllLanguages(lang => Get(id, lang, args));

    /// <summary>A text made of several table entries, put together once per language and joined with "|".</summary>
    public static string AllLanguages(Func<int, string> inLanguage) =>
        string.Join('|', Enumerable.Range(0, Languages.All.Count).Select(inLanguage));

    /// <summary>The entries of one language's own table, without falling back to English: for the check that
    /// every key is translated.</summary>
    public static IReadOnlyDictionary<string, string> Table(int lang)
    {
        var set = table.GetResourceSet(Languages.Of(lang).CultureInfo, createIfNotExists: true, tryParents: false);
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
        (hundredths / 100).ToString(Culture) + Languages.Of(lang).DecimalSeparator + (Math.Abs(hundredths) % 100).ToString("00", Culture);
}
