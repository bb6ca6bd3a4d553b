/*
 * Builds the demo page over the advertising rig with local analytics, a solid frame capture and
 * sharing, then presses its buttons in turn as a player would. Each full-screen ad must be closed
 * before the next press, because the overlay covers the page. The status text, the events file and
 * the shared picture show the outcome.
 */
using SlotBingo.Demo;
using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Platform.Analytics;

namespace SlotBingo.Tests.Platform;

public sealed class PlatformDemoPageTests
{
    [Fact]
    public void Each_button_shows_its_advertisement_records_an_event_and_shares_a_file()
    {
        using var rig = new AdsRig();
        var scene = rig.host.Scene;
        scene.Services.Set<IDevice>(rig.device);
        scene.Services.Set<IFrameCapture>(new SolidFrameCapture());
        var analytics = new LocalAnalytics(rig.device.DataFolder, () => new DateTimeOffset(rig.device.LocalNow));
        var api = new FirebaseAPI(analytics);
        scene.Services.Set(api);
        SocialShare.Attach(scene);
        {
            new PlatformDemoPage().Build(scene, scene.CreateRoot("page"));
            rig.host.Step();
            rig.Settle();
            Assert.True(rig.host.IsShown("AdBanner"));

            // The seconds are how long each ad plays before its close button is pressed. At 5.25 s
            // both rewarded formats reach their end, hence the two rewards counted below.
            foreach (var (button, seconds) in new[] { ("platform_interstitial", 3.0), ("platform_video", 5.25), ("platform_inters_rewarded", 5.25) })
            {
                rig.host.Press(button);
                rig.Settle(0);
                Assert.True(rig.FullScreenShown, button);
                Assert.False(rig.host.TryPress("platform_event"));
                rig.Play(seconds).PressClose().Settle();
            }
            Assert.Contains("rewards earned: 2", rig.host.Text("platform_status"));

            // An app-open ad is held back until 10 s after Init on the device's clock.
            rig.Later(10);
            rig.host.Press("platform_app_open");
            rig.Settle(0);
            Assert.True(rig.FullScreenShown);
            rig.PressClose();

            // Analytics starts up in real time, which the rig's clocks do not drive, so the test
            // waits up to 10 s before it records an event.
            Assert.True(SpinWait.SpinUntil(() => api.initialized, TimeSpan.FromSeconds(10)));
            rig.host.Press("platform_event");
            Assert.Contains("spin_count", File.ReadAllText(analytics.EventsPath));

            rig.host.Press("platform_share");
            rig.host.Step().Step();
            var file = Path.Combine(rig.device.TemporaryCacheFolder, SocialShare.FileName);
            Assert.NotNull(Png.Read(file));
            Assert.Contains(file, rig.host.Text("platform_status"));

            // Hiding the page must also take its banner away, which is checked two frames later.
            scene.Find("page")!.SetActive(false);
            rig.host.Step().Step();
            Assert.False(rig.host.IsShown("AdBanner"));
        }
    }
}
