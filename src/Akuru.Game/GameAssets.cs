using System.Diagnostics.CodeAnalysis;
using Akuru.Engine;
using Akuru.Game.Scenes;

namespace Akuru.Game;

/// <summary>
/// Pictures and sounds every scene shares. The desktop and the tests fill it from the procedural art and the
/// synthesizer; a scene only reads it.
/// </summary>
/// <remarks>
/// Made by <see cref="Later"/>, it holds only the first screen's pictures at once and the rest comes from work
/// still running: asking for a piece of the rest waits for it, so no scene is built before its pictures exist.
/// </remarks>
public sealed class GameAssets
{
    private readonly Task<SplashPictures>? splash;
    private readonly Task<GameAssets>? rest;
    private readonly BalloonLook? look;
    private readonly Sprite? sky;
    private readonly IReadOnlyList<Sprite> clouds = Array.Empty<Sprite>();
    private readonly LevelLook? level;
    private readonly Sprite? scoreBadge, fieldBackground, keySprite, panel, buttonSprite;
    private readonly AudioClip? popSound, music;
    private readonly Levels.BonusLook? bonus;
    private readonly SelectLook? select;
    private readonly ShellLook? shell;
    private readonly FreeMode.FreeModeLook? freeMode;

    public GameAssets() { }

    [SetsRequiredMembers]
    private GameAssets(Task<SplashPictures> splash, Task<GameAssets> rest)
    {
        // Both are read from the tasks, like every piece of the pictures.
        Look = null!;
        Level = null!;
        this.splash = splash;
        this.rest = rest;
    }

    /// <summary>The splash's pictures from <paramref name="splash"/>, everything else from <paramref name="rest"/>, each when asked for.</summary>
    public static GameAssets Later(Task<SplashPictures> splash, Task<GameAssets> rest) => new(splash, rest);

    public static GameAssets Later(BalloonLook look, Sprite? sky, IReadOnlyList<Sprite> clouds, Task<GameAssets> rest) =>
        new(Task.FromResult(new SplashPictures(look, sky, clouds)), rest);

    /// <summary>Done when every picture and sound is there.</summary>
    public Task Complete => rest ?? Task.CompletedTask;

    private GameAssets Rest => rest!.GetAwaiter().GetResult();
    private SplashPictures Splash => splash!.GetAwaiter().GetResult();

    public required BalloonLook Look { get => splash != null ? Splash.Look : look!; init => look = value; }
    public Sprite? Sky { get => splash != null ? Splash.Sky : sky; init => sky = value; }
    public IReadOnlyList<Sprite> Clouds { get => splash != null ? Splash.Clouds : clouds; init => clouds = value; }
    public Sprite? ScoreBadge { get => rest != null ? Rest.ScoreBadge : scoreBadge; init => scoreBadge = value; }
    public Sprite? FieldBackground { get => rest != null ? Rest.FieldBackground : fieldBackground; init => fieldBackground = value; }
    public Sprite? KeySprite { get => rest != null ? Rest.KeySprite : keySprite; init => keySprite = value; }
    public Sprite? Panel { get => rest != null ? Rest.Panel : panel; init => panel = value; }
    public Sprite? ButtonSprite { get => rest != null ? Rest.ButtonSprite : buttonSprite; init => buttonSprite = value; }
    public AudioClip? PopSound { get => rest != null ? Rest.PopSound : popSound; init => popSound = value; }
    public AudioClip? Music { get => rest != null ? Rest.Music : music; init => music = value; }
    public required LevelLook Level { get => rest != null ? Rest.Level : level!; init => level = value; }
    /// <summary>The bonus balloons' look; levels without bonus balloons do not need it.</summary>
    public Levels.BonusLook? Bonus { get => rest != null ? Rest.Bonus : bonus; init => bonus = value; }
    public SelectLook? Select { get => rest != null ? Rest.Select : select; init => select = value; }
    /// <summary>The start screen's buttons and the level-end sounds.</summary>
    public ShellLook? Shell { get => rest != null ? Rest.Shell : shell; init => shell = value; }
    /// <summary>Free mode's pictures; only the free-mode scene needs them.</summary>
    public FreeMode.FreeModeLook? FreeMode { get => rest != null ? Rest.FreeMode : freeMode; init => freeMode = value; }
}

/// <summary>What the splash shows: balloons over the sky and its clouds.</summary>
public sealed record SplashPictures(BalloonLook Look, Sprite? Sky, IReadOnlyList<Sprite> Clouds);
