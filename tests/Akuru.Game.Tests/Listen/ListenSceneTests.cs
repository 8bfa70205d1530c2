/*
 * Checks the listening game, in which a letter is spoken and the player picks its balloon out of
 * three by click or by typing. ListenGameStage writes short voice files to a temporary folder,
 * boots the game into the listening scene and returns once the first balloons have come to rest.
 * The tests then act through the stage and read the game, the sounds played and LetterProgress.
 * Voices and progress are held in statics, so each stage has to be disposed before the next test.
 * The last test needs no scene and works on ListenDraw alone.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Input;
using Akuru.Game.Listen;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Game.Shell;
using Akuru.Game.Tests.Progress;
using NAudio.Wave;

namespace Akuru.Game.Tests.Listen;

/// <summary>The listening scene booted through the real scene table, with a recorded voice for every letter.</summary>
internal sealed class ListenGameStage : IDisposable
{
    /// <summary>
    /// A fresh folder for each stage holds the voice files and the preferences; Dispose deletes it
    /// with all its contents.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("akuru-listen-").FullName;

    /// <summary>
    /// Order matters: the voice files are written before VoiceBook.Load reads them, and the
    /// services are configured before the scene starts and says its first letter. With voices false
    /// the folder exists but is empty.
    /// </summary>
    public ListenGameStage(bool voices = true)
    {
        var voiceFolder = Path.Combine(folder, "voice");
        Directory.CreateDirectory(voiceFolder);
        if (voices)
            foreach (var glyph in Akuru.Game.Practice.PracticeCourse.Letters.Take(30))
            {
                using var writer = new WaveFileWriter(Path.Combine(voiceFolder, VoiceBook.LetterLine(glyph) + ".wav"), new WaveFormat(22050, 16, 1));
                // Silence is enough, because the tests only count which sounds were played: 4410
                // bytes are 2205 samples of 16 bits, or 0.1 s at 22050 Hz.
                writer.Write(new byte[4410], 0, 4410);
            }
        ShellServices.Configure(voices: VoiceBook.Load(voiceFolder, new Log()), speakLetters: true);
        var log = new Log();
        var prefs = new PreferenceStore(Path.Combine(folder, "prefs.json"), log);
        Audio = new SilentAudioDevice();
        var engine = GameBoot.Create(new EngineServices { Seed = 7, AudioDevice = Audio, Preferences = prefs, Log = log }, PlainAssets.Assets(), BestScoreStoreTests.TestCipher);
        destroyer.reset(engine.Time);
        Host = new HeadlessHost(engine);
        GameBoot.Start(engine, SceneNames.Listen);
        Host.Frame();
        // Waits for a round whose balloons have stopped, so that a click lands where the balloon
        // was read. The test for a round is needed because All is also true for an empty list.
        Host.RunUntil(() => Game.Round != null && Game.Live.All(b => b.GetComponent<Rigidbody2D>()!.velocity == Vector2.Zero), 15);
    }

    public HeadlessHost Host { get; }
    public SilentAudioDevice Audio { get; }
    /// <summary>
    /// Looked up on each use, so it belongs to the scene running now.
    /// </summary>
    public ListenGame Game => Host.Scene.Find("listenGame")!.GetComponent<ListenGame>()!;
    /// <summary>
    /// Needs a running round. Between rounds Round is null and this throws, so tests keep the
    /// letter in a variable before they click.
    /// </summary>
    public string Heard => Game.Round!.Heard;
    public GameObject? BalloonOf(string glyph) => Game.Live.FirstOrDefault(b => b.tag == glyph);
    /// <summary>
    /// Any balloon whose tag is not the letter heard; the first of them is taken.
    /// </summary>
    public GameObject Wrong => Game.Live.First(b => b.tag != Heard);
    public int Said(string glyph) => Audio.Played.Count(p => p == "voice " + VoiceBook.LetterLine(glyph));
    public string Tally => Host.Scene.Find(ListenScene.TallyLabel)!.GetComponent<Text>()!.text;

    /// <summary>Clicks where the balloon is drawn on the canvas.</summary>
    public void Click(GameObject balloon)
    {
        var p = balloon.Position;
        // World units become canvas pixels: the origin lies at (300, 512), one unit is 102.4
        // pixels, and y is turned over because canvas y grows downwards. A balloon at (1, 2) is
        // clicked at (402.4, 307.2).
        Host.Click(new Vector2(300 + p.X * 102.4f, 512 - p.Y * 102.4f));
    }

    /// <summary>
    /// Puts the static voice services back and gives LetterProgress an empty book in memory, so
    /// later tests do not see this stage's voices or records.
    /// </summary>
    public void Dispose()
    {
        ShellServices.Reset();
        LetterProgress.Configure(LetterProgressBook.InMemory());
        Directory.Delete(folder, recursive: true);
    }
}

[Collection(PlayStateCollection.Name)]
public sealed class ListenSceneTests
{
    [Fact]
    public void A_round_says_a_letter_and_brings_three_balloons_that_rise_and_wait_one_of_them_the_letter_heard()
    {
        using var stage = new ListenGameStage();
        stage.Game.Live.Count.ShouldBe(3);
        stage.Game.Live.Select(b => b.tag).ShouldContain(stage.Heard);
        stage.Game.Live.Select(b => b.tag).Distinct().Count().ShouldBe(3);
        stage.Said(stage.Heard).ShouldBe(1);
        // ToArray fixes the heights now; a lazy query would read the positions after the ten
        // seconds and compare them with themselves.
        var heights = stage.Game.Live.Select(b => b.Position.Y).ToArray();
        stage.Host.Run(10);
        // No clock: they are still there, waiting.
        stage.Game.Live.Count.ShouldBe(3);
        stage.Game.Live.Select(b => b.Position.Y).Zip(heights, (a, b) => Math.Abs(a - b)).ShouldAllBe(d => d < 0.2f);
    }

    [Fact]
    public void Clicking_the_balloon_heard_pops_it_counts_a_heard_pop_and_brings_the_next_round()
    {
        using var stage = new ListenGameStage();
        var heard = stage.Heard;
        stage.Click(stage.BalloonOf(heard)!);
        stage.Host.Frame();

        var record = LetterProgress.Book.Find(heard)!;
        record.HeardPops.ShouldBe(1);
        record.HeardMisses.ShouldBe(0);
        // Heard tries are kept apart from typed ones.
        record.Tries.ShouldBe(0);
        stage.Tally.ShouldBe("Found 1 of 1");
        // The round is null after the right balloon is popped, until the next one begins, so the
        // new letter can only be read after this wait.
        stage.Host.RunUntil(() => stage.Game.Round != null, 5);
        stage.Game.Round!.Heard.ShouldNotBe(heard);
    }

    [Fact]
    public void A_wrong_balloon_shakes_the_name_is_said_again_and_the_round_counts_as_not_found()
    {
        using var stage = new ListenGameStage();
        var heard = stage.Heard;
        var wrong = stage.Wrong;
        stage.Click(wrong);
        stage.Host.Run(0.1);

        wrong.IsDestroyed.ShouldBeFalse();
        wrong.LocalRotation.ShouldNotBe(0f);
        // Once when the round began and once more after the wrong click.
        stage.Said(heard).ShouldBe(2);
        stage.Host.Run(1);
        wrong.LocalRotation.ShouldBe(0f);

        stage.Click(stage.BalloonOf(heard)!);
        stage.Host.Frame();
        // The first pick decides the round: finding the right balloon afterwards still counts as a
        // miss, and the miss belongs to the letter heard, not to the wrong one clicked.
        LetterProgress.Book.Find(heard)!.HeardMisses.ShouldBe(1);
        LetterProgress.Book.Find(heard)!.HeardPops.ShouldBe(0);
        (LetterProgress.Book.Find(wrong.tag)?.HeardTries ?? 0).ShouldBe(0);
        stage.Tally.ShouldBe("Found 0 of 1");
    }

    [Fact]
    public void Typing_works_as_clicking_for_the_wrong_and_the_right_balloon()
    {
        using var stage = new ListenGameStage();
        var heard = stage.Heard;
        var wrong = stage.Wrong;
        // A balloon's tag is the glyph itself here, so it can be typed as it stands.
        stage.Host.Type(wrong.tag);
        stage.Host.Run(0.1);
        wrong.LocalRotation.ShouldNotBe(0f);
        stage.Host.Scene.Find("InputField")!.GetComponent<InputField>()!.text.ShouldBe("");

        stage.Host.Type(heard);
        stage.Host.Frame();
        stage.BalloonOf(heard).ShouldBeNull();
        LetterProgress.Book.Find(heard)!.HeardMisses.ShouldBe(1);
        stage.Tally.ShouldBe("Found 0 of 1");

        // A letter on no balloon pops nothing and is no typed try of any letter.
        stage.Host.RunUntil(() => stage.Game.Round != null, 5);
        stage.Host.Type("ෆ");
        stage.Host.Run(1);
        // Tries counts typed tries from other play, so even the earlier typed answers of this test
        // leave the sum at 0.
        LetterProgress.Book.All.Sum(r => r.Tries).ShouldBe(0);
        stage.Game.Live.Count.ShouldBe(3);
    }

    [Fact]
    public void Without_recordings_the_letters_name_is_written_instead()
    {
        using var stage = new ListenGameStage(voices: false);
        var heard = stage.Heard;
        stage.Host.Scene.Find("spokenName")!.GetComponent<Text>()!.text
            .ShouldBe($"{LetterNames.Romanised(heard)}  ·  {LetterNames.TraditionalName(heard)}");
    }

    [Fact]
    public void The_draw_brings_letters_met_and_two_new_ones_and_never_the_same_letter_twice_running()
    {
        var book = new Dictionary<string, LetterRecord>();
        // Only these four letters have a record; for the others GetValueOrDefault gives null,
        // which marks them as not met yet.
        foreach (var l in new[] { "ද", "ව", "එ", "ර" })
        {
            book[l] = new LetterRecord(l);
            book[l].AddPop(500);
        }
        var draw = new ListenDraw(Akuru.Game.Practice.PracticeCourse.Letters, book.GetValueOrDefault, _ => true);
        // Four letters met and two new ones make six, and they come in the order of the course.
        draw.Pool().ShouldBe(Akuru.Game.Practice.PracticeCourse.Letters.Take(6));
        var random = new Rand(11);
        string? last = null;
        // The first pass compares with null and so passes; the 49 after it check that no letter
        // follows itself.
        for (var k = 0; k < 50; k++)
        {
            var round = draw.Next(random);
            round.Choices.Count.ShouldBe(3);
            round.Choices.ShouldContain(round.Heard);
            round.Heard.ShouldNotBe(last);
            last = round.Heard;
        }
    }
}
