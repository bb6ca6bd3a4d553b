using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Rules;
using SlotBingo.Table;
using SlotBingo.Localisation;

namespace SlotBingo.Screen;

// The safe bonus and the ball drop: the closed safes turn, the selected one blinks in its frame, an opened
// safe shows its balls, and the balls roll onto the track one by one, marking the card. The rules have
// already paid the card when the balls start rolling; the sequences only replay it.
public sealed partial class GameCtrl
{
    const int SafeIcon = 9, OpeningSafe = 10, SelectedSafeScale = 11;
    const float BallSpeed = 850;
    // A win animation's last frame stays this many more 0.1 s steps.
    const int WinAnimeHold = 6;

    /// <summary>Where the ball picture of reel k waits while its safe is closed.</summary>
    static Vector3 SafeBallsParking(int k) => new(1737, -427 - 10 * k, 0);

    // Pop of the ball picture over an opened safe: scale 1 - 0.1 s for each s in turn.
    static readonly int[] SafeBallsPop = { 5, 4, 3, 2, 1, 0, -1, -2, -1, 0, 1 };

    // How long the bonus banner stays over the reels when the bonus opens, unless a safe is opened first.
    const float BonusBannerTime = 2.4f;

    /// <summary>The banner that says the bonus has opened: shown while the pipe rises, gone when the first safe opens.</summary>
    IEnumerator<Wait> AnnounceBonus()
    {
        bonusBanner.SetActive(true);
        for (float t = 0; t < BonusBannerTime && bonusBanner.activeSelf; t += 0.1f)
            yield return Wait.Seconds(0.1f);
        bonusBanner.SetActive(false);
    }

    bool IsClosedSafe(int c) => slot.result.safeColumn[c] >= 0 && (slot.data.bonusOpen & (1 << c)) == 0;

    /// <summary>The next closed safe after reel <paramref name="pos"/>, wrapping round; the blink restarts.</summary>
    int NextSafe(int pos)
    {
        safeBlink = 0;
        safeTimer = 0;
        for (int i = 1; i <= 5; i++)
        {
            int c = ((pos + i) % 5 + 5) % 5;
            if (IsClosedSafe(c)) return c;
        }
        return pos;
    }

    /// <summary>The bonus screen's frame step: the prompt's blink, the closed safes turning, the selection frame.</summary>
    void UpdateSafeBonus(float dt)
    {
        safeTimer += dt;
        if (safeTimer > 0.3f + 0.3f * safeBlink)
        {
            safeTimer = 0;
            safeBlink = (safeBlink + 1) % 2;
            if (chooseSafeMsg)
                SetMessage(Texts.AllLanguages(TextId.GameChooseSafe), safeBlink == 1);
        }
        safeSpin += dt;

        // Every closed safe shows the same frame of the turning safe: 10 frames a second.
        int f = (int)(safeSpin * 10) % iconAnimeSize[SafeIcon];
        for (int c = 0; c < 5; c++)
        {
            if (!IsClosedSafe(c) || icon[c, slot.result.safeColumn[c]] is not { } cell) continue;
            if (c == safePos)
            {
                cell.sprite = safeSelection[safeBlink];
                SetCellScale(cell, SelectedSafeScale);
            }
            else
            {
                cell.sprite = iconAll[SafeIcon, f];
                SetCellScale(cell, SafeIcon);
            }
        }
    }

    void SetCellScale(Image cell, int scaleId) =>
        cell.gameObject.localScale = new Vector3(iconScale[scaleId].X, iconScale[scaleId].Y, 0);

    /// <summary>Opens the safe the rules have just picked: its animation, its balls, then the drop.</summary>
    void OpenSafe(int pos)
    {
        bonusBanner.SetActive(false);
        // The last safe ends the bonus: the rules have paid the card by now.
        if (slot.data.state == SlotState.BET)
            Reported?.Invoke(slot, GameEvent.BonusPaid);
        StartCoroutine(animeSafeOpen(pos, slot.data.safeBalls[pos]));
    }

    IEnumerator<Wait> animeSafeOpen(int x, int ballCount)
    {
        int y = slot.result.safeColumn[x];
        if (ballCount < 2 || ballCount > 5 || y < 0) yield break;
        openning = true;

        var cell = icon[x, y];
        for (int i = 0; i < iconAnimeSize[OpeningSafe]; i++)
        {
            if (cell != null)
            {
                cell.sprite = iconAll[OpeningSafe, i];
                SetCellScale(cell, OpeningSafe);
            }
            yield return Wait.Seconds(0.07f);
        }

        audioCtrl.PlayClip(audioCtrl.sndBallCount[ballCount - 2]);
        if (safeBalls[x] is { } picture)
        {
            picture.sprite = safeBallsSprites[ballCount - 2];
            if (cell != null) picture.gameObject.localPosition = cell.gameObject.localPosition;
            foreach (int s in SafeBallsPop)
            {
                float scale = 1 - 0.1f * s;
                picture.gameObject.localScale = new Vector3(scale, scale, 0);
                yield return Wait.Seconds(0.05f);
            }
        }
        else
        {
            for (int i = 0; i < SafeBallsPop.Length; i++) yield return Wait.Seconds(0.05f);
        }

        // Its first step sets balling before openning is cleared: a press never finds the bonus idle.
        StartCoroutine(animeDropBall(ballCount, 0));
        safePos = NextSafe(safePos);
        openning = false;
    }

    /// <summary>Parks the five ball pictures; their scale and picture stay as they are.</summary>
    void ClearSafeOpen()
    {
        for (int k = 0; k < 5; k++)
            if (safeBalls[k] is { } b) b.gameObject.localPosition = SafeBallsParking(k);
    }

    /// <summary>The free ball of the ball offer, once its video was watched: drawn by the rules, then rolled.</summary>
    void GetFreeBall()
    {
        int previous = (int)(slot.data.slotPrize + slot.data.bonusPrize);
        if (slot.PickFree() != 0)
        {
            Log.Warn("free ball no longer due: the card it was offered for is gone");
            return;
        }
        UpdateButtons();
        StartCoroutine(animeDropBall(1, previous));
    }

    /// <param name="count">New balls to roll: a safe's balls, or the one free ball.</param>
    /// <param name="lastPrize">What of the payout was counted before (the whole earlier payout before the free ball).</param>
    IEnumerator<Wait> animeDropBall(int count, int lastPrize)
    {
        var d = slot.data;
        BingoData? curr = null;
        int n = d.bingoData.ballCount;
        int start = n - count;
        chooseSafeMsg = false;
        SetMessage(Texts.AllLanguages(TextId.GameTotalBalls, n), true);
        balling = true;

        if (start >= 0)
        {
            var prev = slot.CardMask(start);
            for (int i = 0; i < count; i++)
            {
                int k = start + i;
                audioCtrl.PlayClip(audioCtrl.sndBall);
                ball[k].Init(bingoTrack, TableScene.QueueDistance(k), BallSpeed);

                curr = slot.CardMask(k + 1);
                miniCtrl.UpdateCard(curr);
                if (curr.prize > 0 && curr.prize != prev.prize)
                    miniCtrl.SetCardPrize(curr.prize * d.handBet);
                yield return Wait.Seconds(0.1f);

                int newLevels = curr.maskPrizeId & ~prev.maskPrizeId;
                for (int p = 0; p < 5; p++)
                {
                    if ((newLevels & (1 << p)) == 0) continue;
                    audioCtrl.PlayClip(audioCtrl.sndCardWin[p]);
                    int a = 4 - p;
                    int m = miniCtrl.GetWinAnimeSize(a);
                    var frames = miniCtrl.GetWinAnime();
                    if (m <= 0 || frames == null) continue;
                    for (int f = 0; f < m; f++)
                    {
                        miniCtrl.cardAnime.sprite = frames[a, f];
                        if (f == 0) miniCtrl.cardAnime.gameObject.SetActive(true);
                        yield return Wait.Seconds(0.1f);
                    }
                    for (int h = 0; h < WinAnimeHold; h++) yield return Wait.Seconds(0.1f);
                    miniCtrl.cardAnime.gameObject.SetActive(false);
                }
                prev = curr;
                yield return Wait.Seconds(0.23f);
            }
        }

        if (d.state != SlotState.BET)
        {
            // Closed safes remain: the bonus waits for the next one.
            chooseSafeMsg = true;
            balling = false;
            yield break;
        }

        audioCtrl.PlayClip(audioCtrl.sndBonusOut);
        fastBreak = false;
        int total = (int)(d.slotPrize + d.bonusPrize);
        int step = d.handBet;
        int counted = 0;
        int left = lastPrize == 0 ? total : Math.Max(0, total - lastPrize);
        paying = true;
        SetTotalMessage(left, total);
        yield return Wait.Seconds(0.1f);

        bool showShare = false;
        if (curr != null && curr.biggerPrizeId > 1)
        {
            StartCoroutine(ShowShareButton(1));
            showShare = true;
        }

        while (left > 0)
        {
            audioCtrl.PlayClip(audioCtrl.sndPay);
            left = Math.Max(0, left - step);
            UpdateDisplay((long)d.credit - left);
            SetTotalMessage(left, total);
            yield return Wait.Seconds(0.03f);
            if (fastBreak) break;
            counted++;
            if (counted > 50 && counted % 10 == 0) step += d.handBet;
        }
        paying = false;
        UpdateDisplay();

        if (!fastBreak)
        {
            // At rest the paid amount keeps the whole payout.
            SetTotalMessage(0, total);
            yield return Wait.Seconds(0.1f);
        }

        if (slot.CanPickFree() && scene.Ads().HasInterstitialRewarded())
            AskIntersRewarded(1);

        SetBetMessage();
        if (showShare) prizeShareObj.SetActive(false);
        balling = false;
        EndOfHand();
    }
}
