using System.Globalization;
using System.Text;
using EggTumble.Engine;
using EggTumble.Engine.Testing;
using EggTumble.Game;

namespace EggTumble.Bench.Frames;

/// <summary>
/// Screenshots of every level on a fixed frame time, so that two builds can be compared pixel for
/// pixel (see <see cref="Usage"/>). Each level replays its solution from the start screen in the
/// window host; DIR gets LevelNN_T.png for each time T. <c>--plan</c> writes a times file (the
/// start screen, the level before the first tap, two moments of the fall, the win and the result
/// screen, from a headless replay of each solution), so the same frames can be asked of another build.
/// </summary>
public static class LevelShots
{
    public const string Usage = """
        shots --out DIR [--size WxH] [--times 3,6 | --times-file FILE] [--level N[,N...]] [--no-shadows] [--no-msaa] [--all-frames] [--warm N]
        shots --plan FILE
        shots --compare DIR_A DIR_B --out DIFF_DIR
          --times LIST       game seconds of the pictures, the same for every level (default 3,6)
          --times-file FILE  per level: its name, then its times (as written by --plan)
          --level N,...      only these levels (1-based; default all)
          --all-frames       draw every frame (default: only the --warm frames before each picture are drawn,
                             the others are simulated and their draw lists built, but not rendered)
          --warm N           frames drawn before each picture (default 8)
          --plan FILE        replay every solution headless and write each level's picture times to FILE
          --compare A B      compare the PNGs of A with those of the same name in B (see ShotCompare)
        """;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--compare") return ShotCompare.Run(args[1..]);
        string? output = null, timesFile = null, plan = null;
        int width = 540, height = 960, warm = 8;
        double[] times = { 3.0, 6.0 };
        var only = new HashSet<int>();
        bool shadows = true, multisample = true, allFrames = false;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--out": output = Next(); break;
                    case "--plan": plan = Next(); break;
                    case "--level":
                        foreach (var n in Next().Split(',')) only.Add(int.Parse(n, CultureInfo.InvariantCulture));
                        break;
                    case "--no-shadows": shadows = false; break;
                    case "--no-msaa": multisample = false; break;
                    case "--all-frames": allFrames = true; break;
                    case "--warm": warm = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--size": (width, height) = FrameProbe.ParseSize(Next()); break;
                    case "--times": times = ParseTimes(Next().Split(',')); break;
                    case "--times-file": timesFile = Next(); break;
                    case "--help" or "-h":
                        Console.WriteLine(Usage);
                        return 0;
                    default: throw new ArgumentException("unknown option " + args[i]);
                }
            }
            if (output is null && plan is null) throw new ArgumentException("shots needs --out DIR or --plan FILE");
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        GameAssembly.Register();
        string content = BuildList.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder found");
        var names = LevelReplay.LevelNames(content);
        if (plan is not null) return WritePlan(content, names, plan);

        var perLevel = timesFile is null ? null : ReadTimes(timesFile);
        Directory.CreateDirectory(output!);
        for (int level = 0; level < names.Count; level++)
        {
            if (only.Count > 0 && !only.Contains(level + 1)) continue;
            double[] shots = times;
            if (perLevel is not null && !perLevel.TryGetValue(names[level], out shots!))
            {
                Console.Error.WriteLine($"{timesFile} has no times for {names[level]}");
                return 1;
            }
            using var folder = new TempDirectory("eggtumble-shots-");
            LevelReplay.SeedProgress(folder.Path, level);
            var options = new HostOptions
            {
                ContentRoot = content, DataDir = folder.Path, Seed = 1, EchoLog = false, Width = width, Height = height,
                QuitAfter = shots.Max() + 0.05,
            };
            foreach (var t in shots) options.Screenshots.Add((Path.Combine(output!, FileName(names[level], t)), t));
            using var host = new SteadyWindowHost(options, allFrames ? int.MaxValue : warm)
            {
                Shadows = shadows, Multisample = multisample, AdaptiveQuality = false,
            };
            host.Boot();
            // As the level check does: played from the first frame, once the scene is built.
            host.World.System<ScriptPlayer>().Play(InputScript.Load(LevelReplay.SolutionPath(content, names[level])));
            host.Run();
        }
        return 0;
    }

    public static string FileName(string level, double time) => string.Create(CultureInfo.InvariantCulture, $"{level}_{time:0.##}.png");

    private static double[] ParseTimes(IEnumerable<string> items) =>
        items.Where(t => t.Length > 0).Select(t => double.Parse(t, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>A times file: one line per level, its root name and then its picture times; # starts a comment.</summary>
    public static Dictionary<string, double[]> ReadTimes(string file)
    {
        var result = new Dictionary<string, double[]>();
        foreach (var raw in File.ReadLines(file))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            result[words[0]] = ParseTimes(words.Skip(1));
        }
        return result;
    }

    /// <summary>
    /// Each level's picture times from a headless replay of its solution, whose first tap comes 3 s
    /// in (the level is playable 2 s after the start button at 0.5 s): the start screen, the level
    /// just before that tap, 40 % and 75 % of the way from it to the win, the winning frame, the result
    /// screen with its coins in the air (2.5 s after) and once they have landed (5 s after).
    /// </summary>
    private static int WritePlan(string content, List<string> names, string file)
    {
        var text = new StringBuilder("# level, then the game seconds of its pictures (written by shots --plan)\n");
        int failed = 0;
        for (int level = 0; level < names.Count; level++)
        {
            var result = LevelReplay.Run(content, level);
            if (result.SecondsToWin is not double win)
            {
                Console.Error.WriteLine($"{names[level]}: not won ({result.Problem ?? "time ran out"}); no times");
                failed++;
                continue;
            }
            double[] t = { 0.3, 2.9, 3 + (win - 3) * 0.4, 3 + (win - 3) * 0.75, win, win + 2.5, win + 5 };
            text.Append(names[level]).Append(' ').AppendJoin(' ', t.Select(x => x.ToString("0.##", CultureInfo.InvariantCulture))).Append('\n');
        }
        File.WriteAllText(file, text.ToString());
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// The window host on the fixed frame time of the headless host, so every run shows the same
    /// frames. Only the <c>warm</c> frames before a picture are rendered; the others run the whole
    /// frame loop and build their draw lists (what the game does with the window's size and the UI
    /// layout stays as it is) without drawing them, so a run costs the pictures, not the level's length.
    /// </summary>
    private sealed class SteadyWindowHost(HostOptions options, int warm) : WindowHost(options)
    {
        private readonly List<double> due = options.Screenshots.Select(s => s.Time).OrderBy(t => t).ToList();

        protected override float NextFrameTime()
        {
            base.NextFrameTime();
            return Options.FrameTime;
        }

        protected override void Draw()
        {
            double now = World.Time.HostClock;
            while (due.Count > 0 && due[0] <= now + 1e-9 - Options.FrameTime) due.RemoveAt(0);
            bool draw = warm == int.MaxValue || due.Count > 0 && due[0] - now <= warm * (double)Options.FrameTime + 1e-9;
            if (draw)
            {
                base.Draw();
                return;
            }
            // The window's events are still read as a drawn frame's end reads them (its size, focus, keys).
            Raylib_cs.Raylib.PollInputEvents();
            int w = Math.Max(1, Raylib_cs.Raylib.GetScreenWidth()), h = Math.Max(1, Raylib_cs.Raylib.GetScreenHeight());
            World.System<ScreenSystem>().SetSize(w, h);
            World.System<RenderWorld>().BuildFrame();
            World.System<UiSystem>().BuildDrawList(w, h);
        }

        /// <summary>The scene torn down first, as a replay's host does, so that the next level's managers claim their instances.</summary>
        public override void Dispose()
        {
            World.UnloadScene();
            base.Dispose();
        }
    }
}
