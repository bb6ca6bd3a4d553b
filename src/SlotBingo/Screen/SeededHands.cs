namespace SlotBingo.Screen;

/// <summary>The rules draw from a seed the player gave, so the same presses give the same hands: the table says so,
/// and the game's credits are kept apart from the player's.</summary>
/// <param name="Marked">False leaves the plaque off the table, for the README's pictures only: a seed gives the same
/// hands in every language, and the pictures show the table as a player's own game looks.</param>
public sealed record SeededHands(ulong Seed, bool Marked = true);
