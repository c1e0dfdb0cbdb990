namespace EggTumble.Engine;

/// <summary>Runs the game in a desktop window.</summary>
public class WindowHost : GameHost
{
    public WindowHost(HostOptions options) : base(options) { }

    protected override float NextFrameTime() => Options.FrameTime;
}
