using System.CommandLine;
using System.CommandLine.Invocation;

namespace SlotBingo.Cli;

/// <summary>Options that every command accepts, before or after the command's name.</summary>
public static class GlobalOptions
{
    public static readonly Option<string?> Profile = new("--profile")
    {
        Description = "Folder that holds the saved state, log and cache instead of the usual folders (also SLOTBINGO_PROFILE).",
        HelpName = "DIR",
        Recursive = true,
    };

    /// <summary>
    /// LangOption runs before the Languages initialiser further down, so the array is still null at
    /// this point. That works because only the validator reads it, at parse time, when the type is
    /// fully initialised.
    /// </summary>
    public static readonly Option<string?> Lang = LangOption();

    static GlobalOptions()
    {
        Profile.Validators.Add(result =>
        {
            // An absent option gives null and passes; an empty or blank value such as "--profile '
            // '" is an error.
            if (result.GetValueOrDefault<string?>() is { } value && string.IsNullOrWhiteSpace(value))
                result.AddError("--profile needs a folder");
        });
    }

    static Option<string?> LangOption()
    {
        // Read here: the options above are made before any static field below them.
        string[] languages = [.. Localisation.Languages.Codes];
        var list = string.Join(", ", languages[..^1]) + " or " + languages[^1];
        var lang = new Option<string?>("--lang")
        {
            Description = $"Language of the texts instead of the system's: {list}.",
            HelpName = string.Join("|", languages),
            Recursive = true,
        };
        // Our own check: the parser's list of allowed values spans several lines.
        lang.Validators.Add(result =>
        {
            var value = result.GetValueOrDefault<string?>();
            if (value != null && !languages.Contains(value))
                result.AddError($"--lang must be {list}, not '{value}'");
        });
        return lang;
    }

    public static void AddTo(Command root)
    {
        root.Options.Add(Profile);
        root.Options.Add(Lang);
        // "SlotBingo 1.0.0 (commit ...)" rather than the bare assembly version with the full commit hash.
        foreach (var version in root.Options.OfType<VersionOption>())
            version.Action = new PrintVersion();
    }

    sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(AppVersion.Banner);
            return 0;
        }
    }
}
