using System.Numerics;

namespace SlotBingo.Host.Testing;

/// <summary>
/// Drives a scene without a window or graphics device, frame by frame on a virtual clock: step frames,
/// press buttons by object name (through the same hit testing as the pointer), and read texts, sprites and flags.
/// </summary>
public sealed class HeadlessHost
{
    public const float Frame60 = 1f / 60f;

    public HeadlessHost(Scene? scene = null)
    {
        Scene = scene ?? new Scene();
        Audio = new RecordingAudioChannel();
        Scene.Audio = Audio;
        draw = () => DrawnFrames++;
    }

    // Made once: a frame on the headless host allocates no more than one in the window does.
    readonly Action draw;

    public Scene Scene { get; }
    public RecordingAudioChannel Audio { get; }

    /// <summary>Frames drawn so far, for tests that check work done at the end of a frame.</summary>
    public int DrawnFrames { get; private set; }

    public double Time => Scene.time;

    public HeadlessHost Step(float dt = Frame60)
    {
        Scene.Step(dt, draw);
        return this;
    }

    public HeadlessHost Frames(int count, float dt = Frame60)
    {
        for (int i = 0; i < count; i++) Step(dt);
        return this;
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public HeadlessHost Seconds(double seconds, float dt = Frame60)
    {
        var end = Scene.time + seconds - 1e-9;
        while (Scene.time < end) Step(dt);
        return this;
    }

    /// <summary>Steps frames until the condition holds; fails naming the condition after <paramref name="maxFrames"/>.</summary>
    public HeadlessHost Until(Func<bool> condition, string what, int maxFrames = 100_000, float dt = Frame60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return this;
            Step(dt);
        }
        if (condition()) return this;
        throw new TimeoutException($"'{what}' did not happen within {maxFrames} frames ({maxFrames * dt:0.##} s)");
    }

    public SceneObject Object(string name) =>
        Scene.Find(name) ?? throw new KeyNotFoundException($"no object named '{name}' in the scene");

    /// <summary>Presses the named button at its centre, as a player would: it must be shown, pressable and on top.</summary>
    public HeadlessHost Press(string name)
    {
        if (!TryPress(name, out var why)) throw new InvalidOperationException(why);
        return this;
    }

    /// <summary>Like <see cref="Press"/>, but reports instead of failing when the press would not reach the button.</summary>
    public bool TryPress(string name) => TryPress(name, out _);

    bool TryPress(string name, out string why) => Scene.TryPressButton(Object(name), out why);

    public void PressAt(Vector2 workPoint) => Scene.Press(workPoint);

    /// <summary>Presses a key, as the window delivers it between frames; true when a handler took it.</summary>
    public bool Key(Key key, KeyModifiers modifiers = KeyModifiers.None) => Scene.KeyDown(new KeyPress(key, modifiers));

    /// <summary>Holds a key down for <paramref name="seconds"/> of frames: the window delivers the key's first
    /// press only, never the system's auto-repeats, so the scene sees exactly one press.</summary>
    public HeadlessHost HoldKey(Key key, double seconds, KeyModifiers modifiers = KeyModifiers.None)
    {
        Scene.KeyDown(new KeyPress(key, modifiers));
        return Seconds(seconds);
    }

    /// <summary>Presses pad buttons as the window reads them between frames: down for one frame, then up.</summary>
    public HeadlessHost PadPress(PadButtons buttons)
    {
        Scene.PadFrame(new PadState(true, buttons));
        Scene.PadFrame(new PadState(true));
        return this;
    }

    public string Text(string name) => Object(name).GetComponent<Text>()?.text
        ?? throw new InvalidOperationException($"'{name}' has no text");

    public Sprite? Sprite(string name) => (Object(name).GetComponent<Image>()
        ?? throw new InvalidOperationException($"'{name}' has no image")).sprite;

    public bool IsShown(string name) => Object(name).activeInHierarchy;
}
