namespace Akuru.Engine;

/// <summary>
/// A part of a scene object. Copying an object copies each component through <see cref="CloneInto"/>:
/// a shallow copy by default; components with state of their own override <see cref="OnCloned"/>.
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;
    public string name => gameObject.name;
    public string tag => gameObject.tag;
    public bool IsDestroyed { get; internal set; }

    /// <summary>The engine running the scene this component is in, if any.</summary>
    public GameEngine? Engine => gameObject?.Scene?.Engine;

    private bool isEnabled = true;
    public bool enabled
    {
        get => isEnabled;
        set => isEnabled = value;
    }

    internal Component CloneInto(GameObject owner)
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = owner;
        copy.IsDestroyed = false;
        copy.OnCloned(this);
        return copy;
    }

    /// <summary>Called on a fresh copy; give it its own mutable state.</summary>
    protected virtual void OnCloned(Component original) { }

    /// <summary>Called when the component or its object goes away.</summary>
    protected internal virtual void OnRemoved() { }

    public T? GetComponent<T>() where T : Component => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : Component => gameObject.GetComponentInChildren<T>();
}
