/*
 * Starts the game on data directories, settings and paths in various bad states, and checks the
 * exit code, the message and that stored files stay as they were. The constructor builds a tiny
 * content folder and an empty data directory under one temporary root. Run performs a short
 * headless start, and Snapshot taken before and after it shows whether anything was written.
 */
using EggTumble.Engine;

namespace EggTumble.Tests;

/// <summary>How a start treats the data directory, the settings and the files it is given.</summary>
public sealed class DataDirectoryTests : IDisposable
{
    private readonly TempDirectory root = new("eggtumble-data-");
    private string Content => root.File("content");
    private string Data => root.File("data");

    public DataDirectoryTests()
    {
        // One scene holding one object is enough content for a start to exit with 0, which keeps
        // these runs independent of the real game's content.
        Directory.CreateDirectory(Path.Combine(Content, "Scenes"));
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Content, "build.json"), """{ "scenes": ["Scenes/Tiny"] }""");
        File.WriteAllText(Path.Combine(Content, "Scenes", "Tiny.json"), """{ "objects": [ { "name": "Stage" } ] }""");
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("EGGTUMBLE_PROFILE_CIPHER_KEY", null);
        root.Dispose();
    }

    private (int Code, string Out, string Err) Run(string dataDir, params string[] more)
        => Program.Run(["--headless", "--quit-after", "0.3", "--data-dir", dataDir, "--content", Content, "--quiet", .. more]);

    /// <summary>
    /// The lock file is left out, so it neither counts as a change nor has to be read while a
    /// running game holds it. Base64 turns the bytes into strings, which compare by value.
    /// Subdirectories are not looked into.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string dir)
        => Directory.GetFiles(dir).Where(f => Path.GetFileName(f) != DataDirectory.LockFileName).ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)));

    [Fact]
    public void A_second_game_on_the_same_data_directory_says_so_and_writes_nothing()
    {
        File.WriteAllText(Path.Combine(Data, ".prefs.json.4242.tmp"), "left by a kill");
        using (var first = new HeadlessHost(new HostOptions { ContentRoot = Content, DataDir = Data, EchoLog = false }))
        {
            first.Boot();
            Assert.False(File.Exists(Path.Combine(Data, ".prefs.json.4242.tmp")), "the stale temporary file is removed at start");
            // Taken after the boot, so that files the first game writes while starting belong to
            // the baseline.
            var before = Snapshot(Data);
            var (code, _, err) = Run(Data);
            Assert.Equal(1, code);
            Assert.Contains($"another EggTumble is already running with the data directory {Data}", err);
            Assert.Equal(before, Snapshot(Data));
            first.World.UnloadScene();
        }
        // With the first host disposed, the same directory is accepted again, so the refusal
        // lasted only as long as that game.
        Assert.Equal(0, Run(Data).Code);
    }

    [Fact]
    public void Paths_of_the_wrong_kind_are_named_for_what_they_are()
    {
        var file = root.File("plain-file");
        File.WriteAllText(file, "x");
        var (code, _, err) = Run(file);
        Assert.Equal(1, code);
        Assert.Contains($"the data directory {file} is a file, not a directory", err);

        // The options are no reason not to play: a configuration directory that is a file is said, and the game runs.
        (code, _, err) = Run(Data, "--config-dir", file);
        Assert.Equal(0, code);
        Assert.Contains($"[warning] the configuration directory {file} cannot be used: it is a file, not a directory", err);
        // The unchanged content shows the file was not overwritten with options.
        Assert.Equal("x", File.ReadAllText(file));

        var dir = root.File("a-directory");
        Directory.CreateDirectory(dir);
        (code, _, err) = Run(Data, "--script", dir);
        Assert.Equal(1, code);
        Assert.Contains($"{dir} is a directory, not a file", err);
    }

    [Fact]
    public void A_script_that_never_ends_is_refused_at_once()
    {
        // This device yields zero bytes without end, so waiting for the end of the file would hang
        // the start; the size limit has to stop the reading.
        var (code, _, err) = Run(Data, "--script", "/dev/zero");
        Assert.Equal(1, code);
        Assert.Contains("/dev/zero is larger than 4 MB", err);
    }

    /// <summary>
    /// The first settings text has a trailing comma, which standard JSON forbids; the second is
    /// valid JSON but an array. The third case writes no settings file and passes a key of 31
    /// characters, one short of the 32 needed. A null key removes the variable.
    /// </summary>
    [Theory]
    [InlineData("{ \"ProfileCipherKey\": \"80461827350928174063528190745386\", }", null, "not valid JSON")]
    [InlineData("[]", null, "expected an object")]
    [InlineData(null, "8046182735092817406352819074538", "setting 'ProfileCipherKey': the key must be 32 ASCII characters (it has 31 bytes)")]
    public void Settings_that_cannot_be_used_stop_the_start_before_any_stored_file_is_touched(string? settings, string? envKey, string problem)
    {
        // Gives the directory a stored file whose bytes could change, so the comparison at the end
        // means something.
        File.WriteAllText(Path.Combine(Data, "prefs.json"), """{ "Prefs_LevelCleared": { "int": 4 } }""");
        if (settings is not null) File.WriteAllText(Path.Combine(Data, "settings.json"), settings);
        Environment.SetEnvironmentVariable("EGGTUMBLE_PROFILE_CIPHER_KEY", envKey);
        var before = Snapshot(Data);
        var (code, _, err) = Run(Data);
        Assert.Equal(1, code);
        Assert.Contains(problem, err);
        // Both keys are checked in every case: an error about the settings must not quote the key
        // it found there.
        Assert.DoesNotContain("80461827350928174063528190745386", err);
        Assert.DoesNotContain("8046182735092817406352819074538", err);
        Assert.Equal(before, Snapshot(Data));
    }
}
