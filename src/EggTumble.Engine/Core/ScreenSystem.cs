using System.Numerics;

namespace EggTumble.Engine;

/// <summary>
/// The size of the screen the game draws to, in pixels. The host sets it (from its options at boot,
/// and the window host from the window each drawn frame); the camera, the UI and scripted taps read it.
/// </summary>
public sealed class ScreenSystem : WorldSystem
{
    public ScreenSystem(World world) : base(world) { }

    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>The size as a vector, never smaller than one pixel each way.</summary>
    public Vector2 Size => new(Math.Max(1, Width), Math.Max(1, Height));

    public void SetSize(int width, int height)
    {
        Width = width;
        Height = height;
    }
}
