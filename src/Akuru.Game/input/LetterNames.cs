using System.Text;

namespace Akuru.Game.Input;

/// <summary>
/// How the game writes and names Sinhala letters in Latin: ISO 15919 romanisation (අ a, ආ ā, ක ka, ඛ kha, කා kā,
/// ක් k) for every letter, and the traditional names children learn them by (අ "ayanna", ක "kayanna", ා "ælapilla").
/// </summary>
public static class LetterNames
{
    // Independent vowels and the marks that follow a syllable.
    private static readonly Dictionary<char, string> vowels = new()
    {
        ['අ'] = "a", ['ආ'] = "ā", ['ඇ'] = "æ", ['ඈ'] = "ǣ", ['ඉ'] = "i", ['ඊ'] = "ī", ['උ'] = "u", ['ඌ'] = "ū",
        ['ඍ'] = "r̥", ['ඎ'] = "r̥̄", ['ඏ'] = "l̥", ['ඐ'] = "l̥̄", ['එ'] = "e", ['ඒ'] = "ē", ['ඓ'] = "ai", ['ඔ'] = "o",
        ['ඕ'] = "ō", ['ඖ'] = "au", ['ං'] = "ṁ", ['ඃ'] = "ḥ",
    };

    // Consonants without their inherent a.
    private static readonly Dictionary<char, string> consonants = new()
    {
        ['ක'] = "k", ['ඛ'] = "kh", ['ග'] = "g", ['ඝ'] = "gh", ['ඞ'] = "ṅ", ['ඟ'] = "n̆g",
        ['ච'] = "c", ['ඡ'] = "ch", ['ජ'] = "j", ['ඣ'] = "jh", ['ඤ'] = "ñ", ['ඥ'] = "jñ", ['ඦ'] = "n̆j",
        ['ට'] = "ṭ", ['ඨ'] = "ṭh", ['ඩ'] = "ḍ", ['ඪ'] = "ḍh", ['ණ'] = "ṇ", ['ඬ'] = "n̆ḍ",
        ['ත'] = "t", ['ථ'] = "th", ['ද'] = "d", ['ධ'] = "dh", ['න'] = "n", ['ඳ'] = "n̆d",
        ['ප'] = "p", ['ඵ'] = "ph", ['බ'] = "b", ['භ'] = "bh", ['ම'] = "m", ['ඹ'] = "m̆b",
        ['ය'] = "y", ['ර'] = "r", ['ල'] = "l", ['ව'] = "v", ['ශ'] = "ś", ['ෂ'] = "ṣ", ['ස'] = "s", ['හ'] = "h",
        ['ළ'] = "ḷ", ['ෆ'] = "f",
    };

    private static readonly Dictionary<char, string> signs = new()
    {
        ['ා'] = "ā", ['ැ'] = "æ", ['ෑ'] = "ǣ", ['ි'] = "i", ['ී'] = "ī", ['ු'] = "u", ['ූ'] = "ū", ['ෘ'] = "r̥",
        ['ෲ'] = "r̥̄", ['ෟ'] = "l̥", ['ෳ'] = "l̥̄", ['ෙ'] = "e", ['ේ'] = "ē", ['ෛ'] = "ai", ['ො'] = "o", ['ෝ'] = "ō",
        ['ෞ'] = "au",
    };

    private const char AlLakuna = '\u0DCA';

    private static readonly Dictionary<char, string> names = new()
    {
        ['අ'] = "ayanna", ['ආ'] = "āyanna", ['ඇ'] = "æyanna", ['ඈ'] = "ǣyanna", ['ඉ'] = "iyanna", ['ඊ'] = "īyanna",
        ['උ'] = "uyanna", ['ඌ'] = "ūyanna", ['ඍ'] = "iruyanna", ['ඎ'] = "irūyanna", ['ඏ'] = "iluyanna",
        ['ඐ'] = "ilūyanna", ['එ'] = "eyanna", ['ඒ'] = "ēyanna", ['ඓ'] = "aiyanna", ['ඔ'] = "oyanna",
        ['ඕ'] = "ōyanna", ['ඖ'] = "auyanna",
        ['ක'] = "kayanna", ['ඛ'] = "mahāprāṇa kayanna", ['ග'] = "gayanna", ['ඝ'] = "mahāprāṇa gayanna",
        ['ඞ'] = "kaṇṭaja ṅayanna", ['ඟ'] = "sañyaka gayanna", ['ච'] = "cayanna", ['ඡ'] = "mahāprāṇa cayanna",
        ['ජ'] = "jayanna", ['ඣ'] = "mahāprāṇa jayanna", ['ඤ'] = "tāluja ñayanna", ['ඥ'] = "jñayanna",
        ['ඦ'] = "sañyaka jayanna", ['ට'] = "ṭayanna", ['ඨ'] = "mahāprāṇa ṭayanna", ['ඩ'] = "ḍayanna",
        ['ඪ'] = "mahāprāṇa ḍayanna", ['ණ'] = "mūrdhaja ṇayanna", ['ඬ'] = "sañyaka ḍayanna", ['ත'] = "tayanna",
        ['ථ'] = "mahāprāṇa tayanna", ['ද'] = "dayanna", ['ධ'] = "mahāprāṇa dayanna", ['න'] = "dantaja nayanna",
        ['ඳ'] = "sañyaka dayanna", ['ප'] = "payanna", ['ඵ'] = "mahāprāṇa payanna", ['බ'] = "bayanna",
        ['භ'] = "mahāprāṇa bayanna", ['ම'] = "mayanna", ['ඹ'] = "sañyaka bayanna", ['ය'] = "yayanna",
        ['ර'] = "rayanna", ['ල'] = "dantaja layanna", ['ව'] = "vayanna", ['ශ'] = "tāluja śayanna",
        ['ෂ'] = "mūrdhaja ṣayanna", ['ස'] = "dantaja sayanna", ['හ'] = "hayanna", ['ළ'] = "mūrdhaja ḷayanna",
        ['ෆ'] = "fayanna",
        ['ා'] = "ælapilla", ['ැ'] = "ædapilla", ['ෑ'] = "diga ædapilla", ['ි'] = "ispilla", ['ී'] = "diga ispilla",
        ['ු'] = "pāpilla", ['ූ'] = "diga pāpilla", ['ෘ'] = "gætapilla", ['ෲ'] = "diga gætapilla",
        ['ෟ'] = "gayanukitta", ['ෙ'] = "kombuva", ['ේ'] = "diga kombuva", ['ෛ'] = "kombu deka",
        ['ො'] = "kombuva hā ælapilla", ['ෝ'] = "kombuva hā diga ælapilla", ['ෞ'] = "kombuva hā gayanukitta",
        ['්'] = "al-lakuna", ['ං'] = "binduva", ['ඃ'] = "visargaya",
    };

    /// <summary>The glyph in ISO 15919 Latin letters; characters that are not Sinhala stay as they are.</summary>
    public static string Romanised(string glyph)
    {
        var sb = new StringBuilder();
        var owesA = false;
        foreach (var c in glyph ?? "")
        {
            if (consonants.TryGetValue(c, out var consonant))
            {
                if (owesA) sb.Append('a');
                sb.Append(consonant);
                owesA = true;
                continue;
            }
            if (signs.TryGetValue(c, out var sign))
            {
                sb.Append(sign);
                owesA = false;
                continue;
            }
            if (c == AlLakuna)
            {
                // After a consonant it takes the a away; alone it has nothing to say.
                owesA = false;
                continue;
            }
            if (c is '\u200D' or '\u200C') continue;
            if (owesA) sb.Append('a');
            owesA = false;
            sb.Append(vowels.TryGetValue(c, out var vowel) ? vowel : c.ToString());
        }
        if (owesA) sb.Append('a');
        return sb.ToString();
    }

    /// <summary>The traditional name of a single letter or vowel sign ("ayanna", "kayanna", "ælapilla"); null for anything else.</summary>
    public static string? TraditionalName(string glyph) =>
        glyph is { Length: 1 } && names.TryGetValue(glyph[0], out var name) ? name : null;
}
