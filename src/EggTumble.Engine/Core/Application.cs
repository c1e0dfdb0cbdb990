namespace EggTumble.Engine;

/// <summary>The running application, for game code: quit, scene loads, platform queries.</summary>
public static class Application
{
    // Kept per run (see EngineContext).
    private static readonly EngineContext.Slot<GameHost?> hostSlot = new(() => null, inherits: false);
    private static readonly EngineContext.Slot<int> frameRateSlot = new(() => -1);

    internal static GameHost? Host { get => hostSlot.Value; set => hostSlot.Value = value; }

    public static void Quit() => Host?.RequestQuit();

    /// <summary>
    /// True while the game takes its way out ("OnApplicationQuit" and after): no frame follows, so
    /// whatever would have finished over the coming frames has to finish at once.
    /// </summary>
    public static bool isQuitting => Host?.IsQuitting == true;

    /// <summary>On the way out, holds a save back to run once after the quit handlers (see <see cref="GameHost.SaveOnTheWayOut"/>); false: save at once.</summary>
    public static bool SaveOnTheWayOut(string key, Action save) => Host?.SaveOnTheWayOut(key, save) == true;

    /// <summary>Desktop Linux is not iOS.</summary>
    public static bool IsIos => false;

    /// <summary>Frames per second the host aims for; -1 means the platform default.</summary>
    public static int targetFrameRate { get => frameRateSlot.Value; set => frameRateSlot.Value = value; }
}
