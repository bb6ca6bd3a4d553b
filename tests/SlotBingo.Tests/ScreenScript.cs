using SlotBingo.Rules;

namespace SlotBingo.Tests;

/// <summary>
/// The rules' random source for game-screen tests: plays back scripted screens, then goes on from a seeded
/// generator. A scripted screen is given as "top middle bottom" rows of icon digits, 9 for a safe, such as
/// "01234 56781 99456"; it is kept by the acceptance rule whatever it pays.
/// </summary>
public sealed class ScreenScript(ulong seed) : IRandomSource
{
    // Draw value of the first entry of each icon in the weighted icon table (weights 8 9 11 13 20 28 44 45 46).
    static readonly int[] IconStart = [0, 8, 17, 28, 41, 61, 89, 133, 178];
    const int IconRange = 224, SafeRange = 463, AcceptRange = 100;

    readonly Queue<(int n, int value)> draws = new();
    readonly Xoshiro256StarStar rest = new(seed);
    bool keep;

    /// <summary>Draws not yet taken by the rules.</summary>
    public int Pending => draws.Count;

    /// <summary>Forgets the draws not yet taken: the rules go on from the seeded generator.</summary>
    public void Clear() => draws.Clear();

    public ScreenScript Screen(string rows)
    {
        var r = rows.Split(' ');
        if (r.Length != 3 || r.Any(row => row.Length != 5)) throw new ArgumentException("three rows of five digits", nameof(rows));
        var safeRow = new int[5];
        for (int c = 0; c < 5; c++)
        {
            safeRow[c] = -1;
            for (int row = 0; row < 3; row++)
                if (r[row][c] == '9') safeRow[c] = row;
            // Under a safe any icon will do, as long as the middle differs from its neighbours.
            int middle = r[1][c] == '9' ? -1 : r[1][c] - '0';
            int top = r[0][c] == '9' ? Other(middle, -1) : r[0][c] - '0';
            int bottom = r[2][c] == '9' ? Other(middle, top) : r[2][c] - '0';
            if (middle < 0) middle = Other(top, bottom);
            if (middle == top || middle == bottom) throw new ArgumentException($"reel {c}: the middle icon must differ from the top and bottom", nameof(rows));
            draws.Enqueue((IconRange, IconStart[top]));
            draws.Enqueue((IconRange, IconStart[bottom]));
            draws.Enqueue((IconRange, IconStart[middle]));
        }
        int safes = safeRow.Count(s => s >= 0);
        // The count from the safe table: these draw values give 0, 4 and 5 safes in all three tables.
        if (safes is 1 or 2 or 3) throw new ArgumentException("only 0, 4 or 5 safes can be scripted", nameof(rows));
        draws.Enqueue((SafeRange, safes switch { 0 => 0, 4 => 455, _ => 461 }));
        // Five swaps that move the safe flags from the first reels onto the wanted ones.
        var flags = Enumerable.Range(0, 5).Select(j => j < safes).ToArray();
        for (int j = 0; j < 5; j++)
        {
            bool want = safeRow[j] >= 0;
            int k = Enumerable.Range(j, 5 - j).First(i => flags[i] == want);
            (flags[j], flags[k]) = (flags[k], flags[j]);
            draws.Enqueue((5, k));
        }
        for (int c = 0; c < 5; c++)
            if (safeRow[c] >= 0) draws.Enqueue((3, safeRow[c]));
        return this;
    }

    static int Other(int a, int b) => Enumerable.Range(0, 9).First(i => i != a && i != b);

    public int Next(int n)
    {
        if (draws.Count > 0)
        {
            var (expected, value) = draws.Peek();
            if (expected == n)
            {
                draws.Dequeue();
                if (draws.Count == 0) keep = true;
                return value;
            }
            if (n == AcceptRange) return AcceptRange - 1;
            throw new InvalidOperationException($"the rules drew from [0, {n}) where the script expects [0, {expected})");
        }
        // The acceptance draws of the last scripted screen keep it.
        if (keep && n == AcceptRange) return AcceptRange - 1;
        keep = false;
        return rest.Next(n);
    }
}
