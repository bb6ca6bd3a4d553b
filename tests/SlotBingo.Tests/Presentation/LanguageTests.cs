/*
 * Checks that a label's words, its decimal mark and its language id all follow the device's
 * locale. A Text component given a source looks its words up when read, through the Language
 * service registered on the scene, so that service is set before the component is added. The other
 * tests call Texts and Language directly, without a scene.
 */
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;

namespace SlotBingo.Tests.Presentation;

public class LanguageTests
{
    [Fact]
    public void A_text_is_written_in_the_language_of_the_moment_each_time_it_is_read()
    {
        var device = new HeadlessDevice { SystemLanguage = "pt_BR" };
        var host = new HeadlessHost();
        host.Scene.Services.Set(new Language(device));
        var text = host.Scene.CreateRoot("label").AddComponent(new Text { source = Texts.Of(TextId.GameHandPaid, 120) });
        Assert.Equal("PAGO 120", text.text);
        device.SystemLanguage = "de";
        Assert.Equal("GEWINN 120", text.text);
        // A plain text set afterwards replaces the source; words the same in every language stay as given.
        text.text = "777";
        // The switch to French would change a label that still had its source, so an unchanged 777
        // shows the link is gone.
        device.SystemLanguage = "fr";
        Assert.Equal(("777", null), (text.text, text.source));
        text.source = (LocalText)"JACKPOT";
        Assert.Equal("JACKPOT", text.text);
    }

    [Fact]
    public void The_pseudo_language_is_longer_accented_english_with_its_values_in_place()
    {
        var pseudo = Texts.Get(TextId.GameLineWins, Languages.PseudoId, 12, 480);
        Assert.Contains("12", pseudo);
        Assert.Contains("480", pseudo);
        Assert.Contains('\n', pseudo);
        // Those capitals must come out accented; other plain capitals may remain.
        Assert.DoesNotContain(pseudo, c => c is >= 'A' and <= 'Z' && "ACEIOUYN".Contains(c));
        var english = Texts.Get(TextId.HelpSafeText, 0);
        // Integer arithmetic: 41 English characters ask for at least 51.
        Assert.True(Texts.Get(TextId.HelpSafeText, Languages.PseudoId).Length >= english.Length * 5 / 4);
    }

    [Theory]
    [InlineData("pt_BR.UTF-8", 1, ",")]
    [InlineData("pt-PT", 1, ",")]
    [InlineData("PT", 1, ",")]
    [InlineData("es-419", 2, ",")]
    [InlineData("es_MX", 2, ",")]
    [InlineData("es_ES@euro", 2, ",")]
    [InlineData("en", 0, ".")]
    [InlineData("en_US.UTF-8", 0, ".")]
    [InlineData("fr_CA.UTF-8", 3, ",")]
    [InlineData("de-AT", 4, ",")]
    [InlineData("it", 0, ".")]
    [InlineData("dex", 0, ".")]
    [InlineData("ja-JP", 0, ".")]
    [InlineData("C", 0, ".")]
    [InlineData("POSIX", 0, ".")]
    [InlineData("", 0, ".")]
    [InlineData("ptx", 0, ".")]
    [InlineData("est", 0, ".")]
    public void Language_id_and_decimal_char_follow_the_system_language(string locale, int id, string decimalChar)
    {
        // Only the whole part before the separator counts, in either case: "PT" gives 1, while
        // "ptx" and "dex" fall back to English, 0.
        var language = new Language(() => locale);
        Assert.Equal((id, decimalChar), (language.GetLanguageId(), language.GetDecimalChar()));
    }
}
