/*
 * Measures painted sprites and laid-out texts against tolerances instead of comparing stored
 * pictures. The sprite tests read colour and alpha straight from the pixels of one ArtFixture,
 * shared through the "art" collection. The text tests build screens without a window and ask Text
 * components whether they fit, using the metrics of a real FontSet. Where a test steps the host,
 * it does so between building or changing objects and inspecting them, because components react
 * during the step. The last class checks Canvas.FadeToBorder on a small white layer, with no scene
 * at all.
 */
using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Host.Raylib;
using SlotBingo.Localisation;
using SlotBingo.Platform;
using SlotBingo.Platform.Ads;
using SlotBingo.Platform.Share;
using SlotBingo.Presentation;
using SlotBingo.Table;
using SlotBingo.Tests.Platform;

namespace SlotBingo.Tests.Art;

/// <summary>
/// Checks of the look on the painted art, by statistics rather than pixel-exact pictures: a picture shown much
/// darker than it was painted, a glow still lit where its sprite ends, a text that runs out of its box or its panel.
/// </summary>
[Collection("art")]
public sealed class PaintedLookTests(ArtFixture art)
{
    public static TheoryData<string> Glows()
    {
        // The loops give ic0_3 to ic8_3 and, through the two-digit format, cl01 to cl09; with the
        // eight names listed between them the theory runs 26 times.
        var d = new TheoryData<string>();
        for (int i = 0; i <= 8; i++) d.Add($"ic{i}_3");
        foreach (var n in new[] { "ic0_0", "ic0_1", "safe_select_0", "safe_select_1", "card_cell_good", "m01b", "m03b", "m05b" }) d.Add(n);
        for (int j = 1; j <= 9; j++) d.Add($"cl{j:00}");
        return d;
    }

    [Theory]
    [MemberData(nameof(Glows))]
    public void Glows_fade_out_inside_their_sprite(string name)
    {
        // Only the outermost rows and columns are read, and the single brightest border pixel
        // decides. The limit of 0.06 is about 15 on a 0 to 255 alpha scale, so a faint remainder
        // passes.
        var img = art.Sprites.Load(name)!.image!;
        float worst = 0;
        for (int x = 0; x < img.width; x++) worst = MathF.Max(worst, MathF.Max(img.GetPixel(x, 0).a, img.GetPixel(x, img.height - 1).a));
        for (int y = 0; y < img.height; y++) worst = MathF.Max(worst, MathF.Max(img.GetPixel(0, y).a, img.GetPixel(img.width - 1, y).a));
        Assert.True(worst < 0.06f, $"{name} is still lit at its border (alpha {worst:0.00}): its glow stops in a hard edge");
    }

    /// <summary>Mean brightness of a sprite as an image shows it (its colour multiplies the picture), over its opaque part.</summary>
    static float Shown(Image image, bool tinted)
    {
        var img = image.sprite!.image!;
        double sum = 0, weight = 0;
        var tint = tinted ? image.color : Rgba.White;
        // Pixels lie as four bytes each, with alpha last. Alpha is the weight, so transparent
        // surroundings do not pull the mean down. An opaque pixel of 200, 100, 0 counts as 300 /
        // 765 = 0.39 untinted and as 0.20 under a tint of 0.5.
        for (int i = 0; i < img.pixels.Length; i += 4)
        {
            var a = img.pixels[i + 3] / 255.0;
            sum += a * (img.pixels[i] * tint.r + img.pixels[i + 1] * tint.g + img.pixels[i + 2] * tint.b) / (3 * 255.0);
            weight += a;
        }
        // The floor under the weight makes a fully transparent picture give 0 instead of NaN.
        return (float)(sum / Math.Max(weight, 1e-6));
    }

    [Fact]
    public void Painted_backdrops_show_as_bright_as_they_were_painted()
    {
        // Card, help and advertisement overlay share one scene, so that Find can reach all the
        // pictures by name.
        var host = new HeadlessHost();
        host.Scene.Sprites = art.Sprites;
        var root = host.Scene.CreateRoot("look");
        TableScene.BuildCard(root, art.Sprites);
        var help = HelpScene.Build(root, art.Sprites).helpCtrl;
        AdOverlay.Create(host.Scene);
        host.Step(0.125f);
        help.Init();
        var checkedImages = 0;
        foreach (var name in new[] { "cardPanelBackdrop", "cardBack", "helpPageImage", "AdCard", "AdBannerArt" })
        {
            var image = host.Scene.Find(name)?.GetComponent<Image>();
            Assert.True(image?.sprite?.image != null, $"{name} shows no painted picture");
            // Both means come from the same pixels, so their ratio depends on the tint alone: an
            // even grey of 0.96 passes and one of 0.90 fails. The tint's own alpha is not counted.
            var shown = Shown(image!, tinted: true);
            var painted = Shown(image!, tinted: false);
            Assert.True(shown >= painted * 0.95f, $"{name} is shown at {shown:0.000} against {painted:0.000} painted: its colour darkens the picture");
            checkedImages++;
        }
        Assert.Equal(5, checkedImages);
    }

    [Fact]
    public void Card_cells_show_their_painted_faces_through_every_state()
    {
        var host = new HeadlessHost();
        host.Scene.Sprites = art.Sprites;
        var mini = TableScene.BuildCard(host.Scene.CreateRoot("card"), art.Sprites).miniCtrl;
        mini.Init();
        host.Step(0.125f);
        var cell = mini.cardNumbers[3];
        // Joins the name of the face's sprite with that of the sprite lying over it, "-" meaning
        // none. The test changes only cell.image; the face follows during the next step, so Look
        // has to be called after Step.
        string Look() => $"{cell.face?.sprite?.name}+{cell.image.sprite?.name ?? "-"}";

        Assert.Equal("card_cell+-", Look());
        cell.image.color = Rgba.Red; // the lit phase of a cell one ball from a prize
        host.Step(0.125f);
        Assert.Equal("card_cell_good+-", Look());
        cell.image.color = Rgba.White;
        cell.image.sprite = art.Sprites.Load("mini_mark");
        host.Step(0.125f);
        Assert.Equal("card_cell+mini_mark", Look());
        Assert.False(cell.image.fillWhenEmpty); // the panel's plain white no longer covers the face
    }
}

/// <summary>Texts against the window's real font metrics, in every language.</summary>
public sealed class TextFitTests : IDisposable
{
    /// <summary>
    /// Real metrics loaded without a graphics device. xunit makes a new instance of the class for
    /// each test case, so each case loads its own set and disposes it.
    /// </summary>
    readonly FontSet fonts = new(gpu: false);
    public void Dispose() => fonts.Dispose();

    static readonly string[] Languages = ["en-US", "pt-BR", "es-ES"];

    /// <summary>
    /// Walks the tree depth first, parent before children, and leaves out the starting object
    /// itself. Inactive objects are not filtered here; a caller that wants only visible ones has to
    /// do it.
    /// </summary>
    static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        for (int i = 0; i < o.childCount; i++)
        {
            var c = o.GetChild(i);
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    /// <summary>
    /// Takes localPosition as the centre: an object at (100, 50) sized 40 x 20 gives (80, 40, 120,
    /// 60), with y growing upwards. Positions of parents are not added, so two boxes compare only
    /// within the same coordinates.
    /// </summary>
    static (float x0, float y0, float x1, float y1) Box(SceneObject o, Vector2 origin)
    {
        var p = new Vector2(o.localPosition.X, o.localPosition.Y) + origin;
        return (p.X - o.size.X / 2, p.Y - o.size.Y / 2, p.X + o.size.X / 2, p.Y + o.size.Y / 2);
    }

    /// <summary>
    /// Boxes must share more than half a unit on both axes to count. If a ends at x = 100, a box
    /// starting at 99.5 merely touches it, while one starting at 99 overlaps if the y ranges do
    /// too.
    /// </summary>
    static bool Overlap((float x0, float y0, float x1, float y1) a, (float x0, float y0, float x1, float y1) b) =>
        a.x0 < b.x1 - 0.5f && b.x0 < a.x1 - 0.5f && a.y0 < b.y1 - 0.5f && b.y0 < a.y1 - 0.5f;

    /// <summary>
    /// Two lower limits hold at once, and the larger decides. A 40 point text may shrink to 23.2
    /// (0.58 of it), a 20 point one only to 15.84, and a 12 point one hardly at all, to 11.88.
    /// </summary>
    void AssertFits(Text t, string where)
    {
        Assert.True(t.FitsBox(fonts), $"{t.gameObject.name} runs out of its box {where}: \"{t.text}\"");
        var size = t.FittedSize(fonts);
        // Shrunk by best fit, but still readable on the 1080-line work area.
        Assert.True(size >= MathF.Min(t.fontSize, 16) * 0.99f && size >= t.fontSize * 0.58f, $"{t.gameObject.name} shrinks to {size:0} from {t.fontSize} {where}");
    }

    [Fact]
    public void Help_texts_fit_their_boxes_stay_on_the_panel_below_the_ribbon_and_never_overlap()
    {
        foreach (var lang in Languages)
        {
            // Each language gets a fresh host, with the Language service set before the scene is
            // built, so that the texts are made in that language.
            var host = new HeadlessHost();
            host.Scene.Services.Set(new Language(() => lang));
            host.Scene.Sprites = SlotBingo.Tests.Table.TableSprites.All();
            var help = HelpScene.Build(host.Scene.CreateRoot("help"), host.Scene.Sprites);
            host.Step(0.125f);
            for (int page = 0; page < HelpCtrl.PageCount; page++)
            {
                var texts = Descendants(help.helpCtrl.helpPages[page]).Where(o => o.GetComponent<Text>() != null).ToList();
                // The values on page 1 hang under an object of their own, not under the page, so
                // they have to be added to take part in the overlap check.
                if (page == 1) texts.AddRange(Descendants(help.helpCtrl.helpValues));
                var boxes = new List<(string name, (float x0, float y0, float x1, float y1) box)>();
                foreach (var o in texts)
                {
                    var t = o.GetComponent<Text>()!;
                    AssertFits(t, $"on help page {page} in {lang}");
                    var box = Box(o, Vector2.Zero);
                    // The title is exempt from the content area but still joins the list below, so
                    // other texts may not run into it.
                    if (!o.name.EndsWith("helpTitle", StringComparison.Ordinal))
                        Assert.True(box.x0 >= HelpScene.ContentLeft && box.x1 <= HelpScene.ContentRight && box.y1 <= HelpScene.ContentTop && box.y0 >= HelpScene.ContentBottom,
                            $"{o.name} on help page {page} leaves the panel's content area or touches the title ribbon: {box}");
                    boxes.Add((o.name, box));
                }
                var next = (HelpScene.NextButtonCentre.X - HelpScene.NextButtonSize.X / 2, HelpScene.NextButtonCentre.Y - HelpScene.NextButtonSize.Y / 2,
                    HelpScene.NextButtonCentre.X + HelpScene.NextButtonSize.X / 2, HelpScene.NextButtonCentre.Y + HelpScene.NextButtonSize.Y / 2);
                // The button enters as one more box, which makes a text reaching under it fail
                // like any other overlap.
                boxes.Add(("the next button", next));
                // Starting j after i compares each pair once and never a box with itself.
                for (int i = 0; i < boxes.Count; i++)
                    for (int j = i + 1; j < boxes.Count; j++)
                        Assert.False(Overlap(boxes[i].box, boxes[j].box), $"{boxes[i].name} and {boxes[j].name} overlap on help page {page} in {lang}");
            }
        }
    }

    [Fact]
    public void Advertisement_texts_fit_in_every_format_and_language()
    {
        foreach (var lang in Languages)
        {
            var host = new HeadlessHost();
            host.Scene.Services.Set(new Language(() => lang));
            var overlay = AdOverlay.Create(host.Scene);
            // The banner stays on throughout, so its texts are checked along with those of each
            // format.
            overlay.SetBanner(true);
            foreach (var format in new[] { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.RewardedInterstitial, AdFormat.AppOpen })
            {
                overlay.Present(format, () => { }, _ => { }, () => { });
                host.Step(0.125f);
                var card = host.Scene.Find("AdCard")!;
                foreach (var o in Descendants(host.Scene.Find(AdOverlay.RootName)!).Where(o => o.activeInHierarchy && o.GetComponent<Text>() is { text.Length: > 0 }))
                {
                    AssertFits(o.GetComponent<Text>()!, $"in the {format} advertisement in {lang}");
                    // Box is relative to the parent, so only direct children of the card can be
                    // held against its edges, which lie half its size either side of zero. Deeper
                    // texts get the fit check alone.
                    if (o.parent == card)
                    {
                        var box = Box(o, Vector2.Zero);
                        Assert.True(box.x0 >= -card.size.X / 2 && box.x1 <= card.size.X / 2 && box.y0 >= -card.size.Y / 2 && box.y1 <= card.size.Y / 2,
                            $"{o.name} leaves the advertisement's card in {format}, {lang}");
                    }
                }
                // The same overlay serves all four formats. Time is moved on by the rewarded
                // duration before the close button is pressed, and only then is the next format
                // presented.
                host.Step(AdOverlay.RewardedDuration);
                host.Scene.Find("AdClose")!.GetComponent<Button>()!.Click();
            }
        }
    }

    [Fact]
    public void The_share_message_fits_with_a_long_folder_in_every_language()
    {
        foreach (var lang in Languages)
        {
            var host = new HeadlessHost();
            host.Scene.Services.Set(new Language(() => lang));
            // The long path is the hard case for the saved message; the failed one carries no
            // path.
            ShareToast.Show(host.Scene, ShareToast.Saved, "/tmp/SlotBingo-tests/0123456789abcdef0123456789abcdef/cache/share_image.png");
            AssertFits(host.Scene.Find("ShareToastText")!.GetComponent<Text>()!, $"in {lang}");
            ShareToast.Show(host.Scene, ShareToast.Failed, null);
            AssertFits(host.Scene.Find("ShareToastText")!.GetComponent<Text>()!, $"in {lang}");
        }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("pt")]
    [InlineData("es")]
    public void Every_text_of_every_screen_fits_its_box(string lang)
    {
        using var rig = GameRig.Start(lang: lang);
        rig.Host.Frames(5);
        var seen = 0;
        // Descendants omits its starting object, so each root is put in front of its own
        // descendants.
        foreach (var root in rig.Host.Scene.Roots)
            foreach (var o in Descendants(root).Prepend(root))
            {
                // Empty texts and objects without a width have nothing to measure and do not count
                // as seen.
                if (o.GetComponent<Text>() is not { text.Length: > 0 } t || o.size.X <= 0) continue;
                AssertFits(t, $"in {lang}");
                seen++;
            }
        // Without this count the test would also pass if the screens had failed to build and
        // nothing was checked.
        Assert.True(seen > 100, $"only {seen} texts found");
    }

    [Fact]
    public void Card_texts_fit_their_cells_and_plaques()
    {
        // An empty sprite library is enough, since fitting depends on fonts and box sizes rather
        // than pictures.
        var host = new HeadlessHost();
        var mini = TableScene.BuildCard(host.Scene.CreateRoot("card"), new SpriteLibrary()).miniCtrl;
        mini.Init();
        // The widest texts each place shows: two digits in a cell, the top value and prize at bet 10.
        foreach (var c in mini.cardNumbers) c.text.text = "88";
        mini.UpdateValues(10);
        mini.SetCardPrize(10 * 1000);
        foreach (var t in mini.cardNumbers.Select(c => c.text).Concat(mini.miniValue).Append(mini.cardPrize))
            AssertFits(t, "on the card");
    }
}

public sealed class FadeToBorderTests
{
    [Theory]
    // x, y of a pixel of a 40 x 30 opaque layer; the fade for a layer drawn shifted by (ox, oy); expected alpha range
    [InlineData(0, 15, 0, 0, 0f, 0.01f)]    // on the border: nothing left
    [InlineData(20, 15, 0, 0, 0.99f, 1f)]   // the middle: untouched
    [InlineData(39, 15, 0, 0, 0f, 0.01f)]
    [InlineData(2, 15, 0, 0, 0.05f, 0.6f)]  // inside the margin: part faded
    [InlineData(34, 15, 5, 0, 0f, 0.01f)]   // drawn 5 to the right, this pixel lands on the border
    [InlineData(20, 0, 0, 0, 0f, 0.01f)]
    public void A_layer_fades_to_nothing_at_the_border_it_will_be_drawn_against(int x, int y, int ox, int oy, float min, float max)
    {
        // Clearing to white makes every alpha 1, so AlphaAt reads the fade itself. With a margin
        // of 6, x = 2 is partly faded, while (20, 15) lies at least 14 pixels from every border
        // and stays whole. The offset is added before measuring: 34 + 5 = 39, the last column of
        // 40.
        var c = new SlotBingo.Art.Canvas(40, 30);
        c.Clear(SlotBingo.Host.Rgba.White);
        c.FadeToBorder(6, ox, oy);
        Assert.InRange(c.AlphaAt(x, y), min, max);
    }
}
