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

    public string[] Lines => text.Split('\n');

    /// <summary>The font size the text is drawn at: <see cref="fontSize"/>, shrunk to fit the rectangle when asked to.</summary>
    public float FittedSize(ITextMeasurer metrics)
    {
        var box = gameObject.size;
        if (!bestFit || box.X <= 0 || box.Y <= 0 || text.Length == 0) return fontSize;
        var size = fontSize;
        while (size > minFontSize && !Fits(metrics, size, box)) size = MathF.Max(minFontSize, size * 0.94f);
        return size;
    }

    /// <summary>Whether the text at its fitted size lies inside its rectangle.</summary>
    public bool FitsBox(ITextMeasurer metrics) => gameObject.size == Vector2.Zero || Fits(metrics, FittedSize(metrics), gameObject.size);

    bool Fits(ITextMeasurer metrics, float size, Vector2 box)
    {
        var lines = Lines;
        if (lines.Length * size * lineSpacing > box.Y + 0.5f) return false;
        foreach (var l in lines)
            if (metrics.Measure(l, size, bold, font).X > box.X + 0.5f) return false;
        return true;
    }
}
