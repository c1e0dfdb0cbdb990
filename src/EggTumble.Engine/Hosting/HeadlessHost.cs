namespace EggTumble.Engine;

/// <summary>
/// Runs the real game with no window and no sound device, on a fixed frame time, as fast as the
/// CPU allows. Tests, level checks and benchmarks drive the game through it.
/// </summary>
public class HeadlessHost : GameHost
{
    public HeadlessHost(HostOptions options) : base(options) { }

    protected override float NextFrameTime() => Options.FrameTime;
}
