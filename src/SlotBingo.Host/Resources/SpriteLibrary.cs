namespace SlotBingo.Host.Resources;

/// <summary>
/// Sprites by name, and sheets: named, ordered lists of sprites. A missing name gives none (or an
/// empty sheet), never an error, so a scene with missing art shows empty slots.
/// </summary>
public sealed class SpriteLibrary
{
    readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    readonly Dictionary<string, Sprite[]> sheets = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a single sprite under its name.</summary>
    public Sprite Add(Sprite sprite)
    {
        sprites[sprite.name] = sprite;
        return sprite;
    }

    /// <summary>Adds or replaces a sheet; its frames are also reachable one by one under their own names.</summary>
    public void AddSheet(string sheetName, IEnumerable<Sprite> frames)
    {
        var list = frames.ToArray();
        sheets[sheetName] = list;
        foreach (var f in list) sprites[f.name] = f;
    }

    public Sprite? Load(string name) => sprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>All sprites of a sheet in sheet order; empty when there is no such sheet.</summary>
    public Sprite[] LoadAll(string sheetName) => sheets.TryGetValue(sheetName, out var s) ? (Sprite[])s.Clone() : Array.Empty<Sprite>();

    public IEnumerable<string> SpriteNames => sprites.Keys;

    /// <summary>Every sprite, single or in a sheet, once each.</summary>
    public IEnumerable<Sprite> All => sprites.Values;
}
