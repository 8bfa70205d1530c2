using System.Numerics;
using Akuru.Engine;

namespace Akuru.Game.Levels;

/// <summary>
/// Builds the bonus cloud that <see cref="BonusCloudMovement"/> copies. Its renderers, depth first: the cloud
/// (its own), the video badge, then the letter (third, which the cloud's pop relies on). It drifts sideways on
/// its own body, behind the balloons, until an edge cleaner takes it.
/// </summary>
public static class BonusCloudTemplate
{
    public const string BadgeName = "badge";
    public const string LetterName = "letter";

    public static GameObject Build(Sprite cloud, Sprite? badge, float speed, string name = "cloud")
    {
        var root = new GameObject(name);
        root.AddComponent(new SpriteRenderer { sprite = cloud, sortingOrder = 6 });
        root.AddComponent(new Rigidbody2D { gravityScale = 0, velocity = new Vector2(speed, 0) });
        root.AddComponent(new BoxCollider2D { size = cloud.Size * new Vector2(0.8f, 0.7f) });
        root.AddComponent(new BonusCloud());

        // Low on the right, clear of the letter: the sign of a video to be had.
        var mark = new GameObject(BadgeName, root) { LocalPosition = new Vector3(0.66f, -0.36f, 0) };
        mark.AddComponent(new SpriteRenderer { sprite = badge, sortingOrder = 8 });

        var letter = new GameObject(LetterName, root);
        letter.AddComponent(new SpriteRenderer { sortingOrder = 7 });
        return root;
    }
}
