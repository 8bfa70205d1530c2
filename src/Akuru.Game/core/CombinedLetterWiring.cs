using Akuru.Engine;
using Akuru.Game.Scenes;

namespace Akuru.Game.Core;

/// <summary>
/// How a level scene holds a combined-letter spawner: the ordinary balloon template (letter on the third
/// renderer), all 25 letter pictures in set order, and a letter range that fits the set.
/// </summary>
public static class CombinedLetterWiring
{
    /// <summary>The glyphs a spawner installs when it starts, for its pictures and the scene's keyboard.</summary>
    public static string[] GlyphsOf(NewLevelsBaseClass spawner) => spawner switch
    {
        MhapranaLetters => LetterSets.MhapranaLetters(),
        SanLetters => LetterSets.SanLetters(),
        PiliAkuru_Easy => LetterSets.PiliAkuru_Easy(),
        PiliAkuruHard => LetterSets.PiliAkuruHard(),
        _ => spawner.letters,
    };

    /// <summary>Wires the spawner to the template, field and pop sound, with pictures and range for its set.</summary>
    public static T Wire<T>(T spawner, GameObject template, BalloonLook look, InputField field, GameObject popSound) where T : NewLevelsBaseClass
    {
        var glyphs = GlyphsOf(spawner);
        SpawnerWiring.Wire(spawner, template, look, field, popSound, glyphs);
        Pictures(spawner, look, glyphs);
        spawner.minletterrandom = 0;
        spawner.maxletterrandom = glyphs.Length - 1;
        return spawner;
    }

    /// <summary>Fills the pictures past the tenth (the common wiring fills the first ten).</summary>
    public static void Pictures(NewLevelsBaseClass spawner, BalloonLook look, string[] glyphs)
    {
        Sprite? At(int k) => k < glyphs.Length ? look.Letter(glyphs[k]) : null;
        (spawner.B_11, spawner.B_12, spawner.B_13, spawner.B_14, spawner.B_15) = (At(10), At(11), At(12), At(13), At(14));
        (spawner.B_16, spawner.B_17, spawner.B_18, spawner.B_19, spawner.B_20) = (At(15), At(16), At(17), At(18), At(19));
        (spawner.B_21, spawner.B_22, spawner.B_23, spawner.B_24, spawner.B_25) = (At(20), At(21), At(22), At(23), At(24));
    }
}
