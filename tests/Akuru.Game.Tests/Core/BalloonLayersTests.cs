/*
 * Checks the drawing order of balloons against each other and the layout of the keyboard they pass
 * behind. Playing starts a level and waits for play and two live balloons; the overlap test then
 * places that pair by hand and compares the sorting orders that Orders collects from their
 * renderers.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Input;
using Akuru.Game.Tests.Control;

namespace Akuru.Game.Tests.Core;

[Collection(PlayStateCollection.Name)]
public class BalloonLayersTests
{
    private static LevelOne Playing(int level)
    {
        var game = new LevelOne(level: level);
        // The overlap test indexes the first two entries of the list, so play alone is not enough
        // to wait for.
        game.Host.RunUntil(() => game.AnyController.gamestart && NewLevelsBaseClass.gamelist.Count >= 2, 30);
        return game;
    }

    private static int[] Orders(GameObject balloon) => balloon.GetComponentsInChildren<SpriteRenderer>().Select(r => r.sortingOrder).ToArray();

    [Theory]
    [InlineData(11)]
    [InlineData(15)]
    [InlineData(20)]
    public void Where_two_balloons_overlap_the_one_nearer_escaping_is_drawn_whole_over_the_other(int level)
    {
        using var game = Playing(level);
        var (a, b) = (NewLevelsBaseClass.gamelist[0], NewLevelsBaseClass.gamelist[1]);
        // Without this, gravity would act on the balloons and could shift them from the heights
        // set below.
        foreach (var o in new[] { a, b }) o.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        a.Position = new Vector3(0, 1.4f, 0);
        b.Position = new Vector3(0.3f, 1f, 0);
        game.Host.Frame();
        // The lowest part of one must lie above the highest part of the other; comparing only the
        // bodies would miss a letter showing through.
        Orders(a).Min().ShouldBeGreaterThan(Orders(b).Max());

        // The same pair with the heights swapped, 1.8 against 1.4, shows that height decides and
        // not the place in the list.
        b.Position = new Vector3(0.3f, 1.8f, 0);
        game.Host.Frame();
        Orders(b).Min().ShouldBeGreaterThan(Orders(a).Max());
        // Within a balloon the parts keep their order: body, then letter.
        var body = b.GetComponent<SpriteRenderer>()!.sortingOrder;
        b.FindChild("letter")!.GetComponent<SpriteRenderer>()!.sortingOrder.ShouldBe(body + 1);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(15)]
    [InlineData(20)]
    public void Balloons_pass_under_the_keys_which_a_solid_backdrop_covers_down_to_the_bottom_edge(int level)
    {
        using var game = Playing(level);
        var keyboard = game.Scene.Find("letterKeyboard")!;
        var backdrop = keyboard.FindChild(OnScreenKeyboard.BackdropName)!;
        var image = backdrop.GetComponent<Image>()!;
        var keys = keyboard.Children.Where(k => k.name.StartsWith("key ", StringComparison.Ordinal)).ToArray();
        // Y grows downwards here, so the smallest value is the upper edge of the highest key, and
        // the backdrop must start at or above it.
        var top = keys.Min(k => k.Position.Y - k.GetComponent<Button>()!.size.Y / 2);
        (backdrop.Position.Y - image.size.Y / 2).ShouldBeLessThanOrEqualTo(top);
        (backdrop.Position.Y + image.size.Y / 2).ShouldBe(1024, 0.5f);
        image.size.X.ShouldBe(600);
        image.color.A.ShouldBeGreaterThan(0.95f);
        keys.ShouldAllBe(k => k.GetComponent<Button>()!.color.A == 1f);
        // Drawn after the key caps' backdrop: the caps themselves.
        keyboard.Children[0].ShouldBe(backdrop);
    }
}
