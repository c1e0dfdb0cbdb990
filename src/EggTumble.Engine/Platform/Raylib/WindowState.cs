using System.Numerics;
using Raylib_cs;

namespace EggTumble.Engine;

/// <summary>
/// The window as the player left it: opened at the remembered size and place (unless the command
/// line asks for a size, or the place is on no monitor any more), then following the player's
/// options every frame: borderless fullscreen, vsync and the frame cap. The windowed size and
/// place are stored whenever they change, so the next run opens the window where this one was.
/// </summary>
internal sealed class WindowState
{
    private bool fullscreen;
    private bool vsync;
    private int frameRate = -1;
    private (int X, int Y, int Width, int Height)? lastStored;

    public void Open(HostOptions options)
    {
        vsync = PlayerOptions.VSync;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var remembered = options.SizeGiven ? null : PlayerOptions.Window;
        int w = remembered?.Width ?? options.Width, h = remembered?.Height ?? options.Height;
        Raylib.InitWindow(w, h, "EggTumble");
        if (!Raylib.IsWindowReady()) return;
        if (remembered is { } r && OnSomeMonitor(r.X, r.Y, r.Width, r.Height)) Raylib.SetWindowPosition(r.X, r.Y);
        lastStored = remembered;
    }

    /// <summary>Applies the options that changed and stores the windowed place and size; once a frame.</summary>
    public void Follow(bool sizeGiven)
    {
        if (PlayerOptions.Fullscreen != fullscreen)
        {
            fullscreen = PlayerOptions.Fullscreen;
            if (fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            Log.Info(fullscreen ? "window: borderless fullscreen" : "window: windowed");
        }
        if (PlayerOptions.VSync != vsync)
        {
            vsync = PlayerOptions.VSync;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        int fps = PlayerOptions.FrameCap;
        if (fps != frameRate)
        {
            frameRate = fps;
            Raylib.SetTargetFPS(fps);
        }
        if (fullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized()) return;
        var pos = Raylib.GetWindowPosition();
        var now = ((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (now == lastStored) return;
        lastStored = now;
        // A size asked for on the command line is for this run (a screenshot, a test): it is not remembered.
        if (!sizeGiven) PlayerOptions.Window = now;
    }

    private static bool OnSomeMonitor(int x, int y, int w, int h)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            Vector2 at = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            // The title bar's middle must be on the monitor, so the window can be grabbed.
            float cx = x + w / 2f, cy = y + 10;
            if (cx >= at.X && cx < at.X + mw && cy >= at.Y && cy < at.Y + mh) return true;
        }
        return false;
    }
}
