/*
 * Carries the pictures and result sounds that the start screen and the sound controller use.
 * Scenes fall back to an empty instance when the assets hold none, so each value has a usable
 * default: null for a picture or the first-win clip, an empty list for the others.
 */
using Akuru.Engine;
using Akuru.Game.Art;
using Akuru.Game.Audio;

namespace Akuru.Game.Scenes;

/// <summary>The start screen's buttons and the level-end sounds; any picture left out draws as a plain shape.</summary>
public sealed record ShellLook
{
    public Sprite? MusicOn { get; init; }
    public Sprite? MusicOff { get; init; }
    public Sprite? SoundOn { get; init; }
    public Sprite? SoundOff { get; init; }
    public Sprite? HintOn { get; init; }
    public Sprite? HintOff { get; init; }
    public Sprite? SoundTab { get; init; }
    public Sprite? Info { get; init; }
    public Sprite? Trophy { get; init; }
    public Sprite? Invite { get; init; }
    public Sprite? Keyboard { get; init; }
    public Sprite? Chart { get; init; }
    public Sprite? Close { get; init; }
    /// <summary>
    /// Empty rather than null, because ShellKit counts the clips and wraps round them: three clips
    /// fill seven slots as 0, 1, 2, 0, 1, 2, 0.
    /// </summary>
    public IReadOnlyList<AudioClip> Wins { get; init; } = Array.Empty<AudioClip>();
    public IReadOnlyList<AudioClip> Losses { get; init; } = Array.Empty<AudioClip>();
    public IReadOnlyList<AudioClip> GoodScores { get; init; } = Array.Empty<AudioClip>();
    /// <summary>
    /// When null, the controller takes the first of Wins instead.
    /// </summary>
    public AudioClip? FirstWin { get; init; }

    /// <summary>
    /// Copies by name, so a property added above stays at its default until it is set here too.
    /// </summary>
    public static ShellLook Of(ShellArt art, ResultSounds sounds) => new()
    {
        MusicOn = art.MusicOn,
        MusicOff = art.MusicOff,
        SoundOn = art.SoundOn,
        SoundOff = art.SoundOff,
        HintOn = art.HintOn,
        HintOff = art.HintOff,
        SoundTab = art.SoundTab,
        Info = art.Info,
        Trophy = art.Trophy,
        Invite = art.Invite,
        Keyboard = art.Keyboard,
        Chart = art.Chart,
        Close = art.Close,
        Wins = sounds.Wins,
        Losses = sounds.Losses,
        GoodScores = sounds.GoodScores,
        FirstWin = sounds.FirstWin,
    };
}
