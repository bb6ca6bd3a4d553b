using System.Collections;
using System.Runtime.InteropServices;

namespace SlotBingo.Host.Machine;

/// <summary>
/// Where the game keeps its files: the configuration folder (the player's saved state), the data folder
/// (recorded events), the state folder (the log), the temporary cache folder (share images) and the art cache
/// (painted pictures kept between starts). A profile folder, from the --profile option or the SLOTBINGO_PROFILE variable, holds them all
/// instead, so tests and players keep separate state.
/// </summary>
public sealed class GamePaths
{
    public const string AppFolderName = "SlotBingo";
    public const string ProfileVariable = "SLOTBINGO_PROFILE";

    /// <param name="artCacheFolder">Where painted pictures are kept; by default an "art" folder in the cache folder.</param>
    /// <param name="stateFolder">Where the log is kept; by default the data folder.</param>
    public GamePaths(string configFolder, string dataFolder, string cacheFolder, string? artCacheFolder = null, string? stateFolder = null)
    {
        ConfigFolder = configFolder;
        DataFolder = dataFolder;
        StateFolder = stateFolder ?? dataFolder;
        CacheFolder = cacheFolder;
        ArtCacheFolder = artCacheFolder ?? Path.Combine(cacheFolder, "art");
    }

    public string ConfigFolder { get; }
    public string DataFolder { get; }
    /// <summary>What the game leaves behind that is neither settings nor data: the log.</summary>
    public string StateFolder { get; }
    public string CacheFolder { get; }

    /// <summary>Where a shared picture goes: SlotBingo in the user's Pictures folder, or null for the
    /// temporary cache folder (a profile keeps it there, with everything else).</summary>
    public string? PicturesFolder { get; private init; }

    /// <summary>The painted pictures kept between starts: only our own generated files, so deleting it is harmless.
    /// Unlike <see cref="CacheFolder"/> it outlives a reboot (the user's cache folder, not the temporary one).</summary>
    public string ArtCacheFolder { get; }

    /// <summary>True when a profile folder replaces the usual folders.</summary>
    public bool IsProfile { get; private init; }

    public string PreferencesFile => Path.Combine(ConfigFolder, "preferences.txt");
    public string LogFile => Path.Combine(StateFolder, "slotbingo.log");

    /// <summary>The folders for this user: the profile folder when one is given (option first, then the
    /// environment variable), otherwise the platform's usual folders.</summary>
    public static GamePaths Resolve(string? profile = null, IDictionary? environment = null)
    {
        var env = environment ?? Environment.GetEnvironmentVariables();
        string? Var(string name) => env[name] is string s && s.Length > 0 ? s : null;

        profile ??= Var(ProfileVariable);
        if (!string.IsNullOrWhiteSpace(profile))
        {
            var dir = Path.GetFullPath(profile);
            return new GamePaths(dir, dir, Path.Combine(dir, "cache")) { IsProfile = true };
        }

        var cache = Path.Combine(Path.GetTempPath(), AppFolderName + "-" + SafeUserName());
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            var local = Path.Combine(Special(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
            return new GamePaths(Path.Combine(Special(Environment.SpecialFolder.ApplicationData), AppFolderName), local, cache, Path.Combine(local, "cache"))
            {
                PicturesFolder = Path.Combine(Special(Environment.SpecialFolder.MyPictures), AppFolderName),
            };
        }
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
        {
            var support = Path.Combine(Home(Var), "Library", "Application Support", AppFolderName);
            return new GamePaths(support, support, cache, Path.Combine(Home(Var), "Library", "Caches", AppFolderName))
            {
                PicturesFolder = Path.Combine(Home(Var), "Pictures", AppFolderName),
            };
        }
        // XDG base directories; a relative value is invalid by that standard and is ignored.
        string Xdg(string name, params string[] fallback) =>
            Var(name) is { } v && Path.IsPathRooted(v) ? v : Path.Combine([Home(Var), .. fallback]);
        return new GamePaths(
            Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), AppFolderName),
            Path.Combine(Xdg("XDG_DATA_HOME", ".local", "share"), AppFolderName),
            cache,
            Path.Combine(Xdg("XDG_CACHE_HOME", ".cache"), AppFolderName),
            Path.Combine(Xdg("XDG_STATE_HOME", ".local", "state"), AppFolderName))
        {
            PicturesFolder = Path.Combine(XdgPictures(Var, Home(Var), Xdg("XDG_CONFIG_HOME", ".config")), AppFolderName),
        };
    }

    /// <summary>The user's Pictures folder by the desktop's own name for it (a Portuguese desktop calls it
    /// ~/Imagens): XDG_PICTURES_DIR from the environment, else from user-dirs.dirs in the config folder, else ~/Pictures.</summary>
    static string XdgPictures(Func<string, string?> var, string home, string config)
    {
        if (var("XDG_PICTURES_DIR") is { } set && Path.IsPathRooted(set)) return set;
        string? text = null;
        try { text = File.ReadAllText(Path.Combine(config, "user-dirs.dirs")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return UserDir(text, "XDG_PICTURES_DIR", home) ?? Path.Combine(home, "Pictures");
    }

    /// <summary>
    /// A folder of xdg-user-dirs' file (lines <c>XDG_PICTURES_DIR="$HOME/Imagens"</c>): a path that is
    /// absolute or starts at $HOME, or null when the file does not set it, sets something else, or sets the
    /// home folder itself (which is how a desktop says it has no such folder).
    /// </summary>
    public static string? UserDir(string? fileText, string key, string home)
    {
        if (fileText == null) return null;
        string? found = null;
        foreach (var raw in fileText.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith(key + "=", StringComparison.Ordinal)) continue;
            var value = line[(key.Length + 1)..];
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') continue;
            value = value[1..^1];
            if (value == "$HOME" || value == "$HOME/") found = null;
            else if (value.StartsWith("$HOME/", StringComparison.Ordinal)) found = Path.Combine(home, value[6..]);
            else if (value.StartsWith('/')) found = value;
        }
        return found;
    }

    // .NET returns an empty folder when HOME is unset and the user database has no entry (some
    // containers and services): the game then keeps its state under the temporary folder.
    static string Home(Func<string, string?> var)
    {
        var home = var("HOME");
        if (home == null || !Path.IsPathRooted(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.Combine(Path.GetTempPath(), AppFolderName + "-" + SafeUserName() + "-home") : home;
    }

    static string Special(Environment.SpecialFolder folder)
    {
        var path = Environment.GetFolderPath(folder);
        return string.IsNullOrEmpty(path) ? Path.Combine(Path.GetTempPath(), AppFolderName + "-" + SafeUserName() + "-home") : path;
    }

    internal static string SafeUserName()
    {
        var name = new string(Environment.UserName.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_').ToArray());
        return name.Trim('.').Length == 0 ? "user" : name;
    }

    /// <summary>Creates the folder if needed, readable by this user only on Unix.</summary>
    public static string EnsureFolder(string path)
    {
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(path);
        else
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// The cache folder, created for this user only. The system temporary folder is shared by all users,
    /// so a folder of that name that someone else made (or a link planted there) is not used: the game
    /// then takes a fresh folder of its own.
    /// </summary>
    public string EnsureCacheFolder()
    {
        if (OperatingSystem.IsWindows()) return EnsureFolder(CacheFolder);
        try
        {
            EnsureFolder(CacheFolder);
            if (NotOurFolder(CacheFolder) is { } why) throw new IOException(why);
            File.SetUnixFileMode(CacheFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return CacheFolder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (fallbackCache == null)
            {
                fallbackCache = Directory.CreateTempSubdirectory(AppFolderName + "-").FullName;
                Log.Warn($"cache folder {CacheFolder} is not ours ({e.Message}); using {fallbackCache}");
            }
            return fallbackCache;
        }
    }

    // A folder is ours when it is a real folder (not a link to one) owned by this user. Whether its mode
    // can be changed proves nothing: root can change any folder's.
    static string? NotOurFolder(string path)
    {
        if (SafeFile.Inspect(path) is not { } facts)
            return new DirectoryInfo(path).LinkTarget != null ? "the cache folder is a link" : null;
        if (facts.Kind != FileKind.Directory) return $"the cache folder is {(facts.Kind == FileKind.Link ? "a link" : "not a folder")}";
        if (facts.OwnerId != SafeFile.EffectiveUserId) return $"the cache folder belongs to user {facts.OwnerId}";
        return null;
    }

    string? fallbackCache;
}
