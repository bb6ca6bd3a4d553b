using System.CommandLine;

namespace SlotBingo;

/// <summary>Entry point: the window by default, and the tool modes (simulate, gallery, demo) as sub-commands.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("SlotBingo: a slot-and-bingo casino game.");
        GlobalOptions.AddTo(root);
        foreach (var command in Commands())
            root.Subcommands.Add(command);
        PlayCommand.UseAsDefault(root); // no command plays
        return Cli.Run(root, args);
    }

    // Each mode lives in its own file and contributes one command here.
    static IEnumerable<Command> Commands()
    {
        yield return PlayCommand.Create();
        yield return SimulateCommand.Create();
        yield return Demo.DemoCommand.Create();
        yield return Art.GalleryCommand.Create();
    }
}
