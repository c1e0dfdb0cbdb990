namespace EggTumble.Engine;

/// <summary>The scene's objects: its roots, the look-ups over them, and destruction.</summary>
public sealed partial class World
{
    /// <summary>
    /// Changes whenever the scene's shape may have changed: an object activated or deactivated, a
    /// root or child added, removed or moved among its siblings, a component added or removed.
    /// Whoever keeps a list walked from the roots compares it to know when to walk again.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Changes whenever a renderer was marked as changed (<see cref="Renderer.drawStale"/>).</summary>
    internal int DrawChanges;

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
        HierarchyChanged();
    }

    internal void RemoveRoot(GameObject go)
    {
        roots.Remove(go);
        HierarchyChanged();
    }

    /// <summary>Puts a built object (and its subtree) into the scene as a root and activates it as authored.</summary>
    public void AddToScene(GameObject go, Transform? parent = null)
    {
        if (parent is not null) go.transform.AttachTo(parent);
        else roots.Add(go);
        HierarchyChanged();
        MarkInScene(go);
        if (go.ShouldBeActive) Activation.Cascade(go, true);
    }

    /// <summary>Marks an object and everything below it as being in the scene.</summary>
    internal static void MarkInScene(GameObject go)
    {
        go.inScene = true;
        foreach (var c in go.transform.children) MarkInScene(c.gameObject);
    }

    /// <summary>First active object of that name, searching roots in order, depth first.</summary>
    public GameObject? FindActive(string name)
    {
        foreach (var r in roots)
        {
            var f = FindActiveIn(r, name);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindActiveIn(GameObject go, string name)
    {
        if (!go.hierarchyActive) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindActiveIn(c.gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Object by slash path from a root ("ScreenContainer/Panel_Start"), active or not.</summary>
    public GameObject? FindByPath(string path) => ObjectPath.InRoots(roots, path);

    public List<GameObject> FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var r in roots) CollectTagged(r, tag, list);
        return list;
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> list)
    {
        if (!go.hierarchyActive) return;
        if (go.CompareTag(tag)) list.Add(go);
        foreach (var c in go.transform.children) CollectTagged(c.gameObject, tag, list);
    }

    /// <summary>Every component of a type in the scene (active objects only unless asked).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Sends a message to every component on an active object; a handler that throws is reported and the rest still run.</summary>
    public void SendToAll(string message)
    {
        foreach (var c in FindAll<Component>())
        {
            if (c.destroyed || !Messages.Has(c.GetType(), message)) continue;
            try
            {
                Messages.Send(c, message);
            }
            catch (Exception e) when (e is not HandlerException)
            {
                ReportHandlerError(c, message, e);
            }
        }
    }

    // ---- destruction ----

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        foreach (var (t, _) in destroyQueue)
            if (ReferenceEquals(t, target) && delay <= 0) return;
        destroyQueue.Add((target, Time.Clock + delay));
    }

    private void RunDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        double now = Time.Clock;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (target, due) = destroyQueue[i];
            if (due > now + 1e-9) continue;
            destroyQueue.RemoveAt(i--);
            DestroyNow(target);
        }
    }

    /// <summary>Destroys at once: disable handlers, then destroy handlers, then the object compares as missing.</summary>
    public void DestroyNow(EngineObject target)
    {
        if (target.destroyed) return;
        if (target is GameObject go)
        {
            if (go.hierarchyActive) Activation.Cascade(go, false);
            CallDestroyHandlers(go);
            if (go.transform.parentTransform is { } p) p.children.Remove(go.transform);
            else roots.Remove(go);
            HierarchyChanged();
            MarkDestroyedTree(go);
        }
        else if (target is Transform t)
        {
            DestroyNow(t.gameObject);
        }
        else if (target is Component c)
        {
            if (c is Behaviour b) Activation.Disable(b);
            else if (c.gameObject.hierarchyActive) c.OnDeactivated();
            CallDestroy(c);
            c.gameObject.components.Remove(c);
            HierarchyChanged();
            c.destroyed = true;
        }
    }

    private void CallDestroyHandlers(GameObject go)
    {
        foreach (var c in go.components.ToArray()) CallDestroy(c);
        foreach (var child in go.transform.children.ToArray()) CallDestroyHandlers(child.gameObject);
    }

    private void CallDestroy(Component c)
    {
        if (c is Behaviour b)
        {
            Scheduler.RemoveFor(b);
            b.StopAllCoroutines();
            if (b.awoken) Guard(b, "OnDestroy", callOnDestroy);
        }
        c.OnDestroyed();
    }

    private static void MarkDestroyedTree(GameObject go)
    {
        go.MarkDestroyed();
        foreach (var child in go.transform.children) MarkDestroyedTree(child.gameObject);
    }
}
