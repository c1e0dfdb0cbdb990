namespace EggTumble.Engine;

/// <summary>
/// A TrueType font from content/Fonts. The asset is just the file: it has no size of its own. The
/// UI renderer rasterises it at the pixel sizes it is drawn at (and caches each size).
/// </summary>
public sealed class Font
{
    private byte[]? data;

    public Font(string name, string file)
    {
        this.name = name;
        FilePath = file;
    }

    public string name { get; }

    /// <summary>The TTF file on disk.</summary>
    public string FilePath { get; }

    /// <summary>
    /// The file's bytes, read once on first use into memory that never moves, so the text shaper
    /// reads them where they are instead of holding a copy of its own.
    /// </summary>
    public byte[] Data => data ??= ReadPinned(FilePath);

    private static byte[] ReadPinned(string file)
    {
        using var stream = File.OpenRead(file);
        var bytes = GC.AllocateUninitializedArray<byte>(checked((int)stream.Length), pinned: true);
        stream.ReadExactly(bytes);
        return bytes;
    }

    public override string ToString() => name;
}
