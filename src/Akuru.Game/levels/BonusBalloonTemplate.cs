using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Scenes;

namespace Akuru.Game.Levels;

/// <summary>
/// Builds the bonus balloon that <see cref="BonusBalloon"/> copies. Its renderers, depth first: the body (its
/// own), the shine and pop effect, the clock badge, then the letter (fourth, which the bonus pop relies on), then
/// the string.
/// </summary>
public static class BonusBalloonTemplate
{
    public static GameObject Build(BonusLook look, string name = "bonus balloon")
    {
        var balloon = look.Balloon;
        var root = new GameObject(name);
        root.AddComponent(new SpriteRenderer { sprite = balloon.Yellow, sortingOrder = 10 });
        root.AddComponent(new Rigidbody2D { gravityScale = -0.015f });
        root.AddComponent(new CircleCollider2D { radius = 0.5f });

        var fx = new GameObject("fx", root);
        fx.AddComponent(new SpriteRenderer { sortingOrder = 13 });
        fx.AddComponent(new Animator { runtimeAnimatorController = balloon.Floating() });

        // Low on the right, clear of the letter, like a tag tied to the balloon.
        var badge = new GameObject(BonusBalloon.BadgeName, root) { LocalPosition = new Vector3(0.36f, -0.34f, 0) };
        badge.AddComponent(new SpriteRenderer { sprite = look.Badge, sortingOrder = 12 });

        var letter = new GameObject("letter", root) { LocalPosition = new Vector3(0, 0.04f, 0) };
        letter.AddComponent(new SpriteRenderer { sortingOrder = 11 });

        if (balloon.String != null)
        {
            var line = new GameObject(BalloonTemplate.StringName, root) { LocalPosition = new Vector3(0, -0.68f, 0) };
            line.AddComponent(new SpriteRenderer { sprite = balloon.String, sortingOrder = 9 });
        }

        var burst = new GameObject("burst", root);
        burst.AddComponent(new ParticleSystem
        {
            sprite = balloon.Spark,
            burstCount = 24,
            colors = new[] { Color.FromRgb(0xFFD166), Color.FromRgb(0xFFF3B0), Color.White, Color.FromRgb(0xF4A261) },
            sortingOrder = 14,
        });
        return root;
    }
}
