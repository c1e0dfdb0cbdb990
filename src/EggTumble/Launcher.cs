using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble;

/// <summary>Picks a host for the options and runs the game.</summary>
internal static class Launcher
{
    /// <summary>The content folder: the one copied beside the program, else the nearest one above it (the repository's).</summary>
    public static string DefaultContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        return "content";
    }

    public static int Run(CommandLine cl)
    {
        GameAssembly.Register();
        if (cl.Host.ContentRoot == "content" && !File.Exists(Path.Combine("content", "build.json")))
            cl.Host.ContentRoot = DefaultContentRoot();

        if (cl.VerifyLevels) return LevelVerifier.Run(cl.Host);

        using GameHost host = cl.Headless ? new HeadlessHost(cl.Host) : new WindowHost(cl.Host);
        try
        {
            host.Boot();
            return host.Run();
        }
        catch (ContentException e)
        {
            // A scene loaded later in the run can be just as broken as the first one.
            Console.Error.WriteLine($"content error: {e.Message}");
            return 1;
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"window error: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            // An unreadable input script or data directory: say what went wrong instead of crashing.
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }
}
