using Akuru.Engine;
using Akuru.Game.Art;
using Akuru.Game.Audio;
using Akuru.Game.Scenes;

namespace Akuru.Game;

/// <summary>Paints the art and synthesizes the sounds once at start, for the desktop, the tests and the benchmarks alike.</summary>
public static class ProceduralAssets
{
    /// <summary>Everything, painted before it returns.</summary>
    public static GameAssets Make(ITextRasterizer text)
    {
        var art = new ArtBook(text);
        art.CompleteWorldPage(Practice.PracticeCourse.Letters);
        return Rest(text, art, Look(art));
    }

    /// <summary>
    /// Returns at once: the splash's pictures (sky, clouds, balloons) are painted first, beside whatever the caller
    /// does meanwhile (opening the window), and the rest in the background while the splash shows. A scene that
    /// needs a piece waits for it.
    /// </summary>
    public static GameAssets MakeSplashFirst(ITextRasterizer text)
    {
        var art = Task.Run(() => new ArtBook(text));
        var splash = Task.Run(async () =>
        {
            var book = await art;
            return new SplashPictures(Look(book), book.Sky, book.Clouds);
        });
        var rest = Task.Run(async () =>
        {
            var book = await art;
            // The splash has its letters already; the rest join the page behind it, which is then complete.
            book.CompleteWorldPage(Practice.PracticeCourse.Letters);
            var all = Rest(text, book, (await splash).Look, oneByOne: true);
            // The painters' scratch bitmaps are garbage now; give their memory back once, while the splash shows.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            return all;
        });
        return GameAssets.Later(splash, rest);
    }

    private static BalloonLook Look(ArtBook art) =>
        new(art.BalloonGreen, art.BalloonOrange, art.BalloonRed, art.BalloonYellow, art.Letter,
            art.Glint, art.PopFrames, art.Spark, art.Shred)
        { String = art.BalloonString };

    private static GameAssets Rest(ITextRasterizer text, ArtBook art, BalloonLook look, bool oneByOne = false)
    {
        // The painters and the synthesizer share nothing, so they can work side by side; behind the splash there
        // is time to spare, and one at a time their scratch memory never piles up.
        Task<T> Run<T>(Func<T> make) => oneByOne ? Task.FromResult(make()) : Task.Run(make);
        var levelArt = Run(() => new LevelArt(text));
        var bonusArt = Run(() => new BonusArt());
        var selectArt = Run(() => new SelectArt());
        var freeModeArt = Run(() => new FreeModeArt(text));
        var soundBook = Run(() =>
        {
            var book = new SoundBook();
            _ = book.Music;
            return book;
        });
        var shellArt = Run(() => new ShellArt());
        var level = levelArt.Result;
        var sounds = soundBook.Result;
        return new GameAssets
        {
            Look = look,
            Bonus = Levels.BonusLook.Of(look, bonusArt.Result),
            Sky = art.Sky,
            Clouds = art.Clouds,
            ScoreBadge = art.ScoreBadge,
            FieldBackground = art.Field,
            KeySprite = art.Key,
            Panel = art.Panel,
            ButtonSprite = art.Button,
            PopSound = sounds.Pop,
            Music = sounds.Music,
            Select = selectArt.Result.Look,
            FreeMode = FreeMode.FreeModeLook.Of(freeModeArt.Result),
            Shell = ShellLook.Of(shellArt.Result, sounds.Results),
            Level = new LevelLook
            {
                Card = level.Card,
                CardMargin = LevelArt.CardMargin,
                Ribbon = level.TitleRibbon,
                StarEmpty = Texture.FromSprite(level.StarEmpty),
                StarFilled = Texture.FromSprite(level.StarFilled),
                Twinkle = level.Twinkle,
                BarTrack = level.TimeBarTrack,
                BarFill = level.TimeBarFill,
                Bell = level.Bell,
                Clock = level.ClockIcon,
                ResumeButton = level.ResumeButton,
                RestartButton = level.RestartButton,
                MenuButton = level.MenuButton,
                NextButton = level.NextButton,
                LevelsButton = level.LevelsButton,
                WideButton = level.WideButton,
                BonusButton = level.BonusButton,
                BonusButtonUsed = level.BonusButtonUsed,
                ShareButton = level.ShareButton,
                BoardButton = level.BoardButton,
                Walk = level.CharacterWalk,
                Talk = level.CharacterTalk,
                Idle = level.CharacterIdle,
                SpeechBubble = level.SpeechBubble,
                BellSound = sounds.Bell,
                MilestoneSound = sounds.Milestone,
                StarSound = sounds.Star,
                CountSound = sounds.Click,
                SpeechSound = sounds.Speech,
                MissSound = sounds.Miss,
                ClickSound = sounds.Click,
            },
        };
    }
}
