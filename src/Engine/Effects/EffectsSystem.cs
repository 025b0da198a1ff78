namespace Kestrune.Engine;

/// <summary>
/// Steps the enabled particle systems and trails once a frame, after the late updates, so they
/// follow where the game left their objects. Runs their stop actions when they finish.
/// </summary>
public sealed class EffectsSystem : EngineSystem
{
    readonly List<ParticleSystem> systems = new(128);
    readonly List<TrailRenderer> trails = new(32);
    readonly List<ParticleSystem> finished = new(16);

    // Effects draw from a stream of their own, seeded from the engine's state without drawing from it,
    // so adding an effect never shifts the game's random numbers.
    internal EffectsRandom random = EffectsRandom.FromState(Rand.state);

    /// <summary>The enabled particle systems on active objects.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => systems;

    /// <summary>The enabled trails on active objects.</summary>
    public IReadOnlyList<TrailRenderer> Trails => trails;

    internal void Add(ParticleSystem ps)
    {
        if (ps.slot >= 0) return;
        ps.slot = systems.Count;
        systems.Add(ps);
    }

    internal void Remove(ParticleSystem ps)
    {
        int i = ps.slot;
        if (i < 0) return;
        int last = systems.Count - 1;
        var moved = systems[last];
        systems[i] = moved;
        moved.slot = i;
        systems.RemoveAt(last);
        ps.slot = -1;
    }

    internal void Add(TrailRenderer tr)
    {
        if (tr.slot >= 0) return;
        tr.slot = trails.Count;
        trails.Add(tr);
    }

    internal void Remove(TrailRenderer tr)
    {
        int i = tr.slot;
        if (i < 0) return;
        int last = trails.Count - 1;
        var moved = trails[last];
        trails[i] = moved;
        moved.slot = i;
        trails.RemoveAt(last);
        tr.slot = -1;
    }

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
