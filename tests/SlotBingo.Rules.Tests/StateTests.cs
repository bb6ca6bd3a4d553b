using SlotBingo.Rules;

namespace SlotBingo.Rules.Tests;

public class StateTests
{
    // Stored keys as "KEY=value ..." → credit, pool, free-credit time after Init.
    public static TheoryData<string, string, uint, uint, long> Stores => new()
    {
        { "empty store is a first start", "", 6000, 10000000, 0 },
        { "a credit without a pool is a first start", "PCREDIT=500 PLASTDAILY=77", 6000, 10000000, 0 },
        { "low pool is raised", "PJACKPOT1=5000000 PCREDIT=500", 500, 10000000, 0 },
        { "high pool is lowered", "PJACKPOT1=100000001 PCREDIT=500", 500, 100000000, 0 },
        { "lowest pool stays", "PJACKPOT1=10000000", 6000, 10000000, 0 },
        { "highest pool stays", "PJACKPOT1=100000000 PCREDIT=1", 1, 100000000, 0 },
        { "negative credit is its unsigned pattern", "PJACKPOT1=20000000 PCREDIT=-1", 4294967295, 20000000, 0 },
        { "negative pool is its unsigned pattern, then clamped", "PJACKPOT1=-5", 6000, 100000000, 0 },
        { "time at or above 2^31 reads zero-extended", "PJACKPOT1=20000000 PLASTDAILY=-1", 6000, 20000000, 4294967295 },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Init_loads_the_saved_state(string why, string stored, uint credit, uint pool, long lastFree)
    {
        _ = why;
        var prefs = new InMemoryPreferences();
        foreach (var kv in stored.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            prefs.SetInt(kv.Split('=')[0], int.Parse(kv.Split('=')[1]));
        var slot = Rig.Seeded(1, prefs);
        Assert.Equal(credit, slot.data.credit);
        Assert.Equal(pool, slot.data.jackpot1);
        Assert.Equal(lastFree, slot.data.lastFreeCreditCan);
        Assert.Equal((20, 1, SlotState.BET), (slot.data.lines, slot.data.bet, slot.data.state));
    }

    [Fact]
    public void First_start_writes_all_three_keys()
    {
        var prefs = new InMemoryPreferences();
        Rig.Seeded(1, prefs);
        Assert.Equal(6000, prefs.GetInt("PCREDIT", -1));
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
        slot.data.lastFreeCreditCan = saved;
        slot.Save();
        Assert.Equal(loaded, Rig.Seeded(2, prefs).data.lastFreeCreditCan);
    }

    [Fact]
    public void Simulator_mode_saves_nothing()
    {
        var prefs = new InMemoryPreferences();
        var slot = Rig.Seeded(1, prefs);
        int writes = prefs.Writes;
        slot.SetSimulator(true);
        slot.data.credit = 5;
        slot.Save();
        Assert.True(slot.AddFreeCredit());
        slot.AddRewardCredit();
        Assert.Equal(writes, prefs.Writes);
        Assert.Equal(6000, prefs.GetInt("PCREDIT", -1));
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
        Assert.Equal(0, slot.FreeCreditWait());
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
        slot.AddRewardCredit();
        Assert.Equal(4000, prefs.GetInt("PCREDIT", -1));
        slot.AddRewardCredit();
        slot.AddRewardCredit(SlotConf.rewardCreditToAdd);
        Assert.Equal(12000u, slot.data.credit);
        Assert.Equal(12000, prefs.GetInt("PCREDIT", -1));
    }
}
