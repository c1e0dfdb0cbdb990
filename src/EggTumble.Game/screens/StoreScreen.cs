using System.Globalization;
using System.Xml;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The store overlay: four tabs (1 dresses, 2 dances, 3 characters, 4 powers), each a page with a
/// scrolling list of tiles, one shared buy button priced for the highlighted tile, a popup when the
/// coins do not reach, and a 3D preview of the character wearing the dress and dancing the dance
/// being looked at. Item ids are positions: tile i of a page's list is item i.
///
/// Pressing a tile that is owned uses it at once; pressing one that is not tries it on (preview and
/// highlight only) and prices the buy button. Buying spends the coins and uses the item. Every use
/// and purchase goes to the profile, which saves it at once; a chosen dress or character is put on
/// the player's figure in the level as well.
///
/// Where authored data does not fit (checked when the scene loads, see <see cref="CheckContent"/>),
/// the store still never sells what it cannot show: a tile without a price is shown locked and cannot
/// be bought, and a power tile without a power record stays locked.
/// </summary>
public class StoreScreen : Behaviour, IContentCheck
{
    public List<int> DressPriceList = new();
    public List<int> AnimationPriceList = new();
    public List<int> CharacterPriceList = new();
    public GameObject? DressPanel;
    public GameObject? AnimationPanel;
    public GameObject? CharacterPanel;
    public GameObject? PowerPanel;
    public Button? Button_DressTab;
    public Button? Button_AnimationTab;
    public Button? Button_CharacterTab;
    public Button? Button_PowerTab;
    public GameObject? Button_BuyItem;
    public Sprite? Image_TabEnable;
    public Sprite? Image_TabDisable;
    public GameObject? CharacterParent;
    public GameObject? NotEnoughCoinPopup;

    /// <summary>The dress pictures of each character's dress tiles (tile art follows the character on the preview).</summary>
    public List<CharacterTileArt> DressTileArt = new();

    /// <summary>Where a tap on a locked power tile is answered with <see cref="LockedPowerNote"/>.</summary>
    public ScreenNote? obj_Note;
    public string LockedPowerNote = "This power cannot be bought yet";

    public int DressID;
    public int AnimationID;
    public int CharacterID;
    public int PowerID;
    public string OwenedDressIDs = "";
    public string OwenedAnimationIDs = "";
    public string OwenedCharacterIDs = "";
    public int coinValueToBuyAnyItem;
    public int ItemIDToBuy;
    public int IDToBuy;
    public int LastSelectedDress;
    public int LastSelectedChar;

    public const string DressList = "ScrollPanel_Dress/MainContent";
    public const string AnimationList = "ScrollPanel_Animation/MainContent";
    public const string CharacterList = "ScrollPanel_Character/MainContent";
    public const string PowerList = "ScrollPanel_Power/MainContent";
    public const string InUseText = "Item in Use", UseText = "Use", LockedText = "Locked";
    public const string AnimatorIndex = "AnimatorIndex";

    /// <summary>What the coin plus button adds.</summary>
    public const int CoinPlusAmount = 1000;

    private static UserProfile Profile => UserProfile.Instance!;

    // ---- opening ----

    protected override void OnEnable()
    {
        if (NotEnoughCoinPopup != null) NotEnoughCoinPopup.SetActive(false);
        var profile = Profile;
        DressID = LastSelectedDress = profile.DressID;
        OwenedDressIDs = profile.GetOwenedDressIDs();
        AnimationID = profile.AnimationID;
        OwenedAnimationIDs = profile.GetOwenedAnimationIDs();
        CharacterID = LastSelectedChar = profile.CharacterID;
        OwenedCharacterIDs = profile.GetOwenedCharacterIDs();
        PowerID = 1;
        if (Button_BuyItem != null) Button_BuyItem.SetActive(false);
        SetMainCharacterInfo(-1);
        OnTabChangeButtonPressed(1);
    }

    // ---- tabs ----

    public void OnTabChangeButtonPressed(int tabID)
    {
        if (!isActiveAndEnabled) return;
        PressCue();
        foreach (var tab in new[] { Button_DressTab, Button_AnimationTab, Button_CharacterTab, Button_PowerTab }) SetTabImage(tab, Image_TabDisable);
        foreach (var page in new[] { DressPanel, AnimationPanel, CharacterPanel, PowerPanel })
            if (page != null) page.SetActive(false);
        if (Button_BuyItem != null) Button_BuyItem.SetActive(false);

        GameObject? chosen;
        switch (tabID)
        {
            case 1:
                SetTabImage(Button_DressTab, Image_TabEnable);
                SetDressPanelUI(DressID);
                chosen = DressPanel;
                break;
            case 2:
                SetTabImage(Button_AnimationTab, Image_TabEnable);
                SetAnimationPanelUI(AnimationID);
                SetMainCharacterInfo(AnimationID);
                chosen = AnimationPanel;
                break;
            case 3:
                SetTabImage(Button_CharacterTab, Image_TabEnable);
                SetCharacterPanelUI(CharacterID);
                chosen = CharacterPanel;
                break;
            case 4:
                SetTabImage(Button_PowerTab, Image_TabEnable);
                SetPowerPanelUI(PowerID);
                chosen = PowerPanel;
                break;
            default:
                return;
        }
        if (chosen != null) chosen.SetActive(true);
    }

    private static void SetTabImage(Button? tab, Sprite? sprite)
    {
        if (tab != null && tab.GetComponent<Image>() is { } image) image.sprite = sprite;
    }

    // ---- page refreshes ----

    public void SetDressPanelUI(int id)
    {
        OwenedDressIDs = Profile.GetOwenedDressIDs();
        SetCosmeticPage(DressPanel, DressList, DressID, OwenedDressIDs, DressPriceList, 1, id);
        ShowDressArt();
    }

    public void SetAnimationPanelUI(int id)
    {
        OwenedAnimationIDs = Profile.GetOwenedAnimationIDs();
        SetCosmeticPage(AnimationPanel, AnimationList, AnimationID, OwenedAnimationIDs, AnimationPriceList, 2, id);
    }

    public void SetCharacterPanelUI(int id)
    {
        OwenedCharacterIDs = Profile.GetOwenedCharacterIDs();
        SetCosmeticPage(CharacterPanel, CharacterList, CharacterID, OwenedCharacterIDs, CharacterPriceList, 3, id);
    }

    /// <summary>In use wins over owned, owned over priced; the tile <paramref name="id"/> is framed and, when priced, offered on the buy button.</summary>
    private void SetCosmeticPage(GameObject? page, string listPath, int inUse, string owned, List<int> prices, int tab, int id)
    {
        HideBuyButton();
        if (ListOf(page, listPath) is not { childCount: > 0 } list) return;
        for (int i = 1; i <= list.childCount; i++)
        {
            var tile = list.GetChild(i - 1);
            SetActive(tile, "CoinPanel", false);
            SetActive(tile, "Text_Usable", false);
            SetActive(tile, "Image_Border", false);
            bool priced = false;
            if (i == inUse) ShowStatus(tile, InUseText);
            else if (OwnedIdList.Contains(owned, i)) ShowStatus(tile, UseText);
            else if (i <= prices.Count)
            {
                SetActive(tile, "CoinPanel", true);
                SetText(tile, "CoinPanel/Text_CoinCount", Decimal(prices[i - 1]));
                priced = true;
            }
            else ShowStatus(tile, LockedText); // no price authored: never sold
            if (i != id) continue;
            if (priced) OfferOnBuyButton(prices[id - 1], tab, id);
            SetActive(tile, "Image_Border", true);
        }
    }

    public void SetPowerPanelUI(int id)
    {
        HideBuyButton();
        if (ListOf(PowerPanel, PowerList) is not { childCount: > 0 } list) return;
        var profile = Profile;
        for (int i = 1; i <= list.childCount; i++)
        {
            var tile = list.GetChild(i - 1);
            SetActive(tile, "CoinPanel", false);
            SetActive(tile, "Text_Usable", false);
            SetActive(tile, "Image_Border", false);
            SetActive(tile, "Image_Locked", false);
            var button = tile.GetComponent<Button>();
            if (button != null) button.interactable = false;
            SetText(tile, "Text_PowerDesc", GetPowerName(i));
            bool priced = false;
            if (profile.GetPowerUnlockStatus(i) && profile.GetPowerDetails(i) is not null)
            {
                if (button != null) button.interactable = true;
                SetActive(tile, "CoinPanel", true);
                SetText(tile, "CoinPanel/Text_CoinCount", Decimal(profile.GetPowerCoinValue(i)));
                priced = true;
            }
            else
            {
                SetActive(tile, "Image_Locked", true);
                ShowStatus(tile, GetPowerLockedText(i));
            }
            if (i != id) continue;
            if (priced) OfferOnBuyButton(profile.GetPowerCoinValue(id), 4, id);
            SetActive(tile, "Image_Border", true);
        }
    }

    public string GetPowerName(int id) => Profile.GetPowerDetails(id)?._powerDesc ?? "";

    public string GetPowerLockedText(int id) => LockedText;

    private void OfferOnBuyButton(int price, int tab, int id)
    {
        coinValueToBuyAnyItem = price;
        ItemIDToBuy = tab;
        IDToBuy = id;
        if (Button_BuyItem == null) return;
        Button_BuyItem.SetActive(true);
        SetText(Button_BuyItem.transform, "Text", Decimal(price));
    }

    private void HideBuyButton()
    {
        if (Button_BuyItem != null) Button_BuyItem.SetActive(false);
    }

    /// <summary>The dress tiles show the dresses of the character on the preview.</summary>
    private void ShowDressArt()
    {
        if (ListOf(DressPanel, DressList) is not { } list) return;
        var art = DressTileArt.Find(a => a.CharacterID == LastSelectedChar);
        if (art is null) return;
        for (int i = 0; i < list.childCount && i < art.Sprites.Count; i++)
            if (list.GetChild(i).Find("Image_Art")?.GetComponent<Image>() is { } image) image.sprite = art.Sprites[i];
    }

    // ---- pressing tiles ----

    public void OnDressButtonPressed(int id)
    {
        if (!isActiveAndEnabled) return;
        PressCue();
        if (OwnedIdList.Contains(OwenedDressIDs, id))
        {
            DressID = id;
            Profile.UpdateDressID(id);
        }
        SetDressPanelUI(id);
        LastSelectedDress = id;
        SetMainCharacterInfo(-1);
    }

    public void OnAnimationButtonPressed(int id)
    {
        if (!isActiveAndEnabled) return;
        PressCue();
        if (OwnedIdList.Contains(OwenedAnimationIDs, id))
        {
            AnimationID = id;
            Profile.UpdateAnimationID(id);
        }
        SetAnimationPanelUI(id);
        SetMainCharacterInfo(id);
    }

    public void OnCharacterButtonPressed(int id)
    {
        if (!isActiveAndEnabled) return;
        PressCue();
        if (OwnedIdList.Contains(OwenedCharacterIDs, id))
        {
            CharacterID = id;
            Profile.UpdateCharacterID(id);
            DressPlayerFigure();
        }
        SetCharacterPanelUI(id);
        LastSelectedChar = id;
        SetMainCharacterInfo(-1);
    }

    public void OnPowerButtonPressed(int id)
    {
        if (!isActiveAndEnabled) return;
        PressCue();
        PowerID = id;
        SetPowerPanelUI(id);
        SetMainCharacterInfo(-1);
    }

    /// <summary>
    /// A tap on a locked power tile (its button is not interactable, so the tap arrives as the
    /// button's disabled click): the press cue, the tile shakes, and a short note says why. Nothing
    /// is highlighted, priced or bought.
    /// </summary>
    public void OnLockedPowerPressed(int id)
    {
        if (!isActiveAndEnabled) return;
        PressCue();
        if (ListOf(PowerPanel, PowerList) is { } list && id >= 1 && id <= list.childCount
            && list.GetChild(id - 1).GetComponent<Shake>() is { } shake) shake.Play();
        if (obj_Note != null) obj_Note.Show(LockedPowerNote);
    }

    // ---- buying ----

    /// <summary>
    /// Buys the highlighted item. The item is made the player's (and saved) before the coins are
    /// taken (and saved), so that a crash between the two saves can never leave coins spent for
    /// nothing; within the frame the player sees the same thing either way.
    /// </summary>
    public void OnItemBuyButtonPressed()
    {
        if (!isActiveAndEnabled) return;
        PressCue();
        int price = coinValueToBuyAnyItem;
        if (UserProfile.CoinBalance < price)
        {
            if (NotEnoughCoinPopup != null) NotEnoughCoinPopup.SetActive(true);
            return;
        }
        var profile = Profile;
        switch (ItemIDToBuy)
        {
            case 1:
                DressID = LastSelectedDress = IDToBuy;
                profile.UpdateDressID(IDToBuy);
                UserProfile.DeductCoins(price);
                SetDressPanelUI(DressID);
                SetMainCharacterInfo(-1);
                break;
            case 2:
                AnimationID = IDToBuy;
                profile.UpdateAnimationID(IDToBuy);
                UserProfile.DeductCoins(price);
                SetAnimationPanelUI(AnimationID);
                SetMainCharacterInfo(AnimationID);
                break;
            case 3:
                CharacterID = LastSelectedChar = IDToBuy;
                profile.UpdateCharacterID(IDToBuy);
                DressPlayerFigure();
                UserProfile.DeductCoins(price);
                SetCharacterPanelUI(CharacterID);
                SetMainCharacterInfo(-1);
                break;
            case 4:
                profile.SetPowerCount(IDToBuy, profile.GetPowerCount(IDToBuy) + 1);
                UserProfile.DeductCoins(price);
                SetPowerPanelUI(IDToBuy);
                break;
            default:
                UserProfile.DeductCoins(price);
                break;
        }
    }

    public void OnOkButtonPressedInNotEnoughCoin()
    {
        if (!isActiveAndEnabled) return;
        PressCue();
        if (NotEnoughCoinPopup != null) NotEnoughCoinPopup.SetActive(false);
    }

    public void OnCoinPlusButtonPressed()
    {
        if (!isActiveAndEnabled) return;
        UserProfile.AddCoins(CoinPlusAmount);
    }

    /// <summary>Closing goes through the screen container, the one place that switches panels.</summary>
    public void OnCloseButtonPressed()
    {
        if (!isActiveAndEnabled) return;
        PressCue();
        if (ScreenContainer.Instance != null) ScreenContainer.Instance.ManageStoreScreen(false);
        else gameObject.SetActive(false);
    }

    // ---- preview ----

    /// <summary>Shows the previewed character in the previewed dress; <paramref name="animID"/> −1 stands it idle.</summary>
    public void SetMainCharacterInfo(int animID)
    {
        if (CharacterParent == null) return;
        var models = CharacterParent.transform;
        for (int k = 1; k <= models.childCount; k++)
        {
            var model = models.GetChild(k - 1).gameObject;
            model.SetActive(false);
            if (k != LastSelectedChar) continue;
            model.SetActive(true);
            var record = Profile.CharacterTexturesList.Find(r => r.CharacterID == LastSelectedChar);
            if (record is not null)
            {
                int dress = LastSelectedDress - 1;
                if (dress >= 0 && dress < record.TextureList.Count && model.transform.Find(GamePlay.DressChildName)?.GetComponent<SkinnedMeshRenderer>() is { } body)
                    body.material.mainTexture = record.TextureList[dress];
            }
            if (model.GetComponent<Animator>() is { } animator) animator.SetInteger(AnimatorIndex, animID == -1 ? 0 : animID);
        }
    }

    // ---- helpers ----

    /// <summary>A chosen dress or character shows on the player's figure in the level at once.</summary>
    private static void DressPlayerFigure()
    {
        if (GamePlay.Instance != null) GamePlay.Instance.SetTextureToCatcherFromStore(true);
    }

    private static void PressCue()
    {
        if (AudioManager.Instance != null) AudioManager.Instance.PlayButtonPressSound();
    }

    private static Transform? ListOf(GameObject? page, string path) => page != null ? page.transform.Find(path) : null;

    private static void SetActive(Transform tile, string path, bool active)
    {
        if (tile.Find(path) is { } t) t.gameObject.SetActive(active);
    }

    private static void SetText(Transform tile, string path, string text)
    {
        if (tile.Find(path)?.GetComponent<Text>() is { } label) label.text = text;
    }

    private static void ShowStatus(Transform tile, string text)
    {
        SetActive(tile, "Text_Usable", true);
        SetText(tile, "Text_Usable", text);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    // ---- authored data ----

    /// <summary>
    /// The store's data must fit together: a price for every dress, dance and character tile, a power
    /// record in the user document template for every power tile, and for every character on the
    /// preview a texture record with a dress texture for every dress tile.
    /// </summary>
    public IEnumerable<ContentProblem> CheckContent()
    {
        foreach (var (page, path, prices, field) in new[]
                 {
                     (DressPanel, DressList, DressPriceList, nameof(DressPriceList)),
                     (AnimationPanel, AnimationList, AnimationPriceList, nameof(AnimationPriceList)),
                     (CharacterPanel, CharacterList, CharacterPriceList, nameof(CharacterPriceList)),
                 })
        {
            if (ListOf(page, path) is not { } list)
            {
                yield return new ContentProblem(field, $"its page has no list '{path}'");
                continue;
            }
            for (int i = prices.Count; i < list.childCount; i++)
                yield return new ContentProblem(field, $"{prices.Count} prices for {list.childCount} tiles: tile {i + 1} '{list.GetChild(i).name}' has no price");
        }

        if (ListOf(PowerPanel, PowerList) is { } powers)
        {
            var records = TemplatePowerIds();
            for (int i = 1; i <= powers.childCount; i++)
                if (records is not null && !records.Contains(i))
                    yield return new ContentProblem(nameof(PowerPanel), $"power tile {i} '{powers.GetChild(i - 1).name}' has no Power record with id {i} in {UserProfile.UserDataResource}");
        }

        int dressTiles = ListOf(DressPanel, DressList)?.childCount ?? 0;
        var textures = UserProfile.Instance != null ? UserProfile.Instance.CharacterTexturesList : null;
        if (CharacterParent != null && textures is not null)
            for (int k = 1; k <= CharacterParent.transform.childCount; k++)
            {
                var record = textures.Find(r => r.CharacterID == k);
                string model = CharacterParent.transform.GetChild(k - 1).name;
                if (record is null) yield return new ContentProblem(nameof(CharacterParent), $"preview character {k} '{model}' has no CharacterTextures record in UserProfile.CharacterTexturesList");
                else if (record.TextureList.Count < dressTiles)
                    yield return new ContentProblem(nameof(CharacterParent), $"preview character {k} '{model}' has {record.TextureList.Count} dress textures for {dressTiles} dress tiles: dress {record.TextureList.Count + 1} has no texture");
            }
    }

    /// <summary>The power ids of the user document template, or null when it cannot be read (the profile reports that).</summary>
    private static HashSet<int>? TemplatePowerIds()
    {
        if (Resources.Load<TextAsset>(UserProfile.UserDataResource) is not { } asset) return null;
        var doc = new XmlDocument();
        try
        {
            doc.LoadXml(asset.text);
        }
        catch (XmlException)
        {
            return null;
        }
        var ids = new HashSet<int>();
        foreach (XmlElement e in doc.GetElementsByTagName("Power"))
            if (int.TryParse(e.GetAttribute("id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) ids.Add(id);
        return ids;
    }
}

/// <summary>The pictures of one character's dresses for the store's dress tiles, in dress order.</summary>
public sealed class CharacterTileArt
{
    public int CharacterID;
    public List<Sprite> Sprites = new();
}
