using System.Runtime.CompilerServices;
using SlotBingo.Host;

namespace SlotBingo.Art;

/// <summary>
/// A CPU picture being painted: premultiplied float RGBA, so layers blur and blend without dark fringes.
/// Shapes are signed-distance fields (<see cref="Shape"/>) filled with a <see cref="Paint"/>; the distance
/// gives every edge a one-pixel anti-aliased ramp. Free of any window library, so it runs in tests and threads.
/// </summary>
public sealed partial class Canvas
{
    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs a positive size");
        Width = width;
        Height = height;
        if (scope is { } made)
        {
            Px = PixelPool.Rent(width * height * 4);
            Array.Clear(Px);
            made.Add(this);
        }
        else
        {
            Px = new float[width * height * 4];
        }
    }

    // Over a buffer from the pool, which the caller fills entirely and gives back.
    Canvas(int width, int height, float[] pixels)
    {
        Width = width;
        Height = height;
        Px = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied red, green, blue, alpha per pixel, rows from the top.</summary>
    public float[] Px { get; }

    /// <summary>A transparent canvas of the same size, for drawing a part that is then blurred, clipped or faded.</summary>
    public Canvas Layer() => new(Width, Height);

    public Canvas Clone()
    {
        var c = new Canvas(Width, Height);
        Array.Copy(Px, c.Px, Px.Length);
        return c;
    }

    public float AlphaAt(int x, int y) => x < 0 || y < 0 || x >= Width || y >= Height ? 0 : Px[(y * Width + x) * 4 + 3];

    /// <summary>Blends a straight-alpha colour over one pixel with the given coverage.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Blend(int x, int y, Rgba c, float coverage)
    {
        var a = c.a * coverage;
        if (a <= 0) return;
        var i = (y * Width + x) * 4;
        var k = 1 - a;
        Px[i] = c.r * a + Px[i] * k;
        Px[i + 1] = c.g * a + Px[i + 1] * k;
        Px[i + 2] = c.b * a + Px[i + 2] * k;
        Px[i + 3] = a + Px[i + 3] * k;
    }

    /// <summary>Adds light to one pixel (sparkles, glows): brightens without darkening what is under it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int x, int y, Rgba c, float coverage)
    {
        var a = c.a * coverage;
        if (a <= 0) return;
        var i = (y * Width + x) * 4;
        Px[i] = MathF.Min(1, Px[i] + c.r * a);
        Px[i + 1] = MathF.Min(1, Px[i + 1] + c.g * a);
        Px[i + 2] = MathF.Min(1, Px[i + 2] + c.b * a);
        Px[i + 3] = MathF.Min(1, Px[i + 3] + a);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Clear(Rgba c)
    {
        for (int i = 0; i < Px.Length; i += 4)
        {
            Px[i] = c.r * c.a; Px[i + 1] = c.g * c.a; Px[i + 2] = c.b * c.a; Px[i + 3] = c.a;
        }
    }

    /// <summary>Fills a shape with a paint; <paramref name="opacity"/> scales the whole fill.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Paint paint, float opacity = 1f, bool additive = false)
    {
        var b = shape.Bounds;
        int x0 = Math.Max(0, (int)MathF.Floor(b.x0 - 1)), y0 = Math.Max(0, (int)MathF.Floor(b.y0 - 1));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(b.x1 + 1)), y1 = Math.Min(Height, (int)MathF.Ceiling(b.y1 + 1));
        if (x1 <= x0 || y1 <= y0) return;
        Rows(y0, y1, (x1 - x0) * (y1 - y0), y =>
        {
            float py = y + 0.5f;
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f;
                var d = shape.Distance(px, py);
                if (d >= 0.5f)
                {
                    // The distance says how far the edge is at least: skip the pixels that cannot reach it.
                    var skip = (int)((d - 0.5f) * 0.9f);
                    if (skip > 1) x += skip - 1;
                    continue;
                }
                int run = d <= -1.5f ? Math.Min(x1 - x, (int)((-d - 0.5f) * 0.9f)) : 1;
                var cov = d <= -0.5f ? 1f : 0.5f - d;
                for (int k = 0; k < Math.Max(1, run); k++, px += 1)
                {
                    if (additive) Add(x + k, y, paint.At(px, py), cov * opacity);
                    else Blend(x + k, y, paint.At(px, py), cov * opacity);
                }
                x += Math.Max(1, run) - 1;
            }
        });
    }

    /// <summary>Runs a row job over rows y0 to y1, in parallel when the area is large enough to pay for it.</summary>
    static void Rows(int y0, int y1, int area, Action<int> row)
    {
        if (area < 120_000) { for (int y = y0; y < y1; y++) row(y); }
        else Parallel.For(y0, y1, row);
    }

    public void Fill(Shape shape, Rgba color, float opacity = 1f) => Fill(shape, Paint.Solid(color), opacity);

    /// <summary>Paints the outline of a shape, <paramref name="width"/> pixels wide, centred on its edge.</summary>
    public void Stroke(Shape shape, float width, Paint paint, float opacity = 1f) => Fill(Shape.Outline(shape, width), paint, opacity);

    public void Stroke(Shape shape, float width, Rgba color, float opacity = 1f) => Stroke(shape, width, Paint.Solid(color), opacity);

    /// <summary>Fills the whole canvas with a paint (backgrounds).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillAll(Paint paint)
    {
        Rows(0, Height, Width * Height, y =>
        {
            for (int x = 0; x < Width; x++) Blend(x, y, paint.At(x + 0.5f, y + 0.5f), 1);
        });
    }

    /// <summary>Draws another canvas over this one at an integer offset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Canvas src, int dx = 0, int dy = 0, float opacity = 1f, bool additive = false)
    {
        int x0 = Math.Max(0, dx), y0 = Math.Max(0, dy);
        int x1 = Math.Min(Width, dx + src.Width), y1 = Math.Min(Height, dy + src.Height);
        if (x1 <= x0 || y1 <= y0) return;
        // Rows are independent unless a canvas is drawn onto itself.
        Rows(y0, y1, ReferenceEquals(src, this) ? 0 : (x1 - x0) * (y1 - y0), y =>
        {
            int si = ((y - dy) * src.Width + (x0 - dx)) * 4, di = (y * Width + x0) * 4;
            for (int x = x0; x < x1; x++, si += 4, di += 4)
            {
                var sa = src.Px[si + 3] * opacity;
                if (sa <= 0) continue;
                if (additive)
                {
                    Px[di] = MathF.Min(1, Px[di] + src.Px[si] * opacity);
                    Px[di + 1] = MathF.Min(1, Px[di + 1] + src.Px[si + 1] * opacity);
                    Px[di + 2] = MathF.Min(1, Px[di + 2] + src.Px[si + 2] * opacity);
                    Px[di + 3] = MathF.Min(1, Px[di + 3] + sa);
                }
                else
                {
                    var k = 1 - sa;
                    Px[di] = src.Px[si] * opacity + Px[di] * k;
                    Px[di + 1] = src.Px[si + 1] * opacity + Px[di + 1] * k;
                    Px[di + 2] = src.Px[si + 2] * opacity + Px[di + 2] * k;
                    Px[di + 3] = sa + Px[di + 3] * k;
                }
            }
        });
    }

    /// <summary>Draws another canvas scaled and turned about its centre, placed with its centre at (cx, cy); bilinear.</summary>
    public void DrawTransformed(Canvas src, float cx, float cy, float scale, float angleDeg = 0, float opacity = 1f)
        => DrawTransformed(src, cx, cy, scale, scale, angleDeg, opacity);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawTransformed(Canvas src, float cx, float cy, float scaleX, float scaleY, float angleDeg, float opacity)
    {
        if (scaleX <= 0 || scaleY <= 0) return;
        var a = angleDeg * MathF.PI / 180;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        float hw = src.Width / 2f, hh = src.Height / 2f;
        var ext = MathF.Sqrt(hw * hw * scaleX * scaleX + hh * hh * scaleY * scaleY) + 2;
        int x0 = Math.Max(0, (int)(cx - ext)), x1 = Math.Min(Width, (int)(cx + ext) + 1);
        int y0 = Math.Max(0, (int)(cy - ext)), y1 = Math.Min(Height, (int)(cy + ext) + 1);
        if (x1 <= x0 || y1 <= y0) return;
        Rows(y0, y1, ReferenceEquals(src, this) ? 0 : (x1 - x0) * (y1 - y0), y =>
        {
            Span<float> s = stackalloc float[4];
            for (int x = x0; x < x1; x++)
            {
                float ox = x + 0.5f - cx, oy = y + 0.5f - cy;
                float ux = (ox * cos + oy * sin) / scaleX + hw, uy = (-ox * sin + oy * cos) / scaleY + hh;
                if (ux < -1 || uy < -1 || ux > src.Width + 1 || uy > src.Height + 1) continue;
                src.Sample(ux - 0.5f, uy - 0.5f, s);
                var sa = s[3] * opacity;
                if (sa <= 0.0001f) continue;
                var di = (y * Width + x) * 4;
                var k = 1 - sa;
                Px[di] = s[0] * opacity + Px[di] * k;
                Px[di + 1] = s[1] * opacity + Px[di + 1] * k;
                Px[di + 2] = s[2] * opacity + Px[di + 2] * k;
                Px[di + 3] = sa + Px[di + 3] * k;
            }
        });
    }

    /// <summary>Draws a canvas stretched into the rectangle (x, y, w, h); bilinear (contact sheets, thumbnails).</summary>
    public void DrawInto(Canvas src, float x, float y, float w, float h, float opacity = 1f) =>
        DrawTransformed(src, x + w / 2, y + h / 2, w / src.Width, h / src.Height, 0, opacity);

    /// <summary>Premultiplied bilinear sample at pixel coordinates (pixel centres at integers).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Sample(float x, float y, Span<float> result)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        result.Clear();
        for (int k = 0; k < 4; k++)
        {
            int sx = ix + (k & 1), sy = iy + (k >> 1);
            if (sx < 0 || sy < 0 || sx >= Width || sy >= Height) continue;
            var w = ((k & 1) == 1 ? fx : 1 - fx) * ((k >> 1) == 1 ? fy : 1 - fy);
            var i = (sy * Width + sx) * 4;
            result[0] += Px[i] * w; result[1] += Px[i + 1] * w; result[2] += Px[i + 2] * w; result[3] += Px[i + 3] * w;
        }
    }

    /// <summary>Keeps this layer only where <paramref name="mask"/> is opaque (shine bands clipped to a symbol).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MaskBy(Canvas mask)
    {
        for (int i = 0; i < Px.Length; i += 4)
        {
            var m = mask.Px[i + 3];
            Px[i] *= m; Px[i + 1] *= m; Px[i + 2] *= m; Px[i + 3] *= m;
        }
    }

    /// <summary>Multiplies the colour (not the opacity), e.g. to darken or tint a drawn layer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tint(Rgba c)
    {
        for (int i = 0; i < Px.Length; i += 4)
        {
            Px[i] *= c.r; Px[i + 1] *= c.g; Px[i + 2] *= c.b;
        }
    }

    /// <summary>A layer that is this one's silhouette in one colour (the raw material of shadows and glows).</summary>
    public Canvas Silhouette(Rgba c) => SilhouetteInto(Layer(), c);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Canvas SilhouetteInto(Canvas s, Rgba c)
    {
        for (int i = 0; i < Px.Length; i += 4)
        {
            var a = Px[i + 3] * c.a;
            s.Px[i] = c.r * a; s.Px[i + 1] = c.g * a; s.Px[i + 2] = c.b * a; s.Px[i + 3] = a;
        }
        return s;
    }

    /// <summary>Box blur of the given radius, three passes (close to a Gaussian), horizontal and vertical.</summary>
    public void Blur(int radius, int passes = 3) => Blur(radius, radius, passes);

    public void Blur(int radiusX, int radiusY, int passes)
    {
        for (int p = 0; p < passes; p++)
        {
            if (radiusX > 0) Rows(0, Height, Width * Height, y => BlurRow(y, radiusX));
            if (radiusY > 0) BlurColumns(radiusY);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BlurRow(int y, int r)
    {
        // Running sums over a window of 2r + 1, edges treated as transparent.
        var tmp = rowScratch is { } t && t.Length >= Width * 4 ? t : rowScratch = new float[Width * 4];
        float inv = 1f / (2 * r + 1);
        int start = y * Width * 4;
        float s0 = 0, s1 = 0, s2 = 0, s3 = 0;
        for (int i = 0; i <= Math.Min(r, Width - 1); i++)
        {
            int j = start + i * 4;
            s0 += Px[j]; s1 += Px[j + 1]; s2 += Px[j + 2]; s3 += Px[j + 3];
        }
        for (int i = 0; i < Width; i++)
        {
            tmp[i * 4] = s0 * inv; tmp[i * 4 + 1] = s1 * inv; tmp[i * 4 + 2] = s2 * inv; tmp[i * 4 + 3] = s3 * inv;
            int add = i + r + 1, sub = i - r;
            if (add < Width) { int j = start + add * 4; s0 += Px[j]; s1 += Px[j + 1]; s2 += Px[j + 2]; s3 += Px[j + 3]; }
            if (sub >= 0) { int j = start + sub * 4; s0 -= Px[j]; s1 -= Px[j + 1]; s2 -= Px[j + 2]; s3 -= Px[j + 3]; }
        }
        Array.Copy(tmp, 0, Px, start, Width * 4);
    }

    // One row of a blur in progress per thread: a blur of a full-screen layer would otherwise allocate a row per row.
    [ThreadStatic] static float[]? rowScratch;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BlurColumns(int r)
    {
        // Whole rows at a time keep memory access sequential; bands of columns run in parallel. Each row is
        // blurred in place: the sum still needs the r rows above as they were, which a ring of r + 1 rows keeps
        // (instead of a copy of the whole picture).
        int stride = Width * 4;
        float inv = 1f / (2 * r + 1);
        var bands = Math.Max(1, Math.Min(Environment.ProcessorCount, Width * Height / 60_000));
        int keep = Math.Min(r + 1, Height);
        Parallel.For(0, bands, band =>
        {
            int c0 = band * stride / bands / 4 * 4, c1 = (band + 1) * stride / bands / 4 * 4, bw = c1 - c0;
            var sum = new float[bw];
            var ring = new float[keep * bw];
            for (int y = 0; y <= Math.Min(r, Height - 1); y++)
                for (int k = c0; k < c1; k++) sum[k - c0] += Px[y * stride + k];
            for (int y = 0; y < Height; y++)
            {
                int row = y * stride;
                Array.Copy(Px, row + c0, ring, y % keep * bw, bw);
                for (int k = c0; k < c1; k++) Px[row + k] = sum[k - c0] * inv;
                int add = y + r + 1, sub = y - r;
                if (add < Height) for (int k = c0; k < c1; k++) sum[k - c0] += Px[add * stride + k];
                if (sub >= 0)
                {
                    int at = sub % keep * bw;
                    for (int k = 0; k < bw; k++) sum[k] -= ring[at + k];
                }
            }
        });
    }

    /// <summary>Paints a soft shadow of <paramref name="layer"/> under it, offset and blurred, then the layer itself.</summary>
    public void DrawWithShadow(Canvas layer, float dx, float dy, int blur, Rgba shadow)
    {
        var s = layer.PooledSilhouette(shadow);
        try
        {
            if (blur > 0) s.Blur(blur);
            // A shadow that reaches the picture's edge fades out there instead of ending in a hard line.
            int ox = (int)MathF.Round(dx), oy = (int)MathF.Round(dy);
            s.FadeToBorder(Math.Max(3, 2 * blur), ox, oy);
            Draw(s, ox, oy);
        }
        finally
        {
            PixelPool.Return(s.Px);
        }
        Draw(layer);
    }

    /// <summary>Adds a coloured halo around <paramref name="layer"/>'s shape (light, not paint).</summary>
    public void Glow(Canvas layer, int blur, Rgba color, float strength = 1f)
    {
        var s = layer.PooledSilhouette(color);
        try
        {
            s.Blur(blur);
            Draw(s, 0, 0, strength, additive: true);
        }
        finally
        {
            PixelPool.Return(s.Px);
        }
    }

    // Shadows and glows are the painter's own short-lived layers: their buffers go back to the pool once drawn.
    Canvas PooledSilhouette(Rgba c) => SilhouetteInto(new Canvas(Width, Height, PixelPool.Rent(Px.Length)), c);

    /// <summary>Lets go of the buffers kept for reuse (after a load, so their memory goes back to the system).</summary>
    public static void ReleasePooledBuffers() => PixelPool.Clear();

    // The canvases made on this thread since the painting of one picture began (see BeginPicture).
    [ThreadStatic] static List<Canvas>? scope;

    /// <summary>
    /// Begins painting one picture on this thread: every canvas made on this thread until the returned scope is
    /// disposed is the picture's own working layer, and its pixels are reused once the picture is done. Pictures
    /// kept for later (<see cref="ArtContext.Shared"/>, text masks) are made under <see cref="KeepAlive"/>.
    /// </summary>
    public static PictureScope BeginPicture() => new(scope = new List<Canvas>());

    /// <summary>Canvases made until this is disposed outlive the picture being painted (caches shared between pictures).</summary>
    public static KeptScope KeepAlive()
    {
        var saved = scope;
        scope = null;
        return new KeptScope(saved);
    }

    /// <summary>The end of one picture's painting; see <see cref="BeginPicture"/>.</summary>
    public readonly struct PictureScope(List<Canvas> made) : IDisposable
    {
        public void Dispose()
        {
            if (!ReferenceEquals(scope, made)) return;
            scope = null;
            foreach (var c in made)
            {
#if DEBUG
                Array.Fill(c.Px, float.NaN); // a canvas used after its picture is done shows as broken, not as another picture's pixels
#endif
                PixelPool.Return(c.Px);
            }
            made.Clear();
        }
    }

    /// <summary>The end of a <see cref="KeepAlive"/> stretch.</summary>
    public readonly struct KeptScope(List<Canvas>? saved) : IDisposable
    {
        public void Dispose() => scope = saved;
    }

    /// <summary>
    /// Float buffers by length, for layers whose whole life the painter itself controls. Bounded: when full, the
    /// length used longest ago goes first (the pictures come largest first, so the sizes of the early ones are
    /// not asked for again).
    /// </summary>
    static class PixelPool
    {
        const long MaxPooledBytes = 48L << 20;
        static readonly object gate = new();
        static readonly Dictionary<int, (Stack<float[]> free, long used)> bySize = new();
        static long pooledBytes, tick;

        // Not cleared: each user clears or overwrites the whole buffer.
        public static float[] Rent(int length)
        {
            lock (gate)
            {
                if (bySize.TryGetValue(length, out var e))
                {
                    bySize[length] = (e.free, ++tick);
                    if (e.free.TryPop(out var buffer))
                    {
                        pooledBytes -= 4L * length;
                        return buffer;
                    }
                }
                else
                {
                    bySize[length] = (new Stack<float[]>(), ++tick);
                }
            }
            return new float[length];
        }

        public static void Return(float[] buffer)
        {
            long bytes = 4L * buffer.Length;
            if (bytes > MaxPooledBytes / 2) return;
            lock (gate)
            {
                while (pooledBytes + bytes > MaxPooledBytes)
                {
                    var oldest = bySize.Where(kv => kv.Key != buffer.Length && kv.Value.free.Count > 0).OrderBy(kv => kv.Value.used).Select(kv => kv.Key).FirstOrDefault(-1);
                    if (oldest < 0) return;
                    pooledBytes -= 4L * oldest * bySize[oldest].free.Count;
                    bySize[oldest].free.Clear();
                }
                if (!bySize.TryGetValue(buffer.Length, out var e)) bySize[buffer.Length] = e = (new Stack<float[]>(), ++tick);
                e.free.Push(buffer);
                pooledBytes += bytes;
            }
        }

        public static void Clear()
        {
            lock (gate)
            {
                bySize.Clear();
                pooledBytes = 0;
            }
        }
    }

    /// <summary>The picture as 8-bit straight-alpha RGBA, as the window and PNG files expect.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public RgbaImage ToImage()
    {
        var img = new RgbaImage(Width, Height);
        var p = img.pixels;
        for (int i = 0; i < Px.Length; i += 4)
        {
            var a = Math.Clamp(Px[i + 3], 0, 1);
            if (a <= 0.5f / 255) continue;
            var inv = 1 / a;
            p[i] = ToByte(Px[i] * inv);
            p[i + 1] = ToByte(Px[i + 1] * inv);
            p[i + 2] = ToByte(Px[i + 2] * inv);
            p[i + 3] = ToByte(a);
        }
        return img;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Canvas FromImage(RgbaImage img)
    {
        var c = new Canvas(img.width, img.height);
        var p = img.pixels;
        for (int i = 0; i < c.Px.Length; i += 4)
        {
            var a = p[i + 3] / 255f;
            c.Px[i] = p[i] / 255f * a; c.Px[i + 1] = p[i + 1] / 255f * a; c.Px[i + 2] = p[i + 2] / 255f * a; c.Px[i + 3] = a;
        }
        return c;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);
}

public sealed partial class Canvas
{
    /// <summary>Blends a colour computed per pixel over the whole canvas: textures and patterns too large for shapes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shade(Func<float, float, Rgba> color)
    {
        Rows(0, Height, Width * Height, y =>
        {
            for (int x = 0; x < Width; x++)
            {
                var c = color(x + 0.5f, y + 0.5f);
                if (c.a > 0) Blend(x, y, c, 1);
            }
        });
    }

    /// <summary>A stable pseudo-random value in 0 to 1 for a pixel (felt grain, noise).</summary>
    public static float Hash(int x, int y, int seed = 0)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
