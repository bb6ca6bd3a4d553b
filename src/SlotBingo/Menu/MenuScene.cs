using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;

namespace SlotBingo.Menu;

/// <summary>
/// Builds the title menu on the 1920 x 1080 work area: the background and logo, the player's credit, the big
/// play button, the help and more-credits buttons, and a row of round buttons (more games, the social page,
/// sharing the game, full screen) with their captions, all bound to <see cref="MainCtrl"/>. The bottom of the
/// screen is left to the advertisement banner. Every caption is a text of the table, written in the language
/// of the moment when drawn and shrunk to its box.
/// </summary>
public static class MenuScene
{
    public const string ScreenName = "menuScreen";
    public const string PlayButton = "btnMenuPlay";
    public const string HelpButton = "btnMenuHelp";
    public const string MoreCreditsButton = "btnMoreCredits";
    public const string MoreGamesButton = "btnMoreGames";
    public const string SocialButton = "btnSocial";
    public const string ShareButton = "btnShareApp";
    public const string FullScreenButton = "btnFullScreen";
    public const string HelpNextButton = "btnHelpNext";
    /// <summary>The settings and the way out, at the end of the round buttons' row; the desktop binds them.</summary>
    public const string SettingsButton = "btnSettings";
    public const string QuitButton = "btnQuit";
    public const string VersionLabel = "menuVersion";

    internal static readonly Rgba Gold = Rgba.FromBytes(255, 214, 96);
    internal static readonly Rgba Cream = Rgba.FromBytes(255, 250, 236);
    internal static readonly Rgba Ink = Rgba.FromBytes(40, 18, 0);
    internal static readonly Rgba Shadow = Rgba.Black.WithAlpha(0.7f);

    public const float RoundButtonY = -270;

    /// <summary>Where round button <paramref name="i"/> of <paramref name="count"/> shown goes: 260 apart, centred.</summary>
    public static float RoundButtonX(int i, int count) => 260 * (i - (count - 1) / 2f);

    /// <summary>Builds the menu under <paramref name="parent"/> (the menu screen's object) and sets the
    /// menu's fields of <paramref name="ctrl"/>.</summary>
    public static void Build(SceneObject parent, SpriteLibrary sprites, MainCtrl ctrl)
    {
        parent.AddChild("menuBackground", 0, 0, Layout.WorkWidth, Layout.WorkHeight)
            .AddComponent(new Image { sprite = sprites.Load("menu_background"), fillWhenEmpty = true, color = Rgba.White });

        var logo = parent.AddChild("menuLogo", 0, 300, 900, 320);
        logo.AddComponent(new Image { sprite = sprites.Load("logo"), preserveAspect = true });
        logo.AddComponent(new Pulse { amount = 0.015f, period = 3.2f });

        ctrl.txtMenuCredit = CreditChip(parent, "menuCredit", -700, 470, sprites);
        ctrl.txtMenuJackpot = JackpotChip(parent, "menuJackpot", 660, 462, sprites);

        var play = parent.AddChild(PlayButton, 0, 40, 520, 150);
        play.AddComponent(new Image { sprite = sprites.Load("button_play_big") });
        play.AddComponent<Button>().AddListener(ctrl.OnClickMainGame);
        play.AddComponent(new Pulse { amount = 0.035f, period = 1.6f });
        Caption(play, "menuPlayLabel", Texts.Of(TextId.MenuPlay), 0, 10, 420, 112, 110, Ink, Rgba.Clear, TextFont.Display);

        var help = Wide(parent, HelpButton, -240, -120, "button_wide_blue", Texts.Of(TextId.MenuHowToPlay), sprites);
        help.AddListener(() => ctrl.OnClickHelp(true));
        var more = Wide(parent, MoreCreditsButton, 240, -120, "button_wide_gold", Texts.Of(TextId.MenuMoreCredits), sprites, coin: true);
        more.AddListener(ctrl.OnClickMoreCredit);

        var row = new (string name, string sprite, LocalText caption, Action? press)[]
        {
            (MoreGamesButton, "button_more_games", Texts.Of(TextId.MenuMoreGames), ctrl.OnClickMoreGames),
            (SocialButton, "button_social", Texts.Of(TextId.MenuFollowUs), ctrl.OnClickFacebook),
            (ShareButton, "button_share", Texts.Of(TextId.MenuShare), ctrl.OnClickShareApp),
            (FullScreenButton, "", Texts.Of(TextId.MenuFullScreen), ctrl.OnClickFullScreen),
            (SettingsButton, "button_settings", Texts.Of(TextId.MenuSettings), null),
            (QuitButton, "button_quit", Texts.Of(TextId.MenuQuit), null),
        };
        ctrl.roundButtons = new SceneObject[row.Length];
        for (int i = 0; i < row.Length; i++)
        {
            var (name, sprite, caption, press) = row[i];
            var o = parent.AddChild(name, RoundButtonX(i, row.Length), RoundButtonY, 112, 112);
            if (sprite.Length > 0) o.AddComponent(new Image { sprite = sprites.Load(sprite) });
            var button = o.AddComponent<Button>();
            if (press != null) button.AddListener(press);
            // The full-screen button's faces come first, the caption after them.
            if (sprite.Length == 0) (ctrl.fullscreenButton, ctrl.fullscreenFaces) = (o, FullScreenFaces(o, sprites));
            // The caption goes with its button: a button the edition leaves out takes its caption along.
            Caption(o, name + "Label", caption, 0, -80, 256, 40, 28, Cream, Shadow);
            ctrl.roundButtons[i] = o;
        }
        // The version, small and quiet, for bug reports and for telling an old install from a new one.
        parent.AddChild(VersionLabel, 0, -408, 300, 30)
            .AddComponent(new Text { text = "v" + AppVersion.Number, fontSize = 22, color = Cream.WithAlpha(0.55f), shadowColor = Shadow });
        // The picture the share button shares: the game's logo.
        ctrl.shareIcon = sprites.Load("logo");
    }

    /// <summary>The help screen's next button, bottom right beside the page dots.</summary>
    public static Button AddHelpNext(SceneObject helpScreen, SpriteLibrary sprites, MainCtrl ctrl)
    {
        var o = helpScreen.AddChild(HelpNextButton, 790, -425, 112, 112);
        o.AddComponent(new Image { sprite = sprites.Load("button_next") });
        var button = o.AddComponent<Button>();
        button.AddListener(ctrl.OnClickHelpNextPage);
        return button;
    }

    // The two faces of the full-screen button: child 0 for ratio modes 0 and 1, child 1 for mode 2.
    // The button's two faces: go to full screen, go back to a window.
    static SceneObject[] FullScreenFaces(SceneObject button, SpriteLibrary sprites)
    {
        var full = button.AddChild("fullScreenFace0", 0, 0, 112, 112);
        full.AddComponent(new Image { sprite = sprites.Load("button_fullscreen") });
        var windowed = button.AddChild("fullScreenFace1", 0, 0, 112, 112);
        windowed.AddComponent(new Image { sprite = sprites.Load("button_windowed") });
        return [full, windowed];
    }

    static Button Wide(SceneObject parent, string name, float x, float y, string sprite, LocalText caption, SpriteLibrary sprites, bool coin = false)
    {
        var o = parent.AddChild(name, x, y, 420, 96);
        o.AddComponent(new Image { sprite = sprites.Load(sprite) });
        var button = o.AddComponent<Button>();
        float textX = 0, textWidth = 360;
        if (coin)
        {
            o.AddChild(name + "Coin", -160, 6, 76, 76).AddComponent(new Image { sprite = sprites.Load("coin") });
            textX = 36;
            textWidth = 300;
        }
        Caption(o, name + "Label", caption, textX, 6, textWidth, 60, 40, coin ? Ink : Cream, coin ? Rgba.Clear : Shadow);
        return button;
    }

    /// <summary>A credit readout: the display plate with a coin at its left and the number; returns the number's text.</summary>
    internal static Text CreditChip(SceneObject parent, string name, float x, float y, SpriteLibrary sprites)
    {
        var chip = parent.AddChild(name, x, y, 360, 84);
        chip.AddComponent(new Image { sprite = sprites.Load("credit_display") });
        chip.AddChild(name + "Coin", -165, 2, 96, 96).AddComponent(new Image { sprite = sprites.Load("coin") });
        return chip.AddChild(name + "Text", 25, 0, 270, 66)
            .AddComponent(new Text { fontSize = 64, bold = true, color = Cream, shadowColor = Shadow, font = TextFont.Display });
    }

    // The jackpot banner at the game screen's 560 / 760 scale: title band on top, the pool in its window.
    static Text JackpotChip(SceneObject parent, string name, float x, float y, SpriteLibrary sprites)
    {
        var chip = parent.AddChild(name, x, y, 560, 110);
        chip.AddComponent(new Image { sprite = sprites.Load("jackpot_banner") });
        chip.AddChild(name + "Label", 0, 27, 300, 30)
            .AddComponent(new Text { text = "JACKPOT", fontSize = 30, bold = true, color = Gold, shadowColor = Shadow });
        return chip.AddChild(name + "Text", 0, -16, 420, 56)
            .AddComponent(new Text { fontSize = 54, bold = true, color = Rgba.FromBytes(255, 202, 0), shadowColor = Shadow, font = TextFont.Display });
    }

    internal static Text Caption(SceneObject parent, string name, LocalText text, float x, float y, float w, float h, float size, Rgba colour, Rgba shadow,
        TextFont font = TextFont.Body)
    {
        var o = parent.AddChild(name, x, y, w, h);
        return o.AddComponent(new Text { source = text, fontSize = size, bold = true, color = colour, shadowColor = shadow, lineSpacing = 1.0f, font = font });
    }
}

/// <summary>
/// A slow breathing of an object's size, to draw the eye to the play button and the logo. It is an idle
/// motion: once the player has been away for <see cref="CalmAfter"/> seconds it eases to rest (a screen at
/// rest costs the machine nothing), and it wakes with the next press.
/// </summary>
public sealed class Pulse : Component
{
    public const float CalmAfter = 8f;
    // Seconds the breathing takes to fade in or out.
    const float Ease = 0.6f;

    public float amount = 0.03f;
    public float period = 1.5f;
    float phase;
    float strength = 1;

    public override void Update(float dt)
    {
        bool calm = scene.SecondsSinceInput > CalmAfter;
        if (calm && strength == 0) return;
        // Fading out finishes the breath it is in rather than stopping mid-way.
        strength = Math.Clamp(strength + (calm ? -dt : dt) / Ease, 0, 1);
        phase = (phase + dt / period) % 1f;
        var s = strength == 0 ? 1 : 1 + amount * strength * MathF.Sin(phase * MathF.Tau);
        gameObject.localScale = new Vector3(s, s, 1);
    }
}
