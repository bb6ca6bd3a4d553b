using System.Numerics;

namespace SlotBingo.Host;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>The face a text is set in: the body face for running text, the display face for titles, big
/// numbers, prizes and buttons. The display face has one weight; <see cref="Text.bold"/> applies to the body.</summary>
public enum TextFont { Body, Display }

/// <summary>
/// A text in the object's rectangle: lines break on "\n"; with <see cref="bestFit"/> the size shrinks
/// (down to <see cref="minFontSize"/>) until every line fits the rectangle, as a label in three languages must.
/// </summary>
public sealed class Text : Component
{
    public string text = "";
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

    public string[] Lines => text.Split('\n');

    /// <summary>The font size the text is drawn at: <see cref="fontSize"/>, shrunk to fit the rectangle when asked to.</summary>
    public float FittedSize(ITextMeasurer metrics)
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
