/*
 * Checks the draw list the engine makes from a scene: which sprites are in it, in what order, and
 * where they land on the canvas. Each test builds its scene through EngineFixture.Host, then has
 * BuildDrawList fill a new DrawList and reads the commands.
 */
using System.Numerics;
using Akuru.Engine;

namespace Akuru.Engine.Tests;

public class DrawPassTests
{
    [Fact]
    public void World_sprites_draw_by_order_then_hierarchy_and_map_to_canvas_pixels()
    {
        var tex = new Texture(10, 10);
        var sprite = Sprite.Whole(tex, 10);
        var host = EngineFixture.Host(s =>
        {
            var cam = s.Add(new GameObject("Main Camera"));
            // A half-height of 5 shows 10 units over 1024 pixels, so one unit is 102.4 pixels, the
            // width expected of the one-unit sprite.
            cam.AddComponent(new Camera { orthographicSize = 5 });
            var back = s.Add(new GameObject("back") { LocalPosition = new Vector3(0, 0, 0) });
            back.AddComponent(new SpriteRenderer { sprite = sprite, sortingOrder = 5, color = Color.FromRgb(0xFF0000) });
            var front = s.Add(new GameObject("front") { LocalPosition = new Vector3(1, 1, 0) });
            front.AddComponent(new SpriteRenderer { sprite = sprite, sortingOrder = 0, color = Color.FromRgb(0x00FF00) });
        });
        var list = new DrawList();
        host.Engine.BuildDrawList(list);
        list.Count.ShouldBe(2);
        // Green was added last but has the lower sortingOrder, so it is drawn first, beneath red.
        list.Commands[0].Tint.G.ShouldBe(1f);
        list.Commands[0].Position.X.ShouldBe(300 + 102.4f, 0.01f);
        // World y points up and canvas y down, so one unit up is subtracted from the centre at
        // 512.
        list.Commands[0].Position.Y.ShouldBe(512 - 102.4f, 0.01f);
        list.Commands[0].Size.X.ShouldBe(102.4f, 0.01f);
        list.Commands[1].Tint.R.ShouldBe(1f);
    }

    [Fact]
    public void Hidden_objects_and_removed_renderers_draw_nothing()
    {
        var sprite = Sprite.Whole(new Texture(4, 4), 4);
        GameObject a = null!, b = null!;
        var host = EngineFixture.Host(s =>
        {
            s.Add(new GameObject("Main Camera")).AddComponent(new Camera());
            a = s.Add(new GameObject("a"));
            a.AddComponent(new SpriteRenderer { sprite = sprite });
            b = s.Add(new GameObject("b"));
            b.AddComponent(new SpriteRenderer { sprite = sprite });
        });
        a.Hide();
        b.RemoveComponent<SpriteRenderer>();
        var list = new DrawList();
        host.Engine.BuildDrawList(list);
        list.Count.ShouldBe(0);
    }
}
