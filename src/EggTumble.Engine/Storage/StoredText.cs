using System.Text;
using System.Text.Json;

namespace EggTumble.Engine;

/// <summary>
/// Reading the small text files the game keeps or is given (preferences, settings, records,
/// scripts) without trusting them: a size bound (a file that never ends, such as /dev/zero,
/// must not eat the memory), strict UTF-8 where a file is refused rather than set aside
/// (settings), JSON that names no property twice, and strings free of lone surrogates.
/// </summary>
public static class StoredText
{
    /// <summary>Bounds far above anything the game writes or a person types.</summary>
    public const int MaxStoredBytes = 16 * 1024 * 1024;
    public const int MaxSettingsBytes = 1024 * 1024;

    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>JSON options for stored files: a property named twice is an error, not a silent choice.</summary>
    public static readonly JsonDocumentOptions Json = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// The bytes of a file, at most <paramref name="maxBytes"/>; a larger (or endless) file is an
    /// <see cref="IOException"/> saying so, and a directory one saying it is a directory.
    /// </summary>
    public static byte[] ReadBounded(string path, int maxBytes)
    {
        if (Directory.Exists(path)) throw new IOException($"{path} is a directory, not a file");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new IOException($"{path} is larger than {maxBytes / (1024 * 1024)} MB");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>Strict UTF-8 (a leading byte-order mark is skipped); throws <see cref="DecoderFallbackException"/> on bytes that are not UTF-8.</summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes) => strictUtf8.GetString(WithoutByteOrderMark(bytes));

    private static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> bytes) => bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    /// <summary>
    /// Reads a whole stored text file, bounded; bytes that are not UTF-8 read as U+FFFD, as they
    /// always have, so that a file that loaded before still loads.
    /// </summary>
    public static string ReadAllText(string path, int maxBytes = MaxStoredBytes)
        => Encoding.UTF8.GetString(WithoutByteOrderMark(ReadBounded(path, maxBytes)));

    /// <summary>A JSON string's text; false when its escapes leave a lone surrogate (not a whole character).</summary>
    public static bool TryGetString(JsonElement element, out string text)
    {
        try
        {
            text = element.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }
}
