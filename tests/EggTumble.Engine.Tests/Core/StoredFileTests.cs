/*
 * Checks what happens when a stored file is broken, blocked, left over or too large. Bad settings
 * stop the start with a GameStartException, a bad notification record is set aside, and a log file
 * that cannot be written costs one warning on standard error while the game goes on. Most tests
 * put such a file in the data directory, run the code that reads or cleans it, and then check the
 * message or what is left on disk. Settings, Log and Console.Error are process-wide, so finally
 * blocks and Dispose restore what a test changes.
 */
using System.Text;

namespace EggTumble.Engine.Tests.Core;

/// <summary>Files the game reads or writes beside the preferences: settings, records, the log and interrupted saves.</summary>
[Collection(ProcessWide.Name)]
public sealed class StoredFileTests : IDisposable
{
    private readonly TestWorld t = new();
    private string SettingsFile => Path.Combine(t.DataDir, Settings.FileName);

    public void Dispose()
    {
        // The log file is closed before the world that holds its directory is disposed. The cap
        // goes back to 5 MiB because one test lowers it to as little as 100 bytes.
        Settings.Reload();
        Log.CloseFile();
        Log.MaxFileBytes = 5L * 1024 * 1024;
        t.Dispose();
    }

    /// <summary>
    /// Placed in each settings case below, so that one check can show that no error message repeats
    /// a value from the file.
    /// </summary>
    private const string Secret = "80461827350928174063528190745386";

    /// <summary>
    /// The cases are a trailing comma, an array and a bare string at the root, a repeated name, a
    /// lone surrogate, and a number where a string is needed. The last one writes the same digits
    /// without quotes, so the check for the value covers it too.
    /// </summary>
    [Theory]
    [InlineData("{ \"ProfileCipherKey\": \"" + Secret + "\", }", "not valid JSON (line 1")]
    [InlineData("[\"" + Secret + "\"]", "expected an object")]
    [InlineData("\"" + Secret + "\"", "expected an object")]
    [InlineData("{ \"ProfileCipherKey\": \"" + Secret + "\", \"ProfileCipherKey\": \"x\" }", "a setting is named twice")]
    [InlineData("{ \"ProfileCipherKey\": \"" + Secret + "\\ud800\" }", "lone surrogate")]
    [InlineData("{ \"ProfileCipherKey\": 80461827350928174063528190745386 }", "setting 'ProfileCipherKey' is a number")]
    public void A_settings_file_that_cannot_be_read_stops_the_start_naming_the_file_and_never_the_value(string text, string problem)
    {
        File.WriteAllText(SettingsFile, text);
        var e = Assert.Throws<GameStartException>(Settings.Load);
        Assert.StartsWith(SettingsFile + ": ", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.DoesNotContain(Secret, e.Message);
    }

    [Fact]
    public void Settings_that_are_not_UTF8_or_a_directory_stop_the_start_too()
    {
        // In UTF-8 0xC3 must be followed by a byte from 0x80 to 0xBF, and 0x28 is not one. The
        // rest is a well-formed object, so only the encoding can be the cause of the refusal.
        File.WriteAllBytes(SettingsFile, [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'"', (byte)'"', (byte)'}']);
        Assert.Contains("not UTF-8 text", Assert.Throws<GameStartException>(Settings.Load).Message);
        // The file has to go first, because a directory cannot be created under a name that a file
        // still holds.
        File.Delete(SettingsFile);
        Directory.CreateDirectory(SettingsFile);
        Assert.Contains("is a directory, not a file", Assert.Throws<GameStartException>(Settings.Load).Message);
    }

    [Fact]
    public void A_registered_check_refuses_a_bad_value_naming_where_it_came_from()
    {
        // A check returns null to accept a value, or the text of the problem, which Load puts
        // after the source and the setting's name.
        Settings.Require("TestLength", v => v.Length == 4 ? null : $"must be 4 characters (it has {v.Length})");
        try
        {
            // No source gives TestLength yet and Load passes, so registering a check does not make
            // a setting mandatory.
            Settings.Load();
            File.WriteAllText(SettingsFile, """{ "TestLength": "abcde" }""");
            var e = Assert.Throws<GameStartException>(Settings.Load);
            Assert.Equal($"{SettingsFile}: setting 'TestLength': must be 4 characters (it has 5)", e.Message);
            // The file still holds the five-character value, but the environment wins, so the
            // message must name the variable and not the file.
            Environment.SetEnvironmentVariable("EGGTUMBLE_TEST_LENGTH", "ab");
            Assert.StartsWith("environment variable EGGTUMBLE_TEST_LENGTH: setting 'TestLength'", Assert.Throws<GameStartException>(Settings.Load).Message);
            // With a good value in the environment, the bad one in the file no longer stops the
            // start.
            Environment.SetEnvironmentVariable("EGGTUMBLE_TEST_LENGTH", "abcd");
            Settings.Load();
            Assert.Equal("abcd", Settings.Get("TestLength", ""));
        }
        finally
        {
            Environment.SetEnvironmentVariable("EGGTUMBLE_TEST_LENGTH", null);
            // Registered checks are static, so the name is registered again with a check that
            // accepts any value, to keep the length rule out of later tests.
            Settings.Require("TestLength", _ => null);
        }
    }

    [Theory]
    [InlineData("""{ "notifications": [], "notifications": [] }""")]
    [InlineData("""{ "notifications": [ { "title": "\udc00" } ] }""")]
    public void A_notification_record_that_crashed_the_start_is_set_aside(string text)
    {
        var file = Path.Combine(t.DataDir, DesktopNotifications.FileName);
        File.WriteAllText(file, text);
        // The two records are a repeated property and a lone surrogate. Neither may throw here or
        // when Pending is read, and the list has to come back empty.
        var n = new DesktopNotifications();
        Assert.Empty(n.Pending);
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(t.DataDir, DesktopNotifications.FileName + ".unreadable-*"))));
    }

    [Fact]
    public void Temporary_files_of_interrupted_saves_are_removed_and_nothing_else()
    {
        // A stale name has a leading dot, the target's name, a number and ".tmp". Each kept name
        // breaks that pattern: it is the real file, has no number, or has no leading dot.
        string[] stale = [".prefs.json.4242.tmp", ".UserData.xml.17.tmp"];
        string[] kept = ["prefs.json", ".notes.tmp", "save.4242.tmp", ".prefs.json.tmp"];
        foreach (var f in stale.Concat(kept)) File.WriteAllText(Path.Combine(t.DataDir, f), "x");
        Assert.Equal(2, AtomicFile.RemoveStaleTemporaries(t.DataDir));
        // Both sides are sorted because the order in which GetFiles returns names is not
        // guaranteed.
        Assert.Equal(kept.Order(), Directory.GetFiles(t.DataDir).Select(Path.GetFileName).Order());

        // In a directory other games may share, a running game's temporary file stays.
        var running = $".config.json.{Environment.ProcessId}.tmp";
        // Linux process ids stay far below int.MaxValue, so this number cannot belong to a running
        // process, while the other name carries the id of the test process itself.
        var ended = $".config.json.{int.MaxValue}.tmp";
        foreach (var f in new[] { running, ended }) File.WriteAllText(Path.Combine(t.DataDir, f), "x");
        Assert.Equal(1, AtomicFile.RemoveStaleTemporaries(t.DataDir, onlyOfEndedProcesses: true));
        Assert.True(File.Exists(Path.Combine(t.DataDir, running)));
        Assert.False(File.Exists(Path.Combine(t.DataDir, ended)));
    }

    /// <summary>
    /// Swaps Console.Error for a writer while the action runs and returns what was written. The
    /// finally block puts the old stream back even when the action throws.
    /// </summary>
    private static string StandardErrorOf(Action run)
    {
        var old = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            run();
        }
        finally
        {
            Console.SetError(old);
        }
        return err.ToString();
    }

    [Theory]
    [InlineData("directory", "it is a directory, not a file")]
    [InlineData("symlink", "it is a symbolic link, which is not followed")]
    public void A_log_file_that_cannot_be_written_is_said_once_and_the_game_goes_on(string kind, string problem)
    {
        var log = Path.Combine(t.DataDir, "game.log");
        var outside = Path.Combine(t.Root, "outside.txt");
        File.WriteAllText(outside, "theirs");
        if (kind == "directory") Directory.CreateDirectory(log);
        else File.CreateSymbolicLink(log, outside);
        bool echo = Log.ToStandardError;
        // With the echo off, ordinary log lines do not reach standard error, so the captured text
        // holds only warnings about the log file itself.
        Log.ToStandardError = false;
        try
        {
            var err = StandardErrorOf(() =>
            {
                Log.OpenFile(log);
                Log.Info("one");
                Log.Error("two");
            });
            // The comparison is exact, so it also proves that the two lines logged after the
            // failed open added nothing.
            Assert.Equal($"[warning] cannot write the log file {log}: {problem}; the game goes on without it{Environment.NewLine}", err);
        }
        finally
        {
            Log.ToStandardError = echo;
        }
        // In the symlink case this shows that nothing was written through the link.
        Assert.Equal("theirs", File.ReadAllText(outside));
    }

    [Fact]
    public void A_full_disk_stops_the_log_file_with_one_warning()
    {
        bool echo = Log.ToStandardError;
        Log.ToStandardError = false;
        try
        {
            var err = StandardErrorOf(() =>
            {
                // On Linux this device opens normally and fails each write with "no space left",
                // so the failure comes while writing and not on opening. Five lines must still
                // give one warning.
                Log.OpenFile("/dev/full");
                for (int i = 0; i < 5; i++) Log.Info("a line that does not fit");
            });
            Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("lines can no longer be written", err);
        }
        finally
        {
            Log.ToStandardError = echo;
        }
    }

    [Fact]
    public void The_log_file_is_capped_keeping_one_previous_file()
    {
        var log = Path.Combine(t.DataDir, "game.log");
        Log.MaxFileBytes = 4000;
        bool echo = Log.ToStandardError;
        Log.ToStandardError = false;
        try
        {
            Log.OpenFile(log);
            // Each message is 26 characters, so 500 of them come to at least 13,000 bytes and the
            // 4000-byte cap is reached several times.
            for (int i = 0; i < 500; i++) Log.Info($"line {i:000} of a long session");
            Log.CloseFile();
        }
        finally
        {
            Log.ToStandardError = echo;
        }
        Assert.InRange(new FileInfo(log).Length, 1, 4000);
        // The previous file is nearly full but not over the cap, so the switch happens before a
        // line would exceed it. Older files are dropped, which the check for ".2" confirms.
        Assert.InRange(new FileInfo(log + ".1").Length, 3000, 4000);
        Assert.EndsWith("line 499 of a long session\n", File.ReadAllText(log, Encoding.UTF8));
        Assert.False(File.Exists(log + ".2"));
        // A file already at the cap is rotated when it is opened.
        Log.MaxFileBytes = 100;
        File.WriteAllText(log, new string('x', 200));
        Log.OpenFile(log);
        Log.CloseFile();
        // The old 200-byte file was over the cap of 100, so opening moved it whole to ".1", in
        // place of the previous file left there by the first half.
        Assert.Equal(200, new FileInfo(log + ".1").Length);
    }
}
