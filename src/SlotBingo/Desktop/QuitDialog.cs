using SlotBingo.Art;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;

namespace SlotBingo.Desktop;

/// <summary>
/// "Leave the game?" over the menu, which Esc opens there: QUIT ends the game as the window's close button does
/// (everything is saved on the way out), KEEP PLAYING closes the question. While it is open it takes the keys
/// first: Enter, Space or Y quit; Esc or N stay.
/// </summary>
public sealed class QuitDialog : Component
{
    public const string Name = "quitDialog";
    public const string YesButton = "quitYes";
    public const string NoButton = "quitNo";

    static readonly Rgba gold = Rgba.FromBytes(255, 214, 96);
    static readonly Rgba cream = Rgba.FromBytes(255, 250, 236);
    static readonly Rgba ink = Rgba.FromBytes(40, 18, 0);
    static readonly Rgba shadow = Rgba.Black.WithAlpha(0.7f);

    public AudioCtrl? audioCtrl;
    IDisposable? keys;

    public bool IsOpen => gameObject.activeSelf;

    public static QuitDialog Build(SceneObject parent, SpriteLibrary sprites, AudioCtrl audio)
    {
        var o = parent.AddChild(Name, 0, 0, Layout.WorkWidth, Layout.WorkHeight);
        o.AddComponent<PressBlocker>();
        var dialog = o.AddComponent(new QuitDialog { audioCtrl = audio });
        o.AddChild("quitDim", 0, 0, Layout.WorkWidth, Layout.WorkHeight).AddComponent(new Panel { color = Rgba.Black.WithAlpha(0.6f) });
        o.AddChild("quitBack", 0, 0, DesktopArt.DialogWidth, DesktopArt.DialogHeight).AddComponent(new Image { sprite = sprites.Load("dialog_panel") });
        float top = DesktopArt.DialogHeight / 2f;
        Texts.Show(o.AddChild("quitTitle", 0, top - 72, 860, 70).AddComponent(new Text { fontSize = 56, bold = true, color = gold, shadowColor = shadow }),
            Texts.Of(TextId.QuitTitle));
        Texts.Show(o.AddChild("quitBody", 0, 40, 860, 56).AddComponent(new Text { fontSize = 40, bold = true, color = cream, shadowColor = shadow }),
            Texts.Of(TextId.QuitBody));
        dialog.AddButton(o, sprites, YesButton, -220, "button_wide_gold", TextId.QuitYes, ink, Rgba.Clear, dialog.OnClickQuit);
        dialog.AddButton(o, sprites, NoButton, 220, "button_wide_blue", TextId.QuitNo, cream, shadow, dialog.OnClickStay);
        Texts.Show(o.AddChild("quitHint", 0, -top + 40, 860, 32).AddComponent(new Text { fontSize = 26, color = gold.WithAlpha(0.8f) }),
            Texts.Of(TextId.QuitFooter));
        o.SetActive(false);
        return dialog;
    }

    void AddButton(SceneObject o, SpriteLibrary sprites, string name, float x, string sprite, TextId caption, Rgba colour, Rgba textShadow, Action press)
    {
        var b = o.AddChild(name, x, -90, 400, 92);
        b.AddComponent(new Image { sprite = sprites.Load(sprite) });
        b.AddComponent<Button>().AddListener(press);
        Texts.Show(b.AddChild(name + "Label", 0, 6, 340, 56).AddComponent(new Text { fontSize = 40, bold = true, color = colour, shadowColor = textShadow }),
            Texts.Of(caption));
    }

    public void Open()
    {
        if (IsOpen) return;
        Log.Debug("quit: asked");
        audioCtrl?.PlayButton();
        gameObject.SetActive(true);
        keys = scene.Keys.Add(OnKey);
    }

    public void OnClickStay()
    {
        if (!IsOpen) return;
        Log.Debug("quit: stayed");
        audioCtrl?.PlayButton();
        Close();
    }

    public void OnClickQuit()
    {
        Log.Debug("quit from the menu");
        Close();
        QuitNow(scene);
    }

    /// <summary>Ends the game as the window's close button does; the state is saved on the way out.</summary>
    public static void QuitNow(Scene scene)
    {
        // The store writes what is pending at once, so nothing waits on the way out.
        if (scene.Services.Get<Rules.IPreferences>() is { } store) store.Save();
        scene.Services.Get<IAppLifetime>()?.Quit();
    }

    void Close()
    {
        gameObject.SetActive(false);
        keys?.Dispose();
        keys = null;
    }

    bool OnKey(KeyPress k)
    {
        if (!k.Plain) return false;
        switch (k.Key)
        {
            case Key.Enter or Key.Space or Key.Y:
                OnClickQuit();
                return true;
            case Key.Escape or Key.N:
                OnClickStay();
                return true;
        }
        return true; // nothing behind the question acts while it is asked
    }
}
