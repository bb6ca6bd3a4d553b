namespace SlotBingo.Host.Sequences;

/// <summary>A running timed sequence: a handle to stop it or to ask whether it has finished.</summary>
public sealed class Sequence
{
    readonly IEnumerator<Wait> routine;
    internal readonly Component? owner;
    internal Wait wait;
    internal long waitFrame;
    internal double resumeAt;
    internal bool armedAtEnd;

    internal Sequence(IEnumerator<Wait> routine, Component? owner)
    {
        this.routine = routine;
        this.owner = owner;
    }

    public bool IsFinished { get; private set; }

    /// <summary>Ends the sequence where it stands; the iterator is disposed (its finally blocks run).</summary>
    public void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        routine.Dispose();
    }

    /// <summary>Runs one step up to the next wait. Returns false when the sequence has ended.</summary>
    internal bool Step()
    {
        if (IsFinished) return false;
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch
        {
            IsFinished = true;
            owner?.Forget(this);
            throw;
        }
        if (!more)
        {
            IsFinished = true;
            owner?.Forget(this);
            return false;
        }
        wait = routine.Current;
        return true;
    }
}
