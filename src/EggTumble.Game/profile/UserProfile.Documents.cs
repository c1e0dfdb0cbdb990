using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Xml;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The profile start-up and the two stored documents: "UserData.xml" (coins, powers, user level,
/// chosen and owned items) and "LevelData.xml" (the level table), kept encrypted in the data
/// directory and created from the plain-XML templates "DataFiles/UserData" and "DataFiles/LevelData".
/// </summary>
public partial class UserProfile
{
    internal const string UserDataResource = "DataFiles/UserData";
    private const string LevelDataResource = "DataFiles/LevelData";

    private static readonly UTF8Encoding utf8 = new(false);

    partial void RunProfileStartUp() => ParseDataFiles();

    /// <summary>The start-up: keep the screen awake, read or create both documents, load them.</summary>
    public void ParseDataFiles()
    {
        Devices.Display.KeepAwake = true;

        xdoc_userData = ReadOrCreate(userDataXMLName, UserDataResource);

        if (PlayerPrefs.GetInt(PrefsKeys.LevelUpdate, 0) == 0)
        {
            // The level table of this version replaces whatever an earlier one stored.
            PlayerPrefs.SetInt(PrefsKeys.LevelUpdate, 1);
            xdoc_LevelData = CreateXMl(null, LevelDataXMLName, LevelDataResource);
        }
        else
        {
            xdoc_LevelData = ReadOrCreate(LevelDataXMLName, LevelDataResource);
        }

        LoadUserData();
        LoadLevelData();
    }

    /// <summary>Whether the data directory holds a file of that name.</summary>
    public bool FileExists(string path) => File.Exists(DataDirectory.File(path));

    /// <summary>
    /// Reads a document from a template resource (plain XML) or from a stored file (decrypted when
    /// <paramref name="isEncrypted"/>); null when there is none or it cannot be read.
    /// </summary>
    public static XmlDocument? ParseXML(string fileName, bool isEncrypted, bool isFromResource)
        => TryParseXML(fileName, isEncrypted, isFromResource, out var doc, out _) ? doc : null;

    /// <summary>
    /// Creates the stored file <paramref name="xmlName"/> from the template at
    /// <paramref name="resourcePath"/> and returns the document read back from the new file.
    /// </summary>
    public XmlDocument? CreateXMl(XmlDocument? xdoc, string xmlName, string resourcePath)
    {
        if (!TryParseXML(resourcePath, false, true, out var template, out var why))
        {
            Log.Error($"the template {resourcePath} could not be read ({why}); {xmlName} was not created");
            return null;
        }
        SaveXML(template, xmlName, true);
        return ParseXML(xmlName, true, false);
    }

    /// <summary>Writes a document whole to a stored file (encrypted when <paramref name="doEncrypt"/>), atomically.</summary>
    public static void SaveXML(XmlDocument xDoc, string fileName, bool doEncrypt)
    {
        string text = ToText(xDoc);
        if (doEncrypt) text = DataEncryptor.Encrypt(text);
        try
        {
            AtomicFile.WriteAllText(DataDirectory.File(fileName), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file stays whole; the document in memory keeps the change for the next save.
            Log.Error($"{fileName} could not be saved: {e.Message}");
        }
    }

    /// <summary>The document's text form as it is stored: indented, without a declaration.</summary>
    internal static string ToText(XmlDocument xDoc) => ProfileXml.ToText(xDoc);

    /// <summary>Loads the user document into the fields and raises the three events.</summary>
    public void LoadUserData()
    {
        var root = xdoc_userData?.DocumentElement;
        if (root is not null)
        {
            _PowerDetails.Clear();
            foreach (XmlElement p in root.GetElementsByTagName("Power"))
                _PowerDetails.Add(new PowerData(IntOf(p, "id"), IntOf(p, "value"), p.GetAttribute("Desc"), IntOf(p, "PowerValue")));

            if (TryRootValue(root, "CoinValue", out int coins))
            {
                _CoinBalance = coins;
                OnCoinsUpdated?.Invoke(_CoinBalance, false);
            }
            else if (RootChild(root, "CoinValue") is { } unreadable) Log.Error(UnreadableCoins(unreadable));

            if (TryRootValue(root, "UserLevel", out int level))
            {
                _UserCurrentLevel = level;
                ActualLevelToLoad = level;
                if (_UserCurrentLevel > TotalLevels)
                {
                    int stored = PlayerPrefs.GetInt(PrefsKeys.ActualLevel, -1);
                    ActualLevelToLoad = stored != -1 ? stored : Rng.Range(1, TotalLevels);
                }
                OnUserLevelUpdated?.Invoke("Level");
            }

            if (TryRootValue(root, "PlayerNetID", out int net)) NetID = net;
            if (TryRootValue(root, "PlayerDressID", out int dress)) DressID = dress;
            if (TryRootValue(root, "DanceAnimationID", out int anim)) AnimationID = anim;
            if (TryRootValue(root, "PlayerCharacterID", out int character)) CharacterID = character;

            PlayerName = PlayerPrefs.GetString(PrefsKeys.PlayerName, "Player");
            OnPowerCountUpdated?.Invoke("power");
        }
        // A direct call out of the profile, as the document load is defined (the other is at the dress change); the rest hear its events.
        if (GamePlay.Instance != null) GamePlay.Instance.SetTextureToCatcherFromStore(false);
    }

    /// <summary>Loads the level document into the level list.</summary>
    public void LoadLevelData()
    {
        _LevelDetails = new List<LevelData>();
        if (xdoc_userData is null || xdoc_LevelData?.DocumentElement is not { } root) return;
        foreach (XmlElement e in root.GetElementsByTagName("level"))
        {
            var level = new LevelData { LevelNumber = IntOf(e, "LevelNo"), LevelObjectCount = IntOf(e, "ObjectCount") };
            foreach (var piece in e.GetAttribute("ObjectType").Split(','))
                if (TryInt(piece, out int id)) level.List_LevelObjectID.Add(id);
            _LevelDetails.Add(level);
        }
    }

    // ---- reading ----

    private XmlDocument? ReadOrCreate(string fileName, string resourcePath)
    {
        if (FileExists(fileName))
        {
            if (TryParseXML(fileName, true, false, out var doc, out var why)) return doc;
            SetAside(fileName, why);
        }
        return CreateXMl(null, fileName, resourcePath);
    }

    private static void SetAside(string fileName, string why)
    {
        try
        {
            AtomicFile.SetAside(DataDirectory.File(fileName), why);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{fileName} could not be read ({why}) nor set aside ({e.Message}); re-creating it");
        }
    }

    private static bool TryParseXML(string fileName, bool isEncrypted, bool isFromResource, [NotNullWhen(true)] out XmlDocument? doc, out string why)
    {
        doc = null;
        try
        {
            string text;
            if (isFromResource)
            {
                var asset = Resources.Load<TextAsset>(fileName);
                if (asset is null)
                {
                    why = "no such resource";
                    return false;
                }
                text = asset.text;
            }
            else
            {
                text = utf8.GetString(File.ReadAllBytes(DataDirectory.File(fileName)));
                if (isEncrypted) text = DataEncryptor.Decrypt(text);
            }
            doc = ProfileXml.Parse(text);
            why = "";
            return true;
        }
        catch (CryptographicException)
        {
            why = "it does not decrypt under the cipher key";
        }
        catch (XmlException e)
        {
            why = $"not well-formed XML at line {e.LineNumber}, position {e.LinePosition}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
        }
        return false;
    }

    /// <summary>The "value" of the first direct child of the root with that name.</summary>
    private static bool TryRootValue(XmlElement root, string name, out int value)
    {
        value = 0;
        return RootChild(root, name) is { } e && TryInt(e.GetAttribute("value"), out value);
    }

    private static XmlElement? RootChild(XmlElement root, string name)
    {
        for (var n = root.FirstChild; n is not null; n = n.NextSibling)
            if (n is XmlElement e && e.Name == name) return e;
        return null;
    }

    /// <summary>An integer attribute; a missing or malformed one reads as 0.</summary>
    private static int IntOf(XmlElement e, string attribute) => TryInt(e.GetAttribute(attribute), out int v) ? v : 0;

    private static bool TryInt(string text, out int value)
        => int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value);
}
