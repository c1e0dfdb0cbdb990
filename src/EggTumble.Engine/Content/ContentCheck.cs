namespace EggTumble.Engine;

/// <summary>
/// A component whose authored data must agree with other parts of its scene (a store's price lists
/// with its tiles, say). Once a loaded scene is in place, every such component of it, active or
/// not, is asked for its problems; the first one fails the load as a <see cref="ContentException"/>
/// naming the scene file, the object and the field.
/// </summary>
public interface IContentCheck
{
    IEnumerable<ContentProblem> CheckContent();
}

/// <summary>What is wrong with one authored field.</summary>
public readonly record struct ContentProblem(string Field, string Problem);

internal static class ContentChecks
{
    public static void Run(IReadOnlyList<GameObject> roots, string file)
    {
        for (int i = 0; i < roots.Count; i++) Check(roots[i], file);
    }

    private static void Check(GameObject go, string file)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IContentCheck check)
                foreach (var p in check.CheckContent())
                    throw new ContentException(file, go.transform.PathFromRoot(), $"{components[i].GetType().Name}.{p.Field}", p.Problem);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Check(children[i].gameObject, file);
    }
}
