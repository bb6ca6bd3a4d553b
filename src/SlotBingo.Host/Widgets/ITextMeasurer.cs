using System.Numerics;

namespace SlotBingo.Host.Widgets;

/// <summary>Width and height of one line of text at a size, in work-area units; the window gives the real font's metrics.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string line, float fontSize, bool bold);

    /// <summary>The same in a chosen face; a measurer that knows one face measures every text with it.</summary>
    Vector2 Measure(string line, float fontSize, bool bold, TextFont font) => Measure(line, fontSize, bold);
}

/// <summary>Headless stand-in: an average glyph of 0.56 em (0.6 em bold, 0.45 em in the condensed display face),
/// enough to lay out and fit texts in tests.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string line, float fontSize, bool bold) =>
        new(line.Length * fontSize * (bold ? 0.6f : 0.56f), fontSize);

    public Vector2 Measure(string line, float fontSize, bool bold, TextFont font) =>
        font == TextFont.Display ? new(line.Length * fontSize * 0.45f, fontSize) : Measure(line, fontSize, bold);
}
