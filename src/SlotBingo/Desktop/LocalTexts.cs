using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;

namespace SlotBingo.Desktop;

/// <summary>Texts whose three-language source is kept, so a panel can show them in the language of the moment
/// each time it opens (a translated widget no longer holds the other languages).</summary>
sealed class LocalTexts
{
    readonly List<(Text text, string source)> texts = new();

    public Text Add(Text text, string source)
    {
        texts.Add((text, source));
        text.text = source;
        return text;
    }

    public void Translate(int lang)
    {
        foreach (var (text, source) in texts) text.text = TextLang.TranslateText(source, lang);
    }
}
