using SlotBingo.Host;

namespace SlotBingo.Desktop;

/// <summary>
/// What each pad button does: it types the game's keys, tried in order until one acts, so a pad is refused
/// exactly where the keyboard (and so a tap) would be. A says yes to an offer or question and otherwise plays,
/// stops, takes the balls, turns a help page or changes a setting; B says no and otherwise goes back or closes.
/// </summary>
public static class PadMap
{
    public sealed record PadBinding(PadButtons Button, Key[] Keys, string Caps);

    public static readonly IReadOnlyList<PadBinding> Default =
    [
        new(PadButtons.A, [Key.Y, Key.Enter], "A"),
        new(PadButtons.B, [Key.N, Key.Escape], "B"),
        new(PadButtons.X, [Key.C], "X"),
        new(PadButtons.Y, [Key.H], "Y"),
        new(PadButtons.LeftShoulder, [Key.L], "LB"),
        new(PadButtons.RightShoulder, [Key.M], "RB"),
        new(PadButtons.Back, [Key.F1], "BACK"),
        new(PadButtons.Start, [Key.F2], "START"),
        new(PadButtons.DpadUp, [Key.Up], "\u2191"),
        new(PadButtons.DpadDown, [Key.Down], "\u2193"),
        new(PadButtons.DpadLeft, [Key.Left], "\u2190"),
        new(PadButtons.DpadRight, [Key.Right], "\u2192"),
    ];

    /// <summary>Types the button's keys until one is taken; false when none acted.</summary>
    public static bool Press(Scene scene, PadButtons button)
    {
        foreach (var b in Default)
        {
            if (b.Button != button) continue;
            foreach (var key in b.Keys)
                if (scene.KeyDown(new KeyPress(key)))
                {
                    Log.Debug($"pad {button}: key {key}");
                    return true;
                }
        }
        return false;
    }

    /// <summary>The pad buttons that type any of these keys, as the legend prints them ("A", "\u2190  \u2192"); empty when
    /// no button does.</summary>
    public static string CapsFor(IEnumerable<Key> keys)
    {
        var set = keys.ToHashSet();
        return string.Join("  ", Default.Where(b => b.Keys.Any(set.Contains)).Select(b => b.Caps).Distinct());
    }
}
