using SlotBingo.Art;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;

namespace SlotBingo.Desktop;

/// <summary>
/// The settings over the screens, from the menu's SETTINGS button or F2: language, sound and its volumes, the
/// spin speed (the help's own), window or full screen, reduced flashing and larger text. Every choice applies at
/// once and is kept. Rows are chosen with the pointer, or with Up and Down and changed with Left and Right (a
/// pad's d-pad does the same); Esc or F2 closes.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string Name = "settingsPanel";

    static readonly Rgba gold = Rgba.FromBytes(255, 214, 96);
    static readonly Rgba cream = Rgba.FromBytes(255, 250, 236);
    static readonly Rgba dim = Rgba.FromBytes(190, 170, 210);
    static readonly Rgba ink = Rgba.FromBytes(40, 18, 0);
    static readonly Rgba shadow = Rgba.Black.WithAlpha(0.7f);

    public DesktopCtrl desktop = null!;
    public HelpCtrl help = null!;
    readonly List<Row> rows = new();
    Sprite? chipOn, chipOff;
    SceneObject focusBar = null!;
    Text noDevice = null!;
    int focus;
    IDisposable? keys;

    /// <summary>One line of the panel: a choice among chips, or a value stepped with minus and plus.</summary>
    sealed class Row
    {
        public string name = "";
        public float y;
        public Func<int> get = () => 0;
        public Action<int> set = _ => { };
        public int min, max;
        public int lines = 1;
        public Func<int, string>? format;
        public readonly List<(Image image, Text text)> chips = new();
        public Text? value;
    }

    public bool IsOpen => gameObject.activeSelf;

    public static SettingsPanel Build(SceneObject parent, SpriteLibrary sprites, DesktopCtrl desktop, HelpCtrl help)
    {
        // Lifted so that its foot, the key hint, stays clear of the advertisement banner along the bottom.
        var o = parent.AddChild(Name, 0, Lift, Layout.WorkWidth, Layout.WorkHeight);
        o.AddComponent<PressBlocker>();
        var panel = o.AddComponent(new SettingsPanel { desktop = desktop, help = help });
        panel.chipOn = sprites.Load("chip_on");
        panel.chipOff = sprites.Load("chip_off");
        o.AddChild("settingsDim", 0, -Lift, Layout.WorkWidth, Layout.WorkHeight).AddComponent(new Panel { color = Rgba.Black.WithAlpha(0.6f) });
        o.AddChild("settingsBack", 0, 0, DesktopArt.PanelWidth, DesktopArt.PanelHeight).AddComponent(new Image { sprite = sprites.Load("stats_panel") });
        float top = DesktopArt.PanelHeight / 2f;
        Texts.Show(o.AddChild("settingsTitle", 0, top - 82, 1200, 70).AddComponent(new Text { fontSize = 58, bold = true, color = gold, shadowColor = shadow }),
            Texts.Of(TextId.SettingsTitle));
        var close = o.AddChild("settingsClose", DesktopArt.PanelWidth / 2f - 96, top - 82, 88, 88);
        close.AddComponent(new Image { sprite = sprites.Load("button_close") });
        close.AddComponent<Button>().AddListener(panel.OnClickClose);
        panel.focusBar = o.AddChild("settingsFocus", 0, 0, 1540, 66);
        panel.focusBar.AddComponent(new Panel { color = gold.WithAlpha(0.12f), cornerRadius = 16, outlineColor = gold.WithAlpha(0.55f), outlineWidth = 2 });

        var sound = () => desktop.Sound;
        string Percent(int step) => Numbers.Plain(step * 10) + "%";
        // Each language by its own name, on two lines of chips: the system's and the languages of the game.
        panel.Choice(o, "settingsLanguage", TextId.SettingsLanguage,
            [Texts.Of(TextId.SettingsSystem), .. Languages.All.Select(l => (LocalText)l.Name)],
            () => desktop.Player.Language, desktop.SetLanguage, perLine: 3);
        panel.Choice(o, "settingsSound", TextId.SettingsSound, [TextId.SettingsOn, TextId.SettingsOff],
            () => sound().Muted ? 1 : 0, i => { if ((i == 1) != sound().Muted) desktop.OnClickSound(); });
        // Without a sound device the row says so in place of a choice that would change nothing.
        panel.noDevice = Texts.Show(o.AddChild("settingsNoDevice", ChipX - DesktopArt.ChipWidth / 2f + 330, panel.rows[^1].y, 660, 56)
            .AddComponent(new Text { fontSize = 34, bold = true, color = dim, alignment = TextAlign.Left }), Texts.Of(TextId.SettingsNoDevice));
        panel.Stepper(o, sprites, "settingsVolume", TextId.SettingsVolume, 0, SoundSettings.MaxStep, () => sound().Step,
            v => desktop.ChangeVolume(v - sound().Step), Percent);
        panel.Stepper(o, sprites, "settingsMusic", TextId.SettingsMusic, 0, SoundSettings.MaxStep, () => sound().MusicStep,
            v => desktop.SetKindVolume(music: true, v), Percent);
        panel.Stepper(o, sprites, "settingsEffects", TextId.SettingsEffects, 0, SoundSettings.MaxStep, () => sound().EffectsStep,
            v => desktop.SetKindVolume(music: false, v), Percent);
        panel.Stepper(o, sprites, "settingsSpeed", TextId.SettingsSpinSpeed, 0, 9, help.GetSpeed, help.SetSpeed, v => Numbers.Plain(v));
        panel.Choice(o, "settingsDisplay", TextId.SettingsDisplay, [TextId.SettingsWindow, TextId.MenuFullScreen],
            () => panel.Window()?.FullScreen == true ? 1 : 0, i => { if (panel.Window() is { } w && (i == 1) != w.FullScreen) w.ToggleFullScreen(); });
        panel.Choice(o, "settingsFlashing", TextId.SettingsReducedFlashing, [TextId.SettingsOff, TextId.SettingsOn],
            () => desktop.Player.ReducedFlashing ? 1 : 0, i => desktop.Player.SetReducedFlashing(i == 1));
        panel.Choice(o, "settingsLargerText", TextId.SettingsLargerText, [TextId.SettingsOff, TextId.SettingsOn],
            () => desktop.Player.LargerText ? 1 : 0, i => desktop.Player.SetLargerText(i == 1));

        Texts.Show(o.AddChild("settingsHint", 0, -top + 40, 1400, 34).AddComponent(new Text { fontSize = 26, color = dim }),
            // The arrows are the body face's only: they go in as arguments, outside the texts any face may set.
            Texts.Of(TextId.SettingsFooter, "\u2191 \u2193", "\u2190 \u2192"));
        o.SetActive(false);
        return panel;
    }

    const float Lift = 40;
    const float RowTop = 290, RowStep = 72, LabelX = -560, ChipX = -70, ChipStep = 244;
    float nextRowY = RowTop;

    Row AddRow(SceneObject o, string name, TextId label, Func<int> get, Action<int> set, int lines = 1)
    {
        var row = new Row { name = name, y = nextRowY, get = get, set = set, lines = lines };
        nextRowY -= RowStep * lines;
        int index = rows.Count;
        // The whole line takes a press, so a pointer can bring the focus to it.
        var back = o.AddChild(name, 0, row.y - (lines - 1) * RowStep / 2, 1540, 66 + (lines - 1) * RowStep);
        back.AddComponent<Button>().AddListener(() => Focus(index));
        Texts.Show(o.AddChild(name + "Label", LabelX, row.y, 440, 56)
            .AddComponent(new Text { fontSize = 36, bold = true, color = cream, alignment = TextAlign.Left, shadowColor = shadow }), Texts.Of(label));
        rows.Add(row);
        return row;
    }

    void Choice(SceneObject o, string name, TextId label, TextId[] options, Func<int> get, Action<int> set) =>
        Choice(o, name, label, options.Select(t => Texts.Of(t)).ToArray(), get, set);

    /// <param name="options">Each chip's text.</param>
    /// <param name="perLine">Chips on a line; more go on the lines below, the row then taking their height.</param>
    void Choice(SceneObject o, string name, TextId label, LocalText[] options, Func<int> get, Action<int> set, int perLine = 4)
    {
        var row = AddRow(o, name, label, get, set, (options.Length + perLine - 1) / perLine);
        row.max = options.Length - 1;
        int index = rows.Count - 1;
        for (int i = 0; i < options.Length; i++)
        {
            int choice = i;
            var chip = o.AddChild(name + "Option" + i, ChipX + i % perLine * ChipStep, row.y - i / perLine * RowStep, DesktopArt.ChipWidth, DesktopArt.ChipHeight);
            var image = chip.AddComponent(new Image { sprite = chipOff });
            chip.AddComponent<Button>().AddListener(() => { Focus(index); Choose(row, choice); });
            var text = Texts.Show(chip.AddChild(name + "Option" + i + "Label", 0, 3, DesktopArt.ChipWidth - 36, 44)
                .AddComponent(new Text { fontSize = 30, bold = true, color = cream }), options[i]);
            row.chips.Add((image, text));
        }
    }

    /// <summary>
    /// Places minus at x -70 and plus at 174, with the value centred between them at 52.
    /// </summary>
    void Stepper(SceneObject o, SpriteLibrary sprites, string name, TextId label, int min, int max, Func<int> get, Action<int> set, Func<int, string> format)
    {
        var row = AddRow(o, name, label, get, set);
        (row.min, row.max, row.format) = (min, max, format);
        int index = rows.Count - 1;
        foreach (var (suffix, x, sprite, step) in new[] { ("Down", ChipX, "button_minus", -1), ("Up", ChipX + ChipStep, "button_plus", 1) })
        {
            var b = o.AddChild(name + suffix, x, row.y, 72, 72);
            b.AddComponent(new Image { sprite = sprites.Load(sprite) });
            // A foreach variable is new on each pass, so step can be captured directly, without
            // the copy Choice needs.
            b.AddComponent<Button>().AddListener(() => { Focus(index); Step(row, step); });
        }
        row.value = o.AddChild(name + "Value", ChipX + ChipStep / 2, row.y, 150, 60)
            .AddComponent(new Text { fontSize = 44, bold = true, color = gold, shadowColor = shadow, font = TextFont.Display });
    }

    IWindowControl? Window() => scene.Services.Get<IWindowControl>();

    public void Open()
    {
        // A second registration would overwrite keys and lose the handle to the first, so an open
        // panel ignores the call.
        if (IsOpen) return;
        desktop.audioCtrl.PlayButton();
        gameObject.SetActive(true);
        keys = scene.Keys.Add(OnKey);
        Focus(0);
        Show();
    }

    public void OnClickClose()
    {
        if (!IsOpen) return;
        desktop.audioCtrl.PlayButton();
        gameObject.SetActive(false);
        keys?.Dispose();
        keys = null;
    }

    /// <summary>
    /// The one way a row's value changes. Clamping comes before the comparison, so a step past
    /// either end equals the present value and returns without a sound or a setter call.
    /// </summary>
    void Choose(Row row, int choice)
    {
        choice = Math.Clamp(choice, row.min, row.max);
        if (choice == row.get()) return;
        row.set(choice);
        // The sound and volume rows get no click from here. The test is by name, so renaming
        // either row in Build changes which rows click.
        if (row.name != "settingsSound" && row.name != "settingsVolume") desktop.audioCtrl.PlayButton();
        Show();
    }

    void Step(Row row, int step) => Choose(row, row.get() + step);

    void Focus(int index)
    {
        focus = Math.Clamp(index, 0, rows.Count - 1);
        var row = rows[focus];
        focusBar.localPosition = new System.Numerics.Vector3(0, row.y - (row.lines - 1) * RowStep / 2, 0);
        focusBar.size = new System.Numerics.Vector2(focusBar.size.X, 66 + (row.lines - 1) * RowStep);
    }

    /// <summary>Shows every row's value.</summary>
    void Show()
    {
        bool silent = !scene.Audio.HasDevice;
        noDevice.gameObject.SetActive(silent);
        foreach (var row in rows)
        {
            int v = row.get();
            if (row.name == "settingsSound")
                foreach (var (image, _) in row.chips) image.gameObject.SetActive(!silent);
            for (int i = 0; i < row.chips.Count; i++)
            {
                var (image, text) = row.chips[i];
                image.sprite = i == v ? chipOn : chipOff;
                text.color = i == v ? ink : cream;
            }
            if (row.value != null) row.value.text = row.format?.Invoke(v) ?? Numbers.Plain(v);
        }
    }

    /// <summary>
    /// Returning true marks the key as handled; false lets it go on to other handlers.
    /// </summary>
    bool OnKey(KeyPress k)
    {
        if (!k.Plain) return false; // Ctrl+M and the volume keys still work, and show here
        switch (k.Key)
        {
            case Key.Escape or Key.F2: OnClickClose(); return true;
            case Key.Up: Focus(focus - 1); return true;
            case Key.Down: Focus(focus + 1); return true;
            case Key.Left or Key.Minus: Step(rows[focus], -1); return true;
            case Key.Right or Key.Plus: Step(rows[focus], 1); return true;
            case Key.Enter or Key.Space:
                var row = rows[focus];
                // Unlike Right, which stops at the end, this wraps: language 3 goes back to 0, and
                // a two-chip row flips.
                Choose(row, row.get() >= row.max ? row.min : row.get() + 1);
                return true;
            // F11 works over the panel; Y and N answer nothing here (a pad's A and B go on to Enter and Esc).
            case Key.F11 or Key.Y or Key.N: return false;
        }
        return true; // the screens behind wait while the settings are open
    }

    public override void Update(float dt)
    {
        // The sound keys and F11 work while the panel is open: follow them.
        if (IsOpen) ShowChangedFromOutside();
    }

    /// <summary>
    /// Hash of the values Update last drew. Choose redraws without setting it, so the next Update
    /// draws once more and records the new hash.
    /// </summary>
    int shownState;

    void ShowChangedFromOutside()
    {
        var h = new HashCode();
        // Runs every getter on each frame the panel is open, so getters must stay cheap and free
        // of side effects. The hash depends on row order and is only comparable within one run of
        // the program.
        foreach (var r in rows) h.Add(r.get());
        var now = h.ToHashCode();
        if (now == shownState) return;
        shownState = now;
        Show();
    }
}
