/*
 * Boots the whole game headlessly and checks the audio manager against two recorders: the plays
 * kept by the silent audio system and the requests kept by the desktop vibrator. One table of cues
 * drives three theories, run with both outputs on, with music off and with vibration off; the
 * remaining tests cover the delayed drum end, the music switch and the bare pulses. Managers are
 * reached through static instances, so a harness must be booted before a cue is invoked. Tests
 * note the play count beforehand and judge only the plays added after it.
 */
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Feedback;

public class AudioManagerTests
{
    public enum Pulse { None, VeryLight, Light, Medium }

    /// <summary>
    /// Each row holds the method to call, its clip, its volume and its pulse. The names come from
    /// nameof because Cue finds the methods by reflection, where a renamed method would otherwise
    /// only fail at run time.
    /// </summary>
    public static TheoryData<string, string, float, Pulse> Cues => new()
    {
        { nameof(AudioManager.PlayButtonPressSound), "ButtonPress", 1f, Pulse.Medium },
        { nameof(AudioManager.PlaySpringTriggerSound), "Spring", 1f, Pulse.Light },
        { nameof(AudioManager.PlaySeeSawEggJumpTriggerSound), "SeeSawEggJump", 1f, Pulse.Light },
        { nameof(AudioManager.PlaySeeSawRockHitTriggerSound), "SeeSawRockHit", 1f, Pulse.Light },
        { nameof(AudioManager.PlayDistroyableObjectSound), "DistroyBlock", 1f, Pulse.Light },
        { nameof(AudioManager.PlayCoinCollectSound), "CoinCollect", 0.5f, Pulse.VeryLight },
        { nameof(AudioManager.PositiveSoundPlay), "Positive", 1f, Pulse.Medium },
        { nameof(AudioManager.PlayLevelCompleteSound), "DrumStart", 1f, Pulse.None },
        { nameof(AudioManager.PlayDrumEndSound), "DrumEnd", 1f, Pulse.None },
        { nameof(AudioManager.PlayLevelFailSound), "LevelFail", 1f, Pulse.None },
    };

    /// <summary>
    /// The preferences are written after the harness exists and before scene 0 is loaded again, so
    /// the managers of the reloaded scene start with these values. The short run then lets its
    /// first frames pass.
    /// </summary>
    private static GameHarness Boot(int musicOff = 0, int vibrateOff = 0)
    {
        var h = new GameHarness();
        PlayerPrefs.SetInt("IsMusicOff", musicOff);
        PlayerPrefs.SetInt("IsVibrateOff", vibrateOff);
        h.World.LoadSceneNow(0);
        h.Run(0.1);
        return h;
    }

    /// <summary>
    /// A name that is no public method gives null here; the ! only quiets the compiler, so the call
    /// would then throw and fail the test.
    /// </summary>
    private static void Cue(string operation) => typeof(AudioManager).GetMethod(operation)!.Invoke(AudioManager.Instance, null);

    [Theory, MemberData(nameof(Cues))]
    public void Each_cue_plays_its_own_clip_at_its_volume_and_asks_for_its_pulse(string operation, string clip, float volume, Pulse pulse)
    {
        using var h = Boot();
        var plays = Plays();
        int before = plays.Count;
        Haptics.Clear();

        Cue(operation);

        // Single fails on a second play as well as on none.
        var play = Assert.Single(plays.Skip(before));
        Assert.Equal(clip, play.Clip);
        Assert.Equal("Effects", play.Source);
        Assert.Equal(volume, play.Volume);
        // The volume must also be left on the effects source itself, so the coin cue has to read
        // 0.5 in both places.
        Assert.Equal(volume, AudioManager.Instance!.AudioSource_SFX.volume);
        Assert.Equal(pulse == Pulse.None ? Array.Empty<string>() : new[] { Haptics.Describe(pulse) }, Haptics.Requests());
    }

    [Theory, MemberData(nameof(Cues))]
    public void With_music_off_no_cue_sounds_and_pulses_still_come(string operation, string clip, float volume, Pulse pulse)
    {
        _ = clip;
        _ = volume;
        using var h = Boot(musicOff: 1);
        int before = Plays().Count;
        Haptics.Clear();
        Cue(operation);
        // Gives anything the cue may have scheduled three seconds to sound before the count is
        // compared.
        h.Run(3);
        Assert.Equal(before, Plays().Count);
        Assert.Equal(pulse == Pulse.None ? Array.Empty<string>() : new[] { Haptics.Describe(pulse) }, Haptics.Requests());
    }

    [Theory, MemberData(nameof(Cues))]
    public void With_vibration_off_no_cue_pulses_and_sounds_still_play(string operation, string clip, float volume, Pulse pulse)
    {
        _ = volume;
        _ = pulse;
        // The 7 shows that the setting counts as off for a value other than 1 too.
        using var h = Boot(vibrateOff: 7);
        int before = Plays().Count;
        Haptics.Clear();
        Cue(operation);
        // No frame runs between the cue and this check, so the level complete cue shows its
        // DrumStart alone, without the later DrumEnd.
        Assert.Equal(clip, Plays().Skip(before).Single().Clip);
        Assert.Empty(Haptics.Requests());
    }

    [Fact]
    public void Drum_end_follows_the_drum_start_after_its_length_and_stays_silent_if_music_goes_off_meanwhile()
    {
        using var h = Boot();
        var audio = AudioManager.Instance!;
        float length = audio.AudioClip_DrumStart.length;
        int before = Plays().Count;

        audio.PlayLevelCompleteSound();
        // Stops 0.05 s short of the clip's end, where DrumEnd must still be missing; the next 0.1
        // s carries the clock 0.05 s past it.
        h.Run(length - 0.05);
        Assert.Equal(new[] { "DrumStart" }, Plays().Skip(before).Select(p => p.Clip));
        h.Run(0.1);
        Assert.Equal(new[] { "DrumStart", "DrumEnd" }, Plays().Skip(before).Select(p => p.Clip));

        before = Plays().Count;
        audio.PlayLevelCompleteSound();
        // A second call does not replace the pending end: both starts sound first, then one end
        // for each of them.
        audio.PlayLevelCompleteSound();
        h.Run(length + 0.1);
        Assert.Equal(new[] { "DrumStart", "DrumStart", "DrumEnd", "DrumEnd" }, Plays().Skip(before).Select(p => p.Clip));

        before = Plays().Count;
        audio.PlayLevelCompleteSound();
        // DrumStart is already recorded when the music goes off, so only the pending end is lost.
        audio.SetMusicOnOff();
        h.Run(length + 0.1);
        Assert.Equal(new[] { "DrumStart" }, Plays().Skip(before).Select(p => p.Clip));
    }

    [Fact]
    public void Level_complete_with_music_off_schedules_no_drum_end_even_if_music_returns()
    {
        using var h = Boot(musicOff: 1);
        var audio = AudioManager.Instance!;
        int before = Plays().Count;
        audio.PlayLevelCompleteSound();
        // Music is back on long before an end would be due, so the silence proves that nothing was
        // scheduled, not that it was muted.
        audio.SetMusicOnOff();
        h.Run(audio.AudioClip_DrumStart.length + 0.2);
        Assert.DoesNotContain(Plays().Skip(before), p => p.Clip is "DrumStart" or "DrumEnd");
    }

    [Fact]
    public void Music_switch_disables_and_enables_both_sources()
    {
        using var h = Boot();
        var audio = AudioManager.Instance!;
        audio.SetMusicOnOff();
        Assert.False(audio.AudioSource_BG.enabled);
        Assert.False(audio.AudioSource_SFX.enabled);
        Assert.False(audio.AudioSource_BG.isPlaying);
        Assert.Equal(1, PlayerPrefs.GetInt("IsMusicOff"));
        audio.SetMusicOnOff();
        Assert.True(audio.AudioSource_BG.enabled);
        Assert.True(audio.AudioSource_SFX.enabled);
        // The enabled flags change at once, but playback is only checked after a few frames.
        h.Run(0.05);
        Assert.True(audio.AudioSource_BG.isPlaying);
        Assert.Equal(0, PlayerPrefs.GetInt("IsMusicOff"));
    }

    [Fact]
    public void Vibration_controller_asks_the_device_for_the_agreed_pulses()
    {
        using var h = Boot();
        var v = VibrationController.Instance!;
        Haptics.Clear();
        v.VeryLightVibrate();
        v.LightVibrate();
        v.MediumVibrate();
        v.TapVibrate();
        v.TapCancelVibrate();
        Assert.Equal(new[] { Haptics.Describe(Pulse.VeryLight), Haptics.Describe(Pulse.Light), Haptics.Describe(Pulse.Medium), "default", "cancel" }, Haptics.Requests());
    }

    /// <summary>
    /// This has to be the recorder's live list: the first theory fetches it before the cue and
    /// looks for the new play in it afterwards.
    /// </summary>
    private static List<AudioPlay> Plays() => World.Current.System<AudioSystem>().Silent!.Plays;
}
