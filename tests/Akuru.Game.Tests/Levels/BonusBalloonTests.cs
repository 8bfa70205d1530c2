/*
 * Follows a bonus balloon from spawner to payout on a headless engine: how it is dressed and
 * listed, how its typed letter bursts it, what is paid after the wait, and what an escape costs.
 * Most tests build a BonusScene, make balloons by hand from indexes into the bonus set, type a
 * glyph and step the host by a chosen number of seconds. The score, the live lists and the
 * time-bonus flag are static and so outlive a test. Building a BonusScene runs the navigation
 * reset first, which is why each test makes its scene before it touches that state.
 */
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Levels;
using Akuru.Game.Progress;

namespace Akuru.Game.Tests.Levels;

/// <summary>
/// Classes that share an xUnit collection do not run in parallel with each other, which the static
/// score and lists need.
/// </summary>
[Collection(PlayStateCollection.Name)]
public class BonusBalloonTests
{
    /// <summary>
    /// Indexes into LetterSets.BonusTags(), whose first four entries are DA, AA, MA and KA. The
    /// same index picks the balloon in BonusBalloonOf and its text in Glyphs, so reordering the set
    /// breaks these constants.
    /// </summary>
    private const int DA = 0, AA = 1, MA = 2, KA = 3;
    private static readonly string[] Glyphs = LetterSets.GlyphsOf(LetterSets.BonusTags());

    [Fact]
    public void A_bonus_spawner_starts_slow_with_the_bonus_set()
    {
        var b = new BonusBalloon();
        (b.mingravity, b.maxgravity).ShouldBe((-0.01f, -0.02f));
        (b.minseconds, b.maxseconds).ShouldBe((1f, 1.5f));
        (b.minletterrandom, b.maxletterrandom, b.createtime).ShouldBe((0f, 9f, 0f));
        b.objectname.ShouldBe("bonus");
        b.tags.ShouldBe(new[] { "DA", "AA", "MA", "KA", "FA", "RA", "TA", "I", "O", "NA" });
        b.letters.ShouldBe(Glyphs);
    }

    [Fact]
    public void Bonus_balloons_are_named_tagged_listed_and_carry_their_letter_on_the_fourth_renderer()
    {
        // BonusScene parks the spawner with a createtime of 1000 and calls tune afterwards, so
        // this sets it going again. The short gaps let it make 30 balloons well inside the 30
        // second limit.
        var s = new BonusScene(tune: b => { b.createtime = 0; b.minseconds = 0.05f; b.maxseconds = 0.1f; });
        s.Host.RunUntil(() => BonusBalloon.gamelist.Count >= 30, 30);
        foreach (var balloon in BonusBalloon.gamelist)
        {
            balloon.name.ShouldBe(BonusBalloon.BalloonName);
            var k = Array.IndexOf(LetterSets.BonusTags(), balloon.tag);
            k.ShouldBeGreaterThanOrEqualTo(0);
            var renderers = balloon.GetComponentsInChildren<SpriteRenderer>();
            // The renderers are told apart by position: 0 is the body, 2 the badge and 3 the
            // letter. The names come from the pictures BonusScene supplies, so a changed child
            // order in the balloon shows up here.
            renderers[0].sprite!.Name.ShouldStartWith("gold ");
            renderers[2].sprite!.Name.ShouldBe("badge");
            renderers[3].sprite!.Name.ShouldBe("letter " + Glyphs[k]);
            balloon.GetComponent<Rigidbody2D>()!.gravityScale.ShouldBeInRange(-0.02f, -0.01f);
        }
        // Bonus balloons go in their own list only; one in the ordinary list could also be popped
        // by a letter spawner.
        baseClass.gamelist.ShouldBeEmpty();
        // The logged text holds the hash code of the list object, so it matches only while the
        // static list is still the instance that was logged.
        s.Log.Recent.ShouldContain(l => l.StartsWith("arrylistBonus created" + BonusBalloon.gamelist.GetHashCode() + " :", StringComparison.Ordinal));
    }

    [Fact]
    public void Typing_a_bonus_letter_bursts_the_balloon_at_once_and_pays_after_three_tenths_of_a_second()
    {
        var s = new BonusScene();
        var balloon = s.BonusBalloonOf(AA);
        // Read before typing, because the burst must leave the balloon hanging at this height
        // until it is destroyed.
        var y = balloon.Position.Y;
        s.Type(Glyphs[AA]);

        // The first stage of the pop happens in the typing step itself: body, balloon picture,
        // letter and badge go, while the burst animation, particles and sound start.
        balloon.GetComponent<Rigidbody2D>().ShouldBeNull();
        balloon.GetComponent<SpriteRenderer>().ShouldBeNull();
        balloon.GetComponentsInChildren<SpriteRenderer>().ShouldNotContain(r => r.sprite != null && r.sprite.Name.StartsWith("letter"));
        balloon.FindChild(BonusBalloon.BadgeName)!.activeSelf.ShouldBeFalse();
        balloon.GetComponentInChildren<Animator>()!.runtimeAnimatorController.ShouldBe(BonusBalloon.spriteAnimation);
        balloon.GetComponentInChildren<ParticleSystem>()!.isPlaying.ShouldBeTrue();
        s.Audio.Played.Count(p => p == "pop").ShouldBe(1);
        // Still waiting: collider on, glyph in the field, nothing paid.
        s.Host.Run(0.25);
        balloon.GetComponent<Collider2D>().ShouldNotBeNull();
        s.Field.text.ShouldBe(Glyphs[AA]);
        score.gamescore.ShouldBe(0);
        BonusBalloon.gamelist.ShouldContain(balloon);
        BonusBalloon.timebonus.ShouldBeFalse();

        // 0.25 + 0.1 puts the clock at 0.35 seconds after typing, just past the 0.3 second wait,
        // so the whole second stage must have happened in this short step.
        s.Host.Run(0.1);
        score.gamescore.ShouldBe(100);
        score.gamescoreExt.get().ShouldBe(100);
        s.Field.text.ShouldBe("");
        s.Score.text.ShouldBe("100");
        balloon.GetComponent<Collider2D>().ShouldBeNull();
        balloon.GetComponentInChildren<Animator>()!.runtimeAnimatorController.ShouldBe(s.Bonus.timeanim);
        BonusBalloon.gamelist.ShouldBeEmpty();
        BonusBalloon.timebonus.ShouldBeTrue();
        balloon.Position.Y.ShouldBe(y);
        // The clock reads 1.25 seconds after typing here and 1.45 after the next step, so these
        // two checks bracket the moment the balloon is destroyed.
        s.Host.Run(0.9);
        balloon.IsDestroyed.ShouldBeFalse();
        s.Host.Run(0.2);
        balloon.IsDestroyed.ShouldBeTrue();
    }

    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 0)]
    public void The_wait_runs_on_real_time_through_a_pause_but_a_level_that_ended_meanwhile_pays_nothing(bool ended, int paid)
    {
        var s = new BonusScene();
        var levelOver = false;
        // The spawner gets a delegate and not a value, so the test can end the level after the
        // letter was typed and have the payment step see it.
        s.Bonus.levelEnded = () => levelOver;
        var balloon = s.BonusBalloonOf(KA);
        s.Type(Glyphs[KA]);
        // Set only after typing, since nothing pops at a time scale other than one. From here game
        // time stands still, and only a wait on real time can finish.
        s.Time.timeScale = 0;
        levelOver = ended;
        s.Host.Run(0.35);
        score.gamescore.ShouldBe(paid);
        score.gamescoreExt.get().ShouldBe(paid);
        BonusBalloon.timebonus.ShouldBe(!ended);
        // The balloon leaves the live list in both cases; an ended level holds back only the
        // points, the time bonus and the note.
        BonusBalloon.gamelist.ShouldNotContain(balloon);
        (s.Canvas.FindChild("timeBonusLabel") != null).ShouldBe(!ended);
        s.Time.timeScale = 1;
        s.Host.Run(1.1);
        balloon.IsDestroyed.ShouldBeTrue();
    }

    [Fact]
    public void Two_bonus_balloons_of_one_letter_pop_one_after_the_other()
    {
        var s = new BonusScene();
        var first = s.BonusBalloonOf(MA);
        var second = s.BonusBalloonOf(MA);
        s.Type(Glyphs[MA]);
        // The visit handles one balloon at a time, so the second keeps its body, and goes on
        // rising, until the first one's wait is over.
        second.GetComponent<Rigidbody2D>().ShouldNotBeNull();
        // At 0.32 seconds the first is paid and the second has just burst; at 0.64 the second
        // wait, ending near 0.6, is over too.
        s.Host.Run(0.32);
        score.gamescore.ShouldBe(100);
        BonusBalloon.gamelist.ShouldBe(new[] { second });
        second.GetComponent<Rigidbody2D>().ShouldBeNull();
        BonusBalloon.TakeTimeBonus().ShouldBeTrue();
        s.Host.Run(0.32);
        score.gamescore.ShouldBe(200);
        BonusBalloon.gamelist.ShouldBeEmpty();
        // Taking the bonus also clears it. The second balloon raised the flag again, so this call
        // gets true and the next one false.
        BonusBalloon.TakeTimeBonus().ShouldBeTrue();
        BonusBalloon.TakeTimeBonus().ShouldBeFalse();
        first.GetComponent<Collider2D>().ShouldBeNull();
    }

    [Fact]
    public void Typing_the_letter_again_during_the_wait_does_not_pop_the_balloon_twice()
    {
        var s = new BonusScene();
        s.BonusBalloonOf(MA);
        s.Type(Glyphs[MA]);
        s.Host.Run(0.1);
        // Emptied by hand so that the same glyph arrives as a fresh text and not as the second of
        // two glyphs.
        s.Field.text = "";
        s.Type(Glyphs[MA]);
        // This ends 0.7 seconds after the first typing, late enough for a second payment to show
        // as 200 points and a second "pop".
        s.Host.Run(0.6);
        score.gamescore.ShouldBe(100);
        s.Audio.Played.Count(p => p == "pop").ShouldBe(1);
    }

    [Fact]
    public void The_balloon_taken_out_after_the_wait_is_the_one_that_popped()
    {
        var s = new BonusScene();
        var escaping = s.BonusBalloonOf(KA);
        var popping = s.BonusBalloonOf(MA);
        var other = s.BonusBalloonOf(KA);
        s.Type(Glyphs[MA]);
        // One ahead of it in the list escapes during the wait.
        BonusBalloon.gamelist.Remove(escaping);
        s.Host.Run(0.35);
        // The list was escaping, popping, other. With escaping gone, popping moves from index 1 to
        // 0, so removal by a remembered index would take out other and leave the popped balloon
        // listed.
        BonusBalloon.gamelist.ShouldBe(new[] { other });
        popping.GetComponent<Collider2D>().ShouldBeNull();
    }

    [Fact]
    public void A_balloon_that_escapes_before_its_turn_in_the_visit_is_not_popped()
    {
        var s = new BonusScene();
        s.BonusBalloonOf(DA);
        var second = s.BonusBalloonOf(DA);
        s.Type(Glyphs[DA]);
        BonusBalloon.gamelist.Remove(second);
        // Long enough for two waits of 0.3 seconds, so a second pop would have been paid by now
        // and the score would be 200.
        s.Host.Run(0.7);
        score.gamescore.ShouldBe(100);
        second.GetComponent<Rigidbody2D>().ShouldNotBeNull();
    }

    /// <summary>
    /// Half speed is tried as well as a full stop, because the rule is a scale of exactly one and
    /// not merely one above zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Nothing_pops_while_the_time_scale_is_not_one(float scale)
    {
        var s = new BonusScene();
        var balloon = s.BonusBalloonOf(AA);
        s.Time.timeScale = scale;
        s.Type(Glyphs[AA]);
        s.Host.Run(0.5);
        balloon.GetComponent<Rigidbody2D>().ShouldNotBeNull();
        score.gamescore.ShouldBe(0);
        BonusBalloon.timebonus.ShouldBeFalse();
    }

    [Theory]
    [InlineData(HandlerOrder.BonusFirst, true, 200)]
    [InlineData(HandlerOrder.LettersFirst, true, 200)]
    public void A_glyph_shared_with_a_letter_spawner_pops_the_bonus_balloon_too_whichever_was_wired_first(
        HandlerOrder order, bool bonusPops, int points)
    {
        var s = new BonusScene(order);
        // Entry 0 of Set 1 must carry the same glyph as DA in the bonus set, or the one typed
        // letter could not reach both balloons.
        var ordinary = s.LetterBalloonOf(0);
        var bonus = s.BonusBalloonOf(DA);
        s.Type(Glyphs[DA]);
        s.Host.Run(0.35);
        ordinary.GetComponent<Collider2D>().ShouldBeNull();
        baseClass.gamelist.ShouldBeEmpty();
        (bonus.GetComponent<Collider2D>() == null).ShouldBe(bonusPops);
        BonusBalloon.gamelist.Contains(bonus).ShouldBe(!bonusPops);
        BonusBalloon.timebonus.ShouldBe(bonusPops);
        // 100 for the ordinary balloon and 100 for the bonus one. A handler that emptied the field
        // too early would rob the other of its pop and leave 100.
        score.gamescore.ShouldBe(points);
        s.Field.text.ShouldBe("");
    }

    [Theory]
    [InlineData(HandlerOrder.BonusFirst)]
    [InlineData(HandlerOrder.LettersFirst)]
    public void With_no_ordinary_balloon_of_the_letter_live_either_order_pops_the_bonus(HandlerOrder order)
    {
        var s = new BonusScene(order);
        // Entry 1 carries another glyph, so this balloon must stay live and only the bonus pays.
        var ordinary = s.LetterBalloonOf(1);
        s.BonusBalloonOf(DA);
        s.Type(Glyphs[DA]);
        s.Host.Run(0.35);
        score.gamescore.ShouldBe(100);
        BonusBalloon.timebonus.ShouldBeTrue();
        baseClass.gamelist.ShouldBe(new[] { ordinary });
    }

    [Fact]
    public void A_paid_bonus_shows_a_note_that_rises_fades_and_goes_even_when_the_level_stops()
    {
        var s = new BonusScene();
        // In the middle of the screen, so the note shows there.
        s.BonusBalloonOf(AA).Position = System.Numerics.Vector3.Zero;
        s.Type(Glyphs[AA]);
        s.Host.Run(0.35);
        var note = s.Canvas.FindChild("timeBonusLabel")!;
        note.activeInHierarchy.ShouldBeTrue();
        var text = note.GetComponent<Text>()!;
        text.text.ShouldBe("+10 s");
        // Sampled right after payment as the start values for the later comparison.
        var (y, alpha) = (note.LocalPosition.Y, text.color.A);
        // The second argument is a tolerance: x within 40 of 300, y within 80 of 512.
        note.LocalPosition.X.ShouldBe(300f, 40f);
        note.LocalPosition.Y.ShouldBe(512f, 80f);
        // With game time stopped, the note can move and fade only on real time.
        s.Time.timeScale = 0;
        s.Host.Run(0.8);
        // Canvas y grows downwards, so a note that rises has a smaller y.
        note.LocalPosition.Y.ShouldBeLessThan(y - 20);
        text.color.A.ShouldBeLessThan(alpha);
        s.Host.Run(0.5);
        note.IsDestroyed.ShouldBeTrue();
    }

    [Fact]
    public void The_navigation_reset_empties_the_bonus_and_combined_lists_and_drops_an_unpaid_bonus()
    {
        var s = new BonusScene();
        s.BonusBalloonOf(AA);
        s.Type(Glyphs[AA]);
        s.Host.Run(0.35);
        // Made after the payment, so the reset meets both a listed balloon and a time bonus nobody
        // has taken.
        s.BonusBalloonOf(MA);
        NewLevelsBaseClass.gamelist.Add(new GameObject("x" + NewLevelsBaseClass.NameEnding));
        var bonusList = BonusBalloon.gamelist;
        destroyer.reset(s.Time);
        BonusBalloon.gamelist.ShouldBeEmpty();
        // The list is emptied in place and not replaced, so code that holds a reference to it
        // keeps seeing the live one.
        BonusBalloon.gamelist.ShouldBeSameAs(bonusList);
        NewLevelsBaseClass.gamelist.ShouldBeEmpty();
        BonusBalloon.timebonus.ShouldBeFalse();
    }

    [Fact]
    public void An_escaping_bonus_balloon_is_caught_by_name_and_costs_a_miss()
    {
        var s = new BonusScene();
        var balloon = s.BonusBalloonOf(KA);
        var area = s.Scene.Add(new GameObject("missLine") { LocalPosition = new System.Numerics.Vector3(0, 6.3f, 0) });
        area.AddComponent(new BoxCollider2D { size = new System.Numerics.Vector2(20, 0.4f) });
        area.AddComponent(new newLevelHits());
        // Moves the balloon into the middle of the area's box; the two frames below give physics
        // time to report the overlap.
        balloon.Position = new System.Numerics.Vector3(balloon.Position.X, 6.3f, 0);
        s.Host.Frame(2);
        BonusBalloon.gamelist.ShouldBeEmpty();
        score.gamescore.ShouldBe(-25);
        // The escaped balloon is off the list, so its letter finds nothing to pop and the score
        // stays at -25.
        s.Type(Glyphs[KA]);
        s.Host.Run(0.4);
        score.gamescore.ShouldBe(-25);
    }
}
