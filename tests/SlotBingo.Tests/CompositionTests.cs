/*
 * Checks that building the main scene stops with an exception naming the service that is absent,
 * first with no services set and then with all but the platform's.
 */
using SlotBingo.Composition;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Rules;

namespace SlotBingo.Tests;

public sealed class CompositionTests
{
    [Fact]
    public void A_scene_missing_a_service_fails_at_start_naming_it()
    {
        var host = new HeadlessHost();
        host.Scene.Sprites = GameRig.GameSprites();
        // Sprites are set beforehand, so the services are what this first build trips over.
        var none = Assert.Throws<InvalidOperationException>(() => MainScene.Build(host.Scene));
        Assert.Contains("no IPreferences service", none.Message);

        // Everything but the platform's services, as a root that forgot them would leave it.
        var device = new HeadlessDevice();
        var services = host.Scene.Services;
        services.Set<IPreferences>(new InMemoryPreferences());
        services.Set<IDevice>(device);
        services.Set(new Language(device));
        services.Set<IRandomSource>(new Xoshiro256StarStar(1));
        services.Set<IClock>(new DeviceClock(device));
        var platform = Assert.Throws<InvalidOperationException>(() => MainScene.Build(host.Scene));
        Assert.Contains("no PlatformSettings service", platform.Message);
        // Neither failed build may leave a root object behind, so the check has to come before
        // anything is added to the scene.
        Assert.Empty(host.Scene.Roots);
    }
}
