namespace EggTumble.Engine;

/// <summary>
/// The one set of rules for naming an object by a slash path, used by <see cref="World.FindByPath"/>
/// and by reference fields in content files:
/// "Root/Child" from a list of roots (the first root of that name whose subtree holds the rest);
/// "." the object itself; "./Child" and "../Sibling" relative to it; a leading "/" marks a path
/// from the top of the whole scene, which the caller resolves with <see cref="InRoots"/>.
/// </summary>
public static class ObjectPath
{
    /// <summary>Whether the path starts from an object: ".", "./..." or "../...".</summary>
    public static bool IsRelative(string path)
        => path == "." || path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal);

    /// <summary>A "." / "./a" / "../b" path walked from <paramref name="from"/>; null when a step is missing.</summary>
    public static GameObject? Relative(GameObject from, string path)
    {
        if (path == ".") return from;
        Transform? t = from.transform;
        foreach (var part in path.Split('/'))
        {
            if (t is null) return null;
            if (part == ".") continue;
            t = part == ".." ? t.parentTransform : t.Find(part);
        }
        return t?.gameObject;
    }

    /// <summary>
    /// "Root/Child/..." among <paramref name="roots"/>, active or not. <paramref name="rootNames"/>, when
    /// given, are the names the roots are known by (a content file's own names for the roots it built).
    /// </summary>
    public static GameObject? InRoots(IReadOnlyList<GameObject> roots, string path, IReadOnlyList<string>? rootNames = null)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!rootName.SequenceEqual(rootNames is null ? r.name : rootNames[i])) continue;
            if (slash < 0) return r;
            var t = r.transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.gameObject;
        }
        return null;
    }
}
