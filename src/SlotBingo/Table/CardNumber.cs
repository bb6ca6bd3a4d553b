using SlotBingo.Host;

namespace SlotBingo.Table;

/// <summary>
/// One cell of the bingo card: its background and its number, which the card panel sets in plain terms (no
/// sprite on white, the mark, or no sprite on red in the lit phase of a cell one ball from a prize). The cell
/// shows them as card art: under <see cref="image"/> its <see cref="face"/> carries the cream cell, or the
/// glowing lit cell for the red phase; <see cref="image"/> itself shows only a sprite (the dauber mark).
/// </summary>
public sealed class CardNumber : Component
{
    public Image image = null!;
    public Text text = null!;

    /// <summary>The painted face drawn under <see cref="image"/>; none leaves the plain colours.</summary>
    public Image? face;
    public Sprite? faceSprite;
    public Sprite? litSprite;

    public override void Start() => ShowFace();

    public override void Update(float dt) => ShowFace();

    /// <summary>Puts the face that matches what the panel set; the panel's own fields are never changed.</summary>
    public void ShowFace()
    {
        if (face == null) return;
        var lit = image.sprite == null && image.color == Rgba.Red && litSprite != null;
        face.sprite = lit ? litSprite : faceSprite;
        face.fillWhenEmpty = face.sprite == null;
        face.color = face.sprite == null ? image.color : Rgba.White;
    }
}
