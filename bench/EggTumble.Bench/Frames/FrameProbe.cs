/*
 * Measures whole frames of the game, or of a generated block scene, in either the window host or
 * the headless one. Run parses the options, prepares temporary data and content folders, boots a
 * host and runs it uncapped through the warm-up. It then reads the allocation, clock and CPU
 * counters, times frames one by one, reads the counters again and prints the differences, mostly
 * divided by the number of frames. The order matters: anything done between the two sets of
 * readings counts towards the result. ParseSize also serves the screenshot tool.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using EggTumble.Engine;
using EggTumble.Engine.Testing;
using EggTumble.Game;

namespace EggTumble.Bench.Frames;

/// <summary>
/// Whole-frame figures of the real hosts, which BenchmarkDotNet cannot take (a window, the real
/// scene, frames that depend on each other):
/// <c>dotnet run -c Release --project bench/EggTumble.Bench -- frames [options]</c>.
/// Boots the game (or a generated scene of N blocks), starts the chosen level, lets it run for a
/// warm-up, then times frames and prints frames per second, the median frame, managed bytes
/// allocated per frame and, headless, how many times faster than real time the game ran.
/// </summary>
public static class FrameProbe
{
    public const string Usage = """
        frames [--window] [--level N] [--blocks N] [--seconds S] [--warmup S] [--size WxH] [--fps N]
          --window      the window host (needs a display); default the headless host
          --level N     play level N (1-based) from its stored progress (default 1)
          --blocks N    instead of the game, a generated scene of N static blocks under a camera
          --seconds S   how long to time: wall seconds in the window, game seconds headless (default 5)
          --warmup S    game seconds to run first (default 4)
          --fps N       the window's frame-rate cap while timing (default 0: unlimited)
          --no-shadows  the window without the light's shadows
          --no-msaa     the window without multisampling
          --redraw-shadows  the window draws its shadow map every frame, even when nothing that casts moved
          --whole-sky   the window fills every row with the sky, also those the ground covers from edge to edge
          --redraw-still    the window draws a still 3D scene every frame instead of laying in its kept picture
          --adaptive    the window's quality governor on (as the game runs; off by default, so the whole look is timed)
          --no-lists    headless: do not build the 3D and UI draw lists each frame
          --passes      the window: time each part of a frame (update, shadow map, opaque, sky, transparent, resolve, ui, shown)
          --batches     print the draw calls of the first timed frame (mesh, detail, surface, copies)
        """;

    /// <summary>
    /// Returns 0 after a measurement or a help request, and 2 with the usage on the error stream
    /// for an unknown option.
    /// </summary>
    public static int Run(string[] args)
    {
        bool window = false, cutSky = true, reuseShadows = true, keepStill = true, shadows = true, multisample = true, lists = true, dump = false, adaptive = false, passes = false;
        int level = 1, blocks = 0, fps = 0, width = 540, height = 960;
        double seconds = 5, warmup = 4;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index on to the value, so the loop does not see the value as an
            // option. When none is left the index has not moved, and the message names the option
            // itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--window": window = true; break;
                case "--no-shadows": shadows = false; break;
                case "--no-msaa": multisample = false; break;
                case "--redraw-shadows": reuseShadows = false; break;
                case "--redraw-still": keepStill = false; break;
                case "--whole-sky": cutSky = false; break;
                case "--adaptive": adaptive = true; break;
                case "--no-lists": lists = false; break;
                case "--batches": dump = true; break;
                case "--passes": passes = true; break;
                case "--level": level = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--blocks": blocks = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--fps": fps = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--size": (width, height) = ParseSize(Next()); break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        GameAssembly.Register();
        // Progress and configuration go into a throwaway folder, so a run neither reads nor
        // changes a player's stored data, and each run starts from the same state.
        var data = new TempDirectory("eggtumble-frames-");
        TempDirectory? generated = null;
        try
        {
            // Looked up for a block scene too, although that run then uses its generated folder
            // instead.
            string content = BuildList.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder found");
            var options = new HostOptions { DataDir = data.Path, ConfigDir = Path.Combine(data.Path, "config"), Seed = 1, EchoLog = false, Width = width, Height = height };
            // A block count above zero replaces the game altogether, so the level number then has
            // no effect and no start button is tapped.
            if (blocks > 0)
            {
                generated = BlockScene(blocks);
                options.ContentRoot = generated.Path;
            }
            else
            {
                options.ContentRoot = content;
                // The option counts levels from 1 and the stored progress from 0, so level 1 seeds
                // 0. The script's tap at 0.5 s then starts that level, well inside the default 4 s
                // warm-up.
                LevelReplay.SeedProgress(data.Path, level - 1);
                options.Script = InputScript.Parse("0.5 tap-object Button_Start\n");
            }
            // A very high cap is no cap: the frame takes what drawing it costs.
            Application.targetFrameRate = 1_000_000;
            using GameHost host = window ? new WindowHost(options) { Shadows = shadows, Multisample = multisample, AdaptiveQuality = adaptive, ReuseShadowMap = reuseShadows, KeepStillPictures = keepStill, CutSky = cutSky } : (lists ? new HeadlessHost(options) : new ListlessHost(options));
            host.Boot();
            // The player's frame cap (60 by default) would hide what a frame costs.
            PlayerOptions.FrameCap = 0;
            while (host.World.Time.Clock < warmup) host.RunFrame();
            // Set only now, so the warm-up runs uncapped whatever the option says.
            if (fps > 0) PlayerOptions.FrameCap = fps;
            // Done before the counters are read, so neither building this extra frame nor the
            // printing enters the figures.
            if (dump) PrintBatches(host, width, height);
            // Only the window host can be profiled by pass; headless, the option is ignored.
            // Attaching the profile after the warm-up keeps those earlier frames out of its
            // report.
            var profile = passes && host is WindowHost probed ? new PassProfile() : null;
            if (profile is not null) ((WindowHost)host).Passes = profile;

            // Sized ahead so that the list does not grow, and so allocate, inside the measured
            // loop. Headless, the frame count follows from the fixed frame time: 5 s at 1/60 s
            // needs about 300 entries, plus 64 spare. In the window it is unknown, so 65,536 are
            // reserved.
            var times = new List<double>(window ? 1 << 16 : (int)(seconds / options.FrameTime) + 64);
            // Counts this thread's allocations only. The counter readings that follow allocate a
            // little themselves, a fixed amount that is spread over all frames.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            double clockAtStart = host.World.Time.Clock;
            var cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            double ownAtStart = ThreadCpuMs();
            var total = Stopwatch.StartNew();
            var one = new Stopwatch();
            int shadowRedraws = 0, kept = 0;
            // The window runs for a span of wall time, the headless host for a span of game time.
            // A faster machine therefore times more frames in the window, but finishes the same
            // headless work sooner.
            while (window ? total.Elapsed.TotalSeconds < seconds : host.World.Time.Clock - clockAtStart < seconds)
            {
                // The profile starts before the stopwatch and ends after the time is stored, so
                // its own start and end work stays out of the frame's time.
                profile?.Start();
                one.Restart();
                host.RunFrame();
                times.Add(one.Elapsed.TotalMilliseconds);
                profile?.End();
                // These two patterns never match a headless host, so both counts stay 0 there and
                // are printed only for the window.
                if (host is WindowHost { ShadowDrawCalls: > 0 }) shadowRedraws++;
                if (host is WindowHost { PictureKept: true }) kept++;
            }
            total.Stop();
            // Process time sums all threads, so it can exceed the wall time when several are busy.
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds;
            double own = ThreadCpuMs() - ownAtStart;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            double wall = total.Elapsed.TotalSeconds;
            double game = host.World.Time.Clock - clockAtStart;
            // The median is read by position, so the times must be sorted first. With an even
            // count it is the upper of the two middle values: index 2 of 4.
            times.Sort();
            var sb = new StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"{(window ? "window" : "headless")} {(blocks > 0 ? $"{blocks} blocks" : $"level {level}")}: ");
            sb.Append(CultureInfo.InvariantCulture, $"{times.Count} frames in {wall:0.000} s = {times.Count / wall:0.0} fps; ");
            sb.Append(CultureInfo.InvariantCulture, $"median frame {times[times.Count / 2]:0.000} ms; ");
            sb.Append(CultureInfo.InvariantCulture, $"{cpu / times.Count:0.000} ms CPU (all threads) per frame");
            if (own >= 0) sb.Append(CultureInfo.InvariantCulture, $", {own / times.Count:0.000} ms on the game's thread");
            sb.Append("; ");
            sb.Append(CultureInfo.InvariantCulture, $"{(double)allocated / times.Count:0} B allocated per frame; ");
            // Game seconds per wall second: 5 s of game played in 0.05 s prints 100.
            sb.Append(CultureInfo.InvariantCulture, $"{game / wall:0} x real time");
            if (window) sb.Append(CultureInfo.InvariantCulture, $"; shadow map drawn in {shadowRedraws} frames; kept picture shown in {kept}");
            if (adaptive && host is WindowHost governed) sb.Append(CultureInfo.InvariantCulture, $"; quality level {governed.QualityLevel} at the end");
            Console.WriteLine(sb.ToString());
            if (profile is not null) Console.WriteLine(profile.Report());
            return 0;
        }
        finally
        {
            // The host is declared inside the try block, so it is already disposed when its
            // folders are deleted here.
            data.Dispose();
            generated?.Dispose();
        }
    }

    /// <summary>CPU time of the calling thread so far in ms (Linux; −1 elsewhere), from its clock ticks.</summary>
    private static double ThreadCpuMs()
    {
        // Where the file does not exist, the read throws a kind of IOException, which becomes −1.
        try
        {
            var stat = File.ReadAllText("/proc/thread-self/stat");
            // The thread's name stands in parentheses and may itself hold spaces or parentheses,
            // so splitting starts two characters after the last closing one. In "12 (a b) S 1 …"
            // the first field is then S, the third of the line. The sum below takes a clock tick
            // as 10 ms, so 150 + 30 ticks give 1,800 ms, and shorter spans than a tick do not
            // show.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15 of the line, the 12th and 13th after the name.
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
        }
        catch (IOException) { return -1; }
    }

    /// <summary>"540x960" → (540, 960).</summary>
    internal static (int Width, int Height) ParseSize(string text)
    {
        var wh = text.Split('x');
        return (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Builds the draw list from the world as it stands, without stepping it, and prints one row
    /// per draw call and then the totals.
    /// </summary>
    private static void PrintBatches(GameHost host, int width, int height)
    {
        var frame = host.World.System<RenderWorld>().BuildFrame();
        var batches = new RenderBatches();
        batches.Build(frame, height);
        foreach (var b in batches.Batches)
        {
            // Three indices make a triangle: 500 copies of a mesh with 36 indices are 6,000
            // triangles. The cast comes before the multiplication, so a large count cannot
            // overflow an int.
            long tris = (long)b.Count * PrimitiveMeshes.Get(b.Mesh, b.Slices).Indices.Length / 3;
            Console.WriteLine(FormattableString.Invariant($"  {b.Mesh,-8} slices {b.Slices,2} {(b.Transparent ? "blended" : "opaque ")} {b.Shader,-11} texture {b.Texture?.name ?? "-",-24} x{b.Count,-4} {tris,6} triangles"));
        }
        Console.WriteLine(FormattableString.Invariant($"  {batches.Batches.Count} draw calls, {batches.InstanceCount} shapes, {batches.Triangles} triangles at {width}x{height}"));
    }

    /// <summary>The headless host without the 3D and UI draw lists it builds every frame (--no-lists), to see what they cost.</summary>
    private sealed class ListlessHost(HostOptions options) : HeadlessHost(options)
    {
        /// <summary>
        /// Leaves out the base call, which is where the lists are built; the rest of the frame runs
        /// as usual.
        /// </summary>
        protected override void Draw() { }
    }

    /// <summary>A content folder whose one scene is a camera, a light and a wall of N static blocks.</summary>
    private static TempDirectory BlockScene(int count)
    {
        // The caller owns the returned folder and has to dispose it after the host that reads from
        // it.
        var folder = new TempDirectory("eggtumble-blocks-");
        string root = folder.Path;
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(root, "Materials"));
        File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["Scenes/Blocks"] }""");
        File.WriteAllText(Path.Combine(root, "Materials", "Stone.material.json"), """{ "color": "#9A9590", "shader": "Lit" }""");
        File.WriteAllText(Path.Combine(root, "Materials", "Wood.material.json"), """{ "color": "#B07A40", "shader": "Lit" }""");
        // The smallest square grid that holds all blocks: 10 blocks give a side of 4, with the
        // last rows not filled.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var sb = new StringBuilder("{ \"objects\": [\n");
        // Height and distance grow with the side, so the camera backs away from a larger grid: a
        // side of 4 puts it at (0, 2.2, −4.4). The invariant culture keeps a decimal point in the
        // numbers, which JSON requires.
        sb.Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"Main Camera\", \"tag\": \"MainCamera\", \"position\": [0, {side * 0.55f}, {-side * 1.1f}], \"rotation\": [30, 0, 0], \"components\": [ {{ \"type\": \"Camera\", \"farClipPlane\": 1000 }} ] }},\n");
        sb.Append("{ \"name\": \"Sun\", \"rotation\": [50, -30, 0], \"components\": [ { \"type\": \"Light\" } ] },\n");
        sb.Append("{ \"name\": \"Blocks\", \"children\": [\n");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(",\n");
            // The remainder picks the column and the integer division the row, both shifted by
            // half the side to lie around the origin. With a side of 4, block 5 is in column 1 and
            // row 1, so x and z are both (1 − 2) × 1.1 = −1.1.
            float x = (i % side - side / 2f) * 1.1f, z = (i / side - side / 2f) * 1.1f;
            // Blocks 0, 3, 6 and so on are wood and the others stone, so the scene mixes two
            // materials.
            string mat = i % 3 == 0 ? "Wood" : "Stone";
            sb.Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"Block{i}\", \"position\": [{x}, 0.5, {z}], \"components\": [ {{ \"type\": \"MeshRenderer\", \"mesh\": \"Cube\", \"material\": \"Materials/{mat}\" }}, {{ \"type\": \"BoxCollider\" }} ] }}");
        }
        // Closes the child list, the Blocks object, the object list and the root, in that order.
        sb.Append("\n] } ] }\n");
        File.WriteAllText(Path.Combine(root, "Scenes", "Blocks.json"), sb.ToString());
        return folder;
    }
}
