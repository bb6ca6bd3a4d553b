/*
 * Drives the help screen's controller in a headless host and checks what a player would see: page
 * order, pay values, the speed button, layout, text fit and translation. Each test builds its own
 * Fixture, which assembles the screen under a "help" root and normally steps the host once so that
 * the controller starts. The tests then call Init for the first page and NextPage to move on, or
 * press the button by name, and read back active flags, sprites, texts and logged sounds.
 */
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;
using SlotBingo.Table;

namespace SlotBingo.Tests.Table;

public class HelpCtrlTests
{
    sealed class Fixture
    {
        public readonly HeadlessHost host = new();
        public readonly HelpFragment help;
        public readonly SpriteLibrary sprites = TableSprites.All();

        /// <summary>
        /// With start false the host is not stepped, so a test can act on the controller before its
        /// start code has run.
        /// </summary>
        public Fixture(bool start = true)
        {
            host.Scene.Sprites = sprites;
            var sounds = new SoundLibrary();
            // Eight zero samples are enough, since the tests look only at the clip's name in the
            // audio event log.
            sounds.Add(new SoundClip("sndBtnBet", new short[8]));
            var root = host.Scene.CreateRoot("help");
            var audio = root.AddComponent<AudioCtrl>();
            audio.BindFrom(sounds, host.Audio);
            help = HelpScene.Build(root, sprites, audio);
            if (start) host.Step(0.125f);
        }

        public HelpCtrl Ctrl => help.helpCtrl;

        public Text Value(int i) => Ctrl.helpValues.GetChild(i).GetComponent<Text>()!;

        /// <summary>
        /// Packs visibility into one string: V for the pay values, S for the speed image, then one
        /// digit per page, so "V-0100" means values shown on page 1. It reads each object's own
        /// flag, so a hidden parent would not show here.
        /// </summary>
        public string Visible => string.Concat(
            Ctrl.helpValues.activeSelf ? "V" : "-",
            Ctrl.speedImage.gameObject.activeSelf ? "S" : "-",
            string.Concat(Ctrl.helpPages.Select(p => p.activeSelf ? "1" : "0")));
    }

    [Fact]
    public void Each_page_shows_its_own_content_values_on_the_pay_pages_and_the_speed_on_the_last()
    {
        var f = new Fixture();
        Assert.Equal("--0000", f.Visible);      // started, not yet opened
        f.Ctrl.Init();
        var seen = new List<string> { f.Visible };
        Assert.Same(f.sprites.Load("help_page_0"), f.Ctrl.pageImage.sprite);
        for (int p = 1; p <= 3; p++)
        {
            // Asked before each move, so it covers pages 0 to 2; page 3 is checked after the loop.
            Assert.False(f.Ctrl.IsFinalPage());
            f.Ctrl.NextPage();
            seen.Add(f.Visible);
            Assert.Same(f.sprites.Load("help_page_" + p), f.Ctrl.pageImage.sprite);
        }
        // The pay values on the pay-table page only: the next page explains the jackpot and the bonus.
        Assert.Equal(new[] { "--1000", "V-0100", "--0010", "-S0001" }, seen);
        Assert.True(f.Ctrl.IsFinalPage());

        // A further NextPage on the last page must stay there rather than wrap; only Init goes
        // back to page 0.
        f.Ctrl.NextPage();
        Assert.Equal("-S0001", f.Visible);
        f.Ctrl.Init();
        Assert.Equal("--1000", f.Visible);
    }

    [Fact]
    public void Pages_opened_before_the_help_screen_first_shows_keep_the_opened_page()
    {
        // The menu resets the pages, then shows the screen: the controller starts after the opening.
        var f = new Fixture(start: false);
        f.Ctrl.Init();
        // This step runs the controller's start after Init. Starting alone leaves "--0000", so a
        // start that hid the pages again would fail here.
        f.host.Step(0.125f);
        Assert.Equal("--1000", f.Visible);
        Assert.Equal("1500", f.Value(0).text);
        f.Ctrl.NextPage();
        Assert.Equal("V-0100", f.Visible);
    }

    [Fact]
    public void The_speed_button_steps_from_five_round_through_nine_to_zero_with_a_click()
    {
        var f = new Fixture();
        f.Ctrl.Init();
        // Three moves from page 0 reach page 3, where the speed image is active.
        for (int p = 0; p < 3; p++) f.Ctrl.NextPage();
        Assert.Equal(5, f.Ctrl.GetSpeed());
        Assert.Same(f.sprites.Load("change_speed_5"), f.Ctrl.speedImage.sprite);

        var speeds = new List<int>();
        for (int tap = 0; tap < 6; tap++)
        {
            f.host.Press("speedButton");
            speeds.Add(f.Ctrl.GetSpeed());
        }
        Assert.Equal(new[] { 6, 7, 8, 9, 0, 1 }, speeds);
        Assert.Same(f.sprites.Load("change_speed_1"), f.Ctrl.speedImage.sprite);
        // The whole log is compared, so opening and turning pages must add no sound of their own.
        Assert.Equal(Enumerable.Repeat("play sndBtnBet", 6), f.host.Audio.events);
    }

    [Theory]
    [InlineData(0, "1500")]
    [InlineData(1, "750")]
    [InlineData(2, "300")]
    [InlineData(12, "1000")]
    [InlineData(24, "100")]
    [InlineData(25, "40")]
    [InlineData(26, "20")]
    public void Pay_values_are_written_from_the_pay_table(int text, string value) =>
        Assert.Equal(value, new Fixture().Value(text).text);

    [Fact]
    public void Values_are_laid_out_in_two_columns_with_each_icon_beside_its_three_values()
    {
        var f = new Fixture();
        // Text 11 lies eleven steps of 65.5 below the first column's top; text 26 lies fourteen
        // steps of 52 below the second's, which therefore begins at text 12.
        float Y(int i) => f.Value(i).gameObject.localPosition.Y;
        Assert.Equal(HelpScene.FirstColumnTop - 65.5f * 11, Y(11));
        Assert.Equal(HelpScene.SecondColumnTop - 52f * 14, Y(26));
        foreach (var (pos, icon) in HelpCtrl.ValuePlaces)
        {
            var (_, iconY) = HelpScene.IconPlace(icon);
            // An icon's values start at pos, so pos + 1 is the middle one of the three and the
            // icon must be level with it, to three decimals.
            Assert.Equal(Y(pos + 1), iconY, 3);
            Assert.Same(f.sprites.Load($"ic{icon}_0"), f.host.Object($"helpPage1_payIcon{icon}").GetComponent<Image>()!.sprite);
        }
    }

    [Fact]
    public void Every_help_text_fits_its_box_in_every_language()
    {
        var f = new Fixture(start: false);
        var metrics = new ApproximateTextMeasurer();
        Assert.NotEmpty(f.help.texts);
        foreach (var t in f.help.texts)
        {
            // Taken before the loop overwrites the text, and put back afterwards.
            var source = Assert.IsType<LocalText>(t.source);
            for (int lang = 0; lang < Languages.All.Count; lang++)
            {
                t.text = source.In(lang);
                Assert.True(t.text.Length > 0, $"{t.gameObject.name} is empty in language {lang}");
                Assert.True(t.FitsBox(metrics), $"{t.gameObject.name} overflows in language {lang}: {t.text}");
                // Shrunk, but still readable on the 1080-line work area.
                Assert.True(t.FittedSize(metrics) >= 18, $"{t.gameObject.name} shrinks to {t.FittedSize(metrics):0} in language {lang}");
            }
            t.source = source;
        }
    }

    [Fact]
    public void Texts_are_translated_to_the_device_language_when_the_pages_start()
    {
        {
            var f = new Fixture();
            // The language is set after the first start, so Init and another step must bring the
            // texts up to date.
            f.host.Scene.Services.Set(new Language(() => "pt-BR"));
            f.Ctrl.Init();
            f.host.Step(0.125f);
            Assert.Equal("COMO JOGAR", f.host.Text("helpPage0_helpTitle"));
            f.Ctrl.NextPage();
            f.host.Step(0.125f);
            Assert.Equal("5 seguidos", f.host.Text("helpPage1_payCount0"));
        }
    }
}
