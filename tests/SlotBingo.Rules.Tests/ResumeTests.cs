/*
 * Checks that a bonus left half played survives a restart. Interrupted plays a seeded engine into
 * a bonus and opens some safes; Restart then builds a second engine on the same store, the one
 * thing the two share. A sound bonus must come back open and pay its card once, while a stored one
 * that breaks the rules must be dropped with a warning and the credit kept.
 */
using SlotBingo.Rules;

namespace SlotBingo.Rules.Tests;

public class ResumeTests
{
    // A store holding a bonus opened by a seeded engine, with the first safes (in reel order) already opened.
    static (InMemoryPreferences Prefs, Slot Slot) Interrupted(int opened, ulong seed = 11)
    {
        var prefs = new InMemoryPreferences();
        var slot = Rig.Seeded(seed, prefs);
        slot.SetStake(20, 3);
        while (slot.data.state != SlotState.BONUS1)
        {
            // A refused hand fails here, so the loop cannot spin forever on an engine that has run
            // out of credit.
            Assert.Equal(0, slot.Play());
            slot.HandShown();
        }
        // PickSafe gives 0 when it opens a safe and only those picks count, so a reel without one
        // is passed over and the next is tried.
        for (int c = 0, k = 0; c < 5 && k < opened; c++)
        {
            if (slot.PickSafe(c) == 0) k++;
        }
        return (prefs, slot);
    }

    static Slot Restart(InMemoryPreferences prefs, List<string>? warnings = null)
    {
        // Seed 99 differs from the interrupted engine's, so a matching screen, card or ball order
        // must have come from the store.
        var slot = new Slot(new Xoshiro256StarStar(99), new FixedClock(1_700_000_000), prefs, warningLog: warnings == null ? null : warnings.Add);
        slot.Init();
        return slot;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_bonus_interrupted_after_some_safes_opens_again_and_pays_its_card_once(int opened)
    {
        var (prefs, before) = Interrupted(opened);
        int stored = prefs.GetInt(PreferenceKeys.Credit, -1);
        // The balls of all the safes, opened or not, settle the card's final prize in advance. A
        // prize of 50 at bet 3 would make 150.
        uint card = (uint)(before.CardMask(before.data.safeBalls.ToArray().Sum(b => b)).prize * before.data.handBet);

        var slot = Restart(prefs);
        Assert.True(slot.bonusResumed);
        Assert.Equal(SlotState.BONUS1, slot.data.state);
        Assert.Equal(Slot.ScreenText(before.data.slot), Slot.ScreenText(slot.data.slot));
        Assert.Equal(before.data.cardNum.ToArray(), slot.data.cardNum.ToArray());
        Assert.Equal(before.data.balls.ToArray(), slot.data.balls.ToArray());
        Assert.Equal(before.data.safeBalls.ToArray(), slot.data.safeBalls.ToArray());
        Assert.Equal(before.data.bonusOpen, slot.data.bonusOpen);
        Assert.Equal(before.data.bingoData.maskMark, slot.data.bingoData.maskMark);
        Assert.Equal(before.data.slotPrize, slot.data.slotPrize);
        Assert.Equal(before.data.handBet, slot.data.handBet);
        // The credit in play leaves the card out until the last safe; the store still holds it.
        Assert.Equal((uint)stored - card, slot.data.credit);
        Assert.False(slot.CanChangeStake);
        Assert.Equal(-1, slot.Play());

        for (int c = 0; c < 5; c++)
            slot.PickSafe(c);
        Assert.Equal(SlotState.BET, slot.data.state);
        Assert.Equal((uint)stored, slot.data.credit);
        Assert.Equal(card, slot.data.bonusPrize);
        // The store held the card's pay before the restart, so an unchanged value shows it was not
        // added twice.
        Assert.Equal(stored, prefs.GetInt(PreferenceKeys.Credit, -1));

        // Ended, the bonus is gone from the store: the next start is an ordinary one at the same credit.
        var again = Restart(prefs);
        Assert.False(again.bonusResumed);
        Assert.Equal(SlotState.BET, again.data.state);
        Assert.Equal((uint)stored, again.data.credit);
    }

    [Fact]
    public void A_store_without_bonus_keys_starts_at_rest_and_gains_none()
    {
        var prefs = new InMemoryPreferences();
        prefs.SetInt(PreferenceKeys.Credit, 5000);
        prefs.SetInt(PreferenceKeys.Jackpot, 20_000_000);
        var slot = Restart(prefs);
        Assert.Equal(SlotState.BET, slot.data.state);
        Assert.Equal(5000u, slot.data.credit);
        Assert.Equal(0, slot.Play());
        // This one hand may itself open a bonus, and then the key is expected; otherwise it must
        // not appear.
        Assert.True(slot.data.state == SlotState.BONUS1 || !prefs.HasKey(PreferenceKeys.BonusHead));
    }

    /// <summary>
    /// Each change is made to a store holding a bonus with one safe opened. In the head the opened
    /// safes take the five bits from bit 4; the shift is done before the or, so 0x1F0 is added and
    /// the bet below it stays.
    /// </summary>
    public static TheoryData<string, Action<InMemoryPreferences>> Tampered => new()
    {
        { "bet 11", p => p.SetInt(PreferenceKeys.BonusHead, 11) },
        { "every safe opened", p => p.SetInt(PreferenceKeys.BonusHead, p.GetInt(PreferenceKeys.BonusHead, 0) | 0x1F << 4) },
        { "a screen without safes", p => { p.SetInt(PreferenceKeys.BonusScreen1, 0x01010101); p.SetInt(PreferenceKeys.BonusScreen2, 0x0101010); } },
        { "a card number out of its column", p => p.SetInt(PreferenceKeys.BonusCard1, p.GetInt(PreferenceKeys.BonusCard1, 0) | 0x7F) },
        { "a ball order that repeats a cell", p => p.SetInt(PreferenceKeys.BonusOrder1, 0) },
        { "a safe of 7 balls", p => p.SetInt(PreferenceKeys.BonusSafes, 0x7FFF) },
        { "a line prize the screen does not pay", p => p.SetInt(PreferenceKeys.BonusLinePrize, p.GetInt(PreferenceKeys.BonusLinePrize, 0) + 1) },
        { "a credit below its card", p => p.SetInt(PreferenceKeys.Credit, 1) },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_stored_bonus_the_rules_could_not_have_dealt_is_set_aside_and_the_credit_kept(string change, Action<InMemoryPreferences> tamper)
    {
        var (prefs, _) = Interrupted(1);
        tamper(prefs);
        // Read after the change, because the last row alters the credit itself: there 1 is the
        // value to be kept.
        int stored = prefs.GetInt(PreferenceKeys.Credit, -1);
        var warnings = new List<string>();
        var slot = Restart(prefs, warnings);
        Assert.True(slot.data.state == SlotState.BET, change);
        Assert.False(slot.bonusResumed);
        Assert.Equal((uint)stored, slot.data.credit);
        Assert.Contains(warnings, w => w.StartsWith("saved bonus set aside", StringComparison.Ordinal));
        Assert.Equal(0, prefs.GetInt(PreferenceKeys.BonusHead, -1));
        Assert.True(slot.SetStake(1, 1));
        Assert.Equal(0, slot.Play());
    }
}
