using SlotBingo.Rules;

namespace SlotBingo.Rules.Tests;

public class LineEvaluationTests
{
    // Screens as "top middle bottom"; 9 (the safe icon) fills cells that must not join a run.
    // Expected paying lines as "line:prizeId:prizeValue:iconMask".
    public static TheoryData<string, int, string, int, int, uint> Screens => new()
    {
        // line 1 read from the left: the fifth cell after a different one does not count
        { "99999 33353 99999", 20, "1:11:80:7", 80, 1 << 11, 0 },
        // line 2 read from the right
        { "12444 99999 99999", 20, "2:14:60:28", 60, 1 << 14, 0 },
        // three equal icons ending a left-read line pay nothing
        { "99999 22555 99999", 20, "", 0, 0, 0 },
        // three equal icons starting a right-read line pay nothing: line 2 starts on reel 4
        { "77733 99999 99999", 20, "", 0, 0, 0 },
        // four, then a different icon
        { "99999 66663 99999", 20, "1:19:80:15", 80, 1 << 19, 0 },
        // five read from the right
        { "55555 99999 99999", 20, "2:15:250:31", 250, 1 << 15, 0 },
        // a run of safe icons never pays
        { "99999 99912 99999", 20, "", 0, 0, 0 },
        // line 4 pays only when four lines or more are played
        { "09999 90999 99099", 20, "4:2:300:7", 300, 1 << 2, 0 },
        { "09999 90999 99099", 3, "", 0, 0, 0 },
        // one cell in many paying lines: all twenty pay
        { "88888 88888 88888", 20, string.Join(' ', Enumerable.Range(1, 20).Select(i => $"{i}:24:100:31")), 2000, 1 << 24, 0 },
        // five of icon 0 is the jackpot line
        { "12121 00000 34343", 20, "1:0:1500:31", 1500, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void CheckPrizes_reads_each_line_from_its_side(string screen, int lines, string expected, int prize, int mask, uint jackpot)
    {
        var slot = Rig.Seeded(1);
        slot.data.lines = (ushort)lines;
        // Stale winners from an earlier screen must be cleared.
        Rig.SetScreen(slot, "88888 88888 88888");
        slot.CheckPrizes();
        Rig.SetScreen(slot, screen);
        slot.CheckPrizes();

        var paying = slot.result.line
            .Select((l, i) => (l, i))
            .Where(x => x.l.hasPrize)
            .Select(x => $"{x.i + 1}:{x.l.prizeId}:{x.l.prizeValue}:{x.l.iconMask}");
        Assert.Equal(expected, string.Join(' ', paying));
        Assert.Equal(prize, slot.result.prize);
        Assert.Equal(mask, slot.result.prizeMask1);
        Assert.Equal(jackpot, slot.result.jackpot);
    }

    [Fact]
    public void Safe_icons_count_on_every_reel_whatever_the_lines()
    {
        var slot = Rig.Seeded(1);
        slot.data.lines = 1;
        Rig.SetScreen(slot, "91234 12949 34519");
        slot.CheckPrizes();
        Assert.Equal(4, slot.result.safe);
        // Two safes on reel 4: the lower row is kept.
        Assert.Equal([0, -1, 1, -1, 2], slot.result.safeColumn);
        Assert.True(slot.HasSafe());

        Rig.SetScreen(slot, "11234 12345 34512");
        slot.CheckPrizes();
        Assert.Equal(0, slot.result.safe);
        Assert.False(slot.HasSafe());
    }
}

public class LineScanPathTests
{
    [Fact]
    public void The_vector_scans_find_the_lines_the_plain_scan_finds()
    {
        // Few icons, safes among them, so that threes, fours and fives on many lines are common.
        var random = new Random(21);
        for (int n = 0; n < 20000; n++)
        {
            Slot.Screen cells = default;
            for (int c = 0; c < 15; c++)
                cells[c] = (byte)(random.Next(4) switch { 0 => 9, 1 => 1, _ => 0 });
            int played = 1 + n % 20;
            int paying = Slot.PayingLinesScalar(ref cells, played, out int four, out int five);
            if (System.Runtime.Intrinsics.X86.Ssse3.IsSupported)
            {
                Assert.Equal(paying, Slot.PayingLinesSsse3(ref cells, played, out int f4, out int f5));
                Assert.Equal((four, five), (f4, f5));
            }
            if (System.Runtime.Intrinsics.X86.Avx2.IsSupported)
            {
                Assert.Equal(paying, Slot.PayingLinesAvx2(ref cells, played, out int f4, out int f5));
                Assert.Equal((four, five), (f4, f5));
            }
        }
    }
}
