using System.Globalization;

namespace SlotBingo.Rules;

/// <summary>
/// Checks the player's record entry by entry: each hand is played again by the rules from its recorded generator
/// state, credit, pool, stake and card, and must show the same screen, lines, jackpot, bonus and credits; a free
/// ball is drawn again on the hand before it; a top-up must add what the rules add. Consecutive entries must
/// follow each other: numbers one apart, each credit before equal to the credit after of the entry before, each
/// hand's pool before equal to the pool the hand before left. What it cannot see is an entry rewritten as a
/// whole with a generator state that plays what the rewrite says: the state is taken on trust.
/// </summary>
public sealed class HandReplay
{
    readonly SlotModel? model;
    HistoryRecord? previous;
    HistoryRecord? lastHand;
    // The last hand played again, after its bonus: a free ball is drawn on it.
    Slot? lastHandSlot;

    /// <param name="model">The tables the record was played with; null for the shipped ones.</param>
    public HandReplay(SlotModel? model = null) => this.model = model;

    /// <summary>The next entry: null when it agrees with the rules and with the entries before it, else what disagrees.</summary>
    public string? Next(HistoryRecord r)
    {
        string? fault = Follows(r) ?? r.Kind switch
        {
            HistoryRecord.KindHand => Hand(r),
            HistoryRecord.KindFreeBall => FreeBall(r),
            HistoryRecord.KindDaily => TopUp(r, daily: true),
            HistoryRecord.KindVideo => TopUp(r, daily: false),
            _ => $"unknown kind '{r.Kind}'",
        };
        previous = r;
        if (r.Kind == HistoryRecord.KindHand) lastHand = r;
        return fault;
    }

    string? Follows(HistoryRecord r)
    {
        if (previous == null) return null;
        if (r.N != previous.N + 1)
            return F($"its number {r.N} does not follow {previous.N} (a record missing, added or moved)");
        if (r.CreditBefore != previous.CreditAfter)
            return F($"credit before {r.CreditBefore} is not the credit after {previous.CreditAfter} of record {previous.N}");
        if (r.Kind == HistoryRecord.KindHand && lastHand != null && r.PoolBefore != lastHand.PoolAfter)
            return F($"pool before {r.PoolBefore} is not the pool after {lastHand.PoolAfter} of record {lastHand.N}");
        return null;
    }

    string? Hand(HistoryRecord r)
    {
        lastHandSlot = null;
        if (r.Generator is not { Length: 4 } words)
            return "no generator state: the hand cannot be played again";
        Span<ulong> s = stackalloc ulong[4];
        for (int i = 0; i < 4; i++)
        {
            if (!ulong.TryParse(words[i], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out s[i]))
                return F($"generator word '{words[i]}' is not 16 hex digits");
        }
        if (s[0] == 0 && s[1] == 0 && s[2] == 0 && s[3] == 0)
            return "generator state is all zeros";
        if (r.Lines < 1 || r.Lines > SlotConf.LineMax || r.Bet < 1 || r.Bet > SlotConf.BetMax)
            return F($"lines {r.Lines} and bet {r.Bet} are no stake of the game");
        if (r.Stake != r.Lines * r.Bet)
            return F($"stake {r.Stake} is not lines {r.Lines} x bet {r.Bet}");
        if (CardFault(r.Card) is { } cardFault)
            return cardFault;
        var slot = new Slot(new Xoshiro256StarStar(s[0], s[1], s[2], s[3]), new FixedClock(r.Time), new InMemoryPreferences(), model: model);
        if (r.PoolBefore < slot.model.JackpotReset || r.PoolBefore > SlotConf.JackpotMax)
            return F($"pool before {r.PoolBefore} is outside {slot.model.JackpotReset} to {SlotConf.JackpotMax}");
        if (r.CreditBefore > SlotConf.CreditMax)
            return F($"credit before {r.CreditBefore} is above {SlotConf.CreditMax}");
        slot.result.Init();
        slot.initied = true;
        var d = slot.data;
        d.credit = r.CreditBefore;
        d.jackpot1 = r.PoolBefore;
        d.lines = (ushort)r.Lines;
        d.bet = (ushort)r.Bet;
        for (int j = 0; j < 15; j++)
            d.cardCells[j] = (byte)r.Card![j];
        slot.getFreeBall = r.FreeBallOwed;
        if (slot.Play() != 0)
            return F($"the rules refuse this hand: credit {r.CreditBefore} is below the stake {r.Stake}");

        string screen = Slot.ScreenText(d.slot);
        if (r.Screen != screen)
            return $"screen '{r.Screen}' is not the screen the rules draw from its state, '{screen}'";
        if (LinesFault(r, slot) is { } linesFault)
            return linesFault;
        if (r.LinePrize != d.slotPrize)
            return F($"line prize {r.LinePrize} is not the {d.slotPrize} its lines pay");
        if (r.Jackpot != slot.result.jackpot)
            return F($"jackpot {r.Jackpot} is not the {slot.result.jackpot} the rules pay");
        if (r.PoolAfter != d.jackpot1)
            return F($"pool after {r.PoolAfter} is not the {d.jackpot1} the hand leaves");

        uint card = 0;
        bool opened = d.state == SlotState.BONUS1;
        if (opened != (r.Bonus != null))
            return opened ? "the hand opens a bonus the record leaves out" : "the record holds a bonus the hand does not open";
        if (r.Bonus is { } b)
        {
            if (b.Safes is not { Length: 5 } || !b.Safes.AsSpan().SequenceEqual(Ints(d.safeBalls)))
                return F($"safes [{Join(b.Safes)}] are not the rules' [{Join(Ints(d.safeBalls))}]");
            int given = 0;
            foreach (int n in b.Safes) given += n;
            if (b.Balls is null || !b.Balls.AsSpan().SequenceEqual(Ints(d.balls[..given])))
                return F($"balls [{Join(b.Balls)}] are not the rules' [{Join(Ints(d.balls[..given]))}]");
            slot.PickSafeDebug();
            card = d.bonusPrize;
            if (b.CardPrize != card)
                return F($"card prize {b.CardPrize} is not the {card} its balls pay");
        }
        if (r.Paid != r.LinePrize + r.Jackpot + card)
            return F($"paid {r.Paid} is not lines {r.LinePrize} + jackpot {r.Jackpot} + card {card}");
        if (r.CreditAfter != d.credit)
            return F($"credit after {r.CreditAfter} is not the {d.credit} the hand leaves");
        lastHandSlot = slot;
        return null;
    }

    static string? LinesFault(HistoryRecord r, Slot slot)
    {
        var wins = r.LineWins ?? [];
        int k = 0;
        for (int i = 0; i < slot.data.lines; i++)
        {
            var line = slot.result.line[i];
            if (!line.hasPrize) continue;
            uint win = (uint)(line.prizeValue * slot.data.handBet);
            int count = 5 - line.prizeId % 3;
            if (k >= wins.Length || wins[k].Line != i + 1 || wins[k].Icon != line.icon || wins[k].Count != count || wins[k].Win != win)
                return F($"line {i + 1} pays {count} of icon {line.icon} for {win}, which the record does not say");
            k++;
        }
        return k < wins.Length ? F($"line {wins[k].Line} does not pay on this screen") : null;
    }

    string? FreeBall(HistoryRecord r)
    {
        var slot = lastHandSlot;
        // Only the hand just before (top-ups aside) may take a free ball, and only once.
        lastHandSlot = null;
        if (slot == null || lastHand == null)
            return "a free ball without the bonus hand it belongs to before it";
        if (slot.PickFree() != 0)
            return F($"no free ball was due after record {lastHand.N}");
        var d = slot.data;
        int ball = d.balls[d.bingoData.ballCount - 1];
        if (r.Ball != ball)
            return F($"ball {r.Ball} is not the {ball} that comes next");
        uint paid = d.bonusPrize - (uint)(slot.CardMask(d.bingoData.ballCount - 1).prize * d.handBet);
        if (r.Paid != paid)
            return F($"paid {r.Paid} is not the {paid} the ball adds to the card");
        return CreditAdds(r);
    }

    static string? TopUp(HistoryRecord r, bool daily)
    {
        if (r.Stake != 0)
            return F($"a top-up with a stake of {r.Stake}");
        if (daily && r.Paid != SlotConf.freeCreditToAdd)
            return F($"the daily credits are {SlotConf.freeCreditToAdd}, not {r.Paid}");
        if (daily && r.CreditBefore >= SlotConf.minCreditToFreeAdd)
            return F($"the daily credits are refused to a credit of {r.CreditBefore}");
        if (r.Paid == 0)
            return "a top-up of nothing";
        return CreditAdds(r);
    }

    static string? CreditAdds(HistoryRecord r)
    {
        uint after = (uint)Math.Min((ulong)r.CreditBefore + r.Paid, SlotConf.CreditMax);
        return r.CreditAfter == after ? null : F($"credit after {r.CreditAfter} is not {r.CreditBefore} + {r.Paid}");
    }

    /// <summary>Why <paramref name="card"/> is no card of the game, or null: column c holds three distinct numbers
    /// from 18c + 1 to 18c + 18, increasing downwards.</summary>
    public static string? CardFault(int[]? card)
    {
        if (card is not { Length: 15 })
            return "the card is not fifteen numbers";
        for (int c = 0; c < 5; c++)
        {
            int top = card[c], middle = card[c + 5], bottom = card[c + 10];
            if (top <= 18 * c || bottom > 18 * c + 18 || top >= middle || middle >= bottom)
                return F($"card column {c + 1} ({top}, {middle}, {bottom}) is not three rising numbers from {18 * c + 1} to {18 * c + 18}");
        }
        return null;
    }

    static int[] Ints(ReadOnlySpan<byte> bytes)
    {
        var ints = new int[bytes.Length];
        for (int i = 0; i < bytes.Length; i++)
            ints[i] = bytes[i];
        return ints;
    }

    static string Join(int[]? values) => values == null ? "" : string.Join(", ", values);

    static string F(FormattableString text) => FormattableString.Invariant(text);

    sealed class FixedClock(long time) : IClock
    {
        public long UnixSeconds() => time;
    }
}
