/*
 * Checks what the engine keeps in the preference store between starts: credit, jackpot pool, the
 * time free credits are next due and a free ball owed. Most tests start an engine on an in-memory
 * store, change its data or call its credit methods, then read the store directly or start a
 * second engine on it. Starting the engine already loads, mends and saves, so the store must be
 * filled before that. A fixed clock makes the waiting times exact.
 */
using SlotBingo.Rules;

namespace SlotBingo.Rules.Tests;

public class StateTests
{
    /// <summary>
    /// The rows below spell out Now + 86400 as 1700086400 inside their strings, so changing this
    /// value means changing them too.
    /// </summary>
    const long Now = 1_700_000_000;

    // Stored keys as "KEY=value ..." → credit, pool, free-credit time after Init, and the keys a warning names
    // (each value that made no sense, or is missing beside the others, is mended to the nearest sound one, said
    // once, and saved mended; the other values are kept).
    public static TheoryData<string, string, uint, uint, long, string> Stores => new()
    {
        { "empty store is a first start", "", 6000, 10000000, 0, "" },
        { "settings alone are a first start", "DesktopSoundVolume=3", 6000, 10000000, 0, "" },
        { "a credit without a pool keeps the credit", "PCREDIT=500 PLASTDAILY=77", 500, 10000000, 77, "PJACKPOT1" },
        { "a pool of 0 is mended and the credit kept", "PJACKPOT1=0 PCREDIT=12345", 12345, 10000000, 0, "PJACKPOT1" },
        { "a pool without a credit", "PJACKPOT1=20000000 PLASTDAILY=77", 6000, 20000000, 77, "PCREDIT" },
        { "low pool is raised", "PJACKPOT1=5000000 PCREDIT=500", 500, 10000000, 0, "PJACKPOT1" },
        { "high pool is lowered", "PJACKPOT1=100000001 PCREDIT=500", 500, 100000000, 0, "PJACKPOT1" },
        { "lowest pool stays", "PJACKPOT1=10000000 PCREDIT=6000", 6000, 10000000, 0, "" },
        { "highest pool stays", "PJACKPOT1=100000000 PCREDIT=1", 1, 100000000, 0, "" },
        { "negative pool is the lowest, not the highest", "PJACKPOT1=-5 PCREDIT=6000", 6000, 10000000, 0, "PJACKPOT1" },
        { "negative credit is none, not four billion", "PJACKPOT1=20000000 PCREDIT=-1", 0, 20000000, 0, "PCREDIT" },
        { "credit above the maximum is the maximum", "PJACKPOT1=20000000 PCREDIT=2147483647", SlotConf.CreditMax, 20000000, 0, "PCREDIT" },
        { "the maximum credit stays", "PJACKPOT1=20000000 PCREDIT=1000000000", SlotConf.CreditMax, 20000000, 0, "" },
        { "free credits one wait ahead stay", "PJACKPOT1=20000000 PCREDIT=6000 PLASTDAILY=1700086400", 6000, 20000000, Now + 86400, "" },
        { "free credits further ahead come one wait from now", "PJACKPOT1=20000000 PCREDIT=6000 PLASTDAILY=1700086401", 6000, 20000000, Now + 86400, "PLASTDAILY" },
        { "a time of -1 is 2106, not a lock for good", "PJACKPOT1=20000000 PCREDIT=6000 PLASTDAILY=-1", 6000, 20000000, Now + 86400, "PLASTDAILY" },
        { "each value is mended on its own", "PJACKPOT1=-5 PCREDIT=-7 PLASTDAILY=-1", 0, 10000000, Now + 86400, "PJACKPOT1 PCREDIT PLASTDAILY" },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Init_loads_the_saved_state(string why, string stored, uint credit, uint pool, long lastFree, string warned)
    {
        // The text only names the row in the test results; the discard counts as a use of the
        // parameter.
        _ = why;
        var prefs = new InMemoryPreferences();
        foreach (var kv in stored.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            prefs.SetInt(kv.Split('=')[0], int.Parse(kv.Split('=')[1]));
        var warnings = new List<string>();
        var slot = new Slot(new Xoshiro256StarStar(1), new FixedClock(Now), prefs, warningLog: warnings.Add);
        slot.Init();
        Assert.Equal(credit, slot.data.credit);
        Assert.Equal(pool, slot.data.jackpot1);
        Assert.Equal(lastFree, slot.data.lastFreeCreditCan);
        // No row stores lines or bet, so every start must come to rest at 20 lines and bet 1.
        Assert.Equal((20, 1, SlotState.BET), (slot.data.lines, slot.data.bet, slot.data.state));
        // One line per mended key, naming the value read (or that there was none) and the value used; the mended values are saved.
        var keys = warned.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Zip stops at the shorter list, so the counts are compared first; otherwise a missing or
        // extra warning would pass unseen. The pairing also fixes the order of the warnings: pool,
        // credit, time.
        Assert.Equal(keys.Length, warnings.Count);
        foreach (var (key, line) in keys.Zip(warnings))
        {
            Assert.StartsWith($"saved {key} ", line);
            // Null means the row did not store the key, which calls for the "is missing" wording.
            // The time is printed unsigned, so a stored -1 must appear as 4294967295, while a
            // credit of -1 appears as -1.
            var read = stored.Split(' ').SingleOrDefault(kv => kv.StartsWith(key + "=", StringComparison.Ordinal))?.Split('=')[1];
            Assert.Contains(read == null ? " is missing; " : $" {(key == "PLASTDAILY" ? (uint)int.Parse(read) : int.Parse(read))} ", line);
        }
        // Only a mended or empty store must have all three values written. A sound row such as
        // "lowest pool stays" has no PLASTDAILY, and reading it could give the default -1 instead
        // of 0.
        if (keys.Length > 0 || stored.Length == 0)
        {
            Assert.Equal((int)credit, prefs.GetInt("PCREDIT", -1));
            Assert.Equal((int)pool, prefs.GetInt("PJACKPOT1", -1));
            Assert.Equal((int)lastFree, prefs.GetInt("PLASTDAILY", -1));
        }
    }

    [Fact]
    public void Credit_stops_at_its_maximum_instead_of_wrapping()
    {
        var prefs = new InMemoryPreferences();
        var slot = Rig.Seeded(1, prefs);
        // Ten below the maximum, the reward of 4000 would overshoot by 3990; the credit must end
        // exactly at the maximum, in play and in the store.
        slot.data.credit = SlotConf.CreditMax - 10;
        slot.AddRewardCredit(SlotConf.rewardCreditToAdd);
        Assert.Equal(SlotConf.CreditMax, slot.data.credit);
        Assert.Equal((int)SlotConf.CreditMax, prefs.GetInt("PCREDIT", -1));
        // Fifty hands at 20 lines and bet 1 can lose at most 1000, which sets the lower bound
        // below. Results are not checked: once a hand opens a bonus, Play refuses the rest and the
        // credit stands still.
        for (int hand = 0; hand < 50; hand++) slot.Play();
        Assert.InRange(slot.data.credit, SlotConf.CreditMax - 50 * 20, SlotConf.CreditMax);
        Assert.InRange(prefs.GetInt("PCREDIT", -1), 0, (int)SlotConf.CreditMax);
    }

    [Fact]
    public void First_start_writes_all_three_keys()
    {
        var prefs = new InMemoryPreferences();
        Rig.Seeded(1, prefs);
        Assert.Equal(6000, prefs.GetInt("PCREDIT", -1));
        // A default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, prefs.GetInt("PLASTDAILY", -1));
        Assert.Equal(10000000, prefs.GetInt("PJACKPOT1", -1));
    }

    [Theory]
    [InlineData(0x1_2345_6789L, 0x2345_6789L)]   // more than 32 bits: the low 32 survive
    [InlineData(0xFFFF_FFFFL, 0xFFFF_FFFFL)]
    [InlineData(0x8000_0000L, 0x8000_0000L)]
    [InlineData(1_700_086_400L, 1_700_086_400L)]
    public void Free_credit_time_keeps_its_low_32_bits_through_save_and_load(long saved, long loaded)
    {
        var prefs = new InMemoryPreferences();
        var slot = Rig.Seeded(1, prefs);
        // The store holds signed 32-bit values, so 0xFFFFFFFF is saved as -1 and must be read back
        // as 4294967295, not as a negative time.
        slot.data.lastFreeCreditCan = saved;
        slot.Save();
        // Read on a clock at that time: a time further ahead than one wait would be mended.
        Assert.Equal(loaded, Rig.Seeded(2, prefs, new FixedClock(loaded)).data.lastFreeCreditCan);
    }

    [Fact]
    public void Simulator_mode_saves_nothing()
    {
        var prefs = new InMemoryPreferences();
        var slot = Rig.Seeded(1, prefs);
        // Counted after the start, which writes to the store itself.
        int writes = prefs.Writes;
        slot.SetSimulator(true);
        slot.data.credit = 5;
        slot.Save();
        Assert.True(slot.AddFreeCredit());
        slot.AddRewardCredit(SlotConf.rewardCreditToAdd);
        Assert.Equal(writes, prefs.Writes);
        Assert.Equal(6000, prefs.GetInt("PCREDIT", -1));
        // 5, plus 4000 free credits, plus a reward of 4000: simulator mode still changes the
        // credit in play.
        Assert.Equal(8005u, slot.data.credit);
    }

    [Fact]
    public void Free_credits_wait_a_day_by_the_clock()
    {
        const long t = 1_700_000_000;
        var clock = new FixedClock(t);
        var prefs = new InMemoryPreferences();
        var slot = Rig.Seeded(1, prefs, clock);
        Assert.Equal(0, slot.FreeCreditWait());  // never taken: at once

        // One below the limit of 4000, the highest credit at which free credits are still given.
        slot.data.credit = 3999;
        Assert.True(slot.AddFreeCredit());
        Assert.Equal(7999u, slot.data.credit);
        Assert.Equal(7999, prefs.GetInt("PCREDIT", -1));
        Assert.Equal((int)(t + 86400), prefs.GetInt("PLASTDAILY", -1));

        clock.Now = t + 1;
        Assert.Equal(86399, slot.FreeCreditWait());
        // Refused, changing nothing, before the day is over and again at 4000 or more.
        slot.data.credit = 100;
        Assert.False(slot.AddFreeCredit());
        Assert.Equal(100u, slot.data.credit);
        clock.Now = t + 86400;
        Assert.Equal(0, slot.FreeCreditWait());
        clock.Now = t + 90000;
        // An hour past the due time the wait is 0, not -3600.
        Assert.Equal(0, slot.FreeCreditWait());
        // The wait is over, so only the credit limit can cause this refusal, and the stored time
        // must not move.
        slot.data.credit = SlotConf.minCreditToFreeAdd;
        Assert.False(slot.AddFreeCredit());
        Assert.Equal(SlotConf.minCreditToFreeAdd, slot.data.credit);
        Assert.Equal((int)(t + 86400), prefs.GetInt("PLASTDAILY", -1));
    }

    [Fact]
    public void Reward_credits_add_up_and_save()
    {
        var prefs = new InMemoryPreferences();
        var slot = Rig.Seeded(1, prefs);
        slot.data.credit = 0;
        // Without an argument the method applies the 4000 limit and tells whether it paid; with an
        // amount it adds whatever the credit is, as the second call below shows.
        Assert.True(slot.AddRewardCredit());
        Assert.Equal(4000, prefs.GetInt("PCREDIT", -1));
        // The more-credits screen's video is refused at 4000; the low-credit offer's reward is the caller's to judge.
        Assert.False(slot.AddRewardCredit());
        slot.AddRewardCredit(SlotConf.rewardCreditToAdd);
        Assert.Equal(8000u, slot.data.credit);
        Assert.Equal(8000, prefs.GetInt("PCREDIT", -1));
    }

    [Fact]
    public void A_free_balls_debt_survives_a_restart_and_a_store_without_it_owes_nothing()
    {
        var prefs = new InMemoryPreferences();
        var slot = Rig.Seeded(1, prefs);
        slot.Play();
        Assert.False(prefs.HasKey(PreferenceKeys.FreeBallDebt)); // a store that never owed a ball is written as before

        slot.getFreeBall = true; // as PickFree leaves it
        slot.Save();
        var again = Rig.Seeded(2, prefs);
        Assert.True(again.getFreeBall);

        // The next bonus gives the ball back, and the store forgets the debt.
        again.getFreeBall = false;
        again.Save();
        // The paid debt stays in the store as 0, which the next start must read as nothing owed.
        Assert.Equal(0, prefs.GetInt(PreferenceKeys.FreeBallDebt, -1));
        Assert.False(Rig.Seeded(3, prefs).getFreeBall);
    }
}
