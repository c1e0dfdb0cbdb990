namespace EggTumble.Engine;

/// <summary>
/// The player's desktop options, kept in the configuration file (<see cref="ConfigDirectory"/>):
/// the master, music and effects volumes (0..100), fullscreen, vsync, the frame cap, the UI text
/// size and the window's place and size. The host keeps the file saved (when an option changes and
/// on every way out) and applies the options: the volumes to the audio, the text size to the UI,
/// the rest to the window. A stored value out of range reads as the nearest allowed one.
/// </summary>
public static class PlayerOptions
{
    public const string MasterVolumeKey = "MasterVolume", MusicVolumeKey = "MusicVolume", EffectsVolumeKey = "EffectsVolume";
    public const string FullscreenKey = "Fullscreen", VSyncKey = "VSync", FrameCapKey = "FrameCap", TextSizeKey = "TextSize";
    public const string WindowXKey = "WindowX", WindowYKey = "WindowY", WindowWidthKey = "WindowWidth", WindowHeightKey = "WindowHeight";

    /// <summary>Frame caps offered, in frames per second; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 90, 120, 144, 240, 0 };

    /// <summary>UI text sizes offered, in percent of the authored size.</summary>
    public static readonly int[] TextSizes = { 100, 115, 130, 150 };

    // Kept per run (see EngineContext).
    private static readonly EngineContext.Slot<PreferenceStore> storeSlot = new(() => new PreferenceStore(null));
    private static ref PreferenceStore store => ref storeSlot.Value;

    /// <summary>The store in use; the host opens the configuration file at start-up.</summary>
    public static PreferenceStore Store
    {
        get => store;
        set => store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int MasterVolume { get => Percent(MasterVolumeKey); set => SetPercent(MasterVolumeKey, value); }
    public static int MusicVolume { get => Percent(MusicVolumeKey); set => SetPercent(MusicVolumeKey, value); }
    public static int EffectsVolume { get => Percent(EffectsVolumeKey); set => SetPercent(EffectsVolumeKey, value); }

    public static bool Fullscreen { get => store.GetInt(FullscreenKey, 0) != 0; set => store.SetInt(FullscreenKey, value ? 1 : 0); }
    public static bool VSync { get => store.GetInt(VSyncKey, 1) != 0; set => store.SetInt(VSyncKey, value ? 1 : 0); }

    /// <summary>Frames per second at most (0: no cap); one of <see cref="FrameCaps"/>.</summary>
    public static int FrameCap
    {
        get => Nearest(FrameCaps, store.GetInt(FrameCapKey, 60));
        set => store.SetInt(FrameCapKey, Nearest(FrameCaps, value));
    }

    /// <summary>UI text size in percent; one of <see cref="TextSizes"/>.</summary>
    public static int TextSize
    {
        get => Nearest(TextSizes, store.GetInt(TextSizeKey, 100));
        set
        {
            store.SetInt(TextSizeKey, Nearest(TextSizes, value));
            Apply();
        }
    }

    /// <summary>The window's last place and size in windowed mode, or null before it was first stored.</summary>
    public static (int X, int Y, int Width, int Height)? Window
    {
        get
        {
            if (!store.HasKey(WindowWidthKey) || !store.HasKey(WindowHeightKey)) return null;
            int w = store.GetInt(WindowWidthKey), h = store.GetInt(WindowHeightKey);
            if (w is < 64 or > 16384 || h is < 64 or > 16384) return null;
            return (store.GetInt(WindowXKey), store.GetInt(WindowYKey), w, h);
        }
        set
        {
            if (value is not { } v) return;
            store.SetInt(WindowXKey, v.X);
            store.SetInt(WindowYKey, v.Y);
            store.SetInt(WindowWidthKey, v.Width);
            store.SetInt(WindowHeightKey, v.Height);
        }
    }

    /// <summary>Puts the volumes and the text size into the current world (the host calls it at start).</summary>
    public static void Apply()
    {
        if (!World.HasCurrent) return;
        var w = World.Current;
        var audio = w.System<AudioSystem>();
        audio.MasterVolume = MasterVolume / 100f;
        audio.MusicVolume = MusicVolume / 100f;
        audio.EffectsVolume = EffectsVolume / 100f;
        w.System<UiSystem>().TextScale = TextSize / 100f;
    }

    private static int Percent(string key) => Math.Clamp(store.GetInt(key, 100), 0, 100);

    private static void SetPercent(string key, int value)
    {
        store.SetInt(key, Math.Clamp(value, 0, 100));
        Apply();
    }

    private static int Nearest(int[] allowed, int value)
    {
        if (value <= 0 && allowed.Contains(0)) return 0;
        int best = allowed[0];
        foreach (int a in allowed)
            if (a > 0 && Math.Abs(a - value) < Math.Abs(best - value)) best = a;
        return best;
    }
}
