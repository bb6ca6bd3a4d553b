/*
 * Tests how raw input becomes key, button and pad presses. A headless host shows the order in
 * which key handlers are asked and when a shown button may be pressed by key. KeyFrame and
 * PadInput are fed one frame at a time and remember what was held before, so each case uses one
 * fresh reader for its whole sequence of frames, in order. The frame tables hold a case name, the
 * input of each frame and the presses expected over the whole run.
 */
using SlotBingo.Host;

namespace SlotBingo.Host.Tests;

public class KeyInputTests
{
    [Fact]
    public void Latest_handler_sees_a_key_first_and_a_taken_key_goes_no_further()
    {
        var host = new HeadlessHost();
        var seen = new List<string>();
        host.Scene.Keys.Add(k => { seen.Add("screen " + k.Key); return true; });
        // Takes Escape only, so Space passes through both handlers while the first Escape stops
        // here.
        var panel = host.Scene.Keys.Add(k => { seen.Add("panel " + k.Key); return k.Key == Key.Escape; });

        Assert.True(host.Key(Key.Escape));
        Assert.True(host.Key(Key.Space));
        // Disposing the registration removes the handler, so the second Escape reaches the screen.
        panel.Dispose();
        Assert.True(host.Key(Key.Escape));

        Assert.Equal(["panel Escape", "panel Space", "screen Space", "screen Escape"], seen);
    }

    [Fact]
    public void A_modifier_alone_reaches_no_handler()
    {
        var host = new HeadlessHost();
        int calls = 0;
        host.Scene.Keys.Add(_ => { calls++; return true; });
        // False means no handler took the key, though the one registered would take anything.
        Assert.False(host.Key(Key.Control));
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Keys are in queue order within a frame, and the modifiers are those still held when that
    /// frame is read. Each frame needs its own modifiers entry, as the test pairs them by index.
    /// </summary>
    public static TheoryData<string, Key[][], KeyModifiers[], string> Frames => new()
    {
        { "Ctrl+M between two frames: the queue holds Ctrl then M, nothing is held any more",
            [[Key.Control, Key.M]], [KeyModifiers.None], "Ctrl+M" },
        { "Ctrl went down at the end of one frame, M in the next as Ctrl came up",
            [[Key.Control], [Key.M]], [KeyModifiers.Control, KeyModifiers.None], "Ctrl+M" },
        { "M before Ctrl in the same frame", [[Key.M, Key.Control]], [KeyModifiers.None], "M" },
        { "Ctrl held from before", [[Key.M]], [KeyModifiers.Control], "Ctrl+M" },
        { "Ctrl let go a frame before M", [[Key.Control], [], [Key.M]], [KeyModifiers.Control, KeyModifiers.None, KeyModifiers.None], "M" },
        { "Shift for the plus key", [[Key.Space, Key.Shift, Key.Plus]], [KeyModifiers.None], "Space Shift+Plus" },
        { "a key the window does not know", [[Key.None, Key.F11]], [KeyModifiers.None], "F11" },
    };

    [Theory, MemberData(nameof(Frames))]
    public void Frames_of_keys_become_presses_with_the_modifiers_held_for_them(string why, Key[][] frames, KeyModifiers[] downAtRead, string expected)
    {
        // One reader for all frames, since a modifier can carry over: Control in one frame and M
        // in the next give "Ctrl+M", but with an empty frame between them in which nothing is
        // held, only "M".
        var reader = new KeyFrame();
        var presses = frames.SelectMany((keys, i) => reader.Next(keys, downAtRead[i])).ToList();
        // Assert.True instead of Assert.Equal, so that the failure names the case.
        Assert.True(expected == string.Join(" ", presses), why + ": " + string.Join(" ", presses));
    }

    [Fact]
    public void A_key_presses_a_shown_button_and_is_refused_where_a_tap_would_be()
    {
        var host = new HeadlessHost();
        var root = host.Scene.CreateRoot("screen");
        var o = root.AddChild("btn", 0, 0, 100, 50);
        var button = o.AddComponent<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);

        Assert.True(host.Scene.TryPressButton(o, out _));
        button.interactable = false;
        Assert.False(host.Scene.TryPressButton(o, out var why));
        Assert.Contains("cannot be pressed", why);
        // Made pressable again, so that the next refusal can only come from the overlay.
        button.interactable = true;
        var overlay = host.Scene.CreateRoot("overlay");
        // Puts the overlay above the screen; with its full size and the blocker it catches a tap
        // meant for the button.
        overlay.sortOrder = 10;
        overlay.size = new(1920, 1080);
        overlay.AddComponent<PressBlocker>();
        Assert.False(host.Scene.TryPressButton(o, out why));
        Assert.Contains("swallowed", why);
        // The overlay goes first, so that the hidden screen is the only reason left for the last
        // refusal.
        overlay.SetActive(false);
        root.SetActive(false);
        Assert.False(host.Scene.TryPressButton(o, out why));
        Assert.Contains("hidden", why);

        // Of the four attempts only the first succeeded: a refusal must not run the listener.
        Assert.Equal(1, clicks);
    }
}

public class PadInputTests
{
    /// <summary>
    /// In the stick case, 0.7 presses, 0.4 and 0.7 count as still held, 0.2 lets go and 0.65
    /// presses again: two presses from five frames.
    /// </summary>
    public static TheoryData<string, PadState[], PadButtons[]> Frames => new()
    {
        // a button held over frames presses once
        { "held", [new(true, PadButtons.A), new(true, PadButtons.A), new(true)], [PadButtons.A] },
        // two buttons in one frame press both, in a fixed order
        { "together", [new(true, PadButtons.B | PadButtons.A)], [PadButtons.A, PadButtons.B] },
        // the stick past 0.6 presses once, stays held down to 0.3, presses again after coming back
        { "stick", [new(true, StickX: 0.7f), new(true, StickX: 0.4f), new(true, StickX: 0.7f), new(true, StickX: 0.2f), new(true, StickX: 0.65f)],
            [PadButtons.DpadRight, PadButtons.DpadRight] },
        // stick up is y negative
        { "stick up", [new(true, StickY: -0.9f)], [PadButtons.DpadUp] },
        // a pad unplugged and plugged in again with the button down: the button was let go in between
        { "unplugged", [new(true, PadButtons.X), PadState.None, new(true, PadButtons.X)], [PadButtons.X, PadButtons.X] },
    };

    [Theory, MemberData(nameof(Frames))]
    public void Pad_frames_become_presses(string name, PadState[] states, PadButtons[] expected)
    {
        // Holds the state of the previous frame, without which a held button would press again in
        // each frame.
        var pad = new PadInput();
        var presses = states.SelectMany(pad.Feed).ToArray();
        Assert.True(expected.SequenceEqual(presses), $"{name}: {string.Join(",", presses)}");
    }
}
