namespace SlotBingo.Presentation;

/// <summary>The player's comfort choices the table reads while it animates; found in <c>scene.Services</c>
/// (none: everything as designed).</summary>
public interface IDisplayComfort
{
    /// <summary>Celebrations and blinking cells hold a steady picture instead of flashing.</summary>
    bool ReducedFlashing { get; }
}
