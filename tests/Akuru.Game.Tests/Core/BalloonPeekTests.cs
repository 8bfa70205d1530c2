using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Tests.Control;

namespace Akuru.Game.Tests.Core;

[Collection(PlayStateCollection.Name)]
public class BalloonPeekTests
{
    /// <summary>Level 1's balloon, one unit wide and 1.2 high, held still where a test puts it.</summary>
    private static (LevelOne level, GameObject balloon, BalloonPeek peek) Level()
    {
        var level = new LevelOne().UntilPlay();
        level.Host.RunUntil(() => BalloonFall_01.gamelist.Count == 1, 20);
        var balloon = BalloonFall_01.gamelist[0];
        balloon.GetComponent<SpriteRenderer>()!.sprite = new Sprite(new Texture(100, 120), new RectI(0, 0, 100, 120), 100);
        balloon.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        balloon.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        return (level, balloon, level.Scene.Find("balloonPeek")!.GetComponent<BalloonPeek>()!);
    }

    private static void At(LevelOne level, GameObject balloon, float y)
    {
        balloon.Position = new Vector3(1, y, 0);
        level.Host.Frame();
    }

    [Fact]
    public void A_balloon_behind_the_keys_can_be_read_from_the_moment_it_comes_into_sight_until_it_rises_above_them()
    {
        var (level, balloon, peek) = Level();
        using var _ = level;
        var fieldTop = level.Field.Rect.Y;

        At(level, balloon, -5.7f); // its top still under the bottom edge (-5)
        peek.Waiting.ShouldBeEmpty();

        At(level, balloon, -5.5f); // its top just in sight, the rest behind the keys
        peek.Waiting.ShouldBe([balloon]);
        var copy = level.Scene.Find("balloonPeeks")!.Children.ShouldHaveSingleItem();
        copy.LocalPosition.X.ShouldBe(300 + 1 * 102.4f, 0.5f);
        // On the band's top edge, so all of it is in the open sky above the field.
        (copy.LocalPosition.Y + copy.GetComponent<Image>()!.size.Y / 2).ShouldBeLessThanOrEqualTo(fieldTop + 6.01f);

        At(level, balloon, 0f); // risen into the open sky: the balloon shows itself
        peek.Waiting.ShouldBeEmpty();
        level.Scene.Find("balloonPeeks")!.Children.ShouldBeEmpty();
    }

    [Fact]
    public void Copies_waiting_side_by_side_move_apart_instead_of_covering_each_other()
    {
        var x = BalloonPeek.Beside([(300f, 30f)], 310f, 30f, 600f);
        Math.Abs(x - 300f).ShouldBeGreaterThanOrEqualTo(60f);
        BalloonPeek.Beside([(570f, 30f)], 570f, 30f, 600f).ShouldBeLessThanOrEqualTo(510f);
        BalloonPeek.Beside([], 200f, 30f, 600f).ShouldBe(200f);
    }
}
