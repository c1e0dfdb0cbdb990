namespace EggTumble.Engine;

/// <summary>
/// A named node of the scene. Holds an ordered list of components, the first of which is always
/// its <see cref="Transform"/>. Activation is synchronous: <see cref="SetActive"/> runs the enable
/// or disable handlers of this object and of its affected descendants inside the call, in
/// hierarchy order (parent first, then children in order).
/// </summary>
public sealed class GameObject : EngineObject
{
    private string objectName;
    internal readonly List<Component> components = new();
    internal bool selfActive = true;
    internal bool hierarchyActive;
    internal World world;
    internal bool inScene;
    // The template still to be built into this object (a deferred include), else null.
    internal DeferredInclude? deferred;

    public GameObject(string name) : this(name, World.Current, null) { }

    /// <summary>Creates an object whose transform is the given one (a <see cref="RectTransform"/> for UI).</summary>
    public GameObject(string name, Transform transform) : this(name, World.Current, transform) { }

    public GameObject(string name, World world, Transform? customTransform)
    {
        objectName = name;
        this.world = world;
        transform = customTransform ?? new Transform();
        transform.Attach(this);
        components.Add(transform);
    }

    public override string name { get => objectName; set => objectName = value; }

    /// <summary>Free-form tag compared exactly ("Egg", "Stone", ...).</summary>
    public string tag { get; set; } = "Untagged";

    /// <summary>Physics layer index, 0..31.</summary>
    public int layer
    {
        get => layerIndex;
        set
        {
            if (layerIndex == value) return;
            layerIndex = value;
            world.HierarchyChanged(); // what a camera sees of the scene changes with it
        }
    }

    private int layerIndex;

    public Transform transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => selfActive;

    /// <summary>True when this object and all its ancestors are active and the object is in a live scene.</summary>
    public bool activeInHierarchy => hierarchyActive;

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public IReadOnlyList<Component> Components => components;

    public World World => world;

    public void SetActive(bool value)
    {
        if (value && !destroyed) deferred?.Build();
        if (destroyed || selfActive == value) return;
        selfActive = value;
        bool now = ShouldBeActive;
        if (now != hierarchyActive) world.Activation.Cascade(this, now);
    }

    /// <summary>Whether the object's content is still to be built (an include authored to be built when first needed).</summary>
    public bool IsDeferred => deferred is not null;

    /// <summary>Builds the object's deferred content now, if it has any; activating the object does the same.</summary>
    public void BuildDeferred() => deferred?.Build();

    /// <summary>Whether the object ought to be active in the hierarchy: its own flag, and its parent's
    /// state (for a root, whether it is in the scene).</summary>
    internal bool ShouldBeActive
        => selfActive && (transform.parentTransform is { } p ? p.gameObject.hierarchyActive : inScene);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c, bool wake = true)
    {
        c.Attach(this);
        components.Add(c);
        world.HierarchyChanged();
        if (wake && activeInHierarchy) world.Activation.WakeAndEnable(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of the type on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy || !inScene)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && inScene && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of the type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Runs the handler called <paramref name="message"/> on every component of this object that
    /// has one; an object without such a handler ignores the message.
    /// </summary>
    public void SendMessage(string message, object? argument = null)
    {
        if (destroyed) return;
        // Copy-free iteration: handlers may add components, so walk by index over the count at entry.
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            Messages.Send(c, message, argument);
        }
    }

    /// <summary>Finds a scene object by name among every active object of the current scene.</summary>
    public static GameObject? Find(string name) => World.Current.FindActive(name);

    /// <summary>Finds every active object with a tag.</summary>
    public static List<GameObject> FindGameObjectsWithTag(string tag) => World.Current.FindWithTag(tag);

    internal void MarkDestroyed()
    {
        destroyed = true;
        foreach (var c in components) c.destroyed = true;
    }
}
