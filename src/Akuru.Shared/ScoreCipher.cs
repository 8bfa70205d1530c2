using System.Security.Cryptography;
using System.Text;

namespace Akuru.Shared;

/// <summary>
/// The cipher the game, the leaderboard server and the share page agree on: a key from PBKDF2-HMAC-SHA1
/// (1000 rounds, 32 bytes) over the password and salt, AES-256-CBC with PKCS#7 padding, Base64 text.
/// The salt and initialisation vector are settings, the same for every use.
/// </summary>
public static class ScoreCipher
{
    public const int Iterations = 1000;
    public const int KeyBytes = 32;

    public static byte[] EncryptToBytes(byte[] plain, string password, byte[] salt, byte[] initVector)
    {
        using var aes = Create(password, salt);
        return aes.EncryptCbc(plain, initVector, PaddingMode.PKCS7);
    }

    public static string Encrypt(string plain, string password, byte[] salt, byte[] initVector) =>
        Convert.ToBase64String(EncryptToBytes(Encoding.UTF8.GetBytes(plain), password, salt, initVector));

    /// <summary>Throws <see cref="CryptographicException"/> when the cipher or the padding rejects the bytes.</summary>
    public static byte[] DecryptBytes(byte[] cipher, string password, byte[] salt, byte[] initVector)
    {
        using var aes = Create(password, salt);
        return aes.DecryptCbc(cipher, initVector, PaddingMode.PKCS7);
    }

    /// <summary>
    /// Decrypts Base64 text. Spaces count as "+" (a URL or form may have turned them), trailing NULs are dropped.
    /// Throws <see cref="FormatException"/> for text that is not Base64 and <see cref="CryptographicException"/>
    /// when the cipher rejects it.
    /// </summary>
    public static string? Decrypt(string? cipherText, string password, byte[] salt, byte[] initVector)
    {
        if (cipherText == null) return null;
        var bytes = Convert.FromBase64String(cipherText.Replace(' ', '+'));
        return Encoding.UTF8.GetString(DecryptBytes(bytes, password, salt, initVector)).TrimEnd('\0');
    }

    /// <summary>The AES key for a password; a caller that uses one password for many texts derives it once.</summary>
    public static byte[] DeriveKey(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA1, KeyBytes);

    public static string EncryptWithKey(string plain, byte[] key, byte[] initVector)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plain), initVector, PaddingMode.PKCS7));
    }

    /// <summary><see cref="Decrypt(string?, string, byte[], byte[])"/> with a key from <see cref="DeriveKey"/>.</summary>
    public static string DecryptWithKey(string cipherText, byte[] key, byte[] initVector)
    {
        var bytes = Convert.FromBase64String(cipherText.Replace(' ', '+'));
        using var aes = Aes.Create();
        aes.Key = key;
        return Encoding.UTF8.GetString(aes.DecryptCbc(bytes, initVector, PaddingMode.PKCS7)).TrimEnd('\0');
    }

    private static Aes Create(string password, byte[] salt)
    {
        var aes = Aes.Create();
        aes.Key = DeriveKey(password, salt);
        return aes;
    }
}

/// <summary>The three cipher settings; salt and initialisation vector are used as their UTF-8 bytes.</summary>
public sealed record CipherSettings(string Password, string Salt, string InitVector)
{
    public byte[] SaltBytes => Encoding.UTF8.GetBytes(Salt);
    public byte[] InitVectorBytes => Encoding.UTF8.GetBytes(InitVector);

    /// <summary>Checks the forms the stored data relies on; the message names the setting, never its value.</summary>
    public void Validate()
    {
        if (string.IsNullOrEmpty(Password)) throw new ArgumentException("the store password setting is empty");
        if (SaltBytes.Length < 8) throw new ArgumentException("the cipher salt setting must be at least 8 bytes");
        if (InitVectorBytes.Length != 16) throw new ArgumentException("the cipher initialisation-vector setting must be 16 bytes");
    }
}
