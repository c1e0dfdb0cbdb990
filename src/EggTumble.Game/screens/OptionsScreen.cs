using System.Globalization;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The desktop's sound and display settings, opened from the settings panel: master, music and
/// effects volume sliders, fullscreen and vsync switches, the frame cap and the UI text size (each
/// press steps to the next choice), and "Reset progress" behind a question. Every change goes to
/// the player's options file at once (see <see cref="PlayerOptions"/>); the music and vibration
/// switches stay on the settings panel with their stored keys.
/// </summary>
public class OptionsScreen : Behaviour
{
    public Slider Slider_Master = null!;
    public Slider Slider_Music = null!;
    public Slider Slider_Effects = null!;
    public Text Text_MasterValue = null!;
    public Text Text_MusicValue = null!;
    public Text Text_EffectsValue = null!;
    public Image Image_Fullscreen = null!;
    public Image Image_VSync = null!;
    public Sprite Sprite_On = null!;
    public Sprite Sprite_Off = null!;
    public Text Text_FrameCap = null!;
    public Text Text_TextSize = null!;
    public GameObject ResetConfirm = null!;

    private bool shownFullscreen;

    protected override void OnEnable()
    {
        ResetConfirm.SetActive(false);
        Show();
    }

    /// <summary>F11 may turn fullscreen over while the panel is open.</summary>
    protected override void Update()
    {
        if (PlayerOptions.Fullscreen != shownFullscreen) Show();
    }

    private void Show()
    {
        Slider_Master.SetValueWithoutNotify(PlayerOptions.MasterVolume);
        Slider_Music.SetValueWithoutNotify(PlayerOptions.MusicVolume);
        Slider_Effects.SetValueWithoutNotify(PlayerOptions.EffectsVolume);
        Text_MasterValue.text = Percent(PlayerOptions.MasterVolume);
        Text_MusicValue.text = Percent(PlayerOptions.MusicVolume);
        Text_EffectsValue.text = Percent(PlayerOptions.EffectsVolume);
        shownFullscreen = PlayerOptions.Fullscreen;
        Image_Fullscreen.sprite = shownFullscreen ? Sprite_On : Sprite_Off;
        Image_VSync.sprite = PlayerOptions.VSync ? Sprite_On : Sprite_Off;
        Text_FrameCap.text = PlayerOptions.FrameCap == 0 ? "NONE" : PlayerOptions.FrameCap.ToString(CultureInfo.InvariantCulture) + " FPS";
        Text_TextSize.text = Percent(PlayerOptions.TextSize);
    }

    private static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + "%";

    // ---- the settings panel's way in, and out ----

    public void OnOpenButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        ScreenContainer.Instance!.OpenFromSettings(gameObject);
    }

    public void OnCloseButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        ScreenContainer.Instance!.CloseToSettings(gameObject);
    }

    // ---- volumes (sliders 0..100; the cue on release would be noise, so none) ----

    public void OnMasterVolumeChanged(float value) { PlayerOptions.MasterVolume = (int)value; Show(); }

    public void OnMusicVolumeChanged(float value) { PlayerOptions.MusicVolume = (int)value; Show(); }

    public void OnEffectsVolumeChanged(float value) { PlayerOptions.EffectsVolume = (int)value; Show(); }

    // ---- display ----

    public void OnFullscreenButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        PlayerOptions.Fullscreen = !PlayerOptions.Fullscreen;
        Show();
    }

    public void OnVSyncButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        PlayerOptions.VSync = !PlayerOptions.VSync;
        Show();
    }

    public void OnFrameCapButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        PlayerOptions.FrameCap = NextOf(PlayerOptions.FrameCaps, PlayerOptions.FrameCap);
        Show();
    }

    public void OnTextSizeButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        PlayerOptions.TextSize = NextOf(PlayerOptions.TextSizes, PlayerOptions.TextSize);
        Show();
    }

    private static int NextOf(int[] choices, int current) => choices[(Array.IndexOf(choices, current) + 1) % choices.Length];

    // ---- reset progress ----

    public void OnResetButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        ResetConfirm.SetActive(true);
    }

    public void OnResetCancelled()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        ResetConfirm.SetActive(false);
    }

    public void OnResetConfirmed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        ProgressReset.Run();
        SceneManager.LoadScene(0);
    }
}

/// <summary>
/// Starts the player's progress over: the level counters and the first-run hint, the coins, powers
/// and owned items (the two profile documents, set aside as "*.before-reset-TIME" rather than
/// deleted, and re-created from their templates at the next scene load). The name and the
/// settings stay.
/// </summary>
public static class ProgressReset
{
    private static readonly string[] progressKeys =
    {
        PrefsKeys.FTUEShown, PrefsKeys.LevelCleared, PrefsKeys.CurrentLevel, PrefsKeys.LastSetLevel,
        PrefsKeys.GenderSelected, PrefsKeys.LevelUpdate, PrefsKeys.ActualLevel, PrefsKeys.TotalCoins,
    };

    public static void Run()
    {
        foreach (var key in progressKeys) PlayerPrefs.DeleteKey(key);
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        foreach (var name in new[] { UserProfile.userDataXMLName, UserProfile.LevelDataXMLName })
        {
            var file = DataDirectory.File(name);
            try
            {
                if (File.Exists(file)) File.Move(file, $"{file}.before-reset-{stamp}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"progress reset: could not set {name} aside: {e.Message}");
            }
        }
        Log.Info("progress reset: level counters and profile documents start over");
    }
}
