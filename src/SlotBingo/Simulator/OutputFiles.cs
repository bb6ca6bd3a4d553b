using SlotBingo.Cli;
using SlotBingo.Host;

namespace SlotBingo.Simulator;

/// <summary>Why a command will not write where it was told: one line, and the exit code it ends with.</summary>
internal sealed record OutputRefusal(string Message, int ExitCode);

/// <summary>
/// The folders and files that the simulator's commands write (<c>--csv</c>, <c>--plot</c>, <c>tune --out</c>),
/// checked before any work: a folder another user owns or anyone may write in is refused (exit 1), as is a
/// place that takes no new file or a name held by a link, FIFO, device or folder (exit 2). The files themselves
/// are written whole under a temporary name and renamed into place (<see cref="SafeFile.WriteAtomic(string, Action{Stream}, ForeignFile)"/>).
/// </summary>
internal static class OutputFolders
{
    // Every name the commands write into a folder.
    static readonly string[] Written = [.. SimulateCsv.Files, .. SimulatePlot.Charts.SelectMany(c => new[] { c + ".png", c + ".svg" })];

    /// <summary>Why one of the folders cannot be written, or null when all can (or were not asked for).</summary>
    public static OutputRefusal? Refusal(params string?[] folders)
    {
        foreach (var dir in folders)
        {
            if (dir == null)
                continue;
            try
            {
                Directory.CreateDirectory(dir);
                if (SafeFile.FolderRefusal(dir) is { } foreign) return new(foreign, CommandRunner.Failure);
                SafeFile.ProbeFolder(dir);
                foreach (var name in Written)
                {
                    var kind = SafeFile.KindOf(Path.Combine(dir, name));
                    if (kind is not (FileKind.Missing or FileKind.Regular))
                        return new($"cannot write {Path.Combine(dir, name)}: it is {SafeFile.Describe(kind)}, not a regular file", CommandRunner.UsageError);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return new($"cannot write into the folder {dir}: {e.Message}", CommandRunner.UsageError);
            }
        }
        return null;
    }

    /// <summary>Why the file <paramref name="path"/> cannot be written, or null when it can.</summary>
    public static OutputRefusal? FileRefusal(string path)
    {
        if (SafeFile.OutputRefusal(path) is not { } why) return null;
        // A folder of another user's is the one case that is no slip of the command line.
        bool foreign = Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder && Directory.Exists(folder)
            && SafeFile.FolderRefusal(folder, ownFolder: false) != null;
        return new($"cannot write {path}: {why}", foreign ? CommandRunner.Failure : CommandRunner.UsageError);
    }
}
