namespace SlotBingo.Host.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The host calls <see cref="Start"/> once, before the first
/// frame step, the first time the object is shown in the hierarchy, then <see cref="Update"/> every
/// frame while it stays shown. Timed sequences started here keep running while the object is hidden
/// (the game's screens count down and pay out behind the menu); they end when they finish, when they
/// are stopped, or when the object is destroyed.
/// </summary>
public abstract class Component
{
    readonly List<Sequence> sequences = new();

    public SceneObject gameObject { get; internal set; } = null!;

    /// <summary>The scene this component is in; components run only inside one.</summary>
    public Scene scene => gameObject.scene ?? throw new InvalidOperationException($"'{gameObject.name}' is not in a scene");

    internal bool started;

    public virtual void Start() { }

    /// <param name="dt">Frame time in seconds.</param>
    public virtual void Update(float dt) { }

    /// <summary>Starts a timed sequence: its first step runs now, up to its first wait.</summary>
    public Sequence StartCoroutine(IEnumerator<Wait> routine)
    {
        var s = scene.Sequences.Start(routine, this);
        if (!s.IsFinished) sequences.Add(s);
        return s;
    }

    public void StopCoroutine(Sequence? sequence)
    {
        if (sequence == null) return;
        sequence.Stop();
        sequences.Remove(sequence);
    }

    public void StopAllCoroutines()
    {
        foreach (var s in sequences) s.Stop();
        sequences.Clear();
    }

    internal void Forget(Sequence s) => sequences.Remove(s);
}
