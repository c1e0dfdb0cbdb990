using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Sharing the game outside it: a screenshot with the store-page link through the share sheet, a
/// plain text, a feedback mail through the mail app, a capture into a fixed file; also the
/// installed-app check and clearing the game's own screenshots. The store-page link and the
/// support address are settings ("StorePageLink", "SupportMailAddress"); an unset link is left
/// out, and without an address the feedback button says so. Waiting for a screenshot file gives up
/// after <see cref="ScreenshotWaitSeconds"/> with an error in the log.
/// </summary>
public class ShareController : Behaviour
{
    public const string StorePageLinkSetting = "StorePageLink";
    public const string SupportMailAddressSetting = "SupportMailAddress";
    public const string MailAppPackage = DesktopSystemBridge.MailAppPackage;
    public const string TimeStampFormat = "dd-MM-yyyy_HH:mm:ss";
    public const float PollSeconds = 0.05f;
    public const float ScreenshotWaitSeconds = 3f;
    public const string NoAddressNote = "Feedback cannot be sent:\nno support mail address is set up";
    public const string MailNote = "Opening a feedback mail\nin your mail program";

    public static ShareController? Instance;

    public string ScreenshotName = "screenshot.png";

    /// <summary>The text of the settings screen's share button; the store-page link follows it when one is set.</summary>
    public string ShareMessage = "";

    /// <summary>Where the desktop's share notes show.</summary>
    public ScreenNote? obj_Note;

    /// <summary>The local time the screenshot names are stamped with (tests set a fixed clock).</summary>
    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    /// <summary>Writes a screenshot file (tests put a failing one in place).</summary>
    public Action<string, byte[]> WriteFile { get; set; } = (path, bytes) => AtomicFile.WriteAllBytes(path, bytes);

    /// <summary>The path of the last screenshot <see cref="Save_Screenshot"/> wrote, or null when it could not.</summary>
    public string? SavedScreenshotPath { get; private set; }

    public string StorePageLink => Settings.Get(StorePageLinkSetting, "");

    public string SupportMailAddress => Settings.Get(SupportMailAddressSetting, "");

    public float width => Screen.width;

    public float height => Screen.height;

    protected override void Awake() => SingleInstance.Claim(ref Instance, this);

    // ---- A: screenshot share ----

    public void GetScreenshotAndShare() => StartCoroutine(ScreenshotAndShare());

    private IEnumerator ScreenshotAndShare()
    {
        yield return WaitForEndOfFrame.Instance;
        var image = Devices.ScreenCapture.ReadPixels();
        if (image is null)
        {
            Log.Error("screenshot share: there is no screen to capture");
            yield break;
        }
        Save_Screenshot(image);
        if (SavedScreenshotPath is not { } path) yield break;
        bool written = false;
        yield return WaitForFile(path, found => written = found);
        if (!written) yield break;
        Devices.Share.Share(StorePageLink, path, "", "This is Test Share Subject", "image/png", true, "Select sharing app");
        Note(Devices.Share.LastNote);
    }

    /// <summary>Writes the image as a PNG under the time-stamped name; where the file system refuses the name's colons, with dashes.</summary>
    public void Save_Screenshot(ScreenPixels image)
    {
        SavedScreenshotPath = null;
        byte[] png;
        try
        {
            png = PngEncoder.Encode(image.Width, image.Height, image.Rgba);
        }
        catch (ArgumentException e)
        {
            Log.Error($"screenshot: could not encode the image: {e.Message}");
            return;
        }
        string name = TimeStampedName(LocalNow());
        if (TryWrite(name, png, out var refusal)) return;
        string safe = SafeName(name);
        if (safe != name)
        {
            Log.Error($"screenshot: '{name}' could not be written ({refusal}); saving it as '{safe}'");
            if (TryWrite(safe, png, out refusal)) return;
        }
        Log.Error($"screenshot: could not write '{safe}': {refusal}");
    }

    private bool TryWrite(string name, byte[] png, out string refusal)
    {
        try
        {
            string path = DataDirectory.File(name);
            WriteFile(path, png);
            SavedScreenshotPath = path;
            refusal = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            refusal = e.Message;
            return false;
        }
    }

    /// <summary>"dd-MM-yyyy_HH:mm:ss_" and the screenshot name; each colon is the local time separator.</summary>
    public string TimeStampedName(DateTime localTime)
        => localTime.ToString(TimeStampFormat, CultureInfo.CurrentCulture) + "_" + ScreenshotName;

    /// <summary>The name with every character that some file systems refuse replaced by a dash.</summary>
    public static string SafeName(string name) => Regex.Replace(name, @"[:*?""<>|\\/]", "-");

    // ---- B: fixed screenshot ----

    /// <summary>Captures the screen into <see cref="ScreenshotName"/> (an old one is deleted first); nothing is shared.</summary>
    public void ShareScreenshotWithText(string text)
    {
        string path;
        try
        {
            path = DataDirectory.File(ScreenshotName);
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"screenshot: could not replace '{ScreenshotName}': {e.Message}");
            return;
        }
        Devices.ScreenCapture.CaptureScreenshot(ScreenshotName);
        StartCoroutine(WaitForFile(path, _ => { }));
    }

    /// <summary>Checks at once and then every <see cref="PollSeconds"/> until the file exists, giving up after <see cref="ScreenshotWaitSeconds"/>.</summary>
    private static IEnumerator WaitForFile(string path, Action<bool> done)
    {
        for (float waited = 0f; !File.Exists(path); waited += PollSeconds)
        {
            if (waited >= ScreenshotWaitSeconds - 1e-4f)
            {
                Log.Error($"screenshot: {Path.GetFileName(path)} was not written within {ScreenshotWaitSeconds:0} s; giving up");
                done(false);
                yield break;
            }
            yield return new WaitForSeconds(PollSeconds);
        }
        done(true);
    }

    // ---- C: text share ----

    public void ShareTextOnly(string text)
    {
        Devices.Share.Share(text, "", "", "The General Package", "text/plain", true, "Select Sharing App");
        Note(Devices.Share.LastNote);
    }

    /// <summary>The settings screen's share button: <see cref="ShareMessage"/> and the store-page link when one is set.</summary>
    public void OnShareButtonPressed()
    {
        string link = StorePageLink;
        ShareTextOnly(link.Length > 0 ? ShareMessage + " " + link : ShareMessage);
    }

    // ---- D: feedback mail ----

    public void DirectShareToMail(string msg)
    {
        if (SupportMailAddress.Length == 0)
        {
            Log.Info("feedback: no support mail address is set up");
            Note(NoAddressNote);
            return;
        }
        if (!CheckIfAppInstalled(MailAppPackage))
        {
            Log.Error("Gmail is not installed");
            return;
        }
        StartCoroutine(SendMail(msg));
    }

    private IEnumerator SendMail(string msg)
    {
        yield return null;
        var intent = new Intent()
            .setAction(Intent.ACTION_SEND)
            .setType("text/plain")
            .putExtra(Intent.EXTRA_EMAIL, new[] { SupportMailAddress })
            .putExtra(Intent.EXTRA_SUBJECT, "FeedBack message")
            .putExtra(Intent.EXTRA_TEXT, msg)
            .setPackage(MailAppPackage);
        var chooser = Intent.createChooser(intent, "Share your high score");
        Devices.System.currentActivity.startActivity(chooser);
        Note(MailNote);
    }

    // ---- E: installed-app check ----

    /// <summary>Whether an installed package's name equals <paramref name="packageName"/> exactly.</summary>
    public bool CheckIfAppInstalled(string packageName)
    {
        var list = Devices.System.currentActivity.getPackageManager().getInstalledPackages(1);
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].packageName, packageName, StringComparison.Ordinal)) return true;
        return false;
    }

    // ---- F: clear ----

    /// <summary>Deletes the game's own screenshots in the data directory: the fixed name and the time-stamped ones. Other PNG files stay.</summary>
    public void Clear_SavedScreenShots()
    {
        var own = new Regex(@"^\d{2}-\d{2}-\d{4}_\d{2}\D{1,3}\d{2}\D{1,3}\d{2}_" + Regex.Escape(ScreenshotName) + "$", RegexOptions.CultureInvariant);
        try
        {
            foreach (var file in Directory.EnumerateFiles(DataDirectory.Path, "*.png", SearchOption.TopDirectoryOnly))
            {
                string name = Path.GetFileName(file);
                if (name != ScreenshotName && !own.IsMatch(name)) continue;
                try
                {
                    File.Delete(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"screenshot: could not delete '{name}': {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot: could not list the data directory: {e.Message}");
        }
    }

    private void Note(string? line)
    {
        if (obj_Note != null) obj_Note.Show(line);
    }
}
