namespace Akuru.Game.Input;

/// <summary>
/// The two-key vowel sequences of the Wijesekara layout: a first part followed by a second gives one letter
/// (ෙ then ා is ො, අ then ා is ආ). Sinhala's canonical compositions are among them, so bringing typed text
/// through this table also brings it to NFC without the platform's normaliser.
/// </summary>
public static class VowelSequences
{
    public const char Kombuva = '\u0DD9';

    private static readonly Dictionary<(char first, char second), char> pairs = new()
    {
        [('\u0DD9', '\u0DCF')] = '\u0DDC', // ෙ ා → ො
        [('\u0DD9', '\u0DCA')] = '\u0DDA', // ෙ ් → ේ
        [('\u0DDC', '\u0DCA')] = '\u0DDD', // ො ් → ෝ
        [('\u0DD9', '\u0DD9')] = '\u0DDB', // ෙ ෙ → ෛ
        [('\u0DD9', '\u0DDF')] = '\u0DDE', // ෙ ෟ → ෞ
        [('\u0DD8', '\u0DD8')] = '\u0DF2', // ෘ ෘ → ෲ
        [('\u0D85', '\u0DCF')] = '\u0D86', // අ ා → ආ
        [('\u0D85', '\u0DD0')] = '\u0D87', // අ ැ → ඇ
        [('\u0D85', '\u0DD1')] = '\u0D88', // අ ෑ → ඈ
        [('\u0D91', '\u0DCA')] = '\u0D92', // එ ් → ඒ
        [('\u0D94', '\u0DCA')] = '\u0D95', // ඔ ් → ඕ
        [('\u0D94', '\u0DDF')] = '\u0D96', // ඔ ෟ → ඖ
        [('\u0D8B', '\u0DDF')] = '\u0D8C', // උ ෟ → ඌ
    };

    private static readonly Dictionary<char, (char first, char second)> parts = pairs.ToDictionary(p => p.Value, p => p.Key);

    /// <summary>Every sequence as (first, second, letter).</summary>
    public static IEnumerable<(char First, char Second, char Letter)> All => pairs.Select(p => (p.Key.first, p.Key.second, p.Value));

    /// <summary>The letter a first part and a second make, or null when they stay two.</summary>
    public static char? Combine(char first, char second) => pairs.TryGetValue((first, second), out var c) ? c : null;

    /// <summary>The two parts a letter is typed as, or null when it is typed as itself.</summary>
    public static (char First, char Second)? Split(char letter) => parts.TryGetValue(letter, out var p) ? p : null;

    /// <summary>Consonants, which a kombuva typed before them (typewriter order) follows.</summary>
    public static bool IsConsonant(char c) => c is >= '\u0D9A' and <= '\u0DC6';

    /// <summary>
    /// The vowel signs that begin with the kombuva (ෙ ේ ෛ ො ෝ ෞ): drawn before their consonant, so typewriter
    /// order types them first.
    /// </summary>
    public static bool BeginsWithKombuva(char c) => c is >= '\u0DD9' and <= '\u0DDE';
}
