using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The settings overlay: the music and vibration switches (their pictures follow the sound hub's
/// settings each time the panel is shown), a way to the store and a close button.
/// </summary>
public class SettingScreen : Behaviour
{
    public Sprite Sprite_Off = null!;
    public Sprite Sprite_On = null!;
    public Image Image_Music = null!;
    public Image Image_Vibrate = null!;

    protected override void OnEnable() => ShowSwitches();

    /// <summary>Shows both switches as the sound hub has them (also after M turns the music over).</summary>
    public void ShowSwitches()
    {
        ShowMusicSwitch();
        ShowVibrateSwitch();
    }

    /// <summary>The press cue comes before the flip, so it still sounds when music is being turned off.</summary>
    public void OnMusicButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        AudioManager.Instance.SetMusicOnOff();
        Log.Error("TEST = " + AudioManager.Instance.IsMusicEnabled);
        ShowMusicSwitch();
    }

    public void OnVibrateButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        AudioManager.Instance.SetVibrateOnOff();
        ShowVibrateSwitch();
    }

    public void OnStoreButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        ScreenContainer.Instance!.OpenStoreFromSettings();
    }

    public void OnCloseButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        ScreenContainer.Instance!.ManageSettingScreen(false);
    }

    private void ShowMusicSwitch() => Image_Music.sprite = AudioManager.Instance!.IsMusicEnabled ? Sprite_On : Sprite_Off;

    private void ShowVibrateSwitch() => Image_Vibrate.sprite = AudioManager.Instance!.IsVibrateEnabled ? Sprite_On : Sprite_Off;
}
