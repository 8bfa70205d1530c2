using System.Numerics;
using Akuru.Engine;

namespace Akuru.Game.Scenes;

internal static class DemoScene
{
    public static void Build(Scene scene, GameAssets assets)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent(new Camera());
        scene.Add(cam);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent(new Canvas());
        scene.Add(canvas);
        var score = new GameObject("score", canvas) { LocalPosition = new Vector3(300, 60, 0) };
        score.AddComponent(new Text { text = "0", fontSize = 48, size = new Vector2(400, 70) });
    }
}
