using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace EggTumble.Bench.Frames;

/// <summary>
/// The floor under the window's start and memory figures: a bare Raylib window opened the way the
/// game opens its own (same flags, the audio device too), drawing a cleared frame with a rectangle
/// and a line of text, with none of the game's content:
/// <c>EggTumble.Bench window-floor [--size WxH] [--seconds S]</c>, timed as a whole process
/// (<c>/usr/bin/time -f "%e s %M KB"</c>) beside the game's own run.
/// </summary>
public static class WindowFloor
{
    public static int Run(string[] args)
    {
        int width = 540, height = 960;
        double seconds = 0.01;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--size": (width, height) = FrameProbe.ParseSize(Next()); break;
                case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}; window-floor [--size WxH] [--seconds S]");
                    return 2;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "floor");
        Raylib.InitAudioDevice();
        var watch = Stopwatch.StartNew();
        bool first = true;
        while (first || watch.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.DrawRectangle(width / 4, height / 4, width / 2, height / 8, Color.Orange);
            Raylib.DrawText("floor", 20, 20, 40, Color.White);
            Raylib.EndDrawing();
            if (first)
            {
                Console.WriteLine($"first frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
                first = false;
            }
        }
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return 0;
    }
}
