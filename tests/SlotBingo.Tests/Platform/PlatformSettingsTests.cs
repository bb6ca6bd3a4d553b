using SlotBingo.Host;
using SlotBingo.Host.Tests;
using SlotBingo.Platform;

namespace SlotBingo.Tests.Platform;

public sealed class PlatformSettingsTests
{
    public static TheoryData<string, bool> Links => new()
    {
        { "https://store.example.com/apps/slotbingo", true },
        { "http://example.org/page?id=3", true },
        { "javascript:alert(1)", false },
        { "file:///etc/passwd", false },
        { "ftp://example.com/x", false },
        { "store.example.com/apps", false },
        { "https://", false },
        { "https://example.com/\nrm -rf", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Only_absolute_web_links_are_accepted(string link, bool accepted)
    {
        var s = new PlatformSettings();
        var before = s.APP_STORE_LINK;
        s.Apply($$"""{ "APP_STORE_LINK": {{System.Text.Json.JsonSerializer.Serialize(link)}} }""");
        Assert.Equal(accepted ? link : before, s.APP_STORE_LINK);
    }

    [Fact]
    public void A_settings_file_sets_what_it_names_and_keeps_defaults_for_the_rest()
    {
        var s = new PlatformSettings();
        s.Apply("""
            {
              // placements of the house advertising account
              "admobInterstitialId": "house-inter-2",
              "admobBannerId": "has spaces",
              "adFillRate": 0.5,
              "adLoadDelaySeconds": -1,
              "adFillMode": "instant",
              "SOCIAL_PAGE_LINK": "https://social.example.com/other",
              "somethingElse": 3,
            }
            """);
        var d = new PlatformSettings();
        Assert.Equal("house-inter-2", s.admobInterstitialId);
        Assert.Equal(d.admobBannerId, s.admobBannerId);
        Assert.Equal(0.5, s.adFillRate);
        Assert.Equal(d.adLoadDelaySeconds, s.adLoadDelaySeconds);
        Assert.Equal(AdFillMode.Instant, s.adFillMode);
        Assert.Equal("https://social.example.com/other", s.SOCIAL_PAGE_LINK);
        Assert.Equal(d.MORE_GAMES_LINK, s.MORE_GAMES_LINK);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void A_broken_file_keeps_every_default(string text)
    {
        var path = Path.Combine(Path.GetTempPath(), "SlotBingo-tests", Guid.NewGuid().ToString("N") + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        try
        {
            var s = PlatformSettings.Load(path, adsMode: "fail");
            Assert.Equal(new PlatformSettings().APP_STORE_LINK, s.APP_STORE_LINK);
            Assert.Equal(AdFillMode.Fail, s.adFillMode);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("folder")]
    [InlineData("too large")]
    public void A_settings_file_that_is_not_a_small_regular_file_is_refused_at_once(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var p = new TempProfile();
        var path = Path.Combine(p.Folder, PlatformSettings.FileName);
        if (kind == "too large")
            File.WriteAllText(path, "{ \"adFillRate\": 0.5, \"pad\": \"" + new string('x', PlatformSettings.MaxFileBytes) + "\" }");
        else
            Hostile.Make(kind, path);

        var s = Hostile.Within(() => PlatformSettings.Load(path, adsMode: "", configFolder: p.Folder));

        Assert.Equal(new PlatformSettings().adFillRate, s.adFillRate);
        Assert.Contains("cannot read", Assert.Single(p.Warnings));
    }
}
