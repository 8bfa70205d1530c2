using System.Numerics;
using Akuru.Engine;

namespace Akuru.Engine.Tests;

public class RepaintCheckTests
{
    private static readonly Texture Picture = new(8, 8, null, "picture");
    private static readonly Texture Twin = new(8, 8, null, "twin");

    private static DrawList Frame(Action<DrawList>? change = null)
    {
        var list = new DrawList { CanvasWidth = 600, CanvasHeight = 1024, Background = Color.White };
        list.Add(new DrawCommand { Texture = Picture, Source = new RectI(0, 0, 8, 8), Position = new Vector2(10, 20), Size = new Vector2(8, 8), Tint = Color.White });
        change?.Invoke(list);
        return list;
    }

    public static TheoryData<string, Action<DrawList>> Changes => new()
    {
        { "moved a pixel", l => Edit(l, c => c with { Position = c.Position + new Vector2(1, 0) }) },
        { "faded", l => Edit(l, c => c with { Tint = c.Tint.WithAlpha(0.5f) }) },
        { "turned", l => Edit(l, c => c with { Rotation = 0.1f }) },
        { "mirrored", l => Edit(l, c => c with { FlipX = true }) },
        { "another picture of the same size", l => Edit(l, c => c with { Texture = Twin }) },
        { "one more quad", l => l.Add(l.Commands[0]) },
        { "a new background", l => l.Background = Color.Black },
    };

    private static void Edit(DrawList list, Func<DrawCommand, DrawCommand> edit)
    {
        var c = edit(list.Commands[0]);
        list.Clear();
        list.Add(c);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_that_differs_in_any_way_is_drawn_and_a_repeat_is_not(string change, Action<DrawList> apply)
    {
        var check = new RepaintCheck();
        check.NeedsDrawing(Frame()).ShouldBeTrue("the first frame");
        check.NeedsDrawing(Frame()).ShouldBeFalse("the same frame again");

        check.NeedsDrawing(Frame(apply)).ShouldBeTrue(change);
        check.NeedsDrawing(Frame(apply)).ShouldBeFalse(change + ", then still");
    }

    [Fact]
    public void A_picture_repainted_in_place_or_disposed_is_drawn_again()
    {
        var texture = new Texture(4, 4);
        DrawList Using() { var l = new DrawList(); l.Add(new DrawCommand { Texture = texture, Source = new RectI(0, 0, 4, 4), Size = Vector2.One }); return l; }
        var check = new RepaintCheck();
        check.NeedsDrawing(Using());

        texture.MarkChanged();
        check.NeedsDrawing(Using()).ShouldBeTrue("new pixels, same picture object");
        check.NeedsDrawing(Using()).ShouldBeFalse();
        texture.Dispose();
        check.NeedsDrawing(Using()).ShouldBeTrue("a disposed picture is no longer drawn");
    }

    [Fact]
    public void A_window_that_lost_its_picture_gets_the_same_frame_again()
    {
        var check = new RepaintCheck();
        check.NeedsDrawing(Frame());
        check.Invalidate();
        check.NeedsDrawing(Frame()).ShouldBeTrue();
        check.NeedsDrawing(Frame()).ShouldBeFalse();
    }

    [Fact]
    public void A_focused_field_alone_draws_only_when_its_caret_blinks_twice_a_second()
    {
        InputField field = null!;
        var host = EngineFixture.Host(s =>
        {
            var canvas = s.Add(new GameObject("Canvas"));
            canvas.AddComponent(new Canvas());
            field = s.Add(new GameObject("input") { LocalPosition = new Vector3(300, 900, 0) }, canvas)
                .AddComponent(new InputField { size = new Vector2(400, 60) });
        });
        field.ActivateInputField();
        var check = new RepaintCheck();
        var list = new DrawList();
        host.Frame();
        host.Engine.BuildDrawList(list);
        check.NeedsDrawing(list);

        var drawn = 0;
        for (var k = 0; k < 120; k++)
        {
            host.Frame();
            host.Engine.BuildDrawList(list);
            if (check.NeedsDrawing(list)) drawn++;
        }

        // Two seconds: the caret shows and hides four times, and nothing else changes.
        drawn.ShouldBe(4);
    }
}
