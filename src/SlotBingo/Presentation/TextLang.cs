using SlotBingo.Host;

namespace SlotBingo.Presentation;

/// <summary>
/// Three-language texts: "ENGLISH|PORTUGUÊS|ESPAÑOL" in one string, resolved when shown. As a component
/// it translates the text widget on its own object once, when it starts.
/// </summary>
public sealed class TextLang : Component
{
    Text? text;

    public override void Start() => Refresh();

    public void Refresh()
    {
        text = gameObject.GetComponent<Text>();
        if (text != null) TranslateText(text, Language.GetLanguageId());
    }

    public static void TranslateText(Text textRef, int id) => textRef.text = TranslateText(textRef.text, id);

    /// <summary>Part <paramref name="id"/> of the text; when it has too few parts (or a negative id), the
    /// English part, unless that is empty or absent, in which case the whole text.</summary>
    public static string TranslateText(string str, int id)
    {
        int start = 0, k = 0, firstSeparator = -2;
        while (true)
        {
            int sep = str.IndexOf('|', start);
            if (firstSeparator == -2) firstSeparator = sep;
            if (k == id) return sep < 0 ? str[start..] : str[start..sep];
            k++;
            if (k > id || sep < 0) break;
            start = sep + 1;
        }
        if (firstSeparator <= 0) return str;
        return str[..firstSeparator];
    }
}
