namespace EggTumble.Engine;

/// <summary>What a host is asked to do, from the command line or a test.</summary>
public sealed class HostOptions
{
    public string ContentRoot { get; set; } = "content";
    /// <summary>
    /// Content already loaded from <see cref="ContentRoot"/> to use instead of loading it afresh, so
    /// that successive runs (the level check) parse the files once; null loads the folder anew.
    /// </summary>
    public ContentLibrary? Content { get; set; }
    public string? DataDir { get; set; }
    /// <summary>Where the player's options file lives; null: the data directory when one is given, else the desktop's configuration directory.</summary>
    public string? ConfigDir { get; set; }
    /// <summary>Whether the window size was asked for (else the remembered one is used).</summary>
    public bool SizeGiven { get; set; }
    public int Seed { get; set; } = Environment.TickCount;
    public double? QuitAfter { get; set; }
    public string? ScriptFile { get; set; }
    public InputScript? Script { get; set; }
    /// <summary>Where the run's input is written as a script when the game ends (--record), or null.</summary>
    public string? RecordFile { get; set; }
    public List<(string Path, double Time)> Screenshots { get; } = new();
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public float FrameTime { get; set; } = 1f / 60f;
    /// <summary>The scene to start in (a build list entry); null starts in scene 0.</summary>
    public string? StartScene { get; set; }
    /// <summary>Whether log lines are echoed to standard error.</summary>
    public bool EchoLog { get; set; } = true;
    /// <summary>
    /// The player asked for a fresh start: stored data that cannot be read under the current
    /// settings is set aside (kept, under a new name) and play begins anew, where the game would
    /// otherwise stop and say so.
    /// </summary>
    public bool FreshStart { get; set; }
}
