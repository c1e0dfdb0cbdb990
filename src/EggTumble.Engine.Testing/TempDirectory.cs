namespace EggTumble.Engine.Testing;

/// <summary>A new empty directory under the system's temporary folder; Dispose deletes it and what it holds.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory(string prefix = "eggtumble-")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>A path inside the directory (not created).</summary>
    public string File(string relativePath) => System.IO.Path.Combine(Path, relativePath);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
