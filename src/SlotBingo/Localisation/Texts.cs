using System.Globalization;
using System.Resources;
using SlotBingo.Host;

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

    /// <summary>The text as the screens carry it: its key and values, written in the language of the moment
    /// whenever it is drawn.</summary>
    public static LocalText Of(TextId id, params object[] args) => new LocalText(lang => Get(id, lang, args));

    /// <summary>A text made of several table entries (or with values that are texts themselves), put together
    /// in the language of the moment whenever it is drawn.</summary>
    public static LocalText Of(Func<int, string> inLanguage) => new LocalText(inLanguage);

    /// <summary>Gives <paramref name="widget"/> its text, to be shown in the language of the moment; returns the widget.</summary>
    public static Text Show(Text widget, LocalText text)
    {
        widget.source = text;
        return widget;
    }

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
/// A text the player reads, kept as how to write it in any language rather than as words: a text widget
/// given one as its <see cref="Text.source"/> shows it in the scene's language each time it is drawn, so a
/// change of language reaches every text on screen. Immutable; the last writing is kept for the next frame.
/// </summary>
public sealed class LocalText(Func<int, string> inLanguage) : ITextSource
{
    sealed record Written(int Lang, string Text);

    Written? last;

    /// <summary>The text in language <paramref name="lang"/> (an id of <see cref="Languages"/>, or the pseudo-language's).</summary>
    public string In(int lang)
    {
        // One reference read and one written: texts shared between scenes (tests side by side) stay whole.
        var w = last;
        if (w != null && w.Lang == lang) return w.Text;
        var text = inLanguage(lang);
        last = new Written(lang, text);
        return text;
    }

    public string Resolve(Scene? scene) => In((scene?.Language() ?? Language.System).GetLanguageId());

    /// <summary>Words that are the same in every language: a key's cap, a name, a number.</summary>
    public static implicit operator LocalText(string sameInEveryLanguage) => new(_ => sameInEveryLanguage);

    /// <summary>The English, for logs and debugging.</summary>
    public override string ToString() => In(0);
}

/// <summary>
/// Numbers on screen: whole numbers in plain digits without group separators on every screen and in every
/// language, so a count never changes its shape with the machine's regional settings.
/// </summary>
public static class Numbers
{
    /// <summary>The culture every number on screen is written with.</summary>
    public static CultureInfo Culture => CultureInfo.InvariantCulture;

    public static string Plain(long n) => n.ToString(Culture);
}
