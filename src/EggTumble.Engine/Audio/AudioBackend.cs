namespace EggTumble.Engine;

/// <summary>
/// Where sounds go. A backend plays clips as numbered voices; the audio system asks it each frame
/// which voices are still sounding and lets it refresh its streams.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a clip and returns its voice number. <paramref name="now"/> is the game clock.</summary>
    int Play(AudioClip clip, float volume, bool loop, string sourceName, double now);

    /// <summary>Changes the loudness of a voice still sounding.</summary>
    void SetVolume(int voice, float volume);

    void Stop(int voice);

    bool IsPlaying(int voice, double now);

    /// <summary>Once a frame, after the game's handlers.</summary>
    void Update(double now);

    /// <summary>Holds (or lets go on) every voice while the game is paused. Voices timed on the game clock need nothing.</summary>
    void SetPaused(bool paused) { }
}

/// <summary>One play as the silent backend recorded it.</summary>
public readonly record struct AudioPlay(string Clip, float Volume, bool Loop, double Time, string Source);

/// <summary>
/// The backend with no device: every voice sounds for its clip's length (or until stopped, when
/// looping) on the game clock, and every play is recorded in <see cref="Plays"/>.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public required AudioClip Clip;
        public required string Source;
        public float Volume;
        public bool Loop;
        public double End;
    }

    private readonly Dictionary<int, Voice> voices = new();
    private int next = 1;

    /// <summary>Every play since the backend was made, in order.</summary>
    public List<AudioPlay> Plays { get; } = new();

    public int Play(AudioClip clip, float volume, bool loop, string sourceName, double now)
    {
        int id = next++;
        voices[id] = new Voice { Clip = clip, Source = sourceName, Volume = volume, Loop = loop, End = now + clip.length };
        Plays.Add(new AudioPlay(clip.name, volume, loop, now, sourceName));
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public bool IsPlaying(int voice, double now)
        => voices.TryGetValue(voice, out var v) && (v.Loop || now < v.End - 1e-9);

    public void Update(double now)
    {
        // Removing while enumerating is allowed for a dictionary, so this copies nothing each frame.
        foreach (var (id, v) in voices)
            if (!v.Loop && now >= v.End - 1e-9) voices.Remove(id);
    }

    /// <summary>The voices sounding now: clip name, current volume and source.</summary>
    public IEnumerable<(string Clip, float Volume, string Source)> Sounding
        => voices.OrderBy(kv => kv.Key).Select(kv => (kv.Value.Clip.name, kv.Value.Volume, kv.Value.Source));

    public void Dispose() => voices.Clear();
}
