namespace SlotBingo.Screen;

/// <summary>The rules draw from a seed the player gave, so the same presses give the same hands: the table says so,
/// and the game's credits are kept apart from the player's.</summary>
public sealed record SeededHands(ulong Seed);
