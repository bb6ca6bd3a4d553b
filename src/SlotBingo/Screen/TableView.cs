using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;
using SlotBingo.Rules;
using SlotBingo.Table;

namespace SlotBingo.Screen;

/// <summary>
/// The game screen's presentation of the rules' state: the displays of credit, total bet, bet, paid amount
/// and jackpot, the message line, the buttons' labels and whether they can be pressed, the card's prize values
/// and the line icons. It decides nothing: it shows what the rules hold, through <see cref="Refresh"/>.
/// </summary>
public sealed class TableView
{
    static readonly Rgba disabledFace = new(0.45f, 0.45f, 0.5f, 1f);

    readonly Component host;
    readonly Func<Slot> rules;
    readonly Func<bool> spinning;
    readonly Text credit, price, bet, pay, jackpot, msg, jackpotLabel;
    readonly Button[] buttonList;
    readonly Text[] buttonText;
    readonly MiniCtrl miniCtrl;
    readonly LineCtrl lineCtrl;
    // The line count the line icons show, so a refresh flashes the drawings only when it changes.
    int linesShown;

    /// <param name="spinning">Whether the reels are turning: every stake button is refused then and the play button says stop.</param>
    public TableView(Component host, GameScreenParts parts, Func<Slot> rules, Func<bool> spinning)
    {
        this.host = host;
        this.rules = rules;
        this.spinning = spinning;
        (credit, price, bet, pay, jackpot, msg) = (parts.credit, parts.price, parts.bet, parts.pay, parts.jackpot, parts.msg);
        jackpotLabel = parts.jackpotLabel;
        buttonList = parts.buttons;
        buttonText = parts.buttonLabels;
        miniCtrl = parts.miniCtrl;
        lineCtrl = parts.lineCtrl;
    }

    Slot slot => rules();
    // The scene is the component's once it is in one; the language is read when a text is set.
    Scene scene => host.scene;

    /// <summary>The line icons start showing the rules' lines (twenty).</summary>
    public void Start() => linesShown = slot.data.lines;

    /// <summary>
    /// The one refresh: shows what the rules hold now. Credit, total bet, bet and jackpot with whether it can be
    /// won; the card's prize values at the bet the card pays at (the hand's while it is being shown); the line
    /// icons; which buttons the rules accept now. The paid amount and the message are left to the sequences.
    /// </summary>
    /// <param name="flashLines">Shows the line icons again even when the lines did not change.</param>
    /// <param name="creditShown">The credit to show while a prize the rules paid is still to be counted into it; the rules' credit when null.</param>
    public void Refresh(bool flashLines = false, long? creditShown = null)
    {
        var d = slot.data;
        ShowCounted(creditShown ?? d.credit);
        UpdateJackOpen();
        miniCtrl.UpdateValues(CardBet);
        if (flashLines || linesShown != d.lines)
        {
            lineCtrl.SetBet(d.lines);
            linesShown = d.lines;
        }
        UpdateButtons();
    }

    /// <summary>The bet the card's prizes are shown at: the hand's until the hand has been shown, the next hand's after.</summary>
    public int CardBet => slot.CanChangeStake ? slot.data.bet : slot.data.handBet;

    /// <summary>Empties the paid amount and the message line.</summary>
    public void ClearPaid()
    {
        pay.text = "";
        ClearMessage();
    }

    /// <summary>Shows <paramref name="paid"/> as the amount paid, which stays until the next press.</summary>
    public void ShowPaid(long paid) => ShowNumber(pay, paid, ref payShown);

    /// <summary>Empties the paid amount only.</summary>
    public void ClearPay() => pay.text = "";

    /// <summary>Shows <paramref name="value"/> in the credit display as it is counted up.</summary>
    public void ShowCredit(long value) => ShowNumber(credit, value, ref creditShown);

    // A count sets its displays every step, most of them to the number they show already: a number is written
    // out only when it changed, or when the display no longer shows the words written for it.
    (long value, string? text) creditShown, priceShown, betShown, jackpotShown, payShown;

    static void ShowNumber(Text display, long value, ref (long value, string? text) shown)
    {
        if (shown.text != null && shown.value == value && display.source == null && ReferenceEquals(display.text, shown.text)) return;
        shown = (value, Numbers.Plain(value));
        display.text = shown.text;
    }

    public void UpdateButtons()
    {
        if (spinning())
        {
            buttonText[3].source = Texts.Of(TextId.GameChangeCard);
            buttonText[4].source = Texts.Of(TextId.GameStop);
            SetBetButtons(false);
            SetPressable(3, false);
        }
        else if (slot.data.state == SlotState.BET)
        {
            buttonText[3].source = Texts.Of(TextId.GameChangeCard);
            buttonText[4].source = Texts.Of(TextId.GamePlay);
            // Shown as the rules will answer: disabled while the last hand's balls drop and its prize is counted.
            SetBetButtons(slot.CanChangeStake);
            SetPressable(3, slot.CanChangeStake && slot.data.lines == SlotConf.LineMax);
        }
        else if (slot.data.state == SlotState.BONUS1)
        {
            buttonText[3].source = Texts.Of(TextId.GameChangeGlobe);
            buttonText[4].source = Texts.Of(TextId.GameTakeBalls);
            SetBetButtons(false);
            SetPressable(3, true);
        }
    }

    void SetBetButtons(bool on)
    {
        for (int i = 0; i < 3; i++) SetPressable(i, on);
    }

    // A button the rules would refuse is drawn dimmed, face and label, so it does not look pressable.
    void SetPressable(int i, bool on)
    {
        var button = buttonList[i];
        button.interactable = on;
        if (button.gameObject.GetComponent<Image>() is { } face) face.color = on ? Rgba.White : disabledFace;
        var label = buttonText[i];
        label.color = label.color.WithAlpha(on ? 1f : 0.5f);
    }

    /// <summary>What a count shows each step: the credit as counted so far, the stake, and the pool as the
    /// rules hold it. The paid amount and the message are the count's own.</summary>
    /// <param name="cred">The credit to show: wide enough for any credit, and for one that is still being counted up.</param>
    public void ShowCounted(long cred)
    {
        ShowNumber(credit, cred, ref creditShown);
        ShowNumber(price, slot.data.lines * slot.data.bet, ref priceShown);
        ShowNumber(bet, slot.data.bet, ref betShown);
        jackpotText((int)slot.data.jackpot1 / 100);
    }

    /// <param name="value">The pool in whole credits, shown as the credits a jackpot would pay now, written as
    /// the credit beside it is (a sum with decimals read as another unit than the credits it pays).</param>
    public void jackpotText(int value) => ShowNumber(jackpot, Math.Max(0, value), ref jackpotShown);

    public void UpdateJackOpen()
    {
        bool open = slot.data.lines == 20;
        jackpotLabel.color = new Rgba(0.90588236f, 0.80784315f, 0.08235294f, open ? 1f : 0.5f);
        jackpot.color = new Rgba(1f, 0.7921569f, 0f, open ? 1f : 0.3f);
    }

    void ClearMessage() => msg.text = "";

    public void SetMessage(LocalText txt, bool yellow)
    {
        msg.source = txt;
        msg.color = yellow ? new Rgba(1, 1, 0, 1) : new Rgba(1, 0.5f, 0, 1);
    }

    public void SetBetMessage() => SetMessage(Texts.Of(TextId.GameBetRange), true);

    /// <summary>After a hand's count: what it paid on the paid display and the message line until the next press,
    /// or the bet range when it paid nothing.</summary>
    public void ShowLastPaid(long paid)
    {
        if (paid == 0)
        {
            SetBetMessage();
            return;
        }
        ShowPaid(paid);
        SetMessage(Texts.Of(TextId.GameHandPaid, paid), true);
    }

    /// <summary>During a count: the paid display counts up while the message keeps the hand's whole payout, so
    /// the two never read as different totals.</summary>
    /// <param name="prize">What is still to be counted.</param>
    /// <param name="paidValue">The whole payout.</param>
    public void SetTotalMessage(int prize, int paidValue)
    {
        if (paidValue != 0) ShowNumber(pay, paidValue - prize, ref payShown);
        else pay.text = "";
        // The whole payout stays the same through the count: its message is made once, while it is shown.
        if (totalMessage is not { } shown || shown.paid != paidValue || !ReferenceEquals(msg.source, shown.text))
        {
            totalMessage = (paidValue, Texts.Of(TextId.GameTotalValue, paidValue));
            shown = totalMessage.Value;
        }
        SetMessage(shown.text, true);
    }

    (int paid, LocalText text)? totalMessage;
}
