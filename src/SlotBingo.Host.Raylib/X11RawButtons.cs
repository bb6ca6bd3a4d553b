using System.Runtime.InteropServices;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// Counts the presses of the left mouse button as the X server makes them, through a connection of its own
/// and the input extension's raw button events (which any client may select on the root window, beside the
/// window library's own selection). Only counts: where the click lands is the window's pointer, and which
/// window it was for is the caller's check. Where the server or the extension is missing (Wayland without
/// X, an old server) it stays inert and the window's own reports are all there is.
/// </summary>
sealed partial class X11RawButtons : IDisposable
{
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;
    // XEvent is a union of 24 longs; the generic event cookie's fields at their 64-bit offsets.
    const int EventSize = 24 * 8, CookieExtension = 32, CookieEvType = 36, RawDetail = 56;

    IntPtr display;
    readonly int opcode;
    readonly IntPtr eventBuffer;
    bool down;

    public bool Available => display != IntPtr.Zero;

    X11RawButtons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        eventBuffer = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>Opens the reader, or null when this display cannot give raw button events.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            // From 2.1 on raw events come whatever grab is active, as the press of a click makes one.
            int major = 2, minor = 2;
            if (!XQueryExtension(d, "XInputExtension", out int op, out _, out _) || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(d);
                return null;
            }
            var mask = Marshal.AllocHGlobal(3);
            try
            {
                // Bits 15 and 16: raw press and raw release.
                Marshal.WriteByte(mask, 0, 0);
                Marshal.WriteByte(mask, 1, 1 << (XI_RawButtonPress % 8));
                Marshal.WriteByte(mask, 2, 1 << (XI_RawButtonRelease % 8));
                var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 3, mask = mask };
                XISelectEvents(d, XDefaultRootWindow(d), ref em, 1);
                _ = XFlush(d);
            }
            finally
            {
                Marshal.FreeHGlobal(mask);
            }
            return new X11RawButtons(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what came since the last call: the left button's presses, and whether it is down now.</summary>
    public (int presses, bool down) Read()
    {
        int presses = 0;
        if (display == IntPtr.Zero) return (0, false);
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent || Marshal.ReadInt32(eventBuffer, CookieExtension) != opcode) continue;
            int type = Marshal.ReadInt32(eventBuffer, CookieEvType);
            if (type is not (XI_RawButtonPress or XI_RawButtonRelease) || !XGetEventData(display, eventBuffer)) continue;
            try
            {
                var data = Marshal.ReadIntPtr(eventBuffer, 48);
                if (data == IntPtr.Zero || Marshal.ReadInt32(data, RawDetail) != 1) continue;
                if (type == XI_RawButtonPress)
                {
                    if (!down) presses++;
                    down = true;
                }
                else
                {
                    down = false;
                }
            }
            finally
            {
                XFreeEventData(display, eventBuffer);
            }
        }
        return (presses, down);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XPending(IntPtr display);
    [LibraryImport(X11)] private static partial int XNextEvent(IntPtr display, IntPtr ev);
    [LibraryImport(X11)][return: MarshalAs(UnmanagedType.I4)] private static partial bool XGetEventData(IntPtr display, IntPtr cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(IntPtr display, IntPtr cookie);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.I4)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);
}
