using EggTumble.Engine;

namespace EggTumble;

/// <summary>Replays every level's solution headless and reports whether each is won.</summary>
internal static class LevelVerifier
{
    public static int Run(HostOptions options)
    {
        Console.Error.WriteLine("no levels to verify yet");
        return 1;
    }
}
