/*
 * Checks which level the manager loads and what it stores, driven by the saved keys LevelCleared,
 * CurrentLevel and LastSetLevel. LevelScene writes the keys before boot, the manager chooses on
 * the first frame, and LevelCompleted followed by Reload stands for a win and the move onward. A
 * first run takes the default level. While fewer levels are cleared than the list holds,
 * CurrentLevel decides and stops at the last index; after that a drawn index kept in LastSetLevel
 * decides until a win removes it.
 */
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Level;

/// <summary>Level choice, set-up and progress recording in the real scene.</summary>
public sealed class LevelManagerTests
{
    [Fact]
    public void The_first_run_writes_its_keys_shows_the_hint_once_and_plays_the_default_level()
    {
        using var dir = new TempDirectory("eggtumble-first-");
        // Capture starts before the scene is built because the message is logged during start-up.
        // Leaving the block disposes the scene, so the second run on the same folder learns of the
        // first through the saved file.
        using (var log = Log.Capture())
        using (var scene = new LevelScene(dataDir: dir.Path))
        {
            Assert.Equal(1, log.Lines.Count(l => l == (LogLevel.Error, "Playing Game First Time")));
            Assert.Equal((1, 0, 0), (scene.Pref(PrefsKeys.FTUEShown), scene.Pref(PrefsKeys.LevelCleared), scene.Pref(PrefsKeys.CurrentLevel)));
            Assert.Equal(0, scene.Manager.currentLevelLoaded);
            Assert.True(scene.Manager.obj_FTUE!.activeSelf);
            Assert.True(scene.Root.activeSelf);
            Assert.All(scene.Manager.text_LevelNumber, t => Assert.Equal("01", t.text));
            Assert.Same(scene.Level.skyMat, RenderSettings.skybox);
            Assert.Same(scene.Egg.transform, scene.Manager.script_CamFollowCustom!.player);
            Assert.True(scene.Egg.isKinematic);
            // Saved at set-up: the file holds the keys, not just the store in memory.
            Assert.Contains(PrefsKeys.CurrentLevel, File.ReadAllText(Path.Combine(dir.Path, "prefs.json")));
        }
        using (var log = Log.Capture())
        using (var again = new LevelScene(dataDir: dir.Path))
        {
            Assert.False(again.Manager.obj_FTUE!.activeSelf);
            Assert.DoesNotContain("Playing Game First Time", log.Errors);
        }
    }

    [Fact]
    public void Wins_play_the_levels_in_order_then_a_drawn_level_until_it_is_won()
    {
        using var scene = new LevelScene();
        int n = scene.Manager.list_LevelData_Custom.Count;
        var played = new List<int>();
        var labels = new List<string>();
        // LevelCompleted records the win without the two-second wait for the result screen, so
        // each turn needs only a reload. Index and label are read before the win, from index 0
        // with label 01 to index 31 with label 32.
        for (int win = 0; win < n; win++)
        {
            played.Add(scene.Manager.currentLevelLoaded);
            labels.Add(scene.Manager.text_LevelNumber[0].text);
            scene.Manager.LevelCompleted();
            scene.Reload();
        }
        Assert.Equal(Enumerable.Range(0, n), played);
        Assert.Equal(Enumerable.Range(1, n).Select(i => i.ToString("00")), labels);
        // The count goes on while the index stops at the end of the list: 32 wins store 32 and 31.
        Assert.Equal((n, n - 1), (scene.Pref(PrefsKeys.LevelCleared), scene.Pref(PrefsKeys.CurrentLevel)));

        // Every level cleared: a drawn level, kept through reloads until it is won.
        Assert.True(PlayerPrefs.HasKey(PrefsKeys.LastSetLevel));
        int drawn = scene.Pref(PrefsKeys.LastSetLevel);
        Assert.InRange(drawn, 0, n - 1);
        Assert.Equal(drawn, scene.Manager.currentLevelLoaded);
        scene.Reload();
        Assert.Equal(drawn, scene.Manager.currentLevelLoaded);
        // The label follows the cleared count, not the drawn level: with 32 cleared it reads 33
        // whatever was drawn.
        Assert.Equal(GameManagerCustom.LevelNumberText(n), scene.Manager.text_LevelNumber[0].text);

        scene.Manager.LevelCompleted();
        Assert.False(PlayerPrefs.HasKey(PrefsKeys.LastSetLevel));
        Assert.Equal(n - 1, scene.Pref(PrefsKeys.CurrentLevel));
        // The win only removes the key; the next draw is made when the scene is set up again. It
        // may repeat the old index, so just the key's presence is checked.
        scene.Reload();
        Assert.True(PlayerPrefs.HasKey(PrefsKeys.LastSetLevel));
    }

    [Fact]
    public void A_first_run_with_a_later_default_level_plays_it_and_holds_the_last_level_while_wins_count()
    {
        // The default is changed on the first manager alone; after a reload the stored progress
        // takes over. Play starts at index 30, the first win stores 31, and later wins stay there.
        using var scene = new LevelScene(authored: m => m.defaultLevel = LevelIndex.Last - 1);
        int n = scene.Manager.list_LevelData_Custom.Count;
        var played = new List<int>();
        for (int win = 0; win < 4; win++)
        {
            played.Add(scene.Manager.currentLevelLoaded);
            scene.Manager.LevelCompleted();
            scene.Reload();
        }
        Assert.Equal(new[] { LevelIndex.Last - 1, LevelIndex.Last, LevelIndex.Last, LevelIndex.Last }, played);
        Assert.Equal((4, n - 1), (scene.Pref(PrefsKeys.LevelCleared), scene.Pref(PrefsKeys.CurrentLevel)));
        // Four wins give label 05 although the last level is in play. Four is also below the 32
        // wins that start the draws, so LastSetLevel is not written.
        Assert.Equal("05", scene.Manager.text_LevelNumber[0].text);
        Assert.False(PlayerPrefs.HasKey(PrefsKeys.LastSetLevel));
    }

    /// <summary>
    /// The first two rows have cleared fewer levels than the list holds, so CurrentLevel is used,
    /// even when it runs ahead of the count. The last two have finished the list, so LastSetLevel
    /// takes precedence: 44 cleared with 3 drawn plays index 3, not 31.
    /// </summary>
    [Theory]
    [InlineData(2, 2, null, 2)]
    [InlineData(5, LevelIndex.Last, null, LevelIndex.Last)]
    [InlineData(LevelIndex.Count, LevelIndex.Last, 5, 5)]
    [InlineData(LevelIndex.Count + 12, LevelIndex.Last, 3, 3)]
    public void The_stored_progress_chooses_the_level(int cleared, int current, int? lastSet, int expected)
    {
        using var scene = new LevelScene(seed: s =>
        {
            s.SetInt(PrefsKeys.LevelCleared, cleared);
            s.SetInt(PrefsKeys.CurrentLevel, current);
            if (lastSet is int l) s.SetInt(PrefsKeys.LastSetLevel, l);
        });
        Assert.Equal(expected, scene.Manager.currentLevelLoaded);
        Assert.True(scene.Root.activeSelf);
        Assert.Single(scene.Manager.list_LevelData_Custom, l => l.obj_LevelParent!.activeSelf);
    }

    /// <summary>
    /// The nearest end of the list is taken: 36 becomes 31 and -3 becomes 0. The drawn index is
    /// tested with 33 cleared, because it decides the level only once the list is finished.
    /// </summary>
    [Theory]
    [InlineData(PrefsKeys.CurrentLevel, LevelIndex.Count + 4, 2, LevelIndex.Last)]
    [InlineData(PrefsKeys.CurrentLevel, -3, 2, 0)]
    [InlineData(PrefsKeys.LastSetLevel, LevelIndex.Count + 10, LevelIndex.Count + 1, LevelIndex.Last)]
    public void A_stored_index_outside_the_list_is_brought_into_range_and_logged(string key, int stored, int cleared, int expected)
    {
        using var log = Log.Capture();
        using var scene = new LevelScene(seed: s =>
        {
            s.SetInt(PrefsKeys.LevelCleared, cleared);
            s.SetInt(PrefsKeys.CurrentLevel, key == PrefsKeys.CurrentLevel ? stored : LevelIndex.Last);
            if (key == PrefsKeys.LastSetLevel) s.SetInt(PrefsKeys.LastSetLevel, stored);
        });
        Assert.Equal(expected, scene.Manager.currentLevelLoaded);
        Assert.True(scene.Root.activeSelf);
        // The corrected index is also written back to the store, so the bad value does not return
        // at the next start.
        Assert.Equal(expected, scene.Pref(key));
        Assert.Single(log.Errors, e => e.Contains(key) && e.Contains(stored.ToString()));
    }

    /// <summary>
    /// The number is the cleared count plus one, padded to two digits; 99 cleared simply grows to
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(0, "01")]
    [InlineData(8, "09")]
    [InlineData(9, "10")]
    [InlineData(98, "99")]
    [InlineData(99, "100")]
    public void Level_number_labels_count_completions(int cleared, string expected)
        => Assert.Equal(expected, GameManagerCustom.LevelNumberText(cleared));

    /// <summary>
    /// The count goes up by one in each row, the index goes up only until 31, and the completion
    /// reports the new count plus one: 3 cleared becomes 4 and reports 5.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4, 5)]
    [InlineData(5, LevelIndex.Last, LevelIndex.Last, 7)]   // the last level of the list is held while cleared catches up
    [InlineData(LevelIndex.Count + 4, LevelIndex.Last, LevelIndex.Last, LevelIndex.Count + 6)] // random phase: the stored index stays at the last level
    public void A_win_records_progress_and_drops_the_drawn_level_and_the_gender_key(int cleared, int current, int next, int reported)
    {
        using var scene = new LevelScene(seed: s =>
        {
            s.SetInt(PrefsKeys.LevelCleared, cleared);
            s.SetInt(PrefsKeys.CurrentLevel, current);
            // Both keys are seeded in each row, even where the list is not finished, so their
            // removal is shown not to depend on the phase.
            s.SetInt(PrefsKeys.LastSetLevel, 6);
            s.SetInt(PrefsKeys.GenderSelected, 1);
        });
        scene.Manager.LevelCompleted();
        Assert.Equal((cleared + 1, next), (scene.Pref(PrefsKeys.LevelCleared), scene.Pref(PrefsKeys.CurrentLevel)));
        Assert.False(PlayerPrefs.HasKey(PrefsKeys.LastSetLevel));
        Assert.False(PlayerPrefs.HasKey(PrefsKeys.GenderSelected));
        // The win must be saved by the time LevelCompleted returns, or quitting straight
        // afterwards could lose it.
        Assert.False(PlayerPrefs.Store.HasUnsavedChanges);
        Assert.Equal(("level_complete", reported.ToString()), scene.KitCalls().Last());
    }
}
