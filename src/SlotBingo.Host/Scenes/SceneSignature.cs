using System.Numerics;
using System.Runtime.CompilerServices;

namespace SlotBingo.Host.Scenes;

/// <summary>
/// A hash of everything a frame of the scene would draw: the shown objects in drawing order, their placement
/// on the work area, and what their panels, images, texts and polylines show (a held button too, which draws pressed).
/// Two frames with the same signature look the same, so the window presents a frame only when it changed;
/// a frame of a scene at rest is then no work for the graphics at all.
/// </summary>
public static class SceneSignature
{
    public static int Of(Scene scene)
    {
        var h = new HashCode();
        // Roots in drawing order, as Scene.DrawOrder: by sort order, stable.
        var roots = scene.Roots;
        Span<int> order = roots.Count <= 64 ? stackalloc int[roots.Count] : new int[roots.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        for (int i = 1; i < order.Length; i++)
            for (int j = i; j > 0 && roots[order[j - 1]].sortOrder > roots[order[j]].sortOrder; j--)
                (order[j - 1], order[j]) = (order[j], order[j - 1]);
        foreach (var i in order) Add(ref h, roots[i], Matrix3x2.Identity);
        return h.ToHashCode();
    }

    /// <summary>The signature of one object and what it holds, placed as it is on the work area: a frame that
    /// changed can be narrowed down to the objects that changed.</summary>
    public static int Of(SceneObject o)
    {
        var h = new HashCode();
        Add(ref h, o, o.parent?.WorldMatrix ?? Matrix3x2.Identity);
        return h.ToHashCode();
    }

    static void Add(ref HashCode h, SceneObject o, Matrix3x2 parentWorld)
    {
        if (!o.activeSelf) return;
        var m = o.LocalMatrix * parentWorld;
        h.Add(RuntimeHelpers.GetHashCode(o));
        h.Add(m);
        h.Add(o.size);
        // By index: a foreach over the list's interface boxes an enumerator for every object, every frame at rest.
        var components = o.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            var c = components[ci];
            if (!AddLook(ref h, c) && c is Button b)
                h.Add(b.held && b.interactable);
        }
        for (int k = 0; k < o.childCount; k++) Add(ref h, o.GetChild(k), m);
    }

    /// <summary>Adds what a drawn component shows (a panel, an image, a text, a polyline) to <paramref name="h"/>; false for any other
    /// component. The window's signature and the renderer's changed regions both read a look through here.</summary>
    public static bool AddLook(ref HashCode h, Component c)
    {
        switch (c)
        {
            case Image i:
                h.Add(i.sprite is { } s ? RuntimeHelpers.GetHashCode(s) : 0);
                h.Add(i.color);
                h.Add(i.preserveAspect);
                h.Add(i.fillWhenEmpty);
                return true;
            case Text t:
                h.Add(t.text);
                h.Add(t.color);
                h.Add(t.fontSize);
                h.Add(t.bold);
                h.Add(t.font);
                h.Add(t.alignment);
                h.Add(t.bestFit);
                h.Add(t.minFontSize);
                h.Add(t.lineSpacing);
                h.Add(t.shadowColor);
                h.Add(t.shadowOffset);
                h.Add(t.wordWrap);
                return true;
            case Panel p:
                h.Add(p.color);
                h.Add(p.cornerRadius);
                h.Add(p.outlineColor);
                h.Add(p.outlineWidth);
                return true;
            case Polyline l:
                h.Add(l.style?.Look ?? 0);
                foreach (var point in l.points) h.Add(point);
                return true;
            default:
                return false;
        }
    }
}
