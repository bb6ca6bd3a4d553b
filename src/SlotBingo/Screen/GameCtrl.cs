using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Presentation;
using SlotBingo.Rules;
using SlotBingo.Table;
using SlotBingo.Localisation;

namespace SlotBingo.Screen;

/// <summary>
/// The play screen's controller: five reels of three rows, the card beside them, the ball track below, the
/// displays, the message line and the row of buttons. It owns the one rules object, created with it, turns
/// presses into rule operations and rule results into timed sequences: the spin (GameCtrl.Spin.cs), the ball
/// drop and the safe bonus (GameCtrl.Bonus.cs), the in-game offers and sharing (GameCtrl.Offers.cs).
/// Its scene parts come by name from <see cref="GameScreen"/> (<see cref="Bind"/>); the rules' random source,
/// clock and store come from the scene's services.
/// </summary>
public sealed partial class GameCtrl : Component
{
    // Set in the scene: the other screens' components this one plays through.
    public AudioCtrl audioCtrl = null!;
    public HelpCtrl helpCtrl = null!;

    // The screen's parts, bound by name (Bind).
    GameScreenParts parts = null!;
    public MiniCtrl miniCtrl = null!;
    public LineCtrl lineCtrl = null!;
    public Text jackpotLabel = null!;
    public Text txtPaid = null!;
    SceneObject bonusPipe = null!;
    SceneObject jackpotWin = null!;
    SceneObject bonusBanner = null!;
    Sprite?[] safeSelection = new Sprite?[2];
    SceneObject simulator = null!;
    SceneObject adInter = null!;
    Text adInterText = null!;
    SceneObject intersRewarededObj = null!;
    SceneObject prizeShareObj = null!;

    Image[] spin = new Image[5];
    BingoBall[] ball = new BingoBall[15];
    Image[] spinAll = new Image[20];
    Sprite?[] ballAll = new Sprite?[90];
    int spinChangePass;
    bool fastBreak;
    bool spinning;
    bool openning;
    bool balling;
    bool paying;
    readonly BingoTrack bingoTrack = new();
    readonly int[] iconAnimeSize = { 4, 4, 4, 4, 4, 4, 4, 4, 4, 19, 10 };
    readonly Sprite?[,] iconAll = new Sprite?[11, 19];
    readonly Image?[,] icon = new Image?[5, 3];
    readonly Vector2[] iconScale =
    {
        new(1f, 1f), new(1f, 1f), new(0.93f, 0.94f), new(1f, 1f), new(1f, 1f), new(1f, 1f), new(1f, 1f),
        new(1.08f, 1.10f), new(1.02f, 1.04f), new(0.87f, 0.81f), new(0.87f, 0.98f), new(1.0918f, 1.2402f),
    };
    Slot slot = null!;
    Text credit = null!;
    Text price = null!;
    Text bet = null!;
    Text pay = null!;
    Text jackpot = null!;
    Text msg = null!;
    readonly Button[] buttonList = new Button[7];
    readonly Text[] buttonText = new Text[5];
    bool bonusStage;
    int safePos;
    float pipeY;
    readonly Sprite?[] safeBallsSprites = new Sprite?[4];
    readonly Image?[] safeBalls = new Image?[5];
    bool chooseSafeMsg;
    int lastIntersRewarded;
    int intersRewardedEnable;
    bool alreadyAskForCredit;
    readonly string firebaseGameName = "varlo";
    readonly int[] stopIncList = { 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 };
    readonly int[] stopStartList = { 30, 28, 26, 24, 22, 20, 17, 14, 11, 8 };
    int safeBlink;
    float safeTimer;
    float safeSpin;
    bool adInterWait;
    // The line count the line icons show, so a refresh flashes the drawings only when it changes.
    int linesShown;
    float adWaitTime = 0.7f;
    int current_share_prize_id;

    /// <summary>True while a panel the player reads lies over the table (the session statistics): a due
    /// interstitial waits until it is closed rather than cover it.</summary>
    public Func<bool>? interstitialHeld;

    /// <summary>Raised after a hand was played and after a bonus paid its card, for observers that keep
    /// statistics (never for changing the game).</summary>
    public event Action<Slot, GameEvent>? Reported;

    /// <summary>The rules object is created with the controller, from the scene's services (a designer's tables among them, if any).</summary>
    public void CreateSlot(IRandomSource random, IClock clock, IPreferences preferences, SlotModel? model = null) =>
        slot = new Slot(random, clock, preferences, line => Log.Debug(line), model, line => Log.Warn(line));

    // Flags the menu, the tests and the key map read.
    public bool IsSpinning => spinning;
    public bool IsPaying => paying;
    public bool IsBalling => balling;
    public bool IsOpenning => openning;
    public bool IsBonusStage => bonusStage;
    public bool IsAdInterWait => adInterWait;
    public bool IsFastBreak => fastBreak;
    public int SelectedSafe => safePos;

    /// <summary>Takes the parts the builder made; called once, before the screen starts.</summary>
    public void Bind(GameScreenParts p)
    {
        parts = p;
        (miniCtrl, lineCtrl, jackpotLabel, txtPaid) = (p.miniCtrl, p.lineCtrl, p.jackpotLabel, p.txtPaid);
        (bonusPipe, jackpotWin, bonusBanner, safeSelection) = (p.bonusPipe, p.jackpotWin, p.bonusBanner, p.safeSelection);
        (simulator, adInter, adInterText, intersRewarededObj, prizeShareObj) = (p.simulator, p.adInter, p.adInterText, p.intersRewarededObj, p.prizeShareObj);
        (spin, spinAll, ball) = (p.spin, p.spinAll, p.balls);
        (credit, price, bet, pay, jackpot, msg) = (p.credit, p.price, p.bet, p.pay, p.jackpot, p.msg);
        for (int k = 0; k < buttonList.Length; k++) buttonList[k] = p.buttons[k];
        for (int k = 0; k < buttonText.Length; k++) buttonText[k] = p.buttonLabels[k];
        for (int c = 0; c < 5; c++)
            for (int r = 0; r < 3; r++)
                icon[c, r] = p.cells[c, r];
        for (int k = 0; k < 5; k++)
        {
            safeBalls[k] = p.safeBalls[k];
            // The first four pictures hold the pictures of 2 to 5 balls.
            if (k < 4) safeBallsSprites[k] = p.safeBalls[k].sprite;
        }
    }

    public override void Start()
    {
        intersRewarededObj.SetActive(false);
        adInter.SetActive(false);
        prizeShareObj.SetActive(false);

        LoadBalls();
        LoadIcons();

        foreach (var overlay in spin) overlay.gameObject.SetActive(false);
        foreach (var cell in icon) if (cell != null) cell.color = Rgba.White;

        GetSlot();

        pipeY = bonusPipe.localPosition.Y;
        TableScene.AddGameTrack(bingoTrack);

        UpdateIcons();

        miniCtrl.Init();
        miniCtrl.ResetCard(slot);
        // The line icons start showing twenty lines, as the rules do.
        linesShown = slot.data.lines;

        UpdateDisplay();
        Refresh();
        SetBetMessage();
        // The Spanish paid label keeps its full width: its box is wide enough for "PREMIO PAGADO", which
        // squeezed to half its width could not be read.
    }

    public override void Update(float dt)
    {
        if (bonusStage)
            UpdateSafeBonus(dt);
    }

    /// <summary>The rules object, initialised on first use (the more-credits screen may come first).</summary>
    public Slot GetSlot()
    {
        slot?.tryInit();
        return slot!;
    }

    /// <summary>Whether the player may leave the screen: nothing is spinning, opening, dropping, counting or counting down.</summary>
    public bool CanButtonExit() => !(adInterWait || openning || balling || spinning || paying);

    public void OnClickPlay()
    {
        if (adInterWait || simulatorBusy) return;
        if (simulator.activeSelf)
        {
            // The simulator plays on the player's own rules object: only with the table at rest.
            if (CanButtonExit() && !bonusStage && slot.CanChangeStake) simulatorRun();
            return;
        }
        if (spinning || paying)
        {
            fastBreak = true;
            return;
        }
        if (bonusStage)
        {
            if (openning || balling) return;
            if (slot.PickSafe(safePos) != 0) return;
            audioCtrl.PlayClip(audioCtrl.sndOpenChest);
            OpenSafe(safePos);
            bonusStage = slot.data.state == SlotState.BONUS1;
            UpdateButtons();
            return;
        }
        if (openning || balling) return;

        miniCtrl.ResetCard(slot);
        ClearSafeOpen();
        lineCtrl.HideAllLines();

        if (slot.data.credit < SlotConf.minCreditToAsk && !alreadyAskForCredit && scene.Ads().HasInterstitialRewarded())
        {
            AskIntersRewarded(0);
            return;
        }
        if (scene.Ads().handsPlayedSinceInterstitial >= scene.Ads().GetHandsNeedToInterstitial() && admobeInterFromPlay())
            return;

        if (slot.Play() != 0)
        {
            audioCtrl.PlayClip(audioCtrl.sndNoCredit);
            return;
        }
        if (scene.Ads().GetHandsNeedToInterstitial() == scene.Ads().handsPlayedSinceInterstitial + 5)
            scene.Ads().RequestInterstitial();
        scene.Ads().handsPlayedSinceInterstitial++;

        bonusPipe.localPosition = new Vector3(0, pipeY, 0);
        UpdateDisplay(slot.creditBefore);
        scene.Analytics().Games.AddSpinCount(firebaseGameName);
        Reported?.Invoke(slot, GameEvent.HandPlayed);
        StartSpin();
    }

    // The stake and the card: the rules decide whether a press changes them; the screen sounds the answer and shows the result.
    public void OnClickBet() => StakePressed(!PanelUp && slot.StepBet(), audioCtrl.sndBtnBet);

    /// <summary>The bet one step down (a key of the desktop), from 1 round to 10.</summary>
    public void OnClickBetDown() => StakePressed(!PanelUp && slot.StepBetDown(), audioCtrl.sndBtnBet);

    public void OnClickLine() => StakePressed(!PanelUp && slot.StepLines(), audioCtrl.sndBtnLine, flashLines: true);

    public void OnClickMax() => StakePressed(!PanelUp && slot.MaxBet(), audioCtrl.sndBtnBetMax, flashLines: true);

    public void OnClickCardNumber()
    {
        if (adInterWait || spinning) return;
        if (slot.data.state == SlotState.BONUS1)
        {
            // In the bonus the card button moves the selection to the next closed safe.
            if (!bonusStage) return;
            audioCtrl.PlayClip(audioCtrl.sndChangeCard);
            safePos = NextSafe(safePos);
            return;
        }
        if (PanelUp || !slot.NewCard())
        {
            // With fewer than twenty lines the card cannot change and says nothing; a fixed stake is refused aloud.
            if (!slot.CanChangeStake || PanelUp) Refuse();
            return;
        }
        audioCtrl.PlayClip(audioCtrl.sndChangeCard);
        ClearTable();
        Refresh();
    }

    /// <summary>The selection to the previous closed safe (a key of the desktop), under the card button's guards.</summary>
    public void OnClickPrevSafe()
    {
        if (spinning || adInterWait || !bonusStage || slot.data.state != SlotState.BONUS1) return;
        audioCtrl.PlayClip(audioCtrl.sndChangeCard);
        // The previous closed safe is the last one found going forwards before coming back to the selection.
        int prev = safePos;
        for (int i = 1; i < 5; i++)
        {
            int c = ((safePos + i) % 5 + 5) % 5;
            if (IsClosedSafe(c)) prev = c;
        }
        safeBlink = 0;
        safeTimer = 0;
        safePos = prev;
    }

    // A countdown, an offer or a simulator run is on screen: the table's stake presses wait for it to go.
    bool PanelUp => adInterWait || simulatorBusy || offerRun is { IsFinished: false };

    void StakePressed(bool done, SoundClip? cue, bool flashLines = false)
    {
        if (!done)
        {
            Refuse();
            return;
        }
        audioCtrl.PlayClip(cue);
        ClearTable();
        // The last hand's paid amount and message belong to the old stake. At rest the line gets the resting
        // message back rather than stand empty; while balls still drop after the last safe it is emptied.
        pay.text = "";
        if (CanButtonExit() && !bonusStage) SetBetMessage();
        else msg.text = "";
        Refresh(flashLines);
    }

    // A press the rules (or a countdown on screen) refused: it changed nothing, and says so.
    void Refuse() => audioCtrl.PlayClip(audioCtrl.sndNoCredit);

    /// <summary>A new stake or card clears the last hand from the table: its marks and its safes' ball pictures.</summary>
    void ClearTable()
    {
        miniCtrl.ResetCard(slot);
        ClearSafeOpen();
    }

    /// <summary>
    /// The one refresh: shows what the rules hold now. Credit, total bet, bet and jackpot with whether it can be
    /// won; the card's prize values at the bet the card pays at (the hand's while it is being shown); the line
    /// icons; which buttons the rules accept now. The paid amount and the message are left to the sequences.
    /// </summary>
    public void Refresh(bool flashLines = false)
    {
        var d = slot.data;
        credit.text = d.credit.ToString();
        price.text = (d.lines * d.bet).ToString();
        bet.text = d.bet.ToString();
        jackpotText((int)d.jackpot1 / 100);
        UpdateJackOpen();
        miniCtrl.UpdateValues(CardBet);
        if (flashLines || linesShown != d.lines)
        {
            lineCtrl.SetBet(d.lines);
            linesShown = d.lines;
        }
        UpdateButtons();
    }

    // The card shows the hand's prizes until the hand has been shown, the next hand's after.
    int CardBet => slot.CanChangeStake ? slot.data.bet : slot.data.handBet;

    // The hand on the table has been shown to its end: the stake is free again.
    void EndOfHand()
    {
        slot.HandShown();
        Refresh();
    }

    /// <summary>
    /// Shows the credit again when the screen is shown after another screen changed it (free or video credits):
    /// only at rest, so a count or a bonus on its way is never disturbed; before the screen's start it does nothing.
    /// </summary>
    public void RefreshDisplay()
    {
        if (credit == null || !CanButtonExit() || bonusStage) return;
        UpdateDisplay();
        Refresh();
        SetBetMessage();
    }

    /// <param name="idx">The reel cell pressed: row × 5 + reel.</param>
    public void OnClickIcon(int idx)
    {
        if (!bonusStage || openning || balling) return;
        int reel = idx % 5, row = idx / 5;
        if (slot.result.safeColumn[reel] == row && (slot.data.bonusOpen & (1 << reel)) == 0)
        {
            safePos = reel;
            OnClickPlay();
        }
    }

    public void UpdateButtons()
    {
        int lang = scene.Language().GetLanguageId();
        bool stopShown = false;
        if (spinning)
        {
            buttonText[3].text = Texts.Get(TextId.GameChangeCard, lang);
            buttonText[4].text = Texts.Get(TextId.GameStop, lang);
            SetBetButtons(false);
            SetPressable(3, false);
            stopShown = true;
        }
        else if (slot.data.state == SlotState.BET)
        {
            buttonText[3].text = Texts.Get(TextId.GameChangeCard, lang);
            buttonText[4].text = Texts.Get(TextId.GamePlay, lang);
            // Shown as the rules will answer: disabled while the last hand's balls drop and its prize is counted.
            SetBetButtons(slot.CanChangeStake);
            SetPressable(3, slot.CanChangeStake && slot.data.lines == SlotConf.LineMax);
        }
        else if (slot.data.state == SlotState.BONUS1)
        {
            buttonText[3].text = Texts.Get(TextId.GameChangeGlobe, lang);
            buttonText[4].text = Texts.Get(TextId.GameTakeBalls, lang);
            SetBetButtons(false);
            SetPressable(3, true);
        }
        buttonText[4].gameObject.localScale = new Vector3(stopShown && lang == 2 ? 0.8f : 1f, 1, 1);
    }

    void SetBetButtons(bool on)
    {
        for (int i = 0; i < 3; i++) SetPressable(i, on);
    }

    static readonly Rgba disabledFace = new(0.45f, 0.45f, 0.5f, 1f);

    // A button the rules would refuse is drawn dimmed, face and label, so it does not look pressable.
    void SetPressable(int i, bool on)
    {
        var button = buttonList[i];
        button.interactable = on;
        if (button.gameObject.GetComponent<Image>() is { } face) face.color = on ? Rgba.White : disabledFace;
        var label = buttonText[i];
        label.color = label.color.WithAlpha(on ? 1f : 0.5f);
    }

    public void UpdateDisplay() => UpdateDisplay(slot.data.credit);

    /// <param name="cred">The credit to show: wide enough for any credit, and for one that is still being counted up.</param>
    public void UpdateDisplay(long cred)
    {
        credit.text = cred.ToString();
        price.text = (slot.data.lines * slot.data.bet).ToString();
        bet.text = slot.data.bet.ToString();
        pay.text = "";
        msg.text = "";
        jackpotText((int)slot.data.jackpot1 / 100);
    }

    /// <param name="value">The pool in whole credits, shown as the credits a jackpot would pay now, written as
    /// the credit beside it is (a sum with decimals read as another unit than the credits it pays).</param>
    public void jackpotText(int value) => jackpot.text = Numbers.Plain(Math.Max(0, value));

    public void UpdateJackOpen()
    {
        bool open = slot.data.lines == 20;
        jackpotLabel.color = new Rgba(0.90588236f, 0.80784315f, 0.08235294f, open ? 1f : 0.5f);
        jackpot.color = new Rgba(1f, 0.7921569f, 0f, open ? 1f : 0.3f);
    }

    public void SetMessage(string txt, bool yellow)
    {
        msg.text = TextLang.TranslateText(txt, scene.Language().GetLanguageId());
        msg.color = yellow ? new Rgba(1, 1, 0, 1) : new Rgba(1, 0.5f, 0, 1);
    }

    public void SetBetMessage() =>
        SetMessage(Texts.AllLanguages(TextId.GameBetRange), true);

    /// <param name="prize">What is still to be counted.</param>
    /// <param name="paidValue">The whole payout.</param>
    public void SetTotalMessage(int prize, int paidValue)
    {
        pay.text = paidValue != 0 ? Numbers.Plain(paidValue - prize) : "";
        SetMessage(Texts.AllLanguages(TextId.GameTotalValue, prize), true);
    }

    void LoadBalls()
    {
        for (int n = 1; n <= 90; n++)
            ballAll[n - 1] = scene.Sprites.Load(n.ToString("00"));
    }

    void LoadIcons()
    {
        for (int id = 0; id < iconAnimeSize.Length; id++)
        {
            var sheet = scene.Sprites.LoadAll("ic" + id);
            for (int f = 0; f < 19; f++)
                iconAll[id, f] = f < sheet.Length ? sheet[f] : null;
        }
    }

    /// <summary>Draws the fifteen reel cells at rest from the rules' screen.</summary>
    public void UpdateIcons()
    {
        for (int c = 0; c < 5; c++)
            for (int r = 0; r < 3; r++)
            {
                int id = slot.data.slot[c, r];
                var cell = icon[c, r];
                if (cell == null) continue;
                cell.gameObject.localScale = new Vector3(iconScale[id].X, iconScale[id].Y, 0);
                cell.sprite = iconAll[id, 0];
            }
    }
}

/// <summary>What <see cref="GameCtrl.Reported"/> tells.</summary>
public enum GameEvent
{
    /// <summary>A hand was played: the rules hold its screen, result and credits.</summary>
    HandPlayed,

    /// <summary>The last safe of a bonus was opened: the card prize is in the rules' data.</summary>
    BonusPaid,
}
