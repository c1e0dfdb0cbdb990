using System.Globalization;
using EggTumble.Engine;
using EggTumble.Engine.Testing;
using EggTumble.Game;

namespace EggTumble.Bench.Frames;

/// <summary>
/// Screenshots of every level on a fixed frame time, so that two builds can be compared pixel for
/// pixel: <c>dotnet run -c Release --project bench/EggTumble.Bench -- shots --out DIR [--size WxH] [--times 3,6] [--level N] [--no-shadows] [--no-msaa]</c>.
/// Each level replays its solution from the start screen; DIR gets LevelNN_T.png for each time T.
/// </summary>
public static class LevelShots
{
    public static int Run(string[] args)
    {
        string? output = null;
        int width = 540, height = 960;
        double[] times = { 3.0, 6.0 };
        int only = 0;
        bool shadows = true, multisample = true;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--out": output = Next(); break;
                case "--level": only = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--no-shadows": shadows = false; break;
                case "--no-msaa": multisample = false; break;
                case "--size": (width, height) = FrameProbe.ParseSize(Next()); break;
                case "--times": times = Next().Split(',').Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray(); break;
                default:
                    Console.Error.WriteLine("shots --out DIR [--size WxH] [--times 3,6] [--level N] [--no-shadows] [--no-msaa]");
                    return 2;
            }
        }
        if (output is null)
        {
            Console.Error.WriteLine("shots needs --out DIR");
            return 2;
        }
        GameAssembly.Register();
        Directory.CreateDirectory(output);
        string content = BuildList.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder found");
        var names = LevelReplay.LevelNames(content);
        for (int level = 0; level < names.Count; level++)
        {
            if (only > 0 && level != only - 1) continue;
            var folder = new TempDirectory("eggtumble-shots-");
            string data = folder.Path;
            try
            {
                LevelReplay.SeedProgress(data, level);
                var options = new HostOptions
                {
                    ContentRoot = content, DataDir = data, Seed = 1, EchoLog = false, Width = width, Height = height,
                    QuitAfter = times.Max() + 0.05,
                };
                foreach (var t in times) options.Screenshots.Add((Path.Combine(output, string.Create(CultureInfo.InvariantCulture, $"{names[level]}_{t:0.#}.png")), t));
                using var host = new SteadyWindowHost(options) { Shadows = shadows, Multisample = multisample, AdaptiveQuality = false };
                host.Boot();
                // As the level check does: played from the first frame, once the scene is built.
                host.World.System<ScriptPlayer>().Play(InputScript.Load(LevelReplay.SolutionPath(content, names[level])));
                host.Run();
            }
            finally
            {
                folder.Dispose();
            }
        }
        return 0;
    }

    /// <summary>The window host on the fixed frame time of the headless host, so every run shows the same frames.</summary>
    private sealed class SteadyWindowHost(HostOptions options) : WindowHost(options)
    {
        protected override float NextFrameTime()
        {
            base.NextFrameTime();
            return Options.FrameTime;
        }
    }
}
