/*
 * Creates the directory and missing parents; an existing one is left alone.
 */
namespace SlotBingo;

internal static class SimulatePlot
{
    public static void Write(ParSheet sheet, string dir) => Directory.CreateDirectory(dir);
}
