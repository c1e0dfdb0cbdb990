/*
 * Checks how AudioSource turns its calls and settings into sounds, as seen by the silent backend:
 * Plays logs each start and keeps it after the sound has ended, while Sounding lists what is still
 * running. Source puts a configured source on an object of its own, and t.Run moves the clock that
 * ends the clips. The last tests cover loading WAV content and staying silent when no audio device
 * opens.
 */
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Audio;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with one another.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class AudioSourceTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Relies on the world's audio system running on the silent backend, as it does unless a test
    /// switches it.
    /// </summary>
    private SilentAudioBackend Silent => t.World.System<AudioSystem>().Silent!;

    /// <summary>
    /// The settings are made before the object enters the scene, because a source with playOnAwake
    /// starts at that point without a call to Play.
    /// </summary>
    private AudioSource Source(string name, AudioClip? clip = null, bool loop = false, bool playOnAwake = false)
    {
        var go = new GameObject(name, t.World, null);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        s.playOnAwake = playOnAwake;
        t.World.AddToScene(go);
        return s;
    }

    [Fact]
    public void One_shots_overlap_and_end_after_their_clip_length()
    {
        var sfx = Source("SFX");
        var coin = AudioClip.Silent("CoinCollect", 0.5f);
        sfx.volume = 0.5f;
        sfx.PlayOneShot(coin);
        t.Run(0.2);
        sfx.PlayOneShot(coin);

        Assert.Equal(2, Silent.Sounding.Count());
        // The start times are rounded because the clock is a sum of frame steps.
        Assert.Equal(new[] { 0.0, 0.2 }, Silent.Plays.Select(p => Math.Round(p.Time, 3)));
        Assert.All(Silent.Plays, p => Assert.Equal(("CoinCollect", 0.5f, false, "SFX"), (p.Clip, p.Volume, p.Loop, p.Source)));

        t.Run(0.35); // first ended at 0.5, second plays until 0.7
        Assert.Single(Silent.Sounding);
        Assert.True(sfx.isPlaying);
        // The clock is now at about 0.75 s, past the second sound's end at 0.7 s.
        t.Run(0.2);
        Assert.Empty(Silent.Sounding);
        Assert.False(sfx.isPlaying);
    }

    [Fact]
    public void Changing_the_volume_changes_sounds_still_playing()
    {
        var sfx = Source("SFX");
        sfx.volume = 0.5f;
        sfx.PlayOneShot(AudioClip.Silent("CoinCollect", 1f));
        sfx.volume = 1f;
        sfx.PlayOneShot(AudioClip.Silent("ButtonPress", 1f), 0.5f);

        // The first sound follows the source from 0.5 up to 1; the second has its own scale, 1 ×
        // 0.5 = 0.5.
        Assert.Equal(new[] { ("CoinCollect", 1f), ("ButtonPress", 0.5f) }, Silent.Sounding.Select(s => (s.Clip, s.Volume)));
        sfx.mute = true;
        Assert.All(Silent.Sounding, s => Assert.Equal(0f, s.Volume));
    }

    [Fact]
    public void A_music_source_plays_exactly_while_enabled()
    {
        var music = Source("BG", AudioClip.Silent("Music", 1f), loop: true, playOnAwake: true);
        Assert.True(music.isPlaying);
        // Three times the clip's length, so only a looping sound is still playing.
        t.Run(3);
        Assert.True(music.isPlaying);

        music.enabled = false;
        Assert.False(music.isPlaying);
        Assert.Empty(Silent.Sounding);

        music.enabled = true;
        Assert.True(music.isPlaying);
        // One play comes from entering the scene and one from enabling the source again; the loops
        // in between add no entries.
        Assert.Equal(2, Silent.Plays.Count(p => p.Clip == "Music" && p.Loop));
    }

    [Fact]
    public void Disabling_a_source_cuts_its_one_shots_and_a_disabled_source_plays_nothing()
    {
        var sfx = Source("SFX");
        sfx.PlayOneShot(AudioClip.Silent("Spring", 2f));
        sfx.enabled = false;
        Assert.Empty(Silent.Sounding);
        sfx.PlayOneShot(AudioClip.Silent("Spring", 2f));
        // The single entry is the play made before disabling, so the second call was not even
        // logged.
        Assert.Single(Silent.Plays);
    }

    [Fact]
    public void Play_restarts_the_clip_and_Stop_leaves_one_shots_playing()
    {
        var s = Source("S", AudioClip.Silent("Main", 5f));
        s.PlayOneShot(AudioClip.Silent("Shot", 5f));
        s.Play();
        s.Play();
        // The second Play replaced the first, so "Main" sounds once, and the one-shot was left
        // alone.
        Assert.Equal(new[] { "Shot", "Main" }, Silent.Sounding.Select(x => x.Clip));
        s.Stop();
        Assert.Equal(new[] { "Shot" }, Silent.Sounding.Select(x => x.Clip));
    }

    [Fact]
    public void Wav_clips_load_from_content()
    {
        // The clip's own WAV bytes serve as the content file, so writing and reading are checked
        // against each other.
        var clip = AudioClip.Silent("x", 0.25f, 8000);
        File.WriteAllBytes(Path.Combine(t.ContentDir, "Beep.wav"), clip.ToWav());
        var loaded = Resources.Load<AudioClip>("Beep");
        Assert.NotNull(loaded);
        Assert.Equal(0.25f, loaded!.length, 3);
    }

    [Fact]
    public void Every_shipped_clip_loads_through_the_content_library()
    {
        var library = new ContentLibrary(ContentFolder.OfRepository);
        var names = library.List("Audio", ".wav");
        // Keeps the loop below from passing on an empty list.
        Assert.Contains(names, n => n.EndsWith("Music"));
        foreach (var n in names)
        {
            var clip = library.Load<AudioClip>(n);
            Assert.True(clip is { length: > 0f }, n);
        }
    }

    [SkippableFact]
    public void Without_an_audio_device_the_system_stays_silent_and_says_so()
    {
        // Only meaningful where no device can open; on a machine with sound this run plays through it.
        var audio = t.World.System<AudioSystem>();
        // Capturing starts before UseDevice so that its message lands in this log.
        using var log = Log.Capture();
        bool opened = audio.UseDevice(RaylibAudioBackend.TryOpen());
        try
        {
            // Skip.If ends the test by throwing, so the finally block still runs and swaps the
            // opened device for a silent backend.
            Skip.If(opened, "an audio device is present");
            Assert.IsType<SilentAudioBackend>(audio.Backend);
            Assert.Single(log.Infos, l => l.Contains("no audio device"));
        }
        finally
        {
            if (opened) audio.SetBackend(new SilentAudioBackend());
        }
    }
}
