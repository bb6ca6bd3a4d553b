using System.Globalization;
using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;

namespace SlotBingo.Platform.Ads;

/// <summary>
/// Draws the house advertisements over everything else: the banner strip along the bottom of the work
/// area and one full-window advertisement at a time, which swallows every press meant for the game below.
/// Uses the art's "ad_banner", "ad_panel", "ad_video_N", "logo", "button_close", "button_wide", the tips' pictures and
/// "button_round" when the scene has them, and plain panels and texts otherwise. Main thread only.
/// </summary>
internal sealed class AdOverlay : Component
{
    /// <summary>
    /// Create looks the root up by this name, which is how a second call finds the overlay already
    /// there.
    /// </summary>
    public const string RootName = "AdsOverlay";
    public const int SortOrder = 5000;
    public const int BannerHeight = 100;
    /// <summary>
    /// Positions below are measured from the centre of this area with y upwards, so its bottom edge
    /// is at -540.
    /// </summary>
    const float Width = 1920, Height = 1080;

    /// <summary>Seconds before the interstitial can be closed.</summary>
    public const float InterstitialCloseDelay = 3f;
    /// <summary>Seconds a rewarded promotion plays before the reward is earned.</summary>
    public const float RewardedDuration = 5f;
    /// <summary>
    /// Length of the full bar; its dark backing is 12 wider, leaving a rim of 6 at each end.
    /// </summary>
    const float ProgressWidth = 1000;
    // The picture fills the card's well; a rewarded one leaves room for its progress bar at the well's foot.
    const float ArtY = 10, ArtWidth = 1250, ArtHeight = 600, RewardedArtY = 40, RewardedArtHeight = 520;

    /// <summary>
    /// Assigned in Build, which Create calls right after adding the component; nothing here is
    /// usable before that.
    /// </summary>
    SceneObject banner = null!, full = null!, card = null!, art = null!, progressBack = null!, progress = null!, close = null!, balls = null!;
    readonly List<SceneObject> bouncingBalls = new();
    Text title = null!, body = null!, tag = null!, status = null!, closeText = null!;
    Button closeButton = null!;
    /// <summary>
    /// Stays null when the scene has no "button_close" sprite, despite the declaration; Refresh
    /// tests it to choose between the painted cross and a letter.
    /// </summary>
    Image closeImage = null!;
    Sprite? closeSprite, countSprite;
    /// <summary>
    /// Empty when no video art was found; rewarded advertisements then show the bouncing balls.
    /// </summary>
    Sprite[] videoFrames = Array.Empty<Sprite>();

    AdFormat format;
    SceneObject action = null!;
    Text actionLabel = null!, tipBody = null!;
    int tipTurn;
    HouseTip bannerTip = HouseTip.All[0], fullTip = HouseTip.All[0];
    Sprite?[] ballSprites = [];
    float elapsed;
    /// <summary>
    /// Keeps the reward to one per showing, since Refresh runs again every frame after the time is
    /// up.
    /// </summary>
    bool rewardGiven;
    Action? onClosed;
    Action<Reward?>? onRewarded;

    /// <summary>
    /// The object's own active flag is the state; Close and Update test the same flag, so there is
    /// no second one to keep in step.
    /// </summary>
    public bool IsShowingFullScreen => full.activeSelf;
    public bool IsBannerShown => banner.activeSelf;

    /// <summary>The close button of a full-screen advertisement (Esc presses it).</summary>
    public const string CloseButton = "AdClose";

    /// <summary>The button of a house advertisement, under its tip, and the banner's.</summary>
    public const string ActionButton = "AdAction", BannerButton = "AdBannerButton";
    const float TipArtY = 150, TipArtWidth = 520, TipArtHeight = 340, TipBodyY = -120, TipBodyHeight = 150, ActionY = -350;

    /// <summary>
    /// Safe to repeat: Build runs only when the root has no overlay yet, so the objects are not
    /// made twice.
    /// </summary>
    public static AdOverlay Create(Scene scene)
    {
        var root = scene.FindOrCreate(RootName);
        root.sortOrder = SortOrder;
        if (root.GetComponent<AdOverlay>() is { } existing) return existing;
        var overlay = root.AddComponent<AdOverlay>();
        overlay.Build(scene);
        return overlay;
    }

    void Build(Scene scene)
    {
        var root = gameObject;
        var sprites = scene.Sprites;

        banner = root.AddChild("AdBanner", 0, -Height / 2 + BannerHeight / 2f, Width, BannerHeight);
        var shadow = Rgba.Black.WithAlpha(0.7f);
        if (sprites.Load("ad_banner") is { } bannerArt)
        {
            banner.AddChild("AdBannerArt", 0, 0, Width, BannerHeight).AddComponent(new Image { sprite = bannerArt });
            // The painted button carries no word: its label is written here in the player's language, and a
            // press on it goes where the tip says.
            float buttonX = Art.PanelArt.AdBannerButtonX + Art.PanelArt.AdBannerButtonW / 2 - Width / 2;
            var button = banner.AddChild(BannerButton, buttonX, 0, Art.PanelArt.AdBannerButtonW, 72);
            button.AddComponent<Button>().AddListener(() => GoTo(bannerTip));
            banner.AddChild("AdBannerButtonLabel", buttonX, 2, Art.PanelArt.AdBannerButtonW - 40, 56).AddComponent(new Text
            {
                text = "", fontSize = 44, font = TextFont.Display, color = Rgba.White, shadowColor = shadow,
            });
            // Between the house's mark and the button: the tip in one line.
            banner.AddChild("AdBannerTip", -40, 0, 1160, 64).AddComponent(new Text
            {
                text = "", fontSize = 48, font = TextFont.Display, color = Rgba.FromBytes(255, 226, 90), shadowColor = shadow,
            });
        }
        else
        {
            banner.AddComponent(new Panel { color = Rgba.FromBytes(38, 16, 74), outlineColor = Rgba.FromBytes(255, 196, 40), outlineWidth = 4 });
            if (sprites.Load("logo") is { } logo)
                banner.AddChild("AdBannerLogo", -780, 0, 260, 86).AddComponent(new Image { sprite = logo, preserveAspect = true });
            banner.AddChild("AdBannerText", 80, 0, 1500, 80).AddComponent(new Text
            {
                text = "", fontSize = 52, font = TextFont.Display, color = Rgba.FromBytes(255, 226, 90), shadowColor = shadow,
            });
        }
        banner.AddChild("AdBannerTag", 928, 28, 56, 30).AddComponent(new Text { text = "AD", fontSize = 28, font = TextFont.Display, color = Rgba.White, shadowColor = shadow });
        banner.SetActive(false);

        full = root.AddChild("AdFullScreen", 0, 0, Width, Height);
        full.AddComponent(new Panel { color = Rgba.Black.WithAlpha(0.82f) });
        full.AddComponent<PressBlocker>();

        // The card is painted with its title ribbon at the top and a well for the picture; the texts sit on them.
        var cardArt = sprites.Load("ad_panel");
        card = full.AddChild("AdCard", 0, 0, Art.PanelArt.AdPanelW, Art.PanelArt.AdPanelH);
        if (cardArt != null) card.AddComponent(new Image { sprite = cardArt });
        else card.AddComponent(new Panel { color = Rgba.FromBytes(28, 40, 96), cornerRadius = 36, outlineColor = Rgba.FromBytes(255, 196, 40), outlineWidth = 6 });
        art = card.AddChild("AdArt", 0, ArtY, ArtWidth, ArtHeight);
        art.AddComponent(new Image { preserveAspect = true });

        balls = card.AddChild("AdBalls", 0, ArtY, 1000, 400);
        Rgba[] ballColours = [Rgba.FromBytes(230, 50, 60), Rgba.FromBytes(250, 180, 30), Rgba.FromBytes(60, 180, 90), Rgba.FromBytes(50, 130, 230), Rgba.FromBytes(170, 80, 210)];
        int[] numbers = [7, 23, 41, 58, 90];
        for (int i = 0; i < 5; i++)
        {
            var b = balls.AddChild("AdBall" + i, -400 + 200 * i, 0, 150, 150);
            bouncingBalls.Add(b);
            var ballArt = sprites.Load(numbers[i].ToString("00", CultureInfo.InvariantCulture));
            if (ballArt != null) b.AddComponent(new Image { sprite = ballArt, preserveAspect = true });
            else
            {
                b.AddComponent(new Panel { color = ballColours[i], cornerRadius = 75, outlineColor = Rgba.White, outlineWidth = 5 });
                b.AddChild("AdBallNumber" + i, 0, 0, 110, 80).AddComponent(new Text { text = numbers[i].ToString("00", CultureInfo.InvariantCulture), fontSize = 64, font = TextFont.Display });
            }
        }

        ballSprites = bouncingBalls.Select(b => b.GetComponent<Image>()?.sprite).ToArray();

        // On the ribbon (its middle 79 below the card's top edge).
        title = card.AddChild("AdTitle", 0, Art.PanelArt.AdPanelH / 2f - Art.PanelArt.AdRibbonTop - 62, 860, 84).AddComponent(new Text
        {
            fontSize = 80, font = TextFont.Display, color = Rgba.FromBytes(255, 236, 170), shadowColor = shadow,
        });
        body = card.AddChild("AdBody", 0, -355, 1240, 70).AddComponent(new Text { fontSize = 54, font = TextFont.Display, color = Rgba.White, shadowColor = shadow });
        tag = card.AddChild("AdTag", -600, title.gameObject.localPosition.Y, 170, 44).AddComponent(new Text { fontSize = 38, font = TextFont.Display, color = Rgba.FromBytes(255, 196, 40), shadowColor = shadow });
        status = card.AddChild("AdStatus", 0, -405, 1200, 48).AddComponent(new Text { fontSize = 40, font = TextFont.Display, color = Rgba.FromBytes(220, 230, 255), shadowColor = shadow });

        progressBack = card.AddChild("AdProgressBack", 0, -270, ProgressWidth + 12, 34);
        progressBack.AddComponent(new Panel { color = Rgba.FromBytes(10, 6, 14), cornerRadius = 17, outlineColor = Rgba.FromBytes(200, 150, 40), outlineWidth = 2 });
        progress = progressBack.AddChild("AdProgress", -ProgressWidth / 2, 0, 0, 22);
        progress.AddComponent(new Panel { color = Rgba.FromBytes(255, 196, 40), cornerRadius = 11 });

        // Inside the card's top right corner, beside the ribbon: the painted close button once it can be
        // pressed, a plain round one counting the seconds before.
        closeSprite = sprites.Load("button_close");
        countSprite = sprites.Load("button_round") ?? closeSprite;
        close = card.AddChild(CloseButton, 630, title.gameObject.localPosition.Y, 96, 96);
        if (closeSprite != null) closeImage = close.AddComponent(new Image { sprite = closeSprite });
        else close.AddComponent(new Panel { color = Rgba.FromBytes(12, 12, 20), cornerRadius = 48, outlineColor = Rgba.White, outlineWidth = 4 });
        closeButton = close.AddComponent<Button>();
        closeButton.AddListener(Close);
        closeText = close.AddChild("AdCloseText", 0, 2, 70, 70).AddComponent(new Text { text = "X", fontSize = 60, font = TextFont.Display, shadowColor = shadow });

        // A house advertisement's own button, under its tip: it goes where it says.
        action = card.AddChild(ActionButton, 0, ActionY, 520, 100);
        if (sprites.Load("button_wide") is { } wide) action.AddComponent(new Image { sprite = wide });
        else action.AddComponent(new Panel { color = Rgba.FromBytes(30, 150, 80), cornerRadius = 40, outlineColor = Rgba.White, outlineWidth = 3 });
        action.AddComponent<Button>().AddListener(() => { var tip = fullTip; Close(); GoTo(tip); });
        tipBody = card.AddChild("AdTipBody", 0, TipBodyY, 1240, TipBodyHeight).AddComponent(new Text
        {
            fontSize = 50, font = TextFont.Display, color = Rgba.White, shadowColor = shadow, wordWrap = true, lineSpacing = 1.1f,
        });
        actionLabel = action.AddChild("AdActionLabel", 0, 6, 460, 70).AddComponent(new Text { fontSize = 48, font = TextFont.Display, color = Rgba.White, shadowColor = shadow });

        full.SetActive(false);

        // The video's frames: a sheet "ad_video", or single sprites "ad_video_0", "ad_video_1"...
        videoFrames = sprites.LoadAll("ad_video");
        if (videoFrames.Length == 0)
        {
            var list = new List<Sprite>();
            for (int i = 0; sprites.Load("ad_video_" + i.ToString(CultureInfo.InvariantCulture)) is { } f; i++) list.Add(f);
            videoFrames = list.ToArray();
        }
    }

    public void SetBanner(bool visible)
    {
        if (visible && !banner.activeSelf)
        {
            // Each showing of the banner brings the next tip.
            bannerTip = NextTip();
            foreach (var name in new[] { "AdBannerTip", "AdBannerText" })
                if (banner.Find(name)?.GetComponent<Text>() is { } t) t.source = Texts.Of(bannerTip.Banner);
            if (banner.Find("AdBannerButtonLabel")?.GetComponent<Text>() is { } label) label.source = Texts.Of(bannerTip.Button);
        }
        banner.SetActive(visible);
    }

    HouseTip NextTip() => HouseTip.All[tipTurn++ % HouseTip.All.Count];

    // The player pressed a house advertisement's button: the menu takes them there if the game can go now.
    void GoTo(HouseTip tip)
    {
        Log.Info($"house advertisement: {tip.Goal}");
        scene.Services.Get<HouseGoalHandler>()?.Invoke(tip.Goal);
    }

    /// <summary>Covers the window with one advertisement; <paramref name="closed"/> runs when the player closes it,
    /// <paramref name="rewarded"/> (rewarded formats) when it played to its end.</summary>
    public void Present(AdFormat what, Action opened, Action<Reward?>? rewarded, Action closed, AdPromise promise = AdPromise.Credits)
    {
        format = what;
        elapsed = 0;
        rewardGiven = false;
        statusShown = -1;
        onClosed = closed;
        onRewarded = rewarded;

        var sprites = scene.Sprites;
        bool isRewarded = what is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
        // The free ball's promotion shows the one ball it earns, never the credits video's "+4000".
        bool freeBall = isRewarded && promise == AdPromise.FreeBall && sprites.Load("ball_free") != null;
        // A house advertisement (interstitial, app open) shows one of the game's tips with its picture and button.
        if (!isRewarded) fullTip = NextTip();
        var artSprite = isRewarded
            ? videoFrames.Length > 0 ? videoFrames[0] : sprites.Load("logo")
            : sprites.Load(fullTip.Picture) ?? sprites.Load("logo");
        art.GetComponent<Image>()!.sprite = artSprite;
        art.localPosition = new Vector3(0, isRewarded ? RewardedArtY : TipArtY, 0);
        art.size = isRewarded ? new Vector2(ArtWidth, RewardedArtHeight) : new Vector2(TipArtWidth, TipArtHeight);
        body.gameObject.localPosition = new Vector3(0, -340, 0);
        action.SetActive(!isRewarded);
        tipBody.gameObject.SetActive(!isRewarded);
        if (!isRewarded)
        {
            actionLabel.source = Texts.Of(fullTip.Button);
            tipBody.source = Texts.Of(fullTip.Body);
        }
        art.SetActive(artSprite != null);
        balls.SetActive(artSprite == null || (isRewarded && videoFrames.Length == 0) || freeBall);
        if (balls.activeSelf && artSprite != null) art.SetActive(false);
        for (int i = 0; i < bouncingBalls.Count; i++)
        {
            bouncingBalls[i].SetActive(!freeBall || i == bouncingBalls.Count / 2);
            if (bouncingBalls[i].GetComponent<Image>() is { } image)
                image.sprite = freeBall ? sprites.Load("ball_free") : ballSprites[i];
        }

        title.source = Texts.Of(what switch
        {
            AdFormat.AppOpen => TextId.AdWelcomeBack,
            AdFormat.Interstitial => fullTip.Title,
            _ => TextId.AdWatchAndWin,
        });
        body.source = Texts.Of(freeBall ? TextId.AdFreeBallBody : TextId.AdRewardedBody);
        body.gameObject.SetActive(isRewarded);
        tag.source = isRewarded ? Texts.Of(TextId.AdRewarded) : "AD";
        progressBack.SetActive(isRewarded);
        status.gameObject.SetActive(isRewarded);
        SetProgress(0);
        full.SetActive(true);
        Refresh();
        opened();
    }

    public override void Update(float dt)
    {
        // The clock stands still while nothing is shown.
        if (!full.activeSelf) return;
        elapsed += dt;
        Refresh();
    }

    void Refresh()
    {
        bool isRewarded = format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
        var wait = format == AdFormat.Interstitial ? InterstitialCloseDelay - elapsed : 0;
        closeButton.interactable = wait <= 0;
        // The painted close button carries its own cross; the letter stands in only without it.
        var cross = closeImage != null ? "" : "X";
        closeText.text = wait <= 0 ? cross : ((int)MathF.Ceiling(wait)).ToString(CultureInfo.InvariantCulture);
        if (closeImage != null) closeImage.sprite = wait <= 0 ? closeSprite : countSprite;
        if (!isRewarded) return;

        var p = Math.Clamp(elapsed / RewardedDuration, 0f, 1f);
        SetProgress(p);
        if (videoFrames.Length > 0 && art.activeSelf)
            art.GetComponent<Image>()!.sprite = videoFrames[(int)(elapsed * 10) % videoFrames.Length];
        if (balls.activeSelf)
            for (int i = 0; i < bouncingBalls.Count; i++)
            {
                var b = bouncingBalls[i];
                b.localPosition = new Vector3(b.localPosition.X, MathF.Abs(MathF.Sin(elapsed * 3.2f + i * 0.7f)) * 140 - 60, 0);
                b.localAngle = MathF.Sin(elapsed * 4f + i) * 14f;
            }
        if (!rewardGiven && elapsed >= RewardedDuration)
        {
            rewardGiven = true;
            // One message at a time: "keep watching" has done its work once the reward is earned.
            body.gameObject.SetActive(false);
            onRewarded?.Invoke(new Reward());
        }
        // Refreshed every frame the advertisement plays: its words are made again only when they change.
        var secondsLeft = rewardGiven ? 0 : (int)MathF.Ceiling(RewardedDuration - elapsed);
        if (secondsLeft == statusShown) return;
        statusShown = secondsLeft;
        status.source = rewardGiven
            ? Texts.Of(TextId.AdRewardEarned)
            : Texts.Of(TextId.AdRewardIn, secondsLeft.ToString(CultureInfo.InvariantCulture));
    }

    // The seconds the status line last said (0 once the reward is earned), -1 before it said any.
    int statusShown = -1;

    /// <summary>
    /// Expects p from 0 to 1. Positions are centres, so the bar moves right by half its width to
    /// keep its left end fixed: at 0.5 it is 500 wide, centred at -250, and spans -500 to 0.
    /// </summary>
    void SetProgress(float p)
    {
        var w = ProgressWidth * p;
        progress.size = new Vector2(w, progress.size.Y);
        progress.localPosition = new Vector3(-ProgressWidth / 2 + w / 2, 0, 0);
        // At zero width the panel is hidden rather than drawn empty.
        progress.SetActive(w > 0);
    }

    void Close()
    {
        // A second press or call after closing does nothing, so the closed callback runs once per
        // showing.
        if (!full.activeSelf) return;
        full.SetActive(false);
        // Hidden and cleared before the callback runs: if the callback presents the next
        // advertisement, its new callbacks are not wiped and its card is not hidden.
        var closed = onClosed;
        onClosed = null;
        onRewarded = null;
        closed?.Invoke();
    }

}
