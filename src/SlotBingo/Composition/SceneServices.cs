using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo;

/// <summary>The rules' clock read from the device, so the free-credit time follows the device (and a test's clock).</summary>
public sealed class DeviceClock(IDevice device) : IClock
{
    public long UnixSeconds() => device.UnixTime;
}

/// <summary>
/// Random numbers for what only looks random (sparkles, shakes), kept apart from the rules' source so that a
/// replay of the same presses on the same seed gives the same hands whatever the effects draw.
/// </summary>
public interface IEffectsRandom
{
    /// <summary>A number in [0, 1).</summary>
    float NextFloat();

    /// <summary>An integer in [0, n).</summary>
    int Next(int n);
}

/// <summary>The effects' random numbers from a seed of their own.</summary>
public sealed class EffectsRandom(int seed) : IEffectsRandom
{
    readonly Random random = new(seed);

    public float NextFloat() => random.NextSingle();

    public int Next(int n) => random.Next(n);
}

/// <summary>Registers the services every scene of the game finds by interface, in one place for the window and the rig.</summary>
public static class SceneServices
{
    public static void Register(Scene scene, IRandomSource rules, IClock clock, IEffectsRandom effects)
    {
        scene.Services.Set(rules);
        scene.Services.Set(clock);
        scene.Services.Set(effects);
    }

    /// <summary>The rules' random source: repeatable from a seed, or seeded from the system's entropy.</summary>
    public static IRandomSource RulesRandom(ulong? seed) =>
        new Xoshiro256StarStar(seed ?? unchecked((ulong)Random.Shared.NextInt64() ^ (ulong)Environment.TickCount64 << 32));
}
