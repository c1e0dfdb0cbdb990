namespace EggTumble.Engine;

/// <summary>
/// An ordered list of behaviours that tolerates adds and removals while it is being walked:
/// removals leave a hole that is compacted after the walk, adds go to the end.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private int walking;
    private readonly int slot;

    public BehaviourList(int slot) => this.slot = slot;

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        if (b.listSlots[slot] >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        b.listSlots[slot] = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.listSlots[slot];
        if (i < 0) return;
        items[i] = null;
        b.listSlots[slot] = -1;
        holes++;
        if (walking == 0) Compact();
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++)
            if (items[i] is { } b) b.listSlots[slot] = -1;
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }

    /// <summary>Calls <paramref name="call"/> for every started behaviour present when the walk began.</summary>
    public void Walk(World world, Action<Behaviour> call, string what)
    {
        walking++;
        int n = count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is null || !b.started) continue;
                try
                {
                    call(b);
                }
                catch (Exception e)
                {
                    world.ReportHandlerError(b, what, e);
                }
            }
        }
        finally
        {
            walking--;
        }
        if (walking == 0 && holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            b.listSlots[slot] = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
