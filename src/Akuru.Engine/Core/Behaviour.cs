using System.Collections;

namespace Akuru.Engine;

/// <summary>
/// Game logic on a scene object. Call order: added → Start (before its first Update, once the object is active)
/// → FixedUpdate (each 0.02 s of game time) / Update (each frame) → OnDestroy when the object goes.
/// Trigger overlaps arrive through <see cref="OnTriggerEnter2D"/>.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Started;

    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>The window gained (true) or lost (false) input focus.</summary>
    public virtual void OnApplicationFocus(bool hasFocus) { }
    public virtual void OnDestroy() { }

    protected override void OnCloned(Component original) => Started = false;

    protected internal override void OnRemoved()
    {
        Engine?.Routines.StopAll(this);
        OnDestroy();
    }

    protected GameEngine Game => Engine ?? throw new InvalidOperationException($"{GetType().Name} is not in a running scene");
    protected Time Time => Game.Time;
    protected Scene Scene => gameObject.Scene ?? throw new InvalidOperationException("not in a scene");

    public Routine StartCoroutine(IEnumerator routine) => Game.Routines.Start(this, routine, Game.Time);
    public void StopCoroutine(Routine routine) => Game.Routines.Stop(routine);
    public void StopAllCoroutines() => Engine?.Routines.StopAll(this);

    /// <summary>Copies a template at a position; the copy joins this object's scene (under <paramref name="parent"/> if given).</summary>
    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, GameObject? parent = null) =>
        Scene.Instantiate(template, position, parent);

    public void Destroy(GameObject obj, float delay = 0f) => Scene.Destroy(obj, delay);
    public void Destroy(Component component) => component.gameObject.RemoveComponent(component);
    public GameObject? Find(string objectName) => Scene.Find(objectName);
}
