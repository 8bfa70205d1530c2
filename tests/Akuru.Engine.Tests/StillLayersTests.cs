/*
 * Checks the two halves of keeping unmoving layers as a painted backdrop. RepaintCheck reports in
 * UnchangedHead how many commands at the start of the list equal those of the frame before, and
 * StillLayers turns the sequence of such numbers into the count of quads it holds. Both carry
 * state from call to call, so the order of the calls is part of each case.
 */
using System.Numerics;
using Akuru.Engine;

namespace Akuru.Engine.Tests;

public class StillLayersTests
{
    private static readonly Texture Sky = new(8, 8, null, "sky");
    private static readonly Texture Balloon = new(8, 8, null, "balloon");

    /// <summary>Three still layers (sky, hills, clouds), then a balloon at <paramref name="y"/>.</summary>
    private static DrawList Scene(float y, float cloudX = 100)
    {
        var list = new DrawList { CanvasWidth = 600, CanvasHeight = 1024 };
        list.Add(new DrawCommand { Texture = Sky, Source = new RectI(0, 0, 8, 8), Size = new Vector2(600, 1024), Tint = Color.White });
        list.Add(new DrawCommand { Texture = Sky, Source = new RectI(0, 0, 8, 4), Position = new Vector2(0, 700), Size = new Vector2(600, 324), Tint = Color.White });
        list.Add(new DrawCommand { Texture = Sky, Source = new RectI(0, 4, 8, 4), Position = new Vector2(cloudX, 200), Size = new Vector2(200, 80), Tint = Color.White });
        list.Add(new DrawCommand { Texture = Balloon, Source = new RectI(0, 0, 8, 8), Position = new Vector2(300, y), Size = new Vector2(40, 50), Tint = Color.White });
        return list;
    }

    [Fact]
    public void A_moving_balloon_leaves_the_layers_drawn_before_it_counted_as_unchanged()
    {
        var check = new RepaintCheck();
        check.NeedsDrawing(Scene(500));
        check.UnchangedHead.ShouldBe(0, "nothing was drawn before the first frame");
        check.NeedsDrawing(Scene(490)).ShouldBeTrue();
        check.UnchangedHead.ShouldBe(3);
        // The cloud is the third command, so the unbroken run from the start ends after sky and
        // hills. The count is of leading commands only, because a backdrop can stand in only for
        // what is drawn first.
        check.NeedsDrawing(Scene(480, cloudX: 101)).ShouldBeTrue();
        check.UnchangedHead.ShouldBe(2, "the cloud drifted too");
        check.Invalidate();
        check.NeedsDrawing(Scene(480, cloudX: 101)).ShouldBeTrue();
        check.UnchangedHead.ShouldBe(0, "a window that lost its picture has nothing to keep");
    }

    // Unchanged heads of successive drawn frames -> the quads held after each.
    [Theory]
    [InlineData("first frame, then a balloon moving over three still layers", new[] { 0, 3, 3, 3 }, new[] { 0, 0, 3, 3 })]
    [InlineData("one still layer is not worth a backdrop", new[] { 0, 1, 1, 1 }, new[] { 0, 0, 0, 0 })]
    [InlineData("a held layer changes: the backdrop goes, and comes back smaller once two frames agree", new[] { 0, 3, 3, 2, 2 }, new[] { 0, 0, 3, 2, 2 })]
    [InlineData("the window lost its picture", new[] { 0, 3, 3, 0, 3, 3 }, new[] { 0, 0, 3, 0, 0, 3 })]
    public void The_backdrop_holds_the_layers_that_stayed_still_for_two_frames(string story, int[] heads, int[] held)
    {
        var still = new StillLayers();
        // Next changes the state that Held reads, so each pair must run in order and once; ToArray
        // sees to that. In these rows the result is the smaller of the last two heads, with 1
        // counting as 0: heads 3 then 2 hold 2, and 0 then 3 hold 0.
        var got = heads.Select(h => { still.Next(h); return still.Held; }).ToArray();
        got.ShouldBe(held, story);
    }

    [Fact]
    public void A_backdrop_is_painted_only_when_it_changes_and_grows_once_more_layers_stay_still_a_while()
    {
        var still = new StillLayers();
        still.Next(0);
        still.Next(2);
        // True means that the backdrop has to be painted anew.
        still.Next(2).ShouldBeTrue("two frames agree on two still layers");
        var paintings = 0;
        // Ten calls repeat the head of 2, which must not cause a painting. The remaining 190
        // report 4, and the backdrop must grow from 2 to 4 in one step, since stopping at 3 would
        // cost a second painting.
        for (var k = 0; k < 200; k++)
            if (still.Next(k < 10 ? 2 : 4)) paintings++;
        paintings.ShouldBe(1, "one more painting once the third and fourth layers stopped moving");
        still.Held.ShouldBe(4);
    }
}
