using System.CommandLine;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;
using SlotBingo.Rules;

namespace SlotBingo.Platform;

/// <summary>
/// The desktop services the game starts with: the folders (with the --profile override), the player's
/// saved state, the device (with the --lang override) and the log file. <see cref="Register"/> puts them
/// in a scene's services, where components find them: <c>scene.Services.Require&lt;IPreferences&gt;()</c>,
/// <c>Require&lt;IDevice&gt;()</c>. Dispose at exit: it writes what is left and waits for the disk.
/// </summary>
public sealed class GameServices : IDisposable
{
    readonly FileLog? log;
    readonly ProfileLock? profileLock;
    bool disposed;

    GameServices(GamePaths paths, FilePreferences preferences, DesktopDevice device, FileLog? log, ProfileLock? profileLock)
    {
        Paths = paths;
        Preferences = preferences;
        Device = device;
        this.log = log;
        this.profileLock = profileLock;
    }

    /// <summary>The exit code of a game started on a profile another game is using.</summary>
    public const int ProfileInUse = 4;

    public GamePaths Paths { get; }
    public FilePreferences Preferences { get; }
    public DesktopDevice Device { get; }

    /// <summary>Whether this game holds the profile's lock (a read-only folder plays without one).</summary>
    public bool HoldsProfile => profileLock != null;

    /// <param name="profile">Profile folder, or null for SLOTBINGO_PROFILE or the usual folders.</param>
    /// <param name="lang">"en", "pt" or "es" to replace the system language, or null.</param>
    /// <param name="logToFile">False for tools that must leave no log behind.</param>
    /// <param name="storeFolder">A folder of its own for the saved state (a designer's tables), or null for the player's.</param>
    /// <param name="verbose">Keep the debug lines in the log file too.</param>
    /// <exception cref="CommandError">The profile folder cannot be used, or another game is running on it.</exception>
    public static GameServices Create(string? profile, string? lang, bool logToFile = true, string? storeFolder = null, bool verbose = false)
    {
        var paths = GamePaths.Resolve(profile);
        // Before the log: a second game must not write a line into the first one's files.
        var profileLock = LockProfile(paths);
        // The events' folder where it is already there; the others are checked as they are made.
        if (Directory.Exists(paths.DataFolder)) RefuseForeignFolder(paths.DataFolder);
        FileLog? log = null;
        if (logToFile)
        {
            try
            {
                EnsureOwnFolder(paths.StateFolder);
                log = FileLog.Install(paths.LogFile, minimum: verbose ? LogLevel.Debug : LogLevel.Info);
                // Each run's first line says what wrote the lines after it.
                log.Write($"{AppVersion.Banner} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"no log file in {paths.StateFolder}: {e.Message}");
            }
        }
        // Everything lives in the profile: the GL library's shader cache too (read when the window opens).
        if (paths.IsProfile) LibraryCaches.KeepIn(Path.Combine(paths.CacheFolder, "libraries"));
        var preferences = new FilePreferences(storeFolder == null ? paths.PreferencesFile : Path.Combine(EnsureOwnFolder(storeFolder), "preferences.txt"),
            knownKeys: StoredKeys.All);
        if (Environment.GetEnvironmentVariable(TraceSavesVariable) == "1") TraceSaves(preferences);
        var device = new DesktopDevice(paths, lang);
        var services = new GameServices(paths, preferences, device, log, profileLock);
        // SIGTERM and a normal end both come through here: the last values reach the disk.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => services.Dispose();
        return services;
    }

    // One game per profile: a game that cannot take the lock does not play, unless the folder is read-only,
    // where nothing can be saved anyway (and the game says so). A profile that cannot be a folder, or that
    // another user could change under the game, is refused.
    static ProfileLock? LockProfile(GamePaths paths)
    {
        try
        {
            GamePaths.EnsureFolder(paths.ConfigFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (paths.IsProfile)
                throw new CommandError($"cannot use the profile folder {paths.ConfigFolder}: "
                    + (File.Exists(paths.ConfigFolder) ? "a file of that name is in the way" : e.Message));
            Log.Warn($"cannot make the folder {paths.ConfigFolder}: {e.Message}");
            return null;
        }
        RefuseForeignFolder(paths.ConfigFolder);
        try
        {
            var taken = ProfileLock.Take(paths.ConfigFolder);
            if (taken.SetAside != null) Log.Warn("lock: " + taken.SetAside);
            if (taken.ReadOnly) Log.Warn($"the folder {paths.ConfigFolder} is read-only: this game plays, and nothing it does is saved");
            return taken;
        }
        catch (ProfileInUseException e)
        {
            // The player started the game again: the running one comes forward. Where it does not answer, and
            // no console shows the line, a message box says it instead.
            if (!ComeForward.Ask(paths.ConfigFolder, ComeForward.Wait)) WindowsConsole.TellWithoutConsole(e.Message);
            throw new CommandError(e.Message, ProfileInUse);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandError($"cannot lock {paths.ConfigFolder} for this game alone, so it does not start: {e.Message}", ProfileInUse);
        }
    }

    // As ssh refuses a key file others could change: a folder another user owns or may write in could hold
    // a link the game would write through. One line, exit 1.
    static void RefuseForeignFolder(string folder)
    {
        if (SafeFile.FolderRefusal(folder) is { } why) throw new CommandError(why);
    }

    // Checked once made: a folder someone else made first under that name is refused too.
    static string EnsureOwnFolder(string folder)
    {
        GamePaths.EnsureFolder(folder);
        RefuseForeignFolder(folder);
        return folder;
    }

    /// <summary>Set to 1, the log records what the store loaded and every write it starts and completes: the
    /// crash tests read it to tell which values a killed game had saved.</summary>
    public const string TraceSavesVariable = "SLOTBINGO_TRACE_SAVES";

    static void TraceSaves(FilePreferences preferences)
    {
        string Get(string key) => preferences.HasKey(key) ? preferences.GetInt(key, 0).ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
        Log.Info($"saves: loaded from {preferences.LoadedFrom}: {PreferenceKeys.Credit}={Get(PreferenceKeys.Credit)} "
            + $"{PreferenceKeys.Jackpot}={Get(PreferenceKeys.Jackpot)} {PreferenceKeys.LastDaily}={Get(PreferenceKeys.LastDaily)}");
        int started = 0;
        preferences.Writing += (done, pairs) => Log.Info(done ? $"saves: #{started} done" : $"saves: #{++started} writing {pairs}");
    }

    /// <summary>Adds the store and the device to the scene's services and saves the store at the end of
    /// every frame in which something was set, so a frame's changes reach the disk together.</summary>
    public void Register(Scene scene)
    {
        scene.Services.Set<IPreferences>(new StorePreferences(Preferences));
        scene.Services.Set<IDevice>(Device);
        scene.Services.Set(new Language(Device));
        SaveAtEndOfFrames(scene);
    }

    /// <summary>Saves the store at the end of every frame of <paramref name="scene"/> in which something was set.</summary>
    public void SaveAtEndOfFrames(Scene scene) => scene.StartSequence(SaveAtEndOfFrames(Preferences));

    static IEnumerator<Wait> SaveAtEndOfFrames(FilePreferences preferences)
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (preferences.IsDirty) preferences.Save();
        }
    }

    public void Dispose()
    {
        lock (this)
        {
            if (disposed) return;
            disposed = true;
        }
        Preferences.Dispose();
        // A bug report then tells what the game left on the disk as it closed.
        if (Preferences.HasKey(Rules.PreferenceKeys.Credit))
            Log.Info(Preferences.SaveProblem == null
                ? $"saved at exit: credit {(uint)Preferences.GetInt(Rules.PreferenceKeys.Credit, 0)}"
                : $"at exit: credit {(uint)Preferences.GetInt(Rules.PreferenceKeys.Credit, 0)} not saved ({Preferences.SaveProblem.Kind})");
        log?.Dispose();
        // Last: the values are on the disk before another game may take the profile.
        profileLock?.Dispose();
    }
}
