using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Rules;
using SlotBingo.Localisation;

namespace SlotBingo.Screen;

// The reel spin: the reels stop one by one, the winning lines are shown, the jackpot and the line prize are
// counted into the credit display, and a bonus raises the pipe. The rules paid everything before it starts.
public sealed partial class GameCtrl
{
    const float SpinStep = 0.05f;

    /// <summary>After the count, what the hand won stays in view until the next press: the whole amount paid, and
    /// the winning lines drawn with their numbers lit. A hand that won nothing shows the bet range as before.</summary>
    void ShowLastWin(long paid)
    {
        if (paid == 0)
        {
            SetBetMessage();
            return;
        }
        int mask = 0;
        for (int L = 0; L < slot.data.lines; L++)
            if (slot.result.line[L].hasPrize) mask |= 1 << L;
        lineCtrl.ShowWon(mask);
        pay.text = Numbers.Plain(paid);
        SetMessage(Texts.AllLanguages(TextId.GameHandPaid, paid), true);
    }

    bool SteadyCelebrations() => scene.Services.Get<Presentation.IDisplayComfort>()?.ReducedFlashing == true;
    const int LineFrames = 12;

    void StartSpin()
    {
        if (slot.data.state == SlotState.BONUS1)
            for (int k = 0; k < 15; k++)
                ball[k].image.sprite = ballAll[Math.Max(0, slot.data.balls[k] - 1)];

        SetMessage(Texts.AllLanguages(TextId.GameGoodLuck), true);
        pay.text = "";
        spinning = true;
        UpdateButtons();
        foreach (var s in spin) s.gameObject.SetActive(true);
        foreach (var b in ball) b.ResetBall();
        UpdateIcons();
        fastBreak = false;
        StartCoroutine(animeSpin());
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
            if (fastBreak)
            {
                foreach (var s in spin) s.gameObject.SetActive(false);
                break;
            }
            t++;
            if (t >= 999) break;
        }
        audioCtrl.Stop();
        if (fastBreak) audioCtrl.PlayClip(audioCtrl.sndBtnFastStop);
        fastBreak = false;

        // Phase 2: the winning lines, one at a time.
        var d = slot.data;
        for (int L = 0; L < d.lines; L++)
        {
            var line = slot.result.line[L];
            if (!line.hasPrize)
            {
                if (fastBreak) break;
                continue;
            }
            if (line.icon <= 8) audioCtrl.PlayClip(audioCtrl.sndPrize[line.icon]);
            int v = line.prizeValue * d.handBet;
            // Which line pays what: with several lines the amount is one line's, not the hand's.
            SetMessage(Texts.AllLanguages(TextId.GameLineWins, L + 1, v), true);
            lineCtrl.SetMask(1 << L);
            for (int k = 0; k < LineFrames; k++)
            {
                for (int c = 0; c < 5; c++)
                {
                    if ((line.iconMask & (1 << c)) == 0) continue;
                    int row = SlotConf.line[L, c];
                    int id = d.slot[c, row];
                    int n = iconAnimeSize[id];
                    // With reduced flashing a winning icon shows its lit frame instead of strobing through them.
                    int f = k + 1 < LineFrames && !SteadyCelebrations() ? (k + 1) % n : n - 1;
                    var cell = icon[c, row];
                    if (cell != null) cell.sprite = iconAll[id, f];
                }
                int w = 0;
                yield return Wait.Seconds(0.03f);
                while (!fastBreak && ++w < 3)
                    yield return Wait.Seconds(0.03f);
                if (fastBreak) goto linesDone;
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
            SetMessage("JACKPOT", true);
            jackpotWin.SetActive(true);
            scene.Analytics().Games.AddJackpotCount(firebaseGameName, 1);
            yield return Wait.Seconds(0.3f);
            StartCoroutine(ShowShareButton(0));
            int ic = d.handBet * 10;
            while (left > 0)
            {
                audioCtrl.PlayClip(audioCtrl.sndPay);
                long step = Math.Min(left, ic);
                left -= step;
                shown += step;
                jackpotText((int)left);
                credit.text = shown.ToString();
                yield return Wait.Seconds(0.02f);
                frames++;
                if (frames > 50 && frames % 10 == 0) ic += d.handBet * 10;
            }
            jackpotText(0);
            credit.text = shown.ToString();
            yield return Wait.Seconds(0.2f);
            jackpotWin.SetActive(false);
            UpdateDisplay(shown);
        }

        // Phase 4: the line prize, when no bonus opened (a bonus counts it with the card).
        if (d.state == SlotState.BET && d.slotPrize != 0)
        {
            int total = (int)d.slotPrize, left = total, ic = d.handBet;
            frames = 0;
            paying = true;
            SetTotalMessage(total, total);
            yield return Wait.Seconds(0.1f);
            while (left > 0)
            {
                audioCtrl.PlayClip(audioCtrl.sndPay);
                left = Math.Max(0, left - ic);
                UpdateDisplay((long)d.credit - left);
                SetTotalMessage(left, total);
                yield return Wait.Seconds(0.03f);
                if (fastBreak) break;
                frames++;
                if (frames > 50 && frames % 10 == 0) ic += d.handBet;
            }
            SetTotalMessage(0, total);
            UpdateDisplay();
            pay.text = Numbers.Plain(total); // the amount stays on its display after the count
            if (!fastBreak) yield return Wait.Seconds(0.1f);
            paying = false;
        }

        // Phase 5: the end, or the bonus entrance.
        bonusStage = d.state == SlotState.BONUS1;
        if (!bonusStage)
        {
            ShowLastWin(d.slotPrize + j);
            spinning = false;
            EndOfHand();
            yield break;
        }
        scene.Analytics().Games.AddBonusCount(firebaseGameName, "cofre");
        audioCtrl.PlayClip(audioCtrl.sndBonusIn);
        StartCoroutine(AnnounceBonus());
        safePos = -1;
        for (int k = 0; k < 15; k++)
        {
            bonusPipe.localPosition = new Vector3(0, pipeY + 3 * k, 0);
            yield return Wait.Seconds(0.03f);
        }
        safePos = NextSafe(4);
        chooseSafeMsg = true;
        spinning = false;
        UpdateButtons();
    }
}
