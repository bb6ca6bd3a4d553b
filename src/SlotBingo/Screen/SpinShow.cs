using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Platform;
using SlotBingo.Presentation;
using SlotBingo.Rules;
using SlotBingo.Table;

namespace SlotBingo.Screen;

/// <summary>The player asked the running sequence to hurry: play pressed during a spin or a count.</summary>
public sealed class HurryRequest
{
    public bool asked;
}

/// <summary>
/// The reel spin: the reels stop one by one, the winning lines are shown, the jackpot and the line prize are
/// counted into the credit display, and a bonus raises the pipe. The rules paid everything before it starts.
/// </summary>
public sealed class SpinShow
{
    const float SpinStep = 0.05f;
    const int LineFrames = 12;

    readonly Component host;
    readonly Func<Slot> rules;
    readonly AudioCtrl audioCtrl;
    readonly HelpCtrl helpCtrl;
    readonly TableView view;
    readonly ReelsView reels;
    readonly HurryRequest hurry;
    readonly LineCtrl lineCtrl;
    readonly Image[] spin;
    readonly Image[] spinAll;
    readonly SceneObject jackpotWin, bonusPipe;
    readonly string firebaseGameName;
    readonly int[] stopIncList = { 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 };
    readonly int[] stopStartList = { 30, 28, 26, 24, 22, 20, 17, 14, 11, 8 };
    int spinChangePass;
    float pipeY;
    bool spinning;
    bool paying;

    /// <summary>A hand without bonus has been shown to its end.</summary>
    public event Action? HandEnded;
    /// <summary>The hand opened the bonus: the pipe starts to rise (the bonus screen takes over).</summary>
    public event Action? BonusEntering;
    /// <summary>The pipe has risen: the bonus waits for the player's first safe.</summary>
    public event Action? BonusReady;
    /// <summary>A jackpot is being counted: its share button may show.</summary>
    public event Action? JackpotShown;

    public SpinShow(Component host, GameScreenParts parts, Func<Slot> rules, AudioCtrl audioCtrl, HelpCtrl helpCtrl,
        TableView view, ReelsView reels, HurryRequest hurry, string firebaseGameName)
    {
        this.host = host;
        this.rules = rules;
        this.audioCtrl = audioCtrl;
        this.helpCtrl = helpCtrl;
        this.view = view;
        this.reels = reels;
        this.hurry = hurry;
        this.firebaseGameName = firebaseGameName;
        lineCtrl = parts.lineCtrl;
        spin = parts.spin;
        spinAll = parts.spinAll;
        jackpotWin = parts.jackpotWin;
        bonusPipe = parts.bonusPipe;
    }

    Slot slot => rules();
    Scene scene => host.scene;

    /// <summary>A spin sequence runs (reels, lines, jackpot, line count, pipe).</summary>
    public bool IsSpinning => spinning;
    /// <summary>The line prize is being counted into the credit.</summary>
    public bool IsPaying => paying;

    public void Start()
    {
        foreach (var overlay in spin) overlay.gameObject.SetActive(false);
        pipeY = bonusPipe.localPosition.Y;
    }

    /// <summary>Puts the bonus pipe back to its resting place, before a hand.</summary>
    public void ParkPipe() => bonusPipe.localPosition = new Vector3(0, pipeY, 0);

    /// <summary>Puts the bonus pipe where it stands while the bonus waits for its safes.</summary>
    public void RaisePipe() => bonusPipe.localPosition = new Vector3(0, pipeY + 3 * 14, 0);

    /// <summary>After the count, what the hand won stays in view until the next press: the whole amount paid, and
    /// the winning lines drawn with their numbers lit. A hand that won nothing shows the bet range as before.</summary>
    void ShowLastWin(long paid)
    {
        if (paid > 0)
        {
            int mask = 0;
            for (int L = 0; L < slot.data.lines; L++)
                if (slot.result.line[L].hasPrize) mask |= 1 << L;
            lineCtrl.ShowWon(mask);
        }
        view.ShowLastPaid(paid);
    }

    bool SteadyCelebrations() => scene.Services.Get<IDisplayComfort>()?.ReducedFlashing == true;

    public void StartSpin()
    {
        view.SetMessage(Texts.Of(TextId.GameGoodLuck), true);
        view.ClearPay();
        spinning = true;
        view.UpdateButtons();
        foreach (var s in spin) s.gameObject.SetActive(true);
        reels.UpdateIcons(slot);
        hurry.asked = false;
        host.StartCoroutine(animeSpin());
    }

    IEnumerator<Wait> animeSpin()
    {
        // Phase 1: the reels.
        int stopInc = 5, stopStart = 20;
        int speed = helpCtrl.GetSpeed();
        if (speed is >= 0 and <= 9)
        {
            stopInc = stopIncList[speed];
            stopStart = stopStartList[speed];
        }
        spinChangePass += 3;
        audioCtrl.PlayLoop(audioCtrl.sndSpin);

        int stopAudio = 0, t = 0;
        while (true)
        {
            for (int c = 0; c < 5; c++)
            {
                if (t > stopStart + stopInc * c)
                {
                    if (c >= stopAudio)
                    {
                        stopAudio++;
                        audioCtrl.PlayClip(audioCtrl.sndStop);
                    }
                    spin[c].gameObject.SetActive(false);
                    if (c == 4) t = 1000;
                }
                else
                {
                    spin[c].sprite = spinAll[(4 * c + t + spinChangePass) % 20].sprite;
                }
            }
            yield return Wait.Seconds(SpinStep);
            if (hurry.asked)
            {
                foreach (var s in spin) s.gameObject.SetActive(false);
                break;
            }
            t++;
            if (t >= 999) break;
        }
        audioCtrl.Stop();
        if (hurry.asked) audioCtrl.PlayClip(audioCtrl.sndBtnFastStop);
        hurry.asked = false;

        // Phase 2: the winning lines, one at a time.
        var d = slot.data;
        for (int L = 0; L < d.lines; L++)
        {
            var line = slot.result.line[L];
            if (!line.hasPrize)
            {
                if (hurry.asked) break;
                continue;
            }
            if (line.icon <= 8) audioCtrl.PlayClip(audioCtrl.sndPrize[line.icon]);
            int v = line.prizeValue * d.handBet;
            // Which line pays what: with several lines the amount is one line's, not the hand's.
            view.SetMessage(Texts.Of(TextId.GameLineWins, L + 1, v), true);
            lineCtrl.SetMask(1 << L);
            for (int k = 0; k < LineFrames; k++)
            {
                for (int c = 0; c < 5; c++)
                {
                    if ((line.iconMask & (1 << c)) == 0) continue;
                    int row = SlotConf.line[L, c];
                    int id = d.slot[c, row];
                    int n = reels.Frames(id);
                    // With reduced flashing a winning icon shows its lit frame instead of strobing through them.
                    int f = k + 1 < LineFrames && !SteadyCelebrations() ? (k + 1) % n : n - 1;
                    reels.ShowFrame(c, row, id, f);
                }
                int w = 0;
                yield return Wait.Seconds(0.03f);
                while (!hurry.asked && ++w < 3)
                    yield return Wait.Seconds(0.03f);
                if (hurry.asked) goto linesDone;
            }
        }
    linesDone:
        lineCtrl.HideAllLines();
        int frames = 0;

        // Phase 3: the jackpot, counted whatever the player presses.
        uint j = slot.result.jackpot;
        if (j != 0)
        {
            long shown = Math.Max(0, (long)d.credit - j - d.slotPrize);
            long left = j;
            audioCtrl.PlayClip(audioCtrl.sndJackpotWin);
            view.SetMessage("JACKPOT", true);
            jackpotWin.SetActive(true);
            scene.Analytics().Games.AddJackpotCount(firebaseGameName, 1);
            yield return Wait.Seconds(0.3f);
            JackpotShown?.Invoke();
            int ic = d.handBet * 10;
            while (left > 0)
            {
                audioCtrl.PlayClip(audioCtrl.sndPay);
                long step = Math.Min(left, ic);
                left -= step;
                shown += step;
                view.jackpotText((int)left);
                view.ShowCredit(shown);
                yield return Wait.Seconds(0.02f);
                frames++;
                if (frames > 50 && frames % 10 == 0) ic += d.handBet * 10;
            }
            view.jackpotText(0);
            view.ShowCredit(shown);
            yield return Wait.Seconds(0.2f);
            jackpotWin.SetActive(false);
            view.ShowCounted((int)shown);
            view.ClearPaid();
        }

        // Phase 4: the line prize, when no bonus opened (a bonus counts it with the card).
        if (d.state == SlotState.BET && d.slotPrize != 0)
        {
            int total = (int)d.slotPrize, left = total, ic = d.handBet;
            frames = 0;
            paying = true;
            view.SetTotalMessage(total, total);
            yield return Wait.Seconds(0.1f);
            while (left > 0)
            {
                audioCtrl.PlayClip(audioCtrl.sndPay);
                left = Math.Max(0, left - ic);
                view.ShowCounted((int)d.credit - left);
                view.SetTotalMessage(left, total);
                yield return Wait.Seconds(0.03f);
                if (hurry.asked) break;
                frames++;
                if (frames > 50 && frames % 10 == 0) ic += d.handBet;
            }
            view.SetTotalMessage(0, total);
            view.ShowCounted(d.credit);
            view.ClearPaid();
            view.ShowPaid(total); // the amount stays on its display after the count
            if (!hurry.asked) yield return Wait.Seconds(0.1f);
            paying = false;
        }

        // Phase 5: the end, or the bonus entrance.
        if (d.state != SlotState.BONUS1)
        {
            ShowLastWin(d.slotPrize + j);
            spinning = false;
            HandEnded?.Invoke();
            yield break;
        }
        scene.Analytics().Games.AddBonusCount(firebaseGameName, "cofre");
        audioCtrl.PlayClip(audioCtrl.sndBonusIn);
        BonusEntering?.Invoke();
        for (int k = 0; k < 15; k++)
        {
            bonusPipe.localPosition = new Vector3(0, pipeY + 3 * k, 0);
            yield return Wait.Seconds(0.03f);
        }
        BonusReady?.Invoke();
        spinning = false;
        view.UpdateButtons();
    }
}
