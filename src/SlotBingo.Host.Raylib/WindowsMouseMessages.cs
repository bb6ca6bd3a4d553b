using System.Runtime.InteropServices;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// Counts the presses of the left mouse button from the messages Windows sends the game's window, read on
/// their way to the window library's own handler (the window procedure is wrapped, and every message still
/// reaches it). A touchpad tap, a remote desktop or an automated click sends the press and the release
/// together; the window library then reports the button up in both frames and the click is lost, but each
/// press is a message of its own here. Only counts, like <see cref="X11RawButtons"/>: where the click lands is
/// the window's pointer.
/// </summary>
sealed unsafe partial class WindowsMouseMessages : IDisposable
{
    const int GWLP_WNDPROC = -4;
    const uint WM_LBUTTONDOWN = 0x0201, WM_LBUTTONUP = 0x0202, WM_LBUTTONDBLCLK = 0x0203;

    // The window procedure is called by the system with no object at hand: one game window per process.
    static nint window, previous;
    static int presses;
    static bool down;

    WindowsMouseMessages() { }

    /// <summary>Starts counting for <paramref name="hwnd"/>, or null off Windows or when the window cannot be wrapped.</summary>
    public static WindowsMouseMessages? TryOpen(nint hwnd)
    {
        if (!OperatingSystem.IsWindows() || hwnd == 0 || window != 0) return null;
        delegate* unmanaged<nint, uint, nuint, nint, nint> proc = &WndProc;
        var old = SetWindowLongPtrW(hwnd, GWLP_WNDPROC, (nint)proc);
        if (old == 0) return null;
        (window, previous, presses, down) = (hwnd, old, 0, false);
        return new WindowsMouseMessages();
    }

    /// <summary>Reads what came since the last call: the left button's presses, and whether it is down now.</summary>
    public (int presses, bool down) Read()
    {
        var read = (presses, down);
        presses = 0;
        return read;
    }

    [UnmanagedCallersOnly]
    static nint WndProc(nint hwnd, uint msg, nuint wParam, nint lParam)
    {
        switch (msg)
        {
            case WM_LBUTTONDOWN or WM_LBUTTONDBLCLK:
                presses++;
                down = true;
                break;
            case WM_LBUTTONUP:
                down = false;
                break;
        }
        return CallWindowProcW(previous, hwnd, msg, wParam, lParam);
    }

    public void Dispose()
    {
        if (window == 0) return;
        // The window library's own procedure back, before it destroys the window.
        _ = SetWindowLongPtrW(window, GWLP_WNDPROC, previous);
        window = previous = 0;
    }

    [LibraryImport("user32.dll")] private static partial nint SetWindowLongPtrW(nint hwnd, int index, nint value);
    [LibraryImport("user32.dll")] private static partial nint CallWindowProcW(nint previous, nint hwnd, uint msg, nuint wParam, nint lParam);
}
