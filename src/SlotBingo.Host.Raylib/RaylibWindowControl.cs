using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// The window's placement and full screen: restores a saved placement when the window opens, toggles the
/// borderless full screen between frames, and reports the placement once it has settled after a change
/// (not on every step of a drag) and when the window closes.
/// </summary>
sealed class RaylibWindowControl : IWindowControl
{
    // A placement must hold this long before it is reported: dragging a window moves it every frame.
    const double SettleSeconds = 0.5;

    readonly Action<WindowPlacement>? changed;
    WindowPlacement? reported;
    WindowPlacement? pending;
    double pendingSince;
    bool toggleRequested;
    bool restoreFullScreen;
    // The windowed rectangle from before full screen: the one to remember while the window covers the monitor.
    ScreenRect windowed;

    public RaylibWindowControl(Action<WindowPlacement>? changed) => this.changed = changed;

    public bool FullScreen => R.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullScreen() => toggleRequested = true;

    /// <summary>The desktop's monitors as rectangles, in raylib's order (the primary first).</summary>
    public static List<ScreenRect> Monitors()
    {
        var list = new List<ScreenRect>();
        int n = R.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = R.GetMonitorPosition(i);
            list.Add(new ScreenRect((int)p.X, (int)p.Y, R.GetMonitorWidth(i), R.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>Puts the freshly opened window where it was; a place off every monitor becomes the centre.</summary>
    public void Restore(WindowPlacement? saved)
    {
        windowed = Current();
        if (saved == null) { reported = Snapshot(); return; }
        var fit = WindowPlacement.Fit(saved, Monitors(), Math.Max(0, R.GetCurrentMonitor()));
        R.SetWindowSize(fit.Width, fit.Height);
        R.SetWindowPosition(fit.X, fit.Y);
        windowed = fit.Rect;
        // Going full screen waits for the first frame: the window system has not placed the new window yet.
        restoreFullScreen = fit.FullScreen;
        reported = fit;
    }

    /// <summary>Once a frame, before input: applies a requested toggle and follows the window's placement.</summary>
    public void Frame(double now)
    {
        if (restoreFullScreen)
        {
            restoreFullScreen = false;
            if (!FullScreen) toggleRequested = true;
        }
        if (toggleRequested)
        {
            toggleRequested = false;
            if (!FullScreen) windowed = Current();
            R.ToggleBorderlessWindowed();
        }
        if (!FullScreen && !R.IsWindowMinimized()) windowed = Current();

        // Asked every frame: a placement is made only once the window has moved from the one reported.
        bool fullScreen = FullScreen;
        if (Is(reported, fullScreen)) { pending = null; return; }
        if (!Is(pending, fullScreen)) { pending = Snapshot(); pendingSince = now; return; }
        if (now - pendingSince >= SettleSeconds) Report(pending!);
    }

    /// <summary>When the window closes: the last placement, settled or not.</summary>
    public void Close()
    {
        var last = Snapshot();
        if (last != reported) Report(last);
    }

    void Report(WindowPlacement p)
    {
        reported = p;
        pending = null;
        changed?.Invoke(p);
    }

    bool Is(WindowPlacement? p, bool fullScreen) => p != null && p.X == windowed.X && p.Y == windowed.Y
        && p.Width == windowed.Width && p.Height == windowed.Height && p.FullScreen == fullScreen;

    WindowPlacement Snapshot() => new(windowed.X, windowed.Y, windowed.Width, windowed.Height, FullScreen);

    static ScreenRect Current()
    {
        Vector2 p = R.GetWindowPosition();
        return new ScreenRect((int)p.X, (int)p.Y, R.GetScreenWidth(), R.GetScreenHeight());
    }
}
