using Raylib_cs;

namespace EggTumble.Engine;

/// <summary>
/// Sound through the machine's audio device. A one-shot voice is an alias of a Raylib sound made
/// from the clip's PCM on first use, so plays of one clip overlap. A looping voice (the music) is a
/// Raylib music stream of the clip that loops by itself, fed from <see cref="Update"/> each frame.
/// While the game is paused the voices that were sounding are held where they are; a sound started
/// during the pause (a menu click) plays.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<int, Sound> oneShots = new();
    private readonly Dictionary<int, (Music Stream, byte[] Wav)> streams = new();
    private int next = 1;
    private readonly HashSet<int> held = new();

    private RaylibAudioBackend() { }

    /// <summary>Opens the audio device; returns null when no device is ready (no sound card, CI).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
            Raylib.CloseAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"audio library not available: {e.Message}");
        }
        return null;
    }

    public int Play(AudioClip clip, float volume, bool loop, string sourceName, double now)
    {
        int id = next++;
        if (clip.samples == 0) return id; // nothing to hear; the voice is over at once
        if (loop)
        {
            // The stream reads from this buffer while it plays, so it is kept with it.
            var wav = clip.ToWav();
            var music = Raylib.LoadMusicStreamFromMemory(".wav", wav);
            if (!Raylib.IsMusicValid(music))
            {
                Log.Error($"audio device could not stream clip {clip}");
                return id;
            }
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.PlayMusicStream(music);
            streams[id] = (music, wav);
            return id;
        }
        if (!sounds.TryGetValue(clip, out var sound))
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
            if (!Raylib.IsWaveValid(wave))
            {
                Log.Error($"audio device could not take clip {clip}");
                return id;
            }
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            sounds[clip] = sound;
        }
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        oneShots[id] = alias;
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (oneShots.TryGetValue(voice, out var s)) Raylib.SetSoundVolume(s, volume);
        else if (streams.TryGetValue(voice, out var m)) Raylib.SetMusicVolume(m.Stream, volume);
    }

    public void Stop(int voice)
    {
        held.Remove(voice);
        if (oneShots.Remove(voice, out var s))
        {
            Raylib.StopSound(s);
            Raylib.UnloadSoundAlias(s);
        }
        else if (streams.Remove(voice, out var m))
        {
            Raylib.StopMusicStream(m.Stream);
            Raylib.UnloadMusicStream(m.Stream);
        }
    }

    public bool IsPlaying(int voice, double now) => oneShots.ContainsKey(voice) || streams.ContainsKey(voice);

    public void SetPaused(bool value)
    {
        if (value)
        {
            foreach (var (id, s) in oneShots) { Raylib.PauseSound(s); held.Add(id); }
            foreach (var (id, m) in streams) { Raylib.PauseMusicStream(m.Stream); held.Add(id); }
            return;
        }
        foreach (var id in held)
        {
            if (oneShots.TryGetValue(id, out var s)) Raylib.ResumeSound(s);
            else if (streams.TryGetValue(id, out var m)) Raylib.ResumeMusicStream(m.Stream);
        }
        held.Clear();
    }

    public void Update(double now)
    {
        foreach (var (id, m) in streams)
            if (!held.Contains(id)) Raylib.UpdateMusicStream(m.Stream);
        // Stop only removes (allowed while enumerating a dictionary), so this copies nothing each frame.
        // A held voice is not playing, and must not be taken for ended.
        foreach (var (id, s) in oneShots)
            if (!held.Contains(id) && !Raylib.IsSoundPlaying(s)) Stop(id);
    }

    public void Dispose()
    {
        foreach (var id in oneShots.Keys.Concat(streams.Keys).ToArray()) Stop(id);
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
