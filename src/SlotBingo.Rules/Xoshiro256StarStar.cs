using System.Numerics;
using System.Runtime.CompilerServices;

namespace SlotBingo.Rules;

/// <summary>
/// Default random source of the rules: xoshiro256** (Blackman and Vigna), seeded through SplitMix64,
/// with bounded integers by Lemire's nearly-divisionless multiply-and-reject method, which is exactly
/// uniform. <see cref="Jump"/> advances by 2^128 draws, giving parallel engines non-overlapping streams.
/// </summary>
public sealed class Xoshiro256StarStar : IRandomSource
{
    // The hand path copies this into a local so the four words live in registers while it draws.
    internal XoshiroState state;

    public Xoshiro256StarStar(ulong seed)
    {
        // SplitMix64 spreads any seed, 0 included, over the 256-bit state; it never yields all zeros.
        state.s0 = SplitMix(ref seed);
        state.s1 = SplitMix(ref seed);
        state.s2 = SplitMix(ref seed);
        state.s3 = SplitMix(ref seed);
    }

    /// <summary>A generator with the given raw state, which must not be all zeros.</summary>
    internal Xoshiro256StarStar(ulong s0, ulong s1, ulong s2, ulong s3)
    {
        state.s0 = s0;
        state.s1 = s1;
        state.s2 = s2;
        state.s3 = s3;
    }

    /// <summary>A generator at the same point as this one, drawing on apart from it.</summary>
    public Xoshiro256StarStar Clone() => new(state.s0, state.s1, state.s2, state.s3);

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextUInt64() => state.NextUInt64();

    public int Next(int n) => state.Next(n);

    /// <summary>Advances the state by 2^128 draws.</summary>
    public void Jump()
    {
        ReadOnlySpan<ulong> jump = [0x180EC6D33CFD0ABAUL, 0xD5A61266F0C9392CUL, 0xA9582618E03FC9AAUL, 0x39ABDC4529B1661CUL];
        ulong t0 = 0, t1 = 0, t2 = 0, t3 = 0;
        foreach (ulong word in jump)
        {
            for (int b = 0; b < 64; b++)
            {
                if ((word & (1UL << b)) != 0)
                {
                    t0 ^= state.s0;
                    t1 ^= state.s1;
                    t2 ^= state.s2;
                    t3 ^= state.s3;
                }
                state.NextUInt64();
            }
        }
        state.s0 = t0;
        state.s1 = t1;
        state.s2 = t2;
        state.s3 = t3;
    }

    /// <summary>The generator for stream <paramref name="stream"/> of a seed: the seed's generator jumped that many times.</summary>
    public static Xoshiro256StarStar ForStream(ulong seed, int stream)
    {
        var rng = new Xoshiro256StarStar(seed);
        for (int i = 0; i < stream; i++)
            rng.Jump();
        return rng;
    }
}

/// <summary>Draws of the hand path: the default generator's state or any other source, behind one shape.</summary>
internal interface IDraws
{
    int Next(int n);
}

/// <summary>Draws from any <see cref="IRandomSource"/>.</summary>
internal readonly struct SourceDraws(IRandomSource source) : IDraws
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Next(int n) => source.Next(n);
}

/// <summary>The 256-bit state of xoshiro256** and its draws, as a value the JIT can keep in registers.</summary>
internal struct XoshiroState : IDraws
{
    public ulong s0, s1, s2, s3;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong NextUInt64()
    {
        ulong result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        ulong t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 45);
        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Next(int n)
    {
        // The high 32 bits are the strongest bits of xoshiro256**'s output.
        uint bound = (uint)n;
        ulong m = (NextUInt64() >> 32) * bound;
        uint low = (uint)m;
        // Rarely taken (about n in 2^32 draws); kept inline, since a call would take the state's address
        // and push it out of registers.
        if (low < bound)
        {
            uint threshold = unchecked(0u - bound) % bound;
            while (low < threshold)
            {
                m = (NextUInt64() >> 32) * bound;
                low = (uint)m;
            }
        }
        return (int)(m >> 32);
    }
}
