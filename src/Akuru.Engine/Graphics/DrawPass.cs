/*
 * Build refills the caller's list in paint order, so the world lies under the UI and the focus
 * ring on top; the collecting list and stack are fields reused between calls, so calls must not
 * overlap.
 */
namespace Akuru.Engine;

/// <summary>
/// Turns the scene into draw commands: world drawables sorted by order (ties keep depth-first order), then each
/// canvas's elements in depth-first order.
/// </summary>
internal sealed class DrawPass(GameEngine engine)
{
    private readonly List<(IWorldDrawable item, int order, int index)> world = new();
    private readonly Stack<GameObject> stack = new();
    private UiDrawContext? ui;

    public void Build(DrawList list)
    {
        list.Clear();
        list.CanvasWidth = engine.Screen.width;
        list.CanvasHeight = engine.Screen.height;
        var scene = engine.Scenes.Current;
        // With no scene the list stays empty but keeps its previous background.
        if (scene == null) return;
        var camera = scene.MainCamera;
        if (camera != null) list.Background = camera.backgroundColor;

        if (camera != null)
        {
            world.Clear();
            foreach (var root in scene.Roots)
            {
                if (root.GetComponent<Canvas>() != null) continue;
                stack.Push(root);
                while (stack.Count > 0)
                {
                    var o = stack.Pop();
                    // Skipping here also drops the whole subtree, since its children are never
                    // pushed.
                    if (!o.activeSelf || o.IsDestroyed) continue;
                    var comps = o.Components;
                    for (var c = 0; c < comps.Count; c++)
                        if (comps[c] is IWorldDrawable d && comps[c].enabled) world.Add((d, d.sortingOrder, world.Count));
                    // Pushed last to first, so the first child is popped first and indexes follow
                    // depth-first order.
                    for (var k = o.Children.Count - 1; k >= 0; k--) stack.Push(o.Children[k]);
                }
            }
            // List.Sort is unstable, so the index breaks ties: orders 1, 0, 0 draw as indexes 1,
            // 2, 0.
            world.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));
            foreach (var (item, _, _) in world) item.Emit(list, camera);
        }

        ui ??= new UiDrawContext(engine);
        // Runs without a camera too.
        foreach (var g in engine.Ui.ActiveGraphics()) g.Emit(list, ui);
        engine.Ui.EmitFocusRing(list, ui);
    }
}
