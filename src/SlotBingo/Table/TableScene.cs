using System.Numerics;
using SlotBingo.Art;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;

namespace SlotBingo.Table;

/// <summary>The balls' holder (child k is the k-th ball drawn), its fifteen balls, and the game's track.</summary>
public sealed record BallTrackFragment(SceneObject ballHolder, BingoBall[] balls, BingoTrack track);

/// <summary>The card panel's controller and the objects the game screen reaches through it.</summary>
public sealed record CardPanelFragment(MiniCtrl miniCtrl, SceneObject backdrop);

/// <summary>The line controller with its icon holder (beside the reels) and drawing holder (over the reels).</summary>
public sealed record LineFragment(LineCtrl lineCtrl, SceneObject betIconHolder, SceneObject lineHolder);

/// <summary>
/// Builders of the table's scene fragments: the ball track, the card panel and the line indicators, laid out
/// on the 1920 x 1080 work area from <see cref="Layout"/>. The scene is built in code rather than loaded from
/// data files because the compiler checks every component and widget reference, renames reach every use, and
/// each component gets its widgets by reference, next to where they are made.
/// Each builder takes the parent to build under and the sprite library for the sprites the scene provides
/// (a missing sprite leaves none), and returns the component with the handles the game screen needs.
/// Components are added unstarted: the host starts them on their first shown frame.
/// </summary>
public static class TableScene
{
    public const int BallCount = 15;
    public const int CellCount = 15;
    public const int LineCount = 20;
    public const int OverlayCount = 2;

    static readonly Rgba valueColour = Rgba.FromBytes(255, 222, 90);
    static readonly Rgba shadowColour = Rgba.Black.WithAlpha(0.7f);

    /// <summary>Lays the game's track into <paramref name="track"/>: left along the upper run, down the bend,
    /// then right along the lower run where the balls queue. The spin turns over with the direction.</summary>
    public static BingoTrack AddGameTrack(BingoTrack track)
    {
        track.init(4);
        track.addSegment(new Vector2(133, Layout.TrackUpperY), new Vector2(-836, Layout.TrackUpperY), 1.2f);
        track.addSegment(new Vector2(-836, Layout.TrackUpperY), new Vector2(-889, -425), 0.8f);
        track.addSegment(new Vector2(-889, -425), new Vector2(-889, Layout.TrackLowerY), -0.5f);
        track.addSegment(new Vector2(-889, Layout.TrackLowerY), new Vector2(726, Layout.TrackLowerY), -1.2f);
        return track;
    }

    /// <summary>Distance along the game's track at which ball k (in draw order) stops: queued 105.5 apart.</summary>
    public static float QueueDistance(int k) => 2584 - 105.5f * k;

    public const float BallSpeed = 850;

    /// <summary>
    /// The balls' holder at the parent's origin, so the track's coordinates are the parent's; fifteen parked
    /// balls, each a <see cref="BingoBall"/> with its image (no sprite until a number is drawn).
    /// </summary>
    public static BallTrackFragment BuildBalls(SceneObject parent)
    {
        var holder = parent.AddChild("ballHolder");
        var balls = new BingoBall[BallCount];
        for (int k = 0; k < BallCount; k++)
        {
            var o = holder.AddChild("ball" + k, width: Layout.BallSize, height: Layout.BallSize);
            o.localPosition = BingoBall.ParkedPosition;
            var image = o.AddComponent<Image>();
            image.preserveAspect = true;
            balls[k] = o.AddComponent<BingoBall>();
            balls[k].image = image;
        }
        return new BallTrackFragment(holder, balls, AddGameTrack(new BingoTrack()));
    }

    /// <summary>
    /// The card panel. The backdrop goes to the parent first so that it lies under everything; the panel's
    /// children are, in drawing order: the five markers, the cells, the cover, the overlays, the animation
    /// picture, and the holder of the five values and the card prize text. The panel gets each by reference.
    /// </summary>
    public static CardPanelFragment BuildCard(SceneObject parent, SpriteLibrary sprites, int overlays = OverlayCount)
    {
        var card = Layout.CardCentre;
        var backdrop = parent.AddChild("cardPanelBackdrop", card.X, 145, Layout.CardSize.X + 40, 450);
        // Shown as painted; the plum fill stands in only when the picture is missing.
        var panelArt = sprites.Load("card_panel");
        backdrop.AddComponent(new Image { sprite = panelArt, fillWhenEmpty = true, color = panelArt != null ? Rgba.White : Rgba.FromBytes(40, 20, 70) });

        var panel = parent.AddChild("miniCtrl");
        var markers = new Image[5];
        for (int p = 0; p < 5; p++)
        {
            var at = Layout.MiniMarker(p);
            markers[p] = panel.AddChild("miniMarker" + p, at.X, at.Y, Layout.MiniMarkerWidth - 8, Layout.MiniMarkerHeight).AddComponent<Image>();
        }

        var cells = panel.AddChild("cardNumberHolder");
        var numbers = new CardNumber[CellCount];
        Sprite? cellFace = sprites.Load("card_cell"), cellLit = sprites.Load("card_cell_good");
        for (int j = 0; j < CellCount; j++)
        {
            var at = Layout.CardCell(j);
            var cell = cells.AddChild("cardCell" + j, at.X, at.Y, Layout.CardCellWidth - 4, Layout.CardCellHeight - 4);
            var number = numbers[j] = cell.AddComponent<CardNumber>();
            // The painted face lies under the panel's own image, which then shows only the mark; without the
            // cell pictures the panel's image fills the cell with its plain colours instead.
            if (cellFace != null)
            {
                number.face = cell.AddComponent(new Image { sprite = cellFace });
                number.faceSprite = cellFace;
                number.litSprite = cellLit;
            }
            number.image = cell.AddComponent(new Image { fillWhenEmpty = cellFace == null });
            // Sized to sit inside the cell's rule with a margin on every side.
            number.text = cell.AddChild("cardCellNumber" + j, 0, 1, Layout.CardCellWidth - 30, Layout.CardCellHeight - 26)
                .AddComponent(new Text { fontSize = 58, font = TextFont.Display, color = Rgba.Black });
        }

        var cover = panel.AddChild("cardBack", card.X, card.Y, Layout.CardSize.X, Layout.CardSize.Y);
        var coverArt = sprites.Load("card_cover");
        cover.AddComponent(new Image { sprite = coverArt, fillWhenEmpty = true, color = coverArt != null ? Rgba.White : new Rgba(0.1f, 0.05f, 0.2f, 0.85f) });

        var layers = new Image[overlays];
        for (int n = 0; n < overlays; n++)
            layers[n] = panel.AddChild("cardLine" + n, card.X, card.Y, Layout.CardSize.X, Layout.CardSize.Y).AddComponent<Image>();

        var anime = panel.AddChild("cardAnime", card.X, card.Y, Layout.CardSize.X, Layout.CardSize.Y).AddComponent<Image>();

        var values = panel.AddChild("miniValHolder");
        var valueTexts = new Text[5];
        for (int p = 0; p < 5; p++)
        {
            var at = Layout.MiniValue(p);
            valueTexts[p] = values.AddChild("miniValue" + p, at.X, at.Y, Layout.CardCellWidth - 8, 36)
                .AddComponent(new Text { fontSize = 36, font = TextFont.Display, color = valueColour, shadowColor = shadowColour, shadowOffset = new Vector2(2, -2) });
        }
        var prizeAt = Layout.CardPrizeText;
        var cardPrize = values.AddChild("cardPrize", prizeAt.X, prizeAt.Y, Layout.CardSize.X, 56)
            .AddComponent(new Text { fontSize = 50, font = TextFont.Display, color = valueColour, shadowColor = shadowColour });
        // What the plate under the card is for, quietly, until a card prize is counted into it.
        var hint = panel.AddChild("cardPrizeHint", prizeAt.X, prizeAt.Y, 300, 40);
        hint.AddComponent(new Text { source = Texts.Of(TextId.GameCardPrize), fontSize = 34, font = TextFont.Display, color = valueColour.WithAlpha(0.55f) });

        var ctrl = panel.AddComponent<MiniCtrl>();
        ctrl.cardNumbers = numbers;
        ctrl.miniCard = markers;
        ctrl.miniValue = valueTexts;
        ctrl.cardPrize = cardPrize;
        ctrl.cardBack = cover;
        ctrl.cardPrizeHint = hint;
        ctrl.miniMark = sprites.Load("mini_mark");
        ctrl.lineLayers = layers;
        ctrl.cardAnime = anime;
        return new CardPanelFragment(ctrl, backdrop);
    }

    /// <summary>
    /// The line controller with the twenty icons beside the reels (under <paramref name="iconParent"/>) and the
    /// twenty drawings over the reels (under <paramref name="drawingParent"/>, by default the same parent; the
    /// game screen passes an object drawn after the reels). Child i of each holder is line i + 1.
    /// </summary>
    public static LineFragment BuildLines(SceneObject iconParent, SpriteLibrary sprites, SceneObject? drawingParent = null)
    {
        var ctrlObject = iconParent.AddChild("lineCtrl");
        var icons = ctrlObject.AddChild("betIconHolder");
        var iconImages = new Image[LineCount];
        for (int i = 0; i < LineCount; i++)
        {
            var at = Layout.LineIcon(i);
            iconImages[i] = icons.AddChild("lineIcon" + i, at.X, at.Y, Layout.LineIconWidth, Layout.LineIconHeight)
                .AddComponent(new Image { sprite = sprites.Load("line_icon_" + (i + 1)) });
        }

        var drawings = (drawingParent ?? ctrlObject).AddChild("lineHolder");
        var drawingImages = new Polyline[LineCount];
        for (int i = 0; i < LineCount; i++)
            drawingImages[i] = drawings.AddChild("lineDrawing" + i, Layout.ReelsCentre.X, Layout.ReelsCentre.Y, Layout.ReelsWidth, Layout.ReelsHeight)
                .AddComponent(new Polyline { points = LineArt.ReelsPoints(i), style = LineArt.Winning(i) });

        var ctrl = ctrlObject.AddComponent<LineCtrl>();
        ctrl.betIcon = iconImages;
        ctrl.lineList = drawingImages;
        ctrl.spriteOpen = Enumerable.Range(0, 3).Select(f => sprites.Load("line_icon_open_" + f)).ToArray();
        return new LineFragment(ctrl, icons, drawings);
    }
}
