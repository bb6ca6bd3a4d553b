using SlotBingo.Host;
using SlotBingo.Platform;

namespace SlotBingo.Menu;

/// <summary>The more-credits screen: under the banner; leaving it is an interstitial's moment once the last one is
/// <see cref="MainCtrl.CreditExitInterstitialSeconds"/> old; entering writes its offers and counts the visit.</summary>
public sealed class MoreCreditsLifecycle(SceneObject root, MainCtrl ctrl) : ScreenLifecycle(root)
{
    public override bool ShowsBanner => true;

    public override bool InterstitialDue(ScreenLifecycle next, MyAds ads) => ads.LastInterstitialTime() > MainCtrl.CreditExitInterstitialSeconds;

    public override void OnEntering(ScreenLifecycle? from)
    {
        ctrl.UpdateCreditButtons(true);
        // A visit is the player's; opening the game on this screen (--screen) is not one.
        if (from != null) ctrl.scene.Analytics().MoreCredit.AddMoreCreditScreen();
    }
}
