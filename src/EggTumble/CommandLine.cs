/*
 * Turns the argument array into the settings object that Launcher.Run reads to choose what to
 * start. Parse walks the arguments once from left to right: plain switches set a flag, and options
 * with a value pull in the argument after them. The first bad argument ends the walk with null and
 * a message, so a caller gets either a complete object or an error. A repeated option overwrites
 * its earlier value, except --screenshot, which adds to a list. Launcher tests LevelWorker,
 * VerifyLevels, Headless and FixedFrames in that order, and the first one set decides the mode.
 */
using System.Globalization;
using EggTumble.Engine;

namespace EggTumble;

/// <summary>The executable's options.</summary>
internal sealed class CommandLine
{
    public bool Headless;
    /// <summary>
    /// Launcher returns from the level check before it creates a host, so Headless and FixedFrames
    /// are not consulted when this is set.
    /// </summary>
    public bool VerifyLevels;
    /// <summary>
    /// How many processes the level check replays in at once (<c>--jobs</c>); default: one per
    /// processor, the quickest on a machine with nothing else to do (on a busy one fewer workers can
    /// be quicker: each worker's own start costs about half a second of compiling).
    /// </summary>
    public int Jobs = Environment.ProcessorCount;
    /// <summary>A worker process of the level check (see <see cref="LevelCheckWorkers"/>); not for people.</summary>
    public bool LevelWorker;
    public bool Help;
    /// <summary>
    /// Matters only for a windowed run: Launcher picks the headless host first when both flags are
    /// set.
    /// </summary>
    public bool FixedFrames;
    /// <summary>
    /// Launcher passes this one object to whichever mode it starts, after possibly replacing its
    /// ContentRoot.
    /// </summary>
    public HostOptions Host = new();

    /// <summary>
    /// Plain text kept apart from the switch in Parse, so a new option or a changed default has to
    /// be edited in both places. The worker option is left out because only the coordinator passes
    /// it.
    /// </summary>
    public const string Usage = """
        usage: EggTumble [options]
          --headless              run without a window or sound device
          --quit-after SECONDS    stop cleanly when the game clock reaches SECONDS
          --data-dir DIR          keep the player's data in DIR (default $XDG_DATA_HOME/EggTumble)
          --config-dir DIR        keep the player's options in DIR (default: the data dir when given,
                                  else $XDG_CONFIG_HOME/EggTumble)
          --seed N                seed the random generator (reproducible runs)
          --script FILE           replay scripted input from FILE
          --record FILE           write the run's input to FILE as a script when the game ends
          --screenshot PATH@SECS  write a PNG of the frame at that game time (window only; repeatable)
          --size WxH              window size in pixels (default 540x960)
          --fixed-frames          move the window's game clock one 60th of a second a frame, however
                                  long the frame took (screenshots that repeat from run to run)
          --scene PATH            start in that build list scene (e.g. Demo/Demo)
          --content DIR           content folder (default: the one beside the program)
          --verify-levels         replay every level's solution headless and report the results
          --jobs N                replay N levels at once, each in its own process (with
                                  --verify-levels; default: one per processor; 1: all in this one)
          --quiet                 do not echo log lines to standard error
          --fresh-start           set aside a stored profile that does not decrypt under the
                                  configured cipher key and start a new one
          --help                  show this help
        """;

    /// <summary>Parses the arguments; returns null with a message for unknown or malformed options.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        error = null;
        var cl = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so a value is not read again as an option. For
            // "--seed 7 --quiet", i goes from 0 to 1 here, and the loop then moves on to 2. The
            // value is taken whatever it looks like, which lets a seed of -5 through.
            string? Next()
            {
                // Null for a missing value fails the callers' parse and blank tests, so missing
                // and malformed values share one message.
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": cl.Headless = true; break;
                case "--verify-levels": cl.VerifyLevels = true; break;
                case LevelCheckWorkers.WorkerOption: cl.LevelWorker = true; break;
                case "--jobs":
                    // NumberStyles.None admits digits only, so "+4" and " 4" are refused, as is a
                    // number too large for an int.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var jobs) || jobs < 1 || jobs > 1024) { error = "--jobs needs a whole number from 1 to 1024"; return null; }
                    cl.Jobs = jobs;
                    break;
                // Parsing continues after this, so a bad option later on the line still yields an
                // error.
                case "--help" or "-h": cl.Help = true; break;
                case "--quiet": cl.Host.EchoLog = false; break;
                case "--fresh-start": cl.Host.FreshStart = true; break;
                case "--fixed-frames": cl.FixedFrames = true; break;
                case "--quit-after":
                    // The IsFinite test is needed because "NaN" parses successfully and would pass
                    // the q < 0 test.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var q) || !double.IsFinite(q) || q < 0) { error = "--quit-after needs a number of seconds"; return null; }
                    cl.Host.QuitAfter = q;
                    break;
                case "--data-dir":
                    var d = Next();
                    if (string.IsNullOrWhiteSpace(d)) { error = "--data-dir needs a directory"; return null; }
                    cl.Host.DataDir = d;
                    break;
                case "--config-dir":
                    var cd = Next();
                    if (string.IsNullOrWhiteSpace(cd)) { error = "--config-dir needs a directory"; return null; }
                    cl.Host.ConfigDir = cd;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) { error = "--seed needs a whole number"; return null; }
                    cl.Host.Seed = s;
                    break;
                case "--script":
                    var f = Next();
                    // Only a missing or blank name is refused here; Launcher reports a script that
                    // cannot be read.
                    if (string.IsNullOrWhiteSpace(f)) { error = "--script needs a file"; return null; }
                    cl.Host.ScriptFile = f;
                    break;
                case "--record":
                    var r = Next();
                    if (string.IsNullOrWhiteSpace(r)) { error = "--record needs a file"; return null; }
                    cl.Host.RecordFile = r;
                    break;
                case "--scene":
                    var sc = Next();
                    if (string.IsNullOrWhiteSpace(sc)) { error = "--scene needs a scene path from the build list"; return null; }
                    cl.Host.StartScene = sc;
                    break;
                case "--content":
                    var c = Next();
                    if (string.IsNullOrWhiteSpace(c)) { error = "--content needs a directory"; return null; }
                    // Launcher searches for a content folder only while this is exactly "content";
                    // any other path is used as given.
                    cl.Host.ContentRoot = c;
                    break;
                case "--screenshot":
                    var shot = Next();
                    int at = shot?.LastIndexOf('@') ?? -1;
                    if (shot is null || at <= 0 || !double.TryParse(shot[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !double.IsFinite(t) || t < 0)
                    { error = "--screenshot needs PATH@SECONDS"; return null; }
                    cl.Host.Screenshots.Add((shot[..at], t));
                    break;
                case "--size":
                    var size = Next()?.Split('x', 'X');
                    // The pattern also covers a null from a missing value. "540" splits into one
                    // part and "1x2x3" into three, so both fail; 64 and 8192 are themselves
                    // allowed.
                    if (size is not { Length: 2 } || !int.TryParse(size[0], out int w) || !int.TryParse(size[1], out int h) || w < 64 || h < 64 || w > 8192 || h > 8192)
                    { error = "--size needs WxH, e.g. 540x960"; return null; }
                    cl.Host.Width = w;
                    cl.Host.Height = h;
                    // Distinguishes a size that was asked for from the default, even when the
                    // numbers are equal.
                    cl.Host.SizeGiven = true;
                    break;
                default:
                    // Matching is exact and case-sensitive, so "--Quiet", "--seed=7" and a bare
                    // file name all end here.
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        return cl;
    }
}
