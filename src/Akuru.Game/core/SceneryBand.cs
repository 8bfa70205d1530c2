using System.Collections;
using System.Numerics;
using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>
/// Scenery launched at random places along a band as wide as the screen, at the spawner's height. The template's
/// own physics, collider and animation move each copy; an edge cleaner or a miss area takes it away.
/// </summary>
public abstract class SceneryBand : Behaviour
{
    public GameObject Original_Object = null!;
    /// <summary>The camera the screen edge is found through; the main camera when left empty.</summary>
    public Camera? cam;
    public float maxwidth;

    protected abstract float FirstDelay { get; }
    protected abstract float MinWait { get; }
    protected abstract float MaxWait { get; }

    /// <summary>What a kind of scenery does to each new copy.</summary>
    protected virtual void Dress(GameObject copy) { }

    public override void Start()
    {
        cam ??= Scene.MainCamera;
        var screen = Game.Screen;
        var rightEdge = cam!.ScreenToWorldPoint(new Vector3(screen.width, screen.height, 0)).X;
        var look = Original_Object.GetComponent<SpriteRenderer>() ?? Original_Object.GetComponentInChildren<SpriteRenderer>();
        // Right up to the edge: scenery may touch it, unlike letters, which must stay readable.
        maxwidth = rightEdge - (look?.bounds.size.X ?? 0f) / 2f;
        StartCoroutine(Spawn());
    }

    public IEnumerator Spawn()
    {
        yield return new WaitForSeconds(FirstDelay);
        while (true)
        {
            var x = Game.Random.Range(-maxwidth, maxwidth);
            Dress(Instantiate(Original_Object, new Vector3(x, gameObject.Position.Y, 0)));
            yield return new WaitForSeconds(Game.Random.Range(MinWait, MaxWait));
        }
    }
}

/// <summary>Objects that come every 2 to 4 seconds, tagged "hitter" and given the scene's animation.</summary>
public sealed class objects : SceneryBand
{
    public const string CopyTag = "hitter";

    public GameObject? clone;
    public AnimatorController? anim;

    protected override float FirstDelay => 0.5f;
    protected override float MinWait => 2f;
    protected override float MaxWait => 4f;

    protected override void Dress(GameObject copy)
    {
        clone = copy;
        copy.tag = CopyTag;
        var animator = copy.GetComponentInChildren<Animator>();
        if (animator != null) animator.runtimeAnimatorController = anim;
    }
}

/// <summary>A ball every 1 to 2 seconds.</summary>
public sealed class cricketball : SceneryBand
{
    protected override float FirstDelay => 0.2f;
    protected override float MinWait => 1f;
    protected override float MaxWait => 2f;
}

/// <summary>A plain red balloon, no letter, every 3 to 5 seconds.</summary>
public sealed class balloon_red : SceneryBand
{
    protected override float FirstDelay => 0.2f;
    protected override float MinWait => 3f;
    protected override float MaxWait => 5f;
}
