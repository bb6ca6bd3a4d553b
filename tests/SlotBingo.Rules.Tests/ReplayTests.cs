using SlotBingo.Rules;

namespace SlotBingo.Rules.Tests;

/// <summary>
/// Seeded runs must replay exactly: the hand path is tuned for speed, and a designer's figures from one
/// seed must not move when it is. The fingerprints fold in every field a caller can read after each step
/// (screens, line records with their stale fields, card, balls, evaluations, counters), recorded before
/// the hand path was reworked.
/// </summary>
public class ReplayTests
{
    public static TheoryData<ulong, ushort, ushort, int, ulong> Runs => new()
    {
        // seed, lines, bet, hands, fingerprint
        { 1, 20, 1, 60000, 5512274322805535810 },
        { 7, 20, 10, 60000, 2640461529721759612 },
        { 3, 7, 3, 60000, 1696249268678328192 },
        { 11, 1, 1, 20000, 15391076749560886372 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Seeded_run_replays_every_readable_field(ulong seed, ushort lines, ushort bet, int hands, ulong expected)
    {
        var slot = Rig.Seeded(seed);
        slot.data.lines = lines;
        slot.data.bet = bet;
        slot.SetSimulator(true);
        var sim = new PayoutSimulator(slot, _ => { }, (uint)hands);
        ulong h = 1469598103934665603UL;
        while (slot.data.hands < hands)
        {
            sim.Step();
            h = Fold(h, Fingerprint(slot));
        }
        Assert.Equal(expected, h);
    }

    [Fact]
    public void Card_deals_and_bonus_preparation_replay()
    {
        var slot = Rig.Seeded(5);
        ulong h = 1469598103934665603UL;
        for (int i = 0; i < 2000; i++)
        {
            slot.ShuffleCard();
            slot.result.safe = 4 + i % 2;
            for (int c = 0; c < 5; c++)
                slot.result.safeRows[c] = c == i % 5 && i % 2 == 0 ? -1 : 1;
            slot.InitBonus();
            h = Fold(h, Fingerprint(slot));
        }
        Assert.Equal(9389391473495582602UL, h);
    }

    static ulong Fold(ulong h, ulong v) => (h ^ v) * 1099511628211UL;

    internal static ulong Fingerprint(Slot s)
    {
        ulong h = 1469598103934665603UL;
        var d = s.data;
        foreach (byte b in d.screen)
            h = Fold(h, b);
        foreach (byte b in d.cardNum)
            h = Fold(h, b);
        foreach (byte b in d.balls)
            h = Fold(h, b);
        foreach (byte b in d.safeBalls)
            h = Fold(h, b);
        var bd = d.bingoData;
        foreach (long v in new long[]
        {
            d.credit, d.slotPrize, d.bonusPrize, d.bonusOpen, d.jackpot1, d.hands, d.bonusCount, d.jackpotCount,
            d.noPrizeHand, d.creditIn, d.creditOut, d.creditOutBonus, d.creditOutJackpot, (long)d.state,
            bd.maskMark, bd.maskGood, bd.maskPrize, bd.prize, bd.maskPrizeIdx, bd.maskGoodId, bd.maskPrizeId,
            bd.biggerPrizeId, bd.ballCount, s.creditBefore, s.screenCount,
            s.result.prize, s.result.safe, s.result.prizeMask1, s.result.jackpot,
        })
            h = Fold(h, (ulong)v);
        foreach (int v in s.result.safeColumn)
            h = Fold(h, (ulong)v);
        foreach (var rl in s.result.line)
        {
            h = Fold(h, rl.hasPrize ? 1UL : 0UL);
            h = Fold(h, (ulong)rl.prizeId);
            h = Fold(h, (ulong)rl.prizeValue);
            h = Fold(h, (ulong)rl.iconMask);
            h = Fold(h, (ulong)rl.icon);
        }
        return h;
    }
}
