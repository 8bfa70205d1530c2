/*
 * Boots the practice scene on a headless engine and checks its letters, keys, legends, popping,
 * mistakes, idle pause and header. PracticeGame builds the engine, writes each letter's tries into
 * the static LetterProgress.Book, then starts the scene, so the plan opens from that history.
 * Tests place balloons with Balloon, drive input through Host and read the outcome from scene
 * objects found by name or from the book. Each test disposes its game, which detaches the static
 * book before the folder goes.
 */
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Practice;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Game.Tests.Progress;

namespace Akuru.Game.Tests.Practice;

/// <summary>The practice scene booted through the real scene table, its letter book in a folder of its own.</summary>
internal sealed class PracticeGame : IDisposable
{
    /// <summary>
    /// Holds both the preferences and the letter book, so no two games share a file.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("akuru-practice-").FullName;

    /// <param name="history">Each letter's latest tries before the scene opens: P popped, E escaped.</param>
    public PracticeGame(params (string letter, string tries)[] history)
    {
        var log = new Log();
        var prefs = new PreferenceStore(Path.Combine(folder, "prefs.json"), log);
        // The fixed seed makes the spawner's random choices repeat from run to run. The engine
        // must exist before the next steps, since the reset needs its clock and the history goes
        // into the book it sets up.
        var engine = GameBoot.Create(new EngineServices { Seed = 4, AudioDevice = new SilentAudioDevice(), Preferences = prefs, Log = log }, PlainAssets.Assets(), BestScoreStoreTests.TestCipher);
        destroyer.reset(engine.Time);
        foreach (var (letter, tries) in history)
        {
            // Edit makes the record when the letter has none yet. Filling it before the scene
            // starts matters, because the plan picks its opening letters from these tries.
            var record = LetterProgress.Book.Edit(letter);
            foreach (var t in tries)
                if (t == 'P') record.AddPop(500);
                else record.AddEscape();
        }
        Host = new HeadlessHost(engine);
        GameBoot.Start(engine, SceneNames.Practice);
        // One frame runs here so that a test can look up the spawner, keyboard and labels right
        // after construction.
        Host.Frame();
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public PracticeSpawner Spawner => Scene.Find("practiceBalloons")!.GetComponent<PracticeSpawner>()!;
    public InputField Field => Scene.Find("InputField")!.GetComponent<InputField>()!;
    public string BookPath => Path.Combine(folder, "letters.json");

    /// <summary>
    /// A keyboard already destroyed is passed over, so after a letter joins only the current keys
    /// count. The names carry the letter after a prefix: "key ම" gives "ම".
    /// </summary>
    public string[] Keys => Scene.FindAll("letterKeyboard").Where(o => !o.IsDestroyed).SelectMany(o => o.Children).Where(k => k.name.StartsWith("key ", StringComparison.Ordinal)).Select(k => k.name["key ".Length..]).ToArray();
    public string[] Legends => Scene.Find("legends")!.Children.Where(o => !o.IsDestroyed).Select(o => o.name["legend ".Length..]).ToArray();

    /// <summary>A balloon of <paramref name="letter"/> held in the middle of the sky, where a test wants it.</summary>
    public GameObject Balloon(string letter, float y = 0)
    {
        // Made directly through the spawner, so it is live beside whatever the practice sends by
        // itself. With gravity at zero it stays at y, which lets a test decide which balloon is
        // highest; the frame then lets its legend appear.
        var balloon = Spawner.Make(letter);
        balloon.Position = new System.Numerics.Vector3(0, y, 0);
        balloon.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        Host.Frame();
        return balloon;
    }

    public void Dispose()
    {
        // The static book is swapped for one in memory first, so nothing later writes to the
        // folder deleted on the next line or sees this test's letters.
        LetterProgress.Configure(LetterProgressBook.InMemory());
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because the
/// letter book is static and a parallel class would change it under them.
/// </summary>
[Collection(PlayStateCollection.Name)]
public sealed class PracticeSceneTests
{
    [Fact]
    public void Practice_opens_with_the_weakest_letters_as_keys_and_first_balloons_each_showing_its_keys()
    {
        // ම has 1 pop in 4 tries (25%) and ක 2 in 4 (50%), so ම comes first. ද has 20 pops in 20,
        // counts as known and is left out; ව, with no tries, takes the third place.
        using var game = new PracticeGame(("ම", "PEEE"), ("ක", "PPEE"), ("ද", new string('P', 20)));
        game.Spawner.Plan.Letters.ShouldBe(["ම", "ක", "ව"]);
        game.Keys.ShouldBe(["ම", "ක", "ව"]);
        game.Host.RunUntil(() => game.Spawner.Live.Count == 3, 20);
        game.Spawner.Live.Select(b => b.tag).ShouldBe(["ම", "ක", "ව"]);
        game.Legends.ShouldBe(["ම", "ක", "ව"]);
        // Compared in the order of the legends: ම is typed with u, ක with l and ව with j.
        game.Scene.Find("legends")!.Children.Select(o => o.FindChild("cap")!.FindChild("keys")!.GetComponent<Text>()!.text).ShouldBe(["u", "l", "j"]);
    }

    [Fact]
    public void A_known_letter_s_balloon_carries_no_keys()
    {
        // Twenty pops in twenty tries make ද known, while ව has no tries at all; only the letter
        // still being learnt gets a legend.
        using var game = new PracticeGame(("ද", new string('P', 20)));
        game.Balloon("ද");
        game.Balloon("ව");
        game.Legends.ShouldBe(["ව"]);
    }

    [Fact]
    public void With_the_built_in_layout_switched_off_the_balloons_hide_their_keys()
    {
        using var game = new PracticeGame();
        game.Balloon("ව");
        var cap = game.Scene.Find("legends")!.Children.Single().FindChild("cap")!;
        cap.activeSelf.ShouldBeTrue();
        // F2 switches the layout off and, pressed again, back on. The cap is only made inactive,
        // not destroyed, so the reference taken above stays usable for all three checks.
        game.Host.Press(Key.F2).Frame(2);
        cap.activeSelf.ShouldBeFalse();
        game.Host.Press(Key.F2).Frame(2);
        cap.activeSelf.ShouldBeTrue();
    }

    [Fact]
    public void Typing_a_balloon_s_letter_pops_it_and_counts_a_pop_with_no_score_shown()
    {
        using var game = new PracticeGame();
        var balloon = game.Balloon("ව");
        // The balloon stands in sight from the start, so its pop time is these 300 ms plus the
        // frames around them, which the upper bound of 340 allows for.
        game.Host.Run(0.3);
        game.Host.Type("ව").Frame();
        game.Spawner.Live.ShouldNotContain(balloon);
        LetterProgress.Book.Find("ව")!.Pops.ShouldBe(1);
        LetterProgress.Book.Find("ව")!.PopTimesMs.Single().ShouldBeInRange(300, 340);
        game.Legends.ShouldNotContain("ව");
        game.Scene.Find("score").ShouldBeNull();
        // One pop in one try shows as 100%.
        game.Scene.Find(PracticeScene.LettersLabel)!.GetComponent<Text>()!.text.ShouldContain("ව 100%");
    }

    [Fact]
    public void A_wrong_letter_is_a_mistake_for_the_highest_balloon_and_leaves_the_field_after_four_tenths_of_a_second()
    {
        using var game = new PracticeGame();
        var low = game.Balloon("ද", y: -2);
        // At y 3 this one is above ද at y -2, so the mistake goes to එ. ද must not even get a
        // record, which is why Find gives null for it.
        var high = game.Balloon("එ", y: 3);
        game.Host.Type("ක").Frame();
        LetterProgress.Book.Find("එ")!.Mistakes.ShouldBe(1);
        LetterProgress.Book.Find("ද").ShouldBeNull();
        game.Field.text.ShouldBe("ක");
        // Just past the 0.4 s after which a wrong letter is cleared. The field is read before and
        // after, so both the waiting and the clearing are checked.
        game.Host.Run(0.45);
        game.Field.text.ShouldBe("");
        game.Spawner.Live.ShouldContain(low);
        game.Spawner.Live.ShouldContain(high);
    }

    [Fact]
    public void The_start_of_a_longer_letter_on_screen_waits_for_the_rest()
    {
        // Plenty of base letters known, so the vowel-sign letter කා is the one practised.
        var known = PracticeCourse.Letters.TakeWhile(l => l != "කා").Select(l => (l, new string('P', 20))).ToArray();
        // With every letter before කා in the course known, the plan has to reach as far as කා.
        using var game = new PracticeGame(known);
        game.Spawner.Plan.Letters.ShouldContain("කා");
        game.Balloon("කා");
        game.Host.Type("ක").Frame();
        // Longer than the 0.4 s a wrong letter stays, so ක would be gone by now if it had been
        // taken for a mistake instead of the start of කා.
        game.Host.Run(1);
        LetterProgress.Book.Find("කා")?.Mistakes.ShouldBe(0);
        // The practice may have sent more කා balloons during that second. One typing pops all of
        // them and counts a pop for each, so the expected number is taken just before the letter
        // is finished.
        var waiting = game.Spawner.Live.Count(b => b.tag == "කා");
        game.Host.Type("ා").Frame();
        LetterProgress.Book.Find("කා")!.Pops.ShouldBe(waiting);
        game.Spawner.Live.ShouldNotContain(b => b.tag == "කා");
    }

    [Fact]
    public void Left_alone_practice_pauses_after_three_escapes_counts_none_of_them_and_a_key_goes_on()
    {
        using var game = new PracticeGame();
        var idle = game.Scene.Find("practiceIdle")!.GetComponent<PracticeIdle>()!;
        // Two minutes without a key, long enough for three balloons to escape and the pause to set
        // in.
        game.Host.Run(120);
        idle.Paused.ShouldBeTrue();
        game.Host.Engine.Time.timeScale.ShouldBe(0);
        idle.notice!.activeSelf.ShouldBeTrue();
        idle.notice!.FindChild("goOn")!.GetComponent<Text>()!.text.ShouldBe("Press any key to go on");
        // A letter without a record counts as zero escapes, so the sum works whether or not the
        // book has one.
        game.Spawner.Plan.Letters.Sum(l => LetterProgress.Book.Find(l)?.Escapes ?? 0).ShouldBe(0);
        game.Scene.Find("timeText").ShouldBeNull();

        // Space is no letter, which shows that any key press ends the pause, not only typing.
        game.Host.Press(Key.Space).Frame();
        idle.Paused.ShouldBeFalse();
        game.Host.Engine.Time.timeScale.ShouldBe(1);
        idle.notice!.activeSelf.ShouldBeFalse();
        game.Spawner.Live.ShouldNotBeEmpty();
    }

    [Theory]
    // Escapes with no key between them, then a key: counted once the key shows someone is there.
    [InlineData(1, false, 1)]
    [InlineData(2, false, 2)]
    [InlineData(3, true, 0)]
    public void Escapes_with_no_key_are_held_until_a_key_and_dropped_when_practice_pauses(int escapes, bool paused, int counted)
    {
        using var game = new PracticeGame();
        var idle = game.Scene.Find("practiceIdle")!.GetComponent<PracticeIdle>()!;
        // Each escape is reported straight to the spawner, so the test need not wait for a balloon
        // to leave the sky and no key comes between them.
        for (var k = 0; k < escapes; k++) game.Spawner.Escaped(game.Balloon("ව"));
        LetterProgress.Book.Find("ව")?.Escapes.ShouldBe(0);
        idle.Paused.ShouldBe(paused);
        // The key settles what was held: after two escapes it counts 2, after three the pause has
        // already dropped them and it counts 0.
        game.Host.Press(Key.Space).Frame();
        (LetterProgress.Book.Find("ව")?.Escapes ?? 0).ShouldBe(counted);
        idle.Paused.ShouldBeFalse();
        // Written as it goes.
        if (counted > 0)
        {
            // Longer than the two seconds between writes of the book, so the count is on disk
            // while the scene still runs.
            game.Host.Run(3);
            File.ReadAllText(game.BookPath).ShouldContain("\"escapes\": " + counted);
        }
    }

    [Fact]
    public void When_every_letter_reaches_ninety_percent_the_next_joins_with_its_key_and_a_notice()
    {
        // එ has 18 pops in 20 tries, exactly the 90% that makes a letter known. With ද and ව also
        // known, the plan opens with the next three of the course.
        using var game = new PracticeGame(("ද", new string('P', 20)), ("ව", new string('P', 20)), ("එ", "EE" + new string('P', 18)));
        game.Spawner.Plan.Letters.ShouldBe(["ර", "ට", "ය"]);
        // ර, ට, ය have 19 of 20 after this: all known, and the next try lets a letter join.
        foreach (var letter in new[] { "ර", "ට", "ය" })
        {
            var record = LetterProgress.Book.Edit(letter);
            record.AddEscape();
            for (var k = 0; k < 19; k++) record.AddPop(500);
        }
        game.Balloon("ය");
        // Records edited directly do not make a letter join; a try in the scene does. This pop
        // also pushes ය's one escape out of its latest twenty.
        game.Host.Type("ය").Frame();

        game.Spawner.Plan.Letters.ShouldBe(["ර", "ට", "ය", "උ"]);
        game.Keys.ShouldBe(["ර", "ට", "ය", "උ"]);
        game.Scene.Find("newLetter")!.GetComponent<Text>()!.text.ShouldBe("New letter: උ");
    }

    [Fact]
    public void The_header_says_what_the_next_letter_waits_for()
    {
        using var game = new PracticeGame(("ද", new string('P', 20)), ("ව", new string('P', 20)), ("එ", new string('P', 20)));
        // Looks the label up at each call, so the second check reads the text as it is after the
        // new pops.
        string Goal() => game.Scene.Find("lettersCard")!.FindChild("goal")!.GetComponent<Text>()!.text;
        game.Spawner.Plan.Letters.ShouldBe(["ර", "ට", "ය"]);
        Goal().ShouldBe("උ joins when ර reaches 8/10");
        foreach (var letter in new[] { "ර", "ට" })
            for (var k = 0; k < 8; k++) LetterProgress.Book.Edit(letter).AddPop(900);
        // The header takes in the changed records on a frame, without any balloon being popped. ර
        // and ට now have their 8, so ය is the first letter still short.
        game.Host.Frame();
        Goal().ShouldBe("උ joins when ය reaches 8/10");
    }

    [Fact]
    public void Escape_leads_back_to_the_start_screen()
    {
        using var game = new PracticeGame();
        // Three frames give the scene change time to finish before the current scene's name is
        // read.
        game.Host.Run(1).Press(Key.Escape).Frame(3);
        game.Host.Engine.Scenes.Current!.name.ShouldBe(SceneNames.StartScreen);
    }
}
