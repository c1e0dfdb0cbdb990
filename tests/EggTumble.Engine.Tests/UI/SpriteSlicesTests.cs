using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.UI;

/// <summary>Bordered sprites keep their round ends and corners at any size.</summary>
public class SpriteSlicesTests
{
    [Theory]
    // A 256 × 128 button with 64-pixel ends, drawn long and low: the ends are as tall as the
    // button and keep their proportions (64/128 of its height wide); the middle takes the rest.
    [InlineData(340f, 60f, 64f, 0f, 3, 30f, 280f, true)]
    // The same button drawn narrower than its ends: they share the width, never overlapping.
    [InlineData(40f, 60f, 64f, 0f, 2, 20f, 0f, false)]
    // A panel with 32-pixel corners drawn tall and narrow: corners scaled by the lesser stretch.
    [InlineData(128f, 512f, 32f, 32f, 9, 16f, 96f, true)]
    public void BordersKeepTheirProportionsAndThePiecesTileTheRectangle(float w, float h, float side, float topBottom, int count, float firstWidth, float middleWidth, bool keepsShape)
    {
        var tex = side == 64f ? new Vector2(256, 128) : new Vector2(256, 256);
        var dest = new Rect(10, 20, w, h);
        Span<(Rect Source, Rect Dest)> pieces = stackalloc (Rect, Rect)[9];
        int n = SpriteSlices.Cut(dest, tex, new Vector4(side, topBottom, side, topBottom), pieces);

        Assert.Equal(count, n);
        Assert.Equal(firstWidth, pieces[0].Dest.width, 3);
        float area = 0;
        for (int i = 0; i < n; i++) area += pieces[i].Dest.width * pieces[i].Dest.height;
        Assert.Equal(w * h, area, 1);
        if (middleWidth > 0) Assert.Equal(middleWidth, pieces[topBottom > 0 ? 4 : 1].Dest.width, 3);
        // A corner keeps its shape: as wide over tall on screen as in the texture.
        var (src, dst) = pieces[0];
        if (keepsShape) Assert.Equal(src.width / src.height, dst.width / dst.height, 3);
    }
}
