/*
 * Pins down the text format DataEncryptor produces and where its key comes from. The tests cover
 * the encrypted round trip, the variant with hashes for slashes, plain base64, and input that is
 * not base64. The key tests write a settings file into the fixture's data directory and call
 * Settings.Reload before encrypting again. Comparing two outputs works because the same text under
 * the same key encrypts to the same string.
 */
using System.Text;
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Profile;

public sealed class DataEncryptorTests : IDisposable
{
    private readonly ProfileFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Padding always adds 1 to 16 bytes, so n bytes fill n / 16 + 1 blocks. 15 bytes give one
    /// block, 16 bytes and 24 base64 characters; 16 bytes need a second block, 32 bytes and 44
    /// characters. The last row counts as 16 because its length is taken in UTF-8 bytes, not
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("", 24)]
    [InlineData("fifteen bytes!!", 24)]
    [InlineData("sixteen bytes!!!", 44)]
    [InlineData("<UserData>\n  <CoinValue value=\"-30\" />\n</UserData>", 88)]
    [InlineData("Eier ü € 😀", 44)]
    public void Encrypt_then_decrypt_gives_the_text_back_in_whole_padded_blocks(string text, int base64Length)
    {
        var stored = DataEncryptor.Encrypt(text);
        int n = Encoding.UTF8.GetByteCount(text);
        Assert.Equal(4 * (int)Math.Ceiling(16 * (n / 16 + 1) / 3.0), stored.Length);
        Assert.Equal(base64Length, stored.Length);
        Assert.Equal(text, DataEncryptor.Decrypt(stored));
    }

    [Fact]
    public void Decrypt_skips_line_breaks_and_spaces_in_the_base64()
    {
        var stored = DataEncryptor.Encrypt("<a b=\"1\" />");
        // The first break comes after 10 characters, inside a base64 group of four, so decoding
        // group by group without removing white space first would fail.
        var broken = stored[..10] + "\r\n " + stored[10..20] + "\t" + stored[20..];
        Assert.Equal("<a b=\"1\" />", DataEncryptor.Decrypt(broken));
    }

    [Fact]
    public void GetEncryptedString_puts_a_hash_wherever_encrypt_has_a_slash()
    {
        // Whether a slash turns up depends on the key and the text, so the test searches 200 short
        // texts for one that has it; First throws if there is none.
        string text = Enumerable.Range(0, 200).Select(i => "t" + i).First(t => DataEncryptor.Encrypt(t).Contains('/'));
        var plain = DataEncryptor.Encrypt(text);
        var hashed = DataEncryptor.GetEncryptedString(text);
        Assert.DoesNotContain('/', hashed);
        Assert.Equal(plain.Replace('/', '#'), hashed);
    }

    /// <summary>
    /// The first two rows contain characters outside the base64 alphabet; "abc" uses valid ones but
    /// its length is not a multiple of four.
    /// </summary>
    [Theory]
    [InlineData("<UserData><CoinValue value=\"5\" /></UserData>")]
    [InlineData("not base64 at all!")]
    [InlineData("abc")]
    public void Text_that_is_not_base64_comes_back_unchanged_with_one_error_line(string text)
    {
        using var log = Log.Capture();
        Assert.Equal(text, DataEncryptor.Decrypt(text));
        Assert.Equal(text, DataEncryptor.DecryptBase64(text));
        // One error from Decrypt and one from DecryptBase64.
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void Base64_without_encryption_round_trips()
    {
        // In UTF-8 ü is the two bytes C3 BC, which fill three base64 characters and one padding
        // sign.
        Assert.Equal("w7w=", DataEncryptor.EncryptBase64("ü"));
        Assert.Equal("ü", DataEncryptor.DecryptBase64("w7w="));
    }

    [Fact]
    public void The_key_comes_from_the_settings_file_and_the_environment_variable_wins()
    {
        var byDefault = DataEncryptor.Encrypt("x");
        File.WriteAllText(Path.Combine(fx.DataDir, "settings.json"), "{ \"ProfileCipherKey\": \"11111111112222222222333333333344\" }");
        // The fixture loaded the settings before this file existed, so they have to be read again.
        Settings.Reload();
        var bySettingsFile = DataEncryptor.Encrypt("x");
        Assert.NotEqual(byDefault, bySettingsFile);
        var env = Settings.EnvironmentName(DataEncryptor.KeySetting);
        Environment.SetEnvironmentVariable(env, "99999999998888888888777777777766");
        try
        {
            // The variable takes effect without another Reload, and it overrides the settings file
            // that is still in place.
            var byEnvironment = DataEncryptor.Encrypt("x");
            Assert.NotEqual(bySettingsFile, byEnvironment);
            Assert.Equal("x", DataEncryptor.Decrypt(byEnvironment));
        }
        finally
        {
            // Environment variables belong to the whole process; null removes this one so that
            // later tests do not encrypt under its key.
            Environment.SetEnvironmentVariable(env, null);
        }
    }

    [Fact]
    public void A_key_setting_of_the_wrong_length_is_refused_without_showing_it()
    {
        // The value has 12 characters. Reload accepts it; the exception comes only when Encrypt
        // needs the key, and its message must not repeat the value.
        File.WriteAllText(Path.Combine(fx.DataDir, "settings.json"), "{ \"ProfileCipherKey\": \"short-secret\" }");
        Settings.Reload();
        var e = Assert.Throws<InvalidOperationException>(() => DataEncryptor.Encrypt("x"));
        Assert.DoesNotContain("short-secret", e.Message);
    }
}
