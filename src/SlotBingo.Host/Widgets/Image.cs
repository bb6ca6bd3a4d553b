namespace SlotBingo.Host.Widgets;

/// <summary>Shows a sprite (or nothing) over the object's rectangle, tinted by <see cref="color"/>.</summary>
public sealed class Image : Component
{
    public Sprite? sprite;
    public Rgba color = Rgba.White;

    /// <summary>Fit the sprite inside the rectangle keeping its proportions, instead of stretching it.</summary>
    public bool preserveAspect;

    /// <summary>With no sprite, fill the rectangle with <see cref="color"/> instead of drawing nothing (plain card cells).</summary>
    public bool fillWhenEmpty;
}
