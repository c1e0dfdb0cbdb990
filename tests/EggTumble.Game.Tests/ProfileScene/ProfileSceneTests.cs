/*
 * Runs the real scene over a data directory that belongs to the test rather than to the harness,
 * so several games in a row can share the same files and preferences. Each Run starts a game and
 * lets it settle; disposing it ends that game and leaves the directory for the next. Saved files
 * are checked from outside the game's cipher code: openssl decrypts what the game wrote, and
 * EarlierBuildFile encrypts what the game must read.
 */
using System.Text;
using System.Xml;
using EggTumble.Engine;
using EggTumble.Game.Tests.Profile;

namespace EggTumble.Game.Tests.ProfileScene;

/// <summary>
/// The real game scene in the headless host, from an empty data directory: the stored files, the
/// profile's operations through the running scene, checked by decrypting the saved file with
/// openssl (the format's reference tool), and the one-time re-creation of the level file.
/// </summary>
public sealed class ProfileSceneTests : IDisposable
{
    private readonly TempDirectory data = new("eggtumble-scene-");

    public void Dispose() => data.Dispose();

    private string UserFile => Path.Combine(data.Path, "UserData.xml");
    private string LevelFile => Path.Combine(data.Path, "LevelData.xml");

    /// <summary>The stored file decrypted by openssl under the default key.</summary>
    private static XmlDocument OpensslDecrypt(string file) => Load(Encoding.UTF8.GetString(Openssl.Decrypt(File.ReadAllBytes(file))));

    /// <summary>
    /// Takes the first element that matches the path. A missing element ends in an exception rather
    /// than an empty value, so a wrong path cannot pass unseen.
    /// </summary>
    private static string Attr(XmlDocument doc, string xpath, string attribute = "value") =>
        ((XmlElement)doc.SelectSingleNode(xpath)!).GetAttribute(attribute);

    /// <summary>
    /// Reads the template from the repository and formats it with ToText, the form in which the
    /// game stores it.
    /// </summary>
    private static string Template(string name)
    {
        var doc = new XmlDocument();
        doc.Load(Path.Combine(ContentFolder.OfRepository, "DataFiles", name));
        return UserProfile.ToText(doc);
    }

    /// <summary>
    /// The caller owns the returned game and must dispose it before the next Run on the same
    /// directory.
    /// </summary>
    private GameHarness Run()
    {
        var game = new GameHarness(dataDir: data.Path);
        game.Run(0.5);
        return game;
    }

    [SkippableFact]
    public void A_fresh_run_creates_both_files_and_every_profile_change_lands_in_the_saved_file()
    {
        Skip.IfNot(Openssl.IsInstalled(), "openssl is not installed");
        using var game = Run();
        Assert.Equal(Template("UserData.xml"), UserProfile.ToText(OpensslDecrypt(UserFile)));
        Assert.Equal(Template("LevelData.xml"), UserProfile.ToText(OpensslDecrypt(LevelFile)));

        var profile = UserProfile.Instance!;
        // The starting values come from the shipped template, so they are read here and the
        // expected results are computed from them; editing the template does not break the test.
        int coins = UserProfile.CoinBalance, power = profile.GetPowerCount(1);
        UserProfile.AddCoins(1000);
        profile.SetPowerCount(1, power + 1);
        profile.UpdateDressID(3);
        profile.UpdateCurrentLevel();
        // Lets the running scene react to the changes before the figure and the scenery are
        // examined.
        game.Run(0.1);

        var saved = OpensslDecrypt(UserFile);
        Assert.Equal((coins + 1000).ToString(), Attr(saved, "//CoinValue"));
        Assert.Equal((power + 1).ToString(), Attr(saved, "//Power[@id='1']"));
        Assert.Equal("3", Attr(saved, "//PlayerDressID"));
        // Split into entries first, so that an id such as 13 would not count as 3.
        Assert.Contains("3", Attr(saved, "//PlayerDressID", "OwenedDresses").Split(','));
        Assert.Equal("2", Attr(saved, "//UserLevel"));

        // What the player sees follows: the figure wears dress 3, the level 2 scenery stands alone.
        var body = game.Find("GamePlay/MyPlayer/Stick_Man").GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal("Char1_Dress3", body.sharedMaterial!.mainTexture!.name);
        var parent = game.Find("GamePlay/LevelParent").transform;
        Assert.Equal(1, parent.childCount);
        Assert.Equal("Level_2", parent.GetChild(0).gameObject.name);
    }

    [Fact]
    public void The_level_file_is_re_created_once_when_its_version_preference_is_absent()
    {
        var tampered = "<LevelData><level LevelNo=\"1\" ObjectCount=\"1\" ObjectType=\"9\" /></LevelData>";
        var template = Template("LevelData.xml");
        // Reads and decrypts the file anew at each call, so it shows what the latest run left on
        // disk.
        string Stored() => UserProfile.ToText(Load(ProfileFixture.DecryptFor(data.Path, File.ReadAllText(LevelFile))));

        // The first run creates the file and sets the version preference, which is why the next
        // run leaves the tampered levels alone.
        using (Run()) { }
        Assert.Equal(template, Stored());
        File.WriteAllText(LevelFile, ProfileFixture.EncryptFor(data.Path, tampered));

        using (Run()) Assert.Equal(1, PlayerPrefs.GetInt("LevelUpdate_1"));
        Assert.Equal(UserProfile.ToText(Load(tampered)), Stored());

        // The preference is removed after this run's start-up, so this run still keeps the
        // tampered file. Saving makes the removal reach the following run, which restores the
        // template.
        using (Run())
        {
            PlayerPrefs.DeleteKey("LevelUpdate_1");
            PlayerPrefs.Save();
        }
        using (Run()) { }
        Assert.Equal(template, Stored());

        // The restoring run has set the preference again, so a second tampering stays. This is
        // what makes the re-creation happen once per missing preference and not at every start.
        File.WriteAllText(LevelFile, ProfileFixture.EncryptFor(data.Path, tampered));
        using (Run()) { }
        Assert.Equal(UserProfile.ToText(Load(tampered)), Stored());
    }

    /// <summary>A stored file as an earlier build wrote it: CRLF-indented text, encrypted without the game's own cipher code.</summary>
    private static byte[] EarlierBuildFile(string xml)
    {
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(Openssl.DefaultKey);
        // The line endings are forced to CRLF whatever the source file itself uses, since the raw
        // strings below take theirs from the source.
        var cipher = aes.EncryptEcb(Encoding.UTF8.GetBytes(xml.ReplaceLineEndings("\r\n")), System.Security.Cryptography.PaddingMode.PKCS7);
        return Encoding.ASCII.GetBytes(Convert.ToBase64String(cipher));
    }

    [Fact]
    public void Files_an_earlier_build_stored_load_and_stay_byte_for_byte()
    {
        // This run sets LevelUpdate_1. Without it, the next start would replace the level file
        // written below with the template.
        using (Run()) { }
        var user = EarlierBuildFile("""
            <UserData>
              <CoinValue value="4321" />
              <UserLevel value="3" />
              <PlayerNetID value="1" OwenedNets="1" />
              <PlayerDressID value="2" OwenedDresses="1,2" />
              <DanceAnimationID value="1" OwenedAnimations="1" />
              <PlayerCharacterID value="2" OwenedCharacters="1,2" />
              <Powers>
                <Power id="1" value="5" Desc="Bomb" PowerValue="100" />
              </Powers>
            </UserData>
            """);
        var levels = EarlierBuildFile("""
            <LevelData>
              <level LevelNo="1" ObjectCount="2" ObjectType="1,1" />
            </LevelData>
            """);
        File.WriteAllBytes(UserFile, user);
        File.WriteAllBytes(LevelFile, levels);

        using (var game = Run())
        {
            var p = UserProfile.Instance!;
            Assert.Equal((4321, 3, 2, 2), (UserProfile.CoinBalance, UserProfile.UserCurrentLevel, p.DressID, p.CharacterID));
            Assert.Equal(5, p.GetPowerCount(1));
            Assert.Equal(new[] { 1 }, UserProfile.LevelDetails.Select(l => l.LevelNumber));
        }
        // Loading must not write the files back. A rewrite would show, because the game stores its
        // text with bare newlines and these files hold CRLF.
        Assert.Equal(user, File.ReadAllBytes(UserFile));
        Assert.Equal(levels, File.ReadAllBytes(LevelFile));
        Assert.Empty(Directory.GetFiles(data.Path, "*.unreadable-*"));
    }

    private static XmlDocument Load(string xml)
    {
        var doc = new XmlDocument();
        doc.LoadXml(xml);
        return doc;
    }
}
