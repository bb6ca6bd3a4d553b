using System.CommandLine;
using SlotBingo.Composition;
using SlotBingo.Host.Raylib;

namespace SlotBingo.Cli;

/// <summary>
/// A hidden command: an empty window of the game's size on the same runtime and window library, for
/// measuring what the game itself costs above an empty window (scripts/measure-rest.sh).
/// </summary>
public static class BlankWindowCommand
{
    public static Command Create()
    {
        var cmd = new Command("blank-window", "An empty window of the game's size (for measuring).") { Hidden = true };
        WindowCommandOptions.AddTo(cmd);
        cmd.SetAction(parsed =>
        {
            if (!RaylibHost.CanOpenWindow())
            {
                Console.Error.WriteLine(RaylibHost.NoDisplayMessage);
                return RaylibHost.NoDisplay;
            }
            return RaylibHost.RunEmpty(WindowCommandOptions.Read(parsed, "SlotBingo"));
        });
        return cmd;
    }
}
