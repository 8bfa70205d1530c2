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

    // The same names in Sinhala letters, as the recorded voice says them and a Sinhala page writes them.
    private static readonly Dictionary<char, string> sinhalaNames = new()
    {
        ['අ'] = "අයන්න", ['ආ'] = "ආයන්න", ['ඇ'] = "ඇයන්න", ['ඈ'] = "ඈයන්න", ['ඉ'] = "ඉයන්න", ['ඊ'] = "ඊයන්න",
        ['උ'] = "උයන්න", ['ඌ'] = "ඌයන්න", ['ඍ'] = "ඉරුයන්න", ['ඎ'] = "ඉරූයන්න", ['ඏ'] = "ඉලුයන්න", ['ඐ'] = "ඉලූයන්න",
        ['එ'] = "එයන්න", ['ඒ'] = "ඒයන්න", ['ඓ'] = "ඓයන්න", ['ඔ'] = "ඔයන්න", ['ඕ'] = "ඕයන්න", ['ඖ'] = "ඖයන්න",
        ['ක'] = "කයන්න", ['ඛ'] = "මහාප්‍රාණ කයන්න", ['ග'] = "ගයන්න", ['ඝ'] = "මහාප්‍රාණ ගයන්න",
        ['ඞ'] = "කණ්ටජ ඞයන්න", ['ඟ'] = "සඤ්යක ගයන්න", ['ච'] = "චයන්න", ['ඡ'] = "මහාප්‍රාණ චයන්න", ['ජ'] = "ජයන්න",
        ['ඣ'] = "මහාප්‍රාණ ජයන්න", ['ඤ'] = "තාලුජ ඤයන්න", ['ඥ'] = "ඥයන්න", ['ඦ'] = "සඤ්යක ජයන්න", ['ට'] = "ටයන්න",
        ['ඨ'] = "මහාප්‍රාණ ටයන්න", ['ඩ'] = "ඩයන්න", ['ඪ'] = "මහාප්‍රාණ ඩයන්න", ['ණ'] = "මූර්ධජ ණයන්න",
        ['ඬ'] = "සඤ්යක ඩයන්න", ['ත'] = "තයන්න", ['ථ'] = "මහාප්‍රාණ තයන්න", ['ද'] = "දයන්න",
        ['ධ'] = "මහාප්‍රාණ දයන්න", ['න'] = "දන්තජ නයන්න", ['ඳ'] = "සඤ්යක දයන්න", ['ප'] = "පයන්න",
        ['ඵ'] = "මහාප්‍රාණ පයන්න", ['බ'] = "බයන්න", ['භ'] = "මහාප්‍රාණ බයන්න", ['ම'] = "මයන්න",
        ['ඹ'] = "සඤ්යක බයන්න", ['ය'] = "යයන්න", ['ර'] = "රයන්න", ['ල'] = "දන්තජ ලයන්න", ['ව'] = "වයන්න",
        ['ශ'] = "තාලුජ ශයන්න", ['ෂ'] = "මූර්ධජ ෂයන්න", ['ස'] = "දන්තජ සයන්න", ['හ'] = "හයන්න",
        ['ළ'] = "මූර්ධජ ළයන්න", ['ෆ'] = "ෆයන්න", ['ා'] = "ඇලපිල්ල", ['ැ'] = "ඇදපිල්ල", ['ෑ'] = "දිග ඇදපිල්ල",
        ['ි'] = "ඉස්පිල්ල", ['ී'] = "දිග ඉස්පිල්ල", ['ු'] = "පාපිල්ල", ['ූ'] = "දිග පාපිල්ල", ['ෘ'] = "ගැටපිල්ල",
        ['ෲ'] = "දිග ගැටපිල්ල", ['ෟ'] = "ගයනුකිත්ත", ['ෙ'] = "කොම්බුව", ['ේ'] = "දිග කොම්බුව", ['ෛ'] = "කොම්බු දෙක",
        ['ො'] = "කොම්බුව හා ඇලපිල්ල", ['ෝ'] = "කොම්බුව හා දිග ඇලපිල්ල", ['ෞ'] = "කොම්බුව හා ගයනුකිත්ත",
        ['්'] = "අල් ලකුණ", ['ං'] = "බින්දුව", ['ඃ'] = "විසර්ගය",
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

    /// <summary>The traditional name in Sinhala letters ("අයන්න", "කයන්න", "ඇලපිල්ල"); null where there is no Latin one.</summary>
    public static string? SinhalaName(string glyph) =>
        glyph is { Length: 1 } && sinhalaNames.TryGetValue(glyph[0], out var name) ? name : null;

    /// <summary>
    /// What a glyph's recorded voice says: its sound, then the names of its parts as the lessons write them
    /// ("කා. කයන්න, ඇලපිල්ල."). A vowel sign has no sound alone, so it says its name and then the sign on ක.
    /// </summary>
    public static string VoiceLine(string glyph)
    {
        if (SinhalaName(glyph) is { } own)
            return sinhalaNames.ContainsKey(glyph[0]) && signs.ContainsKey(glyph[0]) ? $"{own}, ක{glyph}." : $"{glyph}. {own}.";
        var parts = glyph.Where(c => sinhalaNames.ContainsKey(c)).Select(c => sinhalaNames[c]).ToList();
        return parts.Count == 0 ? glyph : $"{glyph}. {string.Join(", ", parts)}.";
    }
}
