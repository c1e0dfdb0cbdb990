using System.Reflection;
using System.Text;
using System.Xml;
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Profile;

/// <summary>
/// A fresh world with a temporary content folder (holding the two document templates) and data
/// directory, an in-memory preference store, a fixed seed and the profile's static values reset.
/// <see cref="Boot"/> creates a profile object as a scene load would.
/// </summary>
public sealed class ProfileFixture : IDisposable
{
    public const string UserTemplate = """
        <UserData>
          <CoinValue value="50" />
          <UserLevel value="1" />
          <PlayerNetID value="1" OwenedNets="1" />
          <PlayerDressID value="1" OwenedDresses="1,2" />
          <DanceAnimationID value="1" OwenedAnimations="1" />
          <PlayerCharacterID value="1" OwenedCharacters="1" />
          <Power id="1" value="2" Desc="Bomb" PowerValue="100" />
          <Power id="2" value="0" Desc="Shrink" PowerValue="150" />
        </UserData>
        """;

    public const string LevelTemplate = """
        <LevelData>
          <level LevelNo="1" ObjectCount="2" ObjectType="1,2" />
          <level LevelNo="2" ObjectCount="3" ObjectType="1,2,2" />
        </LevelData>
        """;

    private static readonly FieldInfo beforeRename = typeof(AtomicFile).GetField("BeforeRename", BindingFlags.NonPublic | BindingFlags.Static)!;

    public ProfileFixture(string? userTemplate = UserTemplate, string? levelTemplate = LevelTemplate, int seed = 1234)
    {
        world = new TestWorld(seed);
        if (userTemplate is not null) WriteContent("DataFiles/UserData.xml", userTemplate);
        if (levelTemplate is not null) WriteContent("DataFiles/LevelData.xml", levelTemplate);
        Settings.Reload();
        GameStatics.Reset();
        Devices.Display = new DesktopDisplay();
        Log.ToStandardError = false;
    }

    private readonly TestWorld world;

    public string Root => world.Root;
    public string ContentDir => world.ContentDir;
    public string DataDir => world.DataDir;
    public World World => world.World;

    public string UserFile => Path.Combine(DataDir, "UserData.xml");
    public string LevelFile => Path.Combine(DataDir, "LevelData.xml");

    public void WriteContent(string relativePath, string text) => world.WriteContent(relativePath, text);

    /// <summary>Creates a profile as a scene load does; <paramref name="authored"/> sets its scene values first.</summary>
    public UserProfile Boot(Action<UserProfile>? authored = null)
    {
        var go = new GameObject("UserProfile", World, null);
        var profile = go.AddComponent<UserProfile>();
        authored?.Invoke(profile);
        World.AddToScene(go);
        return profile;
    }

    /// <summary>Destroys the profile object, as a scene reload does, and creates the next scene's profile.</summary>
    public UserProfile Reload(UserProfile old, Action<UserProfile>? authored = null)
    {
        World.DestroyNow(old.gameObject);
        return Boot(authored);
    }

    /// <summary>Stores a document as the game stores it (encrypted under the default key).</summary>
    public void StoreEncrypted(string path, string xml) => File.WriteAllText(path, DataEncryptor.Encrypt(xml), new UTF8Encoding(false));

    /// <summary>A document as the game in <paramref name="dataDir"/> stores it, under the key that folder's settings give.</summary>
    public static string EncryptFor(string dataDir, string xml) => InDataDirectory(dataDir, () => DataEncryptor.Encrypt(xml));

    /// <summary>The text of a document the game in <paramref name="dataDir"/> stored, under the key that folder's settings give.</summary>
    public static string DecryptFor(string dataDir, string stored) => InDataDirectory(dataDir, () => DataEncryptor.Decrypt(stored));

    // The cipher key is a setting, read from the data directory of the engine state in use: never the player's here.
    private static string InDataDirectory(string dataDir, Func<string> work)
    {
        using var context = new EngineContext().Install();
        DataDirectory.Path = dataDir;
        return work();
    }

    /// <summary>The decrypted text of a stored file, under the key the settings of its own data directory give.</summary>
    public static string Decrypted(string path) => DecryptFor(Path.GetDirectoryName(Path.GetFullPath(path))!, File.ReadAllText(path));

    public static XmlDocument StoredDocument(string path)
    {
        var doc = new XmlDocument();
        doc.LoadXml(Decrypted(path));
        return doc;
    }

    /// <summary>The "value" of the first element of that name in the stored user document.</summary>
    public string StoredValue(string element, string attribute = "value")
        => ((XmlElement)StoredDocument(UserFile).GetElementsByTagName(element)[0]!).GetAttribute(attribute);

    public string[] SetAsideCopies(string fileName) => Directory.GetFiles(DataDir, fileName + ".unreadable-*");

    /// <summary>Runs <paramref name="hook"/> after a save's temporary file is flushed and before it replaces the file.</summary>
    public static IDisposable BeforeRename(Action<string> hook)
    {
        beforeRename.SetValue(null, hook);
        return new Undo(() => beforeRename.SetValue(null, null));
    }

    public sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    public void Dispose()
    {
        beforeRename.SetValue(null, null);
        GameStatics.Reset();
        world.Dispose();
    }
}

/// <summary>Subscribes to the profile's change events for the length of a test and records each raise in order.</summary>
public sealed class EventRecorder : IDisposable
{
    public readonly List<string> Raised = new();
    private readonly Action<int, bool> coins;
    private readonly Action<string> power;
    private readonly Action<string> level;

    public EventRecorder(Action<string>? onRaise = null)
    {
        coins = (b, d) => Add($"coins {b} {d}");
        power = t => Add($"power {t}");
        level = t => Add($"level '{t}'");
        UserProfile.OnCoinsUpdated += coins;
        UserProfile.OnPowerCountUpdated += power;
        UserProfile.OnUserLevelUpdated += level;

        void Add(string s)
        {
            Raised.Add(s);
            onRaise?.Invoke(s);
        }
    }

    public void Dispose()
    {
        UserProfile.OnCoinsUpdated -= coins;
        UserProfile.OnPowerCountUpdated -= power;
        UserProfile.OnUserLevelUpdated -= level;
    }
}
