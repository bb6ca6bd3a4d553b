using SlotBingo.Desktop;
using SlotBingo.Host;
using SlotBingo.Menu;

namespace SlotBingo.Tests.Desktop;

/// <summary>The player's own keys from settings.json, and what a mistyped name does: a warning with the nearest
/// valid name, and the default keys kept.</summary>
public sealed class KeyRemapTests
{
    static readonly IReadOnlyList<KeyBinding> Defaults = KeyMap.Build(() => false, () => { }, () => { });

    static (IReadOnlyList<KeyBinding> map, List<string> log) Remap(string json)
    {
        var log = new List<string>();
        using var capture = Log.Capture(log.Add);
        return (KeyRemap.Apply(Defaults, new KeySettings(json, "settings.json")), log);
    }

    static Key[] KeysOf(IReadOnlyList<KeyBinding> map, string action) => map.First(b => b.Action == action).Keys;

    public static TheoryData<string, string, string[], string?> Cases => new()
    {
        // one key, or a list; names in any case; the legend's cap follows
        { """{ "keys": { "lines": "K" } }""", "lines", ["K"], null },
        { """{ "keys": { "play": ["Enter", "d5"] } }""", "play", ["Enter", "D5"], null },
        // a mistyped action: warned with the nearest, nothing changes
        { """{ "keys": { "lnies": "K" } }""", "lines", ["L"], "unknown action 'lnies' (did you mean 'lines'?)" },
        // a mistyped key: warned with the nearest key name, the action keeps its default keys
        { """{ "keys": { "play": ["Spcae"] } }""", "play", ["Space", "Enter"], "unknown key 'Spcae' (did you mean 'Space'?)" },
        // the keys the desktop keeps, and numbers, are no key names
        { """{ "keys": { "help": "F1" } }""", "help", ["H"], "unknown key 'F1'" },
        { """{ "keys": { "help": "7" } }""", "help", ["H"], "unknown key '7'" },
        // the wrong kind of value
        { """{ "keys": { "maxBet": 3 } }""", "maxBet", ["M"], "'maxBet' needs a key name or a list" },
        { """{ "keys": ["L"] }""", "lines", ["L"], "\"keys\" must be an object" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Settings_keys_replace_the_defaults_or_are_warned_with_the_nearest_name(string json, string action, string[] expected, string? warning)
    {
        var (map, log) = Remap(json);
        Assert.Equal(expected, KeysOf(map, action).Select(k => k.ToString()));
        if (warning == null) Assert.DoesNotContain(log, l => l.Contains("WARN", StringComparison.Ordinal));
        else Assert.Contains(log, l => l.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void A_remapped_key_plays_in_the_game_and_its_legend_row_shows_it()
    {
        using var rig = GameRig.Start();
        var desktop = rig.Host.Scene.Find(DesktopScene.RootName)!.GetComponent<DesktopCtrl>()!;
        desktop.SetKeyMap(KeyRemap.Apply(desktop.Keys, new KeySettings("""{ "keys": { "play": "P" } }""", "settings.json")));
        Assert.False(rig.Host.Key(Key.Space));
        Assert.True(rig.Host.Key(Key.P));
        Assert.Equal(1u, rig.Slot.data.hands);
        rig.Host.Key(Key.F1);
        Assert.Equal("P", rig.Text("keyLegendCaps0"));
    }
}
