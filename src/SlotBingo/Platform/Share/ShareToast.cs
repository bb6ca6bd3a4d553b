using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;

namespace SlotBingo.Platform.Share;

/// <summary>
/// A short message over the game telling the player where a shared picture was saved (the desktop has no
/// share sheet to hand it to), or that it could not be saved. Shown for <see cref="ShowSeconds"/> on an
/// opaque painted plate above everything, with the folder written the short way a player reads it.
/// </summary>
internal sealed class ShareToast : Component
{
    public const string RootName = "ShareToast";
    public const float ShowSeconds = 4f;
    public static readonly LocalText Saved = Texts.Of(TextId.SharePictureSaved);
    public static readonly LocalText Failed = Texts.Of(TextId.SharePictureFailed);

    /// <summary>Paths longer than this are shortened in the middle.</summary>
    public const int MaxPathLength = 56;

    SceneObject box = null!;
    Text message = null!;
    float left;

    public static void Show(Scene scene, LocalText text, string? path)
    {
        var root = scene.FindOrCreate(RootName);
        root.sortOrder = 5100;
        var toast = root.GetComponent<ShareToast>() ?? root.AddComponent<ShareToast>().Build(scene.Sprites);
        // The path goes in as written, never through a format: braces in a folder's name stay as they are.
        var friendly = path == null ? null : FriendlyPath(path, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        toast.message.source = friendly == null ? text : Texts.Of(lang => text.In(lang).Replace("{0}", friendly, StringComparison.Ordinal));
        toast.left = ShowSeconds;
        toast.box.SetActive(true);
    }

    /// <summary>
    /// A file path as a player reads it: the home folder as "~", and a long path cut in the middle to its first
    /// folder and its last folder and file ("/tmp/…/SlotBingo/share_image.png"). Links and plain words pass unchanged.
    /// </summary>
    public static string FriendlyPath(string path, string? home)
    {
        if (path.Contains("://", StringComparison.Ordinal) || !Path.IsPathRooted(path)) return path;
        var shown = path;
        var sep = Path.DirectorySeparatorChar;
        if (!string.IsNullOrEmpty(home) && home.Length > 1)
        {
            var h = home.TrimEnd(sep);
            if (shown == h) return "~";
            if (shown.StartsWith(h + sep, StringComparison.Ordinal)) shown = "~" + shown[h.Length..];
        }
        if (shown.Length <= MaxPathLength) return shown;
        var parts = shown.Split(sep);
        // parts[0] is "" for "/x/..." and "~" for "~/x/...": keep it with the first folder, then the last two.
        if (parts.Length <= 4) return shown;
        var head = parts[0] + sep + parts[1];
        var tail = parts[^2] + sep + parts[^1];
        return head + sep + "…" + sep + tail;
    }

    ShareToast Build(SpriteLibrary sprites)
    {
        // Low on the work area, below the menu's round buttons and their captions and over the table's ball track.
        box = gameObject.AddChild("ShareToastBox", 0, -450, Art.PanelArt.ToastW, Art.PanelArt.ToastH);
        if (sprites.Load("toast_panel") is { } plate) box.AddComponent(new Image { sprite = plate });
        else box.AddComponent(new Panel { color = Rgba.FromBytes(16, 18, 30), cornerRadius = 24, outlineColor = Rgba.FromBytes(255, 196, 40), outlineWidth = 3 });
        message = box.AddChild("ShareToastText", 0, 9, 1400, 118).AddComponent(new Text
        {
            // The body face: a path keeps its small letters (the display face has capitals only).
            fontSize = 44, bold = true, color = Rgba.White, shadowColor = Rgba.Black.WithAlpha(0.7f), lineSpacing = 1.1f,
        });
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
