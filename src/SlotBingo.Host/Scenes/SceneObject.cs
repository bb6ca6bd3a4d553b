using System.Numerics;

namespace SlotBingo.Host.Scenes;

/// <summary>
/// A named node of the scene: a parent, ordered children, a shown flag, a local placement
/// (position, rotation about the axis out of the screen, scale), a rectangle size, and components.
/// Coordinates are work-area units with the origin at the centre and y pointing up.
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> children = new();
    readonly List<Component> components = new();
    float angle;

    public SceneObject(string name) => this.name = name;

    public string name;
    public SceneObject? parent { get; private set; }
    public Scene? scene { get; internal set; }

    /// <summary>The object's own shown flag; <see cref="activeInHierarchy"/> also looks at the parents.</summary>
    public bool activeSelf { get; private set; } = true;

    public Vector3 localPosition;
    public Vector3 localScale = Vector3.One;

    /// <summary>Width and height of the object's rectangle, centred on its position; zero lets an image take its sprite's size.</summary>
    public Vector2 size;

    /// <summary>Drawing order among root objects (higher on top); overlays such as advertisements use it.</summary>
    public int sortOrder;

    /// <summary>The rectangle presses are tested against: <see cref="size"/>, or the image's sprite size when it is zero.</summary>
    public Vector2 RectSize
    {
        get
        {
            if (size != Vector2.Zero) return size;
            return GetComponent<Image>()?.sprite is { } sp ? new Vector2(sp.width, sp.height) : Vector2.Zero;
        }
    }

    /// <summary>Rotation in degrees, counter-clockwise; read back normalised to [0, 360).</summary>
    public float localAngle
    {
        get => angle;
        set => angle = Normalise(value);
    }

    public IReadOnlyList<SceneObject> Children => children;
    public int childCount => children.Count;
    public IReadOnlyList<Component> Components => components;

    public bool activeInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.parent)
                if (!o.activeSelf) return false;
            return true;
        }
    }

    public SceneObject GetChild(int index) => children[index];

    public void SetActive(bool value) => activeSelf = value;

    /// <summary>Appends a child (or moves an object here from another parent) and returns it.</summary>
    public SceneObject Add(SceneObject child)
    {
        child.parent?.children.Remove(child);
        child.parent = this;
        children.Add(child);
        child.AttachTo(scene);
        return child;
    }

    /// <summary>Creates a named child with an optional position and rectangle size.</summary>
    public SceneObject AddChild(string childName, float x = 0, float y = 0, float width = 0, float height = 0)
    {
        var child = new SceneObject(childName) { localPosition = new Vector3(x, y, 0), size = new Vector2(width, height) };
        return Add(child);
    }

    /// <summary>Detaches the object from its parent; its components get no more frames and its sequences stop.</summary>
    public void Destroy()
    {
        parent?.children.Remove(this);
        parent = null;
        scene?.roots.Remove(this);
        foreach (var o in SelfAndDescendants())
            foreach (var c in o.components) c.StopAllCoroutines();
        AttachTo(null);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.gameObject = this;
        components.Add(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>The first descendant (this object included) with the name, depth first in child order.</summary>
    public SceneObject? Find(string objectName)
    {
        if (name == objectName) return this;
        foreach (var c in children)
            if (c.Find(objectName) is { } found) return found;
        return null;
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    /// <summary>Local placement as a matrix: scale, then rotation, then translation.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(localScale.X, localScale.Y)
        * Matrix3x2.CreateRotation(angle * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);

    /// <summary>From this object's local space to the work area.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = parent; p != null; p = p.parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector2 WorldPosition => Vector2.Transform(Vector2.Zero, WorldMatrix);

    /// <summary>Whether a work-area point falls inside this object's rectangle, through all transforms.</summary>
    public bool Contains(Vector2 workPoint, Vector2 rectSize)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inverse)) return false;
        var p = Vector2.Transform(workPoint, inverse);
        return MathF.Abs(p.X) <= rectSize.X / 2 && MathF.Abs(p.Y) <= rectSize.Y / 2;
    }

    public override string ToString() => name;

    internal void AttachTo(Scene? s)
    {
        foreach (var o in SelfAndDescendants()) o.scene = s;
    }

    static float Normalise(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0) a += 360f;
        return a >= 360f ? 0f : a;
    }
}
