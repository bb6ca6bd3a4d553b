using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Platform;
using SlotBingo.Presentation;
using SlotBingo.Rules;

namespace SlotBingo.Screen;

/// <summary>
/// The in-game advertising offers, the interstitial countdown and prize sharing. The advertisements
/// themselves are the ad manager's; this side shows the panels, times them and hands the rewards on.
/// </summary>
/// <remarks>
/// While the offer panel counts down it covers the screen: only its yes and no buttons take presses, so no
/// hand can start under it and no second offer can be made. If the game screen is hidden meanwhile (the
/// menu took over), the offer is withdrawn at its next step as if declined: no video starts by itself
/// behind another screen, and the panel is never left on screen without its countdown.
/// </remarks>
public sealed class OfferShow
{
    const int OfferCredits = 0, OfferBall = 1;
    // Answers on the offer panel.
    const int AnswerNo = 0, AnswerNone = 1, AnswerYes = 2;

    readonly Component host;
    readonly Func<Slot> rules;
    readonly AudioCtrl audioCtrl;
    readonly string firebaseGameName;
    readonly SceneObject intersRewarededObj, adInter, prizeShareObj, shareTimer, offerCoin, offerBall;
    readonly Text adInterText, offerText, offerCountdown;
    int lastIntersRewarded;
    int intersRewardedEnable;
    bool alreadyAskForCredit;
    bool adInterWait;
    float adWaitTime = 0.7f;
    int current_share_prize_id;
    Sequence? offerRun;
    // The hand the ball offer was made for: its reward draws the ball only for that hand's card.
    uint ballOfferHand;
    float shareTimerWidth;

    /// <summary>True while a panel the player reads lies over the table (the session statistics): a due
    /// interstitial waits until it is closed rather than cover it.</summary>
    public Func<bool>? interstitialHeld;

    /// <summary>The ball offer's video was watched, for the hand it was offered for.</summary>
    public event Action<uint>? FreeBallEarned;
    /// <summary>The credit offer's video was watched and its credits added.</summary>
    public event Action? CreditsEarned;

    public OfferShow(Component host, GameScreenParts parts, Func<Slot> rules, AudioCtrl audioCtrl, string firebaseGameName)
    {
        this.host = host;
        this.rules = rules;
        this.audioCtrl = audioCtrl;
        this.firebaseGameName = firebaseGameName;
        (intersRewarededObj, adInter, prizeShareObj, shareTimer) = (parts.intersRewarededObj, parts.adInter, parts.prizeShareObj, parts.shareTimer);
        (offerCoin, offerBall) = (parts.offerCoin, parts.offerBall);
        (adInterText, offerText, offerCountdown) = (parts.adInterText, parts.offerText, parts.offerCountdown);
    }

    Slot slot => rules();
    Scene scene => host.scene;

    /// <summary>An interstitial countdown runs.</summary>
    public bool IsAdInterWait => adInterWait;
    /// <summary>A rewarded offer counts down on its panel.</summary>
    public bool IsOffering => offerRun is { IsFinished: false };

    public void Start()
    {
        intersRewarededObj.SetActive(false);
        adInter.SetActive(false);
        prizeShareObj.SetActive(false);
    }

    /// <summary>The low-credit offer is due: credit below 1500, not made yet (or its reward earned), a video ready.</summary>
    public bool CreditOfferDue() =>
        slot.HeldCredit < SlotConf.minCreditToAsk && !alreadyAskForCredit && scene.Ads().HasInterstitialRewarded();

    /// <summary>Offers a rewarded video: credits at low credit (mode 0) or one more ball (mode 1).</summary>
    public void AskIntersRewarded(int mode)
    {
        // One offer at a time: a second one would start a second countdown and a second video.
        if (offerRun is { IsFinished: false }) return;
        // The ball offer needs a video to offer.
        if (mode == OfferBall && !scene.Ads().HasInterstitialRewarded()) return;

        lastIntersRewarded = mode;
        LocalText text = "";
        if (mode == OfferBall)
        {
            scene.Analytics().Games.AddGameRewardedAsk(firebaseGameName, "ball");
            ballOfferHand = slot.data.hands;
            text = Texts.Of(TextId.GameBallOffer);
        }
        else if (mode == OfferCredits)
        {
            scene.Analytics().MoreCredit.AddInterstitialRewardedAsk();
            text = Texts.Of(TextId.GameCreditOffer, SlotConf.rewardCreditToAdd);
        }
        offerText.source = text;
        ShowOfferPicture(mode);
        offerRun = host.StartCoroutine(ShowIntersRewarded());
    }

    // The panel's picture beside the text: coins for credits, a ball for the ball offer.
    void ShowOfferPicture(int mode)
    {
        offerCoin.SetActive(mode != OfferBall);
        offerBall.SetActive(mode == OfferBall);
    }

    /// <summary>The offer's countdown: 4, 3, 2, 1, 0, then the video unless the player said no.</summary>
    IEnumerator<Wait> ShowIntersRewarded()
    {
        UpdateIntersRewardedTime(4);
        intersRewardedEnable = AnswerNone;
        intersRewarededObj.SetActive(true);
        yield return Wait.Seconds(0.3f);

        int i = 30;
        yield return Wait.Seconds(0.1f);
        while (true)
        {
            WithdrawIfHidden();
            UpdateIntersRewardedTime(i / 10 + 1);
            if (intersRewardedEnable != AnswerNone) break;
            i--;
            if (i < 0)
            {
                UpdateIntersRewardedTime(0);
                yield return Wait.Seconds(0.1f);
                WithdrawIfHidden();
                break;
            }
            yield return Wait.Seconds(0.1f);
        }

        intersRewarededObj.SetActive(false);
        alreadyAskForCredit = true;
        if (intersRewardedEnable <= AnswerNo)
        {
            Log.Debug("Show Canceled");
            yield break;
        }
        bool clicked = intersRewardedEnable > AnswerNone;
        if (lastIntersRewarded == OfferBall)
            scene.Analytics().Games.AddGameRewardedAccepted(firebaseGameName, "ball", clicked);
        else
            scene.Analytics().MoreCredit.AddInterstitialRewardedAccepted(clicked);
        scene.Ads().ShowInterstitialRewarded(onIntersRewardedEnd, lastIntersRewarded == OfferBall ? Platform.Ads.AdPromise.FreeBall : Platform.Ads.AdPromise.Credits);
    }

    // The screen was hidden under the panel: the player is elsewhere and did not ask for a video.
    void WithdrawIfHidden()
    {
        if (!intersRewarededObj.activeInHierarchy && intersRewardedEnable == AnswerNone)
            intersRewardedEnable = AnswerNo;
    }

    void UpdateIntersRewardedTime(int value) =>
        offerCountdown.source = Texts.Of(TextId.GameVideoStartsIn, value);

    public void OnIntersRewardedYes() => intersRewardedEnable = AnswerYes;

    public void OnIntersRewardedNo() => intersRewardedEnable = AnswerNo;

    /// <summary>The ad manager's reward callback, on the frame thread: credits, or the free ball.</summary>
    void onIntersRewardedEnd(bool rewarded)
    {
        if (!rewarded)
        {
            Log.Debug("NOT Rewarded");
            return;
        }
        bool clicked = intersRewardedEnable > AnswerNone;
        if (lastIntersRewarded != OfferCredits)
            scene.Analytics().Games.AddGameRewardedGot(firebaseGameName, "ball", clicked);
        else
            scene.Analytics().MoreCredit.AddInterstitialRewardedGot(clicked);
        Log.Debug("Rewarded");

        if (lastIntersRewarded != OfferCredits)
        {
            FreeBallEarned?.Invoke(ballOfferHand);
            return;
        }
        slot.AddRewardCredit(SlotConf.rewardCreditToAdd);
        alreadyAskForCredit = false;
        audioCtrl.PlayClip(audioCtrl.sndMenuCredit2);
        CreditsEarned?.Invoke();
    }

    /// <summary>From the play button: starts the interstitial countdown when one is ready.</summary>
    public bool admobeInterFromPlay()
    {
        if (!scene.Ads().HasInterstitial()) return false;
        adInterWait = true;
        host.StartCoroutine(showAdInter());
        return true;
    }

    /// <summary>3, 2, 1, 0, each for <see cref="adWaitTime"/>, then the interstitial instead of the hand.</summary>
    IEnumerator<Wait> showAdInter()
    {
        adInter.SetActive(true);
        for (int i = 3; i >= 0; i--)
        {
            adInterText.text = Numbers.Plain(i);
            yield return Wait.Seconds(adWaitTime);
        }
        // The player opened the statistics during the countdown: the advertisement comes once they are
        // closed, with the table still refusing presses as it does during the countdown.
        while (interstitialHeld?.Invoke() == true)
            yield return Wait.NextFrame;
        adWaitTime = 0.65f;
        adInterWait = false;
        adInter.SetActive(false);
        scene.Ads().ShowInterstitial(true);
    }

    /// <summary>Shows the share button for 10 s after a jackpot (id 0), 4 s after a card prize (id 1).</summary>
    public void ShowShare(int id) => host.StartCoroutine(ShowShareButton(id));

    /// <summary>Hides the share button (the card's drop that showed it ended).</summary>
    public void HideShare() => prizeShareObj.SetActive(false);

    IEnumerator<Wait> ShowShareButton(int id)
    {
        prizeShareObj.SetActive(true);
        current_share_prize_id = id;
        int time = id == 0 ? 10 : 4;
        ShareTimer(1);
        for (int i = 0; i < time; i++)
        {
            yield return Wait.Seconds(0.5f);
            ShareTimer((time - i - 0.5f) / time);
            yield return Wait.Seconds(0.5f);
            ShareTimer((time - i - 1f) / time);
        }
        prizeShareObj.SetActive(false);
    }

    // The bar on the button runs down with the time it has left.
    void ShareTimer(float part)
    {
        var bar = shareTimer;
        if (shareTimerWidth == 0) shareTimerWidth = bar.size.X;
        bar.size = new System.Numerics.Vector2(shareTimerWidth * part, bar.size.Y);
        bar.SetActive(part > 0);
    }

    public void OnPrizeShareClick()
    {
        prizeShareObj.SetActive(false);
        host.StartCoroutine(SharePrizeRoutine());
    }

    IEnumerator<Wait> SharePrizeRoutine()
    {
        yield return Wait.Seconds(0.01f);
        SocialShare.ShareScreen(scene, new SocialShareOptions { link = scene.Settings().APP_STORE_LINK, OnResult = OnShareResult });
    }

    void OnShareResult(int code)
    {
        if (code == 0)
            scene.Analytics().General.AddSharePrizeTried(firebaseGameName, current_share_prize_id != 0 ? "cofre" : "jackpot");
        else
            scene.Analytics().General.AddSharePrizeFail();
    }

    /// <summary>Where an in-app rating request's result is delivered: -1 no outcome, 0 success, else a failure.</summary>
    public void OnInAppReviewResult(int code)
    {
        if (code == -1) return;
        if (code == 0) scene.Analytics().General.AddInAppRatingTried();
        else scene.Analytics().General.AddInAppRatingTriedError();
    }
}
