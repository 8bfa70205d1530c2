using Akuru.Engine;
using Akuru.Game.Art;
using Akuru.Game.Audio;
using Akuru.Game.Scenes;

namespace Akuru.Game;

/// <summary>Paints the art and synthesizes the sounds once at start, for the desktop, the tests and the benchmarks alike.</summary>
public static class ProceduralAssets
{
    public static GameAssets Make(ITextRasterizer text)
    {
        var art = new ArtBook(text);
        var sounds = new SoundBook();
        return new GameAssets
        {
            Look = new BalloonLook(art.BalloonGreen, art.BalloonOrange, art.BalloonRed, art.BalloonYellow, art.Letter,
                art.Glint, art.PopFrames, art.Spark, art.Shred) { String = art.BalloonString },
            Sky = art.Sky,
            Clouds = art.Clouds,
            ScoreBadge = art.ScoreBadge,
            FieldBackground = art.Field,
            KeySprite = art.Key,
            Panel = art.Panel,
            ButtonSprite = art.Button,
            PopSound = sounds.Pop,
        };
    }
}
