namespace EggTumble.Engine;

/// <summary>The running application, for game code: quit, scene loads, platform queries.</summary>
public static class Application
{
    internal static GameHost? Host;

    public static void Quit() => Host?.RequestQuit();

    /// <summary>Desktop Linux is not iOS.</summary>
    public static bool IsIos => false;

    /// <summary>Frames per second the host aims for; -1 means the platform default.</summary>
    public static int targetFrameRate { get; set; } = -1;
}
