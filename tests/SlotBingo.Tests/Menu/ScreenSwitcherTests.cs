/*
 * Registers an extra screen with the running game's switcher and checks, from a log of its hooks,
 * which ones are called and in what order. The test enters the screen, shows and hides a panel
 * over it, has one leave refused and then returns to the menu. Frames must run after each change
 * to the panel, because the switcher learns of it from them.
 */
using SlotBingo.Host;
using SlotBingo.Menu;
using SlotBingo.Platform;

namespace SlotBingo.Tests.Menu;

public sealed class ScreenSwitcherTests
{
    /// <summary>
    /// Logs the hooks in call order. InterstitialDue answers false, so no ad comes into the move.
    /// </summary>
    sealed class Recording(SceneObject root, List<string> log) : ScreenLifecycle(root)
    {
        public override bool ShowsBanner => false;
        public bool leavable = true;
        public override bool CanLeave => leavable;
        public override bool InterstitialDue(ScreenLifecycle next, MyAds ads) { log.Add("due?"); return false; }
        public override void OnEntering(ScreenLifecycle? from) => log.Add("entering from " + from?.Root.name);
        public override void OnLeaving(ScreenLifecycle next) => log.Add("leaving for " + next.Root.name);
        public override void OnCovered() => log.Add("covered");
        public override void OnUncovered() => log.Add("uncovered");
    }

    [Fact]
    public void A_new_screen_is_one_registration_and_is_told_of_each_change_and_each_panel()
    {
        using var rig = GameRig.Start(screen: StartScreen.Menu);
        var screens = rig.Parts.mainCtrl.screens;
        var menu = screens.Current!;
        var log = new List<string>();
        var daily = screens.Register(new Recording(rig.Host.Scene.CreateRoot("dailyScreen"), log));
        var panel = rig.Host.Scene.CreateRoot("panel");
        panel.SetActive(false);
        screens.AddPanel(panel);

        Assert.True(screens.Go(daily));
        Assert.False(rig.Parts.menu.menuScreen.activeSelf);
        Assert.False(rig.Ads.IsBannerShown());
        panel.SetActive(true);
        // Two frames under the panel log "covered" once: the hook follows the change, not each
        // frame.
        rig.Host.Frames(2);
        panel.SetActive(false);
        rig.Host.Step();

        daily.leavable = false;
        // A refused move logs nothing, so CanLeave is tested before the interstitial question and
        // the leaving hook.
        Assert.False(screens.Go(menu));
        daily.leavable = true;
        Assert.True(screens.Go(menu));
        Assert.True(rig.Parts.menu.menuScreen.activeSelf);
        Assert.Equal(["entering from menuScreen", "covered", "uncovered", "due?", "leaving for menuScreen"], log);
    }
}
