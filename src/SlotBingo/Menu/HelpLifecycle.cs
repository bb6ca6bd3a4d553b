using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Presentation;

namespace SlotBingo.Menu;

/// <summary>The help pages: no banner; opened on the first page; leaving them is an interstitial's moment after
/// more than three hands (the last page's next and Esc alike, so leaving early is no way round one). They go back
/// to the screen they were opened from: the game, or else the menu.</summary>
public sealed class HelpLifecycle(SceneObject root, HelpCtrl help) : ScreenLifecycle(root)
{
    /// <summary>The screen the help returns to; null for the menu.</summary>
    public ScreenLifecycle? ReturnTo { get; private set; }

    public override bool ShowsBanner => false;

    public override bool InterstitialDue(ScreenLifecycle next, MyAds ads) => ads.handsPlayedSinceInterstitial > 3;

    public override void OnEntering(ScreenLifecycle? from)
    {
        ReturnTo = from is GameLifecycle ? from : null;
        help.Init();
    }
}
