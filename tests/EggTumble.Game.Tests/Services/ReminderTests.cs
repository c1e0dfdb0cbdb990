/*
 * Tests how LocalNotificationController schedules and cancels its reminders, first against an
 * in-memory facility and then through a whole game run. ReminderTests installs
 * RecordedNotifications and a preference store in a temporary directory, then creates the
 * controller; its tests call the controller and mostly read the recorded calls or the map of what
 * is still scheduled. ReminderRunTests uses the desktop facility on disk instead, so reminders
 * stored before a run can be seen cancelled at the start and stored again at the quit. Ids 1 to 3
 * are the daily reminders and 4 is the free power notice.
 */
using EggTumble.Engine;
using EggTumble.Game.Tests.LevelObjects;

namespace EggTumble.Game.Tests.Services;

/// <summary>The notification facility as the game sees it: every call, in order, kept in memory.</summary>
internal sealed class RecordedNotifications : INotifications
{
    /// <summary>
    /// A cancel adds an entry here and takes none away, so a test that cares only about later calls
    /// has to clear the list first.
    /// </summary>
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Holds the latest notification per id: scheduling an id again replaces its entry, and
    /// cancelling removes it.
    /// </summary>
    public Dictionary<int, ScheduledNotification> Scheduled { get; } = new();

    public int Schedule(int id, long delayMs, NotificationContent content) => Add(new ScheduledNotification(id, delayMs, null, DateTime.UtcNow, content));

    /// <summary>
    /// The caller gives no id here, so 100000 is used. The cast applies before the multiplication
    /// and drops fractions of a second: 5.9 s gives 5 * 1000 = 5000 ms.
    /// </summary>
    public int Schedule(TimeSpan delay, NotificationContent content) => Add(new ScheduledNotification(100_000, (long)delay.TotalSeconds * 1000, null, DateTime.UtcNow, content));

    public int ScheduleRepeating(int id, long delayMs, long intervalMs, NotificationContent content) => Add(new ScheduledNotification(id, delayMs, intervalMs, DateTime.UtcNow, content));

    public void Cancel(int id)
    {
        // Recorded even when the id is not scheduled, in which case Remove does nothing.
        Calls.Add($"cancel {id}");
        Scheduled.Remove(id);
    }

    public IReadOnlyList<ScheduledNotification> Pending => Scheduled.Values.ToList();

    private int Add(ScheduledNotification n)
    {
        Calls.Add($"schedule {n.Id}");
        Scheduled[n.Id] = n;
        return n.Id;
    }
}

public sealed class ReminderTests : IDisposable
{
    private readonly TestWorld world = new(seed: 1);
    private readonly RecordedNotifications facility = new();
    private readonly LocalNotificationController controller;
    private readonly TempDirectory prefsDir = new("eggtumble-reminders-");

    // The facility and the store are set in the test world's own engine state, which ends with it.
    public ReminderTests()
    {
        // Set before the controller is added, so that whatever it does from its creation on meets
        // the recorder and the temporary store.
        Devices.Notifications = facility;
        PlayerPrefs.Store = new PreferenceStore(Path.Combine(prefsDir.Path, "prefs.json"));
        controller = world.Make("Services").AddComponent<LocalNotificationController>();
        controller.GameName = "EggTumble";
        controller.msgList = new List<string> { "one", "two", "three", "four", "five", "six" };
    }

    public void Dispose()
    {
        // The world ends before the directory that holds its prefs.json is deleted.
        world.Dispose();
        prefsDir.Dispose();
    }

    /// <summary>Called at a local time of day: the first showing of reminders 1, 2 and 3 in ms.</summary>
    [Theory]
    [InlineData("10:00:00", 86_400_000, 12_600_000, 37_800_000)]
    [InlineData("13:30:00", 86_400_000, 0, 25_200_000)]          // the very moment: not negative, no day added
    [InlineData("15:00:00", 86_400_000, 81_000_000, 19_800_000)] // 13:30 has passed: tomorrow
    [InlineData("21:00:00", 86_400_000, 59_400_000, 84_600_000)] // both have passed
    [InlineData("13:29:59.250", 86_400_000, 0, 25_200_000)]      // 0.75 s and 7 h 0.75 s: fractions dropped
    public void Daily_reminders_come_at_their_times_and_repeat_every_day(string timeOfDay, long first, long afternoon, long evening)
    {
        // The date is fixed and only the time of day varies. At 10:00 the delay to 13:30 is 3.5 h
        // = 12,600,000 ms and to 20:30 it is 10.5 h = 37,800,000 ms. At 15:00 the next 13:30 is
        // 22.5 h = 81,000,000 ms away. Reminder 1 comes 24 h after the call at whatever time it is
        // made.
        var now = new DateTime(2026, 6, 15) + TimeSpan.Parse(timeOfDay, System.Globalization.CultureInfo.InvariantCulture);
        controller.LocalNow = () => now;

        controller.CheckAndSetNotification();

        Assert.Equal(new[] { "schedule 1", "schedule 2", "schedule 3" }, facility.Calls);
        Assert.Equal(new[] { first, afternoon, evening }, new[] { 1, 2, 3 }.Select(id => facility.Scheduled[id].DelayMs));
        Assert.All(facility.Scheduled.Values, n =>
        {
            Assert.Equal(86_400_000, n.RepeatMs);
            Assert.Equal("EggTumble", n.Content.Title);
            // The test does not fix which message falls to which reminder, only that it comes from
            // the list.
            Assert.Contains(n.Content.Message, controller.msgList);
            Assert.Equal(new NotificationColor(255, 255, 255, 255), n.Content.Color);
            Assert.Null(n.Content.SoundName);
        });
    }

    [Fact]
    public void One_message_goes_on_every_reminder_and_none_schedules_nothing()
    {
        controller.msgList = new List<string> { "only" };
        controller.CheckAndSetNotification();
        Assert.All(facility.Scheduled.Values, n => Assert.Equal("only", n.Content.Message));
        Assert.Equal(3, facility.Scheduled.Count);

        // Emptied by hand, because the three reminders of the first call would otherwise still be
        // there and hide the result of the second.
        facility.Scheduled.Clear();
        controller.msgList = new List<string>();
        controller.CheckAndSetNotification();
        Assert.Empty(facility.Scheduled);
    }

    [Fact]
    public void Shuffling_keeps_the_input_and_gives_every_order()
    {
        var input = new List<string> { "a", "b", "c" };
        var orders = new HashSet<string>();
        // Three items have 3 * 2 * 1 = 6 orders. The seeds are fixed, so the set of orders found
        // does not vary by chance between runs.
        for (int seed = 0; seed < 200; seed++)
        {
            var result = LocalNotificationController.ShuffleList(input, new System.Random(seed));
            // Sorting the result shows that no item was lost or doubled, whatever order came out.
            Assert.Equal(new[] { "a", "b", "c" }, result.Order());
            orders.Add(string.Concat(result));
        }
        Assert.Equal(new[] { "a", "b", "c" }, input);
        Assert.Equal(6, orders.Count);
        Assert.NotSame(input, controller.ShuffleList(input));
    }

    [Fact]
    public void Stopping_cancels_the_daily_reminders_in_order_and_leaves_the_free_power_notice()
    {
        controller.CheckAndSetNotification();
        controller.SetShopVideoNotification();
        // Clears the schedule entries so that only the cancels are compared; the four scheduled
        // notifications themselves stay in place.
        facility.Calls.Clear();

        controller.StopAllNotification();

        Assert.Equal(new[] { "cancel 1", "cancel 2", "cancel 3" }, facility.Calls);
        Assert.Equal(new[] { 4 }, facility.Scheduled.Keys);
    }

    [Theory]
    [InlineData(null, true)]                   // unset: the default is now, which parses
    [InlineData("2026-01-02 08:15:00", true)]  // any time at all: still four hours from the call
    [InlineData("not a date", false)]
    [InlineData("", false)]
    public void The_free_power_notice_comes_four_hours_later_when_the_stored_time_parses(string? stored, bool scheduled)
    {
        // A null row leaves the key unset, so the controller falls back on its default; the other
        // rows store their text as given.
        if (stored is not null) PlayerPrefs.SetString(PrefsKeys.LastShopRewardRedeemed, stored);

        controller.SetShopVideoNotification();

        Assert.Equal(scheduled, facility.Scheduled.ContainsKey(4));
        if (!scheduled) return;
        var n = facility.Scheduled[4];
        // Four hours are 4 * 3,600,000 = 14,400,000 ms, and the null interval means that the
        // notice does not repeat.
        Assert.Equal((14_400_000L, (long?)null), (n.DelayMs, n.RepeatMs));
        Assert.Equal(("EggTumble", LocalNotificationController.FreePowerMessage), (n.Content.Title, n.Content.Message));
        Assert.Equal(new NotificationColor(255, 68, 68, 255), n.Content.Color);
    }

    [Fact]
    public void The_test_notification_lets_the_facility_choose_its_id()
    {
        controller.SendSingleNotification(TimeSpan.FromSeconds(5.9));
        var n = Assert.Single(facility.Scheduled.Values);
        Assert.Equal((100_000, 5000L, LocalNotificationController.TestMessage), (n.Id, n.DelayMs, n.Content.Message));
    }
}

/// <summary>The reminders as a player's run meets them: cancelled when the game starts, scheduled when it quits.</summary>
public sealed class ReminderRunTests
{
    [Fact]
    public void Starting_the_game_cancels_the_daily_reminders_and_quitting_schedules_them_again_each_in_one_write()
    {
        using var dir = new TempDirectory("eggtumble-reminder-run-");
        // The data directory is set in engine state of this test's own, so nothing after it reaches the folder.
        using var context = new EngineContext().Install();
        // The reminders below are written to the folder that the harness later gets as its data
        // directory, which is how the run comes to find them.
        DataDirectory.Path = dir.Path;
        var old = new DesktopNotifications();
        var content = new NotificationContent("EggTumble", "old", new NotificationColor(255, 255, 255, 255));
        for (int id = 1; id <= 3; id++) old.ScheduleRepeating(id, 5000, 86_400_000, content);
        old.Schedule(4, 14_400_000, content);

        using (var h = new GameHarness(dataDir: dir.Path))
        {
            var notifications = Assert.IsType<DesktopNotifications>(Devices.Notifications);
            h.Host.RunFrame();
            Assert.Equal(new[] { 4 }, notifications.Pending.Select(n => n.Id));
            Assert.Equal(1, notifications.Writes); // three cancels, one write at the frame's end
            // The limit is a reading of the world's clock and not a duration, so the half second
            // is added to the current time.
            h.Host.Options.QuitAfter = h.World.Time.Clock + 0.5;
            Assert.Equal(0, h.Host.Run());
            Assert.Equal(2, notifications.Writes); // three reminders, one write on the way out
        }

        // A new instance reads what the run left on disk, not what the run's own instance had in
        // memory.
        var after = new DesktopNotifications().Pending.OrderBy(n => n.Id).ToList();
        Assert.Equal(new[] { 1, 2, 3, 4 }, after.Select(n => n.Id));
        // The reminder set up before the run had a delay of 5000 ms, so 24 h here shows that it
        // was scheduled anew.
        Assert.Equal(86_400_000, after[0].DelayMs);
        Assert.All(after.Take(3), n => Assert.Equal("EggTumble", n.Content.Title));
    }
}
