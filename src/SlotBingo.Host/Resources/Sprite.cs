namespace SlotBingo.Host;

/// <summary>
/// A light handle to a picture, compared by reference. Headless tests create sprites without pixels;
/// the window uploads <see cref="image"/> when there is one.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, RgbaImage? image = null)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        this.image = image;
    }

    public Sprite(string name, RgbaImage image) : this(name, image.width, image.height, image) { }

    public readonly string name;
    public readonly int width;
    public readonly int height;
    public readonly RgbaImage? image;

    public override string ToString() => name;
}
