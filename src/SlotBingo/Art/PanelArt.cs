/*
 * Paints the game's static pictures in code, from shapes, gradients and text, without reading
 * image files. Register hands the catalogue a name, a size and a painter callback for each
 * picture; the callback builds a new Canvas of that size and returns it. Painters work back to
 * front, and many collect the raised parts on a layer and lay it down with one shadow, so the
 * order of the calls is the stacking order. Lattice, Vignette, DecoBand, GoldFramed and ShareGlyph
 * are building blocks used inside the painters. The class keeps no mutable state: text drawing and
 * pictures used by several painters come through the ArtContext passed in.
 */
using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo.Art;

/// <summary>
/// Furniture of the screens: backgrounds, logo, buttons (label-free: the scene writes the words), panels,
/// the jackpot banner, the ball pipe, displays, the more-credits screen and the house advertisements.
/// </summary>
public static class PanelArt
{
    /// <summary>
    /// Painters centre and mirror their parts on these two, but a few, such as the menu's coins,
    /// use fixed pixel places that do not follow a change of the work area.
    /// </summary>
    public const int ScreenW = Layout.WorkWidth, ScreenH = Layout.WorkHeight;
    /// <summary>The banner strip across the work area's foot, painted at the size it is shown so nothing stretches.</summary>
    public const int AdBannerW = Layout.WorkWidth, AdBannerH = 100;
    /// <summary>The banner's button, painted without a word: the overlay writes its label in the player's language.</summary>
    public const float AdBannerButtonX = 1560, AdBannerButtonW = 300;
    /// <summary>The card a full-window advertisement sits on, with its title ribbon at the top.</summary>
    public const int AdPanelW = 1440, AdPanelH = 940, AdRibbonTop = 24, AdRibbonH = 104;
    /// <summary>
    /// Toast derives its plate and gradient from these, so the size can change here alone.
    /// </summary>
    public const int ToastW = 1500, ToastH = 170;
    /// <summary>
    /// Must stay 2 or more: AdVideo divides by this count less one to get its progress, and a
    /// single frame would give 0/0, which is NaN in floats.
    /// </summary>
    public const int AdVideoFrames = 6;

    /// <summary>
    /// The size is given here and again inside the painter, either as an argument or as its own
    /// constants (JackpotBanner, Pipe, AdVideo), so both places have to change together.
    /// </summary>
    public static void Register(ArtCatalog c)
    {
        c.Add("game_background", ScreenW, ScreenH, _ => GameBackground());
        c.Add("menu_background", ScreenW, ScreenH, _ => MenuBackground());
        c.Add("more_credits_background", ScreenW, ScreenH, _ => MoreCreditsBackground());
        c.Add("logo", 900, 320, ctx => Logo(ctx, 900, 320));
        c.Add("panel", 640, 420, _ => Panel(640, 420));
        c.Add("message_bar", 880, 64, _ => Display(880, 64));
        c.Add("credit_display", 360, 84, _ => Display(360, 84));
        c.Add("jackpot_banner", 760, 150, ctx => JackpotBanner(ctx));
        c.Add("pipe", ScreenW, 132, _ => Pipe());
        c.Add("table_rail", ScreenW, Screen.GameScreen.BottomRailHeight, _ => TableRail());
        c.Add("button_play", 300, Layout.ButtonHeight, _ => Button(300, Colors.EmeraldLight, Colors.Emerald, Colors.EmeraldDark));
        c.Add("button_bet", 200, Layout.ButtonHeight, _ => Button(200, Colors.RubyLight, Colors.Ruby, Colors.RubyDark));
        c.Add("button_line", 200, Layout.ButtonHeight, _ => Button(200, Colors.SapphireLight, Colors.Sapphire, Colors.SapphireDark));
        c.Add("button_max", 200, Layout.ButtonHeight, _ => Button(200, Colors.GoldLight, Colors.GoldMid, Colors.GoldDark));
        c.Add("button_card", 200, Layout.ButtonHeight, _ => Button(200, Colors.AmethystLight, Colors.Amethyst, Colors.AmethystDark));
        c.Add("button_wide", 420, Layout.ButtonHeight, _ => Button(420, Colors.EmeraldLight, Colors.Emerald, Colors.EmeraldDark));
        // Without a glyph the switch in Round matches no case, which leaves the bare button.
        c.Add("button_round", 96, 96, _ => Round(null));
        c.Add("button_menu", 96, 96, _ => Round(Glyph.Menu));
        // The question mark is drawn as text, so this is the one round button that has to pass the
        // context on.
        c.Add("button_help", 96, 96, ctx => Round(Glyph.Help, ctx));
        c.Add("button_next", 96, 96, _ => Round(Glyph.Next));
        c.Add("button_back", 96, 96, _ => Round(Glyph.Back));
        c.Add("button_share", 96, 96, _ => Round(Glyph.Share));
        c.Add("button_close", 96, 96, _ => Round(Glyph.Close));
        c.Add("icon_share", 64, 64, _ => ShareIcon(64));
        // The coin is centred on 46 rather than 48: with radius 40 it leaves 6 pixels at the upper
        // left and 10 at the lower right, the side to which the shadow falls.
        c.Add("coin", 96, 96, _ => { var k = new Canvas(96, 96); var l = k.Layer(); ArtKit.Coin(l, 46, 46, 40); k.DrawWithShadow(l, 2, 3, 3, Colors.Black.WithAlpha(0.5f)); return k; });
        c.Add("ad_banner", AdBannerW, AdBannerH, ctx => AdBanner(ctx));
        c.Add("ad_panel", AdPanelW, AdPanelH, _ => AdPanel());
        c.Add("toast_panel", ToastW, ToastH, _ => Toast());
        for (int f = 0; f < AdVideoFrames; f++)
        {
            // The lambda captures the variable, not its value, and a for loop has a single f.
            // Without this copy, a painter run after the loop would see f = 6, one past the last
            // frame.
            var frame = f;
            c.Add("ad_video_" + f, 960, 540, ctx => AdVideo(ctx, frame));
        }
    }

    // ---- backgrounds ----

    static Rgba Lattice(float x, float y, float spacing, Rgba line, float width = 1.2f)
    {
        // The lines run along both diagonals, where x + y or x - y is a multiple of the spacing.
        // C#'s % keeps the sign of the dividend, so 100000 is added to keep x - y positive; it
        // also shifts that set of lines when the spacing does not divide it, by 32 for a spacing
        // of 64.
        float u = (x + y) % spacing, v = (x - y + 100000) % spacing;
        // Distance to the nearest line of either set, measured along an axis; taking spacing - u
        // as well fades the line on both its sides.
        var d = MathF.Min(MathF.Min(u, spacing - u), MathF.Min(v, spacing - v));
        // Alpha falls linearly from the line's centre to nothing at width. With width 1.2, a point
        // 0.6 away gets half the line's alpha.
        return d < width ? line.WithAlpha(line.a * (1 - d / width)) : Colors.Clear;
    }

    /// <summary>
    /// Darkens what is already on the canvas, so parts that must stay bright are painted after it.
    /// </summary>
    static void Vignette(Canvas c, float strength)
    {
        // Halves of the canvas serve as units, so u and v run from -1 to 1 on any size and the
        // darkening is an oval, not a circle.
        float cx = c.Width / 2f, cy = c.Height / 2f;
        c.Shade((x, y) =>
        {
            float u = (x - cx) / cx, v = (y - cy) / cy;
            // The 0.8 makes the left and right edges darken less than the top and bottom: d is
            // 0.89 at a side's middle, 1 at the top's middle and 1.34 in a corner.
            var d = MathF.Sqrt(u * u * 0.8f + v * v);
            // Nothing darkens until d passes 0.55; the lower clamp keeps the alpha there from
            // going negative. At strength 1.1 a side's middle gets 0.38, while a corner would get
            // 0.87 and is held at 0.85.
            return Colors.Black.WithAlpha(Math.Clamp((d - 0.55f) * strength, 0, 0.85f));
        });
    }

    /// <summary>
    /// The gold rule lies on the edge that faces the screen's middle: the lower one for a band at
    /// the top, the upper one when flip is set for a band at the foot.
    /// </summary>
    static void DecoBand(Canvas c, float y, float h, bool flip)
    {
        c.Fill(Shape.Rect(0, y, c.Width, h), Paint.Vertical(y, y + h, Colors.Hex(0x1A0610), Colors.Hex(0x0A0206)));
        float ly = flip ? y + 4 : y + h - 8;
        c.Fill(Shape.Rect(0, ly, c.Width, 4), Colors.GoldPaint(ly, ly + 4));
        c.Fill(Shape.Rect(0, flip ? y + 12 : y + h - 16, c.Width, 1.5f), Colors.GoldMid.WithAlpha(0.7f));
        for (float x = 30; x < c.Width; x += 60)
        {
            // The studs sit on the side away from the gold rule. In a 56 high band, not flipped,
            // they centre on 16 while the rules lie at 40 and 48.
            var cy = flip ? y + h - 14 : y + 16;
            c.Fill(Shape.Regular(x, cy, 6, 4), Colors.GoldMid.WithAlpha(0.8f));
        }
    }

    static Canvas GameBackground()
    {
        var c = new Canvas(ScreenW, ScreenH);
        ArtKit.Felt(c, Colors.Hex(0x1C5E3E), Colors.Hex(0x031208));
        c.Shade((x, y) =>
        {
            // Noise per pixel breaks up the smooth felt: values under 0.5 darken, up to 0.08 alpha
            // at 0, and values above lighten, up to 0.03 at 1.
            var n = Canvas.Hash((int)x, (int)y, 3);
            var grain = n < 0.5f ? Colors.Black.WithAlpha((0.5f - n) * 0.16f) : Colors.White.WithAlpha((n - 0.5f) * 0.06f);
            var l = Lattice(x, y, 64, Colors.Gold.WithAlpha(0.07f));
            // Shade takes one colour per pixel, so the stronger of line and grain wins and the two
            // are not mixed.
            return l.a > grain.a ? l : grain;
        });
        // Comes before the cabinet and the band, so their gold is not dimmed with the felt.
        Vignette(c, 1.1f);
        ReelCabinet(c);
        DecoBand(c, 0, 56, false);
        // The bottom edge is the table rail, a picture of its own drawn over the ball tube.
        return c;
    }

    /// <summary>The table's bottom edge: a dark lip with a gold rule along its top, in front of the sunk tube.</summary>
    static Canvas TableRail()
    {
        int h = Screen.GameScreen.BottomRailHeight;
        var c = new Canvas(ScreenW, h);
        c.Fill(Shape.Rect(0, 0, ScreenW, h), Paint.Vertical(0, h, Colors.Hex(0x1A0610), Colors.Hex(0x0A0206)));
        c.Fill(Shape.Rect(0, 0, ScreenW, 4), Colors.GoldPaint(0, 4));
        c.Fill(Shape.Rect(0, 9, ScreenW, 1.5f), Colors.GoldMid.WithAlpha(0.6f));
        // The studs span y 11.5 to 19.5, just under the thin rule that ends at 10.5, so a rail
        // lower than 20 pixels would cut them.
        for (float x = 30; x < ScreenW; x += 60)
            c.Fill(Shape.Regular(x, 15.5f, 4, 4), Colors.GoldMid.WithAlpha(0.8f));
        return c;
    }

    /// <summary>
    /// The cabinet round the reels and their line icons, painted where the shared layout puts them, so the
    /// reels sit in a gold-framed window whatever draws over it.
    /// </summary>
    static void ReelCabinet(Canvas c)
    {
        // Upper left corner of the reels in canvas pixels. ReelsCentre is an offset from the
        // screen's middle with y pointing up, while the canvas counts y downwards, hence the
        // minus: a centre Y of 40 moves the window 40 pixels up.
        float rx = ScreenW / 2f + Layout.ReelsCentre.X - Layout.ReelsWidth / 2f, ry = ScreenH / 2f - Layout.ReelsCentre.Y - Layout.ReelsHeight / 2f;
        const float side = 88, top = 26;
        // Everything below is measured from rx and ry, so cabinet, window and bulbs move together
        // when the layout's reels do.
        var cab = Shape.RoundRect(rx - side, ry - top, Layout.ReelsWidth + 2 * side, Layout.ReelsHeight + 2 * top, 34);
        var l = c.Layer();
        l.Fill(cab, Colors.GoldPaint(ry - top, ry + Layout.ReelsHeight + top));
        var inner = cab.Grow(-7);
        l.Fill(inner, Paint.Vertical(ry - top, ry + Layout.ReelsHeight + top, Colors.Hex(0x5A0A22), Colors.Hex(0x2A0412), Colors.Hex(0x14020A)));
        ArtKit.Bevel(l, inner, 4, 0.25f, 0.5f);
        // The reel window: a dark recess with a gold lip.
        var window = Shape.RoundRect(rx - 8, ry - 8, Layout.ReelsWidth + 16, Layout.ReelsHeight + 16, 12);
        // Grown by 4 from a window that already stands 8 outside the reels, so the lip ends 12
        // out, which is where its gradient starts and stops.
        l.Fill(window.Grow(4), Colors.GoldPaint(ry - 12, ry + Layout.ReelsHeight + 12));
        l.Fill(window, Colors.Hex(0x05020A));
        // One shadow for the finished cabinet; the bulbs are painted on the canvas afterwards so
        // that they cast none.
        c.DrawWithShadow(l, 0, 10, 14, Colors.Black.WithAlpha(0.75f));
        // Bulbs along the top and bottom rails.
        for (float x = rx - side + 40; x < rx + Layout.ReelsWidth + side - 30; x += 44)
            foreach (var y in new[] { ry - top / 2f - 2, ry + Layout.ReelsHeight + top / 2f + 2 })
            {
                // The halo is added to the colours beneath it, so it lights up the cabinet instead
                // of covering it; the solid bulb then goes on top.
                c.Fill(Shape.Circle(x, y, 10), Paint.Radial(x, y, 10, Colors.GoldLight.WithAlpha(0.6f), Colors.Gold.WithAlpha(0)), 1, additive: true);
                c.Fill(Shape.Circle(x, y, 3.5f), Colors.GoldLight);
            }
    }

    static Canvas MenuBackground()
    {
        var c = new Canvas(ScreenW, ScreenH);
        ArtKit.Felt(c, Colors.Hex(0x6A0E36), Colors.Hex(0x0E0214), 0.5f, 0.35f);
        // Spotlight rays from above the logo.
        ArtKit.Rays(c, ScreenW / 2f, 330, 24, 0.06f, 3, Paint.RadialStops(ScreenW / 2f, 330, 1100, (0, Colors.GoldLight.WithAlpha(0)), (0.15f, Colors.GoldLight.WithAlpha(0.09f)), (1, Colors.Gold.WithAlpha(0))));
        // Shares its centre with the rays, so both seem to come from one lamp.
        c.Fill(Shape.Circle(ScreenW / 2f, 330, 520), Paint.Radial(ScreenW / 2f, 330, 520, Colors.Hex(0xFF5AA0, 0.18f), Colors.Hex(0xFF5AA0, 0)), 1, additive: true);
        c.Shade((x, y) => Lattice(x, y, 80, Colors.Gold.WithAlpha(0.05f)));
        Vignette(c, 1.2f);
        // Every sparkle takes its values from this one sequence, so an added or removed draw moves
        // all the sparkles after it.
        var rnd = ArtKit.Scatter(21);
        for (int i = 0; i < 40; i++) ArtKit.Sparkle(c, rnd.NextSingle() * ScreenW, rnd.NextSingle() * ScreenH, 4 + rnd.NextSingle() * 10, 0.5f + rnd.NextSingle() * 0.5f, Colors.Gold);
        var coins = c.Layer();
        // Each entry is x, y, radius and tilt. Later coins cover earlier ones where they overlap.
        foreach (var (x, y, r, tilt) in new[] { (120f, 960f, 60f, 1f), (230f, 1010f, 50f, 0.5f), (60f, 860f, 40f, 0.8f), (1800f, 950f, 62f, 0.9f), (1690f, 1015f, 46f, 0.4f), (1870f, 850f, 38f, 1f) })
            ArtKit.Coin(coins, x, y, r, tilt);
        c.DrawWithShadow(coins, 4, 8, 8, Colors.Black.WithAlpha(0.6f));
        // Painted last, so the band covers whatever part of the coins reaches into it.
        DecoBand(c, ScreenH - 44, 44, true);
        return c;
    }

    static Canvas MoreCreditsBackground()
    {
        var c = new Canvas(ScreenW, ScreenH);
        ArtKit.Felt(c, Colors.Hex(0x0E4A5E), Colors.Hex(0x020E14), 0.5f, 0.4f);
        // The rays' centre lies 80 pixels above the canvas, so the light enters from beyond the
        // top edge.
        ArtKit.Rays(c, ScreenW / 2f, -80, 28, 0.045f, 0, Paint.RadialStops(ScreenW / 2f, -80, 1300, (0, Colors.GoldLight.WithAlpha(0.16f)), (1, Colors.Gold.WithAlpha(0))));
        c.Shade((x, y) => Lattice(x, y, 72, Colors.Gold.WithAlpha(0.05f)));
        Vignette(c, 1.1f);
        // Coins tumbling down the sides. No heaps in the lower corners: the packs' shelf and the banner lie there.
        var coins = c.Layer();
        var rnd = ArtKit.Scatter(33);
        for (int i = 0; i < 14; i++)
        {
            // Even coins go left and odd ones right, seven a side. The left ones centre on x 60 to
            // 320 and the right ones mirror that range, which leaves the middle free.
            var side = i % 2 == 0 ? 1 : -1;
            var x = side > 0 ? 60 + rnd.NextSingle() * 260 : ScreenW - 60 - rnd.NextSingle() * 260;
            // Centres stay between y 120 and 680, which holds the coins below the top band and
            // above the shelf.
            var y = 120 + rnd.NextSingle() * 560;
            ArtKit.Coin(coins, x, y, 18 + rnd.NextSingle() * 20, 0.2f + rnd.NextSingle() * 0.8f);
        }
        c.DrawWithShadow(coins, 4, 8, 8, Colors.Black.WithAlpha(0.55f));
        // Goes on with the same random sequence as the coins, each of which used four draws, so
        // changing the number of coins also rearranges the sparkles.
        for (int i = 0; i < 30; i++) ArtKit.Sparkle(c, rnd.NextSingle() * ScreenW, rnd.NextSingle() * ScreenH, 4 + rnd.NextSingle() * 9, 0.4f + rnd.NextSingle() * 0.6f, Colors.Gold);
        DecoBand(c, 0, 56, false);
        return c;
    }

    // ---- logo, panels, displays ----

    static Canvas Logo(ArtContext ctx, int w, int h)
    {
        // Positions follow w and h, but the type sizes, the balls and their 330 offset are fixed
        // pixels, so the picture is balanced for 900 by 320, the size both callers pass.
        var c = new Canvas(w, h);
        var art = c.Layer();
        // Balls and a star behind the word.
        BallArt.Paint(art, ctx, w * 0.5f - 330, h * 0.6f, 56, 7);
        BallArt.Paint(art, ctx, w * 0.5f + 330, h * 0.6f, 56, 77);
        art.Fill(Shape.Star(w / 2f, h * 0.25f, 48, 20, 5), Colors.GoldPaint(h * 0.25f - 48, h * 0.25f + 48));
        art.Stroke(Shape.Star(w / 2f, h * 0.25f, 48, 20, 5), 3, Colors.GoldDeep);
        // A text's paint is read in canvas coordinates, not from the top of the letters: the
        // gradient runs from y 51 to 147 to cover a word centred on 99. Moving the word means
        // moving its gradient too.
        art.DrawText(ctx.Text, "SLOT", 118, true, w / 2f, h * 0.31f, new TextStyle(Paint.Vertical(h * 0.16f, h * 0.46f, Colors.White, Colors.GoldLight, Colors.Gold, Colors.GoldDark), Colors.GoldDeep, 5, Colors.Black.WithAlpha(0.7f), 6, 6), font: TextFont.Display);
        // A word wider than 640 is rendered again at a smaller size, which keeps it between the
        // balls.
        art.DrawText(ctx.Text, "BINGO", 196, true, w / 2f, h * 0.69f, new TextStyle(Paint.Vertical(h * 0.46f, h * 0.92f, Colors.RubyLight, Colors.Ruby, Colors.RubyDark), Colors.Gold, 6, Colors.Black.WithAlpha(0.75f), 7, 8), maxWidth: w - 260, font: TextFont.Display);
        // The glow is a blurred gold copy of everything on the layer, so it has to be taken after
        // the last part is drawn, and goes down before the art so that it shows only around the
        // edges.
        var glow = art.Silhouette(Colors.Gold);
        glow.Blur(12);
        c.Draw(glow, 0, 0, 0.7f, additive: true);
        c.Draw(art);
        ArtKit.Sparkle(c, w / 2f + 190, h * 0.5f, 22);
        ArtKit.Sparkle(c, w / 2f - 200, h * 0.18f, 14);
        return c;
    }

    static Canvas Panel(int w, int h)
    {
        var c = new Canvas(w, h);
        var l = c.Layer();
        // The 8 pixel margin gives the shadow room inside the sprite.
        var outer = Shape.RoundRect(8, 8, w - 16, h - 16, 30);
        l.Fill(outer, Colors.GoldPaint(8, h - 8));
        // Shrinking the outer shape leaves an even 8 pixel gold rim, with corners that follow the
        // outer ones.
        var inner = outer.Grow(-8);
        l.Fill(inner, Paint.Oval(w / 2f, h * 0.3f, w * 0.8f, h, Colors.Hex(0x3A1656), Colors.Hex(0x1A0A2A), Colors.Hex(0x0C0414)));
        ArtKit.Bevel(l, inner, 4, 0.2f, 0.5f);
        l.Stroke(inner.Grow(-10), 1.5f, Colors.Gold.WithAlpha(0.4f));
        c.DrawWithShadow(l, 0, 8, 10, Colors.Black.WithAlpha(0.75f));
        return c;
    }

    static Canvas Display(int w, int h)
    {
        var c = new Canvas(w, h);
        // A radius of half the shape's height makes both ends half circles: 64 high gives a shape
        // of 60 and a radius of 30.
        var outer = Shape.RoundRect(2, 2, w - 4, h - 4, h / 2f - 2);
        c.Fill(outer, Colors.GoldPaint(2, h - 2));
        var inner = outer.Grow(-4);
        c.Fill(inner, Paint.Vertical(6, h - 6, Colors.Hex(0x000000), Colors.Hex(0x121018), Colors.Hex(0x1E1A26)));
        // Dark above and light below reads as a hollow, the reverse of a raised button.
        c.Fill(Shape.Outline(inner.Grow(-1), 2), Paint.Vertical(6, h - 6, Colors.Black.WithAlpha(0.8f), Colors.White.WithAlpha(0.15f)));
        // The reflection starts and ends half a height in from the sides, clear of the round ends,
        // so the display has to be wider than it is high.
        c.Fill(Shape.RoundRect(h / 2f, 8, w - h, h * 0.3f, h * 0.15f), Colors.White.WithAlpha(0.06f));
        return c;
    }

    static Canvas JackpotBanner(ArtContext ctx)
    {
        const int w = 760, h = 150;
        var c = new Canvas(w, h);
        var l = c.Layer();
        var plate = Shape.RoundRect(6, 6, w - 12, h - 12, 30);
        l.Fill(plate, Colors.GoldPaint(6, h - 6));
        var inner = plate.Grow(-8);
        l.Fill(inner, Paint.Vertical(14, h - 14, Colors.RubyLight, Colors.Ruby, Colors.RubyDark));
        ArtKit.Gloss(l, inner, 0.3f, 0.45f);
        // The title band (y 22 to 54) and the dark window below are written by the scene: the jackpot's label
        // dims with the lines played, and the window holds the pool.
        var window = Shape.RoundRect(90, 64, w - 180, 62, 31);
        l.Fill(window.Grow(3), Colors.GoldPaint(61, 129));
        l.Fill(window, Paint.Vertical(64, 126, Colors.Black, Colors.Hex(0x1A0A10)));
        c.DrawWithShadow(l, 0, 6, 8, Colors.Black.WithAlpha(0.7f));
        // Twelve bulbs along the top, twelve along the bottom and one at each side. The step of
        // 61.8 brings the twelfth to 719.8, matching the 40 pixel inset of the first.
        for (int i = 0; i < 26; i++)
        {
            float x, y;
            if (i < 12) { x = 40 + i * 61.8f; y = 12; }
            else if (i < 24) { x = 40 + (i - 12) * 61.8f; y = h - 12; }
            else { x = i == 24 ? 14 : w - 14; y = h / 2f; }
            // Bright and dim alternate; as the rows are twelve apart, each lower bulb matches the
            // one above it.
            var on = i % 2 == 0;
            c.Fill(Shape.Circle(x, y, 9), Paint.Radial(x, y, 9, Colors.GoldLight.WithAlpha(on ? 0.8f : 0.3f), Colors.Gold.WithAlpha(0)), 1, additive: true);
            c.Fill(Shape.Circle(x, y, 4), on ? Colors.White : Colors.GoldLight);
        }
        // The coins reach from 24 to 76 on each side, clear of the window's gold lip that starts
        // at 87.
        ArtKit.Coin(c, 50, 95, 26);
        ArtKit.Coin(c, w - 50, 95, 26);
        return c;
    }

    static Canvas Pipe()
    {
        var c = new Canvas(ScreenW, 132);
        // A glass tube with brass collars at its two ends only: the balls queue along the whole glass between
        // them, so nothing opaque ever lies over a ball's number. Lightly tinted glass, so the table's felt shows
        // through as it does round the upper run; bright rim lines, reflections.
        var tube = Shape.RoundRect(10, 10, ScreenW - 20, 112, 56);
        // The gradient runs down the tube from y 10 to 122: strongest at both rims and only 0.10
        // alpha in the middle, so the glass looks round yet stays clear over the balls.
        c.Fill(tube, Paint.LinearStops(0, 10, 0, 122, (0, Colors.White.WithAlpha(0.4f)), (0.12f, Colors.SapphireLight.WithAlpha(0.10f)), (0.5f, Colors.SapphireDark.WithAlpha(0.10f)), (0.88f, Colors.SapphireDark.WithAlpha(0.18f)), (1, Colors.White.WithAlpha(0.3f))));
        c.Stroke(tube, 3, Colors.White.WithAlpha(0.6f));
        c.Fill(Shape.RoundRect(60, 22, ScreenW - 120, 8, 4), Colors.White.WithAlpha(0.35f));
        c.Fill(Shape.RoundRect(120, 102, ScreenW - 240, 4, 2f), Colors.White.WithAlpha(0.18f));
        // The mouth the balls drop in by from the bend: a brass lip on the glass's top over the fifteenth ball's
        // place (x 72, its top at y 18), its opening dark above the ball, so the ball under it shows whole.
        const float mouthX = 72, mouthY = 10;
        var lip = Shape.Ellipse(mouthX, mouthY, 58, 10);
        c.Fill(lip, Paint.Linear(mouthX - 58, 0, mouthX + 58, 0, Colors.GoldDark, Colors.GoldLight, Colors.Gold, Colors.GoldDark));
        c.Stroke(lip, 2f, Colors.GoldDeep);
        c.Fill(Shape.Ellipse(mouthX, mouthY - 1, 46, 6), Paint.Vertical(mouthY - 6, mouthY + 4, Colors.Black, Colors.Hex(0x1A0A10)));
        // At the very ends: the fifteenth ball stops 72 from the left edge and must show whole.
        foreach (var x in new[] { 12f, ScreenW - 12f })
        {
            // The left collar spans x 1 to 23. A ball centred on 72 in the tube's middle, with its
            // top at y 18, has radius 48 and so begins at 24, just beside it.
            var ring = Shape.RoundRect(x - 11, 4, 22, 124, 8);
            c.Fill(ring, Paint.Linear(x - 11, 0, x + 11, 0, Colors.GoldDark, Colors.GoldLight, Colors.Gold, Colors.GoldDark));
            c.Stroke(ring, 1.5f, Colors.GoldDeep);
            c.Fill(Shape.Circle(x, 16, 3), Colors.GoldDeep);
            c.Fill(Shape.Circle(x, 116, 3), Colors.GoldDeep);
        }
        return c;
    }

    // ---- buttons ----

    static Canvas Button(int w, Rgba light, Rgba mid, Rgba dark)
    {
        const int h = Layout.ButtonHeight;
        var c = new Canvas(w, h);
        // The radius is half the body's height, which gives a pill at any width; 3 pixels stay
        // free above the body and 9 below.
        ArtKit.ButtonBody(c, 4, 3, w - 8, h - 12, (h - 12) / 2f, light, mid, dark);
        return c;
    }

    enum Glyph { Menu, Help, Next, Back, Share, Close }

    /// <summary>
    /// The context is needed for the Help glyph alone; without it that button comes out blank
    /// instead of failing.
    /// </summary>
    static Canvas Round(Glyph? glyph, ArtContext? ctx = null)
    {
        var c = new Canvas(96, 96);
        // The disc runs from y 4 to 88, so its centre is (48, 46), not the sprite's middle; the
        // glyphs below are placed around that point.
        ArtKit.ButtonBody(c, 6, 4, 84, 84, 42, Colors.Hex(0x7A4AB0), Colors.Hex(0x3E1A6E), Colors.Hex(0x1A0830));
        var g = c.Layer();
        var paint = Paint.Vertical(24, 70, Colors.White, Colors.GoldLight);
        switch (glyph)
        {
            case Glyph.Menu:
                // A house: back to the menu.
                g.Fill(Shape.Polygon(new Vector2(48, 24), new Vector2(72, 46), new Vector2(24, 46)), paint);
                // The door is cut out of the wall, so the button's own colour shows through it.
                g.Fill(Shape.RoundRect(31, 44, 34, 26, 3).Minus(Shape.RoundRect(43, 54, 10, 16, 2)), paint);
                break;
            case Glyph.Help:
                if (ctx != null) g.DrawText(ctx.Text, "?", 56, true, 48, 46, new TextStyle(paint));
                break;
            case Glyph.Next:
                g.Fill(Shape.Polygon(new Vector2(38, 26), new Vector2(66, 46), new Vector2(38, 66)).Grow(2), paint);
                break;
            case Glyph.Back:
                g.Fill(Shape.Polygon(new Vector2(58, 26), new Vector2(30, 46), new Vector2(58, 66)).Grow(2), paint);
                break;
            case Glyph.Share:
                ShareGlyph(g, 48, 46, 1f, paint);
                break;
            case Glyph.Close:
                g.Fill(Shape.Line(new Vector2(32, 30), new Vector2(64, 62), 9), paint);
                g.Fill(Shape.Line(new Vector2(64, 30), new Vector2(32, 62), 9), paint);
                break;
        }
        // The glyph's layer gets its shadow here, in one piece, so strokes that cross or touch
        // cast none on each other.
        c.DrawWithShadow(g, 0, 2, 2, Colors.Black.WithAlpha(0.6f));
        return c;
    }

    /// <summary>
    /// Three dots joined by two lines, about 44 by 46 pixels at scale 1 around (x, y). The dots
    /// overlap the line ends, so a translucent paint would show the joints.
    /// </summary>
    static void ShareGlyph(Canvas g, float x, float y, float s, Paint paint)
    {
        Vector2 a = new(x + 14 * s, y - 15 * s), b = new(x - 14 * s, y), d = new(x + 14 * s, y + 15 * s);
        g.Fill(Shape.Line(a, b, 5 * s), paint);
        g.Fill(Shape.Line(b, d, 5 * s), paint);
        foreach (var p in new[] { a, b, d }) g.Fill(Shape.Circle(p.X, p.Y, 8 * s), paint);
    }

    static Canvas ShareIcon(int size)
    {
        var c = new Canvas(size, size);
        var disc = Shape.Circle(size / 2f, size / 2f, size / 2f - 2);
        c.Fill(disc, Paint.Vertical(0, size, Colors.SapphireLight, Colors.Sapphire, Colors.SapphireDark));
        ArtKit.Gloss(c, disc, 0.4f);
        // Dividing by 80 makes the glyph follow the icon: at 64 the scale is 0.8 and the dots end
        // about 18 from the centre, well within the disc's radius of 30.
        ShareGlyph(c, size / 2f, size / 2f, size / 80f, Paint.Solid(Colors.White));
        return c;
    }

    // ---- house advertisements ----

    static Canvas AdBanner(ArtContext ctx)
    {
        const int w = AdBannerW, h = AdBannerH;
        var c = new Canvas(w, h);
        var strip = Shape.Rect(0, 0, w, h);
        c.Fill(strip, Paint.Linear(0, 0, w, 0, Colors.Hex(0x3A0A4A), Colors.Hex(0x8A1040), Colors.Hex(0x5A0A48), Colors.Hex(0x3A0A4A)));
        c.Fill(strip, Paint.Vertical(0, h, Colors.White.WithAlpha(0.10f), Colors.White.WithAlpha(0), Colors.Black.WithAlpha(0.3f)));
        c.Shade((x, y) => Lattice(x, y, 40, Colors.Gold.WithAlpha(0.08f)));
        c.Fill(Shape.Rect(0, 0, w, 4), Colors.GoldPaint(0, 4));
        c.Fill(Shape.Rect(0, 4, w, 2), Colors.GoldDeep.WithAlpha(0.8f));
        // The logo is painted at its full 900 by 320 and shrunk on drawing, since its fixed type
        // sizes would not fit a small canvas; 253 by 90 keeps its proportions.
        var logo = ctx.Shared("logo_small", () => Logo(ctx, 900, 320));
        c.DrawInto(logo, 40, 8, 253, 90);
        // The middle stays clear: the banner writes its tip there, in the player's language.
        ArtKit.ButtonBody(c, AdBannerButtonX, 14, AdBannerButtonW, 72, 36, Colors.EmeraldLight, Colors.Emerald, Colors.EmeraldDark);
        return c;
    }

    /// <summary>The card under a full-window advertisement: gold frame, plum lacquer lit from the upper left, a ruby title
    /// ribbon, a dark well for the picture and a shadow that fades inside the sprite.</summary>
    static Canvas AdPanel()
    {
        const int w = AdPanelW, h = AdPanelH;
        var c = new Canvas(w, h);
        var l = c.Layer();
        // The frame leaves 14 pixels free above and 26 below, since the shadow falls downwards and
        // must fade before the sprite ends.
        var inner = GoldFramed(l, Shape.RoundRect(20, 14, w - 40, h - 40, 44), 10, 5,
            Paint.Oval(w * 0.35f, h * 0.25f, w * 0.9f, h, Colors.Hex(0x5A1648), Colors.Hex(0x2A0826), Colors.Hex(0x10020E)));
        // Distance is negative inside a shape, so the lattice is drawn only where it is more than
        // 12 pixels in from the inner edge.
        l.Shade((x, y) => inner.Distance(x, y) < -12 ? Lattice(x, y, 64, Colors.Gold.WithAlpha(0.06f)) : Colors.Clear);
        l.Stroke(inner.Grow(-14), 1.5f, Colors.Gold.WithAlpha(0.4f));
        // With the present constants the ribbon runs from y 38 to 132 and its gold edge to 136,
        // above the well at 150. The well's place is fixed, so a taller or lower ribbon would run
        // into it.
        var ribbon = Shape.RoundRect(w / 2f - 480, AdRibbonTop + 14, 960, AdRibbonH - 10, (AdRibbonH - 10) / 2f);
        l.Fill(ribbon.Grow(4), Colors.GoldPaint(AdRibbonTop + 10, AdRibbonTop + AdRibbonH + 8));
        l.Fill(ribbon, Paint.Vertical(AdRibbonTop + 14, AdRibbonTop + AdRibbonH + 4, Colors.RubyLight, Colors.Ruby, Colors.RubyDark));
        ArtKit.Gloss(l, ribbon, 0.4f, 0.5f);
        foreach (var x in new[] { w / 2f - 480, w / 2f + 480 })
        {
            // Top + 61 is the ribbon's vertical middle, 85, so the studs cap its two round ends.
            l.Fill(Shape.Circle(x, AdRibbonTop + 61, 30), Colors.GoldPaint(AdRibbonTop + 31, AdRibbonTop + 91));
            ArtKit.Gem(l, x, AdRibbonTop + 61, 21, Colors.RubyLight, Colors.Ruby, Colors.RubyDark);
        }
        // Leaves y 770 to about 900 of the card free below the picture.
        var well = Shape.RoundRect(80, 150, w - 160, 620, 24);
        l.Fill(well, Paint.Vertical(150, 770, Colors.Hex(0x080208, 0.85f), Colors.Hex(0x1A0618, 0.85f)));
        l.Stroke(well, 3, Colors.GoldPaint(150, 770));
        c.DrawWithShadow(l, 0, 8, 4, Colors.Black.WithAlpha(0.7f));
        return c;
    }

    /// <summary>A gold frame <paramref name="rim"/> wide round <paramref name="outer"/>, filled inside with a bevel lit from above; returns the inside.</summary>
    static Shape GoldFramed(Canvas l, Shape outer, float rim, float bevel, Paint fill)
    {
        // The gold gradient takes its range from the shape's bounds, so callers need not work it
        // out; their own fill has to be given in canvas coordinates.
        var b = outer.Bounds;
        l.Fill(outer, Colors.GoldPaint(b.y0, b.y1));
        var inner = outer.Grow(-rim);
        l.Fill(inner, fill);
        ArtKit.Bevel(l, inner, bevel, 0.25f, 0.5f);
        return inner;
    }

    /// <summary>A short message's plate: opaque, framed in gold, with a soft shadow inside the sprite.</summary>
    static Canvas Toast()
    {
        const int w = ToastW, h = ToastH;
        var c = new Canvas(w, h);
        var l = c.Layer();
        // With the rim of 5 the inside runs from y 13 to 147, which is the range of the gradient
        // passed in.
        var inner = GoldFramed(l, Shape.RoundRect(12, 8, w - 24, h - 26, 30), 5, 3,
            Paint.Vertical(13, h - 23, Colors.Hex(0x3A1656), Colors.Hex(0x1A0A2A), Colors.Hex(0x0C0414)));
        ArtKit.Gloss(l, inner, 0.12f, 0.45f);
        c.DrawWithShadow(l, 0, 5, 2, Colors.Black.WithAlpha(0.65f));
        return c;
    }

    /// <summary>Frames of the rewarded-video promotion: coins pour into a stack while the reward ("+4000") grows and a play badge pulses.</summary>
    static Canvas AdVideo(ArtContext ctx, int f)
    {
        const int w = 960, h = 540;
        // Progress from 0 in the first frame to 1 in the last; frame 3 of six gives 0.6.
        var t = f / (float)(AdVideoFrames - 1);
        var c = new Canvas(w, h);
        c.FillAll(Paint.Oval(w / 2f, h * 0.45f, w * 0.7f, h, Colors.Hex(0x1A5A70), Colors.Hex(0x0A2030), Colors.Hex(0x02080E)));
        ArtKit.Rays(c, w / 2f, h * 0.45f, 16, 0.08f, f * 6, Paint.Radial(w / 2f, h * 0.45f, 600, Colors.GoldLight.WithAlpha(0.2f), Colors.Gold.WithAlpha(0)));
        var coins = c.Layer();
        // The left stack grows from 3 coins to 13 and the right one is always two shorter. They
        // are drawn from the bottom up, so each coin covers the one beneath it.
        var stack = 3 + f * 2;
        for (int i = 0; i < stack; i++) ArtKit.Coin(coins, 250, 470 - i * 14, 60, 1);
        for (int i = 0; i < stack - 2; i++) ArtKit.Coin(coins, 710, 470 - i * 14, 60, 1);
        // Each frame passes its own number, so the falling coins lie elsewhere in each.
        var rnd = ArtKit.Scatter(f + 40);
        for (int i = 0; i < 8; i++) ArtKit.Coin(coins, 150 + rnd.NextSingle() * 660, 40 + rnd.NextSingle() * 240, 26, 0.3f + rnd.NextSingle() * 0.7f);
        c.DrawWithShadow(coins, 3, 6, 6, Colors.Black.WithAlpha(0.5f));
        // The word grows from 0.7 to full size over the frames; its amount stays the same.
        var scale = 0.7f + 0.3f * t;
        // The word is painted at full size and only ever scaled down, so the frames can share one
        // picture under this key. Nothing that differs between frames may go into it.
        var word = ctx.Shared("ad_plus", () =>
        {
            var k = new Canvas(520, 160);
            // The limit of 500 on a canvas 520 wide leaves 10 pixels a side, enough for the
            // outline of 6 however long the reward's number is.
            k.DrawText(ctx.Text, "+" + SlotConf.rewardCreditToAdd, 150, true, 260, 80, new TextStyle(Paint.Vertical(14, 146, Colors.White, Colors.GoldLight, Colors.Gold, Colors.GoldDark), Colors.RubyDark, 6, Colors.Black.WithAlpha(0.7f), 6, 6), maxWidth: 500, font: TextFont.Display);
            return k;
        });
        c.DrawTransformed(word, w / 2f, 200, scale);
        // A step of 2.1 is close to a third of a full turn, so the badge goes through normal,
        // large and small (1, 1.07, 0.93) and starts over at frame 3; six frames hold two whole
        // beats.
        var pulse = 1 + 0.08f * MathF.Sin(f * 2.1f);
        var badge = c.Layer();
        badge.Fill(Shape.Circle(w / 2f, 400, 56 * pulse), Colors.GoldPaint(344, 456));
        badge.Fill(Shape.Circle(w / 2f, 400, 48 * pulse), Paint.Vertical(352, 448, Colors.EmeraldLight, Colors.Emerald, Colors.EmeraldDark));
        // Scaled about the badge's centre, so the triangle grows and shrinks with the discs and
        // stays in place.
        badge.Fill(Shape.Polygon(new Vector2(w / 2f - 16, 376), new Vector2(w / 2f + 26, 400), new Vector2(w / 2f - 16, 424)).Transform(w / 2f, 400, pulse), Colors.White);
        c.DrawWithShadow(badge, 0, 5, 6, Colors.Black.WithAlpha(0.6f));
        ArtKit.Sparkle(c, 300 + f * 60, 120, 18, 0.9f);
        return c;
    }
}
