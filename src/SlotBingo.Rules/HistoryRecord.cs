namespace SlotBingo.Rules;

/// <summary>
/// One entry of the player's record: a hand with everything that decided it and what it paid, a free ball, or a
/// top-up. The rules fill it as the credit changes; the game keeps it and never reads it back into play.
/// Credits are whole credits; the pool is in hundredths of a credit, as the rules keep it.
/// </summary>
public sealed class HistoryRecord
{
    public const string KindHand = "hand";
    public const string KindFreeBall = "freeBall";
    public const string KindDaily = "daily";
    public const string KindVideo = "video";

    /// <summary>The entry's number in the record, one more than the entry before it (set by whoever keeps the record).</summary>
    public long N { get; set; }
    /// <summary><see cref="KindHand"/>, <see cref="KindFreeBall"/>, <see cref="KindDaily"/> or <see cref="KindVideo"/>.</summary>
    public string Kind { get; set; } = KindHand;
    /// <summary>Unix time in seconds (UTC) by the rules' clock.</summary>
    public long Time { get; set; }
    public uint CreditBefore { get; set; }
    /// <summary>The hand's price (lines × bet); 0 for the other kinds.</summary>
    public uint Stake { get; set; }
    /// <summary>Everything the entry paid: lines, jackpot and the card of the bonus it opened; the free ball's difference; the top-up.</summary>
    public uint Paid { get; set; }
    public uint CreditAfter { get; set; }

    /// <summary>The generator's four words before the hand, as 16 hex digits each; null when the rules' source is not the default generator.</summary>
    public string[]? Generator { get; set; }
    public int Lines { get; set; }
    public int Bet { get; set; }
    public uint PoolBefore { get; set; }
    public uint PoolAfter { get; set; }
    /// <summary>The card's numbers by cell, for a hand.</summary>
    public int[]? Card { get; set; }
    /// <summary>A free ball taken before this hand was still to be given back: a bonus it opens gives one ball less.</summary>
    public bool FreeBallOwed { get; set; }
    /// <summary>The reels as rows top to bottom, reels left to right, "9" a safe: "00100 11011 00100".</summary>
    public string? Screen { get; set; }
    /// <summary>The lines that paid, in line order.</summary>
    public LineWin[]? LineWins { get; set; }
    /// <summary>The line prizes in credits, the jackpot not included.</summary>
    public uint LinePrize { get; set; }
    /// <summary>The jackpot paid in credits, 0 when none.</summary>
    public uint Jackpot { get; set; }
    /// <summary>The bonus the hand opened, or null.</summary>
    public BonusRecord? Bonus { get; set; }
    /// <summary>The number of the free ball drawn (a free-ball entry).</summary>
    public int? Ball { get; set; }
}

/// <summary>One paying line of a hand.</summary>
public sealed class LineWin
{
    /// <summary>1 to 20.</summary>
    public int Line { get; set; }
    public int Icon { get; set; }
    /// <summary>3, 4 or 5 icons in a row.</summary>
    public int Count { get; set; }
    /// <summary>Credits: the pay times the bet.</summary>
    public uint Win { get; set; }
}

/// <summary>The bonus a hand opened: the balls each safe holds, the balls in the order they come out, the card's prize.</summary>
public sealed class BonusRecord
{
    /// <summary>Balls held by the safe of each reel, 0 for a reel without a safe.</summary>
    public int[] Safes { get; set; } = [];
    /// <summary>The bonus's balls in the order they come out (the card's numbers).</summary>
    public int[] Balls { get; set; } = [];
    /// <summary>The card's prize in credits for all those balls.</summary>
    public uint CardPrize { get; set; }
}

/// <summary>Receives each entry of the player's record as the rules make it.</summary>
public interface IHandLog
{
    void Write(HistoryRecord record);
}
