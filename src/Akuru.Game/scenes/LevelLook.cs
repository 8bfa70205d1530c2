using Akuru.Engine;

namespace Akuru.Game.Scenes;

/// <summary>The pictures and sounds of a level's panels, clock, stars and tutorial character.</summary>
public sealed record LevelLook
{
    /// <summary>A rounded card of the given size in canvas pixels, as a whole texture.</summary>
    public required Func<int, int, Texture> Card { get; init; }
    /// <summary>The soft shadow around a card's body on each side, in canvas pixels.</summary>
    public float CardMargin { get; init; }
    public Texture? Ribbon { get; init; }
    public required Texture StarEmpty { get; init; }
    public required Texture StarFilled { get; init; }
    public Sprite? Twinkle { get; init; }
    public Sprite? BarTrack { get; init; }
    public Sprite? BarFill { get; init; }
    public Sprite? Bell { get; init; }
    public Sprite? Clock { get; init; }
    public Sprite? ResumeButton { get; init; }
    public Sprite? RestartButton { get; init; }
    public Sprite? MenuButton { get; init; }
    public Sprite? NextButton { get; init; }
    public Sprite? LevelsButton { get; init; }
    public Sprite? WideButton { get; init; }
    public Sprite? BonusButton { get; init; }
    public Sprite? BonusButtonUsed { get; init; }
    public Sprite? ShareButton { get; init; }
    public Sprite? BoardButton { get; init; }
    public IReadOnlyList<Sprite> Walk { get; init; } = Array.Empty<Sprite>();
    public IReadOnlyList<Sprite> Talk { get; init; } = Array.Empty<Sprite>();
    public Sprite? Idle { get; init; }
    public Sprite? SpeechBubble { get; init; }

    public AudioClip? BellSound { get; init; }
    public AudioClip? MilestoneSound { get; init; }
    public AudioClip? StarSound { get; init; }
    public AudioClip? CountSound { get; init; }
    public AudioClip? SpeechSound { get; init; }
    public AudioClip? MissSound { get; init; }
    public AudioClip? ClickSound { get; init; }
}
