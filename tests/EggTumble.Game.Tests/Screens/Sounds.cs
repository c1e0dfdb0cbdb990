using EggTumble.Engine;

namespace EggTumble.Game.Tests.Screens;

/// <summary>What the silent audio backend was asked to play in this harness.</summary>
internal static class Sounds
{
    public static int Count(GameHarness h, string clip) => Plays(h).Count(p => p == clip);

    public static List<string> Plays(GameHarness h) => h.World.System<AudioSystem>().Silent!.Plays.Select(p => p.Clip).ToList();
}
