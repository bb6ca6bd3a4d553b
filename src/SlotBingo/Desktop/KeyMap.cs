using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Menu;
using SlotBingo.Platform;
using SlotBingo.Platform.Ads;
using SlotBingo.Presentation;
using SlotBingo.Screen;

namespace SlotBingo.Desktop;

/// <summary>
/// One key of the map: the keys that act (without Ctrl or Alt), the buttons they press, tried in order until
/// one is shown, pressable and uncovered (so a key is refused exactly where a tap on that button would be),
/// and the legend's row: the keys as printed on caps and what they do, in the language of the moment (no caps: no row).
/// </summary>
public sealed record KeyBinding(Key[] Keys, string[] Buttons, LocalText Caps, LocalText Does)
{
    /// <summary>The action's name in settings.json's "keys" (play, lines ...); null: not remappable.</summary>
    public string? Action { get; init; }

    /// <summary>Only pressed while this holds (the arrows choose a safe only in the bonus); null: always.</summary>
    public Func<bool>? When { get; init; }

    /// <summary>A handler with no button of its own: called, instead of a press, when a tap would reach the first
    /// of <see cref="Buttons"/> (the button it belongs beside), and then under its own guards.</summary>
    public Action? Handler { get; init; }
}

/// <summary>
/// The keys of the screens. Each key presses a button of the screen that is shown, through the scene's own hit
/// test, so every guard of the button's handler and every overlay that swallows taps holds for the key as well.
/// The desktop's own keys (sound, full screen, statistics, legend) are handled by <see cref="DesktopCtrl"/> and
/// listed here for the legend only.
/// </summary>
public static class KeyMap
{
    /// <param name="betDown">The game's bet-down handler, when it has one; the Down and minus keys call it beside the bet button.</param>
    /// <param name="prevSafe">The game's handler that selects the previous safe, when it has one (the Left key).</param>
    /// <param name="simulator">The designer's payout simulator panel (F9 on the game screen; in no legend).</param>
    /// <param name="leaveHelp">Leaves the help for the screen it was opened from (Esc on the help pages).</param>
    public static IReadOnlyList<KeyBinding> Build(Func<bool> bonusStage, Action? betDown = null, Action? prevSafe = null, Action? simulator = null,
        Action? leaveHelp = null)
    {
        bool hasPrevSafe = prevSafe != null;
        var list = new List<KeyBinding>
        {
            // A card over every screen (the save warning) comes first; only one of the screens' buttons is shown at a time.
            new([Key.Space, Key.Enter], [SaveWarning.ContinueButton, GameScreen.PlayButton, MenuScene.PlayButton, MenuScene.HelpNextButton],
                Texts.Of(TextId.KeysSpaceCaps),
                Texts.Of(TextId.KeysPlay)) { Action = "play" },
            new([Key.Up, Key.Plus], [GameScreen.BetButton], "\u2191  +", Texts.Of(TextId.KeysRaiseTheBet)) { Action = "betUp" },
        };
        if (betDown != null)
            list.Add(new([Key.Down, Key.Minus], [GameScreen.BetButton], "\u2193  \u2212", Texts.Of(TextId.KeysLowerTheBet)) { Handler = betDown, Action = "betDown" });
        list.Add(new([Key.L], [GameScreen.LineButton], "L", Texts.Of(TextId.KeysLines)) { Action = "lines" });
        list.Add(new([Key.M], [GameScreen.MaxButton], "M", Texts.Of(TextId.KeysMaximumBet)) { Action = "maxBet" });
        list.Add(new([Key.C], [GameScreen.CardButton], "C", Texts.Of(TextId.KeysCard)) { Action = "card" });
        list.Add(new([Key.Right], [GameScreen.CardButton], hasPrevSafe ? "\u2190  \u2192" : "\u2192",
            Texts.Of(TextId.KeysChooseSafe))
        { When = bonusStage, Action = "nextSafe" });
        if (prevSafe != null)
            list.Add(new([Key.Left], [GameScreen.CardButton], "", "") { When = bonusStage, Handler = prevSafe, Action = "previousSafe" });
        list.Add(new([Key.Right], [MenuScene.HelpNextButton], "", ""));
        // The speed gauge of the help's last page is a button like the others.
        list.Add(new([Key.Up, Key.Plus], [HelpScene.SpeedButton], "\u2191  +", Texts.Of(TextId.KeysSpinSpeed)));
        list.Add(new([Key.Y], [GameScreen.OfferYesButton], "Y  N", Texts.Of(TextId.KeysAnswer)) { Action = "yes" });
        list.Add(new([Key.N], [GameScreen.OfferNoButton], "", "") { Action = "no" });
        list.Add(new([Key.H], [GameScreen.HelpButton, MenuScene.HelpButton], "H", Texts.Of(TextId.KeysHelp)) { Action = "help" });
        if (simulator != null)
            list.Add(new([Key.F9], [GameScreen.PlayButton], "", "") { Handler = simulator });
        // An advertisement lies over every screen, so its close button comes first.
        list.Add(new([Key.Escape], [SaveWarning.ContinueButton, AdOverlay.CloseButton, GameScreen.MenuButton, MoreCreditsScene.BackButton], "ESC",
            Texts.Of(TextId.KeysBack)));
        if (leaveHelp != null)
            list.Add(new([Key.Escape], [MenuScene.HelpNextButton], "", "") { Handler = leaveHelp });
        return list;
    }

    /// <summary>The desktop's own keys, for the legend.</summary>
    public static readonly (LocalText Caps, LocalText Does)[] DesktopKeys =
    {
        ("S", Texts.Of(TextId.KeysStats)),
        ("CTRL+M", Texts.Of(TextId.KeysSound)),
        ("CTRL+\u2191  \u2193", Texts.Of(TextId.KeysVolume)),
        ("F11", Texts.Of(TextId.KeysFullScreen)),
        ("F1", Texts.Of(TextId.KeysList)),
        ("F2", Texts.Of(TextId.KeysSettings)),
    };

    /// <summary>Acts on a plain key press (Shift allowed, for '+'): the first binding of the key whose button a tap
    /// would reach presses it. False when the key has no binding or every press it would make is refused.</summary>
    public static bool Dispatch(Scene scene, IReadOnlyList<KeyBinding> map, KeyPress press)
    {
        if (!press.Plain) return false;
        foreach (var b in map)
            if (Array.IndexOf(b.Keys, press.Key) >= 0 && (b.When == null || b.When()) && Press(scene, b, press))
                return true;
        return false;
    }

    /// <summary>Presses the first of the binding's buttons that a tap would reach; false when none would.</summary>
    public static bool Press(Scene scene, KeyBinding binding, KeyPress press = default)
    {
        if (binding.Handler != null)
        {
            if (binding.Buttons.Length == 0 || scene.Find(binding.Buttons[0]) is not { } beside || !scene.CanPressButton(beside, out _))
                return false;
            Log.Debug($"key {press.Key}: {binding.Handler.Method.Name}");
            binding.Handler();
            return true;
        }
        foreach (var name in binding.Buttons)
        {
            if (scene.Find(name) is not { } o || !scene.CanPressButton(o, out _)) continue;
            // Which key pressed what goes to the log: a bug report then tells how the player got there.
            Log.Debug($"key {press.Key}: {name}");
            return scene.TryPressButton(o, out _);
        }
        return false;
    }
}
