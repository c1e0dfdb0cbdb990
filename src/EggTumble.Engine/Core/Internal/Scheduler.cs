namespace EggTumble.Engine;

/// <summary>
/// Delayed calls by name. Entries are kept in scheduling order; a call that falls due runs the
/// named operation on its component through the cached message dispatch. Calls die with their
/// component when it is destroyed; deactivating or disabling it does not cancel them.
/// </summary>
internal sealed class Scheduler
{
    private struct Entry
    {
        public Behaviour Target;
        public string Method;
        public double Due;
        public float Rate;
    }

    private readonly World world;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();

    public Scheduler(World world) => this.world = world;

    public void Schedule(Behaviour target, string method, float delay, float rate)
    {
        if (!Messages.Has(target.GetType(), method))
        {
            Log.Error($"Trying to Invoke method: {target.GetType().Name}.{method} couldn't be called.");
            return;
        }
        entries.Add(new Entry { Target = target, Method = method, Due = world.Time.Clock + Math.Max(0f, delay), Rate = rate });
    }

    public void Cancel(Behaviour target, string? method)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (ReferenceEquals(entries[i].Target, target) && (method is null || entries[i].Method == method))
                entries.RemoveAt(i);
    }

    public bool IsPending(Behaviour target, string? method)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Target, target) && (method is null || e.Method == method)) return true;
        return false;
    }

    /// <summary>Runs every call that is due, in the order they were scheduled.</summary>
    public void RunDue()
    {
        if (entries.Count == 0) return;
        double now = world.Time.Clock;
        due.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Target.destroyed)
            {
                entries.RemoveAt(i--);
                continue;
            }
            if (e.Due <= now + 1e-9)
            {
                due.Add(e);
                if (e.Rate > 0f)
                {
                    e.Due += e.Rate;
                    entries[i] = e;
                }
                else entries.RemoveAt(i--);
            }
        }
        foreach (var e in due)
        {
            if (e.Target.destroyed) continue;
            // Not through a closure: a repeating call would allocate one every time it comes due.
            try
            {
                Messages.Send(e.Target, e.Method);
            }
            catch (Exception ex)
            {
                world.ReportHandlerError(e.Target, e.Method, ex);
            }
        }
        due.Clear();
    }

    public void RemoveFor(Behaviour target) => Cancel(target, null);

    public void Clear() => entries.Clear();
}
