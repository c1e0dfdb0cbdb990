/*
 * Turns off parallel running of test collections for this assembly and lets tests call the
 * executable's entry point inside their own process, with its console output returned as strings.
 */
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace EggTumble.Tests;

/// <summary>Runs the executable's entry point in-process, capturing its output.</summary>
internal static class Program
{
    private static readonly object gate = new();

    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        // Console.Out and Console.Error belong to the whole process, so two overlapping runs would
        // mix their text and restore the wrong writers.
        lock (gate)
        {
            var entry = typeof(CommandLine).Assembly.EntryPoint!;
            var (oldOut, oldErr) = (Console.Out, Console.Error);
            var (o, e) = (new StringWriter(), new StringWriter());
            Console.SetOut(o);
            Console.SetError(e);
            try
            {
                int code = (int)entry.Invoke(null, new object[] { args })!;
                return (code, o.ToString(), e.ToString());
            }
            finally
            {
                Console.SetOut(oldOut);
                Console.SetError(oldErr);
            }
        }
    }
}
