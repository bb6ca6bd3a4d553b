namespace SlotBingo.Host.Machine;

/// <summary>How the game ends itself: as the window's close button does, the frame loop ends after the frame
/// and everything the player owns is saved on the way out.</summary>
public interface IAppLifetime
{
    /// <summary>Asks the game to end; it ends after the current frame.</summary>
    void Quit();

    bool QuitRequested { get; }
}

/// <summary>An end of the game that is only recorded: the headless host has no window to close.</summary>
public sealed class RecordingLifetime : IAppLifetime
{
    public void Quit() => QuitRequested = true;

    public bool QuitRequested { get; private set; }
}
