using System.Numerics;
using SlotBingo.Host;

namespace SlotBingo.Table;

/// <summary>
/// A drawn ball rolling along a <see cref="BingoTrack"/> to its place in the queue, spinning as it goes,
/// then rolling its spin out until it stands upright. Parked (no track) it does nothing.
/// </summary>
public sealed class BingoBall : Component
{
    /// <summary>Where <see cref="ResetBall"/> parks a ball: off the right edge of the work area.</summary>
    public static readonly Vector3 ParkedPosition = new(2289, -401, 0);

    public BingoTrack? bingoTrack;
    /// <summary>Distance along the track at which the ball stops.</summary>
    public float distanceEnd;
    /// <summary>Distance travelled along the track, 0 to <see cref="distanceEnd"/>.</summary>
    public float position;
    /// <summary>Degrees per unit of distance, from the last piece with a spin of its own.</summary>
    public float lastAngleSpeed;
    /// <summary>Units per second.</summary>
    public float moveSpeed;
    /// <summary>The ball's picture; the game screen sets the drawn number's sprite on it.</summary>
    public Image image = null!;

    public void Init(BingoTrack _bingoTrack, float _distanceEnd, float speed)
    {
        distanceEnd = _distanceEnd;
        bingoTrack = _bingoTrack;
        position = 0;
        lastAngleSpeed = 0;
        moveSpeed = speed;
        // Stand on the track at once rather than flash at the parking place for a frame.
        Move(0.1f);
    }

    public void ResetBall()
    {
        gameObject.localPosition = ParkedPosition;
        gameObject.localAngle = 0;
        bingoTrack = null;
    }

    public override void Update(float dt)
    {
        if (bingoTrack != null)
            Move(dt * moveSpeed);
    }

    /// <summary>Advances the ball by <paramref name="dis"/> units, or rolls out its spin once it has arrived.</summary>
    public void Move(float dis)
    {
        if (position >= distanceEnd)
        {
            // Only whole degrees carry over, so a slow roll-out still ends; below one degree the ball is at rest.
            float a = MathF.Truncate(gameObject.localAngle);
            if (a == 0) return;
            float n = a + lastAngleSpeed * dis;
            if (n > 360 || n < 0) n = 0;
            gameObject.localAngle = n;
            return;
        }

        position = MathF.Min(position + dis, distanceEnd);
        float r = position;
        var segments = bingoTrack!.track;
        for (int i = 0; i < segments.Length; i++)
        {
            var s = segments[i];
            if (s == null) return;
            float length = s.Length;
            if (length < r)
            {
                r -= length;
                continue;
            }
            if (s.spinSpeed != 0) lastAngleSpeed = s.spinSpeed;
            var at = s.start + (s.end - s.start) * (r / length);
            gameObject.localPosition = new Vector3(at, 0);
            // The whole advance turns the ball, even the part cut off at the stop.
            gameObject.localAngle += lastAngleSpeed * dis;
            return;
        }
    }
}
