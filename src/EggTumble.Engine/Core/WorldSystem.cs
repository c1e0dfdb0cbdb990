namespace EggTumble.Engine;

/// <summary>
/// A device of the runtime (physics, input, audio, UI, ...) that takes part in the frame. The world
/// creates a system the first time something asks for it and calls its hooks at fixed points of the
/// frame (see <see cref="World"/>).
/// </summary>
public abstract class WorldSystem
{
    protected WorldSystem(World world) => World = world;

    public World World { get; }

    /// <summary>Order among systems at each hook; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Start of the frame, before fixed steps: input is gathered here.</summary>
    public virtual void BeginFrame() { }

    /// <summary>Inside each fixed step, after the fixed-step handlers: the physics step and its reports.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After the late frame handlers, before drawing.</summary>
    public virtual void AfterLateUpdate() { }

    /// <summary>After the old scene has been torn down, before the new one is built.</summary>
    public virtual void SceneUnloaded() { }
}
