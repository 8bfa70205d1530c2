namespace Akuru.Game.Core;

// The four combined-letter spawners differ only in the glyph set they install after the common start-up.

/// <summary>Aspirated consonants (7 glyphs).</summary>
public sealed class MhapranaLetters : NewLevelsBaseClass
{
    public override void Start()
    {
        base.Start();
        letters = LetterSets.MhapranaLetters();
    }
}

/// <summary>Nasal consonants (7 glyphs).</summary>
public sealed class SanLetters : NewLevelsBaseClass
{
    public override void Start()
    {
        base.Start();
        letters = LetterSets.SanLetters();
    }
}

/// <summary>Consonants with vowel signs (24 entries; නේ twice, so it comes up twice as often).</summary>
public sealed class PiliAkuru_Easy : NewLevelsBaseClass
{
    public override void Start()
    {
        base.Start();
        letters = LetterSets.PiliAkuru_Easy();
    }
}

/// <summary>Harder consonants with vowel signs (21 entries, one of them the bare ණ).</summary>
public sealed class PiliAkuruHard : NewLevelsBaseClass
{
    public override void Start()
    {
        base.Start();
        letters = LetterSets.PiliAkuruHard();
    }
}
