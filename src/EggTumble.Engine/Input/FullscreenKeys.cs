namespace EggTumble.Engine;

/// <summary>
/// F11 and Alt+Enter turn the player's fullscreen option over, on every screen; the window host
/// follows the option (borderless fullscreen on the window's monitor).
/// </summary>
public sealed class FullscreenKeys : WorldSystem
{
    private readonly InputSystem input;

    public FullscreenKeys(World world) : base(world) => input = world.System<InputSystem>();

    public override int Order => -90;

    public override void BeginFrame()
    {
        if (input.GetKeyDown(KeyCode.F11) || input.GetKeyDown(KeyCode.Return) && (input.Modifiers & KeyModifiers.Alt) != 0)
            PlayerOptions.Fullscreen = !PlayerOptions.Fullscreen;
    }
}
