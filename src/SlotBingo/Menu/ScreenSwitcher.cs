using SlotBingo.Host;
using SlotBingo.Platform;

namespace SlotBingo.Menu;

/// <summary>
/// What a screen of the scene does as it comes and goes: whether the banner shows over it, whether the player
/// may leave it now, whether leaving it for another is a moment for an interstitial, and its own work on
/// entering, leaving, and being covered by a panel (statistics, settings, the key legend, the quit question)
/// and uncovered again. A new screen is one such class beside its builder and one line registering it.
/// </summary>
public abstract class ScreenLifecycle(SceneObject root)
{
    /// <summary>The screen's root object, shown while the screen is the current one.</summary>
    public SceneObject Root { get; } = root;

    /// <summary>The banner advertisement shows while this screen is current.</summary>
    public abstract bool ShowsBanner { get; }

    /// <summary>The player may leave now; false refuses the change, and the button that asked does nothing.</summary>
    public virtual bool CanLeave => true;

    /// <summary>Leaving for <paramref name="next"/> is a moment for an interstitial.</summary>
    public virtual bool InterstitialDue(ScreenLifecycle next, MyAds ads) => false;

    /// <param name="from">The screen left; null when the game opens on this one.</param>
    public virtual void OnEntering(ScreenLifecycle? from) { }

    public virtual void OnLeaving(ScreenLifecycle next) { }

    public virtual void OnCovered() { }

    public virtual void OnUncovered() { }
}

/// <summary>
/// Shows one screen at a time and owns the advertising moments of a change: the interstitial of leaving a screen
/// (asked of the screen left), then the banner of the screen entered. Panels that lie over the screens are
/// watched each frame, and the current screen is told when the first covers it and the last leaves.
/// </summary>
public sealed class ScreenSwitcher(Scene scene)
{
    readonly List<ScreenLifecycle> screens = new();
    readonly List<SceneObject> panels = new();
    bool covered;

    /// <summary>The screen shown; null before the first <see cref="Open"/>.</summary>
    public ScreenLifecycle? Current { get; private set; }

    public T Register<T>(T screen) where T : ScreenLifecycle
    {
        screens.Add(screen);
        return screen;
    }

    /// <summary>A panel that covers the screen while it is shown.</summary>
    public void AddPanel(SceneObject panel) => panels.Add(panel);

    /// <summary>Shows <paramref name="screen"/> as the game opens: no screen is left, so no interstitial.</summary>
    public void Open(ScreenLifecycle screen) => Enter(screen, null);

    /// <summary>Leaves the current screen for <paramref name="next"/>; false, changing nothing, when the current one
    /// may not be left now.</summary>
    public bool Go(ScreenLifecycle next)
    {
        if (Current is not { } from) { Open(next); return true; }
        if (!from.CanLeave) return false;
        var ads = scene.Ads();
        if (from.InterstitialDue(next, ads)) ads.ShowInterstitial(true);
        from.OnLeaving(next);
        Enter(next, from);
        return true;
    }

    void Enter(ScreenLifecycle next, ScreenLifecycle? from)
    {
        if (next.ShowsBanner) scene.Ads().ShowBanner();
        else scene.Ads().HideBanner();
        foreach (var s in screens) s.Root.SetActive(s == next);
        Current = next;
        covered = false;
        next.OnEntering(from);
    }

    /// <summary>Tells the current screen when a panel has come over it or the last has gone; called each frame.</summary>
    public void Update()
    {
        if (Current is not { } current) return;
        bool now = panels.Exists(p => p.activeInHierarchy);
        if (now == covered) return;
        covered = now;
        if (now) current.OnCovered();
        else current.OnUncovered();
    }
}
