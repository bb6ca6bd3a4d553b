namespace SlotBingo.Host.Sequences;

/// <summary>What a timed sequence waits for before its next step. Sequences are typed
/// iterators (<c>IEnumerator&lt;Wait&gt;</c>), so only these can be yielded.</summary>
public readonly struct Wait
{
    internal enum Kind { NextFrame, Seconds, EndOfFrame, Sequence }

    internal readonly Kind kind;
    internal readonly float seconds;
    internal readonly Sequence? other;

    Wait(Kind kind, float seconds = 0, Sequence? other = null)
    {
        this.kind = kind;
        this.seconds = seconds;
        this.other = other;
    }

    /// <summary>Resume on the first frame after <paramref name="s"/> seconds of frame time have passed.</summary>
    public static Wait Seconds(float s) => new(Kind.Seconds, s);

    /// <summary>Resume on the next frame, after the frame steps.</summary>
    public static Wait NextFrame => new(Kind.NextFrame);

    /// <summary>Resume at the end of this frame, after it has been drawn (a screenshot sees the frame).</summary>
    public static Wait EndOfFrame => new(Kind.EndOfFrame);

    /// <summary>Resume once another sequence has finished: in the frame it finishes, or the next frame if it already has.</summary>
    public static Wait For(Sequence sequence) => new(Kind.Sequence, other: sequence);

    public override string ToString() => kind switch
    {
        Kind.Seconds => $"Wait.Seconds({seconds})",
        Kind.Sequence => "Wait.For(sequence)",
        _ => $"Wait.{kind}",
    };
}
