/*
 * Builds HistoryRecord entries and hands them to handLog. A hand is recorded from two moments:
 * Before copies the credit, pool, generator state and card while they are still untouched, and
 * RecordHand joins that copy to what data and result hold once the hand is evaluated. Record
 * writes the smaller entries, which need only the credit before and the amount paid.
 */
using System.Globalization;
using System.Text;

namespace SlotBingo.Rules;

// The player's record: every change of the credit, with what decided it. Nothing here changes the game.
public sealed partial class Slot
{
    /// <summary>Receives an entry for each hand, free ball and top-up; null keeps no record. Nothing is recorded
    /// while the simulator drives the object, as nothing is saved then.</summary>
    public IHandLog? handLog { get; set; }

    /// <summary>
    /// Kept is true only in a value made by Before; a default HandBefore has it false and its
    /// arrays null.
    /// </summary>
    readonly struct HandBefore(bool kept, string[]? generator, uint credit, uint pool, bool owed, int[] card)
    {
        public bool Kept { get; } = kept;
        public string[]? Generator { get; } = generator;
        public uint Credit { get; } = credit;
        public uint Pool { get; } = pool;
        public bool Owed { get; } = owed;
        public int[] Card { get; } = card;
    }

    HandBefore Before()
    {
        string[]? generator = null;
        if (fastRandom != null)
        {
            var s = fastRandom.state;
            generator = [Hex(s.s0), Hex(s.s1), Hex(s.s2), Hex(s.s3)];
        }
        // A copy, because the card's array is overwritten in place when another card is set.
        var card = new int[15];
        for (int j = 0; j < 15; j++)
            card[j] = data.cardCells[j];
        return new HandBefore(true, generator, data.credit, data.jackpot1, getFreeBall, card);
    }

    static string Hex(ulong word) => word.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>
    /// Checks neither for a null log nor for the simulator, unlike Record, so the caller must do
    /// both.
    /// </summary>
    void RecordHand(HandBefore before, int price)
    {
        var d = data;
        var r = result;
        var wins = new List<LineWin>();
        for (int i = 0; i < d.lines; i++)
        {
            var line = r.lines[i];
            // prizeId is icon * 3 + 5 - count, so its remainder by 3 gives the count back: four of
            // icon 2 is id 7, 7 % 3 is 1, and 5 - 1 is 4.
            if (line.hasPrize)
                wins.Add(new LineWin { Line = i + 1, Icon = line.icon, Count = 5 - line.prizeId % 3, Win = (uint)(line.prizeValue * d.handBet) });
        }
        BonusRecord? bonus = null;
        uint card = 0;
        // The card is valued with the balls of all safes, opened or not, as CreditToStore does, so
        // Paid and CreditAfter agree while the safes are still closed. CreditAfter can still come
        // out lower where the credit stops at CreditMax.
        if (d.state == SlotState.BONUS1)
        {
            int given = 0;
            var safes = new int[5];
            for (int c = 0; c < 5; c++)
            {
                safes[c] = d.safeBallCounts[c];
                given += safes[c];
            }
            var balls = new int[given];
            for (int k = 0; k < given; k++)
                balls[k] = d.ballOrder[k];
            card = (uint)(CardMask(given).prize * d.handBet);
            bonus = new BonusRecord { Safes = safes, Balls = balls, CardPrize = card };
        }
        handLog!.Write(new HistoryRecord
        {
            Kind = HistoryRecord.KindHand,
            Time = clock.UnixSeconds(),
            CreditBefore = before.Credit,
            Stake = (uint)price,
            Paid = d.slotPrize + r.jackpot + card,
            CreditAfter = CreditToStore(),
            Generator = before.Generator,
            Lines = d.lines,
            Bet = d.handBet,
            PoolBefore = before.Pool,
            PoolAfter = d.jackpot1,
            Card = before.Card,
            FreeBallOwed = before.Owed,
            Screen = ScreenText(d.slot),
            LineWins = [.. wins],
            LinePrize = d.slotPrize,
            Jackpot = r.jackpot,
            Bonus = bonus,
        });
    }

    /// <summary>
    /// Call it after the credit has changed: CreditAfter is read here, while creditBefore comes
    /// from the caller.
    /// </summary>
    void Record(string kind, uint creditBefore, uint paid, int? ball = null)
    {
        if (handLog == null || isSimulator)
            return;
        handLog.Write(new HistoryRecord
        {
            Kind = kind,
            Time = clock.UnixSeconds(),
            CreditBefore = creditBefore,
            Paid = paid,
            CreditAfter = CreditToStore(),
            Ball = ball,
        });
    }

    /// <summary>The reels as rows top to bottom, reels left to right: "00100 11011 00100".</summary>
    public static string ScreenText(IconGrid grid)
    {
        // Fifteen icon digits and two spaces make 17 characters.
        var text = new StringBuilder(17);
        for (int row = 0; row < 3; row++)
        {
            if (row > 0) text.Append(' ');
            for (int c = 0; c < 5; c++)
                text.Append((char)('0' + grid[c, row]));
        }
        return text.ToString();
    }
}
