using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// A win's records. Progress is kept in two files: the user level in UserData.xml (the result
/// caption and the scenery template read it) and the cleared count with the level index in
/// prefs.json (the level choice and the level-number labels read them). Both move one step per
/// win, so the user level is always the cleared count + 1.
///
/// The win is recorded the moment the egg is in the goal, not when the result screen comes up two
/// seconds later: user level first, then the preference store. Nothing is announced then, so the
/// level in play keeps its scenery behind the result panel; the next level's copy appears when the
/// next level starts.
///
/// The rule for a pair found apart at start (a kill between the two saves, or one file set aside
/// as unreadable and re-created): a win can be cut short between its saves but never invented, and
/// a re-created file starts its counter low, so the counter that is behind is raised to match the
/// one that is ahead, and the repair is logged. The cleared count catching up also moves the level
/// index on by the same number of wins and drops the drawn random level, as the wins it missed
/// would have.
/// </summary>
public partial class GameManagerCustom
{
    /// <summary>Whether this level's win has been recorded (once per scene load).</summary>
    private bool winRecorded;

    /// <summary>Writes both of the win's records, once: the user level, then the preference store.</summary>
    private void RecordWin()
    {
        if (winRecorded) return;
        winRecorded = true;
        var profile = UserProfile.Instance;
        if (profile != null) profile.RecordLevelWon();
        LevelCompleted();
    }

    /// <summary>Brings the user level and the cleared count back together when a start finds them apart (the rule above).</summary>
    private void ReconcileProgress()
    {
        var profile = UserProfile.Instance;
        if (profile == null || !profile.HasUserLevel) return;
        int userLevel = UserProfile.UserCurrentLevel;
        int cleared = Cleared;
        long wins = (long)userLevel - 1;
        if (wins == cleared) return;

        if (wins > cleared)
        {
            int missed = (int)(wins - cleared);
            int n = list_LevelData_Custom.Count;
            long from = PlayerPrefs.HasKey(PrefsKeys.CurrentLevel) ? PlayerPrefs.GetInt(PrefsKeys.CurrentLevel) : defaultLevel;
            int next = (int)Math.Clamp(from + missed, 0, Math.Max(n - 1, 0));
            PlayerPrefs.SetInt(PrefsKeys.LevelCleared, (int)wins);
            PlayerPrefs.DeleteKey(PrefsKeys.LastSetLevel);
            PlayerPrefs.SetInt(PrefsKeys.CurrentLevel, next);
            PlayerPrefs.DeleteKey(PrefsKeys.GenderSelected);
            Log.Error($"Level progress was apart: user level {userLevel} in {UserProfile.userDataXMLName}, {cleared} cleared in the preferences; "
                + $"the cleared count follows the user level to {wins} and the level index moves on to {next}");
        }
        else
        {
            Log.Error($"Level progress was apart: user level {userLevel} in {UserProfile.userDataXMLName}, {cleared} cleared in the preferences; "
                + $"the user level follows the cleared count to {cleared + 1}");
            profile.RaiseUserLevelTo(cleared + 1);
        }
        PlayerPrefs.Save();
    }
}
