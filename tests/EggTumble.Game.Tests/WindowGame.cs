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
    public WindowGame(string dataPrefix, string script, Action<string>? prepare = null)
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
            host = new WindowHost(new HostOptions
            {
                ContentRoot = ContentFolder.OfRepository,
                DataDir = data.Path,
                Seed = 1,
                Width = 540,
                Height = 960,
                EchoLog = false,
                Script = InputScript.Parse(script),
            });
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

    public void Dispose()
    {
        try
        {
            Host.World.UnloadScene();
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
