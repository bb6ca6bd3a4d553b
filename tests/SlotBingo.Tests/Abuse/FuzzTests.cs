using SlotBingo.Menu;
using SlotBingo.Tests.Platform;
using Xunit.Abstractions;

namespace SlotBingo.Tests.Abuse;

/// <summary>
/// Random presses and keys over the whole scene. The first seed runs <see cref="DefaultSteps"/> steps, the others a fifth of that; FUZZ_STEPS
/// sets another count and FUZZ_SEED (with FUZZ_CREDIT, 1600 unless set) runs that one seed only: to replay a
/// failure, or to run other seeds.
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output)
{
    public const int DefaultSteps = 100_000;

    public static TheoryData<ulong, uint, int, bool, bool> Seeds()
    {
        if (ulong.TryParse(Environment.GetEnvironmentVariable("FUZZ_SEED"), out var only))
            return new() { { only, uint.TryParse(Environment.GetEnvironmentVariable("FUZZ_CREDIT"), out var c) ? c : 1600, DefaultSteps,
                Environment.GetEnvironmentVariable("FUZZ_TABLE") == "1", Environment.GetEnvironmentVariable("FUZZ_FORCED") == "1" } };
        return new()
        {
            // low credit: offers of rewarded credits, running dry, free credits
            { 20261224, 1600, DefaultSteps, false, false },
            // a first start's credit
            { 7, 6000, DefaultSteps / 5, false, false },
            // a seed whose first hand opens a bonus
            { 36, 3000, DefaultSteps / 5, false, false },
            // the table alone: hands, bonuses and free balls with presses at every moment, for the payment bound
            { 36, 20000, DefaultSteps / 2, true, false },
            // the table with jackpot screens and bonuses one ball short put into the stream: jackpots, free balls and their offers
            { 46, 20000, DefaultSteps / 2, true, true },
        };
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_presses_keys_and_frame_times_keep_credit_pool_screens_and_panels_whole(ulong seed, uint credit, int defaultSteps, bool table, bool forced)
    {
        int steps = int.TryParse(Environment.GetEnvironmentVariable("FUZZ_STEPS"), out var n) ? n : defaultSteps;
        using var rig = GameRig.Start(seed: seed, credit: credit, adsReady: true, screen: table ? StartScreen.Game : StartScreen.Menu);
        var run = new FuzzRun(rig, seed, table, forced).Run(steps);

        var d = rig.Slot.data;
        output.WriteLine($"seed {seed}{(table ? " (table)" : "")}: {steps} steps, {run.Presses} presses and {run.KeysPressed} keys taken, {d.hands} hands, " +
            $"{d.bonusCount} bonuses, {run.FreeBalls} free balls, {d.jackpotCount} jackpots, {run.FullScreenAds} full-screen advertisements, {run.FreeTopUps} free and {run.RewardTopUps} rewarded top-ups, " +
            $"{run.StakeRefusals} stake presses refused (stake presses by moment: {string.Join(", ", run.StakePressesBy.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"))}), " +
            $"screens {string.Join(" ", run.ScreensSeen.Order())}, timed panels {string.Join(" ", run.PanelsShown.Select(p => $"{p.Key} {p.Value}"))}, " +
            $"{rig.Host.Time:0} s of play" + (forced ? $"; {run.ForcedJackpotScreens} jackpot screens and {run.ForcedNearMisses} bonuses one ball short put in" : ""));
        // A run that never reached the game's paths proves nothing.
        Assert.True(d.hands > steps / 1000, $"only {d.hands} hands in {steps} steps");
        // The forced run must reach the paths it is there for: the jackpot's payment and the free ball's.
        if (forced)
            Assert.True(d.jackpotCount > 0 && run.FreeBalls > 0, $"{d.jackpotCount} jackpots and {run.FreeBalls} free balls");
    }
}
