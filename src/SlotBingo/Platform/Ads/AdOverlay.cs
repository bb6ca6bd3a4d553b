using System.Globalization;
using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Presentation;

namespace SlotBingo.Platform.Ads;

/// <summary>
/// Draws the house advertisements over everything else: the banner strip along the bottom of the work
/// area and one full-window advertisement at a time, which swallows every press meant for the game below.
/// Uses the art's "ad_banner", "ad_interstitial", "ad_video_N" and "logo" when the scene has them and
/// plain panels and texts otherwise. Main thread only.
/// </summary>
internal sealed class AdOverlay : Component
{
    public const string RootName = "AdsOverlay";
    public const int SortOrder = 5000;
    public const int BannerHeight = 100;
    const float Width = 1920, Height = 1080;

    /// <summary>Seconds before the interstitial can be closed.</summary>
    public const float InterstitialCloseDelay = 3f;
    /// <summary>Seconds a rewarded promotion plays before the reward is earned.</summary>
    public const float RewardedDuration = 5f;
    const float ProgressWidth = 1000;

    SceneObject banner = null!, full = null!, card = null!, art = null!, progressBack = null!, progress = null!, close = null!, balls = null!;
    Text title = null!, body = null!, tag = null!, status = null!, closeText = null!;
    Button closeButton = null!;
    Sprite[] videoFrames = Array.Empty<Sprite>();

    AdFormat format;
    float elapsed;
    bool rewardGiven;
    Action? onClosed;
    Action<Reward?>? onRewarded;

    public bool IsShowingFullScreen => full.activeSelf;
    public bool IsBannerShown => banner.activeSelf;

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
        banner.AddComponent(new Panel { color = Rgba.FromBytes(38, 16, 74), outlineColor = Rgba.FromBytes(255, 196, 40), outlineWidth = 4 });
        if (sprites.Load("ad_banner") is { } bannerArt)
            banner.AddChild("AdBannerArt", 0, 0, Width, BannerHeight).AddComponent(new Image { sprite = bannerArt });
        else
        {
            if (sprites.Load("logo") is { } logo)
                banner.AddChild("AdBannerLogo", -780, 0, 260, 86).AddComponent(new Image { sprite = logo, preserveAspect = true });
            banner.AddChild("AdBannerText", 80, 0, 1500, 80).AddComponent(new Text
            {
                text = "", fontSize = 48, bold = true, color = Rgba.FromBytes(255, 226, 90), shadowColor = Rgba.Black.WithAlpha(0.6f),
            });
        }
        banner.AddChild("AdBannerTag", 915, 30, 70, 32).AddComponent(new Text { text = "AD", fontSize = 26, bold = true, color = Rgba.White });
        banner.SetActive(false);

        full = root.AddChild("AdFullScreen", 0, 0, Width, Height);
        full.AddComponent(new Panel { color = Rgba.Black.WithAlpha(0.88f) });
        full.AddComponent<PressBlocker>();

        card = full.AddChild("AdCard", 0, 0, 1280, 800);
        card.AddComponent(new Panel { color = Rgba.FromBytes(28, 40, 96), cornerRadius = 36, outlineColor = Rgba.FromBytes(255, 196, 40), outlineWidth = 6 });
        art = card.AddChild("AdArt", 0, 30, 1100, 420);
        art.AddComponent(new Image { preserveAspect = true });

        balls = card.AddChild("AdBalls", 0, 40, 1000, 400);
        Rgba[] ballColours = [Rgba.FromBytes(230, 50, 60), Rgba.FromBytes(250, 180, 30), Rgba.FromBytes(60, 180, 90), Rgba.FromBytes(50, 130, 230), Rgba.FromBytes(170, 80, 210)];
        int[] numbers = [7, 23, 41, 58, 90];
        for (int i = 0; i < 5; i++)
        {
            var b = balls.AddChild("AdBall" + i, -400 + 200 * i, 0, 150, 150);
            b.AddComponent(new Panel { color = ballColours[i], cornerRadius = 75, outlineColor = Rgba.White, outlineWidth = 5 });
            b.AddChild("AdBallNumber" + i, 0, 0, 110, 80).AddComponent(new Text { text = numbers[i].ToString("00", CultureInfo.InvariantCulture), fontSize = 64, bold = true });
        }

        title = card.AddChild("AdTitle", 0, 300, 1100, 110).AddComponent(new Text
        {
            fontSize = 88, bold = true, color = Rgba.FromBytes(255, 220, 70), shadowColor = Rgba.Black.WithAlpha(0.7f),
        });
        body = card.AddChild("AdBody", 0, -240, 1150, 110).AddComponent(new Text { fontSize = 46, bold = true });
        tag = card.AddChild("AdTag", -500, 350, 220, 44).AddComponent(new Text { fontSize = 30, bold = true, color = Rgba.FromBytes(255, 196, 40) });
        status = card.AddChild("AdStatus", 0, -330, 1100, 60).AddComponent(new Text { fontSize = 38, color = Rgba.FromBytes(220, 230, 255) });

        progressBack = card.AddChild("AdProgressBack", 0, -290, ProgressWidth + 12, 34);
        progressBack.AddComponent(new Panel { color = Rgba.FromBytes(10, 14, 40), cornerRadius = 17 });
        progress = progressBack.AddChild("AdProgress", -ProgressWidth / 2, 0, 0, 22);
        progress.AddComponent(new Panel { color = Rgba.FromBytes(255, 196, 40), cornerRadius = 11 });

        close = card.AddChild("AdClose", 580, 340, 96, 96);
        close.AddComponent(new Panel { color = Rgba.FromBytes(12, 12, 20), cornerRadius = 48, outlineColor = Rgba.White, outlineWidth = 4 });
        closeButton = close.AddComponent<Button>();
        closeButton.AddListener(Close);
        closeText = close.AddChild("AdCloseText", 0, 0, 70, 70).AddComponent(new Text { text = "X", fontSize = 52, bold = true });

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
        if (visible && !banner.activeSelf && banner.Find("AdBannerText")?.GetComponent<Text>() is { } t)
            t.text = Tr("SPIN THE REELS AND PLAY BINGO ON EVERY HAND!|GIRE OS ROLOS E JOGUE BINGO EM CADA MÃO!|¡GIRA LOS RODILLOS Y JUEGA BINGO EN CADA MANO!");
        banner.SetActive(visible);
    }

    /// <summary>Covers the window with one advertisement; <paramref name="closed"/> runs when the player closes it,
    /// <paramref name="rewarded"/> (rewarded formats) when it played to its end.</summary>
    public void Present(AdFormat what, Action opened, Action<Reward?>? rewarded, Action closed)
    {
        format = what;
        elapsed = 0;
        rewardGiven = false;
        onClosed = closed;
        onRewarded = rewarded;

        var sprites = scene.Sprites;
        bool isRewarded = what is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
        var artSprite = what switch
        {
            AdFormat.Interstitial => sprites.Load("ad_interstitial") ?? sprites.Load("logo"),
            AdFormat.AppOpen => sprites.Load("logo") ?? sprites.Load("ad_interstitial"),
            _ => videoFrames.Length > 0 ? videoFrames[0] : sprites.Load("logo"),
        };
        art.GetComponent<Image>()!.sprite = artSprite;
        art.SetActive(artSprite != null);
        balls.SetActive(artSprite == null || (isRewarded && videoFrames.Length == 0));
        if (balls.activeSelf && artSprite != null) art.SetActive(false);

        title.text = Tr(what switch
        {
            AdFormat.AppOpen => "WELCOME BACK!|BEM-VINDO DE VOLTA!|¡BIENVENIDO DE NUEVO!",
            AdFormat.Interstitial => "SLOTBINGO",
            _ => "WATCH AND WIN!|ASSISTA E GANHE!|¡MIRA Y GANA!",
        });
        body.text = Tr(what switch
        {
            AdFormat.AppOpen => "YOUR CARD IS WAITING. TAP X TO PLAY ON.|SUA CARTELA ESTÁ ESPERANDO. TOQUE NO X PARA CONTINUAR.|TU CARTÓN TE ESPERA. TOCA LA X PARA SEGUIR.",
            AdFormat.Interstitial => "SPIN THE REELS, FILL THE CARD, OPEN THE SAFES!|GIRE OS ROLOS, COMPLETE A CARTELA, ABRA OS COFRES!|¡GIRA LOS RODILLOS, COMPLETA EL CARTÓN, ABRE LAS CAJAS FUERTES!",
            _ => "BIG PRIZES ON EVERY CARD. KEEP WATCHING FOR YOUR REWARD.|GRANDES PRÊMIOS EM CADA CARTELA. CONTINUE ASSISTINDO PARA GANHAR.|GRANDES PREMIOS EN CADA CARTÓN. SIGUE MIRANDO PARA GANAR.",
        });
        tag.text = isRewarded ? Tr("REWARDED|PRÊMIO|PREMIO") : "AD";
        progressBack.SetActive(isRewarded);
        status.gameObject.SetActive(isRewarded);
        SetProgress(0);
        full.SetActive(true);
        Refresh();
        opened();
    }

    public override void Update(float dt)
    {
        if (!full.activeSelf) return;
        elapsed += dt;
        Refresh();
    }

    void Refresh()
    {
        bool isRewarded = format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
        if (format == AdFormat.Interstitial)
        {
            var left = InterstitialCloseDelay - elapsed;
            closeButton.interactable = left <= 0;
            closeText.text = left <= 0 ? "X" : ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            closeButton.interactable = true;
            closeText.text = "X";
        }
        if (!isRewarded) return;

        var p = Math.Clamp(elapsed / RewardedDuration, 0f, 1f);
        SetProgress(p);
        if (videoFrames.Length > 0 && art.activeSelf)
            art.GetComponent<Image>()!.sprite = videoFrames[(int)(elapsed * 10) % videoFrames.Length];
        if (balls.activeSelf)
            for (int i = 0; i < balls.childCount; i++)
            {
                var b = balls.GetChild(i);
                b.localPosition = new Vector3(b.localPosition.X, MathF.Abs(MathF.Sin(elapsed * 3.2f + i * 0.7f)) * 140 - 60, 0);
                b.localAngle = MathF.Sin(elapsed * 4f + i) * 14f;
            }
        if (!rewardGiven && elapsed >= RewardedDuration)
        {
            rewardGiven = true;
            onRewarded?.Invoke(new Reward());
        }
        var secondsLeft = ((int)MathF.Ceiling(RewardedDuration - elapsed)).ToString(CultureInfo.InvariantCulture);
        status.text = rewardGiven
            ? Tr("REWARD EARNED! TAP X TO GO BACK.|PRÊMIO GANHO! TOQUE NO X PARA VOLTAR.|¡PREMIO GANADO! TOCA LA X PARA VOLVER.")
            : Tr($"REWARD IN {secondsLeft} s|PRÊMIO EM {secondsLeft} s|PREMIO EN {secondsLeft} s");
    }

    void SetProgress(float p)
    {
        var w = ProgressWidth * p;
        progress.size = new Vector2(w, progress.size.Y);
        progress.localPosition = new Vector3(-ProgressWidth / 2 + w / 2, 0, 0);
        progress.SetActive(w > 0);
    }

    void Close()
    {
        if (!full.activeSelf) return;
        full.SetActive(false);
        var closed = onClosed;
        onClosed = null;
        onRewarded = null;
        closed?.Invoke();
    }

    static string Tr(string text) => TextLang.TranslateText(text, Language.GetLanguageId());
}
