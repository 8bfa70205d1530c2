/*
 * Fills a letter spawner's fields from the scene's parts, joins it to the input field's typing
 * chain if there is one, and returns it in its own type so the caller can go on setting it up.
 */
using Akuru.Engine;
using Akuru.Game.Core;

namespace Akuru.Game.Scenes;

/// <summary>Hands a spawner what the scene supplies: template, pictures, field, sound holder and tunables.</summary>
internal static class SpawnerWiring
{
    public static T Wire<T>(T spawner, GameObject template, BalloonLook look, InputField field, GameObject popSoundHolder, string[] glyphs)
        where T : LetterSpawner
    {
        spawner.originalObject = template;
        spawner.input = field;
        spawner.can = popSoundHolder;
        spawner.colorGreen = look.Green;
        spawner.colorOrange = look.Orange;
        spawner.colorRed = look.Red;
        spawner.colorYellow = look.Yellow;
        spawner.anim = look.Floating();
        spawner.anim2 = look.Popping();
        // Made into an array so each letter picture is looked up once.
        var pictures = glyphs.Select(look.Letter).ToArray();
        // Gives null past the last glyph: with six glyphs B_07 to B_10 stay empty, and glyphs
        // after the tenth are not used.
        Sprite? At(int k) => k < pictures.Length ? pictures[k] : null;
        (spawner.B_01, spawner.B_02, spawner.B_03, spawner.B_04, spawner.B_05) = (At(0), At(1), At(2), At(3), At(4));
        (spawner.B_06, spawner.B_07, spawner.B_08, spawner.B_09, spawner.B_10) = (At(5), At(6), At(7), At(8), At(9));
        Input.TypingChain.Of(field)?.Add(spawner);
        return spawner;
    }
}
