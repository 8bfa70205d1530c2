/*
 * Types keys into running levels and free mode and checks the balloons, score, field and mistakes
 * that follow. LevelInPlay starts a level, waits for play to begin and clears the sky; a test then
 * has a spawner make the balloons it needs, sends legends with Keys and asks Popped about each
 * balloon. A Mistakes object, created before the level, gathers what was booked. The score and the
 * bonus list are static, so the tests belong to the play-state collection, whose classes xUnit
 * does not run in parallel with each other.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Input;
using Akuru.Game.Levels;
using Akuru.Game.Tests.Control;

namespace Akuru.Game.Tests.Input;

/// <summary>
/// A real level scene in play with the sky emptied, so a test puts up exactly the balloons it needs, types their
/// legends on the built-in layout and watches what pops.
/// </summary>
internal sealed class LevelInPlay : IDisposable
{
    private readonly LevelOne level;

    public LevelInPlay(int number)
    {
        level = new LevelOne(level: number);
        // The sky is cleared only after gamestart, so balloons that went up while the level was
        // starting are removed too.
        Host.RunUntil(() => level.AnyController.gamestart, 20);
        Clear();
    }

    public HeadlessHost Host => level.Host;
    public Scene Scene => level.Scene;
    public InputField Field => level.Field;

    /// <summary>Takes every balloon out of play, so only the test's own are up.</summary>
    public void Clear()
    {
        // Copied to a list first, because the loop takes letters out of play while it walks them.
        foreach (var l in LiveLists.Letters(Scene).ToList())
        {
            LiveLists.Forget(l.Balloon);
            Scene.Destroy(l.Balloon);
        }
        Host.Frame();
    }

    /// <summary>A balloon of the glyph from the first spawner of type <typeparamref name="T"/> that has it.</summary>
    public GameObject Balloon<T>(string glyph, float y = 0) where T : Behaviour
    {
        // Looks at components of the root objects only. First throws when no spawner of this type
        // has the glyph, so a wrong level or type stops the test here instead of giving a balloon
        // that cannot be typed.
        var spawner = Scene.Roots.SelectMany(r => r.Components.OfType<T>()).First(s => Index(s, glyph) >= 0);
        var index = Index(spawner, glyph);
        GameObject made;
        switch (spawner)
        {
            case LetterSpawner letters:
                // The glyph has to be chosen before cloneCreate runs, since the new balloon is
                // then read back from clone.
                letters.i = index;
                letters.j = 0;
                letters.cloneCreate();
                made = letters.clone!;
                break;
            case PerLetterController perLetter:
                perLetter.i = index;
                perLetter.cloneCreate();
                made = perLetter.clone!;
                break;
            default:
                throw new InvalidOperationException($"{typeof(T).Name} makes no letters");
        }
        // Replaces the place the spawner chose. A test with two balloons can keep them apart by
        // height, as the level 8 test does with -2 and 1.
        made.Position = new Vector3(0, y, 0);
        return made;
    }

    /// <summary>
    /// Array.IndexOf gives -1 for a glyph the spawner lacks, the same answer as for a behaviour
    /// that makes no letters, so Balloon passes over both.
    /// </summary>
    private static int Index(Behaviour spawner, string glyph) => spawner switch
    {
        LetterSpawner s => Array.IndexOf(s.letters, glyph),
        PerLetterController c => Array.IndexOf(c.Glyphs, glyph),
        _ => -1,
    };

    /// <summary>
    /// Returns the level itself so that legends can be chained; no extra time is run between them.
    /// </summary>
    public LevelInPlay Keys(string legend)
    {
        LegendKeys.Press(Host, legend);
        return this;
    }

    /// <summary>
    /// A balloon that has lost its Rigidbody2D counts as popped even while its object still exists,
    /// so a test need not wait for it to be destroyed.
    /// </summary>
    public static bool Popped(GameObject balloon) => balloon.IsDestroyed || balloon.GetComponent<Rigidbody2D>() == null;

    public void Dispose() => level.Dispose();
}

/// <summary>Each way a key the player typed right was lost, or a stray key cost more than itself, through the real scenes.</summary>
[Collection(PlayStateCollection.Name)]
public class TypingRowsTests
{
    /// <summary>
    /// Na begins Ne, and Nna begins Nnu; the tests of waiting letters depend on these pairs.
    /// </summary>
    private const string Da = "ද", Wa = "ව", Aa = "අ", Na = "න", Ne = "නේ", Haa = "හා", Nnu = "ණු", Mai = "මෛ", Nna = "ණ";

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(1, false, false)]
    [InlineData(8, false, false)]
    [InlineData(15, true, true)]
    [InlineData(20, false, true)]
    public void A_space_is_no_letter_and_never_blocks_the_field(int number, bool beforePlay, bool systemText)
    {
        using var mistakes = new Mistakes();
        using var level = new LevelOne(level: number);
        // Stops while time stands still but the field already has focus, so the first space is
        // typed before play begins.
        if (beforePlay) level.Host.RunUntil(() => level.Engine.Time.timeScale == 0 && level.Field.isFocused, 5);
        void Space()
        {
            if (systemText)
            {
                // F2 turns the built-in layout off, so the space arrives as text from the system
                // as well as a key press. The second F2 turns the layout back on, which the legend
                // typed later needs.
                level.Host.Press(Key.F2);
                level.Host.Engine.Input.OsText(" ");
                level.Host.Press(Key.Space);
                level.Host.Press(Key.F2);
            }
            else level.Host.Press(Key.Space);
        }
        Space();
        level.Field.text.ShouldBe("");
        level.Host.RunUntil(() => level.AnyController.gamestart, 20);
        // Waits for a letter above -4.5, the same height used to choose the target below, so that
        // First has one to find.
        level.Host.RunUntil(() => LiveLists.Letters(level.Scene).Any(l => l.Balloon.Position.Y > -4.5f), 20);
        Space();
        var live = LiveLists.Letters(level.Scene).First(l => l.Balloon.Position.Y > -4.5f);
        LegendKeys.Press(level.Host, KeyLegend.For(live.Glyph)!);
        // The chosen letter may begin a longer one that is also live and so be held; 0.6 s gives
        // it time to count on its own.
        level.Host.Run(0.6);
        LevelInPlay.Popped(live.Balloon).ShouldBeTrue();
        mistakes.Seen.ShouldBeEmpty();
        level.Field.text.ShouldNotContain(" ");
    }

    [Fact]
    public void In_free_mode_a_space_in_play_never_blocks_the_field_and_the_offers_still_take_it()
    {
        using var mistakes = new Mistakes();
        using var game = new Tests.FreeMode.FreeModeGame().UntilPlay();
        var balloon = game.BalloonOf(0);
        // If this space stayed in the field, the next key would not match its balloon. Once the
        // offer panel is up, the same key closes it.
        game.Host.Press(Key.Space);
        game.Host.Press(Key.O);
        LevelInPlay.Popped(balloon).ShouldBeTrue();
        mistakes.Seen.ShouldBeEmpty();
        game.PopCloud();
        game.Cloud.bonuspanelshow.ShouldBeTrue();
        game.Host.Press(Key.Space);
        game.Host.Frame();
        game.Cloud.bonuspanelshow.ShouldBeFalse();
    }

    [Fact]
    public void The_next_letter_within_three_tenths_of_a_second_of_a_bonus_pop_starts_fresh_and_nothing_is_booked_against_the_bonus()
    {
        using var mistakes = new Mistakes();
        using var level = new LevelInPlay(9);
        var bonus = level.Balloon<BonusBalloon>(Aa);
        var next = level.Balloon<baseClass>(Wa);
        level.Keys("w");
        level.Field.text.ShouldBe(Aa);
        // The field still shows අ from the popped bonus; j must start ව afresh, because අව would
        // match nothing.
        level.Keys("j");
        LevelInPlay.Popped(next).ShouldBeTrue();
        // Runs past the bonus letter's 0.3 s stay, after which both pops are in the score and the
        // field is empty.
        level.Host.Run(0.4);
        score.gamescore.ShouldBe(200);
        BonusBalloon.gamelist.ShouldNotContain(bonus);
        level.Field.text.ShouldBe("");
        mistakes.Seen.ShouldBeEmpty();
    }

    [Theory]
    [InlineData(false, 1, 100)] // ණ alone is no letter in play: one mistake, meant ණු
    [InlineData(true, 0, 200)]  // ණ is in play too: it pops on its own
    public void An_abandoned_beginning_counts_on_its_own_and_the_new_key_starts_the_next_letter(bool bareInPlay, int mistaken, int points)
    {
        using var mistakes = new Mistakes();
        using var level = new LevelInPlay(18);
        level.Balloon<NewLevelsBaseClass>(Nnu);
        var bare = bareInPlay ? level.Balloon<NewLevelsBaseClass>(Nna) : null;
        var mai = level.Balloon<NewLevelsBaseClass>(Mai);
        // No Run separates the two legends, so it is the first key of මෛ, which cannot go on from
        // ණ, that settles the waiting letter. Without a bare ණ only මෛ scores, 100; with one, both
        // do, 200.
        level.Keys(KeyLegend.For(Nna)!).Keys(KeyLegend.For(Mai)!);
        LevelInPlay.Popped(mai).ShouldBeTrue();
        if (bare != null) LevelInPlay.Popped(bare).ShouldBeTrue();
        mistakes.Seen.Count.ShouldBe(mistaken);
        if (mistaken > 0) mistakes.Seen[0].ShouldBe(new TypingMistake(Nna, Nnu));
        score.gamescore.ShouldBe(points);
        level.Host.Run(0.5);
        level.Field.text.ShouldBe("");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void A_stray_kombuva_no_letter_in_play_can_take_is_one_mistake_and_the_next_key_counts(int number)
    {
        using var mistakes = new Mistakes();
        using var level = new LevelInPlay(number);
        // The spawner type depends on the level: BalloonFall_01 in level 1, baseClass in levels 4
        // and 10.
        var da = number == 1 ? level.Balloon<BalloonFall_01>(Da) : level.Balloon<baseClass>(Da);
        level.Keys("f");
        // Booked without any wait, since ද cannot go on from a kombuva; a letter such as කෙ in
        // play would have kept it waiting.
        mistakes.Seen.Count.ShouldBe(1);
        mistakes.Seen[0].Typed.ShouldBe("\u0DD9");
        level.Keys("o");
        LevelInPlay.Popped(da).ShouldBeTrue();
        mistakes.Seen.Count.ShouldBe(1);
    }

    [Fact]
    public void Every_live_balloon_of_the_typed_letter_pops_in_level_8_whichever_spawner_made_it()
    {
        using var level = new LevelInPlay(8);
        var rising = level.Balloon<baseClass>(Da, -2);
        var perLetter = level.Balloon<Level_08_controll>(Da, 1);
        level.Keys("o");
        LevelInPlay.Popped(rising).ShouldBeTrue();
        LevelInPlay.Popped(perLetter).ShouldBeTrue();
        // One key press scores for both balloons, 100 each.
        score.gamescore.ShouldBe(200);
    }

    [Theory]
    [InlineData(15, "AltGr r")] // ේ
    [InlineData(15, "d")]       // ා
    [InlineData(18, "AltGr e")] // ෛ
    public void A_lone_vowel_sign_no_live_letter_can_take_is_one_mistake_shown_and_cleared(int number, string sign)
    {
        using var mistakes = new Mistakes();
        using var level = new LevelInPlay(number);
        // හා ends in ා but does not begin with it, so even its own sign, typed alone, leads to no
        // live letter.
        var haa = level.Balloon<NewLevelsBaseClass>(number == 15 ? Haa : Nnu);
        level.Keys(sign);
        mistakes.Seen.Count.ShouldBe(1);
        // The wrong sign is shown for a moment before the field clears, so the player can see what
        // was typed.
        level.Field.text.ShouldNotBeEmpty();
        level.Host.Run(0.5);
        level.Field.text.ShouldBe("");
        // Typing the letter properly afterwards shows that the sign left nothing behind: it pops
        // and the count stays at one.
        level.Keys(KeyLegend.For(number == 15 ? Haa : Nnu)!);
        LevelInPlay.Popped(haa).ShouldBeTrue();
        mistakes.Seen.Count.ShouldBe(1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_letter_that_begins_a_longer_live_letter_waits_for_the_next_key_and_the_two_key_letter_pops(bool bonusNa)
    {
        using var mistakes = new Mistakes();
        using var level = new LevelInPlay(15);
        var na = bonusNa ? level.Balloon<BonusBalloon>(Na) : null;
        var ne = level.Balloon<NewLevelsBaseClass>(Ne);
        // Pins the legend, because the test presses its two keys separately and would otherwise
        // type something else if the layout changed.
        KeyLegend.For(Ne).ShouldBe("k AltGr r");
        level.Keys("k");
        // Short enough that න is still held when the vowel sign arrives.
        level.Host.Run(0.2);
        level.Keys("AltGr r");
        LevelInPlay.Popped(ne).ShouldBeTrue();
        // The first key went into නේ, so the bonus න must still be up.
        if (na != null) LevelInPlay.Popped(na).ShouldBeFalse();
        level.Field.text.ShouldBe("");
        mistakes.Seen.ShouldBeEmpty();
        // On its own, after its wait, the shorter letter pops.
        if (na == null) return;
        level.Keys("k");
        level.Host.Run(0.6);
        LevelInPlay.Popped(na).ShouldBeTrue();
    }

    [Theory]
    [InlineData("n ⇧D ⇧D")]
    [InlineData("n AltGr d")]
    public void Long_gaetapilla_types_as_shift_d_twice_and_at_once_with_altgr_d(string keys)
    {
        using var level = new LevelInPlay(18);
        // Both rows end in the same sign ෲ: two presses of ⇧D build it up, while AltGr d gives it
        // in one.
        var bruu = level.Balloon<NewLevelsBaseClass>("බෲ");
        level.Keys(keys);
        LevelInPlay.Popped(bruu).ShouldBeTrue();
    }
}
