using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo;

/// <summary>The rules' clock read from the device, so the free-credit time follows the device (and a test's clock).</summary>
public sealed class DeviceClock(IDevice device) : IClock
{
    public long UnixSeconds() => device.UnixTime;
}

/// <summary>Registers the services every scene of the game finds by interface, in one place for the window and the rig.</summary>
public static class SceneServices
{
    public static void Register(Scene scene, IRandomSource rules, IClock clock)
    {
        scene.Services.Set(rules);
        scene.Services.Set(clock);
    }

    /// <summary>The rules' random source: repeatable from a seed, or seeded from the system's entropy.</summary>
    public static IRandomSource RulesRandom(ulong? seed) =>
        new Xoshiro256StarStar(seed ?? unchecked((ulong)Random.Shared.NextInt64() ^ (ulong)Environment.TickCount64 << 32));
}
