using System.Numerics;

namespace SlotBingo.Table;

/// <summary>One straight piece of the ball track, in the local space of the balls' parent.</summary>
public sealed class BingoTrackSegment
{
    public Vector2 start;
    public Vector2 end;

    /// <summary>Degrees of rotation per unit of distance on this piece; 0 keeps the spin of the piece before.</summary>
    public float spinSpeed;

    public BingoTrackSegment(Vector2 start, Vector2 end, float spinSpeed)
    {
        this.start = start;
        this.end = end;
        this.spinSpeed = spinSpeed;
    }

    /// <summary>Measured on every call: the track is small and may be rebuilt at any time.</summary>
    public float Length => Vector2.Distance(start, end);
}

/// <summary>
/// The chain of straight pieces the drawn balls roll along. Slots fill in the order of
/// <see cref="addSegment"/>; the balls walk them in slot order and never look past an empty one.
/// </summary>
public sealed class BingoTrack
{
    public BingoTrackSegment?[] track = Array.Empty<BingoTrackSegment?>();

    /// <summary>Replaces the track with <paramref name="segmentCount"/> empty slots.</summary>
    public void init(int segmentCount) => track = new BingoTrackSegment?[segmentCount];

    /// <summary>Fills the first empty slot; on a full track the call is ignored.</summary>
    public void addSegment(Vector2 start, Vector2 end, float spinSpeed)
    {
        for (int i = 0; i < track.Length; i++)
        {
            if (track[i] != null) continue;
            track[i] = new BingoTrackSegment(start, end, spinSpeed);
            return;
        }
    }
}
