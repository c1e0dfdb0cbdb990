using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Presents the level loaded from a template ("LevelPrefab/Level_N") under <see cref="LevelParent"/>
/// and dresses the characters around it: the player's figure (the catcher) in the chosen dress, two
/// bots in other dresses of the same character, and the floating praise text and emoji.
///
/// Safe outcomes where authored data does not fit (each logs an error and changes nothing):
/// a level number without a template keeps the current copy; a character or dress id outside
/// <see cref="UserProfile.CharacterTexturesList"/> leaves the figure's dress as it is; a character with
/// too few dresses for two bot dresses different from each other and from the player's leaves the
/// bots as they are; an empty praise or emoji list leaves the text or sprite as it is.
/// </summary>
public class GamePlay : Behaviour
{
    public const string LevelTemplatePrefix = "LevelPrefab/Level_";
    public const string DressChildName = "Stick_Man";

    public static GamePlay? Instance;

    public Transform? MyPlayer;
    public List<BotParameters> ListOfPlayers = new();
    public GameObject? FlyerTextObject;
    public GameObject? FlyerEmojiObject;
    public Image? Image_Flyer;
    public List<string> ListOfPositiveText = new();
    public List<Sprite> ListOfHappyImages = new();
    public List<Sprite> ListOfSadImages = new();
    public GameObject? Button_AddCoin;
    public GameObject? LevelParent;

    public GameObject? currentLevelObject;

    protected override void Awake() => SingleInstance.Claim(ref Instance, this);

    protected override void OnEnable()
    {
        if (Button_AddCoin != null) Button_AddCoin.SetActive(true);
        UserProfile.OnUserLevelUpdated += OnUserLevelUpdatedEvent;
    }

    protected override void OnDisable() => UserProfile.OnUserLevelUpdated -= OnUserLevelUpdatedEvent;

    public void OnUserLevelUpdatedEvent(string text) => LoadLevelCopy();

    public void OnNextbuttonPressed()
    {
        var screens = ScreenContainer.Instance;
        if (screens != null) screens.ShowStartAfterLevel();
        LoadLevelCopy();
    }

    public void SetTextureToCatcherFromStore(bool isFromStore)
    {
        if (MyPlayer == null) return;
        var profile = UserProfile.Instance;
        if (profile == null) return;
        var texture = DressTexture(profile, profile.CharacterID, profile.DressID);
        if (texture is null) return;
        SetDress(MyPlayer.gameObject, texture);
        // A dress or character chosen in the store: the bots draw again if one now looks like the player
        // or wears another character's dress.
        if (isFromStore && ListOfPlayers.Count >= 3 && BotsClash(profile, texture)) ChangeBotDress();
    }

    private bool BotsClash(UserProfile profile, Texture2D playerDress)
    {
        var set = DressesOf(profile, profile.CharacterID);
        for (int i = 1; i <= 2; i++)
        {
            var worn = ListOfPlayers[i].playerObject?.transform.Find(DressChildName)?.GetComponent<SkinnedMeshRenderer>()?.sharedMaterial?.mainTexture;
            if (worn == playerDress || (set is not null && worn is not null && !set.Contains(worn))) return true;
        }
        return false;
    }

    public void ChangeBotDress()
    {
        var profile = UserProfile.Instance;
        if (profile == null) return;
        if (ListOfPlayers.Count < 3)
        {
            Log.Error($"bot dresses: ListOfPlayers needs three entries (the player and two bots), it has {ListOfPlayers.Count}");
            return;
        }
        var dresses = DressesOf(profile, profile.CharacterID);
        if (dresses is null) return;
        int m = dresses.Count, d = profile.DressID;
        int others = d is >= 1 && d <= m ? m - 1 : m;
        if (others < 2)
        {
            Log.Error($"bot dresses: character {profile.CharacterID} has {m} dresses, too few for two bots apart from the player's dress {d}");
            return;
        }

        int a = Rng.Range(1, m + 1), r;
        while (true)
        {
            r = Rng.Range(1, m + 1);
            if (a != d) break;
            a = r;
        }
        int b = r;
        while (b == a || b == d) b = Rng.Range(1, m + 1);

        SetDress(ListOfPlayers[1].playerObject, dresses[a - 1]);
        SetDress(ListOfPlayers[2].playerObject, dresses[b - 1]);
    }

    public void EnableFlyerText(string text)
    {
        if (ListOfPositiveText.Count == 0)
        {
            Log.Error("praise text: ListOfPositiveText is empty");
            return;
        }
        var flyer = FlyerTextObject != null ? FlyerTextObject.GetComponent<TextFlyerEffect>() : null;
        if (flyer == null)
        {
            Log.Error("praise text: FlyerTextObject has no TextFlyerEffect");
            return;
        }
        flyer.msg = ListOfPositiveText[Rng.Range(0, ListOfPositiveText.Count)];
        FlyerTextObject!.SetActive(true);
    }

    public void EnableFlyingEmoji(string emojiType)
    {
        var list = emojiType == "Sad" ? ListOfSadImages : emojiType == "Happy" ? ListOfHappyImages : null;
        if (list is not null && Image_Flyer != null)
        {
            if (list.Count > 0) Image_Flyer.sprite = list[Rng.Range(0, list.Count)];
            else Log.Error($"emoji: no {emojiType} sprites authored");
        }
        if (FlyerEmojiObject != null) FlyerEmojiObject.SetActive(true);
    }

    /// <summary>Replaces whatever lives under the level parent with a fresh copy of the profile's level template.</summary>
    private void LoadLevelCopy()
    {
        if (LevelParent == null) return;
        int number = UserProfile.Instance != null ? UserProfile.Instance.ActualLevelToLoad : 1;
        string path = LevelTemplatePrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var template = Resources.Load<Prefab>(path);
        if (template is null)
        {
            Log.Error($"level template '{path}' not found; the current level copy stays");
            return;
        }

        var parent = LevelParent.transform;
        for (int i = parent.childCount - 1; i >= 0; i--) Destroy(parent.GetChild(i).gameObject);
        currentLevelObject = Instantiate(template, parent);
        currentLevelObject.SetActive(true);
    }

    private static List<Texture2D>? DressesOf(UserProfile profile, int characterId)
    {
        var sets = profile.CharacterTexturesList;
        if (characterId >= 1 && characterId <= sets.Count) return sets[characterId - 1].TextureList;
        Log.Error($"dress: character {characterId} is outside the {sets.Count} authored texture sets");
        return null;
    }

    private static Texture2D? DressTexture(UserProfile profile, int characterId, int dressId)
    {
        var dresses = DressesOf(profile, characterId);
        if (dresses is null) return null;
        if (dressId >= 1 && dressId <= dresses.Count) return dresses[dressId - 1];
        Log.Error($"dress: dress {dressId} is outside the {dresses.Count} dresses of character {characterId}");
        return null;
    }

    /// <summary>A character's dress is the main texture of the body renderer on its direct child "Stick_Man".</summary>
    private static void SetDress(GameObject? character, Texture2D texture)
    {
        if (character == null) return;
        var body = character.transform.Find(DressChildName)?.GetComponent<SkinnedMeshRenderer>();
        if (body == null)
        {
            Log.Error($"dress: '{character.name}' has no {DressChildName} child with a body renderer");
            return;
        }
        body.material.mainTexture = texture;
    }
}

/// <summary>A character of the level, authored in <see cref="GamePlay.ListOfPlayers"/>.</summary>
public sealed class BotParameters
{
    public GameObject? playerObject;
}
