using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Rules;

namespace SlotBingo.Menu;

/// <summary>
/// Builds the more-credits screen on the 1920 x 1080 work area: the treasure background, the title and the
/// player's credit, two offer plates (the daily free credits and the credits for a video) each with its
/// button, and the five credit packs with their buy buttons; the back button returns to the menu. Sets the
/// screen's fields of <see cref="MainCtrl"/>, which writes the labels of the offers and packs.
/// </summary>
public static class MoreCreditsScene
{
    public const string ScreenName = "moreCreditsScreen";
    public const string BackButton = "btnCreditBack";
    public const string FreeButton = "btFreeObj";
    public const string VideoButton = "btVideoObj";
    public const string CreditText = "txtCred";

    /// <summary>The name of the buy button of pack <paramref name="i"/> (0 the smallest).</summary>
    public static string BuyButton(int i) => "btBuy" + i;

    /// <summary>The line under the packs' title that says they are not sold in this edition.</summary>
    public const string PacksNotice = "packsNotice";

    public static void Build(SceneObject parent, SpriteLibrary sprites, MainCtrl ctrl)
    {
        parent.AddChild("moreCreditsBackground", 0, 0, Layout.WorkWidth, Layout.WorkHeight)
            .AddComponent(new Image { sprite = sprites.Load("more_credits_background"), fillWhenEmpty = true, color = Rgba.White });

        MenuScene.Caption(parent, "moreCreditsTitle", Texts.Of(TextId.CreditsMoreCredits), 0, 432, 1100, 100, 100, MenuScene.Gold, MenuScene.Shadow, TextFont.Display);

        var back = parent.AddChild(BackButton, -850, 432, 112, 112);
        back.AddComponent(new Image { sprite = sprites.Load("button_back") });
        back.AddComponent<Button>().AddListener(ctrl.OnClickMainMenuFromCredit);

        MenuScene.Caption(parent, "yourCreditLabel", Texts.Of(TextId.CreditsYourCredit), 0, 352, 600, 44, 34, MenuScene.Cream, MenuScene.Shadow);
        var credit = MenuScene.CreditChip(parent, "moreCreditsCredit", 20, 290, sprites);
        credit.gameObject.name = CreditText;
        ctrl.txtCred = credit;

        (ctrl.btFreeObj, ctrl.btFreeText) = Offer(parent, sprites, FreeButton, -340,
            Texts.Of(TextId.CreditsDailyBonus), "credit_pack_2");
        (ctrl.btVideoObj, ctrl.btVideoText) = Offer(parent, sprites, VideoButton, 340,
            Texts.Of(TextId.CreditsFreeVideo), "ad_video_0");
        ctrl.btFreeObj.AddListener(ctrl.OnFreeCredits);
        ctrl.btVideoObj.AddListener(ctrl.OnVideoReward);
        ctrl.offerFaceOn = sprites.Load("button_wide");
        ctrl.offerFaceOff = sprites.Load("button_wide_grey");

        // A dark shelf under the packs keeps them apart from the treasure behind; clear of the banner below it.
        parent.AddChild("packsShelf", 0, -262, 1760, 286).AddComponent(new Panel
        {
            color = Rgba.FromBytes(6, 16, 24, 150), cornerRadius = 36, outlineColor = MenuScene.Gold.WithAlpha(0.6f), outlineWidth = 3,
        });
        MenuScene.Caption(parent, "packsTitle", Texts.Of(TextId.CreditsCreditPacks), 0, -146, 900, 50, 46, MenuScene.Gold, MenuScene.Shadow, TextFont.Display);
        // This edition sells nothing: the packs say so rather than wait for a purchase that never comes.
        MenuScene.Caption(parent, PacksNotice, Texts.Of(TextId.CreditsPacksNotSold), 0, -182, 1500, 32, 28, MenuScene.Cream, MenuScene.Shadow);
        ctrl.btBuyText = new Text[SlotConf.buyCred.Length];
        for (int i = 0; i < ctrl.btBuyText.Length; i++)
        {
            float x = -680 + 340 * i;
            parent.AddChild("pack" + i, x, -243, 180, 100)
                .AddComponent(new Image { sprite = sprites.Load("credit_pack_" + i), preserveAspect = true });
            // The packs are not sold in this edition: each is a plate with its size, not a button that does nothing.
            var o = parent.AddChild(BuyButton(i), x, -343, 300, 80);
            o.AddComponent(new Panel { color = Rgba.FromBytes(10, 24, 34, 200), cornerRadius = 24, outlineColor = MenuScene.Gold.WithAlpha(0.5f), outlineWidth = 2 });
            ctrl.btBuyText[i] = o.AddChild(BuyButton(i) + "Label", 0, 0, 260, 64)
                .AddComponent(new Text { fontSize = 30, bold = true, color = MenuScene.Cream, shadowColor = MenuScene.Shadow, lineSpacing = 1.0f });
        }
    }

    // An offer plate: heading, picture, and a wide button whose two-line label the controller writes.
    static (Button, Text) Offer(SceneObject parent, SpriteLibrary sprites, string name, float x, LocalText heading, string picture)
    {
        // Heading, picture and button one under the other: the button never covers the picture.
        var plate = parent.AddChild(name + "Plate", x, 72, 560, 340);
        plate.AddComponent(new Image { sprite = sprites.Load("offer_plate") });
        MenuScene.Caption(plate, name + "Heading", heading, 0, 128, 480, 56, 54, MenuScene.Gold, MenuScene.Shadow, TextFont.Display);
        plate.AddChild(name + "Picture", 0, 42, 240, 100).AddComponent(new Image { sprite = sprites.Load(picture), preserveAspect = true });
        var o = plate.AddChild(name, 0, -105, 460, 100);
        o.AddComponent(new Image { sprite = sprites.Load("button_wide") });
        var button = o.AddComponent<Button>();
        var label = o.AddChild(name + "Label", 0, 6, 400, 78)
            .AddComponent(new Text { fontSize = 34, bold = true, color = MenuScene.Cream, shadowColor = MenuScene.Shadow, lineSpacing = 1.0f });
        return (button, label);
    }
}
