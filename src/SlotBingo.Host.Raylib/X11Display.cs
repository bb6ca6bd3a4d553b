using System.Runtime.InteropServices;

namespace SlotBingo.Host.Raylib;

/// <summary>Asks Xlib whether a display can be opened. raylib's window creation crashes the process
/// (it never returns) when it cannot, so the window is only opened after this says yes.</summary>
public static partial class X11Display
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>The DISPLAY the window would use, as the error message names it.</summary>
    public static string Name => Environment.GetEnvironmentVariable("DISPLAY") ?? "";

    public static bool CanOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
