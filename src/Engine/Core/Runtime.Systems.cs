namespace Kestrune.Engine;

public sealed partial class Runtime
{
    readonly List<EngineSystem> systems = new();
    readonly Dictionary<Type, EngineSystem> systemsByType = new();

    /// <summary>
    /// Every system, made once with the runtime, in the order its hooks run in each frame:
    /// physics (fixed steps: bodies and triggers), navigation (agents move after the frame's
    /// updates), animation (poses from this frame's parameters and positions), tweens, pooled
    /// despawns, effects (after the late updates, where the game left their objects), audio (voices
    /// follow the frame's final state), the interface (pointer routing before the updates) and
    /// the render world (what the host draws). What a component touches first changes nothing.
    /// </summary>
    void RegisterSystems()
    {
        Add(new PhysicsWorld());
        Add(new NavigationWorld());
        Add(new AnimationSystem());
        Add(new TweenSystem());
        Add(new PoolSystem());
        Add(new EffectsSystem());
        Add(new AudioSystem());
        Add(new UISystem());
        Add(new RenderWorld());
    }

    void Add(EngineSystem system)
    {
        system.Runtime = this;
        systems.Add(system);
        systemsByType.Add(system.GetType(), system);
    }

    /// <summary>The runtime's system of this type.</summary>
    public T GetSystem<T>() where T : EngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException("the runtime has no " + typeof(T).Name);

    /// <summary>The runtime's system of this type, or null for a type that is not an engine system.</summary>
    public T? FindSystem<T>() where T : EngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The systems in the order they run.</summary>
    public IReadOnlyList<EngineSystem> Systems => systems;
}
