using System.Globalization;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The four calls the game makes to the publisher's analytics kit. The level value is the level
/// number as decimal text without leading zeros; the score is never given. Nothing the kit
/// returns or does is looked at.
/// </summary>
public static class LevelAnalytics
{
    public static string LevelValue(int number) => number.ToString(CultureInfo.InvariantCulture);

    public static void LevelStarted(int number) => Devices.PublisherAnalytics.LevelStarted(LevelValue(number), null);

    public static void LevelRestarted(int number) => Devices.PublisherAnalytics.LevelRestarted(LevelValue(number), null);

    public static void LevelFailed(int number) => Devices.PublisherAnalytics.LevelFailed(LevelValue(number), null);

    public static void LevelComplete(int number) => Devices.PublisherAnalytics.LevelComplete(LevelValue(number), null);
}
