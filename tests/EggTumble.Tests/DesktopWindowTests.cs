using System.Diagnostics;
using System.Text.Json;
using EggTumble.Engine.Tests.Rendering;

namespace EggTumble.Tests;

/// <summary>
/// The game in a real window on a private virtual display (Xvfb), driven by the keyboard through a
/// script: the name typed, the focus moved with Tab, the level started with Enter, paused with
/// Escape, resumed with P, fullscreen turned on with F11 and every change found on disk afterwards.
/// Skipped where Xvfb is not installed, or with EGGTUMBLE_SKIP_WINDOW_TESTS=1 (two game runs of seven seconds).
/// </summary>
public class DesktopWindowTests
{
    private const string Name = "Zoë Łódź Ωμέγα שלום";

    private static string? FindOnPath(string program) =>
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
            1.5 key Tab
            1.6 key Tab
            1.8 key Return
            4.5 key Escape
            5.5 key P
            6.5 key F11
            """);
        using var server = Process.Start(new ProcessStartInfo(xvfb!, $"-displayfd 1 -screen 0 {Math.Max(width, 1920)}x{Math.Max(height, 1080)}x24 -nolisten tcp")
        { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
        try
        {
            var ready = server.StandardOutput.ReadLineAsync();
            int display = -1;
            Assert.True(ready.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(ready.Result, out display), "Xvfb did not start");
            using var game = new GameProcess(new Dictionary<string, string> { ["DISPLAY"] = $":{display}" },
                "--size", $"{width}x{height}", "--data-dir", data, "--config-dir", config, "--content", GameProcess.ContentRoot,
                "--script", script, "--quiet",
                "--screenshot", Path.Combine(shots, "name.png") + "@0.95",
                "--screenshot", Path.Combine(shots, "quit.png") + "@1.2",
                "--screenshot", Path.Combine(shots, "play.png") + "@4.4",
                "--screenshot", Path.Combine(shots, "pause.png") + "@5",
                "--quit-after", "7");
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(90)));
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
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

    private static float Brightness((int Width, int Height, byte[] Rgba) png, int x, int y)
    {
        int i = (y * png.Width + x) * 4;
        return png.Rgba[i] + png.Rgba[i + 1] + png.Rgba[i + 2];
    }
}
