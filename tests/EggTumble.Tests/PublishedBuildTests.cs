using System.Diagnostics;

namespace EggTumble.Tests;

/// <summary>
/// The published build (compiled natively by <c>dotnet publish -r linux-x64</c>) against the plain
/// build the tests run: every level wins at the same game time, and on fixed frames the window
/// draws the same pixels. Publishing compiles the whole game (a minute or more; clang and zlib1g-dev
/// needed), so this runs only with EGGTUMBLE_NATIVE_TESTS=1.
/// </summary>
public sealed class PublishedBuildTests
{
    [SkippableFact]
    public void ThePublishedBuildPlaysAndDrawsAsThePlainBuildDoes()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("EGGTUMBLE_NATIVE_TESTS") == "1",
            "EGGTUMBLE_NATIVE_TESTS=1 publishes the native build on Linux and checks it");
        using var dir = new TempDirectory("eggtumble-published-");
        string repository = RepositoryRoot(), output = Path.Combine(dir.Path, "out");
        var publish = Run("dotnet", null, "publish", Path.Combine(repository, "src", "EggTumble"), "-c", "Release", "-r", "linux-x64", "-o", output);
        Assert.True(publish.Code == 0, publish.Out + publish.Err);
        string native = Path.Combine(output, "EggTumble");

        // From a folder without content of its own: the program finds the copy beside it.
        var check = Run(native, dir.Path, "--verify-levels");
        var plain = Program.Run("--verify-levels", "--jobs", "1");
        Assert.Equal(0, plain.Code);
        Assert.Equal((plain.Code, plain.Out), (check.Code, check.Out));

        var xvfb = DesktopWindowTests.FindOnPath("Xvfb");
        if (xvfb is null || Environment.GetEnvironmentVariable("EGGTUMBLE_SKIP_WINDOW_TESTS") == "1") return;
        var (server, display) = DesktopWindowTests.StartXvfb(xvfb, 1280, 1024);
        try
        {
            string solution = Path.Combine(ContentFolder.OfRepository, "Levels", "Level01.solution.txt");
            string[] Args(string name) => new[]
            {
                "--fixed-frames", "--size", "540x960", "--seed", "1", "--quiet", "--data-dir", Path.Combine(dir.Path, name),
                "--script", solution, "--screenshot", Path.Combine(dir.Path, name + ".png") + "@4", "--quit-after", "4.1",
            };
            var environment = new Dictionary<string, string> { ["DISPLAY"] = $":{display}" };
            using (var game = new GameProcess(environment, Args("plain")))
                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)) == 0, game.ErrorText());
            var shown = Run(native, dir.Path, environment, Args("native"));
            Assert.True(shown.Code == 0, shown.Err);
            Assert.Equal(File.ReadAllBytes(Path.Combine(dir.Path, "plain.png")), File.ReadAllBytes(Path.Combine(dir.Path, "native.png")));
        }
        finally
        {
            DesktopWindowTests.Stop(server);
        }
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "EggTumble.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no EggTumble.slnx above " + AppContext.BaseDirectory);
    }

    private static (int Code, string Out, string Err) Run(string program, string? folder, params string[] args) => Run(program, folder, null, args);

    /// <summary>Runs a program to its end; its exit code and what it printed.</summary>
    private static (int Code, string Out, string Err) Run(string program, string? folder, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (folder is not null) start.WorkingDirectory = folder;
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(10)), $"{program} did not end");
        return (process.ExitCode, output, errors.Result);
    }
}
