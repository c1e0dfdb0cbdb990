using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble;

/// <summary>
/// The level check spread over worker processes. Game statics are process-wide, so replays run side
/// by side only in separate processes: each worker is this program started with
/// <c>--level-worker</c>, reads the content once and replays the levels it is handed one after the
/// other, each on its own host, data directory and world as the one-process check does. The
/// coordinator hands out list indices as workers become free, gathers what they report and prints
/// it in level order, as the one-process check would.
///
/// The exchange, one line each: the coordinator writes a list index to the worker's standard input
/// (closing it when there is no more work); the worker answers on standard output with a JSON
/// object, <c>{"begin":i,"count":n,"name":..,"title":..}</c> once the level's scene is booted, then
/// <c>{"index":i,"count":n,"name":..,"title":..,"won":..,"seconds":..,"problem":..}</c> when the
/// replay ends, or <c>{"fatal":"..."}</c> for an error that stops every replay alike (a content
/// error, a setting the game cannot start with). Anything else the worker writes goes to standard
/// error, which the coordinator passes on. A worker that stops without answering for its level
/// (a crash) fails that level, named from its begin line when it got that far, and a fresh worker
/// takes its place while levels remain.
/// </summary>
internal static class LevelCheckWorkers
{
    /// <summary>The hidden option that makes this program a worker.</summary>
    public const string WorkerOption = "--level-worker";

    /// <summary>The worker's side: replays the indices read from standard input until it closes.</summary>
    public static int Serve(HostOptions options)
    {
        var protocol = Console.Out;
        // Only the exchange goes to standard output; whatever else the game prints goes to the error stream.
        Console.SetOut(Console.Error);
        var content = new ContentLibrary(options.ContentRoot);
        using var stop = new StopSignals();
        string? line;
        while ((line = Console.In.ReadLine()) is not null)
        {
            // Asked to stop while waiting: the level just handed over is not begun (the coordinator fails it).
            if (stop.Requested) return stop.ExitCode;
            if (!int.TryParse(line, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)) continue;
            LevelReplayResult result;
            GameStatics.Reset();
            try
            {
                result = LevelReplay.Run(options.ContentRoot, index, shared: content, prepare: host =>
                {
                    if (LevelReplay.LevelOf(host, index) is not { } level) return;
                    Send(protocol, w =>
                    {
                        w.WriteNumber("begin", index);
                        w.WriteNumber("count", level.Count);
                        w.WriteString("name", level.Name);
                        w.WriteString("title", level.Title);
                    });
                });
            }
            catch (ContentException e)
            {
                Send(protocol, w => w.WriteString("fatal", $"content error: {e.Message}"));
                return 1;
            }
            catch (GameStartException e)
            {
                Send(protocol, w => w.WriteString("fatal", $"error: {e.Message}"));
                return 1;
            }
            Send(protocol, w =>
            {
                w.WriteNumber("index", result.Index);
                w.WriteNumber("count", result.LevelCount);
                w.WriteString("name", result.Name);
                w.WriteString("title", result.Title);
                w.WriteBoolean("won", result.Won);
                if (result.SecondsToWin is double s) w.WriteNumber("seconds", s);
                if (result.Problem is not null) w.WriteString("problem", result.Problem);
            });
            // A stop asked for during the replay waited for it to end (and remove its data).
            if (stop.Requested) return stop.ExitCode;
        }
        return stop.Requested ? stop.ExitCode : 0;
    }

    private static void Send(TextWriter protocol, Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        protocol.WriteLine(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
        protocol.Flush();
    }

    /// <summary>How to start one worker: this program again, as a worker on the same content.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("SingleFile", "IL3000",
        Justification = "The assembly's file is asked for only when the program runs through the dotnet host; a native build never does.")]
    public static ProcessStartInfo SelfStart(string contentRoot)
    {
        var self = typeof(LevelCheckWorkers).Assembly;
        string program = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is not known");
        bool viaHost = Path.GetFileNameWithoutExtension(program) == "dotnet";
        // Loaded by another program (a test runner): start this assembly through the dotnet host.
        if (System.Reflection.Assembly.GetEntryAssembly() != self)
        {
            program = "dotnet";
            viaHost = true;
        }
        var start = new ProcessStartInfo(program);
        if (viaHost) start.ArgumentList.Add(self.Location);
        start.ArgumentList.Add(WorkerOption);
        start.ArgumentList.Add("--content");
        start.ArgumentList.Add(Path.GetFullPath(contentRoot));
        // A worker lives for a few replays: profiling the first calls costs it more than the code it
        // then compiles wins (measured: about a tenth less CPU over the check). Tiering up sooner costs
        // more still, as does compiling everything optimised at once. The caller's own choices stand.
        if (Environment.GetEnvironmentVariable("DOTNET_TieredPGO") is null) start.Environment["DOTNET_TieredPGO"] = "0";
        return start;
    }

    /// <summary>
    /// Runs the check on <paramref name="jobs"/> workers started by <paramref name="workerStart"/> and
    /// prints one line per level in list order, then the summary; returns the exit code.
    /// </summary>
    public static int Run(int jobs, Func<ProcessStartInfo> workerStart, TextWriter output, TextWriter errors)
    {
        var check = new Coordinator(workerStart, output, errors);
        return check.Run(Math.Max(1, jobs));
    }

    private sealed class Worker
    {
        public required Process Process;
        public int? Level;
        public string? BegunName;
        public string BegunTitle = "";
        public readonly Queue<string> ErrorTail = new();
        public Thread? ErrorsRead;
    }

    private sealed class Coordinator(Func<ProcessStartInfo> workerStart, TextWriter output, TextWriter errors)
    {
        private readonly BlockingCollection<(Worker Worker, string? Line)> events = new();
        private readonly Dictionary<int, LevelReplayResult> results = new();
        private readonly List<Worker> alive = new();
        private int count = -1;
        private int next;
        private int printed;
        private bool killedAny;

        public int Run(int jobs)
        {
            try
            {
                for (int i = 0; i < jobs; i++)
                    if (!Start()) return 1;
                // What the workers of an earlier, killed check left behind goes while these start.
                LevelReplay.RemoveStaleScratch();
                while (alive.Count > 0)
                {
                    var (worker, line) = events.Take();
                    if (line is null) Ended(worker);
                    else if (!Heard(worker, line)) return 1;
                }
            }
            finally
            {
                foreach (var w in alive) Stop(w);
                // A worker ended outright leaves the data of the replay it was in.
                if (killedAny) LevelReplay.RemoveStaleScratch();
            }
            if (count < 0)
            {
                // No worker got as far as the level list: report what there is.
                foreach (var r in results.Values.OrderBy(r => r.Index)) output.WriteLine(LevelVerifier.Describe(r));
                output.WriteLine($"{results.Count} of {results.Count} levels not won");
                return 1;
            }
            // A level no worker answered for (every worker gone) is not won either.
            for (int i = printed; i < count; i++)
                if (!results.ContainsKey(i)) Record(new LevelReplayResult(i, $"#{i}", false, null, "not checked: no worker was left"));
            return LevelVerifier.Summary(output, results.Values.Count(r => !r.Won), count);
        }

        /// <summary>Starts a worker and hands it its first level; false (said on the error stream) when it cannot start.</summary>
        private bool Start()
        {
            Process process;
            try
            {
                var start = workerStart();
                start.UseShellExecute = false;
                start.RedirectStandardInput = true;
                start.RedirectStandardOutput = true;
                start.RedirectStandardError = true;
                start.StandardOutputEncoding = Encoding.UTF8;
                process = Process.Start(start) ?? throw new InvalidOperationException("no process");
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
            {
                lock (errors) errors.WriteLine($"error: cannot start a level-check worker: {e.Message}");
                return false;
            }
            var worker = new Worker { Process = process };
            alive.Add(worker);
            var reader = new Thread(() =>
            {
                try
                {
                    string? line;
                    while ((line = process.StandardOutput.ReadLine()) is not null) events.Add((worker, line));
                }
                catch (IOException) { }
                events.Add((worker, null));
            }) { IsBackground = true, Name = "level-check worker output" };
            reader.Start();
            // A thread of its own, as for the output: a reader blocked on the pipe would hold a pool
            // thread, and with more workers than processors the pool adds threads only slowly.
            worker.ErrorsRead = new Thread(() =>
            {
                try
                {
                    string? line;
                    while ((line = process.StandardError.ReadLine()) is not null)
                    {
                        lock (errors) errors.WriteLine(line);
                        lock (worker.ErrorTail)
                        {
                            worker.ErrorTail.Enqueue(line);
                            if (worker.ErrorTail.Count > 40) worker.ErrorTail.Dequeue();
                        }
                    }
                }
                // The pipe broke, or the worker was let go while something it started still held it open.
                catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            }) { IsBackground = true, Name = "level-check worker errors" };
            worker.ErrorsRead.Start();
            Hand(worker);
            return true;
        }

        /// <summary>Gives a free worker the next level, or closes its input when none is left.</summary>
        private void Hand(Worker worker)
        {
            worker.Level = null;
            worker.BegunName = null;
            worker.BegunTitle = "";
            try
            {
                // Before the list's length is known (the first answers), hand out indices on trust;
                // an index past the end comes back as "no such level" and is dropped.
                if (count < 0 || next < count)
                {
                    worker.Level = next++;
                    worker.Process.StandardInput.WriteLine(worker.Level.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    worker.Process.StandardInput.Flush();
                }
                else worker.Process.StandardInput.Close();
            }
            catch (IOException)
            {
                // The worker is gone already; its end says which level it took with it.
            }
        }

        /// <summary>One line from a worker; false when it stops the whole check.</summary>
        private bool Heard(Worker worker, string line)
        {
            JsonElement m;
            try
            {
                using var doc = JsonDocument.Parse(line);
                m = doc.RootElement.Clone();
            }
            catch (JsonException)
            {
                lock (errors) errors.WriteLine(line);
                return true;
            }
            if (m.ValueKind != JsonValueKind.Object) return true;
            if (m.TryGetProperty("fatal", out var fatal))
            {
                lock (errors) errors.WriteLine(fatal.GetString());
                return false;
            }
            if (m.TryGetProperty("count", out var n) && n.TryGetInt32(out int levels) && levels >= 0 && count < 0)
            {
                count = levels;
                // Levels handed out on trust past the end are dropped, along with their answers.
                foreach (var early in results.Keys.Where(k => k >= count).ToList()) results.Remove(early);
            }
            if (m.TryGetProperty("begin", out _))
            {
                worker.BegunName = Text(m, "name");
                worker.BegunTitle = Text(m, "title") ?? "";
                return true;
            }
            if (!m.TryGetProperty("index", out var at) || !at.TryGetInt32(out int index)) return true;
            double? seconds = m.TryGetProperty("seconds", out var s) ? s.GetDouble() : null;
            bool won = m.TryGetProperty("won", out var w) && w.ValueKind == JsonValueKind.True;
            Record(new LevelReplayResult(index, Text(m, "name") ?? $"#{index}", won, seconds, Text(m, "problem"), Text(m, "title") ?? ""));
            if (worker.Level == index) Hand(worker);
            return true;
        }

        private static string? Text(JsonElement m, string key) => m.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

        /// <summary>A worker's output ended: a clean end when it had no level, else a crash that fails its level.</summary>
        private void Ended(Worker worker)
        {
            alive.Remove(worker);
            worker.Process.WaitForExit();
            worker.ErrorsRead?.Join(TimeSpan.FromSeconds(5));
            if (worker.Level is not int index) return;
            string why = $"the checking process stopped with exit code {worker.Process.ExitCode}";
            lock (worker.ErrorTail)
            {
                string? said = worker.ErrorTail.FirstOrDefault(l => l.StartsWith("Unhandled exception", StringComparison.Ordinal))
                    ?? worker.ErrorTail.LastOrDefault(l => l.Trim().Length > 0);
                if (said is not null) why += ": " + said.Trim();
            }
            Record(new LevelReplayResult(index, worker.BegunName ?? $"#{index}", false, null, why, worker.BegunTitle));
            worker.Process.Dispose();
            // A worker that died in a replay could not delete that replay's data directory.
            LevelReplay.RemoveStaleScratch();
            // The rest of the list still gets checked, by a fresh worker.
            if (count >= 0 && next < count) Start();
        }

        private void Record(LevelReplayResult r)
        {
            if (count >= 0 && r.Index >= count) return;
            results[r.Index] = r;
            // Lines go out in list order, as soon as every level before them is in.
            while (results.TryGetValue(printed, out var ready))
            {
                output.WriteLine(LevelVerifier.Describe(ready));
                printed++;
            }
            output.Flush();
        }

        /// <summary>
        /// Lets a worker end after its current replay (so that it removes its scratch data), and
        /// ends it outright only when it does not within a while.
        /// </summary>
        private void Stop(Worker worker)
        {
            try
            {
                try { worker.Process.StandardInput.Close(); } catch (IOException) { }
                if (!worker.Process.WaitForExit(TimeSpan.FromSeconds(30)))
                {
                    worker.Process.Kill();
                    killedAny = true;
                }
                worker.Process.WaitForExit();
            }
            catch (InvalidOperationException) { }
        }
    }
}
