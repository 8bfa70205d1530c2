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
        var letters = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        return new BalloonLook(Plain("green"), Plain("orange"), Plain("red"), Plain("yellow"),
            g => letters.TryGetValue(g, out var s) ? s : letters[g] = Plain("letter " + g),
            Plain("glint", 2, 2), new[] { Plain("pop1"), Plain("pop2") }, Plain("spark", 2, 2), null);
    }

    public static GameAssets Assets() => new()
    {
        Look = Look(),
        PopSound = new AudioClip("pop", new short[64]),
    };
}

/// <summary>Tests that touch the game's class-level play state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlayStateCollection
{
    public const string Name = "play state";
}
