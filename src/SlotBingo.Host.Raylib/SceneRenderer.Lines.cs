using System.Numerics;
using Raylib_cs;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// Polylines as triangles: every stroke, the glow and the jewels are bands of quads offset from the line, their
/// colours and opacities set at the vertices, so a soft edge or a falloff costs a ring of vertices rather than a
/// picture the size of the line's box. Joins are round on the outside of a turn and mitred on the inside, so no
/// band covers a pixel twice (a translucent stroke or the glow would darken or brighten there).
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    static readonly Bounds Everywhere = new(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);

    // The window pixels being drawn again: the parts of a line outside them are not sent at all.
    Bounds lineClip = Everywhere;

    // The line being drawn, in the object's units: its points, each segment's direction and left normal, each
    // inner point's turn (the sine, positive to the left) and mitre, and which segments reach the pixels drawn.
    readonly List<Vector2> linePoints = new(), lineDirs = new(), lineNormals = new(), lineMitres = new();
    readonly List<float> lineTurns = new(), lineLengths = new();
    readonly List<bool> lineShown = new();
    Matrix3x2 lineMatrix;
    float lineUnit;

    // The glow's rings at most this far apart, in blur radii; a stroke's round joins at most this many radians a step.
    const float GlowRingStep = 0.3f, MaxJoinStep = 0.35f;

    void DrawPolyline(Polyline line, Matrix3x2 m, float shade)
    {
        var style = line.style;
        var pts = line.points;
        if (style == null || pts.Length < 2) return;
        var det = MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21);
        if (det <= 0) return;
        lineMatrix = m;
        // Object units per window pixel: the soft edges are one window pixel wide at any scale.
        lineUnit = 1 / (box.scale * MathF.Sqrt(det));
        var reach = style.Reach + lineUnit;
        if (measuring)
        {
            var b = LineBox(pts, 0, pts.Length - 1, reach);
            Measure(Px(m, b.x0, b.y0), Px(m, b.x0, b.y1), Px(m, b.x1, b.y1), Px(m, b.x1, b.y0));
            return;
        }
        if (!PrepareLine(pts, reach)) return;

        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0, 0);
        var strokes = style.Strokes;
        if (style.Glow is { } g)
        {
            // Under the first stroke the glow does not show where that stroke covers it whole.
            float from = strokes.Count > 0 && strokes[0].color.a >= 1 ? MathF.Max(0, strokes[0].width / 2 - lineUnit) : 0;
            var step = MathF.Max(lineUnit, g.radius * GlowRingStep);
            var rings = Math.Max(1, (int)MathF.Ceiling((style.GlowReach - from) / step));
            var colour = Shaded(g.color, shade);
            for (int k = 0; k < rings; k++)
            {
                float d0 = from + (style.GlowReach - from) * k / rings, d1 = from + (style.GlowReach - from) * (k + 1) / rings;
                Band(d0, style.GlowAlpha(d0), d1, style.GlowAlpha(d1), colour, g.cutEnds ? style : null);
            }
        }
        for (int s = 0; s < strokes.Count; s++)
        {
            var stroke = strokes[s];
            float half = stroke.width / 2, full = half - lineUnit / 2, edge = half + lineUnit / 2;
            float from = s + 1 < strokes.Count && strokes[s + 1].color.a >= 1 ? MathF.Max(0, strokes[s + 1].width / 2 - lineUnit) : 0;
            var colour = Shaded(stroke.color, shade);
            if (full > from)
            {
                Band(from, 1, full, 1, colour, null);
                Band(full, 1, edge, 0, colour, null);
            }
            else if (edge > from)
                // Thinner than a pixel: what a pixel's worth of it covers.
                Band(from, Math.Clamp((edge - from) / lineUnit, 0, 1), edge, 0, colour, null);
        }
        if (style.Jewel is { } j)
            for (int i = 1; i + 1 < linePoints.Count; i++)
                if (lineShown[i - 1] || lineShown[i]) Jewel(linePoints[i], j, shade);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static Rgba Shaded(Rgba c, float shade) => new(c.r * shade, c.g * shade, c.b * shade, c.a);

    static Color Cover(Rgba c, float alpha) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.a * alpha * 255f + 0.5f, 0, 255));

    // The box of points from..to grown by `grow`, in the object's units.
    static Bounds LineBox(Vector2[] pts, int from, int to, float grow)
    {
        var b = Bounds.Empty;
        for (int i = from; i <= to; i++) b = b.Union(new Bounds(pts[i].X, pts[i].Y, pts[i].X, pts[i].Y));
        return b.Grow(grow);
    }

    Bounds WindowBox(Bounds b)
    {
        var m = lineMatrix;
        Vector2 a = Px(m, b.x0, b.y0), c = Px(m, b.x0, b.y1), d = Px(m, b.x1, b.y1), e = Px(m, b.x1, b.y0);
        return new Bounds(MathF.Min(MathF.Min(a.X, c.X), MathF.Min(d.X, e.X)), MathF.Min(MathF.Min(a.Y, c.Y), MathF.Min(d.Y, e.Y)),
            MathF.Max(MathF.Max(a.X, c.X), MathF.Max(d.X, e.X)), MathF.Max(MathF.Max(a.Y, c.Y), MathF.Max(d.Y, e.Y)));
    }

    // Directions, normals, turns and mitres of the line; false when no segment reaches the pixels being drawn.
    bool PrepareLine(Vector2[] pts, float reach)
    {
        linePoints.Clear(); lineDirs.Clear(); lineNormals.Clear(); lineMitres.Clear();
        lineTurns.Clear(); lineLengths.Clear(); lineShown.Clear();
        // Points on top of each other make no segment.
        foreach (var p in pts)
            if (linePoints.Count == 0 || Vector2.DistanceSquared(p, linePoints[^1]) > 1e-6f) linePoints.Add(p);
        if (linePoints.Count < 2) return false;
        bool any = false;
        for (int i = 0; i + 1 < linePoints.Count; i++)
        {
            var d = linePoints[i + 1] - linePoints[i];
            var len = d.Length();
            var u = d / len;
            lineDirs.Add(u);
            lineNormals.Add(new Vector2(-u.Y, u.X));
            lineLengths.Add(len);
            var shown = WindowBox(new Bounds(MathF.Min(linePoints[i].X, linePoints[i + 1].X), MathF.Min(linePoints[i].Y, linePoints[i + 1].Y),
                MathF.Max(linePoints[i].X, linePoints[i + 1].X), MathF.Max(linePoints[i].Y, linePoints[i + 1].Y)).Grow(reach)).Touches(lineClip);
            lineShown.Add(shown);
            any |= shown;
        }
        // Joins at the inner points (index i - 1 for point i).
        for (int i = 1; i + 1 < linePoints.Count; i++)
        {
            Vector2 u0 = lineDirs[i - 1], u1 = lineDirs[i], n0 = lineNormals[i - 1], n1 = lineNormals[i];
            lineTurns.Add(u0.X * u1.Y - u0.Y * u1.X);
            // Where the two offset edges on the inside of the turn meet; a turn right back on itself has none.
            var k = 1 + Vector2.Dot(n0, n1);
            lineMitres.Add(k > 0.05f ? (n0 + n1) / k : n1);
        }
        return any;
    }

    // Whether side s (+1 left, -1 right) is the outside of the turn at inner point i (round there) rather than the inside (mitred).
    bool Outside(int i, float s) => s * lineTurns[i - 1] < -1e-5f;

    // Where the band edge at distance d on side s leaves point i along segment seg (seg is i - 1 or i).
    Vector2 Offset(int i, int seg, float s, float d)
    {
        var p = linePoints[i];
        if (i == 0 || i == linePoints.Count - 1 || Outside(i, s)) return p + lineNormals[seg] * (s * d);
        return p + lineMitres[i - 1] * (s * d);
    }

    // The band between distances d0 and d1 from the line on both sides, at opacities a0 and a1 times the colour's;
    // with `ends`, the glow's share left near each end of the line.
    void Band(float d0, float a0, float d1, float a1, Rgba colour, PolylineStyle? ends)
    {
        int last = lineDirs.Count - 1;
        for (int side = 0; side < 2; side++)
        {
            float s = side == 0 ? 1 : -1;
            for (int seg = 0; seg <= last; seg++)
            {
                if (!lineShown[seg]) continue;
                Vector2 a = Offset(seg, seg, s, d0), b = Offset(seg, seg, s, d1);
                Vector2 c = Offset(seg + 1, seg, s, d1), e = Offset(seg + 1, seg, s, d0);
                if (ends == null || (seg != 0 && seg != last))
                {
                    Color c0 = Cover(colour, a0), c1 = Cover(colour, a1);
                    Emit(a, c0, b, c1, c, c1, e, c0);
                    continue;
                }
                // Along an end segment: pieces half a blur radius long near the cut end, one piece for the rest.
                var len = lineLengths[seg];
                var radius = ends.Glow!.Value.radius;
                float reachIn = MathF.Min(seg == last && seg == 0 ? len / 2 : len, 3 * radius + 1.5f), piece = MathF.Max(lineUnit, radius / 2);
                float t0 = 0;
                while (t0 < len)
                {
                    bool nearStart = seg == 0 && t0 < reachIn, nearEnd = seg == last && t0 >= len - reachIn - 1e-3f;
                    var t1 = nearStart || nearEnd ? t0 + piece : seg == last ? len - reachIn : len;
                    if (t1 <= t0) t1 = t0 + piece;
                    t1 = MathF.Min(t1, len);
                    float f0 = EndShare(ends, seg, last, t0, len), f1 = EndShare(ends, seg, last, t1, len);
                    float l0 = t0 / len, l1 = t1 / len;
                    Emit(Vector2.Lerp(a, e, l0), Cover(colour, a0 * f0), Vector2.Lerp(b, c, l0), Cover(colour, a1 * f0),
                        Vector2.Lerp(b, c, l1), Cover(colour, a1 * f1), Vector2.Lerp(a, e, l1), Cover(colour, a0 * f1));
                    t0 = t1;
                }
            }
            // Round joins on the outside of each turn.
            for (int i = 1; i < last + 1; i++)
            {
                if (!Outside(i, s) || !(lineShown[i - 1] || lineShown[i])) continue;
                Vector2 from = lineNormals[i - 1] * s, to = lineNormals[i] * s;
                var angle = MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to));
                var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(angle) / JoinStep(d1)));
                Color c0 = Cover(colour, a0), c1 = Cover(colour, a1);
                var p = linePoints[i];
                var r0 = from;
                for (int k = 1; k <= steps; k++)
                {
                    var r1 = k == steps ? to : Rotate(from, angle * k / steps);
                    Emit(p + r0 * d0, c0, p + r0 * d1, c1, p + r1 * d1, c1, p + r1 * d0, c0);
                    r0 = r1;
                }
            }
        }
    }

    static float EndShare(PolylineStyle glow, int seg, int last, float t, float len)
    {
        float f = 1;
        if (seg == 0) f *= glow.GlowEnd(t);
        if (seg == last) f *= glow.GlowEnd(len - t);
        return f;
    }

    // An arc of this radius (object units) is flat to a quarter of a window pixel in steps of this angle.
    float JoinStep(float radius)
    {
        var px = radius / lineUnit;
        return px <= 0.25f ? MaxJoinStep : MathF.Min(MaxJoinStep, 2 * MathF.Acos(1 - 0.25f / px));
    }

    static Vector2 Rotate(Vector2 v, float a)
    {
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    // A jewel at p: the rim's ring with its soft edge, then the shaded disc over it with its own.
    void Jewel(Vector2 p, LineJewel j, float shade)
    {
        var outer = MathF.Max(j.radius, j.rimRadius);
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Tau / JoinStep(outer)), 12, 64);
        Span<Vector2> ray = stackalloc Vector2[n + 1];
        for (int k = 0; k < n; k++) ray[k] = new Vector2(MathF.Cos(MathF.Tau * k / n), MathF.Sin(MathF.Tau * k / n));
        ray[n] = ray[0];
        float half = lineUnit / 2;
        if (j.rimRadius > j.radius)
        {
            var rim = Shaded(j.rim, shade);
            float from = MathF.Max(0, j.radius - lineUnit), full = j.rimRadius - half;
            Color on = Cover(rim, 1), off = Cover(rim, 0);
            for (int k = 0; k < n; k++)
            {
                if (full > from) Emit(p + ray[k] * from, on, p + ray[k] * full, on, p + ray[k + 1] * full, on, p + ray[k + 1] * from, on);
                Emit(p + ray[k] * full, on, p + ray[k] * (full + lineUnit), off, p + ray[k + 1] * (full + lineUnit), off, p + ray[k + 1] * full, on);
            }
        }
        // The disc in rings, each vertex coloured from the gradient at its place, the last ring fading out.
        const int Rings = 4;
        float inner = MathF.Max(0, j.radius - half);
        for (int ring = 0; ring <= Rings; ring++)
        {
            float r0 = ring == Rings ? inner : inner * ring / Rings, r1 = ring == Rings ? j.radius + half : inner * (ring + 1) / Rings;
            float alpha1 = ring == Rings ? 0 : 1;
            for (int k = 0; k < n; k++)
            {
                Vector2 a = ray[k] * r0, b = ray[k] * r1, c = ray[k + 1] * r1, e = ray[k + 1] * r0;
                Emit(p + a, Shade(j.At(a), shade, 1), p + b, Shade(j.At(b), shade, alpha1), p + c, Shade(j.At(c), shade, alpha1), p + e, Shade(j.At(e), shade, 1));
            }
        }
    }

    static Color Shade(Rgba c, float shade, float alpha) => Cover(Shaded(c, shade), alpha);

    // One quad of the line in the object's units, its vertices coloured; inside Begin(Quads) on the white texture.
    void Emit(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc, Vector2 d, Color cd)
    {
        if (ca.A == 0 && cb.A == 0 && cc.A == 0 && cd.A == 0) return;
        var m = lineMatrix;
        Vector2 wa = Px(m, a.X, a.Y), wb = Px(m, b.X, b.Y), wc = Px(m, c.X, c.Y), wd = Px(m, d.X, d.Y);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.Vertex2f(wa.X, wa.Y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.Vertex2f(wb.X, wb.Y);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Rlgl.Vertex2f(wc.X, wc.Y);
        Rlgl.Color4ub(cd.R, cd.G, cd.B, cd.A); Rlgl.Vertex2f(wd.X, wd.Y);
    }
}
