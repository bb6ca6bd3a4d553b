namespace SlotBingo.Rules;

/// <summary>Where the game stands between hands.</summary>
public enum SlotState
{
    /// <summary>Waiting for the next hand; lines, bet and card may change.</summary>
    BET = 0,
    /// <summary>A safe bonus is open; no hand can be played until every safe is opened.</summary>
    BONUS1 = 1,
}

/// <summary>
/// The state of the game. The screens read it after each rules operation; only the rules write it, so a
/// stake, a card or a credit can change only through an operation of <see cref="Slot"/>, which may refuse.
/// </summary>
public sealed class SlotData
{
    public uint credit { get; internal set; }
    /// <summary>Line prize of the last hand in credits (prize × bet), jackpot not included.</summary>
    public uint slotPrize { get; internal set; }
    /// <summary>Card prize of the current or last bonus in credits; 0 from the start of every hand.</summary>
    public uint bonusPrize { get; internal set; }
    /// <summary>The card's numbers 1 to 90, index = card cell.</summary>
    public ReadOnlySpan<byte> cardNum => cardCells;
    internal readonly byte[] cardCells = new byte[15];
    /// <summary>Order in which the bonus balls come out: a permutation of <see cref="cardNum"/>.</summary>
    public ReadOnlySpan<byte> balls => ballOrder;
    internal readonly byte[] ballOrder = new byte[15];
    /// <summary>Balls held by the safe of each reel, 0 when the reel has no safe.</summary>
    public ReadOnlySpan<byte> safeBalls => safeBallCounts;
    internal readonly byte[] safeBallCounts = new byte[5];
    /// <summary>Evaluation of the card after the balls drawn so far.</summary>
    public BingoData bingoData { get; internal set; } = new();
    /// <summary>Bit c set when the safe on reel c has been opened.</summary>
    public byte bonusOpen { get; internal set; }
    /// <summary>Jackpot pool in hundredths of a credit.</summary>
    public uint jackpot1 { get; internal set; }
    public uint hands { get; internal set; }
    public uint bonusCount { get; internal set; }
    public uint jackpotCount { get; internal set; }
    /// <summary>Hands that paid no line prize and opened no bonus.</summary>
    public uint noPrizeHand { get; internal set; }
    /// <summary>Credits wagered since the rules object was created.</summary>
    public long creditIn { get; internal set; }
    /// <summary>Credits paid since creation: lines, card and jackpot.</summary>
    public long creditOut { get; internal set; }
    public long creditOutBonus { get; internal set; }
    public long creditOutJackpot { get; internal set; }
    /// <summary>Unix time in seconds from which the next free credits may be taken; 0 = not set.</summary>
    public long lastFreeCreditCan { get; internal set; }
    public SlotState state { get; internal set; }
    /// <summary>Lines played, 1 to 20.</summary>
    public ushort lines { get; internal set; }
    /// <summary>Credits per line, 1 to 10: the stake of the next hand.</summary>
    public ushort bet { get; internal set; }
    /// <summary>Credits per line of the last hand played: its bonus and its free ball pay at this bet, whatever the next hand's.</summary>
    public ushort handBet { get; internal set; }
    /// <summary>The reels: [reel, row] is the icon id 0 to 9, row 0 at the top.</summary>
    public IconGrid slot => new(screen);
    internal readonly byte[,] screen = new byte[5, 3];

    /// <summary>A record of counters alone, for reports that add several engines' counters together.</summary>
    public static SlotData Counters(uint hands, long creditIn, long creditOut, long creditOutBonus, long creditOutJackpot,
        uint noPrizeHand, uint bonusCount, uint jackpotCount) => new()
        {
            hands = hands, creditIn = creditIn, creditOut = creditOut, creditOutBonus = creditOutBonus,
            creditOutJackpot = creditOutJackpot, noPrizeHand = noPrizeHand, bonusCount = bonusCount, jackpotCount = jackpotCount,
        };
}

/// <summary>
/// Evaluation of the card after a number of balls. A snapshot: each evaluation makes a new one,
/// so callers may keep older records to compare with newer ones.
/// </summary>
public sealed class BingoData
{
    /// <summary>Bit j set when card cell j is marked.</summary>
    public int maskMark { get; internal set; }
    /// <summary>Cells whose marking would complete a pattern that is one cell short.</summary>
    public int maskGood { get; internal set; }
    /// <summary>Union of the cells of all patterns paid.</summary>
    public int maskPrize { get; internal set; }
    /// <summary>Sum of the values of the patterns paid, credits per unit of bet.</summary>
    public int prize { get; internal set; }
    /// <summary>Bit i set for each pattern row i paid.</summary>
    public int maskPrizeIdx { get; internal set; }
    /// <summary>Bit L - 1 set for the level L of each pattern one cell short (after shadowing).</summary>
    public int maskGoodId { get; internal set; }
    /// <summary>Bit L - 1 set for the level L of each pattern paid.</summary>
    public int maskPrizeId { get; internal set; }
    /// <summary>Highest level paid, 0 when none.</summary>
    public int biggerPrizeId { get; internal set; }
    /// <summary>Number of balls the evaluation covers.</summary>
    public int ballCount { get; internal set; }
}

/// <summary>One pay line of the last hand. Only <see cref="hasPrize"/> is cleared per hand; the rest is meaningful only when it is set.</summary>
public sealed class ResultLine
{
    public bool hasPrize { get; internal set; }
    /// <summary>icon × 3 + (5 − count).</summary>
    public int prizeId { get; internal set; }
    /// <summary>Pay per unit of bet.</summary>
    public int prizeValue { get; internal set; }
    /// <summary>Bit c set for each reel c whose cell is part of the win.</summary>
    public int iconMask { get; internal set; }
    public int icon { get; internal set; }
}

/// <summary>Evaluation of the last screen drawn.</summary>
public sealed class SlotResult
{
    /// <summary>Sum of the line prizes per unit of bet.</summary>
    public int prize { get; internal set; }
    /// <summary>Number of safe icons on the reels, 0 to 5.</summary>
    public int safe { get; internal set; }
    /// <summary>Bit prizeId set for each paying line.</summary>
    public int prizeMask1 { get; internal set; }
    /// <summary>After evaluation 1 when a jackpot line was found; after a hand, the jackpot paid in credits.</summary>
    public uint jackpot { get; internal set; }
    /// <summary>Row of the safe icon on each reel, or -1.</summary>
    public ReadOnlySpan<int> safeColumn => safeRows;
    internal readonly int[] safeRows = new int[5];
    /// <summary>One record per pay line, index = line number - 1; filled by <see cref="Init"/>.</summary>
    public IReadOnlyList<ResultLine> line => lines;
    internal readonly ResultLine[] lines = new ResultLine[SlotConf.LineMax];

    /// <summary>Fills <see cref="line"/> with fresh records.</summary>
    public void Init()
    {
        for (int i = 0; i < lines.Length; i++)
            lines[i] = new ResultLine();
    }
}

/// <summary>A read-only view of the reels: [reel, row] is the icon id 0 to 9, row 0 at the top.</summary>
public readonly struct IconGrid(byte[,] cells)
{
    public byte this[int reel, int row] => cells[reel, row];

    /// <summary>A copy the caller may keep.</summary>
    public byte[,] ToArray() => (byte[,])cells.Clone();
}

/// <summary>A simulator engine's state between two hands (see <see cref="Slot.Checkpoint"/>): the generator, the credit, the pool in hundredths and the card a bonus still open will pay.</summary>
public readonly record struct SimulatorCheckpoint(ulong S0, ulong S1, ulong S2, ulong S3, uint Credit, uint Pool, uint PendingCard)
{
    /// <summary>As a document writes it: the generator's four words in hex, then credit, pool and pending card.</summary>
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{S0:x16}{S1:x16}{S2:x16}{S3:x16}:{Credit}:{Pool}:{PendingCard}");

    /// <summary>Reads what <see cref="ToString"/> wrote; null for anything else.</summary>
    public static SimulatorCheckpoint? Parse(string text)
    {
        var parts = text.Split(':');
        if (parts.Length != 4 || parts[0].Length != 64)
            return null;
        var words = new ulong[4];
        for (int i = 0; i < 4; i++)
        {
            if (!ulong.TryParse(parts[0].AsSpan(i * 16, 16), System.Globalization.NumberStyles.AllowHexSpecifier, null, out words[i]))
                return null;
        }
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (!uint.TryParse(parts[1], System.Globalization.NumberStyles.None, inv, out uint credit)
            || !uint.TryParse(parts[2], System.Globalization.NumberStyles.None, inv, out uint pool)
            || !uint.TryParse(parts[3], System.Globalization.NumberStyles.None, inv, out uint pending))
            return null;
        return new SimulatorCheckpoint(words[0], words[1], words[2], words[3], credit, pool, pending);
    }
}
