/*
 * Records in shared fields which offer was made, its answer (2 yes, 0 no) and the prize to share.
 */
using SlotBingo.Host;

namespace SlotBingo.Screen;

// The in-game advertising offers, the interstitial countdown and prize sharing.
public sealed partial class GameCtrl
{
    void AskIntersRewarded(int kind)
    {
        lastIntersRewarded = kind;
        alreadyAskForCredit = true;
    }

    bool admobeInterFromPlay() => false;

    /// <summary>
    /// The spin passes 0 for a jackpot, the ball drop 1 for a card win; it ends without waiting.
    /// </summary>
    IEnumerator<Wait> ShowShareButton(int prizeId)
    {
        current_share_prize_id = prizeId;
        yield break;
    }

    public void OnIntersRewardedYes() => intersRewardedEnable = 2;

    public void OnIntersRewardedNo() => intersRewardedEnable = 0;

    public void OnPrizeShareClick()
    {
    }
}
