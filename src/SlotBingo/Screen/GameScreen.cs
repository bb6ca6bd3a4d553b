using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;
using SlotBingo.Rules;
using SlotBingo.Table;

namespace SlotBingo.Screen;

/// <summary>The game screen's controller with the objects other screens and the tests reach.</summary>
public sealed record GameScreenFragment(GameCtrl gameCtrl, SceneObject root, CardPanelFragment card, LineFragment lines, BallTrackFragment balls, GameScreenParts parts);

/// <summary>
/// The parts of the play screen the controller drives, by name, as the builder made them: the controller binds
/// nothing by its place in the scene, so a builder may reorder or regroup objects without rebinding anything.
/// </summary>
public sealed record GameScreenParts
{
    /// <summary>The reel cells, [reel, row], row 0 at the top.</summary>
    public required Image[,] cells { get; init; }
    /// <summary>The spinning-reel overlays, by reel.</summary>
    public required Image[] spin { get; init; }
    /// <summary>The reel-strip pictures the overlays cycle through.</summary>
    public required Image[] spinAll { get; init; }
    /// <summary>The fifteen balls, by draw order.</summary>
    public required BingoBall[] balls { get; init; }
    public required Text credit { get; init; }
    public required Text price { get; init; }
    public required Text bet { get; init; }
    public required Text pay { get; init; }
    public required Text jackpot { get; init; }
    public required Text msg { get; init; }
    public required Text jackpotLabel { get; init; }
    public required Text txtPaid { get; init; }
    /// <summary>Bet, line, maximum, card, play, help and menu, as <see cref="GameScreen.ButtonNames"/>.</summary>
    public required Button[] buttons { get; init; }
    /// <summary>The labels of the first five buttons.</summary>
    public required Text[] buttonLabels { get; init; }
    /// <summary>The ball pictures laid over opened safes, by reel; the first four hold the pictures of 2 to 5 balls.</summary>
    public required Image[] safeBalls { get; init; }
    public required Sprite?[] safeSelection { get; init; }
    public required MiniCtrl miniCtrl { get; init; }
    public required LineCtrl lineCtrl { get; init; }
    public required SceneObject bonusPipe { get; init; }
    public required SceneObject jackpotWin { get; init; }
    public required SceneObject bonusBanner { get; init; }
    public required SceneObject prizeShareObj { get; init; }
    /// <summary>The bar on the share button that runs down with its time.</summary>
    public required SceneObject shareTimer { get; init; }
    public required SceneObject simulator { get; init; }
    public required Text simulatorText { get; init; }
    public required SceneObject adInter { get; init; }
    public required Text adInterText { get; init; }
    public required SceneObject intersRewarededObj { get; init; }
    public required Text offerText { get; init; }
    public required Text offerCountdown { get; init; }
    public required SceneObject offerCoin { get; init; }
    public required SceneObject offerBall { get; init; }
}

/// <summary>
/// Builds the play screen on the 1920 x 1080 work area: the felt with the reel cabinet, the reels and their
/// spinning overlays, the lines, the card, the displays with their labels, the message line, the row of
/// buttons, the ball track with its pipe, and the panels that come and go (jackpot, share, simulator,
/// interstitial countdown, rewarded offer). The controller gets the parts it drives by name in a
/// <see cref="GameScreenParts"/>; the table fragments come from <see cref="TableScene"/>. Everything is added hidden where the
/// controller expects it hidden, and the controller starts on the screen's first shown frame.
/// </summary>
public static class GameScreen
{
    // The buttons' names: the keys, the menu and the tests reach them by these constants, never by a copy of the string.
    public const string BetButton = "btnBet";
    public const string LineButton = "btnLine";
    public const string MaxButton = "btnMax";
    public const string CardButton = "btnCard";
    public const string PlayButton = "btnPlay";
    public const string HelpButton = "btnHelp";
    public const string MenuButton = "btnMenu";
    public const string OfferYesButton = "offerYes";
    public const string OfferNoButton = "offerNo";

    // Buttons: children of buttonsHolder in this order; 0 to 2 bet, line and maximum, 3 card, 4 play, 5 help, 6 menu.
    public static readonly string[] ButtonNames = { BetButton, LineButton, MaxButton, CardButton, PlayButton, HelpButton, MenuButton };

    // Display texts: children of displayHolder in this order.
    public static readonly string[] DisplayNames = { "txtCredit", "txtPrice", "txtBet", "txtPay", "txtJackpot", "txtMessage" };

    public const float PipeRestY = Layout.TrackLowerY - 42;

    /// <summary>
    /// The track's holder sits this far above the work area's origin: the track's own coordinates are the balls'
    /// motion, and lifted so, the risen tube and its balls are whole above the table's bottom rail, and the
    /// upper run stays clear of the buttons.
    /// </summary>
    public const float TrackLift = 24;

    /// <summary>Height of the rail along the table's bottom edge, drawn over the tube: the lowered tube sinks behind it.</summary>
    public const int BottomRailHeight = 22;
    const float TopRowY = 428;

    static readonly Rgba labelColour = Rgba.FromBytes(255, 214, 96);
    static readonly Rgba valueColour = Rgba.FromBytes(255, 250, 236);
    static readonly Rgba shadow = Rgba.Black.WithAlpha(0.7f);

    /// <param name="parent">The game screen's object (the whole work area).</param>
    /// <param name="model">A designer's tables to play instead of the shipped ones, marked on the screen; null plays the game's own.</param>
    /// <param name="seeded">Repeatable hands (play --seed), marked on the screen; null for a fresh seed.</param>
    public static GameScreenFragment Build(SceneObject parent, SpriteLibrary sprites, AudioCtrl audio, HelpCtrl help,
        IRandomSource random, IClock clock, IPreferences preferences, SlotModel? model = null, SeededHands? seeded = null)
    {
        parent.AddChild("gameBackground", 0, 0, Layout.WorkWidth, Layout.WorkHeight)
            .AddComponent(new Image { sprite = sprites.Load("game_background") });
        var reelsAt = Layout.ReelsCentre;
        parent.AddChild("reelsBackground", reelsAt.X, reelsAt.Y, Layout.ReelsWidth, Layout.ReelsHeight)
            .AddComponent(new Image { sprite = sprites.Load("reels_background") });

        var ctrlObject = parent.AddChild("gameCtrl");
        var ctrl = new GameCtrl { audioCtrl = audio, helpCtrl = help };
        ctrl.CreateSlot(random, clock, preferences, model);

        // Reels: the column objects sit at the origin so a cell's local position is a work-area position,
        // which the safe-ball pictures copy to sit over a cell.
        var cells = new Image[5, 3];
        for (int c = 0; c < 5; c++)
        {
            var column = parent.AddChild("reel" + c);
            for (int r = 0; r < 3; r++)
            {
                var at = Layout.ReelCell(c, r);
                var cell = column.AddChild($"cell{c}{r}", at.X, at.Y, Layout.ReelCellWidth, Layout.ReelCellHeight);
                cells[c, r] = cell.AddComponent(new Image { preserveAspect = true });
                int idx = r * 5 + c;
                cell.AddComponent<Button>().AddListener(() => ctrl.OnClickIcon(idx));
            }
        }

        var spinHolder = parent.AddChild("spinHolder");
        var spin = new Image[5];
        for (int c = 0; c < 5; c++)
        {
            var at = Layout.ReelCell(c, 1);
            spin[c] = spinHolder.AddChild("spin" + c, at.X, at.Y, Layout.ReelCellWidth, Layout.ReelsHeight).AddComponent<Image>();
        }
        // The strip pictures are only a store of sprites for the overlays: never drawn themselves.
        var spinAllHolder = parent.AddChild("spinAllHolder");
        var spinAll = new Image[20];
        for (int k = 0; k < 20; k++)
            spinAll[k] = spinAllHolder.AddChild("spinAll" + k).AddComponent(new Image { sprite = sprites.Load("spin_all_" + k) });
        spinAllHolder.SetActive(false);

        var safeBallsHolder = parent.AddChild("safeBallsHolder");
        var safeBalls = new Image[5];
        for (int k = 0; k < 5; k++)
        {
            var o = safeBallsHolder.AddChild("safeBalls" + k, BonusShow.SafeBallsParking(k).X, BonusShow.SafeBallsParking(k).Y, Layout.ReelCellWidth, Layout.ReelCellHeight);
            safeBalls[k] = o.AddComponent(new Image { sprite = k < 4 ? sprites.Load("safe_balls_" + (k + 2)) : null, preserveAspect = true });
        }

        var lineDrawings = parent.AddChild("lineDrawings");
        var lines = TableScene.BuildLines(parent, sprites, lineDrawings);

        var card = TableScene.BuildCard(parent, sprites);
        if (model != null)
        {
            // The card shows the pays of levels 5 down to 1.
            card.miniCtrl.valueList = model.CardPrizes.Reverse().ToArray();
        }
        if (seeded is { Marked: false }) seeded = null;
        if (model != null || seeded != null) BuildModelMark(parent, sprites, model, seeded);

        var (values, txtPaid, jackpotLabel) = BuildDisplays(parent, sprites);
        var (buttons, buttonLabels) = BuildButtons(parent, sprites, ctrl);

        var track = parent.AddChild("trackHolder");
        track.localPosition = new Vector3(0, TrackLift, 0);
        BuildBallRail(track);
        var balls = TableScene.BuildBalls(track);
        foreach (var b in balls.balls) b.bingoTrack = null;
        var bonusPipe = track.AddChild("bonusPipe", 0, PipeRestY, Layout.WorkWidth, 132);
        bonusPipe.AddComponent(new Image { sprite = sprites.Load("pipe") });
        // The table's edge in front of the tube: at rest the tube lies sunk behind it, and it rises out of it for a bonus.
        parent.AddChild("tableRail", 0, -Layout.WorkHeight / 2f + BottomRailHeight / 2f, Layout.WorkWidth, BottomRailHeight)
            .AddComponent(new Image { sprite = sprites.Load("table_rail") });

        var jackpotWin = BuildJackpotWin(parent, sprites);
        var bonusBanner = BuildBonusBanner(parent, sprites);
        var (share, shareTimer) = BuildShareButton(parent, sprites, ctrl);
        var (simulator, simulatorText) = BuildSimulator(parent, sprites);
        var (adInter, adInterText) = BuildInterCountdown(parent, sprites);
        var offer = BuildRewardedOffer(parent, sprites, ctrl);

        var parts = new GameScreenParts
        {
            cells = cells, spin = spin, spinAll = spinAll, balls = balls.balls,
            credit = values[0], price = values[1], bet = values[2], pay = values[3], jackpot = values[4], msg = values[5],
            jackpotLabel = jackpotLabel, txtPaid = txtPaid, buttons = buttons, buttonLabels = buttonLabels, safeBalls = safeBalls,
            // Selection frame of the chosen safe, laid over the reels by the bonus.
            safeSelection = [sprites.Load("safe_select_0"), sprites.Load("safe_select_1")],
            miniCtrl = card.miniCtrl, lineCtrl = lines.lineCtrl,
            bonusPipe = bonusPipe, jackpotWin = jackpotWin, bonusBanner = bonusBanner, prizeShareObj = share, shareTimer = shareTimer,
            simulator = simulator, simulatorText = simulatorText, adInter = adInter, adInterText = adInterText,
            intersRewarededObj = offer.root, offerText = offer.text, offerCountdown = offer.countdown, offerCoin = offer.coin, offerBall = offer.ball,
        };
        ctrl.Bind(parts);
        ctrlObject.AddComponent(ctrl);
        return new GameScreenFragment(ctrl, parent, card, lines, balls, parts);
    }

    /// <returns>The six display values in <see cref="DisplayNames"/> order, the paid label and the jackpot label.</returns>
    static (Text[] values, Text txtPaid, Text jackpotLabel) BuildDisplays(SceneObject parent, SpriteLibrary sprites)
    {
        var labels = parent.AddChild("displayLabels");
        var holder = parent.AddChild("displayHolder");
        Text? txtPaid = null;

        // Credit, total bet and bet per line over the reels' left, the amount paid beside them, the jackpot over the card.
        (LocalText label, float x, float width)[] boxes =
        {
            (Texts.Of(TextId.GameCredit), -700, 330),
            (Texts.Of(TextId.GameTotalBet), -370, 290),
            (Texts.Of(TextId.GameBet), -110, 190),
            // Wide enough for the Spanish "PREMIO PAGADO" at the labels' size.
            (Texts.Of(TextId.GamePaid), 140, 270),
        };
        var group = new TextSizeGroup(); // the displays' titles, one size across the row
        for (int i = 0; i < boxes.Length; i++)
        {
            var (label, x, width) = boxes[i];
            labels.AddChild("displayBack" + i, x, TopRowY, width, 96).AddComponent(new Image { sprite = sprites.Load("credit_display") });
            var labelObject = labels.AddChild("displayLabel" + i, x, TopRowY + 25, width - 36, 36);
            var text = labelObject.AddComponent(new Text { source = label, fontSize = 36, font = TextFont.Display, color = labelColour });
            group.Add(text);
            if (i == 3) txtPaid = text;
        }

        var jackpotAt = new Vector2(Layout.CardCentre.X, TopRowY);
        labels.AddChild("jackpotBack", jackpotAt.X, jackpotAt.Y, 560, 110).AddComponent(new Image { sprite = sprites.Load("jackpot_banner") });
        // The banner's title band and window, at the banner's 560 / 760 scale.
        var jackpotLabel = labels.AddChild("jackpotLabel", jackpotAt.X, jackpotAt.Y + 27, 300, 34)
            .AddComponent(new Text { text = "JACKPOT", fontSize = 40, font = TextFont.Display, color = labelColour, shadowColor = shadow });

        Text Value(string name, float x, float y, float w, float h, float size) =>
            holder.AddChild(name, x, y, w, h).AddComponent(new Text { fontSize = size, font = TextFont.Display, color = valueColour, shadowColor = shadow, lineSpacing = 1.0f });

        var values = new Text[DisplayNames.Length];
        for (int i = 0; i < 4; i++)
            values[i] = Value(DisplayNames[i], boxes[i].x, TopRowY - 12, boxes[i].width - 40, 60, 60);
        values[4] = Value(DisplayNames[4], jackpotAt.X, jackpotAt.Y - 14, 420, 56, 56);

        // The message line, right of the play button, under the card.
        labels.AddChild("messageBack", 690, Layout.ButtonRowY, 500, 104).AddComponent(new Image { sprite = sprites.Load("message_bar") });
        values[5] = Value(DisplayNames[5], 690, Layout.ButtonRowY, 460, 92, 46);
        values[5].lineSpacing = 1.0f;
        return (values, txtPaid!, jackpotLabel);
    }

    /// <returns>The buttons in <see cref="ButtonNames"/> order and the labels of the first five.</returns>
    static (Button[] buttons, Text[] labels) BuildButtons(SceneObject parent, SpriteLibrary sprites, GameCtrl ctrl)
    {
        var holder = parent.AddChild("buttonsHolder");
        var buttons = new Button[ButtonNames.Length];
        var texts = new Text[5];
        (string sprite, float x, float width, Action? press)[] specs =
        {
            ("button_bet", -620, 200, ctrl.OnClickBet),
            ("button_line", -410, 200, ctrl.OnClickLine),
            ("button_max", -200, 200, ctrl.OnClickMax),
            ("button_card", 10, 200, ctrl.OnClickCardNumber),
            ("button_play", 280, 300, ctrl.OnClickPlay),
            ("button_help", -780, 96, null),
            ("button_menu", -890, 96, null),
        };
        LocalText?[] labels =
        {
            Texts.Of(TextId.GameBet),
            Texts.Of(TextId.GameLines),
            Texts.Of(TextId.GameMaxBet),
            null, // set by the controller
            null,
        };
        for (int i = 0; i < specs.Length; i++)
        {
            var (sprite, x, width, press) = specs[i];
            var o = holder.AddChild(ButtonNames[i], x, Layout.ButtonRowY, width, Layout.ButtonHeight);
            o.AddComponent(new Image { sprite = sprites.Load(sprite) });
            var button = buttons[i] = o.AddComponent<Button>();
            if (press != null) button.AddListener(press);
            if (i >= 5) continue;
            var label = o.AddChild(ButtonNames[i] + "Label", 0, 4, width - 36, Layout.ButtonHeight - 30);
            texts[i] = label.AddComponent(new Text { source = labels[i], fontSize = i == 4 ? 52 : 38, font = TextFont.Display, color = valueColour, shadowColor = shadow, lineSpacing = 0.95f });
        }
        // The four captions left of PLAY read as one row: one size, however long one language makes one of them.
        _ = new TextSizeGroup(texts[0], texts[1], texts[2], texts[3]);
        return (buttons, texts);
    }

    static SceneObject BuildJackpotWin(SceneObject parent, SpriteLibrary sprites)
    {
        var at = Layout.ReelsCentre;
        var o = parent.AddChild("jackpotWin", at.X, at.Y, 760, 150);
        o.AddComponent(new Image { sprite = sprites.Load("jackpot_banner") });
        // Read across the title band and the window: "YOU WIN THE / JACKPOT!".
        o.AddChild("jackpotWinTitle", 0, 37, 560, 34).AddComponent(new Text
        {
            source = Texts.Of(TextId.GameJackpotWinTitle), fontSize = 36, font = TextFont.Display, color = valueColour, shadowColor = shadow,
        });
        o.AddChild("jackpotWinText", 0, -20, 540, 58).AddComponent(new Text { text = "JACKPOT!", fontSize = 64, font = TextFont.Display, color = labelColour, shadowColor = shadow });
        o.SetActive(false);
        return o;
    }

    /// <summary>The bonus's announcement on the jackpot's banner, "SAFE BONUS!" and what to do: over the card, which
    /// waits for the balls, so that every safe on the reels stays in sight while the player picks one.</summary>
    static SceneObject BuildBonusBanner(SceneObject parent, SpriteLibrary sprites)
    {
        var at = Layout.CardCentre;
        var o = parent.AddChild("bonusBanner", at.X, at.Y, 760, 150);
        o.localScale = new Vector3(0.78f, 0.78f, 1);
        o.AddComponent(new Image { sprite = sprites.Load("jackpot_banner") });
        o.AddChild("bonusBannerTitle", 0, 37, 560, 34).AddComponent(new Text
        {
            source = Texts.Of(TextId.GameBonusHint),
            fontSize = 34, font = TextFont.Display, color = valueColour, shadowColor = shadow,
        });
        o.AddChild("bonusBannerText", 0, -20, 540, 58).AddComponent(new Text
        {
            source = Texts.Of(TextId.GameBonusTitle), fontSize = 64, font = TextFont.Display, color = labelColour, shadowColor = shadow,
        });
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The trough the drawn balls roll in, under the balls: a chute mouth where they come out and the upper run
    /// to the left, whose rounded end lies over the glass tube's left end. The bend and the lower run are the
    /// tube's own inside: a trough drawn there would show its rim through the glass.
    /// </summary>
    static void BuildBallRail(SceneObject track)
    {
        const float upperY = Layout.TrackUpperY, bendX = -889, mouthX = 133;
        const float width = Layout.BallSize + 16, half = width / 2;
        var rail = track.AddChild("ballRail");
        var brass = Rgba.FromBytes(214, 164, 52);
        var groove = Rgba.FromBytes(14, 8, 22, 235);
        var felt = Rgba.FromBytes(34, 20, 48, 230);
        void Run(string name, float x0, float y0, float x1, float y1)
        {
            float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, w = MathF.Abs(x1 - x0) + width, h = MathF.Abs(y1 - y0) + width;
            rail.AddChild(name + "Rim", cx, cy, w + 10, h + 10).AddComponent(new Panel { color = brass, cornerRadius = half + 5, outlineColor = Rgba.FromBytes(120, 78, 16), outlineWidth = 2 });
            rail.AddChild(name + "Bed", cx, cy, w, h).AddComponent(new Panel { color = groove, cornerRadius = half });
            // The floor of the trough catches a little light along the middle.
            bool across = w >= h;
            rail.AddChild(name + "Floor", cx, cy, across ? w - width : width * 0.5f, across ? width * 0.5f : h - width)
                .AddComponent(new Panel { color = felt, cornerRadius = width * 0.25f });
        }
        Run("railUpper", bendX, upperY, mouthX, upperY);
        // The mouth the balls drop out of, at the start of the upper run.
        rail.AddChild("railMouthRim", mouthX + 12, upperY, width + 24, width + 24).AddComponent(new Panel { color = brass, cornerRadius = half + 12, outlineColor = Rgba.FromBytes(120, 78, 16), outlineWidth = 3 });
        rail.AddChild("railMouthLip", mouthX + 12, upperY, width + 6, width + 6).AddComponent(new Panel { color = Rgba.FromBytes(60, 34, 70), cornerRadius = half + 3 });
        rail.AddChild("railMouth", mouthX + 12, upperY - 4, width - 14, width - 14).AddComponent(new Panel { color = Rgba.FromBytes(4, 2, 8), cornerRadius = half - 7 });
        // Studs along the rim of the upper run.
        for (float x = bendX + 90; x < mouthX - 40; x += 160)
            foreach (var y in new[] { upperY + half + 1, upperY - half - 1 })
                rail.AddChild("railStud", x, y, 10, 10).AddComponent(new Panel { color = Rgba.FromBytes(255, 226, 130), cornerRadius = 5, outlineColor = Rgba.FromBytes(120, 78, 16), outlineWidth = 1.5f });
    }

    /// <summary>The share button under the card: icon, word and a bar that runs down with its time.</summary>
    static (SceneObject button, SceneObject timer) BuildShareButton(SceneObject parent, SpriteLibrary sprites, GameCtrl ctrl)
    {
        var o = parent.AddChild("prizeShareObj", Layout.CardCentre.X, -126, 380, 84);
        o.AddComponent(new Image { sprite = sprites.Load("button_card") });
        o.AddComponent<Button>().AddListener(ctrl.OnPrizeShareClick);
        o.AddChild("prizeShareIcon", -130, 4, 60, 60).AddComponent(new Image { sprite = sprites.Load("icon_share"), preserveAspect = true });
        o.AddChild("prizeShareLabel", 34, 6, 250, 50).AddComponent(new Text
        {
            source = Texts.Of(TextId.GameShare), fontSize = 44, font = TextFont.Display, color = valueColour, shadowColor = shadow,
        });
        var bar = o.AddChild(ShareTimerName, 0, -30, 300, 8);
        bar.AddComponent(new Panel { color = Rgba.FromBytes(255, 226, 110), cornerRadius = 4 });
        o.SetActive(false);
        return (o, bar);
    }

    /// <summary>The bar on the share button that shows how long it stays.</summary>
    public const string ShareTimerName = "prizeShareTimer";

    static (SceneObject panel, Text output) BuildSimulator(SceneObject parent, SpriteLibrary sprites)
    {
        // Over the reels and the card, clear of the button row: PLAY starts the run.
        var o = parent.AddChild("simulator", 0, 180, 1500, 600);
        o.AddComponent<PressBlocker>();
        o.AddChild("simulatorBack", 0, 0, 1500, 600).AddComponent(new Panel
        {
            color = Rgba.FromBytes(8, 14, 24, 240), cornerRadius = 28, outlineColor = labelColour, outlineWidth = 3,
        });
        var output = o.AddChild("simulatorText", 0, 0, 1440, 560).AddComponent(new Text
        {
            fontSize = 20, alignment = TextAlign.TopLeft, color = Rgba.FromBytes(170, 255, 190), bestFit = false,
        });
        o.SetActive(false);
        return (o, output);
    }

    static (SceneObject, Text) BuildInterCountdown(SceneObject parent, SpriteLibrary sprites)
    {
        var o = parent.AddChild("adInter", 0, 0, Layout.WorkWidth, Layout.WorkHeight);
        o.AddComponent<PressBlocker>();
        o.AddChild("adInterDim", 0, 0, Layout.WorkWidth, Layout.WorkHeight).AddComponent(new Panel { color = Rgba.Black.WithAlpha(0.55f) });
        o.AddChild("adInterPanel", 0, 0, 640, 420).AddComponent(new Image { sprite = sprites.Load("panel") });
        var title = o.AddChild("adInterTitle", 0, 120, 540, 60).AddComponent(new Text
        {
            source = Texts.Of(TextId.GameAdComing), fontSize = 48, font = TextFont.Display, color = labelColour, shadowColor = shadow,
        });
        var number = o.AddChild("adInterText", 0, -40, 300, 200).AddComponent(new Text { text = "3", fontSize = 200, font = TextFont.Display, color = valueColour, shadowColor = shadow });
        o.SetActive(false);
        return (o, number);
    }

    /// <summary>
    /// The rewarded offer: a panel over the dimmed screen that takes every press but its yes and no, so nothing
    /// starts under it. Child 0 is the panel: its child 1 the offer text, its child 3 the countdown bar (whose
    /// child 1 is the countdown text); the coin or the ball above the text tells which offer it is.
    /// </summary>
    static (SceneObject root, Text text, Text countdown, SceneObject coin, SceneObject ball) BuildRewardedOffer(SceneObject parent, SpriteLibrary sprites, GameCtrl ctrl)
    {
        var o = parent.AddChild("intersRewarededObj", 0, 0, Layout.WorkWidth, Layout.WorkHeight);
        o.AddComponent(new Panel { color = Rgba.Black.WithAlpha(0.6f) });
        o.AddComponent<PressBlocker>();
        var panel = o.AddChild("offerPanel", 0, 10, 980, 600);
        panel.AddChild("offerBack", 0, 0, 980, 600).AddComponent(new Image { sprite = sprites.Load("panel") });
        var text = panel.AddChild("offerText", 0, 95, 820, 210).AddComponent(new Text
        {
            fontSize = 46, bold = true, wordWrap = true, color = valueColour, shadowColor = shadow, lineSpacing = 1.2f,
        });
        var coin = panel.AddChild("offerCoin", 0, 300, 150, 150);
        coin.AddComponent(new Image { sprite = sprites.Load("coin"), preserveAspect = true });
        var timer = panel.AddChild("offerTimer", 0, -70, 640, 70);
        timer.AddChild("offerTimerBack", 0, 0, 640, 70).AddComponent(new Panel
        {
            color = Rgba.FromBytes(12, 6, 24, 220), cornerRadius = 35, outlineColor = labelColour, outlineWidth = 3,
        });
        var countdown = timer.AddChild("offerTimerText", 0, 0, 580, 54).AddComponent(new Text { text = "4", fontSize = 46, font = TextFont.Display, color = labelColour, shadowColor = shadow });

        var yes = panel.AddChild(OfferYesButton, -165, -195, 300, Layout.ButtonHeight);
        yes.AddComponent(new Image { sprite = sprites.Load("button_play") });
        yes.AddComponent<Button>().AddListener(ctrl.OnIntersRewardedYes);
        yes.AddChild("offerYesLabel", 0, 4, 240, 60).AddComponent(new Text { source = Texts.Of(TextId.GameYes), fontSize = 52, font = TextFont.Display, color = valueColour, shadowColor = shadow });
        var no = panel.AddChild(OfferNoButton, 165, -195, 300, Layout.ButtonHeight);
        no.AddComponent(new Image { sprite = sprites.Load("button_bet") });
        no.AddComponent<Button>().AddListener(ctrl.OnIntersRewardedNo);
        no.AddChild("offerNoLabel", 0, 4, 240, 60).AddComponent(new Text { source = Texts.Of(TextId.GameNo), fontSize = 52, font = TextFont.Display, color = valueColour, shadowColor = shadow });
        var ball = panel.AddChild("offerBall", 0, 300, 150, 150);
        ball.AddComponent(new Image { sprite = sprites.Load("ball_free"), preserveAspect = true });
        o.SetActive(false);
        return (o, text, countdown, coin, ball);
    }

    /// <summary>
    /// A plaque on the felt right of the ball track: these are a designer's tables, not the game's, or repeatable
    /// hands from a seed, and the credits they win are kept apart from the player's. Both at once take the
    /// designer's line over the seed's two.
    /// </summary>
    static void BuildModelMark(SceneObject parent, SpriteLibrary sprites, SlotModel? model, SeededHands? seeded)
    {
        string name = model == null ? "" : model.Name.Length <= 28 ? model.Name : model.Name[..27] + "…";
        // Between the message box and the risen bonus tube, clear of both.
        var mark = parent.AddChild("modelMark", 590, -335, 700, 108);
        mark.AddComponent(new Image { sprite = sprites.Load("credit_display"), color = Rgba.FromBytes(255, 120, 96) });
        LocalText text = (model, seeded) switch
        {
            (not null, null) => Texts.Of(TextId.GameModelMark, name),
            (null, { } s) => Texts.Of(TextId.GameSeededMark, s.Seed),
            _ => Texts.Of(lang => Texts.Get(TextId.GameModelMark, lang, name).Split('\n')[0] + "\n" + Texts.Get(TextId.GameSeededMark, lang, seeded!.Seed)),
        };
        var label = mark.AddChild("modelMarkText", 0, 0, 640, 84).AddComponent(new Text
        {
            source = text, fontSize = model != null && seeded != null ? 26 : 38, font = TextFont.Display, color = labelColour,
            shadowColor = shadow, lineSpacing = 1.0f,
        });
    }
}
