/*
 * Each spawner runs the common start-up first, then puts its own tags and the glyphs read from
 * them in place. The spawn coroutine starts inside base.Start(), but its first step is a wait, so
 * no letter is drawn before the set is installed. A new spawner must keep tags and letters from
 * the same set.
 */
namespace Akuru.Game.Core;

// The six spawners differ only in the letter set they install after the common start-up.

public sealed class randomLevelObject1 : baseClass
{
    public override void Start()
    {
        base.Start();
        tags = LetterSets.Set1Tags();
        // Built from the tags just assigned, so this line has to come second.
        letters = LetterSets.GlyphsOf(tags);
    }
}

public sealed class RandomLevelObject2 : baseClass
{
    public override void Start()
    {
        base.Start();
        tags = LetterSets.Set2Tags();
        letters = LetterSets.GlyphsOf(tags);
    }
}

public sealed class RandomLevelObject3 : baseClass
{
    public override void Start()
    {
        base.Start();
        tags = LetterSets.Set3Tags();
        letters = LetterSets.GlyphsOf(tags);
    }
}

public sealed class Level3Balloon : baseClass
{
    public override void Start()
    {
        base.Start();
        tags = LetterSets.Set3bTags();
        letters = LetterSets.GlyphsOf(tags);
    }
}

public sealed class Level_04_ObjectControll : baseClass
{
    public override void Start()
    {
        base.Start();
        tags = LetterSets.Set1Tags();
        letters = LetterSets.GlyphsOf(tags);
    }
}

public sealed class Level05_objectControll : baseClass
{
    public override void Start()
    {
        base.Start();
        tags = LetterSets.Set2bTags();
        letters = LetterSets.GlyphsOf(tags);
    }
}
