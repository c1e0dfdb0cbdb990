using System.Globalization;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Schedules the reminders the device shows while the game is closed: three daily reminders (24
/// hours after scheduling, at 13:30 and at 20:30 local time) each with a message picked at random
/// from <see cref="msgList"/>, a free-power notice and a test notification. The daily reminders are
/// cancelled when the game starts and scheduled again when it quits, so they only come while the
/// player is away. The free-power and test notifications are there for binding; nothing in the
/// game hands out a free power, so nothing schedules them.
/// </summary>
public class LocalNotificationController : Behaviour
{
    public const int DailyReminderId = 1;
    public const int AfternoonReminderId = 2;
    public const int EveningReminderId = 3;
    public const int FreePowerNoticeId = 4;

    public const string FreePowerMessage = "Free power available in shop screen. Collect it now!";
    public const string TestMessage = "This is Test Notification";

    private const long Day = 86_400;
    private static readonly NotificationColor White = new(255, 255, 255, 255);
    private static readonly NotificationColor Red = new(255, 68, 68, 255);
    private static World? startedIn;

    public static LocalNotificationController? Instance;

    /// <summary>Title of every notification.</summary>
    public string GameName = "";

    /// <summary>The pool of daily reminder messages.</summary>
    public List<string> msgList = new();

    /// <summary>The local date and time the schedules are counted from (tests set a fixed clock).</summary>
    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    protected override void Awake() => SingleInstance.Claim(ref Instance, this);

    protected override void Start()
    {
        if (Instance == this && OncePerRun.First(ref startedIn)) StopAllNotification();
    }

    private void OnApplicationQuit()
    {
        if (Instance == this) CheckAndSetNotification();
    }

    /// <summary>Schedules the three daily reminders, ids 1 to 3; an empty message pool schedules nothing.</summary>
    public void CheckAndSetNotification()
    {
        var now = LocalNow();
        if (msgList.Count == 0) return;
        SendRepeatingNotification(DailyReminderId, Day, Day, GameName, ShuffleList(msgList)[0]);
        SendRepeatingNotification(AfternoonReminderId, SecondsUntil(now, new TimeSpan(13, 30, 0)), Day, GameName, ShuffleList(msgList)[0]);
        SendRepeatingNotification(EveningReminderId, SecondsUntil(now, new TimeSpan(20, 30, 0)), Day, GameName, ShuffleList(msgList)[0]);
    }

    /// <summary>
    /// Whole seconds from <paramref name="now"/> to today's <paramref name="timeOfDay"/>, or to
    /// tomorrow's when today's has passed; the very moment itself is 0.
    /// </summary>
    public static long SecondsUntil(DateTime now, TimeSpan timeOfDay)
    {
        var delay = now.Date + timeOfDay - now;
        if (delay < TimeSpan.Zero) delay += TimeSpan.FromHours(24);
        return (long)delay.TotalSeconds;
    }

    /// <summary>Schedules the free-power notice (id 4) four hours from now, if the stored redeem time parses.</summary>
    public void SetShopVideoNotification()
    {
        string stored = PlayerPrefs.GetString(PrefsKeys.LastShopRewardRedeemed, LocalNow().ToString(CultureInfo.CurrentCulture));
        if (!DateTime.TryParse(stored, CultureInfo.CurrentCulture, DateTimeStyles.None, out _)) return;
        Devices.Notifications.Schedule(FreePowerNoticeId, 4 * 3600 * 1000L, Content(FreePowerMessage, Red));
    }

    /// <summary>Schedules the test notification; the facility chooses its identifier.</summary>
    public void SendSingleNotification(TimeSpan delay) => Devices.Notifications.Schedule(delay, Content(TestMessage, White));

    /// <summary>Cancels the daily reminders, ids 1, 2 and 3 in that order; the free-power notice stays.</summary>
    public void StopAllNotification()
    {
        Devices.Notifications.Cancel(DailyReminderId);
        Devices.Notifications.Cancel(AfternoonReminderId);
        Devices.Notifications.Cancel(EveningReminderId);
    }

    /// <summary>A repeating notification: first after <paramref name="delay"/> seconds, then every <paramref name="timeOut"/> seconds.</summary>
    public void SendRepeatingNotification(int id, long delay, long timeOut, string title, string msg)
        => Devices.Notifications.ScheduleRepeating(id, delay * 1000, timeOut * 1000, new NotificationContent(title, msg, White));

    /// <summary>A new list with the same texts in random order, from a fresh generator seeded from the tick count; the input is not changed.</summary>
    public List<string> ShuffleList(List<string> inputList) => ShuffleList(inputList, new System.Random(Environment.TickCount));

    internal static List<string> ShuffleList(List<string> inputList, System.Random random)
    {
        var copy = new List<string>(inputList);
        var result = new List<string>(copy.Count);
        while (copy.Count > 0)
        {
            int i = random.Next(0, copy.Count);
            result.Add(copy[i]);
            copy.RemoveAt(i);
        }
        return result;
    }

    private NotificationContent Content(string message, NotificationColor color) => new(GameName, message, color);
}
