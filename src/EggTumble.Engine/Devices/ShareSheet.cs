using System.Text.Json.Nodes;

namespace EggTumble.Engine;

/// <summary>One request to the share sheet, argument for argument.</summary>
public sealed record ShareRequest(string Body, string FilePath, string Url, string Subject, string MimeType, bool OfferChooser, string ChooserTitle);

/// <summary>The device's native share sheet.</summary>
public interface IShareSheet
{
    void Share(string body, string filePath, string url, string subject, string mimeType, bool offerChooser, string chooserTitle);
}

/// <summary>The desktop has no share sheet: each share is logged, kept in <see cref="Shares"/> and appended to <c>shares.jsonl</c>.</summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public const string FileName = "shares.jsonl";

    public List<ShareRequest> Shares { get; } = new();

    public void Share(string body, string filePath, string url, string subject, string mimeType, bool offerChooser, string chooserTitle)
    {
        var r = new ShareRequest(body ?? "", filePath ?? "", url ?? "", subject ?? "", mimeType ?? "", offerChooser, chooserTitle ?? "");
        Shares.Add(r);
        Log.Info($"share sheet: {r.MimeType} \"{r.Subject}\"" + (r.FilePath.Length > 0 ? $" with {Path.GetFileName(r.FilePath)}" : ""));
        DeviceRecord.AppendLine(FileName, new JsonObject
        {
            ["body"] = r.Body,
            ["file"] = r.FilePath,
            ["url"] = r.Url,
            ["subject"] = r.Subject,
            ["mimeType"] = r.MimeType,
            ["chooser"] = r.OfferChooser,
            ["chooserTitle"] = r.ChooserTitle,
        });
    }
}
