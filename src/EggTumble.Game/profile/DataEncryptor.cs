using System.Security.Cryptography;
using System.Text;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Turns a profile document's text into its stored text and back: UTF-8, AES-256 in ECB mode with
/// PKCS#7 padding under the 32 ASCII characters of the cipher key setting, then standard Base64
/// without line breaks. Stateless; the key is read from the settings at every call and never logged.
/// </summary>
public static class DataEncryptor
{
    /// <summary>Setting name of the cipher key (environment variable EGGTUMBLE_PROFILE_CIPHER_KEY or settings.json).</summary>
    public const string KeySetting = "ProfileCipherKey";

    /// <summary>The key the game's stored files were always written with.</summary>
    internal const string DefaultKey = "80461827350928174063528190745386";

    private static readonly UTF8Encoding utf8 = new(false);

    /// <summary>Base64 of the AES cipher text of the UTF-8 bytes of <paramref name="toEncrypt"/>.</summary>
    public static string Encrypt(string toEncrypt)
    {
        using var aes = CreateCipher();
        return Convert.ToBase64String(aes.EncryptEcb(utf8.GetBytes(toEncrypt), PaddingMode.PKCS7));
    }

    /// <summary>
    /// The reverse of <see cref="Encrypt"/>. A text that is not Base64 comes back unchanged, with an
    /// error line in the log; bytes that do not decrypt under the key throw a
    /// <see cref="CryptographicException"/>.
    /// </summary>
    public static string Decrypt(string toDecrypt)
    {
        if (!TryFromBase64(toDecrypt, out var cipher)) return toDecrypt;
        using var aes = CreateCipher();
        return utf8.GetString(aes.DecryptEcb(cipher, PaddingMode.PKCS7));
    }

    /// <summary><see cref="Encrypt"/> with every "/" replaced by "#".</summary>
    public static string GetEncryptedString(string toEncrypt) => Encrypt(toEncrypt).Replace('/', '#');

    /// <summary>Base64 of the UTF-8 bytes, without encryption.</summary>
    public static string EncryptBase64(string toEncrypt) => Convert.ToBase64String(utf8.GetBytes(toEncrypt));

    /// <summary>The UTF-8 text of the Base64-decoded argument; a text that is not Base64 comes back unchanged.</summary>
    public static string DecryptBase64(string toDecrypt) => TryFromBase64(toDecrypt, out var bytes) ? utf8.GetString(bytes) : toDecrypt;

    private static bool TryFromBase64(string text, out byte[] bytes)
    {
        try
        {
            // Spaces, tabs and line breaks are skipped by the decoder.
            bytes = Convert.FromBase64String(text);
            return true;
        }
        catch (FormatException)
        {
            Log.Error("profile text is not Base64 (bad length or a character outside the Base64 alphabet); reading it as plain text");
            bytes = Array.Empty<byte>();
            return false;
        }
    }

    private static Aes CreateCipher()
    {
        var key = Encoding.UTF8.GetBytes(Settings.Get(KeySetting, DefaultKey));
        if (key.Length != 32)
            throw new InvalidOperationException($"the {KeySetting} setting must be 32 ASCII characters (it has {key.Length} bytes)");
        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }
}
