/*
 * Exercises the preference store, the settings lookup and the data directory path against files in
 * the TestWorld's data directory. The preference tests write through one store and then open a
 * second on the same path, so that the values they check come from the disk and not from memory.
 * Failures are staged through AtomicFile.BeforeRename, a static hook that receives the temporary
 * file's path just before it replaces the real file. That hook, the environment and the loaded
 * settings outlive a test instance, which is why Dispose puts them back.
 */
namespace EggTumble.Engine.Tests.Core;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// change static hooks and environment variables that the whole process sees.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class StorageTests : IDisposable
{
    private readonly TestWorld t = new();
    private string PrefsFile => Path.Combine(t.DataDir, "prefs.json");

    public void Dispose()
    {
        // A hook left in place would fire in later tests. The variable is removed before Reload so
        // that the settings read again no longer include it.
        AtomicFile.BeforeRename = null;
        Environment.SetEnvironmentVariable("EGGTUMBLE_CIPHER_TEST_KEY", null);
        Settings.Reload();
        t.Dispose();
    }

    [Fact]
    public void PreferencesRoundTripThroughTheFile()
    {
        var store = new PreferenceStore(PrefsFile);
        store.SetInt("Coins", 1250);
        store.SetInt("negative", -7);
        store.SetString("PlayerName", "Zoë \"the\" egg");
        store.SetString("empty", "");
        Assert.True(store.HasUnsavedChanges);
        store.Save();
        Assert.False(store.HasUnsavedChanges);

        var back = new PreferenceStore(PrefsFile);
        Assert.Equal(1250, back.GetInt("Coins"));
        Assert.Equal(-7, back.GetInt("negative"));
        Assert.Equal("Zoë \"the\" egg", back.GetString("PlayerName"));
        Assert.True(back.HasKey("empty"));
        Assert.Equal("", back.GetString("empty", "x"));
        Assert.Equal(5, back.GetInt("missing", 5));
        // A value is kept with its type: Coins was set as an int, so asking for it as a string
        // gives the fallback. Keys are case-sensitive, so "coins" is not found.
        Assert.Equal("d", back.GetString("Coins", "d"));
        Assert.False(back.HasKey("coins"));
    }

    [Fact]
    public void ASaveWithNothingChangedLeavesTheFileAlone()
    {
        int writes = 0;
        // Only renames inside the data directory are counted, so a write elsewhere in the process
        // cannot disturb the number.
        AtomicFile.BeforeRename = temp => { if (Path.GetDirectoryName(temp) == t.DataDir) writes++; };
        var store = new PreferenceStore(PrefsFile);
        store.SetInt("Coins", 10);
        Assert.True(store.Save());
        Assert.True(store.Save());
        store.SetInt("Coins", 10);
        store.DeleteKey("absent");
        // A store that has just loaded the file has nothing to write either. Save still returns
        // true then, and the count stays at the one write of the first save.
        Assert.True(new PreferenceStore(PrefsFile).Save());
        Assert.Equal(1, writes);

        // Gone from the disk behind the store's back: the next save puts it back.
        File.Delete(PrefsFile);
        Assert.True(store.Save());
        // The second write comes from recreating the deleted file, although Coins was still 10.
        // Reading 10 back shows that the store's contents were written again.
        Assert.Equal((2, 10), (writes, new PreferenceStore(PrefsFile).GetInt("Coins")));
    }

    [Fact]
    public void SaveInterruptedBeforeTheRenameKeepsThePreviousStore()
    {
        var store = new PreferenceStore(PrefsFile);
        store.SetInt("Coins", 10);
        store.Save();

        store.SetInt("Coins", 99);
        store.SetString("PlayerName", "new");
        // The hook throws when the temporary file is complete but prefs.json has not been
        // replaced, the moment at which an interrupted save must leave the old contents whole.
        AtomicFile.BeforeRename = temp =>
        {
            Assert.True(File.Exists(temp));
            throw new IOException("power cut");
        };
        using (var log = Log.Capture())
        {
            Assert.False(store.Save());
            Assert.False(store.Save());
            // One clean line for the run of failures, no exception into the caller.
            Assert.Single(log.Errors, e => e.StartsWith("prefs.json could not be saved: power cut"));
        }
        AtomicFile.BeforeRename = null;
        // The changes still count as unsaved after a failed save, which is what makes the last
        // save in this test write them. The failed attempts also removed their own temporary
        // files.
        Assert.True(store.HasUnsavedChanges);
        Assert.Empty(Directory.GetFiles(t.DataDir, "*.tmp"));

        var back = new PreferenceStore(PrefsFile);
        Assert.Equal(10, back.GetInt("Coins"));
        Assert.False(back.HasKey("PlayerName"));
        Assert.Empty(Directory.GetFiles(t.DataDir, "prefs.json.unreadable*"));

        // The change was kept in memory and reaches the disk with the next save.
        Assert.True(store.Save());
        Assert.Equal(99, new PreferenceStore(PrefsFile).GetInt("Coins"));
    }

    /// <summary>
    /// Each case is unreadable in its own way: plain text, an array at the root, a value type the
    /// store does not take, a cut-off object, a key given twice, and a lone surrogate in a value
    /// and in a key.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"Coins\": { \"float\": 1.5 } }")]
    [InlineData("{ \"Coins\": { \"int\": 1 ")]
    [InlineData("{ \"Coins\": { \"int\": 1 }, \"Coins\": { \"int\": 2 } }")]
    [InlineData("{ \"PlayerName\": { \"text\": \"half \\ud83d\" } }")]
    [InlineData("{ \"\\udc00\": { \"int\": 1 } }")]
    public void UnreadableStoreIsSetAsideAndDefaultsUsed(string content)
    {
        File.WriteAllText(PrefsFile, content);
        var store = new PreferenceStore(PrefsFile);
        Assert.Equal(0, store.Count);
        Assert.Equal(3, store.GetInt("Coins", 3));
        Assert.False(File.Exists(PrefsFile));
        // The bad file is moved and not deleted, so its text can still be recovered. That frees
        // the name prefs.json for the next save.
        var aside = Assert.Single(Directory.GetFiles(t.DataDir, "prefs.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        store.SetInt("Coins", 1);
        store.Save();
        Assert.Equal(1, new PreferenceStore(PrefsFile).GetInt("Coins"));
    }

    /// <summary>
    /// A null environment value removes the variable, and a null file value means that
    /// settings.json is not written, so each row leaves out one or both sources.
    /// </summary>
    [Theory]
    [InlineData("from-env", "from-file", "from-env")]
    [InlineData(null, "from-file", "from-file")]
    [InlineData(null, null, "default")]
    [InlineData("from-env", null, "from-env")]
    public void SettingsPreferEnvironmentThenFileThenDefault(string? env, string? file, string expected)
    {
        // The variable's name is made from the setting's: CipherTestKey is split before its
        // capitals, upper-cased and prefixed.
        Assert.Equal("EGGTUMBLE_CIPHER_TEST_KEY", Settings.EnvironmentName("CipherTestKey"));
        Environment.SetEnvironmentVariable("EGGTUMBLE_CIPHER_TEST_KEY", env);
        if (file is not null) File.WriteAllText(Path.Combine(t.DataDir, "settings.json"), $$"""{ "CipherTestKey": "{{file}}" }""");
        Settings.Reload();
        Assert.Equal(expected, Settings.Get("CipherTestKey", "default"));
    }

    [Fact]
    public void DataDirectoryFollowsXdgElseHome()
    {
        // The variable belongs to the process, so its value is kept here and restored in the
        // finally block even when an assertion fails.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            Assert.Equal("/tmp/xdg-test/EggTumble", DataDirectory.Default());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "EggTumble"), DataDirectory.Default());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
        // A name that climbs out of the data directory is refused with an exception and not turned
        // into a path.
        Assert.Throws<ArgumentException>(() => DataDirectory.File("../prefs.json"));
    }
}
