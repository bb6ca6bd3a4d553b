using SlotBingo.Host;

namespace SlotBingo.Table;

/// <summary>One cell of the bingo card: its background and its number. The card panel draws both.</summary>
public sealed class CardNumber : Component
{
    public Image image = null!;
    public Text text = null!;
}
