namespace SlotBingo.Host.Input;

/// <summary>The buttons of a game pad, named as on the common layout (A at the bottom of the four face buttons).</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    LeftShoulder = 1 << 4,
    RightShoulder = 1 << 5,
    LeftTrigger = 1 << 6,
    RightTrigger = 1 << 7,
    Back = 1 << 8,
    Start = 1 << 9,
    DpadUp = 1 << 10,
    DpadDown = 1 << 11,
    DpadLeft = 1 << 12,
    DpadRight = 1 << 13,
}

/// <summary>What the pads hold at the start of a frame, all connected pads together: the buttons down and the
/// left stick (x right, y down, each -1 to 1).</summary>
public readonly record struct PadState(bool Connected, PadButtons Down = PadButtons.None, float StickX = 0, float StickY = 0)
{
    public static readonly PadState None = new(false);
}

/// <summary>
/// The pads as the scene sees them: whether one is connected, and each button press once (a button held down
/// presses once). The left stick acts as the d-pad: pushed past <see cref="StickPress"/> it presses the direction
/// once, and presses again only after it came back inside <see cref="StickRelease"/>. The window feeds it every
/// frame; the headless host feeds it the states a test makes.
/// </summary>
public sealed class PadInput
{
    public const float StickPress = 0.6f, StickRelease = 0.3f;

    PadButtons held;
    PadButtons stickHeld;

    public bool Connected { get; private set; }

    /// <summary>A button went down (or the stick was pushed), on the main thread, between frames.</summary>
    public event Action<PadButtons>? Pressed;

    /// <summary>Raised when a pad is connected or the last one is gone (the key legend shows the pad's buttons).</summary>
    public event Action<bool>? ConnectionChanged;

    // Fed every frame: one list, filled again each time.
    readonly List<PadButtons> presses = new();

    /// <summary>The presses of this frame's state, in a fixed order, each raised through <see cref="Pressed"/>;
    /// valid until the next call.</summary>
    public IReadOnlyList<PadButtons> Feed(PadState state)
    {
        if (state.Connected != Connected)
        {
            Connected = state.Connected;
            ConnectionChanged?.Invoke(Connected);
        }
        var stick = Stick(state.StickX, state.StickY);
        var down = state.Connected ? state.Down : PadButtons.None;
        presses.Clear();
        for (int bit = 0; bit < 14; bit++)
        {
            var b = (PadButtons)(1 << bit);
            bool was = (held & b) != 0 || (stickHeld & b) != 0;
            bool now = (down & b) != 0 || (stick & b) != 0;
            if (now && !was) presses.Add(b);
        }
        held = down;
        stickHeld = stick;
        for (int i = 0; i < presses.Count; i++) Pressed?.Invoke(presses[i]);
        return presses;
    }

    // Directions the stick holds, with hysteresis against the ones it held before.
    PadButtons Stick(float x, float y)
    {
        var s = PadButtons.None;
        if (Pushed(-x, PadButtons.DpadLeft)) s |= PadButtons.DpadLeft;
        if (Pushed(x, PadButtons.DpadRight)) s |= PadButtons.DpadRight;
        if (Pushed(-y, PadButtons.DpadUp)) s |= PadButtons.DpadUp;
        if (Pushed(y, PadButtons.DpadDown)) s |= PadButtons.DpadDown;
        return s;
    }

    bool Pushed(float amount, PadButtons direction) =>
        amount > ((stickHeld & direction) != 0 ? StickRelease : StickPress);
}
