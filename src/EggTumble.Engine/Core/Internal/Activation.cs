namespace EggTumble.Engine;

/// <summary>
/// Runs the enable and disable handlers when objects change activation. Everything happens inside
/// the call that caused it, parent before children, components in their order on the object.
/// </summary>
internal sealed class Activation
{
    private readonly World world;

    public Activation(World world) => this.world = world;

    public void Cascade(GameObject go, bool active)
    {
        if (go.hierarchyActive == active) return;
        go.hierarchyActive = active;
        world.HierarchyChanged();
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (active) WakeAndEnable(c);
            else DisableComponent(c);
            // A handler may have deactivated this very object again; stop the cascade then.
            if (go.hierarchyActive != active) return;
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.selfActive) Cascade(child, active);
            if (go.hierarchyActive != active) return;
        }
    }

    /// <summary>Gives a component of an active object its creation and enable calls as due.</summary>
    public void WakeAndEnable(Component c)
    {
        if (c.destroyed) return;
        if (c is not Behaviour b)
        {
            c.OnActivated();
            return;
        }
        if (!b.awoken)
        {
            b.awoken = true;
            world.Guard(b, "Awake", World.callAwake);
            if (b.destroyed || !b.gameObject.hierarchyActive) return;
        }
        if (b.enabled && !b.enabledInWorld && b.gameObject.hierarchyActive)
        {
            b.enabledInWorld = true;
            world.Register(b);
            world.Guard(b, "OnEnable", World.callOnEnable);
        }
    }

    private void DisableComponent(Component c)
    {
        if (c is Behaviour b) Disable(b);
        else c.OnDeactivated();
    }

    public void Disable(Behaviour b)
    {
        if (!b.enabledInWorld) return;
        b.enabledInWorld = false;
        world.Unregister(b);
        b.StopAllCoroutines();
        world.Guard(b, "OnDisable", World.callOnDisable);
    }
}
