/*
 * Builds and runs the statistics overlay of the desktop game. Build creates the whole tree of
 * widgets once and leaves it hidden; after that, Refresh and Show only rewrite texts, colours and
 * sprites in place. A change in the statistics just sets a flag, and Update turns that flag, or a
 * second gone by, into one Refresh. A recall view for past hands lies inside the same object, and
 * while it is open Update stands still, so the path back from it refreshes by itself. The row
 * labels, the value texts and the tiles are tied together by index alone.
 */
using System.Globalization;
using SlotBingo.Art;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;

namespace SlotBingo.Desktop;

/// <summary>
/// The session statistics over the game: the totals on the left, the last 20 hands on the right, each a tile with
/// its screen drawn small, its lines and bet, and what it paid. Drawn from the statistics whenever they change
/// while it is open, and once a second for the time played.
/// </summary>
public sealed class StatsPanel : Component
{
    public static readonly LocalText Title = Texts.Of(TextId.StatsTitle);
    const float TickSeconds = 1;

    /// <summary>
    /// The order is a contract with Refresh: row i shows entry i of its numbers array, row 3 is the
    /// signed and coloured net result, and row 7, the time, is written separately. Moving or adding
    /// a label means changing Refresh too.
    /// </summary>
    static readonly LocalText[] RowLabels =
    {
        Texts.Of(TextId.StatsHandsPlayed),
        Texts.Of(TextId.StatsCreditsWagered),
        Texts.Of(TextId.StatsCreditsWon),
        Texts.Of(TextId.StatsNetResult),
        Texts.Of(TextId.StatsBiggestWin),
        Texts.Of(TextId.StatsBonuses),
        Texts.Of(TextId.StatsJackpots),
        Texts.Of(TextId.StatsTimePlayed),
    };

    static readonly Rgba gold = Rgba.FromBytes(255, 214, 96);
    static readonly Rgba cream = Rgba.FromBytes(255, 250, 236);
    static readonly Rgba dim = Rgba.FromBytes(190, 170, 210);
    static readonly Rgba green = Rgba.FromBytes(120, 240, 150);
    static readonly Rgba red = Rgba.FromBytes(255, 120, 120);
    static readonly Rgba shadow = Rgba.Black.WithAlpha(0.7f);

    /// <summary>
    /// Build leaves this unset. Assign it before Start runs, because Start is where the panel
    /// subscribes to its changes; while it is null, Refresh writes nothing.
    /// </summary>
    public SessionStats? stats;
    public AudioCtrl? audioCtrl;
    /// <summary>The player's record, read when a past hand is opened; null where none is kept (seeded hands, a designer's tables).</summary>
    public Func<IReadOnlyList<Rules.HistoryRecord>>? history;
    /// <summary>
    /// Set near the end of Build and used without a null check by Open, Close and Update, so a
    /// panel has to come from Build.
    /// </summary>
    HandRecall recall = null!;
    readonly Text[] values = new Text[RowLabels.Length];
    readonly List<Tile> tiles = new();
    Text empty = null!;
    /// <summary>
    /// Indexed by the symbol ids found in a hand's screen, 0 to 9.
    /// </summary>
    Sprite?[] icons = [];
    /// <summary>
    /// Index 0 is the back of a hand that paid nothing, index 1 of one that paid.
    /// </summary>
    Sprite?[] tileSprites = [];
    /// <summary>
    /// Seconds counted by Update since the last Refresh; the count stops while a past hand is open.
    /// </summary>
    float tick;
    bool dirty;

    sealed class Tile
    {
        public SceneObject root = null!;
        public Image back = null!;
        /// <summary>
        /// Row by row from the top: the cell at column c, row r is at r * 5 + c.
        /// </summary>
        public Image[] cells = new Image[15];
        public Text number = null!, stake = null!, paid = null!, detail = null!;
    }

    public static StatsPanel Build(SceneObject parent, SpriteLibrary sprites, AudioCtrl audio)
    {
        var o = parent.AddChild("statsPanel", 0, 0, Layout.WorkWidth, Layout.WorkHeight);
        o.AddComponent<PressBlocker>();
        var panel = o.AddComponent<StatsPanel>();
        panel.audioCtrl = audio;
        panel.icons = Enumerable.Range(0, 10).Select(i => sprites.Load("ic" + i + "_0")).ToArray();
        panel.tileSprites = [sprites.Load("stats_tile"), sprites.Load("stats_tile_win")];
        o.AddChild("statsDim", 0, 0, Layout.WorkWidth, Layout.WorkHeight).AddComponent(new Panel { color = Rgba.Black.WithAlpha(0.6f) });
        o.AddChild("statsBack", 0, 0, DesktopArt.PanelWidth, DesktopArt.PanelHeight).AddComponent(new Image { sprite = sprites.Load("stats_panel") });
        float top = DesktopArt.PanelHeight / 2f;
        Texts.Show(o.AddChild("statsTitle", 0, top - 82, 1200, 70).AddComponent(new Text { fontSize = 58, bold = true, color = gold, shadowColor = shadow }), Title);

        var close = o.AddChild("statsClose", DesktopArt.PanelWidth / 2f - 96, top - 82, 88, 88);
        close.AddComponent(new Image { sprite = sprites.Load("button_close") });
        close.AddComponent<Button>().AddListener(panel.OnClickClose);

        // Totals: a label on the left, its value on the right of the column.
        const float colX = -548, rowTop = 250, rowStep = 86;
        // Rows run down from y 250 in steps of 86, so the eighth (i = 7) lies at 250 - 602 = -352.
        // Even rows get the stronger tint, which makes the stripes.
        for (int i = 0; i < RowLabels.Length; i++)
        {
            float y = rowTop - rowStep * i;
            o.AddChild("statsRowBack" + i, colX, y, 490, 70).AddComponent(new Panel { color = Rgba.White.WithAlpha(i % 2 == 0 ? 0.06f : 0.03f), cornerRadius = 14 });
            Texts.Show(o.AddChild("statsLabel" + i, colX - 52, y, 350, 50)
                .AddComponent(new Text { fontSize = 32, bold = true, color = dim, alignment = TextAlign.Left }), RowLabels[i]);
            panel.values[i] = o.AddChild("statsValue" + i, colX + 130, y, 200, 56)
                .AddComponent(new Text { fontSize = 44, bold = true, color = cream, alignment = TextAlign.Right, shadowColor = shadow });
        }
        o.AddChild("statsRule", -272, -40, 4, 760).AddComponent(new Panel { color = gold.WithAlpha(0.55f) });

        // The last hands: four across, five down, the newest first.
        const float gridX = 262, gridTop = 265;
        // Left of the past-hands button, which shares its line: a longer language shrinks it rather than running under.
        Texts.Show(o.AddChild("statsHistoryTitle", gridX - 145, gridTop + 30, 600, 48).AddComponent(new Text { fontSize = 36, bold = true, color = gold }),
            Texts.Of(TextId.StatsLast20Hands));
        panel.empty = Texts.Show(o.AddChild("statsEmpty", gridX, -60, 900, 60).AddComponent(new Text { fontSize = 40, bold = true, color = dim }),
            Texts.Of(TextId.StatsNoHandsPlayedYet));
        // Positions are centres: k % 4 - 1.5 gives -1.5, -0.5, 0.5 and 1.5 tile steps around
        // gridX, and the whole-number k / 4 is the row. Tile 5 is therefore in the second column
        // of the second row. Refresh takes one tile for each hand in the history, so there must be
        // no fewer tiles than hands.
        for (int k = 0; k < SessionStats.HistorySize; k++)
        {
            float x = gridX + (k % 4 - 1.5f) * (DesktopArt.TileWidth + 12);
            float y = gridTop - DesktopArt.TileHeight / 2f - (k / 4) * (DesktopArt.TileHeight + 8);
            panel.tiles.Add(BuildTile(o, sprites, k, x, y));
        }

        Texts.Show(o.AddChild("statsHint", 0, -top + 40, 1200, 34).AddComponent(new Text { fontSize = 26, color = dim }),
            Texts.Of(TextId.StatsFooter));

        // Past hands: the newest from the button, a tile's own hand from the tile, over the statistics.
        var past = o.AddChild(PastHandsButton, gridX + 330, gridTop + 30, 300, 64);
        past.AddComponent(new Image { sprite = sprites.Load("button_wide_blue") });
        past.AddComponent<Button>().AddListener(() => panel.OpenRecall(0));
        Texts.Show(past.AddChild("statsPastHandsLabel", 0, 0, 260, 44).AddComponent(new Text { fontSize = 28, bold = true, color = cream, shadowColor = shadow }),
            Texts.Of(TextId.StatsPastHands));
        for (int k = 0; k < panel.tiles.Count; k++)
        {
            // The copy is needed: the lambdas would otherwise share the loop's one k, and every
            // tile would ask for the hand at tiles.Count.
            int fromNewest = k;
            panel.tiles[k].root.AddComponent<Button>().AddListener(() => panel.OpenRecall(fromNewest));
        }
        panel.recall = HandRecall.Build(o, sprites, panel.icons);
        // Found by name, so HandRecall.Build must have added an object called "statsRecall" under
        // this one before this line.
        var back = o.Find("statsRecall")!.AddChild(RecallCloseButton, DesktopArt.PanelWidth / 2f - 96, top - 82, 88, 88);
        back.AddComponent(new Image { sprite = sprites.Load("button_close") });
        back.AddComponent<Button>().AddListener(panel.CloseRecall);
        o.Find("statsRecall")!.AddComponent<PressBlocker>();
        o.SetActive(false);
        return panel;
    }

    static Tile BuildTile(SceneObject parent, SpriteLibrary sprites, int k, float x, float y)
    {
        var t = new Tile { root = parent.AddChild("statsHand" + k, x, y, DesktopArt.TileWidth, DesktopArt.TileHeight) };
        t.back = t.root.AddComponent(new Image { sprite = sprites.Load("stats_tile") });
        // The screen: five reels of three, 28 x 26 a cell, on the tile's left.
        const float cw = 28, ch = 26, sx = -112 + cw / 2, sy = 18 + ch;
        // With sx = -98 and sy = 44, the backing is centred on the middle cell at (-42, 18) and
        // measures 146 x 84, a margin of 3 around the 140 x 78 grid.
        t.root.AddChild("statsScreenBack" + k, sx + 2 * cw, sy - ch, 5 * cw + 6, 3 * ch + 6).AddComponent(new Panel { color = Rgba.Black.WithAlpha(0.45f), cornerRadius = 6 });
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 5; c++)
                t.cells[r * 5 + c] = t.root.AddChild($"statsCell{k}_{c}{r}", sx + c * cw, sy - r * ch, cw - 2, ch - 2)
                    .AddComponent(new Image { preserveAspect = true });
        t.number = t.root.AddChild("statsHandNumber" + k, 72, 40, 96, 26).AddComponent(new Text { fontSize = 22, bold = true, color = dim });
        t.stake = t.root.AddChild("statsHandStake" + k, 72, 12, 96, 26).AddComponent(new Text { fontSize = 24, bold = true, color = cream });
        t.paid = t.root.AddChild("statsHandPaid" + k, 77, -20, 90, 36).AddComponent(new Text { fontSize = 32, bold = true, color = gold, shadowColor = shadow });
        t.detail = t.root.AddChild("statsHandDetail" + k, 0, -46, 232, 26).AddComponent(new Text { fontSize = 20, bold = true, color = dim });
        return t;
    }

    public const string PastHandsButton = "statsPastHands";
    public const string RecallCloseButton = "recallClose";

    public void Open()
    {
        gameObject.SetActive(true);
        // A past hand left open would keep Update from refreshing, so the panel starts on the
        // statistics themselves.
        recall.Close();
        Refresh();
    }

    public void Close()
    {
        recall.Close();
        gameObject.SetActive(false);
    }

    /// <summary>A past hand is shown over the statistics.</summary>
    public bool RecallOpen => gameObject.activeSelf && recall.IsOpen;

    public HandRecall Recall => recall;

    /// <summary>Shows the hand <paramref name="fromNewest"/> hands back from the newest of the player's record (0 the newest).</summary>
    public void OpenRecall(int fromNewest)
    {
        audioCtrl?.PlayButton();
        IReadOnlyList<Rules.HistoryRecord> records = [];
        try
        {
            // Read anew at each opening. With no source, or when reading fails with an
            // IOException, the recall view still opens, on an empty list.
            records = history?.Invoke() ?? [];
        }
        catch (IOException e)
        {
            Log.Warn("the hand history cannot be read: " + e.Message);
        }
        recall.Open(records, fromNewest);
    }

    /// <summary>Back from a past hand to the statistics.</summary>
    public void CloseRecall()
    {
        audioCtrl?.PlayButton();
        recall.Close();
        // Update did nothing while the hand was shown, so changes made meanwhile are drawn here at
        // once.
        Refresh();
    }

    /// <summary>Left and Right over the statistics: the hand before or after; opens the newest first.</summary>
    public void StepRecall(int by)
    {
        // From the closed state the direction is ignored: either key opens the newest hand.
        if (!recall.IsOpen)
        {
            OpenRecall(0);
            return;
        }
        // The click sounds only when Step reports true.
        if (recall.Step(by)) audioCtrl?.PlayButton();
    }

    void OnClickClose()
    {
        audioCtrl?.PlayButton();
        Close();
    }

    public override void Start()
    {
        // Only marks the panel, so several changes between two updates cost one redraw.
        if (stats != null) stats.Changed += () => dirty = true;
    }

    public override void Update(float dt)
    {
        if (recall.IsOpen) return;
        tick += dt;
        // The limit itself still waits: with dt 0.25, the fourth update reaches 1.0 and returns,
        // the fifth reaches 1.25 and refreshes.
        if (!dirty && tick <= TickSeconds) return;
        Refresh();
    }

    /// <summary>Writes the statistics into the panel.</summary>
    public void Refresh()
    {
        // Cleared before the null check, so a panel without statistics tries again once a second
        // instead of at every update.
        tick = 0;
        dirty = false;
        if (stats == null) return;
        var s = stats;
        long[] numbers = [s.Hands, s.Wagered, s.Won, s.Net, s.BiggestWin, s.Bonuses, s.Jackpots];
        for (int i = 0; i < numbers.Length; i++) values[i].text = Number(numbers[i], signed: i == 3);
        values[3].color = s.Net > 0 ? green : s.Net < 0 ? red : cream;
        var t = s.TimePlayed;
        // Whole hours come from the total and do not wrap at a day: 25 h 3 min 9 s reads
        // "25:03:09".
        values[7].text = string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds);

        empty.gameObject.SetActive(s.History.Count == 0);
        int k = 0;
        // Tile k's button opens the hand k back from the newest, so the history must be listed
        // newest first for tile and recall to agree. The loop below carries on from the same k and
        // hides the unused tiles.
        foreach (var hand in s.History) Show(tiles[k++], hand);
        for (; k < tiles.Count; k++) tiles[k].root.SetActive(false);
    }

    void Show(Tile t, HandRecord hand)
    {
        t.root.SetActive(true);
        t.back.sprite = tileSprites[hand.Paid > 0 ? 1 : 0];
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 5; c++)
            {
                // The screen is indexed column first, the cells row first. An id past the last
                // icon leaves the cell without a sprite.
                int id = hand.screen[c, r];
                t.cells[r * 5 + c].sprite = id < icons.Length ? icons[id] : null;
            }
        t.number.text = "#" + hand.number.ToString(CultureInfo.InvariantCulture);
        t.stake.text = hand.lines + " \u00D7 " + hand.bet;
        t.paid.text = hand.Paid > 0 ? "+" + hand.Paid.ToString(CultureInfo.InvariantCulture) : "0";
        t.paid.color = hand.Paid > 0 ? gold : dim;

        // Judged by the parts, not by Paid: a bonus alone makes the detail line cream, whatever
        // the card paid.
        bool won = hand.linePrize > 0 || hand.jackpot > 0 || hand.bonus;
        // Given as a function of the language, so the line can be composed again for another one.
        // A line prize of 40 with a bonus card that paid 0 gives two parts, ending in 40 and 0,
        // with two spaces between.
        t.detail.source = Texts.Of(lang =>
        {
            var parts = new List<string>();
            if (hand.linePrize > 0) parts.Add(Texts.Get(TextId.StatsLines, lang) + " " + hand.linePrize);
            if (hand.jackpot > 0) parts.Add("JACKPOT " + hand.jackpot);
            if (hand.bonus) parts.Add(Texts.Get(TextId.StatsCard, lang) + " " + hand.cardPrize);
            return parts.Count > 0 ? string.Join("  ", parts) : Texts.Get(TextId.StatsNoWin, lang);
        });
        t.detail.color = won ? cream : dim;
    }

    /// <summary>
    /// The sign is written apart from the magnitude to use the true minus character: -300 gives
    /// "−300" in any row, while 1250 gets its plus only when signed, and 0 has no sign.
    /// </summary>
    static string Number(long v, bool signed) =>
        (signed && v > 0 ? "+" : v < 0 ? "\u2212" : "") + Math.Abs(v).ToString(CultureInfo.InvariantCulture);
}
