using System.Numerics;

namespace EggTumble.Engine;

/// <summary>
/// A texture's smaller pictures (its mipmap chain), made on the CPU at upload: each level halves the
/// one above (rounded down, at least 1), every texel the two-step linear blend of the texels under its
/// centre, in 8-bit steps rounded to nearest, the way the software renderer's own mipmap generation
/// blends them. Made here, the upload does not stall the frame being drawn to run a blit per texture.
/// </summary>
internal static class MipChain
{
    public const int TexelBytes = 4;

    /// <summary>Levels down to 1 × 1, the full picture included.</summary>
    public static int Levels(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(1, Math.Max(width, height)));

    /// <summary>Bytes of the whole chain of RGBA texels, levels one after the other from the full picture.</summary>
    public static int Bytes(int width, int height)
    {
        int total = 0;
        for (int level = 0, w = width, h = height; level < Levels(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * TexelBytes;
        return total;
    }

    /// <summary>Fills levels 1 and on of <paramref name="chain"/>, whose start holds the full picture.</summary>
    public static void Build(Span<byte> chain, int width, int height)
    {
        int levels = Levels(width, height), offset = 0, w = width, h = height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, w / 2), dh = Math.Max(1, h / 2), size = w * h * TexelBytes;
            var source = chain.Slice(offset, size);
            var target = chain.Slice(offset + size, dw * dh * TexelBytes);
            Halve(source, w, h, target, dw, dh);
            offset += size;
            w = dw;
            h = dh;
        }
    }

    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        Span<int> x0 = dw <= 1024 ? stackalloc int[dw] : new int[dw];
        Span<int> x1 = dw <= 1024 ? stackalloc int[dw] : new int[dw];
        Span<int> wx = dw <= 1024 ? stackalloc int[dw] : new int[dw];
        for (int x = 0; x < dw; x++) Tap(x, sw, dw, out x0[x], out x1[x], out wx[x]);
        for (int y = 0; y < dh; y++)
        {
            Tap(y, sh, dh, out int y0, out int y1, out int wy);
            var row0 = src.Slice(y0 * sw * TexelBytes, sw * TexelBytes);
            var row1 = src.Slice(y1 * sw * TexelBytes, sw * TexelBytes);
            var row = dst.Slice(y * dw * TexelBytes, dw * TexelBytes);
            for (int x = 0; x < dw; x++)
            {
                int a = x0[x] * TexelBytes, b = x1[x] * TexelBytes, o = x * TexelBytes, w = wx[x];
                for (int c = 0; c < TexelBytes; c++)
                    row[o + c] = (byte)Lerp(Lerp(row0[a + c], row0[b + c], w), Lerp(row1[a + c], row1[b + c], w), wy);
            }
        }
    }

    /// <summary>The two source texels under a target texel's centre along one axis and the weight (0..256) of the second.</summary>
    private static void Tap(int i, int sourceSize, int targetSize, out int first, out int second, out int weight)
    {
        double at = (i + 0.5) * sourceSize / targetSize - 0.5;
        int floor = (int)Math.Floor(at);
        weight = (int)Math.Round((at - floor) * 256.0);
        first = Math.Clamp(floor, 0, sourceSize - 1);
        second = Math.Clamp(floor + 1, 0, sourceSize - 1);
    }

    /// <summary>An 8-bit blend from <paramref name="a"/> towards <paramref name="b"/> by <paramref name="weight"/>/256, rounded to nearest.</summary>
    internal static int Lerp(int a, int b, int weight) => a + (((b - a) * weight + 128) >> 8);
}
