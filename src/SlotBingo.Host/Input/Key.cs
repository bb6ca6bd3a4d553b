namespace SlotBingo.Host.Input;

/// <summary>The keys the game listens to, independent of any window library. Letters and digits by name;
/// <see cref="Plus"/> and <see cref="Minus"/> stand for both the main keys and the keypad's.</summary>
public enum Key
{
    None,
    Space, Enter, Escape, Backspace, Tab,
    Up, Down, Left, Right,
    Plus, Minus,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    // Modifier keys reach the game only through KeyModifiers; the window needs them to read a frame's presses.
    Control, Shift, Alt,
}

/// <summary>Modifier keys held with a press.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Control = 1,
    Shift = 2,
    Alt = 4,
}

/// <summary>One key going down (never an auto-repeat of a key held down), with the modifiers held at the time.</summary>
public readonly record struct KeyPress(Key Key, KeyModifiers Modifiers = KeyModifiers.None)
{
    public bool Control => (Modifiers & KeyModifiers.Control) != 0;

    /// <summary>The press with no modifier, or with only Shift (which the plus key needs on many layouts).</summary>
    public bool Plain => (Modifiers & ~KeyModifiers.Shift) == 0;

    public override string ToString() => (Control ? "Ctrl+" : "") + ((Modifiers & KeyModifiers.Alt) != 0 ? "Alt+" : "")
        + ((Modifiers & KeyModifiers.Shift) != 0 ? "Shift+" : "") + Key;
}
