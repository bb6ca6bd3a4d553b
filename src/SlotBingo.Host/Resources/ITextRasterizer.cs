namespace SlotBingo.Host.Resources;

/// <summary>Paints a line of text into pixels on the CPU, for pictures that carry words or numbers
/// (ball numbers, help diagrams, contact sheets). Works without a window.</summary>
public interface ITextRasterizer
{
    /// <summary>The text in <paramref name="color"/> on a transparent background, cropped to its own size;
    /// none for an empty text.</summary>
    RgbaImage? Render(string text, float fontSize, bool bold, Rgba color);

    /// <summary>The same in a chosen face; a rasterizer with one face draws every text with it.</summary>
    RgbaImage? Render(string text, float fontSize, bool bold, Rgba color, TextFont font) => Render(text, fontSize, bold, color);
}
