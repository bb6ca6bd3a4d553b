using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Presentation;
using SlotBingo.Rules;

namespace SlotBingo.Desktop;

/// <summary>The window's placement in the preference store: where it opens, and where it was left.</summary>
public static class WindowMemory
{
    /// <summary>The saved placement, or null when none was saved (or a part of it is missing). A size or a
    /// position no screen can have is mended to the nearest one that can be, with a warning, and saved mended
    /// at once: it must never reach the window (a width of 2147483647 crashes the window system).</summary>
    public static WindowPlacement? Load(IPreferences store)
    {
        string[] keys = [StoredKeys.WindowX, StoredKeys.WindowY, StoredKeys.WindowWidth, StoredKeys.WindowHeight];
        if (!keys.All(store.HasKey)) return null;
        const int far = WindowPlacement.MaxSide;
        var p = new WindowPlacement(
            store.ReadInRange(StoredKeys.WindowX, -far, far, 0),
            store.ReadInRange(StoredKeys.WindowY, -far, far, 0),
            store.ReadInRange(StoredKeys.WindowWidth, WindowPlacement.MinWidth, far, 0),
            store.ReadInRange(StoredKeys.WindowHeight, WindowPlacement.MinHeight, far, 0),
            store.ReadFlag(StoredKeys.WindowFullScreen, false));
        store.Save();
        return p;
    }

    public static void Save(IPreferences store, WindowPlacement p)
    {
        store.SetInt(StoredKeys.WindowX, p.X);
        store.SetInt(StoredKeys.WindowY, p.Y);
        store.SetInt(StoredKeys.WindowWidth, p.Width);
        store.SetInt(StoredKeys.WindowHeight, p.Height);
        store.SetInt(StoredKeys.WindowFullScreen, p.FullScreen ? 1 : 0);
        store.Save();
    }
}
