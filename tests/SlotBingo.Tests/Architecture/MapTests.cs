/*
 * Keeps two documents in step with the source. One test looks up the backticked tokens of
 * docs/architecture.md among the repository's files or, by reflection, among the types of the
 * listed assemblies; the other searches the text of src for the names in the tables of
 * docs/design-names.md. Both collect what they cannot find and assert that the list is empty, so
 * one run reports the stale names together. Both start from RepoRoot and so need the repository on
 * disk above the test binaries.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using SlotBingo.Composition;
using SlotBingo.Host.Raylib;
using SlotBingo.Rules;

namespace SlotBingo.Tests.Architecture;

/// <summary>
/// docs/architecture.md names only what exists: every file or folder it names in backticks is in the
/// repository, every type is one of ours (or the platform's), and every member is a member of its type.
/// </summary>
public sealed partial class MapTests
{
    static readonly Assembly[] Ours =
        [typeof(GameApp).Assembly, typeof(Scene).Assembly, typeof(RaylibHost).Assembly, typeof(Slot).Assembly, typeof(GameRig).Assembly];

    const BindingFlags Every = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// Excluding the newline keeps a token on one line, so a code block's fence does not pair with
    /// text further down.
    /// </summary>
    [GeneratedRegex("`([^`\n]+)`")]
    private static partial Regex Quoted();

    [GeneratedRegex(@"^[A-Z]\w*(\.[A-Za-z]\w*)*$")]
    private static partial Regex DottedName();

    [Fact]
    public void Every_file_type_and_member_the_map_names_exists()
    {
        var root = RepoRoot();
        var map = File.ReadAllText(Path.Combine(root, "docs", "architecture.md"));
        // Paths are made relative with forward slashes, so they compare with the document's
        // spelling on every platform.
        var files = Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p).Replace('\\', '/'))
            .Where(p => !p.Contains("/obj/") && !p.Contains("/bin/") && !p.StartsWith(".git", StringComparison.Ordinal))
            .ToList();
        var types = Ours.SelectMany(a => a.GetTypes()).Where(t => !t.Name.Contains('<')).ToList();
        var missing = new List<string>();
        foreach (var token in Quoted().Matches(map).Select(m => m.Groups[1].Value).Distinct())
        {
            if (token.StartsWith('.')) continue; // a file kind
            if (token.Contains('/') || Regex.IsMatch(token, @"\.(cs|txt|resx|md)$"))
            {
                var path = token.TrimEnd('/');
                // A partial path must match whole segments: `Art/ArtChecks.cs` finds the file
                // under tests, `Checks.cs` does not.
                if (!files.Any(f => f == path || f.EndsWith("/" + path, StringComparison.Ordinal))) missing.Add(token);
                continue;
            }
            // `Load(name)` is looked up as `Load`.
            var name = token.Split('(')[0];
            if (!DottedName().IsMatch(name)) continue; // code with arguments, placeholders, commands
            if (!Exists(name, types)) missing.Add(token);
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_name_the_design_fixes_is_still_in_the_code()
    {
        var root = RepoRoot();
        var code = string.Join('\n', Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(File.ReadAllText));
        var table = File.ReadAllLines(Path.Combine(root, "docs", "design-names.md")).Where(l => l.StartsWith("| `", StringComparison.Ordinal));
        // A row starts with a bar, so element 0 of the split is empty and element 1 is the first
        // cell.
        var names = table.SelectMany(l => Quoted().Matches(l.Split('|')[1]).Select(m => m.Groups[1].Value)).ToList();
        // Without this a changed table layout would yield no names and the test would pass on
        // nothing.
        Assert.NotEmpty(names);
        // Word boundaries stop a longer identifier from standing in: `SlotConf` does not count as
        // `Slot`.
        var gone = names.Where(n => !Regex.IsMatch(code, $@"\b{Regex.Escape(n)}\b")).ToList();
        Assert.Empty(gone);
    }

    static bool Exists(string name, List<Type> types)
    {
        var parts = name.Split('.');
        if (types.Any(t => t.Namespace == name || t.Namespace?.StartsWith(name + ".", StringComparison.Ordinal) == true)) return true;
        if (Type.GetType(name) != null) return true; // a platform type, named in full
        var owners = types.Where(t => t.Name == parts[0]).ToList();
        // Lets the map write `Math.Abs` for a member of System.Math.
        if (owners.Count == 0 && Type.GetType("System." + parts[0]) is { } platform) owners.Add(platform);
        // For a fully qualified member such as `System.IO.Path.Combine`, all but the last part
        // names the type.
        if (owners.Count == 0 && parts.Length > 1 && Type.GetType(string.Join('.', parts[..^1])) is { } qualified)
            return qualified.GetMember(parts[^1], Every).Length > 0;
        // A bare name that is no type may still be a member of one of ours.
        if (owners.Count == 0)
            return parts.Length == 1 && types.Any(t => t.GetMember(name, Every).Length > 0);
        return parts.Length == 1 || owners.Any(t => t.GetMember(parts[1], Every).Length > 0);
    }

    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SlotBingo.sln"))) return dir.FullName;
        throw new InvalidOperationException("no SlotBingo.sln above " + AppContext.BaseDirectory);
    }
}
