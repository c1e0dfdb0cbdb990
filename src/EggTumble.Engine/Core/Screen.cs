namespace EggTumble.Engine;

/// <summary>Screen size in pixels, as the host reports it.</summary>
public static class Screen
{
    public static int width => World.Current.System<ScreenSystem>().Width;
    public static int height => World.Current.System<ScreenSystem>().Height;
}
