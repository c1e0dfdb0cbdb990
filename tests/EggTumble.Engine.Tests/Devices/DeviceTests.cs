/*
 * Exercises the desktop versions of the device services: notifications, analytics, sharing, screen
 * capture, haptics and the system bridge. They keep what is asked of them in memory, in files in
 * the data directory, or both. The tests make calls and then read the result back from the
 * object's own list, through DeviceRecord.ReadLines or from a second instance that loads the file.
 * Failures have to show up as false results and log entries, not as exceptions into the game.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Devices;

public sealed class DeviceTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The parameter g sets both green and blue, so the default gives white and 68 gives the colour
    /// (255, 68, 68).
    /// </summary>
    private static NotificationContent Content(string message, byte g = 255)
        => new("Egg Tumble", message, new NotificationColor(255, g, g, 255));

    [Fact]
    public void Notifications_replace_by_id_cancel_and_survive_a_restart()
    {
        var now = new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);
        // The clock is passed in so that due times are exact: 86,400,000 ms is 24 hours, which
        // puts the first notification at 10:00 on 2 March.
        var n = new DesktopNotifications(() => now);
        n.ScheduleRepeating(1, 86_400_000, 86_400_000, Content("first"));
        n.ScheduleRepeating(2, 12_600_000, 86_400_000, Content("second"));
        n.Schedule(4, 14_400_000, Content("Free power available in shop screen. Collect it now!", 68) with { LargeIcon = "" });
        // Using id 1 again replaces the earlier entry, so one notification with the new text
        // remains.
        n.ScheduleRepeating(1, 86_400_000, 86_400_000, Content("replaced"));
        // This overload picks the id itself and returns it. The id is at least FirstChosenId,
        // which keeps it apart from the ids 1, 2 and 4 given by the caller.
        int chosen = n.Schedule(TimeSpan.FromSeconds(2.7), Content("This is Test Notification"));
        n.Cancel(2);

        // Nothing called Save, so each change must already be on disk for a new instance to find
        // it. Sorting by id gives the index checks below a fixed order.
        var reloaded = new DesktopNotifications(() => now).Pending.OrderBy(p => p.Id).ToList();
        Assert.Equal(new[] { 1, 4, chosen }, reloaded.Select(p => p.Id));
        Assert.True(chosen >= DesktopNotifications.FirstChosenId);
        Assert.Equal("replaced", reloaded[0].Content.Message);
        Assert.Equal(86_400_000, reloaded[0].RepeatMs);
        Assert.Equal(new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc), reloaded[0].DueUtc);
        Assert.Equal(new NotificationColor(255, 68, 68, 255), reloaded[1].Content.Color);
        Assert.Null(reloaded[1].RepeatMs);
        Assert.Equal(2000, reloaded[2].DelayMs); // whole seconds, times 1000
        Assert.All(reloaded, p => Assert.Equal(("default", true, true, true, "", (string?)null, 0, "notify_icon_small"),
            (p.Content.Channel, p.Content.Sound, p.Content.Vibrate, p.Content.Lights, p.Content.LargeIcon, p.Content.SoundName, p.Content.Actions.Count, p.Content.SmallIcon)));
    }

    [Fact]
    public void Kept_saved_by_a_host_changes_wait_for_its_save_and_one_that_fails_keeps_them()
    {
        var file = Path.Combine(t.DataDir, DesktopNotifications.FileName);
        // With SavedByHost set, changes stay in memory until Save is called, so there is no file
        // after three of them.
        var n = new DesktopNotifications { SavedByHost = true };
        n.ScheduleRepeating(1, 1000, 86_400_000, Content("one"));
        n.ScheduleRepeating(2, 2000, 86_400_000, Content("two"));
        n.Cancel(1);
        Assert.True(n.HasUnsavedChanges);
        Assert.False(File.Exists(file));

        Directory.CreateDirectory(file); // the rename over it fails
        using (var log = Log.Capture())
        {
            Assert.False(n.Save());
            Assert.False(n.Save());
            // Two failed saves in a row give one error, so a host that keeps trying does not fill
            // the log.
            Assert.Single(log.Errors);
        }
        Assert.True(n.HasUnsavedChanges);

        Directory.Delete(file);
        Assert.True(n.Save());
        // Writes counts only the save that succeeded, and the three changes made before it cost
        // one write together.
        Assert.Equal((false, 1), (n.HasUnsavedChanges, n.Writes));
        Assert.Equal(new[] { 2 }, new DesktopNotifications().Pending.Select(p => p.Id));
    }

    [Fact]
    public void An_unreadable_notification_file_is_set_aside()
    {
        File.WriteAllText(Path.Combine(t.DataDir, DesktopNotifications.FileName), "{ not json");
        using var log = Log.Capture();
        var n = new DesktopNotifications();
        Assert.Empty(n.Pending);
        Assert.Single(Directory.GetFiles(t.DataDir, "notifications.json.unreadable-*"));
        // Setting the bad file aside must leave the service usable: this schedule writes a new
        // file, which the next instance reads.
        n.Schedule(1, 5, Content("x"));
        Assert.Single(new DesktopNotifications().Pending);
    }

    [Fact]
    public void Analytics_calls_are_json_lines_in_call_order()
    {
        var a = new DesktopAnalytics();
        a.Initialize();
        a.LevelStarted("3");
        a.LevelComplete("4");
        a.AddProgressionEvent(ProgressionStatus.Complete, "Level_12");

        var lines = DeviceRecord.ReadLines(DesktopAnalytics.FileName);
        // The receiver tells the two analytics interfaces apart: level calls go to "kit",
        // initialization and progression to "sdk". Comparing the whole list also fixes their
        // order.
        Assert.Equal(new[] { "sdk initialize", "kit level_started", "kit level_complete", "sdk progression" },
            lines.Select(l => $"{l["receiver"]} {l["operation"]}"));
        Assert.All(lines, l => Assert.True(l.ContainsKey("time")));
        Assert.Equal("3", (string?)lines[1]["arguments"]!["level"]);
        // A score that was not given is written as an explicit null. The indexer returns null for
        // a missing key as well, so ContainsKey is needed to tell the two apart.
        Assert.True(lines[1]["arguments"]!.AsObject().ContainsKey("score"));
        Assert.Null(lines[1]["arguments"]!["score"]);
        // The status is stored as the number of its enum value and not as its name.
        Assert.Equal(2, (int)lines[3]["arguments"]!["status"]!);
        Assert.Equal("Level_12", (string?)lines[3]["arguments"]!["progression"]);
    }

    [Fact]
    public void A_share_is_recorded_argument_for_argument()
    {
        var s = new DesktopShareSheet();
        s.Share("hello", "", "", "The General Package", "text/plain", true, "Select Sharing App");
        var expected = new ShareRequest("hello", "", "", "The General Package", "text/plain", true, "Select Sharing App");
        // A share is kept twice, as a request in memory and as a JSON line in the file, and both
        // are checked.
        Assert.Equal(expected, Assert.Single(s.Shares));
        var line = Assert.Single(DeviceRecord.ReadLines(DesktopShareSheet.FileName));
        Assert.Equal(("hello", "text/plain", true, "Select Sharing App"),
            ((string?)line["body"], (string?)line["mimeType"], (bool)line["chooser"]!, (string?)line["chooserTitle"]));
    }

    [Fact]
    public void Headless_capture_reports_that_it_cannot()
    {
        using var log = Log.Capture();
        // Without a PixelSource there is nothing to capture. That is an expected state, so it is
        // logged as information and not as an error.
        var c = new ScreenCapture();
        Assert.False(c.CaptureScreenshot("screenshot.png"));
        Assert.Null(c.ReadPixels());
        Assert.False(File.Exists(Path.Combine(t.DataDir, "screenshot.png")));
        Assert.Contains(log.Infos, l => l.Contains("no screen"));
    }

    [Fact]
    public void A_capture_with_a_pixel_source_writes_a_png_into_the_data_directory()
    {
        var rgba = new byte[2 * 3 * 4];
        // The image is 2 by 3 pixels with 4 bytes each, 24 bytes in all. The values run from 0 to
        // 161 without wrapping, so all differ and a misplaced row would show.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7);
        var c = new ScreenCapture { PixelSource = () => new ScreenPixels(2, 3, rgba) };
        Assert.True(c.CaptureScreenshot("screenshot.png"));
        // A file name that climbs out of the data directory is refused with false.
        Assert.False(c.CaptureScreenshot("../escape.png"));

        var png = File.ReadAllBytes(Path.Combine(t.DataDir, "screenshot.png"));
        // A PNG begins with an 8-byte signature, then the first chunk's 4-byte length and 4-byte
        // type. The width is therefore at offset 16 and the height at 20, both big-endian.
        Assert.Equal((2, 3), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        Assert.Equal((2, 3), Texture2D.ReadPngSize(Path.Combine(t.DataDir, "screenshot.png")));
        // The image data inflates back to the rows, each behind a filter byte of 0.
        int idat = png.AsSpan().IndexOf("IDAT"u8);
        // A chunk's length stands in the four bytes before its type, and its data starts right
        // after the four letters of the type.
        int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(idat - 4));
        using var z = new ZLibStream(new MemoryStream(png, idat + 4, len), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte and 2 × 4 pixel bytes, so three rows make 27. The second
        // row's filter byte is at 9 and its pixels at 10 to 17, matching bytes 8 to 15 of the
        // source.
        Assert.Equal(3 * (1 + 8), rows.Length);
        Assert.Equal(rgba[8..16], rows[10..18]);
    }

    [Fact]
    public void Haptic_requests_are_recorded()
    {
        var h = new DesktopHaptics();
        h.Vibrate(15);
        h.Vibrate(new long[] { 0, 5, 5, 5 }, -1);
        h.Vibrate();
        h.Cancel();
        // Each call is recorded under its own kind and in call order, and a cancel is added to the
        // list without removing the earlier requests.
        Assert.Equal(new[] { HapticKind.OneShot, HapticKind.Pattern, HapticKind.Default, HapticKind.Cancel }, h.Requests.Select(r => r.Kind));
        Assert.Equal(15, h.Requests[0].Milliseconds);
        Assert.Equal(new long[] { 0, 5, 5, 5 }, h.Requests[1].Pattern);
        Assert.Equal(-1, h.Requests[1].Repeat);
    }

    /// <summary>
    /// The setting is a list separated by commas, and the space after a comma is not part of a
    /// name. Letter case counts, so a name ending in "GM" is not found.
    /// </summary>
    [Theory]
    [InlineData("", "com.google.android.gm", false)]
    [InlineData("com.example.a, com.google.android.gm", "com.google.android.gm", true)]
    [InlineData("com.google.android.gm", "com.google.android.GM", false)]
    public void Installed_packages_come_from_the_setting(string setting, string asked, bool found)
    {
        File.WriteAllText(Path.Combine(t.DataDir, Settings.FileName), $$"""{ "installedPackages": "{{setting}}" }""");
        Settings.Reload();
        try
        {
            var list = new DesktopSystemBridge().currentActivity.getPackageManager().getInstalledPackages(1);
            Assert.Equal(found, list.Any(p => p.packageName == asked));
        }
        finally
        {
            // The file is deleted before the reload, so that the settings read again no longer
            // hold the package list.
            File.Delete(Path.Combine(t.DataDir, Settings.FileName));
            Settings.Reload();
        }
    }

    [Fact]
    public void A_started_intent_is_recorded_with_its_calls()
    {
        // The list of installed packages is given directly here, so this test does not depend on
        // the setting.
        var bridge = new DesktopSystemBridge(Array.Empty<string>());
        var intent = new Intent().setAction(Intent.ACTION_SEND).setType("text/plain")
            .putExtra(Intent.EXTRA_EMAIL, new[] { "support@example.com" })
            .putExtra(Intent.EXTRA_SUBJECT, "FeedBack message").setPackage("com.google.android.gm");
        // The chooser wraps the intent and is itself what gets started. The mail intent is
        // therefore found under EXTRA_INTENT in memory and under "target" in the recorded line.
        bridge.currentActivity.startActivity(Intent.createChooser(intent, "Share your high score"));

        var started = Assert.Single(bridge.Started);
        Assert.Equal("Share your high score", started.extras[Intent.EXTRA_TITLE]);
        // The intent keeps its calls in order and does not merge repeats, so both putExtra calls
        // appear and the total is five.
        Assert.Equal(new[] { "setAction", "setType", "putExtra", "putExtra", "setPackage" }, ((Intent)started.extras[Intent.EXTRA_INTENT]).Calls.Select(c => c.Call));
        var line = Assert.Single(DeviceRecord.ReadLines(DesktopSystemBridge.FileName));
        Assert.Equal(5, line["intent"]!["target"]!["calls"]!.AsArray().Count);
    }

    [Fact]
    public void An_unusable_data_directory_never_throws_into_the_game()
    {
        var blocker = Path.Combine(t.Root, "blocker");
        File.WriteAllText(blocker, "a file where the data directory should be");
        // The parent of this path is a file, so the directory cannot be created, whatever rights
        // the user running the test has.
        DataDirectory.Path = Path.Combine(blocker, "data");
        using var log = Log.Capture();

        var n = new DesktopNotifications();
        n.Schedule(1, 1000, Content("x"));
        n.Cancel(1);
        new DesktopAnalytics().LevelFailed("2");
        new DesktopShareSheet().Share("b", "", "", "s", "text/plain", true, "t");
        new DesktopSystemBridge(Array.Empty<string>()).startActivity(new Intent());
        Assert.False(new ScreenCapture { PixelSource = () => new ScreenPixels(1, 1, new byte[4]) }.CaptureScreenshot("s.png"));

        // Six calls fail above. Repeated failures to save notifications are logged once, so five
        // errors are the least to expect.
        Assert.True(log.Errors.Count() >= 5);
    }

    [Fact]
    public void The_host_installs_fresh_stand_ins_and_the_platform_is_not_ios()
    {
        // Engine.Devices is written with its qualifier because plain Devices would mean this
        // test's own namespace. The old object is kept to show that installing replaces it.
        var old = Engine.Devices.Haptics;
        Engine.Devices.InstallDesktop();
        Assert.NotSame(old, Engine.Devices.Haptics);
        // Both analytics properties must return one object, so that calls through either end up in
        // the same record.
        Assert.Same(Engine.Devices.PublisherAnalytics, Engine.Devices.AnalyticsSdk);
        Assert.False(Engine.Devices.IsIos);
        Engine.Devices.Display.KeepAwake = true;
        Assert.True(Engine.Devices.Display.KeepAwake);
    }
}
