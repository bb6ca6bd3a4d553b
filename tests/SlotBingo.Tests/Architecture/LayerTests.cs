using System.Reflection;
using NetArchTest.Rules;
using SlotBingo.Composition;

namespace SlotBingo.Tests.Architecture;

/// <summary>
/// The game's folders in layers, lowest first, as docs/architecture.md draws them: a folder may use the host, the
/// rules and the folders below it, never one above. Checked on the compiled game, so a use the compiler keeps
/// (a type, a method, a field) breaks the build of this test; constants are copied into their users and are not seen.
/// </summary>
public sealed class LayerTests
{
    static readonly Assembly Game = typeof(GameApp).Assembly;

    // Lowest first. Localisation and Art stand on the host and the rules alone.
    static readonly string[] Layered = ["Localisation", "Art", "Platform", "Presentation", "Table", "Screen", "Menu", "Desktop", "Composition"];
    static readonly string[] Folders = [.. Layered, "Cli", "Demo"];

    /// <summary>Each folder with the folders it may use besides the host and the rules.</summary>
    public static TheoryData<string, string[]> MayUse()
    {
        var data = new TheoryData<string, string[]>
        {
            { "Localisation", [] },
            { "Art", [] },
        };
        for (int i = 2; i < Layered.Length; i++)
            data.Add(Layered[i], Layered[..i]);
        return data;
    }

    [Theory, MemberData(nameof(MayUse))]
    public void A_folder_uses_only_the_folders_below_it(string folder, string[] below)
    {
        var forbidden = Folders.Where(f => f != folder && !below.Contains(f)).Select(f => "SlotBingo." + f).ToList();
        // Only the commands open a window: the composition root, the command line and the review demo.
        if (folder != "Composition") forbidden.Add("SlotBingo.Host.Raylib");
        var result = Types.InAssembly(Game).That().ResideInNamespace("SlotBingo." + folder)
            .ShouldNot().HaveDependencyOnAny([.. forbidden]).GetResult();
        Assert.True(result.IsSuccessful, $"{folder} uses a folder it may not: {string.Join(", ", result.FailingTypeNames ?? [])}");
    }

    [Fact]
    public void Namespaces_follow_folders()
    {
        var src = Path.Combine(MapTests.RepoRoot(), "src");
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(src, file).Replace('\\', '/');
            if (relative.Contains("/obj/") || relative.Contains("/bin/")) continue;
            // The command line's files keep the game's root namespace until the simulator leaves their folder.
            if (relative.StartsWith("SlotBingo/Cli/", StringComparison.Ordinal)) continue;
            var folder = Path.GetDirectoryName(relative)!.Replace('\\', '/').Replace('/', '.');
            var declared = File.ReadLines(file).FirstOrDefault(l => l.StartsWith("namespace ", StringComparison.Ordinal));
            if (declared == null) continue; // assembly attributes only
            var ns = declared["namespace ".Length..].TrimEnd(';', ' ');
            if (ns != folder) wrong.Add($"{relative}: {ns}");
        }
        Assert.Empty(wrong);
    }
}
