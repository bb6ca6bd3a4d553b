namespace SlotBingo.Host.Raylib;

/// <summary>
/// What the window tells the game, in <c>scene.Services</c>: its current size and the foreground and
/// background changes (focus lost or regained, minimised or restored). The platform layer's device
/// forwards <see cref="FocusChanged"/> as its own. Raised on the main thread, at the start of a frame.
/// </summary>
public sealed class WindowEvents
{
    public int Width { get; internal set; }
    public int Height { get; internal set; }

    /// <summary>Whether the game is in the foreground (shown and focused) as last reported.</summary>
    public bool Foreground { get; private set; } = true;

    /// <summary>True when the game comes back to the foreground, false when it leaves it.</summary>
    public event Action<bool>? FocusChanged;

    public event Action<int, int>? Resized;

    internal void SetForeground(bool value)
    {
        if (value == Foreground) return;
        Foreground = value;
        FocusChanged?.Invoke(value);
    }

    internal void SetSize(int w, int h)
    {
        if (w == Width && h == Height) return;
        bool first = Width == 0;
        Width = w;
        Height = h;
        if (!first) Resized?.Invoke(w, h);
    }
}
