namespace EggTumble.Engine;

/// <summary>
/// Runs the game's world: sets up the data directory, the log, the preference store, the random
/// generator and the content, loads scene 0 and drives frames until asked to stop. Subclasses swap
/// the window, the audio device and the clock, and nothing else.
/// </summary>
public abstract partial class GameHost : IDisposable
{
    // Set from the signal handler's thread as well as the main one.
    private volatile bool quitRequested;
    private bool booted;

    // This run's engine state, current from construction to Dispose (see EngineContext).
    private readonly EngineContext runContext;
    private readonly IDisposable context;

    protected GameHost(HostOptions options)
    {
        runContext = EngineContext.ForRun();
        context = runContext.Install();
        Options = options;
        World = new World();
    }

    /// <summary>
    /// Makes this run's engine state current until the handle is disposed, for code that reaches the
    /// host from another flow than the one that made it (a test's teardown): its saves then go to
    /// this run's data directory, not to the player's.
    /// </summary>
    public IDisposable MakeCurrent() => runContext.Install();

    public HostOptions Options { get; }

    public World World { get; }

    /// <summary>Called on the fresh world before the first scene loads; devices are installed here.</summary>
    public event Action<World>? Installing;

    /// <summary>Sets everything up and loads scene 0. Content errors throw <see cref="ContentException"/>.</summary>
    public void Boot()
    {
        // A broken script stops the start before any stored file is touched.
        var script = Options.Script ?? (Options.ScriptFile is not null ? InputScript.Load(Options.ScriptFile) : null);
        CheckRecordFile();
        OpenDataDirectory();
        BootTimings.Mark("data directory, settings, log");
        PlayerPrefs.Store = new PreferenceStore(DataDirectory.File("prefs.json"));
        KeepSaved(PlayerPrefs.Store);
        PlayerOptions.Store = OpenPlayerOptions(Options.ConfigDir ?? Options.DataDir ?? ConfigDirectory.Default());
        KeepSaved(PlayerOptions.Store);
        BootTimings.Mark("preferences and player options");
        booted = true;
        Rng.InitState(Options.Seed);
        World.Current = World;
        World.Content = Options.Content ?? new ContentLibrary(Options.ContentRoot);
        var build = BuildList.Read(World.Content);
        World.BuildList.Clear();
        World.BuildList.AddRange(build);
        BootTimings.Mark("content index");
        World.System<ScreenSystem>().SetSize(Options.Width, Options.Height);
        Devices.InstallDesktop();
        InstallDevices(World);
        Installing?.Invoke(World);
        // Written once at a frame's end for all of that frame's changes (the reminders set on quit are three).
        if (Devices.Notifications is DesktopNotifications notifications)
        {
            notifications.SavedByHost = true;
            KeepSaved(notifications);
        }
        if (script is not null) World.System<ScriptPlayer>().Play(script);
        StartRecording();
        Application.Host = this;
        int start = Options.StartScene is null ? 0 : World.BuildList.IndexOf(Options.StartScene);
        if (start < 0) throw new ContentException(BuildList.FileName, null, "scenes", $"'{Options.StartScene}' is not in the build list");
        World.System<FullscreenKeys>();
        PlayerOptions.Apply();
        BootTimings.Mark("devices, systems, script");
        LoadFirstScene(start);
    }

    /// <summary>Installs the host's own devices (audio backend, renderer, ...).</summary>
    protected virtual void InstallDevices(World world) { }

    /// <summary>Loads the first scene (the window host opens its window meanwhile).</summary>
    protected virtual void LoadFirstScene(int index) => World.LoadSceneNow(index);

    /// <summary>The length of the next frame in seconds.</summary>
    protected abstract float NextFrameTime();

    /// <summary>Draws the frame (nothing for the headless host).</summary>
    protected virtual void Draw() { }

    /// <summary>True when the user closed the window.</summary>
    protected virtual bool CloseRequested => false;

    /// <summary>Called once after the loop ends normally.</summary>
    protected virtual void OnCleanQuit() { }

    public void RequestQuit() => quitRequested = true;

    public bool QuitRequested => quitRequested;

    /// <summary>Runs one whole frame: simulate, draw, end of frame.</summary>
    public void RunFrame()
    {
        World.Current = World;
        World.Frame(NextFrameTime());
        BootTimings.Mark("first frame: handlers");
        Draw();
        BootTimings.Mark("first frame: drawing");
        World.EndFrame();
        AfterFrame();
        SaveChanges();
        BootTimings.Report();
    }

    /// <summary>Hook after each frame (screenshots).</summary>
    protected virtual void AfterFrame() { }

    /// <summary>Runs frames until the quit time, a quit request or the window closing; returns the exit code.</summary>
    public int Run()
    {
        ListenForSignals();
        try
        {
            while (!quitRequested && !CloseRequested)
            {
                if (Options.QuitAfter is double limit && World.Time.HostClock >= limit - 1e-9) break;
                RunFrame();
            }
            BootTimings.ReportEnd();
            OnCleanQuit();
            RunQuitPath();
        }
        finally
        {
            StopListeningForSignals();
        }
        return 0;
    }

    /// <summary>
    /// Runs frames until the host clock (the game clock, paused or not) reaches <paramref name="seconds"/>
    /// or <paramref name="until"/> is true.
    /// </summary>
    public bool RunUntil(double seconds, Func<bool>? until = null)
    {
        while (World.Time.HostClock < seconds - 1e-9)
        {
            RunFrame();
            if (until?.Invoke() == true) return true;
        }
        return until?.Invoke() ?? false;
    }

    public virtual void Dispose()
    {
        using (MakeCurrent())
        {
            // An error that ended the run still takes the way out, so nothing the player changed is lost.
            RunQuitPath();
            CloseDataDirectory();
        }
        context.Dispose();
        GC.SuppressFinalize(this);
    }
}
