using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using EggTumble.Engine.Tests.Rendering;

namespace EggTumble.Tests;

/// <summary>
/// The game in a real window on a private virtual display (Xvfb), driven by the keyboard through a
/// script: the name typed, the quit question opened and closed with Escape (the focus then goes
/// on to the first control, the name field), Tab to PLAY, the level started with Enter, paused with
/// Escape, resumed with P, fullscreen turned on with F11 and every change found on disk afterwards.
/// Skipped where Xvfb is not installed, or with EGGTUMBLE_SKIP_WINDOW_TESTS=1 (two game runs of seven seconds).
/// </summary>
public partial class DesktopWindowTests
{
    private const string Name = "Zoë Łódź Ωμέγα שלום";

    internal static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    [SkippableTheory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void TheKeysDriveTheGameAndWhatThePlayerChoseIsKept(int width, int height)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the window test runs on Linux under Xvfb");
        var xvfb = FindOnPath("Xvfb");
        Skip.If(xvfb is null, "Xvfb is not installed, so there is no display to open the window on");
        Skip.If(Environment.GetEnvironmentVariable("EGGTUMBLE_SKIP_WINDOW_TESTS") == "1", "EGGTUMBLE_SKIP_WINDOW_TESTS=1");

        using var dir = new TempDirectory("eggtumble-window-");
        var keep = Environment.GetEnvironmentVariable("EGGTUMBLE_WINDOW_SHOTS"); // a folder to keep the screenshots in, to look at
        string data = Path.Combine(dir.Path, "data"), config = Path.Combine(dir.Path, "config"), shots = Path.Combine(dir.Path, "shots");
        Directory.CreateDirectory(shots);
        string script = Path.Combine(dir.Path, "keys.txt");
        File.WriteAllText(script, $"""
            0.5 tap-object PlayerNameField
            0.6 key Ctrl+A
            0.7 type {Name}
            0.9 key Return
            1.0 key Escape
            1.3 key Escape
            1.6 key Tab
            1.8 key Return
            4.5 key Escape
            5.5 key P
            6.5 key F11
            """);
        var (server, display) = StartXvfb(xvfb!, Math.Max(width, 1920), Math.Max(height, 1080));
        try
        {
            using var game = new GameProcess(new Dictionary<string, string> { ["DISPLAY"] = $":{display}" },
                "--size", $"{width}x{height}", "--data-dir", data, "--config-dir", config, "--content", ContentFolder.OfRepository,
                "--script", script,
                "--screenshot", Path.Combine(shots, "name.png") + "@0.95",
                "--screenshot", Path.Combine(shots, "quit.png") + "@1.2",
                "--screenshot", Path.Combine(shots, "play.png") + "@4.4",
                "--screenshot", Path.Combine(shots, "pause.png") + "@5",
                "--quit-after", "7");
            int? exit = game.WaitForExit(TimeSpan.FromSeconds(90));
            Assert.True(exit == 0, $"exit {exit?.ToString() ?? "(still running)"}: {game.ErrorText()}");
        }
        finally
        {
            Stop(server);
        }

        if (keep is not null)
            foreach (var f in Directory.GetFiles(shots)) File.Copy(f, Path.Combine(keep, $"{width}x{height}-{Path.GetFileName(f)}"), true);

        // Stored whole, on the keys' way: the name, the fullscreen choice.
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))))
            Assert.Equal(Name, prefs.RootElement.GetProperty("PlayerName").GetProperty("text").GetString());
        using (var options = JsonDocument.Parse(File.ReadAllText(Path.Combine(config, "config.json"))))
            Assert.Equal(1, options.RootElement.GetProperty("Fullscreen").GetProperty("int").GetInt32());

        // The dimmers of the quit question and the pause menu cover the whole window, side bars included.
        var play = PngReader.Read(Path.Combine(shots, "play.png"));
        var pause = PngReader.Read(Path.Combine(shots, "pause.png"));
        var quit = PngReader.Read(Path.Combine(shots, "quit.png"));
        var name = PngReader.Read(Path.Combine(shots, "name.png"));
        Assert.Equal((width, height), (pause.Width, pause.Height));
        foreach (var (x, y) in new[] { (4, height / 2), (width - 5, height / 2), (width / 2, 4) })
        {
            Assert.True(Brightness(pause, x, y) < Brightness(play, x, y) * 0.8, $"pause dims ({x},{y})");
            Assert.True(Brightness(quit, x, y) < Brightness(name, x, y) * 0.8, $"quit dims ({x},{y})");
        }
    }

    /// <summary>A private X server on a display it picks itself (it prints the number once it takes clients).</summary>
    internal static (Process Server, int Display) StartXvfb(string xvfb, int width, int height)
    {
        var server = Process.Start(new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp")
        { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
        var ready = server.StandardOutput.ReadLineAsync();
        int display = -1;
        if (!ready.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(ready.Result, out display))
        {
            Stop(server);
            Assert.Fail("Xvfb did not start");
        }
        return (server, display);
    }

    internal static void Stop(Process server)
    {
        using (server)
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
    }

    private static float Brightness((int Width, int Height, byte[] Rgba) png, int x, int y)
    {
        int i = (y * png.Width + x) * 4;
        return png.Rgba[i] + png.Rgba[i + 1] + png.Rgba[i + 2];
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [LibraryImport("libX11.so.6")] private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);

    /// <summary>
    /// A click whose press and release reach the window together (the X server gets both in one
    /// go, as from a touchpad tap) still presses the button: settings open, close, open, ...; and a
    /// key pressed and released the same way (M) still turns the music over.
    /// </summary>
    [SkippableFact]
    public void AClickOrAKeyPressedAndReleasedBetweenTwoFramesStillCounts()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the window test runs on Linux under Xvfb");
        var xvfb = FindOnPath("Xvfb");
        Skip.If(xvfb is null, "Xvfb is not installed, so there is no display to open the window on");
        Skip.If(Environment.GetEnvironmentVariable("EGGTUMBLE_SKIP_WINDOW_TESTS") == "1", "EGGTUMBLE_SKIP_WINDOW_TESTS=1");
        Skip.If(!NativeLibrary.TryLoad("libXtst.so.6", out _), "libXtst is not installed, so no clicks can be sent");

        using var dir = new TempDirectory("eggtumble-click-");
        string data = Path.Combine(dir.Path, "data"), config = Path.Combine(dir.Path, "config");
        var (server, display) = StartXvfb(xvfb!, 1920, 1080);
        IntPtr x11 = IntPtr.Zero;
        try
        {
            using var game = new GameProcess(new Dictionary<string, string> { ["DISPLAY"] = $":{display}" },
                "--data-dir", data, "--config-dir", config, "--content", ContentFolder.OfRepository, "--quiet", "--quit-after", "30");
            // The window stores its place on its first frame; the title screen is up once the analytics session starts.
            string log = Path.Combine(data, "game.log"), options = Path.Combine(config, "config.json");
            Assert.True(game.WaitUntil(() => File.Exists(options) && GameProcess.ReadShared(log).Contains("session_start"), TimeSpan.FromSeconds(40)),
                "the game did not come up: " + (game.HasExited ? game.ErrorText() : "(running)"));
            Thread.Sleep(500);
            int wx, wy;
            using (var doc = JsonDocument.Parse(File.ReadAllText(options)))
            {
                wx = doc.RootElement.GetProperty("WindowX").GetProperty("int").GetInt32();
                wy = doc.RootElement.GetProperty("WindowY").GetProperty("int").GetInt32();
            }
            x11 = XOpenDisplay($":{display}");
            Assert.NotEqual(IntPtr.Zero, x11);
            // Each press of a button plays the press cue, which the desktop's haptics stand-in logs.
            int Presses() => GameProcess.ReadShared(log).Split('\n').Count(l => l.Contains("haptics: vibrate pattern"));
            string prefsFile = Path.Combine(data, "prefs.json");
            int MusicOff()
            {
                if (!File.Exists(prefsFile)) return 0;
                using var doc = JsonDocument.Parse(File.ReadAllText(prefsFile));
                return doc.RootElement.TryGetProperty("IsMusicOff", out var v) ? v.GetProperty("int").GetInt32() : 0;
            }
            // The 540 x 960 window: the settings button at the bottom left, the settings' close button at the top right.
            // A click between two frames is taken where the pointer is a frame or two later: the pointer
            // stays until the game has taken it (a loaded machine's frames can outlast any fixed pause).
            var clicks = new[] { (85, 860), (480, 200), (85, 860), (480, 200), (85, 860), (480, 200) };
            for (int i = 0; i < clicks.Length; i++)
            {
                var (x, y) = clicks[i];
                XTestFakeMotionEvent(x11, -1, wx + x, wy + y, 0);
                XTestFakeButtonEvent(x11, 1, true, 0);
                XTestFakeButtonEvent(x11, 1, false, 0);
                XFlush(x11);
                Assert.True(game.WaitUntil(() => Presses() > i, TimeSpan.FromSeconds(30)), $"click {i + 1} at ({x},{y}) pressed no button");
            }
            uint m = XKeysymToKeycode(x11, 0x6d); // XK_m
            XTestFakeKeyEvent(x11, m, true, 0);
            XTestFakeKeyEvent(x11, m, false, 0);
            XFlush(x11);
            // Stored at the end of the frame that took the key; a signal before that frame would end the game first.
            Assert.True(game.WaitUntil(() => MusicOff() == 1, TimeSpan.FromSeconds(30)), "the M key did not turn the music off");
            game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
            Assert.Equal(6, Presses());
            Assert.Equal(1, MusicOff());
        }
        finally
        {
            if (x11 != IntPtr.Zero) XCloseDisplay(x11);
            Stop(server);
        }
    }
}
