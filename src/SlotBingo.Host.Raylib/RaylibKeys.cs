using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Raylib;

/// <summary>Reads the keys that went down since the last frame from raylib's queue of presses (the system's
/// auto-repeats never enter it) and translates them to the game's keys.</summary>
sealed class RaylibKeys
{
    readonly KeyFrame frames = new();
    readonly List<Key> down = new();

    /// <summary>This frame's presses, in the order the keys went down (valid until the next frame is read).</summary>
    public IReadOnlyList<KeyPress> ReadFrame()
    {
        down.Clear();
        for (int k = R.GetKeyPressed(); k != 0; k = R.GetKeyPressed())
            down.Add(Map((KeyboardKey)k));
        var held = KeyModifiers.None;
        if (R.IsKeyDown(KeyboardKey.LeftControl) || R.IsKeyDown(KeyboardKey.RightControl)) held |= KeyModifiers.Control;
        if (R.IsKeyDown(KeyboardKey.LeftShift) || R.IsKeyDown(KeyboardKey.RightShift)) held |= KeyModifiers.Shift;
        if (R.IsKeyDown(KeyboardKey.LeftAlt) || R.IsKeyDown(KeyboardKey.RightAlt)) held |= KeyModifiers.Alt;
        return frames.Next(down, held);
    }

    public static Key Map(KeyboardKey k) => k switch
    {
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        // '=' shares its key with '+' on most layouts
        KeyboardKey.Equal or KeyboardKey.KpAdd => Key.Plus,
        KeyboardKey.Minus or KeyboardKey.KpSubtract => Key.Minus,
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (k - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.D0 + (k - KeyboardKey.Zero),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => Key.F1 + (k - KeyboardKey.F1),
        KeyboardKey.LeftControl or KeyboardKey.RightControl => Key.Control,
        KeyboardKey.LeftShift or KeyboardKey.RightShift => Key.Shift,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => Key.Alt,
        _ => Key.None,
    };
}
