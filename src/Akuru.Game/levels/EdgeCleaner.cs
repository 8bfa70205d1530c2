using Akuru.Engine;
using Akuru.Game.FreeMode;

namespace Akuru.Game.Levels;

/// <summary>
/// An area beyond a screen edge that takes away whatever drifts into it: bonus clouds, scenery, stray balloons.
/// Whatever it takes leaves every live list at once, so nothing gone can still be popped.
/// </summary>
public sealed class cloudhitter : Behaviour
{
    public const string CloudName = "cloud";

    public override void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.gameObject;
        // Clouds are found by list, not by name: a cloud named otherwise must not stay behind in the list.
        LiveLists.Forget(obj);
        Destroy(obj, 0.25f);
    }
}
