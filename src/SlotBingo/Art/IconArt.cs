/*
 * Draws the reel pictures in code: nine paying symbols, a safe whose dial turns and the same safe
 * opening. Register hands the catalog one drawing callback per sheet. For a paying symbol the
 * callback goes to Frame, which takes the plain drawing from Symbol and adds shadow, shine,
 * swelling or glow by frame number; Rest reuses frame 0, and Moving does too except for the BAR.
 * The safe sheets bypass Symbol and build their frames from SafeBody, SafeDoor and GoldCorners.
 * Canvases from ctx.Shared go out under a string key to several callers, so treat them as
 * read-only and paint on a new canvas, as Frame does.
 */
using System.Numerics;
using SlotBingo.Host;

namespace SlotBingo.Art;

/// <summary>
/// The reel icons: nine paying symbols in falling value (0 the jackpot crown, 1 the ruby seven, 2 the diamond,
/// 3 the bell, 4 the BAR, 5 cherries, 6 grapes, 7 the orange, 8 the lemon), each as a sheet of four frames
/// (0 at rest, 1 a shine sweeping across, 2 a pulse, 3 a golden glow); sheet ic9 the safe with its dial
/// turning over 19 frames; sheet ic10 the safe's door swinging open over 10 frames.
/// </summary>
public static class IconArt
{
    public const int W = Layout.ReelCellWidth, H = Layout.ReelCellHeight;
    /// <summary>
    /// The cell's centre follows W and H, but most shapes below use literal coordinates laid out
    /// around x = 88. Changing the cell size therefore moves what is placed by Cx and Cy and leaves
    /// the rest where it was.
    /// </summary>
    const float Cx = W / 2f, Cy = H / 2f;

    public static void Register(ArtCatalog c)
    {
        for (int id = 0; id <= 8; id++)
        {
            // A for loop has one variable for its whole run, so a callback invoked after the loop
            // would see id as 9. The copy gives each callback its own number.
            var icon = id;
            c.AddSheet("ic" + icon, 4, W, H, (ctx, f) => Frame(ctx, icon, f));
        }
        // The frame counts here are tied to the arithmetic in the frame methods: SafeFrame divides
        // by 19 and 18, SafeOpenFrame by 9. Change them together.
        c.AddSheet("ic9", 19, W, H, (ctx, f) => SafeFrame(ctx, f));
        c.AddSheet("ic10", 10, W, H, (ctx, f) => SafeOpenFrame(ctx, f));
    }

    /// <summary>The symbol alone on a transparent cell, without shadow: shared by the frames and the reel strips.</summary>
    public static Canvas Symbol(ArtContext ctx, int id) => ctx.Shared("symbol" + id, () =>
    {
        var c = new Canvas(W, H);
        // An id outside 0 to 9 matches no case and yields an empty, transparent canvas, not an
        // error.
        switch (id)
        {
            case 0: Crown(c, ctx); break;
            case 1: Seven(c); break;
            case 2: Diamond(c); break;
            case 3: Bell(c); break;
            case 4: Bar(c, ctx); break;
            case 5: Cherries(c); break;
            case 6: Grapes(c); break;
            case 7: Orange(c); break;
            case 8: Lemon(c); break;
            // Lets Rest and Moving show the closed safe among the other icons; the turning sheet
            // ic9 draws its own in SafeFrame.
            case 9: SafeBody(c, 0); break;
        }
        return c;
    });

    /// <summary>The icon at rest as it sits on the reel: symbol with a soft shadow.</summary>
    public static Canvas Rest(ArtContext ctx, int id) => ctx.Shared("rest" + id, () => Frame(ctx, id, 0));

    /// <summary>The icon as it passes on a spinning reel: as at rest, but the BAR without its letters, which a
    /// motion blur would smear into another word; at speed only its plate and a streak of gold show.</summary>
    public static Canvas Moving(ArtContext ctx, int id) => id != 4 ? Rest(ctx, id) : ctx.Shared("moving4", () =>
    {
        var sym = new Canvas(W, H);
        // Drawn afresh rather than taken from Symbol, whose shared BAR has its letters.
        Bar(sym, ctx, letters: false);
        var c = new Canvas(W, H);
        // Same offset, blur and darkness as the shadow in Frame, so the icon doesn't jump when
        // Moving gives way to Rest.
        c.DrawWithShadow(sym, 3, 5, 4, Colors.Black.WithAlpha(0.55f));
        return c;
    });

    /// <summary>
    /// Builds one frame from back to front: halo (frame 3), symbol with shadow, then sheen and
    /// sparkles. Frame 0 takes none of the branches and is just the shadowed symbol.
    /// </summary>
    static Canvas Frame(ArtContext ctx, int id, int f)
    {
        var sym = Symbol(ctx, id);
        var c = new Canvas(W, H);
        if (f == 3)
        {
            // Glow: a warm halo behind, brighter symbol, twinkles around.
            var halo = sym.Silhouette(Colors.Gold);
            // Blur first, fade second: the blur spreads the silhouette outwards, so fading before
            // it would let light reach the border again.
            halo.Blur(9);
            // The halo dies out inside the cell, never cut off by its edge.
            halo.FadeToBorder(18);
            // Two additive passes build the halo up. It must come before the symbol is drawn, or
            // it would wash over the symbol instead of standing behind it.
            c.Draw(halo, 0, 0, 1.6f, additive: true);
            c.Draw(halo, 0, 0, 0.9f, additive: true);
        }
        // Here body is the shared canvas itself. The pulse branch swaps in a new canvas before
        // painting; painting on this one would change the symbol for its other users.
        var body = sym;
        if (f == 2)
        {
            // Pulse: the symbol swells and brightens.
            body = new Canvas(W, H);
            body.DrawTransformed(sym, Cx, Cy, 1.08f);
            // Taken from the swollen copy, not from sym, so that the brightening covers the
            // enlarged outline exactly.
            var flash = body.Silhouette(Colors.White.WithAlpha(0.1f));
            body.Draw(flash, 0, 0, 1, additive: true);
        }
        c.DrawWithShadow(body, 3, 5, 4, Colors.Black.WithAlpha(0.55f));
        if (f == 1)
        {
            // Shine: a soft diagonal sheen across the symbol, wide and blurred so that on small parts (berries,
            // cherries) it reads as light passing over them, not as a white stripe cutting them apart.
            var band = new Canvas(W, H);
            // A slanted strip 64 wide: its left edge runs from x = 48 at y = -20 to x = 0 at y =
            // 180. It starts and ends well outside the drawing's height so that its short ends
            // don't show.
            band.Fill(Shape.Polygon(new Vector2(48, -20), new Vector2(112, -20), new Vector2(64, 180), new Vector2(0, 180)),
                Paint.Linear(0, 0, 112, 0, Colors.White.WithAlpha(0), Colors.White.WithAlpha(0.5f), Colors.White.WithAlpha(0)));
            band.Blur(6);
            // Masked after the blur, since the blur would otherwise carry light past the symbol's
            // outline. Using body keeps the sheen off the shadow.
            band.MaskBy(body);
            c.Draw(band, 0, 0, 1, additive: true);
            ArtKit.Sparkle(c, 128, 34, 16);
        }
        // Tested a second time because the halo belongs under the symbol and these twinkles on top
        // of it.
        if (f == 3)
        {
            ArtKit.Sparkle(c, 30, 30, 13, 1, Colors.Gold);
            ArtKit.Sparkle(c, 150, 122, 11, 1, Colors.Gold);
            ArtKit.Sparkle(c, 148, 36, 8, 0.9f, Colors.Gold);
        }
        if (f == 2) ArtKit.Sparkle(c, 40, 126, 9, 0.8f);
        return c;
    }

    // ---- paying symbols ----

    static void Crown(Canvas c, ArtContext ctx)
    {
        // A radiant burst behind marks the top symbol at a glance; it fades out before the cell's edge.
        var burst = c.Layer();
        for (int i = 0; i < 16; i++)
        {
            // Sixteen rays, 22.5 degrees apart. The base corners sit 1.3 radians either side of
            // the ray's direction on a circle of radius 10, which makes each ray about 19 wide at
            // its foot, so neighbours merge into a solid core.
            var a = i * MathF.PI / 8;
            var tip = new Vector2(Cx + 86 * MathF.Cos(a), 66 + 86 * MathF.Sin(a));
            var l = new Vector2(Cx + 10 * MathF.Cos(a + 1.3f), 66 + 10 * MathF.Sin(a + 1.3f));
            var r = new Vector2(Cx + 10 * MathF.Cos(a - 1.3f), 66 + 10 * MathF.Sin(a - 1.3f));
            burst.Fill(Shape.Polygon(l, tip, r), Paint.Radial(Cx, 66, 86, Colors.GoldLight.WithAlpha(0.55f), Colors.Gold.WithAlpha(0)));
        }
        // Needed because the rays overrun the cell: at i = 12 the tip is at y = 66 - 86 = -20, and
        // the ray would be cut off visibly at the top edge.
        burst.FadeToBorder(16);
        c.Draw(burst);
        var crown = new PathBuilder()
            .MoveTo(34, 98).LineTo(26, 38).LineTo(58, 66).LineTo(88, 24).LineTo(118, 66).LineTo(150, 38).LineTo(142, 98).ToPolygon();
        var crownLayer = c.Layer();
        crownLayer.Fill(crown.Grow(3), Colors.GoldDeep);
        crownLayer.Fill(crown, Paint.LinearStops(0, 24, 0, 100, (0, Colors.GoldLight), (0.4f, Colors.Gold), (0.75f, Colors.GoldMid), (1, Colors.GoldDark)));
        ArtKit.Bevel(crownLayer, crown, 4, 0.7f, 0.4f);
        // Spans y 86 to 104, across the crown's lower edge at 98, and so covers it. It has to be
        // painted after the crown body.
        var band = Shape.RoundRect(32, 86, 112, 18, 5);
        crownLayer.Fill(band, Colors.GoldPaint(86, 104));
        crownLayer.Stroke(band, 2, Colors.GoldDeep);
        ArtKit.Gem(crownLayer, 88, 66, 11, Colors.RubyLight, Colors.Ruby, Colors.RubyDark);
        ArtKit.Gem(crownLayer, 58, 80, 7, Colors.EmeraldLight, Colors.Emerald, Colors.EmeraldDark);
        ArtKit.Gem(crownLayer, 118, 80, 7, Colors.SapphireLight, Colors.Sapphire, Colors.SapphireDark);
        // One pearl for each of the crown's three points, set 2 or 3 pixels above the corners in
        // the path. Move them along with the path.
        foreach (var (x, y) in new[] { (26f, 36f), (88f, 21f), (150f, 36f) })
        {
            crownLayer.Fill(Shape.Circle(x, y, 7), Paint.Radial(x - 2, y - 2, 9, Colors.White, Colors.IvoryShade, Colors.Steel));
        }
        // Studs at x = 46, 67, 88, 109 and 130, on the band's middle line (86 + 9 = 95).
        for (int i = 0; i < 5; i++) crownLayer.Fill(Shape.Circle(46 + i * 21, 95, 3), Colors.GoldLight);
        c.Draw(crownLayer);
        // Ribbon with the word.
        var ribbon = new PathBuilder().MoveTo(14, 110).LineTo(162, 110).LineTo(154, 124).LineTo(162, 138).LineTo(14, 138).LineTo(22, 124).ToPolygon();
        // A layer of its own lets the ribbon cast a small shadow on the crown, apart from the
        // shadow Frame later gives the whole symbol.
        var rl = c.Layer();
        rl.Fill(ribbon.Grow(2), Colors.GoldDark);
        rl.Fill(ribbon, Paint.Vertical(110, 138, Colors.RubyLight, Colors.Ruby, Colors.RubyDark));
        ArtKit.Gloss(rl, ribbon, 0.35f, 0.5f);
        // The ribbon's notches reach in to x = 22 and x = 154, 132 apart, so a limit of 124 keeps
        // the word 4 clear of each.
        rl.DrawText(ctx.Text, "JACKPOT", 28, true, Cx, 124, new TextStyle(Colors.GoldPaint(112, 136), Colors.GoldDeep, 1.5f), maxWidth: 124, font: TextFont.Display);
        c.DrawWithShadow(rl, 0, 2, 2, Colors.Black.WithAlpha(0.5f));
    }

    static void Seven(Canvas c)
    {
        var seven = new PathBuilder()
            .MoveTo(40, 22).LineTo(140, 22).LineTo(140, 44)
            .CubicTo(118, 66, 100, 96, 96, 140).LineTo(62, 140)
            .CubicTo(66, 100, 86, 72, 106, 50).LineTo(62, 50).LineTo(58, 60).LineTo(38, 60).ToPolygon();
        // Each fill covers the middle of the one before, leaving rings: 2 of deep gold, 4 of gold,
        // 1 of dark ruby, then the face. The order must stay from largest to smallest.
        c.Fill(seven.Grow(7), Colors.GoldDeep);
        c.Fill(seven.Grow(5), Colors.GoldPaint(16, 146));
        c.Fill(seven.Grow(1), Colors.RubyDark);
        c.Fill(seven, Paint.LinearStops(40, 22, 120, 140, (0, Colors.RubyLight), (0.35f, Colors.Ruby), (1, Colors.RubyDark)));
        ArtKit.Bevel(c, seven, 4, 0.55f, 0.5f);
        c.Fill(Shape.Polyline([new Vector2(46, 30), new Vector2(130, 30)], 4), Colors.White.WithAlpha(0.6f));
        c.Fill(Shape.Polyline([new Vector2(128, 44), new Vector2(106, 72), new Vector2(90, 110)], 3), Colors.White.WithAlpha(0.35f));
    }

    static void Diamond(Canvas c)
    {
        // Corners shared by the facets: the flat top at y = 30, the widest line at y = 62 and the
        // point at the bottom. Facets and edge lines both use these names, so moving a corner
        // keeps the stone closed.
        Vector2 tl = new(60, 30), tr = new(116, 30), gl = new(24, 62), gr = new(152, 62), bot = new(88, 142);
        Vector2 tm = new(88, 30), g1 = new(56, 62), g2 = new(88, 62), g3 = new(120, 62);
        var outline = Shape.Polygon(tl, tr, gr, bot, gl);
        c.Fill(outline.Grow(3), Colors.SapphireDark);
        var light = Colors.SapphireLight;
        var ice = Colors.Hex(0xDDF3FF);
        void Facet(Rgba col, params Vector2[] p) => c.Fill(Shape.Polygon(p), col);
        // The one four-sided facet; its mirror image on the right is two triangles. The edge from
        // tl to g1 drawn below splits it to the eye.
        Facet(ice, tl, tm, g1, gl);
        Facet(Colors.Lighten(light, 0.3f), tm, tr, g3);
        Facet(light, tm, g1, g2);
        Facet(Colors.Hex(0xB8E2FF), tm, g2, g3);
        Facet(Colors.Sapphire, tr, gr, g3);
        Facet(Colors.Lighten(light, 0.5f), gl, g1, bot);
        Facet(light, g1, g2, bot);
        Facet(Colors.Sapphire, g2, g3, bot);
        Facet(Colors.SapphireDark, g3, gr, bot);
        // Drawn after the facets, so the lines cover the joins between neighbouring fills.
        foreach (var (a, b) in new[] { (tl, g1), (tm, g1), (tm, g3), (tr, g3), (gl, gr), (g1, bot), (g2, bot), (g3, bot), (tm, g2) })
            c.Fill(Shape.Line(a, b, 1.4f), Colors.White.WithAlpha(0.55f));
        c.Stroke(outline, 2, Colors.White.WithAlpha(0.7f));
        ArtKit.Sparkle(c, 62, 36, 14);
    }

    static void Bell(Canvas c)
    {
        var body = new PathBuilder().MoveTo(88, 24)
            .CubicTo(120, 24, 126, 52, 128, 78).CubicTo(130, 102, 140, 112, 150, 120)
            .LineTo(26, 120).CubicTo(36, 112, 46, 102, 48, 78).CubicTo(50, 52, 56, 24, 88, 24).ToPolygon();
        // The clapper goes first: it spans y 120 to 144, and the rim painted later hides its top
        // down to about 130.
        c.Fill(Shape.Circle(88, 132, 12), Paint.Radial(84, 128, 14, Colors.GoldLight, Colors.GoldMid, Colors.GoldDark));
        c.Fill(Shape.Circle(88, 20, 9).Minus(Shape.Circle(88, 20, 4)), Colors.GoldPaint(11, 29));
        c.Fill(body.Grow(3), Colors.GoldDeep);
        // The gradient runs sideways to make the bell look round. Its brightest stop falls at 26 +
        // 0.28 * 124, about x = 61, next to the white streak painted below.
        c.Fill(body, Paint.LinearStops(26, 0, 150, 0, (0, Colors.GoldDark), (0.28f, Colors.GoldLight), (0.5f, Colors.Gold), (0.85f, Colors.GoldMid), (1, Colors.GoldDark)));
        // Covers the body's straight foot at y = 120, so it must follow the body.
        var rim = Shape.RoundRect(22, 112, 132, 16, 8);
        c.Fill(rim.Grow(2), Colors.GoldDeep);
        c.Fill(rim, Paint.Vertical(112, 128, Colors.GoldLight, Colors.Gold, Colors.GoldDark));
        c.Fill(Shape.Polyline([new Vector2(60, 44), new Vector2(56, 70), new Vector2(56, 96)], 6), Colors.White.WithAlpha(0.55f));
        c.Fill(Shape.RoundRect(50, 88, 76, 6, 3), Colors.GoldDark.WithAlpha(0.6f));
        ArtKit.Sparkle(c, 118, 48, 10, 0.8f);
    }

    /// <summary>
    /// With letters false, a blurred-looking gold bar takes the place of the word while plate and
    /// side bars stay identical, which lets Moving and Rest stand in for each other.
    /// </summary>
    static void Bar(Canvas c, ArtContext ctx, bool letters = true)
    {
        var plate = Shape.RoundRect(18, 48, 140, 64, 12);
        c.Fill(Shape.RoundRect(34, 26, 108, 16, 6), Paint.Vertical(26, 42, Colors.Hex(0x3A3A46), Colors.Hex(0x101018)));
        c.Stroke(Shape.RoundRect(34, 26, 108, 16, 6), 3, Colors.GoldMid);
        c.Fill(Shape.RoundRect(34, 118, 108, 16, 6), Paint.Vertical(118, 134, Colors.Hex(0x3A3A46), Colors.Hex(0x101018)));
        c.Stroke(Shape.RoundRect(34, 118, 108, 16, 6), 3, Colors.GoldMid);
        c.Fill(plate.Grow(5), Colors.GoldPaint(43, 117));
        c.Fill(plate, Paint.Vertical(48, 112, Colors.Hex(0x44404E), Colors.Hex(0x16141C), Colors.Hex(0x0A090E)));
        ArtKit.Gloss(c, plate, 0.25f, 0.45f);
        if (letters)
            c.DrawText(ctx.Text, "BAR", 58, true, Cx, 81, new TextStyle(Paint.Vertical(60, 102, Colors.White, Colors.GoldLight, Colors.Gold), Colors.RubyDark, 3), maxWidth: 124, font: TextFont.Display);
        else
            c.Fill(Shape.RoundRect(34, 66, 108, 30, 12), Paint.Vertical(66, 96, Colors.GoldLight.WithAlpha(0.8f), Colors.Gold.WithAlpha(0.55f), Colors.GoldDark.WithAlpha(0.5f)));
    }

    /// <summary>
    /// The point (x, y) is where the leaf is attached, and angle is in degrees. Because y grows
    /// downwards, a negative angle lifts the leaf: -16 points right and slightly up, -160 left and
    /// slightly up.
    /// </summary>
    static void Leaf(Canvas c, float x, float y, float len, float angle)
    {
        var leaf = Shape.Ellipse(x + len / 2, y, len / 2, len * 0.22f).Transform(x, y, 1, angle);
        c.Fill(leaf.Grow(1.5f), Colors.EmeraldDark);
        c.Fill(leaf, Paint.Linear(x, y - len * 0.3f, x + len * 0.3f, y + len * 0.3f, Colors.EmeraldLight, Colors.Emerald, Colors.EmeraldDark));
        // The vein is computed by hand and must follow the same angle as the transformed ellipse.
        // For the cherry leaf (96, 28, length 42, -16 degrees) it ends near (130, 18).
        var a = angle * MathF.PI / 180;
        c.Fill(Shape.Line(new Vector2(x, y), new Vector2(x + len * 0.85f * MathF.Cos(a), y + len * 0.85f * MathF.Sin(a)), 1.5f), Colors.EmeraldLight.WithAlpha(0.7f));
    }

    static void Fruit(Canvas c, float x, float y, float r, Rgba light, Rgba mid, Rgba dark)
    {
        // Leaves a dark rim 2 wide around the ball, which keeps touching berries apart. The
        // painted radius is therefore r + 2.
        c.Fill(Shape.Circle(x, y, r + 2), Colors.Darken(dark, 0.4f));
        ArtKit.Ball(c, x, y, r, light, mid, dark);
        ArtKit.BallShine(c, x, y, r);
    }

    static void Cherries(Canvas c)
    {
        var stemPaint = Paint.Vertical(20, 110, Colors.EmeraldLight, Colors.Emerald, Colors.EmeraldDark);
        // Both stems start at (96, 26) and end inside the circles of the cherries, whose later
        // fills hide the cut ends.
        c.Fill(Shape.Polyline(Curve(new Vector2(96, 26), new Vector2(70, 50), new Vector2(54, 100)), 5), stemPaint);
        c.Fill(Shape.Polyline(Curve(new Vector2(96, 26), new Vector2(112, 56), new Vector2(120, 94)), 5), stemPaint);
        Leaf(c, 96, 28, 42, -16);
        Fruit(c, 54, 110, 30, Colors.RubyLight, Colors.Ruby, Colors.RubyDark);
        Fruit(c, 122, 104, 30, Colors.RubyLight, Colors.Ruby, Colors.RubyDark);
    }

    static Vector2[] Curve(Vector2 a, Vector2 ctrl, Vector2 b)
    {
        // A quadratic Bezier curve as 13 points, 12 straight pieces. It passes through a and b but
        // is only pulled towards ctrl: the first cherry stem has its middle point at (72.5, 56.5),
        // not at (70, 50).
        var p = new Vector2[13];
        for (int i = 0; i <= 12; i++)
        {
            var t = i / 12f;
            p[i] = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * ctrl + t * t * b;
        }
        return p;
    }

    static void Grapes(Canvas c)
    {
        // The bunch sits high enough in the cell for its shadow to fade out above the cell's foot.
        c.Fill(Shape.Polyline(Curve(new Vector2(88, 33), new Vector2(90, 21), new Vector2(100, 11)), 5), Colors.Hex(0x6B4A1E));
        Leaf(c, 90, 29, 44, -160);
        // Rows of 3, 4, 3, 2 and 1 from top to bottom. Neighbours in a row are 24 apart with a
        // radius of 14, so they overlap, and the list order decides which berry lies in front.
        var berries = new (float x, float y)[] { (64, 52), (88, 50), (112, 52), (52, 76), (76, 76), (100, 76), (124, 76), (64, 100), (88, 100), (112, 100), (76, 122), (100, 122), (88, 142) };
        // The listed heights are shifted up by 11 as one bunch; the lowest berry centre lands at
        // 142 - 11 = 131.
        foreach (var (x, y) in berries)
            Fruit(c, x, y - 11, 14, Colors.AmethystLight, Colors.Amethyst, Colors.AmethystDark);
    }

    static void Orange(Canvas c)
    {
        Fruit(c, 88, 88, 52, Colors.Hex(0xFFC266), Colors.Hex(0xF57C00), Colors.Hex(0x8A3A00));
        var r = ArtKit.Scatter(7);
        for (int i = 0; i < 40; i++)
        {
            var a = r.NextSingle() * MathF.Tau;
            // The square root spreads the pores evenly over the disc; without it they would crowd
            // the centre. A draw of 0.25 gives 22, half the radius, matching the quarter of the
            // area inside it. The limit of 44 keeps the dots within the fruit's radius of 52.
            var d = MathF.Sqrt(r.NextSingle()) * 44;
            c.Fill(Shape.Circle(88 + d * MathF.Cos(a), 88 + d * MathF.Sin(a), 1.3f), Colors.Hex(0x8A3A00).WithAlpha(0.25f));
        }
        c.Fill(Shape.Circle(88, 38, 5), Colors.Hex(0x5B7A1E));
        Leaf(c, 90, 36, 40, -30);
    }

    static void Lemon(Canvas c)
    {
        // A lemon's shape: a fat oval with a nipple at each end, tilted; its peel pitted, its ends darker.
        const float angle = -18;
        var lemon = Shape.Union(Shape.Ellipse(88, 88, 58, 42), Shape.Ellipse(32, 88, 12, 8), Shape.Ellipse(144, 88, 12, 8)).Transform(88, 88, 1, angle);
        // The lemon is built on its own layer because that layer later serves as the mask for the
        // pores.
        var fruit = c.Layer();
        fruit.Fill(lemon.Grow(2), Colors.Hex(0x7A5C00));
        fruit.Fill(lemon, Paint.RadialStops(68, 68, 96, (0, Colors.Hex(0xFFFBC2)), (0.3f, Colors.Hex(0xFFE83A)), (0.7f, Colors.Hex(0xF0C000)), (1, Colors.Hex(0x9A7400))));
        // Pores of the peel, darker on the shaded side.
        var r = ArtKit.Scatter(11);
        var peel = c.Layer();
        for (int i = 0; i < 70; i++)
        {
            float x = 38 + r.NextSingle() * 100, y = 52 + r.NextSingle() * 72;
            // The alpha grows with x + y, from 0.18 at the upper left (38 + 52 = 90) to about 0.42
            // at the lower right (138 + 124 = 262).
            peel.Fill(Shape.Circle(x, y, 1.1f + r.NextSingle() * 0.6f), Colors.Hex(0x9A7400).WithAlpha(0.18f + 0.22f * (x + y - 90) / 160));
        }
        // Pores are thrown over a plain rectangle; the mask drops those that miss the tilted
        // lemon.
        peel.MaskBy(fruit);
        fruit.Draw(peel);
        // The two tips: a little nub of green-brown at the stem end, a dark point at the other.
        var a = angle * MathF.PI / 180;
        // Gives a point on the tilted long axis, d from the centre. Along(62) is about (147, 69),
        // the upper right end, and Along(-62) about (29, 107).
        Vector2 Along(float d) => new(88 + d * MathF.Cos(a), 88 + d * MathF.Sin(a));
        var stemEnd = Along(62);
        var tipEnd = Along(-62);
        fruit.Fill(Shape.Circle(stemEnd.X, stemEnd.Y, 5), Paint.Radial(stemEnd.X - 1, stemEnd.Y - 1, 6, Colors.Hex(0x9AAA30), Colors.Hex(0x4A5A10)));
        fruit.Fill(Shape.Circle(tipEnd.X, tipEnd.Y, 3.5f), Colors.Hex(0x8A6A00).WithAlpha(0.8f));
        // A crease along the top where the light turns, and the shine.
        fruit.Fill(Shape.Polyline(Curve(Along(-40) + new Vector2(0, -22), Along(0) + new Vector2(0, -40), Along(40) + new Vector2(0, -22)), 2.5f), Colors.Hex(0xFFF6A0).WithAlpha(0.55f));
        fruit.Fill(Shape.Ellipse(66, 68, 22, 9).Transform(66, 68, 1, -25), Paint.Radial(66, 68, 22, Colors.White.WithAlpha(0.8f), Colors.White.WithAlpha(0.1f)));
        fruit.Fill(Shape.Circle(96, 62, 3), Colors.White.WithAlpha(0.5f));
        c.Draw(fruit);
        // Stem and two leaves at the stem end.
        var stemTop = stemEnd + new Vector2(2, -12);
        c.Fill(Shape.Line(stemEnd, stemTop, 3.5f), Colors.Hex(0x5B4A1E));
        Leaf(c, stemTop.X, stemTop.Y, 34, -125);
        Leaf(c, stemTop.X, stemTop.Y, 22, -70);
    }

    // ---- the safe ----

    /// <summary>The closed safe with its dial turned by <paramref name="dialDeg"/>.</summary>
    static void SafeBody(Canvas c, float dialDeg)
    {
        // The shell, feet and door rectangle (30, 26, 116, 110) are repeated in SafeOpenFrame.
        // Keep both in step, or the safe will jump when the opening sheet follows the turning one.
        var body = Shape.RoundRect(20, 16, 136, 130, 14);
        c.Fill(body, Paint.Vertical(16, 146, Colors.Hex(0x6A7480), Colors.Hex(0x3A424C), Colors.Hex(0x1E2329)));
        ArtKit.Bevel(c, body, 5, 0.5f, 0.5f);
        c.Fill(Shape.RoundRect(26, 142, 24, 10, 3), Colors.Hex(0x1A1E22));
        c.Fill(Shape.RoundRect(126, 142, 24, 10, 3), Colors.Hex(0x1A1E22));
        GoldCorners(c);
        SafeDoor(c, 30, 26, 116, 110, dialDeg);
    }

    /// <summary>Gold corner guards: the bonus safe is a treasure, not office furniture.</summary>
    static void GoldCorners(Canvas c)
    {
        // Each entry is an outer corner plus two signs pointing inwards, so one outline serves
        // four corners. At (156, 16, -1, 1) the guard runs left from 156 to 126 and down from 16
        // to 46.
        foreach (var (x, y, sx, sy) in new[] { (20f, 16f, 1f, 1f), (156f, 16f, -1f, 1f), (20f, 146f, 1f, -1f), (156f, 146f, -1f, -1f) })
        {
            var guard = Shape.Polygon(new Vector2(x, y + sy * 4), new Vector2(x + sx * 4, y), new Vector2(x + sx * 30, y), new Vector2(x + sx * 30, y + sy * 8),
                new Vector2(x + sx * 8, y + sy * 8), new Vector2(x + sx * 8, y + sy * 30), new Vector2(x, y + sy * 30));
            c.Fill(guard.Grow(1), Colors.GoldDeep);
            // For the lower corners y + sy * 30 lies above y, so the order is sorted to pass the
            // top first: 116 and 146, not 146 and 116.
            c.Fill(guard, Colors.GoldPaint(MathF.Min(y, y + sy * 30), MathF.Max(y, y + sy * 30)));
            c.Fill(Shape.Circle(x + sx * 5, y + sy * 5, 2), Colors.GoldLight);
        }
    }

    /// <summary>The door of the safe, with its rivets, gold dial and handle.</summary>
    static void SafeDoor(Canvas c, float x, float y, float w, float h, float dialDeg)
    {
        var door = Shape.RoundRect(x, y, w, h, 8);
        c.Fill(door, Paint.Linear(x, y, x + w, y + h, Colors.Hex(0x9AA6B4), Colors.Hex(0x5A6470), Colors.Hex(0x2A3038)));
        c.Stroke(door, 2, Colors.Black.WithAlpha(0.6f));
        ArtKit.Bevel(c, door, 3, 0.45f, 0.4f);
        foreach (var (rx, ry) in new[] { (x + 8, y + 8), (x + w - 8, y + 8), (x + 8, y + h - 8), (x + w - 8, y + h - 8) })
        {
            c.Fill(Shape.Circle(rx, ry, 3.5f), Paint.Radial(rx - 1, ry - 1, 4, Colors.SteelLight, Colors.SteelDark));
        }
        // Hinges on the left.
        c.Fill(Shape.RoundRect(x - 6, y + 14, 8, 20, 3), Colors.SteelPaint(y + 14, y + 34));
        c.Fill(Shape.RoundRect(x - 6, y + h - 34, 8, 20, 3), Colors.SteelPaint(y + h - 34, y + h - 14));
        // The dial sits left of the middle to leave room for the lever: with the usual door its
        // centre is x = 82.2 and its edge about 114, while the lever starts at 124.
        float dx = x + w * 0.45f, dy = y + h / 2;
        c.Fill(Shape.Circle(dx, dy, 32), Paint.Radial(dx, dy, 32, Colors.Hex(0x20242A), Colors.Hex(0x101214)));
        c.Fill(Shape.Circle(dx, dy, 28), Colors.GoldPaint(dy - 28, dy + 28));
        c.Fill(Shape.Circle(dx, dy, 21), Paint.Radial(dx - 6, dy - 6, 28, Colors.GoldLight, Colors.Gold, Colors.GoldDark));
        for (int i = 0; i < 24; i++)
        {
            var a = (dialDeg + i * 15) * MathF.PI / 180;
            // Every third mark, 45 degrees apart, starts further in and is drawn thicker.
            float r0 = i % 3 == 0 ? 19 : 22, r1 = 27;
            c.Fill(Shape.Line(new Vector2(dx + r0 * MathF.Cos(a), dy + r0 * MathF.Sin(a)), new Vector2(dx + r1 * MathF.Cos(a), dy + r1 * MathF.Sin(a)), i % 3 == 0 ? 2.2f : 1.2f), Colors.GoldDeep);
        }
        // Three-spoke handle turning with the dial.
        for (int i = 0; i < 3; i++)
        {
            // The handle turns at twice the dial's rate. A whole number is needed for it to be
            // back in place after a full turn of the dial.
            var a = (dialDeg * 2 + i * 120) * MathF.PI / 180;
            var tip = new Vector2(dx + 16 * MathF.Cos(a), dy + 16 * MathF.Sin(a));
            c.Fill(Shape.Line(new Vector2(dx, dy), tip, 4), Colors.Hex(0x2A2010));
            c.Fill(Shape.Circle(tip.X, tip.Y, 4), Paint.Radial(tip.X - 1, tip.Y - 1, 5, Colors.RubyLight, Colors.RubyDark));
        }
        c.Fill(Shape.Circle(dx, dy, 6), Paint.Radial(dx - 2, dy - 2, 7, Colors.GoldLight, Colors.GoldDark));
        // Lever at the right.
        c.Fill(Shape.RoundRect(x + w - 22, dy - 20, 10, 40, 5), Colors.SteelPaint(dy - 20, dy + 20));
        // The pointer ignores dialDeg and stays at the top, giving the moving marks something to
        // pass.
        c.Fill(Shape.Polygon(new Vector2(dx - 5, dy - 34), new Vector2(dx + 5, dy - 34), new Vector2(dx, dy - 27)), Colors.Ruby);
    }

    internal static Canvas SafeFrame(ArtContext ctx, int f)
    {
        var c = new Canvas(W, H);
        var layer = new Canvas(W, H);
        // Dividing by 19 rather than 18 makes the loop even: frame 18 stands at about 341 degrees,
        // and the next step is frame 0 again, with no position shown twice.
        SafeBody(layer, f * 360f / 19);
        c.DrawWithShadow(layer, 3, 5, 4, Colors.Black.WithAlpha(0.55f));
        // A glint runs along the top edge, and the dial flashes once a turn.
        var t = f / 18f;
        ArtKit.Sparkle(c, 28 + 120 * t, 20 + 4 * MathF.Sin(t * MathF.PI), 10 + 6 * MathF.Sin(t * MathF.PI));
        // True for frames 0, 6, 12 and 18.
        if (f % 6 == 0) ArtKit.Sparkle(c, 82, 56, 8, 0.7f, Colors.Gold);
        return c;
    }

    static Canvas SafeOpenFrame(ArtContext ctx, int f)
    {
        var c = new Canvas(W, H);
        var layer = new Canvas(W, H);
        var body = Shape.RoundRect(20, 16, 136, 130, 14);
        layer.Fill(body, Paint.Vertical(16, 146, Colors.Hex(0x6A7480), Colors.Hex(0x3A424C), Colors.Hex(0x1E2329)));
        ArtKit.Bevel(layer, body, 5, 0.5f, 0.5f);
        layer.Fill(Shape.RoundRect(26, 142, 24, 10, 3), Colors.Hex(0x1A1E22));
        layer.Fill(Shape.RoundRect(126, 142, 24, 10, 3), Colors.Hex(0x1A1E22));
        GoldCorners(layer);
        // The inside: dark, lit gold from within more as the door opens, with balls waiting.
        var open = f / 9f;
        var inside = Shape.RoundRect(30, 26, 116, 110, 8);
        layer.Fill(inside, Paint.Radial(88, 90, 80, Colors.Mix(Colors.Hex(0x2A1A08), Colors.GoldLight, open * 0.8f), Colors.Hex(0x120A04)));
        ArtKit.Ball(layer, 66, 112, 17, Colors.RubyLight, Colors.Ruby, Colors.RubyDark); ArtKit.BallShine(layer, 66, 112, 17);
        ArtKit.Ball(layer, 104, 114, 17, Colors.SapphireLight, Colors.Sapphire, Colors.SapphireDark); ArtKit.BallShine(layer, 104, 114, 17);
        ArtKit.Ball(layer, 86, 88, 17, Colors.EmeraldLight, Colors.Emerald, Colors.EmeraldDark); ArtKit.BallShine(layer, 86, 88, 17);
        ArtKit.Coin(layer, 126, 120, 10);
        ArtKit.Coin(layer, 46, 122, 9, 0.6f);
        // The door turns on its left hinge: its face narrows, then its back shows left of the hinge.
        var door = new Canvas(W, H);
        SafeDoor(door, 30, 26, 116, 110, 0);
        var doorOnly = new Canvas(116, 110);
        // SafeDoor paints in cell coordinates, so the door is moved to the corner of a canvas of
        // its own size; scaling then acts about the door's own centre. The hinge parts left of x =
        // 30 are cut off here.
        doorOnly.Draw(door, -30, -26);
        // Open to 100 degrees: the door's back stays inside the cell.
        var angle = open * 100 * MathF.PI / 180;
        // The cosine is the door's visible width: 1 when closed, about 0.21 at frame 7, about
        // -0.17 at frame 9. At frame 8 (88.9 degrees) it is 0.019, within the gap between the two
        // tests, so the edge-on door isn't drawn.
        var sx = MathF.Cos(angle);
        const float hinge = 30;
        if (sx > 0.02f)
        {
            var shade = doorOnly.Clone();
            shade.Tint(Colors.Lighten(Colors.Black, 1 - open * 0.4f));
            // Placing the centre at hinge + 58 * sx, half the scaled width, holds the left edge at
            // x = 30 while the door narrows. The sine makes it up to 8 percent taller, as if
            // swinging towards the viewer.
            layer.DrawTransformed(shade, hinge + 58 * sx, 81, sx, 1 + 0.08f * MathF.Sin(angle), 0, 1);
        }
        else if (sx < -0.02f)
        {
            var back = new Canvas(116, 110);
            back.Fill(Shape.RoundRect(0, 0, 116, 110, 8), Paint.Linear(0, 0, 116, 0, Colors.Hex(0x2A3038), Colors.Hex(0x4A5560)));
            back.Fill(Shape.RoundRect(14, 14, 88, 82, 6), Colors.Hex(0x23292F));
            // With sx negative the centre falls left of the hinge, and -sx keeps the scale
            // positive. At frame 9 the back covers roughly x = 10 to 30.
            layer.DrawTransformed(back, hinge + 58 * sx, 81, -sx, 1 + 0.08f * MathF.Sin(angle), 0, 1);
        }
        c.DrawWithShadow(layer, 3, 5, 4, Colors.Black.WithAlpha(0.55f));
        // Rays start at frame 3 and are added after the shadow pass, so they lie over the safe and
        // cast no shadow themselves.
        if (f >= 3)
        {
            var rays = new Canvas(W, H);
            for (int i = 0; i < 7; i++)
            {
                // Seven rays from -150 to -30 degrees, which is an upward fan since y grows
                // downwards. Their alpha rises with open, from about 0.17 at frame 3 to 0.5 at
                // frame 9.
                var a = (-150 + i * 20) * MathF.PI / 180;
                var tip = new Vector2(90 + 90 * MathF.Cos(a), 80 + 90 * MathF.Sin(a));
                rays.Fill(Shape.Polygon(new Vector2(84, 84), tip, new Vector2(96, 84)), Paint.Radial(90, 84, 90, Colors.GoldLight.WithAlpha(0.5f * open), Colors.Gold.WithAlpha(0)));
            }
            c.Draw(rays, 0, 0, 1, additive: true);
            ArtKit.Sparkle(c, 70 + f * 4, 50, 6 + f, open);
        }
        return c;
    }
}
