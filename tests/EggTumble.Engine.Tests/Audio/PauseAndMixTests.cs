/*
 * Checks the player's volume settings and the two ways a world stands still, Paused and Held, by
 * watching sounds on the silent backend. Source gives each test a source on a chosen channel that
 * makes no sound until told to.
 */
namespace EggTumble.Engine.Tests.Audio;

public sealed class PauseAndMixTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    private AudioSource Source(string name, AudioChannel channel)
    {
        var go = new GameObject(name, t.World, null);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.channel = channel;
        t.World.AddToScene(go);
        return s;
    }

    [Fact]
    public void ThePlayersVolumesMultiplyIntoEverySourceOfTheirChannelAndReachSoundsStillPlaying()
    {
        var audio = t.World.System<AudioSystem>();
        var music = Source("Music", AudioChannel.Music);
        var sfx = Source("SFX", AudioChannel.Effects);
        music.clip = AudioClip.Silent("Music", 10f);
        music.loop = true;
        music.volume = 0.5f;
        music.Play();
        // The music is already playing when the volumes change and the effect starts afterwards,
        // so both paths are covered.
        audio.MasterVolume = 0.5f;
        audio.MusicVolume = 0.4f;
        audio.EffectsVolume = 0.8f;
        sfx.PlayOneShot(AudioClip.Silent("Spring", 1f));

        var sounding = audio.Silent!.Sounding.ToDictionary(s => s.Source, s => s.Volume);
        // Source × master × music: 0.5 × 0.5 × 0.4 = 0.1. The effect's source keeps full volume,
        // so it gets 0.5 × 0.8 = 0.4.
        Assert.Equal(0.5f * 0.5f * 0.4f, sounding["Music"], 4);
        Assert.Equal(0.5f * 0.8f, sounding["SFX"], 4);
        Assert.Equal(0.5f * 0.8f, audio.Silent.Plays[^1].Volume, 4);

        audio.MasterVolume = float.NaN; // a bad value reads as full, never as silence-for-ever or noise
        Assert.Equal(1f, audio.MasterVolume);
    }

    [Fact]
    public void APauseStopsTheGameClockTimersAndSoundsButNotTheHostClock()
    {
        var sfx = Source("SFX", AudioChannel.Effects);
        sfx.PlayOneShot(AudioClip.Silent("Drum", 0.5f));
        t.World.Paused = true;
        // Sixty frames are one second on the host clock, twice the drum's length, so a sound that
        // ran on would have ended.
        t.Frames(60);
        Assert.Equal(0.0, t.World.Time.Clock, 6);
        Assert.Equal(1.0, t.World.Time.HostClock, 3);
        Assert.True(sfx.isPlaying); // held, not run down
        t.World.Paused = false;
        t.World.Held = true; // the window lost the focus: the same stillness
        Assert.True(t.World.IsStill);
        t.Frames(10);
        Assert.Equal(0.0, t.World.Time.Clock, 6);
        t.World.Held = false;
        // Once neither flag is set, 0.6 s of game time is enough to finish the 0.5 s sound.
        t.Run(0.6);
        Assert.False(sfx.isPlaying);
    }
}
