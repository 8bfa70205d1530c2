using System.Collections;
using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>
/// Rocks its object gently: it turns one way for two seconds, then back the other way, at a speed drawn once
/// within ±16 degrees a second. The object needs a rigid body (without gravity, if it should stay put).
/// </summary>
public sealed class movent : Behaviour
{
    public const float Swing = 2f;

    /// <summary>Degrees a second; drawn at start, its sign turned at every swing.</summary>
    public float angularVelocity = 20f;

    public override void Start() => StartCoroutine(Spawn());

    public IEnumerator Spawn()
    {
        angularVelocity = Game.Random.Range(-0.8f, 0.8f) * 20f;
        yield return new WaitForSeconds(0f);
        while (true)
        {
            angularVelocity = angularVelocity > 0 ? -angularVelocity : Math.Abs(angularVelocity);
            var body = GetComponent<Rigidbody2D>();
            if (body != null) body.angularVelocity = angularVelocity;
            yield return new WaitForSeconds(Swing);
        }
    }
}
