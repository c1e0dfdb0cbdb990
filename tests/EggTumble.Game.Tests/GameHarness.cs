using EggTumble.Engine;
using EggTumble.Game;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace EggTumble.Game.Tests;

/// <summary>
/// The real game scene in the headless host (<see cref="HeadlessGame"/>), with the game's own
/// shortcuts: its panels, the start button, a level's result.
/// </summary>
public sealed class GameHarness : HeadlessGame
{
    // The game's components must be known before the base constructor boots the scene.
    static GameHarness() => GameAssembly.Register();

    /// <summary>Starts from the game's statics as a fresh process has them (<see cref="GameStatics.Reset"/>).</summary>
    public GameHarness(int seed = 1, string? dataDir = null, InputScript? script = null, bool boot = true, string? configDir = null)
        : base(seed, dataDir, script, boot: false, configDir: configDir)
    {
        GameStatics.Reset();
        if (boot) Host.Boot();
    }

    /// <summary>A screen panel by its name below the screen container.</summary>
    public GameObject Panel(string name) => Find("ScreenContainer/" + name);

    /// <summary>Taps the start button after the first frames and runs on until play has begun (two seconds later).</summary>
    public void PressStart()
    {
        Run(0.1);
        TapObject("Button_Start");
        Run(2.1);
    }

    /// <summary>Plays a level to its result the way the level manager does: start, then the result call.</summary>
    public void ShowResult(bool won)
    {
        PressStart();
        if (won) ScreenContainer.Instance!.ShowLevelCompleteScreen();
        else ScreenContainer.Instance!.ShowLevelFailedScreen();
    }
}
