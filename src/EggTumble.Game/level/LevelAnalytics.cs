using System.Globalization;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The four calls the game makes to the publisher's analytics kit. The level value is the level
/// number as decimal text without leading zeros; the score is never given. Nothing the kit
/// returns or does is looked at. A start, win and loss also go to the analytics SDK as its
/// progression events, through <see cref="GameAnalyticsManager"/>.
/// </summary>
public static class LevelAnalytics
{
    public static string LevelValue(int number) => number.ToString(CultureInfo.InvariantCulture);

    public static void LevelStarted(int number)
    {
        Devices.PublisherAnalytics.LevelStarted(LevelValue(number), null);
        if (GameAnalyticsManager.Instance != null) GameAnalyticsManager.Instance.SendLevelStartEvent(number);
    }

    public static void LevelRestarted(int number) => Devices.PublisherAnalytics.LevelRestarted(LevelValue(number), null);

    public static void LevelFailed(int number)
    {
        Devices.PublisherAnalytics.LevelFailed(LevelValue(number), null);
        if (GameAnalyticsManager.Instance != null) GameAnalyticsManager.Instance.SendLevelFailEvent(number);
    }

    public static void LevelComplete(int number)
    {
        Devices.PublisherAnalytics.LevelComplete(LevelValue(number), null);
        if (GameAnalyticsManager.Instance != null) GameAnalyticsManager.Instance.SendLevelCompleteEvent(number);
    }
}
