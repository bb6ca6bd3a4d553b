using System.CommandLine;

namespace SlotBingo;

/// <summary>Options that every command accepts, before or after the command's name.</summary>
public static class GlobalOptions
{
    public static readonly Option<string?> Profile = new("--profile")
    {
        Description = "Folder that holds the saved state, log and cache instead of the usual folders (also SLOTBINGO_PROFILE).",
        HelpName = "DIR",
        Recursive = true,
    };

    public static readonly Option<string?> Lang = new Option<string?>("--lang")
    {
        Description = "Language of the texts instead of the system's.",
        Recursive = true,
    }.AcceptOnlyFromAmong("en", "pt", "es");

    public static void AddTo(Command root)
    {
        root.Options.Add(Profile);
        root.Options.Add(Lang);
    }
}
