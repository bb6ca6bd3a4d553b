using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SlotBingo.Host.Machine;

/// <summary>
/// A second start's request that the game already running on the profile bring its window forward: an empty
/// file beside the profile's lock, which the running game looks for a few times a second, removes, and
/// answers by raising its window. The file carries nothing, so there is nothing in it to trust.
/// </summary>
public static class ComeForward
{
    public const string FileName = "slotbingo.forward";

    /// <summary>How long a second start waits for the running game to take its request.</summary>
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(2);

    /// <summary>Asks the game holding <paramref name="folder"/>'s lock to come forward; true when it took the
    /// request within <paramref name="wait"/>. A request nobody took is removed again, so it cannot raise a
    /// later game out of the blue.</summary>
    public static bool Ask(string folder, TimeSpan wait)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // The player just started this one, so it may take the foreground: it passes that right on, as
            // Windows lets only such a process raise a window.
            if (OperatingSystem.IsWindows()) _ = AllowSetForegroundWindow(AnyProcess);
            SafeFile.WriteAtomic(path, []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < wait)
        {
            if (!File.Exists(path)) return true;
            Thread.Sleep(25);
        }
        return !Remove(path);
    }

    /// <summary>For the running game: whether a request came since the last look, taking it if so.</summary>
    public static bool Taken(string folder)
    {
        var path = Path.Combine(folder, FileName);
        return File.Exists(path) && Remove(path);
    }

    // True when this call removed it; false when it was gone already (the other side took it) or cannot go.
    // Moved aside first: of two processes removing it at once, exactly one move succeeds.
    static bool Remove(string path)
    {
        var aside = SafeFile.UniqueTempName(path);
        try
        {
            File.Move(path, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        try { File.Delete(aside); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return true;
    }

    const int AnyProcess = -1;

    [DllImport("user32.dll")]
    static extern int AllowSetForegroundWindow(int processId);
}
