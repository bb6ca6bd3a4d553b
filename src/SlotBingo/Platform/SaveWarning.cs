using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;

namespace SlotBingo.Platform;

/// <summary>
/// Tells the player, once per run, that the game cannot save (the store's folder is read-only, the disk is
/// full...): play goes on, but what is won or lost from then on is gone when the game closes. A card over
/// everything else with the reason and the folder, closed with its button. It watches the store every
/// frame and builds nothing until the store reports a problem.
/// </summary>
public sealed class SaveWarning : Component
{
    public const string RootName = "SaveWarning";
    public const int SortOrder = 5200; // over the advertisements and the share message
    /// <summary>The card's one button (Space, Enter and Esc press it).</summary>
    public const string ContinueButton = "SaveWarningContinue";

    internal static readonly LocalText Title = Texts.Of(TextId.SaveTitle);
    internal static readonly LocalText NoPermission = Texts.Of(TextId.SaveNoPermission);
    internal static readonly LocalText DiskFull = Texts.Of(TextId.SaveDiskFull);
    internal static readonly LocalText CannotWrite = Texts.Of(TextId.SaveCannotWrite);
    internal static readonly LocalText Consequence = Texts.Of(TextId.SaveConsequence);
    internal static readonly LocalText Continue = Texts.Of(TextId.SaveContinue);

    static readonly Rgba Gold = Rgba.FromBytes(245, 197, 66);

    FilePreferences prefs = null!;
    SceneObject? card;
    bool shown;

    /// <summary>Adds the warning to <paramref name="scene"/>, watching <paramref name="prefs"/>; a second call does nothing.</summary>
    public static SaveWarning Attach(Scene scene, FilePreferences prefs)
    {
        var root = scene.FindOrCreate(RootName);
        root.sortOrder = SortOrder;
        if (root.GetComponent<SaveWarning>() is { } existing) return existing;
        var warning = root.AddComponent<SaveWarning>();
        warning.prefs = prefs;
        return warning;
    }

    /// <summary>The card is on screen.</summary>
    public bool IsShown => card?.activeSelf == true;

    public override void Update(float dt)
    {
        if (shown || prefs.SaveProblem is not { } problem) return;
        shown = true;
        Show(problem);
    }

    void Show(SaveProblem problem)
    {
        var why = problem.Kind switch
        {
            SaveProblemKind.NoPermission => NoPermission,
            SaveProblemKind.DiskFull => DiskFull,
            _ => CannotWrite,
        };
        card = Build();
        Set("SaveWarningTitle", Title);
        Set("SaveWarningReason", why);
        Set("SaveWarningFolder", problem.Folder); // as it is: the same in every language
        Set("SaveWarningBody", Consequence);
        Set("SaveWarningContinueText", Continue);
        card.SetActive(true);
    }

    void Set(string name, LocalText text) => card!.Find(name)!.GetComponent<Text>()!.source = text;

    internal SceneObject Build()
    {
        var cover = gameObject.AddChild("SaveWarningCover", 0, 0, 1920, 1080);
        cover.AddComponent(new Panel { color = Rgba.Black.WithAlpha(0.72f) });
        cover.AddComponent<PressBlocker>();

        var box = cover.AddChild("SaveWarningCard", 0, 20, 1300, 660);
        box.AddComponent(new Panel { color = Rgba.FromBytes(22, 30, 74, 250), cornerRadius = 40, outlineColor = Gold, outlineWidth = 6 });
        var band = box.AddChild("SaveWarningBand", 0, 236, 1240, 136);
        band.AddComponent(new Panel { color = Rgba.FromBytes(120, 22, 34), cornerRadius = 30, outlineColor = Gold.WithAlpha(0.8f), outlineWidth = 3 });

        var badge = band.AddChild("SaveWarningBadge", -540, 0, 96, 96);
        badge.AddComponent(new Panel { color = Gold, cornerRadius = 48, outlineColor = Rgba.FromBytes(74, 46, 5), outlineWidth = 4 });
        badge.AddChild("SaveWarningBadgeMark", 0, 4, 70, 80).AddComponent(new Text { text = "!", fontSize = 76, bold = true, color = Rgba.FromBytes(90, 16, 20) });

        Label(band, "SaveWarningTitle", 50, 0, 1040, 110, 62, Gold, bold: true);
        Label(box, "SaveWarningReason", 0, 110, 1200, 70, 44, Rgba.White, bold: true);
        var folderBack = box.AddChild("SaveWarningFolderBack", 0, 30, 1180, 66);
        folderBack.AddComponent(new Panel { color = Rgba.FromBytes(8, 12, 36), cornerRadius = 16 });
        Label(folderBack, "SaveWarningFolder", 0, 0, 1140, 56, 34, Rgba.FromBytes(170, 205, 255), bold: false);
        Label(box, "SaveWarningBody", 0, -90, 1200, 130, 40, Rgba.FromBytes(235, 235, 245), bold: false);

        var button = box.AddChild(ContinueButton, 0, -250, 420, 104);
        if (scene.Sprites.Load("button_wide") is { } art) button.AddComponent(new Image { sprite = art });
        else button.AddComponent(new Panel { color = Rgba.FromBytes(30, 150, 80), cornerRadius = 40, outlineColor = Gold, outlineWidth = 4 });
        button.AddComponent<Button>().AddListener(() => cover.SetActive(false));
        Label(button, "SaveWarningContinueText", 0, 4, 360, 80, 50, Rgba.White, bold: true);
        return cover;
    }

    static void Label(SceneObject parent, string name, float x, float y, float w, float h, float size, Rgba colour, bool bold) =>
        parent.AddChild(name, x, y, w, h).AddComponent(new Text
        {
            fontSize = size, bold = bold, color = colour, shadowColor = Rgba.Black.WithAlpha(0.55f), shadowOffset = new(2, -2),
        });
}
