/*
 * Wins levels by calling LevelCompleteProcess directly, then checks that progress in UserData.xml
 * and prefs.json agrees and that the result screen stands. The two files are saved one after the
 * other, so a kill can leave one ahead. The tests imitate this by copying the data folder from a
 * hook that runs just before a rename, or by writing unequal counters, and then start a new scene
 * on that folder. The rule they hold it to is that the user level is one more than the number of
 * cleared levels, with the lower counter raised.
 */
using EggTumble.Engine;
using EggTumble.Engine.Testing;
using EggTumble.Game.Tests.Profile;

namespace EggTumble.Game.Tests.Level;

/// <summary>A won level stays won: recorded at the goal, kept through a reload, and whole after a kill between its two saves.</summary>
public sealed class WinRecordTests : IDisposable
{
    /// <summary>
    /// Root for the fake disk states: a live data folder and the copies of it sit beneath it, and
    /// xUnit disposes it after each test.
    /// </summary>
    private readonly TempDirectory killed = new("eggtumble-killed-");

    public void Dispose() => killed.Dispose();

    private static string Caption(LevelScene scene)
        => scene.Game.Panel("Panel_LevelComplete").GetComponent<LevelCompleteScreen>()!.Text_LevelNumber.text;

    /// <summary>Wins the level in play and waits for its result screen.</summary>
    private static void Win(LevelScene scene)
    {
        // Play must be under way before the win is reported. The egg itself isn't rolled to the
        // goal, which keeps these tests independent of the level's physics.
        scene.StartPlaying();
        scene.Manager.LevelCompleteProcess();
        Assert.True(scene.RunUntil(() => scene.Game.Panel("Panel_LevelComplete").activeSelf, 2.2));
    }

    [Fact]
    public void A_kill_between_the_two_saves_of_a_win_is_mended_at_the_next_start()
    {
        // The first two levels are won; the third win's process dies once UserData.xml is written and
        // before prefs.json is: what is on disk at that moment is all a kill leaves.
        using (var scene = new LevelScene(0, dataDir: Path.Combine(killed.Path, "live")))
        {
            // Starting from user level 1 and nothing cleared, two complete wins leave user level 3
            // and 2 cleared in both files.
            for (int i = 0; i < 2; i++)
            {
                Win(scene);
                scene.Reload();
            }
            bool taken = false;
            using (ProfileFixture.BeforeRename(temp =>
            {
                // Only the first rename of the prefs temporary file counts. A later one would find
                // prefs.json already updated, and File.Copy would throw because the targets exist.
                if (taken || !Path.GetFileName(temp).StartsWith(".prefs.json", StringComparison.Ordinal)) return;
                taken = true;
                // Names starting with a dot are skipped, so the temporary file waiting to be
                // renamed isn't copied as if it had been saved.
                foreach (var f in Directory.GetFiles(scene.DataDir).Where(f => !Path.GetFileName(f).StartsWith('.')))
                    File.Copy(f, Path.Combine(killed.Path, Path.GetFileName(f)));
            }))
            {
                scene.StartPlaying();
                scene.Manager.LevelCompleteProcess();
            }
            // Without this check the test could go on with an empty folder if the hook had never
            // met the prefs save.
            Assert.True(taken);
        }

        using var log = Log.Capture();
        using var after = new LevelScene(dataDir: killed.Path);
        // The copy held user level 4 and 2 cleared. The start keeps the 4 and raises cleared to 3.
        // The loaded level is a zero-based index, so 3 is the fourth level.
        Assert.Equal(4, UserProfile.UserCurrentLevel);
        Assert.Equal((3, 3), (after.Pref(PrefsKeys.LevelCleared), after.Pref(PrefsKeys.CurrentLevel)));
        Assert.Equal(3, after.Manager.currentLevelLoaded);
        Assert.Single(log.Errors, e => e.StartsWith("Level progress was apart: user level 4 in UserData.xml, 2 cleared", StringComparison.Ordinal));

        // From then on the result screen names the level just won again.
        Win(after);
        Assert.Equal("LEVEL - 04", Caption(after));
        Assert.Equal((5, 4), (UserProfile.UserCurrentLevel, after.Pref(PrefsKeys.LevelCleared)));
    }

    [Fact]
    public void A_kill_at_any_save_of_three_wins_leaves_counters_that_the_next_start_brings_together()
    {
        var live = Path.Combine(killed.Path, "live");
        var snapshots = new List<string>();
        // The hook is set after the scene has started, so the saves made while starting aren't
        // among the snapshots. It is also released before the scene is disposed.
        using (var scene = new LevelScene(0, dataDir: live))
        using (ProfileFixture.BeforeRename(_ =>
        {
            // What a kill just before this rename leaves on disk.
            var snap = Path.Combine(killed.Path, $"cut{snapshots.Count:00}");
            Directory.CreateDirectory(snap);
            foreach (var f in Directory.GetFiles(live).Where(f => !Path.GetFileName(f).StartsWith('.')))
                File.Copy(f, Path.Combine(snap, Path.GetFileName(f)));
            snapshots.Add(snap);
        }))
        {
            for (int i = 0; i < 3; i++)
            {
                Win(scene);
                scene.Run(0.6);
                scene.Game.TapObject("Button_Next");
                scene.Run(0.2);
            }
        }
        // Guards the loop below against passing on few or no snapshots: three wins must give at
        // least nine saves.
        Assert.True(snapshots.Count >= 9, $"{snapshots.Count} saves");

        // Cuts that leave the same counters on disk (the coin reward's saves, say) start the same way.
        var seen = new HashSet<(int, int, int)>();
        foreach (var snap in snapshots)
        {
            var prefs = new PreferenceStore(Path.Combine(snap, "prefs.json"));
            // Both counters are read from the snapshot before a scene starts on it, since the
            // start may rewrite them.
            int clearedBefore = prefs.GetInt(PrefsKeys.LevelCleared, 0);
            var userFile = Path.Combine(snap, "UserData.xml");
            // No user file yet counts as user level 1, the state in which nothing has been
            // cleared.
            int userBefore = File.Exists(userFile)
                ? int.Parse(((System.Xml.XmlElement)ProfileFixture.StoredDocument(userFile).GetElementsByTagName("UserLevel")[0]!).GetAttribute("value"), System.Globalization.CultureInfo.InvariantCulture)
                : 1;
            // Add returns false for a combination already tried, which saves starting another
            // scene. A missing current level is keyed as -1, so it stays distinct from level 0.
            if (!seen.Add((userBefore, clearedBefore, prefs.GetInt(PrefsKeys.CurrentLevel, -1)))) continue;
            using var after = new LevelScene(dataDir: snap);
            int cleared = after.Pref(PrefsKeys.LevelCleared);
            Assert.True(UserProfile.UserCurrentLevel == cleared + 1, $"{Path.GetFileName(snap)}: user level {UserProfile.UserCurrentLevel}, cleared {cleared}");
            // Agreement alone isn't enough, as lowering the counter ahead would also give it. For
            // user level 3 with 1 cleared, the larger of 1 and 2 applies, so at least 2 must
            // remain cleared.
            Assert.True(cleared >= Math.Max(clearedBefore, userBefore - 1), $"{Path.GetFileName(snap)}: a win was lost");
            Assert.Empty(Directory.GetFiles(snap, "*.unreadable-*"));
        }
        Assert.Contains((3, 1, 1), seen); // a cut between the two saves of the second win was among them
    }

    // The split states a kill or a file set aside leaves; the counter behind follows the one ahead.
    [Theory]
    [InlineData(4, 2, 4, 3, 3)]
    [InlineData(2, 4, 5, 4, 4)]
    [InlineData(6, null, 6, 5, 5)]
    [InlineData(3, 3, 4, 3, 3)]
    [InlineData(4, 3, 4, 3, 3)]
    public void A_start_that_finds_the_counters_apart_raises_the_one_behind(int userLevel, int? cleared, int userAfter, int clearedAfter, int index)
    {
        Directory.CreateDirectory(killed.Path);
        var crypt = ProfileFixture.EncryptFor(killed.Path, $"<UserData><CoinValue value=\"200\" /><UserLevel value=\"{userLevel}\" /></UserData>");
        File.WriteAllText(Path.Combine(killed.Path, "UserData.xml"), crypt);
        var store = new PreferenceStore(Path.Combine(killed.Path, "prefs.json"));
        store.SetInt(PrefsKeys.LevelUpdate, 1);
        // A null leaves these three keys out, as if the preferences had been lost while the user
        // file survived.
        if (cleared is int c)
        {
            store.SetInt(PrefsKeys.LevelCleared, c);
            store.SetInt(PrefsKeys.CurrentLevel, c);
            store.SetInt(PrefsKeys.FTUEShown, 1);
        }
        store.Save();

        using var log = Log.Capture();
        using var scene = new LevelScene(dataDir: killed.Path);
        Assert.Equal(userAfter, UserProfile.UserCurrentLevel);
        Assert.Equal((clearedAfter, index), (scene.Pref(PrefsKeys.LevelCleared), scene.Manager.currentLevelLoaded));
        // The message is expected only for unequal counters, with missing preferences counted as 0
        // cleared. User level 4 with 3 cleared is consistent, so that row must stay silent.
        Assert.Equal(userLevel - 1 != (cleared ?? 0), log.Errors.Any(e => e.StartsWith("Level progress was apart", StringComparison.Ordinal)));
        // Reads the file again, because the raised level has to be on disk and not just in memory.
        Assert.Equal(userAfter.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ((System.Xml.XmlElement)ProfileFixture.StoredDocument(Path.Combine(killed.Path, "UserData.xml")).GetElementsByTagName("UserLevel")[0]!).GetAttribute("value"));
    }

    [Fact]
    public void Reload_after_the_egg_reached_the_goal_keeps_the_win_and_its_result_screen()
    {
        using var scene = new LevelScene(1);
        scene.StartPlaying();
        scene.Manager.LevelCompleteProcess();
        scene.Run(0.5);
        scene.Manager.Button_ReloadLevel();
        scene.Run(0.1);
        // The same manager instance is still in charge, so the reload button didn't rebuild the
        // scene during the win.
        Assert.Same(scene.Manager, GameManagerCustom.Instance);
        Assert.DoesNotContain(scene.KitCalls(), c => c.Event == "level_restarted");
        // With the 0.5 and 0.1 seconds already run, this allows 2.2 in all, the same limit as in
        // Win: the ignored reload mustn't delay the result screen.
        Assert.True(scene.RunUntil(() => scene.Game.Panel("Panel_LevelComplete").activeSelf, 1.6));
        Assert.Equal("LEVEL - 02", Caption(scene));

        scene.Run(0.6);
        scene.Game.TapObject("Button_Next");
        scene.Run(0.1);
        Assert.Equal(2, scene.Manager.currentLevelLoaded);
        Assert.Equal((2, 3), (scene.Pref(PrefsKeys.LevelCleared), UserProfile.UserCurrentLevel));
    }

    [Fact]
    public void A_loss_reported_after_the_win_changes_nothing()
    {
        using var scene = new LevelScene(1);
        scene.StartPlaying();
        scene.Manager.LevelCompleteProcess();
        scene.Run(1);
        // Comes one second into the win, before the result screen is awaited, so the loss has a
        // chance to replace it.
        scene.Manager.LevelFailedProcess();
        Assert.True(scene.RunUntil(() => scene.Game.Panel("Panel_LevelComplete").activeSelf, 1.2));
        // Keeps running after the win screen is up, so a failure panel that appears with a delay
        // would be caught too.
        scene.Run(2.5);
        Assert.True(scene.Game.Panel("Panel_LevelComplete").activeSelf);
        Assert.False(scene.Game.Panel("Panel_LevelFailed").activeSelf);
        Assert.DoesNotContain(scene.KitCalls(), c => c.Event == "level_failed");
        Assert.Equal(2, scene.Pref(PrefsKeys.LevelCleared));
    }

    [Fact]
    public void The_level_won_keeps_its_scenery_behind_the_result_panel_and_the_next_one_comes_with_the_next_level()
    {
        using var scene = new LevelScene(0);
        var parent = GamePlay.Instance!.LevelParent!.transform;
        var scenery = parent.GetChild(0).gameObject;
        Assert.Equal("Level_1", scenery.name);

        Win(scene);
        scene.Run(1);
        // The same object must still be the only child, which rules out both an early swap and a
        // second level added beside it.
        Assert.Equal(1, parent.childCount);
        Assert.Same(scenery, parent.GetChild(0).gameObject);

        scene.Game.TapObject("Button_Next");
        scene.Run(0.1);
        // The parent is looked up again through the instance, as moving to the next level may have
        // replaced the one held above.
        var next = GamePlay.Instance!.LevelParent!.transform;
        Assert.Equal(1, next.childCount);
        Assert.Equal("Level_2", next.GetChild(0).gameObject.name);
        Assert.Equal(1, scene.Manager.currentLevelLoaded);
    }
}
