using System.Globalization;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// The device the window registers when the application has not registered its own: the window's
/// size and focus, the process clock and locale, folders under the system's temporary folder, and no
/// link opening. The platform layer's device takes its place by being in <c>scene.Services</c> first.
/// </summary>
sealed class FallbackDevice(WindowEvents window) : IDevice
{
    public string SystemLanguage => CultureInfo.CurrentUICulture.Name;
    public int ScreenWidth => window.Width;
    public int ScreenHeight => window.Height;
    public DateTime LocalNow => DateTime.Now;
    public long UnixTime => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    public string TemporaryCacheFolder => Folder("cache");
    public string DataFolder => Folder("data");

    public bool OpenLink(string url)
    {
        Log.Info("open link: not available in this build (" + url + ")");
        return false;
    }

    public event Action<bool>? FocusChanged
    {
        add => window.FocusChanged += value;
        remove => window.FocusChanged -= value;
    }

    static string Folder(string sub)
    {
        var path = Path.Combine(Path.GetTempPath(), "SlotBingo", sub);
        Directory.CreateDirectory(path);
        return path;
    }
}
