namespace SlotBingo.Rules;

/// <summary>
/// The game's mathematics as compiled-in tables: limits, prize bits and ranges, credit amounts,
/// pay lines and their reading side, pay table, card patterns and credit packs. Read only.
/// </summary>
public static class SlotConf
{
    public const int BetMax = 10;
    public const int LineMax = 20;
    /// <summary>Id of the safe icon: it never pays on a line and drives the safe bonus.</summary>
    public const int IconBonus = 9;
    /// <summary>Lowest jackpot pool in hundredths of a credit: the pool at first start and after each win.</summary>
    public const int JackpotMin = 10000000;
    /// <summary>Highest jackpot pool accepted at start-up; play may push the pool above it.</summary>
    public const int JackpotMax = 100000000;
    /// <summary>Most credits a player can hold: prizes beyond it are not added. Far past any play (a thousand top
    /// jackpots), and it keeps every saved credit a positive number in the store's signed 32 bits.</summary>
    public const uint CreditMax = 1_000_000_000;

    // Single bits of a hand's prize mask; bit = icon * 3 + (5 - count).
    public const int Prize0_5 = 1;
    public const int Prize0_4 = 2;
    public const int Prize1_5 = 8;
    public const int Prize1_4 = 16;
    public const int Prize2_5 = 64;
    public const int Prize2_4 = 128;
    public const int Prize3_5 = 512;
    public const int Prize3_4 = 1024;
    public const int Prize4_5 = 4096;
    public const int Prize4_4 = 8192;
    public const int Prize5_5 = 32768;
    public const int Prize5_4 = 65536;
    public const int Prize6_5 = 262144;
    public const int Prize7_5 = 2097152;
    public const int Prize8_5 = 16777216;

    // Prize ranges thinned out by the hand acceptance rule. Five of icon 0 is in none of them.
    public const int PrizeGamaH = Prize0_4 | Prize1_5 | Prize1_4 | Prize2_5 | Prize3_5;
    public const int PrizeGamaM = Prize2_4 | Prize3_4 | Prize4_5 | Prize4_4 | Prize5_5 | Prize5_4;
    public const int PrizeGamaL = Prize6_5 | Prize7_5 | Prize8_5;

    /// <summary>Credit at first start (none of the credit, the pool and the free-credit time stored), and of a store that lost its credit.</summary>
    public static readonly uint initialCredit = 6000;
    /// <summary>Free and rewarded-video credits are offered only below this credit.</summary>
    public static readonly uint minCreditToFreeAdd = 4000;
    public static readonly uint freeCreditToAdd = 4000;
    public static readonly uint rewardCreditToAdd = 4000;
    /// <summary>Below this credit the game screen offers a rewarded advertisement before a hand.</summary>
    public static readonly uint minCreditToAsk = 1500;

    /// <summary>Sizes of the credit packs listed on the more-credits screen.</summary>
    public static readonly int[] buyCred = { 50000, 100000, 150000, 300000, 500000 };

    /// <summary>Row i is pay line i + 1; column c is the reel row (0 top) the line crosses on reel c.</summary>
    public static readonly byte[,] line =
    {
        { 1, 1, 1, 1, 1 },
        { 0, 0, 0, 0, 0 },
        { 2, 2, 2, 2, 2 },
        { 0, 1, 2, 1, 0 },
        { 2, 1, 0, 1, 2 },
        { 0, 0, 1, 0, 0 },
        { 2, 2, 1, 2, 2 },
        { 1, 2, 2, 2, 1 },
        { 1, 0, 0, 0, 1 },
        { 0, 0, 1, 2, 2 },
        { 2, 2, 1, 0, 0 },
        { 0, 1, 1, 1, 0 },
        { 2, 1, 1, 1, 2 },
        { 1, 1, 0, 1, 1 },
        { 1, 1, 2, 1, 1 },
        { 1, 0, 1, 0, 1 },
        { 1, 2, 1, 2, 1 },
        { 0, 1, 0, 1, 0 },
        { 2, 1, 2, 1, 2 },
        { 2, 0, 1, 0, 2 },
    };

    /// <summary>'l': the line is read from reel 0 towards reel 4; 'r': from reel 4 towards reel 0.</summary>
    public static readonly char[] lineDir =
    {
        'l', 'r', 'r', 'l', 'l', 'r', 'r', 'r', 'l', 'l',
        'l', 'r', 'r', 'r', 'r', 'l', 'l', 'l', 'l', 'r',
    };

    /// <summary>Credits per unit of bet; row = icon id, column = 5 - count.</summary>
    public static readonly int[,] prizeTable =
    {
        { 1500, 750, 300 },
        { 1000, 500, 200 },
        { 500, 200, 100 },
        { 400, 150, 80 },
        { 300, 120, 60 },
        { 250, 100, 50 },
        { 200, 80, 30 },
        { 150, 60, 25 },
        { 100, 40, 20 },
        { 0, 0, 0 },
    };

    /// <summary>
    /// Card patterns: cell mask, value per unit of bet, prize level. Evaluated in this order,
    /// largest first; an earlier pattern shadows a later one.
    /// </summary>
    public static readonly int[,] bingoPrize =
    {
        { 0x7FFF, 1000, 5 }, // full card
        { 0x7E3F, 500, 4 },  // frame: top row, bottom row, cells 5 and 9
        { 0x47F1, 300, 3 },  // middle row and the four corners
        { 0x7C1F, 200, 2 },  // top and bottom rows
        { 0x03FF, 200, 2 },  // top and middle rows
        { 0x7FE0, 200, 2 },  // middle and bottom rows
        { 0x001F, 50, 1 },   // top row
        { 0x03E0, 50, 1 },   // middle row
        { 0x7C00, 50, 1 },   // bottom row
    };
}
