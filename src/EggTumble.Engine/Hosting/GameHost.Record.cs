namespace EggTumble.Engine;

/// <summary>
/// <c>--record FILE</c>: the run's input is written down as a script (<see cref="InputRecorder"/>)
/// and the file is written whole as the game ends, by whichever way out (<see cref="Quitting"/>).
/// </summary>
public abstract partial class GameHost
{
    /// <summary>A record file that could never be written stops the start, before any stored file is touched.</summary>
    private void CheckRecordFile()
    {
        if (Options.RecordFile is not { } file) return;
        string full = Path.GetFullPath(file);
        if (Directory.Exists(full)) throw new GameStartException($"--record {file}: that is a directory");
        string? dir = Path.GetDirectoryName(full);
        if (dir is not null && !Directory.Exists(dir)) throw new GameStartException($"--record {file}: the directory {dir} does not exist");
    }

    private void StartRecording()
    {
        if (Options.RecordFile is not { } file) return;
        var recorder = World.System<InputRecorder>();
        recorder.Start();
        Quitting += () => recorder.WriteTo(file);
    }
}
