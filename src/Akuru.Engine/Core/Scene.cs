using System.Numerics;

namespace Akuru.Engine;

/// <summary>
/// The objects of one loaded scene. A scene builder fills it; the engine runs it until the next load.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly List<(GameObject obj, double at)> pendingDestroys = new();
    internal readonly List<Behaviour> Behaviours = new();
    internal readonly List<Rigidbody2D> Bodies = new();
    internal readonly List<Collider2D> Colliders = new();
    internal readonly List<IFrameUpdated> Animated = new();

    internal Scene(string name, GameEngine engine)
    {
        this.name = name;
        Engine = engine;
    }

    public string name { get; }
    public GameEngine Engine { get; }
    public IReadOnlyList<GameObject> Roots => roots;
    public Camera? MainCamera { get; internal set; }

    /// <summary>Adds a built object (and its children) to the scene as a root, or under <paramref name="parent"/>.</summary>
    public GameObject Add(GameObject obj, GameObject? parent = null)
    {
        if (parent != null) parent.AddChild(obj);
        else
        {
            obj.DetachFromParent();
            roots.Add(obj);
        }
        Adopt(obj);
        return obj;
    }

    internal void Adopt(GameObject obj)
    {
        obj.Walk(o =>
        {
            if (o.Scene == this) return;
            o.Scene = this;
            foreach (var c in o.Components) OnComponentAdded(c);
        });
    }

    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case Behaviour b: Behaviours.Add(b); break;
            case Rigidbody2D rb: Bodies.Add(rb); break;
            case Collider2D col: Colliders.Add(col); break;
        }
        if (c is IFrameUpdated f) Animated.Add(f);
        if (c is Camera cam && MainCamera == null) MainCamera = cam;
    }

    internal void OnComponentRemoved(Component c)
    {
        switch (c)
        {
            case Behaviour b: Behaviours.Remove(b); break;
            case Rigidbody2D rb: Bodies.Remove(rb); break;
            case Collider2D col: Colliders.Remove(col); break;
        }
        if (c is IFrameUpdated f) Animated.Remove(f);
        if (c == MainCamera) MainCamera = null;
    }

    /// <summary>The first active object with that name, searching depth first from the roots.</summary>
    public GameObject? Find(string objectName)
    {
        foreach (var root in roots)
        {
            var found = FindActive(root, objectName);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindActive(GameObject o, string objectName)
    {
        if (!o.activeSelf) return null;
        if (o.name == objectName && !o.IsDestroyed) return o;
        foreach (var child in o.Children)
        {
            var found = FindActive(child, objectName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every object (active or not) with that name.</summary>
    public List<GameObject> FindAll(string objectName)
    {
        var list = new List<GameObject>();
        foreach (var root in roots) root.Walk(o => { if (o.name == objectName && !o.IsDestroyed) list.Add(o); });
        return list;
    }

    /// <summary>Copies <paramref name="template"/> (a template or a live object) at a world position.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, GameObject? parent = null)
    {
        var copy = template.DeepCopy();
        copy.SpawnedAt = Engine.Time.time;
        if (parent != null)
        {
            parent.AddChild(copy);
            copy.Position = position;
        }
        else
        {
            copy.LocalPosition = position;
            roots.Add(copy);
        }
        Adopt(copy);
        return copy;
    }

    /// <summary>Destroys an object after <paramref name="delay"/> seconds of game time (at the end of this frame for 0).</summary>
    public void Destroy(GameObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed) return;
        pendingDestroys.Add((obj, Engine.Time.time + Math.Max(0, delay)));
    }

    public void DestroyChildren(GameObject obj)
    {
        foreach (var child in obj.Children.ToArray()) Destroy(child);
    }

    internal void FlushDestroys(bool all = false)
    {
        if (pendingDestroys.Count == 0) return;
        var now = Engine.Time.time;
        var due = new List<GameObject>();
        pendingDestroys.RemoveAll(p =>
        {
            if (!all && p.at > now) return false;
            due.Add(p.obj);
            return true;
        });
        foreach (var obj in due) DestroyNow(obj);
    }

    internal int PendingDestroyCount => pendingDestroys.Count;

    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.Walk(o => o.IsDestroyed = true);
        obj.Walk(o =>
        {
            foreach (var c in o.Components.ToArray())
            {
                c.IsDestroyed = true;
                OnComponentRemoved(c);
                c.OnRemoved();
            }
        });
        if (obj.Parent == null) roots.Remove(obj);
        else obj.DetachFromParent();
    }

    internal void Unload()
    {
        foreach (var root in roots.ToArray()) DestroyNow(root);
        roots.Clear();
        pendingDestroys.Clear();
    }

    /// <summary>Counts objects in the scene, for tests and diagnostics.</summary>
    public int ObjectCount
    {
        get
        {
            var n = 0;
            foreach (var r in roots) r.Walk(_ => n++);
            return n;
        }
    }
}

/// <summary>Components the engine advances once a frame (animators, particles, audio sources with delays).</summary>
internal interface IFrameUpdated
{
    void FrameUpdate(Time time);
}
