using BenchmarkDotNet.Attributes;

namespace Kestrune.Bench;

/// <summary>A game scene the benchmark harness steps one frame at a time.</summary>
public interface ISteppedWorld : IDisposable
{
    void Step();
}

/// <summary>
/// The harness's frame benchmark over a game scene: made once, run for thirty seconds of play so the
/// fight has settled, then one <c>Step</c> per call.
/// </summary>
[MemoryDiagnoser]
public abstract class SceneBench<TWorld> where TWorld : ISteppedWorld
{
    protected TWorld world = default!;

    protected abstract TWorld Create();

    [GlobalSetup]
    public void Setup()
    {
        world = Create();
        for (int i = 0; i < 60 * 30; i++) world.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Frame() => world.Step();
}
