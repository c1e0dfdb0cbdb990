namespace EggTumble.Engine;

/// <summary>
/// Puts keys in time order as a stable sort does (equal times keep their order), by hand rather than
/// through a sort over the key type, so reading a controller or a curve compiles no generic code at start.
/// </summary>
internal static class KeyOrder
{
    /// <summary>The indices of <paramref name="times"/> in ascending order; equal times stay in their order.</summary>
    public static int[] Stable(float[] times)
    {
        var order = new int[times.Length];
        for (int i = 0; i < order.Length; i++)
        {
            int j = i;
            for (; j > 0 && times[order[j - 1]].CompareTo(times[i]) > 0; j--) order[j] = order[j - 1];
            order[j] = i;
        }
        return order;
    }
}
