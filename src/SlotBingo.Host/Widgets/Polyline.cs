using System.Numerics;

namespace SlotBingo.Host.Widgets;

/// <summary>
/// A line through <see cref="points"/> drawn by the window as triangles in its <see cref="style"/>: a glow,
/// nested strokes with round joins and a one-pixel soft edge, jewels on the points between the ends. Points are
/// in the object's own units, from its centre with y up, as its rectangle is; the ends are cut square, so a line
/// drawn across a rectangle from edge to edge stops at the edges. Nothing is drawn without a style.
/// </summary>
public sealed class Polyline : Component
{
    public Vector2[] points = [];
    public PolylineStyle? style;
}

/// <summary>One stroke of a line: its whole width in the object's units and its colour.</summary>
public readonly record struct LineStroke(float width, Rgba color);

/// <summary>
/// Light around a line as a painter makes it: a band <paramref name="width"/> wide in <paramref name="color"/>,
/// blurred by three passes of a box blur of <paramref name="radius"/>, its opacity times <paramref name="strength"/>.
/// With <paramref name="cutEnds"/> it fades to half at the line's ends, as a blurred picture does at its edges.
/// </summary>
public readonly record struct LineGlow(Rgba color, float width, float radius, float strength, bool cutEnds = true);

/// <summary>
/// A round jewel on each point between a line's ends: a rim of <paramref name="rimRadius"/> in <paramref name="rim"/>,
/// then a disc of <paramref name="radius"/> shaded by a round gradient from <paramref name="light"/> through
/// <paramref name="mid"/> to <paramref name="edge"/>, centred at <paramref name="lightAt"/> from the jewel's centre
/// (y up) and reaching <paramref name="spread"/> from there.
/// </summary>
public readonly record struct LineJewel(float radius, float rimRadius, Rgba rim, Rgba light, Rgba mid, Rgba edge, Vector2 lightAt, float spread)
{
    /// <summary>The gradient's colour at <paramref name="p"/> from the jewel's centre.</summary>
    public Rgba At(Vector2 p)
    {
        var t = Vector2.Distance(p, lightAt) / spread;
        return t <= 0.5f ? Mix(light, mid, t * 2) : Mix(mid, edge, MathF.Min(1, t * 2 - 1));
    }

    static Rgba Mix(Rgba a, Rgba b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}

/// <summary>
/// How a <see cref="Polyline"/> looks: a glow under everything, strokes drawn over it in order (the widest
/// first), jewels on top. Made once and shared, as a picture is: it cannot change, so its hash for the window's
/// signature and the glow's falloff are worked out when it is made.
/// </summary>
public sealed class PolylineStyle
{
    // The glow's falloff is kept at this step (object units) from the line's middle outwards.
    const float Step = 0.25f;
    readonly float[] glowBand = [], glowShare = [], glowCut = [];
    readonly float sigma;

    public PolylineStyle(IReadOnlyList<LineStroke> strokes, LineGlow? glow = null, LineJewel? jewel = null)
    {
        Strokes = strokes.ToArray();
        Glow = glow;
        Jewel = jewel;
        float reach = 0;
        foreach (var s in Strokes) reach = MathF.Max(reach, s.width / 2);
        if (glow is { } g)
        {
            (glowBand, glowShare, glowCut) = Falloff(g);
            GlowReach = (glowBand.Length - 1) * Step;
            reach = MathF.Max(reach, GlowReach);
            // Each pass of a box 2r + 1 wide adds ((2r + 1)^2 - 1) / 12 to the variance.
            var w = 2 * MathF.Max(0, g.radius) + 1;
            sigma = MathF.Sqrt(MathF.Max(0.01f, 3 * (w * w - 1) / 12));
        }
        if (jewel is { } j) reach = MathF.Max(reach, MathF.Max(j.radius, j.rimRadius));
        Reach = reach;
        var h = new HashCode();
        foreach (var s in Strokes) h.Add(s);
        h.Add(glow);
        h.Add(jewel);
        Look = h.ToHashCode();
    }

    public IReadOnlyList<LineStroke> Strokes { get; }
    public LineGlow? Glow { get; }
    public LineJewel? Jewel { get; }

    /// <summary>How far from the line's middle anything is drawn (without the soft edge), in the object's units.</summary>
    public float Reach { get; }

    /// <summary>How far from the line's middle the glow reaches, in the object's units; 0 without a glow.</summary>
    public float GlowReach { get; }

    /// <summary>A hash of the look, the same for two styles that draw alike.</summary>
    public int Look { get; }

    /// <summary>
    /// The glow's opacity at <paramref name="q"/> around the line through <paramref name="points"/>, as the painted
    /// blur of the line's core gives it: each segment's band blurred across and along (so a cut end keeps half, and
    /// the inside of a turn, lit from both segments, more than the outside), with the round join's wedge on the
    /// outside of each turn added and the two bands' overlap on the inside taken once.
    /// </summary>
    public float GlowAt(Vector2 q, ReadOnlySpan<Vector2> points)
    {
        if (Glow is not { } g || points.Length < 2) return 0;
        float sum = 0, half = g.width / 2;
        int last = points.Length - 2;
        for (int i = 0; i <= last; i++)
        {
            var d = points[i + 1] - points[i];
            var len = d.Length();
            if (len <= 1e-4f) continue;
            var u = d / len;
            var v = q - points[i];
            var across = MathF.Abs(v.X * u.Y - v.Y * u.X);
            if (across >= GlowReach) continue;
            var along = Vector2.Dot(v, u);
            // The share of the blur that falls on the segment: at a join the next segment's begins, a cut end keeps
            // what a picture's edge left of each blur pass, an uncut end runs on past its point.
            float lower = i > 0 ? Share(along) : g.cutEnds ? Sample(glowCut, along, 1) : 1;
            float upper = i < last ? Share(len - along) : g.cutEnds ? Sample(glowCut, len - along, 1) : 1;
            sum += Sample(glowBand, across, 0) * (lower + upper - 1);
        }
        // At each turn: the round join's wedge outside, the bands' overlap inside, each as a small patch of the core
        // blurred by the (nearly round) kernel.
        float k2 = 1 / (2 * MathF.PI * sigma * sigma), reach2 = 12 * sigma * sigma;
        for (int i = 1; i <= last; i++)
        {
            var p = points[i];
            if (Vector2.DistanceSquared(q, p) > reach2 + 4 * half * half) continue;
            Vector2 a = points[i] - points[i - 1], b = points[i + 1] - points[i];
            if (a.LengthSquared() <= 1e-8f || b.LengthSquared() <= 1e-8f) continue;
            a = Vector2.Normalize(a);
            b = Vector2.Normalize(b);
            var turn = MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b));
            var t = MathF.Abs(turn);
            if (t < 1e-3f || t > 3) continue;
            // The inside of the turn, towards which both bands bend.
            var inside = Vector2.Normalize(b - a);
            float wedge = half * half * t / 2, overlap = half * half * MathF.Tan(t / 2);
            float wedgeAt = 4 * half * MathF.Sin(t / 2) / (3 * t), overlapAt = half * (MathF.Cos(t / 2) + 1 / MathF.Cos(t / 2)) / 3;
            sum += wedge * k2 * MathF.Exp(-Vector2.DistanceSquared(q, p - inside * wedgeAt) / (2 * sigma * sigma));
            sum -= overlap * k2 * MathF.Exp(-Vector2.DistanceSquared(q, p + inside * overlapAt) / (2 * sigma * sigma));
        }
        return Math.Clamp(sum * g.strength * g.color.a, 0, 1);
    }

    // The share of the along-line blur at or behind t: half at 0.
    float Share(float t) => t >= 0 ? Sample(glowShare, t, 1) : 1 - Sample(glowShare, -t, 1);

    static float Sample(float[] table, float d, float beyond)
    {
        if (table.Length == 0) return beyond;
        var x = MathF.Abs(d) / Step;
        int i = (int)x;
        if (i >= table.Length - 1) return i == table.Length - 1 ? table[i] + (beyond - table[i]) * (x - i) : beyond;
        return table[i] + (table[i + 1] - table[i]) * (x - i);
    }

    // The band's cover across the line (its soft edge one unit wide, as a painted one) through three box blurs of
    // 2r + 1 units; the cumulative blur kernel along it; and what is left of the blur inside a picture's edge that
    // cuts the line, where each pass loses what it spread past the edge. All settle within the table.
    static (float[] band, float[] share, float[] cut) Falloff(LineGlow g)
    {
        float half = g.width / 2, r = MathF.Max(0, g.radius);
        // An odd count of samples keeps the blur centred.
        var box = Math.Max(1, (int)MathF.Round((2 * r + 1) / Step)) | 1;
        int n = (int)MathF.Ceiling((half + 0.5f + 3 * (r + 0.5f)) / Step) + 2;
        // Samples from -n to n steps.
        var band = new float[2 * n + 1];
        for (int i = 0; i < band.Length; i++) band[i] = Math.Clamp(half + 0.5f - MathF.Abs((i - n) * Step), 0, 1);
        var kernel = new float[2 * n + 1];
        kernel[n] = 1;
        // Long enough past the table that its own far end does not reach back.
        var cut = new float[4 * n + 1];
        for (int i = n; i < cut.Length; i++) cut[i] = 1;
        for (int pass = 0; pass < 3; pass++)
        {
            band = Box(band, box);
            kernel = Box(kernel, box);
            cut = Box(cut, box);
            Array.Clear(cut, 0, n);
        }
        var across = band[n..];
        var share = new float[n + 1];
        float sum = 0, total = kernel.Sum();
        for (int i = 0; i < n; i++) sum += kernel[i];
        for (int i = 0; i <= n; i++)
        {
            sum += kernel[n + i];
            share[i] = MathF.Min(1, (sum - kernel[n + i] / 2) / total);
        }
        return (across, share, cut[n..(2 * n + 1)]);
    }

    static float[] Box(float[] v, int width)
    {
        var o = new float[v.Length];
        int lo = width / 2, hi = lo;
        for (int i = 0; i < v.Length; i++)
        {
            float s = 0;
            for (int k = i - lo; k <= i + hi; k++)
                if (k >= 0 && k < v.Length) s += v[k];
            o[i] = s / width;
        }
        return o;
    }
}
