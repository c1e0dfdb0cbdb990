using System.Text.Json.Nodes;

namespace EggTumble.Engine;

/// <summary>One request to the share sheet, argument for argument.</summary>
public sealed record ShareRequest(string Body, string FilePath, string Url, string Subject, string MimeType, bool OfferChooser, string ChooserTitle);

/// <summary>The device's native share sheet.</summary>
public interface IShareSheet
{
    void Share(string body, string filePath, string url, string subject, string mimeType, bool offerChooser, string chooserTitle);

    /// <summary>A short line for the player about what the last share did, where the sheet itself shows nothing; null when it needs none.</summary>
    string? LastNote => null;
}

/// <summary>
/// The desktop has no share sheet: the shared text and link go to the clipboard (through
/// <see cref="Devices.Shell"/>), and each share is logged, kept in <see cref="Shares"/> and appended
/// to <c>shares.jsonl</c> with whether the clipboard took it. <see cref="LastNote"/> says what happened.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public const string FileName = "shares.jsonl";

    public List<ShareRequest> Shares { get; } = new();

    public string? LastNote { get; private set; }

    public void Share(string body, string filePath, string url, string subject, string mimeType, bool offerChooser, string chooserTitle)
    {
        var r = new ShareRequest(body ?? "", filePath ?? "", url ?? "", subject ?? "", mimeType ?? "", offerChooser, chooserTitle ?? "");
        Shares.Add(r);
        Log.Info($"share sheet: {r.MimeType} \"{r.Subject}\"" + (r.FilePath.Length > 0 ? $" with {Path.GetFileName(r.FilePath)}" : ""));
        string text = string.Join("\n", new[] { r.Body, r.Url }.Where(t => t.Length > 0));
        bool copied = text.Length > 0 && Devices.Shell.CopyToClipboard(text);
        LastNote = Note(r, text.Length > 0, copied);
        DeviceRecord.AppendLine(FileName, new JsonObject
        {
            ["body"] = r.Body,
            ["file"] = r.FilePath,
            ["url"] = r.Url,
            ["subject"] = r.Subject,
            ["mimeType"] = r.MimeType,
            ["chooser"] = r.OfferChooser,
            ["chooserTitle"] = r.ChooserTitle,
            ["clipboard"] = copied,
        });
    }

    private static string Note(ShareRequest r, bool hadText, bool copied)
    {
        string copiedLine = !hadText ? "" : copied ? (r.FilePath.Length > 0 ? "Link copied to the clipboard" : "Copied to the clipboard") : "No clipboard to copy to";
        if (r.FilePath.Length == 0) return copiedLine;
        string saved = "Screenshot saved: " + Path.GetFileName(r.FilePath);
        return copiedLine.Length > 0 ? saved + "\n" + copiedLine : saved;
    }
}
