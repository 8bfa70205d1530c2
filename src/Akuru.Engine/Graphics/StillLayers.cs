namespace Akuru.Engine;

/// <summary>
/// Decides how many of a frame's first quads a renderer keeps painted together in one picture (a backdrop),
/// from how many stayed unchanged frame after frame. The backdrop is painted again only when a quad it holds
/// changed, or when more quads have stayed still for a while; two frames must agree before it is painted, so a
/// layer that changes every frame does not cost an extra painting every frame.
/// </summary>
public sealed class StillLayers
{
    // One opaque layer is already a single unblended quad; a backdrop pays from two layers up.
    public const int MinQuads = 2;
    public const int FramesBeforeGrowing = 60;

    private int headBefore;
    private int longerFor;
    private int longer;

    /// <summary>Quads the backdrop holds now; 0 when there is none.</summary>
    public int Held { get; private set; }

    /// <summary>
    /// For a drawn frame whose first <paramref name="unchangedHead"/> quads equal the frame drawn before it:
    /// true when the backdrop must be painted (again) from the first <see cref="Held"/> quads of this frame.
    /// </summary>
    public bool Next(int unchangedHead)
    {
        var steady = Math.Min(unchangedHead, headBefore);
        headBefore = unchangedHead;
        if (unchangedHead < Held) Held = 0;
        if (Held > 0)
        {
            if (unchangedHead <= Held)
            {
                longerFor = 0;
                return false;
            }
            longer = longerFor++ == 0 ? unchangedHead : Math.Min(longer, unchangedHead);
            if (longerFor < FramesBeforeGrowing) return false;
            steady = longer;
        }
        longerFor = 0;
        if (steady < MinQuads) return false;
        Held = steady;
        return true;
    }

    /// <summary>The backdrop's picture was lost (a new target size): nothing is held.</summary>
    public void Forget() => Held = 0;
}
