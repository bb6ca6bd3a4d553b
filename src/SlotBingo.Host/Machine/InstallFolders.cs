namespace SlotBingo.Host.Machine;

/// <summary>
/// Where the program's own read-only files are: the assets folder (fonts, the release's packed pictures, an
/// artist's replacements) beside the executable, or in Contents/Resources when the executable runs from
/// Contents/MacOS of a macOS application bundle, where non-code files belong. Never written to: the
/// player's files go to the folders of <see cref="GamePaths"/>.
/// </summary>
public static class InstallFolders
{
    public static string Assets { get; } = FindAssets(AppContext.BaseDirectory);

    /// <summary>The assets folder for a program in <paramref name="programFolder"/>.</summary>
    public static string FindAssets(string programFolder)
    {
        var dir = new DirectoryInfo(programFolder);
        if (dir.Name == "MacOS" && dir.Parent is { Name: "Contents" } contents)
        {
            var resources = Path.Combine(contents.FullName, "Resources", "assets");
            if (Directory.Exists(resources)) return resources;
        }
        return Path.Combine(programFolder, "assets");
    }
}
