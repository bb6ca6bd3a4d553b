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

    // Lowest first. Localisation, Art and the simulator stand on the host and the rules alone; the commands
    // (the composition root and the command line) use every layer and each other.
    static readonly string[] Layered = ["Localisation", "Art", "Simulator", "Platform", "Presentation", "Table", "Screen", "Menu", "Desktop"];
    static readonly string[] Commands = ["Composition", "Cli"];
    static readonly string[] Folders = [.. Layered, .. Commands, "Demo"];

    // Only the commands open a window; the simulator's charts letter their axes with its fonts.
    static readonly string[] WindowUsers = [.. Commands, "Simulator"];

    /// <summary>Each folder with the folders it may use besides the host and the rules.</summary>
    public static TheoryData<string, string[]> MayUse()
    {
        var data = new TheoryData<string, string[]>
        {
            { "Localisation", [] },
            { "Art", [] },
            { "Simulator", [] },
        };
        for (int i = 3; i < Layered.Length; i++)
            data.Add(Layered[i], ["Localisation", "Art", .. Layered[3..i]]);
        foreach (var command in Commands)
            data.Add(command, [.. Layered, .. Commands.Where(c => c != command)]);
        return data;
    }

    [Theory, MemberData(nameof(MayUse))]
    public void A_folder_uses_only_the_folders_below_it(string folder, string[] below)
    {
        var forbidden = Folders.Where(f => f != folder && !below.Contains(f)).Select(f => "SlotBingo." + f).ToList();
        if (!WindowUsers.Contains(folder)) forbidden.Add("SlotBingo.Host.Raylib");
        var result = Types.InAssembly(Game).That().ResideInNamespace("SlotBingo." + folder)
            .ShouldNot().HaveDependencyOnAny([.. forbidden]).GetResult();
        Assert.True(result.IsSuccessful, $"{folder} uses a folder it may not: {string.Join(", ", result.FailingTypeNames ?? [])}");
    }

    [Fact]
    public void The_chart_library_is_the_simulators_alone()
    {
        var result = Types.InAssembly(Game).That().DoNotResideInNamespace("SlotBingo.Simulator")
            .ShouldNot().HaveDependencyOn("OxyPlot").GetResult();
        Assert.True(result.IsSuccessful, "OxyPlot used outside Simulator/: " + string.Join(", ", result.FailingTypeNames ?? []));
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
            var folder = Path.GetDirectoryName(relative)!.Replace('\\', '/').Replace('/', '.');
            var declared = File.ReadLines(file).FirstOrDefault(l => l.StartsWith("namespace ", StringComparison.Ordinal));
            if (declared == null) continue; // assembly attributes only
            var ns = declared["namespace ".Length..].TrimEnd(';', ' ');
            if (ns != folder) wrong.Add($"{relative}: {ns}");
        }
        Assert.Empty(wrong);
    }
}
