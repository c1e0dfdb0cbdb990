using System.Globalization;
using System.Xml;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The operations that change the profile while the game runs: the coin wallet, the power counts,
/// the owned and chosen items and the user level. Each one changes the value in memory, the
/// matching place of the user document, and saves the document encrypted at once (on the way out
/// of the game, once after every quit handler has paid what it owed).
///
/// Order of effects: the coin operations raise <see cref="OnCoinsUpdated"/> (and copy the balance
/// to "TotalCoins") before they update and save the document; <see cref="SetPowerCount"/> raises
/// before saving; the level operations save before raising.
/// </summary>
public partial class UserProfile
{
    private const int ResetCoinAmount = 0;

    // ---- coins ----

    /// <summary>Adds coins; the sum stops at the largest balance instead of wrapping round to a negative one.</summary>
    public static void AddCoins(int coinValue) => ChangeCoins(Saturated((long)_CoinBalance + coinValue), false, v => Saturated((long)v + coinValue));

    /// <summary>Spends coins; the balance is not clamped at 0 and may go negative, but stops at the smallest one.</summary>
    public static void DeductCoins(int coinValue) => ChangeCoins(Saturated((long)_CoinBalance - coinValue), true, v => Saturated((long)v - coinValue));

    public static void SetDirectCoins(int coinValue) => ChangeCoins(coinValue, false, _ => coinValue);

    /// <summary>Balance, event, "TotalCoins" and the document all go to 0, so that balance and document stay equal.</summary>
    public static void ResetCoins() => ChangeCoins(0, false, _ => ResetCoinAmount);

    /// <summary>Raises the coin event with (<paramref name="coinValue"/>, true) for the counters and, while someone listens, writes "TotalCoins"; the document is not touched.</summary>
    public void FireCoinUpdateEvent(int coinValue) => RaiseCoins(coinValue, true);

    public int GetCoinCount() => _CoinBalance;

    private static void ChangeCoins(int balance, bool isDeduct, Func<int, int> documentValue)
    {
        _CoinBalance = balance;
        RaiseCoins(balance, isDeduct);
        // A destroyed profile compares as null only through ==, so "?." alone would not do.
        var profile = Instance != null ? Instance : null;
        if (profile?.xdoc_userData is not { } doc) return;
        if (doc.DocumentElement is { } root && RootChild(root, "CoinValue") is { } coins)
        {
            // A stored value that is not a 32-bit whole number is the player's and stays as it is.
            if (!coins.HasAttribute("value") || TryInt(coins.GetAttribute("value"), out int stored))
                coins.SetAttribute("value", Text(documentValue(IntOf(coins, "value"))));
            else Log.Error($"the coin change is not stored: {UnreadableCoins(coins)}");
        }
        SaveUserDocument(doc);
    }

    private static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private static string UnreadableCoins(XmlElement coins)
    {
        string value = coins.GetAttribute("value");
        if (value.Length > 40) value = value[..40] + "...";
        return $"CoinValue holds \"{value}\", which is not a whole number from {int.MinValue} to {int.MaxValue}; it is kept as it is";
    }

    private static void RaiseCoins(int balance, bool isDeduct)
    {
        if (OnCoinsUpdated is null) return;
        OnCoinsUpdated(balance, isDeduct);
        PlayerPrefs.SetInt(PrefsKeys.TotalCoins, balance);
    }

    // ---- powers ----

    public void SetPowerCount(int PowerId, int PowerCount)
    {
        if (GetPowerDetails(PowerId) is { } power)
        {
            power._powerCount = PowerCount;
            if (xdoc_userData?.DocumentElement is { } root)
                foreach (XmlElement e in root.GetElementsByTagName("Power"))
                    if (IntOf(e, "id") == PowerId) e.SetAttribute("value", Text(PowerCount));
            OnPowerCountUpdated?.Invoke("power");
        }
        Save();
    }

    public int GetPowerCount(int PowerId) => GetPowerDetails(PowerId)?._powerCount ?? 0;

    /// <summary>The first power record with that id, or null.</summary>
    public PowerData? GetPowerDetails(int PowerId) => _PowerDetails.Find(p => p._powerId == PowerId);

    public int GetPowerCoinValue(int powerId) => GetPowerDetails(powerId)?._powerValue ?? 0;

    /// <summary>Whether the store may sell the power: the preference "Power_&lt;id&gt;_Unlocked" is not 0.</summary>
    public bool GetPowerUnlockStatus(int PowerId) => PlayerPrefs.GetInt(PrefsKeys.PowerUnlocked(PowerId), 0) != 0;

    public void OnPowerCountUpdate() => OnPowerCountUpdated?.Invoke("power");

    // ---- owned and chosen items ----

    public string GetOwenedDressIDs() => OwnedList("PlayerDressID", "OwenedDresses");

    public string GetOwenedAnimationIDs() => OwnedList("DanceAnimationID", "OwenedAnimations");

    public string GetOwenedCharacterIDs() => OwnedList("PlayerCharacterID", "OwenedCharacters");

    public string GetOwenedNetIDs() => OwnedList("PlayerNetID", "OwenedNets");

    /// <summary>Chooses a dress (buying it is the same call: an unowned id joins the list), then re-dresses the figure.</summary>
    public void UpdateDressID(int id)
    {
        if (xdoc_userData is null) return;
        DressID = Choose("PlayerDressID", "OwenedDresses", id);
        // A direct call out of the profile, as the dress change is defined (the other is at the document load); the rest hear its events.
        if (GamePlay.Instance != null) GamePlay.Instance.SetTextureToCatcherFromStore(true);
    }

    public void UpdateAnimationID(int id)
    {
        if (xdoc_userData is not null) AnimationID = Choose("DanceAnimationID", "OwenedAnimations", id);
    }

    public void UpdateCharacterID(int id)
    {
        if (xdoc_userData is not null) CharacterID = Choose("PlayerCharacterID", "OwenedCharacters", id);
    }

    public void UpdateNetID(int id)
    {
        if (xdoc_userData is not null) NetID = Choose("PlayerNetID", "OwenedNets", id);
    }

    /// <summary>Whether every dress of the chosen character is owned.</summary>
    public bool CheckForAllDressPurchased()
    {
        if (xdoc_userData is null) return false;
        int index = CharacterID - 1;
        if (index < 0 || index >= CharacterTexturesList.Count) return false;
        return OwnedIdList.Count(GetOwenedDressIDs()) == CharacterTexturesList[index].TextureList.Count;
    }

    public bool CheckForAllAnimationPurchased() => xdoc_userData is not null && OwnedIdList.Count(GetOwenedAnimationIDs()) == 11;

    public bool CheckForAllCharacterPurchased() => xdoc_userData is not null && OwnedIdList.Count(GetOwenedCharacterIDs()) == 4;

    private string OwnedList(string element, string listAttribute)
        => xdoc_userData?.DocumentElement is { } root && RootChild(root, element) is { } e ? e.GetAttribute(listAttribute) : "";

    /// <summary>Adds the id to the owned list when it is new, makes it the chosen one, saves; returns the id.</summary>
    private int Choose(string element, string listAttribute, int id)
    {
        if (xdoc_userData?.DocumentElement is { } root && RootChild(root, element) is { } e)
        {
            string owned = e.GetAttribute(listAttribute);
            if (!OwnedIdList.Contains(owned, id)) e.SetAttribute(listAttribute, OwnedIdList.Add(owned, id));
            e.SetAttribute("value", Text(id));
        }
        Save();
        return id;
    }

    // ---- user level ----

    /// <summary>Raises the user level; past the last authored level, a level other than the current one is drawn and remembered.</summary>
    public void UpdateCurrentLevel()
    {
        if (RecordLevelWon()) OnUserLevelUpdated?.Invoke("");
    }

    /// <summary>
    /// The user level's half of recording a win: the level goes up by one in the document, which is
    /// saved, but nothing is announced. The level manager records a win the moment the egg is in the
    /// goal; the announcement, and with it the next level's scenery, comes when the next level starts
    /// (the profile load at the scene reload raises <see cref="OnUserLevelUpdated"/>). False when no
    /// document is loaded.
    /// </summary>
    public bool RecordLevelWon()
    {
        if (UserLevelElement() is not { } element) return false;
        SetUserLevel(element, Saturated((long)IntOf(element, "value") + 1));
        return true;
    }

    /// <summary>Brings a user level that fell behind the cleared count up to <paramref name="level"/>, saves and announces it.</summary>
    internal void RaiseUserLevelTo(int level)
    {
        if (UserLevelElement() is not { } element || level <= _UserCurrentLevel) return;
        SetUserLevel(element, level);
        OnUserLevelUpdated?.Invoke("");
    }

    private void SetUserLevel(XmlElement element, int level)
    {
        element.SetAttribute("value", Text(level));
        _UserCurrentLevel = level;
        int previous = ActualLevelToLoad;
        ActualLevelToLoad = level;
        if (level > TotalLevels)
        {
            int drawn = Rng.Range(1, TotalLevels + 1);
            while (TotalLevels >= 2 && drawn == previous) drawn = Rng.Range(1, TotalLevels + 1);
            ActualLevelToLoad = drawn;
            PlayerPrefs.SetInt(PrefsKeys.ActualLevel, drawn);
        }
        Save();
    }

    /// <summary>Whether the loaded user document carries a user level.</summary>
    internal bool HasUserLevel => UserLevelElement() is not null;

    /// <summary>Lowers the user level by one, never below 1.</summary>
    public void DecreaseCurrentLevel()
    {
        if (_UserCurrentLevel < 2 || UserLevelElement() is not { } element) return;
        int level = IntOf(element, "value") - 1;
        element.SetAttribute("value", Text(level));
        _UserCurrentLevel = level;
        ActualLevelToLoad = level > TotalLevels ? Rng.Range(1, TotalLevels + 1) : level;
        Save();
        OnUserLevelUpdated?.Invoke("");
    }

    private XmlElement? UserLevelElement() => xdoc_userData?.DocumentElement is { } root ? RootChild(root, "UserLevel") : null;

    private void Save()
    {
        if (xdoc_userData is not null) SaveUserDocument(xdoc_userData);
    }

    /// <summary>
    /// Saves the user document at once; on the way out, where the coins still in the air are paid one
    /// by one, the document is written once after all of them.
    /// </summary>
    private static void SaveUserDocument(XmlDocument doc)
    {
        if (!Application.SaveOnTheWayOut(userDataXMLName, () => SaveXML(doc, userDataXMLName, true))) SaveXML(doc, userDataXMLName, true);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
