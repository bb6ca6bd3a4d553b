using SlotBingo.Art;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;

namespace SlotBingo.Desktop;

/// <summary>The small legend of the keys (F1): each key on a cap and what it does, written from the key map itself
/// so that the legend lists exactly the keys that act.</summary>
public sealed class KeyLegend : Component
{
    public const int Rows = 9;
    public static readonly LocalText Title = Texts.Of(TextId.KeysTitle);

    static readonly Rgba gold = Rgba.FromBytes(255, 214, 96);
    static readonly Rgba cream = Rgba.FromBytes(255, 250, 236);
    static readonly Rgba ink = Rgba.FromBytes(40, 28, 10);
    static readonly Rgba shadow = Rgba.Black.WithAlpha(0.7f);
    Text title = null!;
    readonly List<(SceneObject row, Text caps, Text does)> rows = new();

    public static KeyLegend Build(SceneObject parent, SpriteLibrary sprites)
    {
        var o = parent.AddChild("keyLegend", 0, 0, Layout.WorkWidth, Layout.WorkHeight);
        o.AddComponent<PressBlocker>();
        var legend = o.AddComponent<KeyLegend>();
        o.AddChild("keyLegendDim", 0, 0, Layout.WorkWidth, Layout.WorkHeight).AddComponent(new Panel { color = Rgba.Black.WithAlpha(0.55f) });
        o.AddChild("keyLegendBack", 0, 0, DesktopArt.LegendWidth, DesktopArt.LegendHeight).AddComponent(new Image { sprite = sprites.Load("key_legend_panel") });
        float top = DesktopArt.LegendHeight / 2f;
        legend.title = o.AddChild("keyLegendTitle", 0, top - 72, 800, 64).AddComponent(new Text { fontSize = 54, bold = true, color = gold, shadowColor = shadow });

        // Two columns of rows: a key cap, then what the key does.
        for (int i = 0; i < 2 * Rows; i++)
        {
            float x = i < Rows ? -340 : 340, y = top - 180 - (i % Rows) * 66;
            var row = o.AddChild("keyLegendRow" + i, x, y, 660, 64);
            row.AddChild("keyLegendCap" + i, -250, 0, 150, 60).AddComponent(new Image { sprite = sprites.Load("key_cap") });
            var caps = row.AddChild("keyLegendCaps" + i, -250, 3, 132, 52).AddComponent(new Text { fontSize = 28, bold = true, color = ink, lineSpacing = 0.95f });
            // Long descriptions take two lines rather than shrinking.
            var does = row.AddChild("keyLegendDoes" + i, 78, 0, 480, 66).AddComponent(new Text
            {
                fontSize = 28, bold = true, color = cream, alignment = TextAlign.Left, lineSpacing = 1.0f, wordWrap = true,
            });
            legend.rows.Add((row, caps, does));
        }
        Texts.Show(o.AddChild("keyLegendHint", 0, -top + 44, 900, 34).AddComponent(new Text { fontSize = 26, color = gold.WithAlpha(0.8f) }),
            Texts.Of(TextId.KeysFooter));
        o.SetActive(false);
        return legend;
    }

    /// <summary>Shows the legend of these keys in the language of the moment; with a pad connected, the pad's
    /// buttons for every action a pad reaches.</summary>
    public void Open(IReadOnlyList<KeyBinding> map, bool pad = false)
    {
        gameObject.SetActive(true);
        title.source = pad ? PadTitle : Title;
        var entries = pad ? PadEntries(map) : map.Where(b => HasCaps(b)).Select(b => (b.Caps, b.Does)).Concat(KeyMap.DesktopKeys).ToList();
        for (int i = 0; i < rows.Count; i++)
        {
            var (row, caps, does) = rows[i];
            row.SetActive(i < entries.Count);
            if (i >= entries.Count) continue;
            caps.source = entries[i].Caps;
            does.source = entries[i].Does;
        }
    }

    public static readonly LocalText PadTitle = Texts.Of(TextId.KeysPadTitle);

    /// <summary>The legend's rows for a pad: a row's keys are its binding's and those of the rows without a legend of
    /// their own that follow it (the map lists the other half of a pair there: Left after Right, N after Y).</summary>
    public static List<(LocalText Caps, LocalText Does)> PadEntries(IReadOnlyList<KeyBinding> map)
    {
        var entries = new List<(LocalText, LocalText)>();
        for (int i = 0; i < map.Count; i++)
        {
            if (!HasCaps(map[i])) continue;
            var keys = new List<Key>(map[i].Keys);
            for (int j = i + 1; j < map.Count && !HasCaps(map[j]); j++) keys.AddRange(map[j].Keys);
            var caps = PadMap.CapsFor(keys);
            if (caps.Length > 0) entries.Add((caps, map[i].Does));
        }
        foreach (var (caps, does) in KeyMap.DesktopKeys)
            if (Enum.TryParse<Key>(caps.In(0), out var key) && PadMap.CapsFor([key]) is { Length: > 0 } pad) entries.Add((pad, does));
        return entries;
    }

    /// <summary>A binding with a row of its own in the legend (the other half of a pair has none).</summary>
    public static bool HasCaps(KeyBinding b) => b.Caps.In(0).Length > 0;
}
