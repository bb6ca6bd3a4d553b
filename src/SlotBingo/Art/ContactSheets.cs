using System.Globalization;
using System.Text;
using SlotBingo.Art.Sound;
using SlotBingo.Host;

namespace SlotBingo.Art;

/// <summary>One page of the review gallery: a title and the sprite names on it, in order.</summary>
public sealed record GalleryPage(string Title, IReadOnlyList<string> Names);

/// <summary>Pages of the gallery, PNG contact sheets of them, and the generated list of art names.</summary>
public static class ContactSheets
{
    /// <summary>Sheets one page each; single sprites grouped by subject and name stem ("line_icon_", "01/anima").</summary>
    public static IReadOnlyList<GalleryPage> Pages(ArtCatalog catalog)
    {
        var pages = new List<GalleryPage>
        {
            // All paying icons together first: their order of value should read at a glance.
            new("Overview: reel icons 0 (top) to 8, frames 0-3", Enumerable.Range(0, 9).SelectMany(id => Enumerable.Range(0, 4).Select(f => $"ic{id}_{f}")).ToArray()),
        };
        foreach (var subject in catalog.Singles.Select(i => i.Subject).Concat(catalog.Sheets.Select(s => s.Subject)).Distinct())
        {
            var singles = catalog.Singles.Where(i => i.Subject == subject).ToList();
            var stems = singles.GroupBy(i => Stem(i.Name)).ToList();
            var misc = new List<string>();
            foreach (var g in stems)
            {
                if (g.Count() == 1) misc.Add(g.First().Name);
                else pages.Add(new GalleryPage($"{subject}: {g.Key}*", g.Select(i => i.Name).ToArray()));
            }
            if (misc.Count > 0) pages.Add(new GalleryPage(subject, misc));
            foreach (var sheet in catalog.Sheets.Where(s => s.Subject == subject))
                pages.Add(new GalleryPage($"{subject}: sheet {sheet.Name}", sheet.Frames.Select(f => f.Name).ToArray()));
        }
        return pages;
    }

    static string Stem(string name)
    {
        var s = name.TrimEnd("0123456789".ToCharArray());
        return s.Length == 0 ? "balls" : s;
    }

    /// <summary>Paints one page: each sprite on a checkerboard (to show transparency) with its name and size,
    /// small sprites at full size, large ones scaled to fit, laid out in rows.</summary>
    public static RgbaImage Render(GalleryPage page, SpriteLibrary sprites, TextPainter text)
    {
        // Pictures held packed are unpacked once here, for this page only.
        var items = page.Names.Select(n => sprites.Load(n)).OfType<Sprite>().Select(s => (sprite: s, image: s.image)).Where(p => p.image != null).ToList();
        const int maxRow = 1960, box = 460;
        var places = new List<(Sprite s, RgbaImage img, float x, float y, float w, float h)>();
        float x = 10, y = 70, rowH = 0;
        foreach (var (s, img) in items)
        {
            var scale = MathF.Min(1, box / (float)Math.Max(s.width, s.height));
            float w = s.width * scale, h = s.height * scale, cellW = MathF.Max(w, 150) + 14;
            if (x + cellW > maxRow && x > 10) { x = 10; y += rowH + 40; rowH = 0; }
            places.Add((s, img!, x, y, w, h));
            x += cellW;
            rowH = MathF.Max(rowH, h);
        }
        int width = Math.Max(900, (int)places.Select(p => p.x + MathF.Max(p.w, 150) + 14).DefaultIfEmpty(0).Max() + 10);
        int height = (int)(y + rowH + 50);
        var c = new Canvas(width, height);
        c.FillAll(Paint.Solid(Colors.Hex(0x1A1620)));
        c.DrawText(text, page.Title + $"  ({items.Count})", 30, true, 14, 34, Colors.GoldLight, TextAnchor.Left);
        foreach (var (s, img, px0, py0, w, h) in places)
        {
            c.Fill(Shape.Rect(px0, py0, w, h), new Checker(px0, py0));
            c.DrawInto(Canvas.FromImage(img), px0, py0, w, h);
            c.DrawText(text, $"{s.name}  {s.width}x{s.height}", 15, false, px0, py0 + h + 14, Colors.White, TextAnchor.Left, MathF.Max(w, 150));
        }
        return c.ToImage();
    }

    /// <summary>
    /// The cues as a picture for review without speakers: each cue's waveform (peak per column) over its length,
    /// coloured from warm to cold by how bright it sounds there (zero crossings), with name and duration.
    /// </summary>
    public static RgbaImage RenderSounds(SoundLibrary sounds, TextPainter text)
    {
        var names = GameSounds.All().Select(c => c.name).Where(n => sounds.Load(n) != null).ToList();
        const int rowH = 84, waveW = 1500, left = 260;
        var c = new Canvas(left + waveW + 20, 70 + names.Count * rowH);
        c.FillAll(Paint.Solid(Colors.Hex(0x1A1620)));
        c.DrawText(text, $"Sound cues  ({names.Count})   width = 3.5 s", 30, true, 14, 34, Colors.GoldLight, TextAnchor.Left);
        const double fullSeconds = 3.5;
        for (int k = 0; k < names.Count; k++)
        {
            var clip = sounds.Load(names[k])!;
            float top = 60 + k * rowH, mid = top + rowH / 2f;
            c.DrawText(text, names[k], 20, true, 14, mid - 10, Colors.White, TextAnchor.Left);
            c.DrawText(text, $"{clip.Seconds:0.00} s", 16, false, 14, mid + 16, Colors.Steel, TextAnchor.Left);
            c.Fill(Shape.Rect(left, top + 4, waveW, rowH - 8), Colors.Hex(0x221C2A));
            c.Fill(Shape.Rect(left, mid, waveW, 1), Colors.White.WithAlpha(0.15f));
            var perColumn = fullSeconds * clip.sampleRate / waveW;
            var columns = (int)Math.Min(waveW, clip.samples.Length / perColumn);
            for (int x = 0; x < columns; x++)
            {
                int a = (int)(x * perColumn), b = Math.Min(clip.samples.Length, (int)((x + 1) * perColumn));
                int lo = 0, hi = 0, crossings = 0;
                for (int i = a; i < b; i++)
                {
                    lo = Math.Min(lo, clip.samples[i]); hi = Math.Max(hi, clip.samples[i]);
                    if (i > a && (clip.samples[i] < 0) != (clip.samples[i - 1] < 0)) crossings++;
                }
                var hz = crossings / 2.0 / ((b - a) / (double)clip.sampleRate);
                var hue = 30 + 200 * (float)Math.Clamp(Math.Log2(Math.Max(hz, 50) / 50) / 7, 0, 1);
                float y0 = mid - hi / 32768f * (rowH / 2f - 4), y1 = mid - lo / 32768f * (rowH / 2f - 4);
                c.Fill(Shape.Rect(left + x, y0, 1, MathF.Max(1, y1 - y0)), Colors.Hsv(hue, 0.7f, 1));
            }
        }
        return c.ToImage();
    }

    /// <summary>File-safe page name: "03_Icons_sheet_ic0".</summary>
    public static string FileName(int index, GalleryPage page) =>
        $"{index:00}_" + new string(page.Title.Select(ch => char.IsLetterOrDigit(ch) ? ch : '_').ToArray()).Replace("__", "_").Trim('_');

    /// <summary>The names list for the README: every sprite, sheet and cue with its size.</summary>
    public static string NamesMarkdown(ArtCatalog catalog, SoundLibrary sounds)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Art and sound names");
        sb.AppendLine();
        sb.AppendLine("Generated by `SlotBingo gallery --names docs/art-names.md`. Every picture and sound of the game is painted or");
        sb.AppendLine("synthesised in code; a PNG or WAV with the same name in the assets folder replaces it (see the README).");
        sb.AppendLine("Sheet frames are files named `<sheet>_<frame>.png`; names with `/` are subfolders.");
        sb.AppendLine();
        foreach (var subject in catalog.Singles.Select(i => i.Subject).Concat(catalog.Sheets.Select(s => s.Subject)).Distinct())
        {
            sb.AppendLine(CultureInfo.InvariantCulture, $"## {subject}");
            sb.AppendLine();
            sb.AppendLine("| Name | Kind | Size |");
            sb.AppendLine("|---|---|---|");
            foreach (var g in catalog.Singles.Where(i => i.Subject == subject).GroupBy(i => (Stem(i.Name), i.Width, i.Height)))
            {
                var list = g.ToList();
                var name = list.Count == 1 ? list[0].Name : $"{list[0].Name} .. {list[^1].Name} ({list.Count})";
                sb.AppendLine(CultureInfo.InvariantCulture, $"| `{name}` | sprite | {g.Key.Width}x{g.Key.Height} |");
            }
            foreach (var s in catalog.Sheets.Where(s => s.Subject == subject))
                sb.AppendLine(CultureInfo.InvariantCulture, $"| `{s.Name}` | sheet of {s.Frames.Count} (`{s.Frames[0].Name}` .. `{s.Frames[^1].Name}`) | {s.Frames[0].Width}x{s.Frames[0].Height} |");
            sb.AppendLine();
        }
        sb.AppendLine("## Sound cues");
        sb.AppendLine();
        sb.AppendLine("44.1 kHz, 16-bit, mono, peak -3 dBFS. `sndSpin` is a seamless loop.");
        sb.AppendLine();
        sb.AppendLine("| Name | Seconds |");
        sb.AppendLine("|---|---|");
        foreach (var n in GameSounds.All().Select(c => c.name))
            sb.AppendLine(CultureInfo.InvariantCulture, $"| `{n}` | {sounds.Load(n)?.Seconds:0.00} |");
        return sb.ToString();
    }

    const int ExportPagesAtOnce = 3;

    /// <summary>Writes every page as PNG and every cue as WAV into <paramref name="folder"/>; returns the files written.</summary>
    public static IReadOnlyList<string> Export(string folder, ArtCatalog catalog, SpriteLibrary sprites, SoundLibrary sounds, TextPainter text)
    {
        Directory.CreateDirectory(folder);
        var pages = Pages(catalog);
        var files = new string[pages.Count];
        // A page is a large canvas of floats and its pictures unpacked: a few at a time, each spread over the
        // cores as it is painted, with the collector keeping up (see GameArt.CollectEvery).
        var collector = new GameArt.CollectEvery(GameArt.CollectEveryBytes);
        Parallel.For(0, pages.Count, new ParallelOptions { MaxDegreeOfParallelism = ExportPagesAtOnce }, i =>
        {
            var path = Path.Combine(folder, FileName(i, pages[i]) + ".png");
            Png.Write(Render(pages[i], sprites, text), path);
            files[i] = path;
            collector.Painted();
        });
        var soundSheet = Path.Combine(folder, $"{pages.Count:00}_Sound_cues.png");
        Png.Write(RenderSounds(sounds, text), soundSheet);
        var soundFolder = Path.Combine(folder, "sounds");
        Directory.CreateDirectory(soundFolder);
        var written = files.Append(soundSheet).ToList();
        foreach (var n in sounds.Names.OrderBy(n => n, StringComparer.Ordinal))
        {
            var path = Path.Combine(soundFolder, n + ".wav");
            SafeFile.WriteAtomic(path, Wav.Encode(sounds.Load(n)!), foreign: ForeignFile.Refuse);
            written.Add(path);
        }
        return written;
    }

    /// <summary>The grey checkerboard behind sprites, so transparent parts show as such.</summary>
    sealed class Checker(float x0, float y0) : Paint
    {
        public override Rgba At(float x, float y) =>
            (((int)((x - x0) / 12) + (int)((y - y0) / 12)) & 1) == 0 ? Colors.Hex(0x3A3442) : Colors.Hex(0x2A2530);
    }
}
