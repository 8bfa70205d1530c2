using Akuru.Engine;
using Akuru.Game.Scenes;

namespace Akuru.Game;

/// <summary>
/// Pictures and sounds every scene shares. The desktop and the tests fill it from the procedural art and the
/// synthesizer; a scene only reads it.
/// </summary>
public sealed class GameAssets
{
    public required BalloonLook Look { get; init; }
    public Sprite? Sky { get; init; }
    public IReadOnlyList<Sprite> Clouds { get; init; } = Array.Empty<Sprite>();
    public Sprite? ScoreBadge { get; init; }
    public Sprite? FieldBackground { get; init; }
    public Sprite? KeySprite { get; init; }
    public Sprite? Panel { get; init; }
    public Sprite? ButtonSprite { get; init; }
    public AudioClip? PopSound { get; init; }
    public AudioClip? Music { get; init; }
    public required LevelLook Level { get; init; }
    /// <summary>The bonus balloons' look; levels without bonus balloons do not need it.</summary>
    public Levels.BonusLook? Bonus { get; init; }
    public SelectLook? Select { get; init; }
    /// <summary>The start screen's buttons and the level-end sounds.</summary>
    public ShellLook? Shell { get; init; }
    /// <summary>Free mode's pictures; only the free-mode scene needs them.</summary>
    public FreeMode.FreeModeLook? FreeMode { get; init; }
}
