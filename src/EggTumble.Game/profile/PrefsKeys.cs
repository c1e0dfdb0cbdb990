namespace EggTumble.Game;

/// <summary>
/// Every key the game keeps in the preference store. The level-progress keys carry the "Prefs_"
/// prefix; the three level keys are read with the plain integer read (0 when absent) after a
/// presence test where the level manager needs one.
/// </summary>
public static class PrefsKeys
{
    /// <summary>Integer; its presence means the first-run hint has been shown.</summary>
    public const string FTUEShown = "Prefs_FTUEShown";

    /// <summary>Integer; number of levels won so far.</summary>
    public const string LevelCleared = "Prefs_LevelCleared";

    /// <summary>Integer; level list index to play while not every level has been won.</summary>
    public const string CurrentLevel = "Prefs_CurrentLevel";

    /// <summary>Integer; the level drawn at random once every level has been won.</summary>
    public const string LastSetLevel = "Prefs_LastSetLevel";

    /// <summary>Deleted at each win; nothing reads or writes it.</summary>
    public const string GenderSelected = "Prefs_GenderSelected";

    /// <summary>Integer, default 0; 0 means music on, anything else off.</summary>
    public const string IsMusicOff = "IsMusicOff";

    /// <summary>Integer, default 0; 0 means haptics on, anything else off.</summary>
    public const string IsVibrateOff = "IsVibrateOff";

    /// <summary>Text, default "Player".</summary>
    public const string PlayerName = "PlayerName";

    public const string PlayerNameDefault = "Player";

    /// <summary>Integer, default 0; 0 means the level data file is re-created at the next profile start-up.</summary>
    public const string LevelUpdate = "LevelUpdate_1";

    /// <summary>Integer, default −1; the level template number drawn past the authored templates.</summary>
    public const string ActualLevel = "ActualLevel";

    public const int ActualLevelDefault = -1;

    /// <summary>Integer; a copy of the coin balance, never read.</summary>
    public const string TotalCoins = "TotalCoins";

    /// <summary>Text; date and time the free shop reward was last taken.</summary>
    public const string LastShopRewardRedeemed = "LastShopRewardRedeemed";

    /// <summary>Integer, default 0; non-zero means the power may be bought ("Power_3_Unlocked").</summary>
    public static string PowerUnlocked(int powerId) => "Power_" + powerId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_Unlocked";
}
