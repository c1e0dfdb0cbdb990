using Raylib_cs;

namespace EggTumble.Engine;

/// <summary>
/// Sound through the machine's audio device. Each clip becomes one Raylib sound, made from its
/// PCM on first use; each play is an alias of it so plays of one clip overlap. Looping voices are
/// restarted from <see cref="Update"/> when they reach their end.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<int, (Sound Alias, bool Loop)> voices = new();
    private int next = 1;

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
        voices[id] = (alias, loop);
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public bool IsPlaying(int voice, double now) => voices.ContainsKey(voice);

    public void Update(double now)
    {
        // Stop only removes (allowed while enumerating a dictionary), so this copies nothing each frame.
        foreach (var (id, v) in voices)
        {
            if (Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else Stop(id);
        }
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
