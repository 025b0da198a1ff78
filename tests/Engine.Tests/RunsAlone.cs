using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>
/// Test classes that measure what frames allocate: they run beside no other test of this project, since
/// runtimes stepped on other threads of the process disturb the count of a thread's bytes.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
