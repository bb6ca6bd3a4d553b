using System.Numerics;

namespace SlotBingo;

/// <summary>
/// Geometry of the game screen on the 1920 x 1080 work area (origin at the centre, y up), shared by the
/// art generator (sprite sizes) and the scene builders (placements) so that pictures and places agree.
/// The ball track's two runs at y -368 and -484 and the parking place at x 2289 are fixed by the ball
/// motion; everything else is chosen to fit around them.
/// </summary>
public static class Layout
{
    public const int WorkWidth = 1920;
    public const int WorkHeight = 1080;

    // Reels: five columns of three rows, left of centre.
    public const int ReelCellWidth = 176;
    public const int ReelCellHeight = 160;
    public static readonly Vector2 ReelsCentre = new(-330, 110);
    public const int ReelsWidth = ReelCellWidth * 5;
    public const int ReelsHeight = ReelCellHeight * 3;

    /// <summary>Centre of the cell of reel c (0 left) and row r (0 top).</summary>
    public static Vector2 ReelCell(int c, int r) =>
        ReelsCentre + new Vector2((c - 2) * ReelCellWidth, (1 - r) * ReelCellHeight);

    // Line icons: lines 1 to 10 left of the reels, 11 to 20 right of them.
    public const int LineIconWidth = 64;
    public const int LineIconHeight = 40;
    public const float LineIconStep = 48;

    public static Vector2 LineIcon(int line0) =>
        new(line0 < 10 ? ReelsCentre.X - ReelsWidth / 2f - 44 : ReelsCentre.X + ReelsWidth / 2f + 44,
            ReelsCentre.Y + 216 - LineIconStep * (line0 % 10));

    // Bingo card: three rows of five cells, right of the reels.
    public const int CardCellWidth = 104;
    public const int CardCellHeight = 84;
    public static readonly Vector2 CardCentre = new(575, 120);

    /// <summary>Centre of card cell j (row j / 5, column j mod 5).</summary>
    public static Vector2 CardCell(int j) =>
        CardCentre + new Vector2((j % 5 - 2) * CardCellWidth, (1 - j / 5) * CardCellHeight);

    public static readonly Vector2 CardSize = new(CardCellWidth * 5, CardCellHeight * 3);

    // Card prizes: five markers over the card, their values under each marker.
    public const int MiniMarkerWidth = 104;
    public const int MiniMarkerHeight = 56;

    public static Vector2 MiniMarker(int pos) => new(CardCentre.X + (pos - 2) * CardCellWidth, 330);
    public static Vector2 MiniValue(int pos) => new(CardCentre.X + (pos - 2) * CardCellWidth, 285);
    public static readonly Vector2 CardPrizeText = new(CardCentre.X, -45);

    // Balls: 96 across, queued 105.5 apart on the lower run of the track.
    public const int BallSize = 96;
    public const float TrackUpperY = -368;
    public const float TrackLowerY = -484;

    // The row of buttons between the reels and the ball track.
    public const float ButtonRowY = -220;
    public const int ButtonHeight = 96;
}
