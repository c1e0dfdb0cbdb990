using System.Xml;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The profile object: the one component through which the rest of the game reaches the
/// player's state. This file is the core: the single instance, the game-started flag, the three
/// static change events, the player's fields and the three records.
///
/// The rest of the class lives in other partial files of profile/: the start-up and the two
/// encrypted documents and the wallet, powers and
/// ownership operations.
///
/// Creation: <see cref="Awake"/> claims <see cref="Instance"/> (a destroyed profile counts as none)
/// and then calls the partial hook <see cref="RunProfileStartUp"/>, whether or not this component
/// became the instance. The documents file implements the hook by calling its
/// <c>ParseDataFiles()</c>; without an implementation the hook is a no-op.
///
/// Raising an event from the other partial files: <c>OnCoinsUpdated?.Invoke(balance, isDeduct)</c>;
/// "has subscribers" is <c>OnCoinsUpdated != null</c>.
/// </summary>
public partial class UserProfile : Behaviour
{
    /// <summary>The profile of the current scene; a destroyed profile compares as null.</summary>
    public static UserProfile? Instance;

    /// <summary>Raised with (balance to show, whether the change was a spending).</summary>
    public static event Action<int, bool>? OnCoinsUpdated;

    /// <summary>Raised with "power".</summary>
    public static event Action<string>? OnPowerCountUpdated;

    /// <summary>Raised with "Level" by the document load, with the empty text by the level operations.</summary>
    public static event Action<string>? OnUserLevelUpdated;

    /// <summary>The user level (the player's level counter kept in the user document).</summary>
    internal static int _UserCurrentLevel;

    public static int UserCurrentLevel => _UserCurrentLevel;

    /// <summary>Number of the level template that the level presentation loads.</summary>
    public int ActualLevelToLoad = 1;

    /// <summary>Number of level templates available (authored).</summary>
    public int TotalLevels = 10;

    internal static int _CoinBalance;

    public static int CoinBalance => _CoinBalance;

    internal static List<PowerData> _PowerDetails = new();

    public static List<PowerData> PowerDetails => _PowerDetails;

    internal static List<LevelData> _LevelDetails = new();

    public static List<LevelData> LevelDetails => _LevelDetails;

    /// <summary>The user document in memory; none until the start-up has read or created it.</summary>
    public XmlDocument? xdoc_userData;

    /// <summary>The level document in memory.</summary>
    public XmlDocument? xdoc_LevelData;

    public static string userDataXMLName = "UserData.xml";

    public static string LevelDataXMLName = "LevelData.xml";

    /// <summary>The dress textures of each character; entry k − 1 belongs to character k (authored).</summary>
    public List<CharacterTextures> CharacterTexturesList = new();

    /// <summary>A list of names (authored); no operation of the system reads it.</summary>
    public List<string> ListOfRandomNames = new();

    /// <summary>The player's display name; none until loaded.</summary>
    public string? PlayerName;

    public int NetID;

    public int DressID;

    public int AnimationID;

    public int CharacterID;

    /// <summary>
    /// The play flag, true only while a level accepts input. The level manager owns it: its
    /// <see cref="GameManagerCustom.BeginPlay"/> raises it (the screen flow asks two seconds after the
    /// start button) and the level's end lowers it; nothing else writes it.
    /// </summary>
    public bool IsGameStart { get; internal set; }

    /// <summary>Whether a profile exists and its <see cref="IsGameStart"/> flag is up.</summary>
    internal static bool GameStarted => Instance != null && Instance.IsGameStart;

    /// <summary>Authored; no operation of the system reads or sets it.</summary>
    public bool IsTutorialOn;

    protected override void Awake()
    {
        SingleInstance.Claim(ref Instance, this);
        RunProfileStartUp();
    }

    /// <summary>The profile start-up, implemented in the documents partial file.</summary>
    partial void RunProfileStartUp();

    /// <summary>The static values and events as a fresh process has them (see <see cref="GameStatics.Reset"/>).</summary>
    internal static void ResetStatics()
    {
        _UserCurrentLevel = 0;
        _CoinBalance = 0;
        _PowerDetails = new();
        _LevelDetails = new();
        userDataXMLName = "UserData.xml";
        LevelDataXMLName = "LevelData.xml";
        OnCoinsUpdated = null;
        OnPowerCountUpdated = null;
        OnUserLevelUpdated = null;
    }
}

/// <summary>A power of the user document: id (1-based), count held, store name, price of one unit.</summary>
public sealed class PowerData
{
    public int _powerId;
    public int _powerCount;
    public string _powerDesc = "";
    public int _powerValue;

    public PowerData() { }

    public PowerData(int powerId, int powerCount, string powerDesc, int powerValue)
    {
        _powerId = powerId;
        _powerCount = powerCount;
        _powerDesc = powerDesc;
        _powerValue = powerValue;
    }
}

/// <summary>A level of the level document: its number, object count and object type ids in order.</summary>
public sealed class LevelData
{
    public int LevelNumber;
    public int LevelObjectCount;
    public List<int> List_LevelObjectID = new();
}

/// <summary>The dress textures of one character, authored in the scene; entry d − 1 is dress d.</summary>
public sealed class CharacterTextures
{
    public int CharacterID;
    public List<Texture2D> TextureList = new();
}
