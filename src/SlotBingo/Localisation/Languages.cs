using System.Globalization;
using System.Text;

namespace SlotBingo.Localisation;

/// <summary>One language the game speaks: its code (for --lang and the locale), the culture of its text
/// table, its name as its speakers write it (the settings' chip), and the letters beyond ASCII that its
/// texts use, which every font of the game must draw.</summary>
public sealed record LanguageInfo(string Code, string Culture, string Name, string Glyphs)
{
    public CultureInfo CultureInfo => CultureInfo.GetCultureInfo(Culture);

    /// <summary>The character before the cents of an amount, as the language writes it.</summary>
    public string DecimalSeparator => CultureInfo.NumberFormat.NumberDecimalSeparator;
}

/// <summary>
/// The languages of the game, in the order of their ids (0 English, 1 Portuguese, 2 Spanish, 3 French,
/// 4 German): the settings' language row, --lang, the text tables and the tests that every text fits
/// its box all read this one list. A new language is a line here and a Texts.xx.resx beside Texts.resx.
/// </summary>
public static class Languages
{
    public static readonly IReadOnlyList<LanguageInfo> All =
    [
        new("en", "en", "ENGLISH", ""),
        new("pt", "pt", "PORTUGUÊS", "ÁÀÂÃÇÉÊÍÓÔÕÚÜáàâãçéêíóôõúü"),
        new("es", "es", "ESPAÑOL", "ÁÉÍÑÓÚÜáéíñóúü¡¿"),
        new("fr", "fr", "FRANÇAIS", "ÀÂÆÇÉÈÊËÎÏÔŒÙÛÜŸàâæçéèêëîïôœùûüÿ«»\u00A0"),
        new("de", "de", "DEUTSCH", "ÄÖÜßäöü„“"),
    ];

    /// <summary>The id of a long, accented stand-in for English that no player picks: the tests measure it in
    /// every box, so that a longer language than the ones written so far still fits.</summary>
    public static readonly int PseudoId = All.Count;

    /// <summary>The codes, in id order ("en", "pt", "es", "fr", "de").</summary>
    public static IEnumerable<string> Codes => All.Select(l => l.Code);

    /// <summary>The id of a locale name ("pt-BR", "fr_CA.UTF-8", "de"); English (0) for any other language.</summary>
    public static int IdOf(string? locale)
    {
        var name = locale ?? "";
        for (int i = 0; i < All.Count; i++)
            if (IsLanguage(name, All[i].Code)) return i;
        return 0;
    }

    /// <summary>The language of an id; English for an id out of range (and for the pseudo-language's numbers).</summary>
    public static LanguageInfo Of(int id) => id >= 0 && id < All.Count ? All[id] : All[0];

    // Every regional variant counts: pt, pt-BR, pt_PT.UTF-8, es-419, es_MX ...
    static bool IsLanguage(string name, string code) =>
        name.StartsWith(code, StringComparison.OrdinalIgnoreCase)
        && (name.Length == code.Length || name[code.Length] is '-' or '_' or '.' or '@');

    /// <summary>English made longer by a third (every third letter doubled) and written with accented letters;
    /// placeholders, line breaks and the keys' arrows stay as they are.</summary>
    public static string Pseudo(string english)
    {
        var b = new StringBuilder(english.Length * 3 / 2);
        int letters = 0;
        for (int i = 0; i < english.Length; i++)
        {
            char c = english[i];
            if (c == '{')
            {
                int end = english.IndexOf('}', i);
                if (end > i) { b.Append(english, i, end - i + 1); i = end; continue; }
            }
            char accented = c switch
            {
                'A' => 'Â',
                'C' => 'Ç',
                'E' => 'É',
                'I' => 'Ï',
                'O' => 'Ö',
                'U' => 'Ü',
                'Y' => 'Ÿ',
                'N' => 'Ñ',
                'a' => 'ä',
                'e' => 'ë',
                'o' => 'ô',
                'u' => 'û',
                's' => 'ß',
                _ => c,
            };
            b.Append(accented);
            if (char.IsLetter(c) && ++letters % 3 == 0) b.Append(accented); // a third longer
        }
        return b.ToString();
    }
}
