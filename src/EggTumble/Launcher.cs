using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble;

/// <summary>Picks a host for the options and runs the game.</summary>
internal static class Launcher
{
    public static int Run(CommandLine cl)
    {
        BootTimings.Begin();
        NativeRoots.Keep();
        GameAssembly.Register();
        BootTimings.Mark("component types registered");
        // Without a content folder here, use the one copied beside the program, else the nearest one above it (the repository's).
        if (cl.Host.ContentRoot == "content" && !File.Exists(Path.Combine("content", BuildList.FileName)))
            cl.Host.ContentRoot = BuildList.FindContentFolder(AppContext.BaseDirectory) ?? "content";

        if (cl.LevelWorker) return LevelCheckWorkers.Serve(cl.Host);
        if (cl.VerifyLevels) return LevelVerifier.Run(cl.Host, cl.Jobs);

        using GameHost host = cl.Headless ? new HeadlessHost(cl.Host) : cl.FixedFrames ? new FixedFrameWindowHost(cl.Host) : new WindowHost(cl.Host);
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
        catch (GameStartException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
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
