/*
 * Reads 21 stored best scores, twenty levels and free mode, decrypts them and keeps the numbers in
 * static fields that outlive the object that loaded them. Start runs Load, which fetches the
 * stored strings, decrypts them in parallel, then checks and parses each text before its number
 * reaches the cache. Remember and saveHighScore change the same static fields and write nothing to
 * the store, while getBestScore only reads them. A later Load overwrites such a change wherever
 * the store yields a valid entry.
 */
using System.Globalization;
using System.Security.Cryptography;
using Akuru.Engine;

namespace Akuru.Game.Progress;

/// <summary>
/// Loads the stored best scores into the class-level cache when its object starts. The cache lives for the whole
/// run; 0 means no best is known.
/// </summary>
public sealed class DecriptData : Behaviour
{
    public static int HighScoreLevel01, HighScoreLevel02, HighScoreLevel03, HighScoreLevel04, HighScoreLevel05,
        HighScoreLevel06, HighScoreLevel07, HighScoreLevel08, HighScoreLevel09, HighScoreLevel10,
        HighScoreLevel11, HighScoreLevel12, HighScoreLevel13, HighScoreLevel14, HighScoreLevel15,
        HighScoreLevel16, HighScoreLevel17, HighScoreLevel18, HighScoreLevel19, HighScoreLevel20;

    public static int FreeModeHighScore;

    /// <summary>
    /// The texts of the last Load as decrypted, before the prefix and number checks. Null means the
    /// entry was missing or could not be decrypted, so a field can be null while the static cache
    /// still holds an earlier score.
    /// </summary>
    public string? highscoredata1, highscoredata2, highscoredata3, highscoredata4, highscoredata5,
        highscoredata6, highscoredata7, highscoredata8, highscoredata9, highscoredata10,
        highscoredata11, highscoredata12, highscoredata13, highscoredata14, highscoredata15,
        highscoredata16, highscoredata17, highscoredata18, highscoredata19, highscoredata20, highfreemode;

    /// <summary>The cache of a level, 1 to 20.</summary>
    public static ref int Level(int level)
    {
        // The field itself is returned by reference, so Level(12) = 340 assigns HighScoreLevel12;
        // a result copied into a plain variable no longer touches the cache.
        switch (level)
        {
            case 1: return ref HighScoreLevel01;
            case 2: return ref HighScoreLevel02;
            case 3: return ref HighScoreLevel03;
            case 4: return ref HighScoreLevel04;
            case 5: return ref HighScoreLevel05;
            case 6: return ref HighScoreLevel06;
            case 7: return ref HighScoreLevel07;
            case 8: return ref HighScoreLevel08;
            case 9: return ref HighScoreLevel09;
            case 10: return ref HighScoreLevel10;
            case 11: return ref HighScoreLevel11;
            case 12: return ref HighScoreLevel12;
            case 13: return ref HighScoreLevel13;
            case 14: return ref HighScoreLevel14;
            case 15: return ref HighScoreLevel15;
            case 16: return ref HighScoreLevel16;
            case 17: return ref HighScoreLevel17;
            case 18: return ref HighScoreLevel18;
            case 19: return ref HighScoreLevel19;
            case 20: return ref HighScoreLevel20;
            default: throw new ArgumentOutOfRangeException(nameof(level), level, "levels run from 1 to 20");
        }
    }

    public override void Start() => Load();

    /// <summary>Reads every entry; one that cannot be read leaves its cache value as it was.</summary>
    public void Load()
    {
        // Position k holds level k + 1, and position 20 holds free mode; stored and texts share
        // these positions.
        var keys = Enumerable.Range(1, 21).Select(level => level <= 20 ? PreferenceKeys.Level(level) : PreferenceKeys.FreeMode).ToArray();
        // The store is read on the calling thread, so the workers only decrypt. Without a store
        // every entry is null and the cache stays as it is.
        var stored = keys.Select(key => SavingData.Store?.GetString(key)).ToArray();
        // Each entry needs its own key derivation; spread them over the cores so a scene start does not stall a frame.
        var texts = new string?[keys.Length];
        // Each worker writes only its own slot, so no lock is needed, and the loop below starts
        // after all of them have finished.
        Parallel.For(0, keys.Length, k => texts[k] = Decrypt(stored[k], keys[k]));
        for (var level = 1; level <= 21; level++)
        {
            var key = keys[level - 1];
            var text = texts[level - 1];
            Keep(level, text);
            // A valid text is the first eight characters of its key followed by the score: for key
            // "level_12", "level_12340" gives 340. A bare prefix, stray characters or a number
            // beyond int fails, and the cached value stays.
            if (text is { Length: >= 8 } && string.CompareOrdinal(text, 0, key, 0, 8) == 0
                && int.TryParse(text.AsSpan(8), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var best))
            {
                if (level <= 20) Level(level) = best;
                else FreeModeHighScore = best;
            }
        }
    }

    private static string? Decrypt(string? stored, string key)
    {
        if (stored == null) return null;
        try
        {
            return SavingData.AES.Decrypt(stored, SavingData.encripKey + key, null, null);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            // Null marks this entry as unreadable, so one damaged entry does not stop the others
            // from loading. Other exception types pass through and end Load.
            return null;
        }
    }

    private void Keep(int level, string? text)
    {
        switch (level)
        {
            case 1: highscoredata1 = text; break;
            case 2: highscoredata2 = text; break;
            case 3: highscoredata3 = text; break;
            case 4: highscoredata4 = text; break;
            case 5: highscoredata5 = text; break;
            case 6: highscoredata6 = text; break;
            case 7: highscoredata7 = text; break;
            case 8: highscoredata8 = text; break;
            case 9: highscoredata9 = text; break;
            case 10: highscoredata10 = text; break;
            case 11: highscoredata11 = text; break;
            case 12: highscoredata12 = text; break;
            case 13: highscoredata13 = text; break;
            case 14: highscoredata14 = text; break;
            case 15: highscoredata15 = text; break;
            case 16: highscoredata16 = text; break;
            case 17: highscoredata17 = text; break;
            case 18: highscoredata18 = text; break;
            case 19: highscoredata19 = text; break;
            case 20: highscoredata20 = text; break;
            default: highfreemode = text; break;
        }
    }

    /// <summary>Puts a stored best into the cache field of its key (any level or free mode).</summary>
    internal static void Remember(string key, int best)
    {
        if (string.Equals(key, PreferenceKeys.FreeMode, StringComparison.Ordinal)) FreeModeHighScore = best;
        // The key is matched against each level's name to find its number; a key that matches none
        // changes nothing.
        for (var n = 1; n <= 20; n++)
            if (string.Equals(key, PreferenceKeys.Level(n), StringComparison.Ordinal)) Level(n) = best;
    }

    /// <summary>"11" … "20" give that level's cached best; any other text gives 0.</summary>
    public static int getBestScore(string level) =>
        int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 11 and <= 20 && level.Length == 2 ? Level(n) : 0;

    /// <summary>For "level_11" … "level_20", stores the current score in that level's cache; other keys change nothing.</summary>
    public static void saveHighScore(string level)
    {
        // The score is read only on a match, and replaces the cached value whether that was higher
        // or lower.
        for (var n = 11; n <= 20; n++)
            if (string.Equals(level, PreferenceKeys.Level(n), StringComparison.Ordinal)) Level(n) = Core.score.gamescoreExt.get();
    }
}
