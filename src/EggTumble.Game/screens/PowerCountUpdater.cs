using System.Globalization;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Keeps a label showing how many of one power the player holds. An empty power reads "0" when the
/// label is first shown and "+" (buy more) after any later change of a power count. A caption
/// beside the number (the store's "owned") shows only while the label holds a number.
/// </summary>
public class PowerCountUpdater : Behaviour
{
    /// <summary>The power counted; below 1 means none, and the label is left alone when shown.</summary>
    public int powerID;
    public Text? txtCount;

    /// <summary>Optional: shown while the label holds a count, hidden while it reads "+".</summary>
    public GameObject? obj_Caption;

    protected override void OnEnable()
    {
        UserProfile.OnPowerCountUpdated += OnPowerCountUpdated;
        if (powerID < 1) return;
        Show(emptyText: "0");
    }

    protected override void OnDisable() => UserProfile.OnPowerCountUpdated -= OnPowerCountUpdated;

    public void OnPowerCountUpdated(string power) => Show(emptyText: BuyMore);

    /// <summary>What an empty power reads after a change: buy more.</summary>
    public const string BuyMore = "+";

    /// <summary>The first record with the counter's id wins; without one the label stays as it is.</summary>
    private void Show(string emptyText)
    {
        if (txtCount == null) return;
        var list = UserProfile.PowerDetails;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i]._powerId != powerID) continue;
            int count = list[i]._powerCount;
            txtCount.text = count <= 0 ? emptyText : count.ToString(CultureInfo.InvariantCulture);
            if (obj_Caption != null) obj_Caption.SetActive(txtCount.text != BuyMore);
            return;
        }
    }
}
