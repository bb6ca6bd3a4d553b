namespace SlotBingo.Host.Resources;

/// <summary>
/// A light handle to a picture, compared by reference. Headless tests create sprites without pixels.
/// A sprite holds its pixels, or makes them on demand from a compact copy (the game's painted pictures).
/// The window uploads <see cref="image"/> when there is one; held pixels are then let go, so from then on
/// the picture lives only on the graphics card (a readable copy comes from the window's texture copier),
/// while pixels made on demand can be made again if the window has to free the texture or store it anew at
/// another scale.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, RgbaImage? image = null)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        pixels = image;
    }

    public Sprite(string name, RgbaImage image) : this(name, image.width, image.height, image) { }

    /// <summary>A sprite whose pixels are made by <paramref name="make"/> each time they are asked for.</summary>
    public Sprite(string name, int width, int height, Func<RgbaImage?> make) : this(name, width, height)
    {
        this.make = make;
    }

    /// <summary>A sprite whose pixels are made from <paramref name="source"/> each time they are asked for, whole
    /// or a row at a time.</summary>
    public Sprite(string name, int width, int height, IPictureSource source) : this(name, width, height, source.Unpack)
    {
        this.source = source;
    }

    public readonly string name;
    public readonly int width;
    public readonly int height;
    RgbaImage? pixels;
    Func<RgbaImage?>? make;
    readonly IPictureSource? source;

    /// <summary>The pixels: those held, or a fresh copy made on demand; none for a sprite without pixels, or
    /// once the window has held pixels on the graphics card.</summary>
    public RgbaImage? image => Volatile.Read(ref pixels) ?? make?.Invoke();

    /// <summary>Whether the pixels can be made again after the window let them go.</summary>
    internal bool CanRemake => make != null;

    /// <summary>The window has the pixels on the graphics card: the memory copy is no longer needed.</summary>
    internal void ReleasePixels() => Volatile.Write(ref pixels, null);

    /// <summary>The pixels a row at a time, as <see cref="image"/> gives them whole; none when there are none.</summary>
    internal IPictureRows? OpenRows() =>
        Volatile.Read(ref pixels) is { } held ? new ImageRows(held)
        : source != null ? source.OpenRows()
        : make?.Invoke() is { } made ? new ImageRows(made) : null;

    public override string ToString() => name;
}
