using System.Globalization;
using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble;

/// <summary>
/// <c>--verify-levels</c>: replays every level's solution headless, each from the start screen
/// with fresh stored progress that chooses that level, and prints one line per level. The exit
/// code is 1 when any level is not won. With more than one job the replays are spread over worker
/// processes (<see cref="LevelCheckWorkers"/>); the lines and the exit code are the same.
/// </summary>
internal static class LevelVerifier
{
    /// <summary>Replays in worker processes when <paramref name="jobs"/> is above 1, else here, one after the other.</summary>
    public static int Run(HostOptions options, int jobs)
    {
        if (jobs <= 1) return RunHere(options);
        string root = options.ContentRoot;
        return LevelCheckWorkers.Run(jobs, () => LevelCheckWorkers.SelfStart(root), Console.Out, Console.Error);
    }

    /// <summary>Every replay in this process, in list order.</summary>
    public static int RunHere(HostOptions options)
    {
        LevelReplay.RemoveStaleScratch();
        using var stop = new StopSignals();
        // Every replay builds its own world on its own data directory, from content read once.
        var content = new ContentLibrary(options.ContentRoot);
        try
        {
            var names = LevelReplay.LevelNames(options.ContentRoot, content);
            int failures = 0;
            for (int i = 0; i < names.Count; i++)
            {
                if (stop.Requested)
                {
                    Console.Error.WriteLine($"stopped after {i} of {names.Count} levels");
                    return stop.ExitCode;
                }
                // As a fresh process has them: no manager instance or profile value of the last replay is left.
                GameStatics.Reset();
                var result = LevelReplay.Run(options.ContentRoot, i, shared: content);
                if (!result.Won) failures++;
                Console.WriteLine(Describe(result));
            }
            return Summary(Console.Out, failures, names.Count);
        }
        catch (ContentException e)
        {
            // The scene, or a level's own file when the level is built for its replay.
            Console.Error.WriteLine($"content error: {e.Message}");
            return 1;
        }
        catch (GameStartException e)
        {
            // A setting the game cannot run with (the cipher key from the environment) stops every replay alike.
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    /// <summary>Prints the line after the levels' lines; returns the exit code, 0 when there were levels and every one was won.</summary>
    public static int Summary(TextWriter output, int failures, int count)
    {
        output.WriteLine(failures == 0 ? $"all {count} levels won" : $"{failures} of {count} levels not won");
        return failures == 0 && count > 0 ? 0 : 1;
    }

    /// <summary>The line printed for one level.</summary>
    public static string Describe(LevelReplayResult r)
    {
        string name = r.Title.Length > 0 ? $"{r.Name} \"{r.Title}\"" : r.Name;
        if (r.Won) return string.Create(CultureInfo.InvariantCulture, $"{name}: won at {r.SecondsToWin:0.00} s");
        string why = r.Problem ?? string.Create(CultureInfo.InvariantCulture, $"not won within {LevelReplay.DefaultTimeLimit:0} s");
        return $"{name}: NOT WON ({why})";
    }
}
