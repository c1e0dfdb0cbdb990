using System.Buffers.Binary;

namespace EggTumble.Engine;

/// <summary>
/// An image used by materials and the UI. Loading reads only the PNG header (size), so content
/// loads with no window and no GPU; the window's renderer uploads the pixels the first time the
/// texture is drawn. A texture can also be made in code from a block of pixels.
/// </summary>
public sealed class Texture2D
{
    private Color[]? pixels;

    /// <summary>A texture read from a PNG file on disk.</summary>
    public Texture2D(string name, string file)
    {
        this.name = name;
        FilePath = file;
        (width, height) = ReadPngSize(file);
    }

    /// <summary>A texture made in code, row by row from the top left.</summary>
    public Texture2D(string name, int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        if (pixels.Length != width * height) throw new ArgumentException($"expected {width * height} pixels, got {pixels.Length}", nameof(pixels));
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>The PNG the texture was read from; null for one made in code.</summary>
    public string? FilePath { get; }

    /// <summary>Pixels of a texture made in code (null for a file texture).</summary>
    internal Color[]? CodePixels => pixels;

    /// <summary>Bumped when a code texture's pixels change, so the renderer uploads them again.</summary>
    internal int Version { get; private set; }

    /// <summary>Replaces a code texture's pixels (row by row from the top left).</summary>
    public void SetPixels(Color[] newPixels)
    {
        if (FilePath is not null) throw new InvalidOperationException($"texture '{name}' comes from a file");
        if (newPixels.Length != width * height) throw new ArgumentException($"expected {width * height} pixels, got {newPixels.Length}", nameof(newPixels));
        pixels = newPixels;
        Version++;
    }

    public override string ToString() => $"{name} ({width}x{height})";

    private static readonly byte[] pngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Width and height from a PNG's IHDR chunk.</summary>
    public static (int Width, int Height) ReadPngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using (var stream = File.OpenRead(file))
        {
            int read = 0;
            while (read < head.Length)
            {
                int n = stream.Read(head[read..]);
                if (n == 0) break;
                read += n;
            }
            if (read < head.Length) throw new ContentException(file, null, null, "not a PNG image (file too short)");
        }
        if (!head[..8].SequenceEqual(pngSignature)) throw new ContentException(file, null, null, "not a PNG image");
        if (head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') throw new ContentException(file, null, null, "PNG image without a header chunk");
        int w = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        int h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        if (w <= 0 || h <= 0) throw new ContentException(file, null, null, $"PNG image with a bad size {w}x{h}");
        return (w, h);
    }
}

/// <summary>A UI picture: a PNG from the content folder, the whole image.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture)
    {
        this.name = name;
        this.texture = texture;
    }

    public string name { get; }
    public Texture2D texture { get; }

    /// <summary>The part of the texture the sprite shows, in pixels (always the whole image).</summary>
    public Rect rect => new(0, 0, texture.width, texture.height);

    /// <summary>
    /// The edges that keep their proportions when the sprite is drawn at another shape (left, bottom,
    /// right, top, in texture pixels; zero: the sprite stretches whole). Read from a
    /// <c>Name.sprite.json</c> beside the picture: <c>{ "border": [64, 0, 64, 0] }</c>.
    /// </summary>
    public System.Numerics.Vector4 border { get; set; }

    public override string ToString() => name;
}
