using System.Globalization;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Platform;
using SlotBingo.Platform.Share;
using SlotBingo.Presentation;
using SlotBingo.Rules;

namespace SlotBingo.Menu;

// The more-credits screen: free credits once a day, credits for a rewarded video, and the packs, which only log.
public sealed partial class MainCtrl
{
    // Set in the scene.
    public Text txtCred = null!;
    public Text btFreeText = null!;
    public Button btFreeObj = null!;
    public Text btVideoText = null!;
    public Button btVideoObj = null!;
    /// <summary>Labels of the five buy buttons, in pack order.</summary>
    public Text[] btBuyText = new Text[5];

    // Frame time since the last refresh of the screen, in seconds.
    float lastUpdateTime;

    public void OnClickMoreCredit()
    {
        audioCtrl.PlayButton();
        screens.Go(creditScreen);
    }

    // Once a second while the screen is shown; the sum stands still while it is hidden.
    void UpdateMoreCredits(float dt)
    {
        lastUpdateTime += dt;
        if (lastUpdateTime > 1f)
            UpdateCreditButtons(false);
    }

    /// <summary>Rewrites the credit and the two offer buttons from the credit, the free-credit clock and the
    /// advertisement manager; on entry (<paramref name="firstTime"/>) the pack labels too.</summary>
    public void UpdateCreditButtons(bool firstTime)
    {
        if (EnsureSlot() is not { } slot) return;
        lastUpdateTime = 0;
        uint credit = slot.data.credit;
        txtCred.text = Plain(credit);

        // Judged on the credit held once a waiting bonus has paid, as the rules judge it.
        if (!slot.TopUpAllowed)
        {
            // Once taken, the free credits' button says when the next ones come; the credit rule is the
            // threshold text's, shown once the wait is over.
            long next = slot.FreeCreditWait();
            SetOffer(btFreeText, btFreeObj, next >= 1 ? NextFreeText(next) : ThresholdText(), false);
            SetOffer(btVideoText, btVideoObj, ThresholdText(), false);
        }
        else
        {
            long wait = slot.FreeCreditWait();
            if (wait < 1) SetOffer(btFreeText, btFreeObj, TakeText(), true);
            else SetOffer(btFreeText, btFreeObj, NextFreeText(wait), false);
            if (scene.Ads().HasVideoRewarded()) SetOffer(btVideoText, btVideoObj, VideoText(), true);
            else SetOffer(btVideoText, btVideoObj, NoVideoText, false);
        }

        if (!firstTime) return;
        for (int i = 0; i < btBuyText.Length && i < SlotConf.buyCred.Length; i++)
            btBuyText[i].source = BuyText(SlotConf.buyCred[i]);
    }

    /// <summary>The offer buttons' faces: the live colour, and the grey of a button that cannot be pressed now.</summary>
    public Sprite? offerFaceOn, offerFaceOff;

    static readonly Rgba labelOn = Rgba.FromBytes(255, 250, 236), labelOff = Rgba.FromBytes(52, 54, 66);

    void SetOffer(Text label, Button button, LocalText text, bool enabled)
    {
        label.source = text;
        button.interactable = enabled;
        // A button that cannot be pressed is grey with a quieter label, not its live colour dimmed.
        if (button.gameObject.GetComponent<Image>() is { } face)
        {
            if (offerFaceOn != null && offerFaceOff != null) face.sprite = enabled ? offerFaceOn : offerFaceOff;
            else face.color = enabled ? Rgba.White : new Rgba(0.45f, 0.45f, 0.5f, 1f);
        }
        label.color = enabled ? labelOn : labelOff;
        label.shadowColor = enabled ? Rgba.Black.WithAlpha(0.7f) : Rgba.White.WithAlpha(0.25f);
    }

    public void OnFreeCredits()
    {
        audioCtrl.PlayButton();
        if (EnsureSlot() is not { } slot) return;
        // The rules refuse a credit held of 4000 or more and a wait not yet over.
        if (!slot.AddFreeCredit()) return;
        audioCtrl.PlayClip(audioCtrl.sndMenuCredit2);
        scene.Analytics().MoreCredit.AddDailyFree();
    }

    public void OnVideoReward()
    {
        audioCtrl.PlayButton();
        if (EnsureSlot() is not { } slot) return;
        if (slot.TopUpAllowed)
        {
            if (scene.Ads().HasVideoRewarded())
            {
                scene.Ads().ShowVideoReward(OnWinVideoRewarded);
                scene.Analytics().MoreCredit.AddVideoRewaredClick();
                return;
            }
            scene.Ads().RequestRewarded();
        }
        scene.Analytics().MoreCredit.AddVideoRewaredFail();
    }

    /// <summary>The rewarded video's callback: credits the reward when it was earned.</summary>
    public void OnWinVideoRewarded(bool win)
    {
        if (!win) return;
        if (EnsureSlot() is not { } slot) return;
        if (!slot.AddRewardCredit()) return;
        audioCtrl.PlayClip(audioCtrl.sndMenuCredit2);
        scene.Analytics().MoreCredit.AddVideoRewaredGot();
    }

    // ---- the offers' texts, the number written into each

    static string Plain(long n) => Numbers.Plain(n);

    static LocalText ThresholdText() => Texts.Of(TextId.CreditsOnlyWhenLess, SlotConf.minCreditToFreeAdd);

    static LocalText TakeText() => Texts.Of(TextId.CreditsTakeFree, SlotConf.freeCreditToAdd);

    static LocalText NextFreeText(long seconds) => Texts.Of(TextId.CreditsNextFree, Countdown(seconds));

    static LocalText VideoText() => Texts.Of(TextId.CreditsWatchVideo, SlotConf.rewardCreditToAdd);

    static readonly LocalText NoVideoText = Texts.Of(TextId.CreditsNoVideoAvailable);

    static LocalText BuyText(int pack) => Texts.Of(TextId.CreditsPack, pack);

    /// <summary>The wait for the free credits: minutes and seconds with two digits each ("00m59s"), with the
    /// whole hours in front from one hour on ("1h00m00s", "24h00m00s").</summary>
    public static string Countdown(long seconds)
    {
        var ms = ((seconds % 3600) / 60).ToString("00", CultureInfo.InvariantCulture) + "m"
            + (seconds % 60).ToString("00", CultureInfo.InvariantCulture) + "s";
        return seconds >= 3600 ? Plain(seconds / 3600) + "h" + ms : ms;
    }
}
