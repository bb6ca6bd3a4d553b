using SlotBingo.Desktop;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Platform;
using SlotBingo.Platform.Ads;
using SlotBingo.Rules;
using SlotBingo.Screen;

namespace SlotBingo.Composition;

/// <summary>The rules' clock read from the device, so the free-credit time follows the device (and a test's clock).</summary>
public sealed class DeviceClock(IDevice device) : IClock
{
    public long UnixSeconds() => device.UnixTime;
}

/// <summary>What the composition root puts in a scene's services: the window (<see cref="GameApp"/>) and the
/// test rig fill one each, so both scenes hold the same services by the same types.</summary>
public sealed class SceneServiceSet
{
    public required IPreferences Store { get; init; }
    public required IDevice Device { get; init; }
    /// <summary>The rules' random source (<see cref="SceneServices.RulesRandom"/>, or a test's script).</summary>
    public required IRandomSource Rules { get; init; }
    public required IClock Clock { get; init; }
    /// <summary>The platform's settings (links, placements); null asks for the inert platform services, as a tool
    /// does: no advertisement shown, no event recorded, nothing shared.</summary>
    public required PlatformSettings? Platform { get; init; }
    /// <summary>The advertising layer; null for the one the settings describe, on the thread pool's timers.</summary>
    public LocalAdSdk? AdSdk { get; init; }
    /// <summary>How the game ends itself; the window sets its own when it opens.</summary>
    public IAppLifetime? Lifetime { get; init; }
    /// <summary>A designer's tables (play --model), played instead of the shipped ones.</summary>
    public SlotModel? Model { get; init; }
    /// <summary>The player's own keys from settings.json.</summary>
    public KeySettings? Keys { get; init; }
    /// <summary>Where the rules' record of every hand goes (the profile's history.jsonl); null keeps none.</summary>
    public IHandLog? History { get; init; }
    /// <summary>Repeatable hands (play --seed): marked on the table.</summary>
    public SeededHands? Seeded { get; init; }
}


/// <summary>
/// The composition root of a game scene: every service a screen finds by type is registered here, for the
/// window and the rig alike, and <see cref="Verify"/> fails at start naming a service nobody registered,
/// instead of a screen making up an inert one where it first asks.
/// </summary>
public static class SceneServices
{
    /// <summary>The services the game's screens ask for; the window's own (capture, window control) are optional.</summary>
    public static readonly Type[] Required =
    [
        typeof(IPreferences), typeof(IDevice), typeof(Language), typeof(IRandomSource), typeof(IClock),
        typeof(PlatformSettings), typeof(MyAds), typeof(FirebaseAPI),
    ];

    /// <summary>Registers the set's services in <paramref name="scene"/>. The pictures must be loaded first: the
    /// advertising layer builds its overlay from them.</summary>
    public static void Register(Scene scene, SceneServiceSet set)
    {
        var services = scene.Services;
        services.Set(set.Store);
        services.Set(set.Device);
        services.Set(new Language(set.Device));
        services.Set(set.Rules);
        services.Set(set.Clock);
        if (set.Lifetime != null) services.Set(set.Lifetime);
        if (set.Model != null) services.Set(set.Model);
        if (set.Keys != null) services.Set(set.Keys);
        if (set.History != null) services.Set(set.History);
        if (set.Seeded != null) services.Set(set.Seeded);
        if (set.Platform is { } settings) PlatformServices.Attach(scene, set.Device, settings, set.AdSdk);
        else PlatformServices.AttachInert(scene, set.Device);
    }

    /// <summary>Fails naming the first required service the scene lacks.</summary>
    /// <exception cref="InvalidOperationException">A required service was not registered.</exception>
    public static void Verify(Scene scene)
    {
        foreach (var type in Required)
            if (!scene.Services.Has(type))
                throw new InvalidOperationException($"the scene has no {type.Name} service: register it in {nameof(SceneServices)}.{nameof(Register)}");
    }

    /// <summary>The rules' random source: repeatable from a seed, or seeded from the system's entropy.</summary>
    public static IRandomSource RulesRandom(ulong? seed) =>
        new Xoshiro256StarStar(seed ?? unchecked((ulong)Random.Shared.NextInt64() ^ (ulong)Environment.TickCount64 << 32));
}
