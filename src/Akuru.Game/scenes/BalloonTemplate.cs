using System.Numerics;
using Akuru.Engine;

namespace Akuru.Game.Scenes;

/// <summary>
/// Builds the balloon that spawners copy. Its renderers, depth first: the body (its own), the shine and pop
/// effect, then the letter (third, which the popping code relies on), then the string.
/// </summary>
public static class BalloonTemplate
{
    /// <summary>The string child, which goes with the balloon when it pops.</summary>
    public const string StringName = "string";

    /// <summary>
    /// A copy of <paramref name="template"/> at <paramref name="at"/> carrying <paramref name="letter"/> (its tag too,
    /// since these balloons carry letters no romanised tag names), on a body of a colour drawn at random.
    /// </summary>
    public static GameObject Carrying(Behaviour owner, GameObject template, BalloonLook look, string letter, string name, Vector3 at)
    {
        var balloon = owner.Instantiate(template, at);
        balloon.name = name;
        balloon.tag = letter;
        var renderers = balloon.GetComponentsInChildren<SpriteRenderer>();
        var colours = new[] { look.Green, look.Orange, look.Red, look.Yellow };
        renderers[0].sprite = colours[balloon.Scene!.Engine.Random.RangeInt(0, colours.Length)];
        renderers[2].sprite = look.Letter(letter);
        return balloon;
    }

    public static GameObject Build(BalloonLook look, string name = "balloon")
    {
        var root = new GameObject(name);
        root.AddComponent(new SpriteRenderer { sprite = look.Green, sortingOrder = 10 });
        root.AddComponent(new Rigidbody2D { gravityScale = -0.05f });
        root.AddComponent(new CircleCollider2D { radius = 0.5f });

        var fx = new GameObject("fx", root);
        fx.AddComponent(new SpriteRenderer { sortingOrder = 12 });
        fx.AddComponent(new Animator { runtimeAnimatorController = look.Floating() });

        var letter = new GameObject("letter", root) { LocalPosition = new Vector3(0, 0.02f, 0) };
        letter.AddComponent(new SpriteRenderer { sortingOrder = 11 });

        if (look.String != null)
        {
            var line = new GameObject(StringName, root) { LocalPosition = new Vector3(0, -0.68f, 0) };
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
