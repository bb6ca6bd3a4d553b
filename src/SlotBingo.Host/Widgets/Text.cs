using System.Numerics;

namespace SlotBingo.Host.Widgets;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>The face a text is set in: the body face for running text, the display face for titles, big
/// numbers, prizes and buttons. The display face has one weight; <see cref="Text.bold"/> applies to the body.</summary>
public enum TextFont { Body, Display }

/// <summary>Where a text comes from when it is not a plain string: a key of the game's text table with its
/// values, written out in the scene's language each time it is read, so a change of language shows at the next frame.</summary>
public interface ITextSource
{
    /// <param name="scene">The scene of the widget, or null before it is in one.</param>
    string Resolve(Scene? scene);
}

/// <summary>
/// A text in the object's rectangle: lines break on "\n"; with <see cref="bestFit"/> the size shrinks
/// (down to <see cref="minFontSize"/>) until every line fits the rectangle, as a label in every language must.
/// The words are either a plain <see cref="text"/> (numbers, names) or a <see cref="source"/> resolved when read.
/// </summary>
public sealed class Text : Component
{
    string plain = "";
    ITextSource? from;

    /// <summary>The words as drawn; setting it replaces any <see cref="source"/>.</summary>
    public string text
    {
        get => from?.Resolve(gameObject?.scene) ?? plain;
        set { plain = value ?? ""; from = null; }
    }

    /// <summary>The text's key and values, resolved in the scene's language whenever the text is read or drawn.</summary>
    public ITextSource? source
    {
        get => from;
        set { from = value; plain = ""; }
    }

    public Rgba color = Rgba.White;
    public float fontSize = 40;
    public bool bold;
    public TextFont font = TextFont.Body;
    public TextAlign alignment = TextAlign.Center;
    public bool bestFit = true;
    public float minFontSize = 10;
    public float lineSpacing = 1.15f;

    /// <summary>A drop shadow behind the letters; clear means none.</summary>
    public Rgba shadowColor = Rgba.Clear;
    public Vector2 shadowOffset = new(3, -3);

    /// <summary>Break lines between words to fit the rectangle's width (paragraphs), besides the "\n" breaks.</summary>
    public bool wordWrap;

    /// <summary>The "\n" lines of the text. Read for every text in every drawn frame: split again only when the
    /// words change.</summary>
    public string[] Lines
    {
        get
        {
            var t = text;
            if (t != linesOf)
            {
                lines = t.Contains('\n') ? t.Split('\n') : [t];
                linesOf = t;
            }
            return lines;
        }
    }

    string? linesOf;
    string[] lines = [];

    /// <summary>Labels that read as one row (a row of buttons): each is drawn at the share of its size that the
    /// tightest of them needs, so one long word does not leave its label smaller than its neighbours.</summary>
    public TextSizeGroup? sizeGroup;

    /// <summary>The font size the text is drawn at: <see cref="fontSize"/>, shrunk to fit the rectangle when asked
    /// to, and with a <see cref="sizeGroup"/> no larger a share of its size than its group's tightest.</summary>
    public float FittedSize(ITextMeasurer metrics)
    {
        var own = OwnFit(metrics);
        if (sizeGroup == null || fontSize <= 0) return own;
        var share = own / fontSize;
        foreach (var other in sizeGroup.members)
            if (other != this && other.fontSize > 0 && other.gameObject is { activeInHierarchy: true })
                share = MathF.Min(share, other.OwnFit(metrics) / other.fontSize);
        return fontSize * share;
    }

    float OwnFit(ITextMeasurer metrics)
    {
        var box = gameObject.size;
        if (!bestFit || box.X <= 0 || box.Y <= 0 || text.Length == 0) return fontSize;
        // Drawn every frame: the fit is kept until the text, its box, its face or its size change.
        var key = (text, box, fontSize, font, bold, metrics);
        if (fitCache is { } c && c.key == key) return c.size;
        var size = fontSize;
        while (size > minFontSize && !Fits(metrics, size, box)) size = MathF.Max(minFontSize, size * 0.94f);
        fitCache = (key, size);
        return size;
    }

    ((string, Vector2, float, TextFont, bool, ITextMeasurer) key, float size)? fitCache;

    /// <summary>Whether the text at its fitted size lies inside its rectangle.</summary>
    public bool FitsBox(ITextMeasurer metrics) => gameObject.size == Vector2.Zero || Fits(metrics, FittedSize(metrics), gameObject.size);

    /// <summary>The lines as drawn at <paramref name="size"/>: the "\n" lines, each broken between words to the
    /// rectangle's width when <see cref="wordWrap"/> is on (a word wider than the box keeps a line of its own).</summary>
    public string[] LinesAt(ITextMeasurer metrics, float size)
    {
        var width = gameObject.size.X;
        if (!wordWrap || width <= 0) return Lines;
        if (wrapCache is { } c && c.text == text && c.size == size && c.width == width && c.metrics == metrics) return c.lines;
        var result = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var paragraph in Lines)
        {
            line.Clear();
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var before = line.Length;
                if (before > 0) line.Append(' ');
                line.Append(word);
                if (before > 0 && metrics.Measure(line.ToString(), size, bold, font).X > width + 0.5f)
                {
                    result.Add(line.ToString(0, before));
                    line.Clear().Append(word);
                }
            }
            result.Add(line.ToString());
        }
        var lines = result.ToArray();
        wrapCache = (text, size, width, metrics, lines);
        return lines;
    }

    (string text, float size, float width, ITextMeasurer metrics, string[] lines)? wrapCache;

    bool Fits(ITextMeasurer metrics, float size, Vector2 box)
    {
        var lines = LinesAt(metrics, size);
        if (lines.Length * size * lineSpacing > box.Y + 0.5f) return false;
        foreach (var l in lines)
            if (metrics.Measure(l, size, bold, font).X > box.X + 0.5f) return false;
        return true;
    }
}

/// <summary>Texts drawn at one share of their sizes (see <see cref="Text.sizeGroup"/>).</summary>
public sealed class TextSizeGroup
{
    internal readonly List<Text> members = new();

    public TextSizeGroup(params Text[] texts)
    {
        foreach (var t in texts) Add(t);
    }

    public void Add(Text t)
    {
        members.Add(t);
        t.sizeGroup = this;
    }
}
