namespace EggTumble.Engine.Tests;

// Test classes run side by side: each TestWorld and each host has its own engine state (EngineContext).
// Two kinds of test cannot, and are grouped here.

/// <summary>
/// Tests that touch what the whole process shares: environment variables, standard error, the native
/// window and audio device, the atomic-file test hook. They run one at a time, with nothing else running.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide state";
}

/// <summary>Tests that read the probes' shared call lists run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class ProbeCalls
{
    public const string Name = "probe call lists";
}
