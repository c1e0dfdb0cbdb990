namespace EggTumble.Tests;

public sealed class FixedFramesTests
{
    /// <summary>
    /// With --fixed-frames the window's clock moves by the same step every frame, so two runs of one
    /// script show the same frame at a game time however the machine's load spread their frames:
    /// the screenshots match byte for byte (the egg is in mid-fall at that moment).
    /// </summary>
    [SkippableFact]
    public void FixedFramesShowTheSamePictureInEveryRun()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the window test runs on Linux under Xvfb");
        var xvfb = DesktopWindowTests.FindOnPath("Xvfb");
        Skip.If(xvfb is null, "Xvfb is not installed, so there is no display to open the window on");
        Skip.If(Environment.GetEnvironmentVariable("EGGTUMBLE_SKIP_WINDOW_TESTS") == "1", "EGGTUMBLE_SKIP_WINDOW_TESTS=1");

        using var dir = new TempDirectory("eggtumble-fixed-");
        string solution = Path.Combine(ContentFolder.OfRepository, "Levels", "Level01.solution.txt");
        string Shot(int run) => Path.Combine(dir.Path, $"run{run}.png");
        var (server, display) = DesktopWindowTests.StartXvfb(xvfb!, 1280, 1024);
        try
        {
            // One after the other: two windows on one display would take the focus from each other.
            for (int run = 0; run < 2; run++)
            {
                using var game = new GameProcess(new Dictionary<string, string> { ["DISPLAY"] = $":{display}" },
                    "--fixed-frames", "--size", "270x480", "--seed", "1", "--data-dir", Path.Combine(dir.Path, $"data{run}"),
                    "--content", ContentFolder.OfRepository, "--quiet", "--script", solution,
                    "--screenshot", Shot(run) + "@3.4", "--quit-after", "3.5");
                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)) == 0, game.ErrorText());
            }
            Assert.Equal(File.ReadAllBytes(Shot(0)), File.ReadAllBytes(Shot(1)));
        }
        finally
        {
            DesktopWindowTests.Stop(server);
        }
    }
}
