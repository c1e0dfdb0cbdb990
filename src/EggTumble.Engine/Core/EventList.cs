namespace EggTumble.Engine;

/// <summary>
/// Calls bound in the layout data: each names a target object, a component type and an operation,
/// with an optional fixed argument ("OnTabButtonPressed" with 2). A call without a fixed argument
/// passes the event's own argument (an input field passes itself) when the operation takes one.
/// Code can add listeners too.
/// </summary>
public sealed class EventList
{
    public sealed record Binding(Component Target, string Method, object? Argument, bool HasArgument);

    private readonly List<Binding> bindings = new();
    private readonly List<Action<object?>> listeners = new();

    public IReadOnlyList<Binding> Bindings => bindings;

    public int Count => bindings.Count + listeners.Count;

    public void Bind(Component target, string method, object? argument = null, bool hasArgument = false)
    {
        if (!Messages.Has(target.GetType(), method))
            throw new MissingMethodException(target.GetType().Name, method);
        bindings.Add(new Binding(target, method, argument, hasArgument));
    }

    public void AddListener(Action<object?> listener) => listeners.Add(listener);

    public void AddListener(Action listener) => listeners.Add(_ => listener());

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs every bound call in order; a call whose target no longer exists is skipped.</summary>
    public void Invoke(object? eventArgument = null)
    {
        foreach (var b in bindings.ToArray())
        {
            if (b.Target == null) continue;
            Messages.Send(b.Target, b.Method, b.HasArgument ? b.Argument : eventArgument);
        }
        foreach (var l in listeners.ToArray()) l(eventArgument);
    }
}
