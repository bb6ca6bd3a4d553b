using SlotBingo.Rules;

namespace SlotBingo.Rules.Tests;

/// <summary>Plays back scripted draws, failing when a draw asks for another range than the script expects.</summary>
sealed class ScriptedRandom : IRandomSource
{
    readonly Queue<(int N, int Value)> draws = new();

    public int Remaining => draws.Count;

    public ScriptedRandom Add(int n, int value)
    {
        draws.Enqueue((n, value));
        return this;
    }

    // Weighted icon draws: the first draw value that yields each icon (cumulative weights 8 9 11 13 20 28 44 45 46).
    static readonly int[] IconStart = [0, 8, 17, 28, 41, 61, 89, 133, 178];

    /// <summary>
    /// The draws of one screen without safe icons, rows given top to bottom as "01234 56781 23456".
    /// The middle cell of each reel must differ from the top and bottom cells.
    /// </summary>
    public ScriptedRandom Screen(string rows)
    {
        var r = rows.Split(' ');
        for (int c = 0; c < 5; c++)
        {
            Add(224, IconStart[r[0][c] - '0']);
            Add(224, IconStart[r[2][c] - '0']);
            Add(224, IconStart[r[1][c] - '0']);
        }
        Add(463, 0); // no safe icon, whatever the table
        for (int j = 0; j < 5; j++)
            Add(5, 0);
        return this;
    }

    public int Next(int n)
    {
        Assert.True(draws.Count > 0, $"unscripted draw in [0, {n})");
        var (expected, value) = draws.Dequeue();
        Assert.Equal(expected, n);
        return value;
    }
}

/// <summary>Answers each draw with a function of its range.</summary>
sealed class FuncRandom(Func<int, int> next) : IRandomSource
{
    public int Next(int n) => next(n);
}

sealed class FixedClock(long now) : IClock
{
    public long Now = now;
    public long UnixSeconds() => Now;
}

static class Rig
{
    /// <summary>An initialised engine on a seeded generator and an empty in-memory store.</summary>
    public static Slot Seeded(ulong seed, InMemoryPreferences? prefs = null, IClock? clock = null)
    {
        var slot = new Slot(new Xoshiro256StarStar(seed), clock ?? new FixedClock(1_700_000_000), prefs ?? new InMemoryPreferences());
        slot.Init();
        return slot;
    }

    /// <summary>An engine whose draws come from <paramref name="random"/>, initialised without touching it.</summary>
    public static Slot Scripted(IRandomSource random, InMemoryPreferences? prefs = null)
    {
        // Init draws a screen and a card; give it a seeded engine's draws, then switch to the script.
        var source = new SwitchableRandom(random);
        var slot = new Slot(source, new FixedClock(1_700_000_000), prefs ?? new InMemoryPreferences());
        slot.Init();
        source.Active = true;
        return slot;
    }

    sealed class SwitchableRandom(IRandomSource script) : IRandomSource
    {
        public bool Active;
        readonly Xoshiro256StarStar setup = new(7);

        public int Next(int n) => Active ? script.Next(n) : setup.Next(n);
    }

    /// <summary>Puts a screen given as "top middle bottom" rows of icon digits into the reels.</summary>
    public static void SetScreen(Slot slot, string rows)
    {
        var r = rows.Split(' ');
        for (int row = 0; row < 3; row++)
            for (int c = 0; c < 5; c++)
                slot.data.screen[c, row] = (byte)(r[row][c] - '0');
    }
}
