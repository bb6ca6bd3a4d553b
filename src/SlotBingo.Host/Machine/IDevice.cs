namespace SlotBingo.Host.Machine;

/// <summary>What the game asks of the machine it runs on. The window provides the real one; tests use
/// <see cref="HeadlessDevice"/>. Components reach it through <c>scene.Services</c>.</summary>
public interface IDevice
{
    /// <summary>The user's language as a locale name ("pt-BR", "es", "en_US.UTF-8"), from the system settings or --lang.</summary>
    string SystemLanguage { get; }

    /// <summary>Current size of the screen (the window's drawable area) in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    DateTime LocalNow { get; }
    long UnixTime { get; }

    /// <summary>A folder of the game's own under the system's temporary folder, created on demand.</summary>
    string TemporaryCacheFolder { get; }

    /// <summary>Where a shared picture goes, created on demand: the game's folder in the user's Pictures
    /// folder on the desktop; the temporary cache folder where the device has no such place.</summary>
    string PicturesFolder => TemporaryCacheFolder;

    /// <summary>The user's data folder for the game (logs, recorded events), created on demand.</summary>
    string DataFolder { get; }

    /// <summary>Opens one of the game's fixed links with the system's handler; false (and a log line) on failure.</summary>
    bool OpenLink(string url);

    /// <summary>Raised on the main thread when the game goes to the background (false) or comes back (true).</summary>
    event Action<bool>? FocusChanged;
}

/// <summary>A device whose every answer the test sets.</summary>
public sealed class HeadlessDevice : IDevice
{
    public string SystemLanguage { get; set; } = "en-US";
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;
    public DateTime LocalNow { get; set; } = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);
    public long UnixTime { get; set; } = 1_798_000_000;
    public string TemporaryCacheFolder { get; set; } = Path.Combine(Path.GetTempPath(), "SlotBingo-tests", Guid.NewGuid().ToString("N"));
    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "SlotBingo-tests", Guid.NewGuid().ToString("N"));
    public readonly List<string> openedLinks = new();

    public bool OpenLink(string url)
    {
        openedLinks.Add(url);
        return true;
    }

    public event Action<bool>? FocusChanged;

    /// <summary>Simulates the window losing or regaining focus.</summary>
    public void RaiseFocus(bool foreground) => FocusChanged?.Invoke(foreground);
}
