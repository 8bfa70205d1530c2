using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Scenes;

namespace Akuru.Game.FreeMode;

/// <summary>
/// Builds the balloon <see cref="FreeModeBalloonControll"/> copies: its own renderer shows the whole lettered
/// balloon, a child carries the shine and then the burst, and the string hangs below. No other renderer shows
/// the letter, so a pop takes it with the balloon's picture.
/// </summary>
public static class FreeModeBalloonTemplate
{
    public static GameObject Build(BalloonLook look, Sprite? firstPicture, string name = "freeBalloon")
    {
        var root = new GameObject(name);
        root.AddComponent(new SpriteRenderer { sprite = firstPicture ?? look.Green, sortingOrder = 10 });
        root.AddComponent(new Rigidbody2D { gravityScale = -0.05f });
        root.AddComponent(new CircleCollider2D { radius = 0.5f });

        var fx = new GameObject("fx", root);
        fx.AddComponent(new SpriteRenderer { sortingOrder = 12 });
        fx.AddComponent(new Animator { runtimeAnimatorController = look.Floating() });

        if (look.String != null)
        {
            var line = new GameObject(BalloonTemplate.StringName, root) { LocalPosition = new Vector3(0, -0.68f, 0) };
            line.AddComponent(new SpriteRenderer { sprite = look.String, sortingOrder = 9 });
        }

        var burst = new GameObject("burst", root);
        burst.AddComponent(new ParticleSystem
        {
            sprite = look.Shred ?? look.Spark,
            burstCount = 18,
            colors = new[] { Color.White, Color.FromRgb(0xFFE066), Color.FromRgb(0xFF8FA3), Color.FromRgb(0x9BE7FF) },
            sortingOrder = 13,
        });
        return root;
    }
}
