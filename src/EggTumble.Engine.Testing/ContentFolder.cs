namespace EggTumble.Engine.Testing;

/// <summary>The shipped content folder, for tests and benchmarks that run the real game.</summary>
public static class ContentFolder
{
    /// <summary>The nearest <c>content</c> folder with a build list above the running assembly.</summary>
    public static string OfRepository =>
        BuildList.FindContentFolder(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException("no content folder with a build list above " + AppContext.BaseDirectory);
}
