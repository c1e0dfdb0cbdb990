/*
 * Exercises the profile's start-up against real files in the data directory of a ProfileFixture,
 * one fixture per test. A test usually writes a stored file or preference first, then calls Boot,
 * because the profile reads its documents at start-up; Reload then stands for the next scene load.
 * The cases cover a missing file, a readable one, an unreadable one that is set aside and
 * replaced, and the level file's one-time replacement governed by the LevelUpdate_1 preference.
 * The last test interrupts a save between writing the temporary file and renaming it.
 */
using System.Text;
using System.Xml;
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Profile;

/// <summary>The start-up: reading, creating, migrating and re-creating the two stored documents.</summary>
public sealed class ProfileStoreTests : IDisposable
{
    private readonly ProfileFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Sends the template through the same parse and ToText as the stored document, so a comparison
    /// does not hinge on the template's own indentation or declaration.
    /// </summary>
    private static string TemplateText(string xml)
    {
        var doc = new XmlDocument();
        doc.LoadXml(xml);
        return UserProfile.ToText(doc);
    }

    [Fact]
    public void A_fresh_installation_creates_both_files_from_their_templates()
    {
        var display = new DesktopDisplay();
        Devices.Display = display;
        var p = fx.Boot();

        Assert.True(display.KeepAwake);
        Assert.Same(p, UserProfile.Instance);
        Assert.Equal(1, PlayerPrefs.GetInt("LevelUpdate_1"));
        Assert.Equal(TemplateText(ProfileFixture.UserTemplate), ProfileFixture.Decrypted(fx.UserFile));
        Assert.Equal(TemplateText(ProfileFixture.LevelTemplate), ProfileFixture.Decrypted(fx.LevelFile));
        Assert.Equal(TemplateText(ProfileFixture.UserTemplate), UserProfile.ToText(p.xdoc_userData!));
        Assert.Equal(50, UserProfile.CoinBalance);
        Assert.Equal(1, UserProfile.UserCurrentLevel);
        Assert.Equal((1, 1, 1, 1), (p.NetID, p.DressID, p.AnimationID, p.CharacterID));
        Assert.Equal("Player", p.PlayerName);
        Assert.Equal(new[] { (1, 2, "Bomb", 100), (2, 0, "Shrink", 150) },
            UserProfile.PowerDetails.Select(x => (x._powerId, x._powerCount, x._powerDesc, x._powerValue)));
        Assert.Equal(new[] { "1:2:1,2", "2:3:1,2,2" },
            UserProfile.LevelDetails.Select(l => $"{l.LevelNumber}:{l.LevelObjectCount}:{string.Join(",", l.List_LevelObjectID)}"));
        Assert.Empty(fx.SetAsideCopies("UserData.xml"));
    }

    [Fact]
    public void The_stored_text_is_indented_and_carries_no_declaration()
    {
        // The template is on one line and has a declaration, so both the line breaks and the
        // missing declaration in the result must come from the profile's own writing.
        fx.WriteContent("DataFiles/UserData.xml", "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<UserData><CoinValue value=\"1\" /><UserLevel value=\"1\" /></UserData>");
        fx.Boot();
        Assert.Equal("<UserData>\n  <CoinValue value=\"1\" />\n  <UserLevel value=\"1\" />\n</UserData>", ProfileFixture.Decrypted(fx.UserFile));
    }

    [Fact]
    public void The_stored_file_is_base64_text_without_a_byte_order_mark_or_trailing_newline()
    {
        fx.Boot();
        var bytes = File.ReadAllBytes(fx.UserFile);
        var text = Encoding.ASCII.GetString(bytes);
        Assert.Matches("^[A-Za-z0-9+/]+={0,2}$", text);
        // The $ in the pattern also matches before a final newline, so this check is what catches
        // one: a newline would make the length 4n + 1.
        Assert.Equal(0, text.Length % 4);
        Assert.NotEqual(0xEF, bytes[0]);
    }

    [Fact]
    public void Changes_survive_a_scene_reload_and_the_static_values_carry_over()
    {
        var p = fx.Boot();
        UserProfile.AddCoins(25);
        p.UpdateDressID(4);
        p.SetPowerCount(2, 7);
        p.IsGameStart = true;

        var next = fx.Reload(p);
        Assert.Same(next, UserProfile.Instance);
        Assert.False(next.IsGameStart);
        // The template's 50 coins plus the 25 added.
        Assert.Equal(75, UserProfile.CoinBalance);
        Assert.Equal(4, next.DressID);
        Assert.Equal("1,2,4", next.GetOwenedDressIDs());
        Assert.Equal(7, next.GetPowerCount(2));
        Assert.Equal(2, UserProfile.PowerDetails.Count);
    }

    [Fact]
    public void The_key_never_reaches_the_log()
    {
        using var log = Log.Capture();
        // An unreadable file makes the start-up write to the log, so the search for the key has
        // lines to look through.
        File.WriteAllText(fx.UserFile, "not base64 <at all>");
        var p = fx.Boot();
        UserProfile.AddCoins(1);
        Assert.NotEmpty(log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(Openssl.DefaultKey));
    }

    // ---- the openssl command-line tool reads and writes the same format ----

    [SkippableFact]
    public void Openssl_decrypts_the_stored_file_to_the_document_text_byte_for_byte()
    {
        Skip.IfNot(Openssl.IsInstalled(), "openssl is not on PATH");
        var p = fx.Boot();
        // The balance may go below zero: 50 - 80 is stored as -30.
        UserProfile.DeductCoins(80);
        var plain = Openssl.Decrypt(File.ReadAllBytes(fx.UserFile));
        Assert.Equal(new UTF8Encoding(false).GetBytes(UserProfile.ToText(p.xdoc_userData!)), plain);
        Assert.Contains("<CoinValue value=\"-30\" />", Encoding.UTF8.GetString(plain));
    }

    [SkippableFact]
    public void A_file_that_openssl_encrypted_loads()
    {
        Skip.IfNot(Openssl.IsInstalled(), "openssl is not on PATH");
        // The root is not called UserData and the number has spaces and a plus sign. Loading must
        // therefore find elements by their own name, whatever the root, and parse " +777 " as 777.
        const string xml = "<Profile>\n  <CoinValue value=\" +777 \" />\n  <UserLevel value=\"4\" />\n  <Power id=\"3\" value=\"9\" Desc=\"Grow\" PowerValue=\"30\" />\n</Profile>";
        var stored = Openssl.Encrypt(Encoding.UTF8.GetBytes(xml));
        File.WriteAllBytes(fx.UserFile, stored);
        var p = fx.Boot();
        Assert.Equal(777, UserProfile.CoinBalance);
        Assert.Equal(4, p.ActualLevelToLoad);
        Assert.Equal(9, p.GetPowerCount(3));
        Assert.Empty(fx.SetAsideCopies("UserData.xml"));
    }

    // ---- stored files that cannot be used ----

    public static TheoryData<string, byte[]> UnreadableUserFiles()
    {
        var utf8 = new UTF8Encoding(false);
        // The rows fail at different stages of reading: the base64 decoding, the block length (20
        // bytes is no multiple of the 16-byte AES block), the decryption under another key, and
        // the XML parse. The last row fails as plain XML too, which would load if it were
        // well-formed.
        return new TheoryData<string, byte[]>
        {
            { "text that is not base64", utf8.GetBytes("this is not base64 text!") },
            { "base64 of a length that is not whole blocks", utf8.GetBytes(Convert.ToBase64String(new byte[20])) },
            { "bytes that do not decrypt under the key", utf8.GetBytes(EncryptUnder("00000000000000000000000000000000", "<UserData><CoinValue value=\"9\" /></UserData>")) },
            { "decrypts but is not well-formed XML", utf8.GetBytes(EncryptUnder(DataEncryptor.DefaultKey, "<UserData><CoinValue value=\"9\">")) },
            { "an empty file", Array.Empty<byte>() },
            { "plain XML that is not well-formed", utf8.GetBytes("<UserData><CoinValue") },
        };
    }

    // Under a key given here: the cases are made before any test's data directory (and settings) exists.
    private static string EncryptUnder(string key, string text)
    {
        // AES takes keys of 16, 24 or 32 bytes and each ASCII character gives one byte, so the key
        // text must have one of those lengths. ECB uses no initialisation vector, so the stored
        // text is the ciphertext alone.
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(text), System.Security.Cryptography.PaddingMode.PKCS7));
    }

    [Theory]
    [MemberData(nameof(UnreadableUserFiles))]
    public void An_unreadable_user_file_is_set_aside_and_re_created_from_the_template(string why, byte[] stored)
    {
        File.WriteAllBytes(fx.UserFile, stored);
        using var log = Log.Capture();
        var p = fx.Boot();

        Assert.NotNull(p.xdoc_userData);
        Assert.Equal(50, UserProfile.CoinBalance);
        Assert.Equal(TemplateText(ProfileFixture.UserTemplate), ProfileFixture.Decrypted(fx.UserFile));
        var copy = Assert.Single(fx.SetAsideCopies("UserData.xml"));
        // The set-aside copy must hold the unreadable bytes exactly as they were, so that the
        // player's data is not lost when the template takes its place.
        Assert.Equal(stored, File.ReadAllBytes(copy));
        Assert.Contains(log.Errors, e => e.StartsWith("UserData.xml could not be read") && e.Contains(Path.GetFileName(copy)));
        // The parameter names the row in the test output; this assertion merely makes use of it.
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void A_plain_xml_user_file_loads_with_one_error_and_is_stored_encrypted_after_the_next_change()
    {
        File.WriteAllText(fx.UserFile, "<UserData>\n  <CoinValue value=\"321\" />\n  <UserLevel value=\"2\" />\n</UserData>");
        using var log = Log.Capture();
        fx.Boot();
        Assert.Equal(321, UserProfile.CoinBalance);
        Assert.Single(log.Errors);
        Assert.Empty(fx.SetAsideCopies("UserData.xml"));
        // Loading alone leaves the plain file as it is. The rewrite comes with the next change,
        // here 321 + 1.
        Assert.StartsWith("<UserData>", File.ReadAllText(fx.UserFile));

        UserProfile.AddCoins(1);
        Assert.Equal("322", fx.StoredValue("CoinValue"));
    }

    [Fact]
    public void An_unreadable_level_file_is_set_aside_and_re_created_without_touching_the_migration_flag()
    {
        // The value 5 differs from the 1 that start-up writes when the preference is absent, so a
        // rewrite of the flag during the re-creation would show.
        PlayerPrefs.SetInt("LevelUpdate_1", 5);
        File.WriteAllText(fx.LevelFile, "garbage!");
        fx.Boot();
        Assert.Single(fx.SetAsideCopies("LevelData.xml"));
        Assert.Equal(2, UserProfile.LevelDetails.Count);
        Assert.Equal(5, PlayerPrefs.GetInt("LevelUpdate_1"));
    }

    [Fact]
    public void The_level_file_is_replaced_from_its_template_once_and_then_read_as_stored()
    {
        const string storedLevels = "<Levels><level LevelNo=\"7\" ObjectCount=\"1\" ObjectType=\"4\" /></Levels>";
        fx.StoreEncrypted(fx.UserFile, "<UserData><CoinValue value=\"900\" /></UserData>");
        fx.StoreEncrypted(fx.LevelFile, storedLevels);

        // The preference is absent at this boot, so the level file is replaced although it is
        // readable, and without a set-aside copy. The user file is not part of this replacement
        // and keeps its 900 coins.
        var p = fx.Boot();
        Assert.Equal(900, UserProfile.CoinBalance);
        Assert.Equal(new[] { 1, 2 }, UserProfile.LevelDetails.Select(l => l.LevelNumber));
        Assert.Equal(1, PlayerPrefs.GetInt("LevelUpdate_1"));
        Assert.Empty(fx.SetAsideCopies("LevelData.xml"));

        // The same levels are stored again, but LevelUpdate_1 is now 1, so the reload reads level
        // 7 instead of replacing the file.
        fx.StoreEncrypted(fx.LevelFile, storedLevels);
        fx.Reload(p);
        Assert.Equal(new[] { 7 }, UserProfile.LevelDetails.Select(l => l.LevelNumber));
    }

    [Fact]
    public void Without_templates_the_start_up_logs_and_leaves_the_documents_absent()
    {
        using var bare = new ProfileFixture(userTemplate: null, levelTemplate: null);
        using var log = Log.Capture();
        var p = bare.Boot();
        Assert.Null(p.xdoc_userData);
        Assert.Null(p.xdoc_LevelData);
        // One error for each of the two documents; the boot itself still completes and returns a
        // profile.
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("the template DataFiles/")));
        Assert.False(File.Exists(bare.UserFile));
    }

    [Fact]
    public void A_crash_during_a_save_leaves_the_previous_file_whole()
    {
        var p = fx.Boot();
        UserProfile.AddCoins(10);
        var before = File.ReadAllBytes(fx.UserFile);

        // The hook runs when the new text is already in the temporary file but has not yet
        // replaced the real one. An exception here must be caught and logged by the save, and must
        // leave the old file untouched.
        using (ProfileFixture.BeforeRename(temp =>
        {
            Assert.True(File.Exists(temp));
            throw new IOException("power lost");
        }))
        {
            using var log = Log.Capture();
            UserProfile.AddCoins(1000);
            Assert.Contains(log.Errors, e => e.StartsWith("UserData.xml could not be saved"));
        }

        Assert.Equal(before, File.ReadAllBytes(fx.UserFile));
        // The failed save had still raised the balance in memory, and static values survive a
        // reload. Clearing it means the 60 below (50 + 10) can come from nowhere but the file.
        UserProfile._CoinBalance = 0;
        fx.Reload(p);
        Assert.Equal(60, UserProfile.CoinBalance);
    }
}
