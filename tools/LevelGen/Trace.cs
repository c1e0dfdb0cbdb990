/*
 * Replays one level headless with a tracer component added to the replay's world, printing the
 * egg's position and velocity along the way. Run adds the tracer through the prepare callback;
 * after that the tracer's own Update does the printing while LevelReplay.Run is still working, so
 * the result line comes last. The tracer looks the egg up again at each sample through
 * GameManagerCustom.Instance and prints nothing while there is none.
 */
using System.Globalization;
using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble.LevelGen;

/// <summary>
/// For the author tuning a level: replays it headless and prints where the egg is every quarter
/// second, so a throw that falls short or a drop that misses shows where it went.
/// </summary>
public static class Trace
{
    private sealed class EggTracer : Behaviour
    {
        public double Next;
        private bool done;

        protected override void Update()
        {
            double now = World.Current.Time.Clock;
            if (now < Next) return;
            // Counted from now, not from the old Next, so samples are at least 0.25 s apart: one
            // taken at 0.26 puts the next at 0.51 or later.
            Next = now + 0.25;
            var egg = GameManagerCustom.Instance?.LevelEgg;
            if (egg is null) return;
            var p = egg.transform.position;
            var v = egg.velocity;
            string state = !egg.gameObject.activeInHierarchy ? "gone" : egg.isKinematic ? "held" : "free";
            // Testing done before it is set lets the first "gone" line through and silences the
            // samples after it.
            if (done || state == "held") return;
            done = state == "gone";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{now,6:0.00}  {state}  at ({p.X,6:0.00}, {p.Y,6:0.00})  moving ({v.X,6:0.00}, {v.Y,6:0.00}){Pulse()}"));
        }
    }

    private static string Pulse()
    {
        var ball = World.Current.FindAll<PingPongScale>().FirstOrDefault();
        return ball is null ? "" : string.Create(CultureInfo.InvariantCulture, $"  pulse {ball.transform.localScale.X:0.00}");
    }

    public static void Run(string content, int index, string? scriptFile, double seconds)
    {
        var script = scriptFile is null ? null : InputScript.Load(scriptFile);
        var result = LevelReplay.Run(content, index, script, seconds, prepare: host =>
        {
            var go = new GameObject("LevelGen_Tracer", host.World, null);
            host.World.AddToScene(go);
            go.AddComponent<EggTracer>();
        });
        Console.WriteLine($"{result.Name}: {(result.Won ? $"won at {result.SecondsToWin:0.00} s" : "not won")} {result.Problem}");
    }
}
