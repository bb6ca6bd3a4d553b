namespace SlotBingo.Host.Sequences;

/// <summary>
/// Runs every live timed sequence on the scene's frame clock. A sequence's first step runs inside
/// <see cref="Start"/>; a later step runs on the first frame after its wait has elapsed, and each
/// step runs to completion before anything else happens.
/// </summary>
public sealed class SequenceRunner
{
    // Frame time arrives as float and is summed in double; the tolerance absorbs the last-bit noise of
    // waits like 0.7 s written as float, so a wait never slips a whole frame late.
    const double Tolerance = 1e-6;

    readonly Scene scene;
    readonly List<Sequence> live = new();
    readonly List<Sequence> snapshot = new();

    internal SequenceRunner(Scene scene) => this.scene = scene;

    public int Count => live.Count;

    public Sequence Start(IEnumerator<Wait> routine, Component? owner = null)
    {
        var s = new Sequence(routine, owner);
        if (s.Step()) Arm(s);
        return s;
    }

    void Arm(Sequence s)
    {
        s.waitFrame = scene.frameCount;
        s.resumeAt = scene.time + s.wait.seconds;
        s.armedAtEnd = scene.inEndOfFrame;
        if (!live.Contains(s)) live.Add(s);
    }

    /// <summary>After the frame steps: resumes the sequences whose seconds, next-frame or sequence wait is over.</summary>
    internal void ResumeDue() => Resume(endOfFrame: false);

    /// <summary>After drawing: resumes the sequences waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    void Resume(bool endOfFrame)
    {
        ResumePass(endOfFrame, onlyAwaiting: false);
        // A sequence awaiting one that ended later in this pass resumes in this frame too, whatever their order.
        if (!endOfFrame) ResumePass(false, onlyAwaiting: true);
        live.RemoveAll(s => s.IsFinished);
    }

    void ResumePass(bool endOfFrame, bool onlyAwaiting)
    {
        snapshot.Clear();
        snapshot.AddRange(live);
        foreach (var s in snapshot)
        {
            if (s.IsFinished) continue;
            if (onlyAwaiting && s.wait.kind != Wait.Kind.Sequence) continue;
            if (!IsDue(s, endOfFrame)) continue;
            if (s.Step()) Arm(s);
        }
    }

    bool IsDue(Sequence s, bool endOfFrame)
    {
        var w = s.wait;
        if (w.kind == Wait.Kind.EndOfFrame)
            // An end-of-frame wait taken during this frame's end phase belongs to the next frame.
            return endOfFrame && !(s.waitFrame == scene.frameCount && s.armedAtEnd);
        if (endOfFrame || s.waitFrame >= scene.frameCount) return false;
        return w.kind switch
        {
            Wait.Kind.NextFrame => true,
            Wait.Kind.Seconds => scene.time + Tolerance >= s.resumeAt,
            Wait.Kind.Sequence => w.other!.IsFinished,
            _ => false,
        };
    }
}
