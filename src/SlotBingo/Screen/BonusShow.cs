using System.Globalization;
using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;
using SlotBingo.Rules;
using SlotBingo.Table;

namespace SlotBingo.Screen;

/// <summary>
/// The safe bonus and the ball drop: the closed safes turn, the selected one blinks in its frame, an opened
/// safe shows its balls, and the balls roll onto the track one by one, marking the card. The rules have
/// already paid the card when the balls start rolling; the sequences only replay it.
/// </summary>
public sealed class BonusShow
{
    const float BallSpeed = 850;
    // A win animation's last frame stays this many more 0.1 s steps.
    const int WinAnimeHold = 6;
    // How long the bonus banner stays over the reels when the bonus opens, unless a safe is opened first.
    const float BonusBannerTime = 2.4f;

    /// <summary>Where the ball picture of reel k waits while its safe is closed.</summary>
    internal static Vector3 SafeBallsParking(int k) => new(1737, -427 - 10 * k, 0);

    // Pop of the ball picture over an opened safe: scale 1 - 0.1 s for each s in turn.
    static readonly int[] SafeBallsPop = { 5, 4, 3, 2, 1, 0, -1, -2, -1, 0, 1 };

    readonly Component host;
    readonly Func<Slot> rules;
    readonly AudioCtrl audioCtrl;
    readonly TableView view;
    readonly ReelsView reels;
    readonly HurryRequest hurry;
    readonly MiniCtrl miniCtrl;
    readonly BingoBall[] ball;
    readonly Sprite?[] ballAll = new Sprite?[90];
    readonly BingoTrack bingoTrack = new();
    readonly Sprite?[] safeSelection;
    readonly Sprite?[] safeBallsSprites = new Sprite?[4];
    readonly Image?[] safeBalls = new Image?[5];
    readonly SceneObject bonusBanner;
    bool bonusStage;
    bool openning;
    bool balling;
    bool paying;
    bool chooseSafeMsg;
    int safePos;
    int safeBlink;
    float safeTimer;
    float safeSpin;

    /// <summary>The last safe was opened: the rules have paid the card.</summary>
    public event Action? BonusPaid;
    /// <summary>The drop and its count are over (the bonus's last balls, or the free ball): the hand has been shown.</summary>
    public event Action? HandEnded;
    /// <summary>The card ended one ball short of a big pattern: the free-ball offer may be made.</summary>
    public event Action? FreeBallDue;
    /// <summary>The card won two rows or better: its share button may show (a run to hide at the end of the drop).</summary>
    public event Action? CardPrizeShown;
    /// <summary>The drop ended: a share button it showed goes with it.</summary>
    public event Action? CardPrizeGone;

    public BonusShow(Component host, GameScreenParts parts, Func<Slot> rules, AudioCtrl audioCtrl, TableView view, ReelsView reels, HurryRequest hurry)
    {
        this.host = host;
        this.rules = rules;
        this.audioCtrl = audioCtrl;
        this.view = view;
        this.reels = reels;
        this.hurry = hurry;
        miniCtrl = parts.miniCtrl;
        ball = parts.balls;
        safeSelection = parts.safeSelection;
        bonusBanner = parts.bonusBanner;
        for (int k = 0; k < 5; k++)
        {
            safeBalls[k] = parts.safeBalls[k];
            // The first four pictures hold the pictures of 2 to 5 balls.
            if (k < 4) safeBallsSprites[k] = parts.safeBalls[k].sprite;
        }
    }

    Slot slot => rules();

    /// <summary>The bonus waits for the player's safes (from the pipe until the last safe is picked).</summary>
    public bool IsBonusStage => bonusStage;
    public bool IsOpening => openning;
    public bool IsBalling => balling;
    /// <summary>The card prize is being counted into the credit.</summary>
    public bool IsPaying => paying;
    public int SelectedSafe => safePos;

    public void Start(SpriteLibrary sprites)
    {
        for (int n = 1; n <= 90; n++)
            ballAll[n - 1] = sprites.Load(n.ToString("00", CultureInfo.InvariantCulture));
        TableScene.AddGameTrack(bingoTrack);
    }

    public void Update(float dt)
    {
        if (bonusStage)
            UpdateSafeBonus(dt);
    }

    /// <summary>Before a spin: the balls back in the pipe, with the numbers of a bonus the hand opened.</summary>
    public void PrepareBalls()
    {
        if (slot.data.state == SlotState.BONUS1)
            for (int k = 0; k < 15; k++)
                ball[k].image.sprite = ballAll[Math.Max(0, slot.data.balls[k] - 1)];
        foreach (var b in ball) b.ResetBall();
    }

    /// <summary>The pipe starts to rise: the bonus screen takes over, no safe selected yet, the bonus announced.</summary>
    public void Enter()
    {
        bonusStage = true;
        safePos = -1;
        host.StartCoroutine(AnnounceBonus());
    }

    /// <summary>
    /// A bonus that a previous run left waiting for its safes, as the rules opened it again: the balls of the safes
    /// already opened stand in the queue and mark the card, their safes show their balls, and the bonus waits for
    /// the next safe as it did.
    /// </summary>
    public void Resume()
    {
        var d = slot.data;
        PrepareBalls();
        int drawn = d.bingoData.ballCount;
        for (int k = 0; k < drawn; k++)
        {
            ball[k].Init(bingoTrack, TableScene.QueueDistance(k), BallSpeed);
            ball[k].Move(ball[k].distanceEnd);
            ball[k].gameObject.localAngle = 0;
        }
        for (int c = 0; c < 5; c++)
        {
            int row = slot.result.safeColumn[c];
            if ((d.bonusOpen & (1 << c)) == 0 || row < 0 || safeBalls[c] is not { } picture) continue;
            picture.sprite = safeBallsSprites[Math.Clamp(d.safeBalls[c] - 2, 0, 3)];
            if (reels.Cell(c, row) is { } cell) picture.gameObject.localPosition = cell.gameObject.localPosition;
            picture.gameObject.localScale = new Vector3(1, 1, 0);
            reels.Show(c, row, ReelsView.OpeningSafe, reels.Frames(ReelsView.OpeningSafe) - 1);
        }
        miniCtrl.UpdateCard(d.bingoData);
        if (d.bingoData.prize > 0) miniCtrl.SetCardPrize(d.bingoData.prize * d.handBet);
        Enter();
        Ready();
    }

    /// <summary>The pipe has risen: the first closed safe is selected and the prompt blinks.</summary>
    public void Ready()
    {
        safePos = NextSafe(4);
        chooseSafeMsg = true;
    }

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

    /// <summary>The card button in the bonus: the selection to the next closed safe.</summary>
    public void SelectNext()
    {
        audioCtrl.PlayClip(audioCtrl.sndChangeCard);
        safePos = NextSafe(safePos);
    }

    /// <summary>The selection to the previous closed safe (a key of the desktop).</summary>
    public void SelectPrevious()
    {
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

    /// <summary>A tap on reel cell <paramref name="idx"/> (row × 5 + reel): selects it when it is a closed safe.</summary>
    public bool SelectCell(int idx)
    {
        int reel = idx % 5, row = idx / 5;
        if (slot.result.safeColumn[reel] != row || (slot.data.bonusOpen & (1 << reel)) != 0) return false;
        safePos = reel;
        return true;
    }

    /// <summary>The play button in the bonus: asks the rules to open the selected safe, and shows it opening.</summary>
    public void PickSelected()
    {
        if (openning || balling) return;
        if (slot.PickSafe(safePos) != 0) return;
        audioCtrl.PlayClip(audioCtrl.sndOpenChest);
        OpenSafe(safePos);
        bonusStage = slot.data.state == SlotState.BONUS1;
        view.UpdateButtons();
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
                view.SetMessage(Texts.Of(TextId.GameChooseSafe), safeBlink == 1);
        }
        safeSpin += dt;

        // Every closed safe shows the same frame of the turning safe: 10 frames a second.
        int f = (int)(safeSpin * 10) % reels.Frames(ReelsView.SafeIcon);
        for (int c = 0; c < 5; c++)
        {
            if (!IsClosedSafe(c)) continue;
            int row = slot.result.safeColumn[c];
            if (c == safePos) reels.Show(c, row, safeSelection[safeBlink], ReelsView.SelectedSafeScale);
            else reels.Show(c, row, ReelsView.SafeIcon, f);
        }
    }

    /// <summary>Opens the safe the rules have just picked: its animation, its balls, then the drop.</summary>
    void OpenSafe(int pos)
    {
        bonusBanner.SetActive(false);
        // The last safe ends the bonus: the rules have paid the card by now.
        if (slot.data.state == SlotState.BET)
            BonusPaid?.Invoke();
        host.StartCoroutine(animeSafeOpen(pos, slot.data.safeBalls[pos]));
    }

    IEnumerator<Wait> animeSafeOpen(int x, int ballCount)
    {
        int y = slot.result.safeColumn[x];
        if (ballCount < 2 || ballCount > 5 || y < 0) yield break;
        openning = true;

        for (int i = 0; i < reels.Frames(ReelsView.OpeningSafe); i++)
        {
            reels.Show(x, y, ReelsView.OpeningSafe, i);
            yield return Wait.Seconds(0.07f);
        }

        audioCtrl.PlayClip(audioCtrl.sndBallCount[ballCount - 2]);
        if (safeBalls[x] is { } picture)
        {
            picture.sprite = safeBallsSprites[ballCount - 2];
            if (reels.Cell(x, y) is { } cell) picture.gameObject.localPosition = cell.gameObject.localPosition;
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
        host.StartCoroutine(animeDropBall(ballCount, 0));
        safePos = NextSafe(safePos);
        openning = false;
    }

    /// <summary>Parks the five ball pictures; their scale and picture stay as they are.</summary>
    public void ClearSafeOpen()
    {
        for (int k = 0; k < 5; k++)
            if (safeBalls[k] is { } b) b.gameObject.localPosition = SafeBallsParking(k);
    }

    /// <summary>The free ball of the ball offer, once its video was watched: drawn by the rules, then rolled.</summary>
    public void GetFreeBall()
    {
        int previous = (int)(slot.data.slotPrize + slot.data.bonusPrize);
        uint credit = slot.data.credit;
        if (slot.PickFree() != 0)
        {
            Log.Warn("free ball no longer due: the card it was offered for is gone");
            return;
        }
        // The card's values at the hand's bet while the ball drops; what it adds is counted into the credit after.
        view.Refresh(creditShown: credit);
        host.StartCoroutine(animeDropBall(1, previous));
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
        view.SetMessage(Texts.Of(TextId.GameTotalBalls, n), true);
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
        hurry.asked = false;
        int total = (int)(d.slotPrize + d.bonusPrize);
        int step = d.handBet;
        int counted = 0;
        int left = lastPrize == 0 ? total : Math.Max(0, total - lastPrize);
        paying = true;
        view.SetTotalMessage(left, total);
        yield return Wait.Seconds(0.1f);

        bool showShare = false;
        if (curr != null && curr.biggerPrizeId > 1)
        {
            CardPrizeShown?.Invoke();
            showShare = true;
        }

        while (left > 0)
        {
            audioCtrl.PlayClip(audioCtrl.sndPay);
            left = Math.Max(0, left - step);
            view.ShowCounted((long)d.credit - left);
            view.SetTotalMessage(left, total);
            yield return Wait.Seconds(0.03f);
            if (hurry.asked) break;
            counted++;
            if (counted > 50 && counted % 10 == 0) step += d.handBet;
        }
        paying = false;
        view.ShowCounted(d.credit);
        view.ClearPaid();

        if (!hurry.asked)
        {
            // At rest the paid amount keeps the whole payout.
            view.SetTotalMessage(0, total);
            yield return Wait.Seconds(0.1f);
        }

        if (slot.CanPickFree())
            FreeBallDue?.Invoke();

        // What the hand paid, lines and card, stays in view until the next press, as after a hand without a bonus.
        view.ShowLastPaid(total);
        if (showShare) CardPrizeGone?.Invoke();
        balling = false;
        HandEnded?.Invoke();
    }
}
