using SlotBingo.Host;

namespace SlotBingo.Localisation;

/// <summary>
/// Three-language texts: "ENGLISH|PORTUGUÊS|ESPAÑOL" in one string, resolved when shown. As a component
/// it translates the text widget on its own object once, when it starts.
/// </summary>
public sealed class TextLang : Component
{
    Text? text;
    // The three-language text and what it showed: the player's choice of another language in the settings
    // translates the source again (a text the game has set anew since becomes the source).
    string? source, shown;

    public override void Start() => Refresh();

    /// <summary>Translates the widget's text as it stands; a label already translated keeps its language.</summary>
    public void Refresh()
    {
        text = gameObject.GetComponent<Text>();
        if (text == null) return;
        if (source == null || text.text != shown) source = text.text;
        shown = text.text = TranslateText(text.text, scene.Language().GetLanguageId());
    }

    /// <summary>Shows the label again in the language of the moment, from its three-language source.</summary>
    public void Retranslate()
    {
        if (text == null || source == null) return;
        if (text.text != shown) source = text.text;
        shown = text.text = TranslateText(source, scene.Language().GetLanguageId());
    }

    /// <summary>Every started label of the scene in the language of the moment (the settings' language choice),
    /// and every controller's texts set from code.</summary>
    public static void RetranslateAll(Scene scene)
    {
        var controllers = new List<ITranslatedTexts>();
        foreach (var root in scene.Roots)
            foreach (var o in root.SelfAndDescendants())
            {
                o.GetComponent<TextLang>()?.Retranslate();
                if (o.GetComponent<ITranslatedTexts>() is { } c) controllers.Add(c);
            }
        // After the labels, so a controller's own text wins over the label's source it replaced.
        foreach (var c in controllers) c.Retranslate();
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

/// <summary>A controller that sets texts from code (a message, a button's caption) and shows them again in the
/// language of the moment when the player picks another one.</summary>
public interface ITranslatedTexts
{
    void Retranslate();
}
