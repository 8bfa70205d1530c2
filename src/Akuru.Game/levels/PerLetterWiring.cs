using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Scenes;

namespace Akuru.Game.Levels;

/// <summary>How a level scene takes a per-letter controller and its miss area.</summary>
internal static class PerLetterWiring
{
    /// <summary>
    /// Adds the controller, wired to the field's typing chain, the pop sound and the look's pictures.
    /// </summary>
    public static PerLetterController Add(Scene scene, BalloonLook look, InputField field, GameObject popSound, Control.PerLetterRow setup)
    {
        var controller = setup.Make();
        var holder = scene.Add(new GameObject(controller.GetType().Name) { LocalPosition = new Vector3(0, setup.SpawnY, 0) });
        holder.AddComponent(controller);
        var template = BalloonTemplate.Build(look);
        controller.originalObject = template;
        controller.input = field;
        controller.can = popSound;
        controller.anim = look.Floating();
        controller.anim2 = look.Popping();
        if (controller is OneAtATimeController one)
        {
            (one.redballoon, one.greenballoon, one.yellowballoon, one.orangeballoon) = (look.Red, look.Green, look.Yellow, look.Orange);
            controller.TakePictures(controller.Glyphs.Select(look.Letter).ToArray());
        }
        else
        {
            controller.TakePictures(PerLetterPictures.For(look, controller.Glyphs, LetterOffset(template)));
        }
        Input.TypingChain.Of(field)?.Add(controller);
        return controller;
    }

    /// <summary>Where the template shows its letter, from the balloon's centre.</summary>
    private static Vector2 LetterOffset(GameObject template)
    {
        var renderers = template.GetComponentsInChildren<SpriteRenderer>();
        if (renderers.Count < 3) return Vector2.Zero;
        var p = renderers[2].gameObject.LocalPosition;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A miss area of these levels: a thin trigger band across the top carrying the level's detector.</summary>
    public static void MissArea<T>(Scene scene, GameAssets assets, GameObject line) where T : Behaviour, new()
    {
        line.AddComponent(new BoxCollider2D { size = new Vector2(20, 0.4f) });
        line.AddComponent(new T());
    }
}
