namespace EggTumble.Engine;

/// <summary>
/// Plays clips from a scene object. <see cref="Play"/> plays <see cref="clip"/> (looping when
/// <see cref="loop"/> is set); <see cref="PlayOneShot"/> adds an overlapping play. Every sound
/// on the source follows its <see cref="volume"/> and <see cref="mute"/> while it plays. A source
/// with <see cref="playOnAwake"/> plays its clip each time it is enabled; disabling a source stops
/// all its sounds, so a looping music source sounds exactly while it is enabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<(int Voice, float Scale)> voices = new();
    private int mainVoice = -1;
    private float volumeValue = 1f;
    private bool muteValue;
    private AudioChannel channelValue;

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    public bool playOnAwake { get; set; } = true;

    /// <summary>Which of the player's volume sliders governs this source (besides the master one).</summary>
    public AudioChannel channel
    {
        get => channelValue;
        set
        {
            channelValue = value;
            ApplyVolume();
        }
    }

    /// <summary>Loudness 0..1, applied to the sounds still playing too.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = MathUtil.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            ApplyVolume();
        }
    }

    /// <summary>Whether any sound of this source is still playing.</summary>
    public bool isPlaying
    {
        get
        {
            if (voices.Count == 0) return false;
            var audio = Audio;
            foreach (var (v, _) in voices)
                if (audio.Backend.IsPlaying(v, audio.Now)) return true;
            return false;
        }
    }

    private AudioSystem Audio => gameObject.world.System<AudioSystem>();

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => StopAllVoices();

    protected override void OnDestroy() => StopAllVoices();

    /// <summary>Plays <see cref="clip"/> from the start, replacing the previous <see cref="Play"/>.</summary>
    public void Play()
    {
        if (clip is null || !isActiveAndEnabled) return;
        StopVoice(mainVoice);
        mainVoice = Start(clip, 1f, loop);
    }

    /// <summary>Stops the sound started by <see cref="Play"/>; one-shots play on.</summary>
    public void Stop()
    {
        StopVoice(mainVoice);
        mainVoice = -1;
    }

    /// <summary>Plays a clip once over whatever is sounding, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        Start(oneShot, MathUtil.Clamp(volumeScale, 0f, 1f), false);
    }

    private int Start(AudioClip c, float scale, bool looping)
    {
        var audio = Audio;
        int v = audio.Backend.Play(c, Effective(scale), looping, gameObject.name, audio.Now);
        voices.Add((v, scale));
        audio.Track(this);
        return v;
    }

    private float Effective(float scale) => muteValue ? 0f : volumeValue * scale * Audio.ChannelVolume(channelValue);

    internal void ApplyVolume()
    {
        if (voices.Count == 0) return;
        var backend = Audio.Backend;
        foreach (var (v, scale) in voices) backend.SetVolume(v, Effective(scale));
    }

    private void StopVoice(int voice)
    {
        int i = voices.FindIndex(x => x.Voice == voice);
        if (i < 0) return;
        voices.RemoveAt(i);
        Audio.Backend.Stop(voice);
    }

    internal void StopAllVoices()
    {
        if (voices.Count == 0) return;
        var audio = Audio;
        foreach (var (v, _) in voices) audio.Backend.Stop(v);
        voices.Clear();
        mainVoice = -1;
        audio.Untrack(this);
    }

    internal void DropEndedVoices()
    {
        // Called every frame while something plays: no closures, nothing allocated.
        var audio = Audio;
        var backend = audio.Backend;
        double now = audio.Now;
        bool mainPlays = false;
        int w = 0;
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (!backend.IsPlaying(voice.Voice, now)) continue;
            if (voice.Voice == mainVoice) mainPlays = true;
            voices[w++] = voice;
        }
        voices.RemoveRange(w, voices.Count - w);
        if (!mainPlays) mainVoice = -1;
        if (voices.Count == 0) audio.Untrack(this);
    }
}

/// <summary>The volume slider a source answers to.</summary>
public enum AudioChannel { Effects, Music }
