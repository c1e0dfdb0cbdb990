using System.Globalization;
using System.Text;
using EggTumble.Engine;
using Raylib_cs;

namespace EggTumble.Bench.Frames;

/// <summary>
/// Compares two folders of screenshots picture by picture:
/// <c>shots --compare DIR_A DIR_B --out DIFF_DIR</c>. For every PNG of DIR_A (and its namesake in
/// DIR_B) it counts the pixels whose largest channel difference is above 0, 2 and 8 levels and
/// the largest difference, prints a table (also written to DIFF_DIR/summary.tsv) and, for every
/// picture that differs at all, writes DIFF_DIR/NAME: picture A in dim grey with each differing
/// pixel in colour (yellow for a difference of 1 or 2 levels, orange up to 8, red above). Exits 1
/// when any picture differs, is missing on one side or has another size.
/// </summary>
public static class ShotCompare
{
    /// <summary>What one pair of pictures gave.</summary>
    public readonly record struct Difference(int Pixels, int Above0, int Above2, int Above8, int Largest);

    public static int Run(string[] args)
    {
        if (args.Length != 4 || args[2] != "--out")
        {
            Console.Error.WriteLine("shots --compare DIR_A DIR_B --out DIFF_DIR");
            return 2;
        }
        string a = args[0], b = args[1], output = args[3];
        foreach (var dir in new[] { a, b })
            if (!Directory.Exists(dir))
            {
                Console.Error.WriteLine($"no folder {dir}");
                return 2;
            }
        Directory.CreateDirectory(output);
        var namesA = Directory.GetFiles(a, "*.png").Select(Path.GetFileName).ToHashSet();
        var namesB = Directory.GetFiles(b, "*.png").Select(Path.GetFileName).ToHashSet();
        var table = new StringBuilder("picture\tpixels\tabove0\tabove2\tabove8\tlargest\n");
        int same = 0, differ = 0, unmatched = 0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (var name in namesA.Union(namesB).Order(StringComparer.Ordinal))
        {
            if (!namesA.Contains(name) || !namesB.Contains(name))
            {
                table.Append(name).Append('\t').Append(namesA.Contains(name) ? "only in A" : "only in B").Append('\n');
                unmatched++;
                continue;
            }
            var (wa, ha, pa) = Load(Path.Combine(a, name!));
            var (wb, hb, pb) = Load(Path.Combine(b, name!));
            if (wa != wb || ha != hb)
            {
                table.Append(name).Append(CultureInfo.InvariantCulture, $"\tsize {wa}x{ha} against {wb}x{hb}\n");
                unmatched++;
                continue;
            }
            var picture = new byte[pa.Length];
            var d = Compare(pa, pb, picture);
            table.Append(name).Append(CultureInfo.InvariantCulture, $"\t{d.Pixels}\t{d.Above0}\t{d.Above2}\t{d.Above8}\t{d.Largest}\n");
            if (d.Above0 == 0)
            {
                same++;
                continue;
            }
            differ++;
            AtomicFile.WriteAllBytes(Path.Combine(output, name!), PngEncoder.Encode(wa, ha, picture));
        }
        File.WriteAllText(Path.Combine(output, "summary.tsv"), table.ToString());
        Console.Write(table);
        Console.WriteLine($"{same} pictures the same, {differ} differ, {unmatched} without a match");
        return differ + unmatched == 0 ? 0 : 1;
    }

    /// <summary>
    /// Compares two RGBA pictures of one size; a pixel's difference is the largest of its four
    /// channels'. <paramref name="picture"/> (same length) gets the difference picture.
    /// </summary>
    public static Difference Compare(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, Span<byte> picture)
    {
        if (a.Length != b.Length || picture.Length != a.Length || a.Length % 4 != 0)
            throw new ArgumentException("the pictures and the difference picture need one size");
        int above0 = 0, above2 = 0, above8 = 0, largest = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 4; c++) d = Math.Max(d, Math.Abs(a[i + c] - b[i + c]));
            largest = Math.Max(largest, d);
            if (d > 0) above0++;
            if (d > 2) above2++;
            if (d > 8) above8++;
            if (d == 0)
            {
                byte grey = (byte)((a[i] * 77 + a[i + 1] * 150 + a[i + 2] * 29) >> 10); // a quarter of the luminance
                picture[i] = picture[i + 1] = picture[i + 2] = grey;
            }
            else
            {
                picture[i] = 255;
                picture[i + 1] = d <= 2 ? (byte)255 : d <= 8 ? (byte)160 : (byte)0;
                picture[i + 2] = 0;
            }
            picture[i + 3] = 255;
        }
        return new Difference(a.Length / 4, above0, above2, above8, largest);
    }

    private static unsafe (int Width, int Height, byte[] Rgba) Load(string file)
    {
        var image = Raylib.LoadImage(file);
        if (image.Width <= 0) throw new InvalidDataException("cannot read " + file);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return (image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
