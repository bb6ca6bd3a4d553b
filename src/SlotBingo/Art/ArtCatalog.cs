using SlotBingo.Host;

namespace SlotBingo.Art;

/// <summary>One picture the game names: its size and the code that paints it.</summary>
public sealed record ArtItem(string Name, int Width, int Height, Func<ArtContext, Canvas> Paint)
{
    /// <summary>The subject the picture belongs to (Icons, Balls, Card...), for the gallery and the names list.</summary>
    public string Subject { get; init; } = "";
}

/// <summary>A named, ordered list of pictures; frame i is named sheet + "_" + i.</summary>
public sealed record ArtSheet(string Name, IReadOnlyList<ArtItem> Frames)
{
    public string Subject { get; init; } = "";
}

/// <summary>What painters share: the text painter and pictures that several others reuse (icons on the reel strips).</summary>
public sealed class ArtContext
{
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Canvas>> shared = new();

    public ArtContext(TextPainter text) => Text = text;

    public TextPainter Text { get; }

    /// <summary>A picture painted once and reused by every painter that asks for the same key.</summary>
    public Canvas Shared(string key, Func<Canvas> paint) =>
        shared.GetOrAdd(key, _ => new Lazy<Canvas>(() =>
        {
            using (Canvas.KeepAlive()) return paint();
        })).Value;
}

/// <summary>Every sprite and sheet of the game, by subject, before painting.</summary>
public sealed class ArtCatalog
{
    public List<ArtItem> Singles { get; } = new();
    public List<ArtSheet> Sheets { get; } = new();

    /// <summary>The subject that items added from now on belong to.</summary>
    public string Subject { get; set; } = "";

    public void Add(string name, int width, int height, Func<ArtContext, Canvas> paint) =>
        Singles.Add(new ArtItem(name, width, height, paint) { Subject = Subject });

    public void AddSheet(string name, int frames, int width, int height, Func<ArtContext, int, Canvas> paint) =>
        Sheets.Add(new ArtSheet(name, Enumerable.Range(0, frames)
            .Select(i => new ArtItem(name + "_" + i, width, height, ctx => paint(ctx, i)) { Subject = Subject }).ToArray())
        { Subject = Subject });

    /// <summary>Every picture, singles first then the sheets' frames, in a stable order.</summary>
    public IEnumerable<ArtItem> All => Singles.Concat(Sheets.SelectMany(s => s.Frames));

    /// <summary>The whole game's art.</summary>
    public static ArtCatalog Build()
    {
        var c = new ArtCatalog();
        c.Subject = "Icons";
        IconArt.Register(c);
        c.Subject = "Balls";
        BallArt.Register(c);
        c.Subject = "Reels";
        ReelArt.Register(c);
        c.Subject = "Cards";
        CardArt.Register(c);
        c.Subject = "Lines";
        LineArt.Register(c);
        c.Subject = "Panels";
        PanelArt.Register(c);
        c.Subject = "Help";
        HelpArt.Register(c);
        c.Subject = "Desktop";
        DesktopArt.Register(c);
        c.Subject = "Menu";
        MenuArt.Register(c);
        c.Subject = "App";
        AppIconArt.Register(c);
        return c;
    }
}
