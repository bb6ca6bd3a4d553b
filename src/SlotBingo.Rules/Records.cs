namespace SlotBingo.Rules;

/// <summary>Where the game stands between hands.</summary>
public enum SlotState
{
    /// <summary>Waiting for the next hand; lines, bet and card may change.</summary>
    BET = 0,
    /// <summary>A safe bonus is open; no hand can be played until every safe is opened.</summary>
    BONUS1 = 1,
}

/// <summary>The state of the game. The screens read it after each rules operation and set <see cref="lines"/> and <see cref="bet"/>.</summary>
public sealed class SlotData
{
    public uint credit;
    /// <summary>Line prize of the last hand in credits (prize × bet), jackpot not included.</summary>
    public uint slotPrize;
    /// <summary>Card prize of the current or last bonus in credits; 0 from the start of every hand.</summary>
    public uint bonusPrize;
    /// <summary>The card's numbers 1 to 90, index = card cell.</summary>
    public byte[] cardNum = new byte[15];
    /// <summary>Order in which the bonus balls come out: a permutation of <see cref="cardNum"/>.</summary>
    public byte[] balls = new byte[15];
    /// <summary>Balls held by the safe of each reel, 0 when the reel has no safe.</summary>
    public byte[] safeBalls = new byte[5];
    /// <summary>Evaluation of the card after the balls drawn so far.</summary>
    public BingoData bingoData = new();
    /// <summary>Bit c set when the safe on reel c has been opened.</summary>
    public byte bonusOpen;
    /// <summary>Jackpot pool in hundredths of a credit.</summary>
    public uint jackpot1;
    public uint hands;
    public uint bonusCount;
    public uint jackpotCount;
    /// <summary>Hands that paid no line prize and opened no bonus.</summary>
    public uint noPrizeHand;
    /// <summary>Credits wagered since the rules object was created.</summary>
    public long creditIn;
    /// <summary>Credits paid since creation: lines, card and jackpot.</summary>
    public long creditOut;
    public long creditOutBonus;
    public long creditOutJackpot;
    /// <summary>Unix time in seconds from which the next free credits may be taken; 0 = not set.</summary>
    public long lastFreeCreditCan;
    public SlotState state;
    /// <summary>Lines played, 1 to 20.</summary>
    public ushort lines;
    /// <summary>Credits per line, 1 to 10.</summary>
    public ushort bet;
    /// <summary>The reels: [reel, row] is the icon id 0 to 9, row 0 at the top.</summary>
    public byte[,] slot = new byte[5, 3];
}

/// <summary>
/// Evaluation of the card after a number of balls. A snapshot: each evaluation makes a new one,
/// so callers may keep older records to compare with newer ones.
/// </summary>
public sealed class BingoData
{
    /// <summary>Bit j set when card cell j is marked.</summary>
    public int maskMark;
    /// <summary>Cells whose marking would complete a pattern that is one cell short.</summary>
    public int maskGood;
    /// <summary>Union of the cells of all patterns paid.</summary>
    public int maskPrize;
    /// <summary>Sum of the values of the patterns paid, credits per unit of bet.</summary>
    public int prize;
    /// <summary>Bit i set for each pattern row i paid.</summary>
    public int maskPrizeIdx;
    /// <summary>Bit L - 1 set for the level L of each pattern one cell short (after shadowing).</summary>
    public int maskGoodId;
    /// <summary>Bit L - 1 set for the level L of each pattern paid.</summary>
    public int maskPrizeId;
    /// <summary>Highest level paid, 0 when none.</summary>
    public int biggerPrizeId;
    /// <summary>Number of balls the evaluation covers.</summary>
    public int ballCount;
}

/// <summary>One pay line of the last hand. Only <see cref="hasPrize"/> is cleared per hand; the rest is meaningful only when it is set.</summary>
public sealed class ResultLine
{
    public bool hasPrize;
    /// <summary>icon × 3 + (5 − count).</summary>
    public int prizeId;
    /// <summary>Pay per unit of bet.</summary>
    public int prizeValue;
    /// <summary>Bit c set for each reel c whose cell is part of the win.</summary>
    public int iconMask;
    public int icon;
}

/// <summary>Evaluation of the last screen drawn.</summary>
public sealed class SlotResult
{
    /// <summary>Sum of the line prizes per unit of bet.</summary>
    public int prize;
    /// <summary>Number of safe icons on the reels, 0 to 5.</summary>
    public int safe;
    /// <summary>Bit prizeId set for each paying line.</summary>
    public int prizeMask1;
    /// <summary>After evaluation 1 when a jackpot line was found; after a hand, the jackpot paid in credits.</summary>
    public uint jackpot;
    /// <summary>Row of the safe icon on each reel, or -1.</summary>
    public int[] safeColumn = new int[5];
    /// <summary>One record per pay line, index = line number - 1; filled by <see cref="Init"/>.</summary>
    public ResultLine[] line = new ResultLine[SlotConf.LineMax];

    /// <summary>Fills <see cref="line"/> with fresh records.</summary>
    public void Init()
    {
        for (int i = 0; i < line.Length; i++)
            line[i] = new ResultLine();
    }
}
