namespace SlotBingo.Host.Input;

/// <summary>
/// Turns the keys that went down during each frame, in the order they went down, into presses with their
/// modifiers. A modifier counts as held when it is down now, went down earlier in the same frame, or was down at
/// the end of the frame before: a quick Ctrl+M, whose four key events may be split over two frames as Ctrl down,
/// then M down, M up and Ctrl up, is still Ctrl+M and not M. (No hand lifts Ctrl and presses M within one frame.)
/// </summary>
public sealed class KeyFrame
{
    KeyModifiers downAtLastFrameEnd;
    // Read every frame: one list, filled again each time.
    readonly List<KeyPress> presses = new();

    /// <summary>This frame's presses, valid until the next call.</summary>
    /// <param name="wentDown">The keys that went down since the last frame, in order; repeats are not among them.</param>
    /// <param name="downNow">The modifiers down as the frame is read.</param>
    public IReadOnlyList<KeyPress> Next(IReadOnlyList<Key> wentDown, KeyModifiers downNow)
    {
        var held = downNow | downAtLastFrameEnd;
        var pressedNow = KeyModifiers.None;
        presses.Clear();
        for (int i = 0; i < wentDown.Count; i++)
        {
            var key = wentDown[i];
            switch (key)
            {
                case Key.Control: pressedNow |= KeyModifiers.Control; break;
                case Key.Shift: pressedNow |= KeyModifiers.Shift; break;
                case Key.Alt: pressedNow |= KeyModifiers.Alt; break;
                case Key.None: break;
                default: presses.Add(new KeyPress(key, held | pressedNow)); break;
            }
        }
        downAtLastFrameEnd = downNow | pressedNow;
        return presses;
    }
}
