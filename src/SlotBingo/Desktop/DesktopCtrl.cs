using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;
using SlotBingo.Rules;
using SlotBingo.Screen;

namespace SlotBingo.Desktop;

/// <summary>
/// Desktop play: the keys of every screen (through the buttons' own handlers), the sound control (mute, volume,
/// the speaker button), the window's full screen, the session statistics and their panel, and the key legend.
/// When the window loses the foreground only the sound stops (the spin loop above all); sequences run on, the
/// rules having already paid. Nothing here changes a rule, a timing or a text of the game.
/// </summary>
public sealed class DesktopCtrl : Component
{
    public const float ToastSeconds = 1.6f;

    // Set in the scene.
    public AudioCtrl audioCtrl = null!;
    public GameCtrl gameCtrl = null!;
    public StatsPanel statsPanel = null!;
    public KeyLegend keyLegend = null!;
    public QuitDialog quitDialog = null!;
    public SettingsPanel settingsPanel = null!;
    /// <summary>The game screen, whose small labels the larger-text setting enlarges.</summary>
    public SceneObject gameScreen = null!;
    public Image? speakerImage;
    public Sprite?[] speakerSprites = new Sprite?[2];
    public SceneObject toast = null!;
    public Text toastText = null!;

    IReadOnlyList<KeyBinding> keyMap = [];
    SoundSettings sound = null!;
    IDevice? device;
    Slot? observed;
    float toastLeft;

    /// <summary>The session's statistics, from the first frame on.</summary>
    public SessionStats Stats { get; private set; } = null!;

    public SoundSettings Sound => sound;

    /// <summary>The player's language and display choices; also in <c>scene.Services</c>.</summary>
    public PlayerSettings Player { get; private set; } = null!;

    /// <summary>Takes the player's choices (the scene builder does, before any label is translated): the
    /// language chosen in the settings wins over the system's in <paramref name="scene"/>'s language, and
    /// "system" follows the system again.</summary>
    public void UsePlayerSettings(Scene scene, PlayerSettings player)
    {
        Player = player;
        scene.Services.Set(scene.Language().Overridden(() => player.LanguageCode));
    }
    public IReadOnlyList<KeyBinding> Keys => keyMap;

    /// <summary>Sets the key map (the scene builder does, once it knows which handlers the screens offer).</summary>
    public void SetKeyMap(IReadOnlyList<KeyBinding> map) => keyMap = map;

    public override void Start()
    {
        Stats = new SessionStats(() => scene.time);
        statsPanel.stats = Stats;
        var store = scene.Services.Require<IPreferences>();
        sound = new SoundSettings(store);
        ApplySound();
        Player.Changed += ApplyPlayer;
        ApplyPlayer();
        gameCtrl.Reported += (slot, _) => Observe(slot);
        device = scene.Services.Get<IDevice>();
        if (device != null) device.FocusChanged += OnFocus;
        scene.Keys.Add(OnKey);
        scene.Pads.Pressed += b => PadMap.Press(scene, b);
        // The legend shows what is in the player's hands.
        scene.Pads.ConnectionChanged += _ => { if (keyLegend.gameObject.activeSelf) keyLegend.Open(keyMap, scene.Pads.Connected); };
        toast.SetActive(false);
    }

    public override void Update(float dt)
    {
        // The free ball pays after the bonus without an event of its own: looking every frame catches it.
        if (observed != null) Stats.Observe(observed);
        if (toastLeft > 0 && (toastLeft -= dt) <= 0) toast.SetActive(false);
    }

    void Observe(Slot slot)
    {
        observed = slot;
        Stats.Observe(slot);
    }

    void OnFocus(bool foreground)
    {
        // Away from the window the game keeps counting and dropping balls, silently; the next cue plays as usual.
        if (!foreground) (audioCtrl.audioSource ?? scene.Audio).Stop();
    }

    bool OnKey(KeyPress k)
    {
        if (k.Control && (k.Modifiers & KeyModifiers.Alt) == 0)
        {
            switch (k.Key)
            {
                case Key.M: OnClickSound(); return true;
                case Key.Up or Key.Plus: ChangeVolume(+1); return true;
                case Key.Down or Key.Minus: ChangeVolume(-1); return true;
            }
            return false;
        }
        if (!k.Plain) return false;
        switch (k.Key)
        {
            case Key.F11:
                scene.Services.Get<IWindowControl>()?.ToggleFullScreen();
                return true;
            case Key.F1:
                ToggleLegend();
                return true;
            case Key.F2:
                OnClickSettings();
                return true;
            case Key.Escape when keyLegend.gameObject.activeSelf:
                keyLegend.gameObject.SetActive(false);
                return true;
            case Key.Escape when statsPanel.RecallOpen:
                statsPanel.CloseRecall();
                return true;
            case Key.Escape when statsPanel.gameObject.activeSelf:
                statsPanel.Close();
                return true;
            case Key.Left when statsPanel.gameObject.activeSelf:
                statsPanel.StepRecall(-1);
                return true;
            case Key.Right when statsPanel.gameObject.activeSelf:
                statsPanel.StepRecall(+1);
                return true;
            case Key.S when statsPanel.gameObject.activeSelf:
                statsPanel.Close();
                return true;
            case Key.S:
                // The statistics belong to the game screen, where their button is.
                if (!gameCtrl.gameObject.activeInHierarchy) return false;
                OnClickStats();
                return true;
        }
        if (KeyMap.Dispatch(scene, keyMap, k)) return true;
        // Esc with nothing to close or leave, on the menu: the way out, asked first.
        if (k.Key == Key.Escape && scene.Find(Menu.MenuScene.QuitButton) is { } quit && scene.CanPressButton(quit, out _))
        {
            quitDialog.Open();
            return true;
        }
        return false;
    }

    /// <summary>The menu's QUIT: the game ends at once, as the window's close button ends it, saved on the way out.</summary>
    public void OnClickQuit()
    {
        audioCtrl.PlayButton();
        Log.Debug("quit from the menu");
        QuitDialog.QuitNow(scene);
    }

    /// <summary>The menu's SETTINGS and F2 on any screen.</summary>
    public void OnClickSettings()
    {
        if (keyLegend.gameObject.activeSelf) keyLegend.gameObject.SetActive(false);
        settingsPanel.Open();
    }

    public void SetLanguage(int choice) => Player.SetLanguage(choice);

    public void SetKindVolume(bool music, int step)
    {
        sound.SetKind(music, step);
        ApplySound();
    }

    readonly Dictionary<Text, float> smallLabels = new();

    /// <summary>Shows the player's choices (every text follows the language by itself): the table's small labels
    /// at their size (a quarter larger with larger text; each still shrinks to fit its box).</summary>
    void ApplyPlayer()
    {
        if (smallLabels.Count == 0)
            foreach (var o in gameScreen.SelfAndDescendants())
                if (o.GetComponent<Text>() is { bestFit: true, fontSize: <= SmallLabel } t) smallLabels[t] = t.fontSize;
        foreach (var (t, size) in smallLabels) t.fontSize = Player.LargerText ? size * LargerTextScale : size;
    }

    // The table's captions and small values (36 to 40 in the layout); titles and big numbers are left as they are.
    const float SmallLabel = 40, LargerTextScale = 1.25f;

    /// <summary>The statistics button and the S key: opens the panel over the game.</summary>
    public void OnClickStats()
    {
        audioCtrl.PlayButton();
        statsPanel.Open();
    }

    /// <summary>The speaker button and Ctrl+M.</summary>
    public void OnClickSound()
    {
        sound.ToggleMute();
        ApplySound();
        ShowToast(sound.Muted ? Texts.Of(TextId.SoundOff) : VolumeText());
        // The click is heard when the sound comes back, not when it goes.
        if (!sound.Muted) audioCtrl.PlayButton();
    }

    public void ChangeVolume(int direction)
    {
        sound.ChangeVolume(direction);
        ApplySound();
        ShowToast(sound.Muted ? Texts.Of(TextId.SoundOff) : VolumeText());
        if (!sound.Muted) audioCtrl.PlayButton();
    }

    public void ToggleLegend()
    {
        if (keyLegend.gameObject.activeSelf) keyLegend.gameObject.SetActive(false);
        else keyLegend.Open(keyMap, scene.Pads.Connected);
    }

    LocalText VolumeText()
    {
        var percent = Numbers.Plain(sound.Step * 10) + "%";
        return Texts.Of(lang => Texts.Get(TextId.SettingsVolume, lang) + " " + percent);
    }

    void ApplySound()
    {
        Log.Info(sound.Muted ? "sound: off" : $"sound: volume {sound.Step}");
        sound.ApplyTo(audioCtrl.audioSource ?? scene.Audio);
        if (speakerImage != null) speakerImage.sprite = speakerSprites[sound.Muted ? 1 : 0];
    }

    void ShowToast(LocalText text)
    {
        toastText.source = text;
        toast.SetActive(true);
        toastLeft = ToastSeconds;
    }
}
