using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// Polylines as triangles: every stroke, the glow and the jewels are bands of quads offset from the line, their
/// colours and opacities set at the vertices, so a soft edge or a falloff costs a ring of vertices rather than a
/// picture the size of the line's box. Joins are round on the outside of a turn and mitred on the inside, so no
/// band covers a pixel twice (a translucent stroke or the glow would darken or brighten there). A line's quads are
/// worked out when its look or place changes and kept, in parts (a segment, a join, a jewel) with their boxes, so
/// a region drawn again sends only the parts that reach it.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    static readonly Bounds Everywhere = new(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);

    // The window pixels being drawn again: the parts of a line outside them are not sent at all.
    Bounds lineClip = Everywhere;

    // The glow's rings at most this far apart, in blur radii; round joins at most this many radians a step.
    const float GlowRingStep = 0.3f, MaxJoinStep = 0.35f;

    // Soft edges in window pixels: one where the pictures were drawn texel for texel; below or above that size they
    // came through a reduction and a filtered draw, which softened their edges to about one and a half pixels.
    const float Edge = 1, ResampledEdge = 1.5f;

    /// <summary>A line's quads in window pixels, four vertices each, in parts drawn in order.</summary>
    sealed class LineMesh
    {
        public int key;
        public Vector2[] at = new Vector2[256];
        public Color[] colour = new Color[256];
        public int count;
        public readonly List<(int from, int to, Bounds box)> parts = new();
        public Bounds box;
    }

    readonly ConditionalWeakTable<Polyline, LineMesh> lineMeshes = new();

    // The line being built, in the object's units: its points, each segment's direction and left normal, each inner
    // point's turn (the sine, positive to the left) and mitre.
    readonly List<Vector2> linePoints = new(), lineDirs = new(), lineNormals = new(), lineMitres = new();
    readonly List<float> lineTurns = new(), lineLengths = new();
    LineMesh mesh = null!;
    PolylineStyle lineStyle = null!;
    Matrix3x2 lineMatrix;
    float lineUnit, lineEdge;

    void DrawPolyline(Polyline line, Matrix3x2 m, float shade)
    {
        if (line.style == null || line.points.Length < 2) return;
        if (!lineMeshes.TryGetValue(line, out var built))
        {
            built = new LineMesh { key = ~0 };
            lineMeshes.Add(line, built);
        }
        var key = LineKey(line, m, shade);
        if (built.key != key) Build(built, line, m, shade, key);
        if (measuring)
        {
            if (!built.box.IsEmpty) measured = measured.Union(built.box);
            return;
        }
        if (built.count == 0 || !built.box.Touches(lineClip)) return;
        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0, 0);
        foreach (var (from, to, box) in built.parts)
        {
            if (!box.Touches(lineClip)) continue;
            for (int i = from; i < to; i++)
            {
                var c = built.colour[i];
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.Vertex2f(built.at[i].X, built.at[i].Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    int LineKey(Polyline line, Matrix3x2 m, float shade)
    {
        var h = new HashCode();
        h.Add(line.style!.Look);
        foreach (var p in line.points) h.Add(p);
        h.Add(m);
        h.Add(shade);
        h.Add(box);
        return h.ToHashCode();
    }

    void Build(LineMesh target, Polyline line, Matrix3x2 m, float shade, int key)
    {
        target.key = key;
        target.count = 0;
        target.parts.Clear();
        target.box = Bounds.Empty;
        var det = MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21);
        if (det <= 0 || !PrepareLine(line.points)) return;
        mesh = target;
        lineStyle = line.style!;
        lineMatrix = m;
        // Object units per window pixel: the soft edges are so many window pixels wide at any scale.
        var pixels = box.scale * MathF.Sqrt(det);
        lineUnit = 1 / pixels;
        lineEdge = lineUnit * (MathF.Abs(pixels - 1) < 0.01f ? Edge : ResampledEdge);

        int segments = lineDirs.Count;
        // Segments, then joins: parts that never overlap, each drawn glow first, then stroke over stroke.
        for (int part = 0; part < segments + segments - 1; part++)
        {
            int from = mesh.count;
            var glow = lineStyle.Glow;
            var strokes = lineStyle.Strokes;
            if (glow is { } g)
            {
                // Under the first stroke the glow does not show where that stroke covers it whole.
                float inner = strokes.Count > 0 && strokes[0].color.a >= 1 ? MathF.Max(0, strokes[0].width / 2 - lineEdge) : 0;
                var step = MathF.Max(lineUnit, g.radius * GlowRingStep);
                var rings = Math.Max(1, (int)MathF.Ceiling((lineStyle.GlowReach - inner) / step));
                var colour = Shaded(g.color, shade);
                for (int k = 0; k < rings; k++)
                    Band(part, inner + (lineStyle.GlowReach - inner) * k / rings, 0, inner + (lineStyle.GlowReach - inner) * (k + 1) / rings, 0, colour, true);
            }
            for (int s = 0; s < strokes.Count; s++)
            {
                var stroke = strokes[s];
                float half = stroke.width / 2, full = half - lineEdge / 2, edge = half + lineEdge / 2;
                float inner = s + 1 < strokes.Count && strokes[s + 1].color.a >= 1 ? MathF.Max(0, strokes[s + 1].width / 2 - lineEdge) : 0;
                var colour = Shaded(stroke.color, shade);
                if (full > inner)
                {
                    Band(part, inner, 1, full, 1, colour, false);
                    Band(part, full, 1, edge, 0, colour, false);
                }
                else if (edge > inner)
                    // Thinner than its soft edge: what that much of it covers.
                    Band(part, inner, Math.Clamp((edge - inner) / lineEdge, 0, 1), edge, 0, colour, false);
            }
            EndPart(from);
        }
        if (lineStyle.Jewel is { } j)
            for (int i = 1; i + 1 < linePoints.Count; i++)
            {
                int from = mesh.count;
                Jewel(linePoints[i], j, shade);
                EndPart(from);
            }
        mesh = null!;
        lineStyle = null!;
    }

    void EndPart(int from)
    {
        if (mesh.count == from) return;
        var b = Bounds.Empty;
        for (int i = from; i < mesh.count; i++) b = b.Union(new Bounds(mesh.at[i].X, mesh.at[i].Y, mesh.at[i].X, mesh.at[i].Y));
        // The soft edges' last pixel and filtering reach a little past the vertices.
        b = b.Grow(1);
        mesh.parts.Add((from, mesh.count, b));
        mesh.box = mesh.box.Union(b);
    }

    static Rgba Shaded(Rgba c, float shade) => new(c.r * shade, c.g * shade, c.b * shade, c.a);

    static Color Cover(Rgba c, float alpha) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.a * alpha * 255f + 0.5f, 0, 255));

    // Directions, normals, turns and mitres of the line; false when it has no segment.
    bool PrepareLine(Vector2[] pts)
    {
        linePoints.Clear(); lineDirs.Clear(); lineNormals.Clear(); lineMitres.Clear();
        lineTurns.Clear(); lineLengths.Clear();
        // Points on top of each other make no segment.
        foreach (var p in pts)
            if (linePoints.Count == 0 || Vector2.DistanceSquared(p, linePoints[^1]) > 1e-6f) linePoints.Add(p);
        if (linePoints.Count < 2) return false;
        for (int i = 0; i + 1 < linePoints.Count; i++)
        {
            var d = linePoints[i + 1] - linePoints[i];
            var len = d.Length();
            var u = d / len;
            lineDirs.Add(u);
            lineNormals.Add(new Vector2(-u.Y, u.X));
            lineLengths.Add(len);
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
        return true;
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

    // The band between distances d0 and d1 from the line on both sides of one part (a segment, then the joins), at
    // opacities a0 and a1 times the colour's; or, for the glow, at the glow's own opacity at each vertex, with each
    // segment cut into short pieces near its ends, where that changes along the line.
    void Band(int part, float d0, float a0, float d1, float a1, Rgba colour, bool glow)
    {
        int segments = lineDirs.Count;
        for (int side = 0; side < 2; side++)
        {
            float s = side == 0 ? 1 : -1;
            if (part < segments)
            {
                int seg = part;
                Vector2 a = Offset(seg, seg, s, d0), b = Offset(seg, seg, s, d1);
                Vector2 c = Offset(seg + 1, seg, s, d1), e = Offset(seg + 1, seg, s, d0);
                if (!glow)
                {
                    Color c0 = Cover(colour, a0), c1 = Cover(colour, a1);
                    Emit(a, c0, b, c1, c, c1, e, c0);
                    continue;
                }
                var len = lineLengths[seg];
                var radius = lineStyle.Glow!.Value.radius;
                float near = MathF.Min(len / 2, 3 * radius + 1.5f), piece = MathF.Max(lineUnit, radius / 2);
                float t0 = 0;
                while (t0 < len - 1e-3f)
                {
                    var t1 = t0 < near || t0 >= len - near - 1e-3f ? t0 + piece : len - near;
                    t1 = MathF.Min(MathF.Max(t1, t0 + piece), len);
                    float l0 = t0 / len, l1 = t1 / len;
                    EmitGlow(Vector2.Lerp(a, e, l0), Vector2.Lerp(b, c, l0), Vector2.Lerp(b, c, l1), Vector2.Lerp(a, e, l1), colour);
                    t0 = t1;
                }
                continue;
            }
            // Round joins on the outside of each turn.
            int i = part - segments + 1;
            if (!Outside(i, s)) continue;
            Vector2 from = lineNormals[i - 1] * s, to = lineNormals[i] * s;
            var angle = MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to));
            var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(angle) / JoinStep(d1)));
            Color j0 = Cover(colour, a0), j1 = Cover(colour, a1);
            var p = linePoints[i];
            var r0 = from;
            for (int k = 1; k <= steps; k++)
            {
                var r1 = k == steps ? to : Rotate(from, angle * k / steps);
                if (glow) EmitGlow(p + r0 * d0, p + r0 * d1, p + r1 * d1, p + r1 * d0, colour);
                else Emit(p + r0 * d0, j0, p + r0 * d1, j1, p + r1 * d1, j1, p + r1 * d0, j0);
                r0 = r1;
            }
        }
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

    // A jewel at p: the rim's ring with its soft edge, then the shaded disc over it with its own. The disc's rings
    // close in on the gradient's centre, so its brightest point is a vertex and each ray runs down the gradient.
    void Jewel(Vector2 p, LineJewel j, float shade)
    {
        var outer = MathF.Max(j.radius, j.rimRadius);
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Tau / JoinStep(outer)), 12, 64);
        Span<Vector2> ray = stackalloc Vector2[n + 1];
        for (int k = 0; k < n; k++) ray[k] = new Vector2(MathF.Cos(MathF.Tau * k / n), MathF.Sin(MathF.Tau * k / n));
        ray[n] = ray[0];
        float half = lineEdge / 2;
        if (j.rimRadius > j.radius)
        {
            var rim = Shaded(j.rim, shade);
            float from = MathF.Max(0, j.radius - lineEdge), full = j.rimRadius - half;
            Color on = Cover(rim, 1), off = Cover(rim, 0);
            for (int k = 0; k < n; k++)
            {
                if (full > from) Emit(p + ray[k] * from, on, p + ray[k] * full, on, p + ray[k + 1] * full, on, p + ray[k + 1] * from, on);
                Emit(p + ray[k] * full, on, p + ray[k] * (full + lineEdge), off, p + ray[k + 1] * (full + lineEdge), off, p + ray[k + 1] * full, on);
            }
        }
        const int Rings = 5;
        float inner = MathF.Max(0, j.radius - half);
        // The gradient's centre, kept inside the disc.
        var light = j.lightAt.Length() < inner * 0.9f ? j.lightAt : Vector2.Zero;
        for (int ring = 0; ring <= Rings; ring++)
        {
            for (int k = 0; k < n; k++)
            {
                Vector2 a, b, c, e;
                float alpha1 = 1;
                if (ring < Rings)
                {
                    float f0 = (float)ring / Rings, f1 = (float)(ring + 1) / Rings;
                    a = Vector2.Lerp(light, ray[k] * inner, f0); b = Vector2.Lerp(light, ray[k] * inner, f1);
                    c = Vector2.Lerp(light, ray[k + 1] * inner, f1); e = Vector2.Lerp(light, ray[k + 1] * inner, f0);
                }
                else
                {
                    a = ray[k] * inner; b = ray[k] * (j.radius + half); c = ray[k + 1] * (j.radius + half); e = ray[k + 1] * inner;
                    alpha1 = 0;
                }
                Emit(p + a, Shade(j.At(a), shade, 1), p + b, Shade(j.At(b), shade, alpha1), p + c, Shade(j.At(c), shade, alpha1), p + e, Shade(j.At(e), shade, 1));
            }
        }
    }

    static Color Shade(Rgba c, float shade, float alpha) => Cover(Shaded(c, shade), alpha);

    void EmitGlow(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rgba colour)
    {
        var pts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(linePoints);
        Emit(a, Cover(colour, lineStyle.GlowAt(a, pts)), b, Cover(colour, lineStyle.GlowAt(b, pts)),
            c, Cover(colour, lineStyle.GlowAt(c, pts)), d, Cover(colour, lineStyle.GlowAt(d, pts)));
    }

    // One quad of the line in the object's units, its vertices coloured, added to the mesh being built.
    void Emit(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc, Vector2 d, Color cd)
    {
        if (ca.A == 0 && cb.A == 0 && cc.A == 0 && cd.A == 0) return;
        if (mesh.count + 4 > mesh.at.Length)
        {
            Array.Resize(ref mesh.at, mesh.at.Length * 2);
            Array.Resize(ref mesh.colour, mesh.colour.Length * 2);
        }
        var m = lineMatrix;
        int i = mesh.count;
        mesh.at[i] = Px(m, a.X, a.Y); mesh.colour[i] = ca;
        mesh.at[i + 1] = Px(m, b.X, b.Y); mesh.colour[i + 1] = cb;
        mesh.at[i + 2] = Px(m, c.X, c.Y); mesh.colour[i + 2] = cc;
        mesh.at[i + 3] = Px(m, d.X, d.Y); mesh.colour[i + 3] = cd;
        mesh.count += 4;
    }
}
