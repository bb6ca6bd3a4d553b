using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace SlotBingo.Rules;

// The evaluation of a drawn screen: which played lines pay and what, and how many safes it holds.
public sealed partial class Slot
{
    // Cells of each pay line in reading order, as flat indices reel * 3 + row into the reel table.
    static readonly byte[] lineCells = BuildLineCells();

    static byte[] BuildLineCells()
    {
        var cells = new byte[SlotConf.LineMax * 5];
        for (int i = 0; i < SlotConf.LineMax; i++)
        {
            bool fromLeft = SlotConf.lineDir[i] == 'l';
            for (int k = 0; k < 5; k++)
            {
                int reel = fromLeft ? k : 4 - k;
                cells[i * 5 + k] = (byte)(reel * 3 + SlotConf.line[i, reel]);
            }
        }
        return cells;
    }

    /// <summary>Evaluates the played lines of the screen and counts the safe icons on all reels.</summary>
    internal void CheckPrizes()
    {
        var r = result;
        var lines = r.lines;
        for (int i = 0; i < lines.Length; i++)
            lines[i].hasPrize = false;
        var safeColumn = r.safeRows;
        for (int c = 0; c < 5; c++)
            safeColumn[c] = -1;

        var screen = Cells();
        Screen cells = default;
        screen.CopyTo(cells);
        int paying = PayingLines(ref cells, PlayedLines(), out int fourMask, out int fiveMask);
        int prize = 0, mask = 0;
        bool jackpot = false;
        if (paying != 0)
            WriteLines(ref cells, paying, fourMask, fiveMask, out prize, out mask, out jackpot);

        // Safe icons count on every reel, whatever lines are played.
        int safe = 0;
        for (int c = 0; c < 5; c++)
        {
            for (int row = 0; row < 3; row++)
            {
                if (screen[c * 3 + row] == SlotConf.IconBonus)
                {
                    safe++;
                    safeColumn[c] = row;
                }
            }
        }
        payingLines = paying;
        r.prize = prize;
        r.prizeMask1 = mask;
        r.safe = safe;
        r.jackpot = jackpot ? 1u : 0u;
    }

    int PlayedLines() => Math.Min((int)data.lines, SlotConf.LineMax);

    /// <summary>
    /// Lines among the first <paramref name="played"/> whose first three cells hold one paying icon, as a
    /// mask by line; <paramref name="fourMask"/> and <paramref name="fiveMask"/> the ones that run on to
    /// four and to five.
    /// </summary>
    internal static int PayingLines(ref Screen cells, int played, out int fourMask, out int fiveMask)
    {
        if (Avx2.IsSupported)
            return PayingLinesAvx2(ref cells, played, out fourMask, out fiveMask);
        // The native build targets processors without AVX2 too; SSSE3 does the same in two halves.
        if (Ssse3.IsSupported)
            return PayingLinesSsse3(ref cells, played, out fourMask, out fiveMask);
        return PayingLinesScalar(ref cells, played, out fourMask, out fiveMask);
    }

    internal static int PayingLinesAvx2(ref Screen cells, int played, out int fourMask, out int fiveMask)
    {
        int playedMask = (1 << played) - 1;
        // All twenty lines at once: lane i of cell k is line i's k-th cell in reading order.
        var screen = Unsafe.As<Screen, Vector128<byte>>(ref cells);
        var both = Vector256.Create(screen, screen);
        var v0 = Avx2.Shuffle(both, LineLanes.Cell0);
        var v1 = Avx2.Shuffle(both, LineLanes.Cell1);
        var v2 = Avx2.Shuffle(both, LineLanes.Cell2);
        var e01 = Vector256.Equals(v0, v1);
        var three = e01 & Vector256.Equals(v1, v2) & ~Vector256.Equals(v0, Vector256.Create((byte)SlotConf.IconBonus));
        int paying = (int)three.ExtractMostSignificantBits() & playedMask;
        // No early exit for a screen without a line: two more shuffles cost less than the branch.
        var v3 = Avx2.Shuffle(both, LineLanes.Cell3);
        var v4 = Avx2.Shuffle(both, LineLanes.Cell4);
        fourMask = paying & (int)Vector256.Equals(v2, v3).ExtractMostSignificantBits();
        fiveMask = fourMask & (int)Vector256.Equals(v3, v4).ExtractMostSignificantBits();
        return paying;
    }

    // Lines 0 to 15 in one vector and 16 to 19 in another, as the two halves of the AVX2 lanes.
    internal static int PayingLinesSsse3(ref Screen cells, int played, out int fourMask, out int fiveMask)
    {
        int playedMask = (1 << played) - 1;
        var screen = Unsafe.As<Screen, Vector128<byte>>(ref cells);
        var safe = Vector128.Create((byte)SlotConf.IconBonus);
        var a0 = Ssse3.Shuffle(screen, LineLanes.Low0);
        var a1 = Ssse3.Shuffle(screen, LineLanes.Low1);
        var a2 = Ssse3.Shuffle(screen, LineLanes.Low2);
        var a3 = Ssse3.Shuffle(screen, LineLanes.Low3);
        var a4 = Ssse3.Shuffle(screen, LineLanes.Low4);
        var b0 = Ssse3.Shuffle(screen, LineLanes.High0);
        var b1 = Ssse3.Shuffle(screen, LineLanes.High1);
        var b2 = Ssse3.Shuffle(screen, LineLanes.High2);
        var b3 = Ssse3.Shuffle(screen, LineLanes.High3);
        var b4 = Ssse3.Shuffle(screen, LineLanes.High4);
        static int Bits(Vector128<byte> low, Vector128<byte> high) =>
            (int)low.ExtractMostSignificantBits() | (int)high.ExtractMostSignificantBits() << 16;
        var threeLow = Vector128.Equals(a0, a1) & Vector128.Equals(a1, a2) & ~Vector128.Equals(a0, safe);
        var threeHigh = Vector128.Equals(b0, b1) & Vector128.Equals(b1, b2) & ~Vector128.Equals(b0, safe);
        int paying = Bits(threeLow, threeHigh) & playedMask;
        fourMask = paying & Bits(Vector128.Equals(a2, a3), Vector128.Equals(b2, b3));
        fiveMask = fourMask & Bits(Vector128.Equals(a3, a4), Vector128.Equals(b3, b4));
        return paying;
    }

    internal static int PayingLinesScalar(ref Screen cells, int played, out int fourMask, out int fiveMask)
    {
        ReadOnlySpan<byte> path = lineCells;
        int paying = 0;
        fourMask = fiveMask = 0;
        for (int i = 0; i < played; i++)
        {
            var p = path.Slice(i * 5, 5);
            int icon = cells[p[0]];
            if (icon == SlotConf.IconBonus || cells[p[1]] != icon || cells[p[2]] != icon)
                continue;
            paying |= 1 << i;
            if (cells[p[3]] == icon)
            {
                fourMask |= 1 << i;
                if (cells[p[4]] == icon)
                    fiveMask |= 1 << i;
            }
        }
        return paying;
    }

    // Fills the records of the paying lines and sums their prizes.
    void WriteLines(ref Screen cells, int paying, int fourMask, int fiveMask, out int prize, out int mask, out bool jackpot)
    {
        var lines = result.lines;
        var pays = payById;
        prize = 0;
        mask = 0;
        jackpot = false;
        for (int rest = paying; rest != 0; rest &= rest - 1)
        {
            int i = BitOperations.TrailingZeroCount(rest);
            int icon = cells[lineCells[i * 5]];
            int count = 3 + ((fourMask >> i) & 1) + ((fiveMask >> i) & 1);
            var rl = lines[i];
            rl.hasPrize = true;
            rl.icon = icon;
            rl.prizeId = icon * 3 + 5 - count;
            rl.prizeValue = pays[rl.prizeId];
            int run = (1 << count) - 1;
            rl.iconMask = SlotConf.lineDir[i] == 'l' ? run : (run << (5 - count)) & 0x1F;
            prize += rl.prizeValue;
            mask |= 1 << rl.prizeId;
            if (count == 5 && icon == 0)
                jackpot = true;
        }
    }

    /// <summary>The fifteen cells of a screen, reel * 3 + row, and a spare byte so it loads as one vector.</summary>
    [InlineArray(16)]
    internal struct Screen
    {
        byte cell;
    }

    // Lane i of CellK selects the K-th cell of line i in reading order (lines 0 to 15 in the low half,
    // 16 to 19 in the high half; the other lanes read the spare byte and are masked off).
    static class LineLanes
    {
        public static readonly Vector256<byte> Cell0 = Lanes(0), Cell1 = Lanes(1), Cell2 = Lanes(2), Cell3 = Lanes(3), Cell4 = Lanes(4);
        public static readonly Vector128<byte> Low0 = Cell0.GetLower(), Low1 = Cell1.GetLower(), Low2 = Cell2.GetLower(), Low3 = Cell3.GetLower(), Low4 = Cell4.GetLower();
        public static readonly Vector128<byte> High0 = Cell0.GetUpper(), High1 = Cell1.GetUpper(), High2 = Cell2.GetUpper(), High3 = Cell3.GetUpper(), High4 = Cell4.GetUpper();

        static Vector256<byte> Lanes(int k)
        {
            var lanes = new byte[32];
            for (int lane = 0; lane < 32; lane++)
            {
                lanes[lane] = lane < SlotConf.LineMax ? lineCells[lane * 5 + k] : (byte)15;
            }
            return Vector256.Create(lanes);
        }
    }

    Span<byte> Cells() => MemoryMarshal.CreateSpan(ref MemoryMarshal.GetArrayDataReference(data.screen), 15);
}
