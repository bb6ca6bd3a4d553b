using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Screen;

namespace SlotBingo.Menu;

/// <summary>The game screen: no banner over the table; left only at rest; leaving it for the menu is an
/// interstitial's moment after more than three hands; coming back shows the credit as it is now.</summary>
public sealed class GameLifecycle(SceneObject root, GameCtrl game) : ScreenLifecycle(root)
{
    public override bool ShowsBanner => false;

    public override bool CanLeave => game.CanButtonExit();

    public override bool InterstitialDue(ScreenLifecycle next, MyAds ads) => next is MenuLifecycle && ads.handsPlayedSinceInterstitial > 3;

    // Credits taken on the more-credits screen are on the display at once; a busy game, or one waiting in
    // the bonus, keeps its display. Opening on the game, it shows itself as it starts.
    public override void OnEntering(ScreenLifecycle? from)
    {
        if (from != null) game.RefreshDisplay();
    }
}
