using System.Collections;
using System.Numerics;
using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>Lets a cloud go from the spawner's own place every 10 seconds of play; the template's motion carries it.</summary>
public sealed class CloudMovement : Behaviour
{
    public const float Every = 10f;

    public GameObject Original_Object = null!;

    public override void Start() => StartCoroutine(Spawn());

    public IEnumerator Spawn()
    {
        yield return new WaitForSeconds(0f);
        while (true)
        {
            var at = gameObject.Position;
            Instantiate(Original_Object, new Vector3(at.X, at.Y, 0));
            yield return new WaitForSeconds(Every);
        }
    }
}
