/*
 * Polls raylib afresh on each call and folds the connected pads into one state through the button
 * table; nothing is kept between calls, so the result tells what is held now, not what was just
 * pressed.
 */
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Raylib;

/// <summary>Reads every connected game pad into one <see cref="PadState"/>: a button is down when it is down on
/// any pad, and the left stick is the one pushed furthest.</summary>
static class RaylibPads
{
    /// <summary>
    /// Slots 0 to 3 are polled; a pad in a higher slot is ignored.
    /// </summary>
    const int MaxPads = 4;

    /// <summary>
    /// A raylib button without a pair here never reaches the game.
    /// </summary>
    static readonly (GamepadButton raylib, PadButtons ours)[] Buttons =
    [
        (GamepadButton.RightFaceDown, PadButtons.A),
        (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.RightFaceLeft, PadButtons.X),
        (GamepadButton.RightFaceUp, PadButtons.Y),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButtons.LeftTrigger),
        (GamepadButton.RightTrigger2, PadButtons.RightTrigger),
        (GamepadButton.MiddleLeft, PadButtons.Back),
        (GamepadButton.MiddleRight, PadButtons.Start),
        (GamepadButton.LeftFaceUp, PadButtons.DpadUp),
        (GamepadButton.LeftFaceDown, PadButtons.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButtons.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButtons.DpadRight),
    ];

    public static PadState Read()
    {
        bool any = false;
        var down = PadButtons.None;
        float x = 0, y = 0;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!R.IsGamepadAvailable(pad)) continue;
            any = true;
            foreach (var (raylib, ours) in Buttons)
                if (R.IsGamepadButtonDown(pad, raylib)) down |= ours;
            float px = R.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), py = R.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
            // Each axis is picked by magnitude on its own: sticks at (0.9, 0.1) and (0.2, -0.8)
            // give (0.9, -0.8), a mix of both pads. A tie keeps the lower slot.
            if (MathF.Abs(px) > MathF.Abs(x)) x = px;
            if (MathF.Abs(py) > MathF.Abs(y)) y = py;
        }
        return any ? new PadState(true, down, x, y) : PadState.None;
    }
}
