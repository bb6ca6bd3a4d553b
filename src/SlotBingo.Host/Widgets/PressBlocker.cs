namespace SlotBingo.Host.Widgets;

/// <summary>Swallows every press inside its object's rectangle, so what lies below receives none (full-screen overlays).</summary>
public sealed class PressBlocker : Component
{
}
