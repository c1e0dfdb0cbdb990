/*
 * Tests MipChain, which keeps a picture and its smaller copies in one RGBA byte array, largest
 * first. Levels and Bytes give the count and the total size, which callers use to allocate the
 * array; they then fill the first level, and Build writes the rest behind it. The cases cover
 * sizes, the rounding of a single blend, even and odd sides, and a plain picture that must not
 * drift.
 */
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Rendering;

public class MipChainTests
{
    /// <summary>
    /// Sizes are width and height pairs, one per level. Each side halves rounding down and stops at
    /// 1, so 80 goes 40, 20, 10, 5, 2, 1 and the longer side decides how many levels there are.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new[] { 1, 1 })]
    [InlineData(8, 8, new[] { 8, 8, 4, 4, 2, 2, 1, 1 })]
    [InlineData(256, 128, new[] { 256, 128, 128, 64, 64, 32, 32, 16, 16, 8, 8, 4, 4, 2, 2, 1, 1, 1 })]
    [InlineData(64, 80, new[] { 64, 80, 32, 40, 16, 20, 8, 10, 4, 5, 2, 2, 1, 1 })]
    [InlineData(192, 96, new[] { 192, 96, 96, 48, 48, 24, 24, 12, 12, 6, 6, 3, 3, 1, 1, 1 })]
    public void LevelsHalveDownToOneTexel(int width, int height, int[] sizes)
    {
        Assert.Equal(sizes.Length / 2, MipChain.Levels(width, height));
        int bytes = 0;
        for (int i = 0; i < sizes.Length; i += 2) bytes += sizes[i] * sizes[i + 1] * 4;
        Assert.Equal(bytes, MipChain.Bytes(width, height));
    }

    /// <summary>
    /// The weight is b's share in 256ths: 0 to 255 at 64 is 63.75, giving 64, and at 192 it is
    /// 191.25, giving 191. Weight 0 returns a unchanged.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 128, 2)] // halfway rounds up
    [InlineData(2, 1, 128, 2)] // and down the other way, to the same texel
    [InlineData(138, 139, 128, 139)]
    [InlineData(0, 255, 64, 64)]
    [InlineData(0, 255, 192, 191)]
    [InlineData(7, 200, 0, 7)]
    public void BlendsInEightBitStepsRoundedToNearest(int a, int b, int weight, int expected)
        => Assert.Equal(expected, MipChain.Lerp(a, b, weight));

    [Fact]
    public void EachTexelBlendsTheFourUnderItsCentre()
    {
        // 2 x 2 of four colours: one texel, rows blended first, then the two rows.
        byte[] chain = new byte[MipChain.Bytes(2, 2)];
        byte[] full = { 138, 0, 255, 255, 139, 0, 0, 255, 189, 10, 255, 0, 186, 20, 0, 0 };
        full.CopyTo(chain, 0);
        MipChain.Build(chain, 2, 2);
        // Rounding happens after each blend, so the order matters. For red, 138 and 139 give 139,
        // 189 and 186 give 188, and those two give 164; the plain average of all four, 163, would
        // be wrong.
        int Expected(int c) => MipChain.Lerp(MipChain.Lerp(full[c], full[4 + c], 128), MipChain.Lerp(full[8 + c], full[12 + c], 128), 128);
        Assert.Equal(new[] { Expected(0), Expected(1), Expected(2), Expected(3) }, chain[16..].Select(b => (int)b));
        Assert.Equal(164, chain[16]); // what the software renderer made of these four reds
    }

    [Fact]
    public void AnOddSideBlendsAtQuarterTexels()
    {
        // 5 texels wide become 2: their centres fall at 0.75 and 3.25 source texels.
        byte[] chain = new byte[MipChain.Bytes(5, 1)];
        byte[] row = { 0, 100, 200, 40, 80 };
        for (int x = 0; x < 5; x++) chain[x * 4] = row[x];
        MipChain.Build(chain, 5, 1);
        // The second level starts at byte 20, after five texels of four bytes. A centre at 0.75
        // takes 192/256 of the second texel, giving 75; the one at 3.25 takes 64/256 of the fifth,
        // giving 50.
        Assert.Equal(MipChain.Lerp(0, 100, 192), chain[20]);
        Assert.Equal(MipChain.Lerp(40, 80, 64), chain[24]);
    }

    [Fact]
    public void APlainPictureStaysPlainAtEveryLevel()
    {
        int bytes = MipChain.Bytes(160, 160);
        byte[] chain = new byte[bytes];
        for (int i = 0; i < 160 * 160 * 4; i += 4) { chain[i] = 12; chain[i + 1] = 200; chain[i + 2] = 77; chain[i + 3] = 255; }
        // 160 halves evenly down to 5 and then to 2, so both even and odd steps are covered, and
        // rounding must not shift any channel.
        MipChain.Build(chain, 160, 160);
        for (int i = 160 * 160 * 4; i < bytes; i += 4)
            Assert.Equal((12, 200, 77, 255), (chain[i], chain[i + 1], chain[i + 2], chain[i + 3]));
    }
}
