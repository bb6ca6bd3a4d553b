using System.Globalization;
using SlotBingo.Host;

namespace SlotBingo.Art;

/// <summary>
/// Bingo balls "01" to "90", numbered as the card writes them: glossy spheres with the number on a white disc, coloured by the 90-ball hall's
/// columns (1-9 red, 10-19 orange, 20-29 gold, 30-39 green, 40-49 teal, 50-59 blue, 60-69 violet,
/// 70-79 magenta, 80-90 graphite), so a caller sees the column at a glance.
/// </summary>
public static class BallArt
{
    public const int Size = Layout.BallSize;

    static readonly (Rgba light, Rgba mid, Rgba dark)[] ColumnColours =
    [
        (Colors.Hex(0xFF8A8A), Colors.Hex(0xE0202C), Colors.Hex(0x6A0410)),
        (Colors.Hex(0xFFC07A), Colors.Hex(0xF27A10), Colors.Hex(0x7A3200)),
        (Colors.Hex(0xFFF09A), Colors.Hex(0xF2C21A), Colors.Hex(0x7A5800)),
        (Colors.Hex(0x9AF2A8), Colors.Hex(0x1EAA4A), Colors.Hex(0x064A1C)),
        (Colors.Hex(0x8AF0EA), Colors.Hex(0x12A8A0), Colors.Hex(0x044A48)),
        (Colors.Hex(0x9AC8FF), Colors.Hex(0x2060E0), Colors.Hex(0x08205E)),
        (Colors.Hex(0xD8AAFF), Colors.Hex(0x8A34E0), Colors.Hex(0x36086A)),
        (Colors.Hex(0xFFA8DC), Colors.Hex(0xE02A96), Colors.Hex(0x6A0440)),
        (Colors.Hex(0xC8CED8), Colors.Hex(0x5A6472), Colors.Hex(0x1A1E26)),
    ];

    /// <summary>The hall column of a number: 1-9 is 0, 10-19 is 1, ..., 80-90 is 8.</summary>
    public static int Column(int n) => Math.Min(8, n / 10);

    public static (Rgba light, Rgba mid, Rgba dark) Colour(int n) => ColumnColours[Column(n)];

    public static void Register(ArtCatalog c)
    {
        for (int n = 1; n <= 90; n++)
        {
            var number = n;
            c.Add(n.ToString("00", CultureInfo.InvariantCulture), Size, Size, ctx =>
            {
                var canvas = new Canvas(Size, Size);
                var layer = new Canvas(Size, Size);
                Paint(layer, ctx, Size / 2f, Size / 2f - 1, 44, number);
                canvas.DrawWithShadow(layer, 1, 2, 2, Colors.Black.WithAlpha(0.45f));
                return canvas;
            });
        }
        // The ball a video earns: which number it brings is known only when it rolls.
        c.Add(FreeBall, Size, Size, ctx =>
        {
            var canvas = new Canvas(Size, Size);
            var layer = new Canvas(Size, Size);
            Paint(layer, ctx, Size / 2f, Size / 2f - 1, 44, 0, column: 2);
            canvas.DrawWithShadow(layer, 1, 2, 2, Colors.Black.WithAlpha(0.45f));
            return canvas;
        });
    }

    /// <summary>The sprite of a ball whose number is not drawn yet: a star on the disc.</summary>
    public const string FreeBall = "ball_free";

    /// <summary>Paints one ball of radius r at (x, y); a number of 0 paints a star instead, in the colour of <paramref name="column"/>.</summary>
    public static void Paint(Canvas c, ArtContext ctx, float x, float y, float r, int number, int column = 0)
    {
        var (light, mid, dark) = number > 0 ? Colour(number) : ColumnColours[Math.Clamp(column, 0, 8)];
        c.Fill(Shape.Circle(x, y, r + 1), Colors.Darken(dark, 0.5f));
        ArtKit.Ball(c, x, y, r, light, mid, dark);
        var disc = r * 0.56f;
        c.Fill(Shape.Circle(x, y + r * 0.03f, disc + r * 0.04f), Colors.Darken(dark, 0.2f).WithAlpha(0.5f));
        c.Fill(Shape.Circle(x, y, disc), SlotBingo.Art.Paint.Radial(x - disc * 0.3f, y - disc * 0.35f, disc * 1.6f, Colors.White, Colors.Ivory, Colors.IvoryShade));
        c.Stroke(Shape.Circle(x, y, disc - r * 0.06f), Math.Max(1, r * 0.03f), mid.WithAlpha(0.8f));
        if (number > 0)
            c.DrawText(ctx.Text, number.ToString("00", System.Globalization.CultureInfo.InvariantCulture), r * 0.62f, true, x, y + 0.5f, new TextStyle(SlotBingo.Art.Paint.Solid(Colors.Hex(0x15151A))), maxWidth: disc * 1.55f);
        else
            c.Fill(Shape.Star(x, y, disc * 0.7f, disc * 0.3f, 5), Colors.GoldPaint(y - disc, y + disc));
        ArtKit.BallShine(c, x, y, r);
    }
}
