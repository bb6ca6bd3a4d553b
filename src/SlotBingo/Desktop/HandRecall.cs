/*
 * Shows one hand out of a list of history records, using scene objects that are made once and
 * refilled for each hand. Build creates them hidden. Open takes the list, notes where its hands
 * lie and picks one, and Step moves to a neighbour; both end in Show, which rewrites the whole
 * picture from the current record. What is shown depends on three fields kept in step: the
 * records, the positions of the hands among them, and the place within those positions. Open must
 * come before Step, which refuses while no hand is selected.
 */
using System.Globalization;
using SlotBingo.Art;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Rules;

namespace SlotBingo.Desktop;

/// <summary>
/// A past hand of the player's record shown again over the statistics, as it was played: its reels with the
/// winning lines' cells lit, each line's win, the jackpot, the card with the bonus's balls (and a free ball)
/// marked, the balls in the order they came, the stake, what it paid and the credit before and after. Left and
/// Right step to the hand before and after. It reads the record and changes nothing in the game.
/// </summary>
public sealed class HandRecall
{
    static readonly Rgba gold = Rgba.FromBytes(255, 214, 96);
    static readonly Rgba cream = Rgba.FromBytes(255, 250, 236);
    static readonly Rgba dim = Rgba.FromBytes(190, 170, 210);
    static readonly Rgba lit = Rgba.FromBytes(255, 200, 60).WithAlpha(0.55f);
    static readonly Rgba marked = Rgba.FromBytes(220, 60, 90);
    static readonly Rgba freeMarked = Rgba.FromBytes(60, 170, 90);
    static readonly Rgba shadow = Rgba.Black.WithAlpha(0.7f);

    /// <summary>
    /// ReelsX and ReelsY are the centre of the top left cell, while CardX is the centre of the
    /// card's middle column and CardY that of its top row. Y grows upwards, so lower rows subtract
    /// a height.
    /// </summary>
    const float CellW = 132, CellH = 118, ReelsX = -560, ReelsY = 150;
    const float CardW = 96, CardH = 70, CardX = 420, CardY = 190;

    readonly SceneObject root;
    /// <summary>
    /// Indexed by the number read from a record's Screen character; a null entry leaves the cell
    /// without a sprite.
    /// </summary>
    readonly Sprite?[] icons;
    readonly Image[] cells = new Image[15];
    readonly Panel[] glows = new Panel[15];
    readonly Panel[] cardBacks = new Panel[15];
    readonly Text[] cardNumbers = new Text[15];
    readonly Text title, lines, summary, bonus, balls, none;
    /// <summary>
    /// The positions in hands refer to this very list, so the two are only valid together and Open
    /// replaces both.
    /// </summary>
    IReadOnlyList<HistoryRecord> records = [];
    // The hands of the record, as indices into it, oldest first.
    List<int> hands = new();
    int shown = -1;

    HandRecall(SceneObject root, Sprite?[] icons, Text title, Text lines, Text summary, Text bonus, Text balls, Text none)
    {
        this.root = root;
        this.icons = icons;
        (this.title, this.lines, this.summary, this.bonus, this.balls, this.none) = (title, lines, summary, bonus, balls, none);
    }

    public bool IsOpen => root.activeSelf;

    /// <summary>The record's hand shown, counted from the oldest kept (0); -1 when none.</summary>
    public int Shown => shown;

    /// <summary>
    /// Goes through two indices: records of hand, free ball, hand give hands = [0, 2], so shown = 1
    /// reads records[2]. The range check also covers -1.
    /// </summary>
    public HistoryRecord? ShownHand => shown >= 0 && shown < hands.Count ? records[hands[shown]] : null;

    public static HandRecall Build(SceneObject parent, SpriteLibrary sprites, Sprite?[] icons)
    {
        var o = parent.AddChild("statsRecall", 0, 0, DesktopArt.PanelWidth, DesktopArt.PanelHeight);
        o.AddComponent(new Image { sprite = sprites.Load("stats_panel") });
        float top = DesktopArt.PanelHeight / 2f;
        var title = o.AddChild("recallTitle", -60, top - 82, 1200, 70).AddComponent(new Text { fontSize = 54, bold = true, color = gold, shadowColor = shadow });

        o.AddChild("recallReelsBack", ReelsX + 2 * CellW, ReelsY - CellH, 5 * CellW + 16, 3 * CellH + 16)
            .AddComponent(new Panel { color = Rgba.Black.WithAlpha(0.45f), cornerRadius = 14 });
        var recall = new HandRecall(o, icons, title,
            o.AddChild("recallLines", ReelsX + 2 * CellW, -200, 680, 200).AddComponent(new Text { fontSize = 30, bold = true, color = cream, lineSpacing = 1.2f }),
            o.AddChild("recallSummary", 0, -top + 110, 1500, 50).AddComponent(new Text { fontSize = 36, bold = true, color = gold, shadowColor = shadow }),
            o.AddChild("recallBonus", CardX, CardY - 3 * CardH - 20, 520, 44).AddComponent(new Text { fontSize = 32, bold = true, color = cream }),
            o.AddChild("recallBalls", CardX, -130, 560, 110).AddComponent(new Text { fontSize = 32, bold = true, color = dim, lineSpacing = 1.25f }),
            o.AddChild("recallNone", 0, 0, 1200, 60).AddComponent(new Text { fontSize = 40, bold = true, color = dim }));
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 5; c++)
            {
                // Cells are numbered row by row from the top left, so row 1, column 2 is cell 7.
                // Show finds icons and glows by the same formula.
                int i = r * 5 + c;
                var at = o.AddChild($"recallCell{c}{r}", ReelsX + c * CellW, ReelsY - r * CellH, CellW - 6, CellH - 6);
                recall.glows[i] = at.AddChild($"recallGlow{c}{r}", 0, 0, CellW - 6, CellH - 6).AddComponent(new Panel { color = lit, cornerRadius = 12 });
                recall.cells[i] = at.AddChild($"recallIcon{c}{r}", 0, 0, CellW - 16, CellH - 16).AddComponent(new Image { preserveAspect = true });
            }
        for (int j = 0; j < 15; j++)
        {
            // The card is also laid out row by row, five to a row: j = 7 is column 2 of row 1, at
            // x 420 and y 190 - 70 = 120.
            var at = o.AddChild("recallCard" + j, CardX + (j % 5 - 2) * CardW, CardY - (j / 5) * CardH, CardW - 8, CardH - 8);
            recall.cardBacks[j] = at.AddComponent(new Panel { color = cream, cornerRadius = 10 });
            recall.cardNumbers[j] = at.AddChild("recallCardNumber" + j, 0, 0, CardW - 16, CardH - 16)
                .AddComponent(new Text { fontSize = 40, bold = true, color = Rgba.FromBytes(60, 30, 70) });
        }
        Texts.Show(o.AddChild("recallHint", 0, -top + 40, 1200, 34).AddComponent(new Text { fontSize = 26, color = dim }),
            Texts.Of(TextId.RecallFooter));
        o.SetActive(false);
        return recall;
    }

    /// <summary>Opens on the hand <paramref name="fromNewest"/> hands back from the newest (0 the newest) of <paramref name="record"/>.</summary>
    public void Open(IReadOnlyList<HistoryRecord> record, int fromNewest)
    {
        records = record;
        // Keeps positions rather than the records themselves, because Show must also look at the
        // record that follows a hand.
        hands = Enumerable.Range(0, record.Count).Where(i => record[i].Kind == HistoryRecord.KindHand).ToList();
        root.SetActive(true);
        // With 5 hands, 0 back selects index 4 and 9 back is held at 0, the oldest. The empty case
        // is handled first because Math.Clamp throws when its maximum is below its minimum.
        shown = hands.Count == 0 ? -1 : Math.Clamp(hands.Count - 1 - fromNewest, 0, hands.Count - 1);
        Show();
    }

    /// <summary>
    /// Only hides the panel; the selection stays, so ShownHand still returns the hand after
    /// closing.
    /// </summary>
    public void Close() => root.SetActive(false);

    /// <summary>The hand before (-1) or after (+1); false at either end.</summary>
    public bool Step(int by)
    {
        int next = shown + by;
        if (shown < 0 || next < 0 || next >= hands.Count) return false;
        shown = next;
        Show();
        return true;
    }

    /// <summary>Writes the hand shown; its texts follow the language of the moment.</summary>
    public void Show()
    {
        var hand = ShownHand;
        none.gameObject.SetActive(hand == null);
        foreach (var c in cells) c.gameObject.SetActive(hand != null);
        // Winning lines only switch glows on, so all are put out first or the previous hand's
        // cells would stay lit.
        foreach (var g in glows) g.gameObject.SetActive(false);
        // A missing card, or one without exactly 15 numbers, hides all the card's squares.
        for (int j = 0; j < 15; j++) cardBacks[j].gameObject.SetActive(hand?.Card is { Length: 15 });
        if (hand == null)
        {
            none.source = Texts.Of(TextId.RecallNone);
            title.source = Texts.Of(TextId.StatsPastHands);
            lines.text = summary.text = bonus.text = balls.text = "";
            return;
        }
        var time = DateTimeOffset.FromUnixTimeSeconds(hand.Time).ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        title.source = Texts.Of(TextId.RecallTitle, hand.N, time);

        // Screen holds the rows separated by spaces, one character per reel: a row "30142" puts
        // icon 3 on the first reel. A missing row or character gives -1, and any number outside
        // icons clears the sprite.
        var rows = (hand.Screen ?? "").Split(' ');
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 5; c++)
            {
                int id = r < rows.Length && c < rows[r].Length ? rows[r][c] - '0' : -1;
                cells[r * 5 + c].sprite = id >= 0 && id < icons.Length ? icons[id] : null;
            }
        var wins = new List<(int Line, int Count, uint Win)>();
        foreach (var w in hand.LineWins ?? [])
        {
            // Recorded lines count from 1 and the tables from 0. A line out of range is skipped
            // before the tables are read, and gets no text either.
            if (w.Line < 1 || w.Line > SlotConf.LineMax) continue;
            int i = w.Line - 1;
            bool fromLeft = SlotConf.lineDir[i] == 'l';
            for (int k = 0; k < Math.Clamp(w.Count, 0, 5); k++)
            {
                // Three symbols counted from the right light reels 4, 3 and 2. The line table
                // gives the row on each reel, so row 2 on reel 4 is cell 14.
                int reel = fromLeft ? k : 4 - k;
                glows[SlotConf.line[i, reel] * 5 + reel].gameObject.SetActive(true);
            }
            wins.Add((w.Line, w.Count, w.Win));
        }
        uint jackpot = hand.Jackpot;
        lines.source = Texts.Of(lang =>
        {
            var text = wins.Select(w => Texts.Get(TextId.RecallLine, lang, w.Line, w.Count, w.Win)).ToList();
            if (jackpot > 0) text.Add(Texts.Get(TextId.RecallJackpot, lang, jackpot));
            if (text.Count == 0) text.Add(Texts.Get(TextId.StatsNoWin, lang));
            return string.Join("\n", text.Take(7));
        });

        // A free ball belongs to the hand before it.
        int at = hands[shown];
        // Looks in records, not hands, since hands leaves free balls out. The newest record has
        // nothing after it.
        var free = at + 1 < records.Count && records[at + 1].Kind == HistoryRecord.KindFreeBall ? records[at + 1] : null;
        var drawn = hand.Bonus?.Balls ?? [];
        for (int j = 0; j < 15; j++)
        {
            int number = hand.Card is { Length: 15 } card ? card[j] : 0;
            cardNumbers[j].text = number > 0 ? number.ToString("00", CultureInfo.InvariantCulture) : "";
            bool byBonus = drawn.Contains(number);
            // Without a free ball this compares null with a number and is false.
            bool byFree = free?.Ball == number;
            // A number drawn in the bonus keeps the bonus colour even if the free ball matches it
            // too.
            cardBacks[j].color = byBonus ? marked : byFree ? freeMarked : cream;
            cardNumbers[j].color = byBonus || byFree ? cream : Rgba.FromBytes(60, 30, 70);
        }
        if (hand.Bonus is { } b)
        {
            bonus.source = Texts.Of(TextId.RecallBonus, b.Balls.Length, b.CardPrize);
            var order = string.Join(" ", b.Balls.Select(n => n.ToString("00", CultureInfo.InvariantCulture)));
            if (free?.Ball is { } fb)
            {
                // Copied out so that the text function holds this amount itself, not the record.
                uint freePaid = free.Paid;
                balls.source = Texts.Of(lang => order + "\n" + Texts.Get(TextId.RecallFreeBall, lang, fb.ToString("00", CultureInfo.InvariantCulture), freePaid));
            }
            else balls.text = order;
        }
        else
        {
            bonus.text = "";
            balls.text = "";
        }
        // The free ball's win is added to the hand's: 20 and 5 show as 25. The credit after is
        // then the free ball's, if it has one, so that it agrees with this total.
        uint paid = hand.Paid + (free?.Paid ?? 0);
        summary.source = Texts.Of(TextId.RecallSummary, hand.Lines, hand.Bet, hand.Stake, paid, hand.CreditBefore, free?.CreditAfter ?? hand.CreditAfter);
    }
}
