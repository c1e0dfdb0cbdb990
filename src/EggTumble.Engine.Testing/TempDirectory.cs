namespace EggTumble.Engine.Testing;

/// <summary>
/// A new empty directory under the system's temporary folder, for this user only; Dispose deletes
/// it and what it holds. Its name carries the test process's id (see <see cref="ScratchDirectory"/>),
/// so that the first one made in a process also removes the <c>eggtumble-…</c> ones that test runs
/// killed before their clean-up left behind.
/// </summary>
public sealed class TempDirectory : IDisposable
{
    private const string Family = "eggtumble-";

    private static readonly Lazy<int> swept = new(() => ScratchDirectory.RemoveStale(System.IO.Path.GetTempPath(), Family, anyLabel: true));

    public TempDirectory(string prefix = Family)
    {
        _ = swept.Value;
        Path = ScratchDirectory.Create(prefix, new[] { System.IO.Path.GetTempPath() });
    }

    public string Path { get; }

    /// <summary>A path inside the directory (not created).</summary>
    public string File(string relativePath) => System.IO.Path.Combine(Path, relativePath);

    public void Dispose() => ScratchDirectory.Delete(Path);
}
