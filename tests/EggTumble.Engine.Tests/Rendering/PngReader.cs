/*
 * Decodes a PNG in three passes: it walks the chunks to collect the size and the compressed data,
 * inflates that data into filtered rows, then undoes each row's filter and widens the pixels to
 * RGBA. Rows are decoded from the top because a filter may refer to the row above. Formats it does
 * not handle throw instead of giving wrong pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace EggTumble.Engine.Tests.Rendering;

/// <summary>Reads 8-bit RGB/RGBA, non-interlaced PNG files (what the window's screenshots write) into RGBA pixels.</summary>
internal static class PngReader
{
    public static (int Width, int Height, byte[] Rgba) Read(string file)
    {
        var data = File.ReadAllBytes(file);
        // Skips the 8-byte PNG signature.
        int pos = 8, width = 0, height = 0, channels = 0;
        // The compressed data may be split over several IDAT chunks that form one stream, so they
        // are joined before inflating.
        var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 of the header is the bit depth, 9 the colour type and 12 the interlace
                // method.
                if (body[8] != 8 || body[12] != 0) throw new NotSupportedException("only 8-bit non-interlaced PNGs");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException($"colour type {body[9]}") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, which is
            // skipped unchecked.
            pos += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * channels;
        // Starts as zeros, which is what the filters expect above the first row; the two buffers
        // swap after each row.
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Every row starts with its filter number, hence stride + 1 bytes per row.
            int filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The same channel of the pixel to the left, above and above left. The left value
                // must already be decoded, so bytes are handled in ascending order.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 picks the neighbour closest to a + b - c, ties going to left, then
                // above: for 10, 20 and 15 the estimate is 15, so c is chosen.
                int predictor = filter switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => throw new InvalidDataException($"bad filter {filter}"),
                };
                // The sum wraps at 256, as PNG filtering requires.
                line[i] = (byte)(line[i] + predictor);
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return (width, height, rgba);
    }
}
