using SlotBingo.Host;
using SlotBingo.Host.Raylib;
using SlotBingo.Rules;

namespace SlotBingo.Desktop;

/// <summary>The window's placement in the preference store: where it opens, and where it was left.</summary>
public static class WindowMemory
{
    /// <summary>The saved placement, or null when none was saved (or a part of it is missing or not a size).</summary>
    public static WindowPlacement? Load(IPreferences store)
    {
        string[] keys = [StoredKeys.WindowX, StoredKeys.WindowY, StoredKeys.WindowWidth, StoredKeys.WindowHeight];
        if (!keys.All(store.HasKey)) return null;
        int w = store.GetInt(StoredKeys.WindowWidth, 0), h = store.GetInt(StoredKeys.WindowHeight, 0);
        if (w <= 0 || h <= 0) return null;
        return new WindowPlacement(store.GetInt(StoredKeys.WindowX, 0), store.GetInt(StoredKeys.WindowY, 0), w, h,
            store.GetInt(StoredKeys.WindowFullScreen, 0) != 0);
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

    /// <summary>The window options with the saved placement to open at and the store to remember it in.</summary>
    public static WindowOptions Attach(WindowOptions options, IPreferences store) => options with
    {
        Placement = Load(store),
        PlacementChanged = p => Save(store, p),
    };
}
