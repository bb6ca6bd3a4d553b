namespace SlotBingo.Host.Machine;

/// <summary>A rectangle on the desktop in screen pixels: a monitor's area, or a window's.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    /// <summary>Pixels of overlap with another rectangle, across and down (0 when apart).</summary>
    public (int Across, int Down) Overlap(ScreenRect other) => (
        Math.Max(0, Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X)),
        Math.Max(0, Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y)));
}

/// <summary>Where the window was: its position and drawable size while windowed, and whether it was full screen.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const int MinWidth = 320, MinHeight = 180;

    /// <summary>The widest window and the furthest position any screen of today can show: past X11's reach
    /// (32767) the window system fails, and no monitor comes near.</summary>
    public const int MaxSide = 16384;

    // Enough of the window's top must lie on a monitor for the player to grab it and drag it back.
    const int GripWidth = 120, GripHeight = 40;

    public ScreenRect Rect => new(X, Y, Width, Height);

    /// <summary>
    /// The placement to restore on these monitors. The size shrinks to fit the monitor the window lands on (never
    /// below the minimum). The position is kept while enough of the window's top lies on a monitor to grab it;
    /// otherwise (a monitor unplugged, a resolution lowered) the window is centred on <paramref name="home"/>.
    /// The full-screen flag is kept.
    /// </summary>
    public static WindowPlacement Fit(WindowPlacement saved, IReadOnlyList<ScreenRect> monitors, int home = 0)
    {
        if (monitors.Count == 0) return saved;
        var fallback = monitors[Math.Clamp(home, 0, monitors.Count - 1)];
        int w = Math.Max(MinWidth, saved.Width), h = Math.Max(MinHeight, saved.Height);

        var grip = new ScreenRect(saved.X, saved.Y, Math.Min(w, GripWidth * 4), GripHeight);
        ScreenRect? on = null;
        foreach (var m in monitors)
        {
            var (across, down) = grip.Overlap(m);
            if (across >= Math.Min(GripWidth, w) && down >= GripHeight) { on = m; break; }
        }

        var monitor = on ?? fallback;
        w = Math.Min(w, Math.Max(MinWidth, monitor.Width));
        h = Math.Min(h, Math.Max(MinHeight, monitor.Height));
        if (on == null)
            return saved with { X = monitor.X + (monitor.Width - w) / 2, Y = monitor.Y + (monitor.Height - h) / 2, Width = w, Height = h };
        // Still reachable: the player's own position is kept, even partly past an edge.
        return saved with { Width = w, Height = h };
    }
}

/// <summary>The window as the game may steer it: the real borderless full screen, beside the layout's ratio modes.</summary>
public interface IWindowControl
{
    /// <summary>Whether the window covers its monitor without borders.</summary>
    bool FullScreen { get; }

    /// <summary>Switches between the window and a borderless full screen on the monitor the window is on; takes effect before the next frame.</summary>
    void ToggleFullScreen();
}
