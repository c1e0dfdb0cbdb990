using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>The game's generic in-place list shuffle, on the engine's random generator.</summary>
public static class ShuffleList
{
    public static void Shuffle<T>(IList<T> list)
    {
        int count = list.Count;
        for (int i = 0; i < count - 1; i++)
        {
            int j = Rng.Range(i, count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
