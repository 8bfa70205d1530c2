using System.Collections;
using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>
/// Makes rising letter balloons for ever, at random intervals, each a copy of the template with a random
/// letter, colour, position and rise. Every balloon is tagged with its letter and kept in <see cref="gamelist"/>
/// until it pops or is caught at the top. Subclasses only install their letter set.
/// </summary>
public abstract class baseClass : LetterSpawner
{
    /// <summary>The live balloons of every spawner of this family.</summary>
    public static List<GameObject> gamelist = new();
    /// <summary>The popping animation; the last spawner to start sets it.</summary>
    public static AnimatorController? spriteAnimation;

    protected override List<GameObject> LiveBalloons => gamelist;

    protected override AnimatorController? PopAnimation
    {
        get => spriteAnimation;
        set => spriteAnimation = value;
    }

    public override void Start()
    {
        Prepare();
        StartCoroutine(Spawn());
    }

    public IEnumerator Spawn()
    {
        yield return new WaitForSeconds(createtime);
        while (true)
        {
            DrawLetterAndColour();
            cloneCreate();
            yield return new WaitForSeconds(Game.Random.Range(minseconds, maxseconds));
        }
    }
}
