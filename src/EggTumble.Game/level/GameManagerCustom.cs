using System.Globalization;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The level manager. At every scene load it chooses the level from the stored progress (the
/// authored levels in order, then at random once all have been cleared), activates its root,
/// points the camera at its egg, sets the sky and fills the level-number labels. On a win it
/// advances the stored progress. The play half (release, win, loss, reload) is in
/// GameManagerCustom.Play.cs.
/// </summary>
public partial class GameManagerCustom : Behaviour
{
    public static GameManagerCustom? Instance;

    /// <summary>List index of the level played on the very first run.</summary>
    public int defaultLevel;

    /// <summary>List index of the level being played.</summary>
    public int currentLevelLoaded;

    public List<LevelData_Custom> list_LevelData_Custom = new();

    /// <summary>Every label that shows the level number.</summary>
    public List<Text> text_LevelNumber = new();

    /// <summary>The egg body of the level being played.</summary>
    public Rigidbody? LevelEgg;

    /// <summary>Layers a tap must hit to release the egg.</summary>
    public LayerMask myLayerMask;

    public CamFollowCustom? script_CamFollowCustom;

    /// <summary>The first-run hint.</summary>
    public GameObject? obj_FTUE;

    /// <summary>Name of the last destroyable block pressed.</summary>
    public string downObjectName = "";

    protected override void Awake() => SingleInstance.Claim(ref Instance, this);

    protected override void Start()
    {
        if (!PlayerPrefs.HasKey(PrefsKeys.FTUEShown))
        {
            PlayerPrefs.SetInt(PrefsKeys.FTUEShown, 1);
            obj_FTUE?.SetActive(true);
        }
        else
        {
            obj_FTUE?.SetActive(false);
        }
        ReconcileProgress();
        setUpCustomLevel();
    }

    private static int Cleared => PlayerPrefs.GetInt(PrefsKeys.LevelCleared);

    public void setUpCustomLevel()
    {
        int n = list_LevelData_Custom.Count;
        if (!PlayerPrefs.HasKey(PrefsKeys.LevelCleared)) PlayerPrefs.SetInt(PrefsKeys.LevelCleared, 0);
        if (n == 0)
        {
            Log.Error("The level list is empty: no level to set up");
            SetUpLevelNumberText();
            PlayerPrefs.Save();
            return;
        }

        int chosen;
        if (PlayerPrefs.HasKey(PrefsKeys.CurrentLevel))
        {
            if (Cleared < n) chosen = StoredIndex(PrefsKeys.CurrentLevel, n);
            else if (PlayerPrefs.HasKey(PrefsKeys.LastSetLevel)) chosen = StoredIndex(PrefsKeys.LastSetLevel, n);
            else
            {
                chosen = Rng.Range(0, n);
                PlayerPrefs.SetInt(PrefsKeys.LastSetLevel, chosen);
            }
        }
        else
        {
            PlayerPrefs.SetInt(PrefsKeys.CurrentLevel, defaultLevel);
            chosen = StoredIndex(PrefsKeys.CurrentLevel, n);
            Log.Error("Playing Game First Time");
        }
        currentLevelLoaded = chosen;

        var level = list_LevelData_Custom[currentLevelLoaded].Built();
        LevelEgg = level.LevelEgg;
        level.obj_LevelParent?.SetActive(true);
        if (script_CamFollowCustom != null)
        {
            script_CamFollowCustom.player = LevelEgg != null ? LevelEgg.transform : null;
            script_CamFollowCustom.myCamClampX = level.camClampX;
        }
        RenderSettings.skybox = level.skyMat;
        SetUpLevelNumberText();
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The stored index under <paramref name="key"/>, kept inside the level list. Progress saved by a
    /// build with more levels (or a hand-edited store) is brought into range and written back, so
    /// the correction is logged once.
    /// </summary>
    private static int StoredIndex(string key, int n)
    {
        int stored = PlayerPrefs.GetInt(key);
        int clamped = MathUtil.Clamp(stored, 0, n - 1);
        if (clamped != stored)
        {
            Log.Error($"Stored level index {stored} under {key} is outside the {n} levels; playing level index {clamped}");
            PlayerPrefs.SetInt(key, clamped);
        }
        return clamped;
    }

    /// <summary>The level number as the labels show it: two digits up to 9, then plain.</summary>
    public static string LevelNumberText(int cleared)
    {
        string number = (cleared + 1).ToString(CultureInfo.InvariantCulture);
        return cleared <= 8 ? "0" + number : number;
    }

    public void SetUpLevelNumberText()
    {
        string text = LevelNumberText(Cleared);
        foreach (var label in text_LevelNumber)
            if (label != null) label.text = text;
    }

    /// <summary>Makes the egg kinematic; available for binding.</summary>
    public void setUpLevel()
    {
        if (LevelEgg != null) LevelEgg.isKinematic = true;
    }

    /// <summary>Records a win in the preference store: advances the stored level and the cleared count.</summary>
    public void LevelCompleted()
    {
        int n = list_LevelData_Custom.Count;
        int current = PlayerPrefs.GetInt(PrefsKeys.CurrentLevel);
        int next = MathUtil.Clamp(current + 1, 0, Math.Max(n - 1, 0));
        int cleared = Cleared;
        LevelAnalytics.LevelComplete(cleared + 2);
        PlayerPrefs.SetInt(PrefsKeys.LevelCleared, cleared + 1);
        PlayerPrefs.DeleteKey(PrefsKeys.LastSetLevel);
        PlayerPrefs.SetInt(PrefsKeys.CurrentLevel, next);
        PlayerPrefs.Save();
        PlayerPrefs.DeleteKey(PrefsKeys.GenderSelected);
        PlayerPrefs.Save();
    }

    /// <summary>Reports the level start; the start button calls it.</summary>
    public void AnalyticsEvent_LevelStarted() => LevelAnalytics.LevelStarted(Cleared + 1);
}
