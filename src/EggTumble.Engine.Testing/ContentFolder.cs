namespace EggTumble.Engine.Testing;

/// <summary>The shipped content folder, for tests and benchmarks that run the real game.</summary>
public static class ContentFolder
{
    /// <summary>The nearest <c>content</c> folder with a build list above the running assembly.</summary>
    public static string OfRepository =>
        BuildList.FindContentFolder(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException("no content folder with a build list above " + AppContext.BaseDirectory);

    /// <summary>A new temporary folder holding a copy of the shipped content, for a test to change.</summary>
    public static TempDirectory Copy(string prefix)
    {
        string from = OfRepository;
        var copy = new TempDirectory(prefix);
        try
        {
            foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(copy.Path, Path.GetRelativePath(from, dir)));
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
                File.Copy(file, Path.Combine(copy.Path, Path.GetRelativePath(from, file)));
        }
        catch
        {
            copy.Dispose();
            throw;
        }
        return copy;
    }
}
