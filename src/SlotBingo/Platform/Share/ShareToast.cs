using SlotBingo.Host;
using SlotBingo.Presentation;

namespace SlotBingo.Platform.Share;

/// <summary>
/// A short message over the game telling the player where a shared picture was saved (the desktop has no
/// share sheet to hand it to), or that it could not be saved. Shown for <see cref="ShowSeconds"/>.
/// </summary>
internal sealed class ShareToast : Component
{
    public const string RootName = "ShareToast";
    public const float ShowSeconds = 4f;
    public const string Saved = "PICTURE SAVED TO\n{0}|IMAGEM SALVA EM\n{0}|IMAGEN GUARDADA EN\n{0}";
    public const string Failed = "THE PICTURE COULD NOT BE SAVED|NÃO FOI POSSÍVEL SALVAR A IMAGEM|NO SE PUDO GUARDAR LA IMAGEN";

    SceneObject box = null!;
    Text message = null!;
    float left;

    public static void Show(Scene scene, string text, string? path)
    {
        var root = scene.FindOrCreate(RootName);
        root.sortOrder = 5100;
        var toast = root.GetComponent<ShareToast>() ?? root.AddComponent<ShareToast>().Build();
        // Translated before the path goes in, so a path is never split as a language part.
        var shown = TextLang.TranslateText(text, Language.GetLanguageId());
        toast.message.text = path == null ? shown : shown.Replace("{0}", path, StringComparison.Ordinal);
        toast.left = ShowSeconds;
        toast.box.SetActive(true);
    }

    ShareToast Build()
    {
        box = gameObject.AddChild("ShareToastBox", 0, -300, 1500, 150);
        box.AddComponent(new Panel { color = Rgba.FromBytes(16, 18, 30, 235), cornerRadius = 24, outlineColor = Rgba.FromBytes(255, 196, 40), outlineWidth = 3 });
        message = box.AddChild("ShareToastText", 0, 0, 1420, 120).AddComponent(new Text { fontSize = 40, bold = true, color = Rgba.White });
        box.SetActive(false);
        return this;
    }

    public override void Update(float dt)
    {
        if (!box.activeSelf) return;
        left -= dt;
        if (left <= 0) box.SetActive(false);
    }
}
