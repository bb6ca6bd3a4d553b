using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;

namespace SlotBingo.Tests.Presentation;

public class LanguageTests
{
    public static TheoryData<string, int, string> Translations => new()
    {
        { "PLAY|JOGAR|JUGAR", 0, "PLAY" },
        { "PLAY|JOGAR|JUGAR", 1, "JOGAR" },
        { "PLAY|JOGAR|JUGAR", 2, "JUGAR" },
        // no separator: the same in every language
        { "JACKPOT", 1, "JACKPOT" },
        { "JACKPOT", 2, "JACKPOT" },
        { "JACKPOT", -1, "JACKPOT" },
        // two parts: the Spanish falls back to the English
        { "YES|SIM", 1, "SIM" },
        { "YES|SIM", 2, "YES" },
        // an empty part within range is returned, not replaced
        { "YES||SÍ", 1, "" },
        { "YES|SIM|", 2, "" },
        // an empty English part: the whole text for an id out of range
        { "|SIM|SÍ", 0, "" },
        { "|SIM|SÍ", 1, "SIM" },
        { "|SIM", 2, "|SIM" },
        { "|SIM|SÍ", -1, "|SIM|SÍ" },
        { "|SIM|SÍ", 3, "|SIM|SÍ" },
        { "PLAY|JOGAR|JUGAR", -1, "PLAY" },
        { "PLAY|JOGAR|JUGAR", 3, "PLAY" },
        { "TAKE\nBALLS|PEGA\nBOLAS|PEGA\nBOLAS", 1, "PEGA\nBOLAS" },
        { "GOOD LUCK!|BOA SORTE!|¡BUENA SUERTE!", 2, "¡BUENA SUERTE!" },
        { "", 1, "" },
    };

    [Theory]
    [MemberData(nameof(Translations))]
    public void TranslateText_picks_the_part_or_falls_back(string text, int id, string expected)
    {
        var once = TextLang.TranslateText(text, id);
        Assert.Equal(expected, once);
        // A single-language result has no separator left: translating it again changes nothing.
        for (int again = -1; again <= 3 && !once.Contains('|'); again++)
            Assert.Equal(once, TextLang.TranslateText(once, again));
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
        var language = new Language(() => locale);
        Assert.Equal((id, decimalChar), (language.GetLanguageId(), language.GetDecimalChar()));
    }

    [Fact]
    public void TextLang_translates_its_label_once_at_start()
    {
        var device = new HeadlessDevice { SystemLanguage = "pt_BR" };
        var host = new HeadlessHost();
        host.Scene.Services.Set(new Language(device));
        var label = host.Scene.CreateRoot("label");
        var text = label.AddComponent<Text>();
        text.text = "PLAY|JOGAR|JUGAR";
        var lang = label.AddComponent<TextLang>();
        host.Step();
        Assert.Equal("JOGAR", text.text);

        // The language changes while the game runs: a label already shown keeps its language.
        device.SystemLanguage = "es";
        lang.Refresh();
        Assert.Equal("JOGAR", text.text);
    }
}
