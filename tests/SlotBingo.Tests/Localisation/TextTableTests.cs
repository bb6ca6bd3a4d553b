/*
 * Guards the translations in three steps: the tables are complete and agree on their placeholders,
 * the fonts load the letters each language declares, and the texts fit the widgets that show them.
 * The fit test builds the real screens on a GameRig with the real font metrics, adds widgets that
 * normally appear later, and measures each label in the language under test. Texts written by code
 * are measured from SetFromCode with large values. A TextId that is neither listed nor found on a
 * screen fails the test, so a new text has to be given a box here.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using SlotBingo.Host;
using SlotBingo.Host.Raylib;
using SlotBingo.Localisation;
using SlotBingo.Platform;
using SlotBingo.Platform.Ads;
using SlotBingo.Platform.Share;
using SlotBingo.Presentation;
using SlotBingo.Rules;
using SlotBingo.Tests.Platform;

namespace SlotBingo.Tests.Localisation;

/// <summary>
/// The text table: every key translated into every language, and every text, in each language, inside the
/// box it is shown in, measured with the window's own font metrics.
/// </summary>
public class TextTableTests
{
    /// <summary>
    /// The position in this array is the language id passed to Texts.Table and Texts.Get, so it has
    /// to keep the order of Languages.Codes.
    /// </summary>
    static readonly string[] Langs = [.. Languages.Codes];

    // Best fit shrinks a text to its box; below this share of its font size it no longer reads as the same
    // style as its neighbours. The tightest today: the play button's two-line "TAKE\nBALLS" at 0.65.
    const float SmallestFit = 0.6f;

    /// <summary>
    /// Problems are gathered across all languages and asserted once, so a single run lists
    /// everything a translator has to mend.
    /// </summary>
    [Fact]
    public void Every_key_has_a_text_in_every_language_with_the_same_placeholders()
    {
        var keys = Enum.GetNames<TextId>().ToHashSet();
        var english = Texts.Table(0);
        var problems = new List<string>();
        for (int lang = 0; lang < Langs.Length; lang++)
        {
            var table = Texts.Table(lang);
            // The two Except calls look in both directions: an enum name the table lacks, then a
            // table key the enum does not know, such as one left behind by a rename.
            problems.AddRange(keys.Except(table.Keys).Select(k => $"{Langs[lang]}: no text for {k}"));
            problems.AddRange(table.Keys.Except(keys).Select(k => $"{Langs[lang]}: {k} is no TextId"));
            foreach (var (k, v) in table)
            {
                if (string.IsNullOrWhiteSpace(v)) problems.Add($"{Langs[lang]}: {k} is empty");
                // "|" once separated the languages: a text holding one was written for that.
                if (v.Contains('|')) problems.Add($"{Langs[lang]}: {k} holds a \"|\"");
                // A key the English table lacks is skipped here, since the pass for language 0 has
                // already reported it as missing.
                if (english.TryGetValue(k, out var en) && Placeholders(v) != Placeholders(en))
                    problems.Add($"{Langs[lang]}: {k} has the values {Placeholders(v)}, the English {Placeholders(en)}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_letter_a_language_needs_is_loaded_with_the_fonts()
    {
        var loaded = FontFiles.Codepoints.ToHashSet();
        // First link of a chain: declared glyphs must be loaded, and below, used letters must be
        // declared. Together they mean that a letter used in a table can be drawn.
        var missing = Languages.All.SelectMany(l => l.Glyphs.Where(c => !loaded.Contains(c)).Select(c => $"{l.Code}: U+{(int)c:X4} '{c}'")).ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        // And the tables use no letter beyond ASCII that their language does not declare.
        for (int lang = 1; lang < Languages.All.Count; lang++)
        {
            var declared = Languages.All[lang].Glyphs.ToHashSet();
            // Only letters above 127 are examined, so an arrow or a dash passes without being
            // declared, while an accented letter missing from Glyphs is reported.
            var used = Texts.Table(lang).Values.SelectMany(v => v).Where(c => c > 127 && char.IsLetter(c) && !declared.Contains(c)).Distinct();
            Assert.True(!used.Any(), $"{Languages.All[lang].Code} uses {string.Concat(used)} beyond its glyphs");
        }
    }

    /// <summary>
    /// Sorting lets a translation reorder its values: "{1} of {0}" and "{0}: {1}" both give
    /// "{0},{1}". Repeats count, so "{0} {0}" does not match "{0}".
    /// </summary>
    static string Placeholders(string s) => string.Join(",", Regex.Matches(s, @"\{\d+\}").Select(m => m.Value).Order());

    /// <summary>Texts that code writes into a widget after the screens are built, with the largest values they show.</summary>
    static readonly (TextId id, string widget, object[] args)[] SetFromCode =
    [
        (TextId.GameGoodLuck, "txtMessage", []),
        (TextId.GameHandPaid, "txtMessage", [999999]),
        (TextId.KeysTitle, "keyLegendTitle", []),
        (TextId.KeysPadTitle, "keyLegendTitle", []),
        (TextId.SettingsFooter, "settingsHint", ["\u2191 \u2193", "\u2190 \u2192"]),
        (TextId.GameChooseSafe, "txtMessage", []),
        (TextId.GameLineWins, "txtMessage", [20, 999999]),
        (TextId.GameTotalBalls, "txtMessage", [15]),
        (TextId.GameTotalValue, "txtMessage", [999999]),
        (TextId.GameStop, "btnPlayLabel", []),
        (TextId.GameTakeBalls, "btnPlayLabel", []),
        (TextId.GameChangeGlobe, "btnCardLabel", []),
        (TextId.GameBallOffer, "offerText", []),
        (TextId.GameCreditOffer, "offerText", [SlotConf.rewardCreditToAdd]),
        (TextId.GameVideoStartsIn, "offerTimerText", [5]),
        (TextId.GameModelMark, "modelMarkText", ["lucky-96-richer-frames-v2.01"]),
        (TextId.GameSeededMark, "modelMarkText", [ulong.MaxValue]),
        (TextId.CreditsOnlyWhenLess, "btFreeObjLabel", [SlotConf.minCreditToFreeAdd]),
        (TextId.CreditsTakeFree, "btFreeObjLabel", [SlotConf.freeCreditToAdd]),
        (TextId.CreditsNextFree, "btFreeObjLabel", ["23h59m59s"]),
        (TextId.CreditsWatchVideo, "btVideoObjLabel", [SlotConf.rewardCreditToAdd]),
        (TextId.CreditsNoVideoAvailable, "btVideoObjLabel", []),
        (TextId.CreditsPack, "btBuy0Label", [SlotConf.buyCred.Max()]),
        (TextId.StatsNoWin, "statsHandDetail0", []),
        (TextId.StatsLines, "statsHandDetail0", []),
        (TextId.StatsCard, "statsHandDetail0", []),
        (TextId.RecallTitle, "recallTitle", [99999999, "2027-12-31 23:59"]),
        (TextId.StatsPastHands, "recallTitle", []),
        (TextId.RecallLine, "recallLines", [20, 5, 99999]),
        (TextId.RecallJackpot, "recallLines", [9999999]),
        (TextId.RecallBonus, "recallBonus", [15, 10000]),
        (TextId.RecallFreeBall, "recallBalls", ["90", 10000]),
        (TextId.RecallSummary, "recallSummary", [20, 10, 200, 9999999, 999999999, 999999999]),
        (TextId.RecallNone, "recallNone", []),
        (TextId.SoundOff, "volumeToastText", []),
        (TextId.KeysSpaceCaps, "keyLegendCaps0", []),
        (TextId.KeysPlay, "keyLegendDoes0", []),
        (TextId.KeysRaiseTheBet, "keyLegendDoes0", []),
        (TextId.KeysLowerTheBet, "keyLegendDoes0", []),
        (TextId.KeysLines, "keyLegendDoes0", []),
        (TextId.KeysMaximumBet, "keyLegendDoes0", []),
        (TextId.KeysCard, "keyLegendDoes0", []),
        (TextId.KeysChooseSafe, "keyLegendDoes0", []),
        (TextId.KeysAnswer, "keyLegendDoes0", []),
        (TextId.KeysHelp, "keyLegendDoes0", []),
        (TextId.KeysBack, "keyLegendDoes0", []),
        (TextId.KeysSpinSpeed, "keyLegendDoes0", []),
        (TextId.KeysStats, "keyLegendDoes0", []),
        (TextId.KeysSound, "keyLegendDoes0", []),
        (TextId.KeysVolume, "keyLegendDoes0", []),
        (TextId.KeysFullScreen, "keyLegendDoes0", []),
        (TextId.KeysList, "keyLegendDoes0", []),
        (TextId.AdWelcomeBack, "AdTitle", []),
        (TextId.AdWatchAndWin, "AdTitle", []),
        (TextId.AdRewardedBody, "AdBody", []),
        (TextId.AdTipSafesTitle, "AdTitle", []),
        (TextId.AdTipSafesBody, "AdTipBody", []),
        (TextId.AdTipSafesBanner, "AdBannerTip", []),
        (TextId.AdTipSafesBanner, "AdBannerText", []),
        (TextId.AdTipSafesButton, "AdBannerButtonLabel", []),
        (TextId.AdTipSafesButton, "AdActionLabel", []),
        (TextId.AdTipDailyTitle, "AdTitle", []),
        (TextId.AdTipDailyBody, "AdTipBody", []),
        (TextId.AdTipDailyBanner, "AdBannerTip", []),
        (TextId.AdTipDailyBanner, "AdBannerText", []),
        (TextId.AdTipDailyButton, "AdBannerButtonLabel", []),
        (TextId.AdTipDailyButton, "AdActionLabel", []),
        (TextId.AdTipStatsTitle, "AdTitle", []),
        (TextId.AdTipStatsBody, "AdTipBody", []),
        (TextId.AdTipStatsBanner, "AdBannerTip", []),
        (TextId.AdTipStatsBanner, "AdBannerText", []),
        (TextId.AdTipStatsButton, "AdBannerButtonLabel", []),
        (TextId.AdTipStatsButton, "AdActionLabel", []),
        (TextId.AdFreeBallBody, "AdBody", []),
        (TextId.AdRewarded, "AdTag", []),
        (TextId.AdRewardEarned, "AdStatus", []),
        (TextId.AdRewardIn, "AdStatus", [5]),
        (TextId.SharePictureFailed, "ShareToastText", []),
        (TextId.SharePictureSaved, "ShareToastText", ["~/…/SlotBingo/share_image.png"]),
        (TextId.MenuLinkOpened, "ShareToastText", ["https://example.org/slotbingo"]),
        (TextId.MenuLinkNotOpened, "ShareToastText", ["https://example.org/slotbingo"]),
        (TextId.SaveTitle, "SaveWarningTitle", []),
        (TextId.SaveNoPermission, "SaveWarningReason", []),
        (TextId.SaveDiskFull, "SaveWarningReason", []),
        (TextId.SaveCannotWrite, "SaveWarningReason", []),
        (TextId.SaveConsequence, "SaveWarningBody", []),
        (TextId.SaveContinue, "SaveWarningContinueText", []),
        (TextId.HelpNext, "demoHelpNextLabel", []),
        (TextId.DemoInYourLanguage, "demoYours", []),
    ];

    /// <summary>Texts that are only shown as part of a label built from several entries, which the walk of the
    /// built screens measures whole.</summary>
    static readonly TextId[] InsideOtherLabels =
    [
        TextId.HelpFullCard, TextId.HelpFrame, TextId.HelpMiddleRowAndCorners, TextId.HelpTopAndBottomRows, TextId.HelpTopAndMiddleRows,
        TextId.HelpMiddleAndBottomRows, TextId.HelpTopRow, TextId.HelpMiddleRow, TextId.HelpBottomRow, TextId.HelpTimesBet,
        TextId.HelpInARow, TextId.HelpLineNumber,
    ];

    /// <summary>
    /// "pseudo" is appended because it is not among the real codes. Array.IndexOf would give -1 for
    /// it, which is why the test maps it to PseudoId itself.
    /// </summary>
    public static TheoryData<string> EveryLanguage => new(Langs.Append("pseudo"));

    /// <summary>
    /// Two passes share one list of misfits. The first measures the labels as the screens hold
    /// them, the second puts each SetFromCode text into its widget, and a last check looks for
    /// texts that neither pass covered.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryLanguage))]
    public void Every_text_fits_its_box_with_the_real_font(string lang)
    {
        // The pseudo-language, English a third longer and accented, stands for a language not written yet.
        int id = lang == "pseudo" ? Languages.PseudoId : Array.IndexOf(Langs, lang);
        using var fonts = new FontSet(gpu: false);
        // A designer's tables with a long name, so that their mark on the game screen is measured too.
        var model = SlotBingo.Rules.SlotModel.Shipped.With(m => m.Name = "lucky-96-richer-frames-v2.01");
        // The metrics are set before the first frame, so components that start in it already
        // measure with the real font. The device speaks English for the pseudo-language; its texts
        // are fetched by id further down.
        using var rig = GameRig.Start(lang: lang == "pseudo" ? "en" : lang, setUp: r => r.Host.Scene.TextMetrics = fonts, model: model);
        var scene = rig.Host.Scene;
        // Must come before the labels are collected, because SetFromCode names some of these
        // widgets and the lookup below would not find them.
        AddWidgetsShownLater(scene);

        // Nothing here filters on visibility, so labels of closed panels and hidden screens are
        // measured as well.
        var labels = scene.Roots.SelectMany(r => r.SelfAndDescendants())
            .Select(o => o.GetComponent<Text>()).OfType<Text>().ToList();
        var bad = new List<string>();
        var shown = new HashSet<string>();
        foreach (var t in labels)
        {
            // A label with a LocalText source can be asked for its text in the tested language
            // without switching the game to it. Other labels are measured with the text they hold
            // now.
            var text = t.source is LocalText source ? source.In(id) : t.text;
            shown.Add(text);
            Check(t, text, fonts, bad);
        }
        foreach (var (key, widget, args) in SetFromCode)
        {
            // The first label of that name is taken, so the key legend's many captions are all
            // measured on row 0. A renamed widget fails on the next line together with the key
            // that wanted it.
            var t = labels.FirstOrDefault(l => l.gameObject.name == widget);
            Assert.True(t != null, $"no widget {widget} for {key}");
            var text = Texts.Get(key, id, args);
            if (key is TextId.StatsLines or TextId.StatsCard) text += " 99999  JACKPOT 99999"; // the row as the panel joins it
            Check(t!, text, fonts, bad);
        }

        // Texts are matched by their final wording without arguments. A text whose values are
        // filled in on screen will not match that way and needs an entry in SetFromCode.
        var known = SetFromCode.Select(c => c.id).Concat(InsideOtherLabels).ToHashSet();
        var nowhere = Enum.GetValues<TextId>().Where(k => !known.Contains(k) && !shown.Contains(Texts.Get(k, id))).ToList();
        // Asserted before the misfits, so an unplaced text is reported first and the list of bad
        // fits appears only once every text has a box.
        Assert.True(nowhere.Count == 0, "texts shown in no box this test knows (add them to SetFromCode): " + string.Join(", ", nowhere));
        Assert.True(bad.Count == 0, $"texts that do not fit their box in {lang}:\n" + string.Join("\n", bad));
    }

    /// <summary>
    /// Borrows the widget to measure a text in its real box and font, and adds a line to the list
    /// instead of failing. A text can fail in two ways: it does not fit at all, or it fits only
    /// below 0.6 of its font size. At size 48 the limit is 28.8, so 30 passes and 28 is reported.
    /// </summary>
    static void Check(Text t, string text, ITextMeasurer fonts, List<string> bad)
    {
        // An empty text draws nothing, so there is no size to judge.
        if (text.Length == 0) return;
        var (before, source) = (t.text, t.source);
        t.text = text;
        var fitted = t.FittedSize(fonts);
        if (!t.FitsBox(fonts) || fitted < t.fontSize * SmallestFit)
            bad.Add($"{t.gameObject.name} ({t.gameObject.size.X}x{t.gameObject.size.Y} at {t.fontSize}, drawn at {fitted:0.#}): \"{text.Replace("\n", "\\n")}\"");
        // The widget is handed back as it was, because several SetFromCode entries measure the
        // same one. The source goes back after the text, so whatever assigning the text did to it
        // is undone.
        t.text = before;
        if (source != null) t.source = source;
    }

    /// <summary>The widgets that exist only once they are needed: the banner over its painted art, the share
    /// message, the save warning, and the review demo's labels.</summary>
    static void AddWidgetsShownLater(Scene scene)
    {
        // The banner is built in a scene of its own whose library holds the "ad_banner" picture,
        // which gives the version with art. Its two labels are then moved under roots of the
        // tested scene, where the walk can find them.
        var withArt = new Scene { Sprites = new SpriteLibrary() };
        withArt.Sprites.Add(new Sprite("ad_banner", 10, 10));
        var banner = AdOverlay.Create(withArt).gameObject;
        scene.CreateRoot("bannerWithArt").Add(banner.Find("AdBannerButtonLabel")!);
        scene.CreateRoot("bannerTip").Add(banner.Find("AdBannerTip")!);
        ShareToast.Show(scene, ShareToast.Failed, null);
        scene.CreateRoot("saveWarning").AddComponent<SaveWarning>().Build();
        var demo = scene.CreateRoot("demo");
        // As the review demo builds them (TableDemoPages, DemoHostPage).
        demo.AddChild("demoHelpNextLabel", 0, 0, HelpScene.NextButtonSize.X - 40, 60).AddComponent(new Text { fontSize = 48, font = TextFont.Display });
        // The name must match the SetFromCode entry. The box and font size are typed in here, so a
        // change in the demo page has to be repeated, or this test measures the wrong box.
        demo.AddChild("demoYours", 0, 0, 680, 50).AddComponent(new Text { fontSize = 32, bold = true });
    }
}
