using System.Numerics;
using SlotBingo.Host;

namespace SlotBingo.Art;

/// <summary>
/// The pictures only the menu and the more-credits screen use: the big play button, wide buttons in three
/// hues, the round buttons of the menu's corner (full screen and its way back, more games, the social page),
/// the offer plates and the five credit packs as growing piles of coins. Painted like the rest of the art,
/// light from the top left, so they sit with the panels and buttons of the game screen.
/// </summary>
public static class MenuArt
{
    public const int PackCount = 5;

    public static void Register(ArtCatalog c)
    {
        c.Add("button_play_big", 520, 150, _ => Pill(520, 150, Colors.EmeraldLight, Colors.Emerald, Colors.EmeraldDark));
        c.Add("button_wide_gold", 420, 96, _ => Pill(420, 96, Colors.GoldLight, Colors.GoldMid, Colors.GoldDark));
        c.Add("button_wide_blue", 420, 96, _ => Pill(420, 96, Colors.SapphireLight, Colors.Sapphire, Colors.SapphireDark));
        c.Add("button_wide_purple", 420, 96, _ => Pill(420, 96, Colors.AmethystLight, Colors.Amethyst, Colors.AmethystDark));
        c.Add("button_wide_grey", 420, 96, _ => Pill(420, 96, Colors.SteelLight, Colors.Steel, Colors.SteelDark));
        c.Add("button_fullscreen", 96, 96, _ => ArtKit.RoundButton(g => Corners(g, outward: true)));
        c.Add("button_windowed", 96, 96, _ => ArtKit.RoundButton(g => Corners(g, outward: false)));
        c.Add("button_more_games", 96, 96, _ => ArtKit.RoundButton(Tiles));
        c.Add("button_social", 96, 96, _ => ArtKit.RoundButton(People));
        c.Add("offer_plate", 560, 340, _ => Plate(560, 340));
        c.AddSheet("credit_pack", PackCount, 200, 150, (_, i) => Pack(i));
    }

    static Canvas Pill(int w, int h, Rgba light, Rgba mid, Rgba dark)
    {
        var c = new Canvas(w, h);
        float inset = h / 8f;
        ArtKit.ButtonBody(c, 4, 3, w - 8, h - inset - 3, (h - inset - 3) / 2f, light, mid, dark);
        return c;
    }

    static Paint GlyphPaint => Paint.Vertical(24, 70, Colors.White, Colors.GoldLight);


    // Four corner brackets: pointing out to go full screen, pointing in to come back.
    static void Corners(Canvas g, bool outward)
    {
        const float cx = 48, cy = 46, near = 7, far = 21, arm = 11, width = 6;
        foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            float tip = outward ? far : near, back = outward ? far - arm : near + arm;
            var corner = new Vector2(cx + sx * tip, cy + sy * tip);
            g.Fill(Shape.Line(corner, new Vector2(cx + sx * back, cy + sy * tip), width), GlyphPaint);
            g.Fill(Shape.Line(corner, new Vector2(cx + sx * tip, cy + sy * back), width), GlyphPaint);
        }
    }

    // Four rounded tiles: more games.
    static void Tiles(Canvas g)
    {
        for (int i = 0; i < 4; i++)
        {
            float x = 27 + (i % 2) * 22, y = 25 + (i / 2) * 22;
            g.Fill(Shape.RoundRect(x, y, 18, 18, 5), GlyphPaint);
        }
    }

    // Two people side by side: the game's social page.
    static void People(Canvas g)
    {
        g.Fill(Shape.Circle(38, 34, 9), GlyphPaint, 0.8f);
        g.Fill(Shape.Ellipse(38, 64, 17, 14).Intersect(Shape.Rect(15, 48, 46, 18)), GlyphPaint, 0.8f);
        g.Fill(Shape.Circle(58, 36, 10), GlyphPaint);
        g.Fill(Shape.Ellipse(58, 68, 19, 16).Intersect(Shape.Rect(35, 50, 46, 18)), GlyphPaint);
    }

    // A dark glass plate in a gold frame, for the free and video offers.
    static Canvas Plate(int w, int h)
    {
        var c = new Canvas(w, h);
        var l = c.Layer();
        var outer = Shape.RoundRect(6, 6, w - 12, h - 16, 30);
        l.Fill(outer, Colors.GoldPaint(6, h - 10));
        var inner = outer.Grow(-6);
        l.Fill(Shape.RoundRect(12, 12, w - 24, h - 28, 24), Paint.Vertical(12, h - 16, Colors.Hex(0x2A1446), Colors.Hex(0x14082A), Colors.Hex(0x0A0416)));
        ArtKit.Bevel(l, inner, 4, 0.3f, 0.5f);
        ArtKit.Gloss(l, Shape.RoundRect(12, 12, w - 24, h - 28, 24), 0.12f, 0.4f);
        c.DrawWithShadow(l, 0, 6, 8, Colors.Black.WithAlpha(0.7f));
        return c;
    }

    // Pack i: a pile of coins that grows with the pack, from three coins to a heap with a sparkle.
    static Canvas Pack(int i)
    {
        var c = new Canvas(200, 150);
        var l = c.Layer();
        int stacks = i + 1;
        var rnd = ArtKit.Scatter(40 + i);
        for (int s = 0; s < stacks; s++)
        {
            float x = 100 + (s - (stacks - 1) / 2f) * 32;
            int height = 4 + i + (s == stacks / 2 ? 2 : 0) - Math.Abs(s - stacks / 2);
            for (int k = 0; k < height; k++)
                ArtKit.Coin(l, x + (float)(rnd.NextDouble() - 0.5) * 3, 126 - k * 10, 26, 1f, 0.35f);
        }
        ArtKit.Coin(l, Math.Min(166, 100 + (stacks - 1) * 16 + 18), 112, 30, 0.9f, 1f);
        c.DrawWithShadow(l, 2, 4, 4, Colors.Black.WithAlpha(0.55f));
        if (i >= 2) ArtKit.Sparkle(c, 70, 40 + (4 - i) * 8, 12 + i * 2);
        return c;
    }
}
