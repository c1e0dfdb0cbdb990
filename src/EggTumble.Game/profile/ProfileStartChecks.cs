using System.Security.Cryptography;
using System.Text;
using System.Xml;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// What the game checks at every start before it touches the profile: the cipher key setting must
/// be 32 bytes, and a profile stored under another key must not be replaced by a fresh one behind
/// the player's back. When both stored documents exist and neither decrypts under the configured
/// key, the key is the likely mistake, not the files: the game stops and says so, unless the
/// player asked for a fresh start (then the profile start-up sets both aside and begins anew).
/// </summary>
public static class ProfileStartChecks
{
    public static void Register()
    {
        Settings.Require(DataEncryptor.KeySetting, key =>
        {
            int bytes = Encoding.UTF8.GetByteCount(key);
            return bytes == 32 ? null : $"the key must be 32 ASCII characters (it has {bytes} bytes)";
        });
        GameHost.AddStartCheck("profile key", CheckStoredProfile);
    }

    private static void CheckStoredProfile(HostOptions options)
    {
        if (options.FreshStart) return;
        var files = new[] { UserProfile.userDataXMLName, UserProfile.LevelDataXMLName };
        foreach (var name in files)
            if (!File.Exists(DataDirectory.File(name)) || !FailsToDecrypt(DataDirectory.File(name))) return;
        throw new GameStartException(
            $"{string.Join(" and ", files)} in {DataDirectory.Path} do not decrypt under the configured cipher key "
            + $"(setting {DataEncryptor.KeySetting}, environment variable {Settings.EnvironmentName(DataEncryptor.KeySetting)}). "
            + "Set the key they were saved with, or start with --fresh-start to keep them aside and begin a new profile.");
    }

    /// <summary>True for Base64 text that does not decrypt to XML under the key; plain text and unreadable files are other faults.</summary>
    private static bool FailsToDecrypt(string path)
    {
        string stored;
        try
        {
            stored = StoredText.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return false;
        }
        byte[] cipher;
        try
        {
            cipher = Convert.FromBase64String(stored);
        }
        catch (FormatException)
        {
            return false;
        }
        // A wrong key still leaves whole cipher blocks; anything else is a damaged file, not a key problem.
        if (cipher.Length == 0 || cipher.Length % 16 != 0) return false;
        try
        {
            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(Settings.Get(DataEncryptor.KeySetting, DataEncryptor.DefaultKey));
            var plain = new UTF8Encoding(false, true).GetString(aes.DecryptEcb(cipher, PaddingMode.PKCS7));
            using var reader = XmlReader.Create(new StringReader(plain), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            while (reader.Read()) { }
            return false;
        }
        catch (Exception e) when (e is CryptographicException or DecoderFallbackException or XmlException)
        {
            return true;
        }
    }
}
