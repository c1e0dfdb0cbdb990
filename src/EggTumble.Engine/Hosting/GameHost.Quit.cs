using System.Diagnostics;
using System.Runtime.InteropServices;

namespace EggTumble.Engine;

/// <summary>
/// Something the host keeps on disk for the game: saved at the end of every frame in which it
/// changed, and once more on every way out of the game.
/// </summary>
public interface ISavedOnChange
{
    bool HasUnsavedChanges { get; }

    /// <summary>
    /// Writes the changes; false when they did not reach the disk. Never throws: a failure is
    /// logged by the target and the change is kept for the next try.
    /// </summary>
    bool Save();
}

/// <summary>
/// The ways out of the game. Whichever ends it (the window closed, <see cref="Application.Quit"/>,
/// the quit time, SIGTERM, SIGINT/Ctrl+C, SIGHUP, or an error that ends the run) goes through
/// <see cref="RunQuitPath"/> once: an edit in progress ends (so a typed name is kept), the scene's
/// components get "OnApplicationQuit", the <see cref="Quitting"/> handlers run, the saves they held
/// back run once each (<see cref="SaveOnTheWayOut"/>), then everything kept saved that has changed is saved.
/// </summary>
public abstract partial class GameHost
{
    private readonly List<ISavedOnChange> keptSaved = new();
    private readonly Dictionary<ISavedOnChange, long> retryAfter = new();
    private readonly List<PosixSignalRegistration> signalRegistrations = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private bool quitPathRun;
    private bool wayOutSaved;
    private readonly Dictionary<string, Action> wayOutSaves = new(StringComparer.Ordinal);
    private volatile string? quitSignal;

    /// <summary>How long a target whose save failed waits before the next try at a frame end.</summary>
    private const long RetryMilliseconds = 1000;

    /// <summary>Raised once as the game ends, by any path, before the last save. Handlers may change what is kept saved.</summary>
    public event Action? Quitting;

    /// <summary>Saves <paramref name="target"/> at every frame end in which it changed and on every way out.</summary>
    public void KeepSaved(ISavedOnChange target)
    {
        if (!keptSaved.Contains(target)) keptSaved.Add(target);
    }

    public void StopKeepingSaved(ISavedOnChange target)
    {
        keptSaved.Remove(target);
        retryAfter.Remove(target);
    }

    /// <summary>
    /// Saves every kept target with unsaved changes. A target whose save failed is tried again a
    /// second later (or at once when <paramref name="retryNow"/>), so a full disk is not hammered.
    /// </summary>
    public void SaveChanges(bool retryNow = false)
    {
        long now = -1; // the clock is read only when something is to be saved (most frames save nothing)
        for (int i = 0; i < keptSaved.Count; i++)
        {
            var target = keptSaved[i];
            if (!target.HasUnsavedChanges) continue;
            if (now < 0) now = clock.ElapsedMilliseconds;
            if (!retryNow && retryAfter.TryGetValue(target, out long after) && now < after) continue;
            if (target.Save()) retryAfter.Remove(target);
            else retryAfter[target] = now + RetryMilliseconds;
        }
    }

    /// <summary>True from the moment the game takes its way out (<see cref="RunQuitPath"/>): no frame follows.</summary>
    public bool IsQuitting => quitPathRun;

    /// <summary>
    /// On the way out, the quit handlers finish at once what frames would have finished one change
    /// at a time (every coin still in the air is paid on its own). A save asked for there under
    /// <paramref name="key"/> (a file's name) waits, replacing the one of that key asked before, and
    /// runs once after the handlers, before everything kept saved is saved. True when it will; false
    /// outside the way out or once its saves have run: then the caller saves at once.
    /// </summary>
    public bool SaveOnTheWayOut(string key, Action save)
    {
        if (!quitPathRun || wayOutSaved) return false;
        wayOutSaves[key] = save;
        return true;
    }

    /// <summary>The signal that asked the game to stop, or null.</summary>
    public string? QuitSignal => quitSignal;

    /// <summary>
    /// Turns SIGTERM, SIGINT and SIGHUP into a clean quit at the next frame while the loop runs.
    /// A second signal of the same run is not held back: it ends the process the usual way.
    /// </summary>
    private void ListenForSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signalRegistrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (quitSignal is not null) return;
                    context.Cancel = true;
                    quitSignal = context.Signal.ToString();
                    RequestQuit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; the others still quit cleanly.
            }
        }
    }

    private void StopListeningForSignals()
    {
        foreach (var r in signalRegistrations) r.Dispose();
        signalRegistrations.Clear();
    }

    /// <summary>The way out; runs once, whichever path calls it first.</summary>
    protected void RunQuitPath()
    {
        if (quitPathRun || !booted) return;
        quitPathRun = true;
        World.Current = World;
        if (quitSignal is not null) Log.Info($"quitting on {quitSignal}");
        try
        {
            if (World.TryGetSystem<UiSystem>(out var ui) && ui.FocusedField is { } field) ui.EndEdit(field);
            World.SendToAll("OnApplicationQuit");
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            // The save below still has to happen.
            Log.Error($"a quit handler failed: {e.GetType().Name}: {e.Message}");
        }
        wayOutSaved = true;
        foreach (var save in wayOutSaves.Values)
        {
            try
            {
                save();
            }
            catch (Exception e)
            {
                Log.Error($"a save on the way out failed: {e.GetType().Name}: {e.Message}");
            }
        }
        wayOutSaves.Clear();
        SaveChanges(retryNow: true);
    }
}
