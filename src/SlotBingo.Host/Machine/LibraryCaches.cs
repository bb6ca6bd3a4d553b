namespace SlotBingo.Host.Machine;

/// <summary>
/// The caches that libraries under the game keep of their own: the software GL renderer's shader cache, which
/// would otherwise go to the user's cache folder whatever the profile. Pointed into a folder of the profile,
/// before the window opens, unless the user chose a place.
/// </summary>
public static class LibraryCaches
{
    /// <summary>The variables the GL library reads for its shader cache (the second is its older name).</summary>
    public static readonly string[] Variables = ["MESA_SHADER_CACHE_DIR", "MESA_GLSL_CACHE_DIR"];

    /// <summary>Points every library cache the user has not placed into <paramref name="folder"/>; returns the
    /// variables set.</summary>
    public static IReadOnlyList<string> KeepIn(string folder)
    {
        var set = new List<string>();
        // The GL library makes only the last folder of the path: without its parents it runs without a cache
        // and says so on the console.
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Debug($"library caches: {folder}: {e.Message}"); }
        foreach (var name in Variables)
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) continue;
            Environment.SetEnvironmentVariable(name, folder);
            if (Posix.Available) Posix.SetNativeVariable(name, folder);
            set.Add(name);
        }
        return set;
    }
}
