using System.Runtime.InteropServices;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// Asks Xlib whether a display can be opened. raylib's window creation crashes the process (it never
/// returns) when it cannot, so the window is only opened after this says yes.
/// </summary>
/// <remarks>
/// An X server that is busy refuses a new connection now and then (connection reset, or try again)
/// when another client has just closed one: measured under Xvfb on a loaded machine, about 4 in 100
/// opens right after a close failed, and none while an earlier connection stayed open. So the check
/// retries, and <see cref="Hold"/> keeps its connection open until the window's own one is made.
/// </remarks>
public static partial class X11Display
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    const int Attempts = 8;

    /// <summary>The DISPLAY the window would use, as the error message names it.</summary>
    public static string Name => Environment.GetEnvironmentVariable("DISPLAY") ?? "";

    public static bool CanOpen()
    {
        using var held = Hold();
        return held != null;
    }

    /// <summary>An open connection to the display, to keep while the window connects; none when there is no display.
    /// On systems without X there is nothing to check and a token that holds nothing is returned.</summary>
    public static IDisposable? Hold()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new Connection(IntPtr.Zero);
        if (string.IsNullOrEmpty(Name)) return null;
        try
        {
            for (int attempt = 0; attempt < Attempts; attempt++)
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d != IntPtr.Zero) return new Connection(d);
                Thread.Sleep(25 << Math.Min(attempt, 3));
            }
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The size of the whole X screen (all monitors together) on a connection from <see cref="Hold"/>;
    /// null where it cannot tell. Known before any window opens, so a window is never asked to be larger.</summary>
    public static (int Width, int Height)? ScreenSize(IDisposable? held)
    {
        if (held is not Connection { Display: var d } || d == IntPtr.Zero) return null;
        int screen = XDefaultScreen(d);
        int w = XDisplayWidth(d, screen), h = XDisplayHeight(d, screen);
        return w > 0 && h > 0 ? (w, h) : null;
    }

    sealed class Connection(IntPtr display) : IDisposable
    {
        IntPtr display = display;

        public IntPtr Display => display;

        public void Dispose()
        {
            if (display != IntPtr.Zero) _ = XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }
}
