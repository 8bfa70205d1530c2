using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Scenes;

namespace Akuru.Game.Core;

/// <summary>
/// How a level scene holds scenery: a spawner object placed where its copies start, given a template whose own
/// body moves it. Copies that reach a miss area cost a miss unless tagged "Heart", so give drifting scenery that
/// tag or keep it away from the top; an edge cleaner removes what leaves the screen.
/// </summary>
public static class SceneryWiring
{
    /// <summary>A band spawner (<see cref="objects"/>, <see cref="cricketball"/>, <see cref="balloon_red"/>) at a height.</summary>
    public static T Band<T>(Scene scene, GameObject template, float y, string name = "scenery") where T : SceneryBand, new()
    {
        var holder = scene.Add(new GameObject(name) { LocalPosition = new Vector3(0, y, 0) });
        var spawner = holder.AddComponent(new T());
        spawner.Original_Object = template;
        return spawner;
    }

    /// <summary>An <see cref="objects"/> spawner whose copies play <paramref name="anim"/>.</summary>
    public static objects Objects(Scene scene, GameObject template, float y, AnimatorController? anim)
    {
        var spawner = Band<objects>(scene, template, y, "objects");
        spawner.anim = anim;
        return spawner;
    }

    /// <summary>Clouds let go from one point every 10 seconds.</summary>
    public static CloudMovement Clouds(Scene scene, GameObject template, Vector3 from)
    {
        var holder = scene.Add(new GameObject("clouds") { LocalPosition = from });
        var spawner = holder.AddComponent(new CloudMovement());
        spawner.Original_Object = template;
        return spawner;
    }

    /// <summary>Makes a scene object rock gently; it gets a weightless body if it has none.</summary>
    public static movent Rocking(GameObject target)
    {
        if (target.GetComponent<Rigidbody2D>() == null) target.AddComponent(new Rigidbody2D { gravityScale = 0 });
        return target.AddComponent(new movent());
    }

    /// <summary>A cloud that drifts sideways at <paramref name="speed"/> units a second, behind the balloons.</summary>
    public static GameObject CloudTemplate(Sprite cloud, float speed)
    {
        var o = new GameObject("sceneryCloud") { tag = Hit_objectDetect.SpareTag };
        o.AddComponent(new SpriteRenderer { sprite = cloud, sortingOrder = -90, color = Color.White.WithAlpha(0.85f) });
        o.AddComponent(new Rigidbody2D { gravityScale = 0, velocity = new Vector2(speed, 0) });
        o.AddComponent(new BoxCollider2D { size = cloud.Size });
        return o;
    }

    /// <summary>A plain red balloon with its string and no letter, rising slowly; it passes the miss areas free.</summary>
    public static GameObject RedBalloonTemplate(BalloonLook look)
    {
        var o = new GameObject("redBalloon") { tag = Hit_objectDetect.SpareTag };
        o.AddComponent(new SpriteRenderer { sprite = look.Red, sortingOrder = 5 });
        o.AddComponent(new Rigidbody2D { gravityScale = -0.04f });
        o.AddComponent(new CircleCollider2D { radius = 0.5f });
        if (look.String != null)
        {
            var line = new GameObject(BalloonTemplate.StringName, o) { LocalPosition = new Vector3(0, -0.68f, 0) };
            line.AddComponent(new SpriteRenderer { sprite = look.String, sortingOrder = 4 });
        }
        return o;
    }
}
