namespace EggTumble.Engine.Testing;

/// <summary>
/// A fresh world of its own for a small fixture, made current: its own engine state (see
/// <see cref="EngineContext"/>), a temporary content folder and data directory, an in-memory
/// preference store and a seeded generator; no scene file, no devices until asked for. Handler
/// exceptions are rethrown. Dispose tears the scene down and deletes the folders.
/// </summary>
public sealed class TestWorld : IDisposable
{
    // The fixture's own engine state (data directory, stores, devices, log listeners), so fixtures can run side by side.
    private readonly EngineContext engine;
    private readonly IDisposable context;
    private readonly TempDirectory root = new("eggtumble-test-");

    public TestWorld(int seed = 1234)
    {
        engine = new EngineContext();
        context = engine.Install();
        ContentDir = Path.Combine(Root, "content");
        DataDir = Path.Combine(Root, "data");
        Directory.CreateDirectory(ContentDir);
        Directory.CreateDirectory(DataDir);
        DataDirectory.Path = DataDir;
        World = new World { RethrowHandlerErrors = true };
        World.Current = World;
        World.Content = new ContentLibrary(ContentDir);
        Rng.InitState(seed);
        PlayerPrefs.Store = new PreferenceStore(null);
    }

    public string Root => root.Path;
    public string ContentDir { get; }
    public string DataDir { get; }
    public World World { get; }

    /// <summary>Writes a content file (path relative to the content folder, with extension).</summary>
    public string WriteContent(string relativePath, string text)
    {
        var full = Path.Combine(ContentDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    /// <summary>Makes an object in the scene (a root, or under <paramref name="parent"/>), active unless asked otherwise.</summary>
    public GameObject Make(string name, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name, World, null);
        if (!active) go.SetActive(false);
        World.AddToScene(go, parent);
        return go;
    }

    /// <summary>Runs frames of the given length until the clock has advanced by <paramref name="seconds"/>.</summary>
    public void Run(double seconds, float frame = 1f / 60f)
    {
        double end = World.Time.Clock + seconds - 1e-9;
        while (World.Time.Clock < end) World.Step(frame);
    }

    public void Frames(int n, float frame = 1f / 60f)
    {
        for (int i = 0; i < n; i++) World.Step(frame);
    }

    public void Dispose()
    {
        try
        {
            // A teardown may run in another flow than the test: the last handlers still see this world's state.
            using (engine.Install())
            {
                World.Current = World;
                World.UnloadScene();
            }
        }
        finally
        {
            // A handler that throws in the teardown still leaves no folder or engine state behind.
            root.Dispose();
            context.Dispose();
        }
    }
}
