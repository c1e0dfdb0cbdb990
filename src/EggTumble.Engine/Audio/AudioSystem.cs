namespace EggTumble.Engine;

/// <summary>
/// The world's sound device. It starts with the silent backend (headless runs, tests);
/// the window host opens the machine's audio device and hands it over with <see cref="UseDevice"/>,
/// which keeps the silence when no device is ready. Each frame, after the late handlers, it lets the
/// backend refresh and forgets voices that have ended.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private readonly List<AudioSource> sources = new();
    private bool heldForPause;
    private float master = 1f, music = 1f, effects = 1f;

    public AudioSystem(World world) : base(world) { }

    public IAudioBackend Backend { get; private set; } = new SilentAudioBackend();

    /// <summary>The silent backend's record, when the silent backend is in use.</summary>
    public SilentAudioBackend? Silent => Backend as SilentAudioBackend;

    /// <summary>Swaps the backend; sounds of the old one are stopped.</summary>
    public void SetBackend(IAudioBackend backend)
    {
        foreach (var s in sources.ToArray()) s.StopAllVoices();
        Backend.Dispose();
        Backend = backend;
    }

    /// <summary>Switches to the device the host opened; keeps the silent backend (and logs one line) when there is none.</summary>
    public bool UseDevice(IAudioBackend? device)
    {
        if (device is null)
        {
            Log.Info("no audio device is ready; sound is off for this run");
            return false;
        }
        SetBackend(device);
        if (heldForPause) device.SetPaused(true);
        return true;
    }

    /// <summary>Stops every sound and closes the audio device (the window host calls it on the way out).</summary>
    public void CloseDevice()
    {
        if (Backend is not SilentAudioBackend) SetBackend(new SilentAudioBackend());
    }

    internal double Now => World.Time.Clock;

    /// <summary>Loudness 0..1 of everything, multiplied into each source's own volume.</summary>
    public float MasterVolume { get => master; set => SetMix(ref master, value); }

    /// <summary>Loudness 0..1 of the sources on the <see cref="AudioChannel.Music"/> channel.</summary>
    public float MusicVolume { get => music; set => SetMix(ref music, value); }

    /// <summary>Loudness 0..1 of the sources on the <see cref="AudioChannel.Effects"/> channel.</summary>
    public float EffectsVolume { get => effects; set => SetMix(ref effects, value); }

    /// <summary>The master volume times the channel's.</summary>
    public float ChannelVolume(AudioChannel channel) => master * (channel == AudioChannel.Music ? music : effects);

    private void SetMix(ref float slot, float value)
    {
        value = MathUtil.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
        if (slot == value) return;
        slot = value;
        for (int i = 0; i < sources.Count; i++) sources[i].ApplyVolume();
    }

    internal void Track(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void Untrack(AudioSource s) => sources.Remove(s);

    public override void AfterLateUpdate()
    {
        if (World.IsStill != heldForPause)
        {
            heldForPause = World.IsStill;
            Backend.SetPaused(heldForPause);
        }
        Backend.Update(Now);
        for (int i = sources.Count - 1; i >= 0; i--) sources[i].DropEndedVoices();
    }

    public override void SceneUnloaded()
    {
        foreach (var s in sources.ToArray()) s.StopAllVoices();
        sources.Clear();
    }
}
