/*
 * Checks how RepaintCheck decides whether a frame must be drawn and which parts of the canvas it
 * damages. NeedsDrawing both answers and remembers: the list it is given becomes the one the next
 * call is compared with, so the order of calls matters and a first call often serves only to set
 * that baseline. After a call that returned true, Damage and Whole describe what changed. Frame
 * and Scene build a new list for each call, which means that equal frames must be recognised by
 * their content.
 */
using System.Numerics;
using Akuru.Engine;

namespace Akuru.Engine.Tests;

public class RepaintCheckTests
{
    /// <summary>
    /// Picture and Twin have the same size, so swapping one for the other changes nothing but the
    /// texture's identity. They are shared because a new texture for each frame would itself count
    /// as a change.
    /// </summary>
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

    /// <summary>
    /// Takes the first command, empties the list and puts back only the edited copy. That suits
    /// Frame, which holds a single command; in a longer list the others would be lost.
    /// </summary>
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

        // Once drawn, the changed frame is the new baseline. A second list built with the same
        // change must therefore count as a repeat.
        check.NeedsDrawing(Frame(apply)).ShouldBeTrue(change);
        check.NeedsDrawing(Frame(apply)).ShouldBeFalse(change + ", then still");
    }

    [Fact]
    public void A_picture_repainted_in_place_or_disposed_is_drawn_again()
    {
        var texture = new Texture(4, 4);
        DrawList Using() { var l = new DrawList(); l.Add(new DrawCommand { Texture = texture, Source = new RectI(0, 0, 4, 4), Size = Vector2.One }); return l; }
        var check = new RepaintCheck();
        // Only sets the baseline, so the answer is not looked at.
        check.NeedsDrawing(Using());

        texture.MarkChanged();
        check.NeedsDrawing(Using()).ShouldBeTrue("new pixels, same picture object");
        // Makes the repainted texture the baseline, so that the next true can come only from
        // Dispose.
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
        // The caret blinks only in a focused field, so the field is focused before the baseline
        // frame is built.
        field.ActivateInputField();
        var check = new RepaintCheck();
        // One list is refilled for each frame. The check therefore has to keep the previous
        // commands itself, or it would compare the list with itself and never see the caret
        // change.
        var list = new DrawList();
        host.Frame();
        host.Engine.BuildDrawList(list);
        check.NeedsDrawing(list);

        var drawn = 0;
        // 120 frames are two seconds at 60 frames a second. Four changes in them means one every
        // 30 frames, or every half second.
        for (var k = 0; k < 120; k++)
        {
            host.Frame();
            host.Engine.BuildDrawList(list);
            if (check.NeedsDrawing(list)) drawn++;
        }

        // Two seconds: the caret shows and hides four times, and nothing else changes.
        drawn.ShouldBe(4);
    }

    /// <summary>
    /// Command 0 is the sky and the balloons follow from index 1 in the order given; without
    /// arguments the list holds the sky alone. The tests below rely on these indices.
    /// </summary>
    private static DrawList Scene(params Vector2[] balloons)
    {
        var list = new DrawList { CanvasWidth = 600, CanvasHeight = 1024 };
        // A sky over the whole canvas, then a 40 x 50 balloon centred on each point.
        list.Add(new DrawCommand { Texture = Picture, Source = new RectI(0, 0, 8, 8), Position = new Vector2(300, 512), Size = new Vector2(600, 1024), Origin = new Vector2(0.5f, 0.5f), Tint = Color.White });
        foreach (var b in balloons)
            list.Add(new DrawCommand { Texture = Twin, Source = new RectI(0, 0, 8, 8), Position = b, Size = new Vector2(40, 50), Origin = new Vector2(0.5f, 0.5f), Tint = Color.White });
        return list;
    }

    private static bool Covers(IEnumerable<RectF> damage, float x, float y) => damage.Any(d => d.Contains(new Vector2(x, y)));

    [Fact]
    public void A_moved_balloon_damages_where_it_was_and_where_it_is_and_nowhere_else()
    {
        var check = new RepaintCheck();
        // The balloon at (100, 800) covers x 80 to 120 and y 775 to 825, and after the move y 675
        // to 725. The points sampled below lie one pixel inside opposite corners of those two
        // boxes.
        check.NeedsDrawing(Scene(new Vector2(100, 800), new Vector2(500, 200)));

        check.NeedsDrawing(Scene(new Vector2(100, 700), new Vector2(500, 200))).ShouldBeTrue();

        check.Whole.ShouldBeFalse();
        // Both edges of the old and of the new place, the balloon's whole size.
        foreach (var (x, y) in new[] { (81f, 776f), (119f, 824f), (81f, 676f), (119f, 724f) })
            Covers(check.Damage, x, y).ShouldBeTrue($"({x}, {y})");
        Covers(check.Damage, 500, 200).ShouldBeFalse("the other balloon did not move");
        Covers(check.Damage, 300, 400).ShouldBeFalse("the sky did not change");
        // One box around both places is 40 x 150 = 6000 square pixels, and two separate ones are
        // 4000. The limit of 10800 allows some margin but not a repaint of the canvas.
        check.Damage.Sum(d => d.Width * d.Height).ShouldBeLessThan(60 * 180, "a strip about the balloon's path");
    }

    [Fact]
    public void A_balloon_turned_about_its_knot_damages_all_it_sweeps()
    {
        var check = new RepaintCheck();
        check.NeedsDrawing(Scene(new Vector2(300, 500)));
        var turned = Scene(new Vector2(300, 500));
        // The turning point moves to the middle of the balloon's lower edge, and a quarter turn
        // then lays it over x 300 to 350 and y 480 to 520. Upright it reached only to x 320, so
        // the point (345, 500) is covered only if the damage takes the rotation into account.
        var c = turned.Commands[1] with { Origin = new Vector2(0.5f, 1f), Rotation = MathF.PI / 2 };
        turned.Clear();
        // Scene() without balloons gives back just the sky, so the turned balloon takes the place
        // of the upright one and is not added beside it.
        foreach (var k in Scene().Commands) turned.Add(k);
        turned.Add(c);

        check.NeedsDrawing(turned).ShouldBeTrue();

        // Laid on its side about the point (300, 500): it now reaches 50 pixels to the right of it.
        Covers(check.Damage, 345, 500).ShouldBeTrue();
        Covers(check.Damage, 300, 476).ShouldBeTrue("where it stood");
    }

    [Fact]
    public void Changes_over_most_of_the_canvas_repaint_it_whole()
    {
        var check = new RepaintCheck();
        check.NeedsDrawing(Scene(new Vector2(100, 100)));
        var big = Scene(new Vector2(100, 100));
        // The sky's quad fills the canvas, so a new tint on it alone damages everything, though
        // the balloon is unchanged. Both commands are read before Clear empties the list.
        var sky = big.Commands[0] with { Tint = Color.Black };
        var balloon = big.Commands[1];
        big.Clear();
        big.Add(sky);
        big.Add(balloon);

        check.NeedsDrawing(big).ShouldBeTrue();
        check.Whole.ShouldBeTrue();
    }
}
