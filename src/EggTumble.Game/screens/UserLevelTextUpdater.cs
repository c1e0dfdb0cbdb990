using System.Globalization;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>Keeps a label showing the player's level ("Level 07", "Level 12") while enabled.</summary>
public class UserLevelTextUpdater : Behaviour
{
    public Text? txtLevel;

    protected override void OnEnable()
    {
        UserProfile.OnUserLevelUpdated += OnUserLevelUpdatedEvent;
        Invoke(nameof(UpdateUserLevel), 0.1f);
    }

    protected override void OnDisable() => UserProfile.OnUserLevelUpdated -= OnUserLevelUpdatedEvent;

    /// <summary>Repaints from the profile; without a profile nothing happens.</summary>
    public void UpdateUserLevel()
    {
        if (UserProfile.Instance != null) OnUserLevelUpdatedEvent("");
    }

    public void OnUserLevelUpdatedEvent(string temp)
    {
        if (txtLevel == null) return;
        txtLevel.text = Caption(UserProfile.UserCurrentLevel);
    }

    /// <summary>"Level 0" before a level up to 9, "Level " before larger ones.</summary>
    public static string Caption(int level)
        => (level <= 9 ? "Level 0" : "Level ") + level.ToString(CultureInfo.InvariantCulture);
}
