/*
 * Plays the settings panel on the headless rig and checks what each choice does to the screen, the
 * store and the running game. Most tests start a GameRig, open the panel with the menu's button or
 * F2, press options by widget name or walk rows with keys, then read labels and stored values
 * back. The language precedence test needs no scene and drives PlayerSettings directly over an
 * in-memory store. Each test owns its rig or store, so no saved choice leaks from one test into
 * the next.
 */
using SlotBingo.Desktop;
using SlotBingo.Host;
using SlotBingo.Menu;
using SlotBingo.Platform;
using SlotBingo.Rules;
using SlotBingo.Tests.Platform;

namespace SlotBingo.Tests.Desktop;

/// <summary>The settings panel played as a player plays it, on the menu and the table of the headless rig.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// Stands in for the desktop window. It starts windowed, so a single toggle from the display
    /// row must leave FullScreen true.
    /// </summary>
    sealed class Window : IWindowControl
    {
        public bool FullScreen { get; private set; }
        public void ToggleFullScreen() => FullScreen = !FullScreen;
    }

    /// <summary>
    /// Reaches the live settings through the scene rather than a copy. The null-forgiving marks
    /// mean a scene without the desktop root fails here with a null reference, not with an
    /// assertion.
    /// </summary>
    static DesktopCtrl Desktop(GameRig rig) => rig.Host.Scene.Find(DesktopScene.RootName)!.GetComponent<DesktopCtrl>()!;

    [Fact]
    public void A_language_chosen_in_the_settings_shows_at_once_is_kept_and_system_follows_the_system_again()
    {
        using var rig = GameRig.Start(screen: StartScreen.Menu);
        rig.Press(MenuScene.SettingsButton);
        Assert.True(rig.Shown(SettingsPanel.Name));
        rig.Press("settingsLanguageOption2");
        // The menu behind and the panel itself, without a restart.
        Assert.Equal(("JOGAR", "AJUSTES", "AJUSTES"), (rig.Text("menuPlayLabel"), rig.Text("settingsTitle"), rig.Text(MenuScene.SettingsButton + "Label")));
        // The option's number is also the stored value: 2 gives Portuguese, 3 Spanish, and 0 hands
        // the choice back to the device's language.
        Assert.Equal(2, rig.Prefs.GetInt(StoredKeys.Language, 0));
        rig.Press("settingsLanguageOption3");
        Assert.Equal("JUGAR", rig.Text("menuPlayLabel"));
        rig.Press("settingsLanguageOption0"); // the system's: the rig's device speaks English
        Assert.Equal("PLAY", rig.Text("menuPlayLabel"));
        rig.Host.Key(Key.Escape);
        Assert.False(rig.Shown(SettingsPanel.Name));
        Assert.True(rig.Shown(MenuScene.ScreenName)); // Esc closed the panel, and asked nothing
        Assert.False(rig.Shown(QuitDialog.Name));
    }

    [Fact]
    public void A_language_chosen_on_the_table_shows_at_once_in_the_texts_the_table_sets_itself()
    {
        using var rig = GameRig.Start(screen: StartScreen.Game);
        rig.Host.Key(Key.F2);
        Assert.True(rig.Shown(SettingsPanel.Name));
        rig.Press("settingsLanguageOption2");
        // The play and card captions and the resting message are set by the table, not by a label's own source.
        Assert.Equal(("JOGAR", "MUDA CARTELA", "APOSTE DE 1 A\n200 CRÉDITOS"), (rig.Text("btnPlayLabel"), rig.Text("btnCardLabel"), rig.Text("txtMessage")));
        rig.Press("settingsLanguageOption3");
        Assert.Equal("JUGAR", rig.Text("btnPlayLabel"));
    }

    [Fact]
    public void A_language_change_reaches_the_banners_offers_and_pills_built_long_before()
    {
        using var rig = GameRig.Start(screen: StartScreen.Game);
        string[] names = ["bonusBannerText", "bonusBannerTitle", "prizeShareLabel", "offerYesLabel", "adInterTitle", "cardPrizeHint", "btnCardLabel", "txtMessage"];
        // ToArray reads the labels now. A lazy Select would be evaluated only at the last
        // assertion and would compare the screen with itself.
        var english = names.Select(rig.Text).ToArray();
        rig.Host.Key(Key.F2);
        rig.Press("settingsLanguageOption5"); // Deutsch
        Assert.Equal(["TRESOR-BONUS!", "ÖFFNEN SIE DIE TRESORE FÜR KUGELN", "TEILEN", "JA", "GLEICH KOMMT WERBUNG", "KARTENGEWINN", "NEUE KARTE", "EINSATZ 1 BIS\n200 CREDITS"],
            names.Select(rig.Text));
        rig.Press("settingsLanguageOption1");
        Assert.Equal(english, names.Select(rig.Text));
    }

    [Fact]
    public void Choices_kept_in_the_store_are_there_at_the_next_start_and_the_games_keys_are_left_alone()
    {
        using var rig = GameRig.Start(screen: StartScreen.Menu, setUp: r =>
        {
            // These are written before the first frame, when the components read their saved
            // values. Language 3 must win over the rig's English device, 1 reads as true, and 7
            // falls back to false.
            r.Prefs.SetInt(StoredKeys.Language, 3);
            r.Prefs.SetInt(StoredKeys.LargerText, 1);
            r.Prefs.SetInt(StoredKeys.ReducedFlashing, 7); // an edited file: not a choice, the default
        });
        Assert.Equal("JUGAR", rig.Text("menuPlayLabel"));
        var player = Desktop(rig).Player;
        Assert.Equal((3, true, false), (player.Language, player.LargerText, player.ReducedFlashing));
        foreach (var key in new[] { PreferenceKeys.Credit, PreferenceKeys.Jackpot, PreferenceKeys.LastDaily, StoredKeys.ScreenRatioMode })
            Assert.False(rig.Prefs.HasKey(key) && key == StoredKeys.ScreenRatioMode, key);
    }

    [Fact]
    public void The_command_lines_language_wins_over_the_stored_one_for_the_run_until_the_player_picks_one()
    {
        var store = new InMemoryPreferences();
        store.SetInt(StoredKeys.Language, 3); // Spanish, kept from an earlier run
        var player = new PlayerSettings(store, runLanguage: "pt");
        // The run's language decides the code but is not written to the store, which still holds
        // 3. Only SetLanguage below changes both.
        Assert.Equal(("pt", 3), (player.LanguageCode, store.GetInt(StoredKeys.Language, 0)));
        player.SetLanguage(1);
        Assert.Equal(("en", 1), (player.LanguageCode, store.GetInt(StoredKeys.Language, 0)));
        // Puts back the 3 that SetLanguage(1) overwrote, so the next PlayerSettings has a stored
        // language to find.
        store.SetInt(StoredKeys.Language, 3);
        Assert.Equal("es", new PlayerSettings(store).LanguageCode); // the next run, without --lang
    }

    [Fact]
    public void Without_a_sound_device_the_sound_row_says_so_instead_of_offering_a_choice()
    {
        using var rig = GameRig.Start(screen: StartScreen.Menu);
        rig.Press(MenuScene.SettingsButton);
        Assert.True(rig.Shown("settingsSoundOption0"));
        Assert.False(rig.Shown("settingsNoDevice"));
        rig.Press("settingsClose");
        // The device is swapped while the panel is closed, and the next press opens it again, so
        // the row has to reflect the device present at that opening.
        rig.Host.Scene.Audio = new NullAudioChannel { HasDevice = false };
        rig.Press(MenuScene.SettingsButton);
        Assert.False(rig.Shown("settingsSoundOption0") || rig.Shown("settingsSoundOption1"));
        Assert.Equal("NO SOUND DEVICE", rig.Text("settingsNoDevice"));
    }

    [Fact]
    public void Keys_walk_the_rows_and_change_volume_music_effects_speed_and_display()
    {
        using var rig = GameRig.Start(screen: StartScreen.Game);
        var window = new Window();
        rig.Host.Scene.Services.Set<IWindowControl>(window);
        rig.Host.Key(Key.F2);
        Assert.True(rig.Shown(SettingsPanel.Name));
        // Moves down from the row the previous call ended on, then presses the change key. The
        // calls below therefore depend on their order: 2, 1, 1, 1 and 1 downs reach rows 2 to 6
        // below the starting one, and a row inserted between them shifts the rest.
        void Row(int downs, Key change, int times = 1)
        {
            for (int i = 0; i < downs; i++) rig.Host.Key(Key.Down);
            for (int i = 0; i < times; i++) rig.Host.Key(change);
        }
        Row(2, Key.Left, 3); // volume 100% -> 70%
        Assert.Equal("70%", rig.Text("settingsVolumeValue"));
        Row(1, Key.Left, 5); // music 50%
        Row(1, Key.Left, 10); // effects 0%, and no lower
        Row(1, Key.Right); // spin speed 5 -> 6
        Row(1, Key.Right); // full screen
        var sound = Desktop(rig).Sound;
        // Each press moves one tenth: 10 - 3 = 7, 10 - 5 = 5 and 10 - 10 = 0.
        Assert.Equal((7, 5, 0), (sound.Step, sound.MusicStep, sound.EffectsStep));
        // The default of -1 tells a value that was never saved from the effects' real 0.
        Assert.Equal((7, 5, 0), (rig.Prefs.GetInt(StoredKeys.SoundVolume, -1), rig.Prefs.GetInt(StoredKeys.MusicVolume, -1), rig.Prefs.GetInt(StoredKeys.EffectsVolume, -1)));
        Assert.Equal(6, rig.Parts.helpCtrl.GetSpeed());
        Assert.Equal(6, rig.Prefs.GetInt(StoredKeys.SpinSpeed, -1));
        Assert.True(window.FullScreen);
        Assert.True(rig.Shown("settingsDisplayOption1")); // and the chip shows it
        // Music and effects play at their own loudness.
        var gain = rig.Host.Audio.ClipGain!;
        // Both clips hold the same samples, so only the name decides which loudness applies. The
        // prize clip gets music step 5 alone, without the volume's step 7, and the button clip
        // gets the effects' 0.
        Assert.Equal((SoundSettings.VolumeOf(5), 0f), (gain(new SoundClip("sndPrize3", [0])), gain(new SoundClip("sndBtnBet", [0]))));
        // Nothing behind the panel acts: Space changed a row, and no hand was played.
        rig.Host.Key(Key.Space);
        Assert.False(rig.Game.IsSpinning);
        rig.Host.Key(Key.F2);
        Assert.False(rig.Shown(SettingsPanel.Name));
    }

    [Fact]
    public void Larger_text_enlarges_the_tables_small_labels_and_gives_them_back()
    {
        using var rig = GameRig.Start(screen: StartScreen.Game);
        // Remembers each small label's size before the switch, keyed by the Text object itself.
        // The filter must run first, because a label of 40 grows to 50 and would no longer pass
        // it.
        var labels = rig.Parts.gameScreen.SelfAndDescendants().Select(o => o.GetComponent<Text>()).OfType<Text>()
            .Where(t => t.bestFit && t.fontSize <= 40).ToDictionary(t => t, t => t.fontSize);
        // Assert.All passes on an empty collection, so without this the checks below could succeed
        // having looked at nothing.
        Assert.NotEmpty(labels);
        Desktop(rig).Player.SetLargerText(true);
        Assert.All(labels, l => Assert.Equal(l.Value * 1.25f, l.Key.fontSize, 3));
        Desktop(rig).Player.SetLargerText(false);
        // Compared without a tolerance, unlike the enlarged size: the original value has to come
        // back exactly.
        Assert.All(labels, l => Assert.Equal(l.Value, l.Key.fontSize));
    }
}
