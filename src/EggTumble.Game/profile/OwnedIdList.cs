using System.Globalization;

namespace EggTumble.Game;

/// <summary>
/// An owned-id list: decimal ids separated by single commas, in the order they were added. An id
/// is owned when its decimal text equals one whole entry ("10,11" does not own 1).
/// </summary>
public static class OwnedIdList
{
    public static bool Contains(string list, int id)
    {
        string wanted = id.ToString(CultureInfo.InvariantCulture);
        foreach (var entry in list.Split(','))
            if (entry == wanted) return true;
        return false;
    }

    /// <summary>The number of entries: pieces between commas, so "" is one and ",3" is two.</summary>
    public static int Count(string list)
    {
        int n = 1;
        foreach (char c in list)
            if (c == ',') n++;
        return n;
    }

    /// <summary>The list with the id appended after a comma, or unchanged when it is owned already.</summary>
    public static string Add(string list, int id)
        => Contains(list, id) ? list : list + "," + id.ToString(CultureInfo.InvariantCulture);
}
