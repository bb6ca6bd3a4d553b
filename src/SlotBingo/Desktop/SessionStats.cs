using SlotBingo.Rules;

namespace SlotBingo.Desktop;

/// <summary>One hand of the session as the rules reported it: the screen it showed, what was staked and what it paid.</summary>
public sealed class HandRecord
{
    /// <summary>1 for the session's first hand.</summary>
    public int number;
    /// <summary>[reel, row] icon ids, row 0 at the top, as the rules drew them.</summary>
    public byte[,] screen = new byte[5, 3];
    public int lines;
    public int bet;
    public long wager;
    public long linePrize;
    public long jackpot;
    /// <summary>The card prize of the bonus this hand opened, the free ball included; grows until the bonus has paid.</summary>
    public long cardPrize;
    public bool bonus;
    /// <summary>Bit i set when pay line i + 1 paid.</summary>
    public int paidLines;

    public long Paid => linePrize + jackpot + cardPrize;
}

/// <summary>
/// The statistics of this session: hands, credits wagered and won, the net result, the biggest win, bonuses,
/// jackpots, the time played and the last <see cref="HistorySize"/> hands. Everything is read from the rules'
/// own counters after they changed (<see cref="Observe"/>); nothing here ever writes to the rules, so the credit
/// cannot be touched. Credits given (free credits, rewarded videos) are not winnings and are not counted.
/// </summary>
public sealed class SessionStats
{
    public const int HistorySize = 20;

    readonly Func<double> clock;
    readonly double start;
    readonly LinkedList<HandRecord> history = new();
    HandRecord? current;
    bool seen;
    // The rules' counters when last observed, and the part of them that does not belong to the player's hands.
    uint lastHands;
    long lastOutBonus;
    uint baseHands, baseBonus, baseJackpots;
    long baseIn, baseOut;
    uint hands, bonuses, jackpots;
    long wagered, won;

    /// <param name="clock">Seconds on the game's clock; the session's time counts from now.</param>
    public SessionStats(Func<double> clock)
    {
        this.clock = clock;
        start = clock();
    }

    public long Hands => hands;
    public long Wagered => wagered;
    public long Won => won;
    public long Net => won - wagered;
    public long BiggestWin { get; private set; }
    public long Bonuses => bonuses;
    public long Jackpots => jackpots;
    public TimeSpan TimePlayed => TimeSpan.FromSeconds(Math.Max(0, clock() - start));

    /// <summary>The last hands, newest first.</summary>
    public IReadOnlyCollection<HandRecord> History => history;

    /// <summary>Raised when a hand was added or a hand's card prize grew.</summary>
    public event Action? Changed;

    /// <summary>
    /// Reads the rules after any operation (a hand, a safe, the free ball), or every frame: only changes of the
    /// counters count. A new hand is one more in the rules' count; a card prize paid later belongs to the last hand.
    /// A jump of many hands at once (the payout simulator driving the same rules) is not the player's and is left out.
    /// </summary>
    public void Observe(Slot slot)
    {
        var d = slot.data;
        if (!seen)
        {
            // The rules count from their creation, which is the start of this run: a first look after a hand
            // still sees that hand.
            seen = true;
            if (d.hands > 1)
            {
                Exclude(d, d.hands);
                lastHands = d.hands;
            }
        }

        uint newHands = d.hands - lastHands;
        if (newHands > 1) Exclude(d, newHands);
        else if (newHands == 1) AddHand(slot);

        long card = d.creditOutBonus - lastOutBonus;
        if (card > 0 && current != null)
        {
            current.cardPrize += card;
            BiggestWin = Math.Max(BiggestWin, current.Paid);
        }

        bool changed = newHands == 1 || card > 0;
        lastHands = d.hands;
        lastOutBonus = d.creditOutBonus;
        hands = d.hands - baseHands;
        bonuses = d.bonusCount - baseBonus;
        jackpots = d.jackpotCount - baseJackpots;
        wagered = d.creditIn - baseIn;
        won = d.creditOut - baseOut;
        if (changed) Changed?.Invoke();
    }

    void AddHand(Slot slot)
    {
        var d = slot.data;
        var r = slot.result;
        var hand = new HandRecord
        {
            number = (int)(d.hands - baseHands),
            screen = d.slot.ToArray(),
            lines = d.lines,
            bet = d.bet,
            wager = d.creditIn - baseIn - wagered,
            linePrize = d.slotPrize,
            jackpot = d.jackpotCount != baseJackpots + jackpots ? r.jackpot : 0,
            bonus = d.bonusCount != baseBonus + bonuses,
        };
        for (int i = 0; i < r.line.Count && i < d.lines; i++)
            if (r.line[i]?.hasPrize == true) hand.paidLines |= 1 << i;
        current = hand;
        history.AddFirst(hand);
        while (history.Count > HistorySize) history.RemoveLast();
        BiggestWin = Math.Max(BiggestWin, hand.Paid);
    }

    // Counters that moved without the player: shift the baseline by what moved since the last look.
    void Exclude(SlotData d, uint newHands)
    {
        baseHands += newHands;
        baseBonus = d.bonusCount - bonuses;
        baseJackpots = d.jackpotCount - jackpots;
        baseIn = d.creditIn - wagered;
        baseOut = d.creditOut - won;
        lastOutBonus = d.creditOutBonus;
        current = null;
    }
}
