using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The sound and haptics hub. Every cue of the game is one call here; the hub applies the
/// player's two settings: music (all sound, the background music and every effect) and
/// vibration (every haptic pulse that goes through the hub).
///
/// Settings are stored as "IsMusicOff" / "IsVibrateOff": 0 or absent means on, anything else off.
/// They are read each time the component is enabled.
/// </summary>
public class AudioManager : Behaviour
{
    public static AudioManager? Instance;

    public bool IsMusicEnabled = true;
    public bool IsVibrateEnabled = true;

    public AudioSource AudioSource_BG = null!;
    public AudioSource AudioSource_SFX = null!;

    public AudioClip AudioClip_ButtonPress = null!;
    public AudioClip AudioClip_CoinCollect = null!;
    public AudioClip AudioClip_DrumStart = null!;
    public AudioClip AudioClip_DrumEnd = null!;
    public AudioClip AudioClip_LevelFail = null!;
    public AudioClip AudioClip_Positive = null!;
    public AudioClip AudioClip_Spring = null!;
    public AudioClip AudioClip_DistroyBlock = null!;
    public AudioClip AudioClip_SeeSawEggJump = null!;
    public AudioClip AudioClip_SeeSawRockHit = null!;

    protected override void Awake() => SingleInstance.Claim(ref Instance, this);

    protected override void OnEnable()
    {
        IsMusicEnabled = PlayerPrefs.GetInt(PrefsKeys.IsMusicOff, 0) == 0;
        IsVibrateEnabled = PlayerPrefs.GetInt(PrefsKeys.IsVibrateOff, 0) == 0;
        SetGameMusicOnStart();
    }

    // ---- settings ----

    /// <summary>The music source loops its clip whenever it is enabled, so enabling is playing.</summary>
    public void SetGameMusicOnStart()
    {
        AudioSource_BG.enabled = IsMusicEnabled;
        AudioSource_SFX.enabled = IsMusicEnabled;
    }

    public void SetMusicOnOff()
    {
        IsMusicEnabled = !IsMusicEnabled;
        PlayerPrefs.SetInt(PrefsKeys.IsMusicOff, IsMusicEnabled ? 0 : 1);
        SetGameMusicOnStart();
    }

    public void SetVibrateOnOff()
    {
        IsVibrateEnabled = !IsVibrateEnabled;
        PlayerPrefs.SetInt(PrefsKeys.IsVibrateOff, IsVibrateEnabled ? 0 : 1);
    }

    // ---- sound cues ----

    public void PlayButtonPressSound()
    {
        PlaySfx(AudioClip_ButtonPress, 1f);
        MediumVibrate();
    }

    public void PlaySpringTriggerSound()
    {
        PlaySfx(AudioClip_Spring, 1f);
        LightVibrate();
    }

    public void PlaySeeSawEggJumpTriggerSound()
    {
        PlaySfx(AudioClip_SeeSawEggJump, 1f);
        LightVibrate();
    }

    public void PlaySeeSawRockHitTriggerSound()
    {
        PlaySfx(AudioClip_SeeSawRockHit, 1f);
        LightVibrate();
    }

    public void PlayDistroyableObjectSound()
    {
        PlaySfx(AudioClip_DistroyBlock, 1f);
        LightVibrate();
    }

    public void PlayCoinCollectSound()
    {
        PlaySfx(AudioClip_CoinCollect, 0.5f);
        VeryLightVibrate();
    }

    public void PositiveSoundPlay()
    {
        PlaySfx(AudioClip_Positive, 1f);
        MediumVibrate();
    }

    /// <summary>The fanfare: the drum start now, the drum end when the start has finished.</summary>
    public void PlayLevelCompleteSound()
    {
        if (!IsMusicEnabled) return;
        AudioSource_SFX.volume = 1f;
        AudioSource_SFX.PlayOneShot(AudioClip_DrumStart);
        Invoke(nameof(PlayDrumEndSound), AudioClip_DrumStart.length);
    }

    public void PlayDrumEndSound() => PlaySfx(AudioClip_DrumEnd, 1f);

    public void PlayLevelFailSound() => PlaySfx(AudioClip_LevelFail, 1f);

    /// <summary>The volume belongs to the source: it also changes a sound still playing on it.</summary>
    private void PlaySfx(AudioClip clip, float volume)
    {
        if (!IsMusicEnabled) return;
        AudioSource_SFX.volume = volume;
        AudioSource_SFX.PlayOneShot(clip);
    }

    // ---- haptic cues ----

    public void VeryLightVibrate()
    {
        if (IsVibrateEnabled) VibrationController.Instance!.VeryLightVibrate();
    }

    public void LightVibrate()
    {
        if (IsVibrateEnabled) VibrationController.Instance!.LightVibrate();
    }

    public void MediumVibrate()
    {
        if (IsVibrateEnabled) VibrationController.Instance!.MediumVibrate();
    }

    public void VibrateDevice()
    {
        if (IsVibrateEnabled) VibrationController.Instance!.TapVibrate();
    }
}
