using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Image = SlotBingo.Host.Widgets.Image;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// Draws a scene's shown objects in drawing order: panels, images, texts and polylines through each object's
/// full world transform (position, rotation, scale of every parent), onto a work area placed by a
/// <see cref="Letterbox"/>. Every shape becomes textured quads in one batch, so only texture changes
/// (atlas pages, font pages) split the draw calls. Needs an open window.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    // A held button shows pressed: slightly smaller and darker, with everything on it.
    const float HeldScale = 0.95f, HeldShade = 0.8f;
    const int CornerSegments = 8;

    readonly FontSet fonts;
    readonly SpriteAtlas atlas;
    readonly uint whiteTexture;
    Letterbox box;
    readonly List<Vector2> outer = new(), inner = new();

    internal SpriteAtlas Atlas => atlas;
    internal FontSet Fonts => fonts;

    public SceneRenderer(FontSet fonts, SpriteAtlas atlas)
    {
        this.fonts = fonts;
        this.atlas = atlas;
        whiteTexture = Rlgl.GetTextureIdDefault();
    }

    /// <summary>Draws the scene on the work area at <paramref name="target"/>; with <paramref name="clip"/> nothing lands on the bars.</summary>
    public void Draw(Scene scene, Letterbox target, bool clip)
    {
        box = target;
        atlas.NextFrame();
        Rlgl.DisableBackfaceCulling(); // mirrored objects (negative scale) keep their faces
        if (clip) R.BeginScissorMode((int)MathF.Round(box.left), (int)MathF.Round(box.top), (int)MathF.Round(box.Width), (int)MathF.Round(box.Height));
        DrawObjects(scene);
        Rlgl.DrawRenderBatchActive();
        if (clip) R.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    readonly List<SceneObject> order = new();

    void DrawObjects(Scene scene, bool walked = false)
    {
        if (!walked) scene.DrawOrder(order);
        foreach (var o in order)
        {
            var (m, shade) = Placement(o);
            DrawComponents(o, m, shade);
        }
    }

    static (Matrix3x2 m, float shade) Placement(SceneObject o)
    {
        var m = o.WorldMatrix;
        if (HeldAncestor(o) is not { } held) return (m, 1);
        return (m * Matrix3x2.CreateScale(HeldScale, held.WorldPosition), HeldShade);
    }

    void DrawComponents(SceneObject o, Matrix3x2 m, float shade)
    {
        var components = o.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            var c = components[ci];
            switch (c)
            {
                case Panel p: DrawPanel(o, p, m, shade); break;
                case Image i: DrawImage(o, i, m, shade); break;
                case Text t: DrawText(o, t, m, shade); break;
                case Polyline l: DrawPolyline(l, m, shade); break;
            }
        }
    }

    // ---- the cached layer: the window's picture kept between frames, drawn again only where it changed

    RenderTexture2D layer;
    Letterbox layerBox;
    bool blit;
    // What each object drew last frame (a hash of how it draws, and where in window pixels), and this frame's.
    Dictionary<SceneObject, (int look, Bounds at)> drawnBefore = new(), drawnNow = new();
    readonly List<Bounds> dirty = new();
    bool measuring;
    Bounds measured;
    const int MaxRegions = 4;

    /// <summary>A rectangle of window pixels; empty when <see cref="x0"/> is not left of <see cref="x1"/>.</summary>
    internal readonly record struct Bounds(float x0, float y0, float x1, float y1)
    {
        public static readonly Bounds Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        public bool IsEmpty => x0 >= x1 || y0 >= y1;
        public Bounds Union(Bounds o) => new(MathF.Min(x0, o.x0), MathF.Min(y0, o.y0), MathF.Max(x1, o.x1), MathF.Max(y1, o.y1));
        public Bounds Grow(float d) => new(x0 - d, y0 - d, x1 + d, y1 + d);
        public Bounds Clip(Bounds o) => new(MathF.Max(x0, o.x0), MathF.Max(y0, o.y0), MathF.Min(x1, o.x1), MathF.Min(y1, o.y1));
        public bool Touches(Bounds o) => x0 <= o.x1 && o.x0 <= x1 && y0 <= o.y1 && o.y0 <= y1;
        public float Area => IsEmpty ? 0 : (x1 - x0) * (y1 - y0);
        public bool Holds(Bounds o) => x0 <= o.x0 && y0 <= o.y0 && o.x1 <= x1 && o.y1 <= y1;
        public Bounds Offset(float dx, float dy) => new(x0 + dx, y0 + dy, x1 + dx, y1 + dy);
    }

    /// <summary>Window pixels drawn again in the last <see cref="DrawCached"/>, for the figures.</summary>
    internal float RedrawnArea { get; private set; }

    /// <summary>
    /// Draws the scene into the window of <paramref name="width"/> x <paramref name="height"/> pixels through a
    /// layer of that size kept between frames: only the regions where an object changed how or where it draws
    /// (or appeared, or went) are cleared and drawn again, every object that reaches them in drawing order, and
    /// the layer is then put on the window whole and opaque (it covers the bars too: the window needs no clearing
    /// first). A spinning reel then costs its own area, not the window's many times over. With
    /// <paramref name="full"/>, or after the window or the work area changed, all of it is drawn. Must be called
    /// inside BeginDrawing.
    /// </summary>
    public void DrawCached(Scene scene, Letterbox target, int width, int height, Color bars, bool full)
    {
        if (layer.Id == 0 || layer.Texture.Width != width || layer.Texture.Height != height)
        {
            ReleaseLayer();
            blit = LayerTexture.CanBlit;
            layer = NewLayer(width, height);
            full = true;
        }
        if (target != layerBox) full = true;
        layerBox = target;
        box = target;
        atlas.NextFrame();
        var work = new Bounds(MathF.Round(box.left), MathF.Round(box.top), MathF.Round(box.left + box.Width), MathF.Round(box.top + box.Height));
        var window = new Bounds(0, 0, width, height);

        // What changed: every object's look against the last frame's.
        dirty.Clear();
        drawn.Clear();
        prefixLooks.Clear();
        int previous = 0, prefix = 0, firstChanged = -1;
        scene.DrawOrder(order);
        foreach (var o in order)
        {
            if (!Draws(o)) continue;
            var (m, shade) = Placement(o);
            var look = Look(o, m, shade, previous);
            previous = RuntimeHelpers.GetHashCode(o);
            prefix = HashCode.Combine(prefix, look);
            prefixLooks.Add(prefix);
            drawn.Add(o);
            if (firstChanged < 0 && !(drawnBefore.TryGetValue(o, out var before) && before.look == look)) firstChanged = drawn.Count - 1;
            measuring = true;
            measured = Bounds.Empty;
            DrawComponents(o, m, shade);
            measuring = false;
            // Filtering and the soft edges reach a pixel or two past the quads.
            var at = measured.IsEmpty ? Bounds.Empty : measured.Grow(2).Clip(work);
            drawnNow[o] = (look, at);
            if (full) continue;
            if (drawnBefore.Remove(o, out var was))
            {
                if (was.look == look) continue;
                AddDirty(was.at);
            }
            AddDirty(at);
        }
        foreach (var (_, was) in drawnBefore) AddDirty(was.at);
        drawnBefore.Clear();
        (drawnBefore, drawnNow) = (drawnNow, drawnBefore);
        if (firstChanged < 0) firstChanged = drawn.Count;
        int still = 0;
        if (full) ReleaseUnderlay();
        else still = Underlay(firstChanged, window, bars);

        RedrawnArea = 0;
        foreach (var d in dirty) RedrawnArea += d.Area;
        if (full) RedrawnArea = width * height;
        if (full || dirty.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            R.BeginTextureMode(layer);
            // The layer keeps its rows from the top, as the window does (see LayerTexture).
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, width, 0, height, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableBackfaceCulling();
            Rlgl.EnableScissorTest();
            if (full)
            {
                dirty.Clear();
                Scissor(window);
                R.ClearBackground(bars);
                dirty.Add(work);
            }
            foreach (var region in dirty)
            {
                var r = new Bounds(MathF.Floor(region.x0), MathF.Floor(region.y0), MathF.Ceiling(region.x1), MathF.Ceiling(region.y1)).Clip(window);
                if (r.IsEmpty) continue;
                int from = 0;
                if (still > 0 && underlayAt.Holds(r))
                {
                    // What lies still under the motion comes back as a copy; only what is above it is drawn.
                    Rlgl.DisableScissorTest();
                    LayerTexture.Copy(underlay.Id, r.Offset(-underlayAt.x0, -underlayAt.y0), layer.Id, r);
                    Rlgl.EnableScissorTest();
                    Scissor(r);
                    from = still;
                }
                else
                {
                    if (still > 0) underlayWanted = underlayWanted.Union(r);
                    Scissor(r);
                    R.ClearBackground(bars);
                }
                DrawReaching(r, from, drawn.Count);
            }
            lineClip = Everywhere;
            Rlgl.DisableScissorTest();
            Rlgl.EnableBackfaceCulling();
            R.EndTextureMode();
        }

        // On screen as it is: no blending, one opaque copy of the window's pixels.
        Rlgl.DrawRenderBatchActive();
        if (blit)
        {
            LayerTexture.ToWindow(layer.Id, width, height);
            return;
        }
        Rlgl.DisableColorBlend();
        R.DrawTexturePro(layer.Texture, new Rectangle(0, 0, width, height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // In the layer's rows from the top.
    static void Scissor(Bounds r) =>
        Rlgl.Scissor((int)r.x0, (int)r.y0, (int)(r.x1 - r.x0), (int)(r.y1 - r.y0));

    // Only what reaches the region: the rest would be cut away by the scissor after all its work.
    void DrawReaching(Bounds r, int from, int to)
    {
        lineClip = r;
        for (int i = from; i < to; i++)
        {
            var o = drawn[i];
            if (!drawnBefore.TryGetValue(o, out var now) || !now.at.Touches(r)) continue;
            var (m, shade) = Placement(o);
            DrawComponents(o, m, shade);
        }
        Rlgl.DrawRenderBatchActive();
    }

    // ---- the underlay: what lies still under a motion (a breathing button over the background), drawn once

    RenderTexture2D underlay;
    // Where it lies in window pixels (whole pixels), how many of the drawn objects it holds, and their looks.
    Bounds underlayAt, underlayWanted = Bounds.Empty;
    int underlayCount, underlayLooks, lastFirstChanged = -1;
    readonly List<SceneObject> drawn = new();
    readonly List<int> prefixLooks = new();

    /// <summary>
    /// How many of this frame's drawn objects, from the first, the underlay holds as they are now (0: none). It is
    /// made when the same motion goes on for a second frame, of the objects below the first that moves, over the
    /// regions being drawn again, and let go when any of those objects changes: a region is then put back by
    /// copying it from the underlay, and only the moving objects and what is above them are drawn over it.
    /// </summary>
    int Underlay(int firstChanged, Bounds window, Color bars)
    {
        bool holds = underlay.Id != 0 && underlayCount <= firstChanged && underlayCount <= prefixLooks.Count
            && prefixLooks[underlayCount - 1] == underlayLooks;
        bool again = firstChanged == lastFirstChanged;
        lastFirstChanged = firstChanged;
        if (holds && underlayWanted.IsEmpty) return underlayCount;
        var wanted = holds ? underlayAt.Union(underlayWanted) : Bounds.Empty;
        underlayWanted = Bounds.Empty;
        ReleaseUnderlay();
        if (!blit || firstChanged <= 0 || !again || dirty.Count == 0) return 0;
        foreach (var d in dirty) wanted = wanted.Union(d);
        // Room for a breath to grow a little past where it is now.
        wanted = wanted.Grow(4 + 0.03f * MathF.Max(wanted.x1 - wanted.x0, wanted.y1 - wanted.y0));
        var at = new Bounds(MathF.Floor(wanted.x0), MathF.Floor(wanted.y0), MathF.Ceiling(wanted.x1), MathF.Ceiling(wanted.y1)).Clip(window);
        // A small allowance: a motion over much of the window is drawn as before.
        if (at.IsEmpty || at.Area > window.Area / 3) return 0;
        int w = (int)(at.x1 - at.x0), h = (int)(at.y1 - at.y0);
        underlay = NewLayer(w, h);
        underlayAt = at;
        underlayCount = firstChanged;
        underlayLooks = prefixLooks[firstChanged - 1];
        Rlgl.DrawRenderBatchActive();
        R.BeginTextureMode(underlay);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(at.x0, at.x1, at.y0, at.y1, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        R.ClearBackground(bars);
        DrawReaching(at, 0, underlayCount);
        lineClip = Everywhere;
        Rlgl.EnableBackfaceCulling();
        R.EndTextureMode();
        return underlayCount;
    }

    void ReleaseUnderlay()
    {
        if (underlay.Id != 0) R.UnloadRenderTexture(underlay);
        underlay = default;
    }

    /// <summary>Whether the layer is held (see <see cref="ReleaseLayer"/>).</summary>
    public bool HasLayer => layer.Id != 0;

    /// <summary>Lets the layer go (a screen at rest needs no redrawing); the next cached draw makes it afresh, whole.</summary>
    public void ReleaseLayer()
    {
        if (layer.Id != 0) R.UnloadRenderTexture(layer);
        layer = default;
        drawnBefore.Clear();
        ReleaseUnderlay();
        lastFirstChanged = -1;
    }

    // A colour target without the depth buffer raylib's own render texture carries: nothing here tests depth.
    static RenderTexture2D NewLayer(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var tex = LayerTexture.New(width, height);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var t = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        R.SetTextureFilter(t, TextureFilter.Point);
        R.SetTextureWrap(t, TextureWrap.Clamp);
        return new RenderTexture2D { Id = fbo, Texture = t };
    }

    void AddDirty(Bounds b)
    {
        if (b.IsEmpty) return;
        // Regions that touch become one; past a few, all become one.
        for (int i = 0; i < dirty.Count;)
        {
            if (dirty[i].Touches(b))
            {
                b = b.Union(dirty[i]);
                dirty.RemoveAt(i);
                i = 0;
                continue;
            }
            i++;
        }
        dirty.Add(b);
        if (dirty.Count > MaxRegions)
        {
            var all = dirty.Aggregate(Bounds.Empty, (a, d) => a.Union(d));
            dirty.Clear();
            dirty.Add(all);
        }
    }

    static bool Draws(SceneObject o)
    {
        var components = o.Components;
        for (int ci = 0; ci < components.Count; ci++)
            if (components[ci] is Panel or Image or Text or Polyline) return true;
        return false;
    }

    // Everything that decides the object's pixels, and the object drawn just before it (so a change of order counts).
    static int Look(SceneObject o, Matrix3x2 m, float shade, int previous)
    {
        var h = new HashCode();
        h.Add(RuntimeHelpers.GetHashCode(o));
        h.Add(previous);
        h.Add(m);
        h.Add(shade);
        h.Add(o.size);
        var components = o.Components;
        for (int ci = 0; ci < components.Count; ci++)
            SceneSignature.AddLook(ref h, components[ci]);
        return h.ToHashCode();
    }

    /// <summary>
    /// Starts at the object itself and climbs to the root; the nearest held and interactable button
    /// wins, so nested held buttons do not shrink an object twice.
    /// </summary>
    static SceneObject? HeldAncestor(SceneObject o)
    {
        for (var p = o; p != null; p = p.parent)
            if (p.GetComponent<Button>() is { held: true, interactable: true }) return p;
        return null;
    }

    /// <summary>
    /// Adding 0.5 makes the truncating cast round to nearest, and the clamp keeps values outside 0
    /// to 1 from overflowing the byte. Shade leaves alpha alone: a full channel at 0.8 becomes 204.
    /// </summary>
    static Color ToColor(Rgba c, float shade) => new(
        (byte)Math.Clamp(c.r * shade * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.g * shade * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.b * shade * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));

    Vector2 Px(Matrix3x2 m, float x, float y) => box.ToWindow(Vector2.Transform(new Vector2(x, y), m));

    // ---- images

    void DrawImage(SceneObject o, Image img, Matrix3x2 m, float shade)
    {
        if (img.color.a <= 0) return;
        var sprite = img.sprite;
        var rect = o.size;
        if (sprite == null)
        {
            if (img.fillWhenEmpty && rect.X > 0 && rect.Y > 0)
                FillRect(m, rect, ToColor(img.color, shade));
            return;
        }
        // A sprite not yet uploaded is uploaded here, in the middle of the frame; one without
        // pixels gives no entry and draws nothing.
        if (atlas.Get(sprite) is not { } e) return;
        if (rect == Vector2.Zero) rect = new Vector2(sprite.width, sprite.height);
        if (img.preserveAspect && sprite.width > 0 && sprite.height > 0)
        {
            // The smaller ratio wins, so the picture fits inside: 100 x 50 in a 200 x 200 box
            // gives k = 2 and 200 x 100, centred.
            var k = MathF.Min(rect.X / sprite.width, rect.Y / sprite.height);
            rect = new Vector2(sprite.width * k, sprite.height * k);
        }
        float hw = rect.X / 2, hh = rect.Y / 2;
        var t = e.texture;
        float u0 = e.source.X / t.Width, v0 = e.source.Y / t.Height;
        float u1 = (e.source.X + e.source.Width) / t.Width, v1 = (e.source.Y + e.source.Height) / t.Height;
        // The texture holds only the part of the picture with something in it (see SpriteAtlas).
        float xl = -hw + e.left * rect.X, xr = -hw + e.right * rect.X;
        // Entry fractions run down from the top while local y runs up: with a height of 100 and
        // e.top 0.1 the upper edge is 50 - 10 = 40.
        float yt = hh - e.top * rect.Y, yb = hh - e.bottom * rect.Y;
        Quad(t.Id, ToColor(img.color, shade),
            Px(m, xl, yt), Px(m, xl, yb), Px(m, xr, yb), Px(m, xr, yt),
            new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0));
    }

    void FillRect(Matrix3x2 m, Vector2 rect, Color c)
    {
        float hw = rect.X / 2, hh = rect.Y / 2;
        Quad(whiteTexture, c, Px(m, -hw, hh), Px(m, -hw, -hh), Px(m, hw, -hh), Px(m, hw, hh), default, default, default, default);
    }

    void Measure(Vector2 a, Vector2 b, Vector2 d, Vector2 e) =>
        measured = measured.Union(new Bounds(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(d.X, e.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(d.Y, e.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(d.X, e.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(d.Y, e.Y))));

    void Quad(uint texture, Color c, Vector2 a, Vector2 b, Vector2 d, Vector2 e, Vector2 ta, Vector2 tb, Vector2 td, Vector2 te)
    {
        if (measuring)
        {
            Measure(a, b, d, e);
            return;
        }
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(ta.X, ta.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(tb.X, tb.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(td.X, td.Y); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.TexCoord2f(te.X, te.Y); Rlgl.Vertex2f(e.X, e.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Four vertices with their own colours, untextured (shape edges fading out).
    void ShadedQuad(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 d, Color cd, Vector2 e, Color ce)
    {
        if (measuring)
        {
            Measure(a, b, d, e);
            return;
        }
        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(cd.R, cd.G, cd.B, cd.A); Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.Color4ub(ce.R, ce.G, ce.B, ce.A); Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(e.X, e.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- panels: rounded rectangles with a one-pixel soft edge instead of multisampling

    void DrawPanel(SceneObject o, Panel p, Matrix3x2 m, float shade)
    {
        var rect = o.size;
        if (rect.X <= 0 || rect.Y <= 0) return;
        // Half the shorter side is the most a corner can take: 100 x 40 with a radius of 30 gets
        // 20, which makes the short ends half circles.
        var radius = MathF.Min(MathF.Max(0, p.cornerRadius), MathF.Min(rect.X, rect.Y) / 2);
        var ow = p.outlineColor.a > 0 ? MathF.Min(p.outlineWidth, MathF.Min(rect.X, rect.Y) / 2) : 0;
        Outline(outer, m, rect, radius, 0);
        if (ow > 0)
        {
            Outline(inner, m, rect, radius, ow);
            if (p.color.a > 0) FillPolygon(inner, ToColor(p.color, shade));
            Ring(outer, inner, ToColor(p.outlineColor, shade));
            Fringe(outer, ToColor(p.outlineColor, shade));
        }
        else if (p.color.a > 0)
        {
            FillPolygon(outer, ToColor(p.color, shade));
            Fringe(outer, ToColor(p.color, shade));
        }
    }

    // The rounded rectangle's edge, inset by `inset`, as window pixels in a consistent winding.
    void Outline(List<Vector2> pts, Matrix3x2 m, Vector2 rect, float radius, float inset)
    {
        pts.Clear();
        // The radius shrinks with the inset, so the arcs keep their centres: 100 x 40 with radius
        // 10 and inset 4 has radius 6, and the corner centre stays at (40, 10).
        float hw = rect.X / 2 - inset, hh = rect.Y / 2 - inset, r = MathF.Max(0, radius - inset);
        if (r <= 0.01f)
        {
            pts.Add(Px(m, hw, hh)); pts.Add(Px(m, -hw, hh)); pts.Add(Px(m, -hw, -hh)); pts.Add(Px(m, hw, -hh));
            return;
        }
        // Arc centre and start angle in degrees for each corner, counter-clockwise from the top
        // right; the straight sides come from joining one arc's last point to the next one's
        // first.
        Span<(float cx, float cy, float a0)> corners = [(hw - r, hh - r, 0), (-hw + r, hh - r, 90), (-hw + r, -hh + r, 180), (hw - r, -hh + r, 270)];
        foreach (var (cx, cy, a0) in corners)
            for (int i = 0; i <= CornerSegments; i++)
            {
                var a = (a0 + 90f * i / CornerSegments) * MathF.PI / 180f;
                pts.Add(Px(m, cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
            }
    }

    /// <summary>
    /// Needs a convex outline, as the fan from pts[0] would otherwise spill outside. Four points
    /// give one quad, 36 give 17.
    /// </summary>
    void FillPolygon(List<Vector2> pts, Color c)
    {
        // a fan from the first point, two triangles per quad
        for (int i = 1; i + 1 < pts.Count; i += 2)
        {
            var next = i + 2 < pts.Count ? pts[i + 2] : pts[i + 1];
            ShadedQuad(pts[0], c, pts[i], c, pts[i + 1], c, next, c);
        }
    }

    void Ring(List<Vector2> a, List<Vector2> b, Color c)
    {
        for (int i = 0; i < a.Count; i++)
        {
            int j = (i + 1) % a.Count;
            ShadedQuad(a[i], c, b[i], c, b[j], c, a[j], c);
        }
    }

    // A band one window pixel wide outside the edge, fading to clear: cheap anti-aliasing.
    void Fringe(List<Vector2> pts, Color c)
    {
        // Same colour with zero alpha, so the blend across the band changes only the opacity and
        // does not darken toward black.
        var clear = new Color(c.R, c.G, c.B, (byte)0);
        var centre = Vector2.Zero;
        foreach (var p in pts) centre += p;
        centre /= pts.Count;
        int n = pts.Count;
        Span<Vector2> outPts = n <= 64 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var d = pts[i] - centre;
            var len = d.Length();
            // Points are already window pixels, so a step of length 1 stays one pixel at any
            // object scale; a point on the centre has no direction and stays put.
            outPts[i] = len > 0 ? pts[i] + d / len : pts[i];
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            ShadedQuad(pts[i], c, outPts[i], clear, outPts[j], clear, pts[j], c);
        }
    }

    // ---- texts

    void DrawText(SceneObject o, Text t, Matrix3x2 m, float shade)
    {
        if (string.IsNullOrEmpty(t.text) || t.color.a <= 0) return;
        var size = t.FittedSize(fonts);
        if (fonts.Pick(size, t.bold, t.font) is not { } face) return;
        var lines = t.LinesAt(fonts, size);
        float lineHeight = size * t.lineSpacing, blockHeight = lines.Length * lineHeight;
        var rect = o.size;
        // Alignment values count along a 3 x 3 grid row by row: 5 gives column 2 and row 1, right
        // and middle.
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        // Local y of the block's top edge. A 100 high box with two lines of 30 starts at 50, 30 or
        // 10 for top, middle or bottom.
        float top = row switch { 0 => rect.Y / 2, 1 => blockHeight / 2, _ => -rect.Y / 2 + blockHeight };
        // The shadow goes first so the text covers it, and its alpha is multiplied by the text's
        // so both fade together: 0.5 under a 0.5 text gives 0.25.
        if (t.shadowColor.a > 0)
            DrawLines(lines, face, size, top, lineHeight, col, rect.X, m, t.shadowOffset, ToColor(t.shadowColor.WithAlpha(t.shadowColor.a * t.color.a), shade), t);
        DrawLines(lines, face, size, top, lineHeight, col, rect.X, m, Vector2.Zero, ToColor(t.color, shade), t);
    }

    void DrawLines(string[] lines, FontSet.Face face, float size, float top, float lineHeight, int col, float width,
        Matrix3x2 m, Vector2 offset, Color c, Text t)
    {
        var font = face.font;
        float scale = size / font.BaseSize, pad = font.GlyphPadding;
        // The display face is all capitals with no descenders: its ink sits high in the em, so it is
        // lowered to look centred in its box as the body face does.
        float drop = t.font == TextFont.Display ? size * 0.06f : 0;
        var tex = font.Texture;
        for (int l = 0; l < lines.Length; l++)
        {
            var line = lines[l];
            var w = fonts.Measure(line, size, t.bold, t.font).X;
            float x = col switch { 0 => -width / 2, 1 => -w / 2, _ => width / 2 - w } + offset.X;
            // Extra line spacing is split above and below: size 20 with line height 30 puts the
            // glyphs 5 lower than the line's top.
            float lineTop = top - l * lineHeight - (lineHeight - size) / 2 + offset.Y - drop;
            foreach (var rune in line.EnumerateRunes())
            {
                var cp = rune.Value;
                var g = FontSet.Index(face.glyphs, cp);
                var info = font.Glyphs[g];
                var rec = font.Recs[g];
                if (cp != ' ' && cp != '\t' && rec.Width > 0)
                {
                    // The quad and the source rectangle below both grow by pad on each side, so
                    // soft glyph edges are kept without changing the glyph's size.
                    float x0 = x + (FontSet.Inset(face, cp) + info.OffsetX - pad) * scale, x1 = x0 + (rec.Width + 2 * pad) * scale;
                    float y0 = lineTop - (info.OffsetY - pad) * scale, y1 = y0 - (rec.Height + 2 * pad) * scale;
                    float u0 = (rec.X - pad) / tex.Width, v0 = (rec.Y - pad) / tex.Height;
                    float u1 = (rec.X + rec.Width + pad) / tex.Width, v1 = (rec.Y + rec.Height + pad) / tex.Height;
                    Quad(tex.Id, c, Px(m, x0, y0), Px(m, x0, y1), Px(m, x1, y1), Px(m, x1, y0), new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0));
                }
                // Outside the if, so spaces and glyphs without ink still move the pen.
                x += FontSet.Advance(face, cp) * scale;
            }
        }
    }
}
