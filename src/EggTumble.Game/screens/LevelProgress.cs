using System.Globalization;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The start screen's progress line: "LEVEL n OF N", n the place in the level manager's list of
/// the level about to be played and N the length of that list, so it follows the authored levels
/// with no edit. Once every level has been cleared (the cleared count has reached N, when play goes
/// on at random) it reads "ALL N CLEARED" and shows the mark.
/// </summary>
public class LevelProgress : Behaviour
{
    public Text? Text_Progress;

    /// <summary>Shown only once every level has been cleared.</summary>
    public GameObject? obj_ClearedMark;

    /// <summary>The line while levels remain: {0} is n, {1} is N.</summary>
    public string progressFormat = "LEVEL {0} OF {1}";

    /// <summary>The line once every level is cleared: {0} is N.</summary>
    public string clearedFormat = "ALL {0} CLEARED";

    private (int Number, int Count, bool AllCleared) shown = (-1, -1, false);

    /// <summary>Where the player stands: the level about to be played (1-based), how many there are, and whether all are cleared.</summary>
    public static (int Number, int Count, bool AllCleared) Of(GameManagerCustom manager)
    {
        int count = manager.list_LevelData_Custom.Count;
        int number = count == 0 ? 0 : MathUtil.Clamp(manager.currentLevelLoaded, 0, count - 1) + 1;
        return (number, count, count > 0 && PlayerPrefs.GetInt(PrefsKeys.LevelCleared) >= count);
    }

    /// <summary>The line for a standing, in the authored formats.</summary>
    public string Line((int Number, int Count, bool AllCleared) at) => at.AllCleared
        ? string.Format(CultureInfo.InvariantCulture, clearedFormat, at.Count)
        : string.Format(CultureInfo.InvariantCulture, progressFormat, at.Number, at.Count);

    protected override void OnEnable() => Refresh();

    // The level manager chooses the level before its first frame, possibly after this screen has
    // started, and a win changes the cleared count: follow both, writing only on a change.
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var manager = GameManagerCustom.Instance;
        if (manager == null) return;
        var at = Of(manager);
        if (at == shown) return;
        shown = at;
        if (Text_Progress != null)
        {
            Text_Progress.enabled = at.Count > 0;
            Text_Progress.text = at.Count > 0 ? Line(at) : "";
        }
        obj_ClearedMark?.SetActive(at.AllCleared);
    }
}
