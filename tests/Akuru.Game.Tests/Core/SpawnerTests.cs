/*
 * Checks how the letter spawner picks a letter, when it makes a balloon and what the new balloon
 * looks like. PickIndex draws a number from a range, rounds it half to even and keeps it inside
 * the letter set; these rules are tested on their own with seeded generators. The other tests run
 * a LetterScene and watch baseClass.gamelist grow, with short or fixed waits set before the scene
 * starts. That list is static, hence the shared play-state collection.
 */
using Akuru.Engine;
using Akuru.Game.Core;

namespace Akuru.Game.Tests.Core;

[Collection(PlayStateCollection.Name)]
public class SpawnerTests
{
    /// <summary>
    /// A tie goes to the even neighbour: 1.5 and 2.5 both give 2, and 8.5 gives 8 rather than 9.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(0.49f, 0)]
    [InlineData(8.5f, 8)]
    [InlineData(9f, 9)]
    public void Draws_round_half_to_even(float draw, int index)
    {
        LetterSpawner.RoundHalfEven(draw).ShouldBe(index);
    }

    /// <summary>
    /// A draw over 0 to 9 is nine units wide. Index 0 gets only 0 to 0.5 and index 9 only 8.5 to 9,
    /// each 1/18 of the width, while the others get a full unit, 1/9. Of 180,000 draws that is
    /// about 10,000 against 20,000.
    /// </summary>
    [Fact]
    public void The_end_indices_of_the_range_come_up_half_as_often()
    {
        var rand = new Rand(11);
        var counts = new int[10];
        const int draws = 180_000;
        for (var k = 0; k < draws; k++) counts[LetterSpawner.PickIndex(rand, 0, 9, 10)]++;
        ((double)counts[0] / draws).ShouldBe(1.0 / 18, 0.004);
        ((double)counts[9] / draws).ShouldBe(1.0 / 18, 0.004);
        for (var k = 1; k <= 8; k++) ((double)counts[k] / draws).ShouldBe(1.0 / 9, 0.005);
    }

    /// <summary>
    /// The range stays 0 to 9 while the set shrinks to as few as three letters, where an index
    /// above 2 would run off the array.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(9)]
    [InlineData(5)]
    [InlineData(3)]
    public void A_default_range_never_runs_past_a_shorter_letter_set(int size)
    {
        var rand = new Rand(2);
        for (var k = 0; k < 5_000; k++) LetterSpawner.PickIndex(rand, 0, 9, size).ShouldBeInRange(0, size - 1);
    }

    [Fact]
    public void A_valid_range_draws_exactly_as_without_the_clamp()
    {
        // Two generators with one seed give the same numbers, so equal results show that the clamp
        // neither changes a valid index nor uses up an extra draw.
        var a = new Rand(4);
        var b = new Rand(4);
        for (var k = 0; k < 1_000; k++)
            LetterSpawner.PickIndex(a, 0, 8, 9).ShouldBe(LetterSpawner.RoundHalfEven(b.Range(0, 8)));
    }

    [Fact]
    public void With_no_first_wait_the_first_balloon_comes_the_frame_after_the_scene_starts()
    {
        var s = LetterScene.Set1(sp => sp.createtime = 0);
        s.Host.Frame();
        baseClass.gamelist.ShouldBeEmpty();
        s.Host.Frame();
        baseClass.gamelist.Count.ShouldBe(1);
    }

    [Fact]
    public void A_first_wait_of_three_seconds_counts_only_unpaused_play()
    {
        var s = LetterScene.Set1(sp => sp.createtime = 3);
        s.Host.Run(2);
        s.Host.Engine.Time.timeScale = 0;
        s.Host.Run(10);
        baseClass.gamelist.ShouldBeEmpty();
        s.Host.Engine.Time.timeScale = 1;
        // Unpaused play now stands at 2.9 seconds; the ten paused ones do not count. The next 0.2
        // takes it past three.
        s.Host.Run(0.9);
        baseClass.gamelist.ShouldBeEmpty();
        s.Host.Run(0.2);
        baseClass.gamelist.Count.ShouldBe(1);
    }

    [Fact]
    public void Pausing_freezes_the_wait_between_balloons()
    {
        var s = LetterScene.Set1(sp => { sp.minseconds = 1; sp.maxseconds = 1; });
        s.RunUntilBalloons(1);
        s.Host.Run(0.5);
        s.Host.Engine.Time.timeScale = 0;
        s.Host.Run(5);
        baseClass.gamelist.Count.ShouldBe(1);
        s.Host.Engine.Time.timeScale = 1;
        // Brings the one-second wait to 0.95, and the 0.1 after it to 1.05.
        s.Host.Run(0.45);
        baseClass.gamelist.Count.ShouldBe(1);
        s.Host.Run(0.1);
        baseClass.gamelist.Count.ShouldBe(2);
    }

    [Fact]
    public void Every_balloon_is_tagged_listed_and_placed_inside_the_band()
    {
        var s = LetterScene.Set1(sp => { sp.minseconds = 0.05f; sp.maxseconds = 0.1f; });
        s.RunUntilBalloons(40);
        var tags = LetterSets.Set1Tags();
        s.Spawner.maxwidth.ShouldBeGreaterThan(1f);
        foreach (var b in baseClass.gamelist)
        {
            tags.ShouldContain(b.tag);
            b.name.ShouldBe("obj");
            MathF.Abs(b.Position.X).ShouldBeLessThanOrEqualTo(s.Spawner.maxwidth);
            // A negative gravity scale is what makes a balloon rise.
            b.GetComponent<Rigidbody2D>()!.gravityScale.ShouldBeInRange(-0.06f, -0.05f);
            var renderers = b.GetComponentsInChildren<SpriteRenderer>();
            // The letter picture is the third renderer, so this check depends on the order of the
            // template's parts.
            renderers[2].sprite!.Name.ShouldBe("letter " + LetterSets.BaseLetters[b.tag]);
        }
    }

    [Fact]
    public void The_band_keeps_a_balloon_centre_away_from_the_right_edge()
    {
        var s = LetterScene.Set1();
        s.Host.Frame();
        var cam = s.Scene.MainCamera!;
        var edge = cam.ScreenToWorldPoint(new System.Numerics.Vector3(600, 1024, 0)).X;
        var half = s.Spawner.originalObject.GetComponent<SpriteRenderer>()!.bounds.size.X / 2;
        // The centre stops half a picture plus a margin of 0.9 short of the edge.
        s.Spawner.maxwidth.ShouldBe(edge - (half + 0.9f), 1e-4f);
    }

    [Fact]
    public void The_first_copy_keeps_the_template_s_own_animation_and_later_ones_get_the_spawner_s()
    {
        var s = LetterScene.Set1(sp => { sp.minseconds = 0.1f; sp.maxseconds = 0.1f; });
        var sceneController = new AnimatorController("scene's own");
        // Must be set before the first frame runs, because the first copy takes over whatever the
        // template holds when it is made.
        s.Spawner.originalObject.GetComponentInChildren<Animator>()!.runtimeAnimatorController = sceneController;
        s.RunUntilBalloons(2);
        baseClass.gamelist[0].GetComponentInChildren<Animator>()!.runtimeAnimatorController.ShouldBe(sceneController);
        baseClass.gamelist[1].GetComponentInChildren<Animator>()!.runtimeAnimatorController.ShouldBe(s.Spawner.anim);
    }

    [Fact]
    public void Balloons_rise()
    {
        var s = LetterScene.Set1();
        s.RunUntilBalloons(1);
        var b = baseClass.gamelist[0];
        var y = b.Position.Y;
        s.Host.Run(1);
        b.Position.Y.ShouldBeGreaterThan(y);
    }
}
