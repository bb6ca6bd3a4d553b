using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Platform;
using SlotBingo.Presentation;
using SlotBingo.Rules;
using SlotBingo.Table;

namespace SlotBingo.Screen;

/// <summary>
/// The play screen's controller: five reels of three rows, the card beside them, the ball track below, the
/// displays, the message line and the row of buttons. It owns the one rules object, created with it, and is
/// the face the scene's buttons and the other screens call. Each job is a part that owns its state: the
/// presentation of the rules' state (<see cref="TableView"/>), the reel cells (<see cref="ReelsView"/>), the
/// spin (<see cref="SpinShow"/>), the safe bonus and the ball drop (<see cref="BonusShow"/>), the offers, the
/// interstitial countdown and sharing (<see cref="OfferShow"/>) and the payout simulator panel
/// (<see cref="SimulatorPanel"/>). They meet through the rules, a few events wired here, and the hurry request.
/// Its scene parts come by name from <see cref="GameScreen"/> (<see cref="Bind"/>); the rules' random source,
/// clock and store come from the scene's services.
/// </summary>
public sealed class GameCtrl : Component
{
    // Set in the scene: the other screens' components this one plays through.
    public AudioCtrl audioCtrl = null!;
    public HelpCtrl helpCtrl = null!;

    public MiniCtrl miniCtrl = null!;
    public LineCtrl lineCtrl = null!;
    public Text jackpotLabel = null!;
    public Text txtPaid = null!;

    /// <summary>Said before a simulator run: the run plays an engine of its own.</summary>
    public const string SimulatorNotice = SimulatorPanel.SimulatorNotice;

    readonly string firebaseGameName = "varlo";
    readonly HurryRequest hurry = new();
    Slot slot = null!;
    TableView view = null!;
    ReelsView reels = null!;
    SpinShow spinShow = null!;
    BonusShow bonus = null!;
    OfferShow offers = null!;
    SimulatorPanel simulatorPanel = null!;
    bool started;

    /// <summary>True while a panel the player reads lies over the table (the session statistics): a due
    /// interstitial waits until it is closed rather than cover it.</summary>
    public Func<bool>? interstitialHeld
    {
        get => offers.interstitialHeld;
        set => offers.interstitialHeld = value;
    }

    /// <summary>Raised after a hand was played and after a bonus paid its card, for observers that keep
    /// statistics (never for changing the game).</summary>
    public event Action<Slot, GameEvent>? Reported;

    /// <summary>The rules object is created with the controller, from the scene's services (a designer's tables among them, if any).</summary>
    public void CreateSlot(IRandomSource random, IClock clock, IPreferences preferences, SlotModel? model = null) =>
        slot = new Slot(random, clock, preferences, line => Log.Debug(line), model, line => Log.Warn(line));

    /// <summary>Keeps a record of every hand, free ball and top-up the rules make from now on.</summary>
    public void AttachHistory(IHandLog history) => slot.handLog = history;

    // Flags the menu, the tests and the key map read.
    public bool IsSpinning => spinShow.IsSpinning;
    public bool IsPaying => spinShow.IsPaying || bonus.IsPaying;
    public bool IsBalling => bonus.IsBalling;
    public bool IsOpening => bonus.IsOpening;
    public bool IsBonusStage => bonus.IsBonusStage;
    public bool IsAdInterWait => offers.IsAdInterWait;
    /// <summary>A rewarded video's offer covers the table, waiting for its answer.</summary>
    public bool IsOffering => offers.IsOffering;
    public bool IsFastBreak => hurry.asked;
    public int SelectedSafe => bonus.SelectedSafe;

    /// <summary>Takes the parts the builder made and sets up the jobs on them; called once, before the screen starts.</summary>
    public void Bind(GameScreenParts p)
    {
        (miniCtrl, lineCtrl, jackpotLabel, txtPaid) = (p.miniCtrl, p.lineCtrl, p.jackpotLabel, p.txtPaid);
        Func<Slot> rules = () => slot;
        view = new TableView(this, p, rules, () => spinShow.IsSpinning);
        reels = new ReelsView(p);
        spinShow = new SpinShow(this, p, rules, audioCtrl, helpCtrl, view, reels, hurry, firebaseGameName);
        bonus = new BonusShow(this, p, rules, audioCtrl, view, reels, hurry);
        offers = new OfferShow(this, p, rules, audioCtrl, firebaseGameName);
        // A designer's run needs a fresh seed, never a draw of the player's own random source.
        simulatorPanel = new SimulatorPanel(this, p, rules, () => unchecked((ulong)Random.Shared.NextInt64(long.MinValue, long.MaxValue)));

        spinShow.HandEnded += EndOfHand;
        spinShow.BonusEntering += bonus.Enter;
        spinShow.BonusReady += bonus.Ready;
        spinShow.JackpotShown += () => offers.ShowShare(0);
        bonus.BonusPaid += () => Reported?.Invoke(slot, GameEvent.BonusPaid);
        bonus.HandEnded += EndOfHand;
        bonus.FreeBallDue += () => offers.AskIntersRewarded(1);
        bonus.CardPrizeShown += () => offers.ShowShare(1);
        bonus.CardPrizeGone += offers.HideShare;
        offers.FreeBallEarned += FreeBallEarned;
        offers.CreditsEarned += () =>
        {
            view.ClearPaid();
            view.Refresh();
        };
    }

    public override void Start()
    {
        offers.Start();
        reels.Start(scene.Sprites);
        bonus.Start(scene.Sprites);
        spinShow.Start();

        GetSlot();
        reels.UpdateIcons(slot);

        miniCtrl.Init();
        miniCtrl.ResetCard(slot);
        view.Start();

        view.ClearPaid();
        view.Refresh();
        view.SetBetMessage();
        if (slot.data.state == SlotState.BONUS1) ResumeBonus();
        started = true;
        // The Spanish paid label keeps its full width: its box is wide enough for "PREMIO PAGADO", which
        // squeezed to half its width could not be read.
    }

    public override void Update(float dt) => bonus.Update(dt);

    // A bonus left waiting for its safes by the last run: the table as it stood, the safes still to open. The
    // credit shown leaves out the line prize, which is counted with the card at the end, as in any bonus.
    void ResumeBonus()
    {
        spinShow.RaisePipe();
        bonus.Resume();
        view.Refresh(creditShown: (long)slot.data.credit - slot.data.slotPrize);
        Log.Info("a bonus left waiting for its safes opens again");
    }

    /// <summary>The rules object, initialised on first use (the more-credits screen may come first).</summary>
    public Slot GetSlot()
    {
        slot?.tryInit();
        return slot!;
    }

    /// <summary>Whether the player may leave the screen: nothing is spinning, opening, dropping, counting or counting down.</summary>
    public bool CanButtonExit() => !(IsAdInterWait || IsOpening || IsBalling || IsSpinning || IsPaying);

    public void OnClickPlay()
    {
        if (IsAdInterWait || simulatorPanel.IsBusy) return;
        if (simulatorPanel.IsShown)
        {
            // The run takes the lines and bet the table shows: only with the table at rest.
            if (CanButtonExit() && !IsBonusStage && slot.CanChangeStake) simulatorPanel.simulatorRun();
            return;
        }
        if (IsSpinning || IsPaying)
        {
            hurry.asked = true;
            return;
        }
        if (IsBonusStage)
        {
            bonus.PickSelected();
            return;
        }
        if (IsOpening || IsBalling) return;

        miniCtrl.ResetCard(slot);
        bonus.ClearSafeOpen();
        lineCtrl.HideAllLines();

        if (offers.CreditOfferDue())
        {
            offers.AskIntersRewarded(0);
            return;
        }
        var ads = scene.Ads();
        if (ads.handsPlayedSinceInterstitial >= ads.GetHandsNeedToInterstitial() && offers.admobeInterFromPlay())
            return;

        if (slot.Play() != 0)
        {
            audioCtrl.PlayClip(audioCtrl.sndNoCredit);
            return;
        }
        if (ads.GetHandsNeedToInterstitial() == ads.handsPlayedSinceInterstitial + 5)
            ads.RequestInterstitial();
        ads.handsPlayedSinceInterstitial++;

        spinShow.ParkPipe();
        view.ShowCounted(slot.creditBefore);
        view.ClearPaid();
        scene.Analytics().Games.AddSpinCount(firebaseGameName);
        Reported?.Invoke(slot, GameEvent.HandPlayed);
        bonus.PrepareBalls();
        spinShow.StartSpin();
    }

    // The stake and the card: the rules decide whether a press changes them; the screen sounds the answer and shows the result.
    public void OnClickBet() => StakePressed(!PanelUp && slot.StepBet(), audioCtrl.sndBtnBet);

    /// <summary>The bet one step down (a key of the desktop), from 1 round to 10.</summary>
    public void OnClickBetDown() => StakePressed(!PanelUp && slot.StepBetDown(), audioCtrl.sndBtnBet);

    public void OnClickLine() => StakePressed(!PanelUp && slot.StepLines(), audioCtrl.sndBtnLine, flashLines: true);

    public void OnClickMax() => StakePressed(!PanelUp && slot.MaxBet(), audioCtrl.sndBtnBetMax, flashLines: true);

    public void OnClickCardNumber()
    {
        if (IsAdInterWait || IsSpinning) return;
        if (slot.data.state == SlotState.BONUS1)
        {
            // In the bonus the card button moves the selection to the next closed safe.
            if (IsBonusStage) bonus.SelectNext();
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
        view.Refresh();
    }

    /// <summary>The selection to the previous closed safe (a key of the desktop), under the card button's guards.</summary>
    public void OnClickPrevSafe()
    {
        if (IsSpinning || IsAdInterWait || !IsBonusStage || slot.data.state != SlotState.BONUS1) return;
        bonus.SelectPrevious();
    }

    /// <param name="idx">The reel cell pressed: row × 5 + reel.</param>
    public void OnClickIcon(int idx)
    {
        if (!IsBonusStage || IsOpening || IsBalling) return;
        // A tap on a closed safe selects and opens it in one step.
        if (bonus.SelectCell(idx)) OnClickPlay();
    }

    public void OnIntersRewardedYes() => offers.OnIntersRewardedYes();

    public void OnIntersRewardedNo() => offers.OnIntersRewardedNo();

    public void OnPrizeShareClick() => offers.OnPrizeShareClick();

    /// <summary>Where an in-app rating request's result is delivered: -1 no outcome, 0 success, else a failure.</summary>
    public void OnInAppReviewResult(int code) => offers.OnInAppReviewResult(code);

    /// <summary>The designer's key: shows or hides the payout simulator panel (a run goes on behind a hidden panel).</summary>
    public void ToggleSimulator() => simulatorPanel.Toggle();

    /// <summary>The engine of the simulator panel's last run, apart from the player's rules object; null before the first.</summary>
    public Slot? SimulatorEngine => simulatorPanel.Engine;

    // A countdown, an offer or a simulator run is on screen: the table's stake presses wait for it to go.
    bool PanelUp => IsAdInterWait || simulatorPanel.IsBusy || offers.IsOffering;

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
        view.ClearPaid();
        if (CanButtonExit() && !IsBonusStage) view.SetBetMessage();
        view.Refresh(flashLines);
    }

    // A press the rules (or a countdown on screen) refused: it changed nothing, and says so.
    void Refuse() => audioCtrl.PlayClip(audioCtrl.sndNoCredit);

    /// <summary>A new stake or card clears the last hand from the table: its marks and its safes' ball pictures.</summary>
    void ClearTable()
    {
        miniCtrl.ResetCard(slot);
        bonus.ClearSafeOpen();
    }

    /// <summary>The one refresh: shows what the rules hold now (see <see cref="TableView.Refresh"/>).</summary>
    public void Refresh(bool flashLines = false) => view.Refresh(flashLines);

    // The hand on the table has been shown to its end: the stake is free again.
    void EndOfHand()
    {
        slot.HandShown();
        view.Refresh();
    }

    // The ball belongs to the card it was offered for; a hand or a new card since then has no claim on it,
    // and drawing it there would pay that card's prize a second time.
    void FreeBallEarned(uint offeredForHand)
    {
        if (slot.data.hands == offeredForHand && !IsSpinning && !IsBalling && !IsOpening) bonus.GetFreeBall();
        else Log.Warn("free ball no longer due: the card it was offered for is gone");
    }

    /// <summary>
    /// Shows the credit again when the screen is shown after another screen changed it (free or video credits):
    /// only at rest or while the bonus waits for a safe, so a count on its way is never disturbed; before the
    /// screen's start it does nothing.
    /// </summary>
    public void RefreshDisplay()
    {
        if (!started || !CanButtonExit()) return;
        if (IsBonusStage)
        {
            // The bonus counts the line prize with its card, so until then the credit shown leaves it out.
            view.ShowCredit((long)slot.data.credit - slot.data.slotPrize);
            return;
        }
        view.ClearPaid();
        view.Refresh();
        view.SetBetMessage();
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
