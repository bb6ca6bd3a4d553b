/*
 * Pins down how a BingoBall travels along the pieces of a BingoTrack, stops at its given distance
 * and rolls its remaining spin out. Init attaches the track, the stop distance and the speed, and
 * each Move then adds a distance, looks up the place on the track and turns the ball by spin times
 * distance. Most tests call Move themselves, so the numbers don't depend on frame time. Two tests
 * instead build the balls in a HeadlessHost and let its frames drive them, which also covers
 * parking and restarting.
 */
using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Table;

namespace SlotBingo.Tests.Table;

public class BingoBallTests
{
    /// <summary>
    /// The expected places are rounded to three decimals and distances add up in floats, so places
    /// are compared within a hundredth of a unit.
    /// </summary>
    const float Tol = 0.01f;

    /// <summary>
    /// The ball belongs to no host, so nothing advances it between the test's own Move calls.
    /// </summary>
    static BingoBall NewBall()
    {
        var o = new SceneObject("ball");
        return o.AddComponent<BingoBall>();
    }

    static BingoTrack GameTrack() => TableScene.AddGameTrack(new BingoTrack());

    static Vector2 At(BingoBall b) => new(b.gameObject.localPosition.X, b.gameObject.localPosition.Y);

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.InRange(actual.X, expected.X - Tol, expected.X + Tol);
        Assert.InRange(actual.Y, expected.Y - Tol, expected.Y + Tol);
    }

    [Fact]
    public void Init_stands_the_ball_a_tenth_along_the_first_piece_already_spinning()
    {
        var b = NewBall();
        b.Init(GameTrack(), 2584, 850);
        // Init makes a first advance of 0.1: x goes left from 133 to 132.9, and the angle becomes
        // 0.1 × 1.2 = 0.12.
        Near(new(132.9f, -368), At(b));
        Assert.Equal(1.2f, b.lastAngleSpeed);
        Assert.Equal(0.12f, b.gameObject.localAngle, 4);
        Assert.Equal(0f, b.gameObject.localPosition.Z);
    }

    // distance along the game's track → place and spin in effect
    public static TheoryData<string, float, float, float, float> Places => new()
    {
        { "end of the upper run stays on it", 969f, -836f, -368f, 1.2f },
        { "middle of the bend", 969f + 77.833f / 2, -862.5f, -396.5f, 0.8f },
        { "middle of the drop: spin turns over", 969f + 77.833f + 29.5f, -889f, -454.5f, -0.5f },
        { "first ball's place in the queue", 2584f, 589.167f, -484f, -1.2f },
        { "last ball's place in the queue", 2584f - 105.5f * 14, -887.833f, -484f, -1.2f },
    };

    /// <summary>
    /// The distances run over pieces of 969, 77.833 and 59 units before the lower run, which starts
    /// at x = -889. For 2584 that leaves 2584 - 1105.833 = 1478.167 on the lower run, so x =
    /// 589.167. At exactly 969 the ball still counts as on the first piece and keeps its spin of
    /// 1.2.
    /// </summary>
    [Theory, MemberData(nameof(Places))]
    public void A_ball_stands_where_its_distance_puts_it(string what, float distance, float x, float y, float spin)
    {
        var b = NewBall();
        b.Init(GameTrack(), 2584, 850);
        // Init has already put the ball 0.1 along, so that much is taken off to land on the
        // distance in the table.
        b.Move(distance - 0.1f);
        Near(new(x, y), At(b));
        Assert.True(b.lastAngleSpeed == spin, what);
    }

    [Fact]
    public void The_advance_that_crosses_the_stop_is_cut_there_but_turns_the_ball_by_all_of_it()
    {
        var b = NewBall();
        b.Init(GameTrack(), 2584, 850);
        b.Move(2579.9f);                       // position 2580
        float before = b.gameObject.localAngle;
        // Only 4 units are left before the stop at 2584, yet the turn uses the full 10: 10 × -1.2
        // = -12 degrees.
        b.Move(10);
        Assert.Equal(2584f, b.position);
        Near(new(589.167f, -484), At(b));
        Assert.Equal(Wrap(before - 12f), b.gameObject.localAngle, 3);
    }

    /// <summary>
    /// The % operator keeps the sign of its left side, so 360 is added before the second %: -12
    /// becomes 348 and 372 becomes 12.
    /// </summary>
    static float Wrap(float a) => ((a % 360) + 360) % 360;

    // angle of an arrived ball, its last spin, one advance → the angle after it
    public static TheoryData<string, float, float, float, float> RollOut => new()
    {
        { "positive spin passes 360 and snaps upright", 359.5f, 1.2f, 14f, 0f },
        { "positive spin carries only whole degrees", 100.9f, 1.2f, 10f, 112f },
        { "negative spin falls", 100.9f, -1.2f, 10f, 88f },
        { "negative spin drops below 0 and snaps upright", 5.5f, -1.2f, 14f, 0f },
        { "below one degree it is at rest", 0.7f, -1.2f, 14f, 0.7f },
        { "no spin keeps the angle cut to whole degrees", 45.7f, 0f, 14f, 45f },
    };

    /// <summary>
    /// Once arrived, a Move cuts the angle to whole degrees and adds spin × distance: 100.9 becomes
    /// 100 + 1.2 × 10 = 112. A result outside the circle becomes 0: 359 + 16.8 passes 360, and 5 -
    /// 16.8 falls below 0. An angle under one degree is left alone.
    /// </summary>
    [Theory, MemberData(nameof(RollOut))]
    public void An_arrived_ball_rolls_its_spin_out(string what, float angle, float spin, float dis, float expected)
    {
        var b = NewBall();
        b.Init(GameTrack(), 500, 850);
        // Runs past the stop at 500, so the next Move takes the roll-out path. The angle and spin
        // are overwritten afterwards, because this Move sets both.
        b.Move(600);
        var place = At(b);
        b.gameObject.localAngle = angle;
        b.lastAngleSpeed = spin;
        b.Move(dis);
        Assert.True(MathF.Abs(b.gameObject.localAngle - expected) < 1e-3f, $"{what}: {b.gameObject.localAngle}");
        Assert.Equal(place, At(b));
        Assert.Equal(500f, b.position);
    }

    [Fact]
    public void A_ball_run_on_the_frame_clock_arrives_in_its_place_and_comes_to_rest_upright()
    {
        var host = new HeadlessHost();
        var fragment = TableScene.BuildBalls(host.Scene.CreateRoot("table"));
        var ball = fragment.balls[0];
        ball.Init(fragment.track, TableScene.QueueDistance(0), TableScene.BallSpeed);

        var spins = new List<float>();
        host.Until(() => ball.position >= ball.distanceEnd, "ball arrived", dt: 0.125f);
        Near(new(589.167f, -484), At(ball));
        Assert.Equal(-1.2f, ball.lastAngleSpeed);
        // The frame limit makes the test fail if the roll-out never reaches exactly 0.
        host.Until(() => ball.gameObject.localAngle == 0, "ball upright", maxFrames: 10, dt: 0.125f);
        // Further frames show that an upright ball stays at rest and in place.
        host.Frames(8, 0.125f);
        Assert.Equal(0f, ball.gameObject.localAngle);
        Near(new(589.167f, -484), At(ball));
    }

    [Fact]
    public void A_track_with_a_missing_piece_holds_the_ball_at_its_last_place_then_rolls_out()
    {
        var track = GameTrack();
        // Takes out the drop, the third piece, which covers distances from 1046.833 to 1105.833.
        track.track[2] = null;
        var b = NewBall();
        b.Init(track, 2584, 850);
        b.Move(1000);                          // 1000.1: on the bend
        var lastPlace = At(b);
        float lastAngle = b.gameObject.localAngle;
        b.Move(500);                           // beyond the gap: not moved on screen
        Assert.Equal(lastPlace, At(b));
        Assert.Equal(lastAngle, b.gameObject.localAngle);
        Assert.Equal(1500.1f, b.position, 2);
        // The stop still applies though the ball can't be placed, and this arriving advance
        // doesn't turn it. The spin in effect is still the bend's 0.8, hence the 10 × 0.8 = 8
        // degrees checked below.
        b.Move(5000);
        Assert.Equal(2584f, b.position);
        b.Move(10);                            // arrived: the roll-out turns it by the bend's spin
        Assert.Equal(MathF.Truncate(lastAngle) + 8f, b.gameObject.localAngle, 3);
        Assert.Equal(lastPlace, At(b));
    }

    [Fact]
    public void A_track_without_spin_never_turns_the_ball()
    {
        var track = new BingoTrack();
        track.init(2);
        track.addSegment(new(0, 0), new(100, 0), 0);
        track.addSegment(new(100, 0), new(100, -100), 0);
        var b = NewBall();
        b.Init(track, 150, 100);
        // The ball is now 125 along: 100 on the first piece and 25 down the second, which gives
        // (100, -25).
        b.Move(124.9f);
        Near(new(100, -25), At(b));
        b.Move(100);
        Assert.Equal(0f, b.gameObject.localAngle);
    }

    [Fact]
    public void ResetBall_parks_a_running_ball_at_once_and_Init_starts_it_again_from_the_start()
    {
        var host = new HeadlessHost();
        var fragment = TableScene.BuildBalls(host.Scene.CreateRoot("table"));
        var ball = fragment.balls[3];
        ball.Init(fragment.track, TableScene.QueueDistance(3), TableScene.BallSpeed);
        host.Frames(4, 0.25f);
        Assert.NotEqual(0f, ball.gameObject.localAngle);

        // Called while the ball is still under way. Clearing the track is what keeps the following
        // frames from moving it away from its parking place.
        ball.ResetBall();
        host.Frames(4, 0.25f);
        Assert.Null(ball.bingoTrack);
        Assert.Equal(new Vector3(2289, -401, 0), ball.gameObject.localPosition);
        Assert.Equal(0f, ball.gameObject.localAngle);

        ball.Init(fragment.track, TableScene.QueueDistance(3), TableScene.BallSpeed);
        Assert.Equal(0.1f, ball.position);
        Near(new(132.9f, -368), At(ball));
    }

    [Fact]
    public void A_fifth_piece_on_a_four_slot_track_is_ignored()
    {
        var track = GameTrack();
        // A copy is needed here, since comparing the track's own array with itself would pass
        // whatever addSegment did.
        var before = track.track.ToArray();
        track.addSegment(new(0, 0), new(1, 1), 9);
        Assert.Equal(4, track.track.Length);
        Assert.Equal(before, track.track);
    }
}
