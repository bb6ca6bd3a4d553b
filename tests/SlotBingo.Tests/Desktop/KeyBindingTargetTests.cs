using SlotBingo.Desktop;
using SlotBingo.Host;
using SlotBingo.Platform;

namespace SlotBingo.Tests.Desktop;

public sealed class KeyBindingTargetTests
{
    [Fact]
    public void Every_key_and_pad_binding_reaches_a_button_the_builders_made()
    {
        using var rig = GameRig.Start();
        var scene = rig.Host.Scene;
        // The save warning builds its card only when the store fails: build it here, unseen.
        using var store = new FilePreferences(Path.Combine(rig.Device.DataFolder, "prefs.json"), backgroundWrites: false);
        SaveWarning.Attach(scene, store).Build();

        var keys = rig.Host.Object(DesktopScene.RootName).GetComponent<DesktopCtrl>()!.Keys;
        var unbound = keys.SelectMany(b => b.Buttons.Select(name => (b.Keys[0], name)))
            .Where(k => scene.Find(k.name)?.GetComponent<Button>() == null)
            .Select(k => $"{k.Item1} -> '{k.name}'");
        Assert.Empty(unbound);

        // A pad button types keys: each must be one the map binds, or one the desktop handles itself (legend, settings).
        var typed = keys.SelectMany(b => b.Keys).Concat([Key.F1, Key.F2]).ToHashSet();
        Assert.Empty(PadMap.Default.SelectMany(p => p.Keys.Where(k => !typed.Contains(k)).Select(k => $"{p.Button} -> {k}")));
    }
}
