/*
 * Checks how best scores are encrypted into the preference store and read back into the static
 * cache of DecriptData. A stored text is the key followed by the score, encrypted under the
 * password with the same key appended, so an entry belongs to one key only. Most tests set a score
 * with Score, store it with SavingData.SaveHighScore and look at it through Plain or the cache;
 * the loader tests read entries back with DecriptData.Load. The constructor points the static
 * SavingData at a new folder and clears the cache, because both outlive a single test.
 */
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Progress;
using Akuru.Shared;

namespace Akuru.Game.Tests.Progress;

/// <summary>
/// SavingData, DecriptData and score all keep static state, so these tests must not run beside
/// others that use it.
/// </summary>
[Collection(PlayStateCollection.Name)]
public sealed class BestScoreStoreTests : IDisposable
{
    /// <summary>
    /// The salt has 8 characters and the vector 16, the sizes Configure accepts. The fixed cipher
    /// texts further down were computed with this salt and vector, so changing either breaks them.
    /// </summary>
    internal static readonly CipherSettings TestCipher = new("TestPassword0123456789abcdef", "salt1234", "vector0123456789");
    private readonly string folder = Directory.CreateTempSubdirectory("akuru-best-").FullName;
    private readonly Log log = new();
    /// <summary>
    /// Not readonly, since the restart test puts a second store over the same file in its place.
    /// </summary>
    private PreferenceStore store;

    public BestScoreStoreTests()
    {
        store = new PreferenceStore(Path.Combine(folder, "prefs.json"), log);
        SavingData.Configure(store, TestCipher, log);
        // Level gives a reference into the cache, so it can be assigned. Without this loop, scores
        // cached by an earlier test would show up here.
        for (var n = 1; n <= 20; n++) DecriptData.Level(n) = 0;
        DecriptData.FreeModeHighScore = 0;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static void Score(int value)
    {
        // Both forms of the score get the same value, so the result does not depend on which one
        // the saving code reads.
        score.gamescore = value;
        score.gamescoreExt = new IntExt(value);
    }

    /// <summary>
    /// Passing null for salt and vector uses the configured ones. The store key is part of the
    /// password, so this fails on an entry written for another key.
    /// </summary>
    private string Plain(string key) => SavingData.AES.Decrypt(store.GetString(key), SavingData.encripKey + key, null, null)!;

    [Fact]
    public void The_first_save_stores_any_score_and_later_saves_store_only_an_equal_or_better_one()
    {
        // With nothing stored yet even -75 is kept, and the log says keys1. Then -100 is worse and
        // changes nothing, while 0 is better and is logged as keys2.
        Score(-75);
        SavingData.SaveHighScore("level_03");
        Plain("level_03").ShouldBe("level_03-75");
        log.Recent.ShouldContain("keys1=level_03");

        Score(-100);
        SavingData.SaveHighScore("level_03");
        Plain("level_03").ShouldBe("level_03-75");
        log.Recent.ShouldContain("decode Text level_03-75");

        Score(0);
        SavingData.SaveHighScore("level_03");
        // Read as "level_03" followed by the score 0, not as a level 030.
        Plain("level_03").ShouldBe("level_030");
        log.Recent.ShouldContain("keys2=level_03");
    }

    [Fact]
    public void An_equal_score_is_stored_again()
    {
        Score(1200);
        SavingData.SaveHighScore("level_01");
        var first = store.GetString("level_01");
        store.SetString("level_01", first);
        SavingData.SaveHighScore("level_01");
        // The same text under the same password always encrypts to the same result, so the stored
        // value cannot show a second write. The log can: the first save writes keys1 and only the
        // repeated one writes keys2.
        log.Recent.Count(l => l == "keys2=level_01").ShouldBe(1);
    }

    [Theory]
    [InlineData("this is not base64!")]
    [InlineData("AAAA")]
    [InlineData("")]
    public void An_unreadable_entry_is_overwritten_whatever_the_new_score(string broken)
    {
        store.SetString("level_02", broken);
        // With no readable best to compare against, even a score this low must be stored.
        Score(-500);
        SavingData.SaveHighScore("level_02");
        Plain("level_02").ShouldBe("level_02-500");
    }

    [Fact]
    public void An_entry_copied_from_another_key_counts_as_unreadable()
    {
        Score(3000);
        SavingData.SaveHighScore("level_04");
        // Still encrypted under the password for level_04, so it cannot be read for level_05. The
        // 3000 in it therefore does not hold back the lower score of 10.
        store.SetString("level_05", store.GetString("level_04"));
        Score(10);
        SavingData.SaveHighScore("level_05");
        Plain("level_05").ShouldBe("level_0510");
    }

    [Fact]
    public void An_entry_that_decrypts_to_another_prefix_is_replaced_by_the_new_score()
    {
        // Encrypted under the right password for level_06, but its text is level_09 with 9999.
        // Decryption succeeds and only the prefix check turns it down; otherwise 20 would lose to
        // 9999.
        store.SetString("level_06", SavingData.AES.Encrypt("level_099999", SavingData.encripKey + "level_06", null, null));
        Score(20);
        SavingData.SaveHighScore("level_06");
        Plain("level_06").ShouldBe("level_0620");
    }

    [Fact]
    public void Every_stored_best_reaches_the_cache_at_once()
    {
        Score(850);
        SavingData.SaveHighScore("level_01");
        // SaveHighScore updates the cache itself, with no Load in between. The 300 saved later is
        // below 850, so neither store nor cache takes it.
        DecriptData.HighScoreLevel01.ShouldBe(850);
        Score(400);
        SavingData.SaveHighScore("freemode");
        DecriptData.FreeModeHighScore.ShouldBe(400);
        Score(300);
        SavingData.SaveHighScore("level_01");
        DecriptData.HighScoreLevel01.ShouldBe(850);
    }

    [Theory]
    [InlineData("TestPassword0123456789abcdeflevel_01", "level_011550", "BTDbB0ZsGmpWKoS4QyZN0N==")]
    [InlineData("TestPassword0123456789abcdef", "freemode-25", "jVbPtKnuTY6qTLQ6Ers2uB==")]
    public void The_cipher_gives_the_vectors_computed_with_openssl(string password, string plain, string cipherText)
    {
        // Computed once with python's hashlib.pbkdf2_hmac and `openssl enc -aes-256-cbc -K … -iv … -base64`.
        SavingData.AES.Encrypt(plain, password, null, null).ShouldBe(cipherText);
        // Decrypting the fixed text as well shows that scores already stored in this format stay
        // readable.
        SavingData.AES.Decrypt(cipherText, password, null, null).ShouldBe(plain);
    }

    [Fact]
    public void Spaces_that_replaced_plus_signs_still_decrypt()
    {
        // Not every cipher text holds a plus sign, so the loop varies the plain text until one
        // does. The cipher is deterministic, so the same s is found on each run.
        for (var s = 0; s < 200; s++)
        {
            var text = SavingData.AES.Encrypt("level_07" + s, "pw", null, null);
            if (!text.Contains('+')) continue;
            SavingData.AES.Decrypt(text.Replace('+', ' '), "pw", null, null).ShouldBe("level_07" + s);
            return;
        }
        // Without this the test would pass having checked nothing.
        throw new InvalidOperationException("no cipher text with a + in 200 tries");
    }

    [Fact]
    public void The_cipher_matches_an_independent_pbkdf2_and_aes()
    {
        var text = SavingData.AES.Encrypt("freemode12400", "pw", null, null);
        // The platform's own PBKDF2 with SHA-1, 1000 rounds and 32 bytes gives an AES-256 key. Any
        // change of rounds, hash, key size, salt or vector in the cipher makes the comparison
        // below fail.
        var key = System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2("pw"u8.ToArray(), "salt1234"u8.ToArray(), 1000,
            System.Security.Cryptography.HashAlgorithmName.SHA1, 32);
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = key;
        var plain = aes.DecryptCbc(Convert.FromBase64String(text), "vector0123456789"u8.ToArray());
        System.Text.Encoding.UTF8.GetString(plain).ShouldBe("freemode12400");
    }

    [Fact]
    public void The_loader_fills_the_cache_from_the_store_after_a_restart()
    {
        Score(3150);
        SavingData.SaveHighScore("level_07");
        Score(12400);
        SavingData.SaveHighScore("freemode");
        store.SetString("level_08", "garbage");
        // Saving has already filled these, so they are cleared to prove that the values seen later
        // come from the file.
        DecriptData.Level(7) = 0;
        DecriptData.FreeModeHighScore = 0;
        // A marker: the entry for level 8 is unreadable, and the loader must leave 55 alone
        // instead of setting it to zero.
        DecriptData.Level(8) = 55;

        // A new store on the same file acts as the restart, as it has only what was written to
        // disk.
        store = new PreferenceStore(Path.Combine(folder, "prefs.json"), log);
        SavingData.Configure(store, TestCipher, log);
        var loader = new DecriptData();
        loader.Load();
        DecriptData.HighScoreLevel07.ShouldBe(3150);
        DecriptData.FreeModeHighScore.ShouldBe(12400);
        DecriptData.HighScoreLevel08.ShouldBe(55);
        // The loader also keeps the whole decrypted text, prefix included.
        loader.highscoredata7.ShouldBe("level_073150");
    }

    /// <summary>
    /// A result of 55 means the entry was refused. The rows cover another level's prefix, the free
    /// mode prefix, a prefix cut short, a score that is no number and a password for another key;
    /// only the last row is right in both.
    /// </summary>
    [Theory]
    [InlineData("level_05", "level_045000", 55)]
    [InlineData("level_05", "freemode5000", 55)]
    [InlineData("level_05", "level_0", 55)]
    [InlineData("level_05", "level_05abc", 55)]
    [InlineData("level_04", "level_055000", 55)]
    [InlineData("level_05", "level_054200", 4200)]
    public void The_loader_takes_an_entry_only_when_it_decrypts_under_its_own_key_to_its_own_prefix(string encryptedUnder, string plain, int cached)
    {
        store.SetString("level_05", SavingData.AES.Encrypt(plain, SavingData.encripKey + encryptedUnder, null, null));
        DecriptData.Level(5) = 55;
        // Level 4 and free mode start at zero, so a score wrongly filed under the prefix found in
        // the text would be noticed.
        DecriptData.Level(4) = 0;
        new DecriptData().Load();
        DecriptData.HighScoreLevel05.ShouldBe(cached);
        (DecriptData.HighScoreLevel04, DecriptData.FreeModeHighScore).ShouldBe((0, 0));
    }

    [Fact]
    public void An_empty_store_leaves_every_cache_value_at_zero()
    {
        new DecriptData().Load();
        for (var n = 1; n <= 20; n++) DecriptData.Level(n).ShouldBe(0);
        DecriptData.FreeModeHighScore.ShouldBe(0);
    }

    [Theory]
    [InlineData("11", 11)]
    [InlineData("20", 20)]
    [InlineData("5", 0)]
    [InlineData("05", 0)]
    [InlineData("10", 0)]
    [InlineData("21", 0)]
    [InlineData("level_11", 0)]
    [InlineData("+11", 0)]
    [InlineData("", 0)]
    public void Get_best_score_answers_only_for_levels_11_to_20(string level, int expectedLevel)
    {
        // Each level holds a different value, so the answer tells which level was read: "20" gives
        // 2000. "5" must give 0 although level 5 holds 500.
        for (var n = 1; n <= 20; n++) DecriptData.Level(n) = n * 100;
        DecriptData.getBestScore(level).ShouldBe(expectedLevel * 100);
    }

    [Fact]
    public void Save_high_score_sets_the_cache_only_for_levels_11_to_20()
    {
        Score(777);
        // Sets the cache alone and ignores level_05, unlike SavingData.SaveHighScore, which stores
        // the score as well.
        DecriptData.saveHighScore("level_05");
        DecriptData.HighScoreLevel05.ShouldBe(0);
        DecriptData.saveHighScore("level_15");
        DecriptData.HighScoreLevel15.ShouldBe(777);
        DecriptData.saveHighScore("level_20");
        DecriptData.HighScoreLevel20.ShouldBe(777);
        Enumerable.Range(1, 20).Where(n => n is not (15 or 20)).Select(n => DecriptData.Level(n)).ShouldAllBe(v => v == 0);
    }

    [Theory]
    [InlineData("level_01")]
    [InlineData("level_20")]
    [InlineData("freemode")]
    public void The_loader_fills_the_first_and_the_last_level_and_free_mode_each_into_its_own_field(string key)
    {
        Score(4200);
        SavingData.SaveHighScore(key);
        // The save has put the score into the cache already; clearing it leaves Load as the only
        // source.
        for (var n = 1; n <= 20; n++) DecriptData.Level(n) = 0;
        DecriptData.FreeModeHighScore = 0;
        new DecriptData().Load();
        // Keyed like the store, so level 1 becomes "level_01". The check below then catches a
        // score that lands in a wrong field or in two fields.
        var cache = Enumerable.Range(1, 20).ToDictionary(n => $"level_{n:00}", n => DecriptData.Level(n));
        cache["freemode"] = DecriptData.FreeModeHighScore;
        cache.Where(p => p.Value != 0).ShouldHaveSingleItem().ShouldBe(new KeyValuePair<string, int>(key, 4200));
    }

    /// <summary>
    /// The rows have an empty password, a salt of 7 characters instead of 8 and a vector of 15
    /// instead of 16.
    /// </summary>
    [Theory]
    [InlineData("", "salt1234", "vector0123456789")]
    [InlineData("TestPassword0123456789abcdef", "salt123", "vector0123456789")]
    [InlineData("TestPassword0123456789abcdef", "salt1234", "vector012345678")]
    public void A_cipher_setting_of_the_wrong_size_is_refused_and_the_store_keeps_its_settings(string password, string salt, string vector)
    {
        Score(1450);
        SavingData.SaveHighScore("level_01");
        // The check has to come before anything is changed: afterwards the old password is still
        // set and the earlier entry still decrypts.
        Should.Throw<ArgumentException>(() => SavingData.Configure(new PreferenceStore(Path.Combine(folder, "other.json"), log), new CipherSettings(password, salt, vector), log));
        SavingData.encripKey.ShouldBe(TestCipher.Password);
        Plain("level_01").ShouldBe("level_011450");
    }

    [Fact]
    public void A_save_survives_in_the_preference_file()
    {
        Score(1550);
        SavingData.SaveHighScore("level_01");
        // Nothing flushes or closes the first store, so the save itself must have written the
        // file.
        var reopened = new PreferenceStore(Path.Combine(folder, "prefs.json"), log);
        reopened.GetString("level_01").ShouldBe(store.GetString("level_01"));
    }
}
