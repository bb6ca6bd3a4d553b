using System.Collections;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace SlotBingo.Host.Machine;

/// <summary>
/// The desktop machine as the game's device: the user's language from the system settings (or --lang),
/// the window's size, the system clock, the game's folders, links opened with the desktop's handler, and
/// the window's focus changes, which the window reports through <see cref="RaiseFocusChanged"/>.
/// </summary>
public sealed class DesktopDevice : IDevice
{
    readonly GamePaths paths;
    readonly string? languageOverride;
    readonly TimeProvider time;
    readonly Func<ProcessStartInfo, bool> launch;

    /// <param name="languageOverride">A locale name that replaces the system's ("en", "pt", "es" from --lang).</param>
    /// <param name="launcher">Starts a link handler; tests replace it so that nothing is opened.</param>
    public DesktopDevice(GamePaths paths, string? languageOverride = null, TimeProvider? time = null,
        Func<ProcessStartInfo, bool>? launcher = null)
    {
        this.paths = paths;
        this.languageOverride = string.IsNullOrEmpty(languageOverride) ? null : languageOverride;
        this.time = time ?? TimeProvider.System;
        launch = launcher ?? StartProcess;
    }

    // Every text on screen asks for the language every frame, and the environment's locale does not change while
    // the game runs: read once (reading it copies the whole environment each time).
    readonly Lazy<string> systemLocale = new(() => SystemLocale());

    public string SystemLanguage => languageOverride ?? systemLocale.Value;

    /// <summary>The language --lang asked for this run, or null.</summary>
    public string? LanguageOverride => languageOverride;

    /// <summary>Reports the drawable size of the window; until the window sets it, the work area's 1920x1080.</summary>
    public Func<(int Width, int Height)> ScreenSize { get; set; } = () => (1920, 1080);

    public int ScreenWidth => ScreenSize().Width;
    public int ScreenHeight => ScreenSize().Height;

    public DateTime LocalNow => time.GetLocalNow().DateTime;
    public long UnixTime => time.GetUtcNow().ToUnixTimeSeconds();

    public string TemporaryCacheFolder => paths.EnsureCacheFolder();
    public string PicturesFolder => paths.PicturesFolder is { } pictures ? GamePaths.EnsureFolder(pictures) : paths.EnsureCacheFolder();
    public string DataFolder => GamePaths.EnsureFolder(paths.DataFolder);

    public event Action<bool>? FocusChanged;

    /// <summary>Called by the window, on the main thread, when it loses (false) or regains (true) the foreground.</summary>
    public void RaiseFocusChanged(bool foreground) => FocusChanged?.Invoke(foreground);

    /// <summary>The user's language on this machine. On Linux and other Unix desktops, the first of
    /// LANGUAGE (its first entry), LC_ALL, LC_MESSAGES and LANG that is set; elsewhere the UI culture.</summary>
    public static string SystemLocale(IDictionary? environment = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return CultureInfo.CurrentUICulture.Name;
        var env = environment ?? Environment.GetEnvironmentVariables();
        string? Var(string name) => env[name] is string s && s.Trim().Length > 0 ? s.Trim() : null;
        if (Var("LANGUAGE") is { } list && list.Split(':', StringSplitOptions.RemoveEmptyEntries) is [var first, ..])
            return first;
        return Var("LC_ALL") ?? Var("LC_MESSAGES") ?? Var("LANG") ?? "C";
    }

    /// <summary>
    /// Opens a web link with the desktop's handler. Only absolute http and https links are opened, and the
    /// link is handed over as one argument, never through a shell, so no link can run a command.
    /// </summary>
    public bool OpenLink(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn($"not a web link, not opened: {url}");
            return false;
        }
        var link = uri.AbsoluteUri;
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
            start = new ProcessStartInfo(link) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(link);
        }
        try
        {
            if (launch(start)) return true;
            Log.Warn($"cannot open link {link}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Warn($"cannot open link {link}: {e.Message}");
        }
        return false;
    }

    static bool StartProcess(ProcessStartInfo start)
    {
        using var p = Process.Start(start);
        // Shell execute may hand the link to a running browser and return no process: that is success.
        return p != null || start.UseShellExecute;
    }
}
