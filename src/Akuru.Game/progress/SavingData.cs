using System.Globalization;
using System.Security.Cryptography;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Shared;

namespace Akuru.Game.Progress;

/// <summary>
/// Best scores kept encrypted in the preference store, one entry per level and one for free mode, each under
/// its own key and its own password (the store password followed by the key).
/// </summary>
public sealed class SavingData : Behaviour
{
    public static readonly string highScoreLevel_01 = PreferenceKeys.Level(1), highScoreLevel_02 = PreferenceKeys.Level(2),
        highScoreLevel_03 = PreferenceKeys.Level(3), highScoreLevel_04 = PreferenceKeys.Level(4), highScoreLevel_05 = PreferenceKeys.Level(5),
        highScoreLevel_06 = PreferenceKeys.Level(6), highScoreLevel_07 = PreferenceKeys.Level(7), highScoreLevel_08 = PreferenceKeys.Level(8),
        highScoreLevel_09 = PreferenceKeys.Level(9), highScoreLevel_10 = PreferenceKeys.Level(10), highScoreLevel_11 = PreferenceKeys.Level(11),
        highScoreLevel_12 = PreferenceKeys.Level(12), highScoreLevel_13 = PreferenceKeys.Level(13), highScoreLevel_14 = PreferenceKeys.Level(14),
        highScoreLevel_15 = PreferenceKeys.Level(15), highScoreLevel_16 = PreferenceKeys.Level(16), highScoreLevel_17 = PreferenceKeys.Level(17),
        highScoreLevel_18 = PreferenceKeys.Level(18), highScoreLevel_19 = PreferenceKeys.Level(19), highScoreLevel_20 = PreferenceKeys.Level(20);

    public static readonly string freemode = PreferenceKeys.FreeMode;
    public static readonly string scoreText = "SCORE";
    public static readonly string bestscoreText = "BEST SCORE";
    public static bool ismusicplay = true;
    public static bool issoundssplay = true;

    /// <summary>The store password, from the settings.</summary>
    public static string encripKey { get; private set; } = "";

    /// <summary>Where entries live and where problems are written; set at boot.</summary>
    internal static PreferenceStore? Store { get; private set; }
    internal static Log? Diagnostics { get; private set; }

    public static void Configure(PreferenceStore store, CipherSettings cipher, Log log)
    {
        cipher.Validate();
        Store = store;
        Diagnostics = log;
        encripKey = cipher.Password;
        AES.Configure(cipher);
    }

    /// <summary>Saves the current score under <paramref name="keys"/> when it is not below the stored best.</summary>
    public static void SaveHighScore(string keys)
    {
        var store = Store ?? throw new InvalidOperationException("the best-score store was not configured at boot");
        var s = score.gamescoreExt.get();
        var password = encripKey + keys;
        var newText = AES.Encrypt(keys + s.ToString(CultureInfo.InvariantCulture), password, null, null);
        string? old;
        try
        {
            old = AES.Decrypt(store.GetString(keys), password, null, null);
            if (old == null || old.Length < 8) throw new FormatException("entry too short");
            // An entry of another key is as unreadable as a damaged one: it must not block every later best.
            if (string.CompareOrdinal(old, 0, keys, 0, 8) != 0) throw new FormatException("entry of another key");
            var oldScore = int.Parse(old.AsSpan(8), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            if (s >= oldScore) Write(store, keys, newText, s, "keys2=");
        }
        catch (Exception e) when (e is FormatException or CryptographicException or OverflowException)
        {
            Write(store, keys, newText, s, "keys1=");
            return;
        }
        Diagnostics?.Info("decode Text " + old);
    }

    private static void Write(PreferenceStore store, string keys, string newText, int stored, string logPrefix)
    {
        store.SetString(keys, newText);
        store.Save();
        Diagnostics?.Info(logPrefix + keys);
        DecriptData.saveHighScore(keys);
        // Every stored best reaches the cache at once, lost attempts included, not only after a restart.
        DecriptData.Remember(keys, stored);
    }

    /// <summary>The cipher of the stored entries, the upload and the share link.</summary>
    public static class AES
    {
        private static CipherSettings? settings;

        public static string _SALT => Settings.Salt;
        public static string _INITVECTOR => Settings.InitVector;
        public static byte[] _saltBytes { get; private set; } = Array.Empty<byte>();
        public static byte[] _initVectorBytes { get; private set; } = Array.Empty<byte>();

        private static CipherSettings Settings => settings ?? throw new InvalidOperationException("the cipher settings were not configured at boot");

        internal static void Configure(CipherSettings value)
        {
            settings = value;
            _saltBytes = value.SaltBytes;
            _initVectorBytes = value.InitVectorBytes;
        }

        public static string Encrypt(string plainText, string password, string? salt, string? initialVector) =>
            Convert.ToBase64String(EncryptToBytes(System.Text.Encoding.UTF8.GetBytes(plainText), password, salt, initialVector));

        public static byte[] EncryptToBytes(string plainText, string password, string? salt, string? initialVector) =>
            EncryptToBytes(System.Text.Encoding.UTF8.GetBytes(plainText), password, salt, initialVector);

        public static byte[] EncryptToBytes(byte[] plain, string password, string? salt, string? initialVector) =>
            ScoreCipher.EncryptToBytes(plain, password, SaltOf(salt), VectorOf(initialVector));

        /// <summary>The plain text, or null for a null input; throws for text that is not Base64 or that the cipher rejects.</summary>
        public static string? Decrypt(string? cipherText, string password, string? salt, string? initialVector) =>
            ScoreCipher.Decrypt(cipherText, password, SaltOf(salt), VectorOf(initialVector));

        public static string Decrypt(byte[] cipherBytes, string password, string? salt, string? initialVector) =>
            System.Text.Encoding.UTF8.GetString(ScoreCipher.DecryptBytes(cipherBytes, password, SaltOf(salt), VectorOf(initialVector))).TrimEnd('\0');

        private static byte[] SaltOf(string? salt) => string.IsNullOrEmpty(salt) ? RequireConfigured(_saltBytes) : System.Text.Encoding.UTF8.GetBytes(salt);
        private static byte[] VectorOf(string? iv) => string.IsNullOrEmpty(iv) ? RequireConfigured(_initVectorBytes) : System.Text.Encoding.UTF8.GetBytes(iv);

        private static byte[] RequireConfigured(byte[] bytes) => bytes.Length > 0 ? bytes : throw new InvalidOperationException("the cipher settings were not configured at boot");
    }
}
