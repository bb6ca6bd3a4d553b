namespace SlotBingo.Host.Input;

/// <summary>
/// Finds the clicks a window's frame-by-frame button state never showed: a press and release that both fall
/// between two frames leave the button up at both, so the window reports nothing. A second source that counts
/// every press as the device makes it (the display server's raw button events) tells how many there were; the
/// presses it counted beyond those the window reported are clicks to make. The window's report of a press
/// may come a frame after the device's count, so the difference is only taken once the device's button has
/// been up for a whole frame.
/// </summary>
public sealed class LostClicks
{
    long windowPresses, devicePresses;
    bool settled = true;

    /// <summary>One frame's input.</summary>
    /// <param name="windowPressed">Presses the window reported this frame (0 or 1).</param>
    /// <param name="devicePressed">Presses the device made since the last frame.</param>
    /// <param name="deviceDown">Whether the device's button is down now.</param>
    /// <returns>The clicks to make now, press and release at the pointer.</returns>
    public int Next(int windowPressed, int devicePressed, bool deviceDown)
    {
        windowPresses += windowPressed;
        devicePresses += devicePressed;
        if (deviceDown || devicePressed > 0)
        {
            settled = false;
            return 0;
        }
        if (!settled)
        {
            // The frame after the release: the window has had its chance to report the press.
            settled = true;
            return 0;
        }
        long lost = devicePresses - windowPresses;
        // In step again; a window that reported more (a source the device count misses) owes nothing.
        windowPresses = devicePresses = 0;
        return lost > 0 ? (int)Math.Min(lost, 3) : 0;
    }
}
