using System.Numerics;

namespace EggTumble.Engine;

/// <summary>
/// Cuts a sprite with a border (a rounded button, a panel) into up to nine pieces for a rectangle of
/// any shape: the corners keep their proportions and are scaled alike, the edges stretch one way and
/// the middle both, so round ends stay round and sharp at every window size instead of being
/// stretched with the rest.
/// </summary>
public static class SpriteSlices
{
    /// <summary>
    /// Writes the pieces of a texture of <paramref name="textureSize"/> pixels with <paramref name="border"/>
    /// (left, bottom, right, top, in texture pixels) laid over <paramref name="dest"/> (window pixels,
    /// y down) into <paramref name="pieces"/>: source rectangles in texture pixels from the top, and
    /// destination rectangles. Returns how many (0 when there is nothing to draw).
    /// </summary>
    public static int Cut(Rect dest, Vector2 textureSize, Vector4 border, Span<(Rect Source, Rect Dest)> pieces)
    {
        if (dest.width <= 0 || dest.height <= 0 || textureSize.X <= 0 || textureSize.Y <= 0) return 0;
        float left = Math.Clamp(border.X, 0, textureSize.X), right = Math.Clamp(border.Z, 0, textureSize.X - left);
        float top = Math.Clamp(border.W, 0, textureSize.Y), bottom = Math.Clamp(border.Y, 0, textureSize.Y - top);
        bool across = left + right > 0, down = top + bottom > 0;
        // One scale for all the borders: from the side that has none (a pill's caps are as tall as
        // the rectangle), else the lesser stretch; never more than the rectangle can hold.
        float k = !down ? dest.height / textureSize.Y
            : !across ? dest.width / textureSize.X
            : MathF.Min(dest.width / textureSize.X, dest.height / textureSize.Y);
        if (across) k = MathF.Min(k, dest.width / (left + right));
        if (down) k = MathF.Min(k, dest.height / (top + bottom));

        Span<float> sx = stackalloc float[] { 0, left, textureSize.X - right, textureSize.X };
        Span<float> sy = stackalloc float[] { 0, top, textureSize.Y - bottom, textureSize.Y };
        Span<float> dx = stackalloc float[] { dest.x, dest.x + left * k, dest.x + dest.width - right * k, dest.x + dest.width };
        Span<float> dy = stackalloc float[] { dest.y, dest.y + top * k, dest.y + dest.height - bottom * k, dest.y + dest.height };
        int n = 0;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (sx[col + 1] <= sx[col] || sy[row + 1] <= sy[row] || dx[col + 1] <= dx[col] || dy[row + 1] <= dy[row]) continue;
                pieces[n++] = (Rect.MinMaxRect(sx[col], sy[row], sx[col + 1], sy[row + 1]), Rect.MinMaxRect(dx[col], dy[row], dx[col + 1], dy[row + 1]));
            }
        return n;
    }
}
