using System.Collections.Concurrent;
using System.Numerics;

namespace SlotBingo.Host.Scenes;

/// <summary>
/// The one scene of the game: root objects, the frame clock, timed sequences, pointer routing,
/// and the services the components use (sprites, sounds, the sound channel, text metrics).
/// A frame is: hand-overs from other threads, component starts, frame steps, due sequences,
/// drawing, end-of-frame sequences. The window and the headless driver both drive it through <see cref="Step"/>.
/// </summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();
    readonly ConcurrentQueue<Action> handOver = new();
    readonly List<Component> frameComponents = new();
    Button? pointerTarget;

    public Scene()
    {
        Sequences = new SequenceRunner(this);
    }

    /// <summary>Seconds of frame time since the scene began.</summary>
    public double time { get; private set; }

    /// <summary>The current frame's time in seconds.</summary>
    public float deltaTime { get; private set; }

    /// <summary>Frames stepped so far; the first <see cref="Step"/> makes it 1.</summary>
    public long frameCount { get; private set; }

    internal bool inEndOfFrame;

    /// <summary>Seconds of frame time since the player last pressed, clicked or typed anything (or since the
    /// scene began): idle motions calm down once the player has been away a while, and wake on the next input.</summary>
    public double SecondsSinceInput => time - lastInput;

    double lastInput;

    /// <summary>Records that the player did something (the window and the pads call it with their input).</summary>
    public void NoteInput() => lastInput = time;

    public SequenceRunner Sequences { get; }
    public SpriteLibrary Sprites { get; set; } = new();
    public SoundLibrary Sounds { get; set; } = new();
    public IAudioChannel Audio { get; set; } = new NullAudioChannel();
    public ITextMeasurer TextMetrics { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Key handlers of the screens and panels; the window and the headless driver deliver presses through <see cref="KeyDown"/>.</summary>
    public KeyRouter Keys { get; } = new();

    /// <summary>The game pads: connected or not, and their presses; the window and the headless driver feed them
    /// through <see cref="PadFrame"/>.</summary>
    public PadInput Pads { get; } = new();

    /// <summary>The pads' state at the start of a frame; a press counts as the player's input.</summary>
    public void PadFrame(PadState state)
    {
        if (Pads.Feed(state).Count > 0) NoteInput();
    }

    /// <summary>Further services by type (device, preferences, platform layers) for the game to add.</summary>
    public ServiceBag Services { get; } = new();

    public IReadOnlyList<SceneObject> Roots => roots;

    public SceneObject CreateRoot(string name) => AddRoot(new SceneObject(name));

    public SceneObject AddRoot(SceneObject o)
    {
        if (o.parent != null) throw new InvalidOperationException($"'{o.name}' already has a parent");
        if (!roots.Contains(o)) roots.Add(o);
        o.AttachTo(this);
        return o;
    }

    /// <summary>The first object with this name, roots in order, depth first.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
            if (r.Find(name) is { } o) return o;
        return null;
    }

    /// <summary>Finds a root object by name or creates it: objects that outlive the screens live here.</summary>
    public SceneObject FindOrCreate(string name)
    {
        foreach (var r in roots)
            if (r.name == name) return r;
        return CreateRoot(name);
    }

    /// <summary>Queues work from any thread to run on the main thread at the start of the next frame.</summary>
    public void Post(Action action) => handOver.Enqueue(action);

    /// <summary>Starts a sequence that belongs to no component (it lives until it ends or is stopped).</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => Sequences.Start(routine);

    /// <summary>Objects in drawing order: roots by <see cref="SceneObject.sortOrder"/> (stable), then depth first.</summary>
    public IEnumerable<SceneObject> DrawOrder()
    {
        foreach (var r in roots.OrderBy(r => r.sortOrder))
            foreach (var o in Shown(r))
                yield return o;
    }

    /// <summary>The objects in drawing order, as <see cref="DrawOrder()"/>, into <paramref name="into"/> (cleared
    /// first): a frame that walks the scene allocates nothing.</summary>
    public void DrawOrder(List<SceneObject> into)
    {
        into.Clear();
        sortedRoots.Clear();
        sortedRoots.AddRange(roots);
        // Stable, by sort order: roots seldom change order, so this is a pass over the list.
        for (int i = 1; i < sortedRoots.Count; i++)
            for (int j = i; j > 0 && sortedRoots[j - 1].sortOrder > sortedRoots[j].sortOrder; j--)
                (sortedRoots[j - 1], sortedRoots[j]) = (sortedRoots[j], sortedRoots[j - 1]);
        foreach (var r in sortedRoots) AddShown(r, into);
    }

    readonly List<SceneObject> sortedRoots = new(), shown = new();

    static void AddShown(SceneObject o, List<SceneObject> into)
    {
        if (!o.activeSelf) return;
        into.Add(o);
        for (int i = 0; i < o.childCount; i++) AddShown(o.GetChild(i), into);
    }

    static IEnumerable<SceneObject> Shown(SceneObject o)
    {
        if (!o.activeSelf) yield break;
        yield return o;
        for (int i = 0; i < o.childCount; i++)
            foreach (var d in Shown(o.GetChild(i)))
                yield return d;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds; <paramref name="draw"/> runs between the sequence phases.</summary>
    public void Step(float dt, Action? draw = null)
    {
        frameCount++;
        deltaTime = dt;
        time += dt;

        while (handOver.TryDequeue(out var action)) action();

        StartShown();
        foreach (var c in frameComponents)
            if (c.started && c.gameObject.activeInHierarchy) c.Update(dt);

        Sequences.ResumeDue();
        // What a sequence showed this frame starts before it is drawn (a label translates itself at start),
        // and gets its first frame step on the next frame.
        StartShown();
        draw?.Invoke();
        inEndOfFrame = true;
        try { Sequences.ResumeEndOfFrame(); }
        finally { inEndOfFrame = false; }
    }

    void StartShown()
    {
        frameComponents.Clear();
        DrawOrder(shown);
        foreach (var o in shown)
            frameComponents.AddRange(o.Components);
        foreach (var c in frameComponents)
        {
            if (c.started || !c.gameObject.activeInHierarchy) continue;
            c.started = true;
            c.Start();
        }
    }

    /// <summary>The topmost shown object under the point that takes presses: a pressable button, or a blocker that swallows them.
    /// Buttons that cannot be pressed are passed over.</summary>
    public Button? ButtonAt(Vector2 workPoint)
    {
        var order = DrawOrder().ToList();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var o = order[i];
            foreach (var c in o.Components)
            {
                if (c is PressBlocker && o.Contains(workPoint, o.RectSize)) return null;
                if (c is Button { interactable: true } b && o.Contains(workPoint, o.RectSize)) return b;
            }
        }
        return null;
    }

    /// <summary>Pointer pressed at a work-area point: the button under it is held until release.</summary>
    public void PointerDown(Vector2 workPoint)
    {
        NoteInput();
        pointerTarget = ButtonAt(workPoint);
        if (pointerTarget != null) pointerTarget.held = true;
    }

    /// <summary>Pointer released: the press goes to the button it started on if the pointer is still over it.</summary>
    public void PointerUp(Vector2 workPoint)
    {
        var target = pointerTarget;
        pointerTarget = null;
        if (target == null) return;
        target.held = false;
        if (ButtonAt(workPoint) == target) target.Click();
    }

    /// <summary>A key went down (never a repeat): the first handler that takes it acts; false when none did.</summary>
    public bool KeyDown(KeyPress press)
    {
        NoteInput();
        return Keys.Dispatch(press);
    }

    /// <summary>
    /// Whether a tap at the centre of the object's button would reach it: the button is shown, pressable and not
    /// covered by another button or an overlay. <paramref name="why"/> says what would stop the tap.
    /// </summary>
    public bool CanPressButton(SceneObject o, out string why)
    {
        var button = o.GetComponent<Button>();
        why = "";
        if (button == null) { why = $"'{o.name}' has no button"; return false; }
        if (!o.activeInHierarchy) { why = $"'{o.name}' is hidden"; return false; }
        if (!button.interactable) { why = $"'{o.name}' cannot be pressed"; return false; }
        var top = ButtonAt(o.WorldPosition);
        if (top != button)
        {
            why = top == null ? $"a press on '{o.name}' is swallowed by an overlay" : $"'{o.name}' is covered by '{top.gameObject.name}'";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Presses the object's button as a tap at its centre would, when a tap would reach it (<see cref="CanPressButton"/>).
    /// Keys press buttons this way, so every refusal a tap meets holds for the key too.
    /// </summary>
    public bool TryPressButton(SceneObject o, out string why)
    {
        if (!CanPressButton(o, out why)) return false;
        // Clicked directly rather than through the pointer, so a mouse button held elsewhere keeps its press.
        NoteInput();
        o.GetComponent<Button>()!.Click();
        return true;
    }

    /// <summary>A whole tap at a point.</summary>
    public void Press(Vector2 workPoint)
    {
        PointerDown(workPoint);
        PointerUp(workPoint);
    }
}
