using Akuru.Engine;
using Akuru.Game.Art;

namespace Akuru.Game.FreeMode;

/// <summary>
/// The pictures free mode adds to the shared ones: a balloon with its letter painted in for each letter, the
/// bonus cloud and its video badge, the miss flash, and the pieces of the cloud's panels.
/// </summary>
public sealed record FreeModeLook(
    Func<string, Sprite> Balloon,
    Sprite Cloud,
    Sprite CloudBadge,
    Sprite? Flash = null,
    Sprite? Video = null,
    Sprite? SpaceKey = null,
    Sprite? CloseButton = null,
    Sprite? Bunch = null)
{
    /// <summary>The painted pictures; the lettered balloons are painted when a scene first asks for them.</summary>
    public static FreeModeLook Of(FreeModeArt art)
    {
        var full = Core.LetterSets.GlyphsOf(Core.LetterSets.FullTags());
        // Colours go round the set, so neighbouring letters of a group differ.
        return new FreeModeLook(g => art.Balloon(g, Math.Max(0, Array.IndexOf(full, g))), art.Cloud, art.CloudBadge,
            art.Flash, art.Video, art.SpaceKey, art.CloseButton, art.Bunch);
    }
}
