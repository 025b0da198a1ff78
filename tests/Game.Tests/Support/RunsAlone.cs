namespace Kestrune.Game.Tests;

/// <summary>
/// Tests that measure what frames allocate, or wait on real time (a web request against its time-out): they
/// run beside no other test of this project, since games stepped on other threads of the process disturb
/// both the count of a thread's bytes and the answer's timing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
