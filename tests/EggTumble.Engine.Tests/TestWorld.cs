using EggTumble.Engine;

namespace EggTumble.Engine.Tests;

/// <summary>
/// A fresh world made current for one test, with a temporary content folder and data directory; scene
/// files may name this assembly's test components.
/// </summary>
public sealed class TestWorld : IDisposable
{
    // The test's own engine state (data directory, stores, devices, log listeners), so tests can run side by side.
    private readonly IDisposable context = new EngineContext().Install();

    public TestWorld()
    {
        ContentLibrary.RegisterComponents(typeof(TestWorld).Assembly);
        ContentDir = Path.Combine(Root, "content");
        DataDir = Path.Combine(Root, "data");
        Directory.CreateDirectory(ContentDir);
        Directory.CreateDirectory(DataDir);
        DataDirectory.Path = DataDir;
        World = new World { RethrowHandlerErrors = true };
        World.Current = World;
        World.Content = new ContentLibrary(ContentDir);
        Rng.InitState(1234);
        PlayerPrefs.Store = new PreferenceStore(null);
    }

    private readonly TempDirectory root = new("eggtumble-test-");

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

    /// <summary>Makes a root object in the scene, active.</summary>
    public GameObject Make(string name, Transform? parent = null)
    {
        var go = new GameObject(name, World, null);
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
        root.Dispose();
        context.Dispose();
    }
}
