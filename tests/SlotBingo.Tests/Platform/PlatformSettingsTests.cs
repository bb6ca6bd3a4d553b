/*
 * Checks how settings text and files turn into advertising ids, rates, modes and links. Apply
 * takes JSON text and changes only the values it accepts, so a refused value leaves the default
 * and gives a warning naming the key. Load adds the reading of a file and an ads mode given by the
 * caller, and falls back to defaults when the file is broken or is not a small regular file.
 * Expected defaults are read from an untouched instance, so changing a default does not break
 * these tests.
 */
using SlotBingo.Host;
using SlotBingo.Host.Tests;
using SlotBingo.Platform;

namespace SlotBingo.Tests.Platform;

public sealed class PlatformSettingsTests
{
    /// <summary>
    /// Each row is a link and whether it is taken. It needs the http or https scheme, a host and no
    /// line break, so a bare host name and a scheme alone both fail.
    /// </summary>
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
        // Serialising escapes the line break in one of the links. The JSON stays valid, and it is
        // the link that gets judged, not the syntax around it.
        s.Apply($$"""{ "APP_STORE_LINK": {{System.Text.Json.JsonSerializer.Serialize(link)}} }""");
        Assert.Equal(accepted ? link : before, s.APP_STORE_LINK);
    }

    // A settings file → the one warning it gives. Nothing a player writes is ignored without a word.
    public static TheoryData<string, string> Warned => new()
    {
        { """{ "adFillrate": 0.5 }""", "settings: unknown key 'adFillrate', ignored (did you mean 'adFillRate'?)" },
        { """{ "app_store_link": "https://a.example" }""", "settings: unknown key 'app_store_link', ignored (did you mean 'APP_STORE_LINK'?)" },
        { """{ "colourScheme": 1 }""", "settings: unknown key 'colourScheme', ignored" },
        { """{ "adFillRate": 0.2, "adFillRate": 0.7 }""", "settings: 'adFillRate' is given twice; the last one, 0.7, is used" },
        { """{ "adFillRate": "lots" }""", "settings: adFillRate should be a number from 0 to 1, not \"lots\"; the default is kept" },
        { """{ "adLoadDelaySeconds": [1] }""", "settings: adLoadDelaySeconds should be a number of seconds from 0 to 60, not [1]; the default is kept" },
        { """{ "adFillMode": 3 }""", "settings: adFillMode should be \"normal\", \"fail\" or \"instant\", not 3; the default is kept" },
        { """{ "APP_STORE_LINK": true }""", "settings: APP_STORE_LINK should be an http or https link, not true; the default is kept" },
        { """{ "admobBannerId": "two words" }""", "settings: admobBannerId should be a name of printable characters without spaces, not \"two words\"; the default is kept" },
    };

    [Theory]
    [MemberData(nameof(Warned))]
    public void A_mistyped_repeated_or_wrongly_typed_key_is_warned_by_name(string json, string warning)
    {
        var lines = new List<string>();
        // The keys entry is inserted at index 1, just behind the opening brace, so each row is
        // tried together with a player's key bindings.
        var s = new PlatformSettings();
        // The player's keys share the file: they are no unknown key of the advertising settings.
        using (Log.Capture(l => { if (l.Contains("settings:", StringComparison.Ordinal)) lock (lines) lines.Add(l); }))
            s.Apply(json.Insert(1, """ "keys": { "play": "P" }, """));
        Assert.Contains("WARN! " + warning, lines);
        Assert.DoesNotContain(lines, l => l.Contains("'keys'", StringComparison.Ordinal));
        // Only the repeated-key row contains 0.7. It gives 0.2 first and 0.7 second, and the later
        // value must win.
        if (json.Contains("twice", StringComparison.Ordinal) || json.Contains("0.7", StringComparison.Ordinal)) Assert.Equal(0.7, s.adFillRate);
    }

    [Fact]
    public void A_settings_file_sets_what_it_names_and_keeps_defaults_for_the_rest()
    {
        var s = new PlatformSettings();
        // The text also holds a comment and a trailing comma, and both must be tolerated. The id
        // with a space and the delay of -1, below the range of 0 to 60, are refused one by one
        // while their neighbours still apply.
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

    /// <summary>
    /// The first text does not parse. The second is valid JSON but an array, which has no keys to
    /// read.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void A_broken_file_keeps_every_default(string text)
    {
        // A fresh name for each case keeps tests running side by side from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), "SlotBingo-tests", Guid.NewGuid().ToString("N") + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        try
        {
            var s = PlatformSettings.Load(path, adsMode: "fail");
            Assert.Equal(new PlatformSettings().APP_STORE_LINK, s.APP_STORE_LINK);
            // The mode passed by the caller applies even though nothing could be taken from the
            // file.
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
        // The special files are made on Linux only. Elsewhere the test ends here without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        using var p = new TempProfile();
        var path = Path.Combine(p.Folder, PlatformSettings.FileName);
        // The padding alone is as long as the limit, so the whole file exceeds it. Its JSON is
        // well formed, which leaves size as the reason for refusal.
        if (kind == "too large")
            File.WriteAllText(path, "{ \"adFillRate\": 0.5, \"pad\": \"" + new string('x', PlatformSettings.MaxFileBytes) + "\" }");
        else
            Hostile.Make(kind, path);

        // Opening a fifo can block until a writer comes and /dev/zero has no end, so a plain read
        // could hang. The load must turn them away before reading.
        var s = Hostile.Within(() => PlatformSettings.Load(path, adsMode: "", configFolder: p.Folder));

        Assert.Equal(new PlatformSettings().adFillRate, s.adFillRate);
        // Exactly one warning, so the refusal is neither silent nor repeated.
        Assert.Contains("cannot read", Assert.Single(p.Warnings));
    }
}
