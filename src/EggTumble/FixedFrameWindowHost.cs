using EggTumble.Engine;

namespace EggTumble;

/// <summary>
/// The window on the headless host's fixed frame time: every frame moves the game clock by the same
/// step however long it took, so screenshots at a game time show the same picture in every run
/// (and two builds can be compared pixel for pixel).
/// </summary>
internal sealed class FixedFrameWindowHost(HostOptions options) : WindowHost(options)
{
    protected override float NextFrameTime()
    {
        base.NextFrameTime();
        return Options.FrameTime;
    }
}
