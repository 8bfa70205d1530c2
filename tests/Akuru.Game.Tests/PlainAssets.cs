/*
 * Builds a full GameAssets from blank textures and silent clips, so that scenes can run in tests
 * without drawing or loading anything. Assets puts the set together from Look, Level and Shell,
 * and passes one balloon look on to the bonus and free mode looks. Names are the only thing that
 * tells most of these assets apart. The collection at the end keeps tests that share static play
 * state from running side by side.
 */
using Akuru.Engine;
using Akuru.Game;
using Akuru.Game.Scenes;

namespace Akuru.Game.Tests;

/// <summary>Assets made of tiny plain textures: enough for logic tests, no fonts or art needed.</summary>
internal static class PlainAssets
{
    private static Sprite Plain(string name, int w = 8, int h = 10) => Sprite.Whole(new Texture(w, h, null, name), 8f, name);

    public static BalloonLook Look()
    {
        // Letter sprites are made on first request and kept, so asking twice for a glyph gives the
        // same Sprite object. Each call of Look starts an empty store of its own.
        var letters = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        return new BalloonLook(Plain("green"), Plain("orange"), Plain("red"), Plain("yellow"),
            g => letters.TryGetValue(g, out var s) ? s : letters[g] = Plain("letter " + g),
            Plain("glint", 2, 2), new[] { Plain("pop1"), Plain("pop2") }, Plain("spark", 2, 2), null);
    }

    /// <summary>
    /// The size is fixed at 4 by 4, so a card asked for at 300 by 200 differs only in its name,
    /// "card 300x200".
    /// </summary>
    private static Texture Tex(string name) => new(4, 4, null, name);

    public static LevelLook Level() => new()
    {
        Card = (w, h) => Tex($"card {w}x{h}"),
        StarEmpty = Tex("star empty"),
        StarFilled = Tex("star filled"),
        Walk = new[] { Plain("walk1"), Plain("walk2") },
        Talk = new[] { Plain("talk1") },
        Idle = Plain("idle"),
        BellSound = new AudioClip("Bell", new short[64]),
        MilestoneSound = new AudioClip("Milestone", new short[64]),
        StarSound = new AudioClip("Star", new short[64]),
        CountSound = new AudioClip("Count", new short[64]),
        SpeechSound = new AudioClip("Speech", new short[64]),
        MissSound = new AudioClip("Miss", new short[64]),
        ClickSound = new AudioClip("Click", new short[64]),
    };

    /// <summary>
    /// Numbering starts at 1: Clips("Win", 7) gives "Win 1" to "Win 7", each with 64 zero samples.
    /// </summary>
    private static AudioClip[] Clips(string name, int count) =>
        Enumerable.Range(1, count).Select(k => new AudioClip($"{name} {k}", new short[64])).ToArray();

    /// <summary>The start screen's look: plain pictures and silent clips named as the synthesizer names them.</summary>
    public static ShellLook Shell() => new()
    {
        MusicOn = Plain("music on"), MusicOff = Plain("music off"), SoundOn = Plain("sound on"), SoundOff = Plain("sound off"),
        HintOn = Plain("key hint on"), HintOff = Plain("key hint off"),
        SoundTab = Plain("sound tab"), Info = Plain("info"), Trophy = Plain("trophy"), Invite = Plain("invite"),
        Keyboard = Plain("keyboard"), Close = Plain("close"),
        Wins = Clips("Win", 7), Losses = Clips("Lose", 7), GoodScores = Clips("Good score", 5),
        FirstWin = new AudioClip("First win", new short[64]),
    };

    public static GameAssets Assets()
    {
        // One look is shared by the balloons, the bonus scene and free mode, so all three draw on
        // the same letter store.
        var look = Look();
        return new GameAssets
        {
            Look = look,
            PopSound = new AudioClip("pop", new short[64]),
            Music = new AudioClip("Music", new short[64]),
            Level = Level(),
            Bonus = Levels.BonusScene.Look(look),
            FreeMode = FreeMode.FreeModeGame.Look(look),
            Shell = Shell(),
        };
    }
}

/// <summary>Tests that touch the game's class-level play state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlayStateCollection
{
    /// <summary>
    /// Test classes join by this exact string. It is a const because attribute arguments must be
    /// compile-time constants.
    /// </summary>
    public const string Name = "play state";
}
