namespace EggTumble.Engine;

/// <summary>The single-instance rule shared by every manager component.</summary>
public static class SingleInstance
{
    /// <summary>
    /// Claims <paramref name="slot"/> for <paramref name="candidate"/> when the slot is empty or
    /// refers to an object that no longer exists. Returns true when the candidate took the slot.
    /// </summary>
    public static bool Claim<T>(ref T? slot, T candidate) where T : Component
    {
        if (slot == null)
        {
            slot = candidate;
            return true;
        }
        return false;
    }
}
