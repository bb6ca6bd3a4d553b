using SlotBingo.Rules;

namespace SlotBingo.Rules.Tests;

public class RandomTests
{
    [Fact]
    public void Generator_matches_the_reference_sequence()
    {
        // xoshiro256** from state {1, 2, 3, 4}.
        var rng = new Xoshiro256StarStar(1, 2, 3, 4);
        Assert.Equal(new ulong[] { 11520, 0, 1509978240, 1215971899390074240 },
            new[] { rng.NextUInt64(), rng.NextUInt64(), rng.NextUInt64(), rng.NextUInt64() });
    }

    [Fact]
    public void Streams_of_one_seed_differ()
    {
        var a = Xoshiro256StarStar.ForStream(1, 0);
        var b = Xoshiro256StarStar.ForStream(1, 1);
        Assert.NotEqual(a.NextUInt64(), b.NextUInt64());
    }

    // Bounds: each count is binomial(N, p) with p from the tables; a fault that moves p by a few
    // tenths of a percent leaves the band of ±5 standard deviations (a false alarm about 1 in 10^6).
    static void AssertBinomial(long hits, long n, double p, string what)
    {
        double sd = Math.Sqrt(n * p * (1 - p));
        Assert.True(Math.Abs(hits - n * p) <= 5 * sd, $"{what}: {hits} of {n}, expected {n * p:0} ± {5 * sd:0}");
    }

    [Fact]
    public void Bounded_draws_are_uniform()
    {
        var rng = new Xoshiro256StarStar(99);
        const int n = 7, draws = 700000;
        var counts = new long[n];
        for (int i = 0; i < draws; i++)
            counts[rng.Next(n)]++;
        for (int v = 0; v < n; v++)
            AssertBinomial(counts[v], draws, 1.0 / n, $"value {v}");
    }

    [Fact]
    public void Screens_follow_the_icon_weights_and_safe_tables()
    {
        // Top cells are weighted icons, except where a safe replaces them (a safe lands on a given
        // reel's top cell with probability E[n] / 5 / 3). The safe count follows the Med table here.
        int[] weights = [8, 9, 11, 13, 20, 28, 44, 45, 46];
        int[] med = [66, 146, 137, 106, 6, 2];
        double meanSafes = med.Select((w, k) => w * k).Sum() / 463.0;
        double notReplaced = 1 - meanSafes / 15;

        var slot = Rig.Seeded(17);
        slot.data.credit = 10000;
        const int screens = 300000;
        var top = new long[10];
        var safeCounts = new long[6];
        for (int s = 0; s < screens; s++)
        {
            slot.ShuffleSlot();
            int safes = 0;
            for (int c = 0; c < 5; c++)
            {
                top[slot.data.slot[c, 0]]++;
                for (int r = 0; r < 3; r++)
                    safes += slot.data.slot[c, r] == 9 ? 1 : 0;
                Assert.True(slot.data.slot[c, 1] == 9 || (slot.data.slot[c, 1] != slot.data.slot[c, 0] && slot.data.slot[c, 1] != slot.data.slot[c, 2])
                    || slot.data.slot[c, 0] == 9 || slot.data.slot[c, 2] == 9, "middle cell equals a neighbour");
            }
            safeCounts[safes]++;
        }
        for (int i = 0; i < 9; i++)
            AssertBinomial(top[i], screens * 5L, weights[i] / 224.0 * notReplaced, $"icon {i} on top");
        for (int k = 0; k < 6; k++)
            AssertBinomial(safeCounts[k], screens, med[k] / 463.0, $"{k} safes");
    }
}
