using System.Reflection;

namespace SlotBingo.Host.Machine;

/// <summary>
/// The game's version, set once in Directory.Build.props and carried by every assembly; the build adds the
/// commit it was made from, which the log keeps for bug reports.
/// </summary>
public static class AppVersion
{
    static readonly string informational =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version a player sees: "1.0.0".</summary>
    public static string Number { get; } = informational.Split('+')[0];

    /// <summary>The commit the build was made from, shortened, or empty when the build did not record one.</summary>
    public static string Commit { get; } = informational.Contains('+') ? informational[(informational.IndexOf('+') + 1)..][..Math.Min(12, informational.Length - informational.IndexOf('+') - 1)] : "";

    /// <summary>"SlotBingo 1.0.0 (commit 0123456789ab)", the first line each run writes to its log.</summary>
    public static string Banner => "SlotBingo " + Number + (Commit.Length > 0 ? $" (commit {Commit})" : "");
}
