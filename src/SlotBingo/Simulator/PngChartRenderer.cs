using OxyPlot;
using SlotBingo.Host;
using SlotBingo.Host.Raylib;
using StbImageWriteSharp;

namespace SlotBingo.Simulator;

/// <summary>
/// Draws an OxyPlot chart into pixels and writes it as PNG, with no native drawing library: shapes are
/// filled on a canvas <see cref="Scale"/> times larger than the picture and averaged down, which smooths
/// their edges; text comes from the game's own CPU font path (<see cref="RaylibTextRasterizer"/>).
/// </summary>
internal sealed class PngChartRenderer : ClippingRenderContext, IDisposable
{
    const int Scale = 3;
    readonly int width, height, w, h;
    readonly float[] r, g, b;
    readonly RaylibTextRasterizer text = new();
    readonly Dictionary<(string, double, bool), RgbaImage?> glyphs = new();
    OxyRect clip;
    bool clipping;

    PngChartRenderer(int width, int height, OxyColor background)
    {
        this.width = width;
        this.height = height;
        w = width * Scale;
        h = height * Scale;
        r = new float[w * h];
        g = new float[w * h];
        b = new float[w * h];
        Array.Fill(r, background.R / 255f);
        Array.Fill(g, background.G / 255f);
        Array.Fill(b, background.B / 255f);
        RendersToScreen = false;
    }

    // Font size per size asked of the rasterizer: 1 for the PNG, whose text is drawn as it is measured.
    double measureScale = 1;

    /// <summary>A context that only measures text, with the fonts the PNG draws with, for the SVG writer. An SVG's
    /// font-size is the font's em, where the rasterizer's size is the height from its ascent to its descent (1.16 em
    /// for DejaVu Sans): measured at the size the SVG viewer draws, the legends' boxes hold their words.</summary>
    public static PngChartRenderer Measurer() => new(1, 1, OxyColors.White) { measureScale = EmHeight(FontFiles.Regular) };

    // The font's ascent less its descent, in ems, from its 'head' and 'hhea' tables; 1 when it cannot be read.
    static double EmHeight(byte[]? font)
    {
        if (font == null || font.Length < 12)
            return 1;
        int U16(int at) => at + 2 <= font.Length ? font[at] << 8 | font[at + 1] : 0;
        int S16(int at) => (short)U16(at);
        int tables = U16(4), unitsPerEm = 0, ascent = 0, descent = 0;
        for (int t = 0; t < tables; t++)
        {
            int entry = 12 + 16 * t;
            if (entry + 16 > font.Length)
                break;
            string tag = System.Text.Encoding.ASCII.GetString(font, entry, 4);
            int offset = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(entry + 8, 4));
            if (tag == "head")
                unitsPerEm = U16(offset + 18);
            else if (tag == "hhea")
                (ascent, descent) = (S16(offset + 4), S16(offset + 6));
        }
        return unitsPerEm > 0 && ascent - descent > 0 ? (double)(ascent - descent) / unitsPerEm : 1;
    }

    /// <summary>Renders <paramref name="model"/> at the given size in pixels and writes it to <paramref name="path"/> as PNG.</summary>
    public static void Export(PlotModel model, string path, int width, int height)
    {
        using var rc = new PngChartRenderer(width, height, model.Background.IsVisible() ? model.Background : OxyColors.White);
        ((IPlotModel)model).Update(true);
        ((IPlotModel)model).Render(rc, new OxyRect(0, 0, width, height));
        // Whole or not at all: a chart cut short by a kill is never left under its name.
        SafeFile.WriteAtomic(path, file => new ImageWriter().WritePng(rc.Pixels(), width, height, ColorComponents.RedGreenBlue, file), ForeignFile.Refuse);
    }

    byte[] Pixels()
    {
        var pixels = new byte[width * height * 3];
        const float area = Scale * Scale;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float sr = 0, sg = 0, sb = 0;
                for (int dy = 0; dy < Scale; dy++)
                {
                    int row = (y * Scale + dy) * w + x * Scale;
                    for (int dx = 0; dx < Scale; dx++)
                    {
                        sr += r[row + dx];
                        sg += g[row + dx];
                        sb += b[row + dx];
                    }
                }
                int o = (y * width + x) * 3;
                pixels[o] = (byte)Math.Clamp(sr / area * 255 + 0.5f, 0, 255);
                pixels[o + 1] = (byte)Math.Clamp(sg / area * 255 + 0.5f, 0, 255);
                pixels[o + 2] = (byte)Math.Clamp(sb / area * 255 + 0.5f, 0, 255);
            }
        return pixels;
    }

    protected override void SetClip(OxyRect rect)
    {
        clip = rect;
        clipping = true;
    }

    protected override void ResetClip() => clipping = false;

    // One canvas pixel at (x, y) covered with the colour at the given opacity.
    void Blend(int x, int y, OxyColor c, float alpha)
    {
        if ((uint)x >= (uint)w || (uint)y >= (uint)h)
            return;
        if (clipping)
        {
            double px = (x + 0.5) / Scale, py = (y + 0.5) / Scale;
            if (px < clip.Left || px > clip.Right || py < clip.Top || py > clip.Bottom)
                return;
        }
        int i = y * w + x;
        float a = alpha * c.A / 255f;
        r[i] += (c.R / 255f - r[i]) * a;
        g[i] += (c.G / 255f - g[i]) * a;
        b[i] += (c.B / 255f - b[i]) * a;
    }

    // Fills a polygon (even-odd rule) on the canvas, scanline by scanline through pixel centres.
    void Fill(IList<ScreenPoint> points, OxyColor color)
    {
        if (points.Count < 3 || !color.IsVisible())
            return;
        int n = points.Count;
        var xs = new double[n];
        var ys = new double[n];
        double top = double.MaxValue, bottom = double.MinValue;
        for (int i = 0; i < n; i++)
        {
            xs[i] = points[i].X * Scale;
            ys[i] = points[i].Y * Scale;
            top = Math.Min(top, ys[i]);
            bottom = Math.Max(bottom, ys[i]);
        }
        var crossings = new List<double>();
        int y0 = Math.Max(0, (int)Math.Floor(top)), y1 = Math.Min(h - 1, (int)Math.Ceiling(bottom));
        for (int y = y0; y <= y1; y++)
        {
            double cy = y + 0.5;
            crossings.Clear();
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                if ((ys[i] <= cy) != (ys[j] <= cy))
                    crossings.Add(xs[j] + (cy - ys[j]) / (ys[i] - ys[j]) * (xs[i] - xs[j]));
            }
            crossings.Sort();
            for (int k = 0; k + 1 < crossings.Count; k += 2)
            {
                int xa = Math.Max(0, (int)Math.Ceiling(crossings[k] - 0.5));
                int xb = Math.Min(w - 1, (int)Math.Floor(crossings[k + 1] - 0.5));
                for (int x = xa; x <= xb; x++)
                    Blend(x, y, color, 1);
            }
        }
    }

    void Stroke(IList<ScreenPoint> points, OxyColor color, double thickness, double[]? dashes, bool closed)
    {
        if (!color.IsVisible() || thickness <= 0 || points.Count < 2)
            return;
        var path = closed ? points.Append(points[0]).ToList() : points.ToList();
        double half = Math.Max(thickness, 0.5) / 2;
        foreach (var (a, c) in Dashed(path, dashes, thickness))
        {
            double dx = c.X - a.X, dy = c.Y - a.Y, length = Math.Sqrt(dx * dx + dy * dy);
            if (length < 1e-9)
                continue;
            double nx = -dy / length * half, ny = dx / length * half;
            Fill([new(a.X + nx, a.Y + ny), new(c.X + nx, c.Y + ny), new(c.X - nx, c.Y - ny), new(a.X - nx, a.Y - ny)], color);
        }
    }

    // The path's segments, cut to the dash pattern (in multiples of the thickness, as OxyPlot gives it).
    static IEnumerable<(ScreenPoint, ScreenPoint)> Dashed(List<ScreenPoint> path, double[]? dashes, double thickness)
    {
        if (dashes == null || dashes.Length == 0 || dashes.Sum() <= 0)
        {
            for (int i = 1; i < path.Count; i++)
                yield return (path[i - 1], path[i]);
            yield break;
        }
        var lengths = dashes.Select(d => Math.Max(d * thickness, 0.5)).ToArray();
        int k = 0;
        double left = lengths[0];
        bool on = true;
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var c = path[i];
            double dx = c.X - a.X, dy = c.Y - a.Y, length = Math.Sqrt(dx * dx + dy * dy), at = 0;
            while (length - at > 1e-9)
            {
                double step = Math.Min(left, length - at);
                var from = new ScreenPoint(a.X + dx * at / length, a.Y + dy * at / length);
                at += step;
                var to = new ScreenPoint(a.X + dx * at / length, a.Y + dy * at / length);
                if (on)
                    yield return (from, to);
                left -= step;
                if (left <= 1e-9)
                {
                    k = (k + 1) % lengths.Length;
                    left = lengths[k];
                    on = !on;
                }
            }
        }
    }

    public override void DrawLine(IList<ScreenPoint> points, OxyColor stroke, double thickness, EdgeRenderingMode edgeRenderingMode,
        double[]? dashArray, LineJoin lineJoin) => Stroke(points, stroke, thickness, dashArray, closed: false);

    public override void DrawPolygon(IList<ScreenPoint> points, OxyColor fill, OxyColor stroke, double thickness, EdgeRenderingMode edgeRenderingMode,
        double[]? dashArray, LineJoin lineJoin)
    {
        Fill(points, fill);
        Stroke(points, stroke, thickness, dashArray, closed: true);
    }

    public override void DrawEllipse(OxyRect rect, OxyColor fill, OxyColor stroke, double thickness, EdgeRenderingMode edgeRenderingMode) =>
        DrawPolygon(CreateEllipse(rect, 48), fill, stroke, thickness, edgeRenderingMode, null, LineJoin.Round);

    public override void DrawRectangle(OxyRect rect, OxyColor fill, OxyColor stroke, double thickness, EdgeRenderingMode edgeRenderingMode) =>
        DrawPolygon(CreateRectangle(rect), fill, stroke, thickness, edgeRenderingMode, null, LineJoin.Miter);

    RgbaImage? Glyphs(string s, double fontSize, bool bold)
    {
        var key = (s, fontSize, bold);
        if (!glyphs.TryGetValue(key, out var image))
            glyphs[key] = image = text.Render(s, (float)(fontSize * Scale), bold, new Rgba(1, 1, 1, 1));
        return image;
    }

    public override OxySize MeasureText(string text, string? fontFamily = null, double fontSize = 10, double fontWeight = 500)
    {
        if (string.IsNullOrEmpty(text))
            return OxySize.Empty;
        var lines = text.Split('\n');
        double widest = 0;
        foreach (var line in lines)
            widest = Math.Max(widest, Glyphs(line, fontSize * measureScale, fontWeight >= 600) is { } img ? img.width / (double)Scale : 0);
        return new OxySize(widest, lines.Length * fontSize * 1.2);
    }

    public override void DrawText(ScreenPoint p, string text, OxyColor fill, string? fontFamily = null, double fontSize = 10, double fontWeight = 500,
        double rotation = 0, HorizontalAlignment halign = HorizontalAlignment.Left, VerticalAlignment valign = VerticalAlignment.Top, OxySize? maxSize = null)
    {
        if (string.IsNullOrEmpty(text) || !fill.IsVisible())
            return;
        var lines = text.Split('\n');
        var size = MeasureText(text, fontFamily, fontSize, fontWeight);
        // Offsets of the text box from the anchor, before rotation.
        double ox = halign switch { HorizontalAlignment.Center => -size.Width / 2, HorizontalAlignment.Right => -size.Width, _ => 0 };
        double oy = valign switch { VerticalAlignment.Middle => -size.Height / 2, VerticalAlignment.Bottom => -size.Height, _ => 0 };
        double angle = rotation * Math.PI / 180, cos = Math.Cos(angle), sin = Math.Sin(angle);
        for (int li = 0; li < lines.Length; li++)
        {
            if (Glyphs(lines[li], fontSize, fontWeight >= 600) is not { } img)
                continue;
            double lineWidth = img.width / (double)Scale;
            double lx = ox + halign switch { HorizontalAlignment.Center => (size.Width - lineWidth) / 2, HorizontalAlignment.Right => size.Width - lineWidth, _ => 0 };
            double ly = oy + li * fontSize * 1.2 + (fontSize * 1.2 - img.height / (double)Scale) / 2;
            // The line's corner on the canvas, rounded once, so every glyph pixel lands on a pixel of its
            // own (rounding each one apart lets neighbours fall on one pixel and leaves gaps).
            int x0 = (int)Math.Round((p.X + lx * cos - ly * sin) * Scale);
            int y0 = (int)Math.Round((p.Y + lx * sin + ly * cos) * Scale);
            // Quarter turns move pixels exactly; other angles take the nearest pixel.
            int quarter = Math.Abs(rotation % 90) < 1e-9 ? (((int)Math.Round(rotation / 90) % 4) + 4) % 4 : -1;
            for (int y = 0; y < img.height; y++)
                for (int x = 0; x < img.width; x++)
                {
                    float a = img.pixels[(y * img.width + x) * 4 + 3] / 255f;
                    if (a <= 0)
                        continue;
                    var (dx, dy) = quarter switch
                    {
                        0 => (x, y),
                        1 => (-y - 1, x),
                        2 => (-x - 1, -y - 1),
                        3 => (y, -x - 1),
                        _ => ((int)Math.Floor((x + 0.5) * cos - (y + 0.5) * sin), (int)Math.Floor((x + 0.5) * sin + (y + 0.5) * cos)),
                    };
                    Blend(x0 + dx, y0 + dy, fill, a);
                }
        }
    }

    public void Dispose() => text.Dispose();
}
