namespace EggTumble.Engine;

/// <summary>
/// The engine's process-wide state, held per run: the data and configuration directories, the
/// preference and option stores, the settings read from file, the devices, the random generator,
/// the log and the application's host. Code reaches it through the same static surfaces as ever
/// (<see cref="DataDirectory"/>, <see cref="PlayerPrefs"/>, <see cref="Devices"/>, <see cref="Rng"/>,
/// <see cref="Log"/>, ...); those read <see cref="Current"/>.
///
/// A host creates a context and installs it for as long as it lives, so two hosts (two tests) never
/// see each other's state; outside any host the process's own context is used. A new context starts
/// from the values of the one current when it is first read (the directories and stores a caller set
/// up before making a host carry over), and a log line written in it also reaches the listeners of
/// the contexts it was made in; a listener made during a run belongs to the context around the run,
/// so it hears every run made there (a test's successive hosts). The current world (<see cref="World.Current"/>) is kept per thread.
/// </summary>
public sealed class EngineContext
{
    private static readonly EngineContext process = new(null);
    private static readonly AsyncLocal<EngineContext?> installed = new();
    private static int slotCount;

    private readonly EngineContext? parent;
    private object?[] boxes = new object?[16];

    /// <summary>A fresh context whose values start as those of the context current now.</summary>
    public EngineContext() : this(Current) { }

    private EngineContext(EngineContext? parent, bool isRun = false)
    {
        this.parent = parent;
        IsRun = isRun;
    }

    /// <summary>A host's context for one run, made inside the current one.</summary>
    internal static EngineContext ForRun() => new(Current, isRun: true);

    /// <summary>Whether a host made this context for its run (log listeners belong to the context around it).</summary>
    internal bool IsRun { get; }

    /// <summary>This context, or the nearest one around it that is not a host's run.</summary>
    internal EngineContext Owner => IsRun && parent is not null ? parent.Owner : this;

    /// <summary>The context of the running code: the installed one, else the process's.</summary>
    public static EngineContext Current => installed.Value ?? process;

    /// <summary>The context this one was made in (null for the process's own).</summary>
    internal EngineContext? Parent => parent;

    /// <summary>Makes this the current context until the returned handle is disposed (which puts the previous one back).</summary>
    public IDisposable Install()
    {
        var previous = installed.Value;
        installed.Value = this;
        return new Installation(this, previous);
    }

    private sealed class Installation(EngineContext context, EngineContext? previous) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            // Only the context that is still current steps down; a handle disposed out of order changes nothing.
            if (ReferenceEquals(installed.Value, context)) installed.Value = previous;
        }
    }

    internal sealed class Box<T>(T value)
    {
        public T Value = value;
    }

    /// <summary>One piece of state kept per context.</summary>
    internal sealed class Slot<T>
    {
        private readonly int index = Interlocked.Increment(ref slotCount) - 1;
        private readonly Func<T> initial;
        private readonly bool inherits;
        private readonly Func<T, T>? copy;

        /// <param name="initial">the value of a context that does not inherit (and of the process's)</param>
        /// <param name="inherits">whether a new context starts from the value of the context it was made in</param>
        /// <param name="copy">how a new context copies that value (for a value that is changed in place); null takes it as it is</param>
        public Slot(Func<T> initial, bool inherits = true, Func<T, T>? copy = null)
        {
            this.initial = initial;
            this.inherits = inherits;
            this.copy = copy;
        }

        /// <summary>The value in the current context, as a variable.</summary>
        public ref T Value => ref In(Current).Value;

        internal Box<T> In(EngineContext context)
        {
            var boxes = context.boxes;
            if (index < boxes.Length && boxes[index] is Box<T> box) return box;
            lock (context)
            {
                if (index >= context.boxes.Length) Array.Resize(ref context.boxes, Math.Max(index + 1, context.boxes.Length * 2));
                if (context.boxes[index] is Box<T> made) return made;
                T value = inherits && context.parent is { } p ? (copy is null ? In(p).Value : copy(In(p).Value)) : initial();
                var fresh = new Box<T>(value);
                context.boxes[index] = fresh;
                return fresh;
            }
        }
    }
}
