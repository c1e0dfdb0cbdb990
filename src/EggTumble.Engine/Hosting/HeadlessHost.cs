namespace EggTumble.Engine;

/// <summary>
/// Runs the real game with no window and no sound device, on a fixed frame time, as fast as the
/// CPU allows. Tests, level checks and benchmarks drive the game through it. Each frame it builds
/// the 3D and UI draw lists a window would draw, and draws nothing, so every headless run
/// exercises the draw path too.
/// </summary>
public class HeadlessHost : GameHost
{
    public HeadlessHost(HostOptions options) : base(options) { }

    protected override float NextFrameTime() => Options.FrameTime;

    /// <summary>Builds the frame's draw lists for the screen size the host was given; systems the scene never made are left alone.</summary>
    protected override void Draw()
    {
        if (World.TryGetSystem<RenderWorld>(out var scene)) scene.BuildFrame();
        if (World.TryGetSystem<UiSystem>(out var ui))
        {
            var screen = World.System<ScreenSystem>();
            ui.BuildDrawList(screen.Width, screen.Height);
        }
    }
}
