/*
 * Supplies the painter's colour sources, outlines and a border fade. Gradient paints turn a point
 * into a position t, and Ramp looks that position up among colour stops. A shape answers two
 * questions, its bounds and the signed distance at a point. The combining methods wrap their
 * operands in closures, so one distance query on a combined shape runs down through its parts.
 * PathBuilder flattens curves to points and ends in a polygon, while FadeToBorder works directly
 * on a canvas's pixels. Paints and shapes are fixed once built, whereas a PathBuilder changes with
 * each call.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using SlotBingo.Host;

namespace SlotBingo.Art;

/// <summary>An axis-aligned box in pixels.</summary>
public readonly record struct Box(float x0, float y0, float x1, float y1)
{
    public Box Union(Box o) => new(MathF.Min(x0, o.x0), MathF.Min(y0, o.y0), MathF.Max(x1, o.x1), MathF.Max(y1, o.y1));
    /// <summary>
    /// Boxes that don't overlap give an inverted result rather than an empty one: x ranges 0 to 10
    /// and 20 to 30 yield x0 = 20, x1 = 10.
    /// </summary>
    public Box Intersect(Box o) => new(MathF.Max(x0, o.x0), MathF.Max(y0, o.y0), MathF.Min(x1, o.x1), MathF.Min(y1, o.y1));
    public Box Grow(float d) => new(x0 - d, y0 - d, x1 + d, y1 + d);
}

/// <summary>A colour source for fills: solid, or a gradient evaluated per pixel.</summary>
public abstract class Paint
{
    public abstract Rgba At(float x, float y);

    public static Paint Solid(Rgba c) => new SolidPaint(c);

    /// <summary>A gradient from (x0, y0) to (x1, y1) through colours spread evenly.</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, params Rgba[] colors) => new LinearPaint(x0, y0, x1, y1, Even(colors));

    /// <summary>
    /// Stops must be listed in rising t, because Ramp walks them in order and stops at the first
    /// one that reaches t.
    /// </summary>
    public static Paint LinearStops(float x0, float y0, float x1, float y1, params (float t, Rgba c)[] stops) => new LinearPaint(x0, y0, x1, y1, stops);

    /// <summary>Top-to-bottom gradient between two heights.</summary>
    public static Paint Vertical(float y0, float y1, params Rgba[] colors) => Linear(0, y0, 0, y1, colors);

    /// <summary>A round gradient from the centre outwards, colours spread evenly to radius r.</summary>
    public static Paint Radial(float cx, float cy, float r, params Rgba[] colors) => new RadialPaint(cx, cy, r, r, Even(colors));

    public static Paint RadialStops(float cx, float cy, float r, params (float t, Rgba c)[] stops) => new RadialPaint(cx, cy, r, r, stops);

    /// <summary>An oval gradient with separate horizontal and vertical radii.</summary>
    public static Paint Oval(float cx, float cy, float rx, float ry, params Rgba[] colors) => new RadialPaint(cx, cy, rx, ry, Even(colors));

    static (float, Rgba)[] Even(Rgba[] colors)
    {
        // A lone colour is doubled, since the even spacing below would divide 0 by 0. Three
        // colours land at 0, 0.5 and 1.
        if (colors.Length == 1) return [(0, colors[0]), (1, colors[0])];
        return colors.Select((c, i) => (i / (float)(colors.Length - 1), c)).ToArray();
    }

    /// <summary>
    /// Finds the first stop at or beyond t and mixes it with the one before. With stops at 0, 0.5
    /// and 1, t = 0.75 gives f = 0.5 between the last two. Outside the range the end colours
    /// continue unchanged, and there must be at least one stop.
    /// </summary>
    protected static Rgba Ramp((float t, Rgba c)[] stops, float t)
    {
        if (t <= stops[0].t) return stops[0].c;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].t)
            {
                var (t0, c0) = stops[i - 1];
                var (t1, c1) = stops[i];
                var f = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
                return Colors.Mix(c0, c1, f);
            }
        }
        return stops[^1].c;
    }

    sealed class SolidPaint(Rgba c) : Paint
    {
        public override Rgba At(float x, float y) => c;
    }

    sealed class LinearPaint : Paint
    {
        readonly float x0, y0, dx, dy, inv;
        readonly (float t, Rgba c)[] stops;

        public LinearPaint(float x0, float y0, float x1, float y1, (float, Rgba)[] stops)
        {
            this.x0 = x0; this.y0 = y0; dx = x1 - x0; dy = y1 - y0;
            var len2 = dx * dx + dy * dy;
            // Dividing by the squared length once here spares it per pixel. When both ends
            // coincide, inv is 0, so t is 0 everywhere and the paint is flat instead of dividing
            // by zero.
            inv = len2 > 0 ? 1 / len2 : 0;
            this.stops = stops;
        }

        /// <summary>
        /// Projects the point onto the gradient's axis. From (0, 10) to (0, 30), y = 20 gives 10 *
        /// 20 / 400 = 0.5, and x has no effect.
        /// </summary>
        public override Rgba At(float x, float y) => Ramp(stops, ((x - x0) * dx + (y - y0) * dy) * inv);
    }

    sealed class RadialPaint(float cx, float cy, float rx, float ry, (float, Rgba)[] stops) : Paint
    {
        public override Rgba At(float x, float y)
        {
            // Dividing by each radius turns the oval into a unit circle, so t is 0 at the centre
            // and 1 on the rim.
            float u = (x - cx) / rx, v = (y - cy) / ry;
            return Ramp(stops, MathF.Sqrt(u * u + v * v));
        }
    }
}

/// <summary>
/// A shape as a signed distance in pixels (negative inside) with its bounds. Shapes combine (union,
/// cut, intersect), grow, move and turn, and every edge comes out anti-aliased when filled.
/// </summary>
public abstract class Shape
{
    public abstract Box Bounds { get; }
    public abstract float Distance(float x, float y);

    public static Shape Circle(float cx, float cy, float r) => new Fn(new Box(cx - r, cy - r, cx + r, cy + r),
        (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r);

    /// <summary>
    /// An estimate, not the true distance: the scaled radius k0 is corrected by the length of its
    /// gradient. It is zero on the rim, and with equal radii it reduces to the exact circle
    /// distance.
    /// </summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new Fn(new Box(cx - rx, cy - ry, cx + rx, cy + ry), (x, y) =>
    {
        float u = (x - cx) / rx, v = (y - cy) / ry;
        var k0 = MathF.Sqrt(u * u + v * v);
        // At the centre both k0 and k1 go to zero and the formula would be 0 / 0, so the depth to
        // the nearer rim is returned directly.
        if (k0 < 1e-5f) return -MathF.Min(rx, ry);
        float gu = u / rx, gv = v / ry;
        var k1 = MathF.Sqrt(gu * gu + gv * gv);
        return k0 * (k0 - 1) / k1;
    });

    public static Shape Rect(float x, float y, float w, float h) => RoundRect(x, y, w, h, 0);

    public static Shape RoundRect(float x, float y, float w, float h, float r)
    {
        // hx and hy are the half sizes of the core left after taking r off each side, so r should
        // not exceed half the shorter side or they turn negative.
        float cx = x + w / 2, cy = y + h / 2, hx = w / 2 - r, hy = h / 2 - r;
        return new Fn(new Box(x, y, x + w, y + h), (px, py) =>
        {
            // For a 20 by 10 box at the origin with r = 2, the point (23, 5) has qx = 5 and qy =
            // -3, giving 5 + 0 - 2 = 3 pixels outside. At the centre qx = -8 and qy = -3, giving
            // -3 - 2 = -5.
            float qx = MathF.Abs(px - cx) - hx, qy = MathF.Abs(py - cy) - hy;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        });
    }

    /// <summary>A closed polygon (either winding).</summary>
    public static Shape Polygon(IReadOnlyList<Vector2> points) => new PolygonShape(points.ToArray());

    /// <summary>
    /// Keeps the array it is given, unlike the list overload, which copies. Don't change the array
    /// afterwards, because the bounds are worked out only once.
    /// </summary>
    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>A thick line through the points with round joints and ends.</summary>
    public static Shape Polyline(IReadOnlyList<Vector2> points, float width) => new PolylineShape(points.ToArray(), width / 2);

    public static Shape Line(Vector2 a, Vector2 b, float width) => Polyline([a, b], width);

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up after <paramref name="angleDeg"/>.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points, float angleDeg = 0)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Y grows downwards, so -90 degrees points up. Five tips make ten corners 36 degrees
            // apart, even ones on the outer radius and odd ones on the inner.
            var a = (angleDeg - 90 + i * 180f / points) * MathF.PI / 180;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>A regular polygon (gems, dial ticks).</summary>
    public static Shape Regular(float cx, float cy, float r, int sides, float angleDeg = 0)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            // The first corner points up, so four sides give a diamond standing on its tip, not an
            // upright square.
            var a = (angleDeg - 90 + i * 360f / sides) * MathF.PI / 180;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>
    /// Needs at least one shape, as the bounds start from the first. The nearest shape wins, which
    /// gives the right sign everywhere, though depth inside an overlap can be understated.
    /// </summary>
    public static Shape Union(params Shape[] shapes) => new Fn(shapes.Skip(1).Aggregate(shapes[0].Bounds, (b, s) => b.Union(s.Bounds)), (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s.Distance(x, y));
        return d;
    });

    /// <summary>
    /// The band straddles the edge: with width 4 the edge itself reads -2, and points 2 pixels
    /// inside or outside read 0. That is why the bounds grow by only half the width.
    /// </summary>
    public static Shape Outline(Shape s, float width) => new Fn(s.Bounds.Grow(width / 2), (x, y) => MathF.Abs(s.Distance(x, y)) - width / 2);

    /// <summary>The part of this shape outside <paramref name="cut"/>.</summary>
    public Shape Minus(Shape cut) => new Fn(Bounds, (x, y) => MathF.Max(Distance(x, y), -cut.Distance(x, y)));

    /// <summary>
    /// A point is inside only if both distances are negative, hence the larger one. The result's
    /// bounds are inverted when the two boxes don't meet.
    /// </summary>
    public Shape Intersect(Shape o) => new Fn(Bounds.Intersect(o.Bounds), (x, y) => MathF.Max(Distance(x, y), o.Distance(x, y)));

    /// <summary>Grows the shape by <paramref name="amount"/> pixels (shrinks when negative), rounding corners.</summary>
    public Shape Grow(float amount) => new Fn(Bounds.Grow(Math.Max(0, amount)), (x, y) => Distance(x, y) - amount);

    /// <summary>
    /// Moves the question rather than the shape: the sample point is shifted back and put to the
    /// original.
    /// </summary>
    public Shape Move(float dx, float dy) => new Fn(new Box(Bounds.x0 + dx, Bounds.y0 + dy, Bounds.x1 + dx, Bounds.y1 + dy), (x, y) => Distance(x - dx, y - dy));

    /// <summary>Scales and turns the shape about (cx, cy).</summary>
    public Shape Transform(float cx, float cy, float scale, float angleDeg = 0)
    {
        var a = angleDeg * MathF.PI / 180;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        var b = Bounds;
        Box tb = default;
        // Marks the first corner, because starting the union from the default box would stretch
        // the bounds to the origin.
        bool first = true;
        foreach (var (px, py) in new[] { (b.x0, b.y0), (b.x1, b.y0), (b.x0, b.y1), (b.x1, b.y1) })
        {
            float ox = (px - cx) * scale, oy = (py - cy) * scale;
            float tx = cx + ox * cos - oy * sin, ty = cy + ox * sin + oy * cos;
            var pb = new Box(tx, ty, tx, ty);
            tb = first ? pb : tb.Union(pb);
            first = false;
        }
        return new Fn(tb, (x, y) =>
        {
            float ox = x - cx, oy = y - cy;
            // Undoes the turn and then the scale, so the original shape is asked in its own
            // coordinates. The answer is multiplied by scale to be in pixels again, which needs a
            // positive scale.
            float ux = (ox * cos + oy * sin) / scale, uy = (-ox * sin + oy * cos) / scale;
            return Distance(cx + ux, cy + uy) * scale;
        });
    }

    /// <summary>Stretches the shape about (cx, cy); distances are only approximate when sx and sy differ much.</summary>
    public Shape Stretch(float cx, float cy, float sx, float sy) => new Fn(
        new Box(cx + (Bounds.x0 - cx) * sx, cy + (Bounds.y0 - cy) * sy, cx + (Bounds.x1 - cx) * sx, cy + (Bounds.y1 - cy) * sy),
        (x, y) => Distance(cx + (x - cx) / sx, cy + (y - cy) / sy) * MathF.Min(sx, sy));

    /// <summary>
    /// Carries a ready-made box and a distance function. Nothing checks that they agree, so whoever
    /// builds one must pass bounds that enclose the shape.
    /// </summary>
    sealed class Fn(Box bounds, Func<float, float, float> distance) : Shape
    {
        public override Box Bounds => bounds;
        public override float Distance(float x, float y) => distance(x, y);
    }

    sealed class PolygonShape : Shape
    {
        readonly Vector2[] v;
        readonly Box bounds;

        public PolygonShape(Vector2[] v)
        {
            this.v = v;
            // An empty array throws here, since Min has nothing to work on.
            bounds = new Box(v.Min(p => p.X), v.Min(p => p.Y), v.Max(p => p.X), v.Max(p => p.Y));
        }

        public override Box Bounds => bounds;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var p = new Vector2(x, y);
            var d = Vector2.DistanceSquared(p, v[0]);
            float s = 1;
            // Visits each edge from v[i] to its predecessor v[j], beginning with the edge that
            // closes the outline.
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var ee = Vector2.Dot(e, e);
                // b runs from the nearest point of the edge to p. The clamp keeps that point
                // between the two corners, and the ee test handles repeated points, which form an
                // edge of zero length.
                var b = w - e * (ee > 0 ? Math.Clamp(Vector2.Dot(w, e) / ee, 0, 1) : 0);
                d = MathF.Min(d, Vector2.Dot(b, b));
                // Flips the sign for each edge crossed by a horizontal ray from p, so an odd count
                // means inside. Using >= at one end and < at the other counts a corner shared by
                // two edges once.
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        }
    }

    sealed class PolylineShape : Shape
    {
        readonly Vector2[] v;
        readonly float half;
        readonly Box bounds;

        public PolylineShape(Vector2[] v, float half)
        {
            this.v = v;
            this.half = half;
            // The round ends and joints reach half a width beyond the points, so the box does too.
            bounds = new Box(v.Min(p => p.X) - half, v.Min(p => p.Y) - half, v.Max(p => p.X) + half, v.Max(p => p.Y) + half);
        }

        public override Box Bounds => bounds;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var p = new Vector2(x, y);
            var d = float.MaxValue;
            // One point has no segment to measure and becomes a disc of radius half.
            if (v.Length == 1) return Vector2.Distance(p, v[0]) - half;
            for (int i = 1; i < v.Length; i++)
            {
                var e = v[i] - v[i - 1];
                var w = p - v[i - 1];
                var ee = Vector2.Dot(e, e);
                var b = w - e * (ee > 0 ? Math.Clamp(Vector2.Dot(w, e) / ee, 0, 1) : 0);
                d = MathF.Min(d, b.LengthSquared());
            }
            // The loop compares squared lengths, so a single square root at the end is enough.
            return MathF.Sqrt(d) - half;
        }
    }
}

/// <summary>Builds outlines from straight and curved pieces, flattened to points for <see cref="Shape.Polygon(IReadOnlyList{Vector2})"/>.</summary>
public sealed class PathBuilder
{
    readonly List<Vector2> points = new();
    /// <summary>
    /// The pen position, used as the start of the next curve. It is (0, 0) until the first MoveTo.
    /// </summary>
    Vector2 at;

    public PathBuilder MoveTo(float x, float y)
    {
        at = new Vector2(x, y);
        points.Add(at);
        return this;
    }

    /// <summary>
    /// The same as MoveTo, as all points form one outline: a second MoveTo joins on with a straight
    /// edge and does not begin a new contour.
    /// </summary>
    public PathBuilder LineTo(float x, float y) => MoveTo(x, y);

    public PathBuilder CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y, int steps = 16)
    {
        var p0 = at;
        Vector2 c1 = new(c1x, c1y), c2 = new(c2x, c2y), p1 = new(x, y);
        // Starts at 1 because the curve's first point is already in the list. At i = steps t is
        // exactly 1, so the curve ends on (x, y).
        for (int i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1 - t;
            points.Add(u * u * u * p0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p1);
        }
        at = p1;
        return this;
    }

    public IReadOnlyList<Vector2> Points => points;

    /// <summary>
    /// The points are copied into the shape, so the builder can go on without altering it.
    /// </summary>
    public Shape ToPolygon() => Shape.Polygon(points);
}

public sealed partial class Canvas
{
    /// <summary>
    /// Fades this layer to nothing over the last <paramref name="margin"/> pixels before the picture's border,
    /// so a glow or halo dies out inside its sprite instead of stopping at its edge in a hard rectangle. With an
    /// offset the fade is for where the layer will be drawn, shifted by (<paramref name="offsetX"/>, <paramref name="offsetY"/>).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void FadeToBorder(float margin, int offsetX = 0, int offsetY = 0)
    {
        if (margin <= 0) return;
        for (int y = 0; y < Height; y++)
        {
            var ty = y + offsetY;
            var dy = MathF.Min(ty + 0.5f, Height - ty - 0.5f);
            // Away from the top and bottom only the bands at the two ends need fading.
            int inner0 = Math.Max(0, (int)MathF.Ceiling(margin + 1) - offsetX), inner1 = Math.Min(Width, Width - (int)MathF.Ceiling(margin + 1) - offsetX);
            // True when this row is far enough from the top and bottom, and the untouched middle
            // is not empty.
            bool bandsOnly = dy - 0.5f >= margin && inner0 < inner1;
            for (int x = 0; x < Width; x++)
            {
                // Jumps over the middle: the loop's own x++ then lands on inner1. With margin 10,
                // width 100 and no offset, columns 11 to 88 are skipped.
                if (bandsOnly && x == inner0) { x = inner1 - 1; continue; }
                var tx = x + offsetX;
                // Taking off the half pixel makes the outermost pixel exactly 0, so it vanishes
                // completely.
                var d = MathF.Min(dy, MathF.Min(tx + 0.5f, Width - tx - 0.5f)) - 0.5f;
                if (d >= margin) continue;
                var t = Math.Clamp(d / margin, 0, 1);
                // Smoothstep eases both ends of the fade: t = 0.25 gives about 0.16, and t = 0.5
                // gives 0.5.
                var k = t * t * (3 - 2 * t);
                var i = (y * Width + x) * 4;
                Px[i] *= k; Px[i + 1] *= k; Px[i + 2] *= k; Px[i + 3] *= k;
            }
        }
    }
}
