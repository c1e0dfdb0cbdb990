/*
 * Checks that stored profile files survive a start under a different cipher key, by running the
 * program and looking at its exit code, error text and files. Play starts the game headless for
 * 0.3 seconds, each time on the same data directory, and takes its key from an environment
 * variable the tests set beforehand. Profile reads both stored files as bytes, so a later state
 * can be held against an earlier one. The runs of the first test build on each other and cannot be
 * reordered.
 */
using EggTumble.Engine;

namespace EggTumble.Tests;

/// <summary>A profile kept under one key is never replaced because the game was started with another.</summary>
public sealed class CipherKeyTests : IDisposable
{
    private readonly TempDirectory root = new("eggtumble-key-");
    private readonly string data;

    // The data directory is left to the first start to make.
    public CipherKeyTests() => data = root.File("data");

    public void Dispose()
    {
        // The variable belongs to the whole test process and would otherwise hand this key to
        // tests that run later.
        Environment.SetEnvironmentVariable("EGGTUMBLE_PROFILE_CIPHER_KEY", null);
        root.Dispose();
    }

    private (int Code, string Out, string Err) Play(params string[] more)
        => Program.Run(["--headless", "--quit-after", "0.3", "--data-dir", data, "--content", ContentFolder.OfRepository, "--seed", "1", "--quiet", .. more]);

    private Dictionary<string, byte[]> Profile()
        => new[] { "UserData.xml", "LevelData.xml" }.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(data, f)));

    [Fact]
    public void A_wrong_key_stops_the_game_and_keeps_the_profile_unless_a_fresh_start_is_asked_for()
    {
        Environment.SetEnvironmentVariable("EGGTUMBLE_PROFILE_CIPHER_KEY", "11112222333344445555666677778888");
        Assert.Equal(0, Play().Code);
        var saved = Profile();

        Environment.SetEnvironmentVariable("EGGTUMBLE_PROFILE_CIPHER_KEY", null);
        var (code, _, err) = Play();
        Assert.Equal(1, code);
        Assert.Contains("UserData.xml and LevelData.xml", err);
        Assert.Contains("do not decrypt under the configured cipher key", err);
        Assert.Contains("--fresh-start", err);
        Assert.DoesNotContain("11112222333344445555666677778888", err);
        Assert.Equal(saved, Profile());
        // A refused start must not move the files aside either; that is reserved for
        // --fresh-start.
        Assert.Empty(Directory.GetFiles(data, "*.unreadable-*"));

        // The right key again: the profile loads as it was.
        Environment.SetEnvironmentVariable("EGGTUMBLE_PROFILE_CIPHER_KEY", "11112222333344445555666677778888");
        Assert.Equal(0, Play().Code);
        Assert.Empty(Directory.GetFiles(data, "*.unreadable-*"));

        // Asked for, a fresh start keeps both old files aside and begins anew under the configured key.
        Environment.SetEnvironmentVariable("EGGTUMBLE_PROFILE_CIPHER_KEY", null);
        Assert.Equal(0, Play("--fresh-start").Code);
        // Exactly one copy of each file may exist. Its bytes are compared with those read after
        // the very first run, so this also shows that the later run under the right key left them
        // unchanged.
        foreach (var (name, bytes) in saved)
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(data, name + ".unreadable-*"))));
        // A plain start now succeeds, so the new profile is readable under the configured key.
        Assert.Equal(0, Play().Code);
    }

    [Fact]
    public void The_level_check_with_a_key_of_the_wrong_length_says_so_instead_of_crashing()
    {
        Environment.SetEnvironmentVariable("EGGTUMBLE_PROFILE_CIPHER_KEY", "too-short");
        var (code, _, err) = Program.Run("--verify-levels", "--content", ContentFolder.OfRepository, "--quiet");
        Assert.Equal(1, code);
        Assert.Contains("environment variable EGGTUMBLE_PROFILE_CIPHER_KEY: setting 'ProfileCipherKey': the key must be 32 ASCII characters (it has 9 bytes)", err);
        Assert.DoesNotContain("too-short", err);
    }
}
