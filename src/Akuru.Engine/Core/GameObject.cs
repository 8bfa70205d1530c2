using System.Numerics;

namespace Akuru.Engine;

/// <summary>
/// A named, tagged node of a scene with a position, children and components.
/// Objects made with <c>new</c> and never added to a scene are templates: they can be copied into a scene.
/// Positions are world units for world objects and canvas pixels for objects under a <see cref="Canvas"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private readonly List<GameObject> children = new();
    private bool isActive = true;

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        this.name = name;
        parent?.AddChild(this);
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>The game time at which <see cref="Scene.Instantiate"/> made this copy; null for objects built otherwise.</summary>
    public double? SpawnedAt { get; internal set; }

    public Vector3 LocalPosition { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float LocalRotation { get; set; }
    public Vector2 LocalScale { get; set; } = Vector2.One;

    public bool activeSelf => isActive;
    public bool activeInHierarchy => activeSelf && (Parent?.activeInHierarchy ?? true);

    public void SetActive(bool value) => isActive = value;
    public void Show() => SetActive(true);
    public void Hide() => SetActive(false);

    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => LocalRotation + (Parent?.Rotation ?? 0f);
        set => LocalRotation = value - (Parent?.Rotation ?? 0f);
    }

    public Vector2 Scale => Parent == null ? LocalScale : LocalScale * Parent.Scale;

    public Vector3 TransformPoint(Vector3 local)
    {
        var s = Scale;
        var p = new Vector2(local.X * s.X, local.Y * s.Y);
        var rad = Rotation * MathF.PI / 180f;
        if (rad != 0)
        {
            var (sin, cos) = MathF.SinCos(rad);
            p = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        }
        var o = Position;
        return new Vector3(o.X + p.X, o.Y + p.Y, o.Z + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var o = Position;
        var p = new Vector2(world.X - o.X, world.Y - o.Y);
        var rad = -Rotation * MathF.PI / 180f;
        if (rad != 0)
        {
            var (sin, cos) = MathF.SinCos(rad);
            p = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        }
        var s = Scale;
        return new Vector3(s.X == 0 ? 0 : p.X / s.X, s.Y == 0 ? 0 : p.Y / s.Y, world.Z - o.Z);
    }

    public void AddChild(GameObject child)
    {
        if (child == this || IsAncestor(child)) throw new InvalidOperationException("an object cannot be its own ancestor");
        child.Parent?.children.Remove(child);
        child.Parent = this;
        children.Add(child);
        if (Scene != null) Scene.Adopt(child);
    }

    private bool IsAncestor(GameObject other)
    {
        for (var p = Parent; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.gameObject != null && component.gameObject != this) throw new InvalidOperationException("component already belongs to another object");
        component.gameObject = this;
        components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : Component
    {
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : Component
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and below it, depth first, this object's first.</summary>
    public List<T> GetComponentsInChildren<T>() where T : Component
    {
        var list = new List<T>();
        Collect(list);
        return list;
    }

    private void Collect<T>(List<T> into) where T : Component
    {
        foreach (var c in components) if (c is T t) into.Add(t);
        foreach (var child in children) child.Collect(into);
    }

    public bool RemoveComponent(Component component)
    {
        if (!components.Remove(component)) return false;
        component.IsDestroyed = true;
        Scene?.OnComponentRemoved(component);
        component.OnRemoved();
        return true;
    }

    public bool RemoveComponent<T>() where T : Component
    {
        var c = GetComponent<T>();
        return c != null && RemoveComponent(c);
    }

    /// <summary>A child by name (direct children first, then deeper).</summary>
    public GameObject? FindChild(string childName)
    {
        foreach (var child in children) if (child.name == childName) return child;
        foreach (var child in children)
        {
            var found = child.FindChild(childName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>A deep copy: children and components, not yet in any scene.</summary>
    internal GameObject DeepCopy()
    {
        var copy = new GameObject(name)
        {
            tag = tag,
            LocalPosition = LocalPosition,
            LocalRotation = LocalRotation,
            LocalScale = LocalScale,
        };
        copy.isActive = isActive;
        foreach (var c in components) copy.components.Add(c.CloneInto(copy));
        foreach (var child in children)
        {
            var cc = child.DeepCopy();
            cc.Parent = copy;
            copy.children.Add(cc);
        }
        return copy;
    }

    /// <summary>Visits this object and every descendant, depth first.</summary>
    public void Walk(Action<GameObject> visit)
    {
        visit(this);
        for (var i = 0; i < children.Count; i++) children[i].Walk(visit);
    }

    public override string ToString() => $"{name} [{tag}]";
}

public static class GameObjectExtensions
{
    /// <summary>The first component of the type on the object or one of its ancestors.</summary>
    public static T? GetComponentInParents<T>(this GameObject obj) where T : Component
    {
        for (GameObject? o = obj; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }
}
