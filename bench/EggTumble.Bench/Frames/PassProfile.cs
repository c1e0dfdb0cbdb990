using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using EggTumble.Engine;

namespace EggTumble.Bench.Frames;

/// <summary>
/// The parts of a window frame (<c>frames --window --passes</c>): at each part's end the driver is
/// made to finish what it was given (glFinish), so the time since the part before is what that part
/// cost, the rasteriser's work included. "update" is the game's own frame up to the first draw
/// (simulation, draw lists). Finishing after every part stops the driver overlapping them, so the
/// sum runs a little over an unprobed frame.
/// </summary>
internal sealed partial class PassProfile : IPassClock
{
    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Dictionary<string, List<double>> parts = new();
    private readonly Dictionary<string, double> frame = new();
    private readonly List<string> order = new();
    private double last;

    /// <summary>A frame starts: what follows up to the first mark is the game's update.</summary>
    public void Start()
    {
        glFinish();
        last = clock.Elapsed.TotalMilliseconds;
        frame.Clear();
    }

    public void Mark(string pass)
    {
        glFinish();
        double now = clock.Elapsed.TotalMilliseconds;
        string name = pass == "begin" ? "update" : pass;
        frame[name] = frame.GetValueOrDefault(name) + now - last;
        last = now;
    }

    /// <summary>The frame is over: its parts go into the lists.</summary>
    public void End()
    {
        foreach (var (name, ms) in frame)
        {
            if (!parts.TryGetValue(name, out var list))
            {
                parts[name] = list = new List<double>();
                order.Add(name);
            }
            list.Add(ms);
        }
    }

    /// <summary>Each part's median and its 10th–90th percentile over the frames it appeared in.</summary>
    public string Report()
    {
        var sb = new StringBuilder("parts of a frame (median ms, 10th-90th percentile, frames):\n");
        double sum = 0;
        foreach (var name in order)
        {
            var list = parts[name];
            list.Sort();
            double median = list[list.Count / 2];
            sum += median;
            sb.Append(CultureInfo.InvariantCulture, $"  {name,-12} {median,7:0.000}  {list[list.Count / 10],7:0.000}-{list[list.Count * 9 / 10],-7:0.000}  {list.Count}\n");
        }
        sb.Append(CultureInfo.InvariantCulture, $"  {"sum",-12} {sum,7:0.000}");
        return sb.ToString();
    }
}
