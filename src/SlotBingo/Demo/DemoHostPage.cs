/*
 * Builds a page of three framed columns: one greeting per language, shapes painted pixel by pixel,
 * and a live button beside a disabled one. Build makes a holder for each column, Box gives it a
 * panel and a title, and the column's own method adds the rest. Labels go through DemoText and
 * buttons through DemoButton, while DemoArt and DemoSounds compute their sprites and click from
 * formulas. These helpers hold no changing state: the press count lives in the button's handler
 * and the animation time in the coin's Spinner.
 */
using System.Globalization;
using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;

namespace SlotBingo.Demo;

/// <summary>
/// The host's own review page: texts in every language with their accents, pictures painted in
/// memory, an object that turns and breathes, and a button that counts presses and clicks.
/// </summary>
public sealed class DemoHostPage : IDemoPage
{
    public string Title => "Host: texts, pictures, button, sound";
    public int Order => 0;

    static readonly Rgba Gold = Rgba.FromBytes(242, 196, 80);
    static readonly Rgba Cream = Rgba.FromBytes(250, 240, 214);
    static readonly Rgba Card = Rgba.FromBytes(10, 48, 30, 230);

    public void Build(Scene scene, SceneObject root)
    {
        // Positions are centres, so the columns span -920 to -160, -130 to 350 and 380 to 920,
        // with gaps of 30. Changing one width means moving its neighbours.
        BuildTexts(root.AddChild("texts", -540, -45, 760, 860));
        BuildPictures(root.AddChild("pictures", 110, -45, 480, 860));
        BuildButton(scene, root.AddChild("buttons", 650, -45, 540, 860));
    }

    static SceneObject Box(SceneObject holder, string title)
    {
        // The holder must already have its size, because the title is placed from it: at height
        // 860 it sits at 860 / 2 - 50 = 380 above the centre.
        var panel = holder.AddComponent<Panel>();
        panel.color = Card;
        panel.cornerRadius = 28;
        panel.outlineColor = Gold.WithAlpha(0.85f);
        panel.outlineWidth = 3;
        var h = holder.size;
        DemoText.Add(holder, "title", title, 0, h.Y / 2 - 50, h.X - 60, 56, 40, Gold, bold: true);
        return holder;
    }

    static void BuildTexts(SceneObject holder)
    {
        Box(holder, "Every language");
        // The position in Languages.All doubles as the language index given to Texts.Get, so each
        // name stands beside its text only while both use the same order.
        var rows = Languages.All.Select((l, i) => (lang: l.Name, text: Texts.Get(TextId.GameGoodLuck, i))).ToArray();
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows step down by 100. Row 4 is at -100 and its greeting ends at -140, above the
            // accents text whose box starts at -200; a sixth row would reach -240 and overlap it.
            float y = 300 - i * 100;
            DemoText.Add(holder, "lang" + i, rows[i].lang, 0, y + 30, 600, 28, 24, Cream.WithAlpha(0.7f));
            var t = DemoText.Add(holder, "luck" + i, rows[i].text, 0, y - 12, 620, 56, 50, Gold, bold: true);
            t.shadowColor = Rgba.Black.WithAlpha(0.6f);
        }
        DemoText.Add(holder, "accents", "Ação, coração e pão: ÁÂÃÀÇÉÊÍÓÔÕÚ\n¿Año? ¡Señor, olé! ÑÜ «€ 1.250,00» ÀÂÇÉÈÊËÎÏÔŒÙÛÜŸ ÄÖÜß", 0, -250, 680, 100, 32, Cream);
        var mine = DemoText.Add(holder, "yours", "", 0, -350, 680, 50, 32, Gold.WithAlpha(0.9f));
        // A source is set instead of a fixed text, so this line follows the current language,
        // while the rows above are each tied to one language index.
        mine.source = Texts.Of(TextId.DemoInYourLanguage);
        mine.bold = true;
    }

    static void BuildPictures(SceneObject holder)
    {
        Box(holder, "Pictures");
        Rgba[] colours = [Rgba.FromBytes(220, 40, 40), Rgba.FromBytes(40, 110, 220), Rgba.FromBytes(240, 190, 40), Rgba.FromBytes(40, 170, 80)];
        for (int i = 0; i < 4; i++)
        {
            // The remainder picks the column and the whole quotient the row: balls 0 to 3 land at
            // (-110, 230), (110, 230), (-110, 30) and (110, 30).
            var ball = holder.AddChild("ball" + i, -110 + (i % 2) * 220, 230 - (i / 2) * 200);
            ball.AddComponent<Image>().sprite = DemoArt.Ball("demo_ball" + i, 150, colours[i]);
            // Gives 07, 24, 41 and 58; the two-digit format keeps the leading zero. The label is a
            // child of the ball and so moves with it.
            DemoText.Add(ball, "number", (i * 17 + 7).ToString("00", CultureInfo.InvariantCulture), 0, 0, 90, 60, 52, Rgba.FromBytes(30, 30, 30), bold: true);
        }
        var coin = holder.AddChild("coin", 0, -220);
        coin.AddComponent<Image>().sprite = DemoArt.Coin("demo_coin", 220);
        DemoText.Add(coin, "mark", "$", 0, 4, 100, 100, 96, Rgba.FromBytes(120, 70, 10), bold: true);
        // The mark is a child of the coin, so it turns and scales too without an animation of its
        // own.
        coin.AddComponent<Spinner>();
    }

    static void BuildButton(Scene scene, SceneObject holder)
    {
        Box(holder, "Button and sound");
        var counter = DemoText.Add(holder, "counter", "Presses: 0", 0, 220, 460, 70, 60, Cream, bold: true);
        var go = holder.AddChild("press", 0, 40, 380, 140);
        DemoButton.Style(go, "PRESS ME", Gold, Rgba.FromBytes(60, 30, 0));
        // Captured by the handler below, so the count lasts as long as that handler and a newly
        // built page starts again from 0.
        int presses = 0;
        // A clip already registered under this name is used again; the samples are computed when
        // the lookup gives null.
        var click = scene.Sounds.Load(DemoSounds.Click) ?? scene.Sounds.Add(DemoSounds.MakeClick());
        go.GetComponent<Button>()!.AddListener(() =>
        {
            presses++;
            counter.text = $"Presses: {presses}";
            scene.Audio.PlayOneShot(click);
        });

        var off = holder.AddChild("disabled", 0, -150, 340, 100);
        DemoButton.Style(off, "CAN'T PRESS", Rgba.FromBytes(110, 120, 112), Rgba.FromBytes(40, 44, 42));
        off.GetComponent<Button>()!.interactable = false;
        // The handler is there to be seen failing: if a disabled button ever lets a press through,
        // the counter text says so.
        off.GetComponent<Button>()!.AddListener(() => counter.text = "a disabled button was pressed!");
        DemoText.Add(holder, "hint", "Hold the button: it dips while held\nand counts when released over it.", 0, -320, 460, 90, 28, Cream.WithAlpha(0.75f));
    }

    /// <summary>Turns its object and makes it breathe, to show rotation and scale through the hierarchy.</summary>
    sealed class Spinner : Component
    {
        float t;

        public override void Update(float dt)
        {
            t += dt;
            // Swings 18 degrees either way, about 4.8 seconds a cycle. The scale below runs
            // between 0.92 and 1.08 in about 3 seconds, so the two movements drift in and out of
            // step.
            gameObject.localAngle = 18f * MathF.Sin(t * 1.3f);
            var s = 1f + 0.08f * MathF.Sin(t * 2.1f);
            gameObject.localScale = new Vector3(s, s, 1);
        }
    }
}

/// <summary>Small helpers the demo pages share for labels and buttons.</summary>
public static class DemoText
{
    /// <summary>
    /// Adds a child centred at x, y in the parent's coordinates and returns its Text, so a caller
    /// can go on to set a shadow or a language source.
    /// </summary>
    public static Text Add(SceneObject parent, string name, string text, float x, float y, float w, float h, float size, Rgba color, bool bold = false)
    {
        var o = parent.AddChild(name, x, y, w, h);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.bold = bold;
        return t;
    }
}

public static class DemoButton
{
    /// <summary>Makes <paramref name="o"/> a rounded button with a label: a panel, a text and a <see cref="Button"/>.</summary>
    public static Button Style(SceneObject o, string label, Rgba face, Rgba ink)
    {
        var p = o.AddComponent<Panel>();
        p.color = face;
        // The shorter side sets the rounding: 380 by 140 gives about 54, under the 70 that would
        // make the ends full half circles. The object needs its size before this call.
        p.cornerRadius = MathF.Min(o.size.X, o.size.Y) / 2.6f;
        p.outlineColor = Rgba.FromBytes(255, 236, 170, 200);
        p.outlineWidth = 3;
        DemoText.Add(o, "label", label, 0, 0, o.size.X - 30, o.size.Y - 24, o.size.Y * 0.42f, ink, bold: true);
        return o.AddComponent<Button>();
    }
}

/// <summary>The demo's sounds, made from samples so nothing is read from disk.</summary>
public static class DemoSounds
{
    public const string Click = "demo_click";

    /// <summary>A short bright click: two decaying tones.</summary>
    public static SoundClip MakeClick()
    {
        const int rate = 44100;
        // Multiplied before dividing to stay exact in integers: 3,087 samples, or 70 ms.
        var n = rate * 70 / 1000;
        var pcm = new short[n];
        for (int i = 0; i < n; i++)
        {
            // The envelope falls from 1 to about 0.015 at the last sample, so the clip ends near
            // silence and not with an audible cut.
            double t = i / (double)rate, env = Math.Exp(-t * 60);
            var v = 0.55 * Math.Sin(2 * Math.PI * 1760 * t) + 0.35 * Math.Sin(2 * Math.PI * 2637 * t);
            // The two tones add up to at most 0.9, and 0.9 * 0.6 = 0.54 of full scale, so the cast
            // to short cannot overflow. Raising the gains has to keep that product below 1.
            pcm[i] = (short)(v * env * 0.6 * short.MaxValue);
        }
        return new SoundClip(Click, pcm, rate);
    }
}

/// <summary>Pictures painted in memory for the demo pages: anti-aliased discs with soft light.</summary>
public static class DemoArt
{
    /// <summary>A glossy ball: a shaded disc with a white number plate in the middle.</summary>
    public static Sprite Ball(string name, int size, Rgba colour)
    {
        var img = new RgbaImage(size, size);
        // The radius stops one pixel short of the edge, leaving room for the soft rim: size 150
        // gives radius 74 around centre 75.
        float r = size / 2f - 1, c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c, d = MathF.Sqrt(dx * dx + dy * dy);
                // Edge coverage, used as alpha: 1 up to half a pixel inside the radius, 0.5 on it
                // and 0 from half a pixel outside.
                float cover = Math.Clamp(r - d + 0.5f, 0, 1);
                if (cover <= 0) continue;
                // light from the top left
                float lx = (dx + r * 0.35f) / r, ly = (dy + r * 0.35f) / r;
                // Brightness is 1.15 at the light's centre and falls with distance, held at 0.35
                // on the far side. A channel may pass 1 here; Put limits it when writing.
                float light = Math.Clamp(1.15f - MathF.Sqrt(lx * lx + ly * ly) * 0.7f, 0.35f, 1.2f);
                var col = new Rgba(colour.r * light, colour.g * light, colour.b * light);
                float plate = Math.Clamp(r * 0.52f - d + 0.5f, 0, 1);
                col = Mix(col, Rgba.FromBytes(250, 248, 240), plate);
                float gloss = MathF.Max(0, 1 - MathF.Sqrt((dx + r * 0.4f) * (dx + r * 0.4f) + (dy + r * 0.45f) * (dy + r * 0.45f)) / (r * 0.3f));
                // The highlight reaches over the plate's edge, so it is weighted by what the plate
                // leaves uncovered and the number's background stays even.
                col = Mix(col, Rgba.White, gloss * 0.55f * (1 - plate));
                Put(img, x, y, col, cover);
            }
        return new Sprite(name, img);
    }

    /// <summary>A gold coin with a raised rim.</summary>
    public static Sprite Coin(string name, int size)
    {
        var img = new RgbaImage(size, size);
        float r = size / 2f - 1, c = size / 2f;
        var gold = Rgba.FromBytes(240, 190, 60);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c, d = MathF.Sqrt(dx * dx + dy * dy);
                float cover = Math.Clamp(r - d + 0.5f, 0, 1);
                if (cover <= 0) continue;
                float shine = 0.8f + 0.35f * (-(dx + dy) / (2 * r));
                bool rim = d > r * 0.8f;
                // Rim and face are shaded in opposite directions: the rim is brightest at the top
                // left, the face at the bottom right. That contrast makes the rim look raised.
                float k = rim ? shine * 1.1f : 0.9f + 0.25f * ((dx + dy) / (2 * r));
                var col = new Rgba(MathF.Min(1, gold.r * k), MathF.Min(1, gold.g * k), MathF.Min(1, gold.b * k));
                // Full strength within one pixel of the rim's inner edge, fading to nothing at two
                // pixels.
                float groove = 1 - Math.Clamp(MathF.Abs(d - r * 0.8f) - 1, 0, 1);
                col = Mix(col, Rgba.FromBytes(150, 95, 20), groove * 0.8f);
                Put(img, x, y, col, cover);
            }
        return new Sprite(name, img);
    }

    /// <summary>The felt of the table: deep green, lighter in the middle, with a faint weave.</summary>
    public static Sprite Felt(string name, int width, int height)
    {
        var img = new RgbaImage(width, height);
        // A fixed seed, read once per pixel in row order, paints the same grain each time for the
        // same size.
        var rnd = new Random(7);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float dx = (x - width / 2f) / (width / 2f), dy = (y - height / 2f) / (height / 2f);
                // Falls from 1.05 in the middle to about 0.31 in the corners; the 0.8 makes the
                // sides darken less than the top and bottom.
                float v = 1.05f - 0.55f * MathF.Sqrt(dx * dx * 0.8f + dy * dy);
                float weave = ((x + y) % 4 == 0 ? 0.025f : 0) + (float)rnd.NextDouble() * 0.035f;
                var col = new Rgba(0.03f + 0.05f * v + weave * 0.4f, 0.22f * v + 0.06f + weave, 0.11f * v + 0.03f + weave * 0.5f);
                Put(img, x, y, col, 1);
            }
        return new Sprite(name, img);
    }

    /// <summary>
    /// Linear blend of all four channels: 0 gives a, 1 gives b. The weight is not limited here, so
    /// callers pass 0 to 1.
    /// </summary>
    static Rgba Mix(Rgba a, Rgba b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    static void Put(RgbaImage img, int x, int y, Rgba c, float alpha)
    {
        // Four bytes per pixel, row after row. Adding 0.5 turns the cast's truncation into
        // rounding, and the clamp stops bright values wrapping: 1.08 becomes 255. Coordinates are
        // not checked.
        var i = (y * img.width + x) * 4;
        img.pixels[i] = (byte)Math.Clamp(c.r * 255 + 0.5f, 0, 255);
        img.pixels[i + 1] = (byte)Math.Clamp(c.g * 255 + 0.5f, 0, 255);
        img.pixels[i + 2] = (byte)Math.Clamp(c.b * 255 + 0.5f, 0, 255);
        img.pixels[i + 3] = (byte)Math.Clamp(alpha * c.a * 255 + 0.5f, 0, 255);
    }
}
