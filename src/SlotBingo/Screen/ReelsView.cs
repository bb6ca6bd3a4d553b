using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo.Screen;

/// <summary>
/// The fifteen reel cells and the icon sheets they show: at rest the rules' screen, during a win the icons'
/// frames, in the bonus the safes. The spin and the bonus draw on the cells through it.
/// </summary>
public sealed class ReelsView
{
    /// <summary>Sheets of the safe icon, the opening safe, and the scale of the selected safe's frame.</summary>
    public const int SafeIcon = 9, OpeningSafe = 10, SelectedSafeScale = 11;

    readonly int[] iconAnimeSize = { 4, 4, 4, 4, 4, 4, 4, 4, 4, 19, 10 };
    readonly Sprite?[,] iconAll = new Sprite?[11, 19];
    readonly Image?[,] icon = new Image?[5, 3];
    readonly Vector2[] iconScale =
    {
        new(1f, 1f), new(1f, 1f), new(0.93f, 0.94f), new(1f, 1f), new(1f, 1f), new(1f, 1f), new(1f, 1f),
        new(1.08f, 1.10f), new(1.02f, 1.04f), new(0.87f, 0.81f), new(0.87f, 0.98f), new(1.0918f, 1.2402f),
    };

    public ReelsView(GameScreenParts parts)
    {
        for (int c = 0; c < 5; c++)
            for (int r = 0; r < 3; r++)
                icon[c, r] = parts.cells[c, r];
    }

    /// <summary>Loads the icon sheets "ic0" to "ic10" and shows the cells in their own colours.</summary>
    public void Start(SpriteLibrary sprites)
    {
        for (int id = 0; id < iconAnimeSize.Length; id++)
        {
            var sheet = sprites.LoadAll("ic" + id);
            for (int f = 0; f < 19; f++)
                iconAll[id, f] = f < sheet.Length ? sheet[f] : null;
        }
        foreach (var cell in icon) if (cell != null) cell.color = Rgba.White;
    }

    /// <summary>Frames in the sheet of icon <paramref name="id"/>.</summary>
    public int Frames(int id) => iconAnimeSize[id];

    /// <summary>The cell of reel <paramref name="c"/>, row <paramref name="r"/>; none in a scene without it.</summary>
    public Image? Cell(int c, int r) => icon[c, r];

    /// <summary>Shows frame <paramref name="f"/> of sheet <paramref name="id"/> in a cell, at that sheet's scale.</summary>
    public void Show(int c, int r, int id, int f)
    {
        if (icon[c, r] is not { } cell) return;
        cell.sprite = iconAll[id, f];
        SetScale(cell, id);
    }

    /// <summary>Shows a frame of sheet <paramref name="id"/> without touching the cell's scale (a win animation).</summary>
    public void ShowFrame(int c, int r, int id, int f)
    {
        if (icon[c, r] is { } cell) cell.sprite = iconAll[id, f];
    }

    /// <summary>Shows <paramref name="sprite"/> in a cell at the scale of <paramref name="scaleId"/>.</summary>
    public void Show(int c, int r, Sprite? sprite, int scaleId)
    {
        if (icon[c, r] is not { } cell) return;
        cell.sprite = sprite;
        SetScale(cell, scaleId);
    }

    void SetScale(Image cell, int scaleId) =>
        cell.gameObject.localScale = new Vector3(iconScale[scaleId].X, iconScale[scaleId].Y, 0);

    /// <summary>Draws the fifteen reel cells at rest from the rules' screen.</summary>
    public void UpdateIcons(Slot slot)
    {
        for (int c = 0; c < 5; c++)
            for (int r = 0; r < 3; r++)
                Show(c, r, slot.data.slot[c, r], 0);
    }
}
