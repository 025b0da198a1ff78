namespace Kestrune.Engine;

/// <summary>
/// Steps the enabled particle systems and trails once a frame, after the late updates, so they
/// follow where the game left their objects. Runs their stop actions when they finish.
/// </summary>
public sealed class EffectsSystem : EngineSystem
{
    readonly SlotList<ParticleSystem> systems = new(128);
    readonly SlotList<TrailRenderer> trails = new(32);
    readonly List<ParticleSystem> finished = new(16);

    // Effects draw from a stream of their own, seeded from the engine's state without drawing from it,
    // so adding an effect never shifts the game's random numbers.
    internal EffectsRandom random = EffectsRandom.FromState(Rand.state);

    /// <summary>The enabled particle systems on active objects.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => systems.Items;

    /// <summary>The enabled trails on active objects.</summary>
    public IReadOnlyList<TrailRenderer> Trails => trails.Items;

    internal void Add(ParticleSystem ps) => systems.Add(ps);

    internal void ExpectSystems(int more) => systems.Expect(more);

    internal void ExpectTrails(int more) => trails.Expect(more);

    internal void Remove(ParticleSystem ps) => systems.Remove(ps);

    internal void Add(TrailRenderer tr) => trails.Add(tr);

    internal void Remove(TrailRenderer tr) => trails.Remove(tr);

    protected internal override void LateUpdate(float dt)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.Simulate(dt, ref random) && ps.stopAction != ParticleStopAction.None) finished.Add(ps);
        }
        double now = Runtime.Clock.time;
        for (int i = 0; i < trails.Count; i++) trails[i].Record(now);

        // Stop actions change the lists above, so they run once the walk is over.
        for (int i = 0; i < finished.Count; i++)
        {
            var ps = finished[i];
            if (ps.IsDestroyed) continue;
            if (ps.stopAction == ParticleStopAction.Destroy) EngineObject.Destroy(ps.gameObject);
            else ps.gameObject.SetActive(false);
        }
        finished.Clear();
    }
}
