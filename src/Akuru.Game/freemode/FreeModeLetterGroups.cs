using System.Collections;
using Akuru.Engine;
using Akuru.Game.Core;

namespace Akuru.Game.FreeMode;

/// <summary>
/// A free-mode spawner of one letter group: a rising-balloon spawner whose balloons rise a little faster every
/// period of play, without end. The first step comes as soon as play time can first be counted.
/// </summary>
public abstract class FreeModeLetterGroup : baseClass
{
    public const float MinGravityStep = 0.00005f;
    public const float MaxGravityStep = 0.0001f;

    /// <summary>Seconds of play between two speed-ups.</summary>
    public abstract float SpeedUpPeriod { get; }

    protected abstract string[] GroupTags();

    public override void Start()
    {
        base.Start();
        tags = GroupTags();
        letters = LetterSets.GlyphsOf(tags);
        StartCoroutine(gravityandcreatetime());
    }

    public IEnumerator gravityandcreatetime()
    {
        yield return new WaitForSeconds(0f);
        while (true)
        {
            mingravity -= MinGravityStep;
            maxgravity -= MaxGravityStep;
            yield return new WaitForSeconds(SpeedUpPeriod);
        }
    }
}

public sealed class freemodeBalloon01 : FreeModeLetterGroup
{
    public override float SpeedUpPeriod => 5f;
    protected override string[] GroupTags() => LetterSets.Set1Tags();
}

public sealed class freemodeballoon02 : FreeModeLetterGroup
{
    public override float SpeedUpPeriod => 3f;
    protected override string[] GroupTags() => LetterSets.Set2Tags();
}

public sealed class freemodeballoon03 : FreeModeLetterGroup
{
    public override float SpeedUpPeriod => 1f;
    protected override string[] GroupTags() => LetterSets.Set3Tags();
}
