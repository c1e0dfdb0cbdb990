/*
 * Drives ShareController through a booted game and checks what reaches the desktop devices: the
 * share sheet, the shell's clipboard and opened addresses, and the intents started by the system
 * bridge. Each test calls Boot first, which writes the settings file, starts the harness and fixes
 * the clock; the helper properties read the devices and controller of that running game. A test
 * then starts a flow by a tap or a direct call, runs frames where the flow needs time to finish,
 * and compares requests, files, log lines or the note on screen. Dispose ends the game before
 * deleting the directory it writes to.
 */
using System.Text.Json.Nodes;
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Services;

/// <summary>The four sharing flows, the installed-app check and the clearing of screenshots, through the real scene.</summary>
public sealed class SharingTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 6, 15, 12, 34, 56);
    private readonly TempDirectory dir = new("eggtumble-share-");
    /// <summary>
    /// Null until Boot sets it. One test disposes it and boots a second game in the same directory
    /// with other settings.
    /// </summary>
    private GameHarness? game;

    public void Dispose()
    {
        game?.Dispose();
        dir.Dispose();
    }

    /// <summary>The game booted with these settings, a fixed clock for screenshot names and a 4×2 "screen".</summary>
    private ShareController Boot(string settings = "{}", bool screen = true)
    {
        // Has to be on disk before the harness is built, so that the booting game finds it.
        File.WriteAllText(Path.Combine(dir.Path, Settings.FileName), settings);
        game = new GameHarness(dataDir: dir.Path);
        // The picture is 4 * 2 pixels of 4 bytes each, 32 bytes in all. When screen is false no
        // source is set here, which gives a test a capture that writes nothing.
        if (screen && Devices.ScreenCapture is ScreenCapture capture)
            capture.PixelSource = () => new ScreenPixels(4, 2, Enumerable.Repeat((byte)200, 4 * 2 * 4).ToArray());
        game.Run(0.1);
        var share = ShareController.Instance!;
        share.LocalNow = () => Noon;
        return share;
    }

    private DesktopShareSheet Sheet => (DesktopShareSheet)Devices.Share;
    private RecordingShell Shell => (RecordingShell)Devices.Shell;
    /// <summary>
    /// The name built from Noon, day first and with colons in the time. Where the file system
    /// refuses colons, the controller uses dashes in their place.
    /// </summary>
    private string Stamped => "15-06-2026_12:34:56_screenshot.png";
    private string? Note => ShareController.Instance!.obj_Note!.Showing;

    [Fact]
    public void The_share_button_of_the_complete_screen_writes_the_screenshot_and_shares_it_with_the_link()
    {
        Boot("""{ "StorePageLink": "https://example.com/eggtumble" }""");
        game!.ShowResult(won: true);
        game.Run(0.6); // the buttons show after half a second
        game.TapObject("Button_Share");
        game.Run(0.1);

        string file = Path.Combine(dir.Path, Stamped);
        Assert.True(File.Exists(file));
        // These four bytes open the PNG signature, so the file holds an encoded picture and not
        // the raw pixels.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(file).Take(4));
        var r = Assert.Single(Sheet.Shares);
        // The link travels as the body of the request, and the clipboard gets the same text.
        Assert.Equal(new ShareRequest("https://example.com/eggtumble", file, "", "This is Test Share Subject", "image/png", true, "Select sharing app"), r);
        var line = Assert.Single(DeviceRecord.ReadLines(DesktopShareSheet.FileName));
        Assert.Equal((file, true), ((string)line["file"]!, (bool)line["clipboard"]!));
        Assert.Equal(new[] { "https://example.com/eggtumble" }, Shell.Copied);
        Assert.Equal($"Screenshot saved: {Stamped}\nLink copied to the clipboard", Note);
    }

    [Fact]
    public void Without_a_link_the_share_leaves_it_out_and_two_shares_in_one_second_keep_one_file()
    {
        var share = Boot();
        share.GetScreenshotAndShare();
        game!.Run(0.1);
        // The clock stands still at Noon, so both shares build the same name: two requests reach
        // the sheet, but one file remains.
        share.GetScreenshotAndShare();
        game.Run(0.1);

        Assert.Equal(new[] { "", "" }, Sheet.Shares.Select(s => s.Body));
        Assert.Empty(Shell.Copied);
        Assert.Equal(new[] { Stamped }, Directory.GetFiles(dir.Path, "*.png").Select(Path.GetFileName));
        Assert.Equal($"Screenshot saved: {Stamped}", Note);
    }

    [Fact]
    public void A_name_the_file_system_refuses_is_saved_with_dashes_and_no_screen_shares_nothing()
    {
        var share = Boot();
        // Acts as a file system that refuses colons. The first attempt throws, and the
        // controller's second attempt, with dashes in the name, goes through to the disk.
        share.WriteFile = (path, bytes) =>
        {
            if (Path.GetFileName(path).Contains(':')) throw new IOException("invalid name");
            File.WriteAllBytes(path, bytes);
        };
        using (var log = Log.Capture())
        {
            share.GetScreenshotAndShare();
            game!.Run(0.1);
            Assert.Contains(log.Errors, e => e.Contains("saving it as '15-06-2026_12-34-56_screenshot.png'"));
        }
        Assert.Equal(Path.Combine(dir.Path, "15-06-2026_12-34-56_screenshot.png"), Assert.Single(Sheet.Shares).FilePath);

        ((ScreenCapture)Devices.ScreenCapture).PixelSource = null;
        // With the pixel source gone there is nothing to capture, so the sheet still holds just
        // the request from before.
        share.GetScreenshotAndShare();
        game.Run(0.1);
        Assert.Single(Sheet.Shares);
    }

    [Fact]
    public void The_fixed_capture_replaces_an_old_file_and_gives_up_waiting_when_nothing_is_written()
    {
        // Booted without a pixel source, so the file that the flow waits for does not appear.
        var share = Boot(screen: false);
        string old = Path.Combine(dir.Path, "screenshot.png");
        File.WriteAllText(old, "old");
        using var log = Log.Capture();

        share.ShareScreenshotWithText("unused");
        // The old file must be gone before any frame runs; left in place, it could be taken for
        // the new capture and shared.
        Assert.False(File.Exists(old));
        // Runs 0.2 s past the limit, to 3.2 s, so that the wait has expired when the log is read.
        game!.Run(ShareController.ScreenshotWaitSeconds + 0.2);

        Assert.Single(log.Errors, e => e.Contains("screenshot.png was not written within 3 s"));
        Assert.Empty(Sheet.Shares);
    }

    [Fact]
    public void A_text_share_copies_the_text_and_names_its_chooser_with_capitals()
    {
        Boot("""{ "StorePageLink": "https://example.com/eggtumble" }""");
        game!.PressStart();
        // Play has begun, so the start screen is brought back by hand before the settings and
        // share buttons are tapped.
        ScreenContainer.Instance!.GamePlayScreen.SetActive(false);
        ScreenContainer.Instance.StartScreen.SetActive(true);
        game.TapObject("Button_Settings");
        game.TapObject("Button_Share");

        var r = Assert.Single(Sheet.Shares);
        Assert.Equal(("", "", "The General Package", "text/plain", true, "Select Sharing App"), (r.FilePath, r.Url, r.Subject, r.MimeType, r.OfferChooser, r.ChooserTitle));
        Assert.EndsWith(" https://example.com/eggtumble", r.Body);
        // The clipboard gets the whole body, message and link together, while the screenshot flow
        // copies the link alone.
        Assert.Equal(new[] { r.Body }, Shell.Copied);
        Assert.Equal("Copied to the clipboard", Note);
    }

    [Fact]
    public void Feedback_needs_an_address_and_a_mail_program_then_sends_the_mail_intent()
    {
        var share = Boot();
        using var log = Log.Capture();
        share.DirectShareToMail("hi");
        Assert.Equal(ShareController.NoAddressNote, Note);

        // The new address is picked up by booting again. Clearing the field keeps Dispose from
        // meeting the ended game a second time should the next boot throw.
        game!.Dispose();
        game = null;
        share = Boot("""{ "SupportMailAddress": "help@example.com" }""");
        share.DirectShareToMail("hi");
        game!.Run(0.1);
        Assert.Contains("Gmail is not installed", log.Errors);
        Assert.Empty(((DesktopSystemBridge)Devices.System).Started);

        // A registered handler for mailto is what makes a mail program count as present: the same
        // flow that logged an error above now goes through.
        Shell.UrlHandlers.Add("mailto");
        game.TapObject("Button_Settings");
        game.TapObject("Button_Feedback");
        game.Run(0.1);

        var chooser = Assert.Single(((DesktopSystemBridge)Devices.System).Started);
        Assert.Equal(("createChooser", "Share your high score"), (chooser.Calls[0].Call, chooser.Calls[0].Args[0]));
        // The intent that describes the mail is carried as an extra of the chooser intent, so it
        // has to be taken out before its calls can be compared.
        var mail = (Intent)chooser.extras[Intent.EXTRA_INTENT];
        // The calls are compared in order, so changing their sequence in the controller fails this
        // test even if the finished intent would be equal.
        Assert.Equal(new[]
        {
            "setAction android.intent.action.SEND", "setType text/plain", "putExtra android.intent.extra.EMAIL [help@example.com]",
            "putExtra android.intent.extra.SUBJECT FeedBack message", "putExtra android.intent.extra.TEXT Hello! Here is my feedback on EggTumble:\n\n",
            "setPackage com.google.android.gm",
        }, mail.Calls.Select(c => c.Call + " " + string.Join(" ", c.Args)));
        // The same mail is opened as a mailto address with its text percent-encoded: a space
        // becomes %20, "!" becomes %21 and each line break %0A.
        Assert.Equal("mailto:help@example.com?subject=FeedBack%20message&body=Hello%21%20Here%20is%20my%20feedback%20on%20EggTumble%3A%0A%0A", Assert.Single(Shell.Opened));
        Assert.True((bool)Assert.Single(DeviceRecord.ReadLines(DesktopSystemBridge.FileName))["mailOpened"]!);
        Assert.Equal(ShareController.MailNote, Note);
    }

    /// <summary>
    /// The setting is one string of names separated by commas, and the space after a comma is not
    /// part of a name. A name matches in full and by case, so "com.example" does not match
    /// "com.example.game".
    /// </summary>
    [Theory]
    [InlineData("com.example.game", true)]
    [InlineData("com.Example.Game", false)]
    [InlineData("com.example", false)]
    [InlineData("com.google.android.gm", false)]
    public void The_installed_app_check_matches_names_exactly(string name, bool installed)
    {
        var share = Boot("""{ "installedPackages": "org.other, com.example.game" }""");
        Assert.Equal(installed, share.CheckIfAppInstalled(name));
    }

    [Fact]
    public void Clearing_deletes_only_the_game_s_own_screenshots()
    {
        var share = Boot();
        // Own names are the fixed one and those with both date and time, in colons or dashes. A
        // name with a date but no time is kept, and so is a matching name in a subfolder.
        string[] own = { "screenshot.png", Stamped, "15-06-2026_12-34-56_screenshot.png" };
        string[] kept = { "photo.png", "01-01-2026_screenshot.png", "notes.txt", Path.Combine("sub", "screenshot.png") };
        Directory.CreateDirectory(Path.Combine(dir.Path, "sub"));
        foreach (var f in own.Concat(kept)) File.WriteAllText(Path.Combine(dir.Path, f), "x");

        share.Clear_SavedScreenShots();
        // A second call finds none of its files and must neither throw nor touch the others.
        share.Clear_SavedScreenShots(); // nothing left of its own: nothing happens

        Assert.All(own, f => Assert.False(File.Exists(Path.Combine(dir.Path, f)), f));
        Assert.All(kept, f => Assert.True(File.Exists(Path.Combine(dir.Path, f)), f));
    }
}
