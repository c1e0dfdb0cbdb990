/*
 * Writes a one-scene content folder, starts the game on it in a real window under a private Xvfb
 * display, and checks how the run ends. A broken scene must give its exit code and error text and
 * no screenshot; a good one must exit with 0 and leave a picture of the window's size.
 */
using EggTumble.Engine.Testing;
using EggTumble.Engine.Tests.Rendering;

namespace EggTumble.Tests;

/// <summary>
/// The window host builds its first scene on a second thread while it opens the window: what that
/// scene does and how it fails must come out as in a start on one thread.
/// Skipped where Xvfb is not installed, or with EGGTUMBLE_SKIP_WINDOW_TESTS=1.
/// </summary>
public class WindowStartTests
{
    [SkippableTheory]
    [InlineData("""{ "objects": [ { "name": "Stage", "components": [ { "type": "NoSuchComponent" } ] } ] }""", 1, "content error: Scenes/Tiny.json: object 'Stage': field 'type': unknown component type 'NoSuchComponent'")]
    [InlineData("""{ "objects": [ { "name": "Stage", "children": [ { "name": "Prop", "position": [1, 2, 3] } ] } ] }""", 0, null)]
    public void TheFirstSceneBuiltBesideTheWindowEndsTheRunAsBefore(string scene, int exitCode, string? error)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the window test runs on Linux under Xvfb");
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        // A skip throws, so nothing below runs without a path, which is why xvfb! is sound there.
        Skip.If(xvfb is null, "Xvfb is not installed, so there is no display to open the window on");
        Skip.If(Environment.GetEnvironmentVariable("EGGTUMBLE_SKIP_WINDOW_TESTS") == "1", "EGGTUMBLE_SKIP_WINDOW_TESTS=1");

        using var dir = new TempDirectory("eggtumble-window-start-");
        string content = Path.Combine(dir.Path, "content"), shot = Path.Combine(dir.Path, "shot.png");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": ["Scenes/Tiny"] }""");
        File.WriteAllText(Path.Combine(content, "Scenes", "Tiny.json"), scene);
        var (server, display) = DesktopWindowTests.StartXvfb(xvfb!, 640, 480);
        try
        {
            // The screenshot is due at 0.1 and the quit at 0.2, so a good scene has its picture
            // before the run ends. The game is disposed on leaving the try block, before the
            // finally stops the display it draws on.
            using var game = new GameProcess(new Dictionary<string, string> { ["DISPLAY"] = $":{display}" },
                "--size", "320x240", "--data-dir", Path.Combine(dir.Path, "data"), "--content", content,
                "--screenshot", shot + "@0.1", "--quit-after", "0.2");
            int? exit = game.WaitForExit(TimeSpan.FromSeconds(60));
            // A null exit means the game was still running after 60 seconds; it equals neither
            // expected code, so a hang fails here too.
            Assert.True(exit == exitCode, $"exit {exit?.ToString() ?? "(still running)"}: {game.ErrorText()}");
            if (error is not null)
            {
                Assert.Contains(error, game.ErrorText());
                Assert.False(File.Exists(shot));
            }
            else
            {
                var picture = PngReader.Read(shot);
                Assert.Equal((320, 240), (picture.Width, picture.Height));
            }
        }
        finally
        {
            DesktopWindowTests.Stop(server);
        }
    }
}
