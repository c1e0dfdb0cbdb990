using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble.Game.Tests;

/// <summary>
/// The real game in the window host on a private virtual display (<see cref="VirtualDisplay"/>), at
/// 540 × 960 with seed 1, its data in a fresh temporary folder, booted and driven by a scripted input.
/// Where there is no display to be had, the test skips. Disposing unloads the scene, resets the
/// game's statics, then closes the window, removes the data and stops the display.
/// </summary>
public sealed class WindowGame : IDisposable
{
    private readonly VirtualDisplay display;
    private readonly TempDirectory data;

    public WindowHost Host { get; }

    /// <param name="dataPrefix">The temporary data folder's name prefix.</param>
    /// <param name="script">The scripted input, one command a line.</param>
    /// <param name="prepare">Writes what the game should find in its data folder before it boots.</param>
    /// <param name="realClock">
    /// The window's own clock, each frame as long as it took (as the game runs for the player). Without
    /// it every frame moves the game clock one 60th of a second (as <c>--fixed-frames</c> does), so a
    /// scripted tap and a look at a game time meet the same frames however loaded the machine is.
    /// </param>
    public WindowGame(string dataPrefix, string script, Action<string>? prepare = null, bool realClock = false)
    {
        string? missing = VirtualDisplay.Missing();
        Skip.If(missing is not null, missing);
        display = VirtualDisplay.Start();
        WindowHost? host = null;
        try
        {
            GameStatics.Reset();
            data = new TempDirectory(dataPrefix);
            prepare?.Invoke(data.Path);
            GameAssembly.Register();
            var options = new HostOptions
            {
                ContentRoot = ContentFolder.OfRepository,
                DataDir = data.Path,
                Seed = 1,
                Width = 540,
                Height = 960,
                EchoLog = false,
                Script = InputScript.Parse(script),
            };
            host = realClock ? new WindowHost(options) : new SteadyClockHost(options);
            host.Boot();
            Host = host;
        }
        catch
        {
            host?.Dispose();
            data?.Dispose();
            display.Dispose();
            throw;
        }
    }

    /// <summary>The window host on the fixed frame time: one step of the game clock a frame.</summary>
    private sealed class SteadyClockHost(HostOptions options) : WindowHost(options)
    {
        protected override float NextFrameTime()
        {
            base.NextFrameTime();
            return Options.FrameTime;
        }
    }

    public void Dispose()
    {
        try
        {
            using (Host.MakeCurrent()) Host.World.UnloadScene();
            GameStatics.Reset();
        }
        finally
        {
            Host.Dispose();
            data.Dispose();
            display.Dispose();
        }
    }
}
